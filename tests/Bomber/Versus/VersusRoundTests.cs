/*
 * Checks how a round and a match end, how the arena closes once the time is up, and how fresh
 * boards are laid. The end-of-round tests place players and bombs by hand, let Run tick the match,
 * then compare the returned events with the match's own fields. Placing has to come before Run,
 * since a bomb with fuse 1 goes off on the very first tick. The board test ticks nothing and
 * instead sums its counts over many boards. Seeds are fixed, so a result repeats from run to run.
 */
using BombEggs.Game;
using static BombEggs.Tests.Bomber.Versus.VersusKit;

namespace BombEggs.Tests.Bomber.Versus;

public class VersusRoundTests
{
    /// <summary>Slot 0's bomb on (5, 5) with range 2 kills whoever stands at (7, 5) or (5, 7) on tick 1.</summary>
    static VersusMatch Blast(int people, params int[] inReach)
    {
        var m = Cleared(people: people);
        // None of these cells is in row 5 or column 5, the two lines the bomb burns, so a slot
        // left here outlives it.
        var far = new[] { (15, 1), (15, 9), (13, 1), (13, 9) };
        for (int s = 0; s < people; s++) m.PutPlayer(s, far[s].Item1, far[s].Item2);
        var near = new[] { (7, 5), (5, 7), (3, 5), (5, 3) };
        // The order of inReach picks the place: { 1, 2 } puts slot 1 on (7, 5) and slot 2 on (5,
        // 7). All four places are two cells from the bomb, the very end of its range.
        for (int i = 0; i < inReach.Length; i++) m.PutPlayer(inReach[i], near[i].Item1, near[i].Item2);
        m.PutBomb(0, 5, 5, fuse: 1, range: 2);
        return m;
    }

    // who stands in the blast; the round's winner (−1 a draw) and each slot's wins after it
    [Theory]
    [InlineData(3, new[] { 1, 2 }, 0)]        // the last one standing wins
    [InlineData(2, new[] { 0, 1 }, -1)]       // both in one tick: a draw, nobody scores
    [InlineData(4, new[] { 1, 2, 3, 0 }, -1)] // everyone at once, the owner too
    [InlineData(2, new[] { 0 }, 1)]           // the owner's own flame hands the round over
    public void A_round_ends_1_5_s_after_one_player_or_none_is_left(int people, int[] inReach, int winner)
    {
        var m = Blast(people, inReach);
        // The deaths come on tick 1 and the wait runs from there, so after EndTicks ticks the
        // round is still ending. The result comes on tick EndTicks + 1.
        var e = Run(m, VersusMatch.EndTicks);
        Assert.Equal(VersusPhase.Ending, m.phase);
        Assert.DoesNotContain(e, x => x.e.kind == VersusEventKind.RoundOver);
        e = Run(m, 1);
        // Single also proves that nothing else happens on that tick: with three wins needed, one
        // win brings no MatchOver event.
        Assert.Equal((VersusEventKind.RoundOver, winner), (e.Single().e.kind, e.Single().e.slot));
        Assert.Equal(VersusPhase.RoundOver, m.phase);
        Assert.Equal(winner, m.winner);
        // With winner −1 no slot matches, so a draw expects 0 wins for everybody.
        for (int s = 0; s < people; s++) Assert.Equal(s == winner ? 1 : 0, m.players[s].wins);
        Assert.Empty(Run(m, 10).Select(x => x.e));   // nothing moves until the next round
    }

    [Fact]
    public void The_last_one_dying_before_the_round_is_over_makes_it_a_draw()
    {
        // Slot 1 dies on tick 1 and slot 0 stands alone at (15, 1), the winner if nothing more
        // happens.
        var m = Blast(2, 1);
        Run(m, 30);
        // Dividing units by U gives the cell, so the bomb lies right under slot 0 and kills it on
        // tick 31.
        m.PutBomb(0, m.players[0].x / U, m.players[0].y / U, fuse: 1);
        // Together with the 30 ticks before, this makes EndTicks + 1, counted from the first
        // death. The second death must not start the wait again, or the round would still be
        // ending here.
        Run(m, VersusMatch.EndTicks - 30 + 1);
        Assert.Equal((VersusPhase.RoundOver, -1, 0), (m.phase, m.winner, m.players[0].wins));
    }

