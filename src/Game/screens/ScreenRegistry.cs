/*
 * Fills the engine's screen table with one setup per screen name, then opens the first screen; the
 * registrations must come first, since the requested name is checked against that table before it
 * is opened.
 */
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Maps each screen name to the code that sets it up, and opens the first one.</summary>
public static class ScreenRegistry
{
    public static void Install(Engine engine, GameOptions? options = null)
    {
        var s = engine.screens;
        s.Register(ScreenNames.MainMenu, MainMenuScreen.Setup);
        s.Register(ScreenNames.Bando_Menu, LevelMapScreen.Setup);
        s.Register(ScreenNames.Bando_Play, e => BomberScreen.Setup(e, continuous: false));
        s.Register(ScreenNames.Bando_Play_conti, e => BomberScreen.Setup(e, continuous: true));
        s.Register(ScreenNames.GamePlay, EggsScreen.Setup);
        s.Register(ScreenNames.BanDo_Play, EggsMapScreen.Setup);
        s.Register(ScreenNames.AdTest, AdTestScreenSetup.Setup);
        s.opened = GameMusic.For;
        string first = options?.screen ?? ScreenNames.MainMenu;
        // MainMenu was registered above, so only a name from the options can miss here, and the
        // fallback is there to open.
        if (!s.Has(first))
        {
            Log.Warn($"there is no screen named \"{first}\"; opening the main menu");
            first = ScreenNames.MainMenu;
        }
        s.Open(first);
    }
}
