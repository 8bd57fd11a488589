/*
 * Drives the pause, game over, offer and level complete boards with keys, pad or pointer, and
 * checks what each press does. A panel name is turned into a rig, which holds a running game and
 * the delegates that bring the board up, find it and check the outcome. A test calls open first,
 * then board, sends its input and ends with secondDone or backDone. Those checks may compare
 * against values that open stored, so they mean nothing before it has run. Boards that end a game
 * also need the hold-off to pass before they take a press.
 */
using BombEggs.Game;
using BombEggs.Tests.Bomber;
using BombEggs.Tests.Eggs;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Shell;

/// <summary>Every board of both games, driven by one device alone through the real input path.</summary>
public class PanelKeysTests
{
    /// <summary>
    /// Arrows and Tab are both the keyboard: the first moves with Down and confirms with Enter, the
    /// second moves with Tab and confirms with Space.
    /// </summary>
    public enum Device { Arrows, Tab, Pad }

    /// <summary>
    /// One board on its screen: how it comes up, which button the second is, what its second button and its
    /// Escape do. <see cref="open"/> gets whether only the gamepad may be used.
    /// </summary>
    sealed class Rig(TestGame g, IDisposable owner) : IDisposable
    {
        public readonly TestGame g = g;
        /// <summary>
        /// The delegates that do nothing are only defaults; a rig that kept them would pass its
        /// checks without testing a thing, so Build has to set them for each board.
        /// </summary>
        public Action<bool> open = _ => { };
        /// <summary>
        /// A function rather than a value, so that the board is looked up when the test asks for
        /// it, after open.
        /// </summary>
        public Func<SceneObject> board = null!;
        public string second = "";
        public Action secondDone = () => { };
        public Action backDone = () => { };
        /// <summary>One of <see cref="EndBoards"/>.</summary>
        public bool ending;
        public void Dispose() => owner.Dispose();
    }

    /// <summary>
    /// Hands back the started board for the delegates to capture, and the rig that will dispose of
    /// it.
    /// </summary>
    static Board Bomber(out Rig rig)
    {
        var b = new Board(conti: false);
        rig = new Rig(b.game, b);
        b.Start();
        return b;
    }

    static void PauseBy(TestGame g, bool pad)
    {
        if (pad) g.Pad(PadButton.Start); else g.Press(Key.Escape);
    }

    /// <summary>The boards that end a game or a level: they hold off input for a moment once up.</summary>
    static readonly string[] EndBoards =
    {
        "bomber game over", "bomber offer", "endless game over", "endless offer", "egg level game over", "egg level offer", "egg level complete",
    };

    /// <summary>
    /// The name is matched exactly. An end board missing from EndBoards would be pressed with no
    /// wait, while its hold-off still runs.
    /// </summary>
    static Rig Make(string panel)
    {
        var r = Build(panel);
        r.ending = EndBoards.Contains(panel);
        return r;
    }

