using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What a player can do with a key or a gamepad button, in either game.</summary>
public enum GameAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight, Bomb,
    AimLeft, AimRight, Fire,
    Pause, Sound,
}

/// <summary>
/// The player's key and gamepad bindings: up to two keys and two buttons per action. One key may serve two
/// actions only when they never meet in the same game (the bomber's Left and the eggs' aim left).
/// Menus keep their fixed keys (arrows, Enter, Escape), so a bad binding can always be undone.
/// </summary>
public sealed class Controls
{
    public const int Slots = 2;
    public static readonly GameAction[] all = Enum.GetValues<GameAction>();

    readonly Key[] _keys = new Key[all.Length * Slots];
    readonly PadButton[] _pads = new PadButton[all.Length * Slots];

    public Controls() => RestoreDefaults();

    public Key KeyAt(GameAction a, int slot) => _keys[(int)a * Slots + slot];
    public PadButton PadAt(GameAction a, int slot) => _pads[(int)a * Slots + slot];

    /// <summary>Unbinds everything.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_pads);
    }

    public void RestoreDefaults()
    {
        Clear();
        foreach (var a in all)
        {
            var (k, p) = Defaults(a);
            for (int s = 0; s < Slots; s++)
            {
                _keys[(int)a * Slots + s] = s < k.Length ? k[s] : Key.None;
                _pads[(int)a * Slots + s] = s < p.Length ? p[s] : PadButton.None;
            }
        }
    }

    public static (Key[] keys, PadButton[] pads) Defaults(GameAction a) => a switch
    {
        GameAction.MoveUp => ([Key.Up, Key.W], [PadButton.DpadUp]),
        GameAction.MoveDown => ([Key.Down, Key.S], [PadButton.DpadDown]),
        GameAction.MoveLeft => ([Key.Left, Key.A], [PadButton.DpadLeft]),
        GameAction.MoveRight => ([Key.Right, Key.D], [PadButton.DpadRight]),
        GameAction.Bomb => ([Key.Space], [PadButton.South]),
        GameAction.AimLeft => ([Key.Left, Key.A], [PadButton.DpadLeft]),
        GameAction.AimRight => ([Key.Right, Key.D], [PadButton.DpadRight]),
        GameAction.Fire => ([Key.Space], [PadButton.South]),
        GameAction.Pause => ([Key.Escape, Key.P], [PadButton.Start]),
        GameAction.Sound => ([Key.M], [PadButton.Select]),
        _ => ([], []),
    };

    /// <summary>Which game an action belongs to: 1 bomber, 2 eggs, 3 both.</summary>
    static int GamesOf(GameAction a) => a switch
    {
        <= GameAction.Bomb => 1,
        <= GameAction.Fire => 2,
        _ => 3,
    };

    static bool Meet(GameAction a, GameAction b) => a != b && (GamesOf(a) & GamesOf(b)) != 0;

    /// <summary>The action that already holds this key in a game where <paramref name="a"/> is played, if any.</summary>
    public GameAction? KeyConflict(GameAction a, Key k) => Conflict(_keys, a, k);
    public GameAction? PadConflict(GameAction a, PadButton p) => Conflict(_pads, a, p);

    /// <summary>Binds a key to a slot; refused (false, with the holder) when another action of the same game has it.</summary>
    public bool TryBindKey(GameAction a, int slot, Key k, out GameAction? holder) => Bind(_keys, a, slot, k, out holder);
    public bool TryBindPad(GameAction a, int slot, PadButton p, out GameAction? holder) => Bind(_pads, a, slot, p, out holder);

    // Keys and pad buttons follow the same rules, each in its own table of Slots entries per action.
    static GameAction? Conflict<T>(T[] table, GameAction a, T v) where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(v, default)) return null;
        foreach (var b in all)
            if (Meet(a, b))
                for (int s = 0; s < Slots; s++)
                    if (EqualityComparer<T>.Default.Equals(table[(int)b * Slots + s], v)) return b;
        return null;
    }

    static bool Bind<T>(T[] table, GameAction a, int slot, T v, out GameAction? holder) where T : struct, Enum
    {
        holder = Conflict(table, a, v);
        if (holder != null || (uint)slot >= Slots) return false;
        // the same key twice on one action is one binding
        for (int s = 0; s < Slots; s++)
            if (s != slot && EqualityComparer<T>.Default.Equals(table[(int)a * Slots + s], v)) table[(int)a * Slots + s] = default;
        table[(int)a * Slots + slot] = v;
        return true;
    }

    public void ClearKey(GameAction a, int slot) => _keys[(int)a * Slots + slot] = Key.None;
    public void ClearPad(GameAction a, int slot) => _pads[(int)a * Slots + slot] = PadButton.None;

    // ---------------------------------------------------------------- reading input

    public bool Pressed(InputState i, GameAction a) => Any(i, a, Edge.Pressed);
    public bool Held(InputState i, GameAction a) => Any(i, a, Edge.Held);
    public bool Released(InputState i, GameAction a) => Any(i, a, Edge.Released);

    enum Edge { Pressed, Held, Released }

    bool Any(InputState i, GameAction a, Edge edge)
    {
        int b = (int)a * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var k = _keys[b + s];
            if (k != Key.None && edge switch { Edge.Pressed => i.KeyPressed(k), Edge.Held => i.KeyHeld(k), _ => i.KeyReleased(k) }) return true;
            var p = _pads[b + s];
            if (p != PadButton.None && edge switch { Edge.Pressed => i.PadPressed(p), Edge.Held => i.PadHeld(p), _ => i.PadReleased(p) }) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- stored form

    /// <summary>"Up W": the action's keys by name, in slot order, empty slots left out.</summary>
    public string KeysText(GameAction a) => Join(KeyAt(a, 0), KeyAt(a, 1));
    public string PadText(GameAction a) => Join(PadAt(a, 0), PadAt(a, 1));

    internal static string Join<T>(T a, T b) where T : struct, Enum
    {
        string sa = Convert.ToInt64(a) == 0 ? "" : a.ToString(), sb = Convert.ToInt64(b) == 0 ? "" : b.ToString();
        return sa.Length == 0 ? sb : sb.Length == 0 ? sa : sa + " " + sb;
    }

    /// <summary>A key by its exact name; numbers, lists and unknown names are not keys.</summary>
    public static bool TryParseKey(string name, out Key k) => InputNames.TryKey(name, out k);
    public static bool TryParsePad(string name, out PadButton p) => InputNames.TryPad(name, out p);

    /// <summary>Display name of a key for the settings screen and the help.</summary>
    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => k.ToString(),
    };

    public static string PadLabel(PadButton p) => p switch
    {
        PadButton.None => "—",
        PadButton.DpadUp => "D-pad Up",
        PadButton.DpadDown => "D-pad Down",
        PadButton.DpadLeft => "D-pad Left",
        PadButton.DpadRight => "D-pad Right",
        PadButton.South => "A / Cross",
        PadButton.East => "B / Circle",
        PadButton.West => "X / Square",
        PadButton.North => "Y / Triangle",
        _ => p.ToString(),
    };

    public static string ActionLabel(GameAction a) => a switch
    {
        GameAction.MoveUp => "Move up",
        GameAction.MoveDown => "Move down",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Bomb => "Place a bomb",
        GameAction.AimLeft => "Aim left",
        GameAction.AimRight => "Aim right",
        GameAction.Fire => "Fire",
        GameAction.Pause => "Pause",
        GameAction.Sound => "Sound on/off",
        _ => a.ToString(),
    };
}
