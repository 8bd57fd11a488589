/*
 * Runs an enumerator in slices spread over frames. Ready tests the wait that was yielded last;
 * Advance resumes the routine up to its next wait and stores any deadline for Ready to compare.
 * Advance does not test the wait itself, so Ready has to be asked first.
 */
using System.Collections;

namespace BombEggs.Runtime;

/// <summary>A frame-stepped sequence. Yield null for the next frame, or a <see cref="Wait"/>.</summary>
public sealed class Sequence
{
    readonly Stack<IEnumerator> _stack = new();
    internal readonly Component? owner;
    /// <summary>
    /// Id of the owner's object when the sequence began, or 0 without one. A pooled object returns
    /// with a new id, so a mismatch reveals reuse.
    /// </summary>
    internal readonly int ownerId;
    internal bool done;
    object? _wait;
    double _until;
    long _frames;

    internal Sequence(IEnumerator routine, Component? owner)
    {
        _stack.Push(routine);
        this.owner = owner;
        ownerId = owner?.obj?.id ?? 0;
    }

    public bool finished => done;

    internal bool Ready(Engine e, bool endOfFrame)
    {
        switch (_wait)
        {
            case null: return !endOfFrame;
            case Wait.EndOfFrameWait: return endOfFrame;
            case Wait.Seconds: return !endOfFrame && e.time.time >= _until;
            case Wait.RealSeconds: return !endOfFrame && e.time.unscaledTime >= _until;
            case Wait.Frames: return !endOfFrame && e.time.frameCount >= _frames;
            case Wait.Until u: return !endOfFrame && u.condition();
            default: return !endOfFrame;
        }
    }

    internal void Advance(Engine e)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            var y = top.Current;
            // A nested routine starts within this same call, and its parent resumes in the call
            // that finishes it, so nesting adds no frame.
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            _wait = y;
            switch (y)
            {
                case Wait.Seconds s: _until = e.time.time + s.seconds; break;
                case Wait.RealSeconds r: _until = e.time.unscaledTime + r.seconds; break;
                // Yielded at frame 10, a count of 3 is due from frame 13.
                case Wait.Frames f: _frames = e.time.frameCount + f.count; break;
            }
            return;
        }
        done = true;
    }
}

/// <summary>What a sequence can wait for.</summary>
public static class Wait
{
    public sealed class EndOfFrameWait { internal EndOfFrameWait() { } }
    /// <summary>Until the current frame has been drawn.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Game-clock seconds: stands still while the time scale is 0.</summary>
    public sealed record Seconds(float seconds);
    public sealed record RealSeconds(float seconds);
    /// <summary>A number of frames, whatever the time scale.</summary>
    public sealed record Frames(long count);
    /// <summary>
    /// Ready polls the condition on regular passes only, so it may run many times before it holds.
    /// </summary>
    public sealed record Until(Func<bool> condition);
}
