using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The controls of one game for the device in use, as an overlay any input dismisses.</summary>
public static class HowToPlay
{
    public const string Bomber = "bomber", Eggs = "eggs", Versus = "versus", Duel = "duel";

    static HowToPlayOverlay? Current(Engine e) =>
        HowToPlayOverlay.instances is { removed: false } o && o.obj.engine == e ? o : null;

    public static bool IsOpen(Engine e) => Current(e) is { open: true };

    /// <summary>Open, or closed during this frame: the input that closed it is not the game's.</summary>
    public static bool Blocks(Engine e) => Current(e) is { } o && (o.open || o.closedFrame == e.time.frameCount);

    /// <summary>Shows the help of <paramref name="game"/> ("bomber" or "eggs"); <paramref name="closed"/> runs when it goes.</summary>
    public static void Show(Engine e, string game, Action? closed = null)
    {
        var o = Current(e) ?? e.Create("how_to_play").Add<HowToPlayOverlay>();
        o.Open(game, closed);
    }

    /// <summary>
    /// The first time a game opens, its help. Only where the player's settings live in a file, which remembers
    /// that it was seen (a run without one, such as a test's, never shows it by itself).
    /// </summary>
    public static void FirstRun(Engine e, string game)
    {
        var s = GameSettings.Of(e);
        // a best's replay plays as the run did, which had the help behind it
        if (s.store.path == null || s.HelpSeen(game) || IsOpen(e) || BestRuns.Of(e).watching) return;
        Show(e, game, () => s.MarkHelpSeen(game));
    }

    /// <summary>
    /// The lines of the help: (icon, what, with what). The icon is a frame of the interface sheet, or of another
    /// sheet the screen has loaded as "sheet:frame".
    /// </summary>
    public static (string icon, string what, string how)[] Lines(string game, InputKind kind, Controls c)
    {
        // each player has their own keys or pad, shown on their card: the page is about the rules
        if (game == Versus)
            return
            [
                ("Main_resource:them_bom", "Bombs, flames, speed", "Blast bricks to find more"),
                (VersusLook.Sheet + ":power_kick", "Kick", "Walk into a bomb to slide it"),
                (VersusLook.Sheet + ":power_shield", "Shield", "Takes one blast for you"),
                (VersusLook.Sheet + ":power_skull", "Skull: 10 s of trouble", "Touch someone to pass it on"),
                (VersusLook.Sheet + ":trouble_slow", "Slow or reversed walk", "Snail pace, or every key flipped"),
                (VersusLook.Sheet + ":trouble_autobombs", "No bombs, or bombs non-stop", "Dropping stops, or never stops"),
                ("Main_resource:stone", "Time up: the arena closes", "Stones fall from the edge in"),
                (VersusLook.Sheet + ":icon_fast", "Only computers left?", "The round runs 4 × fast"),
            ];
        // the duel's sides each have their own device, named on the setup: the page is about the rules
        if (game == Duel)
            return
            [
                ("eggs_resource:egg_0", "Pop and drop to send eggs", "Popped + dropped − 2, plus handicap"),
                ("duel:egg_waiting", "At most 7 in one delivery", "What waits shows above the field"),
                ("icon_down", "They land after your next shot", "Never mid-fall, under your eggs"),
                ("egg_field:top_wall_edge", "Every 12 shots, your wall drops", "One row nearer your line"),
                ("icon_up", "Fire within 7 seconds", "Warned at 5 s, then it fires for you"),
                ("icon_close", "Eggs at your line lose the round", "Both fields at once: a draw"),
                ("star_on", "First to the wins set", "takes the match"),
            ];
        string K(GameAction a) => Keys(c, a);
        string P(GameAction a) => Pads(c, a);
        bool bomber = game == Bomber;
        return (bomber, kind) switch
        {
            (true, InputKind.Keyboard) =>
            [
                ("icon_up", "Walk", WalkKeys(c)),
                ("icon_bomb", "Drop a bomb", K(GameAction.Bomb)),
                ("icon_pause", "Pause", K(GameAction.Pause)),
                ("icon_sound_on", "Sound on/off", K(GameAction.Sound)),
            ],
            (true, InputKind.Gamepad) =>
            [
                ("icon_up", "Walk", "Left stick or " + WalkPads(c)),
                ("icon_bomb", "Drop a bomb", P(GameAction.Bomb)),
                ("icon_pause", "Pause", P(GameAction.Pause)),
                ("icon_sound_on", "Sound on/off", P(GameAction.Sound)),
            ],
            (true, _) =>
            [
                ("icon_up", "Walk", "Hold an arrow button"),
                ("icon_bomb", "Drop a bomb", "The bomb button"),
                ("icon_pause", "Pause", "The pause button"),
            ],
            (false, InputKind.Keyboard) =>
            [
                ("icon_right", "Aim", K(GameAction.AimLeft) + " / " + K(GameAction.AimRight)),
                ("icon_up", "Fire", K(GameAction.Fire)),
                ("icon_pause", "Pause", K(GameAction.Pause)),
                ("icon_sound_on", "Sound on/off", K(GameAction.Sound)),
            ],
            (false, InputKind.Gamepad) =>
            [
                ("icon_right", "Aim", "Stick or " + P(GameAction.AimLeft) + " / " + P(GameAction.AimRight)),
                ("icon_up", "Fire", P(GameAction.Fire)),
                ("icon_pause", "Pause", P(GameAction.Pause)),
                ("icon_sound_on", "Sound on/off", P(GameAction.Sound)),
            ],
            _ =>
            [
                ("icon_right", "Aim", "Hold over the field"),
                ("icon_up", "Fire", "Let go"),
                ("icon_pause", "Pause", "The pause button"),
            ],
        };
    }

