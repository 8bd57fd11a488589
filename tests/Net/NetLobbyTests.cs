/*
 * Checks how typed addresses, join codes, seats and machine names are read, then drives the
 * network screens of a headless game against a bare lockstep session in the same process. A screen
 * test opens the lobby through Game, swaps the view's makeTransport for an in-memory end before
 * hosting or joining, and then moves both machines on with Both, one frame each in turn. Nothing
 * runs between those calls, so a message or a match advances only as frames are stepped. No state
 * passes from one test to another: the setup they share is only read, and each test builds its own
 * game and wire.
 */
using System.Net;
using BombEggs.Game;

namespace BombEggs.Tests.Net;

public class NetSeatTests
{
    [Theory]
    [InlineData("192.168.1.20:47125", "192.168.1.20:47125")]
    [InlineData(" 10.0.0.7 ", "10.0.0.7:47120")]
    [InlineData("localhost:5000", "127.0.0.1:5000")]
    [InlineData("1.2.3.4:0", null)]
    [InlineData("1.2.3.4:70000", null)]
    [InlineData("1.2.3.4:x", null)]
    [InlineData("not an address", null)]
    [InlineData("::1", null)]
    [InlineData("11", null)]
    [InlineData("1.2.3:80", null)]
    [InlineData("", null)]
    public void A_typed_address_is_read_with_the_games_port_when_none_is_given(string typed, string? want) =>
        Assert.Equal(want, VersusNetSeats.ReadAddress(typed)?.ToString());

    [Fact]
    public void A_join_code_typed_in_reads_as_its_address_and_a_wrong_check_character_does_not()
    {
        // The port is one above the 47120 used when none is typed, so a code that lost its port
        // would not compare equal.
        var at = new IPEndPoint(IPAddress.Parse("192.168.4.9"), 47121);
        var code = JoinCode.Make(at);
        Assert.Equal(at, VersusNetSeats.ReadAddress(code.ToLowerInvariant()));
        // The last character becomes '1' if it was '0' and '0' otherwise, so the altered code
        // differs from the real one whatever the check character is.
        var wrong = code[..^1] + (code[^1] == '0' ? '1' : '0');
        Assert.Null(VersusNetSeats.ReadAddress(wrong));
    }

    [Fact]
    public void Seats_make_a_setup_the_session_takes_keeping_a_joined_machine_in_its_slot()
    {
        var rules = new VersusSetup { winsNeeded = 2 };
        var seats = new[] { NetSeat.Here, NetSeat.Remote, NetSeat.Computer, NetSeat.Remote };
        // The last argument is who owns each slot so far: this machine 0, joined machine 2,
        // nobody, and a free place. Both Remote seats become persons, yet slot 1 must keep its 2
        // while slot 3 stays open.
        var (setup, owners) = VersusNetSeats.Apply(rules, seats, [0, 2, NetMessage.NoOwner, LockstepSession.Open]);
        Assert.Equal([VersusSlotKind.Person, VersusSlotKind.Person, VersusSlotKind.Computer, VersusSlotKind.Person],
            Enumerable.Range(0, 4).Select(i => setup.slots[i].kind));
        Assert.Equal([0, 2, NetMessage.NoOwner, LockstepSession.Open], owners);
        Assert.Equal(2, setup.winsNeeded);
        Assert.Empty(setup.Validate().fixes);
        // what the host's session checks: a setup the mode plays, a machine for every person and only for them
        var net = new MemoryNetwork();
        var host = LockstepSession.Host(net.Add(), VersusNetMode.Instance, VersusNetMode.Encode(setup), 1, owners);
        Assert.Equal(owners, host.owners.ToArray());

        // one slot left on: the setup's own fix turns another on as a computer, with no machine
        var (fixedUp, owners2) = VersusNetSeats.Apply(rules, [NetSeat.Off, NetSeat.Here, NetSeat.Off, NetSeat.Off]);
        Assert.Equal(2, fixedUp.slots.on);
        // Holds in both directions: a person without a machine fails, and so does a computer or an
        // empty slot with one.
        for (int i = 0; i < 4; i++)
            Assert.Equal(fixedUp.slots[i].kind == VersusSlotKind.Person, owners2[i] != NetMessage.NoOwner);
    }

