using static BombEggs.Game.DuelGeometry;

namespace BombEggs.Game;

/// <summary>
/// What sets one computer level apart from another; the player itself is the same at every level.
/// </summary>
/// <param name="angles">Aims tried for the egg in the shooter, spread evenly over the whole range.</param>
/// <param name="planWidth">Best landings of the first egg that are followed by the next egg (0: no planning ahead).</param>
/// <param name="nextAngles">Aims tried for the next egg from each of those landings.</param>
/// <param name="aimError">The fired aim is off the chosen one by up to this many aim steps, either way.</param>
/// <param name="thinkTicks">Ticks from the shooter being ready to the aim starting to turn.</param>
/// <param name="shotGapTicks">Fewest ticks from one shot to the next: a person's pace, never faster.</param>
/// <param name="probesPerTick">Probes spent per tick, so no tick is slow however far it plans.</param>
public readonly record struct DuelBotKnobs(
    int angles, int planWidth, int nextAngles, int aimError, int thinkTicks, int shotGapTicks, int probesPerTick)
{
    public const int MaxAngles = 256, MaxPlanWidth = 16;
    /// <summary>Half a second: nobody aims, fires and aims again faster.</summary>
    public const int MinShotGapTicks = DuelRules.TicksPerSecond / 2;

    public static DuelBotKnobs For(DuelLevel level) => level switch
    {
        DuelLevel.Easy => new(angles: 16, planWidth: 0, nextAngles: 0, aimError: 16, thinkTicks: 45, shotGapTicks: 60, probesPerTick: 8),
        DuelLevel.Hard => new(angles: 96, planWidth: 4, nextAngles: 24, aimError: 1, thinkTicks: 8, shotGapTicks: MinShotGapTicks, probesPerTick: 8),
        _ => new(angles: 40, planWidth: 0, nextAngles: 0, aimError: 5, thinkTicks: 30, shotGapTicks: 45, probesPerTick: 8),
    };

    /// <summary>The knobs held to what the player can work with and to a person's pace.</summary>
    public DuelBotKnobs Sane() => new(
        Math.Clamp(angles, 2, MaxAngles), Math.Clamp(planWidth, 0, MaxPlanWidth), planWidth <= 0 ? 0 : Math.Clamp(nextAngles, 2, MaxAngles),
        Math.Clamp(aimError, 0, AimCount / 4), Math.Max(0, thinkTicks), Math.Max(MinShotGapTicks, shotGapTicks), Math.Max(1, probesPerTick));
}

/// <summary>
/// The computer's side of a duel. Every aim it considers is tried through the field's own probe (the real
/// shot's flight, landing and turn), so it never counts on a landing the shot would not reach. Each landing is
/// scored by what it sends, pops and drops, the height it leaves and whether its egg joins its colour; Hard also
/// follows its best landings with the next egg. It thinks a few probes a tick, waits its thinking time, turns
/// the aim no faster than a held key and fires no sooner than a person could. It only ever gives the field a
/// <see cref="DuelInput"/>, as a person's keys do, and draws its randomness from its own generator, so a duel
/// with the computer replays from its seed and the other side's inputs. Allocates nothing once made.
/// </summary>
public sealed class DuelBot
{
    public const int Lost = -1_000_000;
    /// <summary><see cref="plannedCell"/> when the fired aim finds no room at all (a full field).</summary>
    public const int NoLanding = -2;

    public readonly DuelBotKnobs knobs;
    ModelRandom _rng;

