using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The game-wide object as a screen's set-up places it. Every screen that can come first places one;
/// only the first ever made stays, the later copies remove themselves on creation.
/// </summary>
public static class GameWide
{
    public static DontDestroy_manager Place(Engine e)
    {
        var o = e.Create("DontDestroy_manager");
        var m = o.Add<DontDestroy_manager>();
        // Riding on the kept object, the screenshot works on every screen.
        o.Add<capture_screenshot>();
        // So is a message for the player, such as a damaged progress file.
        o.Add<Toast>();
        o.Add<WindowKeeper>();
        o.Add<LastInput>();
        // and a level pack dropped onto the window opens in the editor
        o.Add<EditorDrops>();
        m.txtNewGame = "New Game";
        m.txtResume = "Resume";
        m.txtMainMenu = "Main Menu";
        m.txtSelectLevel = "Levels";
        m.txtPass_level = "Level Complete!";
        m.txtCancel = "No, Thanks";
        m.txtWatchVideo = "Watch Video";
        m.lblWatchVideo = "Watch a short video to continue?";
        // Whichever screen comes first, the egg levels open where the player left them.
        m.level_text = EggsMapProgress.Current(e.prefs);
        return m;
    }
}

/// <summary>The stored progress shared by both games.</summary>
public static class Progress
{
    /// <summary>Stores <paramref name="reached"/> as "max_level" when it is higher than the stored value; returns true when it did.</summary>
    public static bool RaiseMaxLevel(PreferenceStore prefs, int reached)
    {
        if (reached <= prefs.GetInt(PrefKeys.max_level)) return false;
        prefs.SetInt(PrefKeys.max_level, reached);
        return true;
    }

    /// <summary>How many bomber levels have been reached: the stored "max_level", at least 1.</summary>
    public static int LevelsReached(PreferenceStore prefs) => Math.Max(1, prefs.GetInt(PrefKeys.max_level));

    /// <summary>The stored endless-mode high score; a damaged negative one reads as 0.</summary>
    public static int HighScore(PreferenceStore prefs) => Math.Max(0, prefs.GetInt(PrefKeys.highscore, 0));
}
