/*
 * Fills the engine's screen table and then opens one screen from it. Each entry pairs a name with
 * a setup callback and a function giving its start sheets, and screens that take an argument also
 * get a function for a default one. All entries must be registered before the requested name is
 * checked, because that check asks the table itself. A level pack in the options takes precedence
 * over a named screen.
 */
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Maps each screen name to the code that sets it up, and opens the first one.</summary>
public static class ScreenRegistry
{
    public static void Install(Engine engine, GameOptions? options = null)
    {
        var s = engine.screens;
        // Shorthand for screens without an argument. The window size is read when the sheets are
        // asked for, not at registration.
        void Add(string name, Action<Engine> setup) => s.Register(name, setup, e => StartSheets.Of(name, e.width, e.height));
        Add(ScreenNames.MainMenu, MainMenuScreen.Setup);
        Add(ScreenNames.Bando_Menu, LevelMapScreen.Setup);
        Add(ScreenNames.Bando_Play, e => BomberScreen.Setup(e, continuous: false));
        Add(ScreenNames.Bando_Play_conti, e => BomberScreen.Setup(e, continuous: true));
        Add(ScreenNames.GamePlay, EggsScreen.Setup);
        s.Register<EggsMapArgs>(ScreenNames.BanDo_Play, EggsMapScreen.Setup, _ => new EggsMapArgs(), e => StartSheets.Of(ScreenNames.BanDo_Play, e.width, e.height));
        s.Register<EditorArgs>(ScreenNames.EggEditor, EditorScreen.Setup, _ => EditorArgs.New(), e => StartSheets.Of(ScreenNames.EggEditor, e.width, e.height));
        Add(ScreenNames.CustomLevels, CustomLevelsScreen.Setup);
        Add(ScreenNames.AdTest, AdTestScreenSetup.Setup);
        s.Register<VersusSetup>(ScreenNames.VersusSetup, VersusSetupScreen.Setup, e => GameSettings.Of(e).versusSetup, e => StartSheets.Of(ScreenNames.VersusSetup, e.width, e.height));
        // With options null, the comparison with true yields false, so stats stay off.
        s.Register<VersusSetup>(ScreenNames.Versus, (e, arg) => VersusScreen.Setup(e, arg, options?.stats == true), VersusScreen.LastSetup, _ => VersusScreen.Sheets);
        s.Register<VersusNetArgs>(ScreenNames.VersusNet, VersusNetScreen.Setup, VersusNetArgs.Fallback, VersusNetScreen.Sheets);
        // A network match cannot be made up locally, so the default is null and whoever opens this
        // screen must pass the match.
        s.Register<VersusNetMatch>(ScreenNames.VersusNetPlay, (e, m) => VersusScreen.SetupNet(e, m, options?.stats == true), _ => null!, _ => VersusScreen.Sheets);
        s.Register<DuelSetup>(ScreenNames.DuelSetup, DuelSetupScreen.Setup, e => GameSettings.Of(e).duelSetup, e => StartSheets.Of(ScreenNames.DuelSetup, e.width, e.height));
        s.Register<DuelSetup>(ScreenNames.Duel, DuelScreen.Setup, e => GameSettings.Of(e).duelSetup, e => StartSheets.Of(ScreenNames.Duel, e.width, e.height));
        s.Register<DuelNetArgs>(ScreenNames.DuelNet, (e, a) => NetLobbyScreen.Setup(e, new DuelLobbyKind(a.rules), a.broadcast), DuelNetArgs.Fallback, e => StartSheets.Of(ScreenNames.DuelNet, e.width, e.height));
        s.Register<DuelNetMatch>(ScreenNames.DuelNetPlay, (e, m) => DuelScreen.SetupNet(e, m, options?.stats == true), _ => null!, e => StartSheets.Of(ScreenNames.Duel, e.width, e.height));
        s.opened = GameMusic.For;
        // No options, or no screen in them, means the main menu; a null result marks a name that
        // was not recognised.
        string? first = options?.screen is { } asked ? ScreenNames.FromCommandLine(asked) : ScreenNames.MainMenu;
        if (first == null || !s.Has(first))
        {
            // The main menu is registered above, so only a name given in the options leads here,
            // which is why options and screen can be taken as non-null.
            Log.Warn($"there is no screen named \"{RegularFile.Printable(options!.screen!, 40)}\"; opening the main menu");
            first = ScreenNames.MainMenu;
        }
        // a pack named on the command line opens in the editor; one that cannot be read says why there
        if (options?.level is { } level)
        {
            // the pack asked for wins: it is what the player dropped or named to open
            if (options.screen != null) Log.Warn("--level opens the level editor; --screen is not used with it");
            s.Open(ScreenNames.EggEditor, new EditorArgs(level));
        }
        else s.Open(first);
    }
}
