using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// The meadow the bomber's walled board stands in: ground tiles that join any way round, the board's shadow,
/// and a few trees, bushes, flowers, rocks and spare bricks scattered over it (ppu 64: a tile is 4 cells).
public static class BomberBackdrop
{
    public const int Ppu = 64, Tile = 256;
    /// The ground's own colour: darker and yellower than the board's floor, so the board reads as the place to play.
    public static readonly SKColor Ground = C("#5E9F4E");
    static readonly SKColor Tuft = Dark(Ground, 0.16f), Blade = Light(Ground, 0.16f);
    static readonly SKColor Leaf = C("#3F8F45"), LeafHi = C("#6CBF5E"), Bark = C("#8A5A36");

    public static void Build(Action<SheetBuilder> save)
    {
        var s = new SheetBuilder("bomber_backdrop", Ppu);
        for (int v = 0; v < 3; v++) { int k = v; s.Add($"meadow_{v}", c => Meadow(c, k), Tile, Tile); }
        // the board's 17 × 11 cells and a soft rim, 18.2 × 12.2 cells, drawn small and scaled up (it is all blur)
        s.Add("board_shadow", BoardShadow, 146, 98);
        s.Add("tree", c => Tree(c, 0), 160, 192);
        s.Add("tree_small", c => Tree(c, 1), 128, 160);
        s.Add("bush", Bush, 128, 96);
        s.Add("flowers", Flowers, 96, 64);
        s.Add("rock", Rock, 112, 80);
        s.Add("bricks", Bricks, 128, 96);
        s.Expect(3, "board_shadow");
        save(s);
    }

