using System.Numerics;

namespace BombEggs.Runtime;

public enum CanvasScaleMode
{
    /// <summary>One unit is one density-independent pixel (dpi / 160 window pixels).</summary>
    ConstantDp,
    /// <summary>The reference size fits inside the window; the canvas grows along the longer side.</summary>
    FitReference,
}

/// <summary>The interface's coordinate space: units with y up and (0, 0) at the lower-left of the window.</summary>
public sealed class Canvas
{
    public CanvasScaleMode mode = CanvasScaleMode.ConstantDp;
    public Vector2 reference = new(540, 960);
    /// <summary>Window pixels per canvas unit.</summary>
    public float scale { get; private set; } = 1f;
    /// <summary>Canvas size in units.</summary>
    public Vector2 size { get; private set; }
    /// <summary>Played on every interface button press.</summary>
    public SoundClip? clickSound;

    internal void Fit(int width, int height, float dpi)
    {
        float s = mode switch
        {
            CanvasScaleMode.FitReference => MathF.Min(width / reference.X, height / reference.Y),
            _ => dpi / 160f,
        };
        scale = s > 1e-3f ? s : 1e-3f;
        size = new Vector2(width / scale, height / scale);
    }

    internal void Reset()
    {
        mode = CanvasScaleMode.ConstantDp;
        reference = new Vector2(540, 960);
    }
}

/// <summary>
/// Layout of an interface object, as anchors into the parent's rectangle, a pivot, and a size;
/// the object's position is its anchored position.
/// </summary>
public sealed class UIRect
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _size = new(100, 100);
    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Moved(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Moved(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Moved(); } }
    /// <summary>Size in canvas units, added to the anchors' span.</summary>
    public Vector2 size { get => _size; set { _size = value; Moved(); } }
    /// <summary>Roots draw in this order (higher on top).</summary>
    public int drawOrder;
    /// <summary>Takes the pointer, so a press on it does not reach the game below.</summary>
    public bool blocksPointer;

    RectF _rect, _pixelRect;

    /// <summary>Computed rectangle in canvas units (lower-left origin).</summary>
    public RectF rect
    {
        get => Skipped ? new RectF(_base!._rect.x + _local.x, _base._rect.y + _local.y, _local.w, _local.h) : _rect;
        internal set => _rect = value;
    }

    /// <summary>
    /// Computed rectangle in window pixels (top-left origin). An element of a long scrolled list that the layout skipped
    /// (out of view) still reads where it is now; what lies under it keeps the rectangles of its last layout.
    /// </summary>
    public RectF pixelRect
    {
        get
        {
            if (!Skipped) return _pixelRect;
            var r = rect;
            float s = _base!._scale;
            return new RectF(r.x * s, _base._windowH - (r.y + r.h) * s, r.w * s, r.h * s);
        }
        internal set => _pixelRect = value;
    }

    // _pass: the layout that last placed it; _drawPass: the last that found it shown and in view, so it draws.
    // _settled: it drew wholly within its own rectangle, children included, at its last full layout (only then may a
    // scroll area skip it by its rectangle alone).
    internal int _pass, _drawPass;
    internal bool _settled;
    internal SceneObject? _owner;
    // An indexed parent's children, and for each child its parent and its rectangle relative to it (see Engine.Layout).
    internal ChildIndex? _index;
    internal UIRect? _base;
    internal RectF _local;
    internal float _scale = 1, _windowH;

    bool Skipped => _base != null && _base._index != null && _pass != _base._pass;

    /// <summary>A change of layout tells the parent, whose index of its children (if it keeps one) is then renewed.</summary>
    void Moved()
    {
        if (_owner?.parent is { } p) SceneObject.Restamp(p);
    }

    public UIRect SetAnchor(float x, float y) { anchorMin = anchorMax = new Vector2(x, y); return this; }
    public UIRect Stretch() { anchorMin = Vector2.Zero; anchorMax = Vector2.One; size = Vector2.Zero; return this; }

    internal UIRect Copy()
    {
        var c = (UIRect)MemberwiseClone();
        c._owner = null;
        c._index = null;
        c._base = null;
        c._settled = false;
        return c;
    }
}

