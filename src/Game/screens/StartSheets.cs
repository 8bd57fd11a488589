using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The sprite sheets each screen's set-up loads, so the desktop program can decode the first screen's while
/// its window opens, and any screen's from the moment it is asked for (<see cref="ScreenManager.Register"/>).
/// Only a head start: a sheet missing here is decoded when the screen asks for it.
/// </summary>
public static class StartSheets
{
    /// <summary>The sheets the screen's set-up loads in a window of this size (the menus' pictures go by it).</summary>
    public static IReadOnlyList<string> Of(string screen, int width, int height) => screen switch
    {
        ScreenNames.MainMenu => [MainMenuScreen.Sheet, MenuBackdrop.SheetFor(width, height),
            MenuDecorFit.SheetFor(MainMenuScreen.CanvasScale(width, height))],
        ScreenNames.Bando_Menu => ["ui", LevelMapScreen.Sheet, MenuBackdrop.SheetFor(width, height), MenuDecorFit.SheetFor(LevelMapScreen.CanvasScale(width, height))],
        ScreenNames.Bando_Play or ScreenNames.Bando_Play_conti => ["Main_resource", "chara_item_edit", "ui", "enemies", "sound_icon", BomberBackdrop.Sheet, FocusRing.Sheet],
        ScreenNames.GamePlay => ["egg_field", "egg_backdrop", "eggs_resource", "balls_resource", "egg_fx", "ui", "sound_icon", "change_texture", FocusRing.Sheet],
        ScreenNames.BanDo_Play => ["egg_field", "egg_backdrop", "egg_fx", "eggs_resource", "balls_resource", "ui", "sound_icon", FocusRing.Sheet],
        ScreenNames.EggEditor => ["eggs_resource", "ui", FocusRing.Sheet],
        ScreenNames.CustomLevels => ["ui", FocusRing.Sheet],
        ScreenNames.AdTest => ["ui", MenuBackdrop.SheetFor(width, height)],
        ScreenNames.VersusSetup => ["ui", VersusSetupScreen.Sheet, MenuBackdrop.SheetFor(width, height), FocusRing.Sheet],
        ScreenNames.VersusNet or ScreenNames.DuelNet => ["ui", MenuBackdrop.SheetFor(width, height), FocusRing.Sheet],
        ScreenNames.DuelSetup => ["ui", MenuBackdrop.SheetFor(width, height), FocusRing.Sheet],
        ScreenNames.Duel => DuelScreen.Sheets,
        _ => [],
    };

    /// <summary>
    /// The sheets a screen asks for once its first frame is up (<see cref="LaterSheets"/>): what the panels and
    /// screens it opens draw, decoded while it runs instead of holding up its first frame or their opening.
    /// </summary>
    public static IReadOnlyList<string> After(string screen) => screen == ScreenNames.MainMenu ? ["ui", FocusRing.Sheet] : [];

    /// <summary>The sheets of the screen the game opens first with these options.</summary>
    public static IReadOnlyList<string> First(GameOptions options) =>
        Of(options.screen is { } asked ? ScreenNames.FromCommandLine(asked) ?? ScreenNames.MainMenu : ScreenNames.MainMenu,
            options.windowWidth, options.windowHeight);
}

/// <summary>Asks for a screen's <see cref="StartSheets.After"/> sheets on its second frame, once the first is shown.</summary>
public sealed class LaterSheets : Component
{
    public IReadOnlyList<string> sheets = [];
    int _frames;

    public override void OnFrame()
    {
        if (++_frames < 2) return;
        foreach (var s in sheets) engine.assets.Sprites(s);
        enabled = false;
    }
}