    // ---- the shot being planned
    /// <summary>The shooter was ready last tick, so the plan made then still holds.</summary>
    bool _ready;
    /// <summary>Planning began while the last shot's eggs fell, on this grid.</summary>
    bool _early;
    readonly byte[] _planned = new byte[Cells];
    int _plannedParity, _plannedCeiling;
    int _readyTicks, _sinceShot;
    int _work, _phase;
    int _chosen, _chosenCell, _lo, _hi, _reach;
    /// <summary>Equally good landings whose windows of aim are measured, so the widest (the surest under error) is taken.</summary>
    const int MaxTies = 4;
    readonly int[] _ties = new int[MaxTies];
    int _tieCount, _tie, _bestLo, _bestHi;
    int _current, _next;
    readonly int[] _aims = new int[DuelBotKnobs.MaxAngles], _cell = new int[DuelBotKnobs.MaxAngles], _score = new int[DuelBotKnobs.MaxAngles];
    readonly bool[] _pops = new bool[DuelBotKnobs.MaxAngles];
    readonly int[] _top = new int[DuelBotKnobs.MaxPlanWidth], _topNext = new int[DuelBotKnobs.MaxPlanWidth];
    int _topCount;
    readonly byte[] _after = new byte[Cells], _base = new byte[Cells];

    /// <summary>The aim it chose, the aim it turns to (the chosen one off by its aim error), and where that aim lands: −1 until known.</summary>
    public int chosenAim = -1, targetAim = -1, plannedCell = -1;
    /// <summary>How the chosen landing scored, the next egg's best from there included at Hard.</summary>
    public int chosenScore;
    /// <summary>Probes spent this tick and on the shot being planned.</summary>
    public int probesThisTick, probesThisShot;

    public DuelBot(DuelBotKnobs knobs, ulong seed)
    {
        this.knobs = knobs.Sane();
        Reset(seed);
    }

    public DuelBot(DuelLevel level, ulong seed) : this(DuelBotKnobs.For(level), seed) { }

    /// <summary>A computer for <paramref name="side"/> of <paramref name="match"/>, seeded from the match's seed and its side.</summary>
    public static DuelBot For(DuelMatch match, int side, DuelLevel level) =>
        new(level, SeedFor(match.seed, side));

    /// <summary>The match's own computer on <paramref name="side"/> (kept in its snapshots), or null when a person plays it.</summary>
    public static DuelBot? For(DuelMatch match, int side) => match.bots[side];

    public static ulong SeedFor(ulong matchSeed, int side) => ModelRandom.Mix(matchSeed ^ (0xB07B07B07UL + (ulong)side));

    /// <summary>Starts over from <paramref name="seed"/>, as made (for a rematch).</summary>
    public void Reset(ulong seed)
    {
        _rng = new ModelRandom(seed);
        _ready = _early = false;
        _readyTicks = 0;
        _sinceShot = knobs.shotGapTicks;
        chosenAim = targetAim = plannedCell = -1;
        probesThisTick = probesThisShot = 0;
    }

    // ------------------------------------------------------------ state

    const int StateVersion = 1;
    /// <summary>The most colours a field holds.</summary>
    const int MaxColours = 8;
    /// <summary>The most bytes a bot's state takes (at the widest knobs).</summary>
    public const int StateMax = 1 + 18 + 8 + 1 + Cells + 2 + 8 + 5 + 10 + 1 + 2 + 2 * MaxTies + 4 + 2 + 2
        + 7 * DuelBotKnobs.MaxAngles + 1 + 6 * DuelBotKnobs.MaxPlanWidth + Cells + 6 + 4 + 8;

