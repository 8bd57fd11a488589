/*
 * Tracks the machines of a lockstep match: the host's lobby and start, slots given to computers,
 * leaving, and the transport's callbacks with their message budgets. The host holds a Remote per
 * connection, while a client holds only the host's id and budgets. A connection counts as a player
 * once hello is set, and gone shuts it out until Disconnected removes it. SetSetup hands out open
 * slots, then Start sends the final setup and calls Begin. These messages share the _send buffer,
 * so one must be sent before the next is written.
 */
namespace BombEggs.Game;

public sealed partial class LockstepSession
{
    /// <summary>A machine connected to the host.</summary>
    sealed class Remote
    {
        /// <summary>
        /// An index of -1 matches no slot, since owners are bytes; wanted caps how many open slots
        /// SetSetup gives the machine.
        /// </summary>
        public int id, index = -1, wanted, inputBudget = InputBudgetMax, otherBudget = OtherBudgetMax;
        public string name = "";
        public bool hello, ready, gone;
        /// <summary>The newest tick up to which it has all our inputs.</summary>
        public int ack;
        /// <summary>Its hash for a tick this host has not run yet.</summary>
        public int hashTick = -1;
        public ulong hash;
    }

    /// <summary>
    /// Keyed by the transport's peer id, not by the machine index that _owners holds; FindIndex
    /// goes from index to Remote.
    /// </summary>
    readonly Dictionary<int, Remote> _remotes = new();
    readonly NetLobbyPlayer[] _lobby;
    int _lobbyCount, _lastResync = -1, _wanted;
    /// <summary>
    /// A client's counterpart of the Remote fields, kept for its one peer; _hostId is -1 until
    /// Connected takes a host.
    /// </summary>
    int _hostId = -1, _hostInputBudget = InputBudgetMax, _hostOtherBudget = OtherBudgetMax, _hostAck, _hostHashTick = -1;
    ulong _hostHash;
    bool _ready, _everJoined;

    /// <summary>The players as the host last told (a client) or as they are (the host).</summary>
    public ReadOnlySpan<NetLobbyPlayer> lobby => _lobby.AsSpan(0, _lobbyCount);

    // ------------------------------------------------------------ host: the lobby

    /// <summary>Changes the setup in the lobby (checked as a client would) and tells everyone; null when taken.</summary>
    public string? SetSetup(ReadOnlySpan<byte> setup, ReadOnlySpan<byte> owners)
    {
        if (!isHost || phase != NetPhase.Lobby) return "only the host's lobby takes a setup";
        if (setup.Length > NetMessage.MaxSetup || owners.Length != _slots) return "a setup of the wrong size";
        // This game only proves that the setup is playable and tells which slots are persons';
        // Start creates the one that is played.
        var g = _mode.Create(setup, seed);
        if (g == null) return "the setup is not one this mode plays";
        for (int s = 0; s < _slots; s++)
        {
            int o = owners[s];
            if (g.IsPerson(s) != (o != NetMessage.NoOwner)) return $"slot {s + 1}: a person's slot needs a machine, and only a person's";
            // Past this test an owner is 0 (the host), 1 to 3, Open (254) or NoOwner (255); a 7,
            // say, is refused.
            if (o != NetMessage.NoOwner && o != Open && o > MaxPeers) return $"slot {s + 1}: no machine {o}";
        }
        // Nothing is stored before this point, so a refused setup leaves the former one in force.
        _setup = setup.ToArray();
        _owners = owners.ToArray();
        // Machines already in the lobby take open slots at once. Count is taken anew for each
        // slot, so a machine that wants 2 and owns 1 takes one more and stops.
        foreach (var r in _remotes.Values)
            for (int s = 0; s < _slots; s++)
                if (r.hello && _owners[s] == Open && Count(r.index) < r.wanted) _owners[s] = (byte)r.index;
        SendSetupToAll();
        return null;
    }

    int Count(int owner)
    {
        int n = 0;
        foreach (byte o in _owners) if (o == owner) n++;
        return n;
    }

