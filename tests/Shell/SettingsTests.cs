/*
 * Checks how the player's settings reach disk and come back, and what a bad or damaged settings
 * file does to them. Start builds an engine on a headless backend over a given data folder, so
 * calling it twice on one folder plays a restart. Most tests make a folder with NewDir, write a
 * settings file or change values through GameSettings.Of, then look at the settings, the warnings
 * and the backend's window, and delete the folder in a finally block. The last two tests need no
 * folder of their own here: they cover which actions may share a key, and that the bomber obeys a
 * rebound one.
 */
using BombEggs.Game;
using BombEggs.Tests.Bomber;

namespace BombEggs.Tests.Shell;

public class SettingsTests
{
    /// <summary>
    /// The GUID in the name gives each call a folder of its own, so tests cannot read each other's
    /// settings. The caller deletes it.
    /// </summary>
    internal static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "bombeggs-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Statics are reset first, so a second call in one test starts from disk and not from what the
    /// earlier engine left in memory. The before hook runs while only the backend exists, ahead of
    /// the engine and the install. Any stored window placement has been applied by the time this
    /// returns.
    /// </summary>
    internal static (Engine engine, HeadlessBackend backend) Start(string dir, GameOptions? options = null, Action<HeadlessBackend>? before = null)
    {
        Statics.Reset();
        var backend = new HeadlessBackend(540, 960);
        before?.Invoke(backend);
        var engine = new Engine(backend, new EngineOptions { dataDir = dir });
        GameSetup.Install(engine, options ?? new GameOptions { noAds = true });
        return (engine, backend);
    }

