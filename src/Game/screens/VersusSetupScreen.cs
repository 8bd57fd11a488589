using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The versus match's setup: four player cards (off, a person on a keyboard set or a gamepad, a computer player),
/// the match's rules, and Start. Built once; <see cref="VersusSetupView"/> fills it in and lays it out for the window.
/// </summary>
public static class VersusSetupScreen
{
    /// <summary>The players' colours, slot by slot: red, blue, green, yellow, as the arena draws them.</summary>
    public static Color[] SlotColors => VersusLook.Colours;
    public static Color[] SlotEdges => VersusLook.Edges;

    /// <summary>The seat icons: a keyboard, a gamepad, a computer player's head, an empty seat.</summary>
    public const string Sheet = "versus_setup";
    public static readonly Vector2 Portrait = new(540, 960), Landscape = new(1100, 680);
    /// <summary>Keeps the cards' smallest line (17 units) 9.5 px high and every button 32 px in a tiny window.</summary>
    public const float MinScale = 0.56f;

    /// <summary>Option rows, by name, in the order they are laid out.</summary>
    public static readonly string[] Options = ["Wins", "Round", "Board", "Mix", "Fast"];
    static readonly string[] OptionTitles = ["Wins needed", "Round time", "Board", "Power-ups", "Fast forward"];

    public static void Setup(Engine e, VersusSetup setup)
    {
        GameWide.Place(e);
        MenuScenery.Place(e);

        var root = e.Create("VersusSetup");
        var fit = root.Add<CanvasFit>();
        (fit.portrait, fit.landscape, fit.minScale) = (Portrait, Landscape, MinScale);
        var keys = root.Add<MenuKeys>();
        var view = root.Add<VersusSetupView>();
        view.setup = setup.Validate().sane;
        view.keys = keys;

        // One scroll area over the window: a tiny window scrolls what does not fit, the focus kept in view.
        var scroll = UiKit.Element(e, "SetupScroll", null, Vector2.Zero, Vector2.Zero);
        scroll.ui!.Stretch();
        scroll.scroll = new UIScroll { wheelStep = 60 };
        var content = UiKit.Element(e, "SetupContent", scroll, new Vector2(540, 900), Vector2.Zero, new Vector2(0.5f, 1));
        content.ui!.pivot = new Vector2(0.5f, 1);
        (view.scroll, view.content) = (scroll, content);
        // a thin bar at the window's right, shown only when a small window scrolls
        var track = UiKit.Element(e, "SetupTrack", null, new Vector2(8, -24), new Vector2(-8, 0), new Vector2(1, 0.5f));
        track.ui!.anchorMin = new Vector2(1, 0);
        track.ui.anchorMax = new Vector2(1, 1);
        track.ui.drawOrder = 10;
        track.image = new UIImage { color = new Color(255, 255, 255, 150), cornerRadius = 4 };
        var thumb = UiKit.Element(e, "SetupThumb", track, new Vector2(8, 60), Vector2.Zero, new Vector2(0.5f, 1));
        thumb.ui!.pivot = new Vector2(0.5f, 1);
        thumb.image = new UIImage { color = Palette.SecondaryEdge, cornerRadius = 4 };
        var bar = scroll.Add<ScrollThumb>();
        (bar.thumb, bar.track) = (thumb, track);

        var top = new Vector2(0.5f, 1);
        var title = UiKit.Label(e, "SetupTitle", content, "Versus", 42, new Vector2(400, 54), Vector2.Zero, Palette.TextLight, Align.Center, top, outlined: true);
        title.text!.outlineWidth = 3;
        view.title = title;

        var ui = e.assets.Sprites("ui");
        var seats = e.assets.Sprites(Sheet);
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            int slot = i;
            var card = UiKit.Element(e, "Slot" + i, content, new Vector2(256, 196), Vector2.Zero, top);
            card.image = new UIImage { color = new Color(255, 255, 255, 235), cornerRadius = 18, shadow = true };
            var band = UiKit.Element(e, "Band", card, new Vector2(0, 36), Vector2.Zero, new Vector2(0.5f, 1));
            band.ui!.anchorMin = new Vector2(0, 1);
            band.ui.anchorMax = new Vector2(1, 1);
            band.ui.pivot = new Vector2(0.5f, 1);
            band.ui.size = new Vector2(-16, 30);
            band.position = new Vector3(0, -8, 0);
            band.image = new UIImage { color = SlotColors[i], cornerRadius = 12 };
            var name = UiKit.Label(e, "Name", band, $"Player {i + 1} · {VersusLook.Names[i]}", 20, new Vector2(200, 28), Vector2.Zero, Palette.TextLight, Align.Center, outlined: true);
            name.text!.outline = SlotEdges[i];
            var kind = UiKit.Button(e, "Slot" + i + ".Kind", card, "Person", new Vector2(236, 58), Vector2.Zero, ButtonStyle.Secondary,
                () => view.CycleKind(slot), top, 24, seats.Get("seat_keys"));
            var detail = UiKit.Button(e, "Slot" + i + ".Detail", card, "Keys 1", new Vector2(236, 60), Vector2.Zero, ButtonStyle.Primary,
                () => view.CycleDetail(slot), top, 22);
            var info = UiKit.Label(e, "Slot" + i + ".Info", card, "", 17, new Vector2(236, 24), Vector2.Zero, Palette.TextDark, Align.Center, top);
            view.cards[i] = new VersusSetupView.Card { card = card, band = band, kind = kind, detail = detail, info = info };
        }

