using System.Numerics;
using BombEggs.Runtime;
using static BombEggs.Game.DuelGeometry;

namespace BombEggs.Game;

/// <summary>
/// Draws one duel field from its model: the frame, the wall and its descent, the eggs, the shooter with its egg
/// and the next one, the shot in flight, the aim guide (the field's own probe: where the real shot lands), the
/// line, the no-fire warning, and what a tick did (eggs bursting, falling, delivered eggs flying in). It only
/// reads the field. Everything it shows is made at set-up and reused, so a frame creates nothing.
/// Positions are the field's own units (one column, the model's fixed point over 65536) under <see cref="root"/>.
/// </summary>
public sealed class DuelFieldView
{
    /// <summary>The field's box in its own units: walls' outer edges, below the nest, the top of the strip above it.</summary>
    public const float Left = -1.75f, Right = 15.75f, Bottom = 2.4f, Top = 33.4f;
    /// <summary>The strip above the field where the queue, the name and the wins stand.</summary>
    public const float StripBottom = 29.4f;
    /// <summary>Where the queue's egg <paramref name="i"/> stands over the field; delivered eggs fly in from there.</summary>
    public static Vector2 QueueEgg(int i) => new(14.3f - (DuelRules.MaxDelivery - 1 - i) * 1.1f, 30.35f);
    public const float LineY = 6.9f;
    public const int Dots = 56, Breaks = 24, Falls = 48;
    const float DotSpacing = 0.7f, DotStart = 1.3f, DescentSeconds = 0.3f, ArriveSeconds = 0.4f, BreakSeconds = 0.36f;

    public readonly DuelField field;
    public readonly SceneObject root;
    readonly SpriteSet _eggs, _balls;
    readonly SceneObject _grid, _wall, _shot, _current, _next, _launcher, _ghost, _line;
    readonly SceneObject[] _cells = new SceneObject[Cells], _dots = new SceneObject[Dots];
    readonly byte[] _drawn = new byte[Cells];
    readonly bool[] _arriving = new bool[Cells];
    readonly AnimSet _breakAnim;

    struct Flyer
    {
        public SceneObject obj;
        public Vector2 from, to, velocity;
        public float t, duration;
        public int cell;
    }
    readonly Flyer[] _breaks = new Flyer[Breaks], _falls = new Flyer[Falls], _arrivals = new Flyer[DuelRules.MaxDelivery];
    float _descent;
    readonly List<SceneObject> _fills = new();
    int _wallRow = -1;
    DuelProbe _probe;
    int _probedAim = -1, _probedShots, _probedCeiling, _probedRound, _round;
    bool _symbols, _bold;

