namespace BombEggs.Game;

/// <summary>
/// A computer player for one slot: each tick it reads the match (the flame forecast, the board, the players) and
/// gives that slot's keys. Every tick it searches where it can safely be over the next seconds; every
/// <c>reaction</c> ticks it chooses what to go for (a place to drop a bomb, a power-up, safety, an opponent),
/// scored by what it is worth against the walk; a bomb is dropped only where a way out remains with the bomb
/// added to the forecast. Its own random numbers are seeded once, so a match with computer players replays
/// from its seed and the people's inputs. Allocates nothing per tick.
/// </summary>
public sealed class VersusBot
{
    enum Goal : byte { None, Rest, Bomb, Power, Hunt }

    const int N = VersusMatch.CellCount;
    const int BrickWorth = 10, SkullBurnWorth = 4, PowerBurnCost = 8;
    /// <summary>Three turnarounds within this many ticks and the bot keeps its goal until it is reached or unsafe.</summary>
    const int DitherTicks = 2 * VersusMatch.TicksPerSecond, DitherTurns = 3;
    /// <summary>Bomb places checked for a way out at each choice.</summary>
    const int BombChecks = 3;

    public readonly int slot;
    public readonly VersusBotLevel level;
    ModelRandom _random;

    readonly VersusForecast _seen = new(), _whatIf = new(), _threat = new();
    bool _threatened;
    readonly VersusBotSearch _path = new(), _escape = new();
    readonly VersusCell[] _scratch = new VersusCell[N];
    readonly int[] _candidates = new int[BombChecks], _candidateScores = new int[BombChecks];
    readonly int[] _turns = new int[DitherTurns];
    readonly bool[] _opponents = new bool[N];

    int _round = -1, _tick;
    Goal _goal;
    int _target = -1, _nextChoice, _carelessUntil = -1, _noBombCell = -1, _noBombUntil;
    VersusDir _lastMove;
    int _turnCount;
    bool _pressed;

    /// <summary>The bot keeps its goal whatever else comes up (it has been turning back and forth).</summary>
    public bool committed { get; private set; }
    /// <summary>Its last search found a way to a place that stays safe.</summary>
    public bool hadSafeWay { get; private set; }
    /// <summary>The cell the bot meant to be in next, from its last tick.</summary>
    public int nextCell { get; private set; } = -1;

    public VersusBot(int slot, VersusBotLevel level, ulong seed)
    {
        this.slot = slot;
        this.level = level;
        _random = new ModelRandom(seed ^ (0xB07UL * (ulong)(slot + 1)));
    }

    /// <summary>A bot seeded from the match's own random numbers as they are now.</summary>
    public static VersusBot For(VersusMatch m, int slot) =>
        new(slot, VersusBotLevel.For(m.setup.slots[slot].level), m.random.state);

    public VersusKeys Decide(VersusMatch m)
    {
        ref readonly var p = ref m.players[slot];
        if (m.round != _round) Reset(m.round);
        _tick++;
        nextCell = -1;
        if (!p.alive || m.phase is VersusPhase.RoundOver or VersusPhase.MatchOver)
        {
            _pressed = false;
            return VersusKeys.None;
        }
        if (level.errPerMille > 0 && _tick > _carelessUntil && _random.Below(1000) < level.errPerMille)
            _carelessUntil = _tick + level.reaction;
        bool careless = _tick <= _carelessUntil;
        _seen.Compute(m, careless ? VersusMatch.FuseTicks : level.reaction, careless ? -1 : slot);

        int here = m.CellOf(p);
        int step = Step(p);
        int slotTicks = (VersusMatch.Unit + step - 1) / step;
        int spread = (Offset(m, p) + step - 1) / step + level.margin;
        _path.Run(m, _seen, _seen, here, 0, slotTicks, spread, level.lookahead, -1, level.stoneLead);
        hadSafeWay = _path.anyGood;

        _threatened = level.wary && Threat(m, here);
        bool danger = _path.restAt[here] != 0;
        if (_goal != Goal.None && !Holds(m, here)) { _goal = Goal.None; committed = false; }
        if (_goal == Goal.None || (!committed && (_tick >= _nextChoice || danger && _goal != Goal.Rest)))
            Choose(m, p, here, danger, slotTicks, spread);

        var keys = VersusKeys.None;
        int next = here;
        if (_goal == Goal.Bomb && _target == here)
        {
            if (CanDrop(m, p, here, slotTicks, spread) && !_pressed) keys |= VersusKeys.Bomb;
            else if (!_pressed) { _noBombCell = here; _noBombUntil = _tick + 2 * level.reaction + 30; }
            _goal = Goal.None;
            committed = false;
        }
        else if (_goal != Goal.None && _target != here)
            next = _path.FirstStep(_target, Slot(_target));
        else if (!hadSafeWay)
            next = _path.FirstStep(_path.deepest % N, _path.deepest / N);
        else if (_path.restAt[here] != 0)
        {
            int best = NearestRest(m);
            if (best >= 0) next = _path.FirstStep(best, _path.restAt[best]);
        }
        if (_goal != Goal.None && _target == here && _goal != Goal.Bomb) _goal = Goal.None;
        if (_goal == Goal.None) committed = false;

        nextCell = next;
        var dir = DirTo(m, here, next);
        if (dir != VersusDir.None)
        {
            if (_lastMove != VersusDir.None && dir == Opposite(_lastMove)) Turned();
            _lastMove = dir;
            keys |= KeyOf(p.trouble == VersusTrouble.Reversed ? Opposite(dir) : dir);
        }
        _pressed = (keys & VersusKeys.Bomb) != 0;
        return keys;
    }