    public static string Goal(string game) => game switch
    {
        Bomber => "Blow up every enemy, then walk into the gate.",
        Versus => "The last one standing wins the round.",
        Duel => "Fill the other field before yours fills up.",
        _ => "Pop groups of three. Keep the bottom clear!",
    };

    public static string Footer(InputKind kind) => kind switch
    {
        InputKind.Keyboard => "Press any key to play",
        InputKind.Gamepad => "Press any button to play",
        _ => "Click anywhere to play",
    };

    static readonly GameAction[] s_walk = { GameAction.MoveUp, GameAction.MoveLeft, GameAction.MoveDown, GameAction.MoveRight };

    /// <summary>The four walking keys: each slot's keys in a group, "Arrow keys" for the arrows ("Arrow keys / W A S D").</summary>
    public static string WalkKeys(Controls c)
    {
        string Slot(int s)
        {
            if (c.KeyAt(GameAction.MoveUp, s) == Key.Up && c.KeyAt(GameAction.MoveLeft, s) == Key.Left
                && c.KeyAt(GameAction.MoveDown, s) == Key.Down && c.KeyAt(GameAction.MoveRight, s) == Key.Right) return "Arrow keys";
            var parts = new List<string>();
            foreach (var a in s_walk)
                if (c.KeyAt(a, s) != Key.None) parts.Add(Controls.KeyLabel(c.KeyAt(a, s)));
            return string.Join(" ", parts);
        }
        string first = Slot(0), second = Slot(1);
        return first.Length == 0 ? second : second.Length == 0 ? first : first + " / " + second;
    }

    /// <summary>The four walking buttons: "D-pad" for the pad's own cross, else each one's name.</summary>
    public static string WalkPads(Controls c)
    {
        if (c.PadAt(GameAction.MoveUp, 0) == PadButton.DpadUp && c.PadAt(GameAction.MoveLeft, 0) == PadButton.DpadLeft
            && c.PadAt(GameAction.MoveDown, 0) == PadButton.DpadDown && c.PadAt(GameAction.MoveRight, 0) == PadButton.DpadRight) return "D-pad";
        var parts = new List<string>();
        foreach (var a in s_walk) parts.Add(Pads(c, a));
        return string.Join(", ", parts);
    }

    /// <summary>An action's keys for the help: "Left / A"; a dash when it has none.</summary>
    public static string Keys(Controls c, GameAction a)
    {
        Key k0 = c.KeyAt(a, 0), k1 = c.KeyAt(a, 1);
        if (k0 == Key.None) (k0, k1) = (k1, Key.None);
        if (k1 == Key.None) return Controls.KeyLabel(k0);
        return Controls.KeyLabel(k0) + " / " + Controls.KeyLabel(k1);
    }

    public static string Pads(Controls c, GameAction a)
    {
        PadButton p0 = c.PadAt(a, 0), p1 = c.PadAt(a, 1);
        if (p0 == PadButton.None) (p0, p1) = (p1, PadButton.None);
        if (p1 == PadButton.None) return Controls.PadLabel(p0);
        return Controls.PadLabel(p0) + " / " + Controls.PadLabel(p1);
    }
}