    public DuelFieldView(Engine e, DuelField field, Vector2 origin, string name)
    {
        this.field = field;
        field.rect = new DuelFieldRect(origin.X + LocalLeftX, origin.Y + DuelField.LocalBottom, DuelField.LocalWidth, DuelField.LocalHeight);
        var art = e.assets.Sprites("egg_field");
        _eggs = e.assets.Sprites("eggs_resource");
        _balls = e.assets.Sprites("balls_resource");
        _breakAnim = e.assets.Anim("egg_break");
        root = e.Create(name);
        root.position = new Vector3(origin, 0);

        var back = e.Create("backdrop", root);
        back.position = new Vector3(7, StripBottom - 15f, 0);
        back.sprite = new SpriteRenderer { sprite = e.assets.Sprites("egg_backdrop").Get("egg_backdrop"), order = -50 };

        var side = art.Get("wall_side");
        foreach (float x in new[] { -1.375f, 15.375f })
            for (float y = StripBottom - 30f + side.worldSize.Y / 2; y < StripBottom + side.worldSize.Y / 2; y += side.worldSize.Y)
            {
                var seg = e.Create("wall_side", root);
                seg.position = new Vector3(x, y, 0);
                seg.sprite = new SpriteRenderer { sprite = side, order = 32 };
            }

        _grid = e.Create("grid", root);
        _wall = e.Create("top_wall", _grid);
        EggField.TopWallArt(e, art, _wall, -1.375f, 16.75f, _fills);

        _line = e.Create("line", root);
        _line.line = new LineRenderer
        {
            worldSpace = false, start = new Vector2(-1, LineY), end = new Vector2(15, LineY), startWidth = 0.12f, endWidth = 0.12f,
            startColor = LineColour, endColor = LineColour, order = 15,
        };

        _launcher = e.Create("launcher", root);
        _launcher.position = new Vector3(ShooterX / (float)One, ShooterY / (float)One, 0);
        _launcher.sprite = new SpriteRenderer { sprite = art.Get("launcher"), order = 5 };
        var nest = e.Create("next_holder", root);
        nest.position = new Vector3(2, 4, 0);
        nest.sprite = new SpriteRenderer { sprite = art.Get("next_holder"), order = 21 };

        for (int i = 0; i < Cells; i++)
        {
            var c = e.Create("egg", _grid);
            c.position = new Vector3(CellX(i) / (float)One, CellY(i) / (float)One, 0);
            c.sprite = new SpriteRenderer { order = 10 };
            c.SetShown(false);
            _cells[i] = c;
        }
        _shot = Egg(e, "shot", 20);
        _current = Egg(e, "current", 20);
        _current.position = _launcher.position;
        _next = Egg(e, "next", 22);
        _next.position = new Vector3(2, 4, 0);
        _next.scale = new Vector3(0.8f, 0.8f, 1);
        _ghost = Egg(e, "aim_ghost", 12);
        _ghost.sprite!.color = new Color(255, 255, 255, 120);
        for (int i = 0; i < Dots; i++)
        {
            var d = Egg(e, "aim_dot", 16);
            d.scale = new Vector3(0.17f, 0.17f, 1);
            d.sprite!.color = new Color(255, 255, 255, 235);
            _dots[i] = d;
        }
        for (int i = 0; i < Breaks; i++)
        {
            var b = Egg(e, "burst", 30);
            b.animator = new Animator();
            _breaks[i].obj = b;
        }
        for (int i = 0; i < Falls; i++) _falls[i].obj = Egg(e, "falling", 25);
        for (int i = 0; i < _arrivals.Length; i++) _arrivals[i].obj = Egg(e, "arriving", 26);
        _symbols = !EggGrid.symbols;
        Sync(0);
    }

    /// <summary>x of the field rectangle's left edge from the origin: the model's local box starts a column left of column 0.</summary>
    const float LocalLeftX = DuelField.LocalLeft;

    static readonly Color LineColour = new(237, 85, 101, 150), WarnColour = new(255, 70, 70, 255);

    SceneObject Egg(Engine e, string name, int order)
    {
        var o = e.Create(name, root);
        o.sprite = new SpriteRenderer { order = order };
        o.SetShown(false);
        return o;
    }

    static Vector2 Local(int fx, int fy) => new(fx / (float)One, fy / (float)One);

    static Vector2 CellLocal(int cell) => Local(CellX(cell), CellY(cell));

    /// <summary>The shooter in the world, for aiming at the pointer.</summary>
    public Vector2 shooterWorld => new Vector2(root.position.X, root.position.Y) + Local(ShooterX, ShooterY);

    // ------------------------------------------------------------ what a tick did

    /// <summary>Call after every tick of the match: starts the bursts, falls and arrivals of what the field did.</summary>
    public void AfterTick()
    {
        for (int i = 0; i < field.popped; i++) Burst(field.poppedEggs[i]);
        for (int i = 0; i < field.dropped; i++) Fall(field.droppedEggs[i]);
        for (int i = 0; i < field.delivered; i++) Arrive(i, field.deliveredEggs[i]);
        foreach (var ev in field.events)
            if (ev.kind == DuelEventKind.Descended) _descent = RowStep / (float)One;
    }

    void Burst(DuelEgg egg)
    {
        int slot = Free(_breaks);
        if (slot < 0) return;
        ref var b = ref _breaks[slot];
        b.t = 0;
        b.duration = BreakSeconds;
        b.obj.position = new Vector3(CellLocal(egg.cell), 0);
        b.obj.sprite!.color = Tint(egg.colour);
        b.obj.animator!.Play(_breakAnim, restart: true);
        b.obj.SetShown(true);
    }

