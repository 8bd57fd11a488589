using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BombEggs.Runtime;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BombEggs.Desktop;

/// <summary>
/// The real window: one resizable Raylib window, its input devices, drawing, sound and pixels.
/// Everything the game sees is in render pixels (the framebuffer), y down.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    /// <summary>The window may not shrink below this, so a sliver never breaks a layout.</summary>
    public const int MinWidth = 240, MinHeight = 320;

    readonly RaylibRenderer _renderer;
    readonly RaylibAudio _audio;
    bool _disposed;
    bool _firstFrame = true;
    bool _suspended;
    // After the window comes back, the click that brought it back is not a touch.
    bool _swallowPress;
    int _graceFrames;

    /// <summary>Frame timings for --stats (null when not asked for).</summary>
    public FrameStats? stats { get; }

    public RaylibBackend(string title, int width, int height, bool fullscreen, bool collectStats = false)
    {
        Raylib.SetTraceLogLevel(LogLevelFromEnvironment());
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (Environment.GetEnvironmentVariable("BOMBEGGS_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // Sound and a first pass of the engine's code start on worker threads while the window opens.
        _audio = new RaylibAudio();
        Warmup.Start();
        PrefetchFont(width, height);
        OpenWindowAwayFromWorkingDirectory(Math.Max(width, MinWidth), Math.Max(height, MinHeight), title);
        if (!Raylib.IsWindowReady())
            throw new DisplayException("the window could not be opened (no OpenGL 3.3 context on this display)");

        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(60);
        // Escape belongs to the game (pause, back), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        _renderer = new RaylibRenderer(this);
        if (collectStats) stats = new FrameStats();
    }

    /// <summary>
    /// Raylib saves a screenshot on F12 into the folder that was current when the window opened.
    /// Opening the window from an empty folder that is deleted at once leaves that write nowhere to go.
    /// </summary>
    static void OpenWindowAwayFromWorkingDirectory(int w, int h, string title)
    {
        string cwd = Directory.GetCurrentDirectory();
        string? scratch = null;
        try
        {
            scratch = Path.Combine(Path.GetTempPath(), "bombs-and-eggs-" + Environment.ProcessId + "-" + Environment.TickCount64);
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scratch = null; // F12 will then write into the working directory; not worth failing for
        }
        try
        {
            Raylib.InitWindow(w, h, title);
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
            if (scratch != null)
                try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    /// <summary>Rasterises the interface font at the sizes this window's text will likely use (16 to 48 dp).</summary>
    static void PrefetchFont(int w, int h)
    {
        var env = Environment.GetEnvironmentVariable("BOMBEGGS_FONT");
        string path = !string.IsNullOrEmpty(env) ? env : Path.Combine(Assets.FindRoot(), "fonts", "DejaVuSans-Bold.ttf");
        float pxPerDp = DensityFor(w, h) / 160f;
        FontFace.Prefetch(path, 16 * pxPerDp, 48 * pxPerDp);
    }

    static TraceLogLevel LogLevelFromEnvironment()
    {
        // Raylib's own chatter stays off unless asked for (BOMBEGGS_RAYLIB_LOG=info|warning|...).
        var v = Environment.GetEnvironmentVariable("BOMBEGGS_RAYLIB_LOG");
        return v != null && Enum.TryParse<TraceLogLevel>(v, true, out var l) ? l : TraceLogLevel.Error;
    }

    // ---------------------------------------------------------------- display check

    /// <summary>
    /// Whether a window can be opened at all. Raylib's window call crashes the process outright when there
    /// is no display, so this is asked first. The bundled native library talks to X11 only.
    /// </summary>
    public static bool DisplayAvailable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)";
            return false;
        }
        try
        {
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) { why = $"cannot connect to the X display \"{display}\""; return false; }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // ---------------------------------------------------------------- metrics

    public string name => "raylib";
    public int width => Raylib.GetRenderWidth();
    public int height => Raylib.GetRenderHeight();

    /// <summary>
    /// The window is treated as a phone screen: its shorter side is 360 dp, so the interface grows and
    /// shrinks with the window (540 × 960 gives 240 dpi, as a 1080 × 1920 phone at 480 dpi is 360 dp wide).
    /// Sizes are render pixels, so a HiDPI monitor's scale is already in them.
    /// </summary>
    public static float DensityFor(int renderWidth, int renderHeight) =>
        160f * Math.Max(1, Math.Min(renderWidth, renderHeight)) / 360f;

    public float dpi => DensityFor(width, height);

    /// <summary>Render pixels per screen unit (above 1 on a HiDPI monitor).</summary>
    internal Vector2 renderScale
    {
        get
        {
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            return sw > 0 && sh > 0 ? new Vector2((float)width / sw, (float)height / sh) : Vector2.One;
        }
    }

    public bool quitRequested => Raylib.WindowShouldClose();
    public bool suspended => _suspended;
    public IRenderer renderer => _renderer;
    public IAudioDevice audio => _audio;

    // ---------------------------------------------------------------- input

    static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyMap();

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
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

    const float StickDeadZone = 0.2f;
    /// <summary>Frames after the window comes back in which a new press still counts as the refocusing click.</summary>
    const int RefocusGraceFrames = 6;

    public void Poll(ref InputFrame input, ref float frameTime)
    {
        stats?.FrameStarted();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

        bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        bool resumed = false;
        if (away) _suspended = true;
        else if (_suspended)
        {
            _suspended = false;
            resumed = true;
            _graceFrames = RefocusGraceFrames;
            _swallowPress = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        // The first frame after opening (or after coming back) would report the whole gap.
        frameTime = _firstFrame || resumed ? 0f : Raylib.GetFrameTime();
        _firstFrame = false;

        input.pointer = Raylib.GetMousePosition() * renderScale;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!_suspended && _graceFrames > 0)
        {
            _graceFrames--;
            if (down) _swallowPress = true;
        }
        if (_swallowPress)
        {
            if (!down) _swallowPress = false;
            down = false;
        }
        input.pointerDown = down && !_suspended;
        input.wheel = Raylib.GetMouseWheelMove();

        input.keys0 = input.keys1 = 0;
        foreach (var (key, rl) in s_keys)
            if (Raylib.IsKeyDown(rl)) input.SetKey(key, true);

        input.pad = PadButton.None;
        input.stick = Vector2.Zero;
        input.padConnected = Raylib.IsGamepadAvailable(0);
        if (input.padConnected)
        {
            foreach (var (pad, rl) in s_pad)
                if (Raylib.IsGamepadButtonDown(0, rl)) input.pad |= pad;
            // Raylib's stick y grows downwards; the game's grows upwards like its world.
            var s = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (s.Length() >= StickDeadZone) input.stick = Vector2.Clamp(s, -Vector2.One, Vector2.One);
        }
    }

    // ---------------------------------------------------------------- the frame

    public void BeginDraw()
    {
        Raylib.BeginDrawing();
        // On a HiDPI monitor raylib scales its screen units up to the framebuffer; the game
        // already works in framebuffer pixels, so that scale is undone.
        if (Raylib.GetRenderWidth() != Raylib.GetScreenWidth() || Raylib.GetRenderHeight() != Raylib.GetScreenHeight())
            Rlgl.LoadIdentity();
        _renderer.BeginFrame();
    }

    public void EndDraw()
    {
        _renderer.EndFrame();
        Rlgl.DrawRenderBatchActive();
    }

    public bool ReadFrame(ref byte[] rgb, out int w, out int h)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            w = img.Width;
            h = img.Height;
            if (img.Data == null || w <= 0 || h <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8) { w = h = 0; return false; }
            int n = w * h * 3;
            if (rgb.Length != n) rgb = new byte[n];
            // Raylib hands the rows back top first already; drop the alpha.
            byte* src = (byte*)img.Data;
            fixed (byte* dst0 = rgb)
            {
                byte* dst = dst0;
                for (int i = 0, count = w * h; i < count; i++, src += 4, dst += 3)
                {
                    dst[0] = src[0];
                    dst[1] = src[1];
                    dst[2] = src[2];
                }
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Present()
    {
        stats?.WorkDone();
        Raylib.EndDrawing();
        stats?.Presented();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Unload();
        _audio.Unload();
        Raylib.CloseWindow();
    }
}

/// <summary>The window could not be opened on this display.</summary>
public sealed class DisplayException(string message) : Exception(message);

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
        // The first frame sets up the screen and the one after it waits for that: neither is a steady frame.
        if (_start != 0 && _works >= 2 && _intervals < Capacity) _interval[_intervals++] = now - _start;
        _start = now;
    }

    internal void WorkDone()
    {
        if (_works > 0 && _works - 1 < Capacity) _work[_works - 1] = Stopwatch.GetTimestamp() - _start;
        _works++;
    }

    internal void Presented()
    {
        if (firstFrameMs < 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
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
            $"stats: {works} frames; interval p50 {P(_interval, _intervals, 0.5):F2} ms, p99 {P(_interval, _intervals, 0.99):F2} ms; work p50 {P(_work, works, 0.5):F2} ms, p99 {P(_work, works, 0.99):F2} ms; first frame {firstFrameMs:F0} ms after start");
    }
}
