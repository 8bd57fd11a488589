using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Which egg level the player is on and the highest one reached, kept in the preference store so a
/// restart of the game comes back to the same level. The highest level only ever rises.
/// </summary>
public static class EggsMapProgress
{
    /// <summary>Beyond any level a player reaches; keeps "next level" arithmetic clear of overflow on a damaged store.</summary>
    public const int Last = 1_000_000_000;

    /// <summary>The highest egg level reached (at least 1).</summary>
    public static int Highest(PreferenceStore prefs) => Math.Clamp(prefs.GetInt(PrefKeys.egg_level_max, 1), 1, Last);

    /// <summary>The egg level to open, kept within 1 and the highest reached.</summary>
    public static int Current(PreferenceStore prefs) => Math.Clamp(prefs.GetInt(PrefKeys.egg_level, 1), 1, Highest(prefs));

    /// <summary>Remembers <paramref name="level"/> as the current egg level, raising the highest when it is beyond it.</summary>
    public static void Store(PreferenceStore prefs, int level)
    {
        if (level < 1 || level > Last) return;
        if (prefs.GetInt(PrefKeys.egg_level_max, 1) < level) prefs.SetInt(PrefKeys.egg_level_max, level);
        if (prefs.GetInt(PrefKeys.egg_level, 0) != level) prefs.SetInt(PrefKeys.egg_level, level);
    }

    /// <summary>Starts the egg level the player last reached: the level map's way in.</summary>
    public static void OpenCurrent(Engine e) => OpenLevel(e, Current(e.prefs));

    /// <summary>Opens the egg level <paramref name="level"/> (within 1 and the highest reached) as a fresh level.</summary>
    public static void OpenLevel(Engine e, int level)
    {
        level = Math.Clamp(level, 1, Highest(e.prefs));
        e.prefs.SetInt(PrefKeys.egg_level, level);
        if (DontDestroy_manager.Live(e) is { } dd)
        {
            dd.level_text = level;
            dd.time_play_bando = 0;
        }
        e.screens.Open(ScreenNames.BanDo_Play);
    }
}
