/*
 * Holds the forecast of flames and falling stones against what the match then does. One test works
 * out a chain of three bombs by hand; the others take forecasts while a match runs and compare
 * them with a record of it. Forecast times count from the tick of the Compute call, so one made at
 * tick 40 that says 10 is about tick 50. The arrays are cloned because the same forecast object is
 * computed again and again.
 */
using BombEggs.Game;
using static BombEggs.Tests.Bomber.Versus.VersusKit;

namespace BombEggs.Tests.Bomber.Versus;

public class VersusForecastTests
{
    [Fact]
    public void A_brick_broken_by_one_blast_lets_a_later_one_through_to_set_off_a_third_bomb()
    {
        // All on row 5: bombs at x = 3, 5 and 9, and the brick at 7. Only the bomb at 5 goes off
        // by its own fuse; the others are set off before their 50 and 100 ticks are up.
        var m = Cleared(people: 2);
        m.Put(7, 5, VersusCell.Brick);
        m.PutBomb(0, 5, 5, fuse: 10, range: 3);
        m.PutBomb(1, 9, 5, fuse: 100, range: 3);
        m.PutBomb(0, 3, 5, fuse: 50, range: 6);
        var f = new VersusForecast();
        f.Compute(m);
        Assert.Equal(10, f.first[At(7, 5)]);   // the brick breaks
        // the first blast stops at the brick but sets off the bomb behind it, whose longer arm goes through
        // the broken brick and sets off the third
        const int second = 10 + VersusMatch.ChainTicks, third = second + VersusMatch.ChainTicks;
        // The cell burns from the first blast at 10, while the bomb lying on it goes off only
        // ChainTicks later.
        Assert.Equal(10, f.first[At(3, 5)]);
        Assert.Equal(second, f.first[At(8, 5)]);
        Assert.Equal(second, f.first[At(9, 5)]);
        Assert.Equal(third, f.first[At(12, 5)]);
        Assert.Equal(VersusForecast.Never, f.first[At(13, 5)]);
        // The cell is lit at second and again when its own bomb goes off at third; clear counts
        // from the later one.
        Assert.Equal(third + VersusMatch.FlameTicks, f.clear[At(9, 5)]);
        Assert.True(f.Burning(At(9, 5), third));
        Assert.False(f.Burning(At(9, 5), second - 1));
        Assert.Equal(0, f.clear[At(13, 5)]);
    }

    /// <summary>A tick in which nobody moves, and nobody dies to end the round: a shield is always there.</summary>
    static void Idle(VersusMatch m)
    {
        for (int s = 0; s < m.players.Length; s++) m.players[s].shield = true;
        m.Tick(default);
    }

    /// <summary>After every tick, whether each cell burns.</summary>
    static List<bool[]> Timeline(VersusMatch m, int ticks)
    {
        // Entry 0 is the state before any tick, so line[k] is the state after k ticks and there
        // are ticks + 1 entries.
        var line = new List<bool[]>();
        for (int t = 0; t <= ticks; t++)
        {
            if (t > 0) Idle(m);
            line.Add(m.flame.Select(x => x > 0).ToArray());
        }
        return line;
    }

