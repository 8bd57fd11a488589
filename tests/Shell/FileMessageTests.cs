using System.Text;
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>What the player reads about their files, on the terminal and in the window, when a file is hostile or
/// the disk says no: printable, one short line per cause, in plain words, about the player's own file.</summary>
public sealed class FileMessageTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-msg-" + Guid.NewGuid().ToString("N"));

    public FileMessageTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>The game's start on the data folder (progress, settings, ad settings), and what it wrote to the terminal.</summary>
    (Engine engine, HeadlessBackend backend, string[] lines) Start()
    {
        Statics.Reset();
        var backend = new HeadlessBackend(540, 960);
        Engine? engine = null;
        var lines = Terminal(() =>
        {
            engine = new Engine(backend, new EngineOptions { dataDir = _dir });
            GameSetup.Install(engine, new GameOptions { noAds = true });
        });
        return (engine!, backend, lines);
    }

    static string[] Terminal(Action run)
    {
        var old = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        try { run(); }
        finally { Console.SetError(old); }
        return sw.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    static void AssertFit(IEnumerable<string> lines)
    {
        foreach (var l in lines)
        {
            Assert.True(l.Length <= 200, $"{l.Length} characters: {l[..Math.Min(l.Length, 120)]}");
            Assert.DoesNotContain(l, c => char.IsControl(c) || c == '\u202E');
        }
    }

    [Fact]
    public void A_flood_of_hostile_settings_gives_a_few_printable_lines_and_a_summary()
    {
        var json = new StringBuilder("""{"version":1,"ints":{"sound_volume":250""");
        for (int i = 0; i < 1000; i++) json.Append($",\"junk{i}\":1");
        json.Append("""},"reals":{},"texts":{"\u001b[31mred\u0007\u0000":"x","keys.Bomb":""");
        json.Append('"').Append('x', 100_000).Append("\"}}");
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), json.ToString());

        var (e, _, lines) = Start();
        var s = GameSettings.Of(e);
        AssertFit(lines);
        AssertFit(s.warnings);
        Assert.InRange(lines.Length, 2, 12);
        Assert.Contains(lines, l => l.Contains("sound_volume"));            // the first causes are named
        Assert.Contains(lines, l => l.Contains("994 more values were not understood; they were dropped"));
        Assert.All(lines, l => Assert.DoesNotContain(".tmp", l));
        Assert.Equal(100, s.soundVolume);
    }

    [Fact]
    public void Escapes_and_control_bytes_in_a_name_are_shown_escaped()
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName),
            """{"version":1,"ints":{},"reals":{},"texts":{"\u001b[2Jwipe\u0007\u0000":"x","keys.Pause":"P\u001b]0;title\u0007"}}""");
        var (e, _, lines) = Start();
        AssertFit(lines);
        Assert.Contains(lines, l => l.Contains("\\x1B[2Jwipe\\x07\\x00"));
        Assert.Contains(lines, l => l.Contains("P\\x1B]0;title\\x07"));
        Assert.Equal(Key.None, GameSettings.Of(e).controls.KeyAt(GameAction.Pause, 0));
    }

    public static TheoryData<string, byte[], string> NotJson => new()
    {
        // the first bytes of a mangled encoding: the parser's own words name a byte and a zero-based position
        { GameSettings.FileName, [0xEF, 0x00, 0x7B], $"{GameSettings.FileName} is not valid JSON (line 1, column 1)" },
        { "prefs.json", Encoding.UTF8.GetBytes("{\"ints\": {\"max_level\": 4"), "prefs.json is not valid JSON (line 1, column 25)" },
        { "prefs.json", Encoding.UTF8.GetBytes("{\n\n  \"ints\": nope}"), "prefs.json is not valid JSON (line 3, column 12)" },
        { AdSettings.FileName, Encoding.UTF8.GetBytes("{ not json"), $"{AdSettings.FileName} is not valid JSON (line 1, column 3); using the defaults" },
        { AdSettings.FileName, Encoding.UTF8.GetBytes("{ \"fillRate\": \"lots\" }"), $"{AdSettings.FileName}: fillRate has a value of the wrong kind (line 1, column 21); using the defaults" },
    };

    [Theory]
    [MemberData(nameof(NotJson))]
    public void A_file_that_is_not_json_is_said_in_plain_words_with_its_line_and_column(string file, byte[] bytes, string said)
    {
        File.WriteAllBytes(Path.Combine(_dir, file), bytes);
        var (e, _, lines) = Start();
        AssertFit(lines);
        Assert.Single(lines, l => l.Contains(said));
        Assert.All(lines, l => Assert.DoesNotContain("LineNumber", l));
        Assert.All(lines, l => Assert.DoesNotContain("BytePosition", l));
        Assert.All(lines, l => Assert.DoesNotContain("0xEF", l));
        AssertFit(e.notices);
    }

    [Fact]
    public void A_save_that_fails_is_said_once_until_one_succeeds_and_names_the_players_file()
    {
        var (e, _, _) = Start();
        var prefs = e.prefs.path!;
        int level = 1;
        string[] Fail(int times) => Terminal(() => { for (int i = 0; i < times; i++) e.prefs.SetInt("max_level", ++level); });

        // The file is linked to a name too long to have a temporary file beside it, as a folder that turned
        // read-only under the running game (which root cannot be given): each failed save names a new temporary file.
        void Break() { File.Delete(prefs); File.CreateSymbolicLink(prefs, Path.Combine(_dir, new string('p', 250))); }
        Break();
        var first = Fail(5);
        var said = Assert.Single(first);
        Assert.Contains(prefs, said);
        Assert.DoesNotContain(".tmp", said);
        AssertFit(first);
        e.WaitForIo(TimeSpan.FromSeconds(5));        // the window hears of it too, once
        Assert.Single(e.notices, n => n.Contains("could not be saved"));

        File.Delete(prefs);
        Assert.Empty(Fail(1));                       // a save that works
        Assert.Equal(level, new PreferenceStore(prefs).GetInt("max_level"));

        Break();
        Assert.Single(Fail(3));                      // failing again is news again
    }
}
