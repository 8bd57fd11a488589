using System.Globalization;

namespace BombEggs.Game;

/// <summary>How a best reads: "1:23.4", "12 shots", "Level 3".</summary>
public static class Bests
{
    const int MaxShownMs = 100 * 60_000 - 100;

    /// <summary>Minutes, seconds and tenths: "1:23.4"; "0:07.0"; at most "99:59.9".</summary>
    public static string Time(int ms)
    {
        // a hand-edited record can hold days; the tags beside the levels have room for two digits of minutes
        ms = Math.Clamp(ms, 0, MaxShownMs);
        int tenths = ms / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    public static string LevelName(RecordKey key) => key.mode switch
    {
        RecordMode.BomberClassic => "Level " + key.number.ToString(CultureInfo.InvariantCulture),
        RecordMode.BomberConti => "Level " + key.number.ToString(CultureInfo.InvariantCulture) + " (continuous)",
        RecordMode.EggLevel => "Egg level " + key.number.ToString(CultureInfo.InvariantCulture),
        RecordMode.CustomLevel => "Your level",
        _ => "Challenge",
    };

    /// <summary>What the best is, in the mode's own terms: a time for a bomber level, shots and a time for an egg level, a score for the challenge.</summary>
    public static string Summary(RecordKey key, RunResult run) => key.mode switch
    {
        RecordMode.BomberClassic or RecordMode.BomberConti => Time(run.timeMs),
        RecordMode.Endless => run.score.ToString(CultureInfo.InvariantCulture) + " points",
        _ => Shots(run.used) + " · " + Time(run.timeMs),
    };

    /// <summary>The challenge's best score in the records (0 when none); parses, so read it at a finish, not every frame.</summary>
    public static int EndlessBest(BombEggs.Runtime.Engine e) => PersonalBests.Of(e).Best(RecordKey.Endless)?.run.score ?? 0;

    public static string Shots(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " shot" : " shots");
}
