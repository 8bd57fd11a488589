using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// The level map: landscape tiles with the winding path baked in, the level stones, the marker, the fog and the frame.
public static class LevelMap
{
    /// Tile side in pixels. One tile holds four levels of path; the game stacks the tiles, so the path's shape here
    /// and the game's level spots (a quarter tile apart, at a quarter and three quarters of the amplitude) must agree.
    public const int Tile = 512;
    const float Amp = 140; // px either side of the middle
    const float Step = Tile / 4f;

    static readonly SKColor Grass = C("#7BC96F"), GrassDark = C("#6DBB62"), GrassLight = C("#93D886");
    static readonly SKColor Sand = C("#EFD39A"), SandEdge = C("#C9A066");
    static readonly SKColor Pebble = C("#E3DDD0"), PebbleEdge = C("#A39C8E");

    public static SheetBuilder Sheet()
    {
        var s = new SheetBuilder("level_map", 128) { RowWidth = 3 * (Tile + 2) + 2 };
        for (int v = 0; v < 3; v++) { int k = v; s.Add($"map_tile_{v}", c => TileArt(c, k), Tile, Tile); }
        s.Add("map_level", c => Stone(c, Ui.Primary, Ui.PrimaryEdge, false));
        s.Add("map_level_down", c => Stone(c, Ui.Primary, Ui.PrimaryEdge, true));
        s.Add("map_level_locked", Locked);
        s.Add("map_marker", Marker, 128, 160, 0.5f, 1f);
        s.Add("map_fog", c => Fog(c, 512, 160), 512, 160);
        s.Add("map_border", c => Border(c, 192), 192, 192);
        return s;
    }

    /// x of the path's middle at <paramref name="yUp"/> px above the tile's bottom.
    static float PathX(float yUp) => Tile / 2f + Amp * MathF.Cos((yUp - Step / 2) / Tile * MathF.Tau);

    static void TileArt(SKCanvas c, int variant)
    {
        using (var p = P(Grass)) c.DrawRect(0, 0, Tile, Tile, p);
        // soft patches of lighter and darker grass, the same on every kind of tile and wrapped top to bottom,
        // so any two tiles meet without a seam
        var ground = new Random(71);
        for (int i = 0; i < 14; i++)
        {
            float r = 30 + ground.NextSingle() * 50, x = ground.NextSingle() * Tile, y = ground.NextSingle() * Tile;
            using var p = P(A(ground.Next(2) == 0 ? GrassLight : GrassDark, 0.55f));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.35f);
            for (int wrap = -1; wrap <= 1; wrap++) c.DrawOval(x, y + wrap * Tile, r * 1.4f, r * 0.8f, p);
        }
        var rnd = new Random(71 + variant * 13);
        Path(c);