    /// <summary>
    /// Writes the whole state (knobs, generator, plan, timers and counts) in a layout fixed by the knobs, so a
    /// duel restored from a snapshot goes on exactly as the original. The spread's aims are not written: they
    /// follow from its offset. Scratch grids that every probe overwrites before reading are not written either.
    /// </summary>
    public void Write(ref ByteWriter w)
    {
        w.U8(StateVersion);
        w.I16(knobs.angles);
        w.U8(knobs.planWidth);
        w.I16(knobs.nextAngles);
        w.U8(knobs.aimError);
        w.I32(knobs.thinkTicks);
        w.I32(knobs.shotGapTicks);
        w.I32(knobs.probesPerTick);
        w.U64(_rng.state);
        w.U8((_ready ? 1 : 0) | (_early ? 2 : 0));
        w.Bytes(_planned);
        w.U8(_plannedParity);
        w.U8(_plannedCeiling);
        w.I32(_readyTicks);
        w.I32(_sinceShot);
        w.I32(_work);
        w.U8(_phase);
        w.I16(_chosen);
        w.I16(_chosenCell);
        w.I16(_lo);
        w.I16(_hi);
        w.I16(_reach);
        w.U8(_tieCount);
        w.I16(_tie);
        for (int t = 0; t < MaxTies; t++) w.I16(_ties[t]);
        w.I16(_bestLo);
        w.I16(_bestHi);
        w.U8(_current);
        w.U8(_next);
        w.I16(_aims[0]);
        for (int i = 0; i < knobs.angles; i++)
        {
            w.I16(_cell[i]);
            w.I32(_score[i]);
            w.U8(_pops[i] ? 1 : 0);
        }
        w.U8(_topCount);
        for (int k = 0; k < knobs.planWidth; k++)
        {
            w.I16(_top[k]);
            w.I32(_topNext[k]);
        }
        if (knobs.planWidth > 0) w.Bytes(_base);
        w.I16(chosenAim);
        w.I16(targetAim);
        w.I16(plannedCell);
        w.I32(chosenScore);
        w.I32(probesThisTick);
        w.I32(probesThisShot);
    }

    /// <summary>Writes the state into <paramref name="into"/> (at least <see cref="StateMax"/> bytes); returns the bytes written.</summary>
    public int Write(Span<byte> into)
    {
        var w = new ByteWriter(into);
        Write(ref w);
        return w.length;
    }

    /// <summary>
    /// Takes a state that <see cref="Write(Span{byte})"/> wrote for a bot of the same knobs. One that does not read whole
    /// and sane is refused (false) and this bot is left as it was.
    /// </summary>
    public bool Restore(ReadOnlySpan<byte> data)
    {
        var r = new ByteReader(data);
        var trial = Read(ref r);
        if (trial == null || !r.atEnd || trial.knobs != knobs) return false;
        CopyFrom(trial);
        return true;
    }

    /// <summary>A bot made from a state that <see cref="Write(ref ByteWriter)"/> wrote, with the knobs it holds; null when it does not read sane.</summary>
    public static DuelBot? Read(ref ByteReader r)
    {
        if (r.U8() != StateVersion) return null;
        var k = new DuelBotKnobs(r.I16(), r.U8(), r.I16(), r.U8(), r.I32(), r.I32(), r.I32());
        if (!r.ok || k != k.Sane()) return null;
        var b = new DuelBot(k, 0);
        return b.ReadBody(ref r) ? b : null;
    }

