namespace BombEggs.Game;

/// <summary>
/// The egg duel under lockstep. Its computer players live in the match and in its snapshot. With
/// <see cref="readyTicks"/> each round waits that many ticks before its first (the board shown under its banner),
/// the same ticks on every machine.
/// </summary>
public sealed class DuelLockstep : ILockstepGame
{
    public readonly DuelMatch match;
    public readonly int readyTicks;
    int _ready;
    /// <summary>After every tick the match ran, with whether its fields were playing: the screen plays its events.</summary>
    public Action<bool>? ticked;

    public DuelLockstep(DuelSetup setup, ulong seed, int readyTicks = 0)
    {
        match = new DuelMatch(setup, seed);
        this.readyTicks = _ready = Math.Max(0, readyTicks);
    }

    /// <summary>The round's board is up before its first tick.</summary>
    public bool readying => _ready > 0;

    public int slots => 2;
    public int inputSize => 4;
    public bool IsPerson(int slot) => match.setup[slot].player is DuelPerson;

    /// <summary>turn (−1, 0, 1 as a signed byte), flags (1 set the aim, 2 fire), aim index (u16).</summary>
    public static void Write(in DuelInput input, Span<byte> into)
    {
        into[0] = (byte)input.turn;
        into[1] = (byte)((input.setAim ? 1 : 0) | (input.fire ? 2 : 0));
        into[2] = (byte)input.aim;
        into[3] = (byte)(input.aim >> 8);
    }

    public static DuelInput Read(ReadOnlySpan<byte> b) => new()
    {
        turn = (sbyte)b[0], setAim = (b[1] & 1) != 0, fire = (b[1] & 2) != 0, aim = (short)(b[2] | b[3] << 8),
    };

    public bool InputValid(ReadOnlySpan<byte> b) =>
        b.Length == 4 && (sbyte)b[0] is >= -1 and <= 1 && (b[1] & ~3) == 0 && (b[2] | b[3] << 8) < DuelGeometry.AimCount;

    public void Tick(ReadOnlySpan<byte> inputs)
    {
        if (match.phase == DuelMatchPhase.MatchOver) return;
        if (_ready > 0)
        {
            _ready--;
            return;
        }
        bool played = match.phase == DuelMatchPhase.Playing;
        var l = match.bots[0]?.Next(match, 0) ?? Read(inputs[..4]);
        var r = match.bots[1]?.Next(match, 1) ?? Read(inputs.Slice(4, 4));
        match.Tick(l, r);
        foreach (var ev in match.events)
            if (ev.kind == DuelMatchEventKind.RoundStarted) _ready = readyTicks;
        ticked?.Invoke(played);
    }

    public void MakeComputer(int slot, int level) =>
        match.bots[slot] = new DuelBot((DuelLevel)Math.Clamp(level, 0, 2), DuelBot.SeedFor(match.seed ^ (ulong)match.tick, slot));

    public ulong Hash() => (match.Hash() ^ (ulong)_ready) * 1099511628211UL;
    public int snapshotMax => 2 + DuelMatch.SnapshotMax;

    public int WriteSnapshot(Span<byte> into)
    {
        new ByteWriter(into).U16(_ready);
        return 2 + match.Write(into[2..]);
    }

    public bool Restore(ReadOnlySpan<byte> data)
    {
        var r = new ByteReader(data);
        int ready = r.U16();
        if (!r.ok || ready > readyTicks || !match.Restore(data[2..])) return false;
        _ready = ready;
        return true;
    }
    public void AfterRestore() { }
}

/// <summary>The duel mode: a setup as bytes (only a setup that needs no fixing is taken from the network).</summary>
public sealed class DuelNetMode(int readyTicks = 0) : ILockstepMode
{
    public static readonly DuelNetMode Instance = new();
    /// <summary>The duel as the screen plays it: each round's board shows before its first tick.</summary>
    public static readonly DuelNetMode Play = new(DuelScene.ReadyTicks);
    const int SetupBytes = 1 + 2 * 3 + 1;

    public byte id => 1;
    public int slots => 2;
    public int inputSize => 4;

    public static byte[] Encode(DuelSetup setup)
    {
        var s = setup.Validate().setup;
        var b = new byte[SetupBytes];
        var w = new ByteWriter(b);
        w.U8(1);
        for (int side = 0; side < 2; side++)
        {
            switch (s[side].player)
            {
                case DuelPerson p: w.U8(0); w.U8((int)p.device); break;
                case DuelComputer c: w.U8(1); w.U8((int)c.level); break;
            }
            w.U8((byte)(sbyte)s[side].handicap);
        }
        w.U8(s.winsNeeded);
        return b;
    }

    public static DuelSetup? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != SetupBytes) return null;
        var r = new ByteReader(bytes);
        if (r.U8() != 1) return null;
        var sides = new DuelSide[2];
        for (int side = 0; side < 2; side++)
        {
            int kind = r.U8(), what = r.U8(), handicap = (sbyte)(byte)r.U8();
            DuelPlayer? player = kind switch
            {
                0 => new DuelPerson((DuelDevice)what),
                1 => new DuelComputer((DuelLevel)what),
                _ => null,
            };
            if (player == null) return null;
            sides[side] = new DuelSide(player, handicap);
        }
        var setup = new DuelSetup(sides[0], sides[1], r.U8());
        return setup.Validate().fixes.Count == 0 ? setup : null;
    }

    public ILockstepGame? Create(ReadOnlySpan<byte> setup, ulong seed) =>
        Decode(setup) is { } s ? new DuelLockstep(s, seed, readyTicks) : null;
}