    [Fact]
    public void The_match_ends_when_a_player_has_the_wins_needed_and_a_rematch_starts_over()
    {
        var m = new VersusMatch(Setup(people: 2, wins: 2), 3);
        // Slot 0 wins both rounds the same way. The fixture is laid again each time because it
        // belongs to the round just begun.
        for (int round = 1; round <= 2; round++)
        {
            Assert.Equal(round, m.round);
            m.PutPlayer(1, 3, 9);   // next to slot 0's corner: slot 0's bomb reaches it
            m.PutBomb(0, 1, 9, fuse: 1);
            // Slot 0 leaves its corner before the first tick: (3, 7) shares neither row 9 nor
            // column 1 with the bomb.
            m.PutPlayer(0, 3, 7);
            var e = Run(m, VersusMatch.EndTicks + 1);
            Assert.Contains(e, x => x.e is { kind: VersusEventKind.RoundOver, slot: 0 });
            // A round that does not decide the match waits for NextRound. The deciding one reports
            // MatchOver within the same run, with no call between.
            if (round == 1) Assert.True(m.NextRound());
            else Assert.Contains(e, x => x.e is { kind: VersusEventKind.MatchOver, slot: 0 });
        }
        Assert.Equal(VersusPhase.MatchOver, m.phase);
        Assert.False(m.NextRound());
        // Kills and deaths add up over the rounds as wins do, so slot 0 has 2 kills and slot 1 has
        // 2 deaths.
        Assert.Equal((2, 2, 0, 2), (m.players[0].wins, m.players[0].kills, m.players[1].wins, m.players[1].deaths));
        m.Rematch();
        Assert.Equal((1, VersusPhase.Playing, 0, 0), (m.round, m.phase, m.players[0].wins, m.players[1].deaths));
        Assert.True(m.players[1].alive);
    }

    [Theory]
    [InlineData(VersusBoard.Walled)]
    [InlineData(VersusBoard.Wrap)]
    public void Every_round_is_over_by_its_time_and_40_s_the_arena_closing_along_a_spiral(VersusBoard board)
    {
        var m = new VersusMatch(Setup(board, people: 4, roundSeconds: 60), 11);
        m.ClearBoard();
        // the two standing on the spiral's last open cell are the last it reaches
        var openCells = m.spiral.Where(c => m.cells[c] != VersusCell.Stone).ToList();
        // The spiral also lists cells that are stone from the start, so its first and last open
        // cells depend on the board: the frame is stone on Walled and partly open on Wrap.
        int first = openCells[0], last = openCells[^1];
        m.PutPlayer(2, last % VersusMatch.W, last / VersusMatch.W);
        m.PutPlayer(3, last % VersusMatch.W, last / VersusMatch.W);
        m.PutBomb(0, first % VersusMatch.W, first / VersusMatch.W, fuse: VersusMatch.FuseTicks);
        // Time runs out FuseTicks − 10 ticks from here and the first stone falls one tick later,
        // on tick FuseTicks − 9. The bomb would go off on tick FuseTicks, so the stone gets there
        // first.
        m.roundTick = m.roundTicks - VersusMatch.FuseTicks + 10;   // the bomb still lies there when the first stone falls
        // Counted before the run, because afterwards no open cell is left to count.
        int open = m.cells.Count(c => c != VersusCell.Stone);
        var e = Run(m, VersusMatch.OvertimeTicks);
        Assert.Equal(VersusPhase.RoundOver, m.phase);
        Assert.True(m.roundTick <= m.roundTicks + VersusMatch.OvertimeTicks);
        Assert.All(m.cells, c => Assert.Equal(VersusCell.Stone, c));
        var stones = e.Where(x => x.e.kind == VersusEventKind.StoneFell).ToList();
        // One event for each cell that was open: a cell already stone gives none, and no cell is
        // hit twice.
        Assert.Equal(open, stones.Count);
        Assert.Equal(m.roundTicks + 1, stones[0].tick + m.roundTicks - VersusMatch.FuseTicks + 10);
        // from the edge inward: never back out to an outer ring
        static int Ring(int c) => Math.Min(Math.Min(c % VersusMatch.W, VersusMatch.W - 1 - c % VersusMatch.W),
            Math.Min(c / VersusMatch.W, VersusMatch.H - 1 - c / VersusMatch.W));
        // Ring is the distance to the nearest edge: 0 on the frame, 1 at (1, 1), 5 at (8, 5).
        // Equal values are allowed, as the spiral stays on one ring for many cells.
        for (int i = 1; i < stones.Count; i++) Assert.True(Ring(stones[i].e.cell) >= Ring(stones[i - 1].e.cell));
        // the first stone fell on slot 0's bomb and took it away
        Assert.Equal((first, 1), (stones[0].e.cell, stones[0].e.detail));
        Assert.DoesNotContain(e, x => x.e.kind == VersusEventKind.Exploded);
        // A bomb crushed by a stone is given back to its owner's count, though it never exploded.
        Assert.Equal(0, m.players[0].bombsOut);
        Assert.All(m.players, p => Assert.False(p.alive));
        Assert.Equal(-1, m.winner);   // the last two went under the same stone
    }

