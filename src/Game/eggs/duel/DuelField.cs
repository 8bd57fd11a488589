using System.Numerics;
using static BombEggs.Game.DuelGeometry;

namespace BombEggs.Game;

public enum DuelPhase : byte { Ready, Flying, Settling, Lost }

public enum DuelEventKind : byte { Fired, AutoFired, Warned, Landed, Popped, Dropped, Settled, Delivered, Descended, Lost }

/// <summary>Something that happened to a field this tick; <see cref="count"/> is eggs popped, dropped or delivered, or the landing cell.</summary>
public readonly record struct DuelEvent(DuelEventKind kind, int count);

/// <summary>An egg by cell and colour: what popped, dropped or arrived this tick, for the screen to draw.</summary>
public readonly record struct DuelEgg(short cell, byte colour);

/// <summary>
/// One side's input for one tick: turn the aim (−1 left, +1 right) or set it outright, and fire.
/// The default is "nothing".
/// </summary>
public struct DuelInput
{
    public sbyte turn;
    public bool setAim;
    public short aim;
    public bool fire;

    public static DuelInput Turn(int dir, bool fire = false) => new() { turn = (sbyte)Math.Sign(dir), fire = fire };

    public static DuelInput AimAt(int index, bool fire = false) => new() { setAim = true, aim = (short)index, fire = fire };
}

/// <summary>What a shot at one aim would do, worked out by the same flight and landing as the real shot.</summary>
public readonly record struct DuelProbe(bool lands, int cell, int popped, int dropped, int lowestRow, int bounces, int steps);

/// <summary>Where a field stands in the world: its lower-left corner and the size it is drawn at.</summary>
public readonly record struct DuelFieldRect(float x, float y, float width, float height);

/// <summary>
/// One duel field: the egg grid of offset rows under a top wall, its shooter and the shot in flight.
/// A plain model on a fixed 1/60 s tick, in fixed point, with its own random numbers; it allocates nothing
/// once made. The real shot and <see cref="Probe(int, int)"/> fly and land through the same functions, so a probe
/// always lands where the shot would.
/// </summary>
public sealed class DuelField
{
    /// <summary>0 empty, else colour + 1. Row 0 is the line: an egg there loses.</summary>
    public readonly byte[] cells = new byte[Cells];
    public int colours = DuelRules.Colours;
    /// <summary>Cells with row + column + parity even may hold eggs; every descent flips it.</summary>
    public int parity;
    /// <summary>The row just under the top wall: the eggs there hold up the rest.</summary>
    public int ceilingRow = Rows - 1;
    public int aim = AimUp;
    public int current, next;
    /// <summary>The shooter's colours: both fields of a duel start it from the same seed.</summary>
    public ModelRandom colourRandom;
    /// <summary>Where and in which colours delivered eggs go.</summary>
    public ModelRandom placeRandom;
    public DuelPhase phase;
    public DuelFlight flight;
    public int settleTicks;
    /// <summary>Ticks the shooter has been ready without firing.</summary>
    public int idleTicks;
    public int shots;
    /// <summary>Eggs sent by the opponent, delivered after this field's next shot settles.</summary>
    public int waiting;

    public DuelFieldRect rect;

    // ---- this tick's outcome, cleared at every tick
    readonly DuelEvent[] _events = new DuelEvent[16];
    int _eventCount;
    public bool landed;
    public int landedCell = -1, popped, dropped, delivered;
    public readonly DuelEgg[] poppedEggs = new DuelEgg[Cells], droppedEggs = new DuelEgg[Cells], deliveredEggs = new DuelEgg[DuelRules.MaxDelivery];

    // ---- scratch
    readonly byte[] _probeCells = new byte[Cells];
    readonly DuelEgg[] _probePopped = new DuelEgg[Cells], _probeDropped = new DuelEgg[Cells];
    readonly int[] _queue = new int[Cells], _seen = new int[Cells];
    int _stamp;

