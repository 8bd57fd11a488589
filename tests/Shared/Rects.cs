namespace BombEggs.Tests;

/// <summary>Rectangle checks the layout tests share.</summary>
public static partial class Rects
{
    /// <summary>The area two rectangles share; 0 when they only touch.</summary>
    public static float Overlap(RectF a, RectF b)
    {
        float x = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float y = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return x > 0 && y > 0 ? x * y : 0;
    }

    /// <summary>Inside a w × h window, give or take half a pixel.</summary>
    public static bool Inside(RectF r, int w, int h) => r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f;
}
