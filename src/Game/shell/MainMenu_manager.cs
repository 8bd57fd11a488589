using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The main menu: classic or continuous bomber at the current level, the level map, a versus match or an egg duel.</summary>
public sealed class MainMenu_manager : Component
{
    public static MainMenu_manager? instances;

    public override void OnCreate()
    {
        Instances.Make(ref instances, this);
        // Only a stored "1" mutes; any other value turns the sound back on.
        engine.audio.muted = prefs.GetString(PrefKeys.amthanh_off) == "1";
    }

    public void _Classic_Mode()
    {
        if (DontDestroy_manager.Live(engine) is { } m) m.playing_mode = PlayingMode.classic;
        engine.screens.Open(ScreenNames.Bando_Play);
    }

    public void _Conti_Mode()
    {
        if (DontDestroy_manager.Live(engine) is { } m) m.playing_mode = PlayingMode.conti;
        engine.screens.Open(ScreenNames.Bando_Play_conti);
    }

    /// <summary>
    /// Leaves the mode as it was, and the map's level buttons read it to choose between the two
    /// bomber screens.
    /// </summary>
    public void _BanDo() => engine.screens.Open(ScreenNames.Bando_Menu);

    /// <summary>The versus setup, as the players left it last time.</summary>
    public void _Versus() => engine.screens.Open(ScreenNames.VersusSetup, GameSettings.Of(engine).versusSetup);

    public void _EggDuel() => engine.screens.Open(ScreenNames.DuelSetup);
}
