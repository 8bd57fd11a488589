using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The level map's own buttons: the bomber's mode, the challenge (endless egg shooter), the page counter and the way back.</summary>
public sealed class Bando_Menu_manager : Component
{
    public static Bando_Menu_manager? instances;

    public int level_max;
    public int page_max;
    public int page_num;

    public override void OnCreate()
    {
        Instances.Make(ref instances, this);
        int stored = prefs.GetInt(PrefKeys.page_num);
        level_max = stored < 1 ? 1 : stored;
        page_max = level_max / 20;
        // A paused game screen may have left the clock stopped.
        time.timeScale = 1;
    }

    /// <summary>The level buttons start the classic board from now on (the main menu's choice, changed here).</summary>
    public void _Classic_Mode() => SetMode(PlayingMode.classic);

    /// <summary>The level buttons start the continuous board from now on.</summary>
    public void _Conti_Mode() => SetMode(PlayingMode.conti);

    void SetMode(string mode)
    {
        if (DontDestroy_manager.Live(engine) is { } m) m.playing_mode = mode;
    }

    public void _ThuThach() => engine.screens.Open(ScreenNames.GamePlay);

    /// <summary>The egg levels, at the one the player last reached.</summary>
    public void _EggLevels() => EggsMapProgress.OpenCurrent(engine);

    public void _Next() => page_num = page_num < page_max ? page_num + 1 : 0;

    public void _Previous() { }

    public void _QuayLai() => engine.screens.Open(ScreenNames.MainMenu);
}
