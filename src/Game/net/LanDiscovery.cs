using System.Net;
using LiteNetLib;

namespace BombEggs.Game;

/// <summary>A host that answered a discovery request.</summary>
public readonly record struct FoundHost(string name, IPEndPoint address, byte mode, int players, int openSlots)
{
    public string code => JoinCode.Make(address);
}

/// <summary>
/// Finds hosts on the local network with LiteNetLib's unconnected messages: a request broadcast to the game's
/// port (or sent to one address), and each host's answer (its name, mode, players and free slots). The host
/// side answers through <see cref="LiteTransport.discoveryReply"/>. Answers are checked like any message.
/// </summary>
public sealed class LanDiscovery : IDisposable
{
    static ReadOnlySpan<byte> Request => "BEQ1"u8;
    static ReadOnlySpan<byte> Answer => "BEA1"u8;
    const int MaxFound = 32;

    readonly NetManager _manager;
    readonly EventBasedNetListener _listener = new();
    readonly List<FoundHost> _found = new();
    public IReadOnlyList<FoundHost> found => _found;

    public LanDiscovery()
    {
        _manager = new NetManager(_listener) { UnconnectedMessagesEnabled = true, AutoRecycle = true };
        _listener.NetworkReceiveUnconnectedEvent += (remote, reader, _) =>
        {
            if (ReadAnswer(reader.GetRemainingBytesSpan(), remote) is { } h) Add(h);
        };
        _manager.Start();
    }

    public static bool IsRequest(ReadOnlySpan<byte> data) => data.SequenceEqual(Request);

    /// <summary>A host's answer: its name, mode, players in and free slots.</summary>
    public static byte[] MakeAnswer(string name, byte mode, int players, int openSlots)
    {
        var n = System.Text.Encoding.UTF8.GetBytes(NetText.Clean(System.Text.Encoding.UTF8.GetBytes(name), NetMessage.MaxName));
        var b = new byte[Answer.Length + 4 + n.Length];
        var w = new ByteWriter(b);
        w.Bytes(Answer);
        w.U8(mode);
        w.U8(Math.Clamp(players, 0, 4));
        w.U8(Math.Clamp(openSlots, 0, 4));
        w.U8(n.Length);
        w.Bytes(n);
        return b;
    }

    public static FoundHost? ReadAnswer(ReadOnlySpan<byte> data, IPEndPoint from)
    {
        var r = new ByteReader(data);
        if (!r.Bytes(Answer.Length).SequenceEqual(Answer)) return null;
        int mode = r.U8(), players = r.U8(), open = r.U8(), n = r.U8();
        var name = r.Bytes(n);
        if (!r.ok || !r.atEnd || mode > 1 || players > 4 || open > 4 || n > NetMessage.MaxName) return null;
        return new FoundHost(NetText.Clean(name, NetMessage.MaxName), from, (byte)mode, players, open);
    }

    void Add(FoundHost h)
    {
        for (int i = 0; i < _found.Count; i++)
            if (_found[i].address.Equals(h.address)) { _found[i] = h; return; }
        if (_found.Count < MaxFound) _found.Add(h);
    }

    /// <summary>Asks every host on the local network listening on <paramref name="port"/>.</summary>
    public void Broadcast(int port = LiteTransport.DefaultPort) => _manager.SendBroadcast(Request.ToArray(), port);

    /// <summary>Asks one address (a host typed in, or a test's loopback host).</summary>
    public void Probe(IPEndPoint host) => _manager.SendUnconnectedMessage(Request.ToArray(), host);

    public void Poll()
    {
        _manager.PollEvents();
        _manager.TriggerUpdate();
    }

    public void Dispose() => _manager.Stop();
}

/// <summary>
/// A short code for a host's IPv4 address and port, to read out to a friend: the 48 bits of address and port
/// (big-endian) in Crockford's base 32 (no I, L, O or U), ten characters, and an eleventh that checks them
/// (their sum mod 32), shown as XXXX-XXXX-XXX. Reading ignores case, dashes and spaces, and takes O for 0 and
/// I or L for 1.
/// </summary>
public static class JoinCode
{
    const string Digits = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string Make(IPEndPoint host)
    {
        var a = host.Address.MapToIPv4().GetAddressBytes();
        ulong v = ((ulong)a[0] << 40) | ((ulong)a[1] << 32) | ((ulong)a[2] << 24) | ((ulong)a[3] << 16) | (ulong)(ushort)host.Port;
        Span<char> c = stackalloc char[11];
        int sum = 0;
        for (int i = 9; i >= 0; i--)
        {
            int d = (int)(v & 31);
            c[i] = Digits[d];
            sum += d;
            v >>= 5;
        }
        c[10] = Digits[sum % 32];
        return $"{c[..4]}-{c[4..8]}-{c[8..]}";
    }

    public static IPEndPoint? Read(string? code)
    {
        if (code == null || code.Length > 32) return null;
        Span<int> d = stackalloc int[11];
        int n = 0;
        foreach (char raw in code)
        {
            char ch = char.ToUpperInvariant(raw);
            if (ch is '-' or ' ') continue;
            if (ch == 'O') ch = '0';
            if (ch is 'I' or 'L') ch = '1';
            int k = Digits.IndexOf(ch);
            if (k < 0 || n == d.Length) return null;
            d[n++] = k;
        }
        if (n != d.Length) return null;
        ulong v = 0;
        int sum = 0;
        for (int i = 0; i < 10; i++)
        {
            v = (v << 5) | (uint)d[i];
            sum += d[i];
        }
        if (sum % 32 != d[10]) return null;
        int port = (int)(v & 0xFFFF);
        if (port == 0) return null;
        var addr = new IPAddress(new[] { (byte)(v >> 40), (byte)(v >> 32), (byte)(v >> 24), (byte)(v >> 16) });
        return new IPEndPoint(addr, port);
    }
}
