/*
 * Draws one frame from back to front: the scene's sprites and lines, the interface tree, the
 * components' OnGui, then visible overlays. Scene objects in view are gathered into a reused
 * array, sorted and drawn; the culling tests repeat the placement arithmetic of the drawing
 * methods, so the two must change together. The interface is laid out again just before it is
 * drawn, and DrawNode follows the stamps that layout leaves on the elements it reaches. The same
 * layout refills the list of pointer targets declared here, which the interface input reads.
 */
using System.Numerics;

namespace BombEggs.Runtime;

public sealed partial class Engine
{
    struct DrawItem
    {
        public SceneObject obj;
        public int order;
        public float z;
        public int id;
        public bool isLine;
    }

    /// <summary>
    /// Lower order is drawn first and so lies underneath; at equal order the farther object goes
    /// first, then the lower id. The id matters because the span sort is not stable: without it,
    /// two objects at the same order and depth could swap places between frames.
    /// </summary>
    static int DrawOrder(DrawItem a, DrawItem b)
    {
        int c = a.order.CompareTo(b.order);
        if (c != 0) return c;
        c = b.z.CompareTo(a.z); // farther (larger z) first
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    // Made once, so sorting keeps frames allocation-free. A static method, not an interface's: a delegate to a
    // virtual method is bound through runtime helpers that are compiled on the spot, in the first frame.
    static readonly Comparison<DrawItem> s_drawCompare = DrawOrder;
    /// <summary>
    /// Scratch space for DrawPasses, kept between frames and doubled when full; only the first n
    /// entries mean anything, and only while that method runs.
    /// </summary>
    DrawItem[] _draw = new DrawItem[512];
    readonly List<SceneObject> _uiRoots = new();
    readonly List<(SceneObject obj, RectF clip)> _hits = new();

    /// <summary>Draw calls issued in the last frame (tests and benchmarks read it).</summary>
    public int lastDrawCount { get; private set; }

    void Draw()
    {
        _signature.Begin(dry: false);
        backend.BeginDraw();
        DrawPasses();
        backend.EndDraw();
        _signature.End();
    }

    /// <summary>What a frame draws, through <see cref="renderer"/>.</summary>
    void DrawPasses()
    {
        var r = renderer;
        r.Clear(camera.background);
        int n = 0;
        if (camera.enabled)
        {
            var drawables = Drawables();
            for (int i = 0; i < drawables.Count; i++)
            {
                var o = drawables[i];
                bool spr = o.sprite is { enabled: true, sprite: not null };
                bool line = o.line is { enabled: true };
                // Objects with an interface element are left to DrawNode, which would otherwise
                // draw over a second copy placed by the camera.
                if ((!spr && !line) || o.removed || !o.shownInHierarchy || o.ui != null) continue;
                // What lies wholly outside the window is neither sorted nor submitted.
                var wp = o.worldPosition;
                if (spr && !SpriteInView(o, wp)) spr = false;
                if (line && !LineInView(o.line!, wp)) line = false;
                if (!spr && !line) continue;
                // One object may add both a sprite and a line, so room for two is made before
                // either is written.
                if (n + 2 > _draw.Length) Array.Resize(ref _draw, _draw.Length * 2);
                float z = wp.Z;
                if (spr) _draw[n++] = new DrawItem { obj = o, order = o.sprite!.order, z = z, id = o.id };
                if (line) _draw[n++] = new DrawItem { obj = o, order = o.line!.order, z = z, id = o.id, isLine = true };
            }
            _draw.AsSpan(0, n).Sort(s_drawCompare);
            for (int i = 0; i < n; i++)
            {
                var d = _draw[i];
                if (d.isLine) DrawLine(d.obj); else DrawSprite(d.obj);
                // Emptied once drawn, so the reused array does not keep a removed object alive.
                _draw[i] = default;
            }
        }
        // Counts the sprites and lines that passed culling; the interface, OnGui and overlays are
        // not in it.
        lastDrawCount = n;
        LayoutAndDrawUi();
        GuiPass();
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].visible) overlays[i].Draw(r, assets.font, width, height);
    }

    /// <summary>A pixel of slack around the window, so nothing that could touch an edge pixel is dropped.</summary>
    const float ViewSlack = 1f;

    bool InView(float x0, float y0, float x1, float y1) =>
        x1 > -ViewSlack && x0 < width + ViewSlack && y1 > -ViewSlack && y0 < height + ViewSlack;

    /// <summary>The sprite's quad, as <see cref="DrawSprite"/> places it, touches the window.</summary>
    bool SpriteInView(SceneObject o, Vector3 wp)
    {
        var sp = o.sprite!.sprite!;
        var ws = o.worldScale;
        float ppu = camera.pixelsPerUnit;
        var size = sp.worldSize;
        float w = size.X * MathF.Abs(ws.X) * ppu, h = size.Y * MathF.Abs(ws.Y) * ppu;
        var c = camera.WorldToScreen(new Vector2(wp.X, wp.Y));
        float x0 = -sp.pivot.X * w, y0 = -sp.pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        float rot = o.worldRotation;
        // Whole turns, negative ones too, leave the quad upright, so the corner arithmetic below
        // is skipped.
        if (rot % 360f == 0) return InView(c.X + x0, c.Y + y0, c.X + x1, c.Y + y1);
        // turned about its pivot, as the renderer turns it (degrees clockwise on screen): the box around its corners
        float a = -rot * (MathF.PI / 180f), cs = MathF.Cos(a), sn = MathF.Sin(a);
        float ux0 = x0 * cs, ux1 = x1 * cs, vy0 = y0 * sn, vy1 = y1 * sn; // x parts
        float uy0 = x0 * sn, uy1 = x1 * sn, wy0 = y0 * cs, wy1 = y1 * cs; // y parts
        // A corner turns to (x·cs - y·sn, x·sn + y·cs). The y part is subtracted here, so the
        // smallest x takes the largest y·sn. A 100 by 20 quad with a centred pivot, turned 90
        // degrees, gives x from -10 to 10 and y from -50 to 50.
        float minX = MathF.Min(ux0, ux1) - MathF.Max(vy0, vy1), maxX = MathF.Max(ux0, ux1) - MathF.Min(vy0, vy1);
        float minY = MathF.Min(uy0, uy1) + MathF.Min(wy0, wy1), maxY = MathF.Max(uy0, uy1) + MathF.Max(wy0, wy1);
        return InView(c.X + minX, c.Y + minY, c.X + maxX, c.Y + maxY);
    }

    bool LineInView(LineRenderer l, Vector3 wp)
    {
        Vector2 a = l.start, b = l.end;
        if (!l.worldSpace)
        {
            a += new Vector2(wp.X, wp.Y);
            b += new Vector2(wp.X, wp.Y);
        }
        var sa = camera.WorldToScreen(a);
        var sb = camera.WorldToScreen(b);
        // Half the wider end pads both ends, so a tapering line may be kept when it just misses
        // the window but is not dropped for its thickness.
        float half = MathF.Max(l.startWidth, l.endWidth) * camera.pixelsPerUnit / 2;
        return InView(MathF.Min(sa.X, sb.X) - half, MathF.Min(sa.Y, sb.Y) - half, MathF.Max(sa.X, sb.X) + half, MathF.Max(sa.Y, sb.Y) + half);
    }

    void DrawSprite(SceneObject o)
    {
        var sr = o.sprite!;
        var sp = sr.sprite!;
        var wp = o.worldPosition;
        var ws = o.worldScale;
        float ppu = camera.pixelsPerUnit;
        var size = sp.worldSize;
        float w = size.X * MathF.Abs(ws.X) * ppu, h = size.Y * MathF.Abs(ws.Y) * ppu;
        // A quad this thin, as from a zero scale, is not submitted, though it was already counted
        // as a draw item.
        if (w < 0.01f || h < 0.01f) return;
        var c = camera.WorldToScreen(new Vector2(wp.X, wp.Y));
        var src = sp.src;
        // A negative scale mirrors like the flip flag, and the two cancel out: flipX with a scale
        // of -1 draws the sprite unmirrored. The size uses the absolute scale, so the mirroring is
        // carried by the sign of the source rectangle alone.
        bool fx = sr.flipX ^ (ws.X < 0), fy = sr.flipY ^ (ws.Y < 0);
        if (fx) src = src with { w = -src.w };
        if (fy) src = src with { h = -src.h };
        renderer.DrawTexture(sp.texture, src, new RectF(c.X, c.Y, w, h), new Vector2(sp.pivot.X * w, sp.pivot.Y * h), -o.worldRotation, sr.color);
    }

    void DrawLine(SceneObject o)
    {
        var l = o.line!;
        Vector2 a = l.start, b = l.end;
        if (!l.worldSpace)
        {
            var wp = o.worldPosition;
            a += new Vector2(wp.X, wp.Y);
            b += new Vector2(wp.X, wp.Y);
        }
        float ppu = camera.pixelsPerUnit;
        renderer.DrawLine(camera.WorldToScreen(a), camera.WorldToScreen(b), l.startWidth * ppu, l.endWidth * ppu, l.startColor, l.endColor);
    }

    // ---------------------------------------------------------------- interface

    void LayoutAndDrawUi()
    {
        Layout();
        var full = new RectF(0, 0, width, height);
        foreach (var root in _uiRoots) DrawNode(root, full);
    }

    /// <summary>
    /// Draws the element's image, then its text, then its children, so children cover their parent.
    /// A stale stamp ends the whole branch, because layout did not go below that element either.
    /// </summary>
    void DrawNode(SceneObject o, RectF clip)
    {
        // drawn as the layout just before found it: shown, and not out of its scroll area's view
        if (o.ui!._drawPass != _layoutPass) return;
        var r = renderer;
        var px = o.ui!.pixelRect;
        float s = canvas.scale;
        if (o.image is { enabled: true } img)
            DrawImage(img, px, o.button is { pressed: true }, o.button?.pressedTint ?? Color.White);
        if (o.text is { enabled: true } t)
            DrawTextBlock(t.span, px, t.fontSize * s, t.align, t.color, t.outline, t.outlineWidth * s, t.shrinkToFit);
        bool clips = o.scroll != null;
        if (clips) r.PushClip(clip.Intersect(px));
        // The index lists the children layout found in view, in child order, so a long list costs
        // only what shows. Layout does not index a scroll area itself, so no narrower clip has to
        // be passed on here.
        if (o.ui._index is { drawVisible: true } ix)
            for (int k = 0; k < ix.visible.Count; k++)
            {
                var c = o._children[ix.visible[k]];
                if (c.ui != null && !c.removed) DrawNode(c, clip);
            }
        else
            for (int i = 0; i < o._children.Count; i++)
            {
                var c = o._children[i];
                if (c.ui != null && !c.removed) DrawNode(c, clips ? clip.Intersect(px) : clip);
            }
        if (clips) r.PopClip();
    }

    /// <summary>An interface image in a pixel rectangle: its shadow, then its sprite (the pressed one when held), gradient or rounded fill.</summary>
    internal void DrawImage(UIImage img, RectF px, bool pressed, Color pressedTint)
    {
        var r = renderer;
        float s = canvas.scale;
        var tint = img.color;
        // The tint stands in for a missing pressed sprite; with one set, the image keeps its own
        // colour.
        if (pressed && img.pressedSprite == null) tint = tint.Multiply(pressedTint);
        // The offset is in canvas units, so at scale 2 it is 4 pixels right and 12 down. It has to
        // stay within the layout's CullSlack of 8 units, or a shadow could vanish at a scroll
        // area's edge while still in view.
        if (img.shadow) r.DrawRect(new RectF(px.x + 2 * s, px.y + 6 * s, px.w, px.h), new Color(43, 45, 66, 38), img.cornerRadius * s);
        if (img.sprite != null) DrawUiSprite(img, pressed && img.pressedSprite != null ? img.pressedSprite : img.sprite, px, tint);
        else if (img.gradientBottom is { } bottom) r.DrawRectGradient(px, tint, bottom);
        else r.DrawRect(px, tint, img.cornerRadius * s);
    }

    void DrawUiSprite(UIImage img, Sprite sp, RectF px, Color tint)
    {
        var r = renderer;
        var src = sp.src;
        if (img.preserveAspect)
        {
            // The smaller ratio makes the whole sprite fit: 100 by 50 in a 200 by 200 rectangle
            // gives k = 2, so it is drawn 200 by 100 with 50 pixels free above and below.
            float k = MathF.Min(px.w / src.w, px.h / src.h);
            float w = src.w * k, h = src.h * k;
            r.DrawTexture(sp.texture, src, new RectF(px.x + (px.w - w) / 2, px.y + (px.h - h) / 2, w, h), Vector2.Zero, 0, tint);
            return;
        }
        if (img.slice <= 0) { r.DrawTexture(sp.texture, src, px, Vector2.Zero, 0, tint); return; }
        // Nine-slice: corners keep their size (scaled to fit), edges and middle stretch.
        float b = img.slice;
        // Corners take at most half the shorter side, so opposite ones cannot overlap. With a
        // slice of 10, sliceScale 1 and canvas scale 2, a 300 by 30 rectangle gets corners of 15,
        // not 20; its middle row is then 0 high and is skipped below.
        float d = MathF.Min(b * img.sliceScale * canvas.scale, MathF.Min(px.w, px.h) / 2);
        Span<float> sx = stackalloc float[] { src.x, src.x + b, src.xMax - b, src.xMax };
        Span<float> sy = stackalloc float[] { src.y, src.y + b, src.yMax - b, src.yMax };
        Span<float> dx = stackalloc float[] { px.x, px.x + d, px.xMax - d, px.xMax };
        Span<float> dy = stackalloc float[] { px.y, px.y + d, px.yMax - d, px.yMax };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var s = new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var t = new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (s.w > 0 && s.h > 0 && t.w > 0 && t.h > 0) r.DrawTexture(sp.texture, s, t, Vector2.Zero, 0, tint);
            }
    }

    /// <summary>Draws text in a pixel rectangle, line by line, aligned, optionally outlined and shrunk to fit.</summary>
    static readonly Vector2[] s_outlineDirs = OutlineDirs();

    static Vector2[] OutlineDirs()
    {
        var d = new Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4;
            d[k] = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        }
        return d;
    }

    internal void DrawTextBlock(ReadOnlySpan<char> text, RectF px, float sizePx, Align align, Color color, Color? outline, float outlineW, bool shrink = true)
    {
        if (text.IsEmpty || sizePx < 1) return;
        var r = renderer;
        var font = assets.font;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float widest = 0;
        foreach (var line in new LineSplit(text)) widest = MathF.Max(widest, r.MeasureText(font, line, sizePx).X);
        bool shrunk = false;
        if (shrink && widest > px.w && px.w > 0)
        {
            // One factor for the whole block, set by its widest line: 200 pixels of text in a 150
            // pixel box takes size 40 down to 30. Height is not checked, so many lines can still
            // run past the box.
            sizePx *= px.w / widest;
            shrunk = true;
        }
        // DrawsWithin in the layout uses the same 1.15 to judge whether text stays inside its
        // element; change both together.
        float lineH = sizePx * 1.15f;
        float total = lineH * lines;
        // The alignment value counts through a 3 by 3 grid row by row: 5 gives column 2 and row 1,
        // right-aligned and vertically centred.
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => px.y, 1 => px.y + (px.h - total) / 2, _ => px.yMax - total };
        foreach (var line in new LineSplit(text))
        {
            // a single line at the size it was measured at has the width just found
            float w = lines == 1 && !shrunk ? widest : r.MeasureText(font, line, sizePx).X;
            float x = col switch { 0 => px.x, 1 => px.x + (px.w - w) / 2, _ => px.xMax - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - sizePx) / 2));
            // The outline is eight copies of the line shifted around it, drawn first so that the
            // text itself ends up on top.
            if (outline is { } oc && outlineW > 0)
                for (int k = 0; k < 8; k++) r.DrawText(font, line, pos + s_outlineDirs[k] * outlineW, sizePx, oc);
            r.DrawText(font, line, pos, sizePx, color);
            y += lineH;
        }
    }

    void GuiPass()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // Checked for each component as its turn comes, so one that an earlier OnGui disabled
            // or removed is skipped in this same pass.
            if (c._started && c.enabled && !c.obj.removed && c.obj.shownInHierarchy) c.OnGui(gui);
        }
    }
}

/// <summary>Splits text on '\n' without allocating.</summary>
public ref struct LineSplit(ReadOnlySpan<char> text)
{
    ReadOnlySpan<char> _rest = text;
    /// <summary>
    /// An empty rest cannot mark the end, since it may be a last line still to return: "a\n" gives
    /// "a" and then an empty line, and empty text gives one empty line. This matches the count of
    /// newlines plus one in DrawTextBlock.
    /// </summary>
    bool _done = false;
    public ReadOnlySpan<char> Current { get; private set; }
    public readonly LineSplit GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_done) return false;
        int i = _rest.IndexOf('\n');
        if (i < 0) { Current = _rest; _done = true; return true; }
        Current = _rest[..i];
        _rest = _rest[(i + 1)..];
        return true;
    }
}