    void Fall(DuelEgg egg)
    {
        int slot = Free(_falls);
        if (slot < 0) return;
        ref var f = ref _falls[slot];
        f.t = 0;
        f.duration = 2f;
        f.from = CellLocal(egg.cell);
        // a small sideways push, the same for a cell every time: the view draws no random numbers
        f.velocity = new Vector2(((egg.cell * 37) % 7 - 3) * 0.6f, 2f);
        f.obj.position = new Vector3(f.from, 0);
        f.obj.sprite!.sprite = EggGrid.SpriteOf(_eggs, egg.colour);
        f.obj.SetShown(true);
    }

    void Arrive(int k, DuelEgg egg)
    {
        ref var a = ref _arrivals[k];
        if (a.obj.shown && a.cell >= 0) _arriving[a.cell] = false;
        a.t = -0.05f * k;
        a.duration = ArriveSeconds;
        a.cell = egg.cell;
        a.from = QueueEgg(k);
        a.to = CellLocal(egg.cell);
        a.obj.position = new Vector3(a.from, 0);
        a.obj.sprite!.sprite = EggGrid.SpriteOf(_eggs, egg.colour);
        a.obj.SetShown(true);
        _arriving[egg.cell] = true;
    }

    static int Free(Flyer[] pool)
    {
        int oldest = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            if (!pool[i].obj.shown) return i;
            if (pool[i].t > pool[oldest].t) oldest = i;
        }
        return oldest;
    }

    static readonly Color[] s_tints =
    [
        Color.Hex("#E74C3C"), Color.Hex("#F39C12"), Color.Hex("#F1C40F"), Color.Hex("#2ECC71"),
        Color.Hex("#1ABC9C"), Color.Hex("#3498DB"), Color.Hex("#9B59B6"), Color.Hex("#FF7EB6"),
    ];

    static Color Tint(int colour) => s_tints[Math.Clamp(colour, 0, s_tints.Length - 1)];

    // ------------------------------------------------------------ every frame

    /// <summary>
    /// Draws the field as it stands. <paramref name="guide"/> shows the whole aim guide (a person's), else only a
    /// short pointer from the shooter; <paramref name="dt"/> is the game clock's step (0 while paused).
    /// </summary>
    public void Sync(float dt, bool guide = false, bool running = true)
    {
        if (_symbols != EggGrid.symbols || _bold != EggGrid.bold)
        {
            (_symbols, _bold) = (EggGrid.symbols, EggGrid.bold);
            Array.Fill(_drawn, (byte)255); // the eggs' sprites follow the symbol switch
        }
        _descent = MathF.Max(0, _descent - dt * (RowStep / (float)One) / DescentSeconds);
        _grid.position = new Vector3(0, _descent, 0);
        if (_wallRow != field.ceilingRow)
        {
            _wallRow = field.ceilingRow;
            float wallY = RowY(field.ceilingRow) / (float)One + 1f;
            _wall.position = new Vector3(0, wallY, 0);
            // the brickwork ends at the top of the field's box, where a tall window shows more
            foreach (var f in _fills) f.SetShown(wallY + f.position.Y - 2f < Top);
        }

        var cells = field.cells;
        for (int i = 0; i < Cells; i++)
        {
            int c = _arriving[i] ? 0 : cells[i];
            if (c == _drawn[i]) continue;
            _drawn[i] = (byte)c;
            var o = _cells[i];
            if (c == 0) { o.SetShown(false); continue; }
            o.sprite!.sprite = EggGrid.SpriteOf(_eggs, c - 1);
            o.SetShown(true);
        }

        bool flying = field.phase == DuelPhase.Flying, lost = field.lost;
        _shot.SetShown(flying);
        if (flying)
        {
            _shot.position = new Vector3(Local(field.flight.x, field.flight.y), 0);
            _shot.sprite!.sprite = EggGrid.SpriteOf(_eggs, field.current);
        }
        _current.SetShown(!flying && !lost);
        _current.sprite!.sprite = EggGrid.SpriteOf(_eggs, field.current);
        _next.SetShown(!lost);
        _next.sprite!.sprite = EggGrid.SpriteOf(_eggs, field.next);

        bool warn = field.warning && running;
        bool blink = warn && ((field.idleTicks / 8) & 1) == 0;
        _launcher.sprite!.color = blink ? new Color(255, 150, 150, 255) : Color.White;
        _line.line!.startColor = _line.line.endColor = warn ? WarnColour : LineColour;

        Guide(field.phase == DuelPhase.Ready && running, guide);
        Effects(dt);
    }

    void Guide(bool ready, bool whole)
    {
        int shown = 0;
        bool ghost = false;
        if (ready)
        {
            // the grid does not change while the shooter is ready: probe again only when the aim moves
            if (_probedAim != field.aim || _probedShots != field.shots || _probedCeiling != field.ceilingRow || _probedRound != _round)
            {
                _probe = field.Probe(field.aim);
                (_probedAim, _probedShots, _probedCeiling, _probedRound) = (field.aim, field.shots, field.ceilingRow, _round);
            }
            var p = _probe;
            Aim(field.aim, out int dx, out int dy);
            var dir = Vector2.Normalize(new Vector2(dx, dy));
            var pos = Local(ShooterX, ShooterY);
            // the probe's flight, drawn: its length is the steps it took, the bounces mirror at the walls' lines
            float length = p.steps * (1f / (1 << StepShift));
            float wallMin = WallMinX / (float)One, wallMax = WallMaxX / (float)One;
            float limit = whole ? length - 0.5f : MathF.Min(length - 0.5f, DotStart + 3 * DotSpacing);
            var sprite = EggGrid.PlainSpriteOf(_balls, field.current);
            for (float along = DotStart; along <= limit && shown < Dots; along += DotSpacing)
            {
                var d = Walk(pos, dir, along, wallMin, wallMax);
                var o = _dots[shown++];
                o.position = new Vector3(d, 0);
                o.sprite!.sprite = sprite;
                o.SetShown(true);
            }
            if (whole && p.lands)
            {
                ghost = true;
                _ghost.position = new Vector3(CellLocal(p.cell), 0);
                _ghost.sprite!.sprite = EggGrid.SpriteOf(_eggs, field.current);
            }
        }
        for (int i = shown; i < Dots; i++)
            if (_dots[i].shown) _dots[i].SetShown(false);
        _ghost.SetShown(ghost);
    }

    /// <summary>The point <paramref name="along"/> units down a path from <paramref name="from"/> that mirrors at the walls.</summary>
    static Vector2 Walk(Vector2 from, Vector2 dir, float along, float wallMin, float wallMax)
    {
        float x = from.X + dir.X * along, y = from.Y + dir.Y * along;
        float span = wallMax - wallMin;
        float u = (x - wallMin) % (2 * span);
        if (u < 0) u += 2 * span;
        x = wallMin + (u <= span ? u : 2 * span - u);
        return new Vector2(x, y);
    }

    void Effects(float dt)
    {
        for (int i = 0; i < Breaks; i++)
        {
            ref var b = ref _breaks[i];
            if (!b.obj.shown) continue;
            b.t += dt;
            if (b.t >= b.duration) b.obj.SetShown(false);
        }
        for (int i = 0; i < Falls; i++)
        {
            ref var f = ref _falls[i];
            if (!f.obj.shown) continue;
            f.t += dt;
            var p = f.from + f.velocity * f.t + new Vector2(0, -14f * f.t * f.t);
            f.obj.position = new Vector3(p, 0);
            if (p.Y < Bottom - 6 || f.t >= f.duration) f.obj.SetShown(false);
        }
        for (int i = 0; i < _arrivals.Length; i++)
        {
            ref var a = ref _arrivals[i];
            if (!a.obj.shown) continue;
            a.t += dt;
            float k = Math.Clamp(a.t / a.duration, 0, 1);
            k = 1 - (1 - k) * (1 - k);
            a.obj.position = new Vector3(Vector2.Lerp(a.from, a.to, k), 0);
            if (a.t >= a.duration)
            {
                a.obj.SetShown(false);
                if (a.cell >= 0) _arriving[a.cell] = false;
                a.cell = -1;
            }
        }
    }

    /// <summary>Clears what was flying (a new round, a rematch): the board comes whole.</summary>
    public void Clear()
    {
        foreach (var pool in new[] { _breaks, _falls, _arrivals })
            for (int i = 0; i < pool.Length; i++) pool[i].obj.SetShown(false);
        Array.Clear(_arriving);
        _descent = 0;
        _round++;
    }

    /// <summary>Delivered eggs still flying in.</summary>
    public int arrivingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _arrivals.Length; i++)
                if (_arrivals[i].obj.shown) n++;
            return n;
        }
    }
}