    /// <summary>
    /// The expected text is only a prefix, and the length limit is checked apart from it. In the
    /// last case the bell character is dropped and the machine name is cut to 16 characters, giving
    /// 22 in all.
    /// </summary>
    [Theory]
    [InlineData("ann", "box", "ann on box")]
    [InlineData("root", "box", "Player on box")]
    [InlineData("", "", "Player")]
    [InlineData("a\u0007b", "averyveryverylongmachinename", "ab on averyveryverylon")]
    public void A_machines_name_for_the_lobby_is_printable_and_short(string user, string machine, string want)
    {
        var name = VersusNetSeats.LocalName(user, machine);
        Assert.StartsWith(want, name);
        Assert.True(name.Length <= NetMessage.MaxName);
    }
}

/// <summary>The network screens on a headless engine, the other machine a bare session over memory.</summary>
public class NetLobbyTests
{
    /// <summary>
    /// Slot 3 is off here, but hosting this setup offers it as an open seat, which is why the
    /// joining machine is looked for at index 3 in the tests below.
    /// </summary>
    static readonly VersusSetup OneHereTwoBots = new()
    {
        winsNeeded = 1, fastForward = false,
        slots = new VersusSlots(VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Computer(BotLevel.Normal),
            VersusSlot.Computer(BotLevel.Easy), VersusSlot.Off),
    };

    static TestGame Game()
    {
        var g = new TestGame(1280, 720);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        g.Step(2);
        // Opening only requests the screen; Apply switches to it at once and the step after gives
        // it a first frame, so View can find its component.
        g.engine.screens.Open(ScreenNames.VersusNet, new VersusNetArgs(OneHereTwoBots, broadcast: false));
        g.engine.screens.Apply();
        g.Step();
        return g;
    }

    static NetLobbyView View(TestGame g) => g.engine.FindComponent<NetLobbyView>()!;

    /// <summary>The screen's host on one end of a memory network; <see cref="Bob"/> joins from the other.</summary>
    sealed record Wire(MemoryNetwork net, MemoryNetwork.Endpoint hostEnd, MemoryNetwork.Endpoint clientEnd)
    {
        /// <summary>
        /// Call it before the view hosts, since the view asks makeTransport for its transport at
        /// that moment. The arguments are evaluated left to right, so the host gets the first end
        /// of the network.
        /// </summary>
        public static Wire HostedBy(NetLobbyView view)
        {
            var net = new MemoryNetwork();
            var w = new Wire(net, net.Add(), net.Add());
            view.makeTransport = (_, _) => w.hostEnd;
            return w;
        }

        public LockstepSession Bob()
        {
            net.Connect(hostEnd, clientEnd);
            return LockstepSession.Join(clientEnd, VersusNetMode.Instance, "Bob");
        }
    }

    /// <summary>A frame of the game and one of the bare session, as two machines' frames.</summary>
    static void Both(TestGame g, LockstepSession other, int frames = 1, byte keys = 0)
    {
        // One byte of keys per slot, kept on the stack because the allocation test counts the
        // bytes allocated inside this method too.
        Span<byte> input = stackalloc byte[VersusSlots.Count];
        for (int i = 0; i < frames; i++)
        {
            g.Step();
            input.Fill(keys);
            other.Update(input);
        }
    }

