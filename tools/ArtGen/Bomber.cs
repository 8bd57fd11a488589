/*
 * Draws the board, bomb, flame, power-up, gate and effect pictures of a bomber game onto a
 * SkiaSharp canvas, in cells of 128 by 128 units. Nothing is remembered between calls: animated
 * pictures take a frame number f and compute size, fade and turn from it, so frames can be drawn
 * in any order. Larger pictures are put together from shared pieces: blocks from Block, power-ups
 * from Plate and an icon, both gates from Arch and Doorway, flames from a shape function handed to
 * Layers, clouds from Puff. Later calls paint over earlier ones, so the order of drawing matters
 * throughout.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// Board pieces, bombs, flames, power-ups, gate and effects of the bomber game (128 px cells).
public static class Bomber
{
    public static readonly SKColor FloorA = C("#7BC96F"), FloorB = C("#6DBB62");
    public static readonly SKColor Stone = C("#8C8FA3"), StoneEdge = C("#3B3F51"), StoneHi = C("#B9BCCB");
    /// <summary>
    /// The shards of BrickBreak and the wall in IconGhost use these too, so a new colour here
    /// changes those pictures along with the block.
    /// </summary>
    public static readonly SKColor Brick = C("#D9844A"), Mortar = C("#F2C59A"), BrickEdge = C("#8E4A22");
    /// <summary>
    /// Shared by the flames, the fuse spark, the flame icon and the flash in EnemyDeath, which
    /// keeps them looking like the same fire.
    /// </summary>
    public static readonly SKColor FlameCore = C("#FFF4B0"), FlameBody = C("#FFB627"), FlameEdge = C("#ED5565");
    public static readonly SKColor BombBody = C("#3C4266");

    /// <summary>
    /// The seed decides where tufts and specks fall, so different seeds give different tiles of one
    /// colour.
    /// </summary>
    public static void Floor(SKCanvas c, SKColor col, uint seed)
    {
        using (var p = P(col))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128),
                [Light(col, 0.05f), Dark(col, 0.03f)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 128, 128, p);
        }
        // a few grass tufts so the checker does not read as flat paint
        var r = new Rng(seed);
        var tuft = Dark(col, 0.12f);
        for (int i = 0; i < 5; i++)
        {
            // Nothing clips the tufts, so the bounds leave room for the blades: from a base at x =
            // 112 the widest ends at 122, and from y = 16 the tallest ends at 8.
            float x = r.R(16, 112), y = r.R(16, 112);
            Line(c, x, y, x - 3, y - 7, tuft, 2.5f);
            Line(c, x + 3, y, x + 4, y - 8, tuft, 2.5f);
            Line(c, x + 6, y, x + 10, y - 5, tuft, 2.5f);
        }
        var speck = Light(col, 0.18f);
        for (int i = 0; i < 4; i++)
        {
            using var p = P(A(speck, 0.7f));
            c.DrawCircle(r.R(10, 118), r.R(10, 118), r.R(2, 3.5f), p);
        }
    }

    public static void FloorCleared(SKCanvas c)
    {
        // Halfway between the two floor colours, so the tile fits neither square of the checker
        // exactly; the blurred dark oval then marks the middle as a spot where something stood.
        Floor(c, Mix(FloorA, FloorB, 0.5f), 46);
        using var p = P(A(Dark(FloorB, 0.35f), 0.16f));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
        c.DrawOval(64, 68, 40, 30, p);
    }

    /// Raised block: lower edge, face with gradient, outline.
    static void Block(SKCanvas c, SKColor face, SKColor edge, SKColor hi, float radius, float inset = 4)
    {
        Shadow(c, 64, 120, 58, 8);
        // With the default inset of 4 the lower part covers y 12 to 124 and the top face 4 to 110.
        // The 14 units left showing under the face make the block look raised, so the face must be
        // drawn second.
        using var lower = RRect(inset, inset + 8, 128 - 2 * inset, 128 - 2 * inset - 8, radius);
        Shape(c, lower, Dark(face, 0.3f), 4, edge, 0);
        using var top = RRect(inset, inset, 128 - 2 * inset, 128 - 2 * inset - 14, radius);
        Shape(c, top, face, 4, edge, 0.18f);
        using var h = RRect(inset + 10, inset + 7, 128 - 2 * inset - 20, 10, 5);
        Flat(c, h, A(hi, 0.75f));
    }

    public static void StoneBlock(SKCanvas c)
    {
        Block(c, Stone, StoneEdge, StoneHi, 22);
        using var crack = new SKPath();
        crack.MoveTo(34, 40); crack.LineTo(46, 54); crack.LineTo(42, 66);
        crack.MoveTo(86, 72); crack.LineTo(96, 80);
        using var s = S(Dark(Stone, 0.3f), 3);
        c.DrawPath(crack, s);
        using var spot = P(A(StoneHi, 0.55f));
        c.DrawCircle(88, 44, 5, spot);
        c.DrawCircle(36, 84, 3.5f, spot);
    }

    /// <summary>
    /// Built like Block but with its own numbers: a rounder corner of 40 and darker shades set it
    /// apart from StoneBlock. The face ends at y 107 and the lower part at 122, so 15 units of edge
    /// show.
    /// </summary>
    public static void StoneBorder(SKCanvas c)
    {
        Shadow(c, 64, 120, 58, 8);
        using var lower = RRect(5, 14, 118, 108, 40);
        Shape(c, lower, Dark(Stone, 0.32f), 4, StoneEdge, 0);
        using var top = RRect(5, 5, 118, 102, 40);
        Shape(c, top, Dark(Stone, 0.06f), 4, StoneEdge, 0.2f);
        Gloss(c, 48, 26, 26, 8, 0.45f);
        using var spot = P(A(Dark(Stone, 0.25f), 0.6f));
        c.DrawCircle(84, 70, 7, spot);
        c.DrawCircle(40, 78, 4, spot);
    }

    public static void BrickBlock(SKCanvas c, bool cracked = false)
    {
        Block(c, Brick, BrickEdge, Light(Brick, 0.45f), 14);
        using var m = S(Mortar, 4);
        // three courses with offset joints, inside the top face (4..110)
        float[] ys = [40, 74];
        foreach (var y in ys) c.DrawLine(10, y, 118, y, m);
        // The joints at x = 64 belong to the first and third course and those at 36 and 92 to the
        // middle one. Their ends must follow the values in ys, or gaps open in the mortar.
        c.DrawLine(64, 12, 64, 40, m);
        c.DrawLine(36, 40, 36, 74, m);
        c.DrawLine(92, 40, 92, 74, m);
        c.DrawLine(64, 74, 64, 104, m);
        if (cracked)
        {
            using var cr = new SKPath();
            cr.MoveTo(20, 18); cr.LineTo(40, 36); cr.LineTo(34, 52); cr.LineTo(54, 70); cr.LineTo(50, 92);
            cr.MoveTo(100, 22); cr.LineTo(86, 48); cr.LineTo(98, 62);
            using var s = S(BrickEdge, 3.5f);
            c.DrawPath(cr, s);
        }
    }

    /// <summary>
    /// Frame 0 is the whole block, cracked and slightly swollen; from frame 1 on it is dust and
    /// shards. With t = f / 4 the dust has faded to nothing at frame 4, which makes that the last
    /// useful frame.
    /// </summary>
    public static void BrickBreak(SKCanvas c, int f)
    {
        float t = f / 4f;
        if (f == 0)
        {
            // Scales about the middle of the cell: the last Translate acts on the points first.
            // The block's edge at 124 moves to 64 + 60 * 1.04 = 126.4, still inside the cell.
            c.Save(); c.Translate(64, 64); c.Scale(1.04f); c.Translate(-64, -64);
            BrickBlock(c, true);
            c.Restore();
            return;
        }
        // dust ring
        using (var dust = P(A(Mortar, 0.55f * (1 - t))))
        {
            dust.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawCircle(64, 70, 30 + 28 * t, dust);
        }
        // The fixed seed, with values taken in the same order in each frame, gives shard i the
        // same direction and shape throughout, so the frames show one set of pieces flying. An
        // extra draw inside the loop changes the shards after it.
        var r = new Rng(77);
        for (int i = 0; i < 9; i++)
        {
            float ang = i / 9f * MathF.PI * 2 + r.R(-0.3f, 0.3f);
            float dist = r.R(14, 26) + t * r.R(26, 40);
            // The t * t term pulls the shards down like gravity: 4.5 units at frame 2 and 18 at
            // frame 4.
            float x = 64 + MathF.Cos(ang) * dist, y = 64 + MathF.Sin(ang) * dist + t * t * 18;
            float sz = r.R(9, 15) * (1 - 0.35f * t);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(r.R(0, 360) + f * r.R(30, 70));
            using var shard = Poly(-sz, -sz * 0.6f, sz * 0.9f, -sz * 0.8f, sz * 0.7f, sz * 0.7f, -sz * 0.6f, sz * 0.5f);
            var col = i % 3 == 0 ? Mortar : Brick;
            // Fading the layer as a whole keeps the shard's fill from showing through its outline.
            // At frame 4 the alpha is 255 * 0.45, cut to 114.
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * (1 - 0.55f * t * t))) };
            c.SaveLayer(layer);
            Shape(c, shard, col, 2.5f, BrickEdge, 0.1f);
            // Two restores: the first puts the faded layer onto the canvas, the second undoes the
            // shard's move and turn.
            c.Restore();
            c.Restore();
        }
    }

    /// <summary>
    /// Everything is placed relative to (cx, cy) and multiplied by s, so the icon and the board
    /// bomb share one drawing. A negative spark leaves the fuse unlit; otherwise its number sets
    /// the flicker.
    /// </summary>
    public static void BombAt(SKCanvas c, float cx, float cy, float s, int spark, bool shadow = true)
    {
        if (shadow) Shadow(c, cx, cy + 44 * s + (1 - s) * 10, 36 * s, 8 * s);
        using var body = Circle(cx, cy + 6 * s, 40 * s);
        Shape(c, body, BombBody, 4 * s, Dark(BombBody, 0.5f), 0.3f);
        Gloss(c, cx - 15 * s, cy - 12 * s, 12 * s, 8 * s, 0.6f);
        Gloss(c, cx - 24 * s, cy + 2 * s, 4 * s, 4 * s, 0.45f);
        // cap
        using var cap = RRect(cx - 12 * s, cy - 44 * s, 24 * s, 16 * s, 5 * s);
        Shape(c, cap, C("#9AA3BE"), 3 * s, Dark(C("#9AA3BE"), 0.5f));
        // fuse
        using var fuse = new SKPath();
        fuse.MoveTo(cx, cy - 44 * s);
        fuse.CubicTo(cx + 2 * s, cy - 54 * s, cx + 14 * s, cy - 56 * s, cx + 20 * s, cy - 50 * s);
        // The same curve is stroked twice, 7 wide in dark and 3.5 in light, which leaves a dark
        // edge of 1.75 on each side, all times s.
        using var fs = S(C("#8E4A22"), 7 * s); c.DrawPath(fuse, fs);
        using var fs2 = S(C("#E9B27A"), 3.5f * s); c.DrawPath(fuse, fs2);
        // Even numbers give a full spark and odd ones 0.72 of it, so it pulses from frame to frame
        // while it turns by 23 each time.
        if (spark >= 0) Spark(c, cx + 21 * s, cy - 51 * s, s * (spark % 2 == 0 ? 1.0f : 0.72f), spark * 23);
    }

    public static void Spark(SKCanvas c, float x, float y, float s, float rot)
    {
        Glow(c, x, y, 20 * s, FlameBody, 0.7f);
        using var outer = Star(x, y, 15 * s, 6 * s, 6, rot);
        Flat(c, outer, FlameEdge);
        // Six points stand 60 degrees apart, so a turn of 30 puts the inner star's points between
        // those of the outer one.
        using var mid = Star(x, y, 11 * s, 4.5f * s, 6, rot + 30);
        Flat(c, mid, FlameBody);
        using var core = Circle(x, y, 4.5f * s);
        Flat(c, core, FlameCore);
    }

    public static void Bomb(SKCanvas c, int f)
    {
        // One entry per frame, so f must be 0 to 3. Frames 1 and 3 have the same size and differ
        // only in how the spark is turned.
        float[] scale = [0.94f, 1.0f, 1.06f, 1.0f];
        float s = scale[f];
        // The centre rises as the bomb grows, so its underside moves less: between about 110.3 and
        // 113.1, where a fixed centre would give 109.1 to 114.3.
        BombAt(c, 64, 68 - (s - 1) * 20, s * 0.95f, f);
        if (f == 2) Gloss(c, 50, 58, 7, 5, 0.8f); // brighter glint at the swell
    }

    // ---- flames ----
    // Thick and fully bright for the whole half second: a flame that reads as dangerous on its first and last frame.
    // The flare-in and the dying down are a slight change of width, not a fade.
    static readonly float[] FlameThick = [1.12f, 1.18f, 1.18f, 1.15f, 1.1f];
    /// <summary>
    /// Read with the same f as FlameThick, so both need the same number of entries, and f must be 0
    /// to 4 for every flame picture. A value of 1 becomes a layer alpha of 255, fully opaque.
    /// </summary>
    static readonly float[] FlameAlpha = [1f, 1f, 1f, 1f, 1f];

    /// <summary>
    /// Outline of a wavy band around y = 64: the top edge is laid from left to right and the bottom
    /// edge back again, so the loop does not cross itself. The edges use different wave lengths, or
    /// the band would look mirrored. The caller must dispose of the path.
    /// </summary>
    static SKPath HBand(float half, float phase, float len0 = 0, float len1 = 128)
    {
        var p = new SKPath();
        int n = 24;
        for (int i = 0; i <= n; i++)
        {
            float x = len0 + (len1 - len0) * i / n;
            float w = half * (1 + 0.09f * MathF.Sin(x * 0.11f + phase));
            if (i == 0) p.MoveTo(x, 64 - w); else p.LineTo(x, 64 - w);
        }
        for (int i = n; i >= 0; i--)
        {
            float x = len0 + (len1 - len0) * i / n;
            float w = half * (1 + 0.09f * MathF.Sin(x * 0.13f + phase * 1.3f + 2));
            p.LineTo(x, 64 + w);
        }
        p.Close();
        return p;
    }

    /// Vertical tongue rising from the bottom edge to a rounded point near the top.
    static SKPath Tongue(float half, float phase)
    {
        var p = new SKPath();
        // A narrower tongue ends lower, so the inner layers stay inside the outer one at the tip.
        // A half of 34 gives a top of 18, while the core at 34 * 0.42 gives about 28.4.
        float top = 18 + (1 - half / 34f) * 18;
        int n = 30;
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        for (int i = 0; i <= n; i++)
        {
            float y = 128 - (128 - top) * i / n;
            float u = (128 - y) / (128 - top); // 0 at bottom, 1 at tip
            // Full width up to u = 0.45, then a quarter ellipse: 0.87 at u = 0.725 and 0 at the
            // tip, where both sides meet. Max keeps a rounding error from handing Sqrt a negative
            // number, which would put NaN into the path.
            float taper = u < 0.45f ? 1 : MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((u - 0.45f) / 0.55f, 2)));
            float w = half * taper * (1 + 0.08f * MathF.Sin(y * 0.12f + phase));
            // Multiplied by u, so the foot stays centred on x = 64 where it meets the next cell,
            // and only the tip sways, by at most 3 units.
            float sway = MathF.Sin(u * 3 + phase) * 3 * u;
            left.Add(new SKPoint(64 - w + sway, y));
            right.Add(new SKPoint(64 + w + sway, y));
        }
        p.MoveTo(left[0]);
        foreach (var pt in left.Skip(1)) p.LineTo(pt);
        for (int i = right.Count - 1; i >= 0; i--) p.LineTo(right[i]);
        p.Close();
        return p;
    }

    /// <summary>
    /// Turns a horizontal band about the middle of the cell, so its left end becomes the top. The
    /// turn is made on a copy, which outlives the band disposed of here and passes to the caller.
    /// </summary>
    static SKPath VBand(float half, float phase)
    {
        using var h = HBand(half, phase);
        var m = SKMatrix.CreateRotationDegrees(90, 64, 64);
        var v = new SKPath(h);
        v.Transform(m);
        return v;
    }

    /// <summary>
    /// Paints one shape three times, from widest to narrowest: edge, body at 0.74 and core at 0.42
    /// of half. The shape function must return a new path on each call, because each one is
    /// disposed of here.
    /// </summary>
    static void Layers(SKCanvas c, Func<float, SKPath> shape, float half, float alpha)
    {
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * alpha)) };
        c.SaveLayer(layer);
        using (var o = shape(half)) Flat(c, o, FlameEdge);
        using (var b = shape(half * 0.74f))
        {
            using var p = P(FlameBody);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 108),
                [Light(FlameBody, 0.2f), FlameBody], SKShaderTileMode.Clamp);
            c.DrawPath(b, p);
        }
        using (var k = shape(half * 0.42f)) Flat(c, k, FlameCore);
        c.Restore();
    }

    public static void FlameCenter(SKCanvas c, int f)
    {
        float half = 34 * FlameThick[f];
        float ph = f * 1.7f;
        Glow(c, 64, 64, 60, FlameBody, 0.35f * FlameAlpha[f]);
        Layers(c, h =>
        {
            // The phase grows by 1.7 with each frame, which makes the edges ripple, and the
            // upright band is 1 ahead so that the two arms do not wave alike.
            using var a = HBand(h, ph);
            using var b = VBand(h, ph + 1);
            // Op can return null when the union fails. The fallback is a copy, because the
            // original is disposed of when the lambda returns.
            using var u = a.Op(b, SKPathOp.Union) ?? new SKPath(a);
            using var circ = Circle(64, 64, h * 1.45f);
            return u.Op(circ, SKPathOp.Union) ?? new SKPath(u);
        }, half, FlameAlpha[f]);
    }

    public static void FlameStraight(SKCanvas c, int f)
    {
        float half = 34 * FlameThick[f];
        Layers(c, h => HBand(h, f * 1.7f + 0.5f), half, FlameAlpha[f]);
    }

    /// <summary>
    /// The tongue rises from the bottom edge while FlameStraight runs from left to right, so laying
    /// both in one line takes a quarter turn of one of them.
    /// </summary>
    public static void FlameTip(SKCanvas c, int f)
    {
        float half = 34 * FlameThick[f];
        Layers(c, h => Tongue(h, f * 1.7f + 0.9f), half, FlameAlpha[f]);
    }

    public static void FlameHit(SKCanvas c, int f)
    {
        // Each entry of FlameThick is above 1.05, so the cap holds in all five frames: the points
        // reach 34 * 1.05 * 1.7 = 60.7 from the middle, where 1.18 would give 68.2 and cross the
        // cell's edge. Only the turn changes between frames.
        float k = MathF.Min(FlameThick[f], 1.05f); // the star's points stay inside the cell
        Glow(c, 64, 64, 62, FlameBody, 0.4f * FlameAlpha[f]);
        Layers(c, h => Star(64, 64, h * 1.7f, h * 1.05f, 8, f * 11, h * 0.25f), 34 * k, FlameAlpha[f]);
    }

    // ---- power-ups ----
    public static void Plate(SKCanvas c, SKColor col)
    {
        Shadow(c, 64, 116, 48, 8);
        Glow(c, 64, 62, 64, Light(col, 0.5f), 0.45f);
        using var lower = RRect(12, 18, 104, 96, 24);
        Shape(c, lower, Dark(col, 0.28f), 4, Edge(col), 0);
        using var face = RRect(12, 10, 104, 94, 24);
        Shape(c, face, col, 4, Edge(col), 0.25f);
        using var shine = RRect(24, 16, 80, 16, 8);
        Flat(c, shine, A(SKColors.White, 0.3f));
    }

    public static void IconBoot(SKCanvas c, float cx, float cy, float s)
    {
        // winged boot: speed
        var wing = C("#FFFFFF");
        // The wing goes first so that the boot covers the place where it is attached.
        using var w = new SKPath();
        w.MoveTo(cx - 6 * s, cy - 10 * s);
        w.CubicTo(cx - 30 * s, cy - 34 * s, cx - 42 * s, cy - 18 * s, cx - 40 * s, cy - 10 * s);
        w.CubicTo(cx - 34 * s, cy - 12 * s, cx - 34 * s, cy - 6 * s, cx - 36 * s, cy - 2 * s);
        w.CubicTo(cx - 28 * s, cy - 4 * s, cx - 26 * s, cy + 2 * s, cx - 28 * s, cy + 6 * s);
        w.CubicTo(cx - 18 * s, cy + 4 * s, cx - 10 * s, cy, cx - 6 * s, cy - 10 * s);
        w.Close();
        Shape(c, w, wing, 3 * s, C("#8FA3B8"), 0.1f);
        using var boot = new SKPath();
        boot.MoveTo(cx - 8 * s, cy - 26 * s);
        boot.LineTo(cx + 12 * s, cy - 26 * s);
        boot.LineTo(cx + 12 * s, cy + 2 * s);
        boot.CubicTo(cx + 30 * s, cy + 4 * s, cx + 36 * s, cy + 10 * s, cx + 34 * s, cy + 22 * s);
        boot.LineTo(cx - 10 * s, cy + 22 * s);
        boot.Close();
        using var rb = Rounded(new SKPath(boot), 6 * s);
        Shape(c, rb, C("#ED5565"), 3.5f * s);
        using var sole = RRect(cx - 12 * s, cy + 18 * s, 48 * s, 9 * s, 4 * s);
        Shape(c, sole, C("#FFFFFF"), 3 * s, C("#8FA3B8"), 0);
        Line(c, cx - 4 * s, cy - 18 * s, cx + 8 * s, cy - 18 * s, A(SKColors.White, 0.8f), 3 * s);
    }

    public static void IconHeart(SKCanvas c, float cx, float cy, float s)
    {
        using var h = Heart(cx, cy + 2 * s, 30 * s);
        Shape(c, h, C("#ED5565"), 4 * s);
        Gloss(c, cx - 13 * s, cy - 10 * s, 7 * s, 5 * s, 0.7f);
    }

    public static void IconFlame(SKCanvas c, float cx, float cy, float s)
    {
        SKPath Drop(float k)
        {
            var p = new SKPath();
            p.MoveTo(cx, cy - 34 * s * k);
            p.CubicTo(cx + 10 * s * k, cy - 18 * s * k, cx + 28 * s * k, cy - 6 * s * k, cx + 26 * s * k, cy + 10 * s * k);
            p.CubicTo(cx + 24 * s * k, cy + 30 * s * k, cx - 24 * s * k, cy + 30 * s * k, cx - 26 * s * k, cy + 10 * s * k);
            p.CubicTo(cx - 28 * s * k, cy - 4 * s * k, cx - 16 * s * k, cy - 10 * s * k, cx - 12 * s * k, cy - 20 * s * k);
            p.CubicTo(cx - 6 * s * k, cy - 12 * s * k, cx - 4 * s * k, cy - 22 * s * k, cx, cy - 34 * s * k);
            p.Close();
            return p;
        }
        using var o = Drop(1f); Shape(c, o, FlameEdge, 3.5f * s);
        // The inner drops shrink towards (cx, cy), so they are moved down to sit near the foot of
        // the flame: the outer drop ends at 25 * s, and the middle one at 0.68 * 25 + 8 = 25 as
        // well. The second Translate adds to the first, 13 in all.
        c.Save(); c.Translate(0, 8 * s);
        using var b = Drop(0.68f); Flat(c, b, FlameBody);
        c.Translate(0, 5 * s);
        using var k2 = Drop(0.36f); Flat(c, k2, FlameCore);
        c.Restore();
    }

    public static void IconGhost(SKCanvas c, float cx, float cy, float s)
    {
        // a brick wall slice with a ghost passing through it: walk through
        using var wall = RRect(cx + 4 * s, cy - 28 * s, 30 * s, 56 * s, 5 * s);
        Shape(c, wall, Brick, 3 * s, BrickEdge, 0.1f);
        using var m = S(Mortar, 3 * s);
        c.DrawLine(cx + 6 * s, cy - 10 * s, cx + 32 * s, cy - 10 * s, m);
        c.DrawLine(cx + 6 * s, cy + 9 * s, cx + 32 * s, cy + 9 * s, m);
        c.DrawLine(cx + 19 * s, cy - 26 * s, cx + 19 * s, cy - 10 * s, m);
        c.DrawLine(cx + 19 * s, cy + 9 * s, cx + 19 * s, cy + 26 * s, m);
        using var g = GhostPath(cx - 8 * s, cy, 24 * s, 0);
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha(225) };
        // At 225 of 255 the ghost lets a little of the wall show where the two overlap, so the
        // wall must be drawn before it. The eyes come after Restore and stay opaque.
        c.SaveLayer(layer);
        Shape(c, g, C("#F4F0FF"), 3.5f * s, C("#7D6FB0"), 0.08f);
        c.Restore();
        using var eye = P(C("#3B3358"));
        c.DrawOval(cx - 16 * s, cy - 6 * s, 4 * s, 5.5f * s, eye);
        c.DrawOval(cx - 2 * s, cy - 6 * s, 4 * s, 5.5f * s, eye);
    }

    public static SKPath GhostPath(float cx, float cy, float r, float phase)
    {
        var p = new SKPath();
        p.MoveTo(cx - r, cy + r);
        p.LineTo(cx - r, cy - r * 0.1f);
        // The arc's box has its middle at cy - 0.1 * r, just where the left side ends, so side and
        // head join without a step.
        p.ArcTo(new SKRect(cx - r, cy - r * 1.1f, cx + r, cy + r * 0.9f), 180, 180, false);
        p.LineTo(cx + r, cy + r);
        int waves = 4;
        for (int i = waves; i > 0; i--)
        {
            float x1 = cx - r + (i - 0.5f) * 2 * r / waves;
            float x2 = cx - r + (i - 1) * 2 * r / waves;
            // Waves alternate between deep and shallow, and a phase one higher swaps them, which
            // makes the hem flutter. The loop runs from right to left, and at i = 1 x2 is cx - r,
            // the starting point.
            float d = (i + (int)phase) % 2 == 0 ? 0.28f : 0.12f;
            p.QuadTo(x1, cy + r * (1 + d), x2, cy + r);
        }
        p.Close();
        return p;
    }

    public static void IconBombPlus(SKCanvas c, float cx, float cy, float s)
    {
        // Drawn without a shadow, because the plate behind it brings its own; spark 0 gives the
        // large spark.
        BombAt(c, cx - 4 * s, cy + 4 * s, 0.62f * s, 0, false);
        using var plus = Cross(cx + 26 * s, cy + 20 * s, 14 * s);
        Shape(c, plus, C("#FFFFFF"), 3.5f * s, C("#2C9CC4"), 0);
    }

    /// <summary>
    /// The kind must match one of these names exactly; anything else throws with the kind as the
    /// message before a stroke is drawn. The centres differ a little to balance icons that are
    /// heavier on one side.
    /// </summary>
    public static void PowerUp(SKCanvas c, string kind)
    {
        switch (kind)
        {
            case "di_nhanh": Plate(c, C("#4FC1E8")); IconBoot(c, 66, 58, 1f); break;
            case "them_bom": Plate(c, C("#FFB627")); IconBombPlus(c, 62, 54, 1f); break;
            case "them_mang": Plate(c, C("#FF9FC0")); IconHeart(c, 64, 56, 1.05f); break;
            case "bom_dai": Plate(c, C("#FF8A5B")); IconFlame(c, 64, 58, 1.05f); break;
            case "di_xuyen": Plate(c, C("#9B7FE0")); IconGhost(c, 60, 56, 1f); break;
            default: throw new ArgumentException(kind);
        }
    }

    // ---- gate ----
    static void Arch(SKCanvas c)
    {
        Shadow(c, 64, 118, 58, 9);
        using var outer = new SKPath();
        outer.AddRoundRect(new SKRect(8, 10, 120, 118), 10, 10);
        using var arch = new SKPath();
        arch.MoveTo(8, 118); arch.LineTo(8, 58);
        arch.ArcTo(new SKRect(8, 6, 120, 110), 180, 180, false);
        arch.LineTo(120, 118); arch.Close();
        Shape(c, arch, Stone, 4, StoneEdge, 0.2f);
        // stone blocks around the arch
        using var seam = S(Dark(Stone, 0.25f), 3);
        c.DrawLine(8, 80, 24, 80, seam); c.DrawLine(104, 80, 120, 80, seam);
        c.DrawLine(20, 30, 30, 40, seam); c.DrawLine(108, 30, 98, 40, seam);
        c.DrawLine(64, 6, 64, 20, seam);
        Gloss(c, 40, 20, 14, 5, 0.4f);
    }

    /// <summary>
    /// Used by both gates so that the opening keeps its place when the gate changes. The arc's
    /// middle is at y 62, where the left side ends. The caller disposes of the path.
    /// </summary>
    static SKPath Doorway() { var p = new SKPath(); p.MoveTo(26, 116); p.LineTo(26, 62); p.ArcTo(new SKRect(26, 24, 102, 100), 180, 180, false); p.LineTo(102, 116); p.Close(); return p; }

    public static void GateClosed(SKCanvas c)
    {
        Arch(c);
        using var door = Doorway();
        Shape(c, door, C("#B86B3A"), 4, C("#6E3A1A"), 0.2f);
        using var plank = S(C("#8E4A22"), 3);
        // Nothing clips the planks, so their tops are set to stay under the curve: the doorway
        // starts at y 24 in the middle and at about 29 at x = 45.
        c.DrawLine(45, 34, 45, 114, plank); c.DrawLine(64, 26, 64, 114, plank); c.DrawLine(83, 34, 83, 114, plank);
        using var band = RRect(26, 56, 76, 9, 3); Shape(c, band, C("#9AA3BE"), 2.5f);
        using var band2 = RRect(26, 92, 76, 9, 3); Shape(c, band2, C("#9AA3BE"), 2.5f);
        // padlock
        using var shackle = S(C("#8C6A10"), 5);
        // Only the upper half of the ring is drawn. It ends at y 74, and the lock's body, painted
        // next from 72 down, hides the ends.
        c.DrawArc(new SKRect(54, 62, 74, 86), 180, 180, false, shackle);
        using var body = RRect(50, 72, 28, 24, 6); Shape(c, body, C("#F1C40F"), 3);
        using var hole = P(C("#6E520A")); c.DrawCircle(64, 82, 3.5f, hole); c.DrawRect(62.5f, 82, 3, 8, hole);
    }

    public static void GateOpen(SKCanvas c, int f)
    {
        Arch(c);
        using var door = Doorway();
        c.Save();
        // The swirl arms reach 52 units from the centre, past the doorway's sides, so light and
        // arms are cut to its outline. The clip lasts until Restore.
        c.ClipPath(door, SKClipOperation.Intersect, true);
        using (var p = P(SKColors.White))
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 74), 50,
                [C("#FFFFFF"), C("#B8F3FF"), C("#4FC1E8"), C("#6B4FC8")], [0, 0.2f, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 128, 128, p);
        }
        // swirl arms turning with the frame
        for (int i = 0; i < 4; i++)
        {
            using var sw = new SKPath();
            // Four arms stand 90 degrees apart and turn 22.5 per frame, so frame 4 looks like
            // frame 0 and four frames make a seamless loop.
            float a0 = i * 90 + f * 22.5f;
            for (int k = 0; k <= 20; k++)
            {
                float a = (a0 + k * 12) * MathF.PI / 180;
                float r = 4 + k * 2.4f;
                var pt = new SKPoint(64 + MathF.Cos(a) * r, 74 + MathF.Sin(a) * r);
                if (k == 0) sw.MoveTo(pt); else sw.LineTo(pt);
            }
            using var s = S(A(SKColors.White, 0.7f), 5);
            c.DrawPath(sw, s);
        }
        c.Restore();
        // Stroked after Restore, since the clip would cut away the outer half of the line.
        using var edge = S(C("#3A2A7A"), 4);
        c.DrawPath(door, edge);
        // sparkles
        var r2 = new Rng(91);
        for (int i = 0; i < 3; i++)
        {
            float x = r2.R(34, 94), y = r2.R(36, 108);
            // Each sparkle runs through 1, 0.78, 0.55 and 0.78, one step apart from its neighbour.
            // This repeats after four frames too, in time with the swirl.
            float s = (i + f) % 4 == 0 ? 1f : (i + f) % 4 == 2 ? 0.55f : 0.78f;
            using var st = Star(x, y, 9 * s, 2.5f * s, 4, 0);
            Flat(c, st, SKColors.White);
        }
    }

    // ---- effects ----
    public static void Puff(SKCanvas c, float cx, float cy, float r, SKColor col, float alpha, int seed, int blobs = 6)
    {
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * alpha)) };
        c.SaveLayer(layer);
        var rng = new Rng((uint)seed);
        var path = new SKPath();
        path.AddCircle(cx, cy, r * 0.7f);
        for (int i = 0; i < blobs; i++)
        {
            float a = i * MathF.PI * 2 / blobs + rng.R(-0.3f, 0.3f);
            using var b = Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.5f, r * rng.R(0.38f, 0.52f));
            var u = path.Op(b, SKPathOp.Union);
            // If a union fails the cloud keeps its shape so far and just lacks that blob. The old
            // path is disposed of only once a new one replaces it.
            if (u != null) { path.Dispose(); path = u; }
        }
        Shape(c, path, col, 3.5f, Dark(col, 0.3f), 0.15f);
        path.Dispose();
        c.Restore();
    }

    /// <summary>
    /// Frame 0 is a flash; frames 1 to 5 are a cloud that grows from radius 28.4 to 46, rises, and
    /// thins from alpha 0.85 to 0.25 while five stars fly outwards.
    /// </summary>
    public static void EnemyDeath(SKCanvas c, int f)
    {
        float t = f / 5f;
        if (f == 0)
        {
            using var ring = S(A(SKColors.White, 0.9f), 8);
            c.DrawCircle(64, 64, 22, ring);
            using var st = Star(64, 64, 34, 12, 8, 0); Flat(c, st, A(FlameCore, 0.95f));
            return;
        }
        // The seed changes with the frame, so the cloud's lumps shift as it spreads.
        Puff(c, 64, 66 - t * 10, 24 + 22 * t, C("#F3F1FA"), 1 - t * 0.75f, 40 + f);
        for (int i = 0; i < 5; i++)
        {
            float a = (i / 5f * 360 - 90 + f * 14) * MathF.PI / 180;
            float d = 24 + 34 * t;
            using var st = Star(64 + MathF.Cos(a) * d, 62 + MathF.Sin(a) * d, 9 * (1 - 0.5f * t), 4 * (1 - 0.5f * t), 5, f * 20);
            Shape(c, st, C("#FFD23F"), 2, null, 0);
        }
    }

    /// <summary>
    /// Two small clouds drift apart over frames 0 to 3, from x 46 to 36 and from 82 to 92. Their
    /// seeds are 10 apart, so the two sides do not look alike.
    /// </summary>
    public static void Dust(SKCanvas c, int f)
    {
        float t = f / 3f;
        Puff(c, 46 - t * 10, 102 - t * 8, 14 + t * 10, C("#E8DCC2"), 0.9f - t * 0.6f, 60 + f, 4);
        Puff(c, 82 + t * 10, 104 - t * 6, 12 + t * 9, C("#E8DCC2"), 0.85f - t * 0.6f, 70 + f, 4);
    }

    /// <summary>
    /// Over frames 0 to 3 the cloud climbs from y 70 to 52, grows from radius 26 to 40 and fades
    /// from alpha 0.85 to 0.3.
    /// </summary>
    public static void Smoke(SKCanvas c, int f)
    {
        float t = f / 3f;
        Puff(c, 64, 70 - t * 18, 26 + t * 14, C("#9C9FB2"), 0.85f - t * 0.55f, 80 + f);
    }

    public static void Shield(SKCanvas c)
    {
        using var p = P(SKColors.White);
        // Nearly clear up to three quarters of the radius and densest at the rim, so whatever is
        // under the bubble stays visible.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 58,
            [A(C("#B8F3FF"), 0.05f), A(C("#B8F3FF"), 0.18f), A(C("#4FC1E8"), 0.5f)], [0, 0.75f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 58, p);
        using var s = S(A(C("#2C9CC4"), 0.8f), 3);
        c.DrawCircle(64, 64, 58, s);
        using var arc = S(A(SKColors.White, 0.85f), 6);
        c.DrawArc(new SKRect(20, 20, 108, 108), 200, 60, false, arc);
        Gloss(c, 88, 90, 5, 5, 0.7f);
    }

    public static void Skull(SKCanvas c, float cx, float cy, float s)
    {
        var bone = C("#F4F1EA");
        using var head = Circle(cx, cy - 6 * s, 32 * s);
        using var jaw = RRect(cx - 18 * s, cy + 10 * s, 36 * s, 22 * s, 7 * s);
        // Head and jaw become one path, otherwise an outline would run across the face where they
        // overlap.
        using var u = head.Op(jaw, SKPathOp.Union) ?? new SKPath(head);
        Shape(c, u, bone, 4 * s, C("#7A7568"), 0.12f);
        using var eye = P(C("#3B3545"));
        c.DrawOval(cx - 12 * s, cy - 4 * s, 9 * s, 10 * s, eye);
        c.DrawOval(cx + 12 * s, cy - 4 * s, 9 * s, 10 * s, eye);
        using var nose = Poly(cx, cy + 6 * s, cx - 4 * s, cy + 13 * s, cx + 4 * s, cy + 13 * s);
        Flat(c, nose, C("#3B3545"));
        using var teeth = S(C("#7A7568"), 2.5f * s);
        c.DrawLine(cx - 6 * s, cy + 20 * s, cx - 6 * s, cy + 30 * s, teeth);
        c.DrawLine(cx + 6 * s, cy + 20 * s, cx + 6 * s, cy + 30 * s, teeth);
    }

    public static void Clock(SKCanvas c, float cx, float cy, float s)
    {
        // The knob comes first, because the face then covers its foot: the knob ends at 32 * s
        // above the centre and the face begins at 34 * s.
        using var knob = RRect(cx - 7 * s, cy - 42 * s, 14 * s, 10 * s, 3 * s);
        Shape(c, knob, C("#ED5565"), 3 * s);
        using var face = Circle(cx, cy, 34 * s);
        Shape(c, face, C("#ED5565"), 4 * s);
        using var inner = Circle(cx, cy, 25 * s);
        Shape(c, inner, C("#FFFFFF"), 0, null, 0.05f);
        Line(c, cx, cy, cx, cy - 17 * s, C("#2B2D42"), 4.5f * s);
        Line(c, cx, cy, cx + 12 * s, cy + 5 * s, C("#2B2D42"), 4.5f * s);
        using var dot = P(C("#ED5565")); c.DrawCircle(cx, cy, 4 * s, dot);
    }

    public static void StarIcon(SKCanvas c, float cx, float cy, float s, SKColor? col = null)
    {
        // Starting at -90 points the first tip up. Such a star reaches 40 * s above its centre but
        // only about 32 * s below, so it is moved down by 3 * s to look centred.
        using var st = Star(cx, cy + 3 * s, 40 * s, 18 * s, 5, -90, 6 * s);
        Shape(c, st, col ?? C("#FFD23F"), 4 * s);
        Gloss(c, cx - 9 * s, cy - 8 * s, 6 * s, 4 * s, 0.6f);
    }
}
