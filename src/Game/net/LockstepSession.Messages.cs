/*
 * Reads and acts on the messages of a lockstep match, in which a host and its clients each run the
 * game from every slot's inputs. FromClient and FromHost branch on a message's first byte;
 * handlers return null for a message taken or ignored, else a phrase saying what was wrong.
 * SendInputs repeats unreliable inputs until the far side's ack covers them. Hashes go reliably,
 * and a difference found by Compare on the host makes Resync send its whole state, which
 * SnapshotFromHost restores and runs on from. Both roles share the tick, owner, input and hash
 * fields, and _epoch separates hashes from before and after a snapshot.
 */
namespace BombEggs.Game;

public sealed partial class LockstepSession
{
    // ------------------------------------------------------------ what the host takes from a client

    string? FromClient(Remote r, ReadOnlySpan<byte> data)
    {
        // The first byte is the kind and the rest the body, so an empty message must be refused
        // before it is sliced and indexed.
        if (data.IsEmpty) return "sent an empty message";
        var m = new ByteReader(data[1..]);
        int kind = data[0];
        switch (kind)
        {
            case NetMessage.Hello:
                return r.hello ? "said hello twice" : Hello(r, ref m);
            case NetMessage.Ready:
            {
                if (!r.hello) return "was ready before saying hello";
                int ready = m.U8();
                if (!m.ok || !m.atEnd || ready > 1) return "sent a malformed ready";
                if (phase != NetPhase.Lobby) return null; // sent as the match began
                r.ready = ready == 1;
                BroadcastLobby();
                return null;
            }
            case NetMessage.Inputs:
                if (!r.hello || phase != NetPhase.Playing) return "sent inputs outside a match";
                return Inputs(ref m, r);
            case NetMessage.Hash:
                if (!r.hello || phase != NetPhase.Playing) return "sent a hash outside a match";
                return HashFrom(ref m, r);
            case NetMessage.Leave:
            {
                int n = m.U8();
                var why = m.Bytes(n);
                if (!m.ok || n > NetMessage.MaxReason) return "sent a malformed leave";
                // Marked gone before the disconnect, so the send loops, which skip gone remotes,
                // leave this one out from here on.
                r.gone = true;
                _net.Disconnect(r.id, "left: " + NetText.Clean(why, NetMessage.MaxReason));
                return null;
            }
            case NetMessage.Setup or NetMessage.Start or NetMessage.Snapshot or NetMessage.Computer or NetMessage.Lobby:
                return $"sent a {NetMessage.KindName(kind)} message, which only a host sends";
            default:
                return $"sent a message of unknown kind {kind}";
        }
    }

    string? Hello(Remote r, ref ByteReader m)
    {
        // The fields are read in one go and m.ok is tested once afterwards, so none of these
        // values may be used before that check.
        int version = m.U16(), mode = m.U8(), wanted = m.U8(), n = m.U8();
        var nameBytes = m.Bytes(n);
        if (!m.ok || !m.atEnd) return "sent a malformed hello";
        if (version != NetMessage.Version) return $"plays protocol version {version}, this host {NetMessage.Version}";
        if (mode != _mode.id) return "wants to play another mode than this host";
        if (wanted < 1 || wanted > _slots || n > NetMessage.MaxName) return "sent a hello out of range";
        if (phase != NetPhase.Lobby) return "said hello after the match began";
        // Machine indexes for clients start at 1, since 0 stands for the host. The lowest index
        // that no remote holds is taken, so one that has become free can be given out again.
        int idx = 1;
        while (idx <= MaxPeers && FindIndex(idx) != null) idx++;
        if (idx > MaxPeers) return "found the match full";
        int given = 0;
        // Claims open slots from the lowest up and may give fewer than asked: a client wanting 2
        // when one is open gets 1. Only getting none is a refusal, and then no owner has changed,
        // so a refused hello leaves the slots as they were.
        for (int s = 0; s < _slots && given < wanted; s++)
            if (_owners[s] == Open) { _owners[s] = (byte)idx; given++; }
        if (given == 0) return "found no free slot";
        r.hello = true;
        r.index = idx;
        r.wanted = wanted;
        r.name = NetText.Clean(nameBytes, NetMessage.MaxName);
        // A name can be empty after cleaning. The number shown counts the host as the first
        // player, so index 1 becomes "Player 2".
        if (r.name.Length == 0) r.name = "Player " + (idx + 1);
        Note(NetNoteKind.Joined, idx, -1, 0, $"{r.name} joined");
        SendSetupToAll();
        return null;
    }

