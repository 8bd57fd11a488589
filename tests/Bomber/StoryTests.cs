using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

/// <summary>A bomb breaks the brick that hides the gate, a chained bomb kills the last enemy, the hero leaves by the gate.</summary>
public class StoryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bomb_chain_reveals_the_gate_and_the_won_board_opens_the_next_level(bool conti)
    {
        using var b = new Board(conti, level: 1, seed: 3);
        b.Clear();
        if (conti) { b.Put(0, 1, "nomoveB_stone"); b.Put(1, 0, "nomoveB_stone"); b.Put(0, 3, "nomoveB_stone"); } // close the wrap around the corner
        b.Put(2, 1, "nomoveB_brick-GATE");
        b.Put(1, 4, "nomoveB_brick");
        b.Start();
        Assert.True(b.match.start_game);
        Assert.Equal((1, 1), b.HeroCell);

        // (1) bomb A under the hero
        b.Key(Key.Space);
        Assert.Equal(1, b.match.bomb_count);
        var a = b.Bombs.Single();
        b.game.Step();
        // (2) it marks its cell
        Assert.Equal("nomove_bom", b.Cell(1, 1).name);
        Assert.True(b.Cell(1, 1).shown);

        // up one cell, bomb B, then away to (3,3)
        b.Walk(Key.Up);
        Assert.Equal((1, 2), b.HeroCell);
        b.Key(Key.Space);
        Assert.Equal(2, b.match.bomb_count);
        var bb = b.Bombs.Single(o => o != a);
        b.Walk(Key.Up);
        b.Walk(Key.Right, 2);
        Assert.Equal((3, 3), b.HeroCell);
        // the last enemy, boxed in above bomb B
        b.Put(2, 3, "nomoveB_brick");
        var enemy = b.Enemy(1, 3);
        Assert.Equal(1, b.hero.enemy_remain);

        // (3) A explodes; its up arm runs over B's cell and B goes off 0.2 s later
        b.game.StepUntil(() => a.removed, 400);
        Assert.False(bb.removed);
        Assert.Equal(1, b.match.bomb_count);
        // (4) the hit piece on the gate brick reveals the closed gate
        b.game.Step();
        Assert.Equal("nomoveB_brick-GATE-FINISH", b.Cell(2, 1).name);
        Assert.True(b.Cell(2, 1).shown);
        b.game.Seconds(0.1f);
        Assert.False(bb.removed);
        b.game.Seconds(0.15f);
        Assert.True(bb.removed);
        Assert.Equal(0, b.match.bomb_count);
        Assert.False(b.Cell(1, 1).shown);
        Assert.False(b.Cell(1, 2).shown);

        // the last enemy died in B's flame: 100 points, none left; (5) the gate opens
        b.game.Step(2);
        Assert.True(enemy.removed);
        Assert.Equal(0, b.hero.enemy_remain);
        Assert.Equal(100, b.g.score_int);
        Assert.Equal("GATE-FINISH", b.Cell(2, 1).name);
        Assert.True(b.hero.status_gate);

        // (6) the hero walks in; (7) the next board opens at level 2
        b.game.Seconds(0.5f); // the flames die down
        int opens = b.engine.screens.openCount;
        b.Walk(Key.Down, 2);
        b.game.Press(Key.Left);
        b.game.StepUntil(() => b.engine.screens.openCount > opens, 200);
        Assert.Equal(2, b.g.level);
        Assert.Equal(2, b.engine.prefs.GetInt(PrefKeys.max_level));
        Assert.True(b.g.run_inter_status);
        Assert.Equal(conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play, b.engine.screens.current);
        b.game.Step();
        Assert.Equal("level 2", b.match.level_txt!.text);
        Assert.Equal(6, b.hero.enemy_remain);
        Assert.Equal(3, b.g.life_left);
        Assert.Equal(100, b.g.score_int);
    }
}
