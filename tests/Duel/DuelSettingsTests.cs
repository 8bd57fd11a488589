using BombEggs.Game;
using BombEggs.Tests.Shell;

namespace BombEggs.Tests.Duel;

/// <summary>The duel's last setup and its keyboard sets, through the real settings file in a folder of the test's own.</summary>
public class DuelSettingsTests
{
    static GameSettings Load(string dir, string? texts = null, string? ints = null) => VersusSettingsTests.Load(dir, texts, ints);

    static void InDir(Action<string> test) => VersusSettingsTests.InDir(test);

    [Fact]
    public void The_last_setup_and_rebound_keys_are_there_after_a_restart()
    {
        InDir(dir =>
        {
            var first = Load(dir);
            Assert.Equal(DuelSetup.Default, first.duelSetup);
            var played = new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Pad3), -2), new DuelSide(new DuelComputer(DuelLevel.Hard), 3), 7);
            first.duelSetup = played;
            Assert.True(first.duelKeys.TryBind(1, DuelMove.Fire, 0, Key.LeftShift, out _));
            first.SaveDuelKeys();

            var again = Load(dir);
            Assert.Equal(played, again.duelSetup);
            Assert.Equal((Key.LeftShift, Key.Space), (again.duelKeys.KeyAt(1, DuelMove.Fire, 0), again.duelKeys.KeyAt(1, DuelMove.Fire, 1)));
            Assert.Empty(again.warnings);
            var text = File.ReadAllText(Path.Combine(dir, GameSettings.FileName));
            foreach (var word in new[] { "\"duel.left\"", "\"Person Pad3\"", "\"Computer Hard\"", "\"duel.left_handicap\"", "\"duel.keys2.Fire\"", "\"LeftShift Space\"" })
                Assert.Contains(word, text);
        });
    }

    static readonly DuelSetup d = DuelSetup.Default;

    public static TheoryData<string, string, DuelSetup, string[]> BadSetups => new()
    {
        { """{"duel.right":"Computer Expert"}""", "{}", d, ["\"duel.right\" = \"Computer Expert\" is not Person DEVICE or Computer LEVEL; using Computer Normal"] },
        { """{"duel.left":"person keys2"}""", "{}", d, ["duel.left"] },          // exact names only
        { """{"duel.left":"Person Keys1 Keys2"}""", "{}", d, ["duel.left"] },
        { """{"duel.left":"Person 3"}""", "{}", d, ["duel.left"] },              // never a number for a name
        { "{}", """{"duel.right":2}""", d, ["\"duel.right\" is not a text"] },
        // both on one device: the setup's own check moves the right side, and says so once
        { """{"duel.right":"Person Keys1"}""", "{}", d with { right = new DuelSide(new DuelPerson(DuelDevice.Keys2)) }, ["duel setup: both sides on Keys1"] },
        { "{}", """{"duel.wins":12}""", d, ["\"duel.wins\" = 12 is out of range (1 to 9); using 3"] },
        { "{}", """{"duel.wins":0}""", d, ["\"duel.wins\" = 0 is out of range"] },
        { "{}", """{"duel.left_handicap":-5}""", d, ["\"duel.left_handicap\" = -5 is out of range (-3 to 3); using 0"] },
        { """{"duel.right_handicap":"lots"}""", "{}", d, ["\"duel.right_handicap\" is not a whole number; using 0"] },
        { "{}", """{"duel.keys3.Fire":1}""", d, ["unknown setting \"duel.keys3.Fire\""] },
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public void A_bad_stored_setup_value_reads_as_the_default_with_one_warning_per_fix(string texts, string ints, DuelSetup want, string[] said)
    {
        InDir(dir =>
        {
            var s = Load(dir, texts, ints);
            Assert.Equal(want, s.duelSetup);
            VersusSettingsTests.SaidInOrder(s, dir, said);
        });
    }

    [Fact]
    public void Stored_keys_bind_in_order_and_a_move_left_with_no_key_plays_its_defaults()
    {
        InDir(dir =>
        {
            var s = Load(dir, """
                {"duel.keys2.Fire":"Enter",
                 "duel.keys1.Left":"Left A",
                 "duel.keys2.Left":"Escape",
                 "duel.keys2.Right":"Kaboom"}
                """);
            var k = s.duelKeys;
            (Key, Key) Keys(int set, DuelMove m) => (k.KeyAt(set, m, 0), k.KeyAt(set, m, 1));
            // the file's set 2 took Enter from set 1's defaults (which keep Up) and set 1 took A from set 2's
            Assert.Equal((Key.Enter, Key.None), Keys(1, DuelMove.Fire));
            Assert.Equal((Key.Up, Key.None), Keys(0, DuelMove.Fire));
            Assert.Equal((Key.Left, Key.A), Keys(0, DuelMove.Left));
            // refused or unknown: a move left with no key plays with its defaults, less what the file gave away
            Assert.Equal((Key.None, Key.None), Keys(1, DuelMove.Left));
            Assert.Equal((Key.D, Key.None), Keys(1, DuelMove.Right));
            foreach (var word in new[] { "\"duel.keys2.Left\": Escape is already bound to the duel screen", "unknown key \"Kaboom\"",
                         "\"duel.keys2.Left\" has no key" })
                Assert.Contains(s.warnings, w => w.Contains(word));
        });
    }
}

/// <summary>The duel's keyboard sets in the settings panel, reached from the setup's Keys button.</summary>
public class DuelKeysPanelTests
{
    [Fact]
    public void Keys_opens_the_duel_sets_a_held_key_is_refused_in_words_a_free_one_is_saved_and_restore_brings_the_defaults_back()
    {
        using var s = new ShellGame(noAds: true, screen: "duel-setup", diskPrefs: true);
        var g = s.g;
        var panel = VersusKeysPanelTests.CaptureFromKeys(s, SettingsPanelView.DuelKeysFocus,
        [
            (Key.A, "A is used by set 2 Left"),
            (Key.Up, "Up is used by set 1 Fire"),
            (Key.M, "M is used by the duel screen (pause, fullscreen, sound)"),
        ]);
        // a versus set's key is free here: the duel's sets are their own
        g.Press(Key.J);
        Assert.Equal(SettingsPanelView.Page.Main, panel.page);
        var settings = GameSettings.Of(s.engine);
        Assert.Equal(Key.J, settings.duelKeys.KeyAt(0, DuelMove.Left, 0));
        Assert.Equal(Key.J, settings.versusKeys.KeyAt(2, VersusMove.Left, 0));
        Assert.Equal("J Right Up", s.Obj("DuelSet1").Find("Keys")!.text!.text);

        g.Press(Key.Escape); // back on the setup, the player's row names the new keys
        g.Step();
        Assert.Equal("Keys: J Right Up", s.Obj("LeftPlayerValue").Find("Text")!.text!.text);
        s.engine.WaitForIo(TimeSpan.FromSeconds(5));
        Assert.Contains("\"duel.keys1.Left\":\"J\"", File.ReadAllText(Path.Combine(s.dir, GameSettings.FileName)).Replace(" ", ""));

        g.Click(s.Obj("KeySets"));
        g.Step(2);
        g.Click(s.Obj("RestoreDuelKeys"));
        Assert.Equal(Key.Left, settings.duelKeys.KeyAt(0, DuelMove.Left, 0));
        Assert.Equal("Arrows", s.Obj("DuelSet1").Find("Keys")!.text!.text);
    }
}
