namespace BombEggs.Runtime;

/// <summary>Interface layout: anchors, scroll offsets and the index that lets long lists skip what is out of view.</summary>
public sealed partial class Engine
{
    void Layout()
    {
        _uiRoots.Clear();
        _hits.Clear();
        var roots = UiRootList();
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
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
        _layoutPass++;
        _layoutScale = canvas.scale;
        _layoutH = height;
        foreach (var root in _uiRoots) LayoutNode(root, screen, 0, full, false);
    }

    int _layoutPass;
    float _layoutScale = 1, _layoutH;

    /// <summary>Lays out an element and what is under it. Inside a scroll area, what lies wholly outside the viewport is
    /// neither laid out further, hit nor drawn.</summary>
    void LayoutNode(SceneObject o, RectF parent, float scrollY, RectF clip, bool inScroll, bool rectOnly = false)
    {
        var u = o.ui!;
        float rw = parent.w * (u.anchorMax.X - u.anchorMin.X) + u.size.X;
        float rh = parent.h * (u.anchorMax.Y - u.anchorMin.Y) + u.size.Y;
        float ax = parent.x + parent.w * (u.anchorMin.X + (u.anchorMax.X - u.anchorMin.X) * u.pivot.X);
        float ay = parent.y + parent.h * (u.anchorMin.Y + (u.anchorMax.Y - u.anchorMin.Y) * u.pivot.Y);
        float px = ax + o.position.X - u.pivot.X * rw;
        float py = ay + o.position.Y + scrollY - u.pivot.Y * rh;
        u._pass = _layoutPass;
        u.rect = new RectF(px, py, rw, rh);
        float s = _layoutScale;
        u.pixelRect = new RectF(px * s, _layoutH - (py + rh) * s, rw * s, rh * s);
        if (rectOnly) return;
        if (inScroll && u._settled && !Overlaps(u.pixelRect, clip, CullSlack * s)) return;
        // a child is only reached from a shown parent: its own flag is enough
        if (!(o.parent?.ui != null ? o.shown : o.shownInHierarchy)) return;
        u._drawPass = _layoutPass;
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
                LayoutNode(o._children[0], u.rect, 0, childClip, true, rectOnly: true);
                var cr = o._children[0].ui!.rect;
                contentH = cr.h;
                // The content may start below the viewport's top: count that too.
                contentH += MathF.Max(0, (u.rect.y + u.rect.h) - (cr.y + cr.h));
            }
            o.scroll._max = MathF.Max(0, contentH - rh);
            o.scroll.offset = Math.Clamp(o.scroll.offset, 0, o.scroll._max);
        }
        bool childrenInScroll = inScroll || o.scroll != null;
        if (childrenInScroll && o.scroll == null && o._children.Count >= IndexFrom) LayoutIndexed(o, childClip);
        else
        {
            u._index = null;
            for (int i = 0; i < o._children.Count; i++)
            {
                var c = o._children[i];
                if (c.ui != null && !c.removed) LayoutNode(c, u.rect, i == 0 ? childScroll : (o.scroll != null ? childScroll : 0), childClip, childrenInScroll);
            }
        }
        if (!inScroll) return;
        if (u._index is { drawVisible: true } kept) u._settled = kept.within; // unchanged since the index was built
        else
        {
            u._settled = DrawsWithin(o);
            if (u._index != null) u._index.within = u._settled;
        }
    }

    /// <summary>From this many children on, an element in a scroll area indexes them (a long list of levels).</summary>
    const int IndexFrom = 16;

    /// <summary>
    /// Lays out the children of an element in a scroll area that lie in view, found through an index of their
    /// rectangles relative to the element; the index is rebuilt, after a layout of every child, whenever a child
    /// comes, goes or moves or the element changes size.
    /// </summary>
    void LayoutIndexed(SceneObject o, RectF clip)
    {
        var u = o.ui!;
        var ix = u._index ??= new ChildIndex();
        var r = u.rect;
        var kids = o._children;
        u._scale = _layoutScale;
        u._windowH = _layoutH;
        if (!ix.valid || ix.stamp != o._childStamp || ix.count != kids.Count || ix.w != r.w || ix.h != r.h)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                if (c.ui == null || c.removed) continue;
                c.ui._base = null;
                LayoutNode(c, r, 0, clip, true);
            }
            BuildIndex(ix, o);
            ix.drawVisible = false;
            return;
        }
        float s = _layoutScale, slack = CullSlack * s;
        // the viewport in canvas units relative to the element's lower-left corner
        float bottom = (_layoutH - clip.yMax - slack) / s - r.y, top = (_layoutH - clip.y + slack) / s - r.y;
        ix.visible.Clear();
        int lo = LowerBound(ix.bottom, ix.entries, bottom - ix.tallest), hi = LowerBound(ix.bottom, ix.entries, top);
        for (int k = lo; k < hi; k++)
            if (ix.top[k] > bottom) ix.visible.Add(ix.order[k]);
        ix.visible.AddRange(ix.always);
        // child order, as an unindexed layout visits them (hits and drawing keep it)
        var v = ix.visible;
        for (int i = 1; i < v.Count; i++)
        {
            int x = v[i], j = i - 1;
            while (j >= 0 && v[j] > x) { v[j + 1] = v[j]; j--; }
            v[j + 1] = x;
        }
        for (int i = 0; i < v.Count; i++)
        {
            var c = kids[v[i]];
            if (c.ui != null && !c.removed) LayoutNode(c, r, 0, clip, true);
        }
        ix.drawVisible = true;
    }

    static void BuildIndex(ChildIndex ix, SceneObject o)
    {
        var u = o.ui!;
        var r = u.rect;
        var kids = o._children;
        ix.valid = true;
        ix.stamp = o._childStamp;
        ix.count = kids.Count;
        ix.w = r.w;
        ix.h = r.h;
        ix.always.Clear();
        if (ix.order.Length < kids.Count)
        {
            ix.order = new int[kids.Count];
            ix.bottom = new float[kids.Count];
            ix.top = new float[kids.Count];
        }
        int n = 0;
        float tallest = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (c.ui == null || c.removed) continue;
            var cu = c.ui;
            // one never laid out (hidden) or drawing beyond its rectangle cannot be placed by it
            if (!cu._settled) { ix.always.Add(i); continue; }
            var cr = cu.rect;
            cu._local = new RectF(cr.x - r.x, cr.y - r.y, cr.w, cr.h);
            cu._base = u;
            ix.order[n] = i;
            ix.bottom[n] = cu._local.y;
            tallest = MathF.Max(tallest, cr.h);
            n++;
        }
        ix.entries = n;
        ix.tallest = tallest;
        Array.Sort(ix.bottom, ix.order, 0, n);
        // the tops follow their children
        for (int k = 0; k < n; k++)
        {
            var lr = kids[ix.order[k]].ui!._local;
            ix.top[k] = lr.y + lr.h;
        }
    }

    /// <summary>First index in the sorted prefix whose value is not below <paramref name="v"/>.</summary>
    static int LowerBound(float[] a, int n, float v)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (a[mid] < v) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Canvas units around an element that its outline and shadow may reach.</summary>
    const float CullSlack = 8f;

    static bool Overlaps(RectF a, RectF b, float slack) =>
        a.x - slack < b.xMax && a.xMax + slack > b.x && a.y - slack < b.yMax && a.yMax + slack > b.y;

    /// <summary>Whether everything the element and those under it draw stays within its rectangle (give or take the slack).</summary>
    static bool DrawsWithin(SceneObject o)
    {
        var u = o.ui!;
        if (o.text is { enabled: true } t)
        {
            if (!t.shrinkToFit) return false;
            int lines = 1;
            foreach (var ch in t.span) if (ch == '\n') lines++;
            if (lines * t.fontSize * 1.15f > u.rect.h) return false;
        }
        var r = u.rect;
        for (int i = 0; i < o._children.Count; i++)
        {
            var c = o._children[i];
            if (c.ui == null || c.removed) continue;
            var cr = c.ui.rect;
            if (cr.x < r.x - 0.01f || cr.y < r.y - 0.01f || cr.xMax > r.xMax + 0.01f || cr.yMax > r.yMax + 0.01f) return false;
            if (c.shown && !c.ui._settled) return false;
        }
        return true;
    }
}
