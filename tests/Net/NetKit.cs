using BombEggs.Game;

namespace BombEggs.Tests.Net;

/// <summary>A host and its clients on one in-memory network, stepped frame by frame with seeded inputs.</summary>
public sealed class NetRig
{
    public readonly MemoryNetwork net = new();
    public readonly List<MemoryNetwork.Endpoint> ends = new();
    public readonly List<LockstepSession> sessions = new();
    public readonly List<string> log = new();
    readonly ILockstepMode _mode;
    readonly List<ModelRandom> _random = new();
    readonly byte[] _local;

    public LockstepSession host => sessions[0];

    public NetRig(ILockstepMode mode, byte[] setup, byte[] owners, int clients, ulong seed = 7)
    {
        _mode = mode;
        _local = new byte[mode.slots * mode.inputSize];
        ends.Add(net.Add());
        sessions.Add(LockstepSession.Host(ends[0], mode, setup, seed, owners, "Host"));
        _random.Add(new ModelRandom(seed));
        for (int c = 0; c < clients; c++)
        {
            var e = net.Add();
            ends.Add(e);
            sessions.Add(LockstepSession.Join(e, mode, "Guest " + (c + 1)));
            _random.Add(new ModelRandom(seed + 100 + (ulong)c));
            net.Connect(ends[0], e);
        }
        foreach (var s in sessions) s.log = log.Add;
    }

    public static NetRig Versus(int clients = 1, ulong seed = 7)
    {
        var slots = new VersusSlots(VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Keys2),
            clients >= 2 ? VersusSlot.Person(VersusDevice.Keys3) : VersusSlot.Computer(BotLevel.Hard),
            VersusSlot.Computer(BotLevel.Normal));
        var setup = new VersusSetup { slots = slots, winsNeeded = 2, roundSeconds = 60 };
        var owners = new byte[] { 0, LockstepSession.Open, clients >= 2 ? LockstepSession.Open : NetMessage.NoOwner, NetMessage.NoOwner };
        return new NetRig(VersusNetMode.Instance, VersusNetMode.Encode(setup), owners, clients, seed);
    }

    public static NetRig Duel(ulong seed = 7)
    {
        var setup = new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelPerson(DuelDevice.Keys2)));
        return new NetRig(DuelNetMode.Instance, DuelNetMode.Encode(setup), new byte[] { 0, LockstepSession.Open }, 1, seed);
    }

    /// <summary>Frames until everyone is in the lobby and ready, then the host starts.</summary>
    public NetRig Started()
    {
        for (int f = 0; f < 20; f++) Frame();
        foreach (var s in sessions.Skip(1)) s.SetReady(true);
        for (int f = 0; f < 10; f++) Frame();
        Assert.True(host.Start(out var why), why);
        for (int f = 0; f < 5; f++) Frame();
        Assert.All(sessions, s => Assert.Equal(NetPhase.Playing, s.phase));
        return this;
    }

    /// <summary>One frame on every machine, each pressing what its own generator says (persons' slots only are read).</summary>
    public void Frame()
    {
        for (int i = 0; i < sessions.Count; i++)
        {
            var r = _random[i];
            Fill(_local, ref r);
            _random[i] = r;
            sessions[i].Update(_local);
        }
    }

    void Fill(byte[] into, ref ModelRandom r)
    {
        for (int s = 0; s < _mode.slots; s++)
        {
            var slot = into.AsSpan(s * _mode.inputSize, _mode.inputSize);
            ulong v = r.Next();
            if (_mode.inputSize == 1) slot[0] = (byte)(v % 8 == 0 ? (v >> 8) & 0x1F : (v >> 8) & 0x0F);
            else DuelLockstep.Write(v % 4 == 0 ? DuelInput.AimAt((int)((v >> 8) % DuelGeometry.AimCount), fire: (v & 16) != 0)
                : DuelInput.Turn((int)((v >> 8) % 3) - 1, fire: (v >> 20) % 40 == 0), slot);
        }
    }

    /// <summary>Frames until every session has run <paramref name="tick"/> (a bounded number of frames).</summary>
    public void RunTo(int tick, Action? eachFrame = null)
    {
        for (int f = 0; f < tick * 4 + 200 && sessions.Any(s => s.phase == NetPhase.Playing && s.tick < tick); f++)
        {
            Frame();
            eachFrame?.Invoke();
        }
        Assert.All(sessions.Where(s => s.phase == NetPhase.Playing),
            s => Assert.True(s.tick >= tick, $"stuck at tick {s.tick}: {string.Join(" | ", log)}"));
    }

    /// <summary>Every 60th tick's hash as each session's recording plays it offline.</summary>
    public Dictionary<int, ulong> Replayed(int session)
    {
        var hashes = new Dictionary<int, ulong>();
        var rec = NetRecording.Read(sessions[session].recording!.ToBytes());
        Assert.NotNull(rec);
        Assert.True(rec!.Play(_mode, (t, h) => hashes[t] = h));
        return hashes;
    }
}

/// <summary>Every 60th tick's hash of each session, the last time it ran that tick.</summary>
public static class HashLog
{
    public static List<Dictionary<int, ulong>> Of(NetRig rig)
    {
        var all = new List<Dictionary<int, ulong>>();
        foreach (var s in rig.sessions)
        {
            var d = new Dictionary<int, ulong>();
            s.hashed = (t, h) => d[t] = h;
            all.Add(d);
        }
        return all;
    }
}

/// <summary>Two transports handing each other datagrams through reused buffers: whatever allocates is the session's.</summary>
public sealed class ReusedWire : INetTransport
{
    public static (ReusedWire a, ReusedWire b) Pair()
    {
        var a = new ReusedWire();
        var b = new ReusedWire { other = a };
        a.other = b;
        return (a, b);
    }

    public ReusedWire? other;
    public INetListener? listener { get; set; }
    readonly byte[][] _box = Enumerable.Range(0, 64).Select(_ => new byte[2048]).ToArray();
    readonly int[] _len = new int[64];
    int _count;
    bool _connected;

    public void Poll()
    {
        if (!_connected) { _connected = true; listener?.Connected(0); }
        for (int i = 0; i < _count; i++) listener?.Received(0, _box[i].AsSpan(0, _len[i]));
        _count = 0;
    }

    public void Send(int peer, ReadOnlySpan<byte> data, bool reliable)
    {
        var o = other!;
        // a side that does not poll for a while (the arena's 3-2-1) loses what does not fit, as a full socket would
        if (o._count == o._box.Length) return;
        data.CopyTo(o._box[o._count]);
        o._len[o._count++] = data.Length;
    }

    public void Flush() { }
    public void Disconnect(int peer, string why) { }
    public int RoundTripMs(int peer) => 20;
    public void Dispose() { }
}