    public DuelField(DuelFieldRect rect = default) => this.rect = rect;

    public ReadOnlySpan<DuelEvent> events => new(_events, 0, _eventCount);
    public bool lost => phase == DuelPhase.Lost;
    /// <summary>The shooter has waited long enough that it will fire on its own soon.</summary>
    public bool warning => phase == DuelPhase.Ready && idleTicks >= DuelRules.WarnTicks;
    public int shotsToDescent => DuelRules.ShotsPerDescent - shots % DuelRules.ShotsPerDescent;

    /// <summary>Starts a round on <paramref name="board"/> (a copy is taken; anything but an egg of this field's colours on a cell of the offset rows reads as empty).</summary>
    public void Reset(ReadOnlySpan<byte> board, ulong colourSeed, ulong placeSeed)
    {
        Array.Clear(cells);
        board[..Math.Min(board.Length, Cells)].CopyTo(cells);
        for (int i = 0; i < Cells; i++)
            if (cells[i] > colours || !EggGrid.Usable(i, 0)) cells[i] = 0;
        parity = 0;
        ceilingRow = Rows - 1;
        aim = AimUp;
        colourRandom = new ModelRandom(colourSeed);
        placeRandom = new ModelRandom(placeSeed);
        current = colourRandom.Below(colours);
        next = colourRandom.Below(colours);
        phase = DuelPhase.Ready;
        flight = default;
        settleTicks = idleTicks = shots = waiting = 0;
        ClearOutcome();
    }

    void ClearOutcome()
    {
        _eventCount = 0;
        landed = false;
        landedCell = -1;
        popped = dropped = delivered = 0;
    }

    void Event(DuelEventKind kind, int count = 0)
    {
        if (_eventCount < _events.Length) _events[_eventCount++] = new DuelEvent(kind, count);
    }

    public void Tick(in DuelInput input)
    {
        ClearOutcome();
        if (phase == DuelPhase.Lost) return;
        if (input.setAim) aim = Math.Clamp((int)input.aim, 0, AimCount - 1);
        else if (input.turn != 0) aim = Math.Clamp(aim - Math.Sign(input.turn) * DuelRules.AimTurnPerTick, 0, AimCount - 1);

        switch (phase)
        {
            case DuelPhase.Ready:
                idleTicks++;
                if (input.fire) Fire(DuelEventKind.Fired);
                else if (idleTicks >= DuelRules.AutoFireTicks) Fire(DuelEventKind.AutoFired);
                else if (idleTicks == DuelRules.WarnTicks) Event(DuelEventKind.Warned);
                if (phase == DuelPhase.Flying) FlyTick();
                break;
            case DuelPhase.Flying:
                FlyTick();
                break;
            case DuelPhase.Settling:
                if (--settleTicks <= 0) Settle();
                break;
        }
    }

    void Fire(DuelEventKind kind)
    {
        flight = DuelFlight.From(aim);
        phase = DuelPhase.Flying;
        idleTicks = 0;
        shots++;
        Event(kind);
    }

    void FlyTick()
    {
        int hit = Fly(ref flight, cells, ceilingRow, StepsPerTick);
        if (hit != NoTouch) Land(hit);
    }

    void Land(int hit)
    {
        int cell = LandingCell(cells, ceilingRow, parity, flight.x, flight.y, hit);
        int colour = current;
        current = next;
        next = colourRandom.Below(colours);
        landed = true;
        if (cell < 0) { Lose(); return; } // no room left at all
        landedCell = cell;
        cells[cell] = (byte)(colour + 1);
        Resolve(cells, cell, ceilingRow, poppedEggs, droppedEggs, out popped, out dropped);
        Event(DuelEventKind.Landed, cell);
        if (popped > 0) Event(DuelEventKind.Popped, popped);
        if (dropped > 0) Event(DuelEventKind.Dropped, dropped);
        if (popped + dropped > 0)
        {
            phase = DuelPhase.Settling;
            settleTicks = DuelRules.SettleTicks;
        }
        else Settle();
    }