    [Fact]
    public void Hosted_by_keys_a_lobby_fills_starts_when_all_are_ready_and_plays_to_the_same_hashes()
    {
        using var g = Game();
        var view = View(g);
        var wire = Wire.HostedBy(view);

        // the keyboard alone: the first button is Host
        g.Press(Key.Tab);
        g.Press(Key.Enter);
        g.Step();
        Assert.Equal(NetStage.Lobby, view.stage);
        Assert.Contains("Join code", view.info.text!.text);
        Assert.Equal("Open", view.seats[3].who.text!.text);

        var client = wire.Bob();
        Both(g, client, 40);
        Assert.Equal(NetPhase.Lobby, client.phase);
        Assert.Equal("Bob", view.seats[3].who.text!.text);
        Assert.StartsWith("Not ready", view.seats[3].state.text!.text);
        // the client sees the host's setup and its own slot
        Assert.Equal(OneHereTwoBots.winsNeeded, VersusNetMode.Decode(client.setup)!.winsNeeded);
        Assert.Equal(client.index, client.owners[3]);

        // Bob has joined but is not ready, so Go must name him and stay on this screen.
        view.Go();
        Assert.Contains("Bob", view.message);
        Assert.Equal(ScreenNames.VersusNet, g.engine.screens.current);
        // the host takes Bob's seat for a computer: Start says Bob has none; back to Network, Bob is in it again
        view.CycleSeat(3);
        Both(g, client, 5);
        Assert.Equal(NetSeat.Computer, view.hostSeats[3]);
        view.Go();
        Assert.Contains("Bob has no seat", view.message);
        // One step took the seat from Remote to Computer, and three more bring it round to Remote.
        // Bob stayed connected throughout, so he gets the slot back without joining again.
        for (int k = 0; k < 3; k++) view.CycleSeat(3);
        Both(g, client, 5);
        Assert.Equal((NetSeat.Remote, client.index), (view.hostSeats[3], (int)client.owners[3]));

        client.SetReady(true);
        Both(g, client, 40);
        Assert.StartsWith("Ready", view.seats[3].state.text!.text);
        var hostSession = view.session!;
        var hostHashes = new Dictionary<int, ulong>();
        var clientHashes = new Dictionary<int, ulong>();
        // Hooked up before Go so that the first hashes are not missed. Writing by index keeps the
        // latest hash when a tick is run more than once.
        hostSession.hashed = (t, h) => hostHashes[t] = h;
        client.hashed = (t, h) => clientHashes[t] = h;
        view.Go();
        Both(g, client, 3);
        Assert.Equal(ScreenNames.VersusNetPlay, g.engine.screens.current);
        var arena = g.engine.FindComponent<VersusArena>()!;
        Assert.NotNull(arena.net);
        // The arena must show the very match the session steps; a second copy would drift from
        // what the hashes cover.
        Assert.Same(((VersusLockstep)hostSession.game!).match, arena.match);

        // both sides walk about and drop bombs: the host's person through its keys, the client's through its bytes
        g.Key(Key.Right, true);
        // The client holds Left for 40 frames, then Up for 40, and adds a bomb every 90th frame.
        // At i = 90, 90 / 40 % 2 is 0, so it sends Left and Bomb together.
        for (int i = 0; i < 600; i++) Both(g, client, 1, (byte)((i / 40 % 2 == 0 ? VersusKeys.Left : VersusKeys.Up) | (i % 90 == 0 ? VersusKeys.Bomb : 0)));
        g.Key(Key.Right, false);
        Assert.True(hostSession.tick >= 360, $"the host ran {hostSession.tick} ticks");
        var common = hostHashes.Keys.Intersect(clientHashes.Keys).ToList();
        // The two sides may stand at different ticks, so only shared ones are compared. With a
        // hash every 60th tick, 360 ticks give six; without this check an empty list would pass
        // the next line.
        Assert.True(common.Count >= 6, $"only {common.Count} hashes to compare");
        Assert.All(common, t => Assert.Equal(hostHashes[t], clientHashes[t]));
        Assert.Equal(0, hostSession.desyncs + client.desyncs);
    }

