using BombEggs.Game;

namespace BombEggs.Tests;

/// <summary>
/// Random datagrams at a host, as a stranger would send them: pure noise, and messages of every kind with
/// fields near the right ones (so the checks behind the first are reached too). One host takes every datagram
/// of the lobby run (its peer joins again each time it is dropped); the play run puts each datagram into a
/// match in play, made again whenever the datagram got the client dropped.
/// </summary>
public static class NetFuzz
{
    public sealed class Result
    {
        public int datagrams, drops, unreadable, matches;
        /// <summary>Bytes still held after the run, past what the warmed-up host held (a full collection before each).</summary>
        public long retained;
        public long allocated;
        public int peersLeft;
    }

    /// <summary>A datagram: noise (a third), or a message of a random kind with fields near the right ones.</summary>
    public static int Datagram(ref ModelRandom rng, Span<byte> into, int tick)
    {
        var r = rng;
        int Next(int n) => (int)(r.Next() % (ulong)n);
        int length = Make(ref r, Next, into, tick);
        rng = r;
        return length;
    }

    static int Make(ref ModelRandom r, Func<int, int> Next, Span<byte> into, int tick)
    {
        if (Next(3) == 0)
        {
            int len = Next(Next(10) == 0 ? into.Length : 40);
            for (int i = 0; i < len; i++) into[i] = (byte)r.Next();
            return len;
        }
        var w = new ByteWriter(into);
        int kind = Next(12);
        w.U8(kind);
        switch (kind)
        {
            case NetMessage.Hello:
                w.U16(Next(4) == 0 ? Next(3) : NetMessage.Version);
                w.U8(Next(3));
                w.U8(Next(6));
                int n = Next(30);
                w.U8(n);
                for (int i = 0; i < n; i++) w.U8(Next(256));
                break;
            case NetMessage.Ready:
                w.U8(Next(3));
                break;
            case NetMessage.Inputs:
                w.I32(tick + Next(80) - 40);
                int runs = Next(4);
                w.U8(runs);
                for (int k = 0; k < runs; k++)
                {
                    w.U8(Next(5));
                    w.I32(Math.Max(0, tick + Next(200) - 60));
                    int count = Next(36);
                    w.U8(count);
                    for (int i = 0; i < count; i++) w.U8(Next(5) == 0 ? Next(256) : Next(32));
                }
                break;
            case NetMessage.Hash:
                w.I32(Next(2) == 0 ? (tick / 60 + Next(3)) * 60 : Next(100000));
                w.U64(r.Next());
                w.U8(Next(2));
                break;
            default:
                int extra = Next(50);
                for (int i = 0; i < extra; i++) w.U8(Next(256));
                break;
        }
        int cut = Next(8) == 0 ? Next(w.length + 1) : w.length;
        return cut;
    }

    /// <summary><paramref name="count"/> datagrams at one host in its lobby; its peer joins again after every drop.</summary>
    public static Result Lobby(int count, ulong seed)
    {
        var res = new Result();
        var net = new MemoryNetwork();
        var hostEnd = net.Add();
        var stranger = net.Add();
        var (mode, setup, _) = NetSetups.TwoPeople(true, VersusSlot.Person(VersusDevice.Keys3));
        var host = LockstepSession.Host(hostEnd, mode, setup, seed,
            new byte[] { 0, LockstepSession.Open, LockstepSession.Open, NetMessage.NoOwner });
        host.log = line => { if (line.Contains(": dropped ")) res.drops++; if (line.Contains("could not be read")) res.unreadable++; };
        var r = new ModelRandom(seed);
        var buf = new byte[1400];
        long before = 0;
        for (int i = 0; i < count; i++)
        {
            if (i == Math.Min(1000, count / 2))
            {
                before = GC.GetTotalMemory(true);
                res.allocated = -GC.GetAllocatedBytesForCurrentThread();
            }
            if (!stranger.IsLinked(hostEnd.id))
            {
                net.Connect(hostEnd, stranger);
                host.Update(default);
            }
            int n = Datagram(ref r, buf, 0);
            hostEnd.Inject(stranger.id, buf.AsSpan(0, n));
            host.Update(default);
            stranger.Poll();
            res.datagrams++;
        }
        res.allocated += GC.GetAllocatedBytesForCurrentThread();
        while (host.TryNote(out _)) { }
        res.retained = GC.GetTotalMemory(true) - before;
        res.peersLeft = host.lobby.Length - 1;
        GC.KeepAlive(host);
        return res;
    }

    /// <summary><paramref name="count"/> datagrams, each into a two-person versus match in play, as from its client.</summary>
    public static Result Play(int count, ulong seed)
    {
        var res = new Result();
        var r = new ModelRandom(seed);
        var buf = new byte[1400];
        var local = new byte[4];
        (MemoryNetwork.Endpoint h, MemoryNetwork.Endpoint c, LockstepSession host, LockstepSession client)? m = null;
        for (int i = 0; i < count; i++)
        {
            if (m is not { } live || live.client.phase != NetPhase.Playing || live.host.phase != NetPhase.Playing)
            {
                m = live = NewMatch(seed + (ulong)i, res);
                res.matches++;
            }
            int n = Datagram(ref r, buf, live.host.tick);
            live.h.Inject(live.c.id, buf.AsSpan(0, n));
            for (int f = 0; f < 2; f++)
            {
                local[0] = local[1] = (byte)(r.Next() & 0x1F);
                live.host.Update(local);
                live.client.Update(local);
            }
            res.datagrams++;
        }
        return res;
    }

    static (MemoryNetwork.Endpoint, MemoryNetwork.Endpoint, LockstepSession, LockstepSession) NewMatch(ulong seed, Result res)
    {
        var net = new MemoryNetwork();
        var h = net.Add();
        var c = net.Add();
        var (mode, setup, owners) = NetSetups.TwoPeople(true);
        var host = LockstepSession.Host(h, mode, setup, seed, owners);
        host.log = line => { if (line.Contains(": dropped ")) res.drops++; if (line.Contains("could not be read")) res.unreadable++; };
        var client = LockstepSession.Join(c, VersusNetMode.Instance);
        client.log = line => { if (line.Contains("could not be read")) res.unreadable++; };
        net.Connect(h, c);
        client.SetReady(true);
        for (int f = 0; f < 4; f++) { host.Update(default); client.Update(default); }
        client.SetReady(true);
        for (int f = 0; f < 3; f++) { host.Update(default); client.Update(default); }
        if (!host.Start(out var why)) throw new InvalidOperationException(why);
        for (int f = 0; f < 3; f++) { host.Update(default); client.Update(default); }
        return (h, c, host, client);
    }
}
