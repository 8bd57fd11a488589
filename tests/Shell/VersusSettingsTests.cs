/*
 * Checks that the versus arena's last setup and its keyboard sets are stored, read back and
 * repaired through the settings file. InDir gives each test a folder and removes it afterwards,
 * and Load starts an engine there and returns its settings, first writing a file if the test
 * supplies one. Loading twice in one folder therefore acts as a restart. Tests of bad files
 * compare both the repaired values and the warnings, the setup ones through SaidInOrder.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>The versus arena's keyboard sets and its last setup, through the real settings file in a folder of the test's own.</summary>
public class VersusSettingsTests
{
    /// <summary>
    /// The arguments are raw JSON objects, and a missing one becomes an empty object. Giving either
    /// replaces the whole file; giving neither leaves it alone, so a second Load reads what the
    /// first one saved.
    /// </summary>
    internal static GameSettings Load(string dir, string? texts = null, string? ints = null)
    {
        if (texts != null || ints != null)
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName),
                "{\"version\":1,\"ints\":" + (ints ?? "{}") + ",\"reals\":{},\"texts\":" + (texts ?? "{}") + "}");
        return GameSettings.Of(SettingsTests.Start(dir).engine);
    }

    /// <summary>
    /// The folder is removed even when an assertion throws, and the failure still reaches the test
    /// runner.
    /// </summary>
    internal static void InDir(Action<string> test)
    {
        var dir = SettingsTests.NewDir();
        try { test(dir); }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_last_setup_and_rebound_sets_are_there_after_a_restart()
    {
        InDir(dir =>
        {
            var first = Load(dir);
            // With no file yet, the setup equals a newly made one.
            Assert.Equal(new VersusSetup(), first.versusSetup);
            var played = new VersusSetup
            {
                slots = new VersusSlots(VersusSlot.Person(VersusDevice.Pad2), VersusSlot.Off, VersusSlot.Computer(BotLevel.Hard), VersusSlot.Person(VersusDevice.Keys3)),
                winsNeeded = 5, roundSeconds = 180, board = VersusBoard.Wrap, mix = PowerMix.Wild, fastForward = false,
            };
            // Assigning the setup stores it, whereas key sets are changed in place and need
            // SaveVersusKeys.
            first.versusSetup = played;
            // Sets and slots count from 0 in code but from 1 in the file, so set 2 is written as
            // versus.keys3.
            Assert.True(first.versusKeys.TryBind(2, VersusMove.Bomb, 0, Key.U, out _));
            first.SaveVersusKeys();

            var again = Load(dir);
            Assert.Equal(played, again.versusSetup);
            // Only the first slot was rebound. The second keeps its default O, which is why the
            // file holds "U O".
            Assert.Equal((Key.U, Key.O), (again.versusKeys.KeyAt(2, VersusMove.Bomb, 0), again.versusKeys.KeyAt(2, VersusMove.Bomb, 1)));
            Assert.Empty(again.warnings);
            var text = File.ReadAllText(Path.Combine(dir, GameSettings.FileName));
            foreach (var word in new[] { "\"versus.slot1\"", "\"Person Pad2\"", "\"Computer Hard\"", "\"versus.keys3.Bomb\"", "\"U O\"" })
                Assert.Contains(word, text);
        });
    }

    [Fact]
    public void A_setup_given_with_a_bad_value_is_stored_sane()
    {
        InDir(dir =>
        {
            var s = Load(dir);
            // A value set from code is pulled to the nearest limit, 40 wins to 9, but a board
            // outside the enum becomes the default. A stored number out of range is treated
            // differently: 12 wins in the file reads as the default 3.
            s.versusSetup = new VersusSetup { winsNeeded = 40, board = (VersusBoard)7 };
            Assert.Equal(new VersusSetup { winsNeeded = 9 }, s.versusSetup);
            var again = Load(dir);
            Assert.Equal(new VersusSetup { winsNeeded = 9 }, again.versusSetup);
            // The repair happened before saving, so the restart finds nothing to complain about.
            Assert.Empty(again.warnings);
        });
    }

    /// <summary>
    /// The default setup, which the rows below use as it is or copy with one change.
    /// </summary>
    static readonly VersusSetup d = new();

    /// <summary>
    /// Each row gives the file's texts, its ints, the setup expected and a fragment of each warning
    /// in order. A setting of the wrong kind, such as a number under versus.slot4, is refused like
    /// a misspelt one. Slots are checked again as a whole after reading: with all four Off, the
    /// first two become Computer Normal, with one warning each.
    /// </summary>
    public static TheoryData<string, string, VersusSetup, string[]> BadSetups => new()
    {
        { """{"versus.slot2":"Persn Keys1"}""", "{}", d, ["\"versus.slot2\" = \"Persn Keys1\" is not Off, Person DEVICE or Computer LEVEL; using Computer Normal"] },
        { """{"versus.slot2":"Person Keys9"}""", "{}", d, ["versus.slot2"] },
        { """{"versus.slot2":"person keys2"}""", "{}", d, ["versus.slot2"] },         // exact names only
        { """{"versus.slot3":"Computer Hard Hard"}""", "{}", d, ["versus.slot3"] },
        { """{"versus.slot1":"Off Keys1"}""", "{}", d, ["versus.slot1"] },
        { "{}", """{"versus.slot4":3}""", d, ["\"versus.slot4\" is not a text"] },
        // two people on one set: the setup's own check moves the later one, and says so once
        { """{"versus.slot3":"Person Keys1"}""", "{}", d with { slots = d.slots.With(2, VersusSlot.Person(VersusDevice.Keys2)) },
            ["versus setup: slot 3: Keys1 is taken by an earlier slot; Keys2 used"] },
        { """{"versus.slot1":"Off","versus.slot2":"Off","versus.slot3":"Off","versus.slot4":"Off"}""", "{}",
            d with { slots = new(VersusSlot.Computer(BotLevel.Normal), VersusSlot.Computer(BotLevel.Normal), VersusSlot.Off, VersusSlot.Off) },
            ["slot 1: a match needs two players", "slot 2: a match needs two players"] },
        { "{}", """{"versus.wins":12}""", d, ["\"versus.wins\" = 12 is out of range (1 to 9); using 3"] },
        { "{}", """{"versus.round_seconds":-40}""", d, ["\"versus.round_seconds\" = -40 is out of range (60 to 300); using 120"] },
        { """{"versus.round_seconds":"long"}""", "{}", d, ["\"versus.round_seconds\" is not a whole number; using 120"] },
        { """{"versus.board":"Round"}""", "{}", d, ["\"versus.board\" must be one of Walled, Wrap; using Walled"] },
        { """{"versus.mix":"1"}""", "{}", d, ["versus.mix"] },
        { "{}", """{"versus.mix":1}""", d, ["versus.mix"] },
        { "{}", """{"versus.fast_forward":2}""", d, ["\"versus.fast_forward\" must be 0 or 1"] },
        { "{}", """{"versus.slot5":1}""", d, ["unknown setting \"versus.slot5\""] },
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public void A_bad_stored_setup_value_reads_as_the_default_with_one_warning_per_fix(string texts, string ints, VersusSetup want, string[] said)
    {
        InDir(dir =>
        {
            var s = Load(dir, texts, ints);
            Assert.Equal(want, s.versusSetup);
            SaidInOrder(s, dir, said);
        });
    }

    /// <summary>One warning per fix, in order, each naming the file and short enough for one line.</summary>
    internal static void SaidInOrder(GameSettings s, string dir, string[] said)
    {
        // The count comes first, so an extra warning fails the test and the loop cannot run past
        // the end of the list.
        Assert.Equal(said.Length, s.warnings.Count);
        for (int i = 0; i < said.Length; i++)
        {
            Assert.Contains(said[i], s.warnings[i]);
            Assert.StartsWith(Path.Combine(dir, GameSettings.FileName) + ": ", s.warnings[i]);
            Assert.True(s.warnings[i].Length <= Messages.MaxLine && !s.warnings[i].Any(char.IsControl), s.warnings[i]);
        }
    }

    [Fact]
    public void Stored_sets_bind_in_order_and_a_move_left_with_no_key_plays_its_defaults()
    {
        InDir(dir =>
        {
            // The entries are deliberately out of set order and mix good names with refused,
            // repeated, surplus and unknown ones.
            var s = Load(dir, """
                {"versus.keys2.Bomb":"RightControl",
                 "versus.keys1.Up":"Up",
                 "versus.keys1.Down":"Down Up",
                 "versus.keys2.Up":"Escape Escape",
                 "versus.keys3.Up":"T Y U",
                 "versus.keys3.Left":"Kaboom Kaboom",
                 "versus.keys3.Right":"L,K",
                 "versus.keys4.Up":"Up"}
                """);
            // The set index counts from 0, so Keys(1, ...) looks at the file's versus.keys2.
            var k = s.versusKeys;
            (Key, Key) Keys(int set, VersusMove m) => (k.KeyAt(set, m, 0), k.KeyAt(set, m, 1));
            // the file's set 2 took Right Ctrl from set 1's defaults, which keeps Enter
            Assert.Equal((Key.RightControl, Key.None), Keys(1, VersusMove.Bomb));
            // Stored keys win over another set's defaults. Set 1 loses Right Ctrl without a
            // warning, and its remaining Enter sits in the first slot.
            Assert.Equal((Key.Enter, Key.None), Keys(0, VersusMove.Bomb));
            // Up was already bound to set 1's own Up, so "Down Up" leaves Down alone.
            Assert.Equal((Key.Down, Key.None), Keys(0, VersusMove.Down));
            // refused, unknown or too many: what is left binds, and a move left with none has its defaults;
            // a name given twice in one value is warned about once
            Assert.Equal((Key.W, Key.None), Keys(1, VersusMove.Up));
            // A move has two slots, so T and Y fill them and U is dropped.
            Assert.Equal((Key.T, Key.Y), Keys(2, VersusMove.Up));
            Assert.Equal((Key.J, Key.None), Keys(2, VersusMove.Left));
            // "L,K" is refused as one unknown name, not split at the comma. The L found here is
            // the default.
            Assert.Equal((Key.L, Key.None), Keys(2, VersusMove.Right));
            foreach (var word in new[]
            {
                "\"versus.keys1.Down\": Up is already bound to set 1 Up; dropped",
                "\"versus.keys2.Up\": Escape is already bound to the versus screen",
                "\"versus.keys3.Up\": more than 2 of them; \"U\" dropped",
                "unknown key \"Kaboom\"",
                "unknown key \"L,K\" dropped; separate keys with spaces",
                "unknown setting \"versus.keys4.Up\"",
            })
                Assert.Single(s.warnings, w => w.Contains(word));
            // One warning for each fragment above and no more, so neither the doubled names nor
            // the key taken from set 1's defaults adds another.
            Assert.Equal(6, s.warnings.Count);
        });
    }
}
