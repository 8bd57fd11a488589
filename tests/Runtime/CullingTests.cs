/*
 * Checks that things outside the view are left out of drawing and that things partly inside are
 * not. World sprites and lines are placed around the camera's edges and judged by
 * engine.lastDrawCount. Scrolled interface items are judged by the backend's draw calls, with
 * Column building the list and hiding one object at a time to see whether the count falls.
 * Positions in the list are easiest to read as distances down from the top of the content.
 */
namespace BombEggs.Tests.Runtime;

public class CullingTests
{
    // The default camera shows 5 units above and below its centre; on 540 × 960 that is 2.8125 to either side.
    const float Half = 2.8125f;

    /// <summary>
    /// 100 pixels at 100 per unit make a sprite one unit wide, reaching 0.5 from its centre at
    /// scale 1.
    /// </summary>
    static readonly SpriteSet s_unit = SpriteSet.Parse("unit", """{ "ppu": 100, "frames": [ { "x": 0, "y": 0, "w": 100, "h": 100 } ] }""", "unit.json");

    /// <summary>
    /// The numbers sit close to the limits. At Half + 0.45 the sprite's left side is 0.05 inside,
    /// at Half + 0.55 it is 0.05 outside. Turned by 45 degrees its corner reaches 0.707, enough for
    /// an offset of 0.6, while a quarter turn gives 0.5 again. At height 6 and scale 3 it reaches
    /// 1.5 down to 4.5, below the top edge at 5.
    /// </summary>
    [Theory]
    [InlineData("centre", 0f, 0f, 0f, 1f, true)]
    [InlineData("over the right edge", Half + 0.45f, 0f, 0f, 1f, true)]
    [InlineData("just past the right edge", Half + 0.55f, 0f, 0f, 1f, false)]
    [InlineData("past the edge but a turned corner reaches in", Half + 0.6f, 0f, 45f, 1f, true)]
    [InlineData("past the edge and turned a quarter", Half + 0.6f, 0f, 90f, 1f, false)]
    [InlineData("above the top", 0f, 5.6f, 0f, 1f, false)]
    [InlineData("above the top but scaled up into view", 0f, 6f, 0f, 3f, true)]
    [InlineData("far below", 0f, -40f, 0f, 1f, false)]
    public void A_world_sprite_is_submitted_only_when_its_quad_reaches_into_the_window(string place, float x, float y, float turn, float scale, bool drawn)
    {
        using var g = new TestGame();
        g.engine.screens.Register("s", e =>
        {
            // a parent carries the offset and the scale, so the test goes through world positions
            var holder = e.Create("holder");
            holder.position = new Vector3(10, 0, 0);
            holder.scale = new Vector3(scale, scale, 1);
            var o = e.Create(place, holder);
            // Undoes the parent's offset and scale so the sprite ends up at (x, y). For x = 0 and
            // scale 3 the local value is -10/3, which becomes 10 + 3 * (-10/3) = 0.
            o.position = new Vector3((x - 10) / scale, y / scale, 0);
            o.rotation = turn;
            o.sprite = new SpriteRenderer { sprite = s_unit[0] };
        });
        g.Open("s");
        g.Step();
        Assert.Equal(drawn ? 1 : 0, g.engine.lastDrawCount);
    }

    /// <summary>
    /// Width 0.1 adds 0.05 to each side, so the line at 5.02 reaches down to 4.97, inside the top
    /// edge at 5. The one at 6 stays clear of it.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 10f, 0f, true)] // both ends off the window, the line across it
    [InlineData(-10f, 6f, 10f, 6f, false)]
    [InlineData(0f, 5.02f, 1f, 5.02f, true)] // its width reaches over the top edge
    public void A_line_is_submitted_when_it_crosses_the_window(float ax, float ay, float bx, float by, bool drawn)
    {
        using var g = new TestGame();
        g.engine.screens.Register("s", e =>
            e.Create("line").line = new LineRenderer { start = new Vector2(ax, ay), end = new Vector2(bx, by), startWidth = 0.1f, endWidth = 0.1f });
        g.Open("s");
        g.Step();
        Assert.Equal(drawn ? 1 : 0, g.engine.lastDrawCount);
    }