    void Reset(int round)
    {
        _round = round;
        _goal = Goal.None;
        _target = -1;
        _nextChoice = 0;
        _noBombCell = -1;
        _lastMove = VersusDir.None;
        _turnCount = 0;
        committed = false;
    }

    /// <summary>The slot at which the goal's cell is reached the way the goal needs it: a rest for safety, any good state otherwise.</summary>
    int Slot(int cell) => _goal == Goal.Rest ? _path.restAt[cell] : _path.goodAt[cell];

    /// <summary>The goal still makes sense: its cell can be reached safely, and what is there is still there.</summary>
    bool Holds(VersusMatch m, int here)
    {
        if (_target < 0 || Slot(_target) == VersusBotSearch.None) return false;
        return _goal switch
        {
            Goal.Power => m.cells[_target] == VersusCell.PowerUp,
            Goal.Bomb => m.players[slot].bombsOut < m.players[slot].bombLimit,
            Goal.Hunt => _target != here,
            _ => true,
        };
    }

    void Turned()
    {
        if (_turnCount < DitherTurns) _turnCount++;
        for (int i = DitherTurns - 1; i > 0; i--) _turns[i] = _turns[i - 1];
        _turns[0] = _tick;
        if (_turnCount == DitherTurns && _tick - _turns[DitherTurns - 1] <= DitherTicks && _goal != Goal.None)
        {
            committed = true;
            _turnCount = 0;
        }
    }

    // ---- choosing a goal ----

    void Choose(VersusMatch m, in VersusPlayer p, int here, bool danger, int slotTicks, int spread)
    {
        _nextChoice = _tick + level.reaction;
        _goal = Goal.None;
        _target = -1;
        if (!_path.anyGood) return;
        if (danger)
        {
            int best = NearestRest(m);
            if (best >= 0) Set(Goal.Rest, best);
            return;
        }
        // the arena is about to close, or closing: make early for the cells stoned last
        if (m.roundTick + 2 * level.stoneLead > m.roundTicks)
        {
            int deep = DeepestRest();
            if (deep >= 0 && deep != here && Lasts(deep) > Lasts(here) + 2 * VersusMatch.FallTicks)
            {
                Set(Goal.Rest, deep);
                return;
            }
        }
        int bestScore = 0;
        // power-ups worth the walk
        for (int c = 0; c < N; c++)
        {
            if (m.cells[c] != VersusCell.PowerUp || _path.goodAt[c] == VersusBotSearch.None) continue;
            int score = level.greed * Worth(m.powers[c], p) * 256 / (_path.goodAt[c] * slotTicks + 60);
            if (score > bestScore) { bestScore = score; Set(Goal.Power, c); }
        }
        if (CanBomb(p)) ChooseBomb(m, p, slotTicks, spread, bestScore);
        if (_goal != Goal.None) return;
        // nothing worth it: close in on the nearest opponent, or stay safe
        if (level.aggression > 0)
        {
            int best = -1, bestDist = int.MaxValue;
            for (int c = 0; c < N; c++)
            {
                if (_path.restAt[c] == VersusBotSearch.None) continue;
                int d = OpponentDistance(m, c) * 4 + _path.restAt[c];
                if (d < bestDist) { bestDist = d; best = c; }
            }
            if (best >= 0 && best != here) { Set(Goal.Hunt, best); return; }
        }
    }

