using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Keeps a menu's column inside a canvas shorter than the column was drawn for (a tiny window, where the canvas
/// keeps its smallest readable scale): the rows are stacked again, centred, with tighter gaps, and the title
/// emblem shrinks, giving way to its title alone (as large as the room allows) before its art would get too small. A canvas tall enough leaves the column
/// exactly as the screen built it. Rows are the column's children, those at one height forming one row, so a
/// row added to the menu is stacked with the rest.
/// </summary>
public sealed class MenuColumnFit : Component
{
    /// <summary>The title emblem: one of the column's children, an image with the title text among its children.</summary>
    public SceneObject? emblem;
    /// <summary>Smallest the emblem may shrink, as a share of its size; below it the art goes and the title takes the room, never below this share.</summary>
    public float emblemMin = 0.55f;
    public float edge = 10f, maxGap = 24f, minGap = 6f;
    /// <summary>A long one-line label (the hint) that goes on two lines, its pill taller, when the column is squeezed.</summary>
    public SceneObject? wrap;
    /// <summary>Only a canvas this few pixels per unit or fewer wraps it: bigger, the line shrunk to its box still reads well.</summary>
    public float wrapBelowScale = 0.75f;
    string? _oneLine, _twoLines;
    Vector2 _wrapSize, _wrapParentSize;

    sealed class Row
    {
        public float y, h, left, right;
        public readonly List<(SceneObject o, Vector3 pos)> members = new();
        /// <summary>Each member's width and its label's, as built: a row wider than the canvas narrows from these.</summary>
        public readonly List<(float w, float textW)> widths = new();
    }
    readonly List<Row> _rows = new();
    readonly List<(SceneObject o, Vector3 pos, Vector2 size)> _title = new();
    readonly List<float> _fonts = new();
    Vector2 _emblemSize;
    Vector2 _for = new(-1, -1);
    float _titleH;

    public override void OnStart()
    {
        foreach (var c in obj.children)
        {
            if (c.ui == null) continue;
            var row = _rows.Find(r => MathF.Abs(r.y - c.position.Y) <= 1f);
            if (row == null) _rows.Add(row = new Row { y = c.position.Y });
            row.members.Add((c, c.position));
            row.widths.Add((c.ui.size.X, c.Find("Text")?.ui?.size.X ?? 0));
            row.h = MathF.Max(row.h, c.ui.size.Y);
        }
        foreach (var r in _rows)
        {
            r.left = float.MaxValue;
            r.right = float.MinValue;
            for (int i = 0; i < r.members.Count; i++)
            {
                r.left = MathF.Min(r.left, r.members[i].pos.X - r.widths[i].w / 2);
                r.right = MathF.Max(r.right, r.members[i].pos.X + r.widths[i].w / 2);
            }
        }
        _rows.Sort(static (a, b) => b.y.CompareTo(a.y));
        if (wrap?.text != null && wrap.ui != null)
        {
            _oneLine = wrap.text.text;
            int mid = _oneLine.Length / 2, cut = -1;
            for (int d = 0; d <= mid && cut < 0; d++)
                if (mid + d < _oneLine.Length && _oneLine[mid + d] == ' ') cut = mid + d;
                else if (_oneLine[mid - d] == ' ') cut = mid - d;
            _twoLines = cut > 0 ? _oneLine[..cut] + "\n" + _oneLine[(cut + 1)..] : _oneLine;
            _wrapSize = wrap.ui.size;
            _wrapParentSize = wrap.parent?.ui?.size ?? Vector2.Zero;
        }
        if (emblem?.ui == null) return;
        _emblemSize = emblem.ui.size;
        foreach (var c in emblem.children)
            if (c.ui != null) { _title.Add((c, c.position, c.ui.size)); _titleH = MathF.Max(_titleH, c.ui.size.Y); }
        _fonts.Clear();
        foreach (var (c, _, _) in _title) if (c.text != null) _fonts.Add(c.text.fontSize);
    }

    public override void OnFrame()
    {
        var cs = engine.canvas.size;
        if (cs == _for || _rows.Count == 0) return;
        _for = cs;
        Fit(cs.Y - 2 * edge);
        Narrow(cs.X - 2 * edge);
    }

