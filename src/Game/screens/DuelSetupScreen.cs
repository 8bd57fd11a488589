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

    public static string PlayerLabel(DuelPlayer p) => p switch
    {
        DuelPerson { device: DuelDevice.Keys1 } => "Keys: arrows",
        DuelPerson { device: DuelDevice.Keys2 } => "Keys: A D W",
        DuelPerson { device: DuelDevice.Mouse } => "Mouse",
        DuelPerson pad => $"Gamepad {pad.device - DuelDevice.Pad1 + 1}",
        DuelComputer c => $"Computer · {c.level}",
        _ => "",
    };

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
        UiKit.Title(e, "Egg Duel", column, 44, new Vector2(0, -36));

        var refreshers = new List<Action>();
        void Refresh() { foreach (var r in refreshers) r(); }

        for (int s = 0; s < 2; s++)
        {
            int side = s;
            var panel = UiKit.Panel(e, side == 0 ? "LeftSide" : "RightSide", column, new Vector2(470, 178), new Vector2(0, 149 - 184 * side));
            UiKit.Opaque(e, panel);
            UiKit.Label(e, "caption", panel, side == 0 ? "Left field" : "Right field", 26, new Vector2(420, 36), new Vector2(0, 66), Palette.TextDark);
            Row(e, keys, panel, side == 0 ? "LeftPlayer" : "RightPlayer", "Player", 12, () => PlayerLabel(ed.setup[side].player),
                dir => { ed.StepPlayer(side, dir); Refresh(); }, refreshers);
            Row(e, keys, panel, side == 0 ? "LeftHandicap" : "RightHandicap", "Handicap", -52, () => Eggs(ed.setup[side].handicap),
                dir => { ed.StepHandicap(side, dir); Refresh(); }, refreshers);
        }

        var winsPanel = UiKit.Panel(e, "WinsPanel", column, new Vector2(470, 80), new Vector2(0, -170));
        UiKit.Opaque(e, winsPanel);
        Row(e, keys, winsPanel, "Wins", "Match", 0, () => $"First to {ed.setup.winsNeeded}", dir => { ed.StepWins(dir); Refresh(); }, refreshers);

        var ui = e.assets.Sprites("ui");
        keys.buttons.Add(UiKit.Button(e, "Back", column, "Back", new Vector2(220, 80), new Vector2(-118, -258), ButtonStyle.Secondary,
            () => e.screens.Open(ScreenNames.MainMenu), icon: ui.Get("icon_back")));
        keys.buttons.Add(UiKit.Button(e, "Start", column, "Start", new Vector2(220, 80), new Vector2(118, -258), ButtonStyle.Primary,
            () => Start(e, ed.setup), icon: ui.Get("icon_play")));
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

    static void Row(Engine e, MenuKeys keys, SceneObject panel, string name, string caption, float y, Func<string> value,
        Action<int> step, List<Action> refreshers)
    {
        var ui = e.assets.Sprites("ui");
        UiKit.Label(e, name + "Caption", panel, caption, 21, new Vector2(104, 40), new Vector2(-175, y), Palette.TextDark, Align.Left);
        var prev = UiKit.IconButton(e, name + "Prev", panel, ui.Get("icon_prev"), 64, new Vector2(-85, y), () => step(-1));
        var val = UiKit.Button(e, name + "Value", panel, " ", new Vector2(204, 64), new Vector2(61, y), ButtonStyle.Secondary, () => step(+1), fontSize: 22);
        var next = UiKit.IconButton(e, name + "Next", panel, ui.Get("icon_next"), 64, new Vector2(199, y), () => step(+1));
        keys.buttons.Add(prev);
        keys.buttons.Add(val);
        keys.buttons.Add(next);
        refreshers.Add(() => UiKit.SetButtonText(val, value()));
    }
}
