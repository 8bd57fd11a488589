namespace BombEggs.Game;

/// <summary>
/// Lockstep over inputs, on any <see cref="INetTransport"/>: every machine runs the same game, and a tick runs
/// only once every slot's input for it is here. The host decides the setup and the seed; clients talk only to
/// the host, which relays each one's inputs to the others (star), so the host always knows at least what any
/// client knows. Each frame <see cref="Update"/> reads the network, takes this machine's input for the tick
/// <see cref="delay"/> ahead, runs what it can and sends this machine's inputs not yet acknowledged (inputs go
/// unreliably, every frame, so a lost datagram is covered by the next). Every 60 ticks the hashes are compared;
/// on a mismatch the host sends its whole state to everyone, who go on from it.
/// Everything that arrives is checked before use; a malformed or unexpected message drops its sender.
/// </summary>
public sealed partial class LockstepSession : INetListener
{
    /// <summary>Ticks of inputs kept (for the window ahead and for the ticks replayed after a snapshot).</summary>
    public const int Ring = 256;
    /// <summary>How far ahead of this machine's tick an input or a hash may be.</summary>
    public const int Window = 128;
    /// <summary>The host picks a delay within 2–4 ticks unless told otherwise; a client takes any up to <see cref="MaxAcceptedDelay"/>.</summary>
    public const int MinDelay = 2, MaxDelay = 4, MaxAcceptedDelay = 8;
    /// <summary>A slot waiting for someone to join (host's owners only).</summary>
    public const byte Open = 254;
    public const int MaxPeers = 3;
    /// <summary>
    /// Messages a peer may send: this many more each frame, up to the cap (a frame that hitches is covered). Inputs
    /// past their budget are only skipped (the next datagram repeats them); any other message past its own,
    /// smaller budget drops the peer: a player sends one every 60 ticks or so.
    /// </summary>
    const int InputBudgetPerFrame = 16, InputBudgetMax = 4000, OtherBudgetMax = 200;
    /// <summary>The largest message a client may send (inputs for every slot at the longest batch fit well under).</summary>
    const int MaxClientMessage = 1024;
    const int MaxNotes = 64, HashRing = 8;

    readonly INetTransport _net;
    readonly ILockstepMode _mode;
    public readonly bool isHost;
    public readonly string name;
    public NetPhase phase { get; private set; }
    /// <summary>This machine's peer index: 0 for the host, 1–3 for a client once the host has let it in.</summary>
    public int index { get; private set; }
    public ILockstepGame? game { get; private set; }
    /// <summary>The last tick run.</summary>
    public int tick { get; private set; }
    public int delay { get; private set; }
    public ulong seed { get; private set; }
    byte[] _setup = Array.Empty<byte>();
    byte[] _owners = Array.Empty<byte>();
    public ReadOnlySpan<byte> owners => _owners;
    public ReadOnlySpan<byte> setup => _setup;
    public NetRecording? recording { get; private set; }
    /// <summary>One plain line for every peer dropped, every desync and every end (the game's log, a test's list).</summary>
    public Action<string>? log;
    /// <summary>Every 60th tick's hash as this machine ran it (again for a tick run again after a snapshot).</summary>
    public Action<int, ulong>? hashed;

    public int stalledTicks, desyncs, resyncs, frames;
    /// <summary>Input datagrams skipped because their sender was over its budget.</summary>
    public int skipped;
    public long bytesOut, bytesIn;

    readonly Queue<NetNote> _notes = new();
    readonly int _slots, _size;
    byte[] _ring = Array.Empty<byte>();
    int[] _ringTick = Array.Empty<int>();
    readonly int[] _contig, _computerFrom, _computerLevel;
    int _localTick;
    readonly byte[] _tickInputs, _send;
    byte[] _snap = Array.Empty<byte>();
    readonly ulong[] _ownHash = new ulong[HashRing];
    readonly int[] _ownHashTick = new int[HashRing];
    /// <summary>Snapshots taken (host) or applied (client), mod 256: a hash from before the last one is stale.</summary>
    int _epoch;