    /// <summary>The shot is done and nothing is falling: what waits arrives, the wall may come down, and the line is checked.</summary>
    void Settle()
    {
        Event(DuelEventKind.Settled);
        int n = Math.Min(waiting, DuelRules.MaxDelivery);
        if (n > 0)
        {
            waiting -= n;
            delivered = Deliver(n);
            Event(DuelEventKind.Delivered, delivered);
        }
        if (shots > 0 && shots % DuelRules.ShotsPerDescent == 0)
        {
            Descend();
            Event(DuelEventKind.Descended);
        }
        if (ReachedLine()) Lose();
        else
        {
            phase = DuelPhase.Ready;
            idleTicks = 0;
        }
    }

    void Lose()
    {
        phase = DuelPhase.Lost;
        Event(DuelEventKind.Lost);
    }

    public bool ReachedLine()
    {
        for (int i = 0; i < Cols; i++)
            if (cells[i] != 0) return true;
        return false;
    }

    /// <summary>Every egg one row down in its column, the wall with them.</summary>
    public void Descend()
    {
        Array.Copy(cells, Cols, cells, 0, Cells - Cols);
        Array.Clear(cells, Cells - Cols, Cols);
        ceilingRow = Math.Max(0, ceilingRow - 1);
        parity ^= 1;
    }

    /// <summary>
    /// Attaches up to <paramref name="count"/> eggs at random free cells along the bottom of the hanging eggs
    /// (held from above, nothing below), in random colours of those on the field. Returns how many found room.
    /// </summary>
    int Deliver(int count)
    {
        int present = 0;
        for (int i = 0; i < Cells; i++)
            if (cells[i] != 0) present |= 1 << (cells[i] - 1);
        if (present == 0) present = (1 << colours) - 1;
        int presentCount = System.Numerics.BitOperations.PopCount((uint)present);
        int placed = 0;
        for (; placed < count; placed++)
        {
            int n = BottomCells(_queue);
            if (n == 0) break;
            int cell = _queue[placeRandom.Below(n)];
            int pick = placeRandom.Below(presentCount), colour = 0;
            for (int c = 0, seen = 0; c < 8; c++)
                if ((present & (1 << c)) != 0 && seen++ == pick) { colour = c; break; }
            cells[cell] = (byte)(colour + 1);
            deliveredEggs[placed] = new DuelEgg((short)cell, (byte)colour);
        }
        return placed;
    }

    /// <summary>The free cells a delivered egg may take, in index order: held from above (or under the wall) with no egg below.</summary>
    public int BottomCells(Span<int> into)
    {
        Span<int> nb = stackalloc int[6];
        int n = 0;
        for (int i = 0; i < (ceilingRow + 1) * Cols; i++)
        {
            if (cells[i] != 0 || !EggGrid.Usable(i, parity)) continue;
            int row = i / Cols;
            bool held = row == ceilingRow, below = false;
            int k = EggGrid.Neighbours(i % Cols, 6 + 2 * row, nb);
            for (int j = 0; j < k; j++)
            {
                if (cells[nb[j]] == 0) continue;
                int r = nb[j] / Cols;
                if (r > row) held = true;
                else if (r < row) below = true;
            }
            if (held && !below && n < into.Length) into[n++] = i;
        }
        return n;
    }

    public int LowestRow() => LowestRow(cells);

    static int LowestRow(ReadOnlySpan<byte> cells)
    {
        for (int i = 0; i < Cells; i++)
            if (cells[i] != 0) return i / Cols;
        return Rows;
    }

    /// <summary>
    /// What a shot at <paramref name="aimIndex"/> with <paramref name="colour"/> (the shooter's own when −1)
    /// would do from the shooter, without changing the field. Allocates nothing.
    /// </summary>
    public DuelProbe Probe(int aimIndex, int colour = -1) => Probe(cells, aimIndex, colour, _probeCells);

