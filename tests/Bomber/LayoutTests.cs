/*
 * Checks that the bomber board, its bar and its touch controls fit windows of many shapes without
 * covering each other. Each test opens a board through Open, which runs two frames so that the
 * layout is in place, and then compares rectangles in screen pixels. World positions reach pixels
 * through the camera, while interface objects give their own pixelRect; font sizes are in canvas
 * units and need canvas.scale. After changing the backend's size a test has to step frames again
 * before it measures. The caller owns the returned game and disposes of it.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

public class LayoutTests
{
    static readonly string[] Controls = { "btn_up", "btn_down", "btn_left", "btn_right", "btn_bomb" };

    static TestGame Open(int w, int h, bool conti = false)
    {
        // Runs before the game is built, so that the new board starts from reset statics; the
        // tests reach some objects, such as ResumeCountdown.instances, through static members.
        Statics.Reset();
        var g = new TestGame(w, h);
        GameSetup.Install(g.engine, new GameOptions { screen = conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play, noAds = true });
        g.engine.screens.Apply();
        g.Step(2);
        return g;
    }

    /// <summary>The board's 17 × 11 cells, the heads-up bar, the pad and the bomb button all show, and none covers another.</summary>
    static RectF BoardRect(TestGame g)
    {
        var cam = g.engine.camera;
        // Cells are centred on whole numbers, so the outer edges lie half a cell further out.
        // World y grows upwards and screen y downwards, which makes (-0.5, rows + 0.5) the top
        // left corner. The width is cols + 1 cells: 17 columns run from -0.5 to 16.5, with cols as
        // the last index.
        var a = cam.WorldToScreen(new Vector2(-0.5f, BomberBoard.rows + 0.5f));
        var b = cam.WorldToScreen(new Vector2(BomberBoard.cols + 0.5f, -0.5f));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    static void AssertLaidOut(TestGame g)
    {
        int w = g.backend.width, h = g.backend.height;
        var board = BoardRect(g);
        // A flipped or collapsed rectangle could slip through the overlap checks below, so its
        // size is checked first.
        Assert.True(board.w > 0 && board.h > 0, $"board {board}");

        var rects = new List<(string n, RectF r)> { ("board", board) };
        foreach (var n in Controls.Append("hud")) rects.Add((n, g.engine.FindObject(n)!.ui!.pixelRect));
        // These two are only checked against the window and stay out of rects, so their place
        // relative to the bar is not judged here. The legibility test compares them with the bar's
        // readouts.
        foreach (var n in new[] { "pause", "sound" }) Assert.True(Rects.Inside(g.engine.FindObject(n)!.ui!.pixelRect, w, h), $"{n} outside {w}x{h}");
        foreach (var (n, r) in rects) Assert.True(Rects.Inside(r, w, h), $"{n} {r} outside {w}x{h}");
        Rects.AssertApart(rects, $"in {w}x{h}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(240, 320)]
    [InlineData(2400, 800)]
    public void The_board_the_pad_and_the_bomb_button_fit_the_window_apart(int w, int h)
    {
        using var g = Open(w, h);
        AssertLaidOut(g);
    }

    [Fact]
    public void A_resized_window_lays_the_board_out_again()
    {
        using var g = Open(540, 960);
        g.backend.width = 1280;
        g.backend.height = 720;
        // The new size takes effect in the frames that follow, so measuring before them would read
        // the old layout.
        g.Step(2);
        AssertLaidOut(g);
        // landscape: the pad left of the board, the bomb right of it
        var pad = g.engine.FindObject("btn_left")!.ui!.pixelRect;
        var bomb = g.engine.FindObject("btn_bomb")!.ui!.pixelRect;
        var mid = g.engine.camera.WorldToScreen(new Vector2(BomberBoard.cols / 2f, BomberBoard.rows / 2f));
        // The left arrow stands for the whole pad, and both controls are compared with the board's
        // middle column. That the controls do not cover the board was already checked by
        // AssertLaidOut.
        Assert.True(pad.xMax < mid.X && bomb.x > mid.X, $"pad {pad}, bomb {bomb}, board centre {mid}");
    }

    [Theory]
    [InlineData(3000, 800)]
    [InlineData(2560, 1080)]
    public void On_an_ultra_wide_window_the_bar_and_the_controls_stay_grouped_around_the_board(int w, int h)
    {
        using var g = Open(w, h);
        AssertLaidOut(g);
        var cam = g.engine.camera;
        float left = cam.WorldToScreen(new Vector2(-0.5f, 0)).X, right = cam.WorldToScreen(new Vector2(BomberBoard.cols + 0.5f, 0)).X;
        var hud = g.engine.FindObject("hud")!.ui!.pixelRect;
        float k = g.engine.canvas.scale;
        // The bar may be as wide as the board or 960 canvas units, whichever is more, plus 1 px
        // for rounding. At a scale of 0.5 the second limit is 480 px.
        Assert.True(hud.w <= MathF.Max(right - left, 960 * k) + 1, $"bar {hud} over a board {left}..{right} in {w}x{h}");
        Assert.Equal((left + right) / 2, hud.center.X, 0);
        var pad = g.engine.FindObject("btn_left")!.ui!.pixelRect;
        var bomb = g.engine.FindObject("btn_bomb")!.ui!.pixelRect;
        // Distances run from the board's edge to the far side of each control. In a 3000 px window
        // each must stay under 750 px, so controls pushed out to the window's edges beside a
        // narrow board fail.
        Assert.True(left - pad.x < 0.25f * w && bomb.xMax - right < 0.25f * w, $"pad {pad}, bomb {bomb}, board {left}..{right}");
    }

    /// <summary>
    /// Around the board the window shows drawn ground, not the clear colour: every sampled pixel lies on a shown sprite
    /// under the board's pieces (the floor or the backdrop), in any window shape and after a resize.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(3000, 800, true)]
    [InlineData(240, 320, false)]
    public void The_backdrop_covers_the_whole_window_around_the_board(int w, int h, bool conti)
    {
        using var g = Open(w, h, conti);
        AssertGroundCovers(g);
        (g.backend.width, g.backend.height) = (h, w);
        // Width and height are now swapped, so 540 x 960 is tested again as 960 x 540 on the same
        // running board.
        g.Step(2);
        AssertGroundCovers(g);
    }

    static void AssertGroundCovers(TestGame g)
    {
        var e = g.engine;
        int w = g.backend.width, h = g.backend.height;
        var ground = new List<RectF>();
        foreach (var o in e.objects)
        {
            // Only sprites of order -20 or lower count as ground. Anything drawn above that is
            // skipped, or a tile could hide a gap in the backdrop.
            if (!o.live || !o.shownInHierarchy || o.sprite is not { enabled: true, sprite: { } sp } sr || sr.order > -20) continue;
            var size = sp.worldSize * new Vector2(o.worldScale.X, o.worldScale.Y);
            var p = o.worldPosition;
            // Builds the rectangle in world units from its lower left corner, with pivot.Y
            // measured from the sprite's top. A sprite 4 high at y = 10 with pivot.Y 0.25 reaches
            // from 10 - 0.75 * 4 = 7 up to 11.
            ground.Add(new RectF(p.X - sp.pivot.X * size.X, p.Y - (1 - sp.pivot.Y) * size.Y, size.X, size.Y));
        }
        var bare = new List<string>();
        for (int y = 0; y <= 40; y++)
            for (int x = 0; x <= 40; x++)
            {
                // A grid of 41 by 41 samples spans the window edge to edge. The last column would
                // fall on w, just outside, so it is pulled back to w - 0.5: 539.5 for a width of
                // 540.
                var px = new Vector2(Math.Min(w - 0.5f, x * w / 40f), Math.Min(h - 0.5f, y * h / 40f));
                var world = e.camera.ScreenToWorld(px);
                // The bounds are inclusive, so a sample exactly on the seam between two sprites is
                // covered.
                if (!ground.Exists(r => world.X >= r.x && world.X <= r.xMax && world.Y >= r.y && world.Y <= r.yMax)) bare.Add($"({px.X:0},{px.Y:0})");
            }
        Assert.True(bare.Count == 0, $"{w}x{h}: {bare.Count} bare pixels, e.g. {string.Join(" ", bare.Take(8))}");
    }

    /// <summary>In a tiny window the bar keeps what a player reads in play: time, lives, score and the three power-up counters, each at least 9 px and apart.</summary>
    [Theory]
    [InlineData(240, 320, false)]
    [InlineData(240, 320, true)]
    [InlineData(540, 960, true)]
    public void The_bar_keeps_time_lives_score_and_the_power_up_counters_legible(int w, int h, bool conti)
    {
        using var g = Open(w, h, conti);
        var e = g.engine;
        var hud = e.FindObject("hud")!;
        var readouts = new List<(string n, SceneObject o)>();
        for (int i = 1; i <= 3; i++) readouts.Add(("stat" + i, hud.Find("stat" + i)!.Find("label")!));
        var powers = e.FindObject("powers")!;
        foreach (var n in new[] { "bombs", "flame", "speed" }) readouts.Add((n, powers.Find(n)!.Find("value")!));
        foreach (var (n, o) in readouts)
        {
            Assert.True(o.shownInHierarchy, $"{n} hidden at {w}x{h}");
            // The font size is in canvas units, so 24 units at a scale of 0.5 are drawn 12 px
            // high.
            Assert.True(o.text!.fontSize * e.canvas.scale >= 9, $"{n} drawn {o.text.fontSize * e.canvas.scale:0.0} px high");
            Assert.True(Rects.Inside(o.ui!.pixelRect, w, h), $"{n} {o.ui.pixelRect} outside {w}x{h}");
        }
        var others = readouts.Select(r => (r.n, r: r.o.ui!.pixelRect)).ToList();
        // These join the comparison only when they exist and are shown, since a hidden object
        // takes up no room.
        foreach (var n in new[] { "pause", "sound", "mode_tag" })
            if (e.FindObject(n) is { } o && o.shownInHierarchy) others.Add((n, o.ui!.pixelRect));
        Rects.AssertApart(others, $"in {w}x{h}");
    }

    /// <summary>The 3-2-1 stands centred over the board and inside it, its digit at its biggest included, at any window shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(240, 320)]
    [InlineData(1280, 720)]
    [InlineData(3000, 800)]
    public void The_resume_count_stands_inside_the_board(int w, int h)
    {
        using var g = Open(w, h);
        var count = ResumeCountdown.instances!;
        count.Begin();
        // Exactly one frame, so that the digit is measured at its biggest; a later frame would
        // test an easier case.
        g.Step();
        var label = count.label!;
        var r = label.ui!.pixelRect;
        var board = BoardRect(g);
        Assert.True(label.shownInHierarchy);
        // Half a pixel of slack on each side absorbs rounding between the camera's and the
        // canvas's coordinates.
        Assert.True(r.x >= board.x - 0.5f && r.y >= board.y - 0.5f && r.xMax <= board.xMax + 0.5f && r.yMax <= board.yMax + 0.5f,
            $"digit {r} outside the board {board} in {w}x{h}");
        Assert.Equal(board.center.X, r.center.X, 0);
        Assert.Equal(board.center.Y, r.center.Y, 0);
        // the first frame of a digit is its biggest
        Assert.True(label.text!.fontSize * g.engine.canvas.scale <= r.h, $"{label.text.fontSize * g.engine.canvas.scale:0} px digit in a {r.h:0} px box");
    }
}
