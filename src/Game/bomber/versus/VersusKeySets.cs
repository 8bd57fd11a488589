using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What one keyboard set does in a versus match.</summary>
public enum VersusMove : byte { Up, Down, Left, Right, Bomb }

/// <summary>
/// The three keyboard sets of a versus match, up to two keys per move. No key serves two moves, in one set or
/// across sets, so several players on one keyboard never steal each other's keys; the keys the versus screen
/// keeps for itself (pause, fullscreen, sound) are never a set's.
/// </summary>
public sealed class VersusKeySets
{
    public const int Sets = 3, Slots = 2;
    public static readonly VersusMove[] moves = Enum.GetValues<VersusMove>();
    /// <summary>Pause, fullscreen, sound: the screen reads them whatever the sets say.</summary>
    public static readonly Key[] reserved = [Key.Escape, Key.F11, Key.M];

    const int PerSet = 5 * Slots;
    readonly Key[] _keys = new Key[Sets * PerSet];

    public VersusKeySets() => RestoreDefaults();

    static int At(int set, VersusMove m, int slot) => set * PerSet + (int)m * Slots + slot;

    public Key KeyAt(int set, VersusMove m, int slot) => _keys[At(set, m, slot)];

    public void Clear() => Array.Clear(_keys);

    public void RestoreDefaults()
    {
        Clear();
        for (int set = 0; set < Sets; set++)
            foreach (var m in moves)
            {
                var d = Defaults(set, m);
                for (int s = 0; s < d.Length && s < Slots; s++) _keys[At(set, m, s)] = d[s];
            }
    }

    /// <summary>Set 1 the arrows, set 2 the left hand's WASD, set 3 IJKL between them; each bomb key beside its hand.</summary>
    public static Key[] Defaults(int set, VersusMove m) => (set, m) switch
    {
        (0, VersusMove.Up) => [Key.Up],
        (0, VersusMove.Down) => [Key.Down],
        (0, VersusMove.Left) => [Key.Left],
        (0, VersusMove.Right) => [Key.Right],
        (0, VersusMove.Bomb) => [Key.RightControl, Key.Enter],
        (1, VersusMove.Up) => [Key.W],
        (1, VersusMove.Down) => [Key.S],
        (1, VersusMove.Left) => [Key.A],
        (1, VersusMove.Right) => [Key.D],
        (1, VersusMove.Bomb) => [Key.LeftShift, Key.Space],
        (2, VersusMove.Up) => [Key.I],
        (2, VersusMove.Down) => [Key.K],
        (2, VersusMove.Left) => [Key.J],
        (2, VersusMove.Right) => [Key.L],
        (2, VersusMove.Bomb) => [Key.RightShift, Key.O],
        _ => [],
    };

    public static bool Reserved(Key k)
    {
        foreach (var r in reserved)
            if (r == k) return true;
        return false;
    }

    /// <summary>Who holds a key already: "set 2 Bomb", or the screen's own keys; null when it is free for this move.</summary>
    public string? Holder(int set, VersusMove m, Key k)
    {
        if (k == Key.None) return null;
        if (Reserved(k)) return "the versus screen (pause, fullscreen, sound)";
        for (int s = 0; s < Sets; s++)
            foreach (var other in moves)
            {
                if (s == set && other == m) continue;
                for (int slot = 0; slot < Slots; slot++)
                    if (_keys[At(s, other, slot)] == k) return $"set {s + 1} {other}";
            }
        return null;
    }

    /// <summary>Binds a key to a move's slot; refused (false, with the holder) when another move of any set, or the screen, has it.</summary>
    public bool TryBind(int set, VersusMove m, int slot, Key k, out string? holder)
    {
        holder = (uint)set < Sets && (uint)slot < Slots ? Holder(set, m, k) : "nothing: no such set or slot";
        if (holder != null) return false;
        // the same key twice on one move is one binding
        for (int s = 0; s < Slots; s++)
            if (s != slot && _keys[At(set, m, s)] == k) _keys[At(set, m, s)] = Key.None;
        _keys[At(set, m, slot)] = k;
        return true;
    }

    public void ClearKey(int set, VersusMove m, int slot) => _keys[At(set, m, slot)] = Key.None;

    public bool Held(InputState i, int set, VersusMove m)
    {
        int b = At(set, m, 0);
        for (int s = 0; s < Slots; s++)
            if (_keys[b + s] != Key.None && i.KeyHeld(_keys[b + s])) return true;
        return false;
    }

    /// <summary>"RightControl Enter": the move's keys by name, in slot order, empty slots left out.</summary>
    public string KeysText(int set, VersusMove m) => Controls.Join(KeyAt(set, m, 0), KeyAt(set, m, 1));
}