    bool ReadBody(ref ByteReader r)
    {
        int n = knobs.angles, width = knobs.planWidth;
        _rng.state = r.U64();
        int flags = r.U8();
        (_ready, _early) = ((flags & 1) != 0, (flags & 2) != 0);
        r.Bytes(_planned);
        _plannedParity = r.U8();
        _plannedCeiling = r.U8();
        _readyTicks = r.I32();
        _sinceShot = r.I32();
        _work = r.I32();
        _phase = r.U8();
        _chosen = r.I16();
        _chosenCell = r.I16();
        _lo = r.I16();
        _hi = r.I16();
        _reach = r.I16();
        _tieCount = r.U8();
        _tie = r.I16();
        bool ok = true;
        for (int t = 0; t < MaxTies; t++) ok &= (_ties[t] = r.I16()) >= 0 && _ties[t] < n;
        _bestLo = r.I16();
        _bestHi = r.I16();
        _current = r.U8();
        _next = r.U8();
        int offset = r.I16(), span = AimCount - 1;
        ok &= offset >= 0 && offset < Math.Max(1, span / n);
        for (int i = 0; i < n; i++) _aims[i] = Math.Min(span, offset + (int)((long)i * span / (n - 1)));
        for (int i = 0; i < n; i++)
        {
            _cell[i] = r.I16();
            _score[i] = r.I32();
            int pops = r.U8();
            _pops[i] = pops == 1;
            ok &= _cell[i] >= -1 && _cell[i] < Cells && pops <= 1;
        }
        _topCount = r.U8();
        for (int k = 0; k < width; k++)
        {
            ok &= (_top[k] = r.I16()) >= 0 && _top[k] < n;
            _topNext[k] = r.I32();
        }
        if (width > 0) r.Bytes(_base);
        chosenAim = r.I16();
        targetAim = r.I16();
        plannedCell = r.I16();
        chosenScore = r.I32();
        probesThisTick = r.I32();
        probesThisShot = r.I32();
        if (!ok || !r.ok || flags > 3 || _plannedParity > 1 || _plannedCeiling >= Rows || _readyTicks < 0 || _sinceShot < 0
            || _phase > Target || _tieCount > MaxTies || _tie < -1 || _tie > _tieCount || _topCount > width
            || _current >= MaxColours || _next >= MaxColours || probesThisTick < 0 || probesThisShot < 0
            || !IsAim(_chosen) || !IsAim(_lo) || !IsAim(_hi) || _reach < 0 || _chosenCell is < -1 or >= Cells
            || _bestLo is < -1 or >= AimCount || _bestHi is < -1 or >= AimCount
            || chosenAim is < -1 or >= AimCount || targetAim is < -1 or >= AimCount || plannedCell is < NoLanding or >= Cells
            || (plannedCell != -1 && !IsAim(targetAim)))
            return false;
        // Where the plan picks up, what it indexes must be there; a bot not planning begins afresh.
        if (!_ready && !_early) return true;
        return _phase switch
        {
            Spread => _work >= 0 && _work < n,
            Follow => width > 0 && _topCount > 0 && _work >= 0 && _work < _topCount * (knobs.nextAngles + 1),
            Low or High => _tie >= 0 && _tie < _tieCount && _lo <= _chosen && _chosen <= _hi,
            _ => IsAim(targetAim),
        };
    }

    static bool IsAim(int aim) => aim >= 0 && aim < AimCount;

    /// <summary>Takes the whole state of <paramref name="o"/>, a bot of the same knobs.</summary>
    internal void CopyFrom(DuelBot o)
    {
        _rng = o._rng;
        (_ready, _early) = (o._ready, o._early);
        o._planned.CopyTo(_planned, 0);
        (_plannedParity, _plannedCeiling, _readyTicks, _sinceShot) = (o._plannedParity, o._plannedCeiling, o._readyTicks, o._sinceShot);
        (_work, _phase, _chosen, _chosenCell, _lo, _hi, _reach) = (o._work, o._phase, o._chosen, o._chosenCell, o._lo, o._hi, o._reach);
        o._ties.CopyTo(_ties, 0);
        (_tieCount, _tie, _bestLo, _bestHi, _current, _next) = (o._tieCount, o._tie, o._bestLo, o._bestHi, o._current, o._next);
        o._aims.CopyTo(_aims, 0);
        o._cell.CopyTo(_cell, 0);
        o._score.CopyTo(_score, 0);
        o._pops.CopyTo(_pops, 0);
        o._top.CopyTo(_top, 0);
        o._topNext.CopyTo(_topNext, 0);
        _topCount = o._topCount;
        o._base.CopyTo(_base, 0);
        (chosenAim, targetAim, plannedCell, chosenScore) = (o.chosenAim, o.targetAim, o.plannedCell, o.chosenScore);
        (probesThisTick, probesThisShot) = (o.probesThisTick, o.probesThisShot);
    }

    /// <summary>Planning a shot: the shooter is ready and where the shot will land is not known yet.</summary>
    public bool thinking => (_ready || _early) && plannedCell == -1;

