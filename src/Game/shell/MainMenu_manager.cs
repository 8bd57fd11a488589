/*
 * Opens the screen behind each main menu button; the two play buttons first record their mode on
 * the game-wide object, if one is live.
 */
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The main menu: classic or continuous bomber at the current level, or the level map.</summary>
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
}
