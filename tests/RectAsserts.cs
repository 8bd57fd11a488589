namespace BombEggs.Tests;

// Kept out of tests/Shared: the benchmarks compile that folder and have no xunit.
public static partial class Rects
{
    /// <summary>No two of the named rectangles share more than half a pixel.</summary>
    public static void AssertApart(IReadOnlyList<(string n, RectF r)> rects, string where = "")
    {
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.True(Overlap(rects[i].r, rects[j].r) <= 0.5f, $"{rects[i].n} {rects[i].r} over {rects[j].n} {rects[j].r} {where}");
    }
}
