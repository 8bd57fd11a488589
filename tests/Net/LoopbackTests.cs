/*
 * Plays two sessions in one thread over real UDP sockets, and tests finding a host by discovery or
 * join code. In the match test the client connects to LossyLink's port instead of the host's, so
 * traffic between them crosses the lossy link. Each turn of the loop fills the local inputs,
 * updates the host, then does the same for the client. Hashes by tick, gathered from both sessions
 * and from a replay of the client's recording, decide whether the games were the same. Nothing
 * moves unless the sockets are polled, so the loops pump them and sleep a millisecond per turn.
 */
using System.Net;
using BombEggs.Game;

namespace BombEggs.Tests.Net;

/// <summary>Sessions over LiteNetLib on 127.0.0.1 (ephemeral ports), through a slow and lossy link.</summary>
public class LoopbackTests
{
    static readonly IPAddress Loopback = IPAddress.Loopback;

    [Theory]
    [InlineData("versus")]
    [InlineData("duel")]
    public void Two_machines_over_LiteNetLib_through_loss_and_latency_play_the_same_game(string mode)
    {
        var (m, setup, owners) = NetSetups.TwoPeople(mode == "versus", VersusSlot.Computer(BotLevel.Hard), VersusSlot.Computer(BotLevel.Easy));
        // Port 0 lets the system pick a free port, so the link has to read hostNet.port after the
        // host is open.
        using var hostNet = LiteTransport.Host(0, LockstepSession.MaxPeers, Loopback);
        // 10–30 ms each way and 5 % of the datagrams lost, both ways, LiteNetLib's own packets and all
        using var link = new LossyLink(hostNet.port, 10, 30, 5);
        using var clientNet = LiteTransport.Join(new IPEndPoint(Loopback, link.port));
        var log = new List<string>();
        var host = LockstepSession.Host(hostNet, m, setup, 99, owners, "Ann");
        var client = LockstepSession.Join(clientNet, m, "Bo");
        host.log = client.log = log.Add;
        var hashes = new[] { new Dictionary<int, ulong>(), new Dictionary<int, ulong>() };
        host.hashed = (t, h) => hashes[0][t] = h;
        client.hashed = (t, h) => hashes[1][t] = h;
        client.SetReady(true);

        // One buffer serves both sessions, so Drive must refill it right before each Update. In a
        // duel it writes just the four bytes at index * 4: bytes 0 to 3 for the host, 4 to 7 for
        // the client.
        var local = new byte[m.slots * m.inputSize];
        var rnd = new ModelRandom(3);
        // each machine's duel side played by a computer player of its own, reading its own match
        var drivers = new[] { new DuelBot(DuelLevel.Hard, 1), new DuelBot(DuelLevel.Normal, 2) };
        void Drive(LockstepSession s)
        {
            // A duel bot reads its own session's match, so a divergence would also feed back into
            // its inputs. Versus bytes are masked to the low five bits, 0 to 31, which keeps out
            // the high bits a host refuses.
            if (s.game is DuelLockstep d) DuelLockstep.Write(drivers[s.index].Next(d.match, s.index), local.AsSpan(s.index * 4, 4));
            else for (int i = 0; i < local.Length; i++) local[i] = (byte)(rnd.Next() & 0x1F);
        }
        bool started = false;
        // bounded: the loop ends by itself whatever the network does
        for (int frame = 0; frame < 40000 && (host.tick < 600 || client.tick < 600); frame++)
        {
            Drive(host);
            host.Update(local);
            Drive(client);
            client.Update(local);
            // The client's arrival and its ready flag take an unknown number of frames through the
            // link, so the start is tried each frame until it succeeds.
            if (!started && host.lobby.Length == 2 && host.lobby[1].ready) started = host.Start(out _);
            Thread.Sleep(1);
        }

        Assert.True(started, string.Join(" | ", log));
        Assert.True(host.tick >= 600 && client.tick >= 600, $"ticks {host.tick}/{client.tick}: {string.Join(" | ", log)}");
        Assert.Equal(0, host.desyncs + client.desyncs);
        Assert.Empty(log);
        // Without this, a link that happened to lose nothing would let the test pass without
        // testing loss.
        Assert.True(link.lost > 0);
        Assert.Equal("Bo", host.lobby[1].name);
        foreach (var (t, h) in hashes[0])
            if (hashes[1].TryGetValue(t, out var other)) Assert.Equal(h, other);
        var replayed = new Dictionary<int, ulong>();
        // The recording goes through its byte form and back before it plays, so this covers
        // serialisation too. A replayed tick the host never hashed fails the lookup below.
        Assert.True(NetRecording.Read(client.recording!.ToBytes())!.Play(m, (t, h) => replayed[t] = h));
        Assert.All(replayed, kv => Assert.Equal(hashes[0][kv.Key], kv.Value));
        Assert.True(replayed.Count >= 10);
    }

    [Fact]
    public void A_host_answers_discovery_with_its_name_and_its_address_makes_a_join_code()
    {
        using var hostNet = LiteTransport.Host(0, LockstepSession.MaxPeers, Loopback);
        hostNet.discoveryReply = LanDiscovery.MakeAnswer("Ann's arena", 0, 1, 3);
        using var finder = new LanDiscovery();
        // Probes go out on turns 0, 100, 200 and so on, since a single datagram may get no answer.
        // The loop stops at the first find or after 2000 turns.
        for (int i = 0; i < 2000 && finder.found.Count == 0; i++)
        {
            if (i % 100 == 0) finder.Probe(new IPEndPoint(Loopback, hostNet.port));
            finder.Poll();
            hostNet.Poll();
            hostNet.Flush();
            Thread.Sleep(1);
        }
        var found = Assert.Single(finder.found);
        Assert.Equal("Ann's arena", found.name);
        Assert.Equal(hostNet.port, found.address.Port);
        Assert.Equal((1, 3), (found.players, found.openSlots));
        Assert.Equal(found.address.Port, JoinCode.Read(found.code)!.Port);
    }

    [Theory]
    [InlineData("192.168.1.20", 47120)]
    [InlineData("10.0.0.1", 1)]
    [InlineData("255.255.255.254", 65535)]
    public void A_join_code_reads_back_to_its_address_forgiving_case_dashes_and_look_alike_letters(string address, int port)
    {
        var at = new IPEndPoint(IPAddress.Parse(address), port);
        string code = JoinCode.Make(at);
        Assert.Matches("^[0-9A-Z]{4}-[0-9A-Z]{4}-[0-9A-Z]{3}$", code);
        Assert.Equal(at, JoinCode.Read(code));
        // Lower case comes first, then dashes turn into spaces, 0 into o and 1 into l, so all the
        // tolerated spellings are tried at once.
        Assert.Equal(at, JoinCode.Read(code.ToLowerInvariant().Replace("-", " ").Replace('0', 'o').Replace('1', 'l')));
        // one character wrong: the check character catches it
        char[] typo = code.ToCharArray();
        // Z becomes Y and anything else becomes Z, so the character is sure to change.
        typo[2] = typo[2] == 'Z' ? 'Y' : 'Z';
        Assert.Null(JoinCode.Read(new string(typo)));
        Assert.Null(JoinCode.Read(code[..^1]));
    }
}