    /// Grass ground. Nothing crosses the tile's edges, which are plain ground, so any variant sits by any other.
    static void Meadow(SKCanvas c, int variant)
    {
        using (var p = P(Ground)) c.DrawRect(0, 0, Tile, Tile, p);
        var r = new Rng(71u + (uint)variant * 977u);
        const float M = 14; // margin kept plain
        // broad patches of lighter and darker grass, fading out well inside the tile
        for (int i = 0; i < 3; i++)
        {
            float x = r.R(70, 186), y = r.R(70, 186), rad = r.R(36, 52);
            var col = i % 2 == 0 ? Light(Ground, 0.07f) : Dark(Ground, 0.06f);
            using var p = P(SKColors.White);
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), rad, [col, A(col, 0)], SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, rad, p);
        }
        for (int i = 0; i < 26; i++)
        {
            float x = r.R(M + 6, Tile - M - 10), y = r.R(M + 10, Tile - M);
            var col = r.F() < 0.7f ? Tuft : Blade;
            Line(c, x, y, x - 3, y - 8, col, 2.5f);
            Line(c, x + 3, y, x + 4, y - 9, col, 2.5f);
            Line(c, x + 6, y, x + 10, y - 6, col, 2.5f);
        }
        // a few tiny flowers and pebbles, more on some variants
        int flowers = variant == 1 ? 7 : 3;
        SKColor[] petals = [C("#FFFFFF"), C("#FFE066"), C("#FF9EC4")];
        for (int i = 0; i < flowers; i++)
        {
            float x = r.R(M + 6, Tile - M - 6), y = r.R(M + 6, Tile - M - 6);
            var col = petals[(int)(r.F() * petals.Length) % petals.Length];
            using var pp = P(col);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5;
                c.DrawCircle(x + 3.2f * MathF.Cos(a), y + 3.2f * MathF.Sin(a), 2.6f, pp);
            }
            using var mid = P(C("#F39C12"));
            c.DrawCircle(x, y, 2, mid);
        }
        int pebbles = variant == 2 ? 5 : 2;
        for (int i = 0; i < pebbles; i++)
        {
            float x = r.R(M + 8, Tile - M - 8), y = r.R(M + 8, Tile - M - 8), w = r.R(5, 8);
            using var o = Oval(x, y, w, w * 0.7f);
            Shape(c, o, Bomber.StoneHi, 1.5f, Bomber.Stone, 0.2f);
        }
    }

    static void BoardShadow(SKCanvas c)
    {
        // 146 × 98 px over 18.2 × 12.2 cells: 8 px a cell; the board in the middle, its shadow a little lower
        const float K = 146 / 18.2f;
        using var p = P(A(SKColors.Black, 0.32f));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.22f * K);
        c.DrawRoundRect(new SKRect(0.6f * K, 0.75f * K, 17.6f * K, 11.75f * K), 0.3f * K, 0.3f * K, p);
    }

    static void Canopy(SKCanvas c, (float x, float y, float r)[] lumps)
    {
        using var all = new SKPath();
        foreach (var (x, y, r) in lumps) all.AddCircle(x, y, r);
        using var one = all.Simplify() ?? new SKPath(all);
        Shape(c, one, Leaf, 4, Edge(Leaf), 0.25f);
        foreach (var (x, y, r) in lumps)
        {
            using var hi = P(A(LeafHi, 0.75f));
            c.DrawOval(x - r * 0.25f, y - r * 0.35f, r * 0.45f, r * 0.28f, hi);
        }
    }

    static void Tree(SKCanvas c, int kind)
    {
        float w = kind == 0 ? 160 : 128, h = kind == 0 ? 192 : 160, k = w / 160f;
        Shadow(c, w / 2, h - 12 * k, 50 * k, 11 * k);
        using var trunk = RRect(w / 2 - 11 * k, h - 74 * k, 22 * k, 62 * k, 8 * k);
        Shape(c, trunk, Bark, 3.5f, Edge(Bark), 0.2f);
        if (kind == 0)
            Canopy(c, [(80, 72, 46), (46, 96, 32), (114, 96, 32), (80, 112, 30)]);
        else
            Canopy(c, [(64, 62, 40), (40, 84, 26), (88, 84, 26)]);
    }

    static void Bush(SKCanvas c)
    {
        Shadow(c, 64, 84, 52, 9);
        Canopy(c, [(64, 50, 30), (36, 62, 22), (92, 62, 22), (64, 68, 24)]);
        // a few berries
        using var b = P(C("#ED5565"));
        c.DrawCircle(48, 52, 4, b); c.DrawCircle(80, 44, 4, b); c.DrawCircle(90, 66, 4, b);
    }

    static void Flowers(SKCanvas c)
    {
        Shadow(c, 48, 54, 36, 6, 0.18f);
        SKColor[] cols = [C("#FFFFFF"), C("#FFE066"), C("#FF9EC4"), C("#4FC1E8")];
        (float x, float y)[] at = [(24, 34), (46, 22), (68, 32), (36, 46), (60, 48), (80, 44)];
        for (int i = 0; i < at.Length; i++)
        {
            var (x, y) = at[i];
            Line(c, x, y, x + 1, y + 12, Dark(Leaf, 0.1f), 3);
            var col = cols[i % cols.Length];
            using var pp = P(col);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5;
                c.DrawCircle(x + 5.5f * MathF.Cos(a), y + 5.5f * MathF.Sin(a), 4.2f, pp);
            }
            using var ring = S(Edge(col), 1.2f);
            c.DrawCircle(x, y, 8.5f, ring);
            using var mid = P(C("#F39C12"));
            c.DrawCircle(x, y, 3.2f, mid);
        }
    }

    static void Rock(SKCanvas c)
    {
        Shadow(c, 56, 68, 46, 9);
        using var big = new SKPath();
        big.MoveTo(14, 64); big.CubicTo(10, 36, 32, 14, 56, 16); big.CubicTo(82, 14, 100, 34, 98, 64); big.Close();
        Shape(c, big, Bomber.Stone, 4, Bomber.StoneEdge, 0.25f);
        using var hi = P(A(Bomber.StoneHi, 0.8f));
        c.DrawOval(44, 30, 16, 6, hi);
        using var crack = S(Dark(Bomber.Stone, 0.3f), 3);
        c.DrawLine(64, 40, 72, 52, crack);
        c.DrawLine(72, 52, 68, 60, crack);
    }

    static void Bricks(SKCanvas c)
    {
        Shadow(c, 64, 84, 54, 9);
        void One(float x, float y, float w, float hh)
        {
            using var b = RRect(x, y, w, hh, 5);
            Shape(c, b, Bomber.Brick, 3.5f, Bomber.BrickEdge, 0.2f);
            using var m = S(Bomber.Mortar, 3);
            c.DrawLine(x + w / 2, y + 4, x + w / 2, y + hh - 4, m);
        }
        One(14, 56, 50, 26);
        One(64, 56, 50, 26);
        One(38, 30, 52, 26);
    }
}
