/*
 * Supplies the value types for colour, rectangles and text anchors; all are immutable, so each
 * operation returns a new value.
 */
namespace BombEggs.Runtime;

/// <summary>8-bit RGBA colour.</summary>
public readonly record struct Color(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        string s = hex.TrimStart('#');
        // Reads two hex digits from index i; too few digits or a non-hex one throws.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber);
        // Seven digits still give alpha 255, the seventh being ignored.
        return new Color(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest (0.5 gives 128); clamping before the cast stops wrap-around.
    /// </summary>
    public Color WithAlpha(float alpha) => new(r, g, b, (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Integer division rounds down: 128 times 128 gives 64, while 255 leaves the other channel
    /// unchanged.
    /// </summary>
    public Color Multiply(Color o) => new((byte)(r * o.r / 255), (byte)(g * o.g / 255), (byte)(b * o.b / 255), (byte)(a * o.a / 255));

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps every channel between its two ends, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(x.r + (y.r - x.r) * t), (byte)(x.g + (y.g - x.g) * t), (byte)(x.b + (y.b - x.b) * t), (byte)(x.a + (y.a - x.a) * t));
    }
}

/// <summary>Axis-aligned rectangle: x, y is the top-left corner in pixel space, or the lower-left in world/canvas space.</summary>
public readonly record struct RectF(float x, float y, float w, float h)
{
    public float xMax => x + w;
    public float yMax => y + h;
    public System.Numerics.Vector2 center => new(x + w * 0.5f, y + h * 0.5f);
    /// <summary>
    /// Right and far edges are excluded, so a point on a shared edge belongs to one rectangle only.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Rectangles that do not overlap give zero width or height, never negative, and Contains
        // is then false everywhere.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Nine text anchor positions.</summary>
public enum Align
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
