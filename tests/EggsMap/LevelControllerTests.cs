/*
 * Drives the egg level's screen through a headless game and checks its titles, level-complete
 * card, restarts, game over, level chooser, layout and stored progress. A test typically opens a
 * level, sets a controller field such as isNewLevel or isLive or calls a handler, and then steps,
 * because the controller reacts during a frame. The fixture looks up the controller, generator and
 * shooter through static instances at each access, so m.ctl stays usable after the screen has
 * reopened. Progress is kept in preferences as a current level and a highest level.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

public class LevelControllerTests
{
    /// <summary>
    /// Integer division gives a drop of 4 every third frame until six drops are made: frames 1 and
    /// 2 give 60, frame 3 gives 56, frame 17 gives 40, and from frame 18 on it stays 36.
    /// </summary>
    static float ExpectedFont(int framesDrawn) => 60 - 4 * Math.Min(6, framesDrawn / 3);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_title_shrinks_to_36_and_goes_after_80_steps_whatever_the_clock(bool clockStopped)
    {
        using var g = new TestGame();
        ScreenRegistry.Install(g.engine);
        EggsMapProgress.Store(g.engine.prefs, 7);
        g.Open(ScreenNames.BanDo_Play);
        var ctl = Bando_PlayController.instances!;
        var title = ctl.Level_start!;
        Assert.Equal("Level 7", title.text!.text);
        Assert.Equal("Level 7", ctl.Level_text!.text!.text);
        Assert.Equal(60, title.text.fontSize);
        if (clockStopped)
        {
            ctl.isLive = 0; // game over keeps the clock at 0 every frame
            g.engine.time.timeScale = 0;
        }
        for (int drawn = 1; drawn <= 79; drawn++)
        {
            Assert.True(title.shown);
            g.Step();
            // With no time passing, the shrinking and hiding checked here can come only from
            // counted steps.
            if (clockStopped) Assert.Equal(0f, g.engine.time.deltaTime);
            Assert.Equal(ExpectedFont(drawn), title.text.fontSize);
        }
        // The counter runs one ahead of the loop: 79 steps hide the title and leave start_frame at
        // 80.
        Assert.False(title.shown);
        Assert.Equal(36, title.text.fontSize);
        Assert.Equal(80, ctl.start_frame);
    }

    [Fact]
    public void The_complete_title_counts_its_own_steps_and_opens_the_next_level()
    {
        using var m = new EggsMapGame(level: 2);
        var label = m.ctl.Level_complete!;
        Assert.False(label.shown);
        m.engine.FindObject("ads")!.Get<BannerAdPresenter>()!.enabled = false; // it would take the banner request at once
        // Five and a half seconds of play must show as 0:05 on the card, so the time is cut down
        // to whole seconds, not rounded.
        m.g.Seconds(5.5f);
        m.engine.time.timeScale = 0;
        m.ctl.isNewLevel = 1;
        int opens = m.engine.screens.openCount;
        m.g.Step(); // the controller starts the title and the first later step runs at the end of this frame
        Assert.True(label.shown);
        // the card comes with the title: the level won and its time
        var card = m.ctl.levelCompleteCard!;
        Assert.True(card.shown);
        Assert.Equal("Level 2", card.Find("title")!.text!.text);
        Assert.Equal("Time 0:05", m.ctl.lblCompleteTime!.text!.text);
        Assert.True(m.dd.finish_banner);
        Assert.True(m.shot.isPause);
        // The step above was the title's frame 1, so the loop starts at 2; the screen must not
        // reopen before the 79th.
        for (int drawn = 2; drawn <= 78; drawn++)
        {
            m.g.Step();
            Assert.Equal(ExpectedFont(drawn), label.text!.fontSize);
            Assert.Equal(opens, m.engine.screens.openCount);
        }
        m.g.Step();
        Assert.Equal(opens + 1, m.engine.screens.openCount);
        Assert.Equal(ScreenNames.BanDo_Play, m.engine.screens.current);
    }

    [Theory]
    [InlineData(240, 320)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_complete_title_never_stands_over_another_text(int w, int h)
    {
        using var m = new EggsMapGame(level: 2, width: w, height: h);
        m.g.Seconds(1);
        m.ctl.isNewLevel = 1;
        var title = m.ctl.Level_complete!;
        // Sixty frames stay short of the 79 after which the next level opens, and they cover the
        // whole shrink, which ends at frame 18.
        for (int i = 0; i < 60; i++)
        {
            m.g.Step();
            if (!title.shownInHierarchy) break;
            var r = title.ui!.pixelRect;
            foreach (var o in m.engine.objects)
            {
                if (o == title || o.removed || o.text == null || o.ui == null || !o.shownInHierarchy || o.text.text is null or "") continue;
                if (Under(o, m.ctl.levelCompleteCard!)) continue; // the card is drawn under the title on purpose
                Assert.True(Rects.Overlap(r, o.ui.pixelRect) <= 0.5f, $"the title {r} over {o.name} \"{o.text.text}\" {o.ui.pixelRect} at {w}x{h}");
            }
        }
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void Restarts_are_counted_and_a_won_level_clears_the_count()
    {
        using var m = new EggsMapGame(level: 4);
        // The count is kept in dd rather than in the controller, so that it can outlast the screen
        // being opened again.
        for (int i = 0; i < 3; i++)
        {
            m.ctl._Restart();
            Assert.True(m.dd.finish_banner);
            m.g.Step();
            m.g.Step();
        }
        Assert.Equal(3, m.dd.time_play_bando);
        Assert.Equal(4, m.gen.level);
        // Cells of one row touch when two columns apart: columns 0, 2 and 4 form a group of three,
        // which empties the board and so wins the level.
        m.Board((12, 0, 2), (12, 2, 2));
        m.SetShotColour(2);
        m.LandAt(12, 4);
        m.g.Step();
        Assert.Equal(0, m.dd.time_play_bando);
    }

    [Fact]
    public void Game_over_offers_the_help_once_and_the_video_lifts_the_eggs()
    {
        using var m = new EggsMapGame(level: 1);
        m.dd.is_Reward_already = true;
        // Gives the rescue something to undo: afterwards topwall_pos_y must be 0 and row 0, which
        // gets an egg here, must be empty.
        m.gen.Balls_fall();
        m.gen.Balls_fall();
        m.Put(0, 4, 5);
        // isLive goes from -1 (lost, help may still be offered) to 0 (over, clock stopped) and
        // back to 1 once the video has been watched.
        m.ctl.isLive = -1;
        m.g.Step();
        Assert.True(m.ctl.rewardHelp_board!.shown);
        Assert.True(m.ctl.blackGround!.shown);
        Assert.False(m.dd.run_inter_status);

        m.ctl._Reward_Help();
        Assert.True(m.dd.Reward_co_show_khong);
        m.g.Step();
        Assert.Equal(0, m.ctl.isLive); // the game is over behind the video
        Assert.True(m.ctl.gameOver!.shown);
        Assert.Equal(0f, m.engine.time.timeScale);
        Assert.True(m.dd.run_inter_status);

        // The test plays the ad's part here: it raises the flag, and the controller takes it back
        // within one step, so one viewing is not counted twice.
        m.dd.finish_reward_viewed = true;
        m.g.Step();
        Assert.False(m.dd.finish_reward_viewed);
        Assert.Equal(1, m.ctl.isLive);
        Assert.False(m.ctl.gameOver.shown);
        Assert.Equal(0, m.gen.topwall_pos_y);
        Assert.Equal("...............", m.Row(0));
        Assert.Equal(new Vector3(7, 5, 0), m.shot.obj.position);

        // A second loss in the same game gets no offer.
        m.ctl.isLive = -1;
        m.g.Step();
        Assert.Equal(0, m.ctl.isLive);
        Assert.False(m.ctl.rewardHelp_board.shown);
    }

    [Fact]
    public void The_level_chooser_steps_within_the_levels_reached()
    {
        using var m = new EggsMapGame(level: 3);
        // Opening level 3 leaves the highest at 3 in these preferences, so it is raised by hand to
        // make room for one step forward.
        m.engine.prefs.SetInt(PrefKeys.egg_level_max, 4);
        m.ctl._Pause();
        m.g.Step();
        Assert.Equal("Level 3 of 4", m.ctl.lblChooseLevel!.text!.text);
        m.g.Click(m.ctl.btnLevelNext!);
        m.g.Step();
        Assert.Equal(4, m.gen.level);
        m.ctl._Level_next(); // beyond the highest: nothing
        m.g.Step();
        Assert.Equal(4, m.gen.level);
        m.ctl._Level_prev();
        m.g.Step();
        m.g.Step();
        Assert.Equal(3, m.gen.level);
        // Stepping back moves only the current level; the highest stays, or level 4 would be
        // locked again.
        Assert.Equal(3, m.engine.prefs.GetInt(PrefKeys.egg_level));
        Assert.Equal(4, m.engine.prefs.GetInt(PrefKeys.egg_level_max));
    }

    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(1, 4, false, true)]
    [InlineData(3, 4, true, true)]
    [InlineData(4, 4, true, false)]
    public void A_chooser_arrow_with_no_level_that_way_is_greyed_unclickable_and_passed_by_the_keys(int level, int highest, bool prev, bool next)
    {
        using var m = new EggsMapGame(level: level);
        m.engine.prefs.SetInt(PrefKeys.egg_level_max, highest);
        m.g.Press(Key.Escape);
        m.g.Step();
        var board = m.ctl.setting!;
        Assert.True(board.shown);
        int opens = m.engine.screens.openCount;
        var seen = new HashSet<string>();
        var keys = board.Get<MenuKeys>()!;
        // Gathers the names that keyboard focus passes in seven presses; an arrow that is off must
        // be missing from them, and one that is on must be among them.
        for (int i = 0; i < 7; i++)
        {
            m.g.Press(Key.Tab);
            seen.Add(keys.current!.name);
        }
        foreach (var (arrow, on) in new[] { (m.ctl.btnLevelPrev!, prev), (m.ctl.btnLevelNext!, next) })
        {
            Assert.Equal(on, arrow.button!.interactable);
            Assert.Equal(on, arrow.image!.color.a == 255); // greyed when off
            Assert.Equal(on, seen.Contains(arrow.name));
            if (on) continue;
            // Only the arrows that are off are clicked, as a live one would open another level and
            // close the board the last check needs.
            m.g.Click(arrow);
            m.g.Step();
            Assert.Equal(opens, m.engine.screens.openCount);
        }
        Assert.True(board.shown);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var m = new EggsMapGame(level: 21);
        m.g.Step(100); // the start title is over
        // Aim with the pointer held, as a player does between shots.
        m.g.PointerTo(200, 300);
        m.g.backend.next.pointerDown = true;
        m.g.Step(5);
        // The counter covers this thread alone, so tests running in parallel do not disturb it,
        // but work moved to another thread would go unseen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.g.Step(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(240, 320)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_banner_never_covers_the_field_and_its_shooter(int w, int h)
    {
        using var m = new EggsMapGame(level: 1, width: w, height: h, ads: true);
        var banner = (LocalBanner)new LocalAdClient(m.engine, new AdSettings()).CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        // Screen y grows downwards, so the field clears the banner when its bottom has the smaller
        // y.
        float bannerTop = banner.Rect(w, h, m.engine.dpi).y;
        var f = EggsMapScreen.Field;
        float fieldBottom = m.engine.camera.WorldToScreen(new Vector2(f.x, f.y)).Y;
        Assert.True(fieldBottom <= bannerTop + 0.5f, $"field bottom at {fieldBottom} px, banner from {bannerTop} px");
        var shooter = m.engine.camera.WorldToScreen(new Vector2(m.shot.obj.position.X, m.shot.obj.position.Y));
        Assert.True(shooter.Y < bannerTop, "the shot egg sits under the banner");
    }

    /// <summary>
    /// However small the window, the eggs are at least 16 px wide and the field from the launcher to the ceiling
    /// shows whole (the brickwork above it gives way first); the level's name and the corner buttons stay in the
    /// window, above the ceiling or beside the field, never over an egg.
    /// </summary>
    [Theory]
    [InlineData(240, 320, true)]
    [InlineData(240, 320, false)]
    [InlineData(270, 480, true)]
    [InlineData(480, 320, true)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    public void Eggs_stay_readable_and_the_field_below_the_ceiling_shows_whole(int w, int h, bool ads)
    {
        using var m = new EggsMapGame(level: 1, width: w, height: h, ads: ads);
        m.g.Step();
        var cam = m.engine.camera;
        float egg = EggsLayout.EggWidth * cam.pixelsPerUnit;
        Assert.True(egg >= EggsLayout.MinEggPx - 0.01f, $"eggs {egg} px wide in {w}x{h}");
        var f = EggsMapScreen.Field;
        var lo = cam.WorldToScreen(new Vector2(f.x, f.y));
        // The top is taken at CeilingY, not at the field's yMax, because the brickwork above may
        // be cut off in a small window.
        var hi = cam.WorldToScreen(new Vector2(f.xMax, EggsMapScreen.CeilingY));
        float bottom = h - (ads ? ScreenFit.BannerStripPx(h, m.engine.dpi) : 0);
        Assert.True(lo.X >= -0.5f && hi.X <= w + 0.5f && hi.Y >= -0.5f && lo.Y <= bottom + 0.5f, $"field {lo}..{hi} in {w}x{h}, free down to {bottom}");
        // The area eggs can fill: the field's width less WallX - 0.9 world units at both sides,
        // from the ceiling down to the field's bottom.
        var eggs = new RectF(lo.X + (EggsMapScreen.WallX - 0.9f) * cam.pixelsPerUnit, hi.Y, hi.X - lo.X - 2 * (EggsMapScreen.WallX - 0.9f) * cam.pixelsPerUnit, lo.Y - hi.Y);
        foreach (var n in new[] { "Level_text", "btnPause", "sound_Btn" })
        {
            var r = m.engine.FindObject(n)!.ui!.pixelRect;
            Assert.True(Rects.Inside(r, w, h), $"{n} {r} outside {w}x{h}");
            if (n == "Level_text")
            {
                // the drawn text, not its box
                float textH = m.engine.backend.renderer.MeasureText(m.engine.assets.font, "Level 1", 34 * m.engine.canvas.scale).Y;
                // The text is taken as centred in its box, so half its height below the centre is
                // its lower edge: centre 30 and height 20 reach 40 px.
                Assert.True(r.center.Y + textH / 2 <= hi.Y + 0.5f, $"the level's name reaches {r.center.Y + textH / 2} px, the ceiling is at {hi.Y}");
            }
            else Assert.True(Rects.Overlap(r, eggs) <= 0, $"{n} {r} over the eggs {eggs}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_whole_field_and_the_boards_fit_upright_and_sideways(int w, int h)
    {
        using var m = new EggsMapGame(level: 1, width: w, height: h);
        m.ctl._Pause();
        m.g.Step();
        var cam = m.engine.camera;
        var f = EggsMapScreen.Field;
        var lo = cam.WorldToScreen(new Vector2(f.x, f.y));
        // Here yMax is used, so the brickwork above the ceiling has to fit as well at these two
        // sizes.
        var hi = cam.WorldToScreen(new Vector2(f.xMax, f.yMax));
        Assert.InRange(lo.X, -0.5f, w + 0.5f);
        Assert.InRange(hi.X, -0.5f, w + 0.5f);
        Assert.InRange(lo.Y, -0.5f, h + 0.5f);
        Assert.InRange(hi.Y, -0.5f, h + 0.5f);
        // Every board lies inside the window and holds its buttons inside itself.
        m.ctl.gameOver!.SetShown(true);
        m.ctl.rewardHelp_board!.SetShown(true);
        m.g.Step();
        foreach (var name in new[] { "setting_panel", "gameOver", "rewardHelp_board" })
        {
            var board = m.engine.FindObject(name)!;
            var br = board.ui!.pixelRect;
            Assert.True(br.x >= 0 && br.y >= 0 && br.xMax <= w && br.yMax <= h, name);
            foreach (var b in board.children.Where(c => c.button != null))
            {
                var r = b.ui!.pixelRect;
                Assert.True(r.x >= br.x && r.y >= br.y && r.xMax <= br.xMax && r.yMax <= br.yMax, $"{name}/{b.name}");
            }
        }
        var pause = m.engine.FindObject("btnPause")!.ui!.pixelRect;
        var label = m.ctl.Level_text!.ui!.pixelRect;
        Assert.True(pause.xMax <= label.x || pause.yMax <= label.y, "pause button over the level label");
    }
}

/// <summary>
/// Follows progress through preferences kept on disk: a win in one game must be found by a second
/// game started on the same data folder.
/// </summary>
public class EggsMapJourneyTests
{
    [Fact]
    public void A_player_wins_a_level_lands_in_the_next_quits_and_comes_back_to_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bombeggs-eggsmap-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes of the first game before the second one opens the same
            // folder.
            using (var m = new EggsMapGame(level: 1, memoryPrefs: false, dataDir: dir))
            {
                // From the level map, the way in opens the stored level.
                m.engine.prefs.SetInt(PrefKeys.egg_level, 3);
                m.engine.prefs.SetInt(PrefKeys.egg_level_max, 3);
                EggsMapProgress.OpenCurrent(m.engine);
                m.g.Step(2);
                Assert.Equal(3, m.gen.level);

                // Two eggs left under the ceiling; a real shot beside them clears the board.
                m.Board((12, 0, 2), (12, 2, 2));
                m.SetShotColour(2);
                // From the launcher at (7, 5) the line through (4.3, 27) reaches an x of about 3.9
                // at height 30, which is row 12 (6 + 2 * 12), so the egg lands in column 4 beside
                // the other two.
                m.TapWorld(4.3f, 27f);
                m.g.StepUntil(() => m.shot.turns == 1, 300);
                Assert.Equal(0, m.Shown());
                // The fixture and OpenCurrent each opened the screen once, so a count above 2
                // marks the opening that follows the win; waiting for both conditions makes sure
                // the new level's screen is up.
                m.g.StepUntil(() => EggsGen_BanDo.instances!.level == 4 && m.engine.screens.openCount > 2, 300);
                Assert.Equal(ScreenNames.BanDo_Play, m.engine.screens.current);
                Assert.Equal("Level 4", m.ctl.Level_text!.text!.text);
                m.ctl._GoMainMenu();
                m.g.Step();
            }

            // A new run of the game on the same data folder: the main menu first, then the map's way in.
            var g = new TestGame(memoryPrefs: false, dataDir: dir);
            ScreenRegistry.Install(g.engine);
            g.engine.screens.Apply();
            g.Step();
            Assert.Equal(4, EggsMapProgress.Highest(g.engine.prefs));
            Assert.Equal(4, g.engine.prefs.GetInt(PrefKeys.max_level));
            EggsMapProgress.OpenCurrent(g.engine);
            g.Step(2);
            Assert.Equal(4, EggsGen_BanDo.instances!.level);
            Assert.Equal(4, DontDestroy_manager.Live(g.engine)!.level_text);
        }
        finally
        {
            // A file still held open must not turn a passed run into a failure, so the folder is
            // then left behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// Checks the limits on a stored level without a game. Reading brings it between 1 and the highest
/// reached, with Last as the upper end, so 12 with a highest of 9 reads as 9, and a highest of -7
/// still gives level 1.
/// </summary>
public class EggsMapProgressTests
{
    [Theory]
    [InlineData(null, null, 1)] // first run
    [InlineData(5, 9, 5)]
    [InlineData(12, 9, 9)] // never beyond the highest reached
    [InlineData(-3, 9, 1)]
    [InlineData(0, -7, 1)]
    [InlineData(int.MaxValue, int.MaxValue, EggsMapProgress.Last)]
    public void The_stored_level_is_read_within_the_levels_reached(int? current, int? highest, int expected)
    {
        var prefs = new PreferenceStore();
        if (current is { } c) prefs.SetInt(PrefKeys.egg_level, c);
        if (highest is { } h) prefs.SetInt(PrefKeys.egg_level_max, h);
        Assert.Equal(expected, EggsMapProgress.Current(prefs));
    }

    [Fact]
    public void Storing_a_lower_level_keeps_the_highest()
    {
        var prefs = new PreferenceStore();
        EggsMapProgress.Store(prefs, 8);
        EggsMapProgress.Store(prefs, 3);
        Assert.Equal(3, EggsMapProgress.Current(prefs));
        Assert.Equal(8, EggsMapProgress.Highest(prefs));
        // A value that is not a number reads as level 1 instead of throwing.
        prefs.SetString(PrefKeys.egg_level, "oops");
        Assert.Equal(1, EggsMapProgress.Current(prefs));
    }
}

public class EggsMapWayInTests
{
    [Theory]
    [InlineData(ScreenNames.BanDo_Play)] // straight from the command line
    [InlineData(ScreenNames.Bando_Menu)] // through the level map's button
    public void Every_way_in_opens_the_stored_level(string first)
    {
        // The screen's parts are reached through static instances, so leftovers from an earlier
        // test are cleared first, and again at the end.
        Statics.Reset();
        // Level 4 reached, level 3 being replayed when the game was last left.
        using var s = new BombEggs.Tests.Shell.ShellGame(noAds: true, screen: first, prefs: p =>
        {
            // The order matters: storing 4 and then 3 leaves the highest at 4 and the current
            // level at 3; the other way round the current level would be 4.
            EggsMapProgress.Store(p, 4);
            EggsMapProgress.Store(p, 3);
        });
        s.g.Step(2);
        if (first == ScreenNames.Bando_Menu)
        {
            s.g.Click(s.Obj("EggLevels"));
            s.g.Step(2);
        }
        Assert.Equal(ScreenNames.BanDo_Play, s.engine.screens.current);
        Assert.Equal(3, EggsGen_BanDo.instances!.level);
        Assert.Equal("Level 3", Bando_PlayController.instances!.Level_text!.text!.text);
        Statics.Reset();
    }
}