    /// <summary>
    /// Starts the game for one panel and fills in its rig. Locals such as opens are shared by the
    /// delegates: open stores the value and the later check compares with it.
    /// </summary>
    static Rig Build(string panel)
    {
        Rig r;
        switch (panel)
        {
            case "bomber pause":
            {
                var b = Bomber(out r);
                int opens = 0;
                // Counted after the pause, so only a screen opened by the button itself raises the
                // number.
                r.open = pad => { PauseBy(b.game, pad); opens = b.engine.screens.openCount; };
                r.board = () => b.match.setting!;
                r.second = "btnNewGame";
                r.secondDone = () => Assert.True(b.engine.screens.openCount > opens && b.g.run_inter_status, "a new game opens");
                // a resumed game counts 3-2-1 before its clock runs again
                r.backDone = () => { b.game.Seconds(2); Assert.True(!b.match.setting!.shown && b.engine.time.timeScale == 1, "resumed"); };
                return r;
            }
            case "bomber game over":
            {
                var b = Bomber(out r);
                // A hundredth of a second is less than one frame (about 0.0167 s), so a single
                // step runs the clock out.
                r.open = _ => { b.match.time_remain_int = 0.01f; b.game.Step(); };
                r.board = () => b.match.gameOver!;
                r.second = "btnLevelMap";
                // The button and Escape lead to different screens here, so one cannot pass for the
                // other.
                r.secondDone = () => Assert.Equal(ScreenNames.Bando_Menu, b.engine.screens.current);
                r.backDone = () => Assert.Equal(ScreenNames.MainMenu, b.engine.screens.current);
                return r;
            }
            case "bomber offer":
            {
                var b = Bomber(out r);
                int opens = 0;
                // No lives left together with is_Reward_already brings up the offer instead of the
                // game over board. The count is read after that step, so the check sees only the
                // screen opened by declining.
                r.open = _ => { b.g.is_Reward_already = true; b.g.life_left = 0; b.game.Step(); opens = b.engine.screens.openCount; };
                r.board = () => b.match.rewardHelp_board!;
                r.second = "btnCancel";
                // declined: the same level again, the clock running
                r.secondDone = r.backDone = () =>
                {
                    Assert.True(b.engine.screens.openCount > opens && b.g.run_inter_status);
                    Assert.Equal(ScreenNames.Bando_Play, b.engine.screens.current);
                    Assert.Equal(1f, b.engine.time.timeScale);
                };
                return r;
            }
            case "endless pause":
            {
                var t = new EggTable();
                r = new Rig(t.g, t);
                // The controller that was live at the pause. A new game is recognised by the table
                // having a different controller object, not merely by the board being gone.
                GamePlayController? old = null;
                r.open = pad => { PauseBy(t.g, pad); old = t.ctl; };
                r.board = () => t.ctl.setting!;
                r.second = "btnsetting_Newbgame";
                r.secondDone = () => Assert.True(!ReferenceEquals(old, t.ctl) && t.ctl.isLive == 1, "a new game");
                r.backDone = () => { t.g.Seconds(2); Assert.True(!t.ctl.setting!.shown && !t.ctl.isPause, "resumed"); };
                return r;
            }
            case "endless game over":
            {
                var t = new EggTable();
                r = new Rig(t.g, t);
                // A value of 0 ends the game outright; the offer is reached with -1.
                r.open = _ => { t.ctl.isLive = 0; t.g.Step(); };
                r.board = () => t.ctl.gameOver!;
                r.second = "btnMainMenu";
                r.secondDone = r.backDone = () => Assert.Equal(ScreenNames.MainMenu, t.engine.screens.current);
                return r;
            }
            case "endless offer":
            {
                var t = new EggTable();
                r = new Rig(t.g, t);
                // With is_Reward_already set, -1 brings up the offer. Declining turns it into 0,
                // and the game over board takes the offer's place.
                r.open = _ => { t.manager.is_Reward_already = true; t.ctl.isLive = -1; t.g.Step(); };
                r.board = () => t.ctl.rewardHelp_board!;
                r.second = "btnCancel";
                r.secondDone = r.backDone = () =>
                {
                    Assert.Equal(0, t.ctl.isLive);
                    Assert.True(t.ctl.gameOver!.shown && !t.ctl.rewardHelp_board!.shown);
                };
                return r;
            }
            case "egg level pause":
            {
                var m = new EggsMapGame(level: 2);
                r = new Rig(m.g, m);
                r.open = pad => PauseBy(m.g, pad);
                r.board = () => m.ctl.setting!;
                r.second = "btnsetting_Newbgame";
                // A new game is recognised here by the play counter, not by a new controller as in
                // the endless game.
                r.secondDone = () => Assert.Equal(1, m.dd.time_play_bando);
                r.backDone = () => { m.g.Seconds(2); Assert.True(!m.ctl.setting!.shown && !m.shot.isPause, "resumed"); };
                return r;
            }
            case "egg level game over":
            {
                var m = new EggsMapGame(level: 2);
                r = new Rig(m.g, m);
                // The same two values are used on the egg levels: 0 for game over, -1 for the
                // offer.
                r.open = _ => { m.ctl.isLive = 0; m.g.Step(); };
                r.board = () => m.ctl.gameOver!;
                r.second = "btnSelectLevel";
                r.secondDone = () => Assert.Equal(ScreenNames.Bando_Menu, m.engine.screens.current);
                r.backDone = () => Assert.Equal(ScreenNames.MainMenu, m.engine.screens.current);
                return r;
            }
            case "egg level offer":
            {
                var m = new EggsMapGame(level: 2);
                r = new Rig(m.g, m);
                r.open = _ => { m.dd.is_Reward_already = true; m.ctl.isLive = -1; m.g.Step(); };
                r.board = () => m.ctl.rewardHelp_board!;
                r.second = "btnCancel";
                r.secondDone = r.backDone = () => Assert.True(m.ctl.isLive == 0 && m.ctl.gameOver!.shown);
                return r;
            }
            case "egg level complete":
            {
                var m = new EggsMapGame(level: 2);
                r = new Rig(m.g, m);
                // Serves both outcomes: the button must raise the count above this, Escape must
                // leave it equal.
                int opens = 0;
                // the hand-off of a cleared board: the level raised, the controller told
                r.open = _ => { m.dd.level_text = 3; m.ctl.isNewLevel = 1; m.g.Step(); opens = m.engine.screens.openCount; };
                r.board = () => m.ctl.levelCompleteCard!;
                r.second = "btnNext"; // its only button
                r.secondDone = () =>
                {
                    Assert.True(m.engine.screens.openCount > opens, "the next level opens at once");
                    // The game started on level 2 and open raised level_text to 3, so the label
                    // proves that the raised level was loaded.
                    Assert.Equal("Level 3", m.ctl.Level_text!.text!.text);
                };
                r.backDone = () => Assert.True(m.ctl.completing && m.engine.screens.openCount == opens, "Escape has nothing to close");
                return r;
            }
        }
        // Reached only by a name without a case, so a misspelt panel fails instead of testing
        // nothing.
        throw new ArgumentException(panel);
    }

