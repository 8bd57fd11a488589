/*
 * Wraps SkiaSharp in short static helpers for colours, paints, finished draw calls and reusable
 * paths. The colour helpers feed the paint factories, which in turn feed the draw calls such as
 * Shape and Gloss. Path builders return a new SKPath that the caller owns and must dispose, while
 * the draw calls leave the path they are given untouched. The static class holds no state; a
 * sequence of random numbers lives in its own Rng instance.
 */
using SkiaSharp;

namespace ArtGen;

/// Shared drawing vocabulary: own-hue outlines, soft gradients, ellipse shadows, symbol paths.
public static class D
{
    public static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Scales each channel by 1 - t and keeps alpha, so 200 at t 0.5 becomes 100. Keep t within 0
    /// to 1, because the byte casts do not clamp.
    /// </summary>
    public static SKColor Dark(SKColor c, float t) =>
        new((byte)(c.Red * (1 - t)), (byte)(c.Green * (1 - t)), (byte)(c.Blue * (1 - t)), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction t of its way to 255 and keeps alpha. The cast truncates: 100
    /// at t 0.5 gives 177.5, stored as 177.
    /// </summary>
    public static SKColor Light(SKColor c, float t) =>
        new((byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t), c.Alpha);

    /// <summary>
    /// Interpolates alpha along with the colour, unlike Dark and Light; t 0 gives a and t 1 gives
    /// b.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Replaces the alpha instead of multiplying it, so a colour that is already translucent loses
    /// its old value. An alpha of 0.25 becomes 63.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));

    /// The outline colour of a fill: the same hue, much darker.
    public static SKColor Edge(SKColor c) => Dark(c, 0.45f);

    /// <summary>
    /// Returns a native-backed paint that the caller must dispose, as with S.
    /// </summary>
    public static SKPaint P(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half of w past each end of an open line, so strokes come out longer than
    /// their coordinates.
    /// </summary>
    public static SKPaint S(SKColor c, float w) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// Fill with a gentle top-to-bottom gradient, then stroke with a darker outline of the same hue.
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float outline = 4f, SKColor? edge = null, float grad = 0.22f)
    {
        // The gradient spans the path's own bounds, so the shading follows the shape at any size
        // or position.
        var b = path.Bounds;
        using (var p = P(fill))
        {
            // With grad 0 the fill stays flat. At the default 0.22 the top is lightened by 0.22
            // and the bottom darkened by about 0.1; the fill's alpha carries through the stops.
            if (grad > 0)
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                    [Light(fill, grad), fill, Dark(fill, grad * 0.45f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        // The stroke is centred on the path, so half its width falls outside the shape, and it
        // comes second so that it covers the edge of the fill.
        if (outline > 0)
        {
            using var s = S(edge ?? Edge(fill), outline);
            c.DrawPath(path, s);
        }
    }

    public static void Flat(SKCanvas c, SKPath path, SKColor fill)
    {
        using var p = P(fill);
        c.DrawPath(path, p);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var s = S(col, w);
        c.DrawLine(x0, y0, x1, y1, s);
    }

    /// Soft 25 % black ellipse under standing things.
    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.25f)
    {
        using var p = P(A(SKColors.Black, alpha));
        // The blur spreads past rx and ry, so leave some room around the oval.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// A small soft white gloss spot.
    public static void Gloss(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.55f)
    {
        using var p = P(A(SKColors.White, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor col, float alpha)
    {
        // The shader supplies the colour; the paint only has to be opaque so that it does not
        // weaken the gradient's alpha.
        using var p = P(SKColors.White);
        // Both stops share the same hue and only the alpha falls to 0, which avoids a dark fringe
        // at the rim.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [A(col, alpha), A(col, 0)], SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, p);
    }

    // ---- paths ----

    public static SKPath Circle(float cx, float cy, float r) { var p = new SKPath(); p.AddCircle(cx, cy, r); return p; }
    public static SKPath Oval(float cx, float cy, float rx, float ry) { var p = new SKPath(); p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry)); return p; }
    public static SKPath RRect(float x, float y, float w, float h, float r) { var p = new SKPath(); p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r); return p; }

    /// <summary>
    /// Alternates outer and inner points, 2n in all, spaced 180 / n degrees apart. With n 5 that is
    /// ten points 36 degrees apart, and -90 puts the first tip at the top because y grows downward.
    /// </summary>
    public static SKPath Star(float cx, float cy, float rOut, float rIn, int n = 5, float rotDeg = -90, float round = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + i * 180f / n) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOut : rIn;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        if (round > 0)
        {
            // GetFillPath bakes the corner effect into a new outline, so the sharp path can be
            // released before returning.
            using var eff = SKPathEffect.CreateCorner(round);
            using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
            var outp = new SKPath();
            paint.GetFillPath(p, outp);
            p.Dispose();
            return outp;
        }
        return p;
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        // s = half width
        var p = new SKPath();
        // Runs from the bottom tip up the left side to the notch, then down the right side. The
        // right curves mirror the left, so change them in pairs.
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.2f, cy + s * 0.75f, cx - s * 1.05f, cy + s * 0.2f, cx - s * 1.0f, cy - s * 0.3f);
        p.CubicTo(cx - s * 0.95f, cy - s * 0.95f, cx - s * 0.15f, cy - s * 1.0f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.15f, cy - s * 1.0f, cx + s * 0.95f, cy - s * 0.95f, cx + s * 1.0f, cy - s * 0.3f);
        p.CubicTo(cx + s * 1.05f, cy + s * 0.2f, cx + s * 0.2f, cy + s * 0.75f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Takes x, y pairs and needs at least one pair and an even count; otherwise indexing throws.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>
    /// Takes ownership of src and disposes it. Pass a temporary path, or a copy if the source is
    /// still needed.
    /// </summary>
    public static SKPath Rounded(SKPath src, float r)
    {
        using var eff = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = eff, Style = SKPaintStyle.Fill };
        var outp = new SKPath();
        paint.GetFillPath(src, outp);
        src.Dispose();
        return outp;
    }

    /// <summary>
    /// The tip lies s above the centre but the base only 0.7 s below it, so the shape is not
    /// centred vertically in its bounds.
    /// </summary>
    public static SKPath Triangle(float cx, float cy, float s) =>
        Rounded(Poly(cx, cy - s, cx + s * 0.95f, cy + s * 0.7f, cx - s * 0.95f, cy + s * 0.7f), s * 0.18f);

    public static SKPath Diamond(float cx, float cy, float s) =>
        Rounded(Poly(cx, cy - s, cx + s * 0.75f, cy, cx, cy + s, cx - s * 0.75f, cy), s * 0.15f);

    public static SKPath Cross(float cx, float cy, float s)
    {
        // Half the thickness of an arm: s 25 gives 9, so each arm is 18 wide.
        float t = s * 0.36f;
        return Rounded(Poly(cx - t, cy - s, cx + t, cy - s, cx + t, cy - t, cx + s, cy - t, cx + s, cy + t, cx + t, cy + t,
            cx + t, cy + s, cx - t, cy + s, cx - t, cy + t, cx - s, cy + t, cx - s, cy - t, cx - t, cy - t), s * 0.12f);
    }

    public static SKPath Crescent(float cx, float cy, float s)
    {
        using var a = Circle(cx, cy, s);
        using var b = Circle(cx + s * 0.55f, cy - s * 0.3f, s * 0.82f);
        // Op builds a separate path, so both circles can be disposed here. A failed operation
        // yields an empty path, not null.
        return a.Op(b, SKPathOp.Difference) ?? new SKPath();
    }

    /// The colour-blind symbol of egg colour index i.
    public static SKPath Symbol(int i, float cx, float cy, float s) => i switch
    {
        0 => Heart(cx, cy + s * 0.05f, s * 0.95f),
        1 => Star(cx, cy + s * 0.08f, s * 1.05f, s * 0.45f, 5, -90, s * 0.08f),
        2 => Circle(cx, cy, s * 0.72f),
        3 => Triangle(cx, cy + s * 0.1f, s),
        4 => Diamond(cx, cy, s),
        5 => RRect(cx - s * 0.68f, cy - s * 0.68f, s * 1.36f, s * 1.36f, s * 0.2f),
        6 => Cross(cx, cy, s * 0.85f),
        _ => Crescent(cx - s * 0.1f, cy, s * 0.85f),
    };

    public static SKPath Union(SKPath a, SKPath b)
    {
        // Leaves a and b with the caller. The fallback copies a, so the result can be disposed
        // independently in either case.
        var r = a.Op(b, SKPathOp.Union) ?? new SKPath(a);
        return r;
    }

    /// Deterministic small PRNG so every run draws the same shards and clouds.
    public sealed class Rng(uint seed)
    {
        /// <summary>
        /// A zero state would stay zero through every shift and xor, so a zero seed is replaced.
        /// </summary>
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        /// <summary>
        /// Each call advances the state, so adding, removing or reordering draws changes all later
        /// values from the same instance.
        /// </summary>
        public uint Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s; }
        /// <summary>
        /// Keeps 24 bits and divides by 2 to the 24th; a float holds these exactly, so the result
        /// stays below 1.
        /// </summary>
        public float F() => (Next() & 0xFFFFFF) / 16777216f;
        public float R(float a, float b) => a + (b - a) * F();
    }
}
