/*
 * Tests two components, brick_manager__ and eplo_manager_bu, on objects made by hand over a
 * cleared Board. Each test gives an object the name, tag and body the component reacts to,
 * advances the engine by frames or seconds, then reads the cells, the object itself or the
 * game-wide counters. Names carry the contents: what follows the dash in "brick-di_nhanh" becomes
 * the new name once the brick is broken.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

/// <summary>The two small brick variants, on cells named "brick…" and tagged with what they hide.</summary>
public class BrickVariantTests
{
    [Fact]
    public void A_self_timed_brick_goes_off_after_3_s_breaking_bricks_and_revealing_on_its_left()
    {
        using var b = new Board(false);
        b.Clear();
        // With a reach of 2 the upper arm gets from (5, 5) to (5, 7).
        b.hero.len_boom = 2;
        var bomb = b.hero.bomb_ani!.Get<bomb_explotion_base>()!;
        var t = b.engine.Create("timed_brick");
        t.position = new Vector3(5, 5, 0);
        var tb = t.Add<brick_manager__>();
        tb.giua_anim = bomb.giua_anim; tb.ngang_anim = bomb.ngang_anim; tb.ngon_anim = bomb.ngon_anim;
        b.Put(6, 5, "brick");                       // right: broken and hidden
        b.Put(4, 5, "brick"); b.Cell(4, 5).tag = "them_bom"; // left: shows what it hides
        b.Put(5, 7, "brick"); b.Cell(5, 7).tag = "gate";     // up, 2 away: broken (only the left arm reveals)
        // No bomb has been placed; the count is set by hand so that the blast's lowering of it
        // shows.
        b.match.bomb_count = 1;
        // 2.9 s and then 0.2 s more bracket the 3 s timer from both sides.
        b.game.Seconds(2.9f);
        Assert.False(t.removed);
        b.game.Seconds(0.2f);
        Assert.True(t.removed);
        Assert.Equal(0, b.match.bomb_count);
        Assert.False(b.Cell(6, 5).shown);
        Assert.True(b.Cell(4, 5).shown);
        Assert.Same(b.engine.assets.Sprites("Main_resource")[51], b.Cell(4, 5).sprite!.sprite);
        Assert.False(b.Cell(5, 7).shown);
    }

    [Fact]
    public void The_left_arm_of_a_self_timed_brick_gives_what_it_meets()
    {
        using var b = new Board(false);
        b.Clear();
        b.hero.len_boom = 1;
        var t = b.engine.Create("timed_brick");
        t.position = new Vector3(5, 5, 0);
        t.Add<brick_manager__>();
        // Named as the item itself, not as a brick, so the arm collects it instead of uncovering
        // it.
        b.Put(4, 5, "them_bom"); b.Cell(4, 5).tag = "them_bom";
        int before = b.g.bomb_max;
        b.game.Seconds(3.1f);
        Assert.Equal(before + 1, b.g.bomb_max);
    }

    /// <summary>
    /// A null name means only the visibility is checked. A flame hides "stone" here too, unlike the
    /// board's own "nomoveB_stone" cells.
    /// </summary>
    [Theory]
    [InlineData("brick", false, null)]
    [InlineData("brick-di_nhanh", true, "di_nhanh")]
    [InlineData("brick-them_bom", true, "them_bom")]
    [InlineData("stone", false, null)]
    public void A_self_timed_brick_hit_by_a_flame(string name, bool shown, string? after)
    {
        using var b = new Board(false);
        b.Clear();
        var t = b.engine.Create(name);
        t.position = new Vector3(7, 7, 0);
        t.body = Body.Box(1, 1, BodyKind.Static);
        t.EnsureSprite();
        // The far negative count keeps the brick's own timer out of the test.
        t.Add<brick_manager__>().time_count = -100;
        b.engine.Clone(b.hero.bomb_ani!.Get<bomb_explotion_base>()!.ngon_anim!, new Vector3(7, 7, 0));
        b.game.Step(2);
        Assert.Equal(shown, t.shown);
        if (after != null) Assert.Equal(after, t.name);
    }

    [Theory]
    [InlineData("di_nhanh")]
    [InlineData("them_bom")]
    [InlineData("bom_dai")]
    [InlineData("di_xuyen")]
    public void Variant_pickups_raise_the_game_wide_counters(string item)
    {
        using var b = new Board(false);
        b.Clear();
        b.Start();
        var g = b.g;
        // Read before the item exists, so each row compares against the real starting values.
        var (speed, bombs, len, through) = (g.speed, g.bomb_max, g.len_bom, g.di_xuyen);
        var t = b.engine.Create(item);
        t.position = new Vector3(2, 1, 0);
        t.body = Body.Box(1, 1, BodyKind.Static);
        t.Add<brick_manager__>().time_count = -100;
        b.Walk(Key.Right);
        Assert.False(t.shown);
        // All four counters are checked in each row, so an item that also raised another one would
        // fail. Speed grows by 0.5 here, while the same item on a board cell adds 1.
        Assert.Equal(item == "di_nhanh" ? speed + 0.5f : speed, g.speed);
        Assert.Equal(item == "them_bom" ? bombs + 1 : bombs, g.bomb_max);
        Assert.Equal(item == "bom_dai" ? len + 1 : len, g.len_bom);
        Assert.Equal(item == "di_xuyen" ? 1 : through, g.di_xuyen);
    }

    [Fact]
    public void The_touching_handler_breaks_stone_tagged_bricks_and_takes_their_gift()
    {
        using var b = new Board(false);
        b.Clear();
        var toucher = b.engine.Create("flame");
        toucher.position = new Vector3(9, 7, 0);
        toucher.body = Body.Box(0.8f, 0.8f);
        toucher.EnsureSprite();
        toucher.Add<eplo_manager_bu>();
        var brick = b.engine.Create("brick");
        // The tag, not the name, marks what this handler breaks.
        brick.tag = "stone";
        brick.position = new Vector3(9, 7, 0);
        brick.body = Body.Box(1, 1, BodyKind.Static);
        var fast = b.engine.Create("brick-di_nhanh");
        fast.tag = "stone";
        // The toucher spans x 8.6 to 9.4 and this brick 9 to 10, so they overlap and both bricks
        // are met together.
        fast.position = new Vector3(9.5f, 7, 0);
        fast.body = Body.Box(1, 1, BodyKind.Static);
        b.game.Step(2);
        Assert.False(brick.shown);
        // The gift goes to the toucher, which takes over the item's name and picture.
        Assert.Equal("di_nhanh", toucher.name);
        Assert.Same(b.engine.assets.Sprites("Main_resource")[1], toucher.sprite!.sprite);
    }
}