    /// <summary>Draws a row of several buttons (the egg shooter's) closer and narrower when it is wider than the canvas.</summary>
    void Narrow(float avail)
    {
        foreach (var r in _rows)
        {
            if (r.members.Count < 2) continue;
            float k = MathF.Min(1, avail / (r.right - r.left));
            for (int i = 0; i < r.members.Count; i++)
            {
                var (o, p) = r.members[i];
                var (w, textW) = r.widths[i];
                o.position = new Vector3(p.X * k, o.position.Y, p.Z);
                o.ui!.size = new Vector2(w * k, o.ui.size.Y);
                if (textW > 0 && o.Find("Text")?.ui is { } t) t.size = new Vector2(textW - w * (1 - k), t.size.Y);
                o.Get<MenuBob>()?.Rebase(o.position);
            }
        }
    }

    void Fit(float avail)
    {
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in _rows) { top = MathF.Max(top, r.y + r.h / 2); bottom = MathF.Min(bottom, r.y - r.h / 2); }
        if (top - bottom <= avail)
        {
            Wrap(false);
            Emblem(1f, true);
            foreach (var r in _rows) foreach (var (o, p) in r.members) o.position = p;
            Rebase();
            return;
        }

        float grown = Wrap(engine.canvas.scale <= wrapBelowScale);
        float others = grown, emblemH = 0;
        foreach (var r in _rows) if (IsEmblemRow(r)) emblemH = r.h; else others += r.h;
        int gaps = Math.Max(1, _rows.Count - 1);
        float k = emblemH > 0 ? Math.Clamp((avail - others - gaps * minGap) / emblemH, 0, 1) : 1;
        bool art = k >= emblemMin;
        // Without its art the title stands alone, as large as the room allows up to its full size.
        float titleK = emblemH > 0 && _titleH > 0 ? Math.Clamp((avail - others - gaps * minGap) / _titleH, emblemMin, 1) : emblemMin;
        float eh = Emblem(art ? k : titleK, art);
        float gap = Math.Clamp((avail - others - eh) / gaps, minGap, maxGap);
        float y = (others + eh + gaps * gap) / 2;
        foreach (var r in _rows)
        {
            float h = IsEmblemRow(r) ? eh : r.h + (IsWrapRow(r) ? grown : 0);
            foreach (var (o, p) in r.members) o.position = new Vector3(p.X, y - h / 2, p.Z);
            y -= h + gap;
        }
        Rebase();
    }

    bool IsWrapRow(Row r) => wrap != null && r.members.Exists(m => m.o == wrap || m.o == wrap.parent);

    /// <summary>Puts the wrapped label on two lines or back on one; returns how much taller its row got.</summary>
    float Wrap(bool twoLines)
    {
        if (wrap?.text == null || wrap.ui == null || _oneLine == null) return 0;
        wrap.text.text = twoLines ? _twoLines! : _oneLine;
        float grow = twoLines ? wrap.text.fontSize * 1.15f : 0;
        wrap.ui.size = _wrapSize + new Vector2(0, grow);
        if (wrap.parent?.ui != null && wrap.parent != obj) wrap.parent.ui.size = _wrapParentSize + new Vector2(0, grow);
        return grow;
    }

    bool IsEmblemRow(Row r) => emblem != null && r.members.Exists(m => m.o == emblem);

    /// <summary>Scales the emblem and its title by <paramref name="k"/>, with or without its art; returns the height it takes.</summary>
    float Emblem(float k, bool art)
    {
        if (emblem?.ui == null) return 0;
        float titleH = 0, titleW = 0;
        int f = 0;
        foreach (var (o, p, s) in _title)
        {
            o.ui!.size = s * k;
            // Without the art the title takes the emblem's middle.
            o.position = art ? p * k : Vector3.Zero;
            if (o.text != null) o.text.fontSize = _fonts[f++] * k;
            titleH = MathF.Max(titleH, s.Y * k);
            titleW = MathF.Max(titleW, s.X * k);
        }
        if (emblem.image != null) emblem.image.enabled = art;
        // without its art the emblem is just its title, and takes no more room than it
        emblem.ui.size = art ? _emblemSize * k : new Vector2(titleW, titleH);
        return emblem.ui.size.Y;
    }

    void Rebase()
    {
        foreach (var r in _rows)
            foreach (var (o, _) in r.members)
                o.Get<MenuBob>()?.Rebase(o.position);
    }
}
