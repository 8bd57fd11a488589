namespace BombEggs.Game;

/// <summary>
/// A versus match on the bomber's 17 × 11 board, as plain data: one <see cref="Tick"/> per 1/60 s, integer
/// arithmetic only, its own random numbers, fixed pools and a fixed order, so the same seed and inputs give
/// the same match everywhere. The state is in public fields for the scene that draws it and for computer players.
/// </summary>
public sealed partial class VersusMatch
{
    public const int W = BomberBoard.width, H = BomberBoard.rows + 1, CellCount = BomberBoard.cellCount;
    /// <summary>Sub-cell units per cell; a speed of s cells a second is 4s units a tick.</summary>
    public const int Unit = 240;
    public const int TicksPerSecond = 60;
    public const int FuseTicks = 3 * TicksPerSecond, FlameTicks = TicksPerSecond / 2;
    /// <summary>A bomb reached by a flame goes off this many ticks later (0.2 s), as on the single-player board.</summary>
    public const int ChainTicks = 12;
    public const int EndTicks = 90, TroubleTicks = 10 * TicksPerSecond;
    /// <summary>One stone every 16 ticks: the 133 open cells of the wrap board are stoned in 35.5 s.</summary>
    public const int FallTicks = 16;
    /// <summary>Every round is over by its time and this much more.</summary>
    public const int OvertimeTicks = 40 * TicksPerSecond;
    public const int SlideTicks = 5;
    public const int StartBombs = 1, StartFlame = 2, StartSpeed = 3, MaxBombs = 8, MaxFlame = 8, MaxSpeed = 8;
    /// <summary>Units a tick under the slow trouble: 1.5 cells a second.</summary>
    public const int SlowStep = 6;
    /// <summary>Two players closer than this on both axes touch (the skull passes between them).</summary>
    public const int TouchReach = Unit * 3 / 4;
    public const int BombPool = VersusSlots.Count * MaxBombs;
    /// <summary>The single-player start corner, mirrored into each corner: cells within 3 steps, none 3 along one line.</summary>
    public const int CornerReach = 3;
    const int EventCapacity = 256;

    public VersusSetup setup { get; private set; }
    public bool wrap => setup.board == VersusBoard.Wrap;
    public ModelRandom random;
    public VersusPhase phase;
    /// <summary>Rounds begun, from 1.</summary>
    public int round;
    /// <summary>Ticks since the round began; the arena closes once it passes <see cref="roundTicks"/>.</summary>
    public int roundTick;
    public int roundTicks => setup.roundSeconds * TicksPerSecond;
    /// <summary>Ticks left before an ending round is over.</summary>
    public int endTimer;
    /// <summary>The next place in <see cref="spiral"/> a stone falls on.</summary>
    public int fallIndex;
    /// <summary>The last finished round's winner, −1 for a draw or while a round runs.</summary>
    public int winner = -1;

    public readonly VersusCell[] cells = new VersusCell[CellCount];
    /// <summary>The power-up a brick hides or that lies on a cell.</summary>
    public readonly VersusPower[] powers = new VersusPower[CellCount];
    /// <summary>Ticks a cell still burns.</summary>
    public readonly byte[] flame = new byte[CellCount];
    /// <summary>Whose bomb lit a burning cell.</summary>
    public readonly sbyte[] flameOwner = new sbyte[CellCount];
    public readonly VersusPlayer[] players = new VersusPlayer[VersusSlots.Count];
    public readonly VersusBomb[] bombs = new VersusBomb[BombPool];
    /// <summary>The bomb lying on each cell, −1 for none (follows from <see cref="bombs"/>).</summary>
    public readonly int[] bombAt = new int[CellCount];
    /// <summary>Every cell in the order the closing arena stones them: the outer ring first, clockwise, inward.</summary>
    public readonly int[] spiral = new int[CellCount];

    readonly VersusEvent[] _events = new VersusEvent[EventCapacity];
    int _eventCount;

    /// <summary>What the last tick did.</summary>
    public ReadOnlySpan<VersusEvent> events => _events.AsSpan(0, _eventCount);

    public VersusMatch(VersusSetup setup, ulong seed)
    {
        this.setup = setup.Validate().sane;
        random = new ModelRandom(seed);
        MakeSpiral(spiral);
        StartRound();
    }

    public static int Index(int x, int y) => x + y * W;

    public bool IsStoneLayout(int x, int y) =>
        (x % 2 == 0 && y % 2 == 0) || (!wrap && (x == 0 || y == 0 || x == W - 1 || y == H - 1));

