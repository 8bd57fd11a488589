namespace BombEggs.Game;

/// <summary>What a transport tells the session, on the thread that calls <see cref="INetTransport.Poll"/>.</summary>
public interface INetListener
{
    void Connected(int peer);
    void Disconnected(int peer, string why);
    /// <summary>A datagram from a connected peer; the bytes are valid only during the call.</summary>
    void Received(int peer, ReadOnlySpan<byte> data);
}

/// <summary>
/// The little a lockstep session needs from a network: datagrams to and from peers by id, reliable-ordered or
/// unreliable, and the round trip. LiteNetLib is the real one; <see cref="MemoryNetwork"/> is for tests.
/// </summary>
public interface INetTransport : IDisposable
{
    INetListener? listener { get; set; }
    /// <summary>Delivers what has arrived since the last call to <see cref="listener"/>.</summary>
    void Poll();
    void Send(int peer, ReadOnlySpan<byte> data, bool reliable);
    /// <summary>Hands what was sent since the last call to the network now.</summary>
    void Flush();
    /// <summary>Closes the connection; <see cref="INetListener.Disconnected"/> follows for it.</summary>
    void Disconnect(int peer, string why);
    /// <summary>The measured round trip in milliseconds, or −1 while there is none yet.</summary>
    int RoundTripMs(int peer);
}

/// <summary>
/// Peers wired together in memory, each message delivered whole and in order at the receiver's next poll.
/// A test can drop unreliable messages or inject raw datagrams as if a peer had sent them.
/// </summary>
public sealed class MemoryNetwork
{
    readonly List<Endpoint> _ends = new();
    /// <summary>Unreliable messages whose index (counted across the network) this returns true for are lost.</summary>
    public Func<int, bool>? loseUnreliable;
    int _unreliableSent;
    public long bytesSent;

    public Endpoint Add()
    {
        var e = new Endpoint(this, _ends.Count);
        _ends.Add(e);
        return e;
    }

    /// <summary>Connects two endpoints: each sees the other as a new peer (its index on this network).</summary>
    public void Connect(Endpoint a, Endpoint b)
    {
        a.Link(b);
        b.Link(a);
    }

    public sealed class Endpoint : INetTransport
    {
        readonly MemoryNetwork _net;
        public readonly int id;
        readonly HashSet<int> _linked = new();
        readonly Queue<(int from, byte[]? data, string? gone)> _inbox = new();
        public INetListener? listener { get; set; }
        public int roundTripMs = 30;

        internal Endpoint(MemoryNetwork net, int id)
        {
            _net = net;
            this.id = id;
        }

        internal void Link(Endpoint other)
        {
            if (_linked.Add(other.id)) _inbox.Enqueue((other.id, null, null));
        }

        /// <summary>Queues <paramref name="data"/> as if peer <paramref name="from"/> had sent it.</summary>
        public void Inject(int from, ReadOnlySpan<byte> data) => _inbox.Enqueue((from, data.ToArray(), null));

        public bool IsLinked(int peer) => _linked.Contains(peer);

        public void Poll()
        {
            int n = _inbox.Count; // what arrives while delivering waits for the next poll
            while (n-- > 0 && _inbox.TryDequeue(out var m))
            {
                if (m.gone != null) { listener?.Disconnected(m.from, m.gone); continue; }
                if (m.data == null) { listener?.Connected(m.from); continue; }
                if (_linked.Contains(m.from)) listener?.Received(m.from, m.data);
            }
        }

        public void Send(int peer, ReadOnlySpan<byte> data, bool reliable)
        {
            if (!_linked.Contains(peer)) return;
            _net.bytesSent += data.Length;
            if (!reliable && _net.loseUnreliable?.Invoke(_net._unreliableSent++) == true) return;
            _net._ends[peer]._inbox.Enqueue((id, data.ToArray(), null));
        }

        public void Flush() { }

        public void Disconnect(int peer, string why)
        {
            if (!_linked.Remove(peer)) return;
            _inbox.Enqueue((peer, null, why));
            var other = _net._ends[peer];
            if (other._linked.Remove(id)) other._inbox.Enqueue((id, null, "the other side closed the connection: " + why));
        }

        public int RoundTripMs(int peer) => _linked.Contains(peer) ? roundTripMs : -1;

        public void Dispose()
        {
            foreach (int p in _linked.ToArray()) Disconnect(p, "closed");
        }
    }
}
