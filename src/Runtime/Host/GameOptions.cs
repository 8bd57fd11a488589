/*
 * Turns the command-line arguments into a GameOptions that the host reads, and produces the usage
 * and help text from the same option table. Parse checks each argument against List, then a switch
 * stores its value in a field, so a new option needs both a List entry and a case. Fields start at
 * the defaults that hold when an option is absent. Once the loop is over, the paths are resolved
 * and checked against each other. The first fault ends parsing with null and a message, so a
 * caller gets either a complete set of options or none.
 */
using System.Globalization;

namespace BombEggs.Runtime;

/// <summary>One command-line option: its name, the placeholder of its value (none for a switch), what it does.</summary>
public readonly record struct Option(string name, string? value, string help);

/// <summary>The command line.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Every option, in the order they are shown. The usage line and --help are made from it, the README's list
    /// is checked against it, and <see cref="Parse"/> refuses whatever it does not name.
    /// </summary>
    public static readonly Option[] List =
    {
        new("--data-dir", "DIR", "keep progress and screenshots in DIR"),
        new("--seed", "N", "seed the random numbers, so a recorded game replays exactly"),
        new("--record", "FILE", "write every frame's time and input to FILE"),
        new("--replay", "FILE", "play back a recording, or a hand-written script"),
        new("--frames", "N", "quit after N frames"),
        new("--capture", "FILE", "save the last drawn frame as a PNG at exit"),
        new("--window", "WxH", "window size in pixels (default 540x960, a portrait phone)"),
        new("--fullscreen", null, "start fullscreen"),
        new("--screen", "NAME", "open a screen first: menu, map (the level map), bomber (classic),\n" +
            "bomber-wrap (continuous: the edges wrap), eggs (endless), egg-levels,\n" +
            "editor (the egg level editor), custom-levels, duel-setup, duel (the egg\n" +
            "duel, its setup or the last one set up), ad-test (the developer's ad test\n" +
            "screen), versus-setup (the versus match's setup), versus (the versus arena,\n" +
            "with the last match set up), versus-net (hosting or joining a versus match\n" +
            "on the network), duel-net (the same for an egg duel); or by their own names:\n" +
            "MainMenu, Bando_Menu, Bando_Play, Bando_Play_conti, GamePlay, BanDo_Play,\n" +
            "EggEditor, CustomLevels, DuelSetup, Duel, AdTest, VersusSetup, Versus,\n" +
            "VersusNet, DuelNet"),
        new("--level", "FILE", "open the egg level pack FILE in the level editor (--screen is then not used)"),
        new("--no-ads", null, "never load or show ads"),
        new("--stats", null, "print frame-time percentiles and bytes allocated per frame at exit,\n" +
            "and what a versus match does as it goes (pauses, rounds)"),
        new("--help", null, "this list (-h too)"),
    };

    /// <summary>
    /// Built anew on each read, with each synopsis in brackets: "[--data-dir DIR] [--seed N]
    /// [--fullscreen]" and so on.
    /// </summary>
    public static string Usage => "usage: bombs-and-eggs " + string.Join(" ", List.Select(o => $"[{Synopsis(o)}]"));

    /// <summary>
    /// Shared by the usage line and the help column, so the width measured in Describe matches the
    /// text it pads.
    /// </summary>
    static string Synopsis(Option o) => o.value == null ? o.name : o.name + " " + o.value;

    /// <summary>The options, one a line, their help in a column; a help that goes on over lines stays in it.</summary>
    public static string Describe()
    {
        // The longest synopses, such as "--data-dir DIR", have 14 characters, so help starts after
        // 17 and at least three spaces separate the two.
        int column = List.Max(o => Synopsis(o).Length) + 3;
        var sb = new System.Text.StringBuilder();
        foreach (var o in List)
        {
            var lines = o.help.Split('\n');
            sb.Append(Synopsis(o).PadRight(column)).Append(lines[0]).Append('\n');
            // Continuation lines have no synopsis, so they are indented by the full column width
            // instead of padded.
            for (int i = 1; i < lines.Length; i++) sb.Append(' ', column).Append(lines[i]).Append('\n');
        }
        return sb.ToString();
    }

    public string? dataDir;
    /// <summary>
    /// Null means not given, which is different from 0: the host then uses the seed stored in a
    /// replay if there is one, else one from the tick count.
    /// </summary>
    public int? seed;
    public string? record;
    public string? replay;
    /// <summary>
    /// 0 means no limit: the host stops on a count only when this is positive.
    /// </summary>
    public long frames;
    public string? capture;
    public int windowWidth = 540, windowHeight = 960;
    public bool fullscreen;
    /// <summary>--window was given: it wins over the size and place remembered from the last run.</summary>
    public bool windowGiven;
    public bool help;
    /// <summary>Open this screen first (developer screens).</summary>
    public string? screen;
    public bool noAds;
    /// <summary>A level pack to open in the editor.</summary>
    public string? level;
    /// <summary>Print frame-time figures at exit (developers).</summary>
    public bool stats;

    /// <summary>Parses the arguments; on a fault returns null and says why.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // "-h" is let through by hand because List holds only the long name.
            if (a != "-h" && Array.FindIndex(List, o => o.name == a) < 0)
            {
                error = $"unknown option \"{a}\"";
                return null;
            }
            // Takes the next argument by advancing the loop's own index, so the loop doesn't read
            // it again as an option. An argument starting with "--" is left alone and gives null:
            // "--record --stats" reports a missing file, while "--seed -5" still reads -5.
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o.help = true; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--no-ads": o.noAds = true; break;
                case "--stats": o.stats = true; break;
                case "--data-dir": o.dataDir = Value(); if (string.IsNullOrWhiteSpace(o.dataDir)) { error = "--data-dir needs a folder"; return null; } break;
                case "--record": o.record = Value(); if (o.record == null) { error = "--record needs a file"; return null; } break;
                case "--replay": o.replay = Value(); if (o.replay == null) { error = "--replay needs a file"; return null; } break;
                case "--capture": o.capture = Value(); if (o.capture == null) { error = "--capture needs a file"; return null; } break;
                case "--level": o.level = Value(); if (o.level == null) { error = "--level needs a level pack file"; return null; } break;
                case "--screen": o.screen = Value(); if (o.screen == null) { error = "--screen needs a screen name"; return null; } break;
                case "--seed":
                {
                    var v = Value();
                    // TryParse returns false for null, so a missing value and a malformed one end
                    // in the same message.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) { error = "--seed needs a whole number"; return null; }
                    o.seed = s;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // Zero is refused as well as negatives, since 0 in the field stands for no
                    // limit.
                    if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.frames = f;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // "800x600" splits into 800 and 600; "800" or "800x600x2" fails on the part
                    // count, and a missing value leaves parts null, which fails the same pattern.
                    // Both limits are inclusive.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    { error = "--window needs WIDTHxHEIGHT, each from 64 to 16384"; return null; }
                    o.windowWidth = w;
                    o.windowHeight = h;
                    // Set even for 540x960, which the size fields alone could not tell from the
                    // default.
                    o.windowGiven = true;
                    break;
                }
                // Reached only by a name that is in List but has no case above.
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        // Made full now: the files are the ones the player named, wherever the working directory goes later.
        try
        {
            // Runs after the loop, so when an option is repeated only its last value is resolved.
            o.dataDir = Full(o.dataDir);
            o.record = Full(o.record);
            o.replay = Full(o.replay);
            o.capture = Full(o.capture);
            o.level = Full(o.level);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = "a path on the command line is not one this system can use";
            return null;
        }
        // Compares the resolved paths, so it must follow the Full calls. The host opens the replay
        // and then a recorder on these paths, and one name for both would record into the file
        // being played back. The null test lets through the usual run with neither option.
        if (o.record != null && o.record == o.replay)
        {
            error = "--record and --replay name the same file";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Null is passed on, so an option that was not given stays distinguishable from a path.
    /// </summary>
    static string? Full(string? p) => p == null ? null : StartDirectory.Resolve(p);
}
