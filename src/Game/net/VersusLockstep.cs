namespace BombEggs.Game;

/// <summary>
/// The versus arena under lockstep: the match, a computer player for each computer slot, and the pause between
/// rounds (the next round starts by itself after <see cref="RoundBreakTicks"/>, the same tick everywhere).
/// The bots' own memory is not in the match's snapshot: after a restore every machine makes them again from the
/// restored match, so they agree again.
/// </summary>
public sealed class VersusLockstep : ILockstepGame
{
    public const int RoundBreakTicks = 3 * VersusMatch.TicksPerSecond;
    const int Header = 2 + 1 + VersusSlots.Count;

    /// <summary>The match; a restore replaces it, so read it again after each tick.</summary>
    public VersusMatch match { get; private set; }
    readonly VersusBot?[] _bots = new VersusBot?[VersusSlots.Count];
    /// <summary>The level a slot's computer plays at, or −1 when a person or nobody plays it.</summary>
    readonly int[] _botLevel = new int[VersusSlots.Count];
    int _break;
    VersusInputs _inputs;
    /// <summary>After every tick the match ran (not the round breaks): the screen plays its events.</summary>
    public Action<VersusMatch>? ticked;

    public VersusLockstep(VersusSetup setup, ulong seed)
    {
        match = new VersusMatch(setup, seed);
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            var slot = match.setup.slots[s];
            _botLevel[s] = slot.kind == VersusSlotKind.Computer ? (int)slot.level : -1;
        }
        MakeBots();
    }

    void MakeBots()
    {
        for (int s = 0; s < _bots.Length; s++)
            _bots[s] = _botLevel[s] < 0 ? null
                : new VersusBot(s, VersusBotLevel.For((BotLevel)_botLevel[s]), match.random.state);
    }

    public int slots => VersusSlots.Count;
    public int inputSize => 1;
    public bool IsPerson(int slot) => match.setup.slots[slot].kind == VersusSlotKind.Person;
    public bool IsComputer(int slot) => _botLevel[slot] >= 0;
    public bool InputValid(ReadOnlySpan<byte> input) => input.Length == 1 && (input[0] & ~0x1F) == 0;

    public void Tick(ReadOnlySpan<byte> inputs)
    {
        if (match.phase == VersusPhase.RoundOver)
        {
            if (++_break >= RoundBreakTicks)
            {
                _break = 0;
                match.NextRound();
            }
            return;
        }
        for (int s = 0; s < VersusSlots.Count; s++)
            _inputs[s] = _bots[s] is { } bot ? bot.Decide(match) : (VersusKeys)(inputs[s] & 0x1F);
        match.Tick(_inputs);
        ticked?.Invoke(match);
    }

    public void MakeComputer(int slot, int level)
    {
        _botLevel[slot] = Math.Clamp(level, 0, 2);
        _bots[slot] = new VersusBot(slot, VersusBotLevel.For((BotLevel)_botLevel[slot]), match.random.state);
    }

    public ulong Hash()
    {
        ulong h = match.Hash();
        h = (h ^ (ulong)_break) * 1099511628211UL;
        for (int s = 0; s < _botLevel.Length; s++) h = (h ^ (ulong)(_botLevel[s] + 1)) * 1099511628211UL;
        return h;
    }

    public int snapshotMax => Header + match.SnapshotSize;

    public int WriteSnapshot(Span<byte> into)
    {
        var w = new ByteWriter(into);
        w.U16(_break);
        w.U8(VersusSlots.Count);
        for (int s = 0; s < VersusSlots.Count; s++) w.U8(_botLevel[s] + 1);
        return Header + match.WriteSnapshot(into[Header..]);
    }

    public bool Restore(ReadOnlySpan<byte> data)
    {
        var r = new ByteReader(data);
        int brk = r.U16();
        if (r.U8() != VersusSlots.Count || brk >= RoundBreakTicks) return false;
        Span<int> levels = stackalloc int[VersusSlots.Count];
        for (int s = 0; s < levels.Length; s++)
        {
            levels[s] = r.U8() - 1;
            if (levels[s] > 2) return false;
        }
        if (!r.ok || VersusMatch.Restore(data[Header..]) is not { } m) return false;
        match = m;
        _break = brk;
        levels.CopyTo(_botLevel);
        return true;
    }

    public void AfterRestore() => MakeBots();
}

/// <summary>The versus mode: a setup as bytes (only a setup that needs no fixing is taken from the network).</summary>
public sealed class VersusNetMode : ILockstepMode
{
    public static readonly VersusNetMode Instance = new();
    const int SetupBytes = 1 + 3 * VersusSlots.Count + 1 + 2 + 3;

    public byte id => 0;
    public int slots => VersusSlots.Count;
    public int inputSize => 1;

    public static byte[] Encode(VersusSetup setup)
    {
        var s = setup.Validate().sane;
        var b = new byte[SetupBytes];
        var w = new ByteWriter(b);
        w.U8(1);
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            w.U8((int)s.slots[i].kind);
            w.U8((int)s.slots[i].device);
            w.U8((int)s.slots[i].level);
        }
        w.U8(s.winsNeeded);
        w.U16(s.roundSeconds);
        w.U8((int)s.board);
        w.U8((int)s.mix);
        w.U8(s.fastForward ? 1 : 0);
        return b;
    }

    public static VersusSetup? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != SetupBytes) return null;
        var r = new ByteReader(bytes);
        if (r.U8() != 1) return null;
        var slots = new VersusSlots();
        for (int i = 0; i < VersusSlots.Count; i++)
            slots = slots.With(i, new VersusSlot((VersusSlotKind)r.U8(), (VersusDevice)r.U8(), (BotLevel)r.U8()));
        var setup = new VersusSetup
        {
            slots = slots, winsNeeded = r.U8(), roundSeconds = r.U16(), board = (VersusBoard)r.U8(), mix = (PowerMix)r.U8(),
        };
        int ff = r.U8();
        if (ff > 1) return null;
        setup = setup with { fastForward = ff == 1 };
        return setup.Validate().fixes.Count == 0 ? setup : null;
    }

    public ILockstepGame? Create(ReadOnlySpan<byte> setup, ulong seed) =>
        Decode(setup) is { } s ? new VersusLockstep(s, seed) : null;
}