    /// <summary>
    /// The same probe on <paramref name="grid"/> instead of the field's own cells (under this field's wall and rows),
    /// writing the grid the shot would leave into <paramref name="after"/>, which may be <paramref name="grid"/>
    /// itself: so a planner can probe the next egg from where this one leaves it. Buffers shorter than the field
    /// read as a shot that does not land.
    /// </summary>
    public DuelProbe Probe(ReadOnlySpan<byte> grid, int aimIndex, int colour, Span<byte> after)
    {
        if (grid.Length < Cells || after.Length < Cells) return new DuelProbe(false, -1, 0, 0, Rows, 0, 0);
        grid = grid[..Cells];
        after = after[..Cells];
        colour = colour < 0 ? current : Math.Min(colour, colours - 1);
        var f = DuelFlight.From(aimIndex);
        int hit = NoTouch;
        while (hit == NoTouch) hit = Fly(ref f, grid, ceilingRow, MaxFlightSteps);
        int cell = LandingCell(grid, ceilingRow, parity, f.x, f.y, hit);
        grid.CopyTo(after);
        if (cell < 0) return new DuelProbe(false, -1, 0, 0, LowestRow(after), f.bounces, f.steps);
        after[cell] = (byte)(colour + 1);
        Resolve(after, cell, ceilingRow, _probePopped, _probeDropped, out int p, out int d);
        return new DuelProbe(true, cell, p, d, LowestRow(after), f.bounces, f.steps);
    }

    // ------------------------------------------------------------ flight and landing, shared by the shot and the probe

    public const int NoTouch = -2, Ceiling = -1;
    /// <summary>A flight this long lands at the top wall where it is (the shallowest aim needs about 700 steps).</summary>
    public const int MaxFlightSteps = 2048;

    /// <summary>
    /// Up to <paramref name="steps"/> quarter-column steps: a mirror bounce past either wall, then the nearest
    /// egg within touch, else the top wall. Returns the egg's cell, <see cref="Ceiling"/> or <see cref="NoTouch"/>.
    /// </summary>
    static int Fly(ref DuelFlight f, ReadOnlySpan<byte> cells, int ceilingRow, int steps)
    {
        for (int s = 0; s < steps; s++)
        {
            f.steps++;
            f.x += f.dx >> StepShift;
            f.y += f.dy >> StepShift;
            if (f.x < WallMinX) { f.x = 2 * WallMinX - f.x; f.dx = -f.dx; f.bounces++; }
            else if (f.x > WallMaxX) { f.x = 2 * WallMaxX - f.x; f.dx = -f.dx; f.bounces++; }
            int hit = Touch(cells, ceilingRow, f.x, f.y);
            if (hit != NoTouch) return hit;
            if (f.steps >= MaxFlightSteps) return Ceiling;
        }
        return NoTouch;
    }

    static int Touch(ReadOnlySpan<byte> cells, int ceilingRow, int x, int y)
    {
        int lowY = y - TouchDistance - Row0Y, highY = y + TouchDistance - Row0Y;
        int r0 = lowY <= 0 ? 0 : lowY / RowStep + 1, r1 = highY < 0 ? -1 : Math.Min(ceilingRow, highY / RowStep);
        int lowX = x - TouchDistance, highX = x + TouchDistance;
        int c0 = lowX <= 0 ? 0 : lowX / One + 1, c1 = Math.Min(Cols - 1, highX / One);
        int best = NoTouch;
        long bestD = long.MaxValue;
        for (int r = r0; r <= r1; r++)
        {
            long ddy = RowY(r) - y;
            for (int c = c0; c <= c1; c++)
            {
                int i = r * Cols + c;
                if (cells[i] == 0) continue;
                long ddx = c * One - x;
                long d = ddx * ddx + ddy * ddy;
                if (d < TouchDistance2 && d < bestD) { bestD = d; best = i; }
            }
        }
        if (best != NoTouch) return best;
        return y >= RowY(ceilingRow) ? Ceiling : NoTouch;
    }

