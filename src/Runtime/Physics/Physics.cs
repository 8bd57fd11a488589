using System.Numerics;

namespace BombEggs.Runtime;

public enum BodyKind
{
    /// <summary>Never moves; touches only moving bodies.</summary>
    Static,
    /// <summary>Moved by code.</summary>
    Kinematic,
    /// <summary>Moved by its velocity and gravity.</summary>
    Dynamic,
}

public enum ShapeKind { Circle, Box }

/// <summary>A contact shape on a scene object. Every body reports contacts; none pushes another.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FieldCopy.Fields)]
public sealed class Body
{
    public BodyKind kind = BodyKind.Kinematic;
    public ShapeKind shape = ShapeKind.Box;
    public float radius = 0.5f;
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public Vector2 velocity;
    public float gravityScale = 1f;
    /// <summary>
    /// Sweep the motion since the last step and stop at the first touch, so a fast body cannot pass a thin one.
    /// Touches that a component on the object declines (<see cref="Component.StopsAt"/>) do not stop it.
    /// </summary>
    public bool continuous;
    public bool enabled = true;

    internal Vector2 _prev;
    internal bool _hasPrev;

    public static Body Circle(float radius, BodyKind kind = BodyKind.Kinematic) => new() { shape = ShapeKind.Circle, radius = radius, kind = kind };
    public static Body Box(float w, float h, BodyKind kind = BodyKind.Kinematic) => new() { shape = ShapeKind.Box, size = new Vector2(w, h), kind = kind };

    /// <summary>Forget the last position, so the next step does not sweep from it (after a jump).</summary>
    public void Teleport() => _hasPrev = false;

    internal Body Copy()
    {
        var b = (Body)MemberwiseClone();
        b._hasPrev = false;
        return b;
    }
}

/// <summary>
/// Contact detection: begin-touch callbacks on both sides, for shown objects only, through a
/// hashed grid broad phase. A pair is reported again after it parts, or after one side was hidden.
/// </summary>
public sealed class Physics2D
{
    const int Buckets = 2048;
    const float CellSize = 2f;
    const float Eps = 1e-4f;

    public Vector2 gravity = new(0, -9.81f);
    /// <summary>Contacts begun in the last step (tests read it).</summary>
    public int lastBeginCount { get; private set; }
    public int lastCandidateCount { get; private set; }

    SceneObject[] _objs = new SceneObject[256];
    Vector2[] _center = new Vector2[256];
    Vector2[] _half = new Vector2[256]; // box half extents; x = radius for circles
    int _count;

    readonly int[] _head = new int[Buckets];
    int[] _entryBody = new int[1024];
    int[] _entryNext = new int[1024];
    int _entries;

    // Sized up front: growing them when a busy frame brings more pairs than ever would be garbage mid-play.
    HashSet<long> _touching = new(1024);
    HashSet<long> _next = new(1024);
    readonly HashSet<long> _tested = new(2048);
    (SceneObject a, SceneObject b)[] _begins = new (SceneObject, SceneObject)[64];
    int _beginCount;
    readonly List<int> _candidates = new(64);

    internal Physics2D() { }

    internal void Clear()
    {
        _touching.Clear();
        _next.Clear();
    }

