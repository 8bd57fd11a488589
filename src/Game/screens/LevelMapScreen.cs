using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The level map: the bomber's levels along a path over a landscape, scrolled to the current one, with the choice
/// of board the level buttons start; the egg shooter's two ways in (the endless challenge and the egg levels) and
/// the way back to the main menu. <see cref="LevelMapFit"/> arranges it for the window.
/// </summary>
public static class LevelMapScreen
{
    /// <summary>The map's own sheet: landscape tiles, level stones, the marker, the fog and the frame.</summary>
    public const string Sheet = "level_map";
    static readonly Vector2 Portrait = new(450, 800), Landscape = new(450, 720);
    const float MinScale = 32f / 56; // the level buttons stay 32 px tall

    /// <summary>Window pixels per canvas unit on the level map in a window of this size.</summary>
    public static float CanvasScale(int w, int h) => CanvasFit.ScaleFor(w, h, Portrait, Landscape, MinScale);

    /// <summary>The canvas size the map's fit gives a window of this size.</summary>
    public static Vector2 CanvasSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return CanvasFit.SizeFor(w, h, CanvasFit.Reference(w, h, w > h ? Landscape : Portrait, MinScale));
    }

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
        var art = e.assets.Sprites(Sheet);
        var lay = root.Add<LevelMapFit>();

        // Top: back, title, settings.
        var keys = root.Add<MenuKeys>();
        keys.back = map._QuayLai;
        var backButton = UiKit.IconButton(e, "Back", null, ui.Get("icon_back"), 64, new Vector2(48, -48), map._QuayLai, new Vector2(0, 1));
        var settings = UiKit.IconButton(e, "Settings", null, ui.Get("icon_settings"), 64, new Vector2(-48, -48), () => SettingsPanel.Open(e), new Vector2(1, 1));
        lay.title = UiKit.Title(e, "Level Map", null, 42, new Vector2(0, -50));
        lay.title.ui!.size = new Vector2(300, 64);
        (lay.back, lay.settings) = (backButton, settings);

        // The board the level buttons start: two segments on a pill, the chosen one lit.
        var modes = UiKit.Element(e, "Modes", null, new Vector2(320, 60), Vector2.Zero, new Vector2(0.5f, 1));
        modes.image = new UIImage { color = new Color(255, 255, 255, 225), cornerRadius = 30, shadow = true };
        var classic = UiKit.Button(e, "Classic", modes, "Classic", new Vector2(150, 48), Vector2.Zero, ButtonStyle.Primary, map._Classic_Mode, fontSize: 22);
        var conti = UiKit.Button(e, "Continuous", modes, "Continuous", new Vector2(150, 48), Vector2.Zero, ButtonStyle.Primary, map._Conti_Mode, fontSize: 22);
        var toggle = modes.Add<ModeToggle>();
        (toggle.classic, toggle.conti) = (classic, conti);
        lay.bomberCaption = UiKit.Label(e, "BomberCaption", null, "Bomber", 24, new Vector2(200, 32), Vector2.Zero,
            Palette.TextLight, Align.Center, new Vector2(0.5f, 0.5f), outlined: true);
        (lay.modes, lay.classic, lay.conti) = (modes, classic, conti);

        // The map: a framed scroll area; the panel with the path is its first child, the landscape its first child.
        var frame = UiKit.Element(e, "Frame", null, new Vector2(LevelMapFit.MapWidth, 400), Vector2.Zero);
        var view = UiKit.Element(e, "Scroll", frame, new Vector2(-2 * LevelMapFit.Inset, -2 * LevelMapFit.Inset), Vector2.Zero);
        view.ui!.anchorMin = Vector2.Zero;
        view.ui.anchorMax = Vector2.One;
        view.image = new UIImage { color = Color.Hex("#7BC96F") }; // the grass under the tiles
        view.scroll = new UIScroll { wheelStep = 60 };
        var panel = UiKit.Element(e, "ParentPanel", view, new Vector2(0, 400), Vector2.Zero);
        panel.ui!.anchorMin = new Vector2(0, 1);
        panel.ui.anchorMax = new Vector2(1, 1);
        panel.ui.pivot = new Vector2(0.5f, 1);
        var land = UiKit.Element(e, "Land", panel, Vector2.Zero, Vector2.Zero);
        land.ui!.Stretch();
        var fog = UiKit.Element(e, "Fog", panel, new Vector2(0, LevelPath.TopRoom), Vector2.Zero);
        fog.ui!.anchorMin = new Vector2(0, 1);
        fog.ui.anchorMax = new Vector2(1, 1);
        fog.ui.pivot = new Vector2(0.5f, 1);
        fog.image = new UIImage { sprite = art.Get("map_fog") };
        var border = UiKit.Element(e, "Border", frame, Vector2.Zero, Vector2.Zero);
        border.ui!.Stretch();
        border.image = new UIImage { sprite = art.Get("map_border"), slice = 48, sliceScale = 0.5f };
        (lay.frame, lay.view, lay.panel, lay.land) = (frame, view, panel, land);
        lay.tiles = [art.Get("map_tile_0"), art.Get("map_tile_1"), art.Get("map_tile_2")];

        // A thin scroll bar along the map's right edge.
        var track = UiKit.Element(e, "ScrollTrack", frame, new Vector2(6, -2 * LevelMapFit.Inset - 28), new Vector2(-LevelMapFit.Inset - 7, 0));
        track.ui!.anchorMin = new Vector2(1, 0);
        track.ui.anchorMax = new Vector2(1, 1);
        track.image = new UIImage { color = new Color(255, 255, 255, 70), cornerRadius = 3 };
        var thumb = UiKit.Element(e, "ScrollThumb", track, new Vector2(6, 60), Vector2.Zero, new Vector2(0.5f, 1));
        thumb.ui!.pivot = new Vector2(0.5f, 1);
        thumb.image = new UIImage { color = new Color(255, 255, 255, 220), cornerRadius = 3 };
        var st = view.Add<ScrollThumb>();
        st.thumb = thumb;
        st.track = track;

        // One level button: a round stone with its number; a locked one ahead of them.
        var t = e.CreateTemplate("LevelButton");
        t.ui = new UIRect { size = new Vector2(68, 68) };
        t.image = new UIImage { sprite = art.Get("map_level"), pressedSprite = art.Get("map_level_down"), preserveAspect = true };
        t.button = new UIButton();
        var label = e.Create("Text", t);
        label.ui = new UIRect { size = new Vector2(56, 44) };
        label.position = new Vector3(0, 3, 0);
        label.text = new UIText { text = "1", fontSize = 28, color = Palette.TextLight, outline = Palette.PrimaryLabel, outlineWidth = 2 };
        var locked = e.CreateTemplate("LockedLevel");
        locked.ui = new UIRect { size = new Vector2(58, 58) };
        locked.image = new UIImage { sprite = art.Get("map_level_locked"), preserveAspect = true };
        gen.buttonTemplate = t;
        (gen.starOn, gen.starOff, gen.watchIcon) = (ui.Get("star_on"), ui.Get("star_off"), ui.Get("icon_play"));
        gen.lockedTemplate = locked;
        gen.ParentPanel = panel;
        // the hero's head in a pin over the current level
        var mark = root.Add<CurrentLevelMark>();
        mark.grid = panel;
        mark.star = art.Get("map_marker");
        (mark.starSize, mark.starAt) = (new Vector2(46, 58), new Vector2(0, 62));

        // The egg shooter.
        var eggs = UiKit.Element(e, "Eggs", null, new Vector2(400, 150), Vector2.Zero);
        lay.eggsCaption = UiKit.Label(e, "EggsCaption", eggs, "Egg Shooter", 24, new Vector2(300, 32), Vector2.Zero,
            Palette.TextLight, Align.Center, outlined: true);
        lay.challenge = UiKit.Button(e, "Challenge", eggs, "Challenge", new Vector2(186, 78), Vector2.Zero, ButtonStyle.Danger, map._ThuThach, fontSize: 28);
        // The egg levels' button names the level it resumes.
        string eggLevels = "Egg Levels · " + EggsMapProgress.Current(e.prefs).ToString(System.Globalization.CultureInfo.InvariantCulture);
        lay.eggLevels = UiKit.Button(e, "EggLevels", eggs, eggLevels, new Vector2(186, 78), Vector2.Zero, ButtonStyle.Secondary, map._EggLevels, fontSize: 28);
        lay.eggs = eggs;
        // each way in names its best, with a small control that watches it
        var challengeWatch = BestOf(e, lay.challenge, RecordKey.Endless, ui);
        var eggWatch = BestOf(e, lay.eggLevels, EggBestShown(e), ui);

        keys.grid = panel;
        keys.scrollArea = view;
        keys.steer = gen.Steer;
        keys.buttons.Add(backButton);
        keys.buttons.Add(settings);
        keys.buttons.Add(classic);
        keys.buttons.Add(conti);
        keys.buttons.Add(lay.challenge);
        keys.buttons.Add(lay.eggLevels);
        if (challengeWatch != null) keys.buttons.Add(challengeWatch);
        if (eggWatch != null) keys.buttons.Add(eggWatch);
    }

    /// <summary>The egg level whose best the map names: the one the button resumes, else the one won just before it.</summary>
    static RecordKey EggBestShown(Engine e)
    {
        int current = EggsMapProgress.Current(e.prefs);
        var bests = PersonalBests.Of(e);
        return current > 1 && bests.Best(RecordKey.EggLevel(current)) == null ? RecordKey.EggLevel(current - 1) : RecordKey.EggLevel(current);
    }

    /// <summary>Under a way in: its best in a line and a play button on its corner that watches it; null when there is no best.</summary>
    static SceneObject? BestOf(Engine e, SceneObject button, RecordKey key, SpriteSet ui)
    {
        if (PersonalBests.Of(e).Best(key) is not { } best) return null;
        bool resumed = key.mode != RecordMode.EggLevel || key.number == EggsMapProgress.Current(e.prefs);
        string text = (resumed ? "Best " : "Level " + key.number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": ") + Bests.Summary(key, best.run);
        var line = UiKit.Label(e, "Best", button, text, 16, new Vector2(186, 22), new Vector2(0, -51), Palette.TextLight, Align.Center, outlined: true);
        line.text!.outlineWidth = 2;
        var watch = UiKit.IconButton(e, "Watch", button, ui.Get("icon_play"), 34, new Vector2(82, 30), () =>
        {
            if (!BestRuns.Of(e).Watch(key, ScreenNames.Bando_Menu, out var error) && error != null) e.Notify(error);
        });
        return watch;
    }
}

/// <summary>Lights the segment of the board the level buttons start, following the game-wide choice.</summary>
public sealed class ModeToggle : Component
{
    public SceneObject? classic, conti;
    string _shown = "";

    public override void OnStart() => OnFrame();

    public override void OnFrame()
    {
        var m = DontDestroy_manager.Live(engine);
        string mode = m?.playing_mode == PlayingMode.conti ? PlayingMode.conti : PlayingMode.classic;
        if (mode == _shown) return;
        _shown = mode;
        Light(classic, mode == PlayingMode.classic);
        Light(conti, mode == PlayingMode.conti);
    }

    /// <summary>The chosen segment shows its face; the other only its label, on the pill.</summary>
    static void Light(SceneObject? b, bool on)
    {
        if (b?.image == null) return;
        b.image.enabled = on;
        if (b.Find("Text")?.text is { } t) t.color = on ? Palette.PrimaryLabel : Palette.TextDark;
    }
}
