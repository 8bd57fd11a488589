using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace BombEggs.Tests;

/// <summary>
/// A slow, lossy stretch of network between a client and a host on 127.0.0.1, for LiteNetLib on both ends to
/// cross: the client sends to <see cref="port"/>, the link passes each datagram on after a delay (drawn between the
/// two bounds, so they may overtake each other) unless it is lost, and the same for the host's answers. Only for
/// tests and the bench; it carries LiteNetLib's own packets, reliable channel and acknowledgements included.
/// </summary>
public sealed class LossyLink : IDisposable
{
    readonly Socket _front, _back;
    readonly IPEndPoint _host;
    EndPoint? _client;
    readonly int _minMs, _maxMs, _lossPercent;
    readonly Thread _thread;
    volatile bool _stop;
    ulong _random;
    readonly List<(long due, bool toHost, byte[] data)> _inFlight = new();
    public long passed, lost;

    public LossyLink(int hostPort, int minOneWayMs, int maxOneWayMs, int lossPercent, ulong seed = 1)
    {
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _minMs = minOneWayMs;
        _maxMs = Math.Max(minOneWayMs, maxOneWayMs);
        _lossPercent = lossPercent;
        _random = seed * 0x9E3779B97F4A7C15UL | 1;
        _front = Bound();
        _back = Bound();
        _thread = new Thread(Run) { IsBackground = true, Name = "lossy link" };
        _thread.Start();
    }

    static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    public int port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    ulong Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 7;
        _random ^= _random << 17;
        return _random;
    }

    void Run()
    {
        var buf = new byte[2048];
        var clock = Stopwatch.StartNew();
        var ready = new List<Socket>(2);
        while (!_stop)
        {
            ready.Clear();
            ready.Add(_front);
            ready.Add(_back);
            Socket.Select(ready, null, null, 500);
            long now = clock.ElapsedTicks * 1000 / Stopwatch.Frequency;
            foreach (var s in ready)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = s.ReceiveFrom(buf, ref from);
                bool toHost = s == _front;
                if (toHost) _client = from;
                if (Next() % 100 < (ulong)_lossPercent) { lost++; continue; }
                long delay = _minMs + (long)(Next() % (ulong)(_maxMs - _minMs + 1));
                _inFlight.Add((now + delay, toHost, buf.AsSpan(0, n).ToArray()));
            }
            for (int i = 0; i < _inFlight.Count; i++)
            {
                var (due, toHost, data) = _inFlight[i];
                if (due > now) continue;
                if (toHost) _back.SendTo(data, _host);
                else if (_client != null) _front.SendTo(data, _client);
                passed++;
                _inFlight.RemoveAt(i--);
            }
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _front.Dispose();
        _back.Dispose();
    }
}
