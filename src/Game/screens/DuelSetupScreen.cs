using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "DuelSetup": who plays each side of an egg duel (a person on a device, or the computer at a level), each
/// side's handicap, and the wins that take the match; Start opens the duel with it and remembers it in the
/// settings. Every choice is a row of a previous arrow, the value (pressing it steps on) and a next arrow, so the
/// keys, a pad or the mouse set it alike.
/// </summary>
public static class DuelSetupScreen
{
    static readonly Vector2 Portrait = new(540, 960), Landscape = new(540, 830);
    const float MinScale = 0.5f;

    /// <summary>The players a side can be, in the order the arrows step through them.</summary>
    public static readonly DuelPlayer[] Players =
    [
        new DuelPerson(DuelDevice.Keys1), new DuelPerson(DuelDevice.Keys2), new DuelPerson(DuelDevice.Mouse),
        new DuelPerson(DuelDevice.Pad1), new DuelPerson(DuelDevice.Pad2), new DuelPerson(DuelDevice.Pad3), new DuelPerson(DuelDevice.Pad4),
        new DuelComputer(DuelLevel.Easy), new DuelComputer(DuelLevel.Normal), new DuelComputer(DuelLevel.Hard),
    ];

    /// <summary>"Keys: arrows", "Keys: A D W", "Gamepad 2", "Computer · Hard": a keyboard set by the keys it has now.</summary>
    public static string PlayerLabel(DuelPlayer p, DuelKeySets keys) => p switch
    {
        DuelPerson { device: DuelDevice.Keys1 } => "Keys: " + SetSummary(keys, 0),
        DuelPerson { device: DuelDevice.Keys2 } => "Keys: " + SetSummary(keys, 1),
        DuelPerson { device: DuelDevice.Mouse } => "Mouse",
        DuelPerson pad => $"Gamepad {pad.device - DuelDevice.Pad1 + 1}",
        DuelComputer c => $"Computer · {c.level}",
        _ => "",
    };

    /// <summary>"arrows" for Left, Right and Up (or "Arrows", to start a line); else the first key of Left, Right and Fire: "A D W".</summary>
    public static string SetSummary(DuelKeySets k, int set, bool capital = false)
    {
        Key First(DuelMove m) => k.FirstKey(set, m);
        var (l, r, f) = (First(DuelMove.Left), First(DuelMove.Right), First(DuelMove.Fire));
        return (l, r, f) == (Key.Left, Key.Right, Key.Up) ? capital ? "Arrows" : "arrows" : $"{Controls.KeyLabel(l)} {Controls.KeyLabel(r)} {Controls.KeyLabel(f)}";
    }

    /// <summary>"+1 egg", "0 eggs", "−2 eggs": what a side's every send gains or loses.</summary>
    static string Eggs(int v) => (v > 0 ? $"+{v}" : v < 0 ? $"−{-v}" : "0") + (Math.Abs(v) == 1 ? " egg" : " eggs");

    /// <summary>The setup being edited; every change goes through the setup's own check.</summary>
    public sealed class Editor
    {
        public DuelSetup setup;
        public Editor(DuelSetup s) => setup = s.Validate().setup;

        static int IndexOf(DuelPlayer p)
        {
            for (int i = 0; i < Players.Length; i++)
                if (Players[i] == p) return i;
            return 0;
        }

        /// <summary>Steps a side's player, passing over the device the other side's person holds.</summary>
        public void StepPlayer(int side, int dir)
        {
            var other = setup[1 - side].player;
            int i = IndexOf(setup[side].player);
            for (int k = 0; k < Players.Length; k++)
            {
                i = (i + dir + Players.Length) % Players.Length;
                if (Players[i] is DuelPerson p && other is DuelPerson o && p.device == o.device) continue;
                break;
            }
            Set(side, setup[side] with { player = Players[i] });
        }

        public void StepHandicap(int side, int dir)
        {
            int h = setup[side].handicap + dir;
            if (h > DuelRules.HandicapMax) h = DuelRules.HandicapMin;
            if (h < DuelRules.HandicapMin) h = DuelRules.HandicapMax;
            Set(side, setup[side] with { handicap = h });
        }

        public void StepWins(int dir)
        {
            int w = setup.winsNeeded + dir;
            if (w > DuelRules.WinsMax) w = DuelRules.WinsMin;
            if (w < DuelRules.WinsMin) w = DuelRules.WinsMax;
            setup = (setup with { winsNeeded = w }).Validate().setup;
        }

        void Set(int side, DuelSide s) =>
            setup = (side == 0 ? setup with { left = s } : setup with { right = s }).Validate().setup;
    }

