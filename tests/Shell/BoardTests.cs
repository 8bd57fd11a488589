/*
 * Lays out a UiKit board in a tall and a wide window and checks its geometry and its hold on the
 * pointer. A large button is made first and the board then covers it, so two counters tell which
 * of them a tap reached. Positions are pixel rectangles, valid after FitHeight and one step.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class BoardTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_fitted_board_holds_its_buttons_in_order_over_an_opaque_backing_that_takes_the_pointer(int w, int h)
    {
        using var g = new TestGame(w, h);
        var e = g.engine;
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = new Vector2(540, 960);
        int clicks = 0, under = 0;
        var below = UiKit.Button(e, "below", null, "below", new Vector2(500, 900), Vector2.Zero, ButtonStyle.Primary, () => under++);
        var look = new BoardLook { backing = BoardBacking.Colour, backingColour = Palette.SkyTop };
        var b = UiKit.Board(e, "help", "Help", look);
        b.Text("line", "Tap to place a bomb", 24, new Vector2(360, 60), 10);
        var buttons = new[] { b.Button("one", "One", ButtonStyle.Primary, () => clicks++), b.Button("two", "Two", ButtonStyle.Secondary, null) };
        b.FitHeight();
        g.Step();

        Assert.Equal(255, b.root.image!.color.a);
        Assert.Equal(new RectF(0, 0, w, h), b.root.ui!.pixelRect);
        var panel = b.panel.ui!.pixelRect;
        var title = b.title.ui!.pixelRect;
        // Walks down from the title: each item must start at or below the end of the one before,
        // with 0.01 pixel for rounding.
        float last = title.yMax;
        foreach (var o in new[] { b.panel.Find("line")! }.Concat(buttons))
        {
            var r = o.ui!.pixelRect;
            Assert.True(r.x >= panel.x && r.xMax <= panel.xMax && r.yMax <= panel.yMax, $"{o.name} {r} outside {panel}");
            Assert.True(r.y >= last - 0.01f, $"{o.name} {r} over what stands above it");
            last = r.yMax;
        }
        // The gap under the last button may not exceed the look's bottom margin, which is in
        // canvas units and so is multiplied by the scale.
        Assert.InRange(panel.yMax - last, 0, look.bottom * e.canvas.scale + 0.01f);

        var edge = below.ui!.pixelRect; // beside the panel, still on the button below
        g.Tap(edge.x + 4, edge.y + 4);
        Assert.Equal(0, under);
        g.Click(buttons[0]);
        Assert.Equal(1, clicks);
    }
}
