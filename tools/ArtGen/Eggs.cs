/*
 * Draws the egg shooter's pictures in code: eggs, balls, the breaking effect, the launcher and
 * walls, and the backdrop. Extra registers the drawings as sheet frames, and the coordinates are
 * pixels inside that frame with y growing downwards, so a drawing and its frame size must change
 * together. Egg and Ball pick a colour by index, paint the body and leave the symbol to SymbolOn,
 * while EggPath supplies the outline for Egg, Backdrop and Duel's waiting egg. Nothing is kept
 * between calls, and random details start from fixed seeds. Within a method the order of calls is
 * the layering, so moving one changes what covers what.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// Egg shooter art; eggs are drawn 128 px across (sheet ppu 64, so 2 world units).
public static class Eggs
{
    /// <summary>
    /// The index is the egg's identity: it picks the colour, the symbol and the number in the frame
    /// names. Extra loops over exactly eight, and its decorations take 0, 3, 5 and 7 as red, green,
    /// blue and pink, so reordering the list would mislabel them. An index outside 0 to 7 throws.
    /// </summary>
    public static readonly SKColor[] Colors =
        [C("#E74C3C"), C("#F39C12"), C("#F1C40F"), C("#2ECC71"), C("#1ABC9C"), C("#3498DB"), C("#9B59B6"), C("#FF7EB6")];

    /// <summary>
    /// Walks an ellipse in 72 steps of 5 degrees and joins the points with straight lines. The
    /// caller owns the returned path and must dispose it.
    /// </summary>
    public static SKPath EggPath(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        int n = 72;
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.PI * 2 / n;
            // Runs from -1 at the top to 1 at the bottom, so the factor below goes from 0.9 to
            // 1.1. At half height up, the half-width is 0.866 * 0.95 = 0.82 of rx; at half height
            // down it is 0.866 * 1.05 = 0.91.
            float y = MathF.Sin(t);
            // narrower toward the top
            float x = MathF.Cos(t) * (1 + 0.1f * y);
            var pt = new SKPoint(cx + rx * x, cy + ry * y);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// A symbol drawn light on the egg; a bold one (for eggs drawn a few pixels across) is larger, with a
    /// thick dark edge that still shows after the egg is scaled down sevenfold.
    static void SymbolOn(SKCanvas c, int i, float cx, float cy, float s, bool bold = false)
    {
        var col = Colors[i];
        using var sym = Symbol(i, cx, cy, s);
        // Edge widths are fixed pixels and do not follow s. Scaled down sevenfold, the bold edge
        // of 9 is still about 1.3 px, where the normal 3.5 would be half a pixel.
        if (bold) Shape(c, sym, Light(col, 0.9f), 9f, Dark(col, 0.6f), 0);
        else Shape(c, sym, Light(col, 0.82f), 3.5f, Dark(col, 0.38f), 0.08f);
    }

    /// <summary>
    /// Every offset and size is multiplied by scale around (cx, cy), so the defaults fill a 128 px
    /// frame. bold is tested before symbol, so a bold egg gets its symbol even with symbol set to
    /// false.
    /// </summary>
    public static void Egg(SKCanvas c, int i, float cx = 64, float cy = 64, float scale = 1, bool symbol = true, bool bold = false)
    {
        var col = Colors[i];
        using var egg = EggPath(cx, cy + 2 * scale, 54 * scale, 60 * scale);
        // The seed below depends on the colour index alone, so the normal, plain and bold frames
        // of one colour share their speckles.
        Shape(c, egg, col, 4.5f * scale, Dark(col, 0.42f), 0.3f);
        // speckles and gloss
        var r = new Rng((uint)(31 + i));
        using var sp = P(A(Light(col, 0.35f), 0.55f));
        // The ranges keep the speckles low on the shell and inside its outline, since nothing
        // clips them. Each pass draws x, y and radius from the generator in that order, so an
        // extra draw would move the later speckles.
        for (int k = 0; k < 5; k++)
            c.DrawCircle(cx + r.R(-34, 34) * scale, cy + r.R(26, 44) * scale, r.R(2, 3.5f) * scale, sp);
        Gloss(c, cx - 22 * scale, cy - 30 * scale, 11 * scale, 16 * scale, 0.55f);
        if (bold) SymbolOn(c, i, cx, cy + 6 * scale, 34 * scale, bold: true);
        else if (symbol) SymbolOn(c, i, cx, cy + 8 * scale, 24 * scale);
    }

    /// <summary>
    /// Takes the same symbol and bold switches as Egg, but has no position or scale: the ball is
    /// always centred in a 128 px frame.
    /// </summary>
    public static void Ball(SKCanvas c, int i, bool symbol = true, bool bold = false)
    {
        var col = Colors[i];
        using var ball = Circle(64, 64, 58);
        using (var p = P(col))
        {
            // The light's centre sits 30 px up and left of the ball's centre, so the far edge is
            // 30 + 58 = 88 px away. That is just past the radius of 86, and Clamp holds the
            // darkest colour there.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(46, 40), 86,
                [Light(col, 0.55f), Light(col, 0.1f), col, Dark(col, 0.3f)], [0, 0.25f, 0.62f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(ball, p);
        }
        using (var s = S(Dark(col, 0.42f), 4.5f)) c.DrawPath(ball, s);
        // rim light at the bottom and a crisp specular spot
        using (var rim = S(A(Light(col, 0.5f), 0.55f), 4))
            c.DrawArc(new SKRect(14, 14, 114, 114), 35, 110, false, rim);
        Gloss(c, 42, 32, 18, 11, 0.75f);
        using (var shine = P(A(SKColors.White, 0.95f))) c.DrawCircle(36, 30, 5, shine);
        if (bold) SymbolOn(c, i, 64, 66, 35, bold: true);
        else if (symbol) SymbolOn(c, i, 64, 68, 25);
    }

    /// <summary>
    /// Frame f runs from 0 to 4, which takes the progress t from 0.1 through 0.55 at f = 2 to 1. At
    /// t = 1 the ring has faded out completely, while shards and sparks are still partly visible.
    /// </summary>
    public static void Break(SKCanvas c, int f)
    {
        // neutral white/cream shards so the game can tint the effect with the egg's colour
        float t = 0.1f + f / 4f * 0.9f;
        var shell = C("#FFFDF6"); var edge = C("#A9A29A");
        if (f <= 1)
        {
            // the pop: a bright flash where the egg was
            Glow(c, 64, 64, 60, SKColors.White, 0.9f - f * 0.4f);
            using var flash = Star(64, 64, 46 - f * 10, 18, 8, f * 22, 3);
            Shape(c, flash, A(SKColors.White, 0.95f - f * 0.35f), 3, A(edge, 0.8f), 0);
        }
        using (var ring = S(A(SKColors.White, 0.9f * (1 - t)), 8 * (1 - t) + 2))
            c.DrawCircle(64, 64, 26 + 30 * t, ring);
        // Reseeded alike for every frame, and each shard makes the same four draws in the same
        // order. That lets a shard keep its direction, speed, size and starting turn from frame to
        // frame, so the frames read as one movement.
        var r = new Rng(501);
        for (int i = 0; i < 8; i++)
        {
            float ang = i / 8f * MathF.PI * 2 + r.R(-0.25f, 0.25f);
            float d = 16 + t * r.R(30, 44);
            // The t * t term adds a fall that grows with time: 0.14 px in the first frame and 14
            // px in the last.
            float x = 64 + MathF.Cos(ang) * d, y = 64 + MathF.Sin(ang) * d + t * t * 14;
            float sz = r.R(10, 15) * (1 - 0.3f * t);
            c.Save(); c.Translate(x, y); c.RotateDegrees(r.R(0, 360) + f * 40);
            using var shard = Poly(-sz, -sz * 0.3f, 0, -sz, sz * 0.8f, -sz * 0.2f, sz * 0.3f, sz * 0.6f, -sz * 0.6f, sz * 0.5f);
            // Fades fill and outline together as one layer, so the shell does not show through its
            // own edge. Alpha falls from 253 to 102. The first Restore below merges this layer,
            // the second undoes the move and turn.
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * (1 - 0.6f * t * t))) };
            c.SaveLayer(layer);
            Shape(c, shard, shell, 3, edge, 0.1f);
            c.Restore();
            c.Restore();
        }
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90 + 20 + f * 12) * MathF.PI / 180, d = 10 + 40 * t;
            float s = (1 - t) * 10 + 3;
            using var st = Star(64 + MathF.Cos(a) * d, 64 + MathF.Sin(a) * d, s, s * 0.35f, 4, 0);
            Flat(c, st, A(SKColors.White, 1 - t * 0.5f));
        }
    }

    // ---- playfield pieces ----
    static readonly SKColor Wall = C("#7C83C9"), WallHi = C("#A9AEE6"), WallEdge = C("#3F4585");

    /// <summary>
    /// Extra gives this 256 by 192 frame a pivot at 64/192 of its height, which matches the egg
    /// centre at y 64. Changing the frame height or the cup's place means changing that pivot too.
    /// </summary>
    public static void Launcher(SKCanvas c)
    {
        // egg centre at (128, 64); the egg's bottom rests in the cup at about y 122
        Shadow(c, 128, 180, 100, 10);
        using var base1 = new SKPath();
        base1.MoveTo(34, 182); base1.QuadTo(42, 124, 128, 120); base1.QuadTo(214, 124, 222, 182); base1.Close();
        using var rb = Rounded(new SKPath(base1), 10);
        Shape(c, rb, C("#4FC1E8"), 5, C("#1E6F91"), 0.25f);
        using var band = RRect(48, 156, 160, 16, 8); Shape(c, band, C("#2C9CC4"), 3, C("#1E6F91"), 0);
        foreach (var x in new[] { 80f, 128, 176 })
        {
            using var bolt = Circle(x, 164, 4.5f); Shape(c, bolt, C("#FFD23F"), 2, C("#A36F00"), 0);
        }
        // cup: back rim behind the egg, front lip curling up at the sides
        using var cupBack = Oval(128, 118, 66, 15); Shape(c, cupBack, C("#E08E0B"), 4, C("#8A5200"), 0);
        using var cupFront = new SKPath();
        // Two curves between the same end points, 136 and 127 px down at the middle, leave a lip 9
        // px thick that tapers to the ends of the back rim.
        cupFront.MoveTo(62, 116); cupFront.QuadTo(128, 156, 194, 116); cupFront.QuadTo(128, 138, 62, 116); cupFront.Close();
        Shape(c, cupFront, C("#FFB627"), 3.5f, C("#8A5200"), 0.2f);
        foreach (var x in new[] { 56f, 200 })
        {
            using var w = Circle(x, 176, 15); Shape(c, w, C("#ED5565"), 4);
            using var hub = Circle(x, 176, 5); Shape(c, hub, C("#FFFFFF"), 2.5f, C("#C23B4A"), 0);
        }
        Gloss(c, 96, 138, 16, 5, 0.45f);
    }

    public static void NextHolder(SKCanvas c)
    {
        // egg centre at the top edge (96, 0); the nest holds its lower half
        Shadow(c, 96, 86, 70, 7);
        using var nest = new SKPath();
        nest.MoveTo(14, 44); nest.QuadTo(96, 104, 178, 44); nest.QuadTo(96, 62, 14, 44); nest.Close();
        Shape(c, nest, C("#C98A4B"), 4, C("#6E4420"), 0.2f);
        using var twig = S(C("#8E5A2B"), 3);
        for (int i = 0; i < 6; i++)
        {
            float x = 40 + i * 22;
            c.DrawLine(x - 12, 58 + (i % 2) * 6, x + 12, 64 - (i % 2) * 6, twig);
        }
        using var rim = S(C("#E3B07A"), 5);
        c.DrawArc(new SKRect(16, 34, 176, 58), 10, 160, false, rim);
    }

    /// <summary>
    /// The shading runs only across the width and each seam, highlight and bolt lies wholly inside
    /// its 64 px step, so nothing is cut where two tiles meet.
    /// </summary>
    public static void WallSide(SKCanvas c)
    {
        // tiles vertically: the pattern repeats every 64 px
        using (var p = P(Wall))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(48, 0),
                [WallHi, Wall, Dark(Wall, 0.2f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(4, 0, 40, 256, p);
        }
        using var e = S(WallEdge, 4);
        c.DrawLine(4, 0, 4, 256, e); c.DrawLine(44, 0, 44, 256, e);
        for (int y = 0; y < 256; y += 64)
        {
            Line(c, 6, y + 2, 42, y + 2, A(WallEdge, 0.5f), 3);
            Line(c, 10, y + 8, 20, y + 8, A(SKColors.White, 0.45f), 3);
            using var bolt = Circle(24, y + 34, 4); Shape(c, bolt, WallHi, 2, WallEdge, 0);
        }
    }

    /// <summary>
    /// The side wall's pattern turned to run sideways, in the same colours, repeating every 64 px
    /// along x.
    /// </summary>
    public static void TopBar(SKCanvas c)
    {
        using (var p = P(Wall))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 48),
                [WallHi, Wall, Dark(Wall, 0.2f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 4, 256, 40, p);
        }
        using var e = S(WallEdge, 4);
        c.DrawLine(0, 4, 256, 4, e); c.DrawLine(0, 44, 256, 44, e);
        for (int x = 0; x < 256; x += 64)
        {
            Line(c, x + 2, 6, x + 2, 42, A(WallEdge, 0.5f), 3);
            Line(c, x + 10, 12, x + 26, 12, A(SKColors.White, 0.45f), 3);
            using var bolt = Circle(x + 34, 26, 4); Shape(c, bolt, WallHi, 2, WallEdge, 0);
        }
    }

    /// <summary>
    /// Fills y0 to y1 with 32 px courses, every second one shifted by half a 64 px brick. The bond
    /// therefore repeats every 64 px, and both callers pass a height that is a multiple of it.
    /// </summary>
    static void BrickRows(SKCanvas c, float y0, float y1)
    {
        var face = C("#8E7CC3"); var mortar = C("#B9ACE0"); var edge = C("#4E3F86");
        using (var p = P(face))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1),
                [Light(face, 0.08f), Dark(face, 0.08f)], SKShaderTileMode.Clamp);
            c.DrawRect(0, y0, 256, y1 - y0, p);
        }
        int row = 0;
        // Stopping short of y1 avoids a mortar line along the bottom edge, where the next course
        // would begin.
        for (float y = y0; y < y1 - 1; y += 32, row++)
        {
            Line(c, 0, y, 256, y, mortar, 3);
            float off = row % 2 == 0 ? 0 : 32;
            // Includes x = 256 as well as 0, so each side edge carries half a joint and
            // neighbouring tiles complete it.
            for (float x = off; x <= 256; x += 64)
                Line(c, x, y, x, MathF.Min(y + 32, y1), mortar, 3);
            Line(c, 0, y + 5, 256, y + 5, A(Light(face, 0.3f), 0.35f), 2);
        }
        _ = edge;
    }

    public static void TopWallFill(SKCanvas c) => BrickRows(c, 0, 256);

    public static void TopWallEdge(SKCanvas c)
    {
        BrickRows(c, 0, 64);
        var stone = C("#6C5BAE"); var edge = C("#3A2C70");
        // a lip with rounded teeth, repeating every 64 px so it tiles
        using var lip = new SKPath();
        lip.MoveTo(0, 56); lip.LineTo(256, 56); lip.LineTo(256, 80);
        // Goes right to left to continue the outline from (256, 80). Each pass draws one tooth,
        // symmetric about x - 32 and lowest at y 109, and ends at y 80 where the next begins.
        for (int x = 256; x > 0; x -= 64)
        {
            lip.QuadTo(x - 16, 80, x - 20, 100);
            lip.QuadTo(x - 32, 118, x - 44, 100);
            lip.QuadTo(x - 48, 80, x - 64, 80);
        }
        lip.Close();
        using (var sh = P(A(SKColors.Black, 0.22f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.Save(); c.Translate(0, 7); c.DrawPath(lip, sh); c.Restore();
        }
        using (var p = P(stone))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 56), new SKPoint(0, 116),
                [Light(stone, 0.2f), stone, Dark(stone, 0.15f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(lip, p);
        }
        using (var s = S(edge, 4)) { c.DrawLine(0, 56, 256, 56, s); }
        using (var s = S(edge, 4))
        {
            // Repeats the teeth as an open path, because stroking the closed lip would also draw
            // its two side edges and show a vertical line at every tile joint. Both loops must
            // keep the same curve.
            using var lower = new SKPath();
            lower.MoveTo(256, 80);
            for (int x = 256; x > 0; x -= 64)
            {
                lower.QuadTo(x - 16, 80, x - 20, 100);
                lower.QuadTo(x - 32, 118, x - 44, 100);
                lower.QuadTo(x - 48, 80, x - 64, 80);
            }
            c.DrawPath(lower, s);
        }
        for (int x = 0; x < 256; x += 64) Gloss(c, x + 30, 66, 14, 3.5f, 0.35f);
    }

    public static void Backdrop(SKCanvas c, int w, int h)
    {
        using (var p = P(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [C("#B9C6FF"), C("#DCE4FF"), C("#F3F0FF")], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, p);
        }
        // faint egg pattern
        var r = new Rng(7);
        // Columns are w / 5 apart and odd rows shift by half of that, so the grid reaches both
        // side edges. At 540 px wide the last egg of an odd row falls outside, yet it still uses
        // up a random turn.
        for (int yy = 0; yy < 10; yy++)
            for (int xx = 0; xx < 6; xx++)
            {
                float x = xx * (w / 5f) + (yy % 2) * (w / 10f), y = yy * (h / 9f);
                c.Save(); c.Translate(x, y); c.RotateDegrees(r.R(-20, 20));
                using var egg = EggPath(0, 0, 18, 22);
                Flat(c, egg, A(SKColors.White, 0.22f));
                c.Restore();
            }
        // soft hills at the bottom
        using var hill1 = new SKPath();
        // Both hills are placed in shares of w and h and run down to the bottom corners; the
        // nearer one is drawn later and covers the foot of this one.
        hill1.MoveTo(0, h * 0.86f); hill1.QuadTo(w * 0.3f, h * 0.8f, w * 0.6f, h * 0.87f); hill1.QuadTo(w * 0.85f, h * 0.92f, w, h * 0.85f);
        hill1.LineTo(w, h); hill1.LineTo(0, h); hill1.Close();
        Flat(c, hill1, C("#B2E6A6"));
        using var hill2 = new SKPath();
        hill2.MoveTo(0, h * 0.93f); hill2.QuadTo(w * 0.5f, h * 0.88f, w, h * 0.94f); hill2.LineTo(w, h); hill2.LineTo(0, h); hill2.Close();
        Flat(c, hill2, C("#7BC96F"));
    }
}
