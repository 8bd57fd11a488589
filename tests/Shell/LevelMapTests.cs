using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class LevelMapTests
{
    static ShellGame Map(int maxLevel)
    {
        var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => { if (maxLevel != 0) p.SetInt(PrefKeys.max_level, maxLevel); });
        s.g.Step(2);
        return s;
    }

    static SceneObject Button(ShellGame s, int n) =>
        s.Obj("ParentPanel").children.Single(c => c.Find("Text")!.text!.text == n.ToString());

    [Theory]
    [InlineData(0, 120, new[] { 1 }, new[] { -120, 30 })]
    [InlineData(4, 180, new[] { 1, 2, 3, 4 }, new[] { -120, 60, -40, 60, 40, 60, 120, 60 })]
    [InlineData(5, 180, new[] { 1, 4, 5 }, new[] { -120, 60, 120, 60, -120, 0 })]
    public void Level_buttons_sit_in_rows_of_four_in_a_panel_that_grows_by_60_every_four_levels(int stored, int height, int[] levels, int[] xy)
    {
        using var s = Map(stored);
        var panel = s.Obj("ParentPanel");
        Assert.Equal(new Vector2(400, height), panel.ui!.size);
        Assert.Equal(new Vector2(0, height / 2), new Vector2(panel.position.X, panel.position.Y));
        Assert.Equal(Math.Max(1, stored), panel.children.Count);
        for (int i = 0; i < levels.Length; i++)
            Assert.Equal(new Vector3(xy[2 * i], xy[2 * i + 1], 0), Button(s, levels[i]).position);
    }

    [Fact]
    public void The_current_level_stands_out_and_the_egg_button_names_the_egg_level_it_resumes()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p =>
        {
            p.SetInt(PrefKeys.max_level, 6);
            p.SetInt(PrefKeys.egg_level_max, 9);
            p.SetInt(PrefKeys.egg_level, 7);
        });
        s.g.Step(2);
        s.manager.level = 3; // chosen before: the main menu's buttons start there
        s.g.Open(ScreenNames.Bando_Menu);
        s.g.Step(2);
        var marked = Button(s, 3);
        Assert.Same(marked, s.engine.FindComponent<CurrentLevelMark>()!.marked);
        Assert.NotNull(marked.Find("current"));
        foreach (int n in new[] { 1, 2, 4, 5, 6 })
        {
            Assert.True(marked.ui!.size.X > Button(s, n).ui!.size.X);
            Assert.Null(Button(s, n).Find("current"));
        }
        Assert.Equal("Egg Levels · 7", s.Obj("EggLevels").Find("Text")!.text!.text);
    }

    [Fact]
    public void The_panel_top_meets_the_viewport_top_and_scrolling_reaches_the_last_of_40_levels()
    {
        using var s = Map(40);
        var view = s.Obj("Scroll");
        var panel = s.Obj("ParentPanel");
        Assert.Equal(view.ui!.rect.yMax, panel.ui!.rect.yMax, 3);
        Assert.Equal(120 + 60 * 10, panel.ui.size.Y);

        var last = Button(s, 40);
        Assert.False(view.ui.pixelRect.Contains(last.ui!.pixelRect.center), "level 40 starts out of view");
        var c = view.ui.pixelRect.center;
        s.g.PointerTo(c.X, c.Y);
        for (int i = 0; i < 20; i++)
        {
            s.g.backend.next.wheel = -1;
            s.g.Step();
        }
        Assert.Equal(view.scroll!.maxOffset, view.scroll.offset);
        Assert.True(view.ui.pixelRect.Contains(last.ui.pixelRect.center), "level 40 scrolled into view");

        s.g.Click(last);
        s.g.Step();
        Assert.Equal(40, s.manager.level);
        Assert.Equal(ScreenNames.Bando_Play, s.engine.screens.current);
    }

    [Fact]
    public void Dragging_the_list_moves_it_with_the_finger_even_from_a_level_button()
    {
        using var s = Map(40);
        var view = s.Obj("Scroll");
        var start = Button(s, 25).ui!.pixelRect.center;
        s.g.PointerTo(start.X, start.Y);
        s.g.backend.next.pointerDown = true;
        s.g.Step();
        for (int i = 1; i <= 10; i++)
        {
            s.g.PointerTo(start.X, start.Y - 30 * i); // the finger goes up
            s.g.Step();
        }
        Assert.True(view.scroll!.offset > 0, "the list did not follow the finger up");
        Assert.Equal(start.Y - 300, Button(s, 25).ui!.pixelRect.center.Y, 1);
        s.g.backend.next.pointerDown = false;
        s.g.Step();
        Assert.Equal(ScreenNames.Bando_Menu, s.engine.screens.current); // a drag is not a tap on the button
    }

    /// <summary>Draw calls of one frame, and of one with <paramref name="o"/> hidden: it is drawn when they differ.</summary>
    static (int all, int without) DrawsWithAndWithout(ShellGame s, SceneObject o)
    {
        s.g.Step();
        int all = s.g.backend.drawCalls;
        o.SetShown(false);
        s.g.Step();
        int without = s.g.backend.drawCalls;
        o.SetShown(true);
        return (all, without);
    }

    [Fact]
    public void A_frame_draws_only_the_buttons_in_view_however_many_levels_were_reached_and_one_scrolled_into_view_draws_and_answers()
    {
        // 60 levels fill the viewport (their current level, marked, lies below it); more only add rows further down.
        int drawsAtFew;
        using (var few = Map(60))
        {
            few.g.Step();
            drawsAtFew = few.g.backend.drawCalls;
        }
        using var s = Map(Generate_Buttons.MaxButtons);
        s.g.Step();
        Assert.Equal(drawsAtFew, s.g.backend.drawCalls);
        var view = s.Obj("Scroll");
        var last = Button(s, Generate_Buttons.MaxButtons);
        var (all, without) = DrawsWithAndWithout(s, last);
        Assert.Equal(all, without); // far below the viewport

        view.scroll!.offset = view.scroll.maxOffset;
        s.g.Step();
        Assert.True(view.ui!.pixelRect.Contains(last.ui!.pixelRect.center), "the last level scrolled into view");
        (all, without) = DrawsWithAndWithout(s, last);
        Assert.True(all > without, "the last level is in view but not drawn");
        (all, without) = DrawsWithAndWithout(s, Button(s, 1));
        Assert.Equal(all, without); // the first, far above now, costs nothing

        s.g.Click(last);
        s.g.Step();
        Assert.Equal(Generate_Buttons.MaxButtons, s.manager.level);
    }

    [Theory]
    [InlineData("Continuous", ScreenNames.Bando_Play_conti)]
    [InlineData("Classic", ScreenNames.Bando_Play)]
    public void Each_level_button_opens_the_board_of_the_mode_chosen_last(string modeButton, string board)
    {
        using var s = new ShellGame(prefs: p => p.SetInt(PrefKeys.max_level, 6));
        s.g.Step(2);
        s.g.Click(s.Obj(modeButton));
        s.g.Step();
        Assert.Equal(board, s.engine.screens.current);
        Assert.Equal(6, s.manager.level); // the menu starts the current level

        for (int n = 1; n <= 6; n++)
        {
            s.g.Open(ScreenNames.Bando_Menu);
            s.g.Step(2);
            s.g.Click(Button(s, n));
            s.g.Step();
            Assert.Equal(board, s.engine.screens.current);
            Assert.Equal(n, s.manager.level);
        }
    }

    [Fact]
    public void Opening_the_map_restarts_a_stopped_clock()
    {
        using var s = new ShellGame();
        s.g.Step(2);
        s.engine.time.timeScale = 0;
        s.g.Click(s.Obj("LevelMap"));
        s.g.Step();
        Assert.Equal(ScreenNames.Bando_Menu, s.engine.screens.current);
        Assert.Equal(1f, s.engine.time.timeScale);
    }

    [Fact]
    public void A_damaged_store_still_gives_a_usable_map()
    {
        foreach (var stored in new[] { -7, int.MaxValue })
        {
            using var s = Map(stored);
            var panel = s.Obj("ParentPanel");
            int n = panel.children.Count;
            Assert.InRange(n, 1, Generate_Buttons.MaxButtons);
            Assert.Equal(Generate_Buttons.PanelHeight(n), panel.ui!.size.Y);
            Assert.True(panel.ui.size.Y > 0);
        }
    }

    [Fact]
    public void The_page_counter_cycles_and_previous_does_nothing()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.page_num, 45));
        s.g.Step();
        var m = Bando_Menu_manager.instances!;
        Assert.Equal((45, 2), (m.level_max, m.page_max));
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { m._Next(); seen.Add(m.page_num); }
        m._Previous();
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal(1, m.page_num);
    }
}
