namespace BombEggs.Game;

/// <summary>
/// A network match as a replay: the mode, setup and seed, every slot's input for every tick run, and the two
/// things that are not inputs (a slot given to a computer at a tick; a host snapshot taken at a tick). Played
/// offline it gives the host's hashes tick for tick.
/// </summary>
public sealed class NetRecording
{
    static ReadOnlySpan<byte> Magic => "BENR"u8;
    const int FormatVersion = 1;
    /// <summary>A replay read from a file is refused past this many ticks (a little over an hour).</summary>
    public const int MaxTicks = 1 << 18;

    public readonly byte mode;
    public readonly ulong seed;
    public readonly byte[] setup, owners;
    public readonly int slots, inputSize;
    byte[] _inputs;
    public int ticks { get; private set; }
    readonly List<(int tick, int slot, int level)> _computers = new();
    readonly List<(int tick, byte[] state)> _resyncs = new();

    public NetRecording(byte mode, ulong seed, ReadOnlySpan<byte> setup, ReadOnlySpan<byte> owners, int slots, int inputSize)
    {
        this.mode = mode;
        this.seed = seed;
        this.setup = setup.ToArray();
        this.owners = owners.ToArray();
        this.slots = slots;
        this.inputSize = inputSize;
        // ten minutes of ticks before the first growth
        _inputs = new byte[36000 * slots * inputSize];
    }

    int Stride => slots * inputSize;

    public ReadOnlySpan<byte> InputsAt(int tick) => _inputs.AsSpan((tick - 1) * Stride, Stride);

    /// <summary>The inputs tick <paramref name="tick"/> ran with (a tick run again after a snapshot is written again).</summary>
    public void Set(int tick, ReadOnlySpan<byte> inputs)
    {
        if (tick > MaxTicks) return;
        if (tick * Stride > _inputs.Length) Array.Resize(ref _inputs, Math.Max(_inputs.Length * 2, tick * Stride));
        inputs.CopyTo(_inputs.AsSpan((tick - 1) * Stride, Stride));
        ticks = tick;
    }

    public void Computer(int tick, int slot, int level)
    {
        if (!_computers.Contains((tick, slot, level))) _computers.Add((tick, slot, level));
    }

    public void Resync(int tick, ReadOnlySpan<byte> state)
    {
        _computers.RemoveAll(c => c.tick > tick);
        _resyncs.RemoveAll(r => r.tick >= tick);
        _resyncs.Add((tick, state.ToArray()));
    }

    /// <summary>Plays the recording offline; <paramref name="hashed"/> gets the hash of every 60th tick.</summary>
    public bool Play(ILockstepMode m, Action<int, ulong> hashed)
    {
        if (m.id != mode || m.slots != slots || m.inputSize != inputSize) return false;
        var g = m.Create(setup, seed);
        if (g == null) return false;
        for (int t = 1; t <= ticks; t++)
        {
            foreach (var c in _computers)
                if (c.tick == t) g.MakeComputer(c.slot, c.level);
            g.Tick(InputsAt(t));
            if (t % NetMessage.HashEvery == 0) hashed(t, g.Hash());
            foreach (var r in _resyncs)
                if (r.tick == t)
                {
                    if (!g.Restore(r.state)) return false;
                    g.AfterRestore();
                }
        }
        return true;
    }

    public byte[] ToBytes()
    {
        int size = Magic.Length + 1 + 1 + 8 + 1 + setup.Length + 1 + owners.Length + 1 + 4 + ticks * Stride + 4 + _computers.Count * 6 + 4;
        foreach (var r in _resyncs) size += 4 + 4 + r.state.Length;
        var b = new byte[size];
        var w = new ByteWriter(b);
        w.Bytes(Magic);
        w.U8(FormatVersion);
        w.U8(mode);
        w.U64(seed);
        w.U8(setup.Length);
        w.Bytes(setup);
        w.U8(owners.Length);
        w.Bytes(owners);
        w.U8(inputSize);
        w.I32(ticks);
        w.Bytes(_inputs.AsSpan(0, ticks * Stride));
        w.I32(_computers.Count);
        foreach (var c in _computers) { w.I32(c.tick); w.U8(c.slot); w.U8(c.level); }
        w.I32(_resyncs.Count);
        foreach (var r in _resyncs) { w.I32(r.tick); w.I32(r.state.Length); w.Bytes(r.state); }
        return b;
    }

    /// <summary>A recording from bytes, or null when they are not a whole one.</summary>
    public static NetRecording? Read(ReadOnlySpan<byte> bytes)
    {
        var r = new ByteReader(bytes);
        if (!r.Bytes(Magic.Length).SequenceEqual(Magic) || r.U8() != FormatVersion) return null;
        byte mode = (byte)r.U8();
        ulong seed = r.U64();
        var setup = r.Bytes(Math.Min(r.U8(), NetMessage.MaxSetup));
        int slotCount = r.U8();
        var owners = r.Bytes(slotCount);
        int size = r.U8(), ticks = r.I32();
        if (!r.ok || slotCount is < 1 or > 4 || size is < 1 or > 8 || ticks < 0 || ticks > MaxTicks || r.left < ticks * slotCount * size) return null;
        var rec = new NetRecording(mode, seed, setup, owners, slotCount, size);
        var inputs = r.Bytes(ticks * slotCount * size);
        for (int t = 1; t <= ticks; t++) rec.Set(t, inputs.Slice((t - 1) * rec.Stride, rec.Stride));
        int computers = r.I32();
        if (computers is < 0 or > 64) return null;
        for (int i = 0; i < computers; i++) rec._computers.Add((r.I32(), r.U8(), r.U8()));
        int resyncs = r.I32();
        if (resyncs is < 0 or > 4096) return null;
        for (int i = 0; i < resyncs && r.ok; i++)
        {
            int t = r.I32(), n = r.I32();
            if (n is < 0 or > NetMessage.MaxSnapshot) return null;
            rec._resyncs.Add((t, r.Bytes(n).ToArray()));
        }
        return r.ok && r.atEnd ? rec : null;
    }
}
