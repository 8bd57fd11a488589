using System.Globalization;

namespace BombEggs.Runtime;

/// <summary>The command line.</summary>
public sealed class GameOptions
{
    public const string Usage =
        "usage: bombs-and-eggs [--data-dir DIR] [--seed N] [--record FILE] [--replay FILE] [--frames N] " +
        "[--capture FILE] [--window WxH] [--fullscreen] [--screen NAME] [--no-ads] [--stats] [--help]";

    public string? dataDir;
    public int? seed;
    public string? record;
    public string? replay;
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
                case "--screen": o.screen = Value(); if (o.screen == null) { error = "--screen needs a screen name"; return null; } break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) { error = "--seed needs a whole number"; return null; }
                    o.seed = s;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.frames = f;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    { error = "--window needs WIDTHxHEIGHT, each from 64 to 16384"; return null; }
                    o.windowWidth = w;
                    o.windowHeight = h;
                    o.windowGiven = true;
                    break;
                }
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (o.record != null && o.replay != null && Path.GetFullPath(o.record) == Path.GetFullPath(o.replay))
        {
            error = "--record and --replay name the same file";
            return null;
        }
        return o;
    }
}
