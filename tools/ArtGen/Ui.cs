/*
 * Draws interface art as vector shapes straight onto the canvas the caller passes in. Small pieces
 * assume a 128 px square frame, and most glyphs are centred on (64, 58), the middle of the face
 * RoundButton paints, so a button is made by calling RoundButton first and a glyph second. Larger
 * pieces take a width and height and bring in drawings from other classes through Deco, which
 * moves, turns and scales 128 px art. Nothing but the constant palette is shared between calls;
 * the order of painting decides what ends up on top.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// Interface art: round icon buttons, 9-slice button faces, panels, backgrounds and house ads.
public static class Ui
{
    /// <summary>
    /// Face and edge colours come in pairs. The edge one serves as the lower colour of a button and
    /// again as the colour handed to its glyph, so both outlines are shades of one hue.
    /// </summary>
    public static readonly SKColor Primary = C("#FFB627"), PrimaryEdge = C("#E08E0B");
    public static readonly SKColor Secondary = C("#4FC1E8"), SecondaryEdge = C("#2C9CC4");
    public static readonly SKColor Danger = C("#ED5565"), DangerEdge = C("#C23B4A");
    public static readonly SKColor Ink = C("#2B2D42");
    public static readonly SKColor FocusLight = C("#FFD84A");

    /// <summary>
    /// The depth comes from two equal discs 8 px apart: the lower one, painted first, shows only as
    /// a crescent under the face. The highlight arc runs from 200 to 270 degrees, from the left
    /// side up to the top, 12 px inside the face's rim.
    /// </summary>
    public static void RoundButton(SKCanvas c, SKColor face, SKColor lower)
    {
        Shadow(c, 64, 116, 46, 8);
        using var l = Circle(64, 66, 54); Shape(c, l, lower, 4, Dark(lower, 0.35f), 0);
        using var f = Circle(64, 58, 54); Shape(c, f, face, 4, Dark(lower, 0.35f), 0.22f);
        using var shine = S(A(SKColors.White, 0.45f), 6);
        c.DrawArc(new SKRect(22, 16, 106, 100), 200, 70, false, shine);
    }

    /// <summary>
    /// Strokes the path twice, dark then white. The dark line is 7 px wider, so 3.5 px of it stays
    /// visible on either side of the white one.
    /// </summary>
    static void GlyphStroke(SKCanvas c, SKPath path, float w, SKColor edge)
    {
        using var o = S(Dark(edge, 0.2f), w + 7); c.DrawPath(path, o);
        using var i = S(SKColors.White, w); c.DrawPath(path, i);
    }

    static void GlyphFill(SKCanvas c, SKPath path, SKColor edge) => Shape(c, path, SKColors.White, 4.5f, Dark(edge, 0.2f), 0.06f);

    public static void Pause(SKCanvas c, SKColor e)
    {
        using var a = RRect(42, 34, 16, 48, 6); GlyphFill(c, a, e);
        using var b = RRect(70, 34, 16, 48, 6); GlyphFill(c, b, e);
    }

    /// <summary>
    /// With the default values the corners are at x 47, 47 and 96, so their average is about 63.3.
    /// That balances the triangle on the disc, while centring its bounding box would make it look
    /// pushed to the left.
    /// </summary>
    public static void PlayTri(SKCanvas c, SKColor e, float cx = 68, float cy = 58, float s = 28)
    {
        using var t = Rounded(Poly(cx - s * 0.75f, cy - s, cx + s, cy, cx - s * 0.75f, cy + s), s * 0.22f);
        GlyphFill(c, t, e);
    }

    public static void Restart(SKCanvas c, SKColor e)
    {
        using var arc = new SKPath();
        // The oval is a circle of radius 26 around (64, 58). Starting at -40 and sweeping 262
        // degrees, the arc ends at 222, leaving a gap of 98 degrees.
        arc.AddArc(new SKRect(38, 32, 90, 84), -40, 262);
        GlyphStroke(c, arc, 11, e);
        // arrowhead at the sweep's end, pointing along the turn
        float a = 230 * MathF.PI / 180;
        // The head sits at 230 degrees, 8 past the arc's end, so it covers the cut-off stroke.
        // Changing the sweep means changing this angle as well.
        float px = 64 + 26 * MathF.Cos(a), py = 58 + 26 * MathF.Sin(a);
        // (nx, ny) points outwards from the centre and (dx, dy) is the tangent in the direction of
        // growing angle, clockwise on screen. The tip goes 16 px along the tangent; the base lies
        // 4 px behind and 14 px to each side.
        float dx = -MathF.Sin(a), dy = MathF.Cos(a), nx = MathF.Cos(a), ny = MathF.Sin(a);
        using var head = Rounded(Poly(px + dx * 16, py + dy * 16, px - dx * 4 + nx * 14, py - dy * 4 + ny * 14,
            px - dx * 4 - nx * 14, py - dy * 4 - ny * 14), 3);
        GlyphFill(c, head, e);
    }

    public static void Home(SKCanvas c, SKColor e)
    {
        using var house = Rounded(Poly(64, 28, 96, 56, 88, 56, 88, 86, 40, 86, 40, 56, 32, 56), 4);
        using var door = RRect(56, 64, 16, 22, 4);
        // Cutting the door out of the path, rather than painting it, lets the button face show
        // through and gives the opening the same outline. Op returns null when it fails; the
        // fallback is a copy, not house itself, because both variables are disposed.
        using var cut = house.Op(door, SKPathOp.Difference) ?? new SKPath(house);
        GlyphFill(c, cut, e);
    }

    public static void MapGlyph(SKCanvas c, SKColor e)
    {
        using var m = Rounded(Poly(32, 40, 50, 32, 78, 42, 96, 34, 96, 78, 78, 86, 50, 76, 32, 84), 4);
        GlyphFill(c, m, e);
        // The creases join the polygon's own corners at x 50 and 78, so moving those corners means
        // moving these lines.
        Line(c, 50, 34, 50, 76, Dark(e, 0.1f), 3); Line(c, 78, 42, 78, 84, Dark(e, 0.1f), 3);
        using var dot = Circle(64, 52, 8); Shape(c, dot, Danger, 3, DangerEdge, 0);
    }

    public static void ArrowGlyph(SKCanvas c, SKColor e, float rotDeg)
    {
        // Turns around the middle of the button face, not of the frame, so the arrow stays centred
        // at any angle. Unrotated it points up; positive degrees go clockwise, so 90 points right.
        c.Save(); c.RotateDegrees(rotDeg, 64, 58);
        using var a = Rounded(Poly(64, 26, 94, 58, 76, 58, 76, 88, 52, 88, 52, 58, 34, 58), 5);
        GlyphFill(c, a, e);
        c.Restore();
    }

    public static void BackGlyph(SKCanvas c, SKColor e)
    {
        using var p = new SKPath();
        // The shaft stops at x 42, short of the head's point at 38, so the head's strokes, painted
        // afterwards, hide its end.
        p.MoveTo(88, 58); p.LineTo(42, 58);
        GlyphStroke(c, p, 12, e);
        using var h = new SKPath(); h.MoveTo(58, 38); h.LineTo(38, 58); h.LineTo(58, 78);
        GlyphStroke(c, h, 12, e);
    }

    public static void Speaker(SKCanvas c, SKColor e, bool on)
    {
        using var sp = Rounded(Poly(34, 48, 48, 48, 66, 32, 66, 84, 48, 68, 34, 68), 4);
        GlyphFill(c, sp, e);
        if (on)
        {
            // Both waves sweep from -50 to 50 degrees, the right-hand side of their ovals, so they
            // open away from the speaker.
            using var w1 = new SKPath(); w1.AddArc(new SKRect(60, 42, 84, 74), -50, 100); GlyphStroke(c, w1, 6, e);
            using var w2 = new SKPath(); w2.AddArc(new SKRect(60, 30, 98, 86), -50, 100); GlyphStroke(c, w2, 6, e);
        }
        else
        {
            // Both bars belong to one path, so the dark edge of the whole cross is laid before any
            // white and no dark line cuts through the crossing.
            using var x = new SKPath(); x.MoveTo(76, 46); x.LineTo(96, 70); x.MoveTo(96, 46); x.LineTo(76, 70);
            GlyphStroke(c, x, 7, e);
        }
    }

    public static void CloseGlyph(SKCanvas c, SKColor e)
    {
        using var x = new SKPath(); x.MoveTo(44, 38); x.LineTo(84, 78); x.MoveTo(84, 38); x.LineTo(44, 78);
        GlyphStroke(c, x, 13, e);
    }

    public static void VideoGlyph(SKCanvas c, SKColor e)
    {
        using var cam = RRect(30, 38, 50, 40, 9); GlyphFill(c, cam, e);
        using var lens = Rounded(Poly(82, 52, 98, 42, 98, 74, 82, 64), 3); GlyphFill(c, lens, e);
        using var tri = Rounded(Poly(48, 48, 64, 58, 48, 68), 2); Flat(c, tri, Primary);
    }

    public static void Gear(SKCanvas c, SKColor e)
    {
        using var g = Star(64, 58, 32, 24, 8, 0, 3);
        using var hole = Circle(64, 58, 10);
        // A real hole, made and guarded against a failed Op as in Home.
        using var cut = g.Op(hole, SKPathOp.Difference) ?? new SKPath(g);
        GlyphFill(c, cut, e);
    }

    public static void Chevron(SKCanvas c, SKColor e, bool right)
    {
        using var p = new SKPath();
        // The two shapes mirror each other around x 64, so a left and right pair of buttons looks
        // symmetrical.
        if (right) { p.MoveTo(54, 34); p.LineTo(78, 58); p.LineTo(54, 82); }
        else { p.MoveTo(74, 34); p.LineTo(50, 58); p.LineTo(74, 82); }
        GlyphStroke(c, p, 13, e);
    }

    /// <summary>
    /// (cx, cy) is a point inside the body, not the middle of the drawing: at scale s the body
    /// reaches from 14s above it to 32s below, and the shackle's centre line rises to 40s above.
    /// Widths scale as well, so a small lock keeps its proportions.
    /// </summary>
    public static void Lock(SKCanvas c, float cx, float cy, float s, SKColor body)
    {
        using var sh = S(Dark(body, 0.5f), 14 * s); c.DrawArc(new SKRect(cx - 20 * s, cy - 40 * s, cx + 20 * s, cy), 180, 180, false, sh);
        using var sh2 = S(C("#C9CCD8"), 7 * s); c.DrawArc(new SKRect(cx - 20 * s, cy - 40 * s, cx + 20 * s, cy), 180, 180, false, sh2);
        using var b = RRect(cx - 30 * s, cy - 14 * s, 60 * s, 46 * s, 10 * s); Shape(c, b, body, 4 * s);
        using var hole = P(Dark(body, 0.55f));
        c.DrawCircle(cx, cy + 4 * s, 6 * s, hole); c.DrawRect(cx - 2.5f * s, cy + 4 * s, 5 * s, 14 * s, hole);
        Gloss(c, cx - 16 * s, cy - 6 * s, 8 * s, 4 * s, 0.5f);
    }

    public static void Trophy(SKCanvas c)
    {
        var gold = C("#FFD23F");
        Shadow(c, 64, 118, 34, 6);
        // The handles are full ovals painted before the cup, which then hides their inner parts.
        // The stem and foot each overlap the piece above by 2 px for the same reason, so no gap
        // shows at the joints.
        using var hl = S(Dark(gold, 0.45f), 10); c.DrawOval(34, 44, 14, 16, hl);
        using var hr = S(Dark(gold, 0.45f), 10); c.DrawOval(94, 44, 14, 16, hr);
        using var hl2 = S(gold, 5); c.DrawOval(34, 44, 14, 16, hl2); c.DrawOval(94, 44, 14, 16, hl2);
        using var cup = new SKPath();
        cup.MoveTo(32, 22); cup.LineTo(96, 22); cup.QuadTo(96, 76, 64, 80); cup.QuadTo(32, 76, 32, 22); cup.Close();
        Shape(c, cup, gold, 4);
        using var stem = RRect(56, 78, 16, 18, 3); Shape(c, stem, Dark(gold, 0.1f), 3);
        using var foot = RRect(40, 94, 48, 16, 6); Shape(c, foot, C("#E08E0B"), 4);
        using var st = Star(64, 46, 14, 6, 5, -90, 2); Flat(c, st, A(SKColors.White, 0.85f));
        Gloss(c, 46, 34, 6, 10, 0.5f);
    }

    /// <summary>
    /// The face ends at y 106 and the lower slab at 118, which leaves a 12 px edge. An unlocked
    /// badge keeps its middle empty; a locked one switches to grey and gets a padlock there.
    /// </summary>
    public static void LevelBadge(SKCanvas c, bool locked)
    {
        var face = locked ? C("#B9BCCB") : Primary;
        var lower = locked ? C("#8C8FA3") : PrimaryEdge;
        Shadow(c, 64, 118, 50, 8);
        using var l = RRect(8, 14, 112, 104, 28); Shape(c, l, lower, 4, Dark(lower, 0.35f), 0);
        using var f = RRect(8, 6, 112, 100, 28); Shape(c, f, face, 4, Dark(lower, 0.35f), 0.22f);
        using var inner = RRect(18, 16, 92, 80, 20);
        using var s = S(A(SKColors.White, 0.4f), 3); c.DrawPath(inner, s);
        using var shine = RRect(26, 14, 76, 14, 7); Flat(c, shine, A(SKColors.White, 0.35f));
        if (locked) Lock(c, 64, 62, 0.75f, C("#8C8FA3"));
    }

    /// The focus ring: a light band between two ink lines, so it reads on the sky, on white panels and on the
    /// dimmed game alike. <paramref name="corner"/> is its outer corner radius (64, half the frame, makes the round
    /// one; 48 the 9-slice one, whose corner fills the inset), <paramref name="band"/> its width in pixels.
    public static void FocusRing(SKCanvas c, float corner, float band)
    {
        const float edge = 0.5f; // the outer rim antialiases inside the frame
        // Shrinking the corner radius by the same amount as the inset keeps the outlines
        // concentric, so the band is as wide in the corners as on the sides. With corner 48, an
        // inset of 10.5 gives a 107 px square with radius 37.5.
        void Fill(float inset, SKPaint p)
        {
            using var r = RRect(inset, inset, 128 - 2 * inset, 128 - 2 * inset, MathF.Max(0, corner - inset));
            c.DrawPath(r, p);
        }
        // Works from the outside in, each fill covering the middle of the one before. For a band
        // of 10, ink is left from 0.5 to 3.3 px, light from 3.3 to 8.3 and ink again up to 10.5.
        using (var outer = P(Ink)) Fill(edge, outer);
        using (var light = P(FocusLight))
        {
            light.Shader = SKShader.CreateLinearGradient(new SKPoint(64, 0), new SKPoint(64, 128),
                [Light(FocusLight, 0.6f), FocusLight, Dark(FocusLight, 0.05f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            Fill(edge + band * 0.28f, light);
        }
        using (var inner = P(Ink)) Fill(edge + band * 0.78f, inner);
        // Clear erases pixels instead of painting, including anything already under the ring, so
        // the ring needs a canvas of its own. SheetBuilder.Save provides that by drawing each
        // frame into a separate bitmap.
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        Fill(edge + band, clear);
    }

    /// Wide button face for 9-slice use; the lower edge is the bottom 14 px.
    public static void ButtonFace(SKCanvas c, int w, int h, SKColor face, SKColor lower, bool pressed)
    {
        // The shadow's curve ends 46 px from each side (6 px inset plus this radius), so side
        // slices narrower than that would stretch the corners.
        float r = 40;
        using (var sh = P(A(Ink, 0.18f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            using var sp = RRect(6, 12, w - 12, h - 14, r); c.DrawPath(sp, sh);
        }
        using var l = RRect(4, 14, w - 8, h - 20, r); Shape(c, l, lower, 4, Dark(lower, 0.35f), 0);
        // Only the face changes with the state; the slab behind stays at 14 to h - 6. For h = 128
        // the raised face covers y 4 to 112 and the pressed one 14 to 108, its top level with the
        // slab's.
        float top = pressed ? 14 : 4;
        using var f = RRect(4, top, w - 8, h - 20 - (pressed ? 4 : 0) - (top - 4), r);
        Shape(c, f, face, 4, Dark(lower, 0.35f), 0.2f);
        using var shine = RRect(24, top + 8, w - 48, 16, 8); Flat(c, shine, A(SKColors.White, 0.3f));
    }

    public static void Panel(SKCanvas c, int w, int h)
    {
        using (var sh = P(A(Ink, 0.15f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            using var sp = RRect(14, 22, w - 28, h - 32, 48); c.DrawPath(sp, sh);
        }
        using var f = RRect(12, 12, w - 24, h - 32, 48);
        // The face is slightly see-through, so the blurred shadow painted first and whatever lies
        // behind the panel tint it a little.
        using (var p = P(A(SKColors.White, 0.92f))) c.DrawPath(f, p);
        using (var s = S(A(C("#D6E4F0"), 0.9f), 4)) c.DrawPath(f, s);
        // Runs 14 px inside the face on all four sides. The face stops at h - 20 to leave room for
        // the shadow, so this line has to stop at h - 34.
        using var inner = RRect(26, 26, w - 52, h - 60, 36);
        using (var s2 = S(A(Secondary, 0.25f), 3)) c.DrawPath(inner, s2);
    }

    public static void Banner(SKCanvas c, int w, int h)
    {
        using var b = RRect(2, 8, w - 4, h - 12, 36);
        using (var p = P(Secondary))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, h),
                [Light(Secondary, 0.35f), Secondary, SecondaryEdge], [0, 0.6f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(b, p);
        }
        c.Save(); c.ClipPath(b, SKClipOperation.Intersect, true);
        // Each stripe leans 30 px to the left on its way down, so the loop has to run past w: a
        // stripe starting at w + 20 still enters the banner at the bottom right.
        for (int x = -40; x < w + 40; x += 48)
        {
            using var stripe = Poly(x, 8, x + 20, 8, x - 10, h, x - 30, h);
            Flat(c, stripe, A(SKColors.White, 0.08f));
        }
        // The clip must end before the border is stroked, or the outer half of that line would be
        // cut off.
        c.Restore();
        using var s = S(Dark(SecondaryEdge, 0.3f), 4); c.DrawPath(b, s);
        Line(c, 40, 18, w - 40, 18, A(SKColors.White, 0.5f), 4);
    }

    // ---- large illustrations ----
    public static void Cloud(SKCanvas c, float x, float y, float s, float alpha = 0.8f)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, 30 * s);
        using var a = Circle(x - 34 * s, y + 10 * s, 22 * s);
        using var b = Circle(x + 36 * s, y + 8 * s, 25 * s);
        using var d = RRect(x - 56 * s, y + 4 * s, 118 * s, 28 * s, 14 * s);
        // The puffs are merged into one outline because the fill is translucent: painted
        // separately, they would show denser patches wherever they overlap.
        using var u1 = p.Op(a, SKPathOp.Union)!; using var u2 = u1.Op(b, SKPathOp.Union)!; using var u3 = u2.Op(d, SKPathOp.Union)!;
        using (var sh = P(A(C("#6FB6D8"), 0.25f))) { c.Save(); c.Translate(0, 6 * s); c.DrawPath(u3, sh); c.Restore(); }
        using var f = P(A(SKColors.White, alpha)); c.DrawPath(u3, f);
    }

    static void Sky(SKCanvas c, int w, int h)
    {
        using var p = P(SKColors.White);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [C("#8ED8F8"), C("#D9F3FF")], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>
    /// Places 128 px art with its centre (64, 64) at (x, y). The transforms reach the art in
    /// reverse order: centre to the origin, scale, turn, move. At scale 2 without rotation, the
    /// art's top left corner lands 128 px left of and above (x, y). The canvas state is restored
    /// for the next caller.
    /// </summary>
    static void Deco(SKCanvas c, float x, float y, float s, float rot, Action<SKCanvas> draw)
    {
        c.Save(); c.Translate(x, y); c.RotateDegrees(rot); c.Scale(s); c.Translate(-64, -64);
        draw(c);
        c.Restore();
    }

    /// Sky and hills only: the floating bombs, eggs, clouds and blocks are separate sprites (menu_decor) that the
    /// game places clear of the buttons and titles. Drawn for any shape, so a wide copy stays sharp on wide windows.
    public static void MenuBg(SKCanvas c, int w, int h)
    {
        Sky(c, w, h);
        // ground: hills with the board's checker colours, as tall as a portrait picture's whatever the width
        float band = MathF.Min(h * 0.2f, 256), top = h - band;
        using var hill = new SKPath();
        hill.MoveTo(0, top + band * 0.2f);
        // About one hill per 720 px of width and never fewer than one, so wide pictures get more
        // hills, not flatter ones. A width of 1920 gives 2.67, rounded to 3 hills of 640 px.
        int humps = Math.Max(1, (int)MathF.Round(w / 720f));
        float hw = w / (float)humps;
        for (int i = 0; i < humps; i++)
        {
            // Every hump starts and ends at the same height, 0.2 of the band below its top, so
            // neighbours join without a step.
            float x0 = i * hw;
            hill.QuadTo(x0 + hw * 0.25f, top - band * 0.1f, x0 + hw * 0.55f, top + band * 0.15f);
            hill.QuadTo(x0 + hw * 0.8f, top + band * 0.35f, x0 + hw, top + band * 0.2f);
        }
        hill.LineTo(w, h); hill.LineTo(0, h); hill.Close();
        Shape(c, hill, C("#8FD683"), 5, C("#4E9A44"), 0.1f);
        using var ground = new SKPath();
        ground.MoveTo(0, top + band * 0.5f);
        for (int i = 0; i < humps; i++) ground.QuadTo(i * hw + hw * 0.5f, top + band * 0.3f, (i + 1) * hw, top + band * 0.5f);
        ground.LineTo(w, h); ground.LineTo(0, h); ground.Close();
        c.Save(); c.ClipPath(ground, SKClipOperation.Intersect, true);
        // The ground's crests rise to 0.4 of the band, so starting at 0.25 leaves no bare strip,
        // and the clip trims the excess. The start need not be a multiple of 64: from 850 the rows
        // give 850 / 64 = 13, then 914 / 64 = 14, so the colours still alternate.
        for (int yy = (int)(top + band * 0.25f); yy < h; yy += 64)
            for (int xx = 0; xx < w; xx += 64)
            {
                bool light = ((xx / 64) + (yy / 64)) % 2 == 0;
                using var t = P(light ? Bomber.FloorA : Bomber.FloorB); c.DrawRect(xx, yy, 64, 64, t);
            }
        c.Restore();
        using (var s = S(C("#4E9A44"), 5)) c.DrawPath(ground, s);
    }

    /// One floating menu decoration, drawn at twice the 128 px art so it stays sharp when a big window enlarges it.
    public static void MenuDecor(SKCanvas c, int size, float s, float rot, Action<SKCanvas> draw)
    {
        float k = size / 128f;
        // Scaling first lets Deco work in 128 px units: with a size of 256, its centre (64, 64)
        // falls on pixel (128, 128), the middle of the frame.
        c.Save(); c.Scale(k); Deco(c, 64, 64, s, rot, draw); c.Restore();
    }

    /// <summary>
    /// A cloud spans about 118 px at scale 1, so dividing by 130 fills roughly nine tenths of the
    /// width and keeps the puffs inside the frame.
    /// </summary>
    public static void MenuCloud(SKCanvas c, int w, int h) => Cloud(c, w / 2f, h * 0.42f, w / 130f, 0.85f);

    public static void MenuSun(SKCanvas c, int w)
    {
        Glow(c, w / 2f, w / 2f, w / 2f, C("#FFF4B0"), 0.8f);
        using var sun = Circle(w / 2f, w / 2f, w * 0.27f);
        Shape(c, sun, C("#FFE27A"), 0, null, 0.1f);
    }

    public static void TitleEmblem(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h * 0.44f;
        // Sixteen rays, 22.5 degrees apart and 11 wide, reach 172 px from the centre. The disc of
        // radius 150 then covers all but their tips. These radii are fixed pixels, so the frame
        // needs a width of at least 344.
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * 22.5f * MathF.PI / 180, a1 = (i * 22.5f + 11) * MathF.PI / 180;
            using var ray = Poly(cx, cy, cx + MathF.Cos(a0) * 172, cy + MathF.Sin(a0) * 172, cx + MathF.Cos(a1) * 172, cy + MathF.Sin(a1) * 172);
            Flat(c, ray, A(C("#FFE27A"), 0.55f));
        }
        using var disc = Circle(cx, cy, 150);
        Shape(c, disc, C("#FFD23F"), 6, C("#E08E0B"), 0.25f);
        using var ring = S(A(SKColors.White, 0.6f), 6); c.DrawCircle(cx, cy, 132, ring);
        Deco(c, cx - 70, cy - 14, 1.6f, -12, cc => Bomber.BombAt(cc, 64, 70, 0.95f, 0));
        Deco(c, cx + 74, cy - 18, 1.35f, 12, cc => Eggs.Egg(cc, 0));
        // ribbon left empty for the game's title text
        float ry = h * 0.74f;
        var red = Danger; var dred = DangerEdge;
        // The tails go first: they reach in to 120 px from each side, and the band starting at 90
        // covers their inner 30 px, which makes it look folded in front.
        using var tailL = Poly(30, ry - 6, 120, ry - 6, 120, ry + 60, 30, ry + 60, 60, ry + 27);
        Shape(c, tailL, Dark(red, 0.12f), 5, Dark(dred, 0.3f), 0.1f);
        using var tailR = Poly(w - 30, ry - 6, w - 120, ry - 6, w - 120, ry + 60, w - 30, ry + 60, w - 60, ry + 27);
        Shape(c, tailR, Dark(red, 0.12f), 5, Dark(dred, 0.3f), 0.1f);
        using var band = new SKPath();
        band.MoveTo(90, ry - 22); band.QuadTo(cx, ry - 46, w - 90, ry - 22); band.LineTo(w - 90, ry + 48);
        // The lower curve has the same rise as the upper one, 70 px further down, so the band
        // keeps its height across the whole width.
        band.QuadTo(cx, ry + 24, 90, ry + 48); band.Close();
        Shape(c, band, red, 5, Dark(dred, 0.3f), 0.22f);
        using var hi = new SKPath(); hi.MoveTo(110, ry - 10); hi.QuadTo(cx, ry - 32, w - 110, ry - 10);
        using var hs = S(A(SKColors.White, 0.4f), 4); c.DrawPath(hi, hs);
    }

    public static void HouseAdEggs(SKCanvas c, int w, int h)
    {
        using (var p = P(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [C("#9B7FE0"), C("#FF9FC0")], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, p);
        }
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * 30 * MathF.PI / 180, a1 = (i * 30 + 15) * MathF.PI / 180;
            using var ray = Poly(w / 2f, h * 0.45f, w / 2f + MathF.Cos(a0) * 900, h * 0.45f + MathF.Sin(a0) * 900,
                w / 2f + MathF.Cos(a1) * 900, h * 0.45f + MathF.Sin(a1) * 900);
            Flat(c, ray, A(SKColors.White, 0.08f));
        }
        // a cluster of hanging eggs
        float sz = 0.62f, step = 80;
        for (int row = 0; row < 5; row++)
        {
            // Rows alternate between 7 and 6 eggs, shifted by 40 px, half the 80 px step, so each
            // egg hangs between two of the row above. The 70 px row distance is close to 80 *
            // 0.866, the spacing of tightly packed circles.
            int n = row % 2 == 0 ? 7 : 6;
            float off = row % 2 == 0 ? 30 : 70;
            for (int k = 0; k < n; k++)
            {
                if (row == 4 && k % 2 == 1) continue;
                // Steps of 5 modulo 8 cannot repeat within 8 eggs, so a row never shows one index
                // twice: row 0 gives 0, 5, 2, 7, 4, 1, 6.
                int col = (row * 3 + k * 5) % 8;
                Deco(c, off + k * step, 70 + row * 70, sz * 1.25f, 0, cc => Eggs.Egg(cc, col));
            }
        }
        // dotted aim line from the launcher
        for (int i = 0; i < 9; i++)
        {
            // Each dot is 14 px right of, 46 px above and slightly smaller than the last. The
            // first ones lie near the launcher and loaded egg, which are painted later and go over
            // them.
            using var d = Circle(w / 2f + i * 14, h * 0.78f - i * 46, 8 - i * 0.4f);
            Flat(c, d, A(SKColors.White, 0.85f));
        }
        // popping eggs
        Deco(c, w * 0.72f, h * 0.38f, 1.3f, 0, cc => Eggs.Break(cc, 2));
        // Not placed with Deco, which centres on (64, 64): here the point (128, 64) of the drawing
        // lands on (w / 2, 0.8 h), exactly where the loaded egg is centred next.
        c.Save(); c.Translate(w / 2f - 128, h * 0.8f - 64); Eggs.Launcher(c); c.Restore();
        Deco(c, w / 2f, h * 0.8f, 0.95f, 0, cc => Eggs.Egg(cc, 3));
        // big play badge
        Deco(c, w / 2f, h * 0.56f, 1.5f, 0, cc => { RoundButton(cc, Primary, PrimaryEdge); PlayTri(cc, PrimaryEdge); });
    }

    public static void HouseAdBomber(SKCanvas c, int w, int h)
    {
        Sky(c, w, h);
        Cloud(c, 110, 110, 1.0f); Cloud(c, 430, 200, 0.8f);
        // a slice of the board
        float t = 108;
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 6; col++)
            {
                // Starting half a tile to the left cuts the first column at the picture's edge, so
                // the board seems to continue. Six columns reach x 594, which limits the width
                // they can cover.
                float x = -54 + col * t, y = h * 0.34f + row * t;
                int r = row, cl = col;
                c.Save(); c.Translate(x, y); c.Scale(t / 128f);
                // The last argument differs for every tile: cl stays below 7, so r * 7 + cl + 1
                // runs from 1 to 41 without repeats.
                Bomber.Floor(c, (r + cl) % 2 == 0 ? Bomber.FloorA : Bomber.FloorB, (uint)(r * 7 + cl + 1));
                c.Restore();
            }
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 6; col++)
            {
                float x = -54 + col * t, y = h * 0.34f + row * t;
                bool stone = row % 2 == 1 && col % 2 == 1;
                // Within this 6 by 6 slice the rule leaves three bricks, at row and column (0, 0),
                // (3, 2) and (4, 5). The flame cells, (2, 2) to (2, 5) and (1, 4), stay free of
                // blocks; check them again when changing the pattern.
                bool brick = !stone && (row * 5 + col * 3) % 7 == 0;
                if (!stone && !brick) continue;
                c.Save(); c.Translate(x, y); c.Scale(t / 128f);
                if (stone) Bomber.StoneBlock(c); else Bomber.BrickBlock(c);
                c.Restore();
            }
        // flames crossing, hero, bomb and enemies
        float fy = h * 0.34f + 2 * t, fx = -54 + 4 * t;
        // Like Deco, but takes a tile's top left corner and scales the art to exactly one tile, so
        // flames line up with the board.
        void Piece(float x, float y, float rot, Action<SKCanvas> d)
        {
            c.Save(); c.Translate(x + t / 2, y + t / 2); c.RotateDegrees(rot); c.Scale(t / 128f); c.Translate(-64, -64); d(c); c.Restore();
        }
        Piece(fx, fy, 0, cc => Bomber.FlameCenter(cc, 1));
        Piece(fx - t, fy, 0, cc => Bomber.FlameStraight(cc, 1));
        // The tip art is used unrotated for the upward arm, so -90 turns it to the left and 90 to
        // the right.
        Piece(fx - 2 * t, fy, -90, cc => Bomber.FlameTip(cc, 1));
        Piece(fx + t, fy, 90, cc => Bomber.FlameTip(cc, 1));
        Piece(fx, fy - t, 0, cc => Bomber.FlameTip(cc, 1));
        // From here on, pieces are placed by fractions of the picture instead of by tile, and they
        // are painted last to stand in front of the board and flames.
        Deco(c, w * 0.3f, h * 0.74f, 2.1f, 0, cc => Characters.Hero(cc, Dir.Down, Pose.Pass, new(ArmsUp: true)));
        Deco(c, w * 0.62f, h * 0.8f, 1.3f, 0, cc => Bomber.Bomb(cc, 2));
        Deco(c, w * 0.8f, h * 0.6f, 1.2f, 0, cc => Characters.Enemy(cc, 2, 1));
        Deco(c, w * 0.14f, h * 0.55f, 1.1f, 0, cc => Characters.Enemy(cc, 0, 2));
        Deco(c, w * 0.84f, h * 0.9f, 1.0f, 0, cc => Characters.Enemy(cc, 1, 3));
        Deco(c, w / 2f, h * 0.18f, 1.5f, 0, cc => { RoundButton(cc, Primary, PrimaryEdge); PlayTri(cc, PrimaryEdge); });
    }
}