    /// <summary>
    /// The cell a shot touching <paramref name="hit"/> at (x, y) sticks in: the nearest free cell beside the egg
    /// it touched (along the wall's row when it touched the wall), else the nearest free cell anywhere; −1 when
    /// the field is full. Ties go to the lower index.
    /// </summary>
    static int LandingCell(ReadOnlySpan<byte> cells, int ceilingRow, int parity, int x, int y, int hit)
    {
        int best = -1;
        long bestD = long.MaxValue;
        if (hit >= 0)
        {
            Span<int> nb = stackalloc int[6];
            int n = EggGrid.Neighbours(hit % Cols, 6 + 2 * (hit / Cols), nb);
            for (int k = 0; k < n; k++) Consider(cells, ceilingRow, parity, x, y, nb[k], ref best, ref bestD);
        }
        else
            for (int c = 0; c < Cols; c++) Consider(cells, ceilingRow, parity, x, y, ceilingRow * Cols + c, ref best, ref bestD);
        if (best < 0)
            for (int i = 0; i < (ceilingRow + 1) * Cols; i++) Consider(cells, ceilingRow, parity, x, y, i, ref best, ref bestD);
        return best;
    }

    static void Consider(ReadOnlySpan<byte> cells, int ceilingRow, int parity, int x, int y, int i, ref int best, ref long bestD)
    {
        if (cells[i] != 0 || i / Cols > ceilingRow || !EggGrid.Usable(i, parity)) return;
        long ddx = CellX(i) - x, ddy = CellY(i) - y;
        long d = ddx * ddx + ddy * ddy;
        if (d < bestD || (d == bestD && i < best)) { bestD = d; best = i; }
    }

    /// <summary>
    /// The turn after a landing at <paramref name="landing"/>: its group of one colour goes when it holds three or
    /// more, then every egg with no chain of eggs up to the ceiling row drops. Both lists are in the order found.
    /// </summary>
    void Resolve(Span<byte> grid, int landing, int ceiling, DuelEgg[] poppedOut, DuelEgg[] droppedOut, out int poppedCount, out int droppedCount)
    {
        Span<int> nb = stackalloc int[6];
        byte colour = grid[landing];
        int stamp = NextStamp();
        int head = 0, tail = 0;
        _queue[tail++] = landing;
        _seen[landing] = stamp;
        while (head < tail)
        {
            int i = _queue[head++];
            int n = EggGrid.Neighbours(i % Cols, 6 + 2 * (i / Cols), nb);
            for (int k = 0; k < n; k++)
            {
                int j = nb[k];
                if (grid[j] != colour || _seen[j] == stamp) continue;
                _seen[j] = stamp;
                _queue[tail++] = j;
            }
        }
        poppedCount = 0;
        if (tail >= 3)
        {
            for (int k = 0; k < tail; k++)
            {
                poppedOut[k] = new DuelEgg((short)_queue[k], (byte)(colour - 1));
                grid[_queue[k]] = 0;
            }
            poppedCount = tail;
        }

        stamp = NextStamp();
        head = tail = 0;
        for (int c = 0; c < Cols; c++)
        {
            int i = ceiling * Cols + c;
            if (grid[i] == 0) continue;
            _seen[i] = stamp;
            _queue[tail++] = i;
        }
        while (head < tail)
        {
            int i = _queue[head++];
            int n = EggGrid.Neighbours(i % Cols, 6 + 2 * (i / Cols), nb);
            for (int k = 0; k < n; k++)
            {
                int j = nb[k];
                if (grid[j] == 0 || _seen[j] == stamp) continue;
                _seen[j] = stamp;
                _queue[tail++] = j;
            }
        }
        droppedCount = 0;
        for (int i = 0; i < Cells; i++)
        {
            if (grid[i] == 0 || _seen[i] == stamp) continue;
            droppedOut[droppedCount++] = new DuelEgg((short)i, (byte)(grid[i] - 1));
            grid[i] = 0;
        }
    }