    [Theory]
    [InlineData(VersusBoard.Walled, 1)]
    [InlineData(VersusBoard.Walled, 2)]
    [InlineData(VersusBoard.Wrap, 3)]
    [InlineData(VersusBoard.Wrap, 4)]
    public void The_forecast_of_every_cell_is_what_the_match_then_does(VersusBoard board, int seed)
    {
        var m = new VersusMatch(Setup(board, people: 4, mix: PowerMix.Wild), (ulong)seed);
        var random = new ModelRandom((ulong)seed);
        for (int s = 0; s < 4; s++) m.players[s].bombLimit = VersusMatch.MaxBombs;
        // Counts only bombs really placed: a cell that is not floor, or a negative result from
        // PutBomb, means another draw. The owners take turns, five bombs each.
        for (int n = 0; n < 20;)
        {
            int c = random.Below(VersusMatch.CellCount);
            if (m.cells[c] == VersusCell.Floor && m.PutBomb(n % 4, c % VersusMatch.W, c / VersusMatch.W, 1 + random.Below(180), 1 + random.Below(6)) >= 0) n++;
        }
        // forecasts made now and as the blasts go on, each against what came after it
        var forecasts = new List<(int at, int[] first, int[] clear)>();
        // The forecasts are made on a copy, so that m is still at its first tick when Timeline
        // plays the same idle ticks on it.
        var copy = VersusMatch.Restore(m.Snapshot())!;
        var f = new VersusForecast();
        for (int at = 0; at <= 200; at += 20)
        {
            f.Compute(copy);
            forecasts.Add((at, (int[])f.first.Clone(), (int[])f.clear.Clone()));
            for (int t = 0; t < 20; t++) Idle(copy);
        }
        // Fuses are 180 at most and the last forecast is made at 200, so 500 ticks leave ample
        // time for what is still to come.
        var line = Timeline(m, 500);
        int burnt = 0;
        foreach (var (at, first, clear) in forecasts)
            for (int c = 0; c < VersusMatch.CellCount; c++)
            {
                int seenFirst = VersusForecast.Never, seenClear = 0;
                for (int k = 0; at + k < line.Count; k++)
                    if (line[at + k][c])
                    {
                        // The first burning tick is kept, while clear moves on to one past the
                        // last: burning at 10, 11 and 12 gives 10 and 13.
                        if (seenFirst == VersusForecast.Never) seenFirst = k;
                        seenClear = k + 1;
                    }
                Assert.True(first[c] == seenFirst, $"at {at} cell {XY(c)}: first {first[c]}, seen {seenFirst}");
                Assert.True(clear[c] == seenClear, $"at {at} cell {XY(c)}: clear {clear[c]}, seen {seenClear}");
                if (seenFirst != VersusForecast.Never) burnt++;
            }
        // Guards against passing on a board where hardly anything burnt; a cell counts once for
        // each forecast that saw it burn.
        Assert.True(burnt > 100);
    }

    [Theory]
    [InlineData(VersusBoard.Walled)]
    [InlineData(VersusBoard.Wrap)]
    public void The_forecast_tells_when_the_closing_arena_stones_each_cell(VersusBoard board)
    {
        var m = new VersusMatch(Setup(board, people: 2, roundSeconds: 60), 5);
        // both wait on the spiral's last open cell, so the round lasts until every cell is stone
        int last = m.spiral.Last(c => m.cells[c] != VersusCell.Stone);
        m.PutPlayer(0, last % VersusMatch.W, last / VersusMatch.W);
        m.PutPlayer(1, last % VersusMatch.W, last / VersusMatch.W);
        // Skips most of the round, leaving 50 ticks of its time.
        m.roundTick = m.roundTicks - 50;
        var f = new VersusForecast();
        var forecasts = new List<(int at, int[] stone)>();
        var fell = new Dictionary<int, int>();
        for (int t = 0; m.phase == VersusPhase.Playing; t++)
        {
            if (t % 97 == 0)
            {
                f.Compute(m);
                forecasts.Add((t, (int[])f.stone.Clone()));
            }
            // The forecast above was made after t ticks, and this tick is number t + 1, so that is
            // when the stone fell.
            foreach (var e in m.Tick(default))
                if (e.kind == VersusEventKind.StoneFell) fell[e.cell] = t + 1;
        }
        Assert.True(forecasts.Count > 10);
        foreach (var (at, stone) in forecasts)
            for (int c = 0; c < VersusMatch.CellCount; c++)
            {
                // A cell already stone when the forecast was made, or one that no stone fell on,
                // must say Never. A stone that fell at 300 is 106 ticks away for a forecast made
                // at 194.
                int want = fell.TryGetValue(c, out int t) && t > at ? t - at : VersusForecast.Never;
                Assert.True(stone[c] == want, $"at {at} cell {XY(c)}: {stone[c]}, fell after {want}");
            }
    }
}