    public static void Setup(Engine e, DuelSetup start)
    {
        GameWide.Place(e);
        e.time.timeScale = 1;
        MenuScenery.Place(e);
        var root = e.Create("DuelSetup");
        var fit = root.Add<CanvasFit>();
        (fit.portrait, fit.landscape, fit.minScale) = (Portrait, Landscape, MinScale);
        var keys = root.Add<MenuKeys>();
        var ed = new Editor(start);

        // 480 × 630 units: whole in the smallest canvas the floor allows (a 240 × 320 window), its buttons 32 px there
        var column = UiKit.Element(e, "Column", null, new Vector2(480, 630), Vector2.Zero, new Vector2(0.5f, 0.5f));
        UiKit.Title(e, "Egg Duel", column, 44, new Vector2(0, -30));

        var refreshers = new List<Action>();
        void Refresh() { foreach (var r in refreshers) r(); }

        for (int s = 0; s < 2; s++)
        {
            int side = s;
            var panel = UiKit.Panel(e, side == 0 ? "LeftSide" : "RightSide", column, new Vector2(PanelW, 190), new Vector2(0, 162 - 198 * side));
            UiKit.Opaque(e, panel);
            UiKit.Label(e, "caption", panel, side == 0 ? "Left field" : "Right field", 24, new Vector2(PanelW - 2 * Inset, 34), new Vector2(0, 64), Palette.TextDark);
            Row(e, keys, panel, side == 0 ? "LeftPlayer" : "RightPlayer", "Player", 12, () => PlayerLabel(ed.setup[side].player, GameSettings.Of(e).duelKeys),
                dir => { ed.StepPlayer(side, dir); Refresh(); }, refreshers);
            Row(e, keys, panel, side == 0 ? "LeftHandicap" : "RightHandicap", "Handicap", -54, () => Eggs(ed.setup[side].handicap),
                dir => { ed.StepHandicap(side, dir); Refresh(); }, refreshers);
        }

        var winsPanel = UiKit.Panel(e, "WinsPanel", column, new Vector2(PanelW, 80), new Vector2(0, -179));
        UiKit.Opaque(e, winsPanel);
        Row(e, keys, winsPanel, "Wins", "Match", 0, () => $"First to {ed.setup.winsNeeded}", dir => { ed.StepWins(dir); Refresh(); }, refreshers);

        // Back, Keys (the duel's keyboard sets in the settings), Start, Network: in the order they stand, for Tab too
        keys.buttons.Add(UiKit.Button(e, "Back", column, "Back", new Vector2(120, 80), new Vector2(-204, -267), ButtonStyle.Secondary,
            () => e.screens.Open(ScreenNames.MainMenu), fontSize: 24));
        keys.buttons.Add(UiKit.Button(e, "KeySets", column, "Keys", new Vector2(110, 80), new Vector2(-81, -267), ButtonStyle.Secondary,
            () => SettingsPanel.Open(e, Refresh, SettingsPanelView.DuelKeysFocus), fontSize: 24));
        keys.buttons.Add(UiKit.Button(e, "Start", column, "Start", new Vector2(140, 80), new Vector2(52, -267), ButtonStyle.Primary,
            () => Start(e, ed.setup), fontSize: 24));
        keys.buttons.Add(UiKit.Button(e, "Network", column, "Network", new Vector2(134, 80), new Vector2(197, -267), ButtonStyle.Secondary,
            () => e.screens.Open(ScreenNames.DuelNet, new DuelNetArgs(ed.setup)), fontSize: 24));
        keys.back = () => e.screens.Open(ScreenNames.MainMenu);
        Refresh();
    }

    /// <summary>Remembers the setup and opens the duel with it.</summary>
    public static void Start(Engine e, DuelSetup setup)
    {
        var s = GameSettings.Of(e);
        s.duelSetup = setup;
        e.screens.Open(ScreenNames.Duel, s.duelSetup);
    }

    const float PanelW = 470, Inset = 16;

    /// <summary>A caption, then the previous arrow, the value and the next arrow, kept <see cref="Inset"/> inside the panel's edges.</summary>
    static void Row(Engine e, MenuKeys keys, SceneObject panel, string name, string caption, float y, Func<string> value,
        Action<int> step, List<Action> refreshers)
    {
        var ui = e.assets.Sprites("ui");
        const float left = -PanelW / 2 + Inset, right = PanelW / 2 - Inset, captionW = 100, arrow = 64, gap = 4;
        UiKit.Label(e, name + "Caption", panel, caption, 20, new Vector2(captionW - 6, 40), new Vector2(left + (captionW - 6) / 2, y), Palette.TextDark, Align.Left);
        float prevX = left + captionW + arrow / 2, nextX = right - arrow / 2;
        float valueW = nextX - prevX - arrow - 2 * gap;
        var prev = UiKit.IconButton(e, name + "Prev", panel, ui.Get("icon_prev"), arrow, new Vector2(prevX, y), () => step(-1));
        var val = UiKit.Button(e, name + "Value", panel, " ", new Vector2(valueW, 64), new Vector2((prevX + nextX) / 2, y), ButtonStyle.Secondary,
            () => step(+1), fontSize: 22);
        var next = UiKit.IconButton(e, name + "Next", panel, ui.Get("icon_next"), arrow, new Vector2(nextX, y), () => step(+1));
        keys.buttons.Add(prev);
        keys.buttons.Add(val);
        keys.buttons.Add(next);
        refreshers.Add(() => UiKit.SetButtonText(val, value()));
    }
}