    /// <summary>
    /// Each name must match a case in Build exactly; a board added there is tested by the two
    /// device tests only once it is listed here.
    /// </summary>
    static readonly string[] Panels =
    {
        "bomber pause", "bomber game over", "bomber offer", "endless pause", "endless game over", "endless offer",
        "egg level pause", "egg level game over", "egg level offer", "egg level complete",
    };

    /// <summary>
    /// Pairs the ten panels with the three devices, thirty rows in all.
    /// </summary>
    public static TheoryData<string, Device> Cases()
    {
        var d = new TheoryData<string, Device>();
        foreach (var p in Panels)
            foreach (var dev in Enum.GetValues<Device>()) d.Add(p, dev);
        return d;
    }

    /// <summary>
    /// Null when no button has the focus, which then fails the comparison with the expected name.
    /// </summary>
    static string? Focused(SceneObject board) => board.Get<MenuKeys>()!.current?.name;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_board_comes_up_focused_moves_and_presses_its_second_button_by_one_device(string panel, Device device)
    {
        using var r = Make(panel);
        var g = r.g;
        r.open(device == Device.Pad);
        var board = r.board();
        Assert.True(board.shownInHierarchy, "the board is up (the key that opened it did not close it)");
        // One frame with no key pressed, so the first button must have the focus before any move
        // is made.
        g.Step();
        var keys = board.Get<MenuKeys>()!;
        Assert.Same(keys.buttons[0], keys.current);
        // Without this wait the presses below would fall into the hold-off and be ignored.
        if (r.ending) g.Seconds(MenuKeys.EndHoldOff);

        switch (device)
        {
            case Device.Arrows: g.Press(Key.Down); break;
            case Device.Pad: g.Pad(PadButton.DpadDown); break;
            case Device.Tab:
                // Goes one button too far and comes back, so both directions are tried: with three
                // buttons the focus runs 0, 1, 2, 1. Shift is let go afterwards so that it is not
                // still held when Space confirms.
                g.Press(Key.Tab);
                g.Press(Key.Tab);
                g.Key(Key.LeftShift, true);
                g.Press(Key.Tab);
                g.Key(Key.LeftShift, false);
                break;
        }
        // The level complete card has a single button, so there the focus must still be on that
        // one after the move.
        Assert.Equal(r.second, Focused(board));
        switch (device)
        {
            case Device.Arrows: g.Press(Key.Enter); break;
            case Device.Tab: g.Press(Key.Space); break;
            case Device.Pad: g.Pad(PadButton.South); break;
        }
        g.Step();
        r.secondDone();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_or_the_pad_east_button_closes_a_board_as_its_own_close_button_would(string panel, Device device)
    {
        // The row passes without building a game, since Tab would send the same Escape as Arrows.
        if (device == Device.Tab) return; // the keyboard once is enough
        using var r = Make(panel);
        r.open(device == Device.Pad);
        r.g.Step();
        // Escape and East are sent only after the hold-off; presses made during it have their own
        // test.
        if (r.ending) r.g.Seconds(MenuKeys.EndHoldOff);
        if (device == Device.Pad) r.g.Pad(PadButton.East); else r.g.Press(Key.Escape);
        r.g.Step();
        r.backDone();
    }

    public enum Hand { Key, Pad, Mouse }

    /// <summary>
    /// Pairs the seven end boards with the three hands, twenty-one rows. Pause boards are left out,
    /// as they have no hold-off.
    /// </summary>
    public static TheoryData<string, Hand> EndCases()
    {
        var d = new TheoryData<string, Hand>();
        foreach (var p in EndBoards)
            foreach (var h in Enum.GetValues<Hand>()) d.Add(p, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(EndCases))]
    public void An_end_board_takes_no_press_in_its_first_half_second_nor_one_held_through_it(string panel, Hand hand)
    {
        // The fire key (Space, the pad's South, a click) is what presses the board's first button: a player still
        // firing when the game ends must see the board before anything throws it away.
        using var r = Make(panel);
        var g = r.g;
        SceneObject? board = null;
        // Sets whether the hand's button is down. The mouse branch aims at the centre of the first
        // button and so needs board to be assigned already.
        void Hold(bool down)
        {
            switch (hand)
            {
                case Hand.Key: g.Key(Key.Space, down); break;
                case Hand.Pad:
                    g.backend.next.padConnected = true;
                    g.backend.next.pad = down ? PadButton.South : PadButton.None;
                    break;
                case Hand.Mouse:
                    var first = board!.Get<MenuKeys>()!.buttons[0].ui!.pixelRect.center;
                    g.PointerTo(first.X, first.Y);
                    g.backend.next.pointerDown = down;
                    break;
            }
        }
        // The mouse is skipped because there is no button to point at until the board is up.
        if (hand != Hand.Mouse) Hold(true); // still down from play
        r.open(hand == Hand.Pad);
        board = r.board();
        Assert.True(board.shownInHierarchy);
        int opens = g.engine.screens.openCount;
        // Either sign is enough: the board has gone, or a screen was opened since it came up.
        bool Acted() => !board.shownInHierarchy || g.engine.screens.openCount != opens;

        // frame by frame from the board's coming up (30 frames make its half second): what the hand holds
        var held = new bool[45];
        // The end frame is not included, so Down(12, 13) is a press of one frame and Down(24, 40)
        // lasts from frame 24 to 39.
        void Down(int from, int to) { for (int f = from; f < to; f++) held[f] = true; }
        // Carries on the press that began before the board opened, for its first ten frames.
        if (hand != Hand.Mouse) Down(0, 10);
        Down(12, 13); // quick presses within the half second
        Down(18, 19);
        Down(24, 40); // one begun within it and held past it
        // Frames 40 to 44 are left released. That ends the long press, so the one after the loop
        // counts as a new press and not as the same one still held.
        for (int f = 0; f < held.Length; f++)
        {
            Hold(held[f]);
            g.Step();
            Assert.False(Acted(), $"the board acted on frame {f}");
        }
        // a press begun after the half second is the player's
        Hold(true);
        g.Step();
        Hold(false);
        // The release and two more frames leave room for the board to act before it is checked.
        g.Step(2);
        Assert.True(Acted(), "a fresh press after the half second presses the focused button");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_press_that_closes_a_pause_board_does_not_reach_the_game(int seed)
    {
        // Space and the pad's South button both resume and drop a bomb or fire; whatever order the frame's
        // steps run in, the one press only resumes.
        using (var b = new Board(conti: seed % 2 == 0, seed: seed))
        {
            b.Start();
            // Both devices use the same board in turn, so the pad's pause also has to work after
            // an earlier resume.
            foreach (var pad in new[] { false, true })
            {
                PauseBy(b.game, pad);
                b.game.Step();
                if (pad) b.game.Pad(PadButton.South); else b.game.Press(Key.Space);
                Assert.False(b.match.setting!.shown);
                // A press that leaked through might act a frame late, so a few frames pass before
                // the bombs are counted.
                b.game.Step(3);
                Assert.Equal(0, b.match.bomb_count);
            }
        }
        using (var t = new EggTable(seed))
        {
            t.g.Press(Key.Escape);
            t.g.Step();
            t.g.Press(Key.Space);
            Assert.False(t.ctl.setting!.shown);
            // The same allowance for a late shot, which would show as the egg moving.
            t.g.Step(3);
            Assert.False(t.shot._move);
        }
    }
}
