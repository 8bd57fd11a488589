using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The level map: a scrollable grid with one button per bomber level reached, the egg shooter's two ways in
/// (the endless challenge and the egg levels) and the way back to the main menu.
/// </summary>
public static class LevelMapScreen
{
    static readonly Vector2 Portrait = new(450, 800), Landscape = new(450, 720);
    const float MinScale = 32f / 56; // the level buttons stay 32 px tall

    /// <summary>Window pixels per canvas unit on the level map in a window of this size.</summary>
    public static float CanvasScale(int w, int h) => CanvasFit.ScaleFor(w, h, Portrait, Landscape, MinScale);

    public static void Setup(Engine e)
    {
        GameWide.Place(e);
        MenuScenery.Place(e);

        var root = e.Create("Bando_Menu");
        var fit = root.Add<CanvasFit>();
        (fit.portrait, fit.landscape, fit.minScale) = (Portrait, Landscape, MinScale);
        var map = root.Add<Bando_Menu_manager>();
        root.Add<MenuDecorFit>().Build(MenuDecorFit.Menu, CanvasScale(e.width, e.height));
        var gen = root.Add<Generate_Buttons>();
        var ui = e.assets.Sprites("ui");

        // Top: back, title, the mode the level buttons start in.
        var keys = root.Add<MenuKeys>();
        keys.back = map._QuayLai;
        var backButton = UiKit.IconButton(e, "Back", null, ui.Get("icon_back"), 64, new Vector2(48, -48), map._QuayLai,
            new Vector2(0, 1));
        var title = UiKit.Title(e, "Level Map", null, 42, new Vector2(0, -50));
        title.ui!.size = new Vector2(300, 64);
        var mode = UiKit.Label(e, "Mode", null, "Classic mode", 22, new Vector2(300, 30), new Vector2(0, -96),
            Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        var mgr = DontDestroy_manager.Live(e);
        mode.text!.text = mgr != null && mgr.playing_mode == PlayingMode.conti ? "Continuous mode" : "Classic mode";

        // Middle: a framed scroll area; the level panel is its first child.
        const float top = 128, bottom = 196;
        var frame = UiKit.Panel(e, "Frame", null, new Vector2(430, -(top + bottom)), new Vector2(0, (bottom - top) / 2));
        frame.ui!.anchorMin = new Vector2(0.5f, 0);
        frame.ui.anchorMax = new Vector2(0.5f, 1);
        frame.Add<MaxWidth>().max = 430;
        var view = UiKit.Element(e, "Scroll", frame, new Vector2(416, -58), new Vector2(0, 19));
        view.ui!.anchorMin = new Vector2(0.5f, 0);
        view.ui.anchorMax = new Vector2(0.5f, 1);
        (view.Add<MaxWidth>().max, view.Get<MaxWidth>()!.margin) = (416, 13);
        view.scroll = new UIScroll { wheelStep = 60 };
        var panel = UiKit.Element(e, "ParentPanel", view, new Vector2(400, 120), new Vector2(0, 60), new Vector2(0.5f, 1));
        // With this pivot the anchored position the builder sets, (0, H div 2), puts the panel's top on the viewport's top.
        panel.ui!.pivot = new Vector2(0.5f, 1.5f);

        UiKit.Label(e, "Hint", frame, "Win a board to add the next level", 18, new Vector2(380, 26), new Vector2(0, 22),
            Color.Hex("#6B7080"), Align.Center, new Vector2(0.5f, 0));

        // A thin scroll bar on the frame's right edge.
        var track = UiKit.Element(e, "ScrollTrack", frame, new Vector2(6, -76), new Vector2(-9, 19));
        track.ui!.anchorMin = new Vector2(1, 0);
        track.ui.anchorMax = new Vector2(1, 1);
        track.image = new UIImage { color = new Color(43, 45, 66, 40), cornerRadius = 3 };
        var thumb = UiKit.Element(e, "ScrollThumb", track, new Vector2(6, 60), Vector2.Zero, new Vector2(0.5f, 1));
        thumb.ui!.pivot = new Vector2(0.5f, 1);
        thumb.image = new UIImage { color = Palette.SecondaryEdge, cornerRadius = 3 };
        var st = view.Add<ScrollThumb>();
        st.thumb = thumb;
        st.track = track;

        // One level button: the badge with its number.
        var t = e.CreateTemplate("LevelButton");
        t.ui = new UIRect { size = new Vector2(62, 56) };
        t.image = new UIImage { sprite = ui.Get("level_badge"), preserveAspect = true };
        t.button = new UIButton();
        var label = e.Create("Text", t);
        label.ui = new UIRect { size = new Vector2(56, 44) };
        label.position = new Vector3(0, 2, 0);
        label.text = new UIText { text = "1", fontSize = 26, color = Palette.TextLight, outline = Palette.PrimaryLabel, outlineWidth = 2 };
        gen.buttonTemplate = t;
        gen.ParentPanel = panel;
        var mark = root.Add<CurrentLevelMark>();
        mark.grid = panel;
        mark.star = ui.Get("star_on");

        // Bottom: the egg shooter.
        UiKit.Label(e, "EggsCaption", null, "Egg Shooter", 24, new Vector2(300, 32), new Vector2(0, 160),
            Palette.TextLight, Align.Center, new Vector2(0.5f, 0), outlined: true);
        keys.grid = panel;
        keys.scrollArea = view;
        keys.buttons.Add(backButton);
        keys.buttons.Add(UiKit.IconButton(e, "Settings", null, UiKit.UiSprite(e, "icon_settings"), 64, new Vector2(-48, -48), () => SettingsPanel.Open(e), new Vector2(1, 1)));
        keys.buttons.Add(UiKit.Button(e, "Challenge", null, "Challenge", new Vector2(186, 78), new Vector2(-98, 96), ButtonStyle.Danger,
            map._ThuThach, new Vector2(0.5f, 0), 28));
        // The egg levels' button names the level it resumes.
        string eggs = "Egg Levels · " + EggsMapProgress.Current(e.prefs).ToString(System.Globalization.CultureInfo.InvariantCulture);
        keys.buttons.Add(UiKit.Button(e, "EggLevels", null, eggs, new Vector2(186, 78), new Vector2(98, 96), ButtonStyle.Secondary,
            map._EggLevels, new Vector2(0.5f, 0), 28));
    }
}