    // ------------------------------------------------------------ what a client takes from the host

    string? FromHost(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return "the host sent an empty message";
        var m = new ByteReader(data[1..]);
        int kind = data[0];
        switch (kind)
        {
            case NetMessage.Setup:
                if (phase is not (NetPhase.Connecting or NetPhase.Lobby)) return "the host sent a setup during the match";
                return SetupFromHost(ref m, false, 0);
            case NetMessage.Start:
            {
                if (phase != NetPhase.Lobby) return "the host started a match twice";
                int d = m.U8();
                // The delay byte precedes what is otherwise the same body as a setup, so it is
                // read here and SetupFromHost carries on from the byte after it.
                if (d is < MinDelay or > MaxAcceptedDelay) return $"the host asked for an input delay of {d}";
                return SetupFromHost(ref m, true, d);
            }
            case NetMessage.Lobby:
                return phase is NetPhase.Lobby or NetPhase.Playing ? LobbyFromHost(ref m) : "the host sent a lobby before its setup";
            case NetMessage.Inputs:
                // unreliable inputs may overtake the reliable start: they come again
                if (phase == NetPhase.Lobby) return null;
                return phase == NetPhase.Playing ? Inputs(ref m, null) : "the host sent inputs outside a match";
            case NetMessage.Hash:
                return phase == NetPhase.Playing ? HashFrom(ref m, null) : "the host sent a hash outside a match";
            case NetMessage.Snapshot:
                return phase == NetPhase.Playing ? SnapshotFromHost(ref m) : "the host sent a snapshot outside a match";
            case NetMessage.Computer:
            {
                if (phase != NetPhase.Playing) return "the host gave a slot to a computer outside a match";
                int slot = m.U8(), from = m.I32(), level = m.U8();
                if (!m.ok || !m.atEnd || slot >= _slots || level > 2) return "the host sent a malformed computer message";
                // Only a slot that another machine plays can be handed over. This machine supplies
                // the inputs of its own slots itself, and a slot without an owner has no person to
                // replace.
                if (_owners[slot] == index || _owners[slot] == NetMessage.NoOwner) return $"the host gave slot {slot + 1} to a computer, which it cannot";
                // The change must lie ahead of the ticks already run. At tick 100, a change from
                // 100 is refused because that tick has been played with the person's input; 101 is
                // the earliest that can still be applied.
                if (from <= tick || from > tick + Window) return $"the host gave slot {slot + 1} to a computer from tick {from}, at tick {tick}";
                // int.MaxValue here means no computer has taken over. Once a tick is set, Inputs
                // ignores the slot's inputs from that tick on, WriteRun stops just before it, and
                // AckFor no longer waits for the slot.
                _computerFrom[slot] = from;
                _computerLevel[slot] = level;
                return null;
            }
            case NetMessage.Leave:
            {
                int n = m.U8();
                var why = m.Bytes(n);
                // Unlike a client's leave, a malformed one is not refused: the reason is dropped
                // and the match ends all the same.
                string text = m.ok ? NetText.Clean(why, NetMessage.MaxReason) : "";
                phase = NetPhase.Over;
                Note(NetNoteKind.Ended, 0, -1, tick, "the host ended the match" + (text.Length > 0 ? ": " + text : ""));
                _net.Disconnect(_hostId, "the host ended the match");
                return null;
            }
            case NetMessage.Hello or NetMessage.Ready:
                return $"the host sent a {NetMessage.KindName(kind)} message, which only a client sends";
            default:
                return $"the host sent a message of unknown kind {kind}";
        }
    }