    /// <summary>This tick's input for <paramref name="side"/> of <paramref name="match"/>.</summary>
    public DuelInput Next(DuelMatch match, int side) =>
        match.phase == DuelMatchPhase.Playing ? Next(match.fields[side], match.handicap[side]) : Idle();

    DuelInput Idle()
    {
        probesThisTick = 0;
        _ready = _early = false;
        _sinceShot++;
        return default;
    }

    /// <summary>This tick's input for <paramref name="field"/>, its sends counted with <paramref name="handicap"/>.</summary>
    public DuelInput Next(DuelField field, int handicap = 0)
    {
        if (field.phase == DuelPhase.Settling)
        {
            // While the eggs fall the grid is the one the next shot meets, unless a delivery or the wall comes:
            // think ahead, and keep the plan only if the grid is still the same when the shooter is ready.
            if (!_early)
            {
                Begin(field);
                _early = true;
                field.cells.CopyTo(_planned, 0);
                (_plannedParity, _plannedCeiling) = (field.parity, field.ceilingRow);
            }
            probesThisTick = 0;
            _sinceShot++;
            if (plannedCell == -1) Think(field, handicap);
            return default;
        }
        if (field.phase != DuelPhase.Ready) return Idle();
        probesThisTick = 0;
        _sinceShot++;
        if (!_ready)
        {
            // The grid only changes between shots, so one plan serves the whole time the shooter is ready.
            _ready = true;
            bool same = _early && field.parity == _plannedParity && field.ceilingRow == _plannedCeiling
                && field.current == _current && field.next == _next && field.cells.AsSpan().SequenceEqual(_planned);
            if (same) _readyTicks = 0;
            else Begin(field);
        }
        _early = false;
        _readyTicks++;
        if (plannedCell == -1) Think(field, handicap);
        if (plannedCell == -1 || _readyTicks <= knobs.thinkTicks) return default;

        int aim = field.aim;
        if (aim != targetAim)
            return DuelInput.AimAt(aim + Math.Clamp(targetAim - aim, -DuelRules.AimTurnPerTick, DuelRules.AimTurnPerTick));
        if (_sinceShot < knobs.shotGapTicks) return default;
        _sinceShot = 0;
        _ready = false;
        return DuelInput.AimAt(aim, fire: true);
    }

    void Begin(DuelField f)
    {
        _readyTicks = 0;
        _work = _phase = 0;
        _topCount = 0;
        probesThisShot = 0;
        chosenAim = targetAim = plannedCell = -1;
        _current = f.current;
        _next = f.next;
        // A fresh offset each shot, so a coarse spread does not always miss the same gaps.
        int n = knobs.angles, span = AimCount - 1;
        int offset = _rng.Below(Math.Max(1, span / n));
        for (int i = 0; i < n; i++) _aims[i] = Math.Min(span, offset + (int)((long)i * span / (n - 1)));
    }

    const int Spread = 0, Follow = 1, Low = 2, High = 3, Target = 4;

