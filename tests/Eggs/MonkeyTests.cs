/*
 * Plays the free egg table with random input for 20,000 frames per seed and checks that the board
 * stays well formed. The loop feeds pointer, key and frame-time changes into the backend, steps
 * one frame, and calls CheckBoard when the shot's turn counter has changed. A lost game is
 * restarted after a random delay, so one run passes through several games.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Random_aims_and_releases_for_20000_frames_keep_every_cell_usable_and_named(int seed)
    {
        using var t = new EggTable(seed);
        // One seed drives both the table and the input, so a failing case replays exactly.
        var rng = new Random(seed);
        int lastTurns = 0, turnsSeen = 0, games = 1;
        for (int frame = 0; frame < 20_000; frame++)
        {
            if (rng.Next(6) == 0)
            {
                // The button state toggles and then holds until the next toggle, so drags last a
                // random number of frames.
                t.g.backend.next.pointerDown = !t.g.backend.next.pointerDown;
                t.g.PointerTo(rng.Next(-20, 560), rng.Next(-20, 980));
            }
            if (rng.Next(200) == 0) t.g.Key(Key.Left, rng.Next(2) == 0);
            if (rng.Next(150) == 0) t.g.Key(Key.Space, rng.Next(2) == 0);
            if (rng.Next(3000) == 0) t.g.backend.frameTime = rng.Next(2) == 0 ? 1f / 60f : 0.1f;
            t.g.Step();

            var shot = shooting_egg.instances!;
            if (shot.turns != lastTurns)
            {
                lastTurns = shot.turns;
                turnsSeen++;
                CheckBoard(t);
            }
            var ctl = GamePlayController.instances!;
            if (ctl.isLive == 0 && rng.Next(30) == 0)
            {
                if (ctl.setting!.shown) ctl._Resume();
                ctl._Restart();
                t.g.Step();
                // The new game counts its turns from 0; keeping the old value would report a turn
                // that was not played.
                lastTurns = 0;
                games++;
            }
        }
        CheckBoard(t);
        Assert.True(turnsSeen > 50, $"only {turnsSeen} turns in {games} games");
    }

    static void CheckBoard(EggTable t)
    {
        int parity = t.gen.x_chanle;
        for (int i = 0; i < 195; i++)
        {
            var c = t.bank[i];
            if (!c.shown) continue;
            Assert.True(EggGrid.Usable(i, parity), $"egg on unusable cell {i} (x_chanle {parity})");
            Assert.True(c.name.Length == 1 && c.name[0] is >= '0' and <= '7', $"cell {i} named {c.name}");
        }
        Assert.Matches("^[0-7]$", t.shot.obj.name);
        Assert.Matches("^[0-7]$", t.shot.pre_shooting_ball!.name);
    }
}
