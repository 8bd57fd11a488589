using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The meadow around a bomber board: ground tiles over the whole view, the board's shadow, and trees, bushes,
/// flowers, rocks and spare bricks scattered clear of the board and of the bar and controls. Placed from a fixed
/// world grid, so a resize shows more or less of the same meadow; the layout calls <see cref="Fit"/> after
/// placing the camera, and objects are only added when a larger view needs more, so steady frames create nothing.
/// </summary>
public sealed class BomberBackdrop : Component
{
    public const string Sheet = "bomber_backdrop";
    /// <summary>World size of a ground tile, and of the square each decoration may take.</summary>
    public const float TileSize = 4f, DecorCell = 3f;
    /// <summary>Share of decoration squares that hold one.</summary>
    public float decorChance = 0.42f;
    /// <summary>Draw orders: under the board's floor.</summary>
    public int groundOrder = -40, decorOrder = -38;
    /// <summary>The ground's own colour, for the camera's clear.</summary>
    public static readonly Color Ground = Color.Hex("#5E9F4E");

    /// <summary>World rectangles (y up) the decorations keep off: the bar and the controls. The layout fills them.</summary>
    public readonly List<RectF> keepClear = new();

    // the board's cells: 17 × 11 around the cell centres 0..16, 0..10
    static readonly RectF Board = new(-0.5f, -0.5f, BomberBoard.cols + 1, BomberBoard.rows + 1);

    Sprite[] _ground = [], _decor = [];
    readonly List<SceneObject> _tiles = new(), _props = new();
    SceneObject? _shadow;

    public override void OnCreate()
    {
        var set = engine.assets.Sprites(Sheet);
        _ground = [set.Get("meadow_0"), set.Get("meadow_1"), set.Get("meadow_2")];
        // weighted by repeats: more greenery than rocks and bricks
        var tree = set.Get("tree");
        var small = set.Get("tree_small");
        var bush = set.Get("bush");
        var flowers = set.Get("flowers");
        _decor = [tree, small, bush, flowers, set.Get("rock"), set.Get("bricks"), tree, small, bush, flowers];
        var sh = set.Get("board_shadow");
        _shadow = engine.Create("board_shadow");
        float k = Board.w * 1.07f / sh.worldSize.X;
        _shadow.scale = new Vector3(k, k, 1);
        _shadow.position = new Vector3(Board.center.X, Board.center.Y, 0);
        _shadow.sprite = new SpriteRenderer { sprite = sh, order = groundOrder + 1 };
        engine.camera.background = Ground;
    }

    /// <summary>The view's rectangle in world units (y up).</summary>
    RectF View()
    {
        var cam = engine.camera;
        float halfH = cam.orthographicSize, halfW = halfH * Math.Max(1, engine.width) / Math.Max(1, engine.height);
        return new RectF(cam.position.X - halfW, cam.position.Y - halfH, 2 * halfW, 2 * halfH);
    }

    public void Fit()
    {
        if (_ground.Length == 0) return;
        var v = View();
        int n = 0;
        // Ground on a grid from the board's corner; tiles wholly under the board's floor are left out.
        int i0 = (int)MathF.Floor((v.x - Board.x) / TileSize), i1 = (int)MathF.Ceiling((v.xMax - Board.x) / TileSize);
        int j0 = (int)MathF.Floor((v.y - Board.y) / TileSize), j1 = (int)MathF.Ceiling((v.yMax - Board.y) / TileSize);
        for (int j = j0; j < j1; j++)
            for (int i = i0; i < i1; i++)
            {
                var r = new RectF(Board.x + i * TileSize, Board.y + j * TileSize, TileSize, TileSize);
                if (Contains(Board, r)) continue;
                uint h = Hash(i, j);
                // mostly the plain variant, now and then one with more flowers or pebbles
                var sp = _ground[(h & 7) < 5 ? 0 : 1 + (int)((h >> 3) & 1)];
                Place(_tiles, n++, "meadow", sp, groundOrder, new Vector3(r.center.X, r.center.Y, 0), (h >> 4 & 1) == 1);
            }
        Hide(_tiles, n);

        n = 0;
        int a0 = (int)MathF.Floor(v.x / DecorCell), a1 = (int)MathF.Ceiling(v.xMax / DecorCell);
        int b0 = (int)MathF.Floor(v.y / DecorCell), b1 = (int)MathF.Ceiling(v.yMax / DecorCell);
        var clear = new RectF(Board.x - 0.3f, Board.y - 0.45f, Board.w + 0.6f, Board.h + 0.75f);
        for (int b = b0; b < b1; b++)
            for (int a = a0; a < a1; a++)
            {
                uint h = Hash(a + 7919, b - 104729);
                if ((h & 0xFFFF) / 65536f >= decorChance) continue;
                var sp = _decor[(int)((h >> 16) % (uint)_decor.Length)];
                var size = sp.worldSize;
                // anywhere in its square that keeps it inside: squares never share a decoration
                float fx = ((h >> 8) & 0xFF) / 255f, fy = ((h >> 24) & 0xFF) / 255f;
                float cx = a * DecorCell + size.X / 2 + fx * MathF.Max(0, DecorCell - size.X);
                float cy = b * DecorCell + size.Y / 2 + fy * MathF.Max(0, DecorCell - size.Y);
                var r = new RectF(cx - size.X / 2, cy - size.Y / 2, size.X, size.Y);
                if (Overlaps(r, clear) || !Overlaps(r, v) || KeptClear(r)) continue;
                // lower ones in front
                Place(_props, n++, "meadow_decor", sp, decorOrder, new Vector3(cx, cy, cy), (h >> 5 & 1) == 1);
            }
        Hide(_props, n);
    }

    bool KeptClear(RectF r)
    {
        foreach (var k in keepClear) if (Overlaps(r, k)) return true;
        return false;
    }

    void Place(List<SceneObject> pool, int i, string name, Sprite sp, int order, Vector3 at, bool flip)
    {
        if (i == pool.Count)
        {
            var o = engine.Create(name);
            o.sprite = new SpriteRenderer { order = order };
            pool.Add(o);
        }
        var s = pool[i];
        s.sprite!.sprite = sp;
        s.sprite.flipX = flip;
        s.position = at;
        s.SetShown(true);
    }

    static void Hide(List<SceneObject> pool, int from)
    {
        for (int i = from; i < pool.Count; i++) pool[i].SetShown(false);
    }

    static bool Contains(RectF outer, RectF r) => r.x >= outer.x && r.y >= outer.y && r.xMax <= outer.xMax && r.yMax <= outer.yMax;
    static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    static uint Hash(int x, int y)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }
}