    static long Key(SceneObject a, SceneObject b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    internal void Step(float dt, List<SceneObject> objects)
    {
        Gather(objects, dt);
        BuildGrid();
        _next.Clear();
        _tested.Clear();
        _beginCount = 0;
        int candidates = 0;

        for (int i = 0; i < _count; i++)
        {
            var b = _objs[i].body!;
            if (b.kind != BodyKind.Static && b.continuous && b._hasPrev) Sweep(i);
        }

        for (int i = 0; i < _count; i++)
        {
            var bi = _objs[i].body!;
            if (bi.kind == BodyKind.Static) continue;
            QueryCells(i, _center[i], _center[i]);
            foreach (int j in _candidates)
            {
                var bj = _objs[j].body!;
                if (bj.kind != BodyKind.Static && j < i) continue; // the pair of two movers is tested from the lower index
                long key = Key(_objs[i], _objs[j]);
                if (!_tested.Add(key)) continue;
                candidates++;
                if (!Overlap(i, _center[i], j)) continue;
                _next.Add(key);
                if (!_touching.Contains(key)) AddBegin(_objs[i], _objs[j]);
            }
        }
        lastCandidateCount = candidates;
        (_touching, _next) = (_next, _touching);

        for (int i = 0; i < _count; i++)
        {
            var b = _objs[i].body!;
            b._prev = _center[i] - b.offset;
            b._hasPrev = true;
        }

        lastBeginCount = _beginCount;
        for (int k = 0; k < _beginCount; k++)
        {
            var (a, b) = _begins[k];
            _begins[k] = default;
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    void Deliver(SceneObject to, SceneObject other)
    {
        if (!to.shownInHierarchy || !other.shownInHierarchy) return;
        var comps = to._components;
        for (int c = 0; c < comps.Count; c++)
        {
            var comp = comps[c];
            if (!comp.enabled || !comp._created) continue;
            comp.OnContact(other);
            if (!to.shownInHierarchy || !other.shownInHierarchy) return;
        }
    }

    void AddBegin(SceneObject a, SceneObject b)
    {
        if (_beginCount == _begins.Length) Array.Resize(ref _begins, _begins.Length * 2);
        _begins[_beginCount++] = (a, b);
    }

    void Gather(List<SceneObject> objects, float dt)
    {
        _count = 0;
        for (int k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            var b = o.body;
            if (b == null || !b.enabled || !o.shownInHierarchy) continue;
            if (b.kind == BodyKind.Dynamic && dt > 0)
            {
                b.velocity += gravity * (b.gravityScale * dt);
                var wp = o.worldPosition;
                o.worldPosition = new Vector3(wp.X + b.velocity.X * dt, wp.Y + b.velocity.Y * dt, wp.Z);
            }
            if (_count == _objs.Length)
            {
                Array.Resize(ref _objs, _count * 2);
                Array.Resize(ref _center, _count * 2);
                Array.Resize(ref _half, _count * 2);
            }
            _objs[_count] = o;
            Measure(o, b, out _center[_count], out _half[_count]);
            _count++;
        }
    }

    Vector2 Extent(int i) => _objs[i].body!.shape == ShapeKind.Circle ? new Vector2(_half[i].X, _half[i].X) : _half[i];

    void BuildGrid()
    {
        Array.Fill(_head, -1);
        _entries = 0;
        for (int i = 0; i < _count; i++)
        {
            var e = Extent(i);
            var lo = _center[i] - e;
            var hi = _center[i] + e;
            var b = _objs[i].body!;
            if (b.continuous && b._hasPrev)
            {
                var p = b._prev + b.offset;
                lo = Vector2.Min(lo, p - e);
                hi = Vector2.Max(hi, p + e);
            }
            int x0 = Cell(lo.X), x1 = Cell(hi.X), y0 = Cell(lo.Y), y1 = Cell(hi.Y);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 256) { x1 = x0 + 15; y1 = y0 + 15; } // a huge shape: cap its cells
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                {
                    if (_entries == _entryBody.Length)
                    {
                        Array.Resize(ref _entryBody, _entries * 2);
                        Array.Resize(ref _entryNext, _entries * 2);
                    }
                    int h = Hash(cx, cy);
                    _entryBody[_entries] = i;
                    _entryNext[_entries] = _head[h];
                    _head[h] = _entries++;
                }
        }
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static int Hash(int x, int y) => (int)(((uint)(x * 73856093) ^ (uint)(y * 19349663)) & (Buckets - 1));

    /// <summary>Fills the candidate list with bodies in the cells that a box from a to b covers.</summary>
    void QueryCells(int i, Vector2 a, Vector2 b)
    {
        _candidates.Clear();
        var e = Extent(i);
        var body = _objs[i].body!;
        var lo = Vector2.Min(a, b) - e;
        var hi = Vector2.Max(a, b) + e;
        if (body.continuous && body._hasPrev)
        {
            var p = body._prev + body.offset;
            lo = Vector2.Min(lo, p - e);
            hi = Vector2.Max(hi, p + e);
        }
        int x0 = Cell(lo.X), x1 = Cell(hi.X), y0 = Cell(lo.Y), y1 = Cell(hi.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 256) { x1 = x0 + 15; y1 = y0 + 15; }
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                for (int n = _head[Hash(cx, cy)]; n >= 0; n = _entryNext[n])
                {
                    int j = _entryBody[n];
                    if (j != i && !_candidates.Contains(j)) _candidates.Add(j);
                }
    }

    /// <summary>Moves a continuous body back to the first point of its path where it touches something new.</summary>
    void Sweep(int i)
    {
        var body = _objs[i].body!;
        Vector2 from = body._prev + body.offset, to = _center[i];
        Vector2 d = to - from;
        float len = d.Length();
        int n = SweepSamples(len, Extent(i));
        if (n == 0) return;
        QueryCells(i, from, to);
        for (int s = 1; s <= n; s++)
        {
            Vector2 p = SweepPoint(from, d, s, n);
            foreach (int j in _candidates)
            {
                if (_touching.Contains(Key(_objs[i], _objs[j]))) continue; // already touching: not a new hit
                if (!Overlap(i, p, j) || !StopsAt(_objs[i], _objs[j])) continue;
                _center[i] = p;
                var o = _objs[i];
                var wp = o.worldPosition;
                var sc = o.worldScale;
                o.worldPosition = new Vector3(p.X - body.offset.X * MathF.Abs(sc.X), p.Y - body.offset.Y * MathF.Abs(sc.Y), wp.Z);
                return;
            }
        }
    }

    /// <summary>A swept body stops at a touch only when every live component on it accepts the other object.</summary>
    static bool StopsAt(SceneObject mover, SceneObject other)
    {
        var comps = mover._components;
        for (int c = 0; c < comps.Count; c++)
        {
            var comp = comps[c];
            if (comp.enabled && comp._created && !comp.StopsAt(other)) return false;
        }
        return true;
    }

    bool Overlap(int i, Vector2 ci, int j)
    {
        var bi = _objs[i].body!;
        var bj = _objs[j].body!;
        Vector2 cj = _center[j];
        if (bi.shape == ShapeKind.Circle && bj.shape == ShapeKind.Circle) return CirclesOverlap(ci, _half[i].X, cj, _half[j].X);
        if (bi.shape == ShapeKind.Box && bj.shape == ShapeKind.Box)
        {
            var hi = _half[i];
            var hj = _half[j];
            return MathF.Abs(ci.X - cj.X) < hi.X + hj.X - Eps && MathF.Abs(ci.Y - cj.Y) < hi.Y + hj.Y - Eps;
        }
        // circle against box
        Vector2 cc = bi.shape == ShapeKind.Circle ? ci : cj;
        Vector2 bc = bi.shape == ShapeKind.Circle ? cj : ci;
        float rad = bi.shape == ShapeKind.Circle ? _half[i].X : _half[j].X;
        Vector2 bh = bi.shape == ShapeKind.Circle ? _half[j] : _half[i];
        return CircleOverlapsBox(cc, rad, bc, bh);
    }

    // The contact pass's own geometry, public so a prediction of a swept flight (the egg shooter's aim guide)
    // tests touches exactly as the pass will.

    /// <summary>Where a body's shape lies: its centre and, for a box, its half extents (for a circle, x = radius).</summary>
    public static void Measure(SceneObject o, Body b, out Vector2 centre, out Vector2 half)
    {
        var s = o.worldScale;
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        var w = o.worldPosition;
        centre = new Vector2(w.X + b.offset.X * sx, w.Y + b.offset.Y * sy);
        if (b.shape == ShapeKind.Circle) { half = new Vector2(b.radius * MathF.Max(sx, sy), 0); return; }
        half = new Vector2(b.size.X * 0.5f * sx, b.size.Y * 0.5f * sy);
        float rot = ((o.worldRotation % 180f) + 180f) % 180f;
        if (rot > 45f && rot < 135f) half = new Vector2(half.Y, half.X); // quarter turns swap the extents
    }

    public static bool CirclesOverlap(Vector2 a, float ra, Vector2 b, float rb)
    {
        float r = ra + rb - Eps;
        return r > 0 && Vector2.DistanceSquared(a, b) < r * r;
    }

    public static bool CircleOverlapsBox(Vector2 c, float r, Vector2 boxCentre, Vector2 half)
    {
        Vector2 q = Vector2.Clamp(c, boxCentre - half, boxCentre + half);
        float rr = r - Eps;
        return rr > 0 && Vector2.DistanceSquared(c, q) < rr * rr;
    }

    /// <summary>How many points a swept body tests along a move of this length; 0 when only the end is tested.</summary>
    public static int SweepSamples(float length, Vector2 extent)
    {
        float step = MathF.Max(0.25f * MathF.Min(extent.X, extent.Y), 0.01f);
        if (length <= step) return 0;
        return Math.Min((int)MathF.Ceiling(length / step), 512);
    }

    /// <summary>The s-th of n points a swept body tests on its move d from <paramref name="from"/>.</summary>
    public static Vector2 SweepPoint(Vector2 from, Vector2 d, int s, int n) => from + d * ((float)s / n);

    /// <summary>True when the two objects' shapes touched at the last step.</summary>
    public bool Touching(SceneObject a, SceneObject b) => _touching.Contains(Key(a, b));
}