    /// <summary>
    /// Up to the tick's probes: every aim of the spread with the shooter's egg; planning ahead, the next egg from
    /// the best landings; then the edges of the chosen landing's run of aims, one step at a time; then the fired aim.
    /// </summary>
    void Think(DuelField f, int handicap)
    {
        while (probesThisTick < knobs.probesPerTick && plannedCell == -1)
        {
            switch (_phase)
            {
                case Spread:
                {
                    int i = _work++;
                    var p = Probe(f, f.cells, _aims[i], _current, _after);
                    _cell[i] = p.cell;
                    _score[i] = Score(f, p, _after, _current, handicap, 0);
                    _pops[i] = p.popped > 0;
                    if (_work < knobs.angles) break;
                    if (knobs.planWidth > 0 && PickTop()) { _phase = Follow; _work = 0; }
                    else Choose();
                    break;
                }
                case Follow:
                {
                    // Per landing followed: one probe to rebuild the grid it leaves, then the next egg's aims.
                    int per = knobs.nextAngles + 1, k = _work / per, j = _work % per;
                    _work++;
                    if (j == 0)
                    {
                        Probe(f, f.cells, _aims[_top[k]], _current, _base);
                        _topNext[k] = Lost;
                    }
                    else
                    {
                        int aim = (int)((long)(j - 1) * (AimCount - 1) / (knobs.nextAngles - 1));
                        var p = Probe(f, _base, aim, _next, _after);
                        _topNext[k] = Math.Max(_topNext[k], Score(f, p, _after, _next, handicap, 1));
                    }
                    if (_work < _topCount * per) break;
                    // Every aim into a followed cell leaves the same grid, so the same next shot.
                    for (int i = 0; i < knobs.angles; i++)
                    {
                        int t = TopOf(i);
                        if (t >= 0) _score[i] += _topNext[t];
                    }
                    Choose();
                    break;
                }
                case Low:
                    if (_lo > 0 && _chosen - _lo < _reach && Probe(f, f.cells, _lo - 1, _current, _after).cell == _chosenCell) _lo--;
                    else _phase = High;
                    break;
                case High:
                    if (_hi < AimCount - 1 && _hi - _chosen < _reach && Probe(f, f.cells, _hi + 1, _current, _after).cell == _chosenCell) _hi++;
                    else NextTie();
                    break;
                default:
                    // Where the fired aim lands, error and all: what the shot will do.
                    plannedCell = Probe(f, f.cells, targetAim, _current, _after).cell;
                    if (plannedCell < 0) plannedCell = NoLanding;
                    break;
            }
        }
    }

    DuelProbe Probe(DuelField f, ReadOnlySpan<byte> grid, int aim, int colour, Span<byte> after)
    {
        probesThisTick++;
        probesThisShot++;
        return f.Probe(grid, aim, colour, after);
    }

    /// <summary>
    /// The landings to follow with the next egg, each cell once: the best that pop and the best that keep the
    /// egg, half the plan's width each, since keeping a pop for the next egg scores low on its own. False when every aim loses.
    /// </summary>
    bool PickTop()
    {
        _topCount = 0;
        int popping = (knobs.planWidth + 1) / 2;
        Pick(true, popping);
        Pick(false, knobs.planWidth - _topCount);
        if (_topCount < knobs.planWidth) Pick(true, knobs.planWidth - _topCount);
        return _topCount > 0;
    }

    void Pick(bool pops, int count)
    {
        int from = _topCount;
        for (int i = 0; i < knobs.angles; i++)
        {
            if (_score[i] <= Lost / 2 || _pops[i] != pops || count <= 0) continue;
            int same = -1;
            for (int t = 0; t < _topCount; t++)
                if (_cell[_top[t]] == _cell[i]) { same = t; break; }
            if (same >= 0)
            {
                if (same >= from && RunWidth(i) > RunWidth(_top[same])) _top[same] = i;
                continue;
            }
            if (_topCount - from < count) { _top[_topCount++] = i; continue; }
            int worst = from;
            for (int t = from + 1; t < _topCount; t++)
                if (_score[_top[t]] < _score[_top[worst]]) worst = t;
            if (_score[i] > _score[_top[worst]]) _top[worst] = i;
        }
    }

