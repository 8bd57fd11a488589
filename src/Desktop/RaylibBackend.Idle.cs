using System.Diagnostics;
using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>
/// What the window costs when nothing happens. While it is away the game stands still, so the loop sleeps until
/// the window system has something for it (raylib's event waiting). A frame that would look exactly as the last one
/// is not drawn at all (the engine says so, <see cref="KeepLastFrame"/>): the window goes on showing the last one and
/// the frame only keeps its pace and reads the devices, so the clock, the music and the first input after a still
/// stretch are all served as in any other frame.
/// </summary>
public sealed partial class RaylibBackend
{
    /// <summary>Frames kept in a row before one is drawn again anyway, for a window system that lost the picture
    /// (a window without a compositor, uncovered).</summary>
    const int RedrawAfterKept = 120;
    /// <summary>Frame to frame while away from a window that never had the focus (one opened behind another, or on a
    /// display without a window manager): nothing may come to wake the loop, so it looks round now and then.</summary>
    const double AwayFrameSeconds = 0.25;
    /// <summary>How often the devices are looked at while waiting so.</summary>
    const int SliceMs = 8;

    int _targetFps = 60;
    bool _keeping;
    int _keptInARow;
    bool _waitingForEvents, _focusedOnce;
    long _frameBegan, _lastFrameBegan;

    public bool keepsStillFrames => _followFocus && _keptInARow < RedrawAfterKept;

    public void KeepLastFrame() => _keeping = true;

    /// <summary>Seconds since the last frame began (the clock's step; a kept frame never reaches raylib's own timing).</summary>
    float SinceLastFrame()
    {
        _lastFrameBegan = _frameBegan;
        _frameBegan = Stopwatch.GetTimestamp();
        return _lastFrameBegan == 0 ? 0f : (float)((_frameBegan - _lastFrameBegan) / (double)Stopwatch.Frequency);
    }

    /// <summary>A kept frame's present: nothing swapped, the frame's pace kept as raylib keeps it, the devices read.</summary>
    void PresentKept()
    {
        _keeping = false;
        _keptInARow++;
        if (_targetFps > 0)
        {
            int ms = (int)((_frameBegan + Stopwatch.Frequency / _targetFps - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency);
            if (ms > 0) Thread.Sleep(ms);
        }
        Raylib.PollInputEvents();
    }

    /// <summary>While a window that had the focus is away, the loop waits for the window system instead of going on:
    /// its coming back is an event.</summary>
    void WaitForEventsWhileAway(bool away)
    {
        if (!away) _focusedOnce = true;
        bool wait = away && _focusedOnce;
        if (wait == _waitingForEvents) return;
        _waitingForEvents = wait;
        if (wait) Raylib.EnableEventWaiting();
        else Raylib.DisableEventWaiting();
    }

    /// <summary>After a presented frame, away from a window that never had the focus: a slow pace, cut short when the
    /// window comes back, changes size or is closed.</summary>
    void WaitWhileAway()
    {
        if (!_followFocus || _waitingForEvents || !_focus.suspended) return;
        long until = _frameBegan + (long)(AwayFrameSeconds * Stopwatch.Frequency);
        while (true)
        {
            int ms = (int)((until - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency);
            if (ms <= 0) return;
            Thread.Sleep(Math.Min(ms, SliceMs));
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose() || Raylib.IsWindowResized() || (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized())) return;
        }
    }
}
