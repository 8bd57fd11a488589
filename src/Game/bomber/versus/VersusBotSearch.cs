namespace BombEggs.Game;

/// <summary>
/// A search over (cell, time) for one player: time goes in slots of one cell's walk, and from each state the player
/// may stay or step to a free neighbour. A state is kept only when its cell does not burn, and is not stoned, while
/// the player may be in it (the slot's time widened by the player's own offset from the cell's centre and a margin).
/// A state is a rest when no flame foreseen ever covers its cell from then on and no stone falls on it soon; a state
/// is good when a rest can be reached from it. Reused; allocates nothing.
/// </summary>
public sealed class VersusBotSearch
{
    public const int MaxSlots = 40, None = -1;
    const int N = VersusMatch.CellCount;

    readonly int[] _stamp = new int[N * (MaxSlots + 1)];
    readonly bool[] _good = new bool[N * (MaxSlots + 1)];
    readonly int[] _parent = new int[N * (MaxSlots + 1)];
    readonly int[] _queue = new int[N * (MaxSlots + 1)];
    int _mark, _count;

    /// <summary>The earliest slot at which each cell is reached by a good state, <see cref="None"/> for none.</summary>
    public readonly int[] goodAt = new int[N];
    /// <summary>The earliest slot at which each cell is a rest, <see cref="None"/> for none.</summary>
    public readonly int[] restAt = new int[N];

    public int start { get; private set; }
    public int slots { get; private set; }
    /// <summary>Ticks a cell's walk takes.</summary>
    public int slotTicks { get; private set; }
    /// <summary>Ticks from now at which slot 0 begins.</summary>
    public int startTick { get; private set; }
    /// <summary>Ticks added on each side of a slot: the offset from the cell's centre and the margin.</summary>
    public int spread { get; private set; }
    /// <summary>The deepest state reached, for when nothing is good: where to last longest.</summary>
    public int deepest { get; private set; }
    public bool anyGood => goodAt[start] != None;
    /// <summary>States the last search reached: its cost, machine aside.</summary>
    public int states => _count;

    /// <summary>How many cells are rests at some slot, and how many of those <paramref name="also"/> (if given) has clear of flames by then.</summary>
    public (int rests, int clearOf) RestCells(VersusForecast? also = null)
    {
        int n = 0, clearOf = 0;
        for (int c = 0; c < N; c++)
        {
            if (restAt[c] == None) continue;
            n++;
            if (also != null && RestsIn(also, c)) clearOf++;
        }
        return (n, clearOf);
    }

    /// <summary>The cell, a rest, is one in the flames <paramref name="f"/> tells of too.</summary>
    public bool RestsIn(VersusForecast f, int cell) => f.clear[cell] <= Math.Max(Window(restAt[cell]).lo, 0);

    public static int State(int cell, int slot) => slot * N + cell;

    /// <summary>The tick window in which the player may be in a cell at a slot.</summary>
    public (int lo, int hi) Window(int slot) =>
        (startTick + slot * slotTicks - slotTicks / 2 - spread, startTick + slot * slotTicks + slotTicks / 2 + spread);

