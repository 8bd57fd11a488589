namespace BombEggs.Game;

/// <summary>The screens, by the names they are opened with.</summary>
public static class ScreenNames
{
    public const string MainMenu = "MainMenu";
    public const string Bando_Menu = "Bando_Menu";
    public const string Bando_Play = "Bando_Play";
    public const string Bando_Play_conti = "Bando_Play_conti";
    public const string GamePlay = "GamePlay";
    public const string BanDo_Play = "BanDo_Play";
    /// <summary>Developer screen for the ad client; only the command line opens it.</summary>
    public const string AdTest = "AdTest";
    // The modes for more than one player and the level maker; each is opened with its setup as a typed argument.
    public const string VersusSetup = "VersusSetup";
    public const string Versus = "Versus";
    /// <summary>Hosting or joining a versus match on another machine, and its lobby.</summary>
    public const string VersusNet = "VersusNet";
    /// <summary>The versus arena of a match started in that lobby (opened with the running session).</summary>
    public const string VersusNetPlay = "VersusNetPlay";
    public const string DuelSetup = "DuelSetup";
    /// <summary>Hosting or joining an egg duel on another machine, and its lobby.</summary>
    public const string DuelNet = "DuelNet";
    /// <summary>The duel of a match started in that lobby (opened with the running session).</summary>
    public const string DuelNetPlay = "DuelNetPlay";
    public const string Duel = "Duel";
    public const string EggEditor = "EggEditor";
    public const string CustomLevels = "CustomLevels";

    /// <summary>The plain names <c>--screen</c> takes, beside the screens' own, in the order help lists them.</summary>
    public static readonly (string name, string screen)[] Plain =
    [
        ("menu", MainMenu), ("map", Bando_Menu), ("bomber", Bando_Play), ("bomber-wrap", Bando_Play_conti),
        ("eggs", GamePlay), ("egg-levels", BanDo_Play), ("editor", EggEditor), ("custom-levels", CustomLevels),
        ("duel-setup", DuelSetup), ("duel", Duel), ("ad-test", AdTest),
        ("versus-setup", VersusSetup),
        ("versus", Versus),
        ("versus-net", VersusNet),
        ("duel-net", DuelNet),
    ];

    /// <summary>The screen a name on the command line opens (a plain name or a screen's own, exactly), or null.</summary>
    public static string? FromCommandLine(string name)
    {
        foreach (var (plain, screen) in Plain)
            if (name == plain || name == screen) return screen;
        return null;
    }

    /// <summary>The names <see cref="FromCommandLine"/> takes, for a one-line message: the plain ones (the screens' own, as many
    /// as there are, would not fit its 200 characters; --help lists them).</summary>
    public static string Accepted => string.Join(", ", Plain.Select(p => p.name)) + " (more in --help)";
}

/// <summary>The two values of the game-wide <c>playing_mode</c>: which bomber board the level map opens.</summary>
public static class PlayingMode
{
    public const string classic = "classic";
    public const string conti = "conti";
}

/// <summary>Every key the game keeps in the preference store.</summary>
public static class PrefKeys
{
    public const string max_level = "max_level";
    public const string sound_off = "sound_off";
    public const string amthanh_off = "amthanh_off";
    public const string page_num = "page_num";
    public const string speed = "speed";
    public const string bom_max = "bom_max";
    public const string bom_dai = "bom_dai";
    public const string di_xuyen = "di_xuyen";
    public const string life_left = "life_left";
    public const string highscore = "highscore";
    public const string image = "image";
    public const string play_time = "play_time";
    /// <summary>The egg level being played, so a restart of the game comes back to it.</summary>
    public const string egg_level = "egg_level";
    /// <summary>The highest egg level reached; the egg levels up to it can be replayed.</summary>
    public const string egg_level_max = "egg_level_max";
}