    void Set(Goal goal, int cell)
    {
        _goal = goal;
        _target = cell;
    }

    bool CanBomb(in VersusPlayer p) =>
        p.bombsOut < p.bombLimit && p.trouble is not (VersusTrouble.NoBombs or VersusTrouble.AutoBombs);

    /// <summary>Scores every place a bomb could go, checks the best few for a way out, and takes the best that has one.</summary>
    void ChooseBomb(VersusMatch m, in VersusPlayer p, int slotTicks, int spread, int bestScore)
    {
        m.cells.CopyTo(_scratch, 0);
        for (int i = 0; i < BombChecks; i++) { _candidates[i] = -1; _candidateScores[i] = 0; }
        for (int c = 0; c < N; c++)
        {
            int at = _path.goodAt[c];
            if (at == VersusBotSearch.None || _path.restAt[c] == VersusBotSearch.None || m.bombAt[c] >= 0) continue;
            if (c == _noBombCell && _tick < _noBombUntil) continue;
            int value = BlastWorth(m, c, p.flame);
            if (value <= 0) continue;
            int score = value * 256 / (at * slotTicks + 60);
            if (score <= bestScore) continue;
            // keep the best few, best first
            for (int i = 0; i < BombChecks; i++)
            {
                if (score <= _candidateScores[i]) continue;
                for (int j = BombChecks - 1; j > i; j--) { _candidates[j] = _candidates[j - 1]; _candidateScores[j] = _candidateScores[j - 1]; }
                _candidates[i] = c;
                _candidateScores[i] = score;
                break;
            }
        }
        // one search from an opponent's side a choice: they cost the most
        int trapChecks = 1;
        for (int i = 0; i < BombChecks; i++)
        {
            int c = _candidates[i];
            if (c < 0) break;
            int at = _path.goodAt[c] * slotTicks;
            if (!EscapeFrom(m, p, c, at, slotTicks, spread)) continue;
            int score = _candidateScores[i];
            // a trap is worth more than anything: look on through the other places for one
            if (level.traps && trapChecks-- > 0 && Traps(m, p, c, at)) score *= 6;
            if (score > bestScore) { Set(Goal.Bomb, c); bestScore = score; }
            if (!level.traps) return;
        }
    }

    /// <summary>What a bomb on the cell would reach: bricks not already doomed, opponents, power-ups (a loss, but for skulls).</summary>
    int BlastWorth(VersusMatch m, int cell, int range)
    {
        var tally = new Tally(this, m);
        VersusBlast.Run(_scratch, m.powers, m.wrap, cell, range, ref tally);
        // the blast broke bricks on the copy: mend them
        for (int i = 0; i < tally.brokenCount; i++) _scratch[tally.Broken(i)] = m.cells[tally.Broken(i)];
        return tally.value;
    }

    struct Tally(VersusBot bot, VersusMatch m) : IBlastSink
    {
        public int value, brokenCount;
        int _b0, _b1, _b2, _b3;

        public readonly int Broken(int i) => i switch { 0 => _b0, 1 => _b1, 2 => _b2, _ => _b3 };

        void Mend(int cell)
        {
            switch (brokenCount++)
            {
                case 0: _b0 = cell; break;
                case 1: _b1 = cell; break;
                case 2: _b2 = cell; break;
                default: _b3 = cell; break;
            }
        }

        public void Burn(int cell)
        {
            for (int s = 0; s < m.players.Length; s++)
                if (s != bot.slot && m.players[s].alive && m.CellOf(m.players[s]) == cell) value += bot.level.aggression;
        }

        public void Broke(int cell)
        {
            Mend(cell);
            if (bot._seen.first[cell] == VersusForecast.Never) value += BrickWorth;
        }

