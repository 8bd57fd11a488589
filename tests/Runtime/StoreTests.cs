/*
 * Puts files of many conditions at prefs.json, opens a PreferenceStore on them and checks the
 * values, the flags and notices, and what is left in the folder. Three outcomes are kept apart: a
 * single bad value reads as missing, damaged content is moved to a corrupt copy, and a file that
 * cannot be read stays in place while the store turns read-only. A second store on the same path
 * shows what a restart would find. xUnit builds a new instance for each case, so the constructor
 * and Dispose give each one a folder of its own.
 */
namespace BombEggs.Tests.Runtime;

/// <summary>The real store on a real temporary folder, fed the files a player's disk can hold.</summary>
public sealed class StoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-store-" + Guid.NewGuid().ToString("N"));
    string Prefs => Path.Combine(_dir, "prefs.json");

    public StoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Takes raw JSON for each section, not values, so that a test can put the wrong kind of value
    /// in an otherwise good file. Sections left out are empty objects.
    /// </summary>
    static string File1(string ints, string reals = "{}", string texts = "{}") =>
        $"{{\"version\":1,\"ints\":{ints},\"reals\":{reals},\"texts\":{texts}}}";

    /// <summary>
    /// An empty result means the store did not judge the file corrupt.
    /// </summary>
    string[] Asides() => Directory.GetFiles(_dir, "prefs.json.corrupt-*");

    /// <summary>
    /// The first four rows spoil max_level with a text, a fraction, a null and a number too large
    /// for an int. The last three spoil far with a number beyond the range of a float, a text and
    /// an array.
    /// </summary>
    [Theory]
    [InlineData("{\"max_level\":\"7\",\"highscore\":40}", "{\"speed\":4.0}", "max_level")]
    [InlineData("{\"max_level\":1.5,\"highscore\":40}", "{\"speed\":4.0}", "max_level")]
    [InlineData("{\"max_level\":null,\"highscore\":40}", "{\"speed\":4.0}", "max_level")]
    [InlineData("{\"max_level\":99999999999999999999,\"highscore\":40}", "{\"speed\":4.0}", "max_level")]
    [InlineData("{\"highscore\":40}", "{\"speed\":4.0,\"far\":1e999}", "far")]
    [InlineData("{\"highscore\":40}", "{\"speed\":4.0,\"far\":\"Infinity\"}", "far")]
    [InlineData("{\"highscore\":40}", "{\"speed\":4.0,\"far\":[1]}", "far")]
    public void A_value_of_the_wrong_kind_reads_as_missing_and_every_other_value_is_kept(string ints, string reals, string bad)
    {
        // The texts section also holds a bad entry, the number under odd, next to a good one, so
        // all three kinds are covered over the rows.
        File.WriteAllText(Prefs, File1(ints, reals, "{\"image\":\"balls\",\"odd\":7}"));
        var s = new PreferenceStore(Prefs);
        Assert.Empty(Asides());
        Assert.Null(s.notice);
        Assert.False(s.HasKey(bad));
        Assert.False(s.HasKey("odd"));
        Assert.Equal(9, s.GetInt(bad, 9));
        Assert.Equal((40, 4f, "balls"), (s.GetInt("highscore"), s.GetFloat("speed"), s.GetString("image")));

        // Saving rewrites the file, so the values that were read well must be carried into it
        // along with the new one.
        s.SetInt("max_level", 3);
        var again = new PreferenceStore(Prefs);
        Assert.Equal((3, 40, 4f, "balls"), (again.GetInt("max_level"), again.GetInt("highscore"), again.GetFloat("speed"), again.GetString("image")));
    }

    [Fact]
    public void No_value_can_make_a_write_fail()
    {
        var s = new PreferenceStore(Prefs);
        s.SetFloat("speed", 5);
        // Replaces the stored 5, so the check after the restart also shows that the old number
        // does not come back.
        s.SetFloat("speed", float.PositiveInfinity);
        s.SetFloat("other", float.NaN);
        // Half of a surrogate pair has no UTF-8 form. It must be saved as the replacement
        // character U+FFFD, in a text here and in a key on the next line, and not make the write
        // fail.
        s.SetString("image", "broken \uD800 half");
        s.SetString("\uDC00key", "x");
        s.SetInt("max_level", 4);
        Assert.Null(s.lastError);

        var again = new PreferenceStore(Prefs);
        Assert.Null(again.notice);
        Assert.Equal(4, again.GetInt("max_level"));
        Assert.False(again.HasKey("speed")); // a real that is not finite reads as missing
        Assert.False(again.HasKey("other"));
        Assert.Equal("broken \uFFFD half", again.GetString("image"));
        Assert.Equal("x", again.GetString("\uFFFDkey"));
    }

    [Fact]
    public void Damaged_starts_within_one_second_keep_every_earlier_copy()
    {
        var copies = new List<string>();
        // The starts follow each other so fast that a copy named by the second alone would meet
        // the one before it.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(Prefs, "{ damaged " + i);
            var s = new PreferenceStore(Prefs);
            copies.Add(s.quarantined!);
        }
        Assert.Equal(3, copies.Distinct().Count());
        // Distinct names are not enough: each copy must still hold the content of its own start.
        for (int i = 0; i < 3; i++) Assert.Equal("{ damaged " + i, File.ReadAllText(copies[i]));
    }

    public static TheoryData<string> OddKinds => new() { "fifo", "dev-zero", "sparse", "folder" };

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void An_odd_file_is_reported_and_left_as_it_is(string kind)
    {
        OddFiles.Make(kind, Prefs, PreferenceStore.MaxFileBytes);
        var before = new FileInfo(Prefs);
        // Reading a pipe that nobody writes to would block for good, so the store is opened
        // through a guard that lets the test fail instead.
        var s = OddFiles.WithoutHanging(() => new PreferenceStore(Prefs), () => Prefs);
        Assert.NotNull(s.notice);
        Assert.True(s.readOnly);
        s.SetInt("max_level", 5); // plays on, in memory
        Assert.Equal(5, s.GetInt("max_level"));

        var after = new FileInfo(Prefs);
        Assert.Equal((before.Attributes, before.LinkTarget), (after.Attributes, after.LinkTarget));
        // One byte over the limit is already too large, and the file must not have been cut or
        // rewritten.
        if (kind == "sparse") Assert.Equal(PreferenceStore.MaxFileBytes + 1, after.Length);
        Assert.Empty(Asides());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(IOException))]
    public void A_file_that_cannot_be_read_is_reported_kept_and_not_saved_over(Type error)
    {
        const string content = "{\"version\":1,\"ints\":{\"max_level\":12}}";
        File.WriteAllText(Prefs, content);
        // The file itself is good; the reader passed in throws in its place, with the exception
        // type of the row and "no" as its message.
        var s = new PreferenceStore(Prefs, _ => throw (Exception)Activator.CreateInstance(error, "no")!);
        Assert.True(s.readOnly);
        // Content that was never read cannot be called damaged, so the file is not moved aside.
        Assert.Null(s.quarantined);
        Assert.Contains("prefs.json", s.notice);
        if (error == typeof(UnauthorizedAccessException)) Assert.Contains("permission", s.notice);
        // The change must stay in memory. Writing it would replace a level of 12 that the store
        // never saw.
        s.SetInt("max_level", 1);
        Assert.Equal(content, File.ReadAllText(Prefs));
        Assert.Empty(Asides());
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_removed_at_start()
    {
        string outside = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(outside);
        string target = Path.Combine(outside, "precious.txt");
        File.WriteAllText(target, "keep");
        File.WriteAllText(Prefs, File1("{\"max_level\":3}"));
        // This name and the next, with 16 hex digits before .tmp, are the store's own and must go.
        // The notes.tmp file and the corrupt copy merely look similar and must stay.
        File.WriteAllText(Prefs + ".tmp", "{ half");
        File.WriteAllText(Prefs + ".0123456789abcdef.tmp", "{ half");
        File.WriteAllText(Path.Combine(_dir, "notes.tmp"), "mine");
        File.WriteAllText(Prefs + ".corrupt-20260101000000", "old copy");

        var s = new PreferenceStore(Prefs);
        Assert.Equal(3, s.GetInt("max_level"));
        // GetFiles promises no order, hence the ordinal sort. It lists files only, so the
        // elsewhere folder does not appear.
        Assert.Equal(
            new[] { "notes.tmp", "prefs.json", "prefs.json.corrupt-20260101000000" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_temporary_name_that_is_a_link_is_never_written_through()
    {
        string outside = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(outside);
        string target = Path.Combine(outside, "precious.txt");
        File.WriteAllText(target, "keep");
        var s = new PreferenceStore(Prefs);
        // Planted after the start's clean-up, where an older build put its temporary file.
        File.CreateSymbolicLink(Prefs + ".tmp", target);
        s.SetInt("max_level", 6);
        Assert.Null(s.lastError);
        // Opening the planted name for writing would follow the link and put the JSON into
        // precious.txt.
        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Equal(6, new PreferenceStore(Prefs).GetInt("max_level"));
    }

    [Fact]
    public void A_linked_progress_file_stays_linked_and_its_target_is_updated()
    {
        string synced = Path.Combine(_dir, "synced");
        Directory.CreateDirectory(synced);
        string target = Path.Combine(synced, "prefs.json");
        File.WriteAllText(target, File1("{\"max_level\":3}"));
        File.CreateSymbolicLink(Prefs, target);

        var s = new PreferenceStore(Prefs);
        Assert.Equal(3, s.GetInt("max_level"));
        s.SetInt("max_level", 8);
        Assert.Null(s.lastError);
        // Moving a new file over prefs.json would replace the link with a plain file and leave the
        // target at level 3, so the write has to go to the target.
        Assert.Equal(target, new FileInfo(Prefs).LinkTarget);
        Assert.Equal(8, new PreferenceStore(target).GetInt("max_level"));
        // A temporary file could be left beside the target or beside the link, so both folders are
        // checked.
        Assert.Empty(Directory.GetFiles(synced, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void The_file_format_is_unchanged()
    {
        var s = new PreferenceStore(Prefs);
        // Set in an order unlike the file's: highscore goes in last but is written before
        // max_level, so the keys are sorted and the text does not depend on the order of calls.
        s.SetString("image", "balls");
        s.SetFloat("speed", 3.5f);
        s.SetInt("max_level", 7);
        s.SetInt("highscore", 40);
        Assert.Equal(
            "{\n  \"version\": 1,\n  \"ints\": {\n    \"highscore\": 40,\n    \"max_level\": 7\n  },\n  \"reals\": {\n    \"speed\": 3.5\n  },\n  \"texts\": {\n    \"image\": \"balls\"\n  }\n}",
            File.ReadAllText(Prefs).ReplaceLineEndings("\n"));
    }

    // The game's stores write on a worker; a burst of changes must still end on disk as the last one left it.
    [Fact]
    public void Written_behind_a_burst_of_changes_ends_on_disk_as_the_last_one_left_it()
    {
        var s = new PreferenceStore(Prefs) { writeBehind = true };
        for (int i = 1; i <= 300; i++)
        {
            s.SetInt("max_level", i);
            s.SetString("image", "skin" + (i % 7));
        }
        // The worker may still be behind here, so the second store must not read before Flush
        // reports that all is written.
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(s.lastError);
        var again = new PreferenceStore(Prefs);
        // The last round has i = 300, and 300 % 7 is 6.
        Assert.Equal((300, "skin6"), (again.GetInt("max_level"), again.GetString("image")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