    int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        return _stamp;
    }

    // ------------------------------------------------------------ where it stands

    /// <summary>The local box the field is drawn in: walls at −1 and 15, the shooter's foot at 4, above the top row at 30.</summary>
    public const float LocalLeft = -1f, LocalBottom = 4f, LocalWidth = 16f, LocalHeight = 26f;

    /// <summary>World units per column, the field fitted whole and centred in its rectangle.</summary>
    public float unit => MathF.Min(rect.width / LocalWidth, rect.height / LocalHeight);

    /// <summary>A fixed-point field position in the world.</summary>
    public Vector2 ToWorld(int fx, int fy)
    {
        float u = unit;
        float ox = rect.x + (rect.width - LocalWidth * u) / 2, oy = rect.y + (rect.height - LocalHeight * u) / 2;
        return new Vector2(ox + ((float)fx / One - LocalLeft) * u, oy + ((float)fy / One - LocalBottom) * u);
    }

    public Vector2 CellWorld(int cell) => ToWorld(CellX(cell), CellY(cell));

    // ------------------------------------------------------------ state

    public void Write(ref ByteWriter w)
    {
        w.Bytes(cells);
        w.U8(colours);
        w.U8(parity);
        w.U8(ceilingRow);
        w.I16(aim);
        w.U8(current);
        w.U8(next);
        w.U64(colourRandom.state);
        w.U64(placeRandom.state);
        w.U8((int)phase);
        w.I32(flight.x);
        w.I32(flight.y);
        w.I32(flight.dx);
        w.I32(flight.dy);
        w.I32(flight.bounces);
        w.I32(flight.steps);
        w.I16(settleTicks);
        w.I16(idleTicks);
        w.I32(shots);
        w.I16(waiting);
    }

    /// <summary>Reads what <see cref="Write"/> wrote; false, and the field unusable, when the bytes do not make a field.</summary>
    public bool Read(ref ByteReader r)
    {
        r.Bytes(cells);
        colours = r.U8();
        parity = r.U8();
        ceilingRow = r.U8();
        aim = r.I16();
        current = r.U8();
        next = r.U8();
        colourRandom.state = r.U64();
        placeRandom.state = r.U64();
        phase = (DuelPhase)r.U8();
        flight = new DuelFlight { x = r.I32(), y = r.I32(), dx = r.I32(), dy = r.I32(), bounces = r.I32(), steps = r.I32() };
        settleTicks = r.I16();
        idleTicks = r.I16();
        shots = r.I32();
        waiting = r.I16();
        ClearOutcome();
        if (!r.ok || colours is < 2 or > 8 || parity > 1 || ceilingRow >= Rows || aim is < 0 or >= AimCount
            || current >= colours || next >= colours || phase > DuelPhase.Lost || shots < 0 || waiting is < 0 or > DuelRules.MaxWaiting
            || settleTicks is < 0 or > DuelRules.SettleTicks || idleTicks is < 0 or > DuelRules.AutoFireTicks
            || flight.steps is < 0 or > MaxFlightSteps
            || flight.x is < WallMinX or > WallMaxX || flight.y is < 0 or > 64 * One
            || Math.Abs((long)flight.dx) > One || Math.Abs((long)flight.dy) > One)
            return false;
        for (int i = 0; i < Cells; i++)
            if (cells[i] > colours || (cells[i] != 0 && i / Cols > ceilingRow)) return false;
        return true;
    }
}

/// <summary>A shot in flight: fixed-point position and unit direction, bounces and steps so far.</summary>
public struct DuelFlight
{
    public int x, y, dx, dy, bounces, steps;

    public static DuelFlight From(int aimIndex)
    {
        Aim(aimIndex, out int dx, out int dy);
        return new DuelFlight { x = ShooterX, y = ShooterY, dx = dx, dy = dy };
    }
}
