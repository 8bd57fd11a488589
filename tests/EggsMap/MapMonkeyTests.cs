/*
 * Plays egg levels with random input for 10,000 frames and checks the board after each turn.
 * Unlike a plain table, the ceiling descends here and a won level or restart opens a new screen,
 * so the loop follows openCount as well as the turn counter. CheckBoard ties the eggs to the
 * current ceiling and the next egg to the colours left.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

public class MapMonkeyTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(21, 11)]
    [InlineData(150, 2024)]
    public void Random_play_keeps_the_board_sound_through_descents_losses_and_wins(int level, int seed)
    {
        using var m = new EggsMapGame(level: level);
        var rng = new Random(seed);
        int lastTurns = 0, turnsSeen = 0, screens = m.engine.screens.openCount;
        for (int frame = 0; frame < 10_000; frame++)
        {
            if (rng.Next(5) == 0)
            {
                m.g.backend.next.pointerDown = !m.g.backend.next.pointerDown;
                // The range reaches 20 pixels past the 540 by 960 window, so presses outside it
                // are tried too.
                m.g.PointerTo(rng.Next(-20, 560), rng.Next(-20, 980));
            }
            if (rng.Next(150) == 0) m.g.Key(Key.Space, rng.Next(2) == 0);
            if (rng.Next(200) == 0) m.g.Key(Key.Right, rng.Next(2) == 0);
            if (rng.Next(900) == 0) m.g.Key(Key.Escape, rng.Next(2) == 0);
            m.g.Step();
            // A new screen brings a new shot whose turns start at 0, so the old count is dropped
            // before any comparison.
            if (m.engine.screens.openCount != screens)
            {
                // A restart or a won level: a fresh board.
                screens = m.engine.screens.openCount;
                lastTurns = 0;
                m.g.Step();
                continue;
            }
            if (m.shot.turns != lastTurns)
            {
                lastTurns = m.shot.turns;
                turnsSeen++;
                CheckBoard(m);
            }
            if (m.ctl.isLive == 0 && rng.Next(30) == 0) m.ctl._Restart();
            if (m.ctl.setting!.shown && rng.Next(60) == 0) m.ctl._Resume();
        }
        Assert.True(turnsSeen > 40, $"only {turnsSeen} turns");
    }

    static void CheckBoard(EggsMapGame m)
    {
        // Each descent adds 2 to topwall_pos_y and shifts the board one row, which swaps the
        // usable columns: 2 gives parity 1, 4 gives 0 again.
        int parity = (m.gen.topwall_pos_y / 2) & 1;
        int ceiling = m.gen.Ceiling_index();
        for (int i = 0; i < 195; i++)
        {
            var c = m.cells[i];
            if (!c.shown) continue;
            Assert.True(EggGrid.Usable(i, parity), $"egg on unusable cell {i}");
            // With two descents the ceiling row starts at 150, so no egg may have an index of 165
            // or more.
            Assert.True(i < ceiling + 15, $"egg at {i} above the ceiling row starting at {ceiling}");
            Assert.Matches("^[0-7]$", c.name);
        }
        Assert.Matches("^[0-7]$", m.shot.obj.name);
        Assert.Matches("^[0-7]$", m.gen.pre_shooting_ball!.name);
        // An empty board has no colours to offer, and a lost turn ends before the hand-over, so
        // neither is checked.
        if (m.Shown() > 0 && m.ctl.isLive == 1)
            Assert.Contains(m.gen.pre_shooting_ball.name, m.cells.Where(c => c.shown).Select(c => c.name));
    }
}