        public void Burnt(int cell)
        {
            Mend(cell);
            value += m.powers[cell] == VersusPower.Skull ? SkullBurnWorth : -PowerBurnCost;
        }
    }

    /// <summary>With a bomb dropped on the cell at <paramref name="at"/> ticks from now, a rest can still be reached from it.</summary>
    bool EscapeFrom(VersusMatch m, in VersusPlayer p, int cell, int at, int slotTicks, int spread)
    {
        _whatIf.ComputeWith(m, cell, p.flame, Math.Max(1, at - slotTicks / 2) + VersusMatch.FuseTicks, level.reaction, slot);
        return Escapes(m, cell, at, slotTicks, spread);
    }

    bool Escapes(VersusMatch m, int cell, int at, int slotTicks, int spread)
    {
        // stopping at the rests asked for: most places have them in a few steps, and a full search is what made the slowest choices
        _escape.Run(m, _whatIf, _seen, cell, at, slotTicks, spread, level.lookahead, cell, level.stoneLead, Opponents(m),
            level.escapes, _threatened ? _threat : null);
        if (!_escape.anyGood) return false;
        var (rests, clearOf) = _escape.RestCells(_threatened ? _threat : null);
        // a wary bot also keeps a shelter that the nearest opponent's bomb, dropped where it stands, would not reach
        return rests >= level.escapes && (!_threatened || clearOf > 0);
    }

    /// <summary>The flames as they would be if the nearest opponent dropped a bomb where it stands; false when none could.</summary>
    bool Threat(VersusMatch m, int here)
    {
        int best = -1, bestDist = int.MaxValue;
        for (int s = 0; s < m.players.Length; s++)
        {
            ref readonly var o = ref m.players[s];
            if (s == slot || !o.alive || o.bombsOut >= o.bombLimit) continue;
            int c = m.CellOf(o);
            int d = Distance(m, c, here);
            if (m.bombAt[c] < 0 && d < bestDist) { best = s; bestDist = d; }
        }
        if (best < 0) return false;
        ref readonly var p = ref m.players[best];
        _threat.ComputeWith(m, m.CellOf(p), p.flame, VersusMatch.FuseTicks, level.reaction, slot);
        return true;
    }

    static int Distance(VersusMatch m, int a, int b)
    {
        int dx = Math.Abs(a % VersusMatch.W - b % VersusMatch.W), dy = Math.Abs(a / VersusMatch.W - b / VersusMatch.W);
        if (m.wrap) { dx = Math.Min(dx, VersusMatch.W - dx); dy = Math.Min(dy, VersusMatch.H - dy); }
        return dx + dy;
    }

    /// <summary>For a wary bot, the cells opponents stand on and face; null for the others.</summary>
    bool[]? Opponents(VersusMatch m)
    {
        if (!level.wary) return null;
        Array.Clear(_opponents);
        for (int s = 0; s < m.players.Length; s++)
        {
            ref readonly var o = ref m.players[s];
            if (s == slot || !o.alive) continue;
            int c = m.CellOf(o);
            _opponents[c] = true;
            int ahead = m.Step(c, o.facing);
            if (ahead >= 0) _opponents[ahead] = true;
        }
        return _opponents;
    }

    bool CanDrop(VersusMatch m, in VersusPlayer p, int here, int slotTicks, int spread)
    {
        if (!CanBomb(p) || m.bombAt[here] >= 0 || m.phase != VersusPhase.Playing) return false;
        _whatIf.ComputeWith(m, here, p.flame, VersusMatch.FuseTicks, level.reaction, slot);
        return Escapes(m, here, 0, slotTicks, spread);
    }

    /// <summary>An opponent in the blast would find no rest from where it stands.</summary>
    bool Traps(VersusMatch m, in VersusPlayer p, int cell, int at)
    {
        for (int s = 0; s < m.players.Length; s++)
        {
            ref readonly var o = ref m.players[s];
            if (s == slot || !o.alive) continue;
            int oc = m.CellOf(o);
            if (_whatIf.first[oc] == VersusForecast.Never) continue;
            int step = Step(o);
            int ticks = (VersusMatch.Unit + step - 1) / step;
            // the opponent moves on while we walk there: give it that time and no margin
            _escape.Run(m, _whatIf, _seen, oc, 0, ticks, 0, level.lookahead, -1, 0, enough: 1);
            if (!_escape.anyGood) return true;
        }
        return false;
    }

