using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace BombEggs.Game;

/// <summary>
/// <see cref="INetTransport"/> over LiteNetLib: reliable-ordered and unreliable datagrams on UDP, its own pings
/// for the round trip, and the unconnected messages that LAN discovery uses. (The package's release build leaves
/// out LiteNetLib's latency and loss simulation: its fields are there but do nothing, so tests put a lossy link
/// between two of these instead.) Events are delivered by
/// <see cref="Poll"/> on the caller's thread; <see cref="Flush"/> sends what is queued without waiting for
/// LiteNetLib's own update.
/// </summary>
public sealed class LiteTransport : INetTransport, INetEventListener
{
    /// <summary>The connection key: a program of another protocol version is turned away before it says anything.</summary>
    public static string Key => "bombs-and-eggs/" + NetMessage.Version;
    /// <summary>The port a host listens on unless told otherwise (the one to open in a firewall).</summary>
    public const int DefaultPort = 47120;

    readonly NetManager _manager;
    readonly Dictionary<int, NetPeer> _peers = new();
    readonly int _maxPeers;
    bool _hosting;
    public INetListener? listener { get; set; }
    /// <summary>What a host answers a discovery request with (its name, mode and room), or null to stay quiet.</summary>
    public byte[]? discoveryReply;
    /// <summary>Reasons this side's own drops gave, so the local event says the same as the far side sees.</summary>
    readonly Dictionary<int, string> _dropReasons = new();

    // LiteNetLib writes a line to the console for every datagram it cannot read: a stranger could fill the log.
    static LiteTransport() => NetDebug.Logger = new Quiet();

    sealed class Quiet : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }

    LiteTransport(int maxPeers)
    {
        _maxPeers = maxPeers;
        _manager = new NetManager(this)
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            DisconnectTimeout = 5000,
            PingInterval = 250,
            AutoRecycle = true,
        };
    }

    /// <summary>A host listening on <paramref name="port"/> (0: any free one; see <see cref="port"/>).</summary>
    public static LiteTransport Host(int port, int maxPeers, IPAddress? bind = null)
    {
        var t = new LiteTransport(maxPeers) { _hosting = true };
        var six = bind != null && IPAddress.IsLoopback(bind) ? IPAddress.IPv6Loopback : IPAddress.IPv6Any;
        if (!t._manager.Start(bind ?? IPAddress.Any, six, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        return t;
    }

    /// <summary>A client connecting to a host; <see cref="INetListener.Connected"/> reports the host's peer id.</summary>
    public static LiteTransport Join(IPEndPoint host)
    {
        var t = new LiteTransport(1);
        if (!t._manager.Start()) throw new SocketException((int)SocketError.AddressNotAvailable);
        t._manager.Connect(host, Key);
        return t;
    }

    public int port => _manager.LocalPort;

    public long bytesSent => _manager.Statistics.BytesSent;

    public bool statistics { set => _manager.EnableStatistics = value; }

    public void Poll() => _manager.PollEvents();

    /// <summary>Hands queued packets to the socket now.</summary>
    public void Flush() => _manager.TriggerUpdate();

    public void Send(int peer, ReadOnlySpan<byte> data, bool reliable)
    {
        if (_peers.TryGetValue(peer, out var p))
            p.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    public void Disconnect(int peer, string why)
    {
        if (!_peers.TryGetValue(peer, out var p)) return;
        _dropReasons[peer] = why;
        _manager.DisconnectPeer(p, Encoding.UTF8.GetBytes(why.Length > 120 ? why[..120] : why));
    }

    public int RoundTripMs(int peer) => _peers.TryGetValue(peer, out var p) ? p.RoundTripTime : -1;

    public void Dispose() => _manager.Stop(true);

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        _peers[peer.Id] = peer;
        listener?.Connected(peer.Id);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_peers.Remove(peer.Id)) return;
        string why = _dropReasons.Remove(peer.Id, out var own) ? own : Describe(info);
        listener?.Disconnected(peer.Id, why);
    }

    static string Describe(DisconnectInfo info)
    {
        if (info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData.AvailableBytes > 0)
            return "the other side closed the connection: " + NetText.Clean(info.AdditionalData.GetRemainingBytesSpan(), 120);
        return info.Reason switch
        {
            DisconnectReason.Timeout => "no word from the other side for 5 s",
            DisconnectReason.ConnectionFailed => "could not reach the host",
            DisconnectReason.ConnectionRejected => "the host turned the connection away (full, or another version)",
            DisconnectReason.RemoteConnectionClose => "the other side closed the connection",
            _ => "connection lost (" + info.Reason + ")",
        };
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (_peers.ContainsKey(peer.Id)) listener?.Received(peer.Id, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (discoveryReply != null && LanDiscovery.IsRequest(reader.GetRemainingBytesSpan()))
            _manager.SendUnconnectedMessage(discoveryReply, remote);
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // a client only ever connects out: nobody may connect to it and pass for its host
        if (!_hosting || _manager.ConnectedPeersCount >= _maxPeers) request.Reject();
        else request.AcceptIfKey(Key);
    }
}

/// <summary>Text from the network made safe to show: printable characters only, cut to a length.</summary>
public static class NetText
{
    public static string Clean(ReadOnlySpan<byte> utf8, int max)
    {
        var s = Encoding.UTF8.GetString(utf8.Length > max * 4 ? utf8[..(max * 4)] : utf8);
        var b = new StringBuilder(Math.Min(s.Length, max));
        foreach (char c in s)
        {
            if (b.Length >= max) break;
            if (!char.IsControl(c) && !char.IsSurrogate(c)) b.Append(c);
        }
        return b.ToString().Trim();
    }
}