    [Fact]
    public void A_client_that_drops_stalls_the_match_with_a_line_then_a_computer_plays_its_slot()
    {
        using var g = Game();
        var view = View(g);
        var wire = Wire.HostedBy(view);
        view.Host();
        var client = wire.Bob();
        client.SetReady(true);
        Both(g, client, 40);
        view.Go();
        Both(g, client, 300);
        var arena = g.engine.FindComponent<VersusArena>()!;
        var driver = arena.net!;
        int before = driver.session.tick;
        Assert.True(before > 100, $"ran {before} ticks, {g.engine.screens.current}, {driver.session.phase}");

        // The end goes away with no Leave from the session, and from here only the game is
        // stepped, as if Bob's machine had vanished.
        wire.clientEnd.Dispose();
        g.Seconds(1);
        Assert.True(driver.waitingPill!.shown);
        Assert.Contains("Bob left", driver.waitingText!.text);
        // The host may run at most 12 ticks on without Bob's input before it has to wait.
        Assert.InRange(driver.session.tick - before, 0, 12);

        g.Seconds(VersusNetDriver.DropWait);
        g.Step(30);
        // More than 20 ticks past the drop is beyond the 12 allowed while stalling, so the match
        // must really have resumed.
        Assert.True(driver.session.tick > before + 20, "the match went on with a computer in the slot");
        // The setup still calls slot 3 a person; the takeover is recorded in the lockstep game,
        // not in the setup.
        Assert.Equal(VersusSlotKind.Person, arena.match.setup.slots[3].kind);
        Assert.True(((VersusLockstep)driver.session.game!).IsComputer(3));

        // leaving from the pause board closes the session and opens the network screen
        arena.ToMenu();
        g.Step(2);
        Assert.Equal(NetPhase.Over, driver.session.phase);
        Assert.Equal(ScreenNames.MainMenu, g.engine.screens.current);
    }

