/*
 * Plays the duel through a headless TestGame, stepped one frame at a time with made-up keys, pad
 * and pointer input. Game installs the game on a chosen screen, Open goes straight to a duel with
 * a given setup, and Scene, Shown and Up look up what is there by name. Tests set the input, step,
 * and then compare scene.match with what the boards show. The recording test runs Play twice, once
 * from a script and once from the file the first run wrote, and compares the match's hash frame by
 * frame.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Duel;

/// <summary>The duel's screens headless: the setup by keys alone, play, pause, the end of a match, the mouse, replays and the fit.</summary>
public class DuelScreenTests
{
    static readonly DuelSetup KeysVsEasy = new(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelComputer(DuelLevel.Easy)));

    static TestGame Game(int w = 1280, int h = 720, int seed = 5, string screen = "menu")
    {
        var g = new TestGame(w, h, seed);
        // Installing only sets the game up; the step after it lets the chosen screen open before a
        // test looks for anything.
        GameSetup.Install(g.engine, new GameOptions { screen = screen, noAds = true });
        g.Step();
        return g;
    }

    static DuelScene Open(TestGame g, DuelSetup setup)
    {
        // The setup travels as the screen's argument, so the setup screen is bypassed. The step
        // must come before Scene, which returns null while no Duel object exists.
        g.engine.screens.Open(ScreenNames.Duel, setup);
        g.Step();
        return Scene(g)!;
    }

    static DuelScene? Scene(TestGame g) => g.engine.FindObject("Duel")?.Get<DuelScene>();

    /// <summary>
    /// Single throws when the name is missing or shown twice, so a test cannot go on with the wrong
    /// object. Use Up where absence is a valid answer.
    /// </summary>
    static SceneObject Shown(TestGame g, string name) => g.engine.objects.Single(o => o.name == name && o.shownInHierarchy);

    static bool Up(TestGame g, string name) => g.engine.objects.Any(o => o.name == name && o.shownInHierarchy);

    static void Tap(TestGame g, Key k, int times = 1)
    {
        for (int i = 0; i < times; i++) g.Press(k);
    }

    [Fact]
    public void The_setup_by_keys_alone_starts_a_person_against_the_easy_computer_and_is_remembered()
    {
        using var g = Game(screen: "duel-setup");
        Assert.Equal(ScreenNames.DuelSetup, g.engine.screens.current);
        // the focus goes through each row's arrows and value, left side first: the right side's previous arrow is the seventh
        Tap(g, Key.Tab, 7);
        // The right side starts as the Normal computer, so one step back gives Easy.
        Tap(g, Key.Enter);
        Assert.Equal("Computer · Easy", Shown(g, "RightPlayerValue").Find("Text")!.text!.text);
        // the left side's player cannot step onto the device the other person has: here, none; then Back, Keys, Start
        Tap(g, Key.Tab, 11);
        Tap(g, Key.Enter);
        g.Step();
        Assert.Equal(ScreenNames.Duel, g.engine.screens.current);
        Assert.Equal(KeysVsEasy, Scene(g)!.match.setup);
        // Starting the duel is what has stored the setup, and the setup screen opened below reads
        // it from there.
        Assert.Equal(KeysVsEasy, GameSettings.Of(g.engine).duelSetup);

        // opened by name, the setup shows what was played last
        g.Open(ScreenNames.DuelSetup);
        g.Step();
        Assert.Equal("Computer · Easy", Shown(g, "RightPlayerValue").Find("Text")!.text!.text);
    }

    [Fact]
    public void Stepping_a_side_skips_the_device_the_other_person_holds_and_values_wrap()
    {
        var ed = new DuelSetupScreen.Editor(new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelPerson(DuelDevice.Keys2))));
        // From Keys1 the next device is Keys2, but the right side holds it, so the step goes on to
        // Mouse. That frees Keys1 for the right side's steps below.
        ed.StepPlayer(0, +1);
        Assert.Equal(new DuelPerson(DuelDevice.Mouse), ed.setup.left.player);
        ed.StepPlayer(1, -1);
        ed.StepPlayer(1, -1);
        Assert.Equal(new DuelComputer(DuelLevel.Hard), ed.setup.right.player); // Keys2, Keys1, past the end: Hard
        for (int i = 0; i < 4; i++) ed.StepHandicap(0, +1);
        Assert.Equal(DuelRules.HandicapMin, ed.setup.left.handicap); // 0 → +3, then round to −3
        // The wins needed start at 3: two steps down reach 1, and the third wraps round to 9.
        ed.StepWins(-1);
        ed.StepWins(-1);
        ed.StepWins(-1);
        Assert.Equal(DuelRules.WinsMax, ed.setup.winsNeeded);
    }

    [Fact]
    public void A_steady_frame_of_a_duel_in_play_allocates_nothing()
    {
        using var g = Game();
        var scene = Open(g, new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelComputer(DuelLevel.Normal), -3)));
        // the person turns a different way before each shot (every 50 frames) while the computer plans, aims and
        // fires: pops, falls
        int frame = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // k numbers the 50-frame shots. Even ones turn left and odd ones right, held for k
                // × 7 mod 25 frames: 7 for k = 1, 14 for k = 2, 21 for k = 3, 3 for k = 4. Up is
                // down only on the last frame of each, and the count runs on across calls.
                int k = frame / 50;
                g.Key(Key.Left, k % 2 == 0 && frame % 50 < k * 7 % 25);
                g.Key(Key.Right, k % 2 == 1 && frame % 50 < k * 7 % 25);
                g.Key(Key.Up, frame % 50 == 49);
                g.Step();
            }
        }
        // A warm-up of three shots, so that one-time work such as compiling methods on first use
        // is done before the measuring starts.
        Play(150);
        int round = scene.match.round;
        long shotsBefore = scene.match.left.shots + scene.match.right.shots;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(200);
        // The count is read before any assert, because the asserts allocate themselves, for
        // instance when they build their messages.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // These checks keep the zero honest. A round that ended meanwhile would not be steady
        // play, and in 200 frames the person presses fire only four times, so five shots need the
        // computer too.
        Assert.Equal((round, DuelMatchPhase.Playing), (scene.match.round, scene.match.phase));
        Assert.True(scene.match.left.shots + scene.match.right.shots - shotsBefore >= 5, "both sides fire while measured");
        Assert.True(scene.match.right.shots > 0 && scene.match.stats[1].popped > 0, "the computer pops");
        Assert.Equal(0, bytes);
    }

    public static TheoryData<DuelPlayer> Opponents => new()
    {
        new DuelComputer(DuelLevel.Easy), new DuelComputer(DuelLevel.Normal), new DuelComputer(DuelLevel.Hard), new DuelPerson(DuelDevice.Keys2),
    };

    [Theory]
    [MemberData(nameof(Opponents))]
    public void A_person_on_the_arrows_plays_each_computer_level_or_a_second_person_on_A_D_W(DuelPlayer opponent)
    {
        using var g = Game();
        var scene = Open(g, new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(opponent)));
        for (int f = 0; f < 600; f++)
        {
            // The first person turns for 10 frames in 120 and fires at frame 30 of each 60; D and
            // W do much the same for a second person, 15 frames later. That makes ten presses a
            // side in 600 frames, so asking for five shots leaves room for presses that come while
            // a shooter is not ready.
            g.Key(Key.Left, f % 120 < 10);
            g.Key(Key.D, f % 120 is > 60 and < 70);
            g.Key(Key.Up, f % 60 == 30);
            g.Key(Key.W, f % 60 == 45);
            g.Step();
        }
        var m = scene.match;
        // each side fired well before its shooter would fire on its own (every 7 s: at most one in the 10 s played)
        Assert.True(m.left.shots >= 5 && m.right.shots >= 5, $"{m.left.shots} and {m.right.shots} shots");
        Assert.True(m.stats[0].popped + m.stats[1].popped > 0);
    }

    [Fact]
    public void Pause_stops_both_fields_until_resumed_a_pad_pauses_too_and_the_rules_page_leaves_them_paused()
    {
        using var g = Game();
        var scene = Open(g, KeysVsEasy);
        g.Step(120);
        Tap(g, Key.Escape);
        Assert.True(Up(g, "pause_board"));
        int tick = scene.match.tick, aim = scene.match.left.aim;
        // A key held during the pause must neither tick the match nor turn the shooter.
        g.Key(Key.Right, true);
        g.Step(90);
        g.Key(Key.Right, false);
        Assert.Equal(tick, scene.match.tick);
        Assert.Equal(aim, scene.match.left.aim);
        Tap(g, Key.Escape); // the board's back: resume, after a 3-2-1
        // Stops 0.2 s short of the countdown's end, where the board is gone but the match still
        // stands. The 0.4 s below then cross the end by 0.2 s.
        g.Seconds(ResumeCountdown.Length - 0.2f);
        Assert.False(Up(g, "pause_board"));
        Assert.Equal(tick, scene.match.tick);
        g.Seconds(0.4f);
        Assert.True(scene.match.tick > tick);

        g.Pad(PadButton.Start);
        Assert.True(Up(g, "pause_board"));
        // The match ran on after the countdown, so the tick to hold is read anew.
        tick = scene.match.tick;
        g.Step(30);
        Assert.Equal(tick, scene.match.tick);

        g.Click(Shown(g, "btnHowToPlay"));
        Assert.True(HowToPlay.IsOpen(g.engine));
        Assert.Equal(HowToPlay.Goal(HowToPlay.Duel), Shown(g, "help_goal").text!.text);
        Tap(g, Key.Up); // closes the page; it is no shot
        Assert.False(HowToPlay.IsOpen(g.engine));
        g.Step(30);
        Assert.True(Up(g, "pause_board"));
        Assert.Equal(tick, scene.match.tick);
    }

    [Fact]
    public void Computers_play_a_match_to_the_results_and_a_rematch_starts_over()
    {
        using var g = Game();
        // The strong side also gets the top handicap and two wins are enough, which keeps the
        // match short.
        var scene = Open(g, new DuelSetup(new DuelSide(new DuelComputer(DuelLevel.Hard), 3), new DuelSide(new DuelComputer(DuelLevel.Easy)), 2));
        bool card = false;
        // The condition runs on each frame, so it can note the round card in passing; by the time
        // the results are up the card may be long gone. The limit is 20 minutes of play at 60
        // frames a second.
        g.StepUntil(() => { card |= Up(g, "round_card"); return Up(g, "results_board"); }, 60 * 60 * 20);
        Assert.True(card, "a round's end shows its card");
        var m = scene.match;
        Assert.Equal(DuelMatchPhase.MatchOver, m.phase);
        Assert.Equal(2, m.stats[m.winner].wins);
        var board = Shown(g, "results_board");
        string Row(string row, string cell) => board.Find(row)!.Find(cell)!.text!.text;
        Assert.Equal((m.stats[0].popped.ToString(), m.stats[1].sent.ToString()), (Row("popped", "left"), Row("sent", "right")));
        // Puts the winner's number in the title: side 0 gives "Computer 1 wins!" and side 1 gives
        // "Computer 2 wins!".
        Assert.Equal("Computer 1 wins!".Replace('1', (char)('1' + m.winner)), board.Find("title")!.text!.text);
        // the results name the way out in the pause board's words
        string Label(string button) => g.engine.objects.Single(o => o.name == button).Find("Text")!.text!.text;
        Assert.Equal((Label("btnSetup"), Label("btnMenu")), (Label("btnResultsSetup"), Label("btnResultsMenu")));

        g.Step(40); // past the end board's hold-off
        g.Click(Shown(g, "btnRematch"));
        g.Step(2);
        Assert.False(Up(g, "results_board"));
        // m is the match taken before the rematch, so this also shows that the same object is
        // started over and not replaced.
        Assert.Equal((DuelMatchPhase.Playing, 1, 0, 0), (m.phase, m.round, m.stats[0].wins, m.stats[1].wins));
    }

    [Fact]
    public void The_mouse_aims_at_the_pointer_and_a_click_fires_but_not_a_click_on_pause()
    {
        using var g = Game();
        var scene = Open(g, new DuelSetup(new DuelSide(new DuelComputer(DuelLevel.Easy)), new DuelSide(new DuelPerson(DuelDevice.Mouse))));
        // Waits out the ready time at the start, so that the pointer and the clicks meet a match
        // in play.
        g.Step(DuelScene.ReadyTicks + 2);
        var f = scene.match.right;
        var cam = g.engine.camera;
        var shooter = cam.WorldToScreen(scene.views[1].shooterWorld);
        // Screen y grows downwards, so subtracting moves up. Equal distances left and up make 45°
        // past straight up, hence 135°.
        g.PointerTo(shooter.X - 200, shooter.Y - 200); // up and to the left: 135°
        g.Step();
        Assert.InRange(DuelGeometry.AimDegrees(f.aim), 134f, 136f);
        Assert.Equal(DuelPhase.Ready, f.phase);

        g.Click(Shown(g, "btnPause"));
        Assert.True(Up(g, "pause_board"));
        // The click landed on a button, so it must not count as a shot, although the mouse is this
        // side's device.
        Assert.Equal(0, f.shots);
        Tap(g, Key.Escape);
        g.Seconds(ResumeCountdown.Length + 0.1f);
        // The tap lies to the right of the shooter, and aims to the right are smaller than AimUp.
        // It must both turn the shooter and fire in one go.
        g.Tap(shooter.X + 100, shooter.Y - 300);
        Assert.Equal(1, f.shots);
        Assert.True(f.aim < DuelGeometry.AimUp);
    }

    /// <summary>Plays the duel screen from a source, writing the match's hash after every frame.</summary>
    static (List<ulong> hashes, ulong seed, int shots) Play(IInputSource source, int seed, InputRecorder? record = null)
    {
        using var g = Game(seed: seed, screen: "duel");
        var scene = Scene(g)!;
        var hashes = new List<ulong>();
        float dt = 0;
        while (source.Next(ref g.backend.next, ref dt))
        {
            // Recorded before the step, so the file holds the very input this frame is about to
            // use.
            record?.Write(g.backend.next, dt);
            g.Step();
            hashes.Add(scene.match.Hash());
        }
        return (hashes, scene.match.seed, scene.match.left.shots);
    }

    [Fact]
    public void A_recorded_duel_replays_to_the_same_hash_after_every_frame()
    {
        // The two Escapes pause and resume the duel, so the replay has to match through the
        // standstill and the countdown as well as through play.
        var script = """
            at 60 keydown Left
            at 75 keyup Left
            at 80 press Up
            at 150 keydown Right
            at 190 keyup Right
            at 200 press Up
            at 260 press Escape
            at 300 press Escape
            at 330 press Up
            at 440 press Up
            at 520 press Up
            at 580 quit
            """;
        var dir = Path.Combine(Path.GetTempPath(), "bombeggs-duel-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "duel.rec");
            List<ulong> first;
            ulong seed;
            int shots;
            // The recorder is disposed at the end of this statement, so the file is complete and
            // closed before the replay opens it.
            using (var rec = new InputRecorder(file, 21))
                (first, seed, shots) = Play(new ScriptSource(script), 21, rec);
            // Without a few real shots, equal hashes would prove little.
            Assert.True(shots >= 3, $"{shots} shots");
            // The second run takes its game seed from the file and not from the test, which shows
            // that a recording is enough by itself.
            var (again, seedAgain, _) = Play(Replay.Open(file, out int? recorded), recorded!.Value);
            Assert.Equal(seed, seedAgain);
            Assert.Equal(first, again);
            // the board comes from the game's seed
            Assert.NotEqual(seed, Play(new ScriptSource("at 2 quit"), 22).seed);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(200, 150)]
    public void Both_fields_fit_the_window_with_eggs_and_text_readable(int w, int h)
    {
        using var g = Game(w, h);
        Open(g, KeysVsEasy);
        g.Step(3);
        var cam = g.engine.camera;
        var world = DuelLayout.World;
        var a = cam.WorldToScreen(new(world.x, world.y));
        var b = cam.WorldToScreen(new(world.xMax, world.yMax));
        // Both corners are checked on both axes, so it does not matter which one is the top. Half
        // a pixel is allowed for rounding.
        Assert.InRange(a.X, -0.5f, w + 0.5f);
        Assert.InRange(b.X, -0.5f, w + 0.5f);
        Assert.InRange(b.Y, -0.5f, h + 0.5f);
        Assert.InRange(a.Y, -0.5f, h + 0.5f);
        if (w < 400) return; // a tiny window only has to hold together
        Assert.True(cam.pixelsPerUnit * EggsLayout.EggWidth >= 14, $"eggs {cam.pixelsPerUnit * EggsLayout.EggWidth} px");
        float s = g.engine.canvas.scale;
        // Only text that is visible and not empty counts. Its size in pixels is the font size
        // times the canvas scale, so size 18 at scale 0.5 just passes with 9.
        foreach (var o in g.engine.objects.Where(o => o.text != null && o.shownInHierarchy && o.text.text.Length > 0))
            Assert.True(o.text!.fontSize * s >= 9, $"{o.name}: {o.text.fontSize * s} px");
    }
}