    /// <summary>
    /// Starts the match once everyone in the lobby is ready and every person's slot has its machine, with the input
    /// delay for the longest round trip (at most <paramref name="maxDelay"/> ticks).
    /// </summary>
    public bool Start(out string why, int maxDelay = MaxDelay)
    {
        why = "";
        if (!isHost || phase != NetPhase.Lobby) { why = "not a host in its lobby"; return false; }
        foreach (var r in _remotes.Values)
            if (!r.gone && (!r.hello || !r.ready)) { why = $"{Label(r)} is not ready"; return false; }
        for (int s = 0; s < _slots; s++)
        {
            int o = _owners[s];
            if (o == Open) { why = $"slot {s + 1} waits for a player"; return false; }
            // Owner 0 has no Remote, so it must be let through before FindIndex, which would
            // report the host as gone.
            if (o != 0 && o != NetMessage.NoOwner && FindIndex(o) == null) { why = $"slot {s + 1}'s machine has gone"; return false; }
        }
        int rtt = 0;
        // Starting from 0 absorbs a negative round trip. The slowest link sets the delay for
        // everyone: at 60 ticks a second, 20 ms gives ceil(62 / 33.3) = 2 ticks, and 100 ms gives
        // 5, cut to 4 by the default maxDelay.
        foreach (var r in _remotes.Values) rtt = Math.Max(rtt, _net.RoundTripMs(r.id));
        int d = DelayFor(rtt, maxDelay);
        foreach (var r in _remotes.Values)
        {
            if (r.gone) continue;
            // Written afresh for each machine, because the body carries the receiver's own index.
            var w = new ByteWriter(_send);
            w.U8(NetMessage.Start);
            w.U8(d);
            WriteSetupBody(ref w, r.index);
            Send(r.id, w.written, true);
        }
        // SetSetup stores only a setup that Create accepted, hence the null override. Begin moves
        // the phase to Playing, after which Connected turns newcomers away and SetSetup refuses
        // changes.
        Begin(_mode.Create(_setup, seed)!, d);
        return true;
    }

    Remote? FindIndex(int i)
    {
        foreach (var r in _remotes.Values) if (r.index == i && !r.gone) return r;
        return null;
    }

    /// <summary>
    /// Shared by Setup and Start, so the two must keep the same field order. The writer comes by
    /// ref so that the caller's w.written includes these fields.
    /// </summary>
    void WriteSetupBody(ref ByteWriter w, int yourIndex)
    {
        w.U8(yourIndex);
        w.U8(_mode.id);
        w.U64(seed);
        w.U8(_slots);
        w.Bytes(_owners);
        w.U8(_setup.Length);
        w.Bytes(_setup);
    }

    void SendSetupToAll()
    {
        foreach (var r in _remotes.Values)
        {
            if (r.gone || !r.hello) continue;
            var w = new ByteWriter(_send);
            w.U8(NetMessage.Setup);
            WriteSetupBody(ref w, r.index);
            Send(r.id, w.written, true);
        }
        BroadcastLobby();
    }

    /// <summary>
    /// Rebuilds the host's own list and sends it out; Update repeats this every 30 frames in the
    /// lobby, which keeps the round trips fresh. The host comes first, as index 0 and always ready.
    /// </summary>
    void BroadcastLobby()
    {
        _lobbyCount = 0;
        _lobby[_lobbyCount++] = new NetLobbyPlayer(0, name, true, 0);
        foreach (var r in _remotes.Values)
            if (r.hello && !r.gone && _lobbyCount < _lobby.Length)
                _lobby[_lobbyCount++] = new NetLobbyPlayer(r.index, r.name, r.ready, Math.Max(0, _net.RoundTripMs(r.id)));
        var w = new ByteWriter(_send);
        w.U8(NetMessage.Lobby);
        w.U8(_lobbyCount);
        for (int i = 0; i < _lobbyCount; i++)
        {
            var p = _lobby[i];
            w.U8(p.index);
            w.U8(p.ready ? 1 : 0);
            w.U16(Math.Min(p.roundTripMs, ushort.MaxValue));
            var bytes = System.Text.Encoding.UTF8.GetBytes(p.name);
            // The length byte and the copy below must use the same cut, or the reader would lose
            // its place in the entries that follow.
            w.U8(Math.Min(bytes.Length, NetMessage.MaxName));
            w.Bytes(bytes.AsSpan(0, Math.Min(bytes.Length, NetMessage.MaxName)));
        }
        foreach (var r in _remotes.Values)
            if (r.hello && !r.gone) Send(r.id, w.written, true);
    }

    /// <summary>
    /// The slot of a machine that has gone is played by a computer from the first tick its inputs stop; every
    /// machine switches at that same tick. False when the slot is not a gone machine's.
    /// </summary>
    public bool ReplaceWithComputer(int slot, int level)
    {
        // The cast turns a negative slot into a huge number, so one comparison refuses both ends
        // of the range.
        if (!isHost || phase != NetPhase.Playing || (uint)slot >= _slots) return false;
        int o = _owners[slot];
        // int.MaxValue means no computer has been named yet, so a second call for the same slot
        // returns false.
        if (o == 0 || o == NetMessage.NoOwner || _computerFrom[slot] != int.MaxValue || FindIndex(o) != null) return false;
        // _contig is the last tick with unbroken inputs from this slot: at 240, ticks up to 240
        // use them and the computer plays from 241. A tick that has run needed its input, so this
        // one is still ahead, as it must be: RunTick switches only on the exact tick, and Needed
        // stops waiting from there.
        int from = _contig[slot] + 1;
        _computerFrom[slot] = from;
        _computerLevel[slot] = Math.Clamp(level, 0, 2);
        var w = new ByteWriter(_send);
        w.U8(NetMessage.Computer);
        w.U8(slot);
        w.I32(from);
        w.U8(_computerLevel[slot]);
        foreach (var r in _remotes.Values)
            if (!r.gone) Send(r.id, w.written, true);
        return true;
    }

