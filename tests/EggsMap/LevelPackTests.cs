/*
 * Tests level packs as text, as files and as a folder listing, and the one-line form used for
 * pasting a level. Small and SmallText are the same level as an object and as text, so a test can
 * write one, read the other and compare them with Same. Mutate turns a short instruction from the
 * Malformed table into a damaged pack, and OneLine checks the form of a refusal. Files go into a
 * folder made for each test and deleted after it. The last test feeds thousands of altered inputs
 * to the readers and expects a good level or a one-line refusal.
 */
using System.Text;
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

/// <summary>The level pack files and the one-line form, through the real reader and the real file reading.</summary>
public sealed class LevelPackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each its own folder
    /// and parallel runs do not meet.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-levels-" + Guid.NewGuid().ToString("N"));

    public LevelPackTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A small level: a top row of mixed colours and a hanging pair, four colours dealt.</summary>
    static EggLevel Small(string name = "Twin towers")
    {
        var l = new EggLevel { name = name, author = "Ann", par = 24, colours = 0b1111, descent = 4 };
        // -1 is an empty place, written as "." in the text form.
        int[] top = [0, 0, 1, -1, -1, 3, 3, 2];
        for (int x = 0; x < 8; x++) l[0, x] = top[x];
        // Each egg is held from above: (1, 0) by the top row, (2, 0) by (1, 0), and (1, 6) by the
        // top row's right end. Reading refuses a level with a loose egg, so keep these links when
        // changing the cells.
        l[1, 0] = 0; l[1, 6] = 2; l[2, 0] = 1;
        return l;
    }

    const string SmallText = """
        eggpack 1

        level
        name: Twin towers
        author: Ann
        par: 24
        colours: 0 1 2 3
        descent: 4
        0 0 1 . . 3 3 2
         0 . . . . . 2
        1 . . . . . . .
        end
        """;

    /// <summary>
    /// The reader's true or false is dropped here; callers judge by the error, which is null for a
    /// good pack, and by the list, which is empty for a refused one.
    /// </summary>
    static List<EggLevel> Read(string text, out string? error)
    {
        EggLevelPack.TryRead(Encoding.UTF8.GetBytes(text), "mine.eggpack", out var levels, out error);
        return levels;
    }

    static void Same(EggLevel want, EggLevel got)
    {
        // On failure both levels are printed as packs, which shows the differing cell or rule at
        // once.
        Assert.True(want.SameAs(got), $"{EggLevelPack.Write([want])}\n---\n{EggLevelPack.Write([got])}");
        Assert.Equal(want.hash, got.hash);
    }

    [Fact]
    public void Written_packs_read_back_as_the_same_levels_and_a_hand_written_one_reads_too()
    {
        // The three levels cover different ground: a small one, a built-in one with its author
        // emptied, and a built-in one with all eight colour bits set.
        var levels = new List<EggLevel> { Small(), EggLevel.BuiltIn(1), EggLevel.BuiltIn(80) };
        levels[1].author = "";
        levels[2].colours = 0xFF;
        string text = EggLevelPack.Write(levels);
        var back = Read(text, out var error);
        Assert.Null(error);
        Assert.Equal(3, back.Count);
        for (int i = 0; i < 3; i++) Same(levels[i], back[i]);

        // Written in the field's own shape: odd rows indented half a step.
        Assert.Contains("\n4 4 6 2 0 0 2 6\n 4 . . 2 . . 2\n", text);

        // The hand-written form (no hash, other spacing, CRLF, comments) is the same level.
        var hand = Read(SmallText.Replace("\n", "\r\n").Replace("0 0 1", "0  0\t1") + "\n# the end\n", out error);
        // Doubled spaces, a tab between cells, CRLF line ends and a comment after the last "end"
        // must all be accepted, and a missing hash is no error.
        Assert.Null(error);
        Same(Small(), Assert.Single(hand));
    }

    [Fact]
    public void The_hash_covers_the_cells_and_rules_and_nothing_else()
    {
        var a = Small();
        string h = a.hash;
        Assert.Matches("^[0-9a-f]{16}$", h);
        // Pinned: a change to what the hash reads would part every stored best from its level. It is the start of
        // SHA-256("eggs-level 1;cells=001..332/0.....2/1.......;colours=0123;descent=4").
        Assert.Equal("c1ddc2b8741bee62", h);
        // Name, author and par do not alter how the level plays, so a stored best survives a
        // change to them.
        var renamed = Small("Other name");
        renamed.author = "Bob";
        renamed.par = 99;
        Assert.Equal(h, renamed.hash);

        // One change each: a new egg in an empty place, another colour, one more colour dealt, a
        // quicker or slower descent, and an egg in a new row. The last one floats, which does not
        // matter, as the hash is taken without the check.
        var changes = new Action<EggLevel>[] { l => l[0, 3] = 5, l => l[1, 0] = 1, l => l.colours = 0b11111, l => l.descent = 5, l => l[3, 3] = 0 };
        // Starting with the base hash makes Add fail on a match with the unchanged level as well
        // as on a match between two changes.
        var seen = new HashSet<string> { h };
        foreach (var change in changes)
        {
            var c = Small();
            change(c);
            Assert.True(seen.Add(c.hash), "two levels that play differently share a hash");
        }
    }

    public static readonly TheoryData<string, string, string> Malformed = new()
    {
        // what is done to the small level's text, what the message must say, the line it names ("" for none)
        { "", "is empty", "" },
        { "eggpack 2\n", "version 2", "line 1" },
        { "eggpack one\n", "version must be a whole number", "line 1" },
        { "PNG\n", "not a level pack", "line 1" },
        { "cut:end", "has no \"end\"", "line 3" },
        { "cut:0 0 1", "has no \"end\"", "line 3" },
        { "replace:0 0 1 . . 3 3 2|0 0 1 . . 3 3", "row 1 has 7 places, 8 expected", "line 9" },
        { "replace:0 0 1 . . 3 3 2|0 0 1 . . 3 3 2 2", "row 1 has more than 8 places", "line 9" },
        { "replace:0 0 1 . . 3 3 2|0 0 x . . 3 3 2", "\"x\" is not a cell", "line 9" },
        { "replace:0 0 1 . . 3 3 2|0 0 8 . . 3 3 2", "\"8\" is not a cell", "line 9" },
        { "replace:0 0 1 . . 3 3 2|0 0 12 . . 3 3 2", "\"12\" is not a cell", "line 9" },
        { "replace: 0 . . . . . 2| . . . . . . .", "1 egg hangs from nothing", "line 3" },
        { "replace:colours: 0 1 2 3|colours: 0 1 2", "2 green triangle eggs (colour 3) are not among the shooter's colours: row 1, column 6; row 1, column 7", "line 3" },
        { "replace:colours: 0 1 2 3|colours: 0 1 9", "colours are digits 0 to 7", "line 7" },
        { "replace:colours: 0 1 2 3|colours: 0 1 1", "colour 1 is listed twice", "line 7" },
        { "replace:colours: 0 1 2 3|colours:", "at least one", "line 7" },
        { "replace:par: 24|par: 99999999999999999999999", "par must be a whole number of shots from 1 to 999", "line 6" },
        { "replace:par: 24|par: -3", "par must be", "line 6" },
        { "replace:par: 24|par: 0", "par must be", "line 6" },
        { "replace:descent: 4|descent: 13", "descent must be a whole number of rows from 0 to 12", "line 8" },
        { "replace:par: 24|par: 24\npar: 25", "par is given twice", "line 7" },
        { "replace:par: 24|", "the level has no par", "line 3" },
        { "replace:par: 24|speed: 3", "\"speed\" is not a level setting", "line 6" },
        { "replace:name: Twin towers|name: " + "x" + "", "", "" },
        { "replace:name: Twin towers|name: " + "0123456789012345678901234567890123456789X", "the name is longer than 40 characters", "line 4" },
        { "replace:name: Twin towers|name: Twin\u202Etowers", "cannot be shown", "line 4" },
        { "replace:name: Twin towers|name: Twin\u0007towers", "control character (\\x07)", "line 4" },
        { "replace:author: Ann|author: A\0nn", "control character (\\x00)", "line 5" },
        { "replace:descent: 4|descent: 4\nhash: 0123456789abcdef", "the hash does not match", "line 3" },
        { "replace:descent: 4|descent: 4\nhash: xyz", "the hash must be 16 hex digits", "line 9" },
        { "replace:end| 0 . . . . . .\nend", "", "" },
        { "replace:end|name: late\nend", "expected a row of eggs or \"end\"", "line 12" },
        { "replace:level|levels", "expected \"level\"", "line 3" },
        { "long", "longer than 200 characters", "line 2" },
        { "rows13", "more than 12 rows", "line 21" },
        { "empty-level", "the level has no rows of eggs", "line 2" },
        { "no-eggs", "The level has no eggs", "line 2" },
        { "no-levels", "holds no levels", "" },
    };

    /// <summary>
    /// Reads the instruction by its prefix: "cut:" keeps the text before the first match,
    /// "replace:" swaps the part left of the bar for the part right of it. Other words pick a
    /// ready-made text, and anything unknown is itself the pack's text, as with "PNG".
    /// </summary>
    static string Mutate(string how)
    {
        string t = SmallText + "\n";
        if (how.StartsWith("cut:")) return t[..t.IndexOf(how[4..], StringComparison.Ordinal)];
        if (how.StartsWith("replace:"))
        {
            var parts = how[8..].Split('|');
            // Without this, an edit of SmallText could make a replacement match nothing, and the
            // case would test an undamaged pack.
            Assert.Contains(parts[0], t);
            // Replaces every match, so the searched text has to occur just once in SmallText for
            // the expected line number to hold.
            return t.Replace(parts[0], parts[1]);
        }
        return how switch
        {
            "long" => "eggpack 1\n#" + new string('x', 200) + "\n",
            "rows13" => t.Replace("end", string.Concat(Enumerable.Range(3, 10).Select(y => y % 2 == 0 ? "0 . . . . . . .\n" : " 0 . . . . . .\n")) + "end"),
            "empty-level" => "eggpack 1\nlevel\nname: a\npar: 3\ncolours: 0\ndescent: 0\nend\n",
            "no-eggs" => "eggpack 1\nlevel\nname: a\npar: 3\ncolours: 0\ndescent: 0\n. . . . . . . .\nend\n",
            "no-levels" => "eggpack 1\n# nothing yet\n",
            _ => how,
        };
    }

    /// <summary>
    /// Runs once per row of Malformed. A refusal must leave the list empty, so no half-read levels
    /// get out beside an error.
    /// </summary>
    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_pack_is_refused_with_one_line_naming_the_file_the_line_and_what(string how, string what, string line)
    {
        var levels = Read(Mutate(how), out var error);
        if (what.Length == 0)
        {
            // A change the format allows: still a good pack.
            Assert.Null(error);
            Assert.Single(levels);
            return;
        }
        Assert.NotNull(error);
        Assert.Empty(levels);
        // The message has to begin with the file name, then the line if the fault has one, so a
        // player can find the place.
        Assert.StartsWith("mine.eggpack: " + (line.Length > 0 ? line + ": " : ""), error);
        Assert.Contains(what, error);
        OneLine(error);
    }

    static void OneLine(string? error)
    {
        Assert.NotNull(error);
        // Cleaning the message once more must change nothing, which shows that no control
        // characters or line breaks from the input got into it.
        Assert.Equal(Messages.Line(error), error);
        Assert.True(error.Length <= Messages.MaxLine);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Binary_bytes_too_many_levels_and_too_many_bytes_are_refused()
    {
        // 0xFF cannot occur in UTF-8, so the whole pack is refused even though the level before
        // these bytes is good.
        var bytes = Encoding.UTF8.GetBytes(SmallText).Concat(new byte[] { 0xFF, 0xFE, 0x00 }).ToArray();
        Assert.False(EggLevelPack.TryRead(bytes, "mine.eggpack", out _, out var error));
        Assert.Contains("not a text file", error);

        // Takes the block from "level" to "end" without the "eggpack 1" line, which may stand only
        // at the top, so the block can be repeated below a single header.
        string level = SmallText[SmallText.IndexOf("level", StringComparison.Ordinal)..] + "\n";
        string many = "eggpack 1\n" + string.Concat(Enumerable.Repeat(level, EggLevelPack.MaxLevels + 1));
        Assert.Empty(Read(many, out error));
        Assert.Contains($"more than {EggLevelPack.MaxLevels} levels", error);
        // The limit itself is still allowed; only one level more is refused.
        Assert.Equal(EggLevelPack.MaxLevels, Read("eggpack 1\n" + string.Concat(Enumerable.Repeat(level, EggLevelPack.MaxLevels)), out _).Count);

        // One byte over the limit. The bytes are no pack either, so the message shows that size is
        // judged before content.
        var huge = new byte[EggLevelPack.MaxBytes + 1];
        Assert.False(EggLevelPack.TryRead(huge, "mine.eggpack", out _, out error));
        Assert.Contains("too large", error);
    }

    [Fact]
    public void A_built_in_level_with_eggs_the_game_would_drop_is_refused_where_they_are()
    {
        // Level 21 places two eggs at the ends of its last row that touch nothing.
        var l = EggLevel.BuiltIn(21, asPlayed: false);
        var text = EggLevelPack.Write([l]);
        // Write does not check the level, so the loose eggs reach the text and it is the reader
        // that refuses them.
        Read(text, out var error);
        Assert.Contains("2 eggs hang from nothing", error);
        // Rows and columns are counted from 1 in messages, so these are cells (6, 0) and (6, 7).
        Assert.Contains("row 7, column 1; row 7, column 8", error);
    }

    [Fact]
    public void Packs_are_saved_and_loaded_through_the_safe_file_reading()
    {
        // The "levels" folder does not exist yet, so saving has to create it.
        string path = Path.Combine(_dir, "levels", "mine" + EggLevelPack.Extension);
        Assert.True(EggLevelPack.TrySave(path, [Small(), EggLevel.BuiltIn(3)], out var error), error);
        Assert.True(EggLevelPack.TryLoad(path, out var levels, out error), error);
        Same(Small(), levels[0]);
        Same(EggLevel.BuiltIn(3), levels[1]);

        Assert.False(EggLevelPack.TryLoad(Path.Combine(_dir, "none.eggpack"), out _, out error));
        Assert.Contains("none.eggpack", error);

        // These names exist on disk but are not plain files of a sensible size. Opening a pipe
        // that nobody writes to can block for good, so each load runs under WithoutHanging, which
        // is also told the path.
        foreach (var kind in new[] { "fifo", "dev-zero", "sparse", "folder" })
        {
            string odd = Path.Combine(_dir, kind + ".eggpack");
            OddFiles.Make(kind, odd, EggLevelPack.MaxBytes);
            // Tuple parts are evaluated from left to right, so e is already set when it is read as
            // the second part.
            var (ok, why) = OddFiles.WithoutHanging(() => (EggLevelPack.TryLoad(odd, out _, out var e), e), () => odd);
            Assert.False(ok);
            Assert.Contains(kind + ".eggpack", why);
            OneLine(why);
        }
    }

    [Fact]
    public void The_levels_folder_lists_every_pack_in_name_order_with_its_levels_or_its_one_line()
    {
        Assert.Empty(EggLevelFolder.Scan(_dir)); // no folder yet
        // Only a path is returned, and no file is made by it. The name is lowered and other
        // characters become single hyphens, with none left at the ends.
        string first = EggLevelFolder.NewFileFor(_dir, "Twin towers!");
        Assert.Equal(Path.Combine(_dir, "levels", "twin-towers.eggpack"), first);
        Assert.True(EggLevelPack.TrySave(first, [Small()], out _));
        // This name shortens to "twin-towers" too. That file was saved just above, so the next
        // free number is added; without the save the first path would come back again.
        string second = EggLevelFolder.NewFileFor(_dir, "  Twin -- towers ");
        Assert.Equal(Path.Combine(_dir, "levels", "twin-towers-2.eggpack"), second);
        // Nothing usable is left of this name, so a fixed word stands in for it.
        Assert.Equal(Path.Combine(_dir, "levels", "level.eggpack"), EggLevelFolder.NewFileFor(_dir, "🥚 !!"));
        File.WriteAllText(Path.Combine(_dir, "levels", "a-broken.eggpack"), "eggpack 1\nlevel\n");
        // Has another extension and must not be listed, not even as a broken pack.
        File.WriteAllText(Path.Combine(_dir, "levels", "notes.txt"), "not a pack");
        OddFiles.Make("fifo", Path.Combine(_dir, "levels", "b-pipe.eggpack"), EggLevelPack.MaxBytes);

        var packs = OddFiles.WithoutHanging(() => EggLevelFolder.Scan(_dir), () => Path.Combine(_dir, "levels", "b-pipe.eggpack"));
        // The second path was never saved, so three packs remain. A pack that cannot be read keeps
        // its place in the list with its error, and does not stop those after it.
        Assert.Equal(["a-broken.eggpack", "b-pipe.eggpack", "twin-towers.eggpack"], packs.Select(p => Path.GetFileName(p.path)));
        Assert.Contains("has no \"end\"", packs[0].error);
        Assert.Contains("not a regular file", packs[1].error);
        Assert.Null(packs[2].error);
        Same(Small(), Assert.Single(packs[2].levels));
    }

    [Fact]
    public void A_level_goes_through_one_line_of_text_and_back_with_the_same_checks()
    {
        // The third level has accents and an emoji in its name, which must survive a line made of
        // plain letters and digits.
        foreach (var l in new[] { Small(), EggLevel.BuiltIn(80), Small("Ünïcødé 🥚 level") })
        {
            string line = EggLevelLine.Write(l);
            Assert.StartsWith(EggLevelLine.Prefix, line);
            // The alphabet has capital letters and the digits 2 to 7 only. With one case in use, a
            // reader can accept lowered letters without losing anything.
            Assert.Matches("^eggs1:[A-Z2-7]+$", line);
            Assert.True(line.Length < 600, $"{line.Length} characters");
            Assert.True(EggLevelLine.TryRead(line, out var back, out var error), error);
            Same(l, back!);
            // A chat may lower the case or break the line.
            Assert.True(EggLevelLine.TryRead("  " + line.ToLowerInvariant().Insert(40, "\n") + " ", out back, out error), error);
            Same(l, back!);
        }

        string good = EggLevelLine.Write(Small());
        var floating = Small();
        // Cell (5, 3) touches no other egg. Write accepts it, so the line itself is sound and the
        // refusal comes from the level check.
        floating[5, 3] = 1;
        // The cuts leave half the line, all but three characters, or just two characters after the
        // prefix. The "damaged" case puts a different but valid letter at position 20, so neither
        // length nor alphabet gives it away.
        var cases = new (string text, string what)[]
        {
            ("", "not a level"),
            ("hello", "not a level"),
            (good[..(good.Length / 2)], "cut short"),
            (good[..^3], "cut short"),
            (good[..8], "cut short"),
            (good[..20] + (good[20] == 'A' ? 'B' : 'A') + good[21..], "damaged"),
            (good + "!", "damaged (only letters"),
            ("eggs1:" + new string('A', EggLevelLine.MaxChars), "too long"),
            (EggLevelLine.Write(floating), "1 egg hangs from nothing (no neighbours up to the top row): row 6, column 4"),
        };
        foreach (var (text, what) in cases)
        {
            Assert.False(EggLevelLine.TryRead(text, out var l, out var error));
            Assert.Null(l);
            Assert.StartsWith("the pasted level: ", error);
            Assert.True(error!.Contains(what), $"{text[..Math.Min(30, text.Length)]}: {error}");
            // Pasted text is a single line to the player, so a line number would only confuse.
            Assert.DoesNotContain("line ", error);
            OneLine(error);
        }
    }

    [Fact]
    public void Fuzzed_pack_files_and_lines_are_read_or_refused_in_one_line_and_never_throw()
    {
        // each case is also a file on disk, read as the game reads a player's file
        string file = Path.Combine(_dir, "fuzz.eggpack");
        // A fixed seed makes a failing case come up again on the next run.
        var rng = new Random(2117);
        var seeds = new[] { EggLevelPack.Write([Small(), EggLevel.BuiltIn(5), EggLevel.BuiltIn(90)]), SmallText + "\n" };
        // Characters that often trip parsers: a direction mark, a byte order mark, a combining
        // accent, unusual spaces and line breaks, digits outside ASCII, a ligature, the format's
        // own words, and a number too big for an integer.
        string[] odd = ["\u202E", "\uFEFF", "\u0301", "🥚", "\u00A0", "\u2028", "\r", "\t", "\0", "９", "٣", "ﬁ", "#", ":", "level", "end", "eggpack 1", "99999999999999999999"];
        int refused = 0, read = 0;
        for (int i = 0; i < 10_000; i++)
        {
            byte[] bytes;
            string seed = seeds[i % seeds.Length];
            // The seed text goes by i % 2 and the kind of damage by i % 5, so ten cases in a row
            // cover each pairing once and 10,000 cover each 1,000 times.
            switch (i % 5)
            {
                case 0: // random bytes, sometimes behind a good first line
                    bytes = new byte[rng.Next(0, 600)];
                    rng.NextBytes(bytes);
                    if (rng.Next(2) == 0) bytes = Encoding.UTF8.GetBytes("eggpack 1\nlevel\n").Concat(bytes).ToArray();
                    break;
                case 1: // a good file cut short
                    // The end is drawn from the character count, which is never above the UTF-8
                    // byte count, so the range stays valid. At least one byte is lost.
                    bytes = Encoding.UTF8.GetBytes(seed)[..rng.Next(0, seed.Length)];
                    break;
                case 2: // a good file with bytes flipped
                    bytes = Encoding.UTF8.GetBytes(seed);
                    // Changes one to five bytes; a drawn byte can equal the old one, so some packs
                    // stay good.
                    for (int k = rng.Next(1, 6); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                    break;
                case 3: // odd text put in
                {
                    var t = new StringBuilder(seed);
                    for (int k = rng.Next(1, 5); k > 0; k--) t.Insert(rng.Next(t.Length), odd[rng.Next(odd.Length)]);
                    bytes = Encoding.UTF8.GetBytes(t.ToString());
                    break;
                }
                default: // lines swapped, repeated or dropped
                {
                    // The two indexes may be equal, and blank lines may be the ones moved, so this
                    // kind also yields packs that still read.
                    var lines = seed.Split('\n').ToList();
                    int a = rng.Next(lines.Count), b = rng.Next(lines.Count);
                    switch (rng.Next(3))
                    {
                        case 0: (lines[a], lines[b]) = (lines[b], lines[a]); break;
                        case 1: lines.Insert(a, lines[b]); break;
                        default: lines.RemoveAt(a); break;
                    }
                    bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines));
                    break;
                }
            }
            File.WriteAllBytes(file, bytes);
            bool loaded = EggLevelPack.TryLoad(file, out var fromDisk, out var diskError);
            // Reading from memory sets the expected result: the load from disk must agree on
            // whether the pack is good and on the hashes, in order.
            if (EggLevelPack.TryRead(bytes, "fuzz.eggpack", out var levels, out var error))
            {
                Assert.True(loaded, diskError);
                Assert.Equal(levels.Select(l => l.hash), fromDisk.Select(l => l.hash));
                read++;
                Assert.NotEmpty(levels);
                // Whatever the reader accepts must pass the same check the editor uses before
                // saving.
                foreach (var l in levels) Assert.True(new EggLevelCheck().Run(l).ok);
            }
            else
            {
                refused++;
                Assert.False(loaded);
                Assert.StartsWith(Messages.File(file) + ": ", diskError);
                OneLine(diskError);
                Assert.StartsWith("fuzz.eggpack: ", error);
                OneLine(error);
            }

            // The same bytes as a pasted line, and a good line mutated.
            string line = i % 2 == 0 ? Encoding.Latin1.GetString(bytes) : Mutated(EggLevelLine.Write(Small()), rng);
            // Even rounds use the raw bytes as text, one character per byte; odd rounds use a good
            // line with letters changed. A changed line may still be good, so only a refusal is
            // examined.
            if (!EggLevelLine.TryRead(line, out _, out var lineError)) OneLine(lineError);
        }
        // Both outcomes must be common enough. If nearly all cases went one way, the loop would
        // still pass while testing little.
        Assert.True(refused > 7500 && read > 120, $"{read} read, {refused} refused");
    }

    static string Mutated(string line, Random rng)
    {
        var c = line.ToCharArray();
        // Starts at 6 to leave the "eggs1:" prefix whole and uses only letters of the line's
        // alphabet, so the damage gets past the first checks. One to three places are redrawn.
        for (int k = rng.Next(1, 4); k > 0; k--) c[rng.Next(6, c.Length)] = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567"[rng.Next(32)];
        return new string(c);
    }
}