        // Scenery beside the path, back to front.
        var things = new List<(float x, float y, int kind, float s)>();
        int[] kinds = variant switch
        {
            0 => [0, 0, 0, 1, 1, 2, 2, 2, 2, 0, 5, 5, 5],      // meadow: bushes, trees, flowers, tufts
            1 => [1, 1, 1, 3, 3, 3, 3, 3, 0, 1, 2, 5, 5, 5],   // wood: round trees and pines
            _ => [6, 4, 4, 0, 2, 2, 2, 1, 0, 4, 5, 5, 5],      // pond and rocks
        };
        foreach (int kind in kinds)
        {
            float size = kind switch { 6 => 70, 1 or 3 => 46, 0 => 30, 4 => 20, _ => 14 };
            for (int tries = 0; tries < 40; tries++)
            {
                float half = kind == 6 ? size * 1.2f : size * 0.9f; // the pond is wider than it is tall
                float y = size + 10 + rnd.NextSingle() * (Tile - 2 * size - 20);
                float x = 10 + half + rnd.NextSingle() * (Tile - 20 - 2 * half);
                // clear of the trail and its pads over the whole height the piece stands up to
                bool onTrail = false;
                for (float dy = -1.1f; dy <= 1.01f && !onTrail; dy += 0.25f)
                    onTrail = MathF.Abs(x - PathX(Tile - (y + dy * size))) < 56 + half;
                if (onTrail) continue;
                if (things.Any(t => MathF.Abs(t.x - x) < (size + 14) && MathF.Abs(t.y - y) < (size + 14) * 0.8f)) continue;
                things.Add((x, y, kind, size));
                break;
            }
        }
        foreach (var t in things.OrderBy(t => t.y))
            switch (t.kind)
            {
                case 0: Bush(c, t.x, t.y, t.s); break;
                case 1: Tree(c, t.x, t.y, t.s); break;
                case 2: Flowers(c, t.x, t.y, rnd); break;
                case 3: Pine(c, t.x, t.y, t.s); break;
                case 4: Rock(c, t.x, t.y, t.s); break;
                case 5: Tuft(c, t.x, t.y); break;
                default: Pond(c, t.x, t.y, t.s); break;
            }
    }

    /// The trail and its stepping stones, and a round pad at each level spot; the same on every tile.
    static void Path(SKCanvas c)
    {
        // well past both edges: a pixel at the edge takes its colour from the trail up to a half-width beyond it
        using var trail = new SKPath();
        for (int i = -64; i <= Tile + 64; i += 4)
        {
            float x = PathX(i), y = Tile - i;
            if (i == -64) trail.MoveTo(x, y); else trail.LineTo(x, y);
        }
        using (var e = S(A(Dark(Grass, 0.35f), 0.35f), 62)) c.DrawPath(trail, e);
        using (var e = S(SandEdge, 54)) c.DrawPath(trail, e);
        using (var f = S(Sand, 46)) c.DrawPath(trail, f);

        // stones at even steps of length along one tile's path, so tiles join stone to stone
        var pts = new List<SKPoint>();
        for (int i = 0; i <= Tile; i++) pts.Add(new SKPoint(PathX(i), Tile - i));
        var len = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) len[i] = len[i - 1] + SKPoint.Distance(pts[i - 1], pts[i]);
        int n = (int)MathF.Round(len[^1] / 34);
        float d = len[^1] / n;
        int at = 0;
        for (int k = 0; k < n; k++)
        {
            float want = (k + 0.5f) * d;
            while (at < len.Length - 2 && len[at + 1] < want) at++;
            var p = pts[at];
            float yUp = Tile - p.Y;
            float spot = yUp - Step / 2;
            float toSpot = MathF.Abs(spot - MathF.Round(spot / Step) * Step);
            if (toSpot < 40) continue; // the pad is there
            float wob = (k % 3 - 1) * 4;
            using var st = Oval(p.X + wob, p.Y, 13, 9);
            Shape(c, st, Pebble, 3, PebbleEdge, 0.2f);
        }
        for (int j = 0; j < 4; j++)
        {
            float yUp = Step / 2 + j * Step, x = PathX(yUp), y = Tile - yUp;
            Shadow(c, x, y + 8, 46, 20, 0.22f);
            using var pad = Oval(x, y + 2, 46, 32);
            Shape(c, pad, C("#D8D1C2"), 4, PebbleEdge, 0.15f);
        }
    }

    static void Bush(SKCanvas c, float x, float y, float s)
    {
        Shadow(c, x, y + s * 0.55f, s * 1.1f, s * 0.3f);
        Leaves(c, x, y, s, (-0.45f, 0, 0.55f), (0.45f, 0.05f, 0.5f), (0, -0.3f, 0.65f), C("#4FAE4A"), C("#2F7A30"), 3.5f);
    }

    static void Tree(SKCanvas c, float x, float y, float s)
    {
        Shadow(c, x, y + s * 0.95f, s * 0.7f, s * 0.2f);
        Trunk(c, x, y + s * 0.2f, s * 0.24f, s * 0.75f);
        Leaves(c, x, y, s, (0, -0.25f, 0.62f), (-0.42f, 0.05f, 0.42f), (0.42f, 0.05f, 0.42f), C("#3E9E48"), C("#226B2A"), 4);
    }

    /// A canopy of three round clumps (centre offsets and radii in shares of <paramref name="s"/>), glossed at the top.
    static void Leaves(SKCanvas c, float x, float y, float s, (float dx, float dy, float r) p, (float dx, float dy, float r) q,
        (float dx, float dy, float r) t, SKColor fill, SKColor edge, float outline)
    {
        using var a = Circle(x + p.dx * s, y + p.dy * s, p.r * s);
        using var b = Circle(x + q.dx * s, y + q.dy * s, q.r * s);
        using var d = Circle(x + t.dx * s, y + t.dy * s, t.r * s);
        using var ab = Union(a, b); using var all = Union(ab, d);
        Shape(c, all, fill, outline, edge, 0.3f);
        Gloss(c, x - s * 0.2f, y - s * 0.55f, s * 0.24f, s * 0.12f, 0.35f);
    }

    static void Trunk(SKCanvas c, float x, float top, float w, float h)
    {
        using var trunk = RRect(x - w / 2, top, w, h, w / 3);
        Shape(c, trunk, C("#9B6A3C"), 3, C("#5E3B1C"), 0.1f);
    }

    static void Pine(SKCanvas c, float x, float y, float s)
    {
        Shadow(c, x, y + s * 0.95f, s * 0.55f, s * 0.16f);
        Trunk(c, x, y + s * 0.5f, s * 0.2f, s * 0.45f);
        for (int i = 0; i < 3; i++)
        {
            float top = y - s * 0.9f + i * s * 0.45f, w = s * (0.4f + 0.18f * i);
            using var t = Rounded(Poly(x, top, x + w, top + s * 0.7f, x - w, top + s * 0.7f), 5);
            Shape(c, t, C("#2F8F5B"), 3.5f, C("#1A5C38"), 0.25f);
        }
    }

    static void Rock(SKCanvas c, float x, float y, float s)
    {
        Shadow(c, x, y + s * 0.5f, s * 1.1f, s * 0.3f);
        using var r = Rounded(Poly(x - s, y + s * 0.5f, x - s * 0.7f, y - s * 0.4f, x + s * 0.1f, y - s * 0.7f, x + s, y - s * 0.1f, x + s * 0.9f, y + s * 0.5f), s * 0.3f);
        Shape(c, r, C("#8C8FA3"), 3, C("#3B3F51"), 0.3f);
        Gloss(c, x - s * 0.3f, y - s * 0.3f, s * 0.3f, s * 0.12f, 0.4f);
    }

    static void Flowers(SKCanvas c, float x, float y, Random rnd)
    {
        SKColor[] petals = [SKColors.White, C("#FFE27A"), C("#FF7EB6"), C("#ED5565")];
        for (int i = 0; i < 4; i++)
        {
            float fx = x + (rnd.NextSingle() - 0.5f) * 28, fy = y + (rnd.NextSingle() - 0.5f) * 16;
            var col = petals[rnd.Next(petals.Length)];
            using var pp = P(col);
            using var pe = S(Dark(col, 0.35f), 1.2f);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5;
                c.DrawCircle(fx + MathF.Cos(a) * 3.6f, fy + MathF.Sin(a) * 3.6f, 2.8f, pp);
                c.DrawCircle(fx + MathF.Cos(a) * 3.6f, fy + MathF.Sin(a) * 3.6f, 2.8f, pe);
            }
            using var mid = P(C("#F39C12")); c.DrawCircle(fx, fy, 2.2f, mid);
        }
    }

    static void Tuft(SKCanvas c, float x, float y)
    {
        // three blades leaning out from one root
        foreach (var (dx, h) in new[] { (-7f, 10f), (0f, 14f), (7f, 10f) })
        {
            using var blade = new SKPath();
            blade.MoveTo(x - 2.5f, y); blade.QuadTo(x + dx * 0.3f - 1, y - h * 0.6f, x + dx, y - h);
            blade.QuadTo(x + dx * 0.3f + 1, y - h * 0.5f, x + 2.5f, y); blade.Close();
            Flat(c, blade, C("#4E9A44"));
        }
    }

    static void Pond(SKCanvas c, float x, float y, float s)
    {
        using var bank = Oval(x, y, s * 1.15f, s * 0.62f);
        Shape(c, bank, C("#C9B98E"), 3, C("#8E7D55"), 0.1f);
        using var water = Oval(x, y + 2, s, s * 0.5f);
        using (var p = P(C("#4FC1E8")))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - s * 0.5f), new SKPoint(x, y + s * 0.5f),
                [C("#3BA8D6"), C("#7FD6F5")], SKShaderTileMode.Clamp);
            c.DrawPath(water, p);
        }
        using (var e = S(C("#2C9CC4"), 3)) c.DrawPath(water, e);
        using (var w = S(A(SKColors.White, 0.6f), 2.5f))
        {
            c.DrawArc(new SKRect(x - s * 0.5f, y - s * 0.12f, x - s * 0.1f, y + s * 0.05f), 200, 140, false, w);
            c.DrawArc(new SKRect(x + s * 0.1f, y + s * 0.12f, x + s * 0.5f, y + s * 0.28f), 200, 140, false, w);
        }
        using var pad = Circle(x + s * 0.45f, y - s * 0.08f, s * 0.14f);
        Shape(c, pad, C("#3E9E48"), 2, C("#226B2A"), 0.1f);
    }

    /// A reached level: a round stone in the primary colour on its darker rim, pressed down when held.
    static void Stone(SKCanvas c, SKColor face, SKColor lower, bool pressed)
    {
        float dy = pressed ? 6 : 0;
        Shadow(c, 64, 116, 48, 8);
        using var l = Circle(64, 66, 52); Shape(c, l, lower, 4, Dark(lower, 0.35f), 0);
        using var f = Circle(64, 58 + dy, 52); Shape(c, f, face, 4, Dark(lower, 0.35f), 0.25f);
        using var ring = S(A(SKColors.White, 0.45f), 3); c.DrawCircle(64, 58 + dy, 42, ring);
        using var shine = S(A(SKColors.White, 0.5f), 6);
        c.DrawArc(new SKRect(24, 18 + dy, 104, 98 + dy), 200, 70, false, shine);
    }

    /// A level not reached yet: a grey stone with a padlock.
    static void Locked(SKCanvas c)
    {
        var face = C("#C9CCD8");
        Shadow(c, 64, 116, 48, 8);
        using var l = Circle(64, 66, 52); Shape(c, l, C("#8C8FA3"), 4, C("#5C6075"), 0);
        using var f = Circle(64, 58, 52); Shape(c, f, face, 4, C("#5C6075"), 0.2f);
        using var ring = S(A(SKColors.White, 0.4f), 3); c.DrawCircle(64, 58, 42, ring);
        Ui.Lock(c, 64, 66, 0.8f, C("#8C8FA3"));
    }

    /// The hero's head in a pin, pointing down at the current level.
    static void Marker(SKCanvas c)
    {
        using var pin = new SKPath();
        pin.AddCircle(64, 60, 52);
        using var tip = Poly(30, 96, 98, 96, 64, 154);
        using var all = Union(pin, tip);
        Shape(c, all, Ui.Danger, 5, Dark(Ui.DangerEdge, 0.3f), 0.2f);
        using var disc = Circle(64, 60, 40);
        Shape(c, disc, SKColors.White, 0, null, 0);
        c.Save(); c.Translate(64, 62); c.Scale(0.5f); c.Translate(-64, -70);
        Characters.HeroHead(c);
        c.Restore();
        Gloss(c, 40, 28, 12, 6, 0.5f);
    }

    /// Clouds over the far end of the path, fading downwards into the map.
    static void Fog(SKCanvas c, int w, int h)
    {
        using (var p = P(SKColors.White))
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [A(SKColors.White, 0.95f), A(SKColors.White, 0.7f), A(SKColors.White, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, p);
        }
        for (int i = 0; i < 5; i++) Ui.Cloud(c, 40 + i * 108, 50 + (i % 2) * 18, 0.9f, 0.9f);
    }

    /// The map's frame, for nine-slice use (inset 48): a rounded band with a transparent middle, whose inner
    /// corners round off the map under it.
    static void Border(SKCanvas c, int s)
    {
        const float band = 14, r = 40;
        using var outer = RRect(2, 2, s - 4, s - 4, r);
        using var inner = RRect(2 + band, 2 + band, s - 4 - 2 * band, s - 4 - 2 * band, r - band);
        using var ring = outer.Op(inner, SKPathOp.Difference)!;
        Shape(c, ring, C("#FFF6E0"), 0, null, 0.08f);
        using (var e = S(C("#C9A066"), 3)) { c.DrawPath(outer, e); }
        using (var e = S(Dark(Grass, 0.4f), 3)) { c.DrawPath(inner, e); }
    }
}