    static void Run(Engine e, HeadlessBackend b, int frames)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(b.next, b.frameTime);
    }

    [Fact]
    public void Everything_the_player_sets_is_there_after_a_restart()
    {
        var dir = NewDir();
        try
        {
            var (e1, b1) = Start(dir);
            var s = GameSettings.Of(e1);
            s.soundVolume = 40;
            s.musicVolume = 15;
            s.aimGuide = false;
            s.eggSymbols = false;
            // Bindings are edited inside the controls object and need SaveControls to store them,
            // while the volumes and switches above are stored by plain assignment.
            Assert.True(s.controls.TryBindKey(GameAction.Bomb, 0, Key.B, out _));
            s.SaveControls();
            // Placement and fullscreen are changed on the backend's window itself, not through
            // GameSettings, so frames have to run for the game to pick them up. The placement
            // comes first because the restart must bring back both the windowed rectangle and
            // fullscreen.
            b1.window.placement = new WindowPlacement(300, 50, 800, 900);
            Run(e1, b1, 40);
            b1.window.fullscreen = true;
            Run(e1, b1, 2);

            // The first engine is never told to end, so whatever is found here was written while
            // it ran.
            var (e2, b2) = Start(dir);
            var t = GameSettings.Of(e2);
            // The last value, screenshotOnClick, was not set above and shows its default.
            Assert.Equal((40, 15, false, false, true), (t.soundVolume, t.musicVolume, t.aimGuide, t.eggSymbols, t.screenshotOnClick));
            Assert.Equal(Key.B, t.controls.KeyAt(GameAction.Bomb, 0));
            // Settings hold volumes as whole percentages and the audio as fractions: 40 becomes
            // 0.4.
            Assert.Equal(0.4f, e2.audio.soundVolume, 3);
            Assert.Equal(0.15f, e2.audio.musicVolume, 3);
            Assert.Equal(new WindowPlacement(300, 50, 800, 900), b2.window.placement);
            Assert.True(b2.window.fullscreen);
            Assert.Empty(t.warnings);
            // progress and settings never share a file
            Assert.Contains("sound_volume", File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));
            var prefs = Path.Combine(dir, "prefs.json");
            if (File.Exists(prefs)) Assert.DoesNotContain("sound_volume", File.ReadAllText(prefs));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_game_host_leaves_every_change_on_disk_when_it_ends()
    {
        var dir = NewDir();
        try
        {
            Statics.Reset();
            // Two frames and the run ends by itself. The callback makes 78 quick volume changes, 0
            // to 77, and one progress change, with no explicit save after them.
            int code = GameHost.Run(new HeadlessBackend(540, 960), new GameOptions { frames = 2, dataDir = dir, noAds = true }, (e, o) =>
            {
                GameSetup.Install(e, o);
                var s = GameSettings.Of(e);
                for (int v = 0; v <= 77; v++) s.soundVolume = v;
                e.prefs.SetInt("max_level", 5);
            });
            Assert.Equal(0, code);
            // A new store reads the file again, so this proves the value is on disk and not just
            // in memory. Only the last of the 78 changes counts.
            Assert.Equal(77, new PreferenceStore(Path.Combine(dir, GameSettings.FileName)).GetInt("sound_volume"));
            Assert.Equal(5, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("max_level"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// In the first row the position itself is unusable. In the other two x = 300 would do, and
    /// only the command-line option stands in the way.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5000)]   // off every monitor: left where the system put it
    [InlineData(true, false, 300)]     // --window wins
    [InlineData(false, true, 300)]     // --fullscreen wins (and is fullscreen)
    public void The_remembered_window_is_restored_only_when_it_fits_and_nothing_overrides_it(bool windowGiven, bool fullscreenGiven, int x)
    {
        var dir = NewDir();
        try
        {
            // With three dollar signs only triple braces interpolate, so the JSON's own braces
            // stay literal.
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName),
                $$$"""{"version":1,"ints":{"window_x":{{{x}}},"window_y":40,"window_w":700,"window_h":800},"reals":{},"texts":{}}""");
            var (_, b) = Start(dir, new GameOptions { noAds = true, windowGiven = windowGiven, fullscreen = fullscreenGiven });
            // All three cases end here: 540 by 960 is the size Start gives the backend, not the
            // stored 700 by 800.
            Assert.Equal(new WindowPlacement(100, 60, 540, 960), b.window.placement);
            Assert.Equal(fullscreenGiven, b.window.fullscreen);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_hand_edited_file_keeps_what_is_good_and_drops_each_bad_value_with_a_warning()
    {
        var dir = NewDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """
                {"version":1,
                 "ints":{"sound_volume":250,"music_volume":30,"fullscreen":7,"colour":3},
                 "reals":{"aim_guide":0.5},
                 "texts":{"egg_symbols":"yes","keys.Bomb":"B","keys.Fire":"Kaboom 200 F","keys.MoveUp":"I","keys.MoveDown":"I K","pad.Pause":"Start,South"}}
                """);
            var (e, _) = Start(dir);
            var s = GameSettings.Of(e);
            Assert.Equal(100, s.soundVolume);                     // out of range: default
            Assert.Equal(30, s.musicVolume);                      // good: kept
            Assert.False(s.fullscreen);                           // not 0 or 1: default
            Assert.True(s.aimGuide);                              // wrong kind: default
            Assert.True(s.eggSymbols);
            Assert.Equal(Key.B, s.controls.KeyAt(GameAction.Bomb, 0));
            // Dropping "Kaboom" and "200" moves F up to the first slot, so no gap is left where
            // the bad names stood.
            Assert.Equal(Key.F, s.controls.KeyAt(GameAction.Fire, 0)); // unknown names and numbers dropped
            Assert.Equal(Key.I, s.controls.KeyAt(GameAction.MoveUp, 0));
            Assert.Equal(Key.K, s.controls.KeyAt(GameAction.MoveDown, 0)); // I went to the earlier action
            // An entry whose names are all refused leaves the action unbound; it does not fall
            // back to the default button.
            Assert.Equal(PadButton.None, s.controls.PadAt(GameAction.Pause, 0));
            Assert.Equal(Key.Left, s.controls.KeyAt(GameAction.MoveLeft, 0)); // untouched actions keep defaults
            foreach (var word in new[] { "sound_volume", "fullscreen", "aim_guide", "egg_symbols", "Kaboom", "200", "keys.MoveDown", "Start,South", "colour" })
                Assert.Contains(s.warnings, w => w.Contains(word));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// .NET's enum parsing accepts comma lists and plain numbers, so a name that merely parses is
    /// not enough. The rows cover these, wrong case, a trailing comma, and the names None and
    /// Count.
    /// </summary>
    [Theory]
    [InlineData("keys.Bomb", "Space,Enter")]   // a flag list: Space | Enter is Escape
    [InlineData("keys.Bomb", "A,B")]           // A | B is C
    [InlineData("keys.Bomb", "Space,")]
    [InlineData("keys.Bomb", "39")]
    [InlineData("keys.Bomb", "space")]
    [InlineData("keys.Bomb", "None")]
    [InlineData("keys.Bomb", "Count")]
    [InlineData("pad.Bomb", "South,East")]
    [InlineData("pad.Bomb", "16")]
    [InlineData("pad.Bomb", "south")]
    [InlineData("pad.Bomb", "None")]
    public void Only_a_single_exact_name_binds_and_any_other_is_refused_with_a_warning(string key, string name)
    {
        var dir = NewDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName),
                $$$"""{"version":1,"ints":{},"reals":{},"texts":{"{{{key}}}":"{{{name}}}"}}""");
            var (e, _) = Start(dir);
            var c = GameSettings.Of(e).controls;
            for (int slot = 0; slot < Controls.Slots; slot++)
            {
                // Only the device named by the key is looked up. For the other one the line
                // compares None with None and passes.
                Assert.Equal(Key.None, key.StartsWith("keys.") ? c.KeyAt(GameAction.Bomb, slot) : Key.None);
                Assert.Equal(PadButton.None, key.StartsWith("pad.") ? c.PadAt(GameAction.Bomb, slot) : PadButton.None);
            }
            // A bad Bomb entry must not disturb another action's defaults.
            Assert.Equal((Key.Escape, PadButton.Start), (c.KeyAt(GameAction.Pause, 0), c.PadAt(GameAction.Pause, 0)));
            Assert.Single(GameSettings.Of(e).warnings, w => w.Contains(key) && w.Contains($"\"{name}\""));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_damaged_settings_file_is_moved_aside_and_the_player_is_told_its_copy()
    {
        var dir = NewDir();
        try
        {
            // The JSON stops in the middle of an object, so it cannot be parsed at all, unlike a
            // file with single bad values.
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{\"ints\": {\"sound_volume\": 4");
            var (e, _) = Start(dir);
            // Single also demands that exactly one copy was made. The pattern leaves the end of
            // its name open, and the notice must give that full name.
            var copy = Directory.GetFiles(dir, GameSettings.FileName + ".corrupt*").Single();
            Assert.Contains(e.notices, n => n.StartsWith("Settings file was damaged") && n.Contains(Path.GetFileName(copy)));
            Assert.Equal(100, GameSettings.Of(e).soundVolume);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_binding_is_refused_when_another_action_of_the_same_game_holds_the_key()
    {
        var c = new Controls();
        // A refusal reports the action that holds the key: Space is Bomb's by default.
        Assert.False(c.TryBindKey(GameAction.MoveUp, 0, Key.Space, out var holder));
        Assert.Equal(GameAction.Bomb, holder);
        // the eggs' aim and the bomber's walk never meet, so they may share a key
        Assert.True(c.TryBindKey(GameAction.AimLeft, 1, Key.Q, out _));
        Assert.True(c.TryBindKey(GameAction.MoveLeft, 1, Key.Q, out _));
        // Q now belongs to both AimLeft and MoveLeft. Fire is refused because of AimLeft, the one
        // from its own game, and that is the holder reported.
        Assert.False(c.TryBindKey(GameAction.Fire, 0, Key.Q, out holder));
        Assert.Equal(GameAction.AimLeft, holder);
        Assert.False(c.TryBindPad(GameAction.Sound, 0, PadButton.South, out _));
    }

    [Fact]
    public void The_bomber_follows_a_rebound_key()
    {
        using var b = new Board(conti: false);
        var c = GameSettings.Of(b.engine).controls;
        // Both slots are cleared, since a default left in either could still move the bomber when
        // the old key is pressed.
        c.ClearKey(GameAction.MoveRight, 0);
        c.ClearKey(GameAction.MoveRight, 1);
        Assert.True(c.TryBindKey(GameAction.MoveRight, 0, Key.L, out _));
        b.Start();
        var from = b.HeroCell;
        b.Walk(Key.Right);
        Assert.Equal(from, b.HeroCell); // the old key does nothing now
        b.Walk(Key.L);
        Assert.Equal((from.x + 1, from.y), b.HeroCell);
    }
}
