/*
 * Tests how finished runs are compared, kept as records in a text file and saved with a compressed
 * replay of their input. Most tests write through one store, then open another on the same
 * temporary folder to see what really reached the disk. A replay carries its level, rules and best
 * in its header, and opens only when they match what is asked for. Where a game engine does the
 * writing, the test must wait for its file work before reading the folder.
 */
using System.IO.Compression;
using System.Text;
using BombEggs.Game;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Shell;

/// <summary>Personal bests and their replays, through the real store and the real files on a temporary folder.</summary>
public sealed class PersonalBestsTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Created as the field is set, so the folder exists before the test body runs. The test
    /// framework makes a new instance for each case, which gives each its own folder.
    /// </summary>
    readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "bombeggs-records-" + Guid.NewGuid().ToString("N"))).FullName;
    string Records => Path.Combine(_dir, PersonalBests.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A whole second in UTC: records are written to the second, so a date with a fraction would
    /// not come back equal.
    /// </summary>
    static readonly DateTime Day = new(2027, 1, 3, 11, 48, 31, DateTimeKind.Utc);

    /// <summary>
    /// Each call makes a new store that reads the file again, much as a fresh start of the game
    /// would. The clock is fixed so that dates can be compared.
    /// </summary>
    PersonalBests Open(DateTime? at = null) => new(new PreferenceStore(Records, what: "records")) { now = () => at ?? Day };

    /// <summary>
    /// Ten used is the default where a test does not care about the count; it shows up again in the
    /// replay header below.
    /// </summary>
    static RunResult Run(int ms, int used = 10, int score = 0, int lost = 0) => new(ms, used, score, lost);

    /// <summary>
    /// The flag tells whether the first run beats the second. In the first row 100 s is under the
    /// 120 s par with no life lost, three stars, while 90 s with a life lost makes two.
    /// </summary>
    public static readonly TheoryData<string, RunResult, RunResult, bool> BetterCases = new()
    {
        // bomber level 1, par 2 minutes: stars first, then the time, then the bombs
        { "bomber-classic-1", Run(100_000, lost: 0), Run(90_000, lost: 1), true },   // 3 stars beat 2, though slower
        { "bomber-classic-1", Run(130_000, lost: 0), Run(90_000, lost: 1), false },  // 2 stars each: the faster wins
        { "bomber-wrap-1", Run(90_000, used: 9), Run(90_000, used: 12), true },
        { "bomber-wrap-1", Run(90_000, used: 12), Run(90_000, used: 12), false },    // a tie is not better
        { "bomber-classic-21", Run(239_000, lost: 2), Run(241_000, lost: 2), true }, // under the 4-minute par
        // egg levels, built-in and the player's: the shots, then the time
        { "eggs-level-7", Run(60_000, used: 14), Run(30_000, used: 15), true },
        { "eggs-level-7", Run(31_000, used: 15), Run(30_000, used: 15), false },
        { "eggs-custom-0123456789abcdef", Run(29_000, used: 15), Run(30_000, used: 15), true },
        // the endless eggs: the score alone
        { "eggs-endless", Run(10_000, score: 1200), Run(500_000, score: 1100), true },
        { "eggs-endless", Run(10_000, score: 1100), Run(5_000, score: 1100), false },
    };

    /// <summary>
    /// A better run must not also be worse, so those rows are checked the other way round too. The
    /// other rows are not, since a tie is false in both directions.
    /// </summary>
    [Theory, MemberData(nameof(BetterCases))]
    public void What_better_means_on_each_mode(string key, RunResult a, RunResult b, bool better)
    {
        Assert.True(RecordKey.TryParse(key, out var k));
        Assert.Equal(key, k.text);
        Assert.Equal(better, PersonalBests.Better(k, a, b));
        if (better) Assert.False(PersonalBests.Better(k, b, a));
    }

    /// <summary>
    /// Tenths are cut, not rounded: 83,450 ms is 1 minute 23.45 seconds and reads 1:23.4. Negative
    /// times read as zero, and anything above the last tenth below 100 minutes stays there.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(-5, "0:00.0")]
    [InlineData(83_450, "1:23.4")]
    [InlineData(5_999_900, "99:59.9")]
    [InlineData(999_999_999, "99:59.9")]
    public void A_best_time_reads_in_minutes_and_tenths_and_a_huge_one_stays_two_digits(int ms, string shown) =>
        Assert.Equal(shown, Bests.Time(ms));

    [Fact]
    public void A_bomber_level_gives_a_star_for_clearing_it_one_under_par_and_one_without_losing_a_life()
    {
        // Six enemies in 120 s comes to 20 s each; at that rate fifteen would get 300 s, which is
        // why the limit matters for level 21.
        Assert.Equal(120_000, PersonalBests.BomberParMs(1)); // six enemies
        Assert.Equal(240_000, PersonalBests.BomberParMs(21)); // fifteen, held to 4 of the board's 5 minutes
        Assert.Equal(240_000, PersonalBests.BomberParMs(400));
        Assert.Equal(3, PersonalBests.Stars(1, Run(119_999)));
        // Exactly at par is not under par, so one millisecond more than the line above costs a
        // star.
        Assert.Equal(2, PersonalBests.Stars(1, Run(120_000)));
        Assert.Equal(2, PersonalBests.Stars(1, Run(60_000, lost: 1)));
        // Over par and with lives lost, only the star for clearing is left.
        Assert.Equal(1, PersonalBests.Stars(1, Run(299_000, lost: 2)));
    }

    [Fact]
    public void Keys_are_safe_file_names_and_only_their_own_text_parses()
    {
        // One key from each way of making them, with both bomber modes.
        var keys = new[] { RecordKey.Bomber(false, 3), RecordKey.Bomber(true, 21), RecordKey.EggLevel(140), RecordKey.Custom(EggLevel.BuiltIn(2).hash), RecordKey.Endless };
        foreach (var k in keys)
        {
            Assert.Matches("^[a-z0-9-]+$", k.text);
            Assert.True(RecordKey.TryParse(k.text, out var back));
            Assert.Equal(k, back);
        }
        // Level 0, a leading zero, a negative, a number too big for an int, wrong or upper-case
        // hex, a missing mode and a path. Refusing a second spelling such as 07 keeps one key, and
        // so one file, to a level.
        foreach (var bad in new[] { "", "eggs-level-0", "eggs-level-07", "eggs-level--1", "eggs-level-99999999999", "eggs-custom-XYZ", "eggs-custom-0123456789ABCDEF", "bomber-3", "../prefs" })
            Assert.False(RecordKey.TryParse(bad, out _), bad);
    }

    [Fact]
    public void A_finish_keeps_the_better_run_says_new_best_and_the_file_keeps_it()
    {
        var key = RecordKey.EggLevel(4);
        var r = Open();
        var first = r.Finish(key, Run(80_000, used: 20));
        Assert.True(first.newBest);
        Assert.Null(first.previous);

        var later = Day.AddDays(1);
        // The clock moves on a day, so the stored date shows which finish was kept.
        r.now = () => later;
        // Thirty seconds faster but one shot more: the shots are compared first, so the old best
        // stays.
        var worse = r.Finish(key, Run(50_000, used: 21));
        Assert.False(worse.newBest);
        Assert.Equal(first.best, worse.best);
        var tie = r.Finish(key, Run(80_000, used: 20));
        Assert.False(tie.newBest);
        // Ten seconds slower with two shots fewer, which wins by the same rule.
        var better = r.Finish(key, Run(90_000, used: 18));
        Assert.True(better.newBest);
        Assert.Equal(first.best, better.previous);

        // Another run of the game reads the same bests from the file.
        var again = Open();
        Assert.Empty(again.warnings);
        var kept = again.Best(key)!.Value;
        // The date is that of the winning run, not of the first.
        Assert.Equal((Run(90_000, used: 18), later, PersonalBests.EggRules), (kept.run, kept.date, kept.rules));
        Assert.Null(again.Best(RecordKey.EggLevel(5)));
        // Pins the exact text of a record, since files already written in this form have to stay
        // readable.
        Assert.Contains("\"eggs-level-4\": \"ms=90000 used=18 score=0 lost=0 date=2027-01-04T11:48:31Z rules=1\"", File.ReadAllText(Records));
    }

    [Fact]
    public void A_damaged_records_file_is_moved_aside_and_a_bad_record_counts_as_none()
    {
        // The text stops in the middle of a value, so the file as a whole is not valid JSON.
        File.WriteAllText(Records, "{\"version\":1,\"texts\":{\"eggs-level-4\":\"ms=1");
        var r = Open();
        Assert.Single(Directory.GetFiles(_dir, PersonalBests.FileName + ".corrupt-*"));
        Assert.StartsWith("Records file was damaged", r.store.notice);
        // The store goes on working after the damaged file was moved away.
        Assert.True(r.Finish(RecordKey.Endless, Run(1000, score: 50)).newBest);

        var good = PersonalBests.Format(new PersonalBest(Run(1000, used: 3), Day, 1));
        // Valid JSON this time, with one good record among bad ones: a number instead of text, a
        // negative time, a field given twice, a word for a date, a time beyond an int, a missing
        // rules field and an unknown key. The three dollar signs let the single JSON braces stand
        // as they are, and only the triple ones insert the good record.
        File.WriteAllText(Records, $$$"""
            {"version":1,"ints":{"eggs-level-2":4},"texts":{
              "eggs-level-1":"{{{good}}}",
              "eggs-level-3":"ms=-5 used=3 score=0 lost=0 date=2027-01-03T11:48:31Z rules=1",
              "eggs-level-4":"ms=5 ms=6 used=3 score=0 lost=0 date=2027-01-03T11:48:31Z rules=1",
              "eggs-level-5":"ms=5 used=3 score=0 lost=0 date=yesterday rules=1",
              "eggs-level-6":"ms=99999999999 used=3 score=0 lost=0 date=2027-01-03T11:48:31Z rules=1",
              "eggs-level-7":"ms=5 used=3 score=0 lost=0 date=2027-01-03T11:48:31Z",
              "not a level":"x"}}
            """);
        r = Open();
        // No notice, because the file itself could be read; single bad records are reported as
        // warnings instead.
        Assert.Null(r.store.notice);
        Assert.Equal(Run(1000, used: 3), r.Best(RecordKey.EggLevel(1))!.Value.run);
        for (int n = 2; n <= 7; n++) Assert.Null(r.Best(RecordKey.EggLevel(n)));
        // One for each of levels 2 to 7 and one for the key that names no level.
        Assert.Equal(7, r.warnings.Count);
        Assert.Contains(r.warnings, w => w.Contains("\"not a level\" is not a level's record"));
        Assert.Contains(r.warnings, w => w.Contains("the record \"eggs-level-6\" cannot be read"));
        // The next best of such a level replaces what could not be read; the rest stays.
        Assert.True(r.Finish(RecordKey.EggLevel(3), Run(2000)).newBest);
        Assert.Equal(Run(1000, used: 3), Open().Best(RecordKey.EggLevel(1))!.Value.run);
    }

    [Fact]
    public void The_game_opens_records_beside_the_progress()
    {
        using var g = new TestGame(memoryPrefs: false, dataDir: _dir);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        var r = PersonalBests.Of(g.engine);
        Assert.Equal(Records, r.store.path);
        r.Finish(RecordKey.Bomber(false, 2), Run(70_000, used: 8));
        // The engine writes its files in the background, so a second store opened before this wait
        // could miss the record.
        g.engine.WaitForIo(TimeSpan.FromSeconds(5));
        Assert.Equal(Run(70_000, used: 8), Open().Best(RecordKey.Bomber(false, 2))!.Value.run);
    }

    [Fact]
    public void Clearing_the_records_forgets_every_best_and_removes_only_their_replays()
    {
        using var g = new TestGame(memoryPrefs: false, dataDir: _dir);
        var r = PersonalBests.Install(g.engine);
        r.Finish(RecordKey.EggLevel(1), Run(1000), TwoMinutes(3));
        r.Finish(RecordKey.Endless, Run(1000, score: 10), TwoMinutes(4));
        g.engine.WaitForIo(TimeSpan.FromSeconds(10));
        string replays = Path.Combine(_dir, BestReplays.Folder);
        Assert.Equal(2, Directory.GetFiles(replays).Length);
        // A file and a folder that are not saved replays; the folder even bears a level's replay
        // name. Clearing must leave both.
        File.WriteAllText(Path.Combine(replays, "mine.replay"), "the player's own file");
        Directory.CreateDirectory(Path.Combine(replays, "eggs-level-2.replay"));

        r.Clear();
        Assert.Null(r.Best(RecordKey.EggLevel(1)));
        // Read through a new store, so it shows that the records are gone from the file and not
        // just from memory.
        Assert.Empty(Open().store.keys);
        Assert.Equal(["mine.replay"], Directory.GetFiles(replays).Select(Path.GetFileName));
        Assert.True(Directory.Exists(Path.Combine(replays, "eggs-level-2.replay")));
    }

    // ---------------------------------------------------------------- replays

    /// <summary>Two minutes of play at 60 frames a second: the pointer held still most of the time, dragged now and then.</summary>
    static RunRecording TwoMinutes(int seed)
    {
        var rec = new RunRecording();
        rec.Clear(seed);
        // Seeded, so the same seed gives the same input and a steady file size.
        var rng = new Random(seed);
        var f = new InputFrame { pointer = new Vector2(270, 700) };
        for (int i = 0; i < 120 * 60; i++)
        {
            // The first 20 frames of every 90 are a drag. The upper bounds are excluded, so a step
            // is -4 to 4 across and -3 to 0 in y.
            if (i % 90 < 20)
            {
                f.pointerDown = true;
                f.pointer += new Vector2(rng.Next(-4, 5), rng.Next(-3, 1));
            }
            else f.pointerDown = false;
            // Space changes state every 400 frames: down at frame 0, up at 400, down again at 800.
            if (i % 400 == 0) f.SetKey(Key.Space, !f.KeyDown(Key.Space));
            rec.Add(f, 1f / 60f);
        }
        return rec;
    }

    [Fact]
    public void A_replay_is_saved_small_and_opens_to_the_same_frames_and_seed()
    {
        var key = RecordKey.EggLevel(3);
        var run = TwoMinutes(77);
        var best = new PersonalBest(Run(120_000), Day, PersonalBests.EggRules);
        Assert.True(BestReplays.TrySave(_dir, key, best, run, out var error), error);
        string path = BestReplays.PathOf(_dir, key);
        Assert.Equal(Path.Combine(_dir, "replays", "eggs-level-3.replay"), path);
        long size = new FileInfo(path).Length;
        output.WriteLine($"two minutes of dragging: {run.frames} frames, {size} bytes");
        // 7,200 frames in 8,192 bytes is little more than one byte a frame, so the limit holds
        // only while repetitive input is stored compactly.
        Assert.True(size < 8 * 1024, $"{size} bytes for two minutes");

        var source = BestReplays.Open(_dir, key, best, out int seed, out error);
        Assert.Null(error);
        Assert.Equal(77, seed);
        // The recording format inside, frame for frame.
        using var plain = new StringWriter();
        // The inner using closes the recorder before the text is read, so nothing is left
        // unwritten.
        using (var rec = new InputRecorder(plain, 77, BestReplays.HeaderWords(key, best))) run.WriteTo(rec);
        // The best is written as time, used, score, lost and date: 120000, 10, 0, 0, then the day
        // and time as digits alone.
        Assert.StartsWith("bombeggs-replay 1 seed=77 key=eggs-level-3 rules=1 best=120000.10.0.0.20270103114831\n", plain.ToString());
        var expected = new ReplaySource(plain.ToString(), "plain");
        InputFrame a = default, b = default;
        float ta = 0, tb = 0;
        int frames = 0;
        // Reads the plain recording and the saved file side by side, so the first frame that
        // differs is the one that fails.
        while (expected.Next(ref a, ref ta))
        {
            Assert.True(source!.Next(ref b, ref tb));
            Assert.Equal((a.pointer, a.pointerDown, a.keys0, ta), (b.pointer, b.pointerDown, b.keys0, tb));
            frames++;
        }
        // The saved file must end where the plain one does, and the count below rules out both
        // having stopped early.
        Assert.False(source!.Next(ref b, ref tb));
        Assert.Equal(run.frames, frames);
    }

    static byte[] Gzip(string text)
    {
        using var ms = new MemoryStream();
        // The compressor is closed by its using before the bytes are taken, because the end of the
        // stream is written only then.
        using (var z = new GZipStream(ms, CompressionLevel.Fastest)) z.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    [Fact]
    public void A_replay_of_other_rules_another_level_or_damaged_is_refused_in_one_line()
    {
        var key = RecordKey.Bomber(true, 5);
        var best = new PersonalBest(Run(100_000), Day, PersonalBests.BomberRules);
        string words = BestReplays.HeaderWords(key, best);
        string path = BestReplays.PathOf(_dir, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A complete frame of eleven fields, so a case built with it is refused for its header and
        // not for its input.
        string frame = "0.016666668 270 700 0 0 0 0 0 0 0 0\n";
        // Each entry spoils one thing and names the words its error must hold. The last is small
        // when compressed but unpacks past the text limit, so the size has to be checked on what
        // comes out, not only on the file.
        var cases = new (byte[] bytes, string what)[]
        {
            (Gzip($"bombeggs-replay 1 seed=4 {words.Replace("rules=1", $"rules={PersonalBests.BomberRules + 1}")}\n{frame}"), $"was made under another version of the bomber rules ({PersonalBests.BomberRules + 1}, the game plays {PersonalBests.BomberRules})"),
            (Gzip($"bombeggs-replay 1 seed=4 {words.Replace("wrap-5", "wrap-6")}\n{frame}"), "is the replay of another level (\"bomber-wrap-6\")"),
            (Gzip($"bombeggs-replay 1 seed=4 {words.Replace("100000.", "99000.")}\n{frame}"), "is the replay of an earlier best"),
            (Gzip($"bombeggs-replay 1 seed=4\n{frame}"), "names no level or rules"),
            (Gzip($"at 3 tap 1 2\n"), "names no level or rules"),
            (Gzip($"bombeggs-replay 1 seed=4 {words}\n0.1 270 700 2 0\n"), "line 2: 5 fields, 11 expected"),
            (Gzip($"bombeggs-replay 1 seed=4 {words}\n{frame}")[..30], "is damaged"),
            (Encoding.UTF8.GetBytes($"bombeggs-replay 1 seed=4 {words}\n{frame}"), "is damaged"),
            (Gzip($"bombeggs-replay 1 seed=4 {words}\n" + new string('#', BestReplays.MaxTextBytes)), "too large"),
        };
        foreach (var (bytes, what) in cases)
        {
            File.WriteAllBytes(path, bytes);
            Assert.Null(BestReplays.Open(_dir, key, best, out _, out var error));
            Assert.NotNull(error);
            Assert.True(error.Contains(what), error);
            Assert.Contains("bomber-wrap-5.replay", error);
            // Unchanged by Messages.Line, the error is already fit to be shown as one line.
            Assert.Equal(Messages.Line(error), error);
        }
        File.Delete(path);
        Assert.Null(BestReplays.Open(_dir, key, best, out _, out var missing));
        // said to the player as the other lines of the map are: a sentence
        Assert.StartsWith("There is no replay of this best", missing);

        // Opening a named pipe for reading can block until something writes to it, so the call
        // goes through a helper meant to catch a hang.
        OddFiles.Make("fifo", path, BestReplays.MaxFileBytes);
        var (source, why) = OddFiles.WithoutHanging(() => (BestReplays.Open(_dir, key, best, out _, out var e), e), () => path);
        Assert.Null(source);
        Assert.Contains("not a regular file", why);
        // Saving never writes into what is not a plain file.
        Assert.False(BestReplays.TrySave(_dir, key, best, TwoMinutes(1), out var saveError));
        Assert.Contains("could not be saved", saveError);
    }

    [Fact]
    public void A_best_replayed_from_its_file_ends_on_the_same_board()
    {
        // Play an egg level with random taps, recording every frame as the game gets it.
        var run = new RunRecording();
        string[] board;
        int turns;
        using (var m = new EggsMapGame(level: 4))
        {
            // The recording takes the seed the game is really using, as input alone would not
            // bring back the same random eggs.
            run.Clear(m.engine.random.seed);
            var rng = new Random(9);
            for (int frame = 0; frame < 1500; frame++)
            {
                // About one frame in twelve flips the pointer between down and up and moves it,
                // some 125 changes in 1,500 frames.
                if (rng.Next(12) == 0)
                {
                    m.g.backend.next.pointerDown = !m.g.backend.next.pointerDown;
                    m.g.PointerTo(rng.Next(20, 520), rng.Next(300, 900));
                }
                // Recorded before the step, so it holds the input and frame time the game is about
                // to use.
                run.Add(m.g.backend.next, m.g.backend.frameTime);
                m.g.Step();
            }
            board = Enumerable.Range(0, 13).Select(m.Row).ToArray();
            turns = m.shot.turns;
            // Guards against an idle run, for which an equal board would prove nothing.
            Assert.True(turns > 5, $"{turns} turns");
        }
        // The best is kept through the game's own records, which write its replay off the frame loop.
        var key = RecordKey.EggLevel(4);
        PersonalBests records;
        using (var g = new TestGame(memoryPrefs: false, dataDir: _dir))
        {
            records = PersonalBests.Install(g.engine);
            Assert.True(records.Finish(key, Run(25_000, used: turns), run).newBest);
            run.Clear(0); // the recording is the game's own to reuse at once
            g.engine.WaitForIo(TimeSpan.FromSeconds(10));
        }
        output.WriteLine($"egg level 4, random taps: 1500 frames, {new FileInfo(BestReplays.PathOf(_dir, key)).Length} bytes");

        var source = records.OpenReplay(key, out int seed, out var error);
        Assert.Null(error);
        // The game below is made in the same way as the recorded one and is not given this seed,
        // so the comparison is fair only if the recorded seed is the expected 1.
        Assert.Equal(1, seed);
        using var again = new EggsMapGame(level: 4);
        InputFrame f = default;
        float dt = 0;
        while (source!.Next(ref f, ref dt))
        {
            // Input and frame time are both put back before each step; a different frame time
            // could move the egg differently and change where it lands.
            again.g.backend.next = f;
            again.g.backend.frameTime = dt;
            again.g.Step();
        }
        Assert.Equal(turns, again.shot.turns);
        // All thirteen rows must match, which is stricter than the number of turns.
        Assert.Equal(board, Enumerable.Range(0, 13).Select(again.Row).ToArray());

        // A newer best whose replay never got written (the game stopped first) does not play the older run.
        records.Finish(key, Run(20_000, used: turns - 1));
        // The record now says 20,000 ms while the header in the file still says 25,000, and that
        // mismatch is what refuses the replay.
        Assert.Null(records.OpenReplay(key, out _, out error));
        Assert.Contains("is the replay of an earlier best", error);
    }
}