    [Fact]
    public void Joined_by_a_typed_address_with_two_people_the_client_readies_plays_and_sees_the_host_leave()
    {
        using var g = Game();
        var net = new MemoryNetwork();
        var hostEnd = net.Add();
        var clientEnd = net.Add();
        var seats = new[] { NetSeat.Here, NetSeat.Remote, NetSeat.Computer, NetSeat.Remote };
        var (setup, owners) = VersusNetSeats.Apply(OneHereTwoBots, seats);
        var host = LockstepSession.Host(hostEnd, VersusNetMode.Instance, VersusNetMode.Encode(setup), 11, owners, "Ann");
        var view = View(g);
        IPEndPoint? asked = null;
        view.makeTransport = (hosting, to) =>
        {
            Assert.False(hosting);
            asked = to;
            // The ends are linked only when the view asks for a transport, so the join cannot
            // succeed before the address has been entered.
            net.Connect(hostEnd, clientEnd);
            return clientEnd;
        };

        view.ShowJoin();
        g.Step();
        // One step raises the people on this machine from one to two, so it should take both
        // Remote seats, 1 and 3.
        view.CyclePeople();
        view.StartTyping();
        g.Step();
        foreach (char c in "127.0.0.1:47120")
        {
            g.backend.next.Type(c);
            g.Step();
            // Clears the typed text after its frame, or the same character would be read again on
            // the next one.
            g.backend.next.typedCount = 0;
        }
        g.Press(Key.Enter);
        Both(g, host, 40);
        Assert.True(asked != null, $"typed \"{view.typed}\", {view.stage}, {view.message}");
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, 47120), asked);
        Assert.Equal(NetStage.Lobby, view.stage);
        Assert.Equal("Ann", view.seats[0].who.text!.text);
        Assert.Contains("you", view.seats[1].state.text!.text);
        Assert.Contains("you", view.seats[3].state.text!.text);
        // its two people start on a keyboard set and a pad, and change them here only
        Assert.Equal((VersusDevice.Keys1, VersusDevice.Pad1), ((VersusDevice)view.devices[1], (VersusDevice)view.devices[3]));
        view.CycleDevice(3);
        Assert.Equal(VersusDevice.Pad2, (VersusDevice)view.devices[3]);
        Assert.False(view.seats[0].seat.shown, "only the host sets the seats");

        Assert.False(host.Start(out _));
        // On a joined machine Go marks it ready instead of starting the match, so the host's Start
        // is refused before this and accepted after.
        view.Go();
        Both(g, host, 40);
        Assert.True(host.Start(out string why), why);
        Both(g, host, 200);
        Assert.Equal(ScreenNames.VersusNetPlay, g.engine.screens.current);
        var arena = g.engine.FindComponent<VersusArena>()!;
        Assert.True(arena.net!.session.tick > 30);

        host.Leave("the host closed the game");
        Both(g, host, 5);
        Assert.True(arena.net.endedBoard!.shown);
        Assert.Contains("host", arena.net.ended!.text);
        g.Step(10);
    }

    [Fact]
    public void A_steady_frame_of_a_network_round_allocates_nothing()
    {
        using var g = Game();
        var view = View(g);
        var (a, b) = ReusedWire.Pair();
        view.makeTransport = (_, _) => a;
        view.Host();
        var client = LockstepSession.Join(b, VersusNetMode.Instance, "Bob");
        client.SetReady(true);
        Both(g, client, 20);
        view.Go();
        Both(g, client, 2);
        var arena = g.engine.FindComponent<VersusArena>()!;
        // Waits out the countdown, for 400 frames at most; if play never begins, the stage check
        // at the end fails.
        for (int i = 0; i < 400 && arena.stage != VersusStage.Playing; i++) Both(g, client);
        g.Key(Key.Up, true);
        // Warms up for 120 frames so that first-use allocations fall before the count begins.
        Both(g, client, 120, (byte)VersusKeys.Left);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            // Four stretches of 45 frames swap Up and Down on the host and Right and Left on the
            // client, so changes of input are measured as well as held keys.
            g.Key(Key.Up, i % 2 == 0);
            g.Key(Key.Down, i % 2 == 1);
            Both(g, client, 45, (byte)(i % 2 == 0 ? VersusKeys.Right : VersusKeys.Left));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Checked after the count is taken: had the round ended midway, the bytes would not
        // describe steady play.
        Assert.Equal(VersusStage.Playing, arena.stage);
        Assert.True(arena.net!.session.tick > 200);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_pad_alone_reaches_the_address_field_types_into_it_and_backs_out()
    {
        using var g = Game();
        var view = View(g);
        // Host and Join side by side: the d-pad picks Join, the bottom button presses it
        g.Pad(PadButton.DpadDown);
        g.Pad(PadButton.DpadRight);
        g.Pad(PadButton.South);
        Assert.Equal(NetStage.Browse, view.stage);
        g.Pad(PadButton.DpadDown);
        g.Pad(PadButton.South);
        Assert.True(view.typing);
        // up starts at 0 and steps the last character on; right adds a 0, left takes the last away
        foreach (var b in new[] { PadButton.DpadUp, PadButton.DpadUp, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadRight, PadButton.DpadLeft })
            g.Pad(b);
        // Press by press the text runs 0, 1, 10, 11, 110 and back to 11.
        Assert.Equal("11", view.typed);
        g.Pad(PadButton.South);
        Assert.False(view.typing);
        Assert.Contains("\"11\" is neither", view.info.text!.text);
        g.Step(2);
        // East goes back one stage at a time: from the address list to the Host and Join choice,
        // then out to the versus setup.
        g.Pad(PadButton.East);
        Assert.Equal(NetStage.Choose, view.stage);
        g.Pad(PadButton.East);
        g.Step();
        Assert.Equal(ScreenNames.VersusSetup, g.engine.screens.current);
    }
}
