using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The main menu: title emblem, the current level, the bomber's ways in (versus among them), the egg shooter's three, and the settings.</summary>
public static class MainMenuScreen
{
    /// <summary>The sheet of the menu's emblem, buttons and icons.</summary>
    public const string Sheet = "main_menu";
    // the landscape reference leaves room for the egg row under the bomber buttons
    static readonly Vector2 Portrait = new(540, 960), Landscape = new(540, 900);
    const float MinScale = 0.5f; // the hint's 20-unit text stays 10 px high

    /// <summary>Window pixels per canvas unit on the menu in a window of this size.</summary>
    public static float CanvasScale(int w, int h) => CanvasFit.ScaleFor(w, h, Portrait, Landscape, MinScale);

    public static void Setup(Engine e)
    {
        GameWide.Place(e);
        MenuScenery.Place(e);

        var root = e.Create("MainMenu");
        var fit = root.Add<CanvasFit>();
        (fit.portrait, fit.landscape, fit.minScale) = (Portrait, Landscape, MinScale);
        var menu = root.Add<MainMenu_manager>();
        root.Add<MenuDecorFit>().Build(MenuDecorFit.Menu, CanvasScale(e.width, e.height));
        // the interface sheet, for the settings panel and the level map, once the menu is up
        root.Add<LaterSheets>().sheets = StartSheets.After(ScreenNames.MainMenu);

        // Everything hangs off a column centred on the canvas, so wide windows only add sky at the sides.
        var column = UiKit.Element(e, "Column", null, new Vector2(540, 960), Vector2.Zero, new Vector2(0.5f, 0.5f));

        // The menu's own sheet holds all it draws, so its first frame does not wait on the interface sheet.
        var art = e.assets.Sprites(Sheet);
        var emblem = UiKit.Element(e, "Emblem", column, new Vector2(400, 250), new Vector2(0, 300));
        emblem.image = new UIImage { sprite = art.Get("title_emblem"), preserveAspect = true };
        var columnFit = column.Add<MenuColumnFit>();
        columnFit.emblem = emblem;
        var bob = emblem.Add<MenuBob>();
        bob.amplitude = 5f;
        var title = UiKit.Label(e, "TitleText", emblem, "BOMBS & EGGS", 34, new Vector2(250, 48), new Vector2(0, -64),
            Palette.TextLight, Align.Center, outlined: true);
        title.text!.outline = Palette.DangerEdge;
        title.text.outlineWidth = 3;

        var badge = UiKit.Element(e, "LevelPill", column, new Vector2(220, 48), new Vector2(0, 140));
        badge.image = new UIImage { color = new Color(255, 255, 255, 225), cornerRadius = 24, shadow = true };
        var level = UiKit.Label(e, "LevelText", badge, "Level 1", 26, new Vector2(200, 40), Vector2.Zero, Palette.TextDark);
        level.Add<LevelBadge>().prefix = "Bomber · Level ";
        level.text!.shrinkToFit = true;

        var size = new Vector2(380, 96);
        var keys = root.Add<MenuKeys>();
        keys.buttons.Add(UiKit.Button(e, "Classic", column, "Classic", size, new Vector2(0, 60), ButtonStyle.Primary,
            menu._Classic_Mode, fontSize: 36, icon: art.Get("icon_bomb"), sheet: Sheet));
        keys.buttons.Add(UiKit.Button(e, "Continuous", column, "Continuous", size, new Vector2(0, -50), ButtonStyle.Primary,
            menu._Conti_Mode, fontSize: 36, icon: art.Get("icon_restart"), sheet: Sheet));
        // the map and the match for two to four share a row, as the egg shooter's ways in do
        var half = new Vector2(184, 88);
        keys.buttons.Add(UiKit.Button(e, "LevelMap", column, "Level Map", half, new Vector2(-98, -156), ButtonStyle.Secondary,
            menu._BanDo, fontSize: 30, sheet: Sheet));
        keys.buttons.Add(UiKit.Button(e, "Versus", column, "Versus", half, new Vector2(98, -156), ButtonStyle.Danger,
            menu._Versus, fontSize: 30, sheet: Sheet));

        var hint = UiKit.Element(e, "HintPill", column, new Vector2(420, 40), new Vector2(0, -238));
        hint.image = new UIImage { color = new Color(255, 255, 255, 200), cornerRadius = 20 };
        columnFit.wrap = UiKit.Label(e, "Hint", hint, "Continuous: the board's edges wrap around", 20, new Vector2(396, 30), Vector2.Zero,
            Palette.TextDark);

        // The egg shooter's ways in: the two the level map has, and the duel for two.
        UiKit.Label(e, "EggsCaption", column, "Egg Shooter", 26, new Vector2(300, 34), new Vector2(0, -286),
            Palette.TextLight, Align.Center, outlined: true);
        var third = new Vector2(166, 88);
        keys.buttons.Add(UiKit.Button(e, "Challenge", column, "Challenge", third, new Vector2(-174, -352), ButtonStyle.Danger,
            () => e.screens.Open(ScreenNames.GamePlay), fontSize: 28, sheet: Sheet));
        keys.buttons.Add(UiKit.Button(e, "EggLevels", column, "Egg Levels", third, new Vector2(0, -352), ButtonStyle.Secondary,
            () => EggsMapProgress.OpenCurrent(e), fontSize: 28, sheet: Sheet));
        keys.buttons.Add(UiKit.Button(e, "EggDuel", column, "Egg Duel", third, new Vector2(174, -352), ButtonStyle.Primary,
            menu._EggDuel, fontSize: 28, sheet: Sheet));

        // Settings at the window's corner, outside the column.
        keys.buttons.Add(UiKit.IconButton(e, "Settings", null, art.Get("icon_settings"), 72, new Vector2(-52, -52), () => SettingsPanel.Open(e), new Vector2(1, 1)));
    }
}

/// <summary>The sky-and-hills backdrop of the menus.</summary>
public static class MenuScenery
{
    public static void Place(Engine e)
    {
        e.camera.position = Vector2.Zero;
        e.camera.orthographicSize = 5f; // the view is 10 units tall
        e.camera.background = Palette.SkyTop;
        var o = e.Create("MenuBackdrop");
        o.Add<MenuBackdrop>();
    }
}
