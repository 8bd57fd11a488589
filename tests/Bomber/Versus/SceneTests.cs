/*
 * Runs the versus arena in a headless TestGame and checks its screen from the countdown to the
 * results. The usual path is Setup, Open, Arena, PastCountdown: build a match, open its screen,
 * look up the live VersusArena and step until play begins. From there a test changes the model in
 * a.match or the input in g.backend.next, steps, and reads the outcome from the arena's fields,
 * boards and cards. That order matters, because a change shows up through the step that follows
 * it. The replay test goes through Play instead, which feeds frames from an input source and
 * collects the model's hash after each tick.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber.Versus;

/// <summary>The arena's screen in the headless engine: stepping, pausing, the round's end, results, replays, allocation.</summary>
public class SceneTests
{
    /// <summary>
    /// Slots are given in player order and the missing ones become VersusSlot.Off, so two arguments
    /// make a two-player match with slots 2 and 3 off. Arguments beyond VersusSlots.Count are
    /// ignored.
    /// </summary>
    static VersusSetup Setup(int wins = 3, bool fastForward = true, params VersusSlot[] slots)
    {
        var s = new VersusSlot[VersusSlots.Count];
        for (int i = 0; i < s.Length; i++) s[i] = i < slots.Length ? slots[i] : VersusSlot.Off;
        return new VersusSetup { slots = new VersusSlots(s[0], s[1], s[2], s[3]), winsNeeded = wins, fastForward = fastForward };
    }

    /// <summary>
    /// One win decides this match, so a single blown-up player leads straight to the results. Slot
    /// 0 is Red, slot 1 is Blue.
    /// </summary>
    static readonly VersusSetup TwoAtKeys = Setup(1, true, VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Keys2));
    static readonly VersusSetup FourBots = Setup(3, true, VersusSlot.Computer(BotLevel.Hard), VersusSlot.Computer(BotLevel.Normal),
        VersusSlot.Computer(BotLevel.Easy), VersusSlot.Computer(BotLevel.Normal));

    /// <summary>
    /// Opens the arena and runs its first frame, leaving it in the countdown. A null setup opens
    /// the screen by name alone. The caller owns the returned game and must dispose it.
    /// </summary>
    static TestGame Open(VersusSetup? setup, int seed = 1, int width = 1280, int height = 720)
    {
        var g = new TestGame(width, height, seed: seed, shuffle: true);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        g.Step(2);
        if (setup != null) g.engine.screens.Open(ScreenNames.Versus, setup);
        else g.engine.screens.Open(ScreenNames.Versus);
        // Makes the screen change happen here, so that the single step below is already a frame of
        // the arena.
        g.engine.screens.Apply();
        g.Step();
        return g;
    }

    /// <summary>
    /// Looks the arena up afresh on each call, so after a rematch it gives the new one, while a
    /// variable filled earlier still holds the old one.
    /// </summary>
    static VersusArena Arena(TestGame g) => g.engine.FindComponent<VersusArena>()!;

    /// <summary>
    /// Also serves after a resume, since that goes back to the countdown before play goes on.
    /// </summary>
    static void PastCountdown(TestGame g) => g.StepUntil(() => Arena(g).stage == VersusStage.Playing, 400);

    [Fact]
    public void Opened_by_name_it_plays_the_remembered_setup_and_the_command_line_knows_it_as_versus()
    {
        Assert.Equal(ScreenNames.Versus, ScreenNames.FromCommandLine("versus"));
        using var g = new TestGame(seed: 2);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        // The setup is stored in the settings and Open gets none, so the arena can only have it
        // from there.
        GameSettings.Of(g.engine).versusSetup = TwoAtKeys;
        g.engine.screens.Open(ScreenNames.Versus);
        g.engine.screens.Apply();
        g.Step();
        var a = Arena(g);
        Assert.Equal(TwoAtKeys, a.setup);
        Assert.Equal(VersusStage.Countdown, a.stage);
        Assert.Equal(3, a.countdownDigit);
    }

    [Fact]
    public void The_countdown_holds_the_model_then_it_ticks_once_a_frame_and_a_long_frame_catches_up_a_few_steps_only()
    {
        using var g = Open(TwoAtKeys);
        var a = Arena(g);
        // Stops a few steps short of the full count, as Open has already spent a step of it.
        g.Step(VersusArena.CountStep * VersusArena.CountFrom - 5);
        Assert.Equal(0, a.ticks);
        Assert.Equal(VersusStage.Countdown, a.stage);
        PastCountdown(g);
        long t = a.ticks;
        g.Step(30);
        Assert.Equal(t + 30, a.ticks);
        // a frame of a tenth of a second: the clock gives 6 steps' worth, the arena runs at most its cap
        t = a.ticks;
        // Goes round Step to hand the engine one frame of a chosen length: 0.1 s is 6 steps at 60
        // a second.
        g.engine.RunFrame(g.backend.next, 0.1f);
        Assert.Equal(t + VersusArena.MaxCatchUp, a.ticks);
        t = a.ticks;
        // Only one tick follows, so the steps cut off by the cap are dropped and not made up in
        // later frames.
        g.Step();
        Assert.Equal(t + 1, a.ticks);
    }

    [Fact]
    public void Only_computer_players_left_run_four_ticks_a_frame_with_the_tag_up_unless_the_setup_says_no()
    {
        // The same four bots play with and without permission: 10 frames give 10 * FastTicks ticks
        // in the first case and 10 in the second.
        foreach (bool allowed in new[] { true, false })
        {
            using var g = Open(FourBots with { fastForward = allowed });
            var a = Arena(g);
            PastCountdown(g);
            long t = a.ticks;
            g.Step(10);
            Assert.Equal(t + (allowed ? 10 * VersusArena.FastTicks : 10), a.ticks);
            Assert.Equal(allowed, a.hud!.fastTag.shown);
        }
        // This setup allows fast forward too, so it is the living people in it that keep the speed
        // at one tick a frame.
        using var people = Open(TwoAtKeys);
        PastCountdown(people);
        Assert.False(Arena(people).fast);
        Assert.False(Arena(people).hud!.fastTag.shown);
    }

    [Fact]
    public void Pausing_by_a_pad_stops_everyone_names_who_paused_and_resume_counts_in_again()
    {
        var setup = Setup(3, true, VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Pad2), VersusSlot.Computer(BotLevel.Normal));
        using var g = Open(setup);
        var a = Arena(g);
        PastCountdown(g);
        // Pad 2 is not connected during these frames and the match still runs: a pad that was
        // never in does not pause it.
        g.Step(20);
        // the card asks for the pad until it is plugged in
        Assert.Equal("Plug pad 2!", a.hud!.cards[1]!.whoText.text);
        // Pads are indexed from 0, so pads[1] is the "Pad 2" of the card and of VersusDevice.Pad2.
        g.backend.next.pads[1].connected = true;
        g.backend.next.pads[1].buttons |= PadButton.Start;
        // The step between pressing and releasing lets a frame see the button down; without it
        // Start would be gone before the arena looked.
        g.Step();
        g.backend.next.pads[1].buttons &= ~PadButton.Start;
        g.Step();
        Assert.True(a.paused);
        // pausedBy is a slot index, here the slot of Blue, who holds pad 2.
        Assert.Equal(1, a.pausedBy);
        Assert.True(a.pauseBoard!.shown);
        Assert.Equal("Blue paused the match", a.pausedByText!.text);
        Assert.Equal("Pad 2", a.hud.cards[1]!.whoText.text);
        // Ticks alone could stand still while something else altered the model, so the hash is
        // compared as well.
        long t = a.ticks, hash = (long)a.match.Hash();
        g.Step(90);
        Assert.Equal(t, a.ticks);
        Assert.Equal(hash, (long)a.match.Hash());
        // Escape on the board is its way back
        g.Press(Key.Escape);
        g.Step(2);
        Assert.False(a.paused);
        Assert.False(a.pauseBoard.shown);
        Assert.Equal(VersusStage.Countdown, a.stage);
        PastCountdown(g);
        g.Step(5);
        Assert.True(a.ticks > t);
        // Escape in play, with one person at the keyboard: that person paused
        g.Press(Key.Escape);
        Assert.True(a.paused);
        // Slot 0 is the only person on keys in this setup, so Escape can be put down to them.
        Assert.Equal(0, a.pausedBy);
    }

    [Fact]
    public void A_pad_pulled_out_while_its_player_lives_pauses_and_plugging_it_back_waits_for_resume()
    {
        var setup = Setup(3, true, VersusSlot.Person(VersusDevice.Pad1), VersusSlot.Person(VersusDevice.Pad2),
            VersusSlot.Person(VersusDevice.Pad3), VersusSlot.Computer(BotLevel.Easy));
        using var g = Open(setup);
        var a = Arena(g);
        // A reference to the field itself, so what is set here is in the input that the next step
        // reads.
        ref var pads = ref g.backend.next.pads;
        // Pad 3 stays out although slot 2 is set to it, which gives the "never was in" case
        // further down.
        pads[0].connected = pads[1].connected = true;
        PastCountdown(g);
        // Red blows up; pulling out a pad whose player is out, or one that never was in, stops nobody
        pads[0].buttons |= PadButton.South;
        g.Step();
        pads[0].buttons &= ~PadButton.South;
        // With Red out, three players are still in the round, so it goes on and the pads can be
        // tried during play.
        g.StepUntil(() => !a.match.players[0].alive, 400);
        pads[0].connected = false;
        pads[2].connected = false;
        g.Step(3);
        Assert.False(a.paused);

        long t = a.ticks;
        pads[1].connected = false;
        g.Step();
        Assert.True(a.paused);
        // Both numbers count from 0: slot 1 is Blue and pad 1 is the one the board calls "Gamepad
        // 2".
        Assert.Equal((1, 1), (a.pausedBy, a.unpluggedPad));
        Assert.True(a.pauseBoard!.shown);
        Assert.StartsWith("Gamepad 2 was unplugged", a.pausedByText!.text);
        pads[1].connected = true;
        // Thirty frames with the pad back in show that plugging it in does not lift the pause;
        // only the button below does.
        g.Step(30);
        Assert.True(a.paused);
        Assert.Equal(t, a.ticks);
        g.Click(a.pauseBoard.Find("panel")!.Find("btnResume")!);
        g.Step();
        Assert.False(a.paused);
        Assert.Equal(VersusStage.Countdown, a.stage);
        // pulled out again during the 3-2-1: paused again
        pads[1].connected = false;
        g.Step();
        Assert.True(a.paused);
    }

    /// <summary>Red drops a bomb where they stand and waits: Blue wins the one round the match needs.</summary>
    static void RedBlowsUp(TestGame g)
    {
        PastCountdown(g);
        g.Press(Key.RightControl);
        // Waits for the stage and not for Red's death, so callers start with the round already
        // decided.
        g.StepUntil(() => Arena(g).stage != VersusStage.Playing, 400);
    }

    [Fact]
    public void A_round_ends_on_its_card_then_the_results_name_the_winner_and_rematch_plays_the_same_setup_again()
    {
        using var g = Open(TwoAtKeys);
        var a = Arena(g);
        RedBlowsUp(g);
        Assert.Equal(VersusStage.RoundEnd, a.stage);
        Assert.True(a.hud!.endCard.shown);
        // The winner is a slot index, so 1 is Blue.
        Assert.Equal(1, a.match.winner);
        Assert.True(a.hud.cards[0]!.outCover.shown);
        Assert.False(a.hud.cards[1]!.outCover.shown);
        // The end card must give way to the results by itself, within RoundEndSteps and a small
        // margin.
        g.StepUntil(() => a.stage == VersusStage.Results, VersusArena.RoundEndSteps + 5);
        Assert.True(a.resultsBoard!.shown);
        Assert.False(a.hud.endCard.shown);
        var texts = a.resultsBoard.Find("panel")!.children.Select(c => c.text?.text).ToList();
        Assert.Contains("Blue wins!", texts);
        // the winner's row first: name, wins, kills, deaths (Red's own bomb: no kill for anyone)
        var row0 = a.resultsBoard.Find("panel")!.Find("row0")!;
        Assert.Equal(["Blue", "1", "0", "0"], Enumerable.Range(0, 4).Select(i => row0.Find("col" + i)!.text!.text));
        var row1 = a.resultsBoard.Find("panel")!.Find("row1")!;
        Assert.Equal(["Red", "0", "0", "1"], Enumerable.Range(0, 4).Select(i => row1.Find("col" + i)!.text!.text));

        // by keys alone: the first button after the board's hold-off is Rematch
        g.Seconds(MenuKeys.EndHoldOff + 0.1f);
        g.Press(Key.Enter);
        g.Step(2);
        Assert.Equal(ScreenNames.Versus, g.engine.screens.current);
        var again = Arena(g);
        // The screen's name is the same before and after a rematch, so only a different arena
        // object proves that it was opened anew.
        Assert.NotSame(a, again);
        Assert.Equal(TwoAtKeys, again.setup);
        Assert.Equal(VersusStage.Countdown, again.stage);
    }

    [Theory]
    [InlineData("btnSetup", true)]
    [InlineData("btnMainMenu", false)]
    public void The_results_and_the_pause_board_lead_to_the_setup_or_the_main_menu(string button, bool toSetup)
    {
        // Each button is tried from both boards, each time in a new game, because a click leaves
        // the arena.
        foreach (bool fromResults in new[] { true, false })
        {
            using var g = Open(TwoAtKeys);
            var a = Arena(g);
            SceneObject board;
            if (fromResults)
            {
                RedBlowsUp(g);
                g.StepUntil(() => a.stage == VersusStage.Results, VersusArena.RoundEndSteps + 5);
                g.Seconds(MenuKeys.EndHoldOff + 0.1f);
                board = a.resultsBoard!;
            }
            else
            {
                PastCountdown(g);
                // No slot has the index -1, so this pause is not tied to a player.
                a.Pause(-1);
                g.Step();
                board = a.pauseBoard!;
            }
            g.Click(board.Find("panel")!.Find(button)!);
            g.Step(2);
            // the setup screen is opened with this setup when there is one, the main menu otherwise
            string expected = toSetup && g.engine.screens.Has(ScreenNames.VersusSetup) ? ScreenNames.VersusSetup : ScreenNames.MainMenu;
            Assert.Equal(expected, g.engine.screens.current);
            // A time scale left changed by the arena would slow or freeze the screen that comes
            // next.
            Assert.Equal(1f, g.engine.time.timeScale);
        }
    }

    [Fact]
    public void A_recorded_match_replays_to_the_same_hash_after_every_tick()
    {
        var setup = Setup(3, true, VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Pad2),
            VersusSlot.Computer(BotLevel.Hard), VersusSlot.Person(VersusDevice.Keys3));
        // people walk and drop bombs; the computer player decides on its own from the match's seed
        var script = """
            at 130 keydown Right
            at 150 keyup Right
            at 152 press RightControl
            at 140 paddown 2 DpadUp
            at 170 padup 2 DpadUp
            at 175 pad 2 South
            at 160 keydown J
            at 190 keyup J
            at 200 press O
            at 240 keydown Left
            at 300 keyup Left
            at 500 quit
            """;
        // A new Guid in the name keeps runs at the same time out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "bombeggs-arena-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "arena.replay");
            List<ulong> first;
            ulong seed;
            // The recorder is disposed at the end of this statement, so the file is closed before
            // Replay.Open reads it.
            using (var rec = new InputRecorder(file, 21))
                (first, seed) = Play(new ScriptSource(script), 21, setup, rec);
            // Two empty or very short lists would also be equal; this makes sure there was a real
            // stretch of play to compare.
            Assert.True(first.Count > 300, $"{first.Count} ticks");

            var source = Replay.Open(file, out int? recorded);
            Assert.Equal(21, recorded);
            // Runs on the seed read from the file, so the recording alone carries what the replay
            // needs besides the setup.
            var (again, seedAgain) = Play(source, recorded!.Value, setup);
            Assert.Equal(seed, seedAgain);
            Assert.Equal(first, again);
            // another seed is another match
            var (other, _) = Play(new ScriptSource(script), 22, setup);
            // Shows that the hashes do depend on the seed, without which the equality above would
            // prove little.
            Assert.NotEqual(first, other);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Runs a game frame by frame until the source ends, and returns the model's hash after each
    /// tick with the match's seed. The source must last long enough for the arena to open, or there
    /// is no seed to return.
    /// </summary>
    static (List<ulong> hashes, ulong seed) Play(IInputSource source, int seed, VersusSetup setup, InputRecorder? record = null)
    {
        var g = new TestGame(seed: seed);
        try
        {
            GameSetup.Install(g.engine, new GameOptions { noAds = true });
            var hashes = new List<ulong>();
            float dt = 0;
            long frame = 0;
            VersusArena? arena = null;
            while (source.Next(ref g.backend.next, ref dt))
            {
                // Written before the frame runs, so the file holds the input and length the engine
                // was given. Frames before the arena opens are written too, which keeps the frame
                // count of a replay in line.
                record?.Write(g.backend.next, dt);
                // The eleventh frame opens the arena, in a recording and in its replay alike;
                // another frame here would shift the input against the match.
                if (frame++ == 10) g.engine.screens.Open(ScreenNames.Versus, setup);
                g.engine.RunFrame(g.backend.next, dt);
                // Hooks in after the frame in which the arena first appears. No hash is lost by
                // that, since the countdown holds the model at tick 0.
                if (arena == null && g.engine.FindComponent<VersusArena>() is { } a)
                {
                    arena = a;
                    a.ticked = m => hashes.Add(m.Hash());
                }
            }
            return (hashes, arena!.seed);
        }
        finally { g.Dispose(); }
    }

    /// <summary>
    /// Finds a visible object by name and exact position, or null. Comparing floats with == works
    /// here because the pieces looked for sit on whole cells.
    /// </summary>
    static SceneObject? Shown(TestGame g, string name, float x, float y) =>
        g.engine.objects.FirstOrDefault(o => o.name == name && o.shownInHierarchy && o.position.X == x && o.position.Y == y);

    [Fact]
    public void A_blast_is_drawn_as_a_centre_with_arms_and_tips_turned_outward_and_players_wear_what_they_carry()
    {
        using var g = Open(TwoAtKeys);
        var a = Arena(g);
        PastCountdown(g);
        var m = a.match;
        // The bomb gets an empty board, so no brick cuts its arms short, and both players are put
        // well away from them.
        m.ClearBoard();
        m.PutPlayer(0, 1, 9);
        m.PutPlayer(1, 15, 1);
        // With a fuse of 1 it goes off in the one tick of the next step. Range 2 from (7,5) gives
        // arms at distance 1 and tips at distance 2, such as (6,5) and (5,5).
        m.PutBomb(0, 7, 5, fuse: 1, range: 2);
        g.Step();
        // cell, piece, turn (counter-clockwise degrees): the tip's art points up, the arm's lies flat
        var pieces = new (int x, int y, string piece, float turn)[]
        {
            (7, 5, "flame_center", 0), (6, 5, "flame_straight", 0), (8, 5, "flame_straight", 0),
            (5, 5, "flame_tip", 90), (9, 5, "flame_tip", -90), (7, 6, "flame_straight", 90), (7, 4, "flame_straight", 90),
            (7, 7, "flame_tip", 0), (7, 3, "flame_tip", 180),
        };
        foreach (var (x, y, piece, turn) in pieces)
        {
            var f = Shown(g, "versus_flame", x, y);
            Assert.True(f != null, $"no flame drawn at {x},{y}");
            Assert.StartsWith(piece + "_", f.sprite!.sprite!.name);
            Assert.Equal(turn, f.rotation);
        }
        // These cells are 3 away from the centre, one past the range, so nothing may be drawn
        // there.
        Assert.Null(Shown(g, "versus_flame", 7, 8));
        Assert.Null(Shown(g, "versus_flame", 4, 5));

        // Red is picked out by the column it was put in, as Blue stands at x 15.
        var red = g.engine.objects.Single(o => o.name == "versus_player" && o.shownInHierarchy && o.position.X == 1);
        Assert.StartsWith("red_", red.sprite!.sprite!.name);
        Assert.DoesNotContain(red.children, c => c.shownInHierarchy);
        m.players[0].shield = true;
        m.players[0].trouble = VersusTrouble.Reversed;
        m.players[0].troubleTicks = 300;
        g.Step();
        // Sorted by name, so the order in which the two signs hang on the player does not matter.
        Assert.Equal(["shield", "trouble_reversed"], red.children.Where(c => c.shownInHierarchy).Select(c => c.sprite!.sprite!.name).Order());
        var card = a.hud!.cards[0]!;
        Assert.True(card.trouble.shown);
        // 300 ticks at 60 a second are 5 seconds.
        Assert.Equal("5s", card.troubleLeft.text);
        Assert.False(card.shield.shown); // the trouble takes its place while it lasts
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void A_steady_frame_of_a_round_allocates_nothing(int width, int height)
    {
        // two people (one walking to and fro) and two computer players: one model tick a frame
        var setup = Setup(3, true, VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Computer(BotLevel.Hard),
            VersusSlot.Computer(BotLevel.Normal), VersusSlot.Person(VersusDevice.Keys2));
        using var g = Open(setup, seed: 4, width, height);
        var a = Arena(g);
        PastCountdown(g);
        g.Key(Key.Up, true);
        // Lets the first frames of play, which may allocate as things are set up, pass before the
        // count begins.
        g.Step(120);
        // Counts this thread's allocations only, so other tests running at the same time do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            // Up and Down swap every 45 frames, so the 180 measured frames include walking and
            // turning, not just standing still.
            g.Key(Key.Up, i % 2 == 0);
            g.Key(Key.Down, i % 2 == 1);
            g.Step(45);
        }
        // Read before the asserts, whose own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // If the round had ended, the frames measured would not all be frames of play.
        Assert.Equal(VersusStage.Playing, a.stage);
        Assert.Equal(0, bytes);
    }
}