        for (int i = 0; i < Options.Length; i++)
        {
            string o = Options[i];
            int step = i;
            var row = UiKit.Element(e, o, content, new Vector2(520, 70), Vector2.Zero, top);
            row.image = new UIImage { color = new Color(255, 255, 255, 225), cornerRadius = 18, shadow = true };
            var label = UiKit.Label(e, o + ".Title", row, OptionTitles[i], 22, new Vector2(220, 34), new Vector2(18, 0), Palette.TextDark, Align.Left, new Vector2(0, 0.5f));
            label.ui!.pivot = new Vector2(0, 0.5f);
            var less = UiKit.IconButton(e, o + ".Less", row, ui.Get("icon_prev"), 64, Vector2.Zero, () => view.Step(step, -1), new Vector2(1, 0.5f));
            var more = UiKit.IconButton(e, o + ".More", row, ui.Get("icon_next"), 64, Vector2.Zero, () => view.Step(step, +1), new Vector2(1, 0.5f));
            var value = UiKit.Label(e, o + ".Value", row, "", 24, new Vector2(120, 34), Vector2.Zero, Palette.TextDark, Align.Center, new Vector2(1, 0.5f));
            view.rows[i] = new VersusSetupView.OptionRow { row = row, label = label, less = less, more = more, value = value };
        }

        // what Start would do, or why it will not
        var pill = UiKit.Element(e, "ProblemPill", content, new Vector2(520, 40), Vector2.Zero, top);
        pill.image = new UIImage { color = new Color(255, 255, 255, 215), cornerRadius = 18 };
        view.problemPill = pill;
        view.problem = UiKit.Label(e, "Problem", pill, "", 20, new Vector2(500, 30), Vector2.Zero, Palette.TextDark, Align.Center);
        view.back = UiKit.Button(e, "Back", content, "Back", new Vector2(150, 72), Vector2.Zero, ButtonStyle.Secondary, view.Back, top, 26);
        view.keysButton = UiKit.Button(e, "KeySets", content, "Keys", new Vector2(150, 72), Vector2.Zero, ButtonStyle.Secondary, view.OpenKeys, top, 26);
        view.network = UiKit.Button(e, "Network", content, "Network", new Vector2(150, 72), Vector2.Zero, ButtonStyle.Secondary, view.OpenNetwork, top, 26);
        view.start = UiKit.Button(e, "Start", content, "Start", new Vector2(200, 72), Vector2.Zero, ButtonStyle.Primary, view.Start, top, 30);

        // Focus order for Tab: the cards, the rules, then the buttons along the bottom.
        foreach (var c in view.cards) { keys.buttons.Add(c.kind); keys.buttons.Add(c.detail); }
        foreach (var r in view.rows) { keys.buttons.Add(r.less); keys.buttons.Add(r.more); }
        keys.buttons.Add(view.start);
        keys.buttons.Add(view.keysButton);
        keys.buttons.Add(view.network);
        keys.buttons.Add(view.back);
        keys.back = view.Back;
    }
}