    string? SetupFromHost(ref ByteReader m, bool start, int d)
    {
        // Serves both the setup, which may come repeatedly while in the lobby, and the start.
        // Everything is checked before the first field is assigned, so a refused message leaves
        // the session's previous setup in place.
        int you = m.U8(), mode = m.U8();
        ulong s = m.U64();
        int count = m.U8();
        var own = m.Bytes(count);
        int n = m.U8();
        var set = m.Bytes(n);
        if (!m.ok || !m.atEnd) return "the host sent a malformed setup";
        // The count must equal _slots before the loop below indexes the owner bytes by slot.
        if (mode != _mode.id || count != _slots) return "the host plays another mode";
        if (you is < 1 or > MaxPeers || n > NetMessage.MaxSetup) return "the host sent a setup out of range";
        var g = _mode.Create(set, s);
        if (g == null) return "the host's setup is not one this mode plays";
        bool mine = false;
        for (int i = 0; i < _slots; i++)
        {
            int o = own[i];
            // An owner is a machine index from 0 to MaxPeers, NoOwner for a slot no person plays,
            // or Open for one still waiting for a person. Open is accepted only in the lobby,
            // since a started match would wait for inputs that nobody sends.
            if (o > MaxPeers && o != NetMessage.NoOwner && !(o == Open && !start)) return $"the host gave slot {i + 1} to no machine ({o})";
            // A person's slot must have an owner or be open, and any other slot must have none.
            // Otherwise machines would wait for inputs from a slot that a computer plays, or
            // expect none from a person.
            if (g.IsPerson(i) != (o != NetMessage.NoOwner)) return $"the host's owners and setup disagree on slot {i + 1}";
            mine |= o == you;
        }
        if (start && !mine) return "the host started a match with no slot for this machine";
        index = you;
        seed = s;
        _setup = set.ToArray();
        _owners = own.ToArray();
        phase = NetPhase.Lobby;
        // Later setups only refresh the fields above. The first one also passes on a ready that
        // was chosen before the lobby was joined.
        if (!_everJoined)
        {
            _everJoined = true;
            Note(NetNoteKind.Joined, you, -1, 0, "joined the host's lobby");
            if (_ready) SetReady(true);
        }
        // Begins with the very game that was checked against the owners, after the index, seed and
        // owners are in place.
        if (start) Begin(g, d);
        return null;
    }

    string? LobbyFromHost(ref ByteReader m)
    {
        int count = m.U8();
        // The count comes from the network, so it is bounded before it sizes the arrays and before
        // the rows are copied into _lobby.
        if (count > _lobby.Length) return "the host sent a lobby of too many players";
        int k = 0;
        var names = new string[count];
        var rows = new (int idx, int ready, int rtt)[count];
        for (; k < count; k++)
        {
            int idx = m.U8(), ready = m.U8(), rtt = m.U16(), n = m.U8();
            var nm = m.Bytes(n);
            if (!m.ok || idx > MaxPeers || ready > 1 || n > NetMessage.MaxName) return "the host sent a malformed lobby";
            names[k] = NetText.Clean(nm, NetMessage.MaxName);
            rows[k] = (idx, ready, rtt);
        }
        if (!m.atEnd) return "the host sent a malformed lobby";
        // Rows are gathered in temporary arrays and copied only after the whole message has been
        // read, so a malformed one leaves the previous lobby intact. Entries of _lobby past
        // _lobbyCount may be left over from a longer list.
        _lobbyCount = count;
        for (int i = 0; i < count; i++) _lobby[i] = new NetLobbyPlayer(rows[i].idx, names[i], rows[i].ready == 1, rows[i].rtt);
        return null;
    }

    // ------------------------------------------------------------ inputs, both ways

