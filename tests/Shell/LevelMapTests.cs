/*
 * Checks the level map, where the levels reached stand as buttons on a winding path inside a
 * scrolling view, from the layout of its stones to what a click starts. The tests seed stored
 * progress, step a simulated game a few frames, then read scene objects by name or feed it
 * pointer, wheel and drag input. Layout is compared through rect, whose y grows upward, and
 * visibility through pixelRect, in window pixels. Shared helpers find a level's button, scroll it
 * to the middle and tell whether it is in view.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class LevelMapTests
{
    /// <summary>
    /// A maxLevel of 0 writes no setting at all, so the map opens as it would for a new player; any
    /// other value, even a negative one, is stored as given. The caller owns the returned game and
    /// must dispose it.
    /// </summary>
    static ShellGame Map(int maxLevel, bool noAds = false)
    {
        var s = new ShellGame(noAds: noAds, screen: ScreenNames.Bando_Menu, prefs: p => { if (maxLevel != 0) p.SetInt(PrefKeys.max_level, maxLevel); });
        s.g.Step(2);
        return s;
    }

    /// <summary>
    /// Finds a level by the number on its label. The button test comes first because locked stones
    /// have none and their label must not be read. Single makes a missing or doubled level fail
    /// here.
    /// </summary>
    static SceneObject Button(ShellGame s, int n) =>
        s.Obj("ParentPanel").children.Single(c => c.button != null && c.Find("Text")!.text!.text == n.ToString());

    /// <summary>
    /// Taking away the panel's own position leaves a place on the map that does not change with
    /// scrolling, so rects read at different offsets can be compared.
    /// </summary>
    static RectF Rel(RectF r, RectF to) => new(r.x - to.x, r.y - to.y, r.w, r.h);

    /// <summary>
    /// Only the centre has to be inside, so a button cut by the edge of the view still counts while
    /// its middle shows.
    /// </summary>
    static bool InView(ShellGame s, SceneObject o) => s.Obj("Scroll").ui!.pixelRect.Contains(o.ui!.pixelRect.center);

    /// <summary>Scrolls the map so level <paramref name="n"/> is in the middle of the view.</summary>
    static void Reveal(ShellGame s, int n)
    {
        var view = s.Obj("Scroll");
        // Path heights count from the bottom of the panel but the offset counts from its top,
        // hence the subtraction. With a panel 2000 high, a level at 300 and a view 600 high, the
        // offset is 2000 - 300 - 300 = 1400.
        view.scroll!.offset = s.Obj("ParentPanel").ui!.size.Y - LevelPath.Y(n) - view.ui!.rect.h / 2;
        s.g.Step();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Levels_climb_a_winding_path_from_the_bottom_with_three_locked_stones_ahead(int stored)
    {
        using var s = Map(stored);
        // With nothing stored, level 1 is still open, so the expected count never drops below one.
        int n = Math.Max(1, stored);
        var panel = s.Obj("ParentPanel");
        Assert.Equal(n, panel.children.Count(c => c.button != null));
        Assert.True(panel.ui!.size.Y >= Generate_Buttons.PanelHeight(n));
        var spots = new List<RectF>();
        for (int k = 1; k <= n; k++)
        {
            Reveal(s, k);
            var b = Button(s, k);
            Assert.True(InView(s, b), $"level {k} cannot be scrolled into view");
            spots.Add(Rel(b.ui!.rect, panel.ui.rect));
        }
        var locked = panel.children.Where(c => c.name.StartsWith("LockedLevel")).ToList();
        Assert.Equal(Generate_Buttons.Ahead, locked.Count);
        Assert.All(locked, l => Assert.Null(l.button));
        // The levels were added from 1 upward; sorting the locked stones by height continues that
        // bottom-to-top order, which the neighbour checks below depend on.
        spots.AddRange(locked.Select(l => Rel(l.ui!.rect, panel.ui.rect)).OrderBy(r => r.y));
        for (int k = 1; k < spots.Count; k++)
        {
            RectF a = spots[k - 1], b = spots[k];
            Assert.True(b.y > a.yMax, $"stone {k + 1} is not above stone {k}");
            Assert.True(a.x >= 0 && a.xMax <= panel.ui.rect.w, $"stone {k} leaves the map");
            Assert.NotEqual(a.center.X, b.center.X, 1); // it winds: bend, middle, the other bend, middle
        }
        // The last entry is the highest locked stone, so this measures the gap between its top
        // edge and the top of the panel.
        Assert.True(panel.ui.rect.h - spots[^1].yMax >= 100, "no room for the clouds over the last stone");
    }

    [Fact]
    public void The_current_level_stands_out_and_the_egg_button_names_the_egg_level_it_resumes()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p =>
        {
            // The highest egg level and the one last played differ on purpose: the label must show
            // 7, not 9.
            p.SetInt(PrefKeys.max_level, 6);
            p.SetInt(PrefKeys.egg_level_max, 9);
            p.SetInt(PrefKeys.egg_level, 7);
        });
        s.g.Step(2);
        s.manager.level = 3; // chosen before: the main menu's buttons start there
        // The map was already built with level 6 as the current one, so it has to be opened again
        // to pick up level 3.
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

    /// <summary>The tiles' art and the game's path agree: every level spot is on a stone pad, the trail runs between them.</summary>
    [Fact]
    public void Every_landscape_tile_has_its_stone_pads_where_the_levels_stand_and_the_trail_between_them()
    {
        using var s = new ShellGame(noAds: true, screen: ScreenNames.Bando_Menu);
        var png = File.ReadAllBytes(Path.Combine(Assets.FindRoot(), "sprites", LevelMapScreen.Sheet + ".png"));
        Assert.True(PngDecoder.TryReadInfo(png, out var info));
        // The header is read first because the decoder fills a buffer whose size, width by height
        // by channels, must be known beforehand.
        var px = new byte[info.width * info.height * info.channels];
        PngDecoder.Decode(png, px);
        var sheet = s.engine.assets.Sprites(LevelMapScreen.Sheet);
        for (int k = 0; k < 3; k++)
        {
            // The sampler below takes a fraction across the tile and a path height from its
            // bottom. Image rows run downward, so the height is flipped: a quarter of the way up
            // the tile reads the row three quarters down. Row times width plus column, times the
            // channel count, gives the pixel's first byte, its red.
            var src = sheet.Get("map_tile_" + k).src;
            // red is high on the pads, the trail and its pebbles, low on the grass
            int Red(float across, float up) =>
                px[((int)(src.y + src.h * (1 - up / LevelPath.Tile)) * info.width + (int)(src.x + src.w * across)) * info.channels];
            float padHalf = 30 / src.w; // well inside a pad's half-width, beyond the trail's at a bend
            // Four levels make one full winding: right bend, middle, left bend, middle. The trail
            // check for level 4 looks toward level 5, half a step higher.
            for (int n = 1; n <= 4; n++)
            {
                foreach (float dx in new[] { -padHalf, 0, padHalf })
                    Assert.True(Red(LevelPath.Across(n) + dx, LevelPath.Y(n)) > 180, $"tile {k}: no pad under level {n}");
                float midAcross = (LevelPath.Across(n) + LevelPath.Across(n + 1)) / 2, midUp = LevelPath.Y(n) + LevelPath.Step / 2;
                Assert.True(Red(midAcross, midUp) > 180, $"tile {k}: no trail between levels {n} and {n + 1}");
            }
        }
    }

    [Theory]
    [InlineData(0)]   // the highest reached
    [InlineData(20)]  // one chosen before on the map
    public void With_50_levels_the_current_one_is_in_view_on_open_and_the_wheel_reaches_the_first(int chosen)
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.max_level, 50));
        s.g.Step(2);
        int current = 50;
        if (chosen != 0)
        {
            s.manager.level = current = chosen;
            s.g.Open(ScreenNames.Bando_Menu);
            s.g.Step(2);
        }
        var view = s.Obj("Scroll");
        var marked = s.engine.FindComponent<CurrentLevelMark>()!.marked!;
        Assert.Same(Button(s, current), marked);
        Assert.True(InView(s, marked), $"level {current} is out of view on open");
        Assert.True(InView(s, marked.Find("current")!), "its marker is out of view on open");
        // Without this the wheel part could pass on a map that never needed scrolling.
        Assert.False(InView(s, Button(s, 1)), "level 1 is in view too: nothing to scroll");

        var c = view.ui!.pixelRect.center;
        s.g.PointerTo(c.X, c.Y);
        // Level 1 is at the bottom, so the wheel must run to the largest offset. The limit of 120
        // frames turns a wheel that does nothing into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 120 && view.scroll!.offset < view.scroll.maxOffset; i++)
        {
            s.g.backend.next.wheel = -1;
            s.g.Step();
        }
        Assert.Equal(view.scroll!.maxOffset, view.scroll.offset);
        var first = Button(s, 1);
        Assert.True(InView(s, first), "level 1 scrolled into view");
        s.g.Click(first);
        s.g.Step();
        Assert.Equal(1, s.manager.level);
        Assert.Equal(ScreenNames.Bando_Play, s.engine.screens.current);
    }

    [Fact]
    public void A_resize_keeps_the_current_level_in_view_in_every_shape()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.max_level, 30));
        s.g.Step(2);
        // The button is looked up once and kept, so the loop also relies on the same object
        // staying in use through every resize.
        var marked = Button(s, 30);
        foreach (var (w, h) in new[] { (1280, 720), (3000, 800), (240, 320), (1920, 1080), (540, 960) })
        {
            (s.g.backend.width, s.g.backend.height, s.g.backend.dpi) = (w, h, DecorTests.Dpi(w, h));
            s.g.Step(3);
            Assert.True(InView(s, marked), $"level 30 out of view at {w}x{h}");
            var view = s.Obj("Scroll").ui!.pixelRect;
            Assert.True(Rects.Inside(view, w, h), $"the map {view} leaves the {w}x{h} window");
            foreach (var name in new[] { "Classic", "Continuous", "Challenge", "EggLevels", "Back", "Settings" })
            {
                var r = s.Obj(name).ui!.pixelRect;
                Assert.True(Rects.Inside(r, w, h), $"{name} {r} leaves the {w}x{h} window");
                // Half a pixel is allowed so that rounding at a shared edge does not count as an
                // overlap.
                Assert.True(Rects.Overlap(r, view) <= 0.5f, $"{name} {r} lies on the map {view} at {w}x{h}");
            }
        }
    }

    [Fact]
    public void Dragging_the_list_moves_it_with_the_finger_even_from_a_level_button()
    {
        using var s = Map(40);
        var view = s.Obj("Scroll");
        var start = Button(s, 39).ui!.pixelRect.center;
        s.g.PointerTo(start.X, start.Y);
        // The press gets a frame of its own before any movement, so the drag begins on the level
        // button.
        s.g.backend.next.pointerDown = true;
        s.g.Step();
        for (int i = 1; i <= 10; i++)
        {
            s.g.PointerTo(start.X, start.Y - 30 * i); // the finger goes up
            s.g.Step();
        }
        Assert.True(view.scroll!.offset > 0, "the list did not follow the finger up");
        // Ten moves of 30 pixels make 300, and the button must have travelled exactly as far, to
        // one decimal: from 700 it would end at 400.
        Assert.Equal(start.Y - 300, Button(s, 39).ui!.pixelRect.center.Y, 1);
        // The button has moved along with the finger, so the release happens over it; only the
        // distance dragged tells this from a tap.
        s.g.backend.next.pointerDown = false;
        s.g.Step();
        Assert.Equal(ScreenNames.Bando_Menu, s.engine.screens.current); // a drag is not a tap on the button
    }

    /// <summary>Draw calls of one frame, and of one with <paramref name="o"/> hidden: it is drawn when they differ.</summary>
    static (int all, int without) DrawsWithAndWithout(ShellGame s, SceneObject o)
    {
        // Each count is read right after a step, so it belongs to a frame drawn with the object in
        // the wanted state. The object is shown again at the end, but no frame is drawn with it
        // until the caller steps.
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
        // Both open on their last level; a multiple of 12 levels apart (and with as many digits), they show the
        // same stretch of path and landscape.
        int few = Generate_Buttons.MaxButtons - 12 * 74, drawsAtFew;
        // Twelve is four levels on each of the three landscape tiles, so 74 rounds put the two
        // maps 888 levels apart at the same point of the pattern. Equal draw calls then mean that
        // the extra levels cost nothing.
        using (var map = Map(few, noAds: true))
        {
            map.g.Step();
            drawsAtFew = map.g.backend.drawCalls;
        }
        using var s = Map(Generate_Buttons.MaxButtons, noAds: true);
        s.g.Step();
        Assert.Equal(drawsAtFew, s.g.backend.drawCalls);
        var view = s.Obj("Scroll");
        var first = Button(s, 1);
        var (all, without) = DrawsWithAndWithout(s, first);
        Assert.Equal(all, without); // far below the viewport

        view.scroll!.offset = view.scroll.maxOffset;
        s.g.Step();
        Assert.True(InView(s, first), "the first level scrolled into view");
        (all, without) = DrawsWithAndWithout(s, first);
        Assert.True(all > without, "the first level is in view but not drawn");
        (all, without) = DrawsWithAndWithout(s, Button(s, Generate_Buttons.MaxButtons - 1));
        Assert.Equal(all, without); // one far above now costs nothing

        s.g.Click(first);
        s.g.Step();
        Assert.Equal(1, s.manager.level);
    }

    [Theory]
    [InlineData("Continuous", ScreenNames.Bando_Play_conti)]
    [InlineData("Classic", ScreenNames.Bando_Play)]
    public void Each_level_button_opens_the_board_of_the_mode_chosen_last(string modeButton, string board)
    {
        using var s = new ShellGame(prefs: p => p.SetInt(PrefKeys.max_level, 6));
        s.g.Step(2);
        // The game opens on the main menu here, where a mode button both sets the mode and starts
        // the current level. The map's buttons must later follow that mode.
        s.g.Click(s.Obj(modeButton));
        s.g.Step();
        Assert.Equal(board, s.engine.screens.current);
        Assert.Equal(6, s.manager.level); // the menu starts the current level

        for (int n = 1; n <= 6; n++)
        {
            s.g.Open(ScreenNames.Bando_Menu);
            s.g.Step(2);
            // The map opens around its current level, so each target is scrolled to the middle
            // before the click.
            Reveal(s, n);
            s.g.Click(Button(s, n));
            s.g.Step();
            Assert.Equal(board, s.engine.screens.current);
            Assert.Equal(n, s.manager.level);
        }
    }

    [Fact]
    public void The_maps_own_pick_sets_the_mode_its_level_buttons_start_and_shows_the_main_menus_choice()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.max_level, 6));
        s.g.Step(2);
        bool Lit(string segment) => s.Obj(segment).image!.enabled;
        Assert.True(Lit("Classic") && !Lit("Continuous"));
        // Classic is lit at the start, so the picks go to Continuous, back and over again, making
        // each one a real change in either direction.
        foreach (var (pick, mode, board) in new[]
        {
            ("Continuous", PlayingMode.conti, ScreenNames.Bando_Play_conti),
            ("Classic", PlayingMode.classic, ScreenNames.Bando_Play),
            ("Continuous", PlayingMode.conti, ScreenNames.Bando_Play_conti),
        })
        {
            s.g.Open(ScreenNames.Bando_Menu);
            s.g.Step(2);
            s.g.Click(s.Obj(pick));
            s.g.Step();
            Assert.Equal(ScreenNames.Bando_Menu, s.engine.screens.current); // a pick starts nothing
            Assert.Equal(mode, s.manager.playing_mode);
            Assert.True(Lit(pick) && !Lit(pick == "Classic" ? "Continuous" : "Classic"), $"{pick} is not the lit one");
            s.g.Click(Button(s, 6));
            s.g.Step();
            Assert.Equal(board, s.engine.screens.current);
            Assert.Equal(6, s.manager.level);
        }

        // chosen on the main menu: the map comes up with it lit
        s.g.Open(ScreenNames.MainMenu);
        s.g.Step(2);
        // The last pick on the map was Continuous, so a lit Classic afterwards can only come from
        // this click. It also starts a game, which is why the map is opened next.
        s.g.Click(s.Obj("Classic"));
        s.g.Step();
        s.g.Open(ScreenNames.Bando_Menu);
        s.g.Step(2);
        Assert.True(Lit("Classic") && !Lit("Continuous"));
    }

    [Fact]
    public void Opening_the_map_restarts_a_stopped_clock()
    {
        using var s = new ShellGame();
        s.g.Step(2);
        // A zero time scale is what a paused game has. The menu must still take the click, and
        // opening the map must set the scale back to 1.
        s.engine.time.timeScale = 0;
        s.g.Click(s.Obj("LevelMap"));
        s.g.Step();
        Assert.Equal(ScreenNames.Bando_Menu, s.engine.screens.current);
        Assert.Equal(1f, s.engine.time.timeScale);
    }

    [Fact]
    public void A_damaged_store_still_gives_a_usable_map()
    {
        // One value lies below the first level and the other far above the button limit; both must
        // end up as a count from 1 to MaxButtons.
        foreach (var stored in new[] { -7, int.MaxValue })
        {
            using var s = Map(stored);
            var panel = s.Obj("ParentPanel");
            int n = panel.children.Count(c => c.button != null);
            Assert.InRange(n, 1, Generate_Buttons.MaxButtons);
            Assert.True(panel.ui!.size.Y >= Generate_Buttons.PanelHeight(n));
            // If PanelHeight itself came out negative, the comparison above could still pass, so
            // the size is also checked on its own.
            Assert.True(panel.ui.size.Y > 0);
        }
    }

    [Fact]
    public void The_page_counter_cycles_and_previous_does_nothing()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.page_num, 45));
        s.g.Step();
        var m = Bando_Menu_manager.instances!;
        // The stored 45 is read into level_max and gives a page_max of 2, while the page counter
        // itself starts at 0.
        Assert.Equal((45, 2), (m.level_max, m.page_max));
        var seen = new List<int>();
        for (int i = 0; i < 4; i++) { m._Next(); seen.Add(m.page_num); }
        m._Previous();
        // Pages run from 0 to page_max inclusive: 0 goes to 1, then 2, then wraps to 0 and on to
        // 1, where _Previous leaves it.
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal(1, m.page_num);
    }
}
