/*
 * Drives the settings panel through whole simulated games, by keyboard, gamepad and mouse, and
 * checks the stored settings, the audio, the window and the screen left behind. Most keyboard and
 * gamepad tests go through Hands, which turns one move into a key or a pad button, and FocusTo,
 * which walks the focus to a named control and fails if it can't get there. Each test builds its
 * own game, and frames pass only when the test steps it, so every input needs its frames before
 * the result is read. The later tests cover resizing, restarting, readable sizes and allocation.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class SettingsPanelTests
{
    public enum Via { Keyboard, Gamepad }

    /// <summary>The player's hands: the same moves from the keyboard or from the gamepad.</summary>
    sealed class Hands(TestGame g, Via via)
    {
        public void Up() => Hit(Key.Up, PadButton.DpadUp);
        public void Down() => Hit(Key.Down, PadButton.DpadDown);
        public void Left() => Hit(Key.Left, PadButton.DpadLeft);
        public void Right() => Hit(Key.Right, PadButton.DpadRight);
        public void Ok() => Hit(Key.Enter, PadButton.South);
        public void Back() => Hit(Key.Escape, PadButton.East);

        /// <summary>
        /// Lets one test body run for both devices; the keyboard goes through the game's Press
        /// helper, the gamepad through Pad.
        /// </summary>
        void Hit(Key k, PadButton p)
        {
            if (via == Via.Keyboard) { g.Press(k); return; }
            Pad(g, p);
        }
    }

    /// <summary>
    /// A short press takes two frames, one with the button down and one with it up, so the game
    /// sees both edges. Only the given bit is set and cleared, which leaves other held buttons as
    /// they were.
    /// </summary>
    static void Pad(TestGame g, PadButton p)
    {
        g.backend.next.pad |= p;
        g.Step();
        g.backend.next.pad &= ~p;
        g.Step();
    }

    /// <summary>From the main menu: the first move picks a button, the gear is the one above them all.</summary>
    static SettingsPanelView OpenFromMenu(ShellGame s, Hands h)
    {
        s.g.Step(2);
        h.Down();
        h.Up();
        // Checked before Ok, so that a changed menu order fails here and not by opening some other
        // button's screen.
        Assert.Equal("Settings", s.engine.FindComponent<MenuKeys>()!.current!.name);
        h.Ok();
        return SettingsPanel.View(s.engine) ?? throw new Xunit.Sdk.XunitException("the gear did not open the settings");
    }

    /// <summary>Walks the focus to a control: down the rows (up when it lies above), then across a row of slots.</summary>
    static void FocusTo(SettingsPanelView v, Hands h, string name)
    {
        // Slots of one action share a row: "Key.Bomb.1" and "Pad.Bomb.0" both give "Bomb", while a
        // plain control such as "SoundVolume" is its own row.
        static string RowOf(string n) => n.StartsWith("Key.", StringComparison.Ordinal) || n.StartsWith("Pad.", StringComparison.Ordinal) ? n.Split('.')[1] : n;
        if (!v.ringShown) h.Down(); // the first move shows where the focus is
        bool up = false;
        // The bound of 80 moves keeps a missing row from looping forever; the assert at the end
        // then reports it.
        for (int i = 0; i < 80 && RowOf(v.focusName!) != RowOf(name); i++)
        {
            // A Down that leaves the focus where it was means the end of the list. From then on
            // the walk only goes up, so it turns round once at most.
            string was = v.focusName!;
            if (up) h.Up(); else h.Down();
            if (v.focusName == was) up = true; // the bottom: it lies above
        }
        // Only Right is tried, three times at most, so the walk must enter the row at the wanted
        // slot or to the left of it.
        for (int i = 0; i < 3 && v.focusName != name; i++) h.Right();
        Assert.Equal(name, v.focusName);
    }

    public static TheoryData<Via, string> Changes()
    {
        var d = new TheoryData<Via, string>();
        // Crosses the two devices with the six changes, giving twelve cases; each string must
        // match a case label in the test's switch.
        foreach (var via in Enum.GetValues<Via>())
            foreach (var c in new[] { "volume down", "fullscreen on", "rebind refused then accepted", "restore defaults", "reset progress", "reset progress and bests" })
                d.Add(via, c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_is_reachable_by_keyboard_alone_and_by_gamepad_alone(Via via, string change)
    {
        // The seeded values all differ from what a reset leaves, so the reset cases can tell
        // erased progress from progress that was never there. The image is a choice of the player
        // and has to survive.
        using var s = new ShellGame(noAds: true, prefs: p =>
        {
            p.SetInt(PrefKeys.max_level, 6);
            p.SetInt(PrefKeys.highscore, 900);
            p.SetInt(PrefKeys.egg_level_max, 4);
            p.SetInt(PrefKeys.bom_max, 4);
            p.SetString(PrefKeys.image, "balls");
        });
        var h = new Hands(s.g, via);
        var set = GameSettings.Of(s.engine);
        var v = OpenFromMenu(s, h);
        switch (change)
        {
            case "volume down":
                FocusTo(v, h, "SoundVolume");
                // Taken after the walk, so that sounds made by moving the focus are not counted as
                // the slider's own.
                int clicks = s.engine.audio.playCount;
                h.Left();
                // One Left takes 5 off: 100 becomes 95 in the settings and 0.95 in the audio,
                // which works from 0 to 1.
                Assert.Equal(95, set.soundVolume);
                Assert.Equal(0.95f, s.engine.audio.soundVolume, 3);
                Assert.True(s.engine.audio.playCount > clicks, "the step is heard");
                FocusTo(v, h, "MusicVolume");
                h.Left();
                // Music starts lower than sound, at 70, so one step gives 0.65.
                Assert.Equal(0.65f, s.engine.audio.musicVolume, 3);
                break;
            case "fullscreen on":
                FocusTo(v, h, "Fullscreen");
                h.Right();
                Assert.True(s.g.backend.window.fullscreen);
                Assert.True(set.fullscreen);
                // Right means on and does not toggle, so a second Right must leave the window
                // fullscreen.
                h.Right(); // already on
                Assert.True(s.g.backend.window.fullscreen);
                break;
            case "rebind refused then accepted":
                // the keyboard rebinds a key, the gamepad a button; either way the holder is named and keeps it
                string slot = via == Via.Keyboard ? "Key.Bomb.1" : "Pad.MoveUp.1";
                FocusTo(v, h, slot);
                h.Ok();
                Assert.Equal(SettingsPanelView.Page.Capture, v.page);
                // Both inputs are already taken, Up by Move up and South by the bomb, so the
                // prompt must name the holder and stay open for another try.
                if (via == Via.Keyboard) s.g.Press(Key.Up); else Pad(s.g, PadButton.South);
                Assert.Equal(via == Via.Keyboard ? "Up is used by Move up" : "A / Cross is used by Place a bomb", v.conflict);
                Assert.Equal(SettingsPanelView.Page.Capture, v.page);
                // B and North are free, so the same prompt now accepts them and closes by itself.
                if (via == Via.Keyboard) s.g.Press(Key.B); else Pad(s.g, PadButton.North);
                Assert.Equal(SettingsPanelView.Page.Main, v.page);
                if (via == Via.Keyboard)
                {
                    // Only the second slot changes; Space stays in the first, and Up stays with
                    // Move up after the refusal.
                    Assert.Equal((Key.Space, Key.B), (set.controls.KeyAt(GameAction.Bomb, 0), set.controls.KeyAt(GameAction.Bomb, 1)));
                    Assert.Equal(Key.Up, set.controls.KeyAt(GameAction.MoveUp, 0));
                    // The store keeps an action's keys as names in slot order with a space
                    // between, here "Space B".
                    Assert.Equal("Space B", set.store.GetString(GameSettings.kKeysPrefix + GameAction.Bomb));
                }
                else
                {
                    Assert.Equal(PadButton.North, set.controls.PadAt(GameAction.MoveUp, 1));
                    Assert.Equal(PadButton.South, set.controls.PadAt(GameAction.Bomb, 0));
                }
                // The focus returns to the slot that was changed, so the player can go on from
                // there.
                Assert.Equal(slot, v.focusName);
                break;
            case "restore defaults":
                // The bindings are changed and saved directly, without the panel, so that the
                // restore has something to undo both in memory and in the store.
                Assert.True(set.controls.TryBindKey(GameAction.Fire, 0, Key.F, out _));
                Assert.True(set.controls.TryBindPad(GameAction.Pause, 0, PadButton.North, out _));
                set.SaveControls();
                FocusTo(v, h, "RestoreDefaults");
                h.Ok();
                Assert.Equal(Key.Space, set.controls.KeyAt(GameAction.Fire, 0));
                Assert.Equal(PadButton.Start, set.controls.PadAt(GameAction.Pause, 0));
                Assert.Equal("Space", set.store.GetString(GameSettings.kKeysPrefix + GameAction.Fire));
                // The open panel has to redraw the slot's label as well, not just change the
                // binding beneath it.
                Assert.Equal("Space", s.Obj("Key.Fire.0").Find("Text")!.text!.text);
                break;
            case "reset progress" or "reset progress and bests":
                // A setting other than the usual 70, to show that erasing progress leaves settings
                // alone.
                set.musicVolume = 30;
                // The main menu is current before and after the reset, so only this count shows
                // that it was opened anew.
                int opened = s.engine.screens.openCount;
                var bests = PersonalBests.Of(s.engine);
                // Gives the reset a personal best to keep or erase; without it the two answers
                // would look alike.
                bests.Finish(RecordKey.Bomber(false, 2), new RunResult(61_000, 9, 300, 0));
                FocusTo(v, h, "ResetProgress");
                h.Ok();
                // three answers: cancel (where the focus starts), erase keeping the bests above it, or erasing them too
                Assert.Equal(SettingsPanelView.Page.Confirm, v.page);
                Assert.Equal("Cancel", v.focusName);
                h.Up();
                Assert.Equal("Erase", v.focusName);
                if (change == "reset progress and bests")
                {
                    h.Right();
                    Assert.Equal("EraseAll", v.focusName);
                }
                h.Ok();
                // The best is still there after "Erase" and gone after "EraseAll", so one line
                // checks both cases.
                Assert.Equal(change == "reset progress", bests.Best(RecordKey.Bomber(false, 2)) != null);
                s.g.Step();
                Assert.False(SettingsPanel.IsOpen(s.engine));
                Assert.Equal(ScreenNames.MainMenu, s.engine.screens.current);
                Assert.True(s.engine.screens.openCount > opened, "the main menu opens again");
                var p = s.engine.prefs;
                // In order: levels reached fall from 6 to 1, the high score from 900 to 0, the
                // highest egg level from 4 to 1 and bom_max from 4 to 0.
                Assert.Equal((1, 0, 1, 0), (Progress.LevelsReached(p), Progress.HighScore(p), EggsMapProgress.Highest(p), p.GetInt(PrefKeys.bom_max)));
                // The manager holds the level in memory, so clearing the preferences alone would
                // not be enough.
                Assert.Equal(1, s.manager.level);
                Assert.Equal("balls", p.GetString(PrefKeys.image)); // a choice, not progress
                Assert.Equal(30, set.musicVolume);
                break;
        }
        // The reset cases have already closed the panel, so a further Back would go to the main
        // menu itself.
        if (!change.StartsWith("reset progress", StringComparison.Ordinal))
        {
            h.Back();
            Assert.False(SettingsPanel.IsOpen(s.engine));
            Assert.Equal(ScreenNames.MainMenu, s.engine.screens.current);
        }
    }

    [Fact]
    public void Cancel_and_escape_leave_the_progress_and_the_bindings_alone()
    {
        using var s = new ShellGame(noAds: true, prefs: p => p.SetInt(PrefKeys.max_level, 6));
        var h = new Hands(s.g, Via.Keyboard);
        var v = OpenFromMenu(s, h);
        FocusTo(v, h, "ResetProgress");
        h.Ok();
        h.Ok(); // Cancel has the focus
        Assert.Equal(SettingsPanelView.Page.Main, v.page);
        // The focus is back on ResetProgress after Cancel, so this Ok brings up the question
        // again, and Back then closes the question but not the panel.
        h.Ok();
        h.Back();
        Assert.Equal(SettingsPanelView.Page.Main, v.page);
        FocusTo(v, h, "Key.Bomb.0");
        h.Ok();
        // While a key is awaited, Escape cancels the wait; it is neither bound to the bomb nor
        // taken as closing the panel.
        h.Back();
        Assert.Equal(SettingsPanelView.Page.Main, v.page);
        Assert.True(SettingsPanel.IsOpen(s.engine));
        Assert.Equal(Key.Space, GameSettings.Of(s.engine).controls.KeyAt(GameAction.Bomb, 0));
        Assert.Equal(6, s.engine.prefs.GetInt(PrefKeys.max_level));
    }

    [Theory]
    [InlineData(ScreenNames.Bando_Play, "Settings")]
    [InlineData(ScreenNames.GamePlay, "btnsetting_Settings")]
    [InlineData(ScreenNames.BanDo_Play, "btnsetting_Settings")]
    public void Opened_from_a_pause_board_and_closed_the_game_is_still_paused(string screen, string button)
    {
        using var s = new ShellGame(noAds: true, screen: screen);
        s.g.Seconds(3);
        s.g.Press(Key.Escape);
        // The board is looked up once and kept, so later checks look at the same object that was
        // up before the panel opened.
        var board = s.Obj("setting");
        // the egg levels hold the shooter rather than the clock
        bool Paused() => board.shownInHierarchy
            && (screen == ScreenNames.BanDo_Play ? shooting_bando.instances!.isPause : s.engine.time.timeScale == 0f);
        Assert.True(Paused());
        s.g.Click(s.Obj(button));
        Assert.True(SettingsPanel.IsOpen(s.engine));
        // the game's own keys wait: neither P nor Escape resumes it from under the panel
        s.g.Press(Key.P);
        Assert.True(SettingsPanel.IsOpen(s.engine));
        // Repeated to catch state left over from one opening to the next; each round closes the
        // panel with Escape and opens it again from the board.
        for (int i = 0; i < 4; i++)
        {
            s.g.Press(Key.Escape);
            Assert.False(SettingsPanel.IsOpen(s.engine));
            Assert.True(Paused(), "the pause board is still up and the game still held");
            s.g.Click(s.Obj(button));
        }
        Assert.Equal(screen, s.engine.screens.current);
    }

    [Fact]
    public void On_the_level_map_escape_closes_the_panel_and_only_then_goes_back()
    {
        using var s = new ShellGame(noAds: true, screen: ScreenNames.Bando_Menu);
        s.g.Step(2);
        for (int i = 0; i < 4; i++)
        {
            s.g.Click(s.Obj("Settings"));
            Assert.True(SettingsPanel.IsOpen(s.engine));
            // Moves the focus first, so Escape is also tried with the keys in use inside the
            // panel.
            s.g.Press(Key.Down);
            s.g.Press(Key.Escape);
            Assert.False(SettingsPanel.IsOpen(s.engine));
            Assert.Equal(ScreenNames.Bando_Menu, s.engine.screens.current);
        }
        // With no panel in the way, the same key now leaves the level map.
        s.g.Press(Key.Escape);
        Assert.Equal(ScreenNames.MainMenu, s.engine.screens.current);
    }

    [Theory]
    [InlineData(Via.Keyboard)]
    [InlineData(Via.Gamepad)]
    public void A_rebinding_names_the_way_out_for_the_device_in_hand_and_the_pad_gets_out_by_holding_east(Via via)
    {
        using var s = new ShellGame(noAds: true);
        var h = new Hands(s.g, via);
        var v = OpenFromMenu(s, h);
        var set = GameSettings.Of(s.engine);
        // A gamepad slot is used for both devices, which shows that the hint follows the device
        // that opened the prompt and not the kind of slot.
        FocusTo(v, h, "Pad.Fire.1");
        h.Ok();
        Assert.Equal(SettingsPanelView.Page.Capture, v.page);
        var hint = s.Obj("CaptureBoard").Find("Hint")!.text!;
        if (via == Via.Keyboard)
        {
            Assert.Equal("Escape cancels", hint.text);
            s.g.Press(Key.Escape);
            Assert.Equal(SettingsPanelView.Page.Main, v.page);
            return;
        }
        Assert.Equal("Hold B / Circle to cancel", hint.text);
        // held a moment, East leaves the prompt and binds nothing; its release does not close the panel
        s.g.backend.next.pad = PadButton.East;
        // The button stays down across both waits. Half the hold time must not cancel yet; the
        // second wait brings the total to one and a half times the limit.
        s.g.Seconds(SettingsPanelView.CancelHold / 2);
        Assert.Equal(SettingsPanelView.Page.Capture, v.page);
        Assert.StartsWith("Keep holding to cancel", hint.text);
        s.g.Seconds(SettingsPanelView.CancelHold);
        Assert.Equal(SettingsPanelView.Page.Main, v.page);
        s.g.backend.next.pad = PadButton.None;
        s.g.Step(2);
        // East is also the Back button, so its release must not be read as a new press that closes
        // the panel.
        Assert.Same(v, SettingsPanel.View(s.engine));
        Assert.Equal(("Pad.Fire.1", PadButton.None), (v.focusName, set.controls.PadAt(GameAction.Fire, 1)));
        // pressed briefly, East is the button wanted
        h.Ok();
        // Down for a single frame, East falls well short of the hold and is bound like any other
        // button.
        Pad(s.g, PadButton.East);
        Assert.Equal(SettingsPanelView.Page.Main, v.page);
        Assert.Equal(PadButton.East, set.controls.PadAt(GameAction.Fire, 1));
    }

    [Fact]
    public void A_resize_rebuilds_the_panel_where_it_was_and_the_wheel_scrolls_its_list()
    {
        using var s = new ShellGame(noAds: true, screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.max_level, 40));
        s.g.Step(2);
        s.g.Click(s.Obj("Settings"));
        var v = SettingsPanel.View(s.engine)!;
        // A slot some way down the list is chosen, so that both the focus and the scroll position
        // have something to lose in the rebuild.
        FocusTo(v, new Hands(s.g, Via.Keyboard), "Pad.Fire.0");
        var map = s.Obj("Scroll").scroll!;
        // Counted with the panel open; the rebuild must end with the same number, or each resize
        // would leave objects behind.
        int objects = s.engine.objects.Count;
        s.g.backend.width = 1280;
        s.g.backend.height = 720;
        s.g.Step(3);
        Assert.Same(v, SettingsPanel.View(s.engine));
        Assert.Equal("Pad.Fire.0", v.focusName);
        Assert.Equal(objects, s.engine.objects.Count); // the old pieces went
        var list = s.Obj("SettingsList");
        var fire = s.Obj("Pad.Fire.0").ui!.pixelRect;
        Assert.True(list.ui!.pixelRect.Contains(fire.center), "the focused slot is still in view");

        // Both lists can scroll and the map lies under the panel, so both offsets are noted before
        // the wheel turns.
        float before = list.scroll!.offset, mapBefore = map.offset;
        s.g.PointerTo(list.ui.pixelRect.center.X, list.ui.pixelRect.center.Y);
        // A negative wheel value moves further down the list, which makes the offset grow.
        s.g.backend.next.wheel = -2;
        s.g.Step(2);
        Assert.True(list.scroll.offset > before);
        Assert.Equal(mapBefore, map.offset);
    }

    [Theory]
    [InlineData("Challenge", ScreenNames.GamePlay)]
    [InlineData("EggLevels", ScreenNames.BanDo_Play)]
    public void The_egg_entries_on_the_main_menu_open_their_screens(string button, string screen)
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(2);
        s.g.Click(s.Obj(button));
        s.g.Step();
        Assert.Equal(screen, s.engine.screens.current);
    }

    [Fact]
    public void The_sound_switch_and_the_games_mute_are_one_switch()
    {
        using var s = new ShellGame(noAds: true, screen: ScreenNames.Bando_Play);
        s.g.Seconds(3);
        // Muted before the panel exists, so the panel has to read the present state when it opens.
        s.g.Press(Key.M); // the game's own key mutes
        Assert.True(s.engine.audio.muted);
        s.g.Press(Key.Escape);
        s.g.Click(s.Obj("Settings"));
        var v = SettingsPanel.View(s.engine)!;
        Assert.Equal("Off", s.Obj("Sound").Find("State")!.text!.text);
        s.g.Click(s.Obj("Sound"));
        Assert.False(s.engine.audio.muted);
        Assert.Equal("On", s.Obj("Sound").Find("State")!.text!.text);
        // The preference is stored the other way round from the switch: 0 when sound is on, 1 when
        // it is off.
        Assert.Equal(0, s.engine.prefs.GetInt(PrefKeys.sound_off));
        // The game's own sound button, behind the panel, must change its picture along with the
        // switch.
        Assert.Same(s.engine.assets.Sprites("sound_icon")[0], s.Obj("sound").image!.sprite);
        s.g.Click(s.Obj("Sound"));
        Assert.True(s.engine.audio.muted);
        Assert.Equal(1, s.engine.prefs.GetInt(PrefKeys.sound_off));
        v.Close();
        // the main menu keeps its own rule (it unmutes, "amthanh_off" is no setting's); the next game mutes again
        s.engine.screens.Open(ScreenNames.MainMenu);
        s.g.Step(2);
        Assert.False(s.engine.audio.muted);
        Assert.Equal("", s.engine.prefs.GetString(PrefKeys.amthanh_off));
        s.engine.screens.Open(ScreenNames.Bando_Play);
        s.g.Step(2);
        // The mute comes back from sound_off, which was left at 1 and which the main menu did not
        // overwrite.
        Assert.True(s.engine.audio.muted);
    }

    [Fact]
    public void The_mouse_drags_a_slider_without_scrolling_and_clicks_a_switch()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(2);
        s.g.Click(s.Obj("Settings"));
        var set = GameSettings.Of(s.engine);
        var track = s.Obj("MusicVolume").Find("Track")!.ui!.pixelRect;
        var view = s.Obj("SettingsList").scroll!;
        float y = track.center.Y;
        // A quarter of the way along the track stands for 25 out of 100.
        s.g.PointerTo(track.x + track.w * 0.25f, y);
        // The pointer stays down from here until the release below, so the moves between are one
        // drag and not several clicks.
        s.g.backend.next.pointerDown = true;
        s.g.Step();
        Assert.Equal(25, set.musicVolume);
        s.g.PointerTo(track.x + track.w * 0.6f, y - 40); // the hand wanders up
        s.g.Step();
        // The pointer is now 50 past the right end and 60 off the centre line; the slider keeps
        // the drag and stops at 100.
        s.g.PointerTo(track.xMax + 50, y - 60);
        s.g.Step();
        Assert.Equal(100, set.musicVolume);
        // The same drag also moved vertically over a list that can scroll, and the list must not
        // have taken it.
        Assert.Equal(0f, view.offset);
        s.g.backend.next.pointerDown = false;
        s.g.Step();
        Assert.Equal(1f, s.engine.audio.musicVolume, 3);
        s.g.Click(s.Obj("AimGuide"));
        Assert.False(set.aimGuide);
        s.g.Click(s.Obj("Back"));
        s.g.Step(); // it counts as open to the end of the frame that closed it
        Assert.False(SettingsPanel.IsOpen(s.engine));
    }

    [Fact]
    public void What_the_panel_changes_is_there_after_a_restart()
    {
        // A fresh folder for each run of the test keeps saved files from mixing with those of
        // other tests.
        var dir = Path.Combine(Path.GetTempPath(), "bombeggs-panel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first round changes settings through the panel, the second starts a new game on
            // the same folder and only reads.
            for (int run = 0; run < 2; run++)
            {
                // Clears static state, so the second round can get its values only from the files.
                Statics.Reset();
                var g = new TestGame(dataDir: dir, memoryPrefs: false);
                GameSetup.Install(g.engine, new GameOptions { noAds = true });
                var set = GameSettings.Of(g.engine);
                if (run == 0)
                {
                    var h = new Hands(g, Via.Keyboard);
                    g.Step(2);
                    h.Down(); h.Up(); h.Ok();
                    var v = SettingsPanel.View(g.engine)!;
                    FocusTo(v, h, "MusicVolume");
                    // Two steps of 5 bring the music from 70 to 60, which the second round reads
                    // back as 60 and as 0.6 in the audio.
                    h.Left(); h.Left();
                    FocusTo(v, h, "EggSymbols");
                    h.Left();
                    FocusTo(v, h, "Key.Fire.1");
                    h.Ok();
                    g.Press(Key.F);
                    h.Back();
                }
                else
                {
                    Assert.Equal((60, false, Key.F), (set.musicVolume, set.eggSymbols, set.controls.KeyAt(GameAction.Fire, 1)));
                    Assert.Equal(0.6f, g.engine.audio.musicVolume, 3);
                    Assert.Empty(set.warnings);
                }
                // Saving may still be under way; the next round must not read, nor the folder be
                // deleted, before it is done.
                g.engine.WaitForIo(TimeSpan.FromSeconds(5));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    public static TheoryData<int, int, string> Windows() => new()
    {
        { 540, 960, ScreenNames.MainMenu }, { 1280, 720, ScreenNames.MainMenu }, { 240, 320, ScreenNames.MainMenu },
        { 240, 320, ScreenNames.Bando_Play }, { 1280, 720, ScreenNames.GamePlay },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Text_and_controls_stay_readable_at_every_window_size(int w, int h, string screen)
    {
        using var s = new ShellGame(w, h, noAds: true, screen: screen);
        s.g.Step(2);
        SettingsPanel.Open(s.engine);
        s.g.Step(2);
        var root = s.Obj("SettingsPanel");
        var panel = root.Find("Panel")!.ui!.pixelRect;
        Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= w && panel.yMax <= h, "the panel fits the window");
        var r = s.engine.backend.renderer;
        int texts = 0, buttons = 0;
        // Goes through the whole tree below an object and measures what is visible; a hidden or
        // removed object is skipped with everything under it.
        void Walk(SceneObject o)
        {
            foreach (var c in o.children)
            {
                if (c.removed || !c.shownInHierarchy) continue;
                if (c.text is { } t && t.span.Length > 0)
                {
                    texts++;
                    // Works out the size on screen: the font size times the canvas scale, with the
                    // widest line of the text deciding whether it must shrink.
                    float px = t.fontSize * s.engine.canvas.scale, wide = 0;
                    foreach (var line in t.text.Split('\n')) wide = MathF.Max(wide, r.MeasureText(s.engine.assets.font, line, px).X);
                    // For example, a 12 px text 150 wide in a box 100 wide is drawn at 8 px, which
                    // fails the limit of 9.
                    if (wide > c.ui!.pixelRect.w) px *= c.ui.pixelRect.w / wide; // as drawn, shrunk to fit
                    Assert.True(px >= 9f - 0.01f, $"\"{t.text}\" is drawn {px:0.0} px high at {w} x {h}");
                }
                if (c.button != null)
                {
                    buttons++;
                    // Buttons need 32 px of height to be easy to hit; the 0.01 allows for rounding
                    // in the layout.
                    Assert.True(c.ui!.pixelRect.h >= 32f - 0.01f, $"{c.name} is {c.ui.pixelRect.h:0.0} px high at {w} x {h}");
                }
                Walk(c);
            }
        }
        // the panel, then the question before an erase, then the wait for a key
        var hands = new Hands(s.g, Via.Keyboard);
        var v = SettingsPanel.View(s.engine)!;
        Walk(root);
        FocusTo(v, hands, "ResetProgress");
        hands.Ok();
        // The question and the key prompt are walked only while each is up, since hidden objects
        // are not measured.
        Walk(root.Find("ConfirmDim")!);
        hands.Back();
        FocusTo(v, hands, "Pad.Fire.1");
        hands.Ok();
        Walk(root.Find("CaptureDim")!);
        // Without this, a walk that found nothing to measure would pass.
        Assert.True(texts > 0 && buttons > 0);
    }

    [Fact]
    public void A_steady_frame_with_the_panel_open_allocates_nothing()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(2);
        SettingsPanel.Open(s.engine);
        s.g.PointerTo(270, 500);
        // Lets the panel's first frames pass, so that one-time allocations are over before the
        // measuring starts.
        s.g.Step(120);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.g.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