/// <summary>
/// The help itself: a panel over a dimmed screen, the game's goal and its controls for the device in use.
/// The game waits under it (its clock stopped); any key, button or click closes it.
/// </summary>
public sealed class HowToPlayOverlay : Component
{
    public const int MaxLines = 8;
    /// <summary>Lines a column holds before a wide panel starts a second one.</summary>
    const int ColumnLines = 4;
    public static HowToPlayOverlay? instances;

    public bool open;
    public string game = HowToPlay.Bomber;
    public InputKind kind;
    public long closedFrame = -1;
    public SceneObject? panel, title, goal, footer;
    public readonly SceneObject?[] icons = new SceneObject?[MaxLines], whats = new SceneObject?[MaxLines], hows = new SceneObject?[MaxLines];

    Action? _closed;
    long _openedFrame;
    float _savedScale = 1;
    bool _pressSeen;
    int _lines;
    static readonly Key[] s_keys = Enum.GetValues<Key>();
    static readonly PadButton[] s_pads = Enum.GetValues<PadButton>();

    public override void OnCreate()
    {
        Instances.Make(ref instances, this);
        obj.ui = new UIRect { drawOrder = 80, blocksPointer = true }.Stretch();
        obj.image = new UIImage { sprite = UiKit.UiSprite(engine, "backdrop_dim") };
        panel = UiKit.Panel(engine, "help_panel", obj, new Vector2(600, 600), Vector2.Zero);
        UiKit.Opaque(engine, panel);
        // the one title style of every game board
        var look = new BoardLook();
        title = UiKit.Label(engine, "help_title", panel, "How to play", look.titleFont * 1.2f, new Vector2(540, 70), Vector2.Zero, look.titleColor,
            outlined: look.titleOutline > 0);
        if (look.titleOutline > 0) title.text!.outlineWidth = look.titleOutline;
        goal = UiKit.Label(engine, "help_goal", panel, "", 30, new Vector2(540, 44), Vector2.Zero, Palette.TextDark);
        for (int i = 0; i < MaxLines; i++)
        {
            var ic = UiKit.Element(engine, "help_icon", panel, new Vector2(64, 64), Vector2.Zero);
            ic.image = new UIImage { preserveAspect = true };
            icons[i] = ic;
            whats[i] = UiKit.Label(engine, "help_what", panel, "", 32, new Vector2(400, 38), Vector2.Zero, Palette.TextDark, Align.Left);
            hows[i] = UiKit.Label(engine, "help_how", panel, "", 30, new Vector2(400, 38), Vector2.Zero, Palette.SecondaryEdge, Align.Left);
        }
        footer = UiKit.Label(engine, "help_footer", panel, "", 30, new Vector2(540, 44), Vector2.Zero, Palette.PrimaryEdge);
        obj.SetShown(false);
    }

    public void Open(string which, Action? closed)
    {
        game = which;
        _closed = closed;
        kind = LastInput.Of(engine);
        var lines = HowToPlay.Lines(which, kind, GameSettings.Of(engine).controls);
        _lines = Math.Min(lines.Length, MaxLines);
        for (int i = 0; i < MaxLines; i++)
        {
            bool on = i < _lines;
            icons[i]!.SetShown(on);
            whats[i]!.SetShown(on);
            hows[i]!.SetShown(on);
            if (!on) continue;
            icons[i]!.image!.sprite = Icon(lines[i].icon);
            whats[i]!.text!.text = lines[i].what;
            hows[i]!.text!.text = lines[i].how;
        }
        goal!.text!.text = HowToPlay.Goal(which);
        footer!.text!.text = HowToPlay.Footer(kind);
        if (!open) _savedScale = time.timeScale;
        open = true;
        _pressSeen = false;
        _openedFrame = time.frameCount;
        time.timeScale = 0;
        obj.SetShown(true);
        Layout();
    }

    Sprite Icon(string name)
    {
        int colon = name.IndexOf(':');
        return colon < 0 ? engine.assets.Sprites("ui").Get(name) : engine.assets.Sprites(name[..colon]).Get(name[(colon + 1)..]);
    }

    public override void OnResize() => Layout();

    Vector2 _laidFor;