    /// <summary>The best landing; its aim the middle of the spread's aims that land there.</summary>
    void Choose()
    {
        int n = knobs.angles, best = -1;
        bool followed = _phase == Follow;
        for (int i = 0; i < n; i++)
            if ((!followed || IsTop(i)) && (best < 0 || _score[i] > _score[best])) best = i;
        chosenScore = _score[best];
        // Every run of the spread's aims that scores as well, the widest first, up to a few.
        _tieCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (_score[i] != chosenScore || (followed && !IsTop(i)) || (i > 0 && _cell[i - 1] == _cell[i])) continue;
            int at = _tieCount < MaxTies ? _tieCount++ : MaxTies - 1;
            if (at == MaxTies - 1 && _tieCount == MaxTies && RunWidth(i) <= RunWidth(_ties[at])) continue;
            _ties[at] = i;
            for (; at > 0 && RunWidth(_ties[at]) > RunWidth(_ties[at - 1]); at--) (_ties[at], _ties[at - 1]) = (_ties[at - 1], _ties[at]);
        }
        // Far enough each way to centre on a run, or to see it is wider than the error can stray.
        _reach = (AimCount - 1) / (n - 1) + knobs.aimError + 1;
        _tie = -1;
        _bestLo = _bestHi = -1;
        NextTie();
    }

    /// <summary>The run just measured kept if it is the widest so far; then the next tie, or the aim once all are measured.</summary>
    void NextTie()
    {
        if (_tie >= 0 && (_bestLo < 0 || _hi - _lo > _bestHi - _bestLo)) (_bestLo, _bestHi) = (_lo, _hi);
        if (++_tie >= _tieCount)
        {
            Aim();
            return;
        }
        int mid = Middle(_ties[_tie]);
        _chosen = _lo = _hi = _aims[mid];
        _chosenCell = _cell[mid];
        _phase = Low;
    }

    bool IsTop(int i) => TopOf(i) >= 0;

    /// <summary>The followed landing in <paramref name="i"/>'s cell, −1 when that cell is not followed.</summary>
    int TopOf(int i)
    {
        for (int t = 0; t < _topCount; t++)
            if (_cell[_top[t]] == _cell[i]) return t;
        return -1;
    }

    int RunWidth(int i) => RunEdge(i, 1) - RunEdge(i, -1);

    /// <summary>The middle of the run of the spread's aims around <paramref name="i"/> that land in its cell (aims landing in one cell leave one grid, so they score alike).</summary>
    int Middle(int i) => (RunEdge(i, -1) + RunEdge(i, 1)) / 2;

    int RunEdge(int i, int dir)
    {
        while (i + dir >= 0 && i + dir < knobs.angles && _cell[i + dir] == _cell[i]) i += dir;
        return i;
    }

    /// <summary>The middle of the run of aims found to land in the chosen cell, off by the aim error.</summary>
    void Aim()
    {
        chosenAim = (_bestLo + _bestHi) / 2;
        int err = knobs.aimError;
        targetAim = Math.Clamp(chosenAim + _rng.Below(2 * err + 1) - err, 0, AimCount - 1);
        _phase = Target;
    }

    /// <summary>
    /// How good a landing is for the side that fires it, <paramref name="ahead"/> shots from now: eggs sent
    /// weigh most, then eggs cleared, then the room left above the line (a descent or a delivery due takes a row
    /// of it), then a small bonus for an egg that joins its colour rather than burying others.
    /// </summary>
    public static int Score(DuelField f, in DuelProbe p, ReadOnlySpan<byte> after, int colour, int handicap, int ahead)
    {
        if (!p.lands || p.lowestRow <= 0) return Lost;
        int low = p.lowestRow;
        for (int s = 1; s <= ahead + 1; s++)
            if ((f.shots + s) % DuelRules.ShotsPerDescent == 0) low--;
        if (f.waiting > 0) low--;
        int score = DuelRules.Send(p.popped, p.dropped, handicap) * 120 + (p.popped + p.dropped) * 20;
        score -= low <= 0 ? 4096 : 2048 >> Math.Min(low, 11);
        if (p.popped == 0)
        {
            Span<int> nb = stackalloc int[6];
            int n = EggGrid.Neighbours(p.cell % Cols, 6 + 2 * (p.cell / Cols), nb);
            for (int k = 0; k < n; k++)
            {
                int c = after[nb[k]];
                if (c == colour + 1) score += 12;
                else if (c != 0) score -= 3;
            }
        }
        return score;
    }
}
