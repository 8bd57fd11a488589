using System.Numerics;
using System.Runtime.CompilerServices;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The settings, drawn over whatever screen is open; the screen under it stays as it was (a paused game stays paused).</summary>
public static class SettingsPanel
{
    sealed class State
    {
        public SettingsPanelView? view;
        public long closedFrame = -1;
    }

    static readonly ConditionalWeakTable<Engine, State> s_state = new();

    /// <summary>Whether the panel is up (the screen under it ignores its own keys meanwhile).</summary>
    /// <remarks>Still true on the frame it closes, so the Escape that closed it does not also reach the screen.</remarks>
    public static bool IsOpen(Engine e) =>
        s_state.TryGetValue(e, out var s) && (s.view is { removed: false } || s.closedFrame == e.time.frameCount);

    /// <summary>The open panel, if any.</summary>
    public static SettingsPanelView? View(Engine e) => s_state.TryGetValue(e, out var s) && s.view is { removed: false } v ? v : null;

    /// <summary>Opens the panel; <paramref name="closed"/> runs when the player leaves it. <paramref name="focus"/> names
    /// the control to start on, scrolled into view (<see cref="SettingsPanelView.VersusKeysFocus"/>, say).</summary>
    public static void Open(Engine e, Action? closed = null, string? focus = null)
    {
        if (View(e) != null) return;
        var root = e.Create("SettingsPanel");
        root.ui = new UIRect { drawOrder = 900, blocksPointer = true }.Stretch();
        root.image = new UIImage { sprite = UiKit.UiSprite(e, "backdrop_dim") };
        // A scroll that never moves: the wheel and drags stop here instead of scrolling the screen below.
        root.scroll = new UIScroll();
        UiKit.Element(e, "WheelStop", root, Vector2.Zero, Vector2.Zero);
        var view = root.Add<SettingsPanelView>();
        view.closed = closed;
        if (focus != null) view.StartOn(focus);
        s_state.GetOrCreateValue(e).view = view;
    }

    internal static void Gone(Engine e, SettingsPanelView view)
    {
        if (!s_state.TryGetValue(e, out var s) || s.view != view) return;
        s.view = null;
        s.closedFrame = e.time.frameCount;
    }

    /// <summary>
    /// Erases the player's progress: levels of both games, the high score and the power-ups. The sound switch,
    /// the egg skin and the settings file stay. Only keys already stored are written, each to the value a
    /// missing key reads as, so the games start as on a first run.
    /// </summary>
    public static void EraseProgress(Engine e)
    {
        var p = e.prefs;
        foreach (var k in s_intKeys)
            if (p.HasKey(k)) p.SetInt(k, 0);
        if (p.HasKey(PrefKeys.speed)) p.SetFloat(PrefKeys.speed, 0f);
        if (p.HasKey(PrefKeys.di_xuyen)) p.SetString(PrefKeys.di_xuyen, "");
        if (DontDestroy_manager.Live(e) is { } m)
        {
            m.level = 1;
            m.level_text = 1;
            m.time_play_bando = 0;
        }
    }

    static readonly string[] s_intKeys =
    {
        PrefKeys.max_level, PrefKeys.page_num, PrefKeys.bom_max, PrefKeys.bom_dai, PrefKeys.life_left,
        PrefKeys.highscore, PrefKeys.play_time, PrefKeys.egg_level, PrefKeys.egg_level_max,
    };

    /// <summary>
    /// Flips the one mute switch of the game. On a game screen it goes through that game's own sound button, so its
    /// icon follows; elsewhere it stores "sound_off" as the games' switch does, so the next game opens as the player
    /// left it. The main menu keeps its own rule: it unmutes on creation, and the next game mutes again.
    /// </summary>
    public static void FlipSound(Engine e)
    {
        bool mute = !e.audio.muted;
        if (e.FindComponent<GamePlay_manager_base>() is { } bomber) bomber._Mute_isON();
        else if (e.FindComponent<EggController>() is { } eggs) eggs._Mute_isON();
        e.audio.muted = mute;
        e.prefs.SetInt(PrefKeys.sound_off, mute ? 1 : 0);
    }

    /// <summary>Leaves for the main menu the way the screen under the panel would (a paused game lets its clock go).</summary>
    internal static void GoMainMenu(Engine e)
    {
        e.time.timeScale = 1;
        if (e.FindComponent<EggController>() is { } eggs) eggs._GoMainMenu();
        else if (e.FindComponent<GamePlay_manager_base>() is { } bomber) bomber._GoMainMenu();
        else e.screens.Open(ScreenNames.MainMenu);
    }
}
