/*
 * Checks what a turn does after an egg lands: removing a group of three or more, dropping eggs cut
 * off from the top row, scoring, the loss in row 0 and the hand-over of the next colour. Board
 * lays out the eggs and Land calls floodFill directly, which skips the flight; the last test fires
 * a real shot. Grid y runs in steps of 2 from 6 (row 0) to 30 (the top row), and neighbours sit 2
 * columns apart in a row or 1 column apart in the next.
 */
namespace BombEggs.Tests.Eggs;

public class MatchTests
{
    /// <summary>Lands an egg of <paramref name="colour"/> at (x, y) the way a contact does, then runs the turn.</summary>
    static void Land(EggTable t, int x, int y, int colour, int next = 6)
    {
        t.ShotColour(colour, next);
        var cell = t.Cell(x, y);
        // Only the sprite is set, not the name; the first test expects the turn to have named the
        // cell after the shot's colour.
        cell.EnsureSprite().sprite = t.shot.ballsSprites[colour];
        cell.SetShown(true);
        t.shot.floodFill(new Vector2(x, y));
    }

    static void Board(EggTable t, params (int x, int y, int c)[] eggs)
    {
        // Hides eggs left from the random starting board, which would otherwise join groups or
        // hold eggs up.
        t.Clear();
        foreach (var (x, y, c) in eggs) t.Put(x, y, c);
    }

    [Fact]
    public void A_group_of_two_stays_scores_nothing_and_still_hands_over_the_next_colour()
    {
        using var t = new EggTable();
        Board(t, (6, 30, 3), (10, 30, 1));
        Land(t, 7, 28, 3, next: 5);
        Assert.True(t.Cell(7, 28).shown);
        Assert.Equal("3", t.Cell(7, 28).name);
        Assert.Equal("3", t.Cell(6, 30).name);
        Assert.Equal(0, t.ctl.score);
        Assert.Equal(3, t.Shown());
        Assert.Equal("5", t.shot.obj.name);
        Assert.Same(t.shot.ballsSprites[5], t.shot.obj.sprite!.sprite);
        Assert.Equal(t.shot.randomm.ToString(), t.shot.pre_shooting_ball!.name);
    }

    [Fact]
    public void A_group_reached_from_both_sides_and_through_each_other_is_removed_whole()
    {
        using var t = new EggTable();
        Board(t, (2, 30, 3), (4, 30, 3), (6, 30, 3), (10, 30, 1), (12, 30, 3));
        Land(t, 5, 28, 3);
        // (4,30) and (6,30) touch both the landed egg and each other, and (2,30) is reached
        // through (4,30). A count of 4 shows that no egg is counted twice.
        Assert.Equal(4, t.shot.score_ball_line);
        Assert.Equal(4, t.ctl.score);
        foreach (var (x, y) in new[] { (2, 30), (4, 30), (6, 30), (5, 28) })
        {
            Assert.False(t.Cell(x, y).shown);
            Assert.Equal("3", t.Cell(x, y).name);
        }
        Assert.True(t.Cell(12, 30).shown); // same colour, not connected
        Assert.Equal(4, t.Count("ball_boom_anim"));
        t.g.Seconds(0.5f);
        Assert.Equal(0, t.Count("ball_boom_anim"));
    }

    [Fact]
    public void Eggs_cut_loose_by_a_removal_drop_and_score_one_each()
    {
        using var t = new EggTable();
        Board(t, (4, 30, 3), (6, 30, 3), (12, 30, 1), (3, 28, 6), (2, 26, 6), (11, 28, 2));
        // Removing (4,30) and (5,28) takes away the support of (3,28), and (2,26) hangs from that
        // one. (11,28) stays because (12,30) still holds it.
        Land(t, 5, 28, 3);
        Assert.Equal(3, t.shot.score_ball_line);
        Assert.Equal(2, t.shot.score_ball_fall);
        Assert.Equal(5, t.ctl.score);
        Assert.False(t.Cell(3, 28).shown);
        Assert.False(t.Cell(2, 26).shown);
        Assert.Equal("6", t.Cell(3, 28).name);
        Assert.True(t.Cell(12, 30).shown && t.Cell(11, 28).shown);
        Assert.Equal(2, t.Falling());
        Assert.Empty(t.shot.ballFall);
        t.g.Seconds(4);
        Assert.Equal(0, t.Falling()); // gone below the screen
    }

    [Fact]
    public void A_match_that_empties_the_top_row_drops_everything()
    {
        using var t = new EggTable();
        Board(t, (4, 30, 3), (6, 30, 3), (7, 28, 1), (8, 26, 2), (9, 24, 4));
        Land(t, 5, 28, 3);
        Assert.Equal(0, t.Shown());
        Assert.Equal(3 + 3, t.ctl.score);
        // An emptied board doesn't end the game.
        Assert.Equal(1, t.ctl.isLive);
    }

    [Fact]
    public void A_landing_in_row_0_that_completes_a_group_is_no_loss_unless_another_egg_stays_there()
    {
        // The group clears row 0 before the loss is judged, so the game goes on. The scope also
        // disposes this game before the next is built, as EggTable finds its objects through
        // static instances.
        using (var t = new EggTable())
        {
            Board(t, (6, 30, 1), (4, 6, 4), (8, 6, 4), (5, 8, 2), (6, 10, 2));
            Land(t, 6, 6, 4, next: 0);
            Assert.Equal(1, t.ctl.isLive);
            Assert.Equal(3 + 2, t.ctl.score); // the group, then the two cut loose
            Assert.Equal("0", t.shot.obj.name);
        }
        using (var t = new EggTable())
        {
            // The extra egg at (12,6) survives the removal and loses the game. The 3 points show
            // that the group is scored first, while the drop and the colour hand-over are skipped.
            Board(t, (6, 30, 1), (4, 6, 4), (8, 6, 4), (12, 6, 1), (5, 8, 2));
            Land(t, 6, 6, 4, next: 0);
            Assert.Equal(-1, t.ctl.isLive);
            Assert.Equal(3, t.ctl.score);
            Assert.True(t.Cell(5, 8).shown); // nothing drops on a losing turn
            Assert.Equal("4", t.shot.obj.name); // and the shot keeps its colour
        }
    }

    [Fact]
    public void A_real_shot_lands_matches_and_drops_in_its_contact()
    {
        using var t = new EggTable();
        Board(t, (6, 30, 2), (8, 30, 2), (10, 30, 5), (9, 28, 5), (5, 28, 1));
        t.ShotColour(2, 3);
        t.Shoot(new Vector2(7, 20));
        // Straight up into the gap between (6,30) and (8,30): lands under them, a group of 3; (5,28) is cut loose.
        Assert.Equal(new Vector2(7, 28), t.shot.tempos_new);
        Assert.Equal(3, t.shot.score_ball_line);
        Assert.Equal(1, t.shot.score_ball_fall);
        Assert.Equal(4, t.ctl.score);
        Assert.True(t.Cell(9, 28).shown);
        Assert.Equal("3", t.shot.obj.name);
        // The landing sets this flag again, which lets timed descents resume.
        Assert.True(t.shot.ball_down_status);
        Assert.False(t.shot.colider_status);
    }
}