    /// <summary>How long a cell stays free of stones, as far as this bot cares to tell apart.</summary>
    int Lasts(int cell) => Math.Min(_seen.stone[cell], 4 * level.stoneLead);

    /// <summary>The rest stoned last (nearest first among equals), −1 for none.</summary>
    int DeepestRest()
    {
        int best = -1, bestSlot = int.MaxValue, bestStone = -1;
        for (int c = 0; c < N; c++)
        {
            int at = _path.restAt[c];
            if (at == VersusBotSearch.None) continue;
            int stone = Lasts(c);
            if (stone > bestStone || (stone == bestStone && at < bestSlot)) { best = c; bestSlot = at; bestStone = stone; }
        }
        return best;
    }

    int NearestRest(VersusMatch m)
    {
        int best = -1, bestSlot = int.MaxValue, bestStone = 0;
        var near = Opponents(m);
        for (int c = 0; c < N; c++)
        {
            int at = _path.restAt[c];
            if (at == VersusBotSearch.None) continue;
            int stone = Lasts(c);
            // a wary bot does not run for shelter where an opponent stands or is heading: it may drop a bomb there
            if ((near != null && near[c]) || (_threatened && !_path.RestsIn(_threat, c))) at += 3;
            if (at < bestSlot || (at == bestSlot && stone > bestStone)) { best = c; bestSlot = at; bestStone = stone; }
        }
        return best;
    }

    int OpponentDistance(VersusMatch m, int cell)
    {
        int best = int.MaxValue;
        for (int s = 0; s < m.players.Length; s++)
        {
            if (s == slot || !m.players[s].alive) continue;
            best = Math.Min(best, Distance(m, m.CellOf(m.players[s]), cell));
        }
        return best == int.MaxValue ? 0 : best;
    }

    static int Worth(VersusPower power, in VersusPlayer p) => power switch
    {
        VersusPower.Bomb => p.bombLimit < VersusMatch.MaxBombs ? 10 : 1,
        VersusPower.Flame => p.flame < VersusMatch.MaxFlame ? 10 : 1,
        VersusPower.Speed => p.speed < VersusMatch.MaxSpeed ? 7 : 1,
        VersusPower.Kick => p.kick ? 1 : 4,
        VersusPower.Shield => p.shield ? 1 : 8,
        _ => 0,
    };

    // ---- moving ----

    static int Step(in VersusPlayer p) =>
        p.trouble == VersusTrouble.Slow ? VersusMatch.SlowStep : p.speed * VersusMatch.Unit / VersusMatch.TicksPerSecond;

    /// <summary>Units between the player and its cell's centre, both axes, the short way round on the wrap board.</summary>
    static int Offset(VersusMatch m, in VersusPlayer p)
    {
        int c = m.CellOf(p);
        return Off(p.x - c % VersusMatch.W * VersusMatch.Unit, VersusMatch.W, m.wrap)
            + Off(p.y - c / VersusMatch.W * VersusMatch.Unit, VersusMatch.H, m.wrap);
    }

    static int Off(int d, int n, bool wrap)
    {
        int span = n * VersusMatch.Unit;
        if (wrap && d > span / 2) d -= span;
        if (wrap && d < -span / 2) d += span;
        return Math.Abs(d);
    }

    static VersusDir DirTo(VersusMatch m, int from, int to)
    {
        if (to == from || to < 0) return VersusDir.None;
        for (var d = VersusDir.Up; d <= VersusDir.Right; d++)
            if (m.Step(from, d) == to) return d;
        return VersusDir.None;
    }

    static VersusDir Opposite(VersusDir d) => d switch
    {
        VersusDir.Up => VersusDir.Down, VersusDir.Down => VersusDir.Up,
        VersusDir.Left => VersusDir.Right, VersusDir.Right => VersusDir.Left,
        _ => VersusDir.None,
    };

    static VersusKeys KeyOf(VersusDir d) => d switch
    {
        VersusDir.Up => VersusKeys.Up, VersusDir.Down => VersusKeys.Down,
        VersusDir.Left => VersusKeys.Left, VersusDir.Right => VersusKeys.Right,
        _ => VersusKeys.None,
    };
}
