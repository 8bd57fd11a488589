using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The floating bombs, eggs, clouds and blocks of a menu, put where the interface leaves room: each piece goes to
/// the free spot nearest its favourite place, smaller if it must, and is left out when no spot is free. Titles,
/// buttons, labels and panels are never covered, whatever the window's shape.
/// </summary>
public sealed class MenuDecorFit : Component
{
    public const string Tag = "decor";

    /// <summary>One piece: its frame in the decorations' sheet, its favourite place (fractions of the canvas, y up), its size in canvas units.</summary>
    public readonly record struct Piece(string frame, float x, float y, float size);

    /// <summary>The pieces drawn at twice their 128 px art, so a big window does not enlarge them.</summary>
    public const string Sheet = "menu_decor";
    /// <summary>The same pieces at 3/4 of those pixels, and the largest canvas scale that draws none of <see cref="Menu"/> bigger than them.</summary>
    public const string SmallSheet = "menu_decor_192";
    public const float SmallUpTo = 1.28f;

    /// <summary>The sheet the pieces come from at this canvas scale.</summary>
    public static string SheetFor(float canvasScale) => canvasScale <= SmallUpTo ? SmallSheet : Sheet;

    public static readonly Piece[] Menu =
    {
        new("decor_sun", 0.88f, 0.9f, 150),
        new("decor_cloud", 0.16f, 0.86f, 190),
        new("decor_egg_pink", 0.7f, 0.94f, 84),
        new("decor_bomb", 0.12f, 0.58f, 130),
        new("decor_egg_red", 0.88f, 0.45f, 104),
        new("decor_egg_blue", 0.1f, 0.32f, 96),
        new("decor_cloud", 0.86f, 0.66f, 160),
        new("decor_egg_green", 0.9f, 0.78f, 80),
        new("decor_bomb_lit", 0.84f, 0.22f, 112),
        new("decor_brick", 0.18f, 0.07f, 112),
        new("decor_stone", 0.82f, 0.07f, 104),
        new("decor_cloud", 0.3f, 0.72f, 130),
    };

    /// <summary>Room kept around the interface, in canvas units: covers the menus' bob and the picked button's growth.</summary>
    public float margin = 14f;
    /// <summary>Finest grid step of the spots tried, in canvas units.</summary>
    public float step = 16f;
    /// <summary>How far a piece may shrink before it is left out.</summary>
    public float minScale = 0.55f;
    /// <summary>Smaller than this in window pixels a piece is only clutter: left out.</summary>
    public float minPixels = 40f;
    /// <summary>How far from its favourite place a piece may go, as a share of the canvas's diagonal.</summary>
    public float reach = 0.3f;

    readonly List<SceneObject> _pieces = new();
    readonly List<string> _frames = new();
    readonly List<Vector2> _sizes = new();
    string _sheet = Sheet;
    readonly List<RectF> _clear = new();
    Vector2 _placedFor = new(-1, -1), _seen = new(-1, -1);

    public IReadOnlyList<SceneObject> pieces => _pieces;

    /// <summary>
    /// Creates the pieces, from the sheet for the canvas scale the screen's window will have; call before the
    /// screen's interface so they draw under it.
    /// </summary>
    public void Build(Piece[] set, float canvasScale)
    {
        _sheet = SheetFor(canvasScale);
        var sheet = engine.assets.Sprites(_sheet);
        foreach (var p in set)
        {
            var o = engine.Create("Decor_" + p.frame);
            o.tag = Tag;
            var sp = sheet.Get(p.frame);
            float aspect = sp.src.h > 0 ? sp.src.w / sp.src.h : 1f;
            var size = aspect >= 1 ? new Vector2(p.size, p.size / aspect) : new Vector2(p.size * aspect, p.size);
            o.ui = new UIRect { size = size, drawOrder = -10 };
            o.ui.SetAnchor(p.x, p.y);
            o.image = new UIImage { sprite = sp, preserveAspect = true };
            o.SetShown(false);
            _pieces.Add(o);
            _frames.Add(p.frame);
            _sizes.Add(size);
        }
    }