    LockstepSession(INetTransport net, ILockstepMode mode, bool host, string name)
    {
        _net = net;
        _mode = mode;
        isHost = host;
        this.name = NetText.Clean(System.Text.Encoding.UTF8.GetBytes(name), NetMessage.MaxName);
        _slots = mode.slots;
        _size = mode.inputSize;
        _contig = new int[_slots];
        _computerFrom = new int[_slots];
        _computerLevel = new int[_slots];
        _tickInputs = new byte[_slots * _size];
        _send = new byte[64 + _slots * (6 + NetMessage.MaxBatch * _size) + NetMessage.MaxSetup + 5 * 32];
        _lobby = new NetLobbyPlayer[MaxPeers + 1];
        net.listener = this;
    }

    /// <summary>
    /// A host with its setup and seed. <paramref name="owners"/> gives each slot's machine: 0 for this one,
    /// <see cref="Open"/> for a slot the next to join takes, <see cref="NetMessage.NoOwner"/> for a computer or
    /// an empty slot (it must agree with the setup: a person's slot has an owner).
    /// </summary>
    public static LockstepSession Host(INetTransport net, ILockstepMode mode, ReadOnlySpan<byte> setup, ulong seed,
        ReadOnlySpan<byte> owners, string name = "Host")
    {
        var s = new LockstepSession(net, mode, true, name) { phase = NetPhase.Lobby, seed = seed };
        if (s.SetSetup(setup, owners) is { } why) throw new ArgumentException(why);
        return s;
    }

    /// <summary>A client; it says hello once the transport has reached the host.</summary>
    public static LockstepSession Join(INetTransport net, ILockstepMode mode, string name = "Player", int slotsWanted = 1)
    {
        var s = new LockstepSession(net, mode, false, name) { phase = NetPhase.Connecting };
        s._wanted = Math.Clamp(slotsWanted, 1, mode.slots);
        return s;
    }

    public bool TryNote(out NetNote note) => _notes.TryDequeue(out note);

    void Note(NetNoteKind kind, int peer, int slot, int tickAt, string text)
    {
        if (_notes.Count >= MaxNotes) _notes.Dequeue();
        _notes.Enqueue(new NetNote(kind, peer, slot, tickAt, text));
    }

    void Log(string line) => log?.Invoke((isHost ? "host: " : "client: ") + line);

    /// <summary>
    /// One frame: reads the network, takes this machine's inputs (<see cref="ILockstepGame.inputSize"/> bytes per
    /// slot; only its own slots are read), runs the ticks whose inputs are all here (one, or two while the others
    /// are ahead) and sends. Returns the ticks run: 0 in play is a stalled tick.
    /// </summary>
    public int Update(ReadOnlySpan<byte> local)
    {
        _net.Poll();
        frames++;
        Refill();
        if (isHost && phase == NetPhase.Lobby && frames % 30 == 0) BroadcastLobby();
        int ran = 0;
        if (phase == NetPhase.Playing && game != null)
        {
            for (int k = 0; k < 2; k++)
            {
                if (_localTick < tick + 1 + delay) TakeLocal(local);
                if (!HaveAll(tick + 1)) break;
                RunTick();
                ran++;
                if (!Behind()) break;
            }
            if (ran == 0) stalledTicks++;
            SendInputs();
        }
        _net.Flush();
        return ran;
    }

    /// <summary>Slots whose input for the next tick has not come (bit per slot): who the game waits for.</summary>
    public int waitingFor
    {
        get
        {
            int mask = 0;
            if (phase != NetPhase.Playing) return 0;
            for (int s = 0; s < _slots; s++)
                if (Needed(s, tick + 1) && !Has(s, tick + 1)) mask |= 1 << s;
            return mask;
        }
    }

