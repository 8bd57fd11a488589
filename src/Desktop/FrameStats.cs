using System.Diagnostics;
using BombEggs.Runtime;

namespace BombEggs.Desktop;

/// <summary>
/// Frame timings for --stats: the interval between frames (what the clock sees) and the work of a frame
/// (input to the end of drawing, without the wait for the next frame). Preallocated; stops recording when full.
/// </summary>
public sealed class FrameStats
{
    const int Capacity = 1 << 17;
    readonly long[] _interval = new long[Capacity], _work = new long[Capacity];
    int _intervals, _works;
    long _start;

    /// <summary>Milliseconds from the process start to the first presented frame.</summary>
    public double firstFrameMs { get; private set; } = -1;

    internal void FrameStarted()
    {
        long now = Stopwatch.GetTimestamp();
        if (_windowOpened >= 0) { _lastPresented = _windowOpened; _windowOpened = -1; }
        // The first frame sets up the screen and the one after it waits for that: neither is a steady frame.
        if (_start != 0 && _works >= 2 && _intervals < Capacity) _interval[_intervals++] = now - _start;
        _start = now;
    }

    // Allocation over the steady frames (from the tenth on), on the frame loop's thread.
    const int SteadyFrom = 10;
    long _allocAtSteady, _allocNow;

    // Screen opens: from the frame before the set-up to the end of the first frame that draws the screen; for the
    // first screen, from the window's opening (see WindowOpened).
    ScreenManager? _screens;
    int _openCount;
    long _lastPresented;
    readonly List<(string name, double ms, int firstWork)> _opens = new();

    /// <summary>Starts timing the screens' opens, the first one included.</summary>
    public void Watch(ScreenManager screens)
    {
        _screens = screens;
        _openCount = screens.openCount;
        _lastPresented = Stopwatch.GetTimestamp();
    }

    long _windowOpened = -1;

    /// <summary>
    /// The first screen is made while the window opens, out of sight: its open is what the player waits for once
    /// the window is up, to the end of its first frame (and the wait for its set-up, if that took longer).
    /// </summary>
    internal void WindowOpened() => _windowOpened = Stopwatch.GetTimestamp();

    internal void WorkDone()
    {
        if (_screens != null && _screens.openCount != _openCount)
        {
            _openCount = _screens.openCount;
            _opens.Add((_screens.current ?? "?", (Stopwatch.GetTimestamp() - _lastPresented) * 1000.0 / Stopwatch.Frequency, _works));
        }
        if (_works == SteadyFrom) _allocAtSteady = GC.GetAllocatedBytesForCurrentThread();
        else if (_works > SteadyFrom) _allocNow = GC.GetAllocatedBytesForCurrentThread();
        if (_works > 0 && _works - 1 < Capacity) _work[_works - 1] = Stopwatch.GetTimestamp() - _start;
        _works++;
    }

    internal void Presented()
    {
        _lastPresented = Stopwatch.GetTimestamp();
        if (firstFrameMs < 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    // Sprites each frame submits, to size the bare program that anchors the session's memory.
    long _spriteSum;
    int _spriteFrames, _spriteMax;

    internal void Sprites(int n)
    {
        _spriteSum += n;
        _spriteFrames++;
        _spriteMax = Math.Max(_spriteMax, n);
    }

    string SpritesPerFrame() =>
        _spriteFrames > 0 ? FormattableString.Invariant($"sprites per frame mean {_spriteSum / (double)_spriteFrames:F0}, max {_spriteMax}; ") : "";

    string AllocatedPerFrame() =>
        _works > SteadyFrom + 1 ? FormattableString.Invariant($"{(_allocNow - _allocAtSteady) / (double)(_works - 1 - SteadyFrom):F0} bytes allocated per steady frame; ") : "";

    /// <summary>One line per screen opened: its open time, and its slowest frame of the first second against its
    /// median frame after, frame to frame (what the player sees, the cap's and the display's waits included)
    /// and as work.</summary>
    public string ScreenSummary()
    {
        var sb = new System.Text.StringBuilder();
        // _interval[k] and _work[k] are both frame k + 1's.
        int frames = Math.Min(Math.Min(_works - 1, _intervals), Capacity);
        for (int i = 0; i < _opens.Count; i++)
        {
            var (name, ms, first) = _opens[i];
            int end = Math.Min(i + 1 < _opens.Count ? _opens[i + 1].firstWork : frames, frames);
            // The first second at 60 fps after the frame that first draws the screen (that one is in the open).
            int secondEnd = Math.Min(first + 60, end);
            sb.Append(FormattableString.Invariant($"screen {name}: open {ms:F1} ms"));
            if (end - secondEnd >= 10)
            {
                var (gapMax, gapMedian) = SlowestAndMedian(_interval, first, secondEnd, end);
                var (workMax, workMedian) = SlowestAndMedian(_work, first, secondEnd, end);
                sb.Append(FormattableString.Invariant(
                    $"; first second's slowest frame {gapMax:F2} ms, median frame after it {gapMedian:F2} ms (frame to frame); work {workMax:F2} ms, median {workMedian:F2} ms"));
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    static (double max, double median) SlowestAndMedian(long[] a, int first, int secondEnd, int end)
    {
        double max = 0;
        for (int k = first; k < secondEnd; k++) max = Math.Max(max, a[k]);
        var rest = a.AsSpan(secondEnd, end - secondEnd).ToArray();
        Array.Sort(rest);
        double f = 1000.0 / Stopwatch.Frequency;
        return (max * f, rest[rest.Length / 2] * f);
    }

    /// <summary>One line: frame count, p50 and p99 of the interval and of the work, in milliseconds.</summary>
    public string Summary()
    {
        int works = Math.Min(_works - 1, Capacity);
        if (_intervals < 2 || works < 2) return FormattableString.Invariant($"stats: first frame {firstFrameMs:F0} ms after start");
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        static double P(long[] a, int n, double q)
        {
            var s = a.AsSpan(0, n).ToArray();
            Array.Sort(s);
            return Ms(s[Math.Clamp((int)Math.Ceiling(q * n) - 1, 0, n - 1)]);
        }
        return FormattableString.Invariant(
            $"stats: {works} frames; interval p50 {P(_interval, _intervals, 0.5):F2} ms, p99 {P(_interval, _intervals, 0.99):F2} ms; work p50 {P(_work, works, 0.5):F2} ms, p99 {P(_work, works, 0.99):F2} ms; {SpritesPerFrame()}{AllocatedPerFrame()}first frame {firstFrameMs:F0} ms after start");
    }
}