/// <summary>
/// The children of an element in a scroll area, sorted by their rectangles' bottoms relative to it, so a layout
/// finds those in view without visiting the rest. Kept while no child comes, goes or moves and the element keeps its size.
/// </summary>
sealed class ChildIndex
{
    public bool valid;
    public int stamp, count;
    public float w, h;
    public int[] order = [];
    public float[] bottom = [], top = [];
    public int entries;
    public float tallest;
    /// <summary>Children whose drawing may leave their rectangle: always laid out.</summary>
    public readonly List<int> always = new();
    /// <summary>The children laid out this frame, in child order; drawing visits only these.</summary>
    public readonly List<int> visible = new();
    public bool drawVisible;
    /// <summary>The element drew within its rectangle at the index's layout.</summary>
    public bool within;
}

public sealed class UIImage
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>Bottom colour of a vertical gradient (no sprite only).</summary>
    public Color? gradientBottom;
    public float cornerRadius;
    /// <summary>Border of a nine-slice sprite, in sprite pixels; 0 stretches the whole sprite.</summary>
    public float slice;
    /// <summary>Canvas units per sprite pixel for the nine-slice corners.</summary>
    public float sliceScale = 0.5f;
    /// <summary>Drawn instead of the sprite while the object's button is held down.</summary>
    public Sprite? pressedSprite;
    public bool preserveAspect;
    /// <summary>Soft drop shadow below a panel.</summary>
    public bool shadow;
    public bool enabled = true;

    internal UIImage Copy() => (UIImage)MemberwiseClone();
}

public sealed class UIText
{
    string _text = "";
    char[]? _buf;
    int _len = -1;

    public float fontSize = 24;
    public Align align = Align.Center;
    public Color color = Color.Hex("#2B2D42");
    public Color? outline;
    public float outlineWidth = 2f;
    public bool enabled = true;
    /// <summary>Shrink the font until the text fits the rectangle's width.</summary>
    public bool shrinkToFit = true;

    public string text
    {
        get => _len >= 0 ? new string(_buf!, 0, _len) : _text;
        set { _text = value ?? ""; _len = -1; }
    }

    /// <summary>Sets "prefix + value" without allocating (for labels that change every second).</summary>
    public void SetNumber(string prefix, long value, string suffix = "")
    {
        _buf ??= new char[64];
        int n = 0;
        prefix.AsSpan().CopyTo(_buf);
        n += prefix.Length;
        value.TryFormat(_buf.AsSpan(n), out int k, default, System.Globalization.CultureInfo.InvariantCulture);
        n += k;
        suffix.AsSpan().CopyTo(_buf.AsSpan(n));
        n += suffix.Length;
        _len = n;
    }

    public ReadOnlySpan<char> span => _len >= 0 ? _buf.AsSpan(0, _len) : _text.AsSpan();

    internal UIText Copy()
    {
        var t = (UIText)MemberwiseClone();
        if (_buf != null) t._buf = (char[])_buf.Clone();
        return t;
    }
}

public sealed class UIButton
{
    readonly List<Action> _handlers = new();
    public bool interactable = true;
    /// <summary>Takes no press of the pointer while set (it still blocks the pointer and keeps its look).</summary>
    public bool ignoresPointer;
    public Color pressedTint = new(220, 220, 220);
    internal bool _pressed;

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int listenerCount => _handlers.Count;
    public bool pressed => _pressed;

    /// <summary>Runs the press handlers, as a click does.</summary>
    public void Click()
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i]();
    }

    internal UIButton Copy()
    {
        var b = new UIButton { interactable = interactable, ignoresPointer = ignoresPointer, pressedTint = pressedTint };
        b._handlers.AddRange(_handlers);
        return b;
    }
}

/// <summary>A viewport that scrolls its first child vertically by wheel or drag, clipping to its rectangle.</summary>
public sealed class UIScroll
{
    /// <summary>Scroll distance in canvas units from the top.</summary>
    public float offset;
    public float wheelStep = 60f;
    internal float _max;

    public float maxOffset => _max;
    internal UIScroll Copy() => (UIScroll)MemberwiseClone();
}