    /// <summary>
    /// Searches from <c>from</c>, slot 0 beginning <c>startTick</c> ticks from now, each slot <c>slotTicks</c> long,
    /// up to <c>lookahead</c> ticks: danger from <c>flames</c>' first and clear and <c>stones</c>' stone; <c>blocked</c>
    /// may be stayed on but not entered (one's own bomb yet to be dropped), or −1, and so may every cell
    /// <c>avoid</c> marks (null for none); a rest is not stoned for <c>restStone</c> ticks after it is reached.
    /// With <c>enough</c> above 0 the search stops once that many cells are rests (one of them a rest in
    /// <c>clearIn</c> too, if given): then only <see cref="anyGood"/> and <see cref="RestCells"/> are kept, and they
    /// say what the whole search would about that many.
    /// </summary>
    public void Run(VersusMatch m, VersusForecast flames, VersusForecast stones, int from, int startTick, int slotTicks,
        int spread, int lookahead, int blocked, int restStone, bool[]? avoid = null, int enough = 0, VersusForecast? clearIn = null)
    {
        _mark++;
        if (_mark == int.MaxValue)
        {
            Array.Clear(_stamp);
            _mark = 1;
        }
        start = from;
        this.startTick = startTick;
        this.slotTicks = slotTicks;
        this.spread = spread;
        slots = Math.Clamp(lookahead / slotTicks, 1, MaxSlots);
        Array.Fill(goodAt, None);
        Array.Fill(restAt, None);
        var first = flames.first;
        var clear = flames.clear;
        var stone = stones.stone;
        _count = 0;
        int s0 = State(from, 0);
        _stamp[s0] = _mark;
        _parent[s0] = -1;
        _queue[_count++] = s0;
        deepest = s0;
        int rests = 0;
        bool clearFound = clearIn == null;
        for (int head = 0; head < _count; head++)
        {
            int s = _queue[head];
            int cell = s % N, slot = s / N;
            var (lo, _) = Window(slot);
            bool rest = clear[cell] <= Math.Max(lo, 0) && stone[cell] - (lo + slotTicks / 2 + spread) > restStone;
            _good[s] = rest;
            if (rest && restAt[cell] == None)
            {
                restAt[cell] = slot;
                rests++;
                if (!clearFound && RestsIn(clearIn!, cell)) clearFound = true;
                // every state reached leads from the start, so one rest makes the start good
                if (enough > 0 && rests >= enough && clearFound)
                {
                    goodAt[from] = 0;
                    return;
                }
            }
            if (slot > deepest / N || (slot == deepest / N && stone[cell] > stone[deepest % N])) deepest = s;
            if (slot == slots) continue;
            var (nlo, nhi) = Window(slot + 1);
            for (int d = 0; d <= 4; d++)
            {
                int next = Move(m, cell, d, blocked, avoid);
                if (next < 0) continue;
                if (!(nhi < first[next] || nlo >= clear[next]) || nhi >= stone[next]) continue;
                int ns = State(next, slot + 1);
                if (_stamp[ns] == _mark) continue;
                _stamp[ns] = _mark;
                _parent[ns] = s;
                _queue[_count++] = ns;
            }
        }
        // good: a rest, or a step away from a good state; the queue holds every slot's states after the last slot's
        for (int i = _count - 1; i >= 0; i--)
        {
            int s = _queue[i];
            int cell = s % N, slot = s / N;
            if (_good[s] || slot == slots) continue;
            for (int d = 0; d <= 4 && !_good[s]; d++)
            {
                int next = Move(m, cell, d, blocked, avoid);
                if (next < 0) continue;
                int ns = State(next, slot + 1);
                if (Reached(ns) && _good[ns]) _good[s] = true;
            }
        }
        for (int i = 0; i < _count; i++)
        {
            int s = _queue[i];
            if (!_good[s]) continue;
            int cell = s % N;
            if (goodAt[cell] == None) goodAt[cell] = s / N;
        }
    }

    bool Reached(int s) => _stamp[s] == _mark;

    /// <summary>Where a stay (d = 0) or a step from cell leads, −1 when it cannot be made: one may stay on a bomb but not step onto one.</summary>
    static int Move(VersusMatch m, int cell, int d, int blocked, bool[]? avoid)
    {
        if (d == 0) return cell;
        int next = m.Step(cell, (VersusDir)d);
        return next < 0 || next == blocked || (avoid != null && avoid[next]) || !Open(m, next) ? -1 : next;
    }

    /// <summary>Free to walk into: floor or a power-up other than a skull, no bomb.</summary>
    public static bool Open(VersusMatch m, int cell) =>
        m.Walkable(cell) && !(m.cells[cell] == VersusCell.PowerUp && m.powers[cell] == VersusPower.Skull);

    /// <summary>The cell of the first slot on the way to <paramref name="cell"/> at <paramref name="slot"/> (the start cell to wait there).</summary>
    public int FirstStep(int cell, int slot)
    {
        int s = State(cell, slot);
        if (slot == 0 || !Reached(s)) return start;
        while (_parent[s] >= 0 && s / N > 1) s = _parent[s];
        return s % N;
    }

    public bool IsGood(int cell, int slot) => slot <= slots && Reached(State(cell, slot)) && _good[State(cell, slot)];
}
