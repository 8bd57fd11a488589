using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What one keyboard set does in an egg duel.</summary>
public enum DuelMove : byte { Left, Right, Fire }

/// <summary>
/// The duel's two keyboard sets, up to two keys per move. No key serves two moves, in one set or across the
/// sets, so two people at one keyboard never steal each other's keys; the keys the duel screen keeps for itself
/// (pause, fullscreen, sound) are never a set's.
/// </summary>
public sealed class DuelKeySets
{
    public const int Sets = 2, Slots = 2;
    public static readonly DuelMove[] moves = Enum.GetValues<DuelMove>();
    public static readonly Key[] reserved = [Key.Escape, Key.F11, Key.M];

    const int PerSet = 3 * Slots;
    readonly Key[] _keys = new Key[Sets * PerSet];

    public DuelKeySets() => RestoreDefaults();

    static int At(int set, DuelMove m, int slot) => set * PerSet + (int)m * Slots + slot;

    public Key KeyAt(int set, DuelMove m, int slot) => _keys[At(set, m, slot)];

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

    /// <summary>Set 1 the arrows (Up fires, Enter too), set 2 the left hand's A/D (W fires, Space too).</summary>
    public static Key[] Defaults(int set, DuelMove m) => (set, m) switch
    {
        (0, DuelMove.Left) => [Key.Left],
        (0, DuelMove.Right) => [Key.Right],
        (0, DuelMove.Fire) => [Key.Up, Key.Enter],
        (1, DuelMove.Left) => [Key.A],
        (1, DuelMove.Right) => [Key.D],
        (1, DuelMove.Fire) => [Key.W, Key.Space],
        _ => [],
    };

    public static bool Reserved(Key k) => Array.IndexOf(reserved, k) >= 0;

    /// <summary>Who holds a key already: "set 2 Fire", or the screen's own keys; null when it is free for this move.</summary>
    public string? Holder(int set, DuelMove m, Key k)
    {
        if (k == Key.None) return null;
        if (Reserved(k)) return "the duel screen (pause, fullscreen, sound)";
        for (int s = 0; s < Sets; s++)
            foreach (var other in moves)
            {
                if (s == set && other == m) continue;
                for (int slot = 0; slot < Slots; slot++)
                    if (_keys[At(s, other, slot)] == k) return $"set {s + 1} {other}";
            }
        return null;
    }

    /// <summary>Binds a key to a move's slot; refused (false, with the holder) when another move of either set, or the screen, has it.</summary>
    public bool TryBind(int set, DuelMove m, int slot, Key k, out string? holder)
    {
        holder = (uint)set < Sets && (uint)slot < Slots ? Holder(set, m, k) : "nothing: no such set or slot";
        if (holder != null) return false;
        for (int s = 0; s < Slots; s++)
            if (s != slot && _keys[At(set, m, s)] == k) _keys[At(set, m, s)] = Key.None;
        _keys[At(set, m, slot)] = k;
        return true;
    }

    public bool Held(InputState i, int set, DuelMove m)
    {
        int b = At(set, m, 0);
        for (int s = 0; s < Slots; s++)
            if (_keys[b + s] != Key.None && i.KeyHeld(_keys[b + s])) return true;
        return false;
    }

    public bool Pressed(InputState i, int set, DuelMove m)
    {
        int b = At(set, m, 0);
        for (int s = 0; s < Slots; s++)
            if (_keys[b + s] != Key.None && i.KeyPressed(_keys[b + s])) return true;
        return false;
    }

    /// <summary>"Up Enter": the move's keys by name, in slot order, empty slots left out.</summary>
    public string KeysText(int set, DuelMove m) => Controls.Join(KeyAt(set, m, 0), KeyAt(set, m, 1));
}