    /// <summary>Reads inputs from a client (<paramref name="from"/>) or from the host (null).</summary>
    string? Inputs(ref ByteReader m, Remote? from)
    {
        // The body is an ack, a number of runs, and for each run a slot, its first tick, a count
        // and that many inputs of _size bytes. Runs are stored as they are read, so inputs stored
        // before a fault is found in a later run stay stored.
        int ack = m.I32(), runs = m.U8();
        if (!m.ok || runs > _slots) return "sent malformed inputs";
        for (int k = 0; k < runs; k++)
        {
            int slot = m.U8(), first = m.I32(), count = m.U8();
            var bytes = m.Bytes(count * _size);
            if (!m.ok) return "sent truncated inputs";
            if (slot >= _slots || count is < 1 or > NetMessage.MaxBatch || first < 1) return "sent inputs out of range";
            // A client may speak only for its own slots. The host relays for everybody else, so
            // from it any owned slot is accepted except this machine's own.
            if (from != null ? _owners[slot] != from.index : _owners[slot] == index || _owners[slot] == NetMessage.NoOwner)
                return $"sent inputs for slot {slot + 1}, which {(from != null ? "another machine plays" : "it does not play")}";
            int last = first + count - 1;
            // The second test catches overflow: a first tick of 2147483647 with a count of 2 wraps
            // last round to a negative number, which would pass the first test.
            if (last > tick + Window || last < first) return $"sent inputs for tick {last}, too far ahead of tick {tick}";
            for (int i = 0; i < count; i++)
            {
                int t = first + i;
                var input = bytes.Slice(i * _size, _size);
                if (!game!.InputValid(input)) return $"sent an input for slot {slot + 1} that no player can give";
                if (t >= _computerFrom[slot]) continue;
                if (Has(slot, t))
                {
                    // Repeats are normal, because inputs are sent again until acknowledged, but a
                    // repeat must be identical: the first version may already have been run or
                    // relayed, and a different one would split the machines' games.
                    if (!At(slot, t).SequenceEqual(input)) return $"changed its input for slot {slot + 1} at tick {t}";
                    continue;
                }
                if (t <= tick) continue; // too old to matter
                Store(slot, t, input);
            }
        }
        if (!m.atEnd) return "sent inputs with bytes after them";
        // Datagrams can arrive out of order, so an ack only ever rises: after 40, a late 35
        // changes nothing. The cap matters because WriteRun skips all ticks up to the ack, and an
        // inflated one would hold back inputs the far side still needs.
        if (from != null) from.ack = Math.Max(from.ack, Math.Min(ack, _localTick + Window));
        else _hostAck = Math.Max(_hostAck, Math.Min(ack, _localTick));
        return null;
    }

    void SendInputs()
    {
        // A client sends only its own slots' inputs, to the host. The host sends each client the
        // inputs of every owned slot but that client's own, so clients hear of each other only
        // through the host.
        if (!isHost)
        {
            var w = new ByteWriter(_send);
            w.U8(NetMessage.Inputs);
            w.I32(AckFor(-1));
            // The number of runs is known only after they are written, so a zero holds its place
            // and is overwritten in _send below. A message with no runs is still sent, as it
            // carries the ack.
            int runsAt = w.length;
            w.U8(0);
            int runs = 0;
            for (int s = 0; s < _slots; s++)
                if (_owners[s] == index && WriteRun(ref w, s, _hostAck)) runs++;
            _send[runsAt] = (byte)runs;
            Send(_hostId, w.written, false);
            return;
        }
        foreach (var r in _remotes.Values)
        {
            if (r.gone || !r.hello) continue;
            var w = new ByteWriter(_send);
            w.U8(NetMessage.Inputs);
            w.I32(AckFor(r.index));
            int runsAt = w.length;
            w.U8(0);
            int runs = 0;
            for (int s = 0; s < _slots; s++)
                if (_owners[s] != r.index && _owners[s] != NetMessage.NoOwner && WriteRun(ref w, s, r.ack)) runs++;
            _send[runsAt] = (byte)runs;
            Send(r.id, w.written, false);
        }
    }