    /// <summary>
    /// The round trip to a machine as this one knows it: measured to the host or (host) to a client, as the host
    /// last told for another client; −1 for a machine that is not (or no longer) here.
    /// </summary>
    public int RoundTripMs(int machine)
    {
        if (machine == index) return 0;
        if (isHost) return FindIndex(machine) is { } r ? Math.Max(0, _net.RoundTripMs(r.id)) : -1;
        if (machine == 0) return _hostId >= 0 && phase != NetPhase.Over ? Math.Max(0, _net.RoundTripMs(_hostId)) : -1;
        // This is the host's measurement of its link to that client, not the path from this
        // machine through the host.
        foreach (var p in lobby) if (p.index == machine) return p.roundTripMs;
        return -1;
    }

    /// <summary>Ends the session: tells the others why and closes the connections.</summary>
    public void Leave(string why = "left the match")
    {
        if (phase == NetPhase.Over) return;
        var w = new ByteWriter(_send);
        w.U8(NetMessage.Leave);
        var bytes = System.Text.Encoding.UTF8.GetBytes(why);
        int n = Math.Min(bytes.Length, NetMessage.MaxReason);
        w.U8(n);
        w.Bytes(bytes.AsSpan(0, n));
        if (isHost)
            foreach (var r in _remotes.Values) { if (!r.gone) Send(r.id, w.written, true); }
        else if (_hostId >= 0) Send(_hostId, w.written, true);
        // Flushed before the connections close, so that the reason is handed on ahead of the
        // disconnect.
        _net.Flush();
        if (isHost)
            foreach (var r in _remotes.Values.ToArray()) _net.Disconnect(r.id, why);
        else if (_hostId >= 0) _net.Disconnect(_hostId, why);
        phase = NetPhase.Over;
        Note(NetNoteKind.Ended, index, -1, tick, why);
    }

    /// <summary>A client's ready state, shown in the lobby.</summary>
    public void SetReady(bool ready)
    {
        _ready = ready;
        if (isHost || _hostId < 0 || phase != NetPhase.Lobby) return;
        Span<byte> m = stackalloc byte[] { NetMessage.Ready, (byte)(ready ? 1 : 0) };
        Send(_hostId, m, true);
    }

    void Send(int peer, ReadOnlySpan<byte> data, bool reliable)
    {
        bytesOut += data.Length;
        _net.Send(peer, data, reliable);
    }

    static string Label(Remote r) => r.name.Length > 0 ? $"{r.name} (machine {r.index})" : $"peer {r.id}";

    // ------------------------------------------------------------ the transport's events

    void INetListener.Connected(int peer)
    {
        if (isHost)
        {
            // The count includes connections that have not said hello, so each of them already
            // holds one of the 3 places.
            if (phase != NetPhase.Lobby || _remotes.Count >= MaxPeers)
            {
                _net.Disconnect(peer, phase == NetPhase.Lobby ? "the match is full" : "the match has begun");
                return;
            }
            // Not a player yet: without hello it gets no Setup or Lobby message, and Start refuses
            // while it stays.
            _remotes[peer] = new Remote { id = peer };
            return;
        }
        // A client keeps the first peer that connects and turns away others.
        if (_hostId >= 0 || phase != NetPhase.Connecting) { _net.Disconnect(peer, "not a host"); return; }
        _hostId = peer;
        var w = new ByteWriter(_send);
        w.U8(NetMessage.Hello);
        w.U16(NetMessage.Version);
        w.U8(_mode.id);
        w.U8(_wanted);
        var bytes = System.Text.Encoding.UTF8.GetBytes(name);
        w.U8(bytes.Length);
        w.Bytes(bytes);
        Send(peer, w.written, true);
    }

    void INetListener.Disconnected(int peer, string why)
    {
        if (!isHost)
        {
            if (peer != _hostId || phase == NetPhase.Over) return;
            phase = NetPhase.Over;
            Log("the host is gone: " + why);
            Note(NetNoteKind.Ended, 0, -1, tick, why);
            return;
        }
        // A peer that Connected refused was never stored, so its disconnect ends here without a
        // note.
        if (!_remotes.Remove(peer, out var r)) return;
        if (!r.hello) return;
        Log($"{Label(r)} left: {why}");
        Note(NetNoteKind.Left, r.index, -1, tick, $"{(r.name.Length > 0 ? r.name : "a player")} left: {why}");
        // In the lobby the slots open again for the next to join. In play the owner stays, so the
        // game waits on the slot until ReplaceWithComputer, which needs that owner, hands it over.
        if (phase == NetPhase.Lobby)
        {
            for (int s = 0; s < _slots; s++) if (_owners[s] == r.index) _owners[s] = Open;
            SendSetupToAll();
        }
    }