    /// <summary>
    /// As large as the window allows, so the lines stay readable in a small one: a long page goes into two columns
    /// where the panel is wide, and its rows and the space around them close up (down to a floor) where it is short.
    /// </summary>
    void Layout()
    {
        if (panel?.ui == null) return;
        var cs = engine.canvas.size;
        _laidFor = cs;
        const float FullRow = 88, MinRow = 56;
        float maxH = cs.Y - 12;
        float head = 112, goalH = 56, foot = 70, pad = 24;
        int cols = 1, perCol = _lines;
        float Room() => maxH - head - goalH - foot - pad;
        if (Room() < perCol * FullRow && _lines > ColumnLines && cs.X - 24 >= 2 * 440)
            (cols, perCol) = (2, (_lines + 1) / 2);
        if (Room() < perCol * FullRow) (head, goalH, foot, pad) = (68, 38, 44, 12);
        float row = Math.Clamp(Room() / Math.Max(1, perCol), MinRow, FullRow);
        float w = MathF.Min(cs.X - 24, cols == 2 ? 1100 : 640);
        float h = MathF.Min(maxH, head + goalH + perCol * row + foot + pad);
        panel.ui.size = new Vector2(w, h);
        float top = h / 2;
        title!.position = new Vector3(0, top - head / 2 + 2, 0);
        title.ui!.size = new Vector2(w - 40, MathF.Min(70, head - 14));
        goal!.position = new Vector3(0, top - head - goalH / 2 + 16 * goalH / 56, 0);
        goal.ui!.size = new Vector2(w - 48, 44);
        float inner = w - 48, colW = (inner - (cols - 1) * 24) / cols;
        // Each line: the icon, what to do above, with which control below it.
        float k = row / FullRow, icon = 64 * k;
        float textW = colW - 90 * k;
        // one size for every line's first text and one for every second: the longest sets it, so none shrinks alone
        float whatFont = Common(whats, 32 * MathF.Max(k, 0.7f), textW), howFont = Common(hows, 30 * MathF.Max(k, 0.7f), textW);
        for (int i = 0; i < _lines; i++)
        {
            int col = i / perCol, r = i % perCol;
            float x0 = -inner / 2 + col * (colW + 24);
            float y = top - head - goalH - row / 2 + 8 * k - r * row;
            float textX = x0 + 90 * k + textW / 2;
            icons[i]!.position = new Vector3(x0 + 34 * k, y, 0);
            icons[i]!.ui!.size = new Vector2(icon, icon);
            whats[i]!.position = new Vector3(textX, y + 19 * k, 0);
            whats[i]!.ui!.size = new Vector2(textW, 38 * k);
            whats[i]!.text!.fontSize = whatFont;
            hows[i]!.position = new Vector3(textX, y - 19 * k, 0);
            hows[i]!.ui!.size = new Vector2(textW, 38 * k);
            hows[i]!.text!.fontSize = howFont;
        }
        footer!.position = new Vector3(0, -h / 2 + foot / 2 + 10, 0);
        footer.ui!.size = new Vector2(w - 48, 44);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which each shown line fits <paramref name="width"/>.</summary>
    float Common(SceneObject?[] texts, float size, float width)
    {
        float k = MathF.Max(engine.canvas.scale, 1e-3f), fit = size;
        var r = engine.backend.renderer;
        for (int i = 0; i < _lines; i++)
        {
            float w = r.MeasureText(engine.assets.font, texts[i]!.text!.span, size * k).X / k;
            if (w > width) fit = MathF.Min(fit, size * width / w);
        }
        return fit;
    }

    public override void OnFrame()
    {
        if (!open) return;
        // The screen's own fitting may give the canvas another size after the help opened (the first-run help
        // opens on the screen's first frame), with no resize to say so.
        if (engine.canvas.size != _laidFor) Layout();
        time.timeScale = 0;
        if (time.frameCount == _openedFrame) return; // the press that opened it is not the one that closes it
        if (input.pointerPressed) _pressSeen = true;
        if ((input.pointerReleased && _pressSeen) || AnyKey() || AnyPad()) Close();
    }

    bool AnyKey()
    {
        for (int i = 0; i < s_keys.Length; i++)
            if (s_keys[i] != Key.None && s_keys[i] != Key.Count && input.KeyPressed(s_keys[i])) return true;
        return false;
    }

    bool AnyPad()
    {
        for (int i = 0; i < s_pads.Length; i++)
            if (s_pads[i] != PadButton.None && input.PadPressed(s_pads[i])) return true;
        return false;
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        closedFrame = time.frameCount;
        obj.SetShown(false);
        time.timeScale = _savedScale;
        var c = _closed;
        _closed = null;
        c?.Invoke();
    }
}
