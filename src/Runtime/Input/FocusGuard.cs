namespace BombEggs.Runtime;

/// <summary>
/// For a backend with a real window: the game is suspended while the window is away (unfocused or
/// minimised), and the click that brings it back is not a touch. A press held when the window returns,
/// or begun within a few frames of it, is dropped until the button has been released once.
/// </summary>
public struct FocusGuard
{
    /// <summary>Frames after the window comes back in which a new press still counts as the refocusing click.</summary>
    public const int GraceFrames = 6;

    bool _swallow;
    int _grace;

    public bool suspended { get; private set; }

    /// <summary>
    /// Takes this frame's window state and raw button; returns whether the pointer is down for the game.
    /// <paramref name="resumed"/> is true on the first frame back.
    /// </summary>
    public bool Step(bool away, bool buttonDown, out bool resumed)
    {
        resumed = false;
        if (away)
        {
            suspended = true;
            return false;
        }
        if (suspended)
        {
            suspended = false;
            resumed = true;
            _grace = GraceFrames;
        }
        if (_grace > 0)
        {
            _grace--;
            if (buttonDown) _swallow = true;
        }
        if (_swallow)
        {
            if (!buttonDown) _swallow = false;
            return false;
        }
        return buttonDown;
    }
}
