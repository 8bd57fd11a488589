/*
 * Checks what reaches the drawing backend while an egg level runs: sprites wholly off the window
 * cost no draw call, and the level-complete dimming is drawn after the eggs. Both tests build a
 * level through EggsMapGame, step it frame by frame and read the result from the backend, one as a
 * count of draw calls and the other as an ordered draw list.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

public class EggsMapDrawTests
{
    [Fact]
    public void Only_sprites_that_reach_into_the_window_are_submitted()
    {
        using var m = new EggsMapGame(level: 21);
        var g = m.g;
        g.Step(30);
        var cam = g.engine.camera;
        var outside = new List<SpriteRenderer>();
        var inside = new List<SpriteRenderer>();
        foreach (var o in g.engine.objects)
        {
            if (o.sprite is not { enabled: true, sprite: { } sp } sr || o.ui != null || !o.shownInHierarchy) continue;
            var c = cam.WorldToScreen(new Vector2(o.worldPosition.X, o.worldPosition.Y));
            var size = sp.worldSize * cam.pixelsPerUnit;
            // Width plus height beats the diagonal: a 40 by 30 px sprite at scale 1 gives 72
            // against a diagonal of 50, so the bound holds even for a pivot at a corner.
            float reach = (size.X * MathF.Abs(o.worldScale.X) + size.Y * MathF.Abs(o.worldScale.Y)) + 2; // more than any corner, turned or not
            // A sprite that straddles the edge with its position outside joins neither list; it
            // stays enabled throughout, so it does not upset the comparison of the counts.
            if (c.X + reach < 0 || c.X - reach > g.engine.width || c.Y + reach < 0 || c.Y - reach > g.engine.height) outside.Add(sr);
            else if (c.X > 0 && c.X < g.engine.width && c.Y > 0 && c.Y < g.engine.height) inside.Add(sr);
        }
        Assert.True(outside.Count >= 20, $"only {outside.Count} sprites lie off the window: the fixture lost its point");

        int Draws()
        {
            g.Step();
            return g.backend.drawCalls;
        }
        int all = Draws();
        foreach (var sr in outside) sr.enabled = false;
        Assert.Equal(all, Draws());
        foreach (var sr in inside) sr.enabled = false;
        Assert.Equal(all - inside.Count, Draws());
    }

    /// <summary>
    /// The last group goes and the eggs hanging from it fall while the level-complete card is up: over the whole
    /// fall every egg (in the grid, falling, on the launcher) is drawn before the card's dimming, so none shows over it.
    /// </summary>
    [Fact]
    public void The_level_complete_card_and_its_dimming_stand_over_every_egg_falling_ones_too()
    {
        DrawLog? log = null;
        using var m = new EggsMapGame(level: 1, around: h => log = new DrawLog(h));
        // The shot at (11, 7) touches both colour-2 eggs of row 12 and makes a group of three; the
        // other colours hang in a chain from (12, 8), so three eggs lose their hold.
        m.Board((12, 6, 2), (12, 8, 2), (11, 9, 4), (10, 10, 5), (9, 11, 6));
        m.SetShotColour(2);
        m.LandAt(11, 7);
        m.g.Step();
        Assert.True(m.ctl.levelCompleteCard!.shown);
        var eggs = m.engine.assets.Sprites("eggs_resource")[0].texture;
        var dim = UiKit.UiSprite(m.engine, "backdrop_dim").texture;
        int w = m.engine.width, h = m.engine.height, falling = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            var draws = log!.draws;
            int dimAt = draws.FindIndex(d => d.texture.Equals(dim) && d.dst.w >= w && d.dst.h >= h);
            Assert.True(dimAt >= 0, $"frame {frame}: no dimming drawn under the card");
            // This is -1 when no egg is drawn, which also passes.
            int lastEgg = draws.FindLastIndex(d => d.texture.Equals(eggs));
            Assert.True(lastEgg < dimAt, $"frame {frame}: an egg drawn (draw {lastEgg}) over the card's dimming (draw {dimAt})");
            falling = Math.Max(falling, m.engine.objects.Count(o => o.live && !o.removed && o.Get<ball_fall_destroy>() != null));
            m.g.Step();
        }
        Assert.True(falling >= 3, $"only {falling} eggs fell: the fixture lost its point");
    }
}
