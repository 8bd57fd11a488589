/*
 * Turns raylib's keyboard, mouse and gamepad state into the engine's InputFrame, one Poll per
 * frame. Poll first settles the frame's time and whether the window is away, because the pointer
 * buttons and the reported frame time depend on both, then reads keys, typed text and pads through
 * two fixed tables. The clipboard and dropped files are served on request, and only while the
 * window is open.
 */
using System.Numerics;
using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

public sealed unsafe partial class RaylibBackend
{
    // ---------------------------------------------------------------- input

    static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyMap();

    /// <summary>
    /// Letters, digits and function keys are paired by offset, so both enums must keep each of
    /// those runs consecutive: i = 3 pairs Key.D with KeyboardKey.D.
    /// </summary>
    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        // A second row for the same key: Poll only ever sets keys, so holding either Enter is
        // enough.
        map.Add((Key.Enter, KeyboardKey.KpEnter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        return map.ToArray();
    }

    static readonly (PadButton pad, GamepadButton rl)[] s_pad =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    /// <summary>
    /// Compared with the stick's length, not each axis: (0.1, 0.15) is about 0.18 long and reads as
    /// centred, while (0.15, 0.15), about 0.21, passes unscaled.
    /// </summary>
    const float StickDeadZone = 0.2f;

    public void Poll(ref InputFrame input, ref float frameTime)
    {
        stats?.FrameStarted();
        // Taken on every call, even when the result is dropped below, since it also moves the
        // start time that frame pacing counts from.
        float since = SinceLastFrame();

        // Without _followFocus the window never counts as away, so input and time go on when it
        // loses the focus.
        bool away = _followFocus && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());
        WaitForEventsWhileAway(away);
        input.pointerDown = _focus.Step(away, Raylib.IsMouseButtonDown(MouseButton.Left), out bool resumed);

        // The first frame after opening (or after coming back) would report the whole gap.
        frameTime = _firstFrame || resumed ? 0f : since;
        _firstFrame = false;

        // The right button does not pass through _focus, so it is masked here while away.
        input.pointerAltDown = !away && Raylib.IsMouseButtonDown(MouseButton.Right);
        input.pointer = Raylib.GetMousePosition() * renderScale;
        input.wheel = Raylib.GetMouseWheelMove();

        // The loop below only sets held keys; without this clearing a released key would stay
        // down.
        input.keys0 = input.keys1 = 0;
        foreach (var (key, rl) in s_keys)
            if (Raylib.IsKeyDown(rl)) input.SetKey(key, true);

        // Typed text, as the keyboard layout made it; control characters are keys, not text.
        input.typedCount = 0;
        // Empties raylib's queue up to its closing 0. Code points that do not fit one char, such
        // as 0x1F600, are dropped, as the cast would cut them to another character.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 0x20 and < 0xFFFF and not 0x7F && !char.IsSurrogate((char)c)) input.Type((char)c);

        // Every pad each frame, so one plugged in or pulled out mid-game shows at once.
        for (int i = 0; i < InputFrame.MaxPads; i++) PollPad(i, ref input.pads[i]);
    }

    static void PollPad(int index, ref PadFrame p)
    {
        // Cleared first, so an unplugged pad leaves no button or stick held.
        p = default;
        p.connected = Raylib.IsGamepadAvailable(index);
        if (!p.connected) return;
        foreach (var (pad, rl) in s_pad)
            if (Raylib.IsGamepadButtonDown(index, rl)) p.buttons |= pad;
        // Raylib's stick y grows downwards; the game's grows upwards like its world.
        var s = new Vector2(Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftY));
        // Each axis is clamped on its own, so a diagonal may be longer than 1.
        if (s.Length() >= StickDeadZone) p.stick = Vector2.Clamp(s, -Vector2.One, Vector2.One);
    }

    // ---------------------------------------------------------------- clipboard and dropped files

    sealed class RaylibClipboard : IClipboard
    {
        public string? GetText()
        {
            var t = Raylib.GetClipboardText_();
            return string.IsNullOrEmpty(t) ? null : t;
        }

        public void SetText(string text) => Raylib.SetClipboardText(text);
    }

    readonly RaylibClipboard _clipboard = new();
    public IClipboard? clipboard => _open ? _clipboard : null;

    /// <summary>
    /// Appends to the list without clearing what the caller already has in it.
    /// </summary>
    public void TakeDroppedFiles(List<string> into)
    {
        if (!_open || !Raylib.IsFileDropped()) return;
        into.AddRange(Raylib.GetDroppedFiles());
    }
}
