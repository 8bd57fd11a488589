using System.Runtime.CompilerServices;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Keyboard sets for several people at one keyboard: each set has the same moves, each move up to two keys. No key
/// serves two moves, in one set or across sets, so nobody steals another's keys; the keys the screen keeps for
/// itself (pause, fullscreen, sound) are never a set's. Moves are counted by index here, so the settings panel can
/// bind any mode's sets through one path.
/// </summary>
public abstract class KeySets
{
    public const int Slots = 2;
    /// <summary>Pause, fullscreen, sound: the screen reads them whatever the sets say.</summary>
    public static readonly Key[] reserved = [Key.Escape, Key.F11, Key.M];

    readonly int _sets, _moves;
    readonly string _screen;
    readonly Key[] _keys;

    // screen: how a refusal names the screen's own keys ("the duel screen")
    protected KeySets(int sets, int moves, string screen)
    {
        (_sets, _moves, _screen) = (sets, moves, screen);
        _keys = new Key[sets * moves * Slots];
    }

    public int setCount => _sets;
    public int moveCount => _moves;

    /// <summary>The move's name as the player reads it ("Fire").</summary>
    public abstract string MoveName(int move);
    /// <summary>The keys a set's move starts with.</summary>
    public abstract Key[] DefaultKeys(int set, int move);

    int At(int set, int move, int slot) => (set * _moves + move) * Slots + slot;

    public Key KeyOf(int set, int move, int slot) => _keys[At(set, move, slot)];

    public void Clear() => Array.Clear(_keys);

    public void RestoreDefaults()
    {
        Clear();
        for (int set = 0; set < _sets; set++)
            for (int m = 0; m < _moves; m++)
            {
                var d = DefaultKeys(set, m);
                for (int s = 0; s < d.Length && s < Slots; s++) _keys[At(set, m, s)] = d[s];
            }
    }

    public static bool Reserved(Key k) => Array.IndexOf(reserved, k) >= 0;

    /// <summary>Who holds a key already: "set 2 Fire", or the screen's own keys; null when it is free for this move.</summary>
    public string? HolderOf(int set, int move, Key k)
    {
        if (k == Key.None) return null;
        if (Reserved(k)) return _screen + " (pause, fullscreen, sound)";
        for (int s = 0; s < _sets; s++)
            for (int other = 0; other < _moves; other++)
            {
                if (s == set && other == move) continue;
                for (int slot = 0; slot < Slots; slot++)
                    if (_keys[At(s, other, slot)] == k) return $"set {s + 1} {MoveName(other)}";
            }
        return null;
    }

    /// <summary>Binds a key to a move's slot; refused (false, with the holder) when another move of any set, or the screen, has it.</summary>
    public bool Bind(int set, int move, int slot, Key k, out string? holder)
    {
        holder = (uint)set < _sets && (uint)move < _moves && (uint)slot < Slots ? HolderOf(set, move, k) : "nothing: no such set or slot";
        if (holder != null) return false;
        // the same key twice on one move is one binding
        for (int s = 0; s < Slots; s++)
            if (s != slot && _keys[At(set, move, s)] == k) _keys[At(set, move, s)] = Key.None;
        _keys[At(set, move, slot)] = k;
        return true;
    }

    public void Unbind(int set, int move, int slot) => _keys[At(set, move, slot)] = Key.None;

    public bool HeldIndex(InputState i, int set, int move)
    {
        int b = At(set, move, 0);
        for (int s = 0; s < Slots; s++)
            if (_keys[b + s] != Key.None && i.KeyHeld(_keys[b + s])) return true;
        return false;
    }

    public bool PressedIndex(InputState i, int set, int move)
    {
        int b = At(set, move, 0);
        for (int s = 0; s < Slots; s++)
            if (_keys[b + s] != Key.None && i.KeyPressed(_keys[b + s])) return true;
        return false;
    }

    /// <summary>"RightControl Enter": the move's keys by name, in slot order, empty slots left out.</summary>
    public string KeysTextOf(int set, int move) => Controls.Join(KeyOf(set, move, 0), KeyOf(set, move, 1));
}

/// <summary>Keyboard sets whose moves are an enum of one byte (<see cref="VersusMove"/>, <see cref="DuelMove"/>).</summary>
public abstract class KeySets<TMove> : KeySets where TMove : unmanaged, Enum
{
    public static readonly TMove[] moves = Enum.GetValues<TMove>();
    static readonly string[] s_names = Array.ConvertAll(moves, m => m.ToString());

    readonly Func<int, TMove, Key[]> _defaults;

    protected KeySets(int sets, string screen, Func<int, TMove, Key[]> defaults) : base(sets, moves.Length, screen)
    {
        if (Unsafe.SizeOf<TMove>() != 1) throw new ArgumentException($"{typeof(TMove).Name} must be a byte enum");
        _defaults = defaults;
        RestoreDefaults();
    }

    // a byte enum's value is its index: read without boxing, as the keys are read every frame
    static int Ix(TMove m) => Unsafe.As<TMove, byte>(ref m);

    public override string MoveName(int move) => s_names[move];
    public override Key[] DefaultKeys(int set, int move) => _defaults(set, moves[move]);

    public Key KeyAt(int set, TMove m, int slot) => KeyOf(set, Ix(m), slot);
    public string? Holder(int set, TMove m, Key k) => HolderOf(set, Ix(m), k);
    public bool TryBind(int set, TMove m, int slot, Key k, out string? holder) => Bind(set, Ix(m), slot, k, out holder);
    public void ClearKey(int set, TMove m, int slot) => Unbind(set, Ix(m), slot);
    public bool Held(InputState i, int set, TMove m) => HeldIndex(i, set, Ix(m));
    public bool Pressed(InputState i, int set, TMove m) => PressedIndex(i, set, Ix(m));
    public string KeysText(int set, TMove m) => KeysTextOf(set, Ix(m));

    /// <summary>The move's first key, whichever slot has it: what a one-line summary names.</summary>
    public Key FirstKey(int set, TMove m) => KeyAt(set, m, 0) != Key.None ? KeyAt(set, m, 0) : KeyAt(set, m, 1);
}