    /// <summary>The newest tick up to which we have every input of the slots <paramref name="owner"/> plays (−1: all but ours).</summary>
    int AckFor(int owner)
    {
        // One ack covers several slots, so it is the lowest of their unbroken ticks: with 12 and 9
        // the answer is 9, and the sender repeats 10 to 12 of the first slot along with what the
        // second lacks. Slots taken over by a computer do not hold it back, and if no slot counts
        // the result is _localTick.
        int ack = int.MaxValue;
        for (int s = 0; s < _slots; s++)
        {
            bool theirs = owner < 0 ? _owners[s] != index && _owners[s] != NetMessage.NoOwner : _owners[s] == owner;
            if (theirs) ack = Math.Min(ack, _computerFrom[s] != int.MaxValue ? int.MaxValue : _contig[s]);
        }
        return ack == int.MaxValue ? _localTick : ack;
    }

    bool WriteRun(ref ByteWriter w, int s, int acked)
    {
        // Starts after the last acknowledged tick, but never at or before the delay, whose ticks
        // are not sent, nor further back than the window. With 20 acknowledged, a delay of 3 and
        // inputs held up to 24, the run is 21 to 24 if the window and batch size allow.
        int from = Math.Max(acked + 1, Math.Max(delay + 1, tick - Window + 1));
        int to = Math.Min(_contig[s], _computerFrom[s] - 1);
        // Returns before writing anything, so the caller's run count matches the runs in the
        // message.
        if (to < from) return false;
        to = Math.Min(to, from + NetMessage.MaxBatch - 1);
        w.U8(s);
        w.I32(from);
        w.U8(to - from + 1);
        for (int t = from; t <= to; t++) w.Bytes(At(s, t));
        return true;
    }

    // ------------------------------------------------------------ hashes and snapshots

    void Hashed(int t, ulong h)
    {
        hashed?.Invoke(t, h);
        // Own hashes sit in a ring with one place per checking tick. The tick is stored beside the
        // hash so that a reader can tell whether the place still holds the tick it wants or a
        // newer one has replaced it.
        _ownHashTick[t / NetMessage.HashEvery % HashRing] = t;
        _ownHash[t / NetMessage.HashEvery % HashRing] = h;
        var w = new ByteWriter(_send);
        w.U8(NetMessage.Hash);
        w.I32(t);
        w.U64(h);
        w.U8(_epoch);
        if (!isHost)
        {
            Send(_hostId, w.written, true);
            // The host may have been ahead and sent its hash for this tick before it was run here;
            // HashFrom kept it for this moment.
            if (_hostHashTick == t) Compare(t, _hostHash, null);
            return;
        }
        foreach (var r in _remotes.Values)
        {
            if (r.gone || !r.hello) continue;
            Send(r.id, w.written, true);
        }
        // A separate loop, because Compare can trigger a resync, which sends a snapshot and moves
        // the epoch on. This way each client is sent the hash, under the old epoch, before any
        // snapshot.
        foreach (var r in _remotes.Values)
            if (!r.gone && r.hashTick == t) Compare(t, r.hash, r);
    }

    string? HashFrom(ref ByteReader m, Remote? from)
    {
        int t = m.I32();
        ulong h = m.U64();
        int epoch = m.U8();
        if (!m.ok || !m.atEnd) return "sent a malformed hash";
        // Besides refusing ticks that are never hashed, this keeps the ring index below from being
        // negative.
        if (t <= 0 || t % NetMessage.HashEvery != 0) return $"sent a hash for tick {t}, which is not a checking tick";
        if (t > tick + Window) return $"sent a hash for tick {t}, too far ahead of tick {tick}";
        if (epoch != _epoch || (isHost && t <= _lastResync)) return null; // from before the last snapshot
        int at = t / NetMessage.HashEvery % HashRing;
        if (t <= tick)
        {
            // A hash whose tick has already left the ring is dropped without complaint, since
            // there is nothing to compare it with.
            if (_ownHashTick[at] == t) Compare(t, h, from);
            return null;
        }
        // This side has not reached the tick yet, so the hash is kept until Hashed gets there.
        // Only the latest early hash is held per sender.
        if (from != null) { from.hashTick = t; from.hash = h; }
        else { _hostHashTick = t; _hostHash = h; }
        return null;
    }