    void INetListener.Received(int peer, ReadOnlySpan<byte> data)
    {
        bytesIn += data.Length;
        if (isHost)
        {
            if (!_remotes.TryGetValue(peer, out var r) || r.gone) return;
            // Over budget has two outcomes: an input leaves otherBudget at 0 or more and is
            // skipped here, while any other message has just pushed it to -1 and falls through to
            // Drop.
            if (OverBudget(data, ref r.inputBudget, ref r.otherBudget)) { if (r.otherBudget >= 0) return; }
            string? why = r.otherBudget < 0 ? "sent more messages than a player can"
                : data.Length > MaxClientMessage ? $"sent a message of {data.Length} bytes (at most {MaxClientMessage})"
                : Guarded(r, data);
            if (why != null) Drop(r, why);
            return;
        }
        if (peer != _hostId || phase == NetPhase.Over) return;
        if (OverBudget(data, ref _hostInputBudget, ref _hostOtherBudget)) { if (_hostOtherBudget >= 0) return; }
        // The limit is 32768 + 16 = 32784 bytes, which holds the largest snapshot with its 8 bytes
        // of kind, tick, count and length.
        string? bad = _hostOtherBudget < 0 ? "the host sent more messages than a host can"
            : data.Length > NetMessage.MaxSnapshot + 16 ? $"the host sent a message of {data.Length} bytes"
            : GuardedClient(data);
        if (bad != null) Fail(bad);
    }

    // A fault of ours in reading must not take the game down: it drops the peer like any bad message.
    string? Guarded(Remote r, ReadOnlySpan<byte> data)
    {
        try { return FromClient(r, data); }
        catch (Exception e) { return $"a message could not be read ({e.GetType().Name})"; }
    }

    /// <summary>
    /// Unlike on the host, a fault here ends the whole session through Fail, as the host is a
    /// client's only peer.
    /// </summary>
    string? GuardedClient(ReadOnlySpan<byte> data)
    {
        try { return FromHost(data); }
        catch (Exception e) { return $"a message from the host could not be read ({e.GetType().Name})"; }
    }

    void Drop(Remote r, string why)
    {
        // Set before the disconnect, so that Received ignores whatever else arrives from this peer
        // and sends pass it by.
        r.gone = true;
        Log($"dropped {Label(r)}: {why}");
        // Disconnected writes the Left note for a machine that had said hello, but returns
        // silently for one that had not, so that one is noted here.
        if (!r.hello) Note(NetNoteKind.Left, -1, -1, tick, "a machine was turned away: " + why);
        _net.Disconnect(r.id, why);
    }

    void Fail(string why)
    {
        Log("leaving: " + why);
        // Over comes before the disconnect, so that a Disconnected that follows returns early and
        // adds no second Ended note.
        phase = NetPhase.Over;
        Note(NetNoteKind.Ended, 0, -1, tick, why);
        if (_hostId >= 0) _net.Disconnect(_hostId, why);
    }

    /// <summary>
    /// Called once per Update. An empty input budget is full again after 4000 / 16 = 250 frames,
    /// and the other budget, at 1 a frame, after 200.
    /// </summary>
    void Refill()
    {
        foreach (var r in _remotes.Values)
        {
            r.inputBudget = Math.Min(InputBudgetMax, r.inputBudget + InputBudgetPerFrame);
            r.otherBudget = Math.Min(OtherBudgetMax, r.otherBudget + 1);
        }
        _hostInputBudget = Math.Min(InputBudgetMax, _hostInputBudget + InputBudgetPerFrame);
        _hostOtherBudget = Math.Min(OtherBudgetMax, _hostOtherBudget + 1);
    }

    /// <summary>Spends a message of the sender's budget; true when it is over (an input is then skipped).</summary>
    bool OverBudget(ReadOnlySpan<byte> data, ref int inputs, ref int others)
    {
        if (data.Length > 0 && data[0] == NetMessage.Inputs)
        {
            if (--inputs >= 0) return false;
            // Back to 0, so that a flood builds up no debt and the next refill lets 16 inputs
            // through.
            inputs = 0;
            skipped++;
            return true;
        }
        // An empty message is charged here too. The count stays negative on purpose: Received
        // reads that as the sign to drop the sender.
        return --others < 0;
    }
}