    /// <summary>A 200 × 200 viewport scrolling a column of 40 items 40 high, 50 apart; item 10 has a tail reaching 300 below it.</summary>
    sealed class Column : IDisposable
    {
        public readonly TestGame g = new();
        public SceneObject view = null!, tail = null!;
        public readonly SceneObject[] items = new SceneObject[40];

        public Column()
        {
            g.engine.screens.Register("s", e =>
            {
                view = e.Create("view");
                view.ui = new UIRect { size = new Vector2(200, 200) };
                view.scroll = new UIScroll();
                var content = e.Create("content", view);
                // 40 items at 50 apart fill the 2000 exactly. Pivot and anchor are both at the
                // top, so item i starts 50 * i down.
                content.ui = new UIRect { size = new Vector2(200, 2000), pivot = new Vector2(0.5f, 1) }.SetAnchor(0.5f, 1);
                content.ui.pivot = new Vector2(0.5f, 1);
                for (int i = 0; i < items.Length; i++)
                {
                    var it = items[i] = e.Create("item" + i, content);
                    it.ui = new UIRect { size = new Vector2(200, 40), pivot = new Vector2(0.5f, 1) }.SetAnchor(0.5f, 1);
                    it.position = new Vector3(0, -50 * i, 0);
                    it.image = new UIImage();
                }
                // A child of item 10 anchored to its bottom edge, so it covers 540 to 840 down,
                // well outside its parent's own rectangle.
                tail = e.Create("tail", items[10]);
                tail.ui = new UIRect { size = new Vector2(20, 300), pivot = new Vector2(0.5f, 1) }.SetAnchor(0.5f, 0);
                tail.image = new UIImage();
            });
            g.Open("s");
            g.Step(2);
        }

        /// <summary>It is drawn when hiding it takes draw calls away.</summary>
        public bool Drawn(SceneObject o)
        {
            // Steps before each reading so the count belongs to the current state. It leaves the
            // object shown, whatever it was before, and advances the game by three frames.
            g.Step();
            int all = g.backend.drawCalls;
            o.SetShown(false);
            g.Step();
            int without = g.backend.drawCalls;
            o.SetShown(true);
            g.Step();
            return without < all;
        }

        public void ScrollTo(float offset)
        {
            // The offset is a distance down the content; the step applies it before anything is
            // read.
            view.scroll!.offset = offset;
            g.Step();
        }

        public void Dispose() => g.Dispose();
    }

    [Fact]
    public void A_scrolled_list_draws_what_reaches_into_its_viewport_even_when_it_moved_or_pokes_out_of_its_item()
    {
        using var l = new Column();
        int before = l.g.backend.drawCalls;
        // Items 0 to 3 start at 0, 50, 100 and 150, and item 4 starts at 200, where the viewport
        // ends.
        Assert.True(before <= 6, $"{before} draw calls for the 4 items in view");
        Assert.True(l.Drawn(l.items[0]));
        Assert.False(l.Drawn(l.items[20]));

        l.items[30].position = new Vector3(0, -60, 0); // moved up into view while out of it
        l.g.Step();
        Assert.True(l.Drawn(l.items[30]));
        // Back to its own place, 30 * 50 down, so it takes no part in the scrolled checks below.
        l.items[30].position = new Vector3(0, -1500, 0);

        l.ScrollTo(600); // item 10 (500 to 540 down) is above the viewport, its tail reaches 840 down
        // The viewport now covers 600 to 800. Item 11 ends at 590, just above it, and item 12
        // starts at 600.
        Assert.False(l.Drawn(l.items[11]));
        Assert.True(l.Drawn(l.tail));
        Assert.True(l.Drawn(l.items[12]));

        l.ScrollTo(l.view.scroll!.maxOffset);
        Assert.True(l.Drawn(l.items[39]));
        Assert.False(l.Drawn(l.items[0]));
        // Rectangles are read as well as draw calls, since skipping an item's drawing must not
        // leave its position stale.
        var c = l.items[39].ui!.pixelRect.center;
        Assert.True(l.view.ui!.pixelRect.Contains(c));
        Assert.False(l.view.ui.pixelRect.Contains(l.items[0].ui!.pixelRect.center), "an item out of view reads where it is now");
    }
}