    /// <summary>The cell next to <paramref name="cell"/> in direction d: across the edge on the wrap board, −1 off the walled one.</summary>
    public static int Step(int cell, VersusDir d, bool wrap)
    {
        int x = cell % W, y = cell / W;
        switch (d)
        {
            case VersusDir.Up: y++; break;
            case VersusDir.Down: y--; break;
            case VersusDir.Left: x--; break;
            case VersusDir.Right: x++; break;
        }
        if (wrap)
        {
            if (x < 0) x += W; else if (x >= W) x -= W;
            if (y < 0) y += H; else if (y >= H) y -= H;
        }
        else if (x < 0 || y < 0 || x >= W || y >= H) return -1;
        return x + y * W;
    }

    public int Step(int cell, VersusDir d) => Step(cell, d, wrap);

    /// <summary>The cell a player stands on: the one whose centre is nearest.</summary>
    public int CellOf(in VersusPlayer p) => Nearest(p.x, W) + Nearest(p.y, H) * W;

    static int Nearest(int v, int n)
    {
        int c = (v + Unit / 2) / Unit;
        return c >= n ? c - n : c;
    }

    /// <summary>An offset along an axis of n cells, the short way round on the wrap board.</summary>
    int Short(int d, int n)
    {
        if (!wrap) return d;
        int span = n * Unit;
        if (d > span / 2) return d - span;
        if (d < -span / 2) return d + span;
        return d;
    }

    int Around(int v, int n)
    {
        if (!wrap) return v;
        int span = n * Unit;
        if (v < 0) return v + span;
        if (v >= span) return v - span;
        return v;
    }

    // ---- rounds ----

    /// <summary>Starts the next round once one is over (not after the match is over).</summary>
    public bool NextRound()
    {
        if (phase != VersusPhase.RoundOver) return false;
        StartRound();
        return true;
    }

    /// <summary>A new match with the same setup; the random numbers go on.</summary>
    public void Rematch()
    {
        for (int i = 0; i < players.Length; i++)
        {
            ref var p = ref players[i];
            p.kills = p.deaths = p.wins = 0;
        }
        round = 0;
        StartRound();
    }

    void StartRound()
    {
        round++;
        phase = VersusPhase.Playing;
        roundTick = 0;
        endTimer = 0;
        fallIndex = 0;
        winner = -1;
        LayBoard();
        int rank = 0;
        for (int i = 0; i < players.Length; i++)
        {
            ref var p = ref players[i];
            p.inPlay = setup.slots[i].on;
            p.alive = p.inPlay;
            var (cx, cy, _, _) = Corner(p.inPlay ? rank++ : i);
            p.x = cx * Unit;
            p.y = cy * Unit;
            p.facing = VersusDir.Down;
            p.bombLimit = StartBombs;
            p.bombsOut = 0;
            p.flame = StartFlame;
            p.speed = StartSpeed;
            p.kick = p.shield = false;
            p.grace = 0;
            p.trouble = VersusTrouble.None;
            p.troubleTicks = 0;
        }
    }

    /// <summary>
    /// The n-th player in play's start corner (counted in slot order) and the way into the board from it: 0 top left,
    /// 1 bottom right, 2 top right, 3 bottom left, so that two players always start as far apart as can be.
    /// </summary>
    public static (int x, int y, int dx, int dy) Corner(int n) => n switch
    {
        0 => (1, H - 2, 1, -1),
        1 => (W - 2, 1, -1, 1),
        2 => (W - 2, H - 2, -1, -1),
        _ => (1, 1, 1, 1),
    };

