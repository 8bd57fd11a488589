/*
 * Drives the versus setup screen and its key-set panel through a running headless game, feeding
 * input and then reading objects by name. The Setup fixture puts a recorder where the arena would
 * open, so a test changes cards and rules by key, pad or click, presses Start, and compares what
 * the arena was opened with. Input takes effect only when a frame is stepped, so raw changes to
 * the backend's next frame are followed by a Step. Other tests cover saving across two games,
 * layout at several window sizes, allocation, and keys that are already taken.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>The versus setup screen driven as a player would: keys alone, a gamepad alone, the mouse; what Start asks for.</summary>
public class VersusSetupTests
{
    /// <summary>The setup screen up, with a stand-in for the arena that keeps the setup it is opened with.</summary>
    sealed class Setup : IDisposable
    {
        public readonly ShellGame s;
        /// <summary>
        /// Stays null until the versus screen is opened, so null after a click on Start shows that
        /// the match was refused.
        /// </summary>
        public VersusSetup? started;

        public Setup(int w = 540, int h = 960, Action<string>? prepare = null, bool disk = false)
        {
            s = new ShellGame(w, h, DecorTests.Dpi(w, h), noAds: true, screen: "versus-setup", prepare: prepare, diskPrefs: disk);
            s.engine.screens.Register<VersusSetup>(ScreenNames.Versus, (_, a) => started = a, _ => new VersusSetup());
            // A few frames run here so that the view and the named objects exist before a test
            // asks for them.
            s.g.Step(3);
        }

        public VersusSetupView view => s.engine.FindComponent<VersusSetupView>()!;
        /// <summary>
        /// Null while nothing is picked; the loops below treat that like any other wrong name and
        /// keep pressing.
        /// </summary>
        public string? focus => s.engine.FindComponent<MenuKeys>()?.current?.name;
        public void Dispose() => s.Dispose();

        /// <summary>Down to the buttons along the bottom, then right to Start.</summary>
        public void ToStart(Action down, Action right)
        {
            // Reaching any of the three bottom buttons ends this loop, so the column Down arrives
            // in does not matter. Both loops are bounded: a broken focus path fails at the assert
            // instead of hanging.
            for (int i = 0; i < 14 && focus is not ("Back" or "KeySets" or "Start"); i++) down();
            for (int i = 0; i < 3 && focus != "Start"; i++) right();
            Assert.Equal("Start", focus);
        }

        /// <summary>Presses until the focus is on <paramref name="name"/>, at most thirty times.</summary>
        public void Walk(Action press, string name)
        {
            for (int i = 0; i < 30 && focus != name; i++) press();
            Assert.Equal(name, focus);
        }
    }

    /// <summary>
    /// What the keyboard test must end up with, compared by value. The gamepad test derives its
    /// expectation from it, so a change here moves both.
    /// </summary>
    static readonly VersusSetup Changed = new()
    {
        slots = new VersusSlots(VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Keys2),
            VersusSlot.Computer(BotLevel.Hard), VersusSlot.Computer(BotLevel.Normal)),
        winsNeeded = 4, roundSeconds = 150,
    };

    [Fact]
    public void The_keyboard_alone_changes_a_card_and_the_rules_and_starts_the_match_with_them()
    {
        using var t = new Setup();
        var g = t.s.g;
        g.Press(Key.Down); // the first press picks the first card
        Assert.Equal("Slot0.Kind", t.focus);
        g.Press(Key.Right);
        Assert.Equal("Slot1.Kind", t.focus);
        g.Press(Key.Enter); // computer, off,
        g.Press(Key.Enter); // a person, on the first keyboard set nobody has
        // Slot 0 holds Keys1, so the first free set is Keys2.
        Assert.Equal(VersusSlot.Person(VersusDevice.Keys2), t.view.setup.slots[1]);
        Assert.Equal("WASD + Left Shift", t.s.Obj("Slot1.Info").text!.text);
        t.Walk(() => g.Press(Key.Down), "Slot3.Kind");
        g.Press(Key.Left);
        t.Walk(() => g.Press(Key.Down), "Slot2.Detail");
        g.Press(Key.Enter); // normal to hard
        t.Walk(() => g.Press(Key.Down), "Wins.Less");
        g.Press(Key.Right);
        g.Press(Key.Enter);
        g.Press(Key.Down);
        Assert.Equal("Round.More", t.focus);
        g.Press(Key.Enter);
        // One press of Round.More adds 30 seconds to the untouched 120, and 150 seconds reads
        // 2:30.
        Assert.Equal("2:30", t.s.Obj("Round.Value").text!.text);
        t.ToStart(() => g.Press(Key.Down), () => g.Press(Key.Right));
        g.Press(Key.Enter);
        Assert.Equal(ScreenNames.Versus, t.s.engine.screens.current);
        Assert.Equal(Changed, t.started);
        Assert.Equal(Changed, GameSettings.Of(t.s.engine).versusSetup);
    }

    [Fact]
    public void A_gamepad_alone_does_the_same_and_another_pad_joins_with_its_start_button()
    {
        using var t = new Setup(1280, 720);
        var g = t.s.g;
        Assert.True(t.view.wide);
        g.Pad(PadButton.DpadDown);
        g.Pad(PadButton.DpadRight);
        Assert.Equal("Slot1.Kind", t.focus);
        // Two presses lead from computer through off to a person, who gets Keys2 even though a pad
        // made the change.
        g.Pad(PadButton.South);
        g.Pad(PadButton.South);
        // pad 3, plugged in, takes the first computer's card
        g.backend.next.pads[2] = new PadFrame { connected = true, buttons = PadButton.Start };
        g.Step();
        // Start is let go and a frame run, so the pad gives one press and not a held button.
        g.backend.next.pads[2].buttons = PadButton.None;
        g.Step();
        // The pads array counts from 0, so index 2 is Pad3. Slot 1 is a person by now, which
        // leaves slot 2 as the first computer.
        Assert.Equal(VersusSlot.Person(VersusDevice.Pad3), t.view.setup.slots[2]);
        Assert.Equal("Plugged in", t.s.Obj("Slot2.Info").text!.text);
        t.Walk(() => g.Pad(PadButton.DpadDown), "Wins.More");
        g.Pad(PadButton.South);
        t.ToStart(() => g.Pad(PadButton.DpadDown), () => g.Pad(PadButton.DpadRight));
        g.Pad(PadButton.South);
        // The round time was left alone here, hence 120 and not 150.
        Assert.Equal(Changed with { slots = Changed.slots.With(2, VersusSlot.Person(VersusDevice.Pad3)), roundSeconds = 120 }, t.started);
    }

    [Fact]
    public void Start_refuses_in_words_while_the_match_cannot_be_played_and_a_pulled_pad_shows_at_once()
    {
        using var t = new Setup();
        var g = t.s.g;
        var v = t.view;
        string Said() => t.s.Obj("Problem").text!.text;
        g.backend.next.pads[1] = new PadFrame { connected = true, buttons = PadButton.Start };
        g.Step();
        g.backend.next.pads[1].buttons = PadButton.None;
        g.Step();
        // Slot 1 is still a computer in this test, so pad 2 takes that card.
        Assert.Equal(VersusSlot.Person(VersusDevice.Pad2), v.setup.slots[1]);
        Assert.Null(v.refusal);

        g.backend.next.pads[1] = default; // pulled out
        g.Step();
        Assert.Equal("Not plugged in", t.s.Obj("Slot1.Info").text!.text);
        Assert.Equal("Plug in gamepad 2 for player 2, or change it", Said());
        g.Click(t.s.Obj("Start"));
        g.Step();
        Assert.Equal(ScreenNames.VersusSetup, t.s.engine.screens.current);
        Assert.Null(t.started);

        // everyone else off: one player left
        foreach (int slot in new[] { 2, 3 })
            while (v.setup.slots[slot].on) v.CycleKind(slot);
        // A person turns into a computer and then off, so two steps leave slot 0 as the one
        // player.
        v.CycleKind(1);
        v.CycleKind(1);
        Assert.Equal(VersusSlotKind.Off, v.setup.slots[1].kind);
        Assert.Equal("A match needs two players: turn on another card", Said());
        g.Click(t.s.Obj("Start"));
        g.Step();
        Assert.Null(t.started);

        g.Click(t.s.Obj("Slot3.Kind")); // a person again, on the next free set
        Assert.Equal(VersusSlot.Person(VersusDevice.Keys2), v.setup.slots[3]);
        Assert.Null(v.refusal);
        g.Click(t.s.Obj("Start"));
        g.Step();
        Assert.Equal(ScreenNames.Versus, t.s.engine.screens.current);
    }

    [Fact]
    public void The_setup_left_with_escape_is_the_one_shown_after_a_restart()
    {
        byte[] saved;
        using (var t = new Setup(disk: true))
        {
            t.view.CycleDetail(1); // normal to hard
            t.view.Step(2, +1); // wrap-around
            t.view.Step(4, +1); // no fast forward
            t.s.g.Press(Key.Escape);
            Assert.Equal(ScreenNames.MainMenu, t.s.engine.screens.current);
            // Settings are written in the background, so the file is read only after that work
            // ends, and before leaving the block disposes the game.
            t.s.engine.WaitForIo(TimeSpan.FromSeconds(5));
            saved = File.ReadAllBytes(Path.Combine(t.s.dir, GameSettings.FileName));
        }
        // The saved bytes are put into the second game's folder while it is being prepared, which
        // makes it a restart with the same settings file.
        using var again = new Setup(prepare: d => File.WriteAllBytes(Path.Combine(d, GameSettings.FileName), saved), disk: true);
        // The default setup plus the three changes made above; any other field that came back
        // different would fail the comparison.
        var want = new VersusSetup { board = VersusBoard.Wrap, fastForward = false };
        want = want with { slots = want.slots.With(1, VersusSlot.Computer(BotLevel.Hard)) };
        Assert.Equal(want, again.view.setup);
        Assert.Equal("Wrap-around", again.s.Obj("Board.Value").text!.text);
        Assert.Equal("Hard", again.s.Obj("Slot1.Detail").Find("Text")!.text!.text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(320, 240)]
    [InlineData(240, 320)]
    public void Every_control_is_inside_the_canvas_width_and_none_overlaps_another(int w, int h)
    {
        using var t = new Setup(w, h);
        var e = t.s.engine;
        var scroll = t.s.Obj("SetupScroll");
        // what lies outside the scrolled view is not laid out: look at the top, then the bottom
        foreach (bool bottom in new[] { false, true })
        {
            // The huge offset counts on the scroll stopping at its end. If it ran on into
            // emptiness, the NotEmpty check below would fail.
            if (bottom) { scroll.scroll!.offset = 1e6f; t.s.g.Step(2); }
            var seen = scroll.ui!.pixelRect;
            bool InView(SceneObject o)
            {
                // Every ancestor below the scroll must overlap the visible area too, and one
                // without a ui part rules the object out. Partly visible is enough.
                for (var a = o; a != null && a != scroll; a = a.parent)
                    if (a.ui == null || Rects.Overlap(a.ui.pixelRect, seen) <= 0) return false;
                return true;
            }
            // Only buttons and texts with at least one character are compared; a background panel
            // would overlap whatever lies on it.
            var shown = e.objects.Where(o => o.live && o.ui != null && o.shownInHierarchy && Under(o, scroll) && InView(o)
                && (o.button != null || o.text is { } x && x.span.Length > 0)).ToList();
            Assert.NotEmpty(shown);
            foreach (var o in shown)
            {
                var r = o.ui!.pixelRect;
                Assert.True(r.x >= -0.5f && r.xMax <= w + 0.5f, $"{o.name} {r} outside {w} px");
                // A parent and its child overlap by design, such as a label on its button, so
                // those pairs are left out.
                foreach (var q in shown)
                    if (q != o && !Under(q, o) && !Under(o, q))
                        Assert.True(Rects.Overlap(r, q.ui!.pixelRect) <= 0.5f, $"{o.parent?.name}/{o.name} over {q.parent?.name}/{q.name} at {w}x{h}");
            }
        }
        // Back to the top, so that walking to Start has to scroll the view by itself.
        scroll.scroll!.offset = 0;
        // a tiny window scrolls to what the keys pick
        t.Walk(() => t.s.g.Press(Key.Tab), "Start");
        var view = t.s.Obj("SetupScroll").ui!.pixelRect;
        Assert.True(view.Contains(t.s.Obj("Start").ui!.pixelRect.center), $"Start out of view at {w}x{h}");
    }

    /// <summary>
    /// True only for a real ancestor: Under(a, a) is false, which is why the pair check above also
    /// needs q != o.
    /// </summary>
    static bool Under(SceneObject a, SceneObject b)
    {
        for (var p = a.parent; p != null; p = p.parent)
            if (p == b) return true;
        return false;
    }

    [Fact]
    public void A_steady_setup_frame_allocates_nothing()
    {
        using var t = new Setup();
        t.s.g.Press(Key.Down);
        // Warm-up frames let one-time allocations happen before the count starts. The counter
        // covers only the calling thread.
        t.s.g.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.s.g.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>The versus keyboard sets in the settings: reached from the setup's Keys button, a key another set or the screen holds refused in words.</summary>
public class VersusKeysPanelTests
{
    /// <summary>
    /// From a setup's Keys button: the panel opens on <paramref name="focus"/>, scrolled to it; Enter waits for a key,
    /// and each of <paramref name="refused"/> is turned down in its words, still waiting.
    /// </summary>
    internal static SettingsPanelView CaptureFromKeys(ShellGame s, string focus, (Key key, string said)[] refused)
    {
        var g = s.g;
        g.Step(3);
        g.Click(s.Obj("KeySets"));
        var panel = SettingsPanel.View(s.engine)!;
        g.Step(2);
        Assert.Equal(focus, panel.focusName);
        // scrolled to it
        Assert.True(s.Obj("SettingsList").ui!.pixelRect.Contains(s.Obj(focus).ui!.pixelRect.center));
        g.Press(Key.Enter);
        Assert.Equal(SettingsPanelView.Page.Capture, panel.page);
        // A refusal must leave the page in Capture, so the next key is tried without another
        // Enter, and the caller gets the panel still waiting for a key.
        foreach (var (key, said) in refused)
        {
            g.Press(key);
            Assert.Equal(said, panel.conflict);
            Assert.Equal(SettingsPanelView.Page.Capture, panel.page);
        }
        return panel;
    }

    [Fact]
    public void A_key_held_elsewhere_is_refused_with_its_holder_and_a_free_one_is_bound_saved_and_shown_on_the_card()
    {
        using var s = new ShellGame(noAds: true, screen: "versus-setup", diskPrefs: true);
        var g = s.g;
        // Enter is refused as set 1's Bomb although the card shows Right Ctrl for it, so a move
        // can hold more keys than the card lists.
        var panel = CaptureFromKeys(s, SettingsPanelView.VersusKeysFocus,
        [
            (Key.W, "W is used by set 2 Up"),
            (Key.Enter, "Enter is used by set 1 Bomb"),
            (Key.M, "M is used by the versus screen (pause, fullscreen, sound)"),
        ]);
        g.Press(Key.T);
        Assert.Equal(SettingsPanelView.Page.Main, panel.page);
        var keys = GameSettings.Of(s.engine).versusKeys;
        // Sets count from 0 here but from 1 on the screen and in the file: set 0 is VersusSet1 and
        // versus.keys1.
        Assert.Equal(Key.T, keys.KeyAt(0, VersusMove.Up, 0));
        Assert.Equal("T", s.Obj(SettingsPanelView.VersusKeysFocus).Find("Text")!.text!.text);
        Assert.Equal("T Left Down Right + Right Ctrl", s.Obj("VersusSet1").Find("Keys")!.text!.text);

        g.Press(Key.Escape); // the panel closes; the setup's card shows the new keys
        Assert.Null(SettingsPanel.View(s.engine));
        g.Step();
        Assert.Equal("T Left Down Right + Right Ctrl", s.Obj("Slot0.Info").text!.text);
        s.engine.WaitForIo(TimeSpan.FromSeconds(5));
        // Spaces are dropped so that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"versus.keys1.Up\":\"T\"", File.ReadAllText(Path.Combine(s.dir, GameSettings.FileName)).Replace(" ", ""));
    }
}
