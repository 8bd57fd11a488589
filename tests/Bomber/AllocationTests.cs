using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

public class AllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_of_a_board_in_play_allocates_nothing(bool conti)
    {
        using var b = new Board(conti, level: 21, seed: 9);
        b.Start();
        // the hero walks to and fro under held keys while 15 enemies roam and the clock counts down
        b.game.Key(Key.Right, true);
        b.game.Step(2);
        // a death is a one-off (it clones its effect): keep the hero invincible
        b.hero.bat_tu_status = true;
        b.hero.move_bat_tu = false;
        b.game.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.game.Step(180);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(b.match.start_game);
        Assert.NotEqual("Time 300", b.match.time_txt!.text);
    }

    /// <summary>What one round of the chain left behind, to compare rounds, and what its frames allocated.</summary>
    record struct Outcome(int enemiesKilled, string brick, string hidden, int score, int flamesAtPeak, string pieces, long bytes);

    /// <summary>
    /// One round: six bombs chained along row 5 and column 7 (flame length 2), a brick and a hiding
    /// brick in reach, and two enemies boxed in beside the first bombs so the flames find them.
    /// Only the hero's bomb placements and the frames are counted: the board is laid and the
    /// enemies are cloned before, as a board builder does.
    /// </summary>
    static Outcome Round(Board b)
    {
        b.Clear();
        b.match.bom_max = 6;
        b.match.bom_dai = 2;
        b.match.bomb_count = 0;
        // (2,5) and (7,2) sit between pillars; a brick closes the far side and a blocker the bomb's cell
        b.Put(1, 5, "nomoveB_brick");
        b.Put(3, 5, "nomove_block");
        b.Put(7, 1, "nomoveB_brick");
        b.Put(7, 3, "nomove_block");
        b.Put(11, 5, "nomoveB_brick");
        b.Put(7, 9, "nomoveB_brick-di_nhanh");
        b.Enemy(2, 5);
        b.Enemy(7, 2);
        b.game.Step();
        int enemies = b.Enemies.Count(), score = b.g.score_int;
        long bytes = 0;
        void Counted(Action a)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            a();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Action frame = () => b.game.Step(), place = () => b.hero.DatBomb();
        foreach (var (x, y) in new[] { (3, 5), (5, 5), (7, 5), (9, 5), (7, 3), (7, 7) })
        {
            b.hero.obj.position = new Vector3(x, y, 0);
            Counted(place);
        }
        b.hero.obj.position = new Vector3(15, 9, 0);
        Counted(frame);
        b.Bombs.Single(o => o.position == new Vector3(3, 5, 0)).Get<bomb_explotion_base>()!.time_count = 2.5f;
        int peak = 0;
        string pieces = "";
        for (int f = 0; f < 150; f++)
        {
            Counted(frame);
            int n = b.Flames;
            if (n > peak)
            {
                peak = n;
                pieces = string.Join(" ", b.FlamePieces().Select(p => $"{p.X},{p.Y}:{p.name}").Order());
            }
        }
        return new Outcome(enemies - b.Enemies.Count(), b.Cell(11, 5).shown ? "brick" : "broken",
            b.Cell(7, 9).name, b.g.score_int - score, peak, pieces, bytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_of_explosions_allocates_nothing_once_its_pieces_have_been_made_and_each_round_plays_alike(bool conti)
    {
        using var b = new Board(conti, level: 21, seed: 9);
        b.Start();
        b.hero.bat_tu_status = true;
        b.hero.move_bat_tu = false;
        var first = Round(b);
        Round(b); // the second round makes what the first was short of
        var third = Round(b);
        Assert.True(first.flamesAtPeak >= 10, $"only {first.flamesAtPeak} flame pieces at once");
        Assert.Equal(0, third.bytes);
        Assert.Equal(first with { enemiesKilled = 2, brick = "broken", hidden = "di_nhanh", bytes = 0 }, third);
    }
}