    /// <summary>A cell of some start corner, kept free of bricks.</summary>
    public static bool InCorner(int x, int y)
    {
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            var (cx, cy, dx, dy) = Corner(s);
            int ax = (x - cx) * dx, ay = (y - cy) * dy;
            if (ax >= 0 && ay >= 0 && ax < CornerReach && ay < CornerReach && ax + ay <= CornerReach) return true;
        }
        return false;
    }

    // Bricks per 16 free cells, and per 16 bricks how many hide a power-up, by mix.
    static int BrickDensity(PowerMix m) => m switch { PowerMix.None => 6, PowerMix.Wild => 11, _ => 10 };
    static int HideChance(PowerMix m) => m switch { PowerMix.None => 0, PowerMix.Wild => 9, _ => 5 };

    // What a hiding brick hides, out of 16: bomb, flame, speed, kick, shield, and the rest skulls
    // (wild: 3 3 2 3 2 and 3 skulls; normal: 4 4 3 2 1 and 2 skulls).
    const int PowerWeights = 16;
    static VersusPower HiddenPower(PowerMix m, int roll) => m == PowerMix.Wild
        ? Pick(roll, 3, 3, 2, 3, 2)
        : Pick(roll, 4, 4, 3, 2, 1);

    static VersusPower Pick(int roll, int bomb, int flameUp, int speed, int kick, int shield)
    {
        if ((roll -= bomb) < 0) return VersusPower.Bomb;
        if ((roll -= flameUp) < 0) return VersusPower.Flame;
        if ((roll -= speed) < 0) return VersusPower.Speed;
        if ((roll -= kick) < 0) return VersusPower.Kick;
        if ((roll -= shield) < 0) return VersusPower.Shield;
        return VersusPower.Skull;
    }

    void LayBoard()
    {
        int density = BrickDensity(setup.mix), hide = HideChance(setup.mix);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = Index(x, y);
                powers[i] = VersusPower.None;
                flame[i] = 0;
                flameOwner[i] = -1;
                bombAt[i] = -1;
                bool border = x == 0 || y == 0 || x == W - 1 || y == H - 1;
                if (IsStoneLayout(x, y)) cells[i] = VersusCell.Stone;
                // the wrap board keeps its open edges bare, as the single-player one does
                else if (border || InCorner(x, y)) cells[i] = VersusCell.Floor;
                else if (random.Below(16) < density)
                {
                    cells[i] = VersusCell.Brick;
                    if (random.Below(16) < hide) powers[i] = HiddenPower(setup.mix, random.Below(PowerWeights));
                }
                else cells[i] = VersusCell.Floor;
            }
        for (int b = 0; b < bombs.Length; b++) bombs[b] = default;
    }

    static void MakeSpiral(int[] order)
    {
        int left = 0, right = W - 1, bottom = 0, top = H - 1, n = 0;
        while (left <= right && bottom <= top)
        {
            for (int x = left; x <= right; x++) order[n++] = Index(x, top);
            for (int y = top - 1; y >= bottom; y--) order[n++] = Index(right, y);
            if (bottom < top) for (int x = right - 1; x >= left; x--) order[n++] = Index(x, bottom);
            if (left < right) for (int y = bottom + 1; y < top; y++) order[n++] = Index(left, y);
            left++; right--; bottom++; top--;
        }
    }

    // ---- fixtures: a test or a tool places things by hand ----

    /// <summary>The board's stones alone: no brick, power-up, bomb or flame. Players stay where they are.</summary>
    public void ClearBoard()
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = Index(x, y);
                cells[i] = IsStoneLayout(x, y) ? VersusCell.Stone : VersusCell.Floor;
                powers[i] = VersusPower.None;
                flame[i] = 0;
                flameOwner[i] = -1;
                bombAt[i] = -1;
            }
        for (int b = 0; b < bombs.Length; b++) bombs[b] = default;
        for (int i = 0; i < players.Length; i++) players[i].bombsOut = 0;
    }

    public void Put(int x, int y, VersusCell kind, VersusPower power = VersusPower.None)
    {
        int i = Index(x, y);
        cells[i] = kind;
        powers[i] = power;
    }

    public void PutPlayer(int slot, int x, int y)
    {
        ref var p = ref players[slot];
        p.x = x * Unit;
        p.y = y * Unit;
        p.alive = p.inPlay;
    }

    /// <summary>Lays a bomb of <paramref name="owner"/>'s; it counts against the owner. Returns its index, −1 when none can be laid.</summary>
    public int PutBomb(int owner, int x, int y, int fuse = FuseTicks, int range = StartFlame) =>
        LayBomb(owner, Index(x, y), fuse, range);

    int LayBomb(int owner, int cell, int fuse, int range)
    {
        if (bombAt[cell] >= 0) return -1;
        for (int b = 0; b < bombs.Length; b++)
        {
            if (bombs[b].active) continue;
            bombs[b] = new VersusBomb { active = true, owner = owner, cell = cell, fuse = fuse, range = range };
            bombAt[cell] = b;
            players[owner].bombsOut++;
            return b;
        }
        return -1;
    }

    /// <summary>Every player still standing plays for a computer (the scene may then run the round faster).</summary>
    public bool OnlyComputersLeft
    {
        get
        {
            bool any = false;
            for (int i = 0; i < players.Length; i++)
            {
                if (!players[i].alive) continue;
                if (setup.slots[i].kind != VersusSlotKind.Computer) return false;
                any = true;
            }
            return any;
        }
    }

    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < players.Length; i++) if (players[i].alive) n++;
            return n;
        }
    }

    void Emit(VersusEventKind kind, int slot, int cell, int detail = 0)
    {
        if (_eventCount < _events.Length) _events[_eventCount++] = new VersusEvent(kind, slot, cell, detail);
    }
}
