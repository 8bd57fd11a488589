using BombEggs.Game;

namespace BombEggs.Tests.Net;

/// <summary>Two games in one process, each with its own engine and screens, playing an egg duel over a memory network.</summary>
public class DuelNetTests
{
    static readonly DuelSetup PersonAgainstComputer = new(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelComputer(DuelLevel.Normal)), 3);

    static TestGame Game()
    {
        var g = new TestGame(1280, 720);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        g.Step(2);
        g.engine.screens.Open(ScreenNames.DuelNet, new DuelNetArgs(PersonAgainstComputer, broadcast: false));
        g.engine.screens.Apply();
        g.Step();
        return g;
    }

    static NetLobbyView View(TestGame g) => g.engine.FindComponent<NetLobbyView>()!;

    static void Both(TestGame a, TestGame b, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            a.Step();
            b.Step();
        }
    }

    /// <summary>A host and a client game, the client joined and both ready.</summary>
    static (TestGame host, TestGame client, MemoryNetwork.Endpoint clientEnd) Lobby()
    {
        var host = Game();
        var client = Game();
        var net = new MemoryNetwork();
        var (hostEnd, clientEnd) = (net.Add(), net.Add());
        View(host).makeTransport = (_, _) => hostEnd;
        View(client).makeTransport = (hosting, _) =>
        {
            Assert.False(hosting);
            net.Connect(hostEnd, clientEnd);
            return clientEnd;
        };
        // the host by keys alone: Host is the first button; its right side (a computer in the setup) opens to the network
        host.Press(Key.Tab);
        host.Press(Key.Enter);
        host.Step();
        Assert.Equal(NetStage.Lobby, View(host).stage);
        Assert.Equal("Open", View(host).seats[1].who.text!.text);
        Assert.Equal(NetSeat.Remote, View(host).hostSeats[1]);

        View(client).ShowJoin();
        client.Step();
        View(client).Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, LiteTransport.DefaultPort));
        Both(host, client, 40);
        Assert.Equal(NetStage.Lobby, View(client).stage);
        Assert.Contains("you", View(client).seats[1].state.text!.text);
        Assert.StartsWith("Not ready", View(host).seats[1].state.text!.text);
        Assert.Equal("First to 3", View(client).rulesLine.text!.text);

        View(host).Go();
        Assert.Contains("ready", View(host).message);
        View(client).Go();
        Both(host, client, 40);
        Assert.StartsWith("Ready", View(host).seats[1].state.text!.text);
        return (host, client, clientEnd);
    }

    [Fact]
    public void Hosted_joined_readied_and_started_both_duels_run_the_same_ticks_and_a_pause_stops_neither()
    {
        var (host, client, _) = Lobby();
        using var _h = host;
        using var _c = client;
        var hostHashes = new Dictionary<int, ulong>();
        var clientHashes = new Dictionary<int, ulong>();
        View(host).session!.hashed = (t, h) => hostHashes[t] = h;
        View(client).session!.hashed = (t, h) => clientHashes[t] = h;
        View(host).Go();
        Both(host, client, 3);
        Assert.Equal(ScreenNames.DuelNetPlay, host.engine.screens.current);
        Assert.Equal(ScreenNames.DuelNetPlay, client.engine.screens.current);
        var (hs, cs) = (host.engine.FindComponent<DuelScene>()!, client.engine.FindComponent<DuelScene>()!);
        Assert.Same(hs.net!.game.match, hs.match);
        Assert.Equal(0, hs.net.session.index);
        Assert.Equal(1, cs.net!.session.index);

        // each turns and fires with its own first keyboard set: the host plays the left side, the client the right
        host.Key(Key.Right, true);
        client.Key(Key.Left, true);
        for (int i = 0; i < 500; i++)
        {
            if (i % 50 == 0) { host.Press(Key.Up); client.Press(Key.Up); }
            if (i == 200) client.Press(Key.Escape);
            Both(host, client);
        }
        Assert.True(hs.match.tick >= 400, $"the host ran {hs.match.tick} ticks");
        // the left turned right, the right turned left: each machine's keys reached the other's duel
        Assert.True(hs.match.fields[0].aim != DuelGeometry.AimUp && hs.match.fields[1].aim != DuelGeometry.AimUp,
            $"aims {hs.match.fields[0].aim} and {hs.match.fields[1].aim}");
        // the client paused at frame 200: its board is up, and the duel went on
        Assert.True(client.engine.FindObject("pause_board")!.shown);
        Assert.Equal(1f, client.engine.time.timeScale);
        var common = hostHashes.Keys.Intersect(clientHashes.Keys).ToList();
        Assert.True(common.Count >= 6, $"only {common.Count} hashes to compare");
        Assert.All(common, t => Assert.Equal(hostHashes[t], clientHashes[t]));
        Assert.Equal(0, hs.net.session.desyncs + cs.net.session.desyncs);
    }

    [Fact]
    public void A_dropped_client_stalls_the_duel_then_a_computer_plays_its_side_and_leaving_closes_both()
    {
        var (host, client, clientEnd) = Lobby();
        using var _h = host;
        using var _c = client;
        View(host).Go();
        Both(host, client, 200);
        var hs = host.engine.FindComponent<DuelScene>()!;
        var driver = hs.net!;
        int before = driver.session.tick;
        Assert.True(before > 100, $"ran {before} ticks");

        clientEnd.Dispose();
        host.Seconds(1);
        Assert.True(driver.waitingPill!.shown);
        Assert.Contains("left", driver.waitingText!.text);
        Assert.Contains("Right", driver.waitingText.text);
        Assert.InRange(driver.session.tick - before, 0, 12);

        host.Seconds(NetPlayDriver.DropWait);
        host.Step(30);
        Assert.NotNull(driver.game.match.bots[1]);
        Assert.True(driver.session.tick > before + 20, "the duel went on with a computer on the right");

        // the client, cut off, shows its end board and leaves to the menu; the host leaves to the network screen
        client.Seconds(2);
        var cs = client.engine.FindComponent<DuelScene>()!;
        Assert.True(cs.net!.over);
        client.engine.screens.Open(ScreenNames.MainMenu);
        client.Step(3);
        Assert.Equal(ScreenNames.MainMenu, client.engine.screens.current);
        host.Press(Key.Escape);
        host.Step(2);
        host.engine.FindComponent<DuelScene>()!.net!.Leave("left the match");
        host.engine.screens.Open(ScreenNames.DuelNet, new DuelNetArgs(PersonAgainstComputer, false));
        host.Step(3);
        Assert.Equal(NetPhase.Over, driver.session.phase);
        Assert.Equal(ScreenNames.DuelNet, host.engine.screens.current);
    }
}
