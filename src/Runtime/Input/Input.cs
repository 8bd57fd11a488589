using System.Numerics;
using System.Runtime.CompilerServices;

namespace BombEggs.Runtime;

/// <summary>Keys the game knows. Backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
    Count,
}

[Flags]
public enum PadButton : ushort
{
    None = 0,
    DpadUp = 1, DpadDown = 2, DpadLeft = 4, DpadRight = 8,
    South = 16, East = 32, West = 64, North = 128,
    Start = 256, Select = 512,
}

/// <summary>One gamepad in one frame: its buttons, its left stick (y up) and whether it is plugged in.</summary>
public struct PadFrame
{
    public PadButton buttons;
    public Vector2 stick;
    public bool connected;

    public readonly bool idle => !connected && buttons == PadButton.None && stick == Vector2.Zero;
}

/// <summary>The gamepads of a frame, by number less one.</summary>
[InlineArray(InputFrame.MaxPads)]
public struct PadFrames
{
#pragma warning disable IDE0051, IDE0044 // the inline array's element
    PadFrame _pad;
#pragma warning restore IDE0051, IDE0044
}

/// <summary>Characters typed in one frame, as the keyboard's layout made them (a few at most in a frame).</summary>
[InlineArray(TypedChars.Max)]
public struct TypedChars
{
    public const int Max = 8;
#pragma warning disable IDE0051, IDE0044 // the inline array's element
    char _c;
#pragma warning restore IDE0051, IDE0044
}

/// <summary>
/// The raw input of one frame, as a backend, a recording or a script produces it.
/// A plain value, so recording and replay copy it without allocating.
/// </summary>
public struct InputFrame
{
    /// <summary>Gamepads read at once; a backend fills those it has and leaves the rest idle.</summary>
    public const int MaxPads = 4;

    public Vector2 pointer;
    public bool pointerDown;
    /// <summary>The mouse's second (right) button.</summary>
    public bool pointerAltDown;
    public float wheel;
    public ulong keys0, keys1;
    /// <summary>Every gamepad; the first is the one menus and the single-player games read.</summary>
    public PadFrames pads;

    /// <summary>Text typed this frame: the first <see cref="typedCount"/> of <see cref="typed"/>.</summary>
    public TypedChars typed;
    public byte typedCount;

    /// <summary>Adds a typed character; false when the frame holds as many as it can.</summary>
    public bool Type(char c)
    {
        if (typedCount >= TypedChars.Max) return false;
        typed[typedCount++] = c;
        return true;
    }

    public PadButton pad { readonly get => pads[0].buttons; set => pads[0].buttons = value; }
    public Vector2 stick { readonly get => pads[0].stick; set => pads[0].stick = value; }
    public bool padConnected { readonly get => pads[0].connected; set => pads[0].connected = value; }

    public readonly bool KeyDown(Key k)
    {
        int i = (int)k;
        return i < 64 ? (keys0 & (1UL << i)) != 0 : (keys1 & (1UL << (i - 64))) != 0;
    }

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (i < 64) keys0 = down ? keys0 | (1UL << i) : keys0 & ~(1UL << i);
        else keys1 = down ? keys1 | (1UL << (i - 64)) : keys1 & ~(1UL << (i - 64));
    }
}

/// <summary>Input as the game reads it: this frame against the last one.</summary>
public sealed class InputState
{
    InputFrame _now, _prev;

    /// <summary>Pointer (mouse or touch) position in window pixels, y down.</summary>
    public Vector2 pointer => _now.pointer;
    public bool pointerHeld => _now.pointerDown;
    public bool pointerPressed => _now.pointerDown && !_prev.pointerDown;
    public bool pointerReleased => !_now.pointerDown && _prev.pointerDown;
    public float wheel => _now.wheel;
    public bool pointerAltHeld => _now.pointerAltDown;
    public bool pointerAltPressed => _now.pointerAltDown && !_prev.pointerAltDown;
    public bool pointerAltReleased => !_now.pointerAltDown && _prev.pointerAltDown;
    /// <summary>What was typed this frame (printable characters only; Backspace and Enter are keys).</summary>
    public ReadOnlySpan<char> typed => ((ReadOnlySpan<char>)_now.typed)[.._now.typedCount];

    /// <summary>True when the interface took this frame's pointer press or release (a button, a scroll drag).</summary>
    public bool pointerOverUi { get; internal set; }

    public bool KeyHeld(Key k) => _now.KeyDown(k);
    public bool KeyPressed(Key k) => _now.KeyDown(k) && !_prev.KeyDown(k);
    public bool KeyReleased(Key k) => !_now.KeyDown(k) && _prev.KeyDown(k);

    public bool padConnected => _now.padConnected;
    public Vector2 stick => _now.stick;
    public bool PadHeld(PadButton b) => (_now.pad & b) != 0;
    public bool PadPressed(PadButton b) => (_now.pad & b) != 0 && (_prev.pad & b) == 0;
    public bool PadReleased(PadButton b) => (_now.pad & b) == 0 && (_prev.pad & b) != 0;

    // Any of the gamepads, by index 0 to MaxPads - 1; an index out of range is a pad that is not there.
    public bool PadConnected(int index) => (uint)index < InputFrame.MaxPads && _now.pads[index].connected;
    public Vector2 Stick(int index) => (uint)index < InputFrame.MaxPads ? _now.pads[index].stick : Vector2.Zero;
    public bool PadHeld(int index, PadButton b) => (Buttons(in _now, index) & b) != 0;
    public bool PadPressed(int index, PadButton b) => (Buttons(in _now, index) & b) != 0 && (Buttons(in _prev, index) & b) == 0;
    public bool PadReleased(int index, PadButton b) => (Buttons(in _now, index) & b) == 0 && (Buttons(in _prev, index) & b) != 0;

    static PadButton Buttons(in InputFrame f, int index) => (uint)index < InputFrame.MaxPads ? f.pads[index].buttons : PadButton.None;

    public ref readonly InputFrame current => ref _now;

    public void Push(in InputFrame frame)
    {
        _prev = _now;
        _now = frame;
        pointerOverUi = false;
    }

    /// <summary>Forgets the previous frame, so nothing reads as pressed or released (used after a suspension).</summary>
    public void Settle(in InputFrame frame)
    {
        _prev = frame;
        _now = frame;
        pointerOverUi = false;
    }
}

/// <summary>A source of frames: frame time and input. Devices, recordings and scripts are sources.</summary>
/// <summary>Runs on each frame's input before the game sees it; may change the input and the frame time.</summary>
public interface IFrameFilter
{
    void Filter(ref InputFrame frame, ref float frameTime);
}

public interface IInputSource
{
    /// <summary>Fills the next frame. Returns false when the source has ended.</summary>
    bool Next(ref InputFrame frame, ref float frameTime);
}
