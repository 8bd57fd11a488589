/*
 * Checks the bomber board as it is generated: the 17 by 11 cells, the rewards and gate hidden in
 * bricks, and the number, kind and speed of the enemies. Most tests build a Board for a level, and
 * some for a chosen seed, then compare its tiles and enemy bank with the rules restated here or
 * with the tables of gen_stone_base. The reward test instead clears the board, lays an exact
 * number of bricks and calls gen_reward itself, since a seed gives no direct control over that
 * number. The speed tests call the static formulas without a board.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

public class BoardTests
{
    /// <summary>
    /// Two board kinds, three levels and three seeds give 18 boards. Level 1 is the lowest, 21 the
    /// first to use the last row of the enemy table, and 50 shares that row but has faster enemies.
    /// </summary>
    public static TheoryData<bool, int, int> Boards()
    {
        var d = new TheoryData<bool, int, int>();
        foreach (bool conti in new[] { false, true })
            foreach (int level in new[] { 1, 21, 50 })
                foreach (int seed in new[] { 1, 7, 12345 })
                    d.Add(conti, level, seed);
        return d;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_is_laid_out_by_the_rules(bool conti, int level, int seed)
    {
        using var b = new Board(conti, level, seed);
        var tiles = b.tiles;
        Assert.Equal(187, tiles.Count);
        for (int i = 0; i < 187; i++)
        {
            // Tiles are stored row by row from (0, 0), 17 to a row: index 20 is x = 3, y = 1.
            int x = i % 17, y = i / 17;
            var c = tiles[i];
            Assert.Equal(new System.Numerics.Vector3(x, y, 0), c.position);
            bool border = x == 0 || y == 0 || x == 16 || y == 10;
            bool evenEven = x % 2 == 0 && y % 2 == 0;
            // Cells with both coordinates even are stone on either kind of board, the border
            // included. The other border cells are stone only when conti is false: (2, 0) is stone
            // on both, while (1, 0) is a hidden open cell on a conti board.
            if (evenEven || (border && !conti)) Assert.Equal("nomoveB_stone", c.name);
            else if (border) { Assert.Equal("nomove_off", c.name); Assert.False(c.shown); }
            else Assert.NotEqual("nomoveB_stone", c.name);
        }
        // the start corner is clear, closed off by three bricks
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (3, 1), (1, 2), (3, 2), (1, 3), (2, 3) })
        {
            // Cell (2, 2) is not in the list because it is one of the stone pillars.
            Assert.Equal("nomove_off", b.Cell(x, y).name);
            Assert.False(b.Cell(x, y).shown);
        }
        foreach (var (x, y) in new[] { (1, 4), (4, 1), (3, 3) })
        {
            // Only the start of the name is compared, as one of these bricks may hide a reward or
            // the gate.
            Assert.StartsWith("nomoveB_brick", b.Cell(x, y).name);
            Assert.True(b.Cell(x, y).shown);
        }
        // rewards and the gate on distinct bricks, none in the top row
        var hiding = tiles.Where(c => c.name.StartsWith("nomoveB_brick-")).ToList();
        // At most eight rewards and one gate.
        Assert.InRange(hiding.Count, 1, 9);
        Assert.True(tiles.Count(c => c.name == "nomoveB_brick-GATE") <= 1);
        Assert.All(hiding, c => Assert.InRange((int)c.position.Y, 1, 9));
        Assert.All(hiding, c => Assert.True(c.shown));
        // The gate is placed after the rewards, so a plain brick left over means that there was
        // room for it too.
        if (tiles.Count(c => c.name == "nomoveB_brick") > 0) Assert.Single(tiles, c => c.name == "nomoveB_brick-GATE");

        // enemies: counts by kind, speed, spawned away from the corner and the top and bottom rows
        int row = Math.Min(level, 21) - 1;
        var enemies = b.gen.EnemyBank;
        int total = Enumerable.Range(0, 5).Sum(k => gen_stone_base.EnemyTable[row, k]);
        // Level 1 has six enemies of kind 0; from level 21 up, five kinds with three each make 15.
        Assert.Equal(level == 1 ? 6 : 15, total);
        Assert.Equal(total, b.hero.enemy_remain);
        Assert.Equal(total, enemies.Count);
        for (int k = 0; k < 5; k++) Assert.Equal(gen_stone_base.EnemyTable[row, k], enemies.Count(e => e.name == "enemy" + k));
        float factor = level == 1 ? 1.0f : level == 21 ? 1.3f : 1.6f;
        Assert.Equal(factor, b.gen.enemy_speed, 4);
        foreach (var e in enemies)
        {
            var em = e.Get<enemy_move_base>()!;
            // Speed is the base of the kind times the factor of the level, so both must be right
            // for this to hold.
            Assert.Equal(enemy_move_base.BaseSpeed(e.name) * factor, em.speed, 4);
            // positions at spawn: the first frame may have moved them a little
            int x = (int)Math.Round(em.root.X), y = (int)Math.Round(em.root.Y);
            Assert.InRange(y, 1, 9);
            Assert.False(x >= 1 && x <= 3 && y <= 3, $"enemy in the start corner at {x},{y}");
        }
    }

    // Enemies of kind 0 to 4 by level, as designed; from level 21 up every level has three of each.
    [Theory]
    [InlineData(1, 6, 0, 0, 0, 0)] [InlineData(2, 5, 1, 0, 0, 0)] [InlineData(3, 4, 2, 0, 0, 0)] [InlineData(4, 4, 1, 1, 0, 0)]
    [InlineData(5, 3, 1, 1, 1, 0)] [InlineData(6, 3, 1, 1, 0, 1)] [InlineData(7, 3, 0, 1, 1, 1)] [InlineData(8, 3, 1, 1, 1, 1)]
    [InlineData(9, 4, 1, 1, 1, 1)] [InlineData(10, 3, 2, 1, 1, 1)] [InlineData(11, 3, 1, 1, 2, 1)] [InlineData(12, 2, 2, 1, 2, 1)]
    [InlineData(13, 2, 1, 2, 1, 2)] [InlineData(14, 1, 1, 2, 2, 2)] [InlineData(15, 2, 1, 2, 2, 2)] [InlineData(16, 2, 2, 2, 2, 2)]
    [InlineData(17, 2, 3, 2, 2, 2)] [InlineData(18, 4, 2, 2, 2, 2)] [InlineData(19, 2, 2, 4, 2, 2)] [InlineData(20, 2, 2, 2, 4, 2)]
    [InlineData(21, 3, 3, 3, 3, 3)] [InlineData(22, 3, 3, 3, 3, 3)] [InlineData(99, 3, 3, 3, 3, 3)]
    public void Each_level_spawns_its_enemies_by_kind(int level, int k0, int k1, int k2, int k3, int k4)
    {
        // Built from the level alone: the counts come from the level's table row, which the
        // columns above spell out apart from the code.
        using var b = new Board(false, level);
        int[] kinds = { k0, k1, k2, k3, k4 };
        var spawned = Enumerable.Range(0, 5).Select(k => b.gen.EnemyBank.Count(e => e.name == "enemy" + k)).ToArray();
        Assert.Equal(kinds, spawned);
        Assert.Equal(kinds.Sum(), b.hero.enemy_remain);
    }

    /// <summary>
    /// The factor is 1.0 below level 10, then 1.1 plus 0.1 for each full ten levels, up to 2.0.
    /// Level 50 gives 1.1 + 0.5 = 1.6, and from level 90 the limit holds. The pairs 9 and 10, 19
    /// and 20, 89 and 90 sit on either side of a step.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f)] [InlineData(9, 1.0f)] [InlineData(10, 1.2f)] [InlineData(19, 1.2f)] [InlineData(20, 1.3f)]
    [InlineData(50, 1.6f)] [InlineData(89, 1.9f)] [InlineData(90, 2.0f)] [InlineData(500, 2.0f)]
    public void Enemy_speed_factor_by_level(int level, float factor) =>
        Assert.Equal(factor, gen_stone_base.SpeedFactor(level), 5);

    /// <summary>
    /// Kinds 0 and 1 share the lowest speed. A name with no digit, or with a letter in its place,
    /// also gets 2.0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("enemy0", 2.0f)] [InlineData("enemy1", 2.0f)] [InlineData("enemy2", 2.1f)] [InlineData("enemy3", 2.2f)]
    [InlineData("enemy4", 2.3f)] [InlineData("enemy", 2.0f)] [InlineData("enemyX", 2.0f)]
    public void Base_speed_from_the_kind_digit(string name, float speed) => Assert.Equal(speed, enemy_move_base.BaseSpeed(name), 5);

    [Fact]
    public void Kind_3_on_level_12_walks_at_2_64()
    {
        using var b = new Board(false, level: 12);
        var e = b.gen.EnemyBank.First(o => o.name == "enemy3");
        // Kind 3 has a base of 2.2 and level 12 a factor of 1.2: 2.2 * 1.2 = 2.64.
        Assert.Equal(2.64f, e.Get<enemy_move_base>()!.speed, 4);
    }

    /// <summary>
    /// Rewards take bricks first and the gate comes last: eight bricks all go to rewards and leave
    /// no gate, and the ninth makes room for it. With five bricks, only five rewards are placed.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(8, 8, false)]
    [InlineData(9, 8, true)]
    [InlineData(30, 8, true)]
    public void Rewards_and_the_gate_take_distinct_bricks_while_there_are_some(int bricks, int rewards, bool gate)
    {
        using var b = new Board(false, seed: 4);
        // Removes the generated bricks, so that those laid below are the only ones gen_reward can
        // choose.
        b.Clear();
        // Takes cells that are not stone from rows 1 to 9, the rows in which hidden rewards may
        // lie.
        var spots = b.tiles.Where(c => c.name != "nomoveB_stone" && c.position.Y is >= 1 and <= 9).Take(bricks).ToList();
        foreach (var c in spots) { c.name = "nomoveB_brick"; c.SetShown(true); }
        // Bricks are renamed in place, so the references kept in spots show the result.
        b.gen.gen_reward();
        Assert.Equal(rewards, spots.Count(c => c.name.StartsWith("nomoveB_brick-") && c.name != "nomoveB_brick-GATE"));
        Assert.Equal(gate, spots.Any(c => c.name == "nomoveB_brick-GATE"));
        // The rest must stay plain, which shows that no brick was given two things: 30 bricks
        // leave 30 - 8 - 1 = 21.
        Assert.Equal(bricks - rewards - (gate ? 1 : 0), spots.Count(c => c.name == "nomoveB_brick"));
    }
}