    void Compare(int t, ulong theirs, Remote? r)
    {
        // Equal hashes end it here. On a difference both sides note the desync, but only the host
        // acts: its state is the one that counts, and a client waits for the snapshot.
        if (_ownHash[t / NetMessage.HashEvery % HashRing] == theirs) return;
        desyncs++;
        string who = r != null ? Label(r) : "the host";
        Log($"desync at tick {t} with {who}");
        Note(NetNoteKind.Desync, r?.index ?? 0, -1, t, $"the game went apart from {who}'s by tick {t}");
        if (isHost) Resync();
    }

    /// <summary>The host's whole state to everyone; all go on from it at this tick, the host included.</summary>
    void Resync()
    {
        var g = game!;
        int n = g.WriteSnapshot(_snap);
        // Wraps from 255 to 0, because the epoch travels as one byte and is compared with the byte
        // received.
        _epoch = (_epoch + 1) & 0xFF;
        // One byte of kind, four of tick, one of epoch and two of length come before the state, so
        // a state of 500 bytes makes a message of 508.
        var msg = new byte[1 + 4 + 2 + 1 + n];
        var w = new ByteWriter(msg);
        w.U8(NetMessage.Snapshot);
        w.I32(tick);
        w.U8(_epoch);
        w.U16(n);
        w.Bytes(_snap.AsSpan(0, n));
        foreach (var r in _remotes.Values)
            if (!r.gone && r.hello) Send(r.id, w.written, true);
        // The host's state is unchanged, yet it must also remake what the snapshot leaves out,
        // just as the clients do after restoring, or those parts could differ between machines.
        g.AfterRestore();
        _lastResync = tick;
        resyncs++;
        recording?.Resync(tick, _snap.AsSpan(0, n));
        Note(NetNoteKind.Resynced, 0, -1, tick, $"sent the state of tick {tick} to everyone");
    }

    string? SnapshotFromHost(ref ByteReader m)
    {
        int t = m.I32(), epoch = m.U8(), n = m.U16();
        var data = m.Bytes(n);
        if (!m.ok || !m.atEnd) return "the host sent a malformed snapshot";
        if (n > game!.snapshotMax || n > NetMessage.MaxSnapshot) return $"the host sent a snapshot of {n} bytes";
        // The snapshot may lie behind this machine's tick, but no further than the window, or
        // ahead of it, up to _localTick.
        if (t < 1 || t < tick - Window || t > _localTick) return $"the host sent a snapshot of tick {t}, at tick {tick}";
        if (!game.Restore(data)) return "the host's snapshot does not read";
        // Kept so the ticks after the snapshot can be run again. At tick 130 with a snapshot of
        // 120, the game goes back to 120 and runs 121 to 130, stopping early at the first tick
        // whose inputs are not all here.
        int reached = tick;
        _epoch = epoch;
        // Hashes taken before the restore describe a state that has been replaced. They are
        // cleared before the replay, and -1 can never match a checking tick.
        Array.Fill(_ownHashTick, -1);
        _hostHashTick = -1;
        tick = t;
        game.AfterRestore();
        recording?.Resync(t, data);
        resyncs++;
        // the ticks this machine had run past the snapshot, again from it
        while (tick < reached && HaveAll(tick + 1)) RunTick();
        Note(NetNoteKind.Resynced, 0, -1, t, $"took the host's state of tick {t}");
        return null;
    }
}