    [Theory]
    [InlineData(VersusBoard.Walled, PowerMix.None)]
    [InlineData(VersusBoard.Walled, PowerMix.Normal)]
    [InlineData(VersusBoard.Wrap, PowerMix.Wild)]
    public void Boards_keep_the_corners_free_and_hide_power_ups_by_the_mix(VersusBoard board, PowerMix mix)
    {
        // The tallies run over all 50 boards, since a single board is too small a sample for the
        // narrow ranges below. A 17 by 11 board adds 79 to open: 107 inner cells without a pillar,
        // less 28 in the corners.
        int bricks = 0, hidden = 0, open = 0;
        var m = new VersusMatch(Setup(board, people: 4, mix: mix), 1);
        for (int round = 0; round < 50; round++)
        {
            m.Rematch();
            for (int y = 0; y < VersusMatch.H; y++)
                for (int x = 0; x < VersusMatch.W; x++)
                {
                    var c = m.cells[At(x, y)];
                    bool border = x == 0 || y == 0 || x == VersusMatch.W - 1 || y == VersusMatch.H - 1;
                    bool pillar = x % 2 == 0 && y % 2 == 0;
                    // Pillars stand on even columns and rows, the edge included, on both boards.
                    // The rest of the edge is stone on Walled and open on Wrap.
                    Assert.Equal(pillar || (border && board == VersusBoard.Walled), c == VersusCell.Stone);
                    if (VersusMatch.InCorner(x, y) || border) Assert.NotEqual(VersusCell.Brick, c);
                    else if (c != VersusCell.Stone) open++;
                    Assert.NotEqual(VersusCell.PowerUp, c);
                    if (c == VersusCell.Brick) bricks++;
                    // A power lies hidden under a brick and nowhere else, so hidden can never
                    // exceed bricks.
                    if (m.powers[At(x, y)] != VersusPower.None) { hidden++; Assert.Equal(VersusCell.Brick, c); }
                }
            for (int s = 0; s < 4; s++)
            {
                var (cx, cy, _, _) = VersusMatch.Corner(s);
                Assert.Equal(At(cx, cy), Cell(m, s));
            }
        }
        // 28 corner cells: (1,1) and its six free neighbours in each corner
        Assert.Equal(28, Enumerable.Range(0, VersusMatch.CellCount).Count(c => VersusMatch.InCorner(c % VersusMatch.W, c / VersusMatch.W)
            && m.cells[c] != VersusCell.Stone));
        // The test for no bricks avoids 0 / 0, which would give NaN and fall outside any range.
        double density = (double)bricks / open, share = bricks == 0 ? 0 : (double)hidden / bricks;
        var (lo, hi, hideLo, hideHi) = mix switch
        {
            PowerMix.None => (0.30, 0.45, 0.0, 0.0),
            PowerMix.Normal => (0.55, 0.70, 0.25, 0.38),
            _ => (0.62, 0.76, 0.50, 0.62),
        };
        Assert.InRange(density, lo, hi);
        // InRange takes in both ends, so for None the range 0.0 to 0.0 demands that not one power
        // is hidden.
        Assert.InRange(share, hideLo, hideHi);
    }
}
