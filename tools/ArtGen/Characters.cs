/*
 * Draws the hero and the enemy kinds with Skia calls, in coordinates centred on x = 64 with the
 * ground near y = 118. Hero draws the shadow, sets up the bob, the squash of a dead hero and the
 * mirroring, and then hands over to HeroFront or HeroSide; Enemy picks a colour and passes it to
 * one method per kind. Parts are painted from back to front, so the order of the drawing calls
 * decides what covers what. The hero's cap and shirt colours are shared static state that Dressed
 * swaps for the length of one callback. Eyes is shared by the hero and the enemies.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

public enum Dir { Down, Up, Left, Right }
/// <summary>
/// StepA and StepB are the same stride with the legs exchanged. Pass keeps the legs of Stand but
/// lifts the body 3 px.
/// </summary>
public enum Pose { Stand, StepA, StepB, Pass }

/// The hero and the five enemy kinds.
public static class Characters
{
    static readonly SKColor Skin = C("#FFD2A6"), HeroCap = C("#ED5565"), HeroShirt = C("#3E8EDE"),
        Pants = C("#2F3E7A"), Shoe = C("#7A4A2A"), Belt = C("#2B2D42");

    /// <summary>
    /// Read at the moment of drawing by the hero's methods. Static initializers run in the order
    /// they are written, so this line must stay below HeroCap and HeroShirt or both would start as
    /// empty colours.
    /// </summary>
    static SKColor Cap = HeroCap, Shirt = HeroShirt;

    /// Draws with another cap and shirt (a versus player's colours), then dresses the hero in his own again.
    public static void Dressed(SKColor cap, SKColor shirt, Action draw)
    {
        // The colours hold until draw returns, so the callback must do its drawing there and then;
        // anything it puts off is drawn in the hero's own colours. The reset goes to those own
        // colours and not to the previous ones, so an outer Dressed doesn't get its colours back
        // after an inner one.
        Cap = cap;
        Shirt = shirt;
        try { draw(); }
        finally { Cap = HeroCap; Shirt = HeroShirt; }
    }

    /// <summary>
    /// Draws a pair centred on x0 and x1, with s scaling sizes and line widths alike. Crosses for
    /// dead win over blink when both are set.
    /// </summary>
    public static void Eyes(SKCanvas c, float x0, float x1, float y, float s, bool blink = false, bool dead = false)
    {
        foreach (var x in new[] { x0, x1 })
        {
            if (dead)
            {
                Line(c, x - 5 * s, y - 5 * s, x + 5 * s, y + 5 * s, C("#2B2D42"), 3.5f * s);
                Line(c, x + 5 * s, y - 5 * s, x - 5 * s, y + 5 * s, C("#2B2D42"), 3.5f * s);
            }
            else if (blink)
            {
                using var s1 = S(C("#2B2D42"), 3.5f * s);
                // Skia measures angles clockwise from the right with y pointing down, so 0 to 180
                // is the lower half of the oval: a lid curving downward.
                c.DrawArc(new SKRect(x - 6 * s, y - 4 * s, x + 6 * s, y + 4 * s), 0, 180, false, s1);
            }
            else
            {
                using var w = P(SKColors.White); c.DrawOval(x, y, 7 * s, 8.5f * s, w);
                using var ws = S(C("#2B2D42"), 2f * s); c.DrawOval(x, y, 7 * s, 8.5f * s, ws);
                // Set slightly right and down of the centre, yet still inside the white: at s = 1
                // it reaches y + 7, while the white ends at y + 8.5.
                using var pu = P(C("#2B2D42")); c.DrawOval(x + 0.5f * s, y + 1.5f * s, 4 * s, 5.5f * s, pu);
                using var gl = P(SKColors.White); c.DrawCircle(x + 2 * s, y - 1 * s, 1.8f * s, gl);
            }
        }
    }

    // ---------- hero ----------
    public record HeroOpts(float Bob = 0, bool Blink = false, bool Dead = false, bool ArmsUp = false, bool Wave = false, float Breath = 0);

    public static void Hero(SKCanvas c, Dir dir, Pose pose, HeroOpts? o = null)
    {
        o ??= new HeroOpts();
        // Negative values lift the figure. A Bob of -2 in Pass gives -5, which is below -4, so the
        // shadow's 28 shrinks to 24.
        float bob = o.Bob + (pose == Pose.Pass ? -3 : 0) + (pose is Pose.StepA or Pose.StepB ? 1 : 0);
        // Painted before the Save, so it stays on the ground while the figure bobs, squashes or
        // mirrors.
        Shadow(c, 64, 118, 28 - (bob < -4 ? 4 : 0), 7);
        c.Save();
        if (o.Dead)
        {
            // Scaling about (64, 118) keeps the feet in place while the rest sinks: a point at y =
            // 14 lands at about 37.
            c.Translate(64, 118); c.Scale(1.12f, 0.78f); c.Translate(-64, -118);
        }
        c.Translate(0, bob);
        bool side = dir is Dir.Left or Dir.Right;
        if (side)
        {
            // Maps x to 128 - x, so the one right-facing drawing in HeroSide serves both sides.
            if (dir == Dir.Left) { c.Translate(128, 0); c.Scale(-1, 1); }
            HeroSide(c, pose, o);
        }
        else HeroFront(c, dir == Dir.Up, pose, o);
        c.Restore();
        if (o.Dead)
        {
            // Comes after the Restore, so the stars are not squashed with the body. The angles
            // -90, 30 and 150 on a flat ellipse put them at about (64, 40), (93, 55) and (35, 55),
            // like a ring seen from the side.
            for (int i = 0; i < 3; i++)
            {
                float a = (i * 120 - 90) * MathF.PI / 180;
                using var st = Star(64 + MathF.Cos(a) * 34, 50 + MathF.Sin(a) * 10, 8, 3.5f, 5, i * 25);
                Shape(c, st, C("#FFD23F"), 2, null, 0);
            }
        }
    }

    /// <summary>
    /// The foot sits at top + len, so a longer leg also puts the shoe lower: from 92, a length of
    /// 18 ends at 110 and 22 at 114.
    /// </summary>
    static void Leg(SKCanvas c, float x, float top, float len, float footDx)
    {
        using var leg = RRect(x - 7, top, 14, len, 6);
        Shape(c, leg, Pants, 3);
        using var shoe = Oval(x + footDx, top + len, 10, 6.5f);
        Shape(c, shoe, Shoe, 3);
    }

    /// <summary>
    /// The outline is a 13 px stroke under an 8 px one, which leaves a 2.5 px rim on either side.
    /// The hand comes last and hides the end of the sleeve.
    /// </summary>
    static void Arm(SKCanvas c, float sx, float sy, float ex, float ey)
    {
        using var s1 = S(Edge(Shirt), 13); c.DrawLine(sx, sy, ex, ey, s1);
        using var s2 = S(Shirt, 8); c.DrawLine(sx, sy, ex, ey, s2);
        using var hand = Circle(ex, ey, 7);
        Shape(c, hand, Skin, 3);
    }

    static void HeroFront(SKCanvas c, bool back, Pose pose, HeroOpts o)
    {
        // legs (longer leg = the one stepping toward the viewer)
        float lA = pose == Pose.StepA ? 22 : pose == Pose.StepB ? 14 : 18;
        float lB = pose == Pose.StepB ? 22 : pose == Pose.StepA ? 14 : 18;
        // Left and right trade places when he is seen from behind. In StepA the lengths 22 and 14
        // become 14 and 22.
        if (back) (lA, lB) = (lB, lA);
        Leg(c, 54, 92, lA, -1);
        Leg(c, 74, 92, lB, 1);
        // arms swing opposite to legs
        float sw = pose == Pose.StepA ? 5 : pose == Pose.StepB ? -5 : 0;
        // ArmsUp wins over Wave, and Wave moves just the arm on the right of the picture.
        // Otherwise the hands swing by sw in opposite senses: in StepA they end at y = 97 and 87.
        if (o.ArmsUp) { Arm(c, 46, 76, 30, 50); Arm(c, 82, 76, 98, 50); }
        else
        {
            Arm(c, 46, 76, 38, 92 + sw);
            if (o.Wave) Arm(c, 82, 76, 100, 54); else Arm(c, 82, 76, 90, 92 - sw);
        }
        // torso
        c.Save();
        // The pivot at y = 100 is the torso's lower edge, so the hem stays on the legs and the
        // chest rises. A Breath of 0.04 stretches the height by 4% and the width by 2%. The head
        // is drawn after the Restore and does not move.
        if (o.Breath != 0) { c.Translate(64, 100); c.Scale(1 + o.Breath * 0.5f, 1 + o.Breath); c.Translate(-64, -100); }
        using var torso = RRect(44, 68, 40, 32, 13);
        Shape(c, torso, Shirt, 3.5f);
        using var belt = RRect(45, 88, 38, 7, 3); Flat(c, belt, Belt);
        if (!back) { using var buckle = RRect(59, 87, 10, 9, 2); Shape(c, buckle, C("#FFD23F"), 2); }
        c.Restore();
        // head
        using var head = Circle(64, 44, 30);
        Shape(c, head, Skin, 4, null, 0.12f);
        if (back)
        {
            using var capBack = new SKPath();
            // The arc runs from the left over the top to the right, on a circle 1 px larger than
            // the head. The hem then hangs down to about y = 56 and covers the back of the head,
            // where the front cap stops near 40 to leave the face free.
            capBack.AddArc(new SKRect(33, 13, 95, 75), 180, 180);
            capBack.LineTo(95, 52); capBack.QuadTo(64, 60, 33, 52); capBack.Close();
            Shape(c, capBack, Cap, 4);
            using var strap = RRect(54, 50, 20, 6, 3); Flat(c, strap, Dark(Cap, 0.25f));
        }
        else
        {
            using var capTop = new SKPath();
            capTop.AddArc(new SKRect(33, 13, 95, 75), 180, 180);
            capTop.LineTo(95, 40); capTop.QuadTo(64, 34, 33, 40); capTop.Close();
            Shape(c, capTop, Cap, 4);
            using var brim = new SKPath();
            brim.MoveTo(36, 40); brim.QuadTo(64, 30, 92, 40); brim.QuadTo(64, 50, 36, 40); brim.Close();
            Shape(c, brim, Dark(Cap, 0.12f), 3);
            Eyes(c, 53, 75, 52, 1, o.Blink, o.Dead);
            using var cheek = P(A(C("#FF8A8A"), 0.45f));
            c.DrawOval(44, 62, 5, 3.5f, cheek); c.DrawOval(84, 62, 5, 3.5f, cheek);
            using var mouth = S(C("#8E4A22"), 2.5f);
            if (o.Dead) c.DrawOval(64, 66, 4, 3, mouth);
            else c.DrawArc(new SKRect(58, 60, 70, 68), 20, 140, false, mouth);
        }
        // pom on the cap
        using var pom = Circle(64, 14, 7);
        Shape(c, pom, SKColors.White, 3, C("#B9BCCB"));
        Gloss(c, 50, 24, 8, 4, 0.5f);
    }

    /// <summary>
    /// Of the options it reads just Dead and Blink; ArmsUp, Wave and Breath have no effect from the
    /// side. The far leg and arm go under the torso, the near ones over it.
    /// </summary>
    static void HeroSide(SKCanvas c, Pose pose, HeroOpts o)
    {
        // drawn facing right
        float stride = pose == Pose.StepA ? 9 : pose == Pose.StepB ? -9 : 0;
        Leg(c, 62 - stride, 92, 18, 3);
        // Each arm swings against the leg on its own side. In StepA the near foot is based at x =
        // 75 with its hand at 57, and the far foot at 53 with its hand at 69.
        float sw = -stride;
        Arm(c, 60, 76, 60 - sw, 92); // far arm
        using var torso = RRect(48, 68, 32, 32, 12);
        Shape(c, torso, Shirt, 3.5f);
        using var belt = RRect(49, 88, 30, 7, 3); Flat(c, belt, Belt);
        Leg(c, 66 + stride, 92, 18, 3);
        Arm(c, 66, 76, 66 + sw, 93);
        using var head = Circle(64, 44, 29);
        Shape(c, head, Skin, 4, null, 0.12f);
        using var cap = new SKPath();
        cap.AddArc(new SKRect(35, 15, 93, 73), 180, 180);
        // The hem slopes from 40 at the brow to 44 at the nape, and ends where the arc began.
        cap.LineTo(93, 40); cap.QuadTo(64, 36, 35, 44); cap.Close();
        Shape(c, cap, Cap, 4);
        using var brim = new SKPath();
        brim.MoveTo(84, 36); brim.QuadTo(104, 36, 108, 42); brim.QuadTo(96, 46, 84, 44); brim.Close();
        Shape(c, brim, Dark(Cap, 0.12f), 3);
        // eye, nose, mouth
        if (o.Dead)
        {
            Line(c, 74, 47, 84, 57, C("#2B2D42"), 3.5f); Line(c, 84, 47, 74, 57, C("#2B2D42"), 3.5f);
        }
        else if (o.Blink)
        {
            using var s1 = S(C("#2B2D42"), 3.5f); c.DrawArc(new SKRect(73, 48, 85, 56), 0, 180, false, s1);
        }
        else
        {
            // Eyes draws pairs, so the single profile eye is built here. Its pupil sits 2 px ahead
            // of the centre to look where he walks.
            using var w = P(SKColors.White); c.DrawOval(79, 52, 6, 8, w);
            using var ws = S(C("#2B2D42"), 2f); c.DrawOval(79, 52, 6, 8, ws);
            using var pu = P(C("#2B2D42")); c.DrawOval(81, 53, 3.5f, 5, pu);
            using var gl = P(SKColors.White); c.DrawCircle(82, 50.5f, 1.6f, gl);
        }
        using var nose = Circle(92, 58, 4.5f); Shape(c, nose, Skin, 2.5f);
        using var cheek = P(A(C("#FF8A8A"), 0.45f)); c.DrawOval(74, 63, 5, 3.5f, cheek);
        using var pom = Circle(60, 15, 7);
        Shape(c, pom, SKColors.White, 3, C("#B9BCCB"));
        using var ear = Circle(52, 52, 5.5f); Shape(c, ear, Skin, 2.5f);
    }

    public static void HeroHead(SKCanvas c)
    {
        // Moves the head's centre from (64, 44) to (64, 70) and enlarges it about that point, so
        // its radius of 30 becomes 48. Line widths grow by 1.6 too, which is why they are thinner
        // here than in HeroFront.
        c.Save(); c.Translate(64, 70); c.Scale(1.6f); c.Translate(-64, -44);
        using var head = Circle(64, 44, 30);
        Shape(c, head, Skin, 3, null, 0.12f);
        using var capTop = new SKPath();
        capTop.AddArc(new SKRect(33, 13, 95, 75), 180, 180);
        capTop.LineTo(95, 40); capTop.QuadTo(64, 34, 33, 40); capTop.Close();
        Shape(c, capTop, Cap, 3);
        using var brim = new SKPath();
        brim.MoveTo(36, 40); brim.QuadTo(64, 30, 92, 40); brim.QuadTo(64, 50, 36, 40); brim.Close();
        Shape(c, brim, Dark(Cap, 0.12f), 2.5f);
        Eyes(c, 53, 75, 52, 1);
        using var mouth = S(C("#8E4A22"), 2.5f);
        c.DrawArc(new SKRect(58, 60, 70, 68), 20, 140, false, mouth);
        using var pom = Circle(64, 14, 7);
        Shape(c, pom, SKColors.White, 2.5f, C("#B9BCCB"));
        c.Restore();
    }

    public static void HeroFlash(SKCanvas c)
    {
        // SrcATop paints just where the layer already has pixels. Without a layer of its own, the
        // white would also cover whatever was on the canvas before. The shadow is inside the layer
        // and whitens too.
        c.SaveLayer(null);
        Hero(c, Dir.Down, Pose.Stand);
        using var p = new SKPaint { Color = A(SKColors.White, 0.85f), BlendMode = SKBlendMode.SrcATop };
        c.DrawRect(0, 0, 128, 128, p);
        c.Restore();
    }

    public static void HeroDeathFx(SKCanvas c, int f)
    {
        // Reaches 1 at f = 5. Frames 0 and 1 show the flash, frames from 1 on the puff and the
        // ghost, so frame 1 has both; the four stars fly out in every frame.
        float t = f / 5f;
        if (f <= 1)
        {
            using var ring = S(A(C("#FFF4B0"), 0.95f), 10 - f * 3);
            c.DrawCircle(64, 70, 22 + f * 16, ring);
            using var st = Star(64, 70, 40 - f * 6, 14, 8, f * 20); Flat(c, st, A(SKColors.White, 0.9f - f * 0.3f));
        }
        if (f >= 1)
        {
            Bomber.Puff(c, 64, 96 - t * 6, 16 + 14 * t, C("#F3F1FA"), 0.9f - t * 0.6f, 120 + f, 5);
            // the little ghost floats up
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * (1.05f - t * 0.7f))) };
            // The layer fades body and eyes as one picture, so the body doesn't show through the
            // eyes. Its alpha falls from 232 at f = 1 to 89 at f = 5. At f = 0 the factor would be
            // 1.05, more than a byte can hold, and the f >= 1 test keeps that out.
            c.SaveLayer(layer);
            float gy = 74 - t * 44;
            using var g = Bomber.GhostPath(64, gy, 20, f);
            Shape(c, g, C("#FFFFFF"), 3, C("#8FA3C8"), 0.08f);
            Eyes(c, 57, 71, gy - 2, 0.6f, false, true);
            c.Restore();
        }
        for (int i = 0; i < 4; i++)
        {
            // The ring of stars turns 18 degrees a frame while its radius grows from 20 to 56,
            // flattened to 0.8 in height.
            float a = (i * 90 + 45 + f * 18) * MathF.PI / 180;
            float d = 20 + 36 * t;
            using var st = Star(64 + MathF.Cos(a) * d, 70 + MathF.Sin(a) * d * 0.8f, 8 * (1 - 0.4f * t), 3.5f * (1 - 0.4f * t), 5, f * 30);
            Shape(c, st, C("#FFD23F"), 2, null, 0);
        }
    }

    // ---------- enemies ----------
    public static readonly SKColor[] EnemyColors = [C("#FF7B54"), C("#4FA3F7"), C("#9B6BDF"), C("#FFD23F"), C("#EEF0FF")];

    /// <summary>
    /// kind must be 0 to 4, as the colour lookup throws outside that range before the switch is
    /// reached. A living enemy needs f from 0 to 3, since most kinds look up their motion in
    /// four-entry tables; a dead one takes fixed values instead.
    /// </summary>
    public static void Enemy(SKCanvas c, int kind, int f, bool dead = false)
    {
        var col = EnemyColors[kind];
        if (dead) col = Light(col, 0.35f);
        switch (kind)
        {
            case 0: Balloon(c, col, f, dead); break;
            case 1: Slime(c, col, f, dead); break;
            case 2: Bat(c, col, f, dead); break;
            case 3: Spiky(c, col, f, dead); break;
            default: Ghost(c, col, f, dead); break;
        }
    }

    static void Mouth(SKCanvas c, float x, float y, float w, bool dead, bool fangs = false)
    {
        using var m = S(C("#4A1E1E"), 3);
        // An arc over the top of its box makes a frown. Returning here also leaves out the fangs.
        if (dead) { c.DrawArc(new SKRect(x - w, y, x + w, y + w), 200, 140, false, m); return; }
        c.DrawArc(new SKRect(x - w, y - w * 0.6f, x + w, y + w * 0.6f), 20, 140, false, m);
        if (fangs)
        {
            using var t1 = Poly(x - w * 0.5f, y + w * 0.45f, x - w * 0.2f, y + w * 0.5f, x - w * 0.35f, y + w * 1.0f);
            Shape(c, t1, SKColors.White, 1.5f, C("#7A7568"), 0);
            using var t2 = Poly(x + w * 0.5f, y + w * 0.45f, x + w * 0.2f, y + w * 0.5f, x + w * 0.35f, y + w * 1.0f);
            Shape(c, t2, SKColors.White, 1.5f, C("#7A7568"), 0);
        }
    }

    static void AngryBrows(SKCanvas c, float x0, float x1, float y, SKColor col)
    {
        // The outer ends are 5 px higher than the inner ones, which gives the scowling V.
        Line(c, x0 - 7, y - 4, x0 + 6, y + 1, Dark(col, 0.55f), 4);
        Line(c, x1 + 7, y - 4, x1 - 6, y + 1, Dark(col, 0.55f), 4);
    }

    static void Balloon(SKCanvas c, SKColor col, int f, bool dead)
    {
        float bob = dead ? 6 : new[] { 0f, -4, -6, -3 }[f];
        // The shadow shrinks as the balloon rises: 26 at rest, 21.2 at a bob of -6.
        Shadow(c, 64, 118, 26 + bob * 0.8f, 6);
        c.Save(); c.Translate(0, bob);
        if (dead) { c.Translate(64, 110); c.Scale(1.1f, 0.8f); c.Translate(-64, -110); }
        // string and antenna
        Line(c, 64, 96, 60 + (f % 2) * 6, 112, Dark(col, 0.4f), 3);
        Line(c, 64, 26, 70, 12, Dark(col, 0.4f), 3.5f);
        using var tip = Circle(71, 11, 6); Shape(c, tip, C("#FFD23F"), 3);
        using var body = Oval(64, 60, 40, 38);
        Shape(c, body, col, 4, null, 0.25f);
        using var knot = Poly(58, 98, 70, 98, 64, 90); Shape(c, knot, col, 3);
        Gloss(c, 48, 40, 10, 7);
        Eyes(c, 52, 76, 58, 1.05f, false, dead);
        Mouth(c, 64, 76, 9, dead);
        c.Restore();
    }

    static void Slime(SKCanvas c, SKColor col, int f, bool dead)
    {
        float[] sq = [1.0f, 0.9f, 1.0f, 1.08f];
        float k = dead ? 0.7f : sq[f];
        Shadow(c, 64, 116, 44, 7);
        // Width changes by 1 / sqrt(k) against the height k, so the slime seems to keep its
        // volume: at k = 0.9 it is about 5% wider. The pivot at y = 114 keeps it on the ground.
        c.Save(); c.Translate(64, 114); c.Scale(1 / MathF.Sqrt(k), k); c.Translate(-64, -114);
        using var body = new SKPath();
        body.MoveTo(18, 112);
        body.CubicTo(14, 70, 34, 34, 64, 34);
        body.CubicTo(94, 34, 114, 70, 110, 112);
        body.QuadTo(100, 106, 92, 112); body.QuadTo(82, 106, 72, 112); body.QuadTo(64, 107, 56, 112);
        body.QuadTo(46, 106, 36, 112); body.QuadTo(26, 106, 18, 112);
        body.Close();
        Shape(c, body, col, 4, null, 0.25f);
        Gloss(c, 44, 50, 10, 6);
        Gloss(c, 36, 64, 4, 4, 0.5f);
        Eyes(c, 50, 78, 70, 1.15f, false, dead);
        Mouth(c, 64, 88, 10, dead);
        c.Restore();
    }

    static void Bat(SKCanvas c, SKColor col, int f, bool dead)
    {
        float[] flap = [-30, -8, 18, -8];
        float wing = dead ? 30 : flap[f];
        float bob = dead ? 14 : new[] { -2f, 0, 2, 0 }[f];
        Shadow(c, 64, 118, 30, 6);
        c.Save(); c.Translate(0, bob);
        var wingCol = Dark(col, 0.15f);
        foreach (int side in new[] { -1, 1 })
        {
            c.Save();
            c.Translate(64 + side * 20, 56);
            // Positive angles turn clockwise, so multiplying by side makes both wings rise on a
            // negative value and drop on a positive one. The body rises and falls 2 px along with
            // them, and a dead bat's wings hang at 30.
            c.RotateDegrees(side * wing);
            using var w = new SKPath();
            w.MoveTo(0, -6);
            w.QuadTo(side * 22, -26, side * 44, -14);
            w.QuadTo(side * 38, -4, side * 42, 6);
            w.QuadTo(side * 32, 2, side * 30, 14);
            w.QuadTo(side * 20, 6, side * 12, 16);
            w.LineTo(0, 10);
            w.Close();
            Shape(c, w, wingCol, 3.5f, Edge(col), 0.15f);
            c.Restore();
        }
        using var body = Circle(64, 62, 30);
        using var ear1 = Poly(40, 46, 46, 20, 58, 36);
        using var ear2 = Poly(88, 46, 82, 20, 70, 36);
        // Joining ears and body into one path gives a single outline with no seam between them. Op
        // can return null; the copy then stands in, so the bat is still drawn without that ear,
        // and each using disposes a path of its own.
        using var u1 = body.Op(ear1, SKPathOp.Union) ?? new SKPath(body);
        using var u2 = u1.Op(ear2, SKPathOp.Union) ?? new SKPath(u1);
        Shape(c, u2, col, 4, null, 0.25f);
        Gloss(c, 52, 44, 8, 5);
        Eyes(c, 53, 75, 58, 0.95f, false, dead);
        if (!dead) AngryBrows(c, 53, 75, 47, col);
        Mouth(c, 64, 72, 9, dead, true);
        c.Restore();
    }

    static void Spiky(SKCanvas c, SKColor col, int f, bool dead)
    {
        // Turns the spikes alone, 9 degrees a frame; the core and the face stay upright.
        float rot = dead ? 0 : f * 9;
        Shadow(c, 64, 118, 34, 7);
        c.Save();
        if (dead) { c.Translate(64, 110); c.Scale(1.1f, 0.82f); c.Translate(-64, -110); }
        float hop = dead ? 4 : new[] { 0f, -3, 0, -3 }[f];
        c.Translate(0, hop);
        using var spikes = Star(64, 64, 50, 30, 9, rot - 90, 3);
        Shape(c, spikes, Dark(col, 0.1f), 4, C("#A36F00"), 0.2f);
        using var core = Circle(64, 64, 33);
        Shape(c, core, col, 3.5f, C("#A36F00"), 0.2f);
        Gloss(c, 52, 48, 9, 6);
        Eyes(c, 53, 75, 62, 1.0f, false, dead);
        if (!dead) AngryBrows(c, 53, 75, 51, C("#A36F00"));
        Mouth(c, 64, 76, 8, dead);
        c.Restore();
    }

    static void Ghost(SKCanvas c, SKColor col, int f, bool dead)
    {
        float bob = dead ? 10 : new[] { 0f, -4, -6, -2 }[f];
        Shadow(c, 64, 118, 26, 6, 0.2f);
        c.Save(); c.Translate(0, bob - 4);
        if (dead) { c.Translate(64, 110); c.Scale(1.12f, 0.78f); c.Translate(-64, -110); }
        using var g = Bomber.GhostPath(64, 64, 36, f);
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(dead ? 190 : 240)) };
        // Body fill and outline are made see-through together, so the outline doesn't show the
        // fill beneath it. The arms and face come after the Restore and keep their own opacity.
        c.SaveLayer(layer);
        Shape(c, g, col, 4, C("#6D5FB0"), 0.12f);
        c.Restore();
        // little arms
        float armY = 70 + (f % 2) * 3;
        using var a1 = Oval(30, armY, 8, 5); Shape(c, a1, col, 3, C("#6D5FB0"), 0);
        using var a2 = Oval(98, armY, 8, 5); Shape(c, a2, col, 3, C("#6D5FB0"), 0);
        Gloss(c, 48, 42, 9, 6, 0.8f);
        // dark oval eyes and an O mouth read as ghostly and differ from every other kind
        if (dead) Eyes(c, 52, 76, 58, 1, false, true);
        else
        {
            using var e = P(C("#3B3358"));
            c.DrawOval(52, 58, 6.5f, 9, e); c.DrawOval(76, 58, 6.5f, 9, e);
            using var gl = P(SKColors.White); c.DrawCircle(54, 54, 2, gl); c.DrawCircle(78, 54, 2, gl);
        }
        using var m = P(C("#3B3358"));
        c.DrawOval(64, 80, 5, dead ? 2.5f : 6, m);
        using var blush = P(A(C("#FF9FC0"), 0.5f));
        c.DrawOval(42, 70, 6, 3.5f, blush); c.DrawOval(86, 70, 6, 3.5f, blush);
        c.Restore();
    }
}
