/*
 * Fills one SheetBuilder with named draw callbacks and hands it, once complete, to the caller's
 * save action. A loop over the player colours adds the same run of hero frames for each, drawn by
 * Characters; the single pictures follow, drawn by Bomber or by the private helpers here. Those
 * helpers take a centre and a scale, and write their offsets in unscaled units times s, so one
 * drawing can serve both as a small power-up and as a larger icon. The order of the Add calls sets
 * the order of the sheet.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// The versus arena's sheet: the hero in each player's colour, the kick, shield and skull power-ups on plates,
/// the heads-up icons for the kick and the four troubles, and the shadow of a falling stone.
public static class Versus
{
    /// Red, blue, green, yellow: the players' colours, also the game's (VersusLook.Colours).
    public static readonly SKColor[] Colours = [C("#E84A5F"), C("#3E8EDE"), C("#2DBE60"), C("#FFC93C")];
    /// <summary>
    /// Matched to Colours by index and used as the prefix of the sprite names, as in
    /// "red_stand_down". The two arrays must keep the same length and order, since Build loops over
    /// Colours and reads Names at the same index.
    /// </summary>
    public static readonly string[] Names = ["red", "blue", "green", "yellow"];

    public static void Build(Action<SheetBuilder> save)
    {
        var s = new SheetBuilder("versus", 128);
        for (int k = 0; k < Colours.Length; k++)
        {
            var col = Colours[k];
            var cap = Dark(col, 0.08f);
            string p = Names[k];
            // Local to the loop body, so each colour captures its own prefix, coat and slightly
            // darker cap. The hero's drawing is passed to Dressed as a callback, so every frame
            // added through here gets both colours.
            void Add(string name, Action<SKCanvas> draw) => s.Add($"{p}_{name}", c => Characters.Dressed(cap, col, () => draw(c)));
            foreach (var (dir, nm) in new[] { (Dir.Down, "down"), (Dir.Up, "up"), (Dir.Left, "left"), (Dir.Right, "right") })
            {
                var d = dir;
                Add($"stand_{nm}", c => Characters.Hero(c, d, Pose.Stand));
                Add($"{nm}_a", c => Characters.Hero(c, d, Pose.StepA));
                Add($"{nm}_pass", c => Characters.Hero(c, d, Pose.Pass));
                Add($"{nm}_b", c => Characters.Hero(c, d, Pose.StepB));
            }
            for (int f = 0; f < 4; f++)
            {
                // A for loop has one variable for all its turns, so the callback needs this copy:
                // run after the loop, it would otherwise see f as 4 and index past the end of
                // jump.
                int j = f;
                // A hop that loops: frame 2 is the peak at -14 and the only one that blinks, and
                // frame 3 repeats frame 1's -8 on the way back to 0. Arms are down only in frame
                // 0.
                float[] jump = [0, -8, -14, -8];
                Add($"cheer_{f}", c => Characters.Hero(c, Dir.Down, Pose.Pass, new(Bob: jump[j], ArmsUp: j != 0, Blink: j == 2)));
            }
            Add("head", Characters.HeroHead);
            Add("dead", c => Characters.Hero(c, Dir.Down, Pose.Stand, new(Dead: true)));
        }
        s.Expect(0, "red_stand_down");
        // Each colour takes 22 sprites: 4 directions times 4 poses, 4 cheers, the head and the
        // dead pose. Blue therefore starts at 22, and a frame added to the loop changes this
        // number and shifts everything after red's block.
        s.Expect(22, "blue_stand_down");
        // The plate goes down first because the picture sits on top of it. Plated versions are
        // smaller and centred a little above 64, unlike the bare icons below.
        s.Add("power_kick", c => { Bomber.Plate(c, C("#7ED957")); Kick(c, 64, 58, 1f); });
        s.Add("power_shield", c => { Bomber.Plate(c, C("#4FC1E8")); ShieldIcon(c, 64, 56, 0.9f); });
        s.Add("power_skull", c => { Bomber.Plate(c, C("#8C6FD1")); Bomber.Skull(c, 64, 58, 1.05f); });
        s.Add("icon_kick", c => Kick(c, 64, 64, 1.45f));
        s.Add("icon_shield", c => ShieldIcon(c, 64, 64, 1.5f));
        s.Add("trouble_slow", c => Snail(c, 64, 66, 1.3f));
        s.Add("trouble_reversed", c => Reversed(c, 64, 64, 1.4f));
        s.Add("trouble_nobombs", c => NoBombs(c, 64, 64, 1.35f));
        s.Add("trouble_autobombs", c => AutoBombs(c, 64, 64, 1.3f));
        s.Add("fall_shadow", c => Shadow(c, 64, 64, 54, 30, 0.45f));
        s.Add("icon_speed", c => Bomber.IconBoot(c, 68, 62, 1.4f));
        s.Add("icon_fast", c => FastForward(c, 64, 64, 1.4f));
        save(s);
    }

    /// A boot swinging into a bomb, with speed lines.
    static void Kick(SKCanvas c, float cx, float cy, float s)
    {
        // Drawn before the boot, so the toe overlaps the bomb.
        Bomber.BombAt(c, cx + 18 * s, cy + 6 * s, 0.48f * s, 0, false);
        c.Save();
        // Moving before turning makes the boot tilt about its own origin; from here to Restore its
        // points are relative to that origin, so cx and cy don't appear in them.
        c.Translate(cx - 16 * s, cy + 2 * s);
        c.RotateDegrees(-18);
        using var boot = new SKPath();
        boot.MoveTo(-14 * s, -26 * s);
        boot.LineTo(4 * s, -26 * s);
        boot.LineTo(4 * s, 0);
        boot.CubicTo(20 * s, 2 * s, 26 * s, 8 * s, 24 * s, 18 * s);
        boot.LineTo(-16 * s, 18 * s);
        boot.Close();
        using var rb = Rounded(new SKPath(boot), 5 * s);
        Shape(c, rb, C("#FFB627"), 3.5f * s);
        // Runs from -18 to 26, about 2 units past the boot at heel and toe, and covers its bottom
        // edge at 18.
        using var sole = RRect(-18 * s, 14 * s, 44 * s, 8 * s, 4 * s);
        Shape(c, sole, SKColors.White, 3 * s, C("#8FA3B8"), 0);
        c.Restore();
        // Drawn after Restore so the lines stay level. Their left ends align while the right ends
        // step by 3 units, giving lengths of 12, 15 and 18.
        for (int i = 0; i < 3; i++)
            Line(c, cx - 46 * s, cy - 14 * s + i * 12 * s, cx - 34 * s + i * 3 * s, cy - 14 * s + i * 12 * s, A(SKColors.White, 0.9f), 3.5f * s);
    }

    static void ShieldIcon(SKCanvas c, float cx, float cy, float s)
    {
        using var p = new SKPath();
        // Starts at the top point and runs clockwise. The left half mirrors the right about cx, so
        // a changed offset on one side needs its opposite on the other.
        p.MoveTo(cx, cy - 34 * s);
        p.CubicTo(cx + 14 * s, cy - 26 * s, cx + 26 * s, cy - 26 * s, cx + 30 * s, cy - 26 * s);
        p.CubicTo(cx + 30 * s, cy + 4 * s, cx + 22 * s, cy + 24 * s, cx, cy + 36 * s);
        p.CubicTo(cx - 22 * s, cy + 24 * s, cx - 30 * s, cy + 4 * s, cx - 30 * s, cy - 26 * s);
        p.CubicTo(cx - 26 * s, cy - 26 * s, cx - 14 * s, cy - 26 * s, cx, cy - 34 * s);
        p.Close();
        Shape(c, p, C("#B8F3FF"), 4 * s, C("#2C9CC4"), 0.3f);
        using var inner = Star(cx, cy, 13 * s, 6 * s, 5, -90, 2 * s);
        Shape(c, inner, SKColors.White, 2.5f * s, C("#2C9CC4"), 0);
        Gloss(c, cx - 12 * s, cy - 14 * s, 6 * s, 4 * s, 0.7f);
    }

    /// Slow: a snail with a spiral shell.
    static void Snail(SKCanvas c, float cx, float cy, float s)
    {
        Shadow(c, cx, cy + 26 * s, 36 * s, 6 * s);
        using var body = new SKPath();
        body.MoveTo(cx - 40 * s, cy + 22 * s);
        body.CubicTo(cx - 40 * s, cy + 8 * s, cx - 30 * s, cy + 2 * s, cx - 26 * s, cy - 10 * s);
        body.CubicTo(cx - 24 * s, cy - 18 * s, cx - 14 * s, cy - 18 * s, cx - 14 * s, cy - 6 * s);
        body.LineTo(cx - 10 * s, cy + 10 * s);
        body.LineTo(cx + 38 * s, cy + 14 * s);
        body.CubicTo(cx + 42 * s, cy + 22 * s, cx + 36 * s, cy + 24 * s, cx + 30 * s, cy + 24 * s);
        body.Close();
        Shape(c, body, C("#F6D38A"), 3.5f * s, C("#A8793A"), 0.15f);
        Line(c, cx - 22 * s, cy - 14 * s, cx - 30 * s, cy - 32 * s, C("#A8793A"), 3 * s);
        Line(c, cx - 17 * s, cy - 14 * s, cx - 14 * s, cy - 33 * s, C("#A8793A"), 3 * s);
        using var t1 = P(C("#A8793A")); c.DrawCircle(cx - 30 * s, cy - 33 * s, 4 * s, t1); c.DrawCircle(cx - 14 * s, cy - 34 * s, 4 * s, t1);
        // Covers the middle of the body, so it has to come after it. The spiral below repeats this
        // centre, and the two must move together.
        using var shell = Circle(cx + 10 * s, cy - 6 * s, 24 * s);
        Shape(c, shell, C("#C77DDB"), 4 * s, C("#6E3A86"), 0.25f);
        using var spiral = new SKPath();
        float a0 = 0;
        for (int i = 0; i <= 40; i++)
        {
            // Over 40 steps the angle covers 3.2 pi, or 1.6 turns, while the radius grows from 4
            // to 20 units, which keeps the line inside the shell's 24. Halfway, at i = 20, the
            // radius is 12.
            float t = i / 40f, a = a0 + t * MathF.PI * 3.2f, r = (4 + 16 * t) * s;
            float x = cx + 10 * s + MathF.Cos(a) * r, y = cy - 6 * s + MathF.Sin(a) * r;
            if (i == 0) spiral.MoveTo(x, y); else spiral.LineTo(x, y);
        }
        using var sp = S(C("#6E3A86"), 3.5f * s); c.DrawPath(spiral, sp);
        Gloss(c, cx + 2 * s, cy - 20 * s, 7 * s, 4 * s, 0.55f);
    }

    /// Reversed controls: two arrows turned against each other.
    static void Reversed(SKCanvas c, float cx, float cy, float s)
    {
        var col = C("#ED5565");
        void Arrow(float y, bool right)
        {
            // Mirrors x about cx: the right arrow runs from -30 to its tip at 32, the left one
            // from 30 to -32.
            float d = right ? 1 : -1;
            using var p = Poly(cx - 30 * s * d, y - 7 * s, cx + 10 * s * d, y - 7 * s, cx + 10 * s * d, y - 17 * s,
                cx + 32 * s * d, y, cx + 10 * s * d, y + 17 * s, cx + 10 * s * d, y + 7 * s, cx - 30 * s * d, y + 7 * s);
            Shape(c, p, right ? col : C("#4FC1E8"), 3.5f * s);
        }
        // The heads reach 17 units above and below their centre lines, so with centres at -16 and
        // 18 the two shapes just meet at cy + 1 instead of overlapping.
        Arrow(cy - 16 * s, true);
        Arrow(cy + 18 * s, false);
    }

    /// Cannot drop: a bomb behind a red "no" sign.
    static void NoBombs(SKCanvas c, float cx, float cy, float s)
    {
        Bomber.BombAt(c, cx, cy + 2 * s, 0.62f * s, -1, false);
        using var ring = S(C("#ED5565"), 9 * s);
        c.DrawCircle(cx, cy, 34 * s, ring);
        // The ends lie about 33.9 units from the centre (24 times the square root of 2), so the
        // bar meets the middle of the ring's stroke at radius 34.
        c.DrawLine(cx - 24 * s, cy - 24 * s, cx + 24 * s, cy + 24 * s, ring);
        using var edge = S(A(C("#8E2230"), 0.5f), 2 * s);
        // The ring is 9 wide around radius 34, so its outer rim is at 38.5, where this thin dark
        // line sits. Changing either ring number moves the rim.
        c.DrawCircle(cx, cy, 38.5f * s, edge);
    }

    /// Drops all the time: three bombs tumbling out one after another.
    static void AutoBombs(SKCanvas c, float cx, float cy, float s)
    {
        // Later bombs are painted over earlier ones, so the one at the upper right is in front.
        Bomber.BombAt(c, cx - 22 * s, cy + 18 * s, 0.4f * s, 0, false);
        Bomber.BombAt(c, cx + 2 * s, cy + 4 * s, 0.4f * s, 1, false);
        Bomber.BombAt(c, cx + 24 * s, cy - 12 * s, 0.4f * s, 2, false);
        using var bang = Star(cx - 26 * s, cy - 24 * s, 14 * s, 7 * s, 8, 0);
        Shape(c, bang, C("#FFD23F"), 2.5f * s);
    }

    /// Fast forward: two arrowheads one after the other, with speed lines.
    static void FastForward(SKCanvas c, float cx, float cy, float s)
    {
        for (int i = 0; i < 2; i++)
        {
            // The arrowheads span -32 to 2 and -6 to 28 units, so the second covers 8 units of the
            // first.
            float x = cx - 20 * s + i * 26 * s;
            using var p = Poly(x - 12 * s, cy - 26 * s, x + 22 * s, cy, x - 12 * s, cy + 26 * s);
            using var r = Rounded(p, 4 * s);
            Shape(c, r, C("#FFB627"), 3.5f * s, C("#E08E0B"), 0.3f);
        }
        // These start 44 units left of centre; at the 1.4 scale used by Build that is x = 2.4,
        // which leaves almost no room to enlarge the icon.
        for (int i = 0; i < 3; i++)
            Line(c, cx - 44 * s, cy - 12 * s + i * 12 * s, cx - 38 * s, cy - 12 * s + i * 12 * s, C("#2C9CC4"), 3.5f * s);
        Gloss(c, cx - 24 * s, cy - 10 * s, 5 * s, 3 * s, 0.6f);
    }
}
