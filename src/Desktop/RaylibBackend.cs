using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>
/// The real window: one resizable Raylib window, its input devices, drawing, sound and pixels.
/// Everything the game sees is in render pixels (the framebuffer), y down.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IWindowControl
{
    /// <summary>The window may not shrink below this, so a sliver never breaks a layout.</summary>
    public const int MinWidth = 240, MinHeight = 320;

    // Made by StartWorkers, on the thread that makes the game while the window opens.
    RaylibRenderer _renderer = null!;
    RaylibAudio? _audio;
    bool _disposed;
    bool _firstFrame = true;
    FocusGuard _focus;

    /// <summary>Frame timings for --stats (null when not asked for).</summary>
    public FrameStats? stats { get; }

    /// <summary>Whether the game stands still while the window is away. Off for replays, which must unfold
    /// exactly as recorded whatever the focus does.</summary>
    readonly bool _followFocus;

    readonly string _title, _assets;
    readonly int _askedWidth, _askedHeight;

    /// <summary>Whether <see cref="WindowReady"/> has run. Until then the backend answers from what was asked
    /// (size, placement, fullscreen), so the engine and the first screen can be made on another thread meanwhile.</summary>
    bool _open;
    WindowPlacement _pendingPlace;
    bool _pendingFullscreen;

    /// <summary>Only what the window needs before it opens: its size and title, and the assets folder (a full
    /// path). <see cref="StartWorkers"/> makes the rest elsewhere; <see cref="OpenWindow"/> then opens it, on
    /// the thread that will draw.</summary>
    public RaylibBackend(string title, int width, int height, bool fullscreen, string assets, bool collectStats = false, bool followFocus = true)
    {
        _followFocus = followFocus;
        _title = title;
        _askedWidth = Math.Max(width, MinWidth);
        _askedHeight = Math.Max(height, MinHeight);
        _pendingFullscreen = fullscreen;
        _assets = assets;
        Raylib.SetTraceLogLevel(LogLevelFromEnvironment());
        if (collectStats) stats = new FrameStats();
    }

    /// <summary>Makes the renderer and the sound device and starts the sound, the font and the first screen's
    /// sheets (names in the sprites folder) on worker threads. Called off the main thread, which meanwhile opens
    /// the window, so none of it holds that up; the game's making follows on the same thread.</summary>
    public void StartWorkers(IEnumerable<string> firstSheets)
    {
        MapLargeBlocks();
        _audio = new RaylibAudio();
        string font = StartDirectory.FromEnvironment("BOMBEGGS_FONT") ?? Path.Combine(_assets, "fonts", "DejaVuSans-Bold.ttf");
        _renderer = new RaylibRenderer(this);
        SheetPrefetch.Start(firstSheets.Select(s => Path.Combine(_assets, "sprites", s + ".png")));
        Warmup.Start(_askedWidth, _askedHeight, _audio, font, Path.Combine(_assets, "icon.png"));
    }

    /// <summary>
    /// Opens the window (which keeps this thread waiting on the display for a good part of a second), then
    /// carries out the placement and fullscreen switch asked for before. Everything drawn and polled later
    /// happens on this thread.
    /// </summary>
    public void OpenWindow()
    {
        // After the display probe, which tells whether multisampling is worth asking for.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Environment.GetEnvironmentVariable("BOMBEGGS_FPS") != "0") flags |= ConfigFlags.VSyncHint;
        if (WantMultisampling()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        StartTrace.Mark("window opening");
        OpenWindowWithoutRaylibScreenshots(_askedWidth, _askedHeight, _title);
        StartTrace.Mark("window open");
        CloseProbe();
        if (!Raylib.IsWindowReady())
            throw new DisplayException("the window could not be opened (no OpenGL 3.3 context on this display)");
        _windowUp = true;
        stats?.WindowOpened();

        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // BOMBEGGS_FPS=0 lifts the cap, to measure what a frame really costs.
        Raylib.SetTargetFPS(int.TryParse(Environment.GetEnvironmentVariable("BOMBEGGS_FPS"), out int fps) && fps >= 0 ? fps : 60);
        // Escape belongs to the game (pause, back), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Once the thread that made the game has handed it over: from here the backend answers from the window, the
    /// renderer makes what waited for it, and the placement and fullscreen asked for meanwhile are carried out.
    /// </summary>
    public void WindowReady()
    {
        _open = true;
        _renderer.WindowOpened();
        if (_pendingPlace.valid && Fits(_pendingPlace)) Place(_pendingPlace);
        if (_pendingFullscreen) ToggleFullscreen();
    }

    /// <summary>The window is up (it may still wait for <see cref="WindowReady"/>).</summary>
    bool _windowUp;

    /// <summary>
    /// Sheets, font atlases and the textures the software renderer keeps are large blocks that come and go with
    /// screens, made on different threads. glibc would put them in per-thread heaps after the first few are freed
    /// (its mapping threshold grows), where freed space stays with the process; mapped they go back at once.
    /// </summary>
    static void MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int MmapThreshold = -3;
        try { mallopt(MmapThreshold, 256 << 10); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: its own policy
    }

    [DllImport("libc.so.6")] static extern int mallopt(int param, int value);

    /// <summary>
    /// Raylib saves a screenshot on F12 (a GIF on Ctrl+F12) over whatever file of that name is in the folder that
    /// was current when the window opened. That folder is the text its working-directory call returned, kept in
    /// the call's own buffer: a path there that cannot be a folder makes those writes fail, and the process's
    /// working directory is never changed.
    /// </summary>
    static void OpenWindowWithoutRaylibScreenshots(int w, int h, string title)
    {
        var locale = WindowLocale.UseC();
        try
        {
            Raylib.InitWindow(w, h, title);
        }
        finally
        {
            WindowLocale.Restore(locale);
        }
        sbyte* folder = Raylib.GetWorkingDirectory();
        if (folder == null) return; // no working directory to write in either
        ReadOnlySpan<byte> nowhere = OperatingSystem.IsWindows() ? "<>"u8 : "/dev/null"u8;
        nowhere.CopyTo(new Span<byte>(folder, nowhere.Length));
        folder[nowhere.Length] = 0;
    }

    /// <summary>The game's icon in the title bar and task bar, from pixels decoded on a worker; a missing or broken
    /// file just leaves the default.</summary>
    static void SetIcon(Image img)
    {
        if (img.Data == null) return;
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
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
            // Null: the display DISPLAY names.
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) { why = $"cannot connect to the X display \"{display}\""; return false; }
            s_directRendering = HasDirectRendering(d);
            // Held until the window is open: an X server whose last client leaves resets itself (Xvfb, a bare
            // server), and the window would wait for that.
            s_probe = d;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    /// <summary>
    /// 4x multisampling smooths the edges of panels and lines and costs next to nothing on a GPU, but it
    /// triples the frame time of Mesa's software renderer, which is what an X server without direct
    /// rendering (Xvfb, a remote display) gives. BOMBEGGS_MSAA=0 or 1 overrides the guess.
    /// </summary>
    static bool WantMultisampling()
    {
        var v = Environment.GetEnvironmentVariable("BOMBEGGS_MSAA");
        if (v == "0") return false;
        if (v == "1") return true;
        return s_directRendering;
    }

    static bool s_directRendering = true;
    static IntPtr s_probe;

    static void CloseProbe()
    {
        if (s_probe == IntPtr.Zero) return;
        XCloseDisplay(s_probe);
        s_probe = IntPtr.Zero;
    }

    /// <summary>DRI3 or DRI2 among the server's extensions: one round trip to the display, which the window waits for.</summary>
    static bool HasDirectRendering(IntPtr display)
    {
        int count;
        byte** names = XListExtensions(display, &count);
        if (names == null) return false;
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            var n = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(names[i]);
            found = n.SequenceEqual("DRI3"u8) || n.SequenceEqual("DRI2"u8);
        }
        XFreeExtensionList(names);
        return found;
    }

    // Plain pointers only, so the calls need no marshalling code compiled at start-up.
    [DllImport("libX11.so.6")] static extern byte** XListExtensions(IntPtr display, int* count);
    [DllImport("libX11.so.6")] static extern int XFreeExtensionList(byte** list);
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(byte* name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // ---------------------------------------------------------------- metrics

    public string name => "raylib";
    public int width => _open ? Raylib.GetRenderWidth() : _askedWidth;
    public int height => _open ? Raylib.GetRenderHeight() : _askedHeight;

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

    public bool quitRequested => _open && Raylib.WindowShouldClose();
    public bool suspended => _focus.suspended;
    public IRenderer renderer => _renderer;
    public IAudioDevice audio => _audio!;
    public IWindowControl window => this;

    // ---------------------------------------------------------------- window placement

    WindowPlacement _windowed;

    public bool fullscreen
    {
        get => _open ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : _pendingFullscreen;
        set { if (value != fullscreen) ToggleFullscreen(); }
    }

    public void ToggleFullscreen()
    {
        if (!_open) { _pendingFullscreen = !_pendingFullscreen; return; }
        if (!fullscreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    static WindowPlacement CurrentPlacement()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public WindowPlacement placement => !_open ? new WindowPlacement(0, 0, _askedWidth, _askedHeight)
        : fullscreen ? _windowed : CurrentPlacement();

    public bool Fits(WindowPlacement p)
    {
        if (!p.valid || p.width < MinWidth || p.height < MinHeight) return false;
        if (!_open) return true; // the monitors are known once the window is open; checked again then
        for (int m = 0, n = Raylib.GetMonitorCount(); m < n; m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mx = (int)at.X, my = (int)at.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (p.x >= mx && p.y >= my && p.x + p.width <= mx + mw && p.y + p.height <= my + mh) return true;
        }
        return false;
    }

    public void Place(WindowPlacement p)
    {
        if (!_open) { _pendingPlace = p; return; }
        if (fullscreen) { _windowed = p; return; }
        Raylib.SetWindowSize(p.width, p.height);
        Raylib.SetWindowPosition(p.x, p.y);
    }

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

    public void Poll(ref InputFrame input, ref float frameTime)
    {
        stats?.FrameStarted();

        bool away = _followFocus && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());
        input.pointerDown = _focus.Step(away, Raylib.IsMouseButtonDown(MouseButton.Left), out bool resumed);

        // The first frame after opening (or after coming back) would report the whole gap.
        frameTime = _firstFrame || resumed ? 0f : Raylib.GetFrameTime();
        _firstFrame = false;

        input.pointer = Raylib.GetMousePosition() * renderScale;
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
        stats?.Sprites(_renderer.spritesThisFrame);
        _renderer.EndFrame();
        Rlgl.DrawRenderBatchActive();
    }

    // OpenGL through the entry points raylib loaded (Gl.Get), so a read lands straight in our buffers: raylib's own screen read allocates a native copy and flips it pixel by pixel.
    const uint GlBgra = 0x80E1, GlUnsignedByte = 0x1401, GlPixelPackBuffer = 0x88EB, GlStreamRead = 0x88E1, GlMapRead = 0x0001;
    delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _glReadPixels;
    delegate* unmanaged<int, uint*, void> _glGenBuffers;
    delegate* unmanaged<int, uint*, void> _glDeleteBuffers;
    delegate* unmanaged<uint, uint, void> _glBindBuffer;
    delegate* unmanaged<uint, nint, void*, uint, void> _glBufferData;
    delegate* unmanaged<uint, nint, nint, uint, void*> _glMapBufferRange;
    delegate* unmanaged<uint, byte> _glUnmapBuffer;
    bool _glLooked, _glBuffers;

    void LookUpGl()
    {
        if (_glLooked) return;
        _glLooked = true;
        static IntPtr Get(string name) => Gl.Get(name);
        _glReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("glReadPixels");
        _glGenBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers");
        _glDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers");
        _glBindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
        _glBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
        _glMapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Get("glMapBufferRange");
        _glUnmapBuffer = (delegate* unmanaged<uint, byte>)Get("glUnmapBuffer");
        _glBuffers = _glReadPixels != null && _glGenBuffers != null && _glDeleteBuffers != null && _glBindBuffer != null
            && _glBufferData != null && _glMapBufferRange != null && _glUnmapBuffer != null;
    }

    // Rows come bottom up in blue-green-red order, which is how the driver keeps them, so the read is a plain
    // copy (asking for RGBA made Mesa swizzle every pixel: 4 ms instead of 0.8 at 1080 x 1920). The writer
    // thread turns them round.
    public bool ReadFrame(FramePixels into)
    {
        int w = width, h = height;
        if (w <= 0 || h <= 0) return false;
        LookUpGl();
        if (_glReadPixels != null)
        {
            Unmap(into);
            var buf = into.Prepare(w, h, 4, rowsBottomUp: true, blueFirst: true);
            fixed (byte* p = buf) _glReadPixels(0, 0, w, h, GlBgra, GlUnsignedByte, p);
            return true;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            Unmap(into);
            var buf = into.Prepare(img.Width, img.Height, 4, rowsBottomUp: false);
            new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(buf);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Reads into a pixel buffer object: the copy is queued behind the frame's drawing instead of waiting for
    /// it (which cost the frame loop 8 to 10 ms at 1080 x 1920 under a software renderer); the next frame maps it
    /// and lends the mapping to the writer, so the frame is never copied again. It stays mapped until the
    /// buffer is read into again or let go.
    /// </summary>
    public bool BeginReadFrame(FramePixels into)
    {
        LookUpGl();
        int w = width, h = height;
        if (!_glBuffers || w <= 0 || h <= 0) return ReadFrame(into);
        Unmap(into);
        into.Describe(w, h, 4, rowsBottomUp: true, blueFirst: true);
        uint id = into.gpuBuffer;
        if (id == 0) { _glGenBuffers(1, &id); into.gpuBuffer = id; }
        _glBindBuffer(GlPixelPackBuffer, id);
        int n = w * h * 4;
        if (into.gpuBufferBytes != n)
        {
            _glBufferData(GlPixelPackBuffer, n, null, GlStreamRead);
            into.gpuBufferBytes = n;
        }
        _glReadPixels(0, 0, w, h, GlBgra, GlUnsignedByte, null); // into the bound buffer, from offset 0
        _glBindBuffer(GlPixelPackBuffer, 0);
        return true;
    }

    public bool FinishReadFrame(FramePixels into)
    {
        if (!_glBuffers || into.gpuBuffer == 0) return true; // read at once
        int n = into.width * into.height * 4;
        if (n > into.gpuBufferBytes) return false;
        _glBindBuffer(GlPixelPackBuffer, into.gpuBuffer);
        void* mapped = _glMapBufferRange(GlPixelPackBuffer, 0, n, GlMapRead);
        _glBindBuffer(GlPixelPackBuffer, 0);
        if (mapped == null) return false;
        into.Lend((byte*)mapped);
        return true;
    }

    void Unmap(FramePixels px)
    {
        if (px.lent == null) return;
        px.TakeBack();
        _glBindBuffer(GlPixelPackBuffer, px.gpuBuffer);
        _glUnmapBuffer(GlPixelPackBuffer);
        _glBindBuffer(GlPixelPackBuffer, 0);
    }

    public void ReleaseFrame(FramePixels px)
    {
        if (!_glBuffers || px.gpuBuffer == 0) return;
        Unmap(px);
        uint id = px.gpuBuffer;
        _glDeleteBuffers(1, &id);
        px.gpuBuffer = 0;
        px.gpuBufferBytes = 0;
    }

    public void Present()
    {
        stats?.WorkDone();
        Raylib.EndDrawing();
        stats?.Presented();
        // The icon goes up once the first frame is out: nobody sees it before, and it is a large request to the display.
        if (!_iconSet && Warmup.icon.IsCompleted)
        {
            _iconSet = true;
            SetIcon(Warmup.icon.Result);
        }
    }

    bool _iconSet;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StartTrace.Mark("closing");
        _audio?.Unload();
        if (!_windowUp) return; // nothing reached the GPU; the process frees the rest
        _renderer?.Unload();
        Raylib.CloseWindow();
        StartTrace.Mark("window closed");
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
