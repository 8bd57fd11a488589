/*
 * Checks that the renderer leaves out sprites lying wholly off the window, by counting draw calls.
 * The test sorts the enabled world sprites of a tall level into those surely outside and those
 * with their centre inside. It then disables each group in turn and compares the count of a fresh
 * frame with the first one.
 */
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
            float reach = (size.X * MathF.Abs(o.worldScale.X) + size.Y * MathF.Abs(o.worldScale.Y)) + 2; // more than any corner, turned or not
            // A sprite near the edge with its centre outside joins neither list, since its draw
            // call cannot be predicted by this simple measure.
            if (c.X + reach < 0 || c.X - reach > g.engine.width || c.Y + reach < 0 || c.Y - reach > g.engine.height) outside.Add(sr);
            else if (c.X > 0 && c.X < g.engine.width && c.Y > 0 && c.Y < g.engine.height) inside.Add(sr);
        }
        Assert.True(outside.Count >= 20, $"only {outside.Count} sprites lie off the window: the fixture lost its point");

        // The count belongs to the frame just stepped, so a change to the sprites shows only after
        // another step.
        int Draws()
        {
            g.Step();
            return g.backend.drawCalls;
        }
        int all = Draws();
        foreach (var sr in outside) sr.enabled = false;
        // Disabling sprites that were not submitted must leave the count as it was.
        Assert.Equal(all, Draws());
        foreach (var sr in inside) sr.enabled = false;
        // Each sprite centred in the window costs exactly one draw call.
        Assert.Equal(all - inside.Count, Draws());
    }
}