    // The interface's rectangles are laid out before frame steps run. Pieces are placed once the canvas has
    // kept its size for a frame, so the menu's own fitting (which runs on the frame the size changes) has moved
    // everything first; and again whenever the window's size changes.
    public override void OnFrame()
    {
        // A window grown past what the small pieces cover takes the big ones (the copies have one shape, and the
        // canvas may keep its size); one that shrinks keeps what it has.
        if (_sheet == SmallSheet && SheetFor(engine.canvas.scale) != SmallSheet)
        {
            _sheet = Sheet;
            var sheet = engine.assets.Sprites(Sheet);
            for (int i = 0; i < _pieces.Count; i++) _pieces[i].image!.sprite = sheet.Get(_frames[i]);
        }
        var cs = engine.canvas.size;
        if (cs != _seen) { _seen = cs; return; }
        if (cs == _placedFor) return;
        _placedFor = cs;
        Place(cs);
    }

    void Place(Vector2 cs)
    {
        _clear.Clear();
        float full = cs.X * cs.Y;
        var objs = engine.objects;
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (o.ui == null || !o.live || o.tag == Tag || !o.shownInHierarchy || InScroll(o)) continue;
            bool visible = (o.text is { enabled: true } t && t.span.Length > 0) || o.button != null
                || (o.image is { enabled: true } img && (img.sprite != null || img.color.a > 0));
            if (!visible || o.ui.rect.w * o.ui.rect.h > 0.9f * full) continue;
            _clear.Add(Grow(o.ui.rect, margin));
        }
        for (int i = 0; i < _pieces.Count; i++)
        {
            var o = _pieces[i];
            var u = o.ui!;
            var want = new Vector2(u.anchorMin.X * cs.X, u.anchorMin.Y * cs.Y);
            bool placed = false;
            for (float k = 1f; k >= minScale - 1e-3f && !placed; k -= 0.15f)
            {
                var size = _sizes[i] * k;
                if (MathF.Min(size.X, size.Y) * engine.canvas.scale < minPixels) break;
                if (FreeSpotNear(want, size, cs, out var at))
                {
                    u.size = size;
                    o.position = new Vector3(at - want, 0);
                    _clear.Add(Grow(Around(at, size), margin * 0.5f));
                    placed = true;
                }
            }
            o.SetShown(placed);
        }
    }

    /// <summary>The grid spot nearest <paramref name="want"/> where a piece of this size covers nothing and stays in the window.</summary>
    bool FreeSpotNear(Vector2 want, Vector2 size, Vector2 cs, out Vector2 at)
    {
        at = default;
        float best = reach * reach * cs.LengthSquared();
        float limit = best;
        float hx = size.X / 2, hy = size.Y / 2;
        // About eighty spots along the longer side, whatever the canvas: a placement stays cheap on a huge window.
        float d0 = MathF.Max(step, MathF.Max(cs.X, cs.Y) / 80f);
        for (float y = hy + 4; y <= cs.Y - hy - 4; y += d0)
            for (float x = hx + 4; x <= cs.X - hx - 4; x += d0)
            {
                var c = new Vector2(x, y);
                float d = Vector2.DistanceSquared(c, want);
                if (d >= best) continue;
                var r = Around(c, size);
                bool free = true;
                for (int j = 0; j < _clear.Count && free; j++) free = !Overlaps(r, _clear[j]);
                if (!free) continue;
                best = d;
                at = c;
            }
        return best < limit;
    }

    static bool InScroll(SceneObject o)
    {
        for (var a = o.parent; a != null; a = a.parent)
            if (a.scroll != null) return true;
        return false;
    }

    static RectF Around(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);

    static RectF Grow(RectF r, float m) => new(r.x - m, r.y - m, r.w + 2 * m, r.h + 2 * m);

    static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
