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

    sealed class DrawOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.order.CompareTo(b.order);
            if (c != 0) return c;
            c = b.z.CompareTo(a.z); // farther (larger z) first
            return c != 0 ? c : a.id.CompareTo(b.id);
        }
    }

    static readonly DrawOrder s_drawOrder = new();
    // Sorting through an IComparer makes a fresh delegate on every call; a cached one keeps frames allocation-free.
    static readonly Comparison<DrawItem> s_drawCompare = s_drawOrder.Compare;
    DrawItem[] _draw = new DrawItem[512];
    readonly List<SceneObject> _uiRoots = new();
    readonly List<(SceneObject obj, RectF clip)> _hits = new();

    /// <summary>Draw calls issued in the last frame (tests and benchmarks read it).</summary>
    public int lastDrawCount { get; private set; }

    void Draw()
    {
        var r = backend.renderer;
        backend.BeginDraw();
        r.Clear(camera.background);
        int n = 0;
        if (camera.enabled)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                bool spr = o.sprite is { enabled: true, sprite: not null };
                bool line = o.line is { enabled: true };
                if ((!spr && !line) || o.removed || !o.shownInHierarchy || o.ui != null) continue;
                if (n + 2 > _draw.Length) Array.Resize(ref _draw, _draw.Length * 2);
                float z = o.worldPosition.Z;
                if (spr) _draw[n++] = new DrawItem { obj = o, order = o.sprite!.order, z = z, id = o.id };
                if (line) _draw[n++] = new DrawItem { obj = o, order = o.line!.order, z = z, id = o.id, isLine = true };
            }
            _draw.AsSpan(0, n).Sort(s_drawCompare);
            for (int i = 0; i < n; i++)
            {
                var d = _draw[i];
                if (d.isLine) DrawLine(d.obj); else DrawSprite(d.obj);
                _draw[i] = default;
            }
        }
        lastDrawCount = n;
        LayoutAndDrawUi();
        GuiPass();
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].visible) overlays[i].Draw(r, assets.font, width, height);
        backend.EndDraw();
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
        if (w < 0.01f || h < 0.01f) return;
        var c = camera.WorldToScreen(new Vector2(wp.X, wp.Y));
        var src = sp.src;
        bool fx = sr.flipX ^ (ws.X < 0), fy = sr.flipY ^ (ws.Y < 0);
        if (fx) src = src with { w = -src.w };
        if (fy) src = src with { h = -src.h };
        backend.renderer.DrawTexture(sp.texture, src, new RectF(c.X, c.Y, w, h), new Vector2(sp.pivot.X * w, sp.pivot.Y * h), -o.worldRotation, sr.color);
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
        backend.renderer.DrawLine(camera.WorldToScreen(a), camera.WorldToScreen(b), l.startWidth * ppu, l.endWidth * ppu, l.startColor, l.endColor);
    }

    // ---------------------------------------------------------------- interface

    SceneObject? _pressedButton;
    SceneObject? _dragScroll;
    float _dragLastY;
    bool _dragging;

    /// <summary>The interface layout is computed here, once per frame before the frame steps read it.</summary>
    void UiInput()
    {
        Layout();
        var p = input.pointer;
        if (input.wheel != 0)
        {
            var sc = TopScrollAt(p);
            if (sc != null) ScrollBy(sc, -input.wheel * sc.scroll!.wheelStep);
        }
        if (input.pointerPressed)
        {
            _pressedButton = null;
            _dragScroll = TopScrollAt(p);
            _dragLastY = p.Y;
            _dragging = false;
            for (int i = _hits.Count - 1; i >= 0; i--)
            {
                var (o, clip) = _hits[i];
                if (!clip.Contains(p) || !o.ui!.pixelRect.Contains(p)) continue;
                input.pointerOverUi = true;
                if (o.button is { interactable: true }) { _pressedButton = o; o.button._pressed = true; }
                break;
            }
        }
        if (input.pointerHeld && _dragScroll != null && !_dragScroll.removed)
        {
            float dy = p.Y - _dragLastY;
            if (!_dragging && MathF.Abs(p.Y - _pressStart.Y) > 10f)
            {
                _dragging = true;
                if (_pressedButton?.button != null) _pressedButton.button._pressed = false;
                _pressedButton = null;
            }
            // the content follows the finger: up on screen (pixels y down) is further down the list
            if (_dragging) ScrollBy(_dragScroll, -dy / canvas.scale);
            _dragLastY = p.Y;
        }
        if (input.pointerReleased)
        {
            if (_dragging) input.pointerOverUi = true;
            var b = _pressedButton;
            _pressedButton = null;
            _dragScroll = null;
            _dragging = false;
            if (b?.button != null)
            {
                b.button._pressed = false;
                input.pointerOverUi = true;
                if (!b.removed && b.shownInHierarchy && b.button.interactable && b.ui!.pixelRect.Contains(p) && ClipOf(b).Contains(p))
                {
                    audio.Play(canvas.clickSound);
                    b.button.Click();
                }
            }
        }
    }

    RectF ClipOf(SceneObject o)
    {
        for (int i = 0; i < _hits.Count; i++)
            if (_hits[i].obj == o) return _hits[i].clip;
        return new RectF(0, 0, width, height);
    }

    static void ScrollBy(SceneObject sc, float units)
    {
        var s = sc.scroll!;
        s.offset = Math.Clamp(s.offset + units, 0, s._max);
    }

    SceneObject? TopScrollAt(Vector2 p)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var o = _hits[i].obj;
            for (var a = o; a != null; a = a.parent)
                if (a.scroll != null && a.ui!.pixelRect.Contains(p)) return a;
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.scroll != null && o.ui != null && !o.removed && o.shownInHierarchy && o.ui.pixelRect.Contains(p)) return o;
        }
        return null;
    }

    void Layout()
    {
        _uiRoots.Clear();
        _hits.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ui != null && !o.removed && (o.parent == null || o.parent.ui == null)) _uiRoots.Add(o);
        }
        // Stable by draw order, then creation.
        for (int i = 1; i < _uiRoots.Count; i++)
        {
            var x = _uiRoots[i];
            int j = i - 1;
            while (j >= 0 && (_uiRoots[j].ui!.drawOrder > x.ui!.drawOrder || (_uiRoots[j].ui!.drawOrder == x.ui!.drawOrder && _uiRoots[j].id > x.id)))
            {
                _uiRoots[j + 1] = _uiRoots[j];
                j--;
            }
            _uiRoots[j + 1] = x;
        }
        var screen = new RectF(0, 0, canvas.size.X, canvas.size.Y);
        var full = new RectF(0, 0, width, height);
        foreach (var root in _uiRoots) LayoutNode(root, screen, 0, full);
    }

    void LayoutNode(SceneObject o, RectF parent, float scrollY, RectF clip)
    {
        var u = o.ui!;
        float rw = parent.w * (u.anchorMax.X - u.anchorMin.X) + u.size.X;
        float rh = parent.h * (u.anchorMax.Y - u.anchorMin.Y) + u.size.Y;
        float ax = parent.x + parent.w * (u.anchorMin.X + (u.anchorMax.X - u.anchorMin.X) * u.pivot.X);
        float ay = parent.y + parent.h * (u.anchorMin.Y + (u.anchorMax.Y - u.anchorMin.Y) * u.pivot.Y);
        float px = ax + o.position.X - u.pivot.X * rw;
        float py = ay + o.position.Y + scrollY - u.pivot.Y * rh;
        u.rect = new RectF(px, py, rw, rh);
        float s = canvas.scale;
        u.pixelRect = new RectF(px * s, height - (py + rh) * s, rw * s, rh * s);
        if (!o.shownInHierarchy) return;
        if (o.button != null || u.blocksPointer) _hits.Add((o, clip));
        var childClip = clip;
        float childScroll = 0;
        if (o.scroll != null)
        {
            childClip = clip.Intersect(u.pixelRect);
            childScroll = o.scroll.offset;
            float contentH = 0;
            if (o._children.Count > 0 && o._children[0].ui != null)
            {
                LayoutNode(o._children[0], u.rect, 0, childClip);
                var cr = o._children[0].ui!.rect;
                contentH = cr.h;
                // The content may start below the viewport's top: count that too.
                contentH += MathF.Max(0, (u.rect.y + u.rect.h) - (cr.y + cr.h));
            }
            o.scroll._max = MathF.Max(0, contentH - rh);
            o.scroll.offset = Math.Clamp(o.scroll.offset, 0, o.scroll._max);
        }
        for (int i = 0; i < o._children.Count; i++)
        {
            var c = o._children[i];
            if (c.ui != null && !c.removed) LayoutNode(c, u.rect, i == 0 ? childScroll : (o.scroll != null ? childScroll : 0), childClip);
        }
    }

    void LayoutAndDrawUi()
    {
        Layout();
        var full = new RectF(0, 0, width, height);
        foreach (var root in _uiRoots) DrawNode(root, full);
    }

    void DrawNode(SceneObject o, RectF clip)
    {
        if (!o.shownInHierarchy) return;
        var r = backend.renderer;
        var px = o.ui!.pixelRect;
        float s = canvas.scale;
        if (o.image is { enabled: true } img)
        {
            var tint = img.color;
            if (o.button is { pressed: true } btn && img.pressedSprite == null) tint = tint.Multiply(btn.pressedTint);
            if (img.shadow) r.DrawRect(new RectF(px.x + 2 * s, px.y + 6 * s, px.w, px.h), new Color(43, 45, 66, 38), img.cornerRadius * s);
            if (img.sprite != null) DrawUiSprite(img, o.button is { pressed: true } && img.pressedSprite != null ? img.pressedSprite : img.sprite, px, tint);
            else if (img.gradientBottom is { } bottom) r.DrawRectGradient(px, tint, bottom);
            else r.DrawRect(px, tint, img.cornerRadius * s);
        }
        if (o.text is { enabled: true } t)
            DrawTextBlock(t.span, px, t.fontSize * s, t.align, t.color, t.outline, t.outlineWidth * s, t.shrinkToFit);
        bool clips = o.scroll != null;
        if (clips) r.PushClip(clip.Intersect(px));
        for (int i = 0; i < o._children.Count; i++)
        {
            var c = o._children[i];
            if (c.ui != null && !c.removed) DrawNode(c, clips ? clip.Intersect(px) : clip);
        }
        if (clips) r.PopClip();
    }

    void DrawUiSprite(UIImage img, Sprite sp, RectF px, Color tint)
    {
        var r = backend.renderer;
        var src = sp.src;
        if (img.preserveAspect)
        {
            float k = MathF.Min(px.w / src.w, px.h / src.h);
            float w = src.w * k, h = src.h * k;
            r.DrawTexture(sp.texture, src, new RectF(px.x + (px.w - w) / 2, px.y + (px.h - h) / 2, w, h), Vector2.Zero, 0, tint);
            return;
        }
        if (img.slice <= 0) { r.DrawTexture(sp.texture, src, px, Vector2.Zero, 0, tint); return; }
        // Nine-slice: corners keep their size (scaled to fit), edges and middle stretch.
        float b = img.slice;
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
    internal void DrawTextBlock(ReadOnlySpan<char> text, RectF px, float sizePx, Align align, Color color, Color? outline, float outlineW, bool shrink = true)
    {
        if (text.IsEmpty || sizePx < 1) return;
        var r = backend.renderer;
        var font = assets.font;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float widest = 0;
        foreach (var line in new LineSplit(text)) widest = MathF.Max(widest, r.MeasureText(font, line, sizePx).X);
        if (shrink && widest > px.w && px.w > 0)
        {
            sizePx *= px.w / widest;
        }
        float lineH = sizePx * 1.15f;
        float total = lineH * lines;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => px.y, 1 => px.y + (px.h - total) / 2, _ => px.yMax - total };
        foreach (var line in new LineSplit(text))
        {
            float w = r.MeasureText(font, line, sizePx).X;
            float x = col switch { 0 => px.x, 1 => px.x + (px.w - w) / 2, _ => px.xMax - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - sizePx) / 2));
            if (outline is { } oc && outlineW > 0)
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4;
                    r.DrawText(font, line, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outlineW, sizePx, oc);
                }
            r.DrawText(font, line, pos, sizePx, color);
            y += lineH;
        }
    }

    void GuiPass()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._started && c.enabled && !c.obj.removed && c.obj.shownInHierarchy) c.OnGui(gui);
        }
    }
}

/// <summary>Splits text on '\n' without allocating.</summary>
public ref struct LineSplit(ReadOnlySpan<char> text)
{
    ReadOnlySpan<char> _rest = text;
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
