/*
 * Checks how the controls turn keyboard sets and pads into each slot's held keys, who a pause
 * press is put down to, and how keys are rebound. Tests set keys and pads on the TestGame's
 * backend and then step it, since a change reaches engine.input only with a step; what is set
 * stays held over later steps until changed. Devices are numbered from 1, but sets, pads and slots
 * are indexed from 0, so Pad2 is pads[1]. The last test feeds the same controls into a real match,
 * once from a script and once from the recording of it.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber.Versus;

/// <summary>People's controls by slot, read from the engine's input as the headless backend or a script gives it.</summary>
public class VersusControlsTests
{
    /// <summary>
    /// Sets only the slots and leaves the rest of the setup at its defaults; tests with computer or
    /// off slots build their own.
    /// </summary>
    static VersusSetup People(VersusDevice a, VersusDevice b, VersusDevice c, VersusDevice d) => new()
    {
        slots = new VersusSlots(VersusSlot.Person(a), VersusSlot.Person(b), VersusSlot.Person(c), VersusSlot.Person(d)),
    };

    /// <summary>
    /// Each call steps the engine once, so two calls in one assert see two frames, which agree only
    /// because the keys are still held.
    /// </summary>
    static VersusInputs Read(TestGame g, VersusControls c)
    {
        g.Step();
        var into = new VersusInputs();
        c.Read(g.engine.input, ref into);
        return into;
    }

    /// <summary>
    /// Puts the four slots in one tuple, so a single assert compares them all and a failure shows
    /// them all.
    /// </summary>
    static (VersusKeys, VersusKeys, VersusKeys, VersusKeys) Of(VersusInputs i) => (i[0], i[1], i[2], i[3]);

    [Fact]
    public void The_default_sets_share_no_key_with_each_other_nor_with_the_screens_own_keys()
    {
        var sets = new VersusKeySets();
        // Shared by all sets, so TryAdd fails on a key met twice whether within one set or across
        // two; the value names the first holder for the message.
        var seen = new Dictionary<Key, string>();
        for (int set = 0; set < VersusKeySets.Sets; set++)
            foreach (var m in VersusKeySets.moves)
            {
                // The first slot of a move must have a key; the second may be empty, and is
                // skipped below because Key.None can occur many times.
                Assert.NotEqual(Key.None, sets.KeyAt(set, m, 0));
                for (int slot = 0; slot < VersusKeySets.Slots; slot++)
                {
                    var k = sets.KeyAt(set, m, slot);
                    if (k == Key.None) continue;
                    Assert.True(seen.TryAdd(k, $"set {set + 1} {m}"), $"{k}: set {set + 1} {m} and {seen.GetValueOrDefault(k)}");
                    Assert.DoesNotContain(k, VersusKeySets.reserved);
                    // Asked on behalf of the move that has the key, Holder must answer null: a
                    // move is no rival to itself.
                    Assert.Null(sets.Holder(set, m, k));
                }
            }
    }

    [Fact]
    public void Each_slot_reads_its_own_set_or_pad_and_nothing_of_the_others()
    {
        using var g = new TestGame();
        var c = VersusControls.For(g.engine, People(VersusDevice.Keys1, VersusDevice.Keys3, VersusDevice.Pad2, VersusDevice.Pad4));
        // An alias of the backend's next frame, so what is written through f is there for the next
        // step.
        ref var f = ref g.backend.next;
        // set 2 and pad 1 belong to nobody: what they hold goes nowhere
        g.Key(Key.W, true);
        f.pads[0] = new PadFrame { connected = true, buttons = PadButton.South | PadButton.DpadUp };
        g.Key(Key.Up, true);
        g.Key(Key.L, true);
        g.Key(Key.O, true);
        f.pads[1] = new PadFrame { connected = true, buttons = PadButton.DpadLeft | PadButton.South };
        f.pads[3] = new PadFrame { connected = true, stick = new Vector2(0.7f, 0.7f) };
        Assert.Equal((VersusKeys.Up, VersusKeys.Right | VersusKeys.Bomb, VersusKeys.Left | VersusKeys.Bomb, VersusKeys.Up | VersusKeys.Right), Of(Read(g, c)));

        // a stick near the centre holds nothing, one pushed mostly one way holds that way alone
        f.pads[3].stick = new Vector2(0.3f, -0.45f);
        // This push is about 0.54 long, more than a slight drift, and must still count as centred.
        Assert.Equal(VersusKeys.None, Read(g, c)[3]);
        f.pads[3].stick = new Vector2(0.9f, -0.6f);
        // The smaller axis is two thirds of the larger here and is dropped; in the next case 0.6
        // against 0.7 is about 0.86 of it, and both ways count.
        Assert.Equal(VersusKeys.Right, Read(g, c)[3]);
        f.pads[3].stick = new Vector2(-0.6f, -0.7f);
        Assert.Equal(VersusKeys.Down | VersusKeys.Left, Read(g, c)[3]);
        // one pulled out reads as nothing held, and plays on when it is back
        f.pads[1] = default;
        Assert.Equal(VersusKeys.None, Read(g, c)[2]);
        // Read gives None for an idle pad as well as for a missing one, so Ready is what tells
        // them apart; a slot on the keyboard stays ready meanwhile.
        Assert.False(c.Ready(g.engine.input, 2));
        Assert.True(c.Ready(g.engine.input, 0));
        f.pads[1] = new PadFrame { connected = true, buttons = PadButton.DpadRight };
        Assert.Equal(VersusKeys.Right, Read(g, c)[2]);
        Assert.True(c.Ready(g.engine.input, 2));
    }

    [Fact]
    public void Computer_slots_are_left_to_their_player_and_off_slots_hold_nothing()
    {
        using var g = new TestGame();
        var setup = new VersusSetup
        {
            slots = new VersusSlots(VersusSlot.Person(VersusDevice.Keys2), VersusSlot.Computer(BotLevel.Hard), VersusSlot.Off, VersusSlot.Off),
        };
        var c = VersusControls.For(g.engine, setup);
        // Space is the second key of set 2's bomb, so this covers a move's second binding too.
        g.Key(Key.Space, true);
        g.Step();
        var into = new VersusInputs();
        // Both slots start with something held, to tell a slot left alone from one cleared: the
        // computer's Left must survive Read, and the off slot's Down must not.
        into[1] = VersusKeys.Left;
        into[2] = VersusKeys.Down;
        c.Read(g.engine.input, ref into);
        Assert.Equal((VersusKeys.Bomb, VersusKeys.Left, VersusKeys.None, VersusKeys.None), Of(into));
    }

    [Fact]
    public void A_set_follows_its_rebound_keys_and_a_pad_the_bombers_pad_buttons()
    {
        using var g = new TestGame();
        var s = GameSettings.Of(g.engine);
        // Set index 1 is Keys2, played by slot 0 below; T takes the place of W as its Up.
        Assert.True(s.versusKeys.TryBind(1, VersusMove.Up, 0, Key.T, out _));
        Assert.True(s.controls.TryBindPad(GameAction.Bomb, 0, PadButton.West, out _));
        var c = VersusControls.For(g.engine, People(VersusDevice.Keys2, VersusDevice.Pad1, VersusDevice.Keys1, VersusDevice.Keys3));
        g.Key(Key.W, true);
        g.backend.next.pads[0] = new PadFrame { connected = true, buttons = PadButton.South };
        // W and South are the old bindings and are really held here, so None shows that rebinding
        // took them away.
        Assert.Equal((VersusKeys.None, VersusKeys.None), (Read(g, c)[0], Read(g, c)[1]));
        g.Key(Key.T, true);
        g.backend.next.pads[0].buttons = PadButton.West;
        Assert.Equal((VersusKeys.Up, VersusKeys.Bomb), (Read(g, c)[0], Read(g, c)[1]));
        // Start pauses the match, even when the bomber gave it to the bomb
        Assert.True(s.controls.TryBindPad(GameAction.Pause, 0, PadButton.North, out _));
        Assert.True(s.controls.TryBindPad(GameAction.Bomb, 1, PadButton.Start, out _));
        // Replaces the whole button state, so West is let go and Start alone is down.
        g.backend.next.pads[0].buttons = PadButton.Start;
        Assert.Equal(VersusKeys.None, Read(g, c)[1]);
        // Looks at the same frame as the Read above, with no step between, because a press counts
        // only in the step where it begins. Pad1 is played by slot 1.
        Assert.True(c.PausePressed(g.engine.input, out int who));
        Assert.Equal(1, who);
    }

    [Fact]
    public void A_key_another_set_or_the_screen_holds_is_refused_and_names_its_holder()
    {
        var sets = new VersusKeySets();
        Assert.False(sets.TryBind(1, VersusMove.Bomb, 0, Key.RightControl, out var holder));
        Assert.Equal("set 1 Bomb", holder);
        Assert.False(sets.TryBind(0, VersusMove.Up, 1, Key.Down, out holder)); // another move of the same set
        Assert.Equal("set 1 Down", holder);
        foreach (var k in new[] { Key.Escape, Key.F11, Key.M })
        {
            Assert.False(sets.TryBind(2, VersusMove.Bomb, 1, k, out holder));
            Assert.Contains("versus screen", holder);
        }
        // The refused RightControl was meant for this move's first slot, and both of its keys are
        // still as they were.
        Assert.Equal((Key.LeftShift, Key.Space), (sets.KeyAt(1, VersusMove.Bomb, 0), sets.KeyAt(1, VersusMove.Bomb, 1)));
        // a key on both slots of one move is one binding
        Assert.True(sets.TryBind(0, VersusMove.Bomb, 0, Key.Enter, out _));
        // The key lands in the slot asked for and the other slot ends empty, so KeysText lists it
        // once.
        Assert.Equal((Key.Enter, Key.None), (sets.KeyAt(0, VersusMove.Bomb, 0), sets.KeyAt(0, VersusMove.Bomb, 1)));
        Assert.Equal("Enter", sets.KeysText(0, VersusMove.Bomb));
    }

    /// <summary>
    /// The last column is the slot expected to have paused, or -1 when the press cannot be tied to
    /// one person. The number after Start is the pad's, counted from 1.
    /// </summary>
    public static TheoryData<VersusDevice, VersusDevice, string, int> Pauses => new()
    {
        { VersusDevice.Keys2, VersusDevice.Pad3, "Escape", 0 },    // the one person at the keyboard
        { VersusDevice.Keys2, VersusDevice.Keys1, "Escape", -1 },  // two at the keyboard: cannot tell
        { VersusDevice.Keys2, VersusDevice.Pad3, "Start 3", 1 },
        { VersusDevice.Keys2, VersusDevice.Pad3, "Start 2", -1 },  // a pad nobody plays still pauses
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Escape_or_any_pads_Start_pauses_and_tells_who_when_it_can(VersusDevice a, VersusDevice b, string press, int who)
    {
        using var g = new TestGame();
        var setup = new VersusSetup { slots = new VersusSlots(VersusSlot.Person(a), VersusSlot.Person(b), VersusSlot.Computer(BotLevel.Easy), VersusSlot.Off) };
        var c = VersusControls.For(g.engine, setup);
        // A step with nothing pressed comes first, to show that no pause is reported without a
        // press.
        g.Step();
        Assert.False(c.PausePressed(g.engine.input, out _));
        // The last character gives the pad's index: "Start 3" is '3' - '1' = 2, so pads[2].
        if (press == "Escape") g.Key(Key.Escape, true);
        else g.backend.next.pads[press[^1] - '1'] = new PadFrame { connected = true, buttons = PadButton.Start };
        g.Step();
        Assert.True(c.PausePressed(g.engine.input, out int slot));
        Assert.Equal(who, slot);
        g.Step(); // held, not pressed again
        Assert.False(c.PausePressed(g.engine.input, out _));
    }

    [Fact]
    public void Reading_four_people_allocates_nothing()
    {
        using var g = new TestGame();
        var c = VersusControls.For(g.engine, People(VersusDevice.Keys1, VersusDevice.Keys2, VersusDevice.Pad1, VersusDevice.Pad2));
        g.backend.next.pads[0] = new PadFrame { connected = true, buttons = PadButton.DpadDown, stick = new Vector2(-1, 0) };
        g.backend.next.pads[1] = new PadFrame { connected = true, buttons = PadButton.South };
        g.Key(Key.S, true);
        g.Step();
        var into = new VersusInputs();
        // One call of each before measuring keeps first-call costs, such as compiling the methods,
        // out of the count.
        c.Read(g.engine.input, ref into);
        c.PausePressed(g.engine.input, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            c.Read(g.engine.input, ref into);
            c.PausePressed(g.engine.input, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the loop read real input and not four idle slots. Pad 1's Down comes from its
        // d-pad and its Left from the stick, so the two add up.
        Assert.Equal((VersusKeys.None, VersusKeys.Down, VersusKeys.Down | VersusKeys.Left, VersusKeys.Bomb), Of(into));
    }

    /// <summary>Plays a match from a source through the engine's input, as the arena will; each tick's hash and the drops by slot.</summary>
    static (List<ulong> hashes, int[] drops, VersusMatch match) Play(IInputSource source, VersusSetup setup, InputRecorder? record = null)
    {
        // A fresh game for every run, so that a replay inherits no held keys or pads from the run
        // it is compared with.
        using var g = new TestGame();
        var controls = VersusControls.For(g.engine, setup);
        // The seed is fixed because hashes of two runs can only be compared when both matches
        // start alike.
        var match = new VersusMatch(setup, 11);
        var hashes = new List<ulong>();
        var drops = new int[VersusSlots.Count];
        var inputs = new VersusInputs();
        float dt = 0;
        while (source.Next(ref g.backend.next, ref dt))
        {
            // Written before the step, so the recording holds just the frame that the step is
            // about to use. One frame is one match tick; dt goes only to the recorder.
            record?.Write(g.backend.next, dt);
            g.Step();
            controls.Read(g.engine.input, ref inputs);
            foreach (var e in match.Tick(inputs))
                if (e.kind == VersusEventKind.Dropped) drops[e.slot]++;
            hashes.Add(match.Hash());
        }
        return (hashes, drops, match);
    }

    [Fact]
    public void A_scripted_match_by_keyboard_sets_and_pads_replays_from_its_recording_tick_for_tick()
    {
        var setup = People(VersusDevice.Keys1, VersusDevice.Pad2, VersusDevice.Keys3, VersusDevice.Pad3);
        // Pad 1's South is held throughout though nobody plays that pad, so it must not add a drop
        // to anyone's count.
        var script = """
            # set 1 walks and bombs, set 3 bombs, pad 2 walks and bombs; pad 3 bombs, is pulled out and plugged in to walk
            at 0 keydown Right
            at 0 paddown 2 DpadDown
            at 0 paddown 1 South
            at 12 keyup Right
            at 12 padup 2 DpadDown
            at 14 press RightControl
            at 14 pad 2 South
            at 20 press O
            at 22 pad 3 South
            at 30 unplug 3
            at 40 paddown 3 DpadUp
            at 90 quit
            """;
        // A new name for each run keeps runs at the same time out of each other's files; the
        // finally below removes the folder even when an assert fails.
        var dir = Path.Combine(Path.GetTempPath(), "bombeggs-versus-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "match.rec");
            List<ulong> first;
            int[] drops;
            VersusMatch match;
            // The recorder is disposed at the end of this statement, before the file is read back
            // and replayed.
            using (var rec = new InputRecorder(file, 11))
                (first, drops, match) = Play(new ScriptSource(script), setup, rec);
            Assert.Equal([1, 1, 1, 1], drops);
            // Compares slot 3's cell with its start in a fresh match: it walks only after its pad
            // is plugged in again, so a changed cell proves the pad came back.
            Assert.NotEqual(VersusKit.Cell(new VersusMatch(setup, 11), 3), VersusKit.Cell(match, 3));
            // Ticks 0 to 89 are played; the quit at 90 ends the source without another frame.
            Assert.Equal(90, first.Count);
            string text = File.ReadAllText(file);
            Assert.Contains(" pad2=1,", text);
            Assert.Contains(" pad3=1,", text);

            var (again, dropsAgain, _) = Play(Replay.Open(file, out _), setup);
            // Compares all 90 hashes in order, so a run that strays and later comes back would
            // still fail.
            Assert.Equal(first, again);
            Assert.Equal(drops, dropsAgain);
        }
        finally { Directory.Delete(dir, true); }
    }
}
