/*
 * Checks the endless board's grid of 195 cells, 13 rows of 15 with row 0 at the bottom, and the
 * timed descent that lowers it. Tests of the running game build an EggTable, advance it with
 * Seconds or Step, then read x_chanle, time_to_fall and the shared tileBank. x_chanle is the
 * parity of the cells in use: row + column is even at 0 and odd at 1, and a descent flips it. The
 * timer runs once start_play is set, but a descent also waits for ball_down_status and 12 seconds.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

public class EggGridTests
{
    [Fact]
    public void Starting_board_has_38_eggs_in_rows_8_to_12_on_alternating_columns()
    {
        using var t = new EggTable();
        Assert.Equal(195, t.bank.Count);
        int[] perRow = new int[13];
        for (int i = 0; i < 195; i++)
        {
            var c = t.bank[i];
            // Index 187 gives row 12, column 7; the sum 19 is odd, so that cell must be hidden,
            // yet it still needs a valid name and sprite.
            int r = i / 15, col = i % 15;
            Assert.Equal(EggGrid.CellWorld(i), c.position);
            Assert.Matches("^[0-7]$", c.name);
            // The name is the colour as one digit, so "3" selects sprite 3; the pattern check
            // above keeps this index within 0 to 7.
            Assert.Same(t.gen.ballsSprites[c.name[0] - '0'], c.sprite!.sprite);
            if (c.shown) { perRow[r]++; Assert.True((r + col) % 2 == 0); }
        }
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 8, 7, 8, 7, 8 }, perRow);
        Assert.Equal(0, t.gen.x_chanle);
        Assert.Equal(new Vector3(7, 5, 0), t.shot.obj.position);
        Assert.Equal(new Vector3(2, 4, 0), t.shot.pre_shooting_ball!.position);
        Assert.Same(t.bank, t.shot.tileBank);
        Assert.Same(t.bank, t.ctl.tileBank);
    }

    [Fact]
    public void Coordinates_round_trip_and_half_indexes_go_to_the_even_neighbour()
    {
        for (int i = 0; i < 195; i++)
        {
            var g = EggGrid.getVectorFromInt(i);
            Assert.Equal(i, EggGrid.getPosInt(g));
            Assert.Equal(g, EggGrid.WorldToGrid(EggGrid.CellWorld(i)), new ToleranceComparer(1e-4f));
        }
        // Halves round to the even column, so 2.5 gives 2 and 3.5 gives 4. Y 6 is row 0, which
        // makes the index equal the column.
        Assert.Equal(2, EggGrid.getPosInt(new Vector2(2.5f, 6)));
        Assert.Equal(4, EggGrid.getPosInt(new Vector2(3.5f, 6)));
    }

    [Fact]
    public void Descents_alternate_the_refill_and_wait_for_the_landing_and_for_play()
    {
        using var t = new EggTable();
        // Without a release nothing descends.
        t.g.Seconds(13);
        Assert.Equal(0, t.gen.x_chanle);
        Assert.Equal(0f, t.gen.time_to_fall);

        t.shot.start_play = true;
        t.shot.ball_down_status = true;
        int[] expectTop = { 7, 8, 7, 8 };
        // A cycle lasts 12.1 seconds against a 12 second timer, so about 0.1 carries over each
        // time. By the fourth, 0.3 + 11.5 is still under 12 and the first check holds.
        for (int cycle = 0; cycle < 4; cycle++)
        {
            var before = Snapshot(t);
            t.g.Seconds(11.5f);
            Assert.Equal(cycle % 2, t.gen.x_chanle);
            t.g.Seconds(0.6f);
            Assert.Equal((cycle + 1) % 2, t.gen.x_chanle);
            int top = 0;
            for (int c = 0; c < 15; c++)
            {
                bool shown = t.bank[180 + c].shown;
                if (shown) top++;
                Assert.Equal(shown, t.gen.x_chanle == 1 ? c % 2 == 1 : c % 2 == 0);
            }
            Assert.Equal(expectTop[cycle], top);
            // Every old egg sits one row lower in its column.
            for (int i = 15; i < 195; i++)
                if (before[i] != null)
                {
                    Assert.True(t.bank[i - 15].shown);
                    Assert.Equal(before[i], t.bank[i - 15].name);
                }
        }

        // Twelve seconds run out while a shot flies: the descent comes on the frame after the landing.
        var aim = t.Px(new Vector2(7, 20));
        t.g.PointerTo(aim.X, aim.Y);
        t.g.backend.next.pointerDown = true;
        t.g.Step();
        // Set after the press so that the release frame, at about 11.98, still comes before the 12
        // second limit, which then passes in flight.
        t.gen.time_to_fall = 11.96f;
        t.g.backend.next.pointerDown = false;
        t.g.Step();
        Assert.True(t.shot._move);
        int x = t.gen.x_chanle;
        t.g.StepUntil(() => !t.shot._move);
        Assert.True(t.gen.time_to_fall >= 12f);
        Assert.Equal(x, t.gen.x_chanle);
        t.g.Step();
        Assert.Equal(1 - x, t.gen.x_chanle);
    }

    /// <summary>
    /// A release at y 3 fires nothing but sets start_play, so the timer passes 12 with no descent.
    /// The first landing frees it, and the timer restarts near zero instead of carrying the excess
    /// over.
    /// </summary>
    [Fact]
    public void A_release_outside_the_band_starts_the_timer_but_the_descent_waits_for_the_first_landing()
    {
        using var t = new EggTable();
        t.ReleaseAt(new Vector2(7, 3));
        Assert.False(t.shot._move);
        t.g.Seconds(15);
        Assert.True(t.gen.time_to_fall >= 12f);
        Assert.Equal(0, t.gen.x_chanle);
        t.Shoot(new Vector2(7, 20));
        t.g.Step();
        Assert.Equal(1, t.gen.x_chanle);
        Assert.InRange(t.gen.time_to_fall, 0f, 0.1f);
    }

    static string?[] Snapshot(EggTable t)
    {
        // Null marks a hidden cell. The name alone can't tell, because a hidden cell keeps one.
        var s = new string?[195];
        for (int i = 0; i < 195; i++) s[i] = t.bank[i].shown ? t.bank[i].name : null;
        return s;
    }

    [Fact]
    public void Timer_is_held_at_zero_while_not_live_and_kept_but_frozen_while_paused()
    {
        using var t = new EggTable();
        t.shot.start_play = true;
        t.shot.ball_down_status = true;
        t.g.Seconds(5);
        Assert.InRange(t.gen.time_to_fall, 4.9f, 5.1f);

        t.ctl._Pause();
        t.g.Seconds(20);
        Assert.InRange(t.gen.time_to_fall, 4.9f, 5.1f);
        Assert.Equal(0f, t.engine.time.timeScale);
        Assert.Equal(0, t.gen.x_chanle);
        t.ctl._Resume();
        // The timer must stay frozen through the countdown too; only the extra 0.1 second may add
        // to it.
        t.g.Seconds(ResumeCountdown.Length + 0.1f); // the 3-2-1
        Assert.InRange(t.gen.time_to_fall, 4.9f, 5.2f);
        Assert.Equal(1f, t.engine.time.timeScale);

        t.ctl.isLive = 0;
        t.g.Step(2); // the stop takes effect from the next frame
        Assert.Equal(0f, t.gen.time_to_fall);
        Assert.Equal(0f, t.engine.time.timeScale);
        t.g.Seconds(20);
        Assert.Equal(0, t.gen.x_chanle);
    }

    [Fact]
    public void A_descent_that_reaches_row_0_ends_the_game_in_the_same_call()
    {
        using var t = new EggTable();
        t.Clear();
        t.Put(7, 8, 2); // row 1
        // Called directly, with no frame run afterwards, so the loss has to be set inside the
        // descent itself. The egg goes from grid y 8 to 6, which is row 0.
        t.gen.Balls_fall();
        Assert.True(t.Cell(7, 6).shown);
        Assert.Equal(-1, t.ctl.isLive);
    }

    sealed class ToleranceComparer(float tol) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        /// <summary>
        /// A constant hash keeps any two vectors that compare equal within the tolerance from
        /// having different hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