    /// <summary>The delay for a round trip: the inputs' way there and back within the delay, a frame each way spare.</summary>
    public static int DelayFor(int roundTripMs, int maxDelay = MaxDelay) =>
        Math.Clamp((int)Math.Ceiling((Math.Max(0, roundTripMs) + 42) / (2000.0 / VersusMatch.TicksPerSecond)), MinDelay,
            Math.Clamp(maxDelay, MinDelay, MaxAcceptedDelay));

    // ------------------------------------------------------------ the input ring

    void Begin(ILockstepGame g, int inputDelay)
    {
        game = g;
        delay = inputDelay;
        _ring = new byte[Ring * _slots * _size];
        _ringTick = new int[Ring * _slots];
        Array.Fill(_ringTick, -1);
        Array.Fill(_computerFrom, int.MaxValue);
        Array.Fill(_ownHashTick, -1);
        _snap = new byte[g.snapshotMax];
        tick = 0;
        _localTick = delay;
        // the first ticks of the delay have no input from anyone: empty everywhere alike
        for (int s = 0; s < _slots; s++)
        {
            if (_owners[s] == NetMessage.NoOwner) continue;
            for (int t = 1; t <= delay; t++) Store(s, t, _tickInputs.AsSpan(0, _size));
        }
        recording = new NetRecording(_mode.id, seed, _setup, _owners, _slots, _size);
        phase = NetPhase.Playing;
        Note(NetNoteKind.Started, index, -1, 0, $"the match begins with an input delay of {delay} ticks");
    }

    bool Needed(int s, int t) => _owners[s] != NetMessage.NoOwner && _computerFrom[s] > t;
    bool Has(int s, int t) => _ringTick[(t % Ring) * _slots + s] == t;
    Span<byte> At(int s, int t) => _ring.AsSpan(((t % Ring) * _slots + s) * _size, _size);

    void Store(int s, int t, ReadOnlySpan<byte> input)
    {
        _ringTick[(t % Ring) * _slots + s] = t;
        input.CopyTo(At(s, t));
        while (_contig[s] < t && Has(s, _contig[s] + 1)) _contig[s]++;
    }

    bool HaveAll(int t)
    {
        for (int s = 0; s < _slots; s++)
            if (Needed(s, t) && !Has(s, t)) return false;
        return true;
    }

    /// <summary>Another machine's inputs reach past ours: it is ahead, and we may run a second tick this frame.</summary>
    bool Behind()
    {
        for (int s = 0; s < _slots; s++)
            if (_owners[s] != index && Needed(s, tick + 1) && _contig[s] > _localTick) return HaveAll(tick + 1);
        return false;
    }

    void TakeLocal(ReadOnlySpan<byte> local)
    {
        int t = ++_localTick;
        for (int s = 0; s < _slots; s++)
        {
            if (_owners[s] != index) continue;
            var mine = local.Length >= (s + 1) * _size ? local.Slice(s * _size, _size) : default;
            if (mine.IsEmpty || !game!.InputValid(mine)) { _tickInputs.AsSpan(0, _size).Clear(); mine = _tickInputs.AsSpan(0, _size); }
            Store(s, t, mine);
        }
    }

    void RunTick()
    {
        int t = tick + 1;
        var g = game!;
        for (int s = 0; s < _slots; s++)
        {
            if (_computerFrom[s] == t)
            {
                g.MakeComputer(s, _computerLevel[s]);
                recording?.Computer(t, s, _computerLevel[s]);
                Note(NetNoteKind.Computer, _owners[s], s, t, $"a computer player takes slot {s + 1}");
            }
            var into = _tickInputs.AsSpan(s * _size, _size);
            if (Needed(s, t)) At(s, t).CopyTo(into);
            else into.Clear();
        }
        g.Tick(_tickInputs);
        tick = t;
        recording?.Set(t, _tickInputs);
        if (t % NetMessage.HashEvery == 0) Hashed(t, g.Hash());
    }
}
