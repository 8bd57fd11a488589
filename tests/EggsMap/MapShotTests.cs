/*
 * Plays the map game through EggsMapGame and checks what a landing, a pause or a descent does to
 * board, shot and stored progress. Board lays out eggs as row, column and colour, with row 12 at
 * the top and row 0 at the bottom; neighbours in a row are two columns apart. SetShotColour and
 * LandAt then settle a shot at a chosen place without flight, while TapWorld fires a real one that
 * needs steps until shot.turns goes up. Only a real release starts the descent timer, so the timed
 * tests fire first.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

public class MapShotTests
{
    [Fact]
    public void The_next_egg_only_takes_colours_still_on_the_board()
    {
        using var m = new EggsMapGame(level: 1);
        // The next colour is drawn by chance, so the same board is played many times to let a
        // wrong colour show up.
        for (int turn = 0; turn < 30; turn++)
        {
            // Colours 2 and 5 hang from the ceiling; the shot (colour 6) lands alone, matching nothing.
            m.Board((12, 0, 2), (12, 2, 5), (12, 10, 2));
            m.SetShotColour(6);
            m.LandAt(12, 6);
            // 6 is allowed because the landed egg stays on the board and counts.
            Assert.Contains(m.gen.pre_shooting_ball!.name, new[] { "2", "5", "6" });
            Assert.Equal(0, m.ctl.isNewLevel);
        }
        // The colours seen come from the board only; the landed egg itself counts as on the board.
        m.Board((12, 0, 3));
        m.SetShotColour(0);
        m.LandAt(12, 8);
        Assert.Contains(m.gen.pre_shooting_ball!.name, new[] { "3", "0" });
    }

    [Fact]
    public void With_one_colour_left_every_next_egg_has_that_colour()
    {
        using var m = new EggsMapGame(level: 1);
        for (int turn = 0; turn < 20; turn++)
        {
            // The shot lands far from the other two, so no group of three forms and the board is
            // not cleared.
            m.Board((12, 0, 4), (11, 1, 4));
            m.SetShotColour(4);
            m.LandAt(12, 10);
            Assert.Equal("4", m.gen.pre_shooting_ball!.name);
        }
    }

    public static TheoryData<string> Clearings => new() { "match", "drop" };

    [Theory]
    [MemberData(nameof(Clearings))]
    public void Clearing_the_last_egg_completes_the_level_in_that_turn(string how)
    {
        using var m = new EggsMapGame(level: 5);
        // The landing at (12, 4) completes three of colour 3 in a row. In the "drop" case the 5
        // and 6 do not match but lose their only hold, so the same turn must also remove them.
        if (how == "match") m.Board((12, 0, 3), (12, 2, 3));
        else m.Board((12, 0, 3), (12, 2, 3), (11, 1, 5), (10, 2, 6)); // 5 and 6 hang from the group only
        // Read before the landing: with an empty board there are no colours to choose from, and
        // the waiting egg must stay as it is.
        string next = m.gen.pre_shooting_ball!.name;
        m.SetShotColour(3);
        m.LandAt(12, 4);
        Assert.Equal(0, m.Shown());
        Assert.Equal(1, m.ctl.isNewLevel);
        Assert.Equal(6, m.dd.level_text);
        Assert.Equal(6, m.engine.prefs.GetInt(PrefKeys.max_level));
        Assert.Equal(next, m.gen.pre_shooting_ball.name); // the next egg keeps its colour
        Assert.Equal(6, m.engine.prefs.GetInt(PrefKeys.egg_level));

        // The controller plays the complete title, then the next level opens.
        m.dd.time_play_bando = 3;
        // Counted before the step, so the wait below sees the next opening and not an earlier one.
        int opens = m.engine.screens.openCount;
        m.g.Step();
        Assert.Equal(0, m.dd.time_play_bando);
        Assert.True(m.ctl.Level_complete!.shown);
        m.g.StepUntil(() => m.engine.screens.openCount > opens, 200);
        Assert.Equal(ScreenNames.BanDo_Play, m.engine.screens.current);
        m.g.Step();
        Assert.Equal(6, m.gen.level);
        Assert.Equal("5.0.7.4.0.0.4.7".Length, m.Row(12).Length);
    }

    [Theory]
    [InlineData(10, 3, 10, 7, 4)] // replaying below the highest: max_level and play_time stay
    [InlineData(3, 3, 4, 0, 4)] // winning the highest: both move
    public void Winning_raises_max_level_only_when_higher(int storedMax, int level, int maxAfter, int playTimeAfter, int levelAfter)
    {
        using var m = new EggsMapGame(level: level);
        // Set after the game has started and before the landing, as the win compares the level
        // with the stored highest. With 10 stored, winning 3 leaves 10 and play_time 7; with 3
        // stored, it becomes 4 and play_time goes to 0.
        m.engine.prefs.SetInt(PrefKeys.max_level, storedMax);
        m.engine.prefs.SetInt(PrefKeys.play_time, 7);
        m.Board((12, 0, 1), (12, 2, 1));
        m.SetShotColour(1);
        m.LandAt(12, 4);
        Assert.Equal(maxAfter, m.engine.prefs.GetInt(PrefKeys.max_level));
        Assert.Equal(playTimeAfter, m.engine.prefs.GetInt(PrefKeys.play_time));
        Assert.Equal(levelAfter, m.dd.level_text);
    }

    [Fact]
    public void A_landing_in_the_bottom_row_loses_and_skips_the_drop_and_the_completion()
    {
        using var m = new EggsMapGame(level: 1);
        // The egg at (5, 5) has nothing above it, so an ordinary landing would drop it. That it
        // stays shows the loss ends the turn first.
        m.Board((12, 0, 2), (5, 5, 4));
        m.SetShotColour(6);
        m.LandAt(0, 6);
        Assert.Equal(-1, m.ctl.isLive);
        // A cell's index is row * 15 + column, here 80.
        Assert.True(m.cells[5 * 15 + 5].shown); // the hanging egg was not dropped
        Assert.Equal("6", m.shot.obj.name); // no hand-over
        Assert.Equal(0, m.ctl.isNewLevel);
    }

    [Fact]
    public void A_real_shot_flies_lands_and_hands_over()
    {
        using var m = new EggsMapGame(level: 1);
        int before = m.Shown();
        m.TapWorld(7, 20);
        Assert.True(m.shot.start_play);
        m.g.StepUntil(() => m.shot.turns == 1, 300);
        // After the landing the shot object is back at its starting place with the next egg.
        Assert.Equal(new Vector3(7, 5, 0), m.shot.obj.position);
        Assert.True(m.shot.ball_down_status);
        // The count goes up if the egg sticks and down if it clears a group, so the test asks only
        // for a change.
        Assert.NotEqual(before, m.Shown());
    }

    [Fact]
    public void Pause_blocks_shots_and_descents_and_resume_lifts_both()
    {
        using var m = new EggsMapGame(level: 1);
        m.ctl._Pause();
        Assert.True(m.ctl.setting!.shown);
        // Pausing leaves the time scale at 1, so the clock runs on and shots and descents have to
        // be held back by the pause itself.
        Assert.Equal(1f, m.engine.time.timeScale);
        m.shot.Release(new Vector2(7, 20));
        Assert.False(m.shot.start_play);
        Assert.False(m.shot._move);

        // A due descent does not happen while paused.
        string row12 = m.Row(12);
        m.shot.ball_down_status = true;
        // Together with ball_down_status this makes a descent due on the very next step.
        m.gen.time_to_fall = m.gen.time_fall;
        m.g.Step();
        Assert.Equal(row12, m.Row(12));
        Assert.Equal(0, m.gen.topwall_pos_y);

        m.ctl._Resume();
        Assert.False(m.ctl.setting.shown);
        // Resuming hides the panel at once, but shots wait for the countdown; the extra 0.1
        // seconds gets past its end.
        m.g.Seconds(ResumeCountdown.Length + 0.1f); // the 3-2-1
        m.shot.Release(new Vector2(7, 20));
        Assert.True(m.shot._move);
        Assert.False(m.shot.ball_down_status);
    }

    [Fact]
    public void Descents_lower_eggs_wall_and_ceiling_and_the_eggs_up_move_raises_them()
    {
        using var m = new EggsMapGame(level: 1);
        var wall = m.ctl.top_wall!;
        float wallY = wall.position.Y;
        string row12 = m.Row(12);
        m.gen.Balls_fall();
        m.gen.Balls_fall();
        // Each descent moves the eggs one row and adds 2 to topwall_pos_y, so two make 4 and row
        // 12 ends up in row 10. The wall drops 1.8 each time.
        Assert.Equal(4, m.gen.topwall_pos_y);
        Assert.Equal(row12, m.Row(10));
        Assert.Equal("...............", m.Row(12));
        Assert.Equal(wallY - 3.6f, wall.position.Y, 3);
        // Index of the first cell of the ceiling row: 10 * 15 now, 12 * 15 = 180 before the
        // descents.
        Assert.Equal(150, m.gen.Ceiling_index());

        // The ceiling row now holds the eggs up: a lone landing far below keeps them all.
        int before = m.Shown();
        m.SetShotColour(7);
        m.LandAt(4, 4);
        Assert.Equal(before, m.Shown()); // the lone egg dropped, the rest stayed

        // A real landing measures the top line from the lowered ceiling.
        m.TapWorld(7, 20);
        m.g.StepUntil(() => m.shot.turns == 1, 300);
        // The top line was 30 and has come down by topwall_pos_y: 30 - 4 = 26.
        Assert.Equal(26f, m.shot.current_wall_y);
        m.Board((10, 0, 1), (10, 2, 1));
        // Despite its name the variable now holds row 10, which the move below must bring back to
        // row 12.
        row12 = m.Row(10);

        m.ctl._Balls_fall();
        Assert.Equal(0, m.gen.topwall_pos_y);
        Assert.Equal(row12, m.Row(12));
        Assert.Equal(wallY, wall.position.Y, 3);
        Assert.Equal(180, m.gen.Ceiling_index());
        m.TapWorld(7, 20);
        m.g.StepUntil(() => m.shot.turns == 2, 300);
        Assert.Equal(30f, m.shot.current_wall_y);
    }

    [Fact]
    public void The_descent_comes_a_full_interval_after_the_first_release_and_waits_while_not_live()
    {
        using var m = new EggsMapGame(level: 1);
        m.g.Seconds(15);
        Assert.Equal(0, m.gen.topwall_pos_y); // no release yet, no descent
        m.TapWorld(7, 20);
        m.g.StepUntil(() => m.shot.turns == 1, 300);
        m.g.Seconds(4);
        // By now 4 seconds have passed. If the timer went on, 9 more would make 13 and bring a
        // descent; starting again, it needs the full interval, which ends between 9 and 10.2
        // seconds later.
        m.ctl.isLive = 0; // a frame not live: the timer starts again
        m.g.Step();
        m.ctl.isLive = 1;
        m.g.Seconds(9);
        Assert.Equal(0, m.gen.topwall_pos_y);
        m.g.Seconds(1.2f);
        Assert.Equal(2, m.gen.topwall_pos_y);
    }

    /// <summary>The level's own descent, on its timer: eggs brought into the bottom row lose the level, eggs a row higher do not.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_descent_into_the_bottom_row_loses_the_level(int row, bool lost)
    {
        using var m = new EggsMapGame(level: 1);
        // The first release starts the timer. The eggs are put in only after the landing, which
        // would otherwise drop them, as they do not reach the ceiling.
        m.TapWorld(7, 20);
        m.g.StepUntil(() => m.shot.turns == 1, 300);
        m.Put(row, 3, 1);
        m.Put(row + 1, 4, 1); // hung from the one above, so it is part of the board
        // Long enough for one descent and too short for two. The lower egg goes from row 1 to row
        // 0, which loses, or from row 2 to row 1, which does not.
        m.g.Seconds(m.gen.time_fall + 0.5f);
        Assert.Equal(2, m.gen.topwall_pos_y); // one descent
        Assert.True(m.cells[(row - 1) * 15 + 3].shown);
        if (lost)
        {
            Assert.Equal(0, m.ctl.isLive); // no video ready: over at once
            Assert.True(m.ctl.gameOver!.shown);
            Assert.Equal(0f, m.engine.time.timeScale);
        }
        else
        {
            Assert.Equal(1, m.ctl.isLive);
            Assert.False(m.ctl.gameOver!.shown);
        }
    }

    [Fact]
    public void Eggs_up_move_without_room_empties_the_three_lowest_rows()
    {
        using var m = new EggsMapGame(level: 1);
        var wall = m.ctl.top_wall!;
        float wallY = wall.position.Y;
        // No descent has happened, so the wall is at its highest and the board cannot rise. Rows 0
        // to 2 each get an egg to be emptied, and row 3 gets one that must stay.
        m.Put(0, 2, 1);
        m.Put(1, 3, 1);
        m.Put(2, 4, 1);
        m.Put(3, 5, 1);
        string row12 = m.Row(12), row3 = m.Row(3);
        m.ctl._Balls_fall();
        for (int r = 0; r <= 2; r++) Assert.Equal("...............", m.Row(r));
        Assert.Equal(row3, m.Row(3));
        Assert.Equal(row12, m.Row(12));
        Assert.Equal(wallY, wall.position.Y);
        Assert.Equal(0, m.gen.topwall_pos_y);
    }

    [Fact]
    public void Eggs_up_move_with_room_lifts_every_egg_two_rows_and_loses_row_0()
    {
        using var m = new EggsMapGame(level: 1);
        // Two descents make room for a lift of two rows.
        m.gen.Balls_fall();
        m.gen.Balls_fall();
        m.Put(1, 5, 2);
        m.Put(0, 6, 3);
        // Takes the text of rows 1 to 10 before the move, keyed by the row each should reach: 1 to
        // 3, and so on up to 10 to 12.
        var expected = Enumerable.Range(1, 10).ToDictionary(r => r + 2, r => m.Row(r));
        m.ctl._Balls_fall();
        foreach (var (row, text) in expected) Assert.Equal(text, m.Row(row));
        // The egg from (0, 6) would have reached row 2; that row is empty, so it was removed and
        // not lifted.
        Assert.Equal("...............", m.Row(0));
        Assert.Equal("...............", m.Row(1));
        Assert.Equal("...............", m.Row(2));
    }
}
