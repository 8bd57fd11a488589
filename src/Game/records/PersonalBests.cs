using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

public enum RecordMode { BomberClassic, BomberConti, EggLevel, CustomLevel, Endless }

/// <summary>
/// Which level a best belongs to: a bomber level by board and number, an egg level by number, a player's level by its
/// content hash (so a renamed copy shares its best), or the endless eggs. Its text is the key in records.json and the
/// name of the replay file, so it only ever holds letters, digits and dashes.
/// </summary>
public readonly record struct RecordKey(RecordMode mode, int number, string hash)
{
    public static RecordKey Bomber(bool conti, int level) => new(conti ? RecordMode.BomberConti : RecordMode.BomberClassic, Math.Max(1, level), "");
    public static RecordKey EggLevel(int level) => new(RecordMode.EggLevel, Math.Max(1, level), "");
    public static RecordKey Custom(string hash) => new(RecordMode.CustomLevel, 0, hash);
    public static readonly RecordKey Endless = new(RecordMode.Endless, 0, "");

    public bool isBomber => mode is RecordMode.BomberClassic or RecordMode.BomberConti;

    public string text => mode switch
    {
        RecordMode.BomberClassic => "bomber-classic-" + number.ToString(CultureInfo.InvariantCulture),
        RecordMode.BomberConti => "bomber-wrap-" + number.ToString(CultureInfo.InvariantCulture),
        RecordMode.EggLevel => "eggs-level-" + number.ToString(CultureInfo.InvariantCulture),
        RecordMode.CustomLevel => "eggs-custom-" + hash,
        _ => "eggs-endless",
    };

    public override string ToString() => text;

    public static bool TryParse(string s, out RecordKey key)
    {
        key = default;
        if (s == "eggs-endless") { key = Endless; return true; }
        if (s.StartsWith("eggs-custom-", StringComparison.Ordinal))
        {
            var h = s["eggs-custom-".Length..];
            if (h.Length != 16 || !h.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f')) return false;
            key = Custom(h);
            return true;
        }
        foreach (var (prefix, mode) in s_numbered)
        {
            if (!s.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!int.TryParse(s.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1
                || n.ToString(CultureInfo.InvariantCulture).Length != s.Length - prefix.Length) return false;
            key = new RecordKey(mode, n, "");
            return true;
        }
        return false;
    }

    static readonly (string, RecordMode)[] s_numbered =
        [("bomber-classic-", RecordMode.BomberClassic), ("bomber-wrap-", RecordMode.BomberConti), ("eggs-level-", RecordMode.EggLevel)];
}

/// <summary>How a finished run went: what a best is made of. Bombs for a bomber level, shots for an egg level.</summary>
public readonly record struct RunResult(int timeMs, int used, int score, int livesLost);

/// <summary>A best kept: the run, when it was made and under which version of its game's rules.</summary>
public readonly record struct PersonalBest(RunResult run, DateTime date, int rules);

/// <summary>What a finish did to the records.</summary>
public readonly record struct FinishOutcome(bool newBest, PersonalBest? previous, PersonalBest best);

/// <summary>
/// The player's best on every level of every mode, kept in records.json beside the progress, through the same store
/// (the same atomic write, the same handling of a damaged file), each best one text value so it is written whole.
/// A best that cannot be read (edited by hand, say) reads as missing, with one warning; the others are kept.
/// </summary>
public sealed class PersonalBests
{
    public const string FileName = "records.json";

    /// <summary>
    /// The version of each game's rules. Raise it when a change makes an old run play out differently (speeds,
    /// timers, layouts, the random draws): the replays made before are then refused instead of played wrong.
    /// </summary>
    public const int BomberRules = 1, EggRules = 1;

    public static int RulesOf(RecordMode mode) => mode is RecordMode.BomberClassic or RecordMode.BomberConti ? BomberRules : EggRules;

    static readonly ConditionalWeakTable<Engine, PersonalBests> s_of = new();

    public readonly PreferenceStore store;
    /// <summary>The clock that dates a best (tests set their own).</summary>
    public Func<DateTime> now = static () => DateTime.UtcNow;

    List<string> _warnings = new();
    public IReadOnlyList<string> warnings => _warnings;

    public PersonalBests(PreferenceStore store)
    {
        this.store = store;
        var w = new ValueWarnings(store.path == null ? FileName : Messages.File(store.path));
        foreach (var k in store.keys.ToList())
        {
            if (!RecordKey.TryParse(k, out _)) w.Add($"{Messages.Quote(k)} is not a level's record; it is left alone");
            else if (!TryParse(store.GetString(k), out _)) w.Add($"the record {Messages.Quote(k)} cannot be read; it counts as none");
        }
        _warnings = w.Lines();
        foreach (var line in _warnings) Log.Warn(line);
    }

    /// <summary>The engine's records; in memory until <see cref="Install"/> opens the file.</summary>
    public static PersonalBests Of(Engine engine) => s_of.GetValue(engine, static _ => new PersonalBests(new PreferenceStore()));

    /// <summary>Opens records.json beside the progress file (in memory when progress is).</summary>
    public static PersonalBests Install(Engine engine)
    {
        var store = GameSettings.StoreBeside(engine, FileName, "records");
        var r = new PersonalBests(store);
        if (store.path != null)
        {
            r.replays = new ReplayWriter(engine.dataPath, m => engine.Post(() => engine.Notify(m)));
            engine.AddFlush(r.replays.Flush);
        }
        s_of.AddOrUpdate(engine, r);
        return r;
    }

    /// <summary>Where the replays of new bests are written; none while the records are only in memory.</summary>
    public ReplayWriter? replays;

    public PersonalBest? Best(RecordKey key) => TryParse(store.GetString(key.text), out var b) ? b : null;

    /// <summary>
    /// A level finished (won; for the endless eggs, any game over): keeps the run when it beats the best, and says
    /// whether it did. A run as good as the best is not a new best: the first to reach it stays. A new best's
    /// <paramref name="replay"/> is copied and written off the frame loop.
    /// </summary>
    public FinishOutcome Finish(RecordKey key, RunResult run, RunRecording? replay = null)
    {
        var previous = Best(key);
        if (previous is { } p && !Better(key, run, p.run)) return new FinishOutcome(false, previous, p);
        var best = new PersonalBest(Sane(run), Whole(now()), RulesOf(key.mode));
        store.SetString(key.text, Format(best));
        if (replay != null) replays?.Save(key, best, replay.Copy());
        return new FinishOutcome(true, previous, best);
    }

    /// <summary>The date as it is written: UTC, to the second.</summary>
    static DateTime Whole(DateTime d)
    {
        d = d.ToUniversalTime();
        return new DateTime(d.Ticks - d.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    /// <summary>
    /// Forgets every best and removes their replays (only the files named as a best's replay, and only plain files).
    /// Waits for replays still being written, so none comes back after.
    /// </summary>
    public void Clear()
    {
        store.Clear();
        if (replays == null) return;
        replays.Flush(TimeSpan.FromSeconds(5));
        string dir = Path.Combine(replays.folder, BestReplays.Folder);
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "*" + BestReplays.Extension))
                if (RecordKey.TryParse(Path.GetFileNameWithoutExtension(f), out _) && RegularFile.KindOf(f, followLinks: false, out _) == FileKind.Regular)
                    File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not remove the replays in {Messages.File(dir)} ({Messages.Reason(e)})");
        }
    }

    /// <summary>The replay of a level's best, checked whole; null and one line when there is none that can be played.</summary>
    public ReplaySource? OpenReplay(RecordKey key, out int seed, out string? error)
    {
        seed = 0;
        if (Best(key) is not { } best) { error = "There is no best on this level yet"; return null; }
        if (replays == null) { error = "Replays are not kept this time"; return null; }
        return BestReplays.Open(replays.folder, key, best, out seed, out error);
    }

    static RunResult Sane(RunResult r) => new(Math.Max(0, r.timeMs), Math.Max(0, r.used), Math.Max(0, r.score), Math.Max(0, r.livesLost));

    /// <summary>
    /// Whether run <paramref name="a"/> beats run <paramref name="b"/> on the level of <paramref name="key"/>:
    /// <list type="bullet">
    /// <item>bomber levels: more stars (see <see cref="Stars"/>), then the faster, then the fewer bombs;</item>
    /// <item>egg levels, built-in or the player's own: the fewer shots, then the faster;</item>
    /// <item>the endless eggs: the higher score.</item>
    /// </list>
    /// A tie is not better.
    /// </summary>
    public static bool Better(RecordKey key, RunResult a, RunResult b)
    {
        switch (key.mode)
        {
            case RecordMode.BomberClassic or RecordMode.BomberConti:
                int sa = Stars(key.number, a), sb = Stars(key.number, b);
                if (sa != sb) return sa > sb;
                if (a.timeMs != b.timeMs) return a.timeMs < b.timeMs;
                return a.used < b.used;
            case RecordMode.Endless:
                return a.score > b.score;
            default:
                if (a.used != b.used) return a.used < b.used;
                return a.timeMs < b.timeMs;
        }
    }

    // ---------------------------------------------------------------- bomber stars

    /// <summary>
    /// A bomber level's time to beat: 30 s and 15 s for each of its enemies, at most 4 minutes of the board's 5
    /// (level 1's six enemies: 2 minutes; from level 21 on, fifteen: 4 minutes).
    /// </summary>
    public static int BomberParMs(int level)
    {
        int row = gen_stone.TableRow(level), enemies = 0;
        for (int k = 0; k < gen_stone.EnemyTable.GetLength(1); k++) enemies += gen_stone.EnemyTable[row, k];
        return Math.Min(30_000 + 15_000 * enemies, 240_000);
    }

    /// <summary>A won bomber level's stars: one for clearing it, one for a time under par, one for losing no life.</summary>
    public static int Stars(int level, RunResult run) =>
        1 + (run.timeMs < BomberParMs(level) ? 1 : 0) + (run.livesLost == 0 ? 1 : 0);

    // ---------------------------------------------------------------- the stored text

    /// <summary>"ms=83450 used=12 score=600 lost=0 date=2027-01-03T11:48:31Z rules=1".</summary>
    public static string Format(PersonalBest b)
    {
        var ci = CultureInfo.InvariantCulture;
        var r = b.run;
        return new StringBuilder()
            .Append("ms=").Append(r.timeMs.ToString(ci)).Append(" used=").Append(r.used.ToString(ci))
            .Append(" score=").Append(r.score.ToString(ci)).Append(" lost=").Append(r.livesLost.ToString(ci))
            .Append(" date=").Append(b.date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", ci))
            .Append(" rules=").Append(b.rules.ToString(ci)).ToString();
    }

    public static bool TryParse(string text, out PersonalBest best)
    {
        best = default;
        if (string.IsNullOrEmpty(text) || text.Length > 200) return false;
        int ms = -1, used = -1, score = -1, lost = -1, rules = -1;
        DateTime? date = null;
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) return false;
            var name = part[..eq];
            var value = part.AsSpan(eq + 1);
            if (name == "date")
            {
                if (date != null || !DateTime.TryParseExact(value, "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)) return false;
                date = d;
                continue;
            }
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) return false;
            switch (name)
            {
                case "ms" when ms < 0: ms = v; break;
                case "used" when used < 0: used = v; break;
                case "score" when score < 0: score = v; break;
                case "lost" when lost < 0: lost = v; break;
                case "rules" when rules < 0: rules = v; break;
                default: return false;
            }
        }
        if (ms < 0 || used < 0 || score < 0 || lost < 0 || rules < 0 || date == null) return false;
        best = new PersonalBest(new RunResult(ms, used, score, lost), date.Value, rules);
        return true;
    }
}
