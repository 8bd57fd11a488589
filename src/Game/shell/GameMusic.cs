using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Which looping track each screen plays: one for the menus, one per game.</summary>
public static class GameMusic
{
    public const string Menu = "menu", Bomber = "bomber", Eggs = "eggs";

    public static string? TrackFor(string screen) => screen switch
    {
        ScreenNames.MainMenu or ScreenNames.Bando_Menu or ScreenNames.VersusSetup or ScreenNames.DuelSetup => Menu,
        ScreenNames.Bando_Play or ScreenNames.Bando_Play_conti or ScreenNames.Versus => Bomber,
        ScreenNames.GamePlay or ScreenNames.BanDo_Play or ScreenNames.Duel => Eggs,
        _ => null,
    };

    /// <summary>Moving between two menus keeps the tune going; entering a game switches it.</summary>
    public static void For(Engine engine, string screen)
    {
        var name = TrackFor(screen);
        engine.audio.PlayMusic(name == null ? null : engine.assets.Music(name));
    }
}
