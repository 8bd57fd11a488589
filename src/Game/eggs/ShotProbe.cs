using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Flies a shot ahead of time: the flight's own step (<see cref="EggShot.FlightStep"/>), the contact pass's own
/// tests and sweep (<see cref="Physics2D"/>), the shot's own choice of the landing cell. So where the prediction
/// lands is where the egg will, as long as the frames keep the length they have now. Allocates nothing.
/// </summary>
public sealed class ShotProbe
{
    public const int MaxCorners = 16;

    /// <summary>The path: the shooter, each bounce point, and where the flight stops.</summary>
    public readonly Vector2[] corners = new Vector2[MaxCorners];
    public int cornerCount;
    /// <summary>The flight ends on an egg or the top bar (not at a wall past the bounce limit).</summary>
    public bool lands;
    /// <summary>The landing cell in grid coordinates, when <see cref="lands"/>.</summary>
    public Vector2 landing;
    public int bounces;
    public int steps;

    readonly List<SceneObject> _walls = new(), _bars = new();

    /// <summary>Finds the side walls and the top bar of the screen (once, when the screen is built).</summary>
    public void FindShapes(Engine e)
    {
        _walls.Clear();
        _bars.Clear();
        var objs = e.objects;
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (o.body == null || o.removed) continue;
            if (o.tag == "left") _walls.Add(o);
            else if (o.tag == "top_bar") _bars.Add(o);
        }
    }

    /// <summary>
    /// Flies <paramref name="shot"/> from its shooter towards <paramref name="aim"/> in steps of
    /// <paramref name="frameTime"/> seconds, until it lands or meets a wall once more than
    /// <paramref name="maxBounces"/> allows. False when it does not land within that.
    /// </summary>
    public bool Predict(EggShot shot, Vector2 aim, float frameTime, int maxBounces, int maxSteps = 4000)
    {
        lands = false;
        bounces = 0;
        steps = 0;
        var start = shot.shooting_position;
        corners[0] = start;
        cornerCount = 1;
        float step = shot.flightSpeed * frameTime;
        var body = shot.obj.body;
        if (step <= 0 || body == null) return false;
        Physics2D.Measure(shot.obj, body, out _, out var half);
        float r = half.X;
        var extent = new Vector2(r, r);

        Vector2 pos = start, root = start, rootTemp = start, target = aim;
        bool bounce = false;
        var bank = shot.tileBank;
        while (steps < maxSteps)
        {
            steps++;
            var pre = pos;
            pos = EggShot.FlightStep(pre, step, ref root, ref rootTemp, ref target, ref bounce);
            var d = pos - pre;
            int n = Physics2D.SweepSamples(d.Length(), extent);
            for (int s = 1; s <= n; s++)
            {
                var p = Physics2D.SweepPoint(pre, d, s, n);
                if (NewEgg(bank, r, p, pre, out _) || NewTouch(_bars, r, p, pre) || NewTouch(_walls, r, p, pre))
                {
                    pos = p;
                    break;
                }
            }

            NewEgg(bank, r, pos, pre, out var egg);
            if (egg != null || NewTouch(_bars, r, pos, pre))
            {
                landing = shot.LandingCell(pos, pre, egg, out _);
                Corner(pos);
                lands = true;
                return true;
            }
            if (NewTouch(_walls, r, pos, pre))
            {
                Corner(pos);
                if (bounces >= maxBounces) return false;
                bounces++;
                bounce = true;
            }
        }
        Corner(pos);
        return false;
    }

    void Corner(Vector2 p)
    {
        if (cornerCount < MaxCorners) corners[cornerCount++] = p;
        else corners[MaxCorners - 1] = p;
    }

    /// <summary>
    /// The grid egg a shot at <paramref name="t"/> touches that it did not touch at <paramref name="pre"/>, the
    /// nearest when there are several (the lower index on a tie); null when none.
    /// </summary>
    public static SceneObject? NearestNewEgg(List<SceneObject> bank, SceneObject shot, Vector2 t, Vector2 pre)
    {
        if (shot.body == null) return null;
        Physics2D.Measure(shot, shot.body, out _, out var half);
        NewEgg(bank, half.X, t, pre, out var egg);
        return egg;
    }

    static bool NewEgg(List<SceneObject> bank, float r, Vector2 t, Vector2 pre, out SceneObject? nearest)
    {
        nearest = null;
        if (bank.Count < EggGrid.count) return false;
        // Cells sit at their index's place, so only the few around t can touch it.
        int c0 = Math.Max(0, (int)MathF.Floor(t.X - 2.5f)), c1 = Math.Min(EggGrid.cols - 1, (int)MathF.Ceiling(t.X + 2.5f));
        float row = (t.Y - 6) / (2 * EggGrid.y_space);
        int r0 = Math.Max(0, (int)MathF.Floor(row - 2)), r1 = Math.Min(EggGrid.rows - 1, (int)MathF.Ceiling(row + 2));
        float best = float.MaxValue;
        for (int rr = r0; rr <= r1; rr++)
            for (int c = c0; c <= c1; c++)
            {
                var cell = bank[rr * EggGrid.cols + c];
                var b = cell.body;
                if (b == null || !b.enabled || !cell.shownInHierarchy) continue;
                Physics2D.Measure(cell, b, out var cc, out var ch);
                if (!Physics2D.CirclesOverlap(t, r, cc, ch.X) || Physics2D.CirclesOverlap(pre, r, cc, ch.X)) continue;
                float dist = Vector2.DistanceSquared(t, cc);
                if (dist < best) { best = dist; nearest = cell; }
            }
        return nearest != null;
    }

    static bool NewTouch(List<SceneObject> boxes, float r, Vector2 t, Vector2 pre)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var o = boxes[i];
            var b = o.body;
            if (b == null || !b.enabled || o.removed || !o.shownInHierarchy) continue;
            Physics2D.Measure(o, b, out var bc, out var bh);
            if (Physics2D.CircleOverlapsBox(t, r, bc, bh) && !Physics2D.CircleOverlapsBox(pre, r, bc, bh)) return true;
        }
        return false;
    }
}
