using System.Numerics;
using System.Runtime.InteropServices;
using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>
/// The real window: one resizable Raylib window, its input devices, drawing, sound and pixels.
/// Everything the game sees is in render pixels (the framebuffer), y down.
/// </summary>
public sealed unsafe partial class RaylibBackend : IBackend, IWindowControl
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
        _targetFps = int.TryParse(Environment.GetEnvironmentVariable("BOMBEGGS_FPS"), out int fps) && fps >= 0 ? fps : 60;
        Raylib.SetTargetFPS(_targetFps);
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
        if (string.IsNullOrEmpty(v)) return TraceLogLevel.Error;
        if (EnumNames<TraceLogLevel>.TryParse(v, out var l, ignoreCase: true)) return l;
        Log.Warn($"BOMBEGGS_RAYLIB_LOG={Messages.Quote(v)} is not a level (all, trace, debug, info, warning, error, fatal, none); using error");
        return TraceLogLevel.Error;
    }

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

    // ---------------------------------------------------------------- the frame

    public void BeginDraw()
    {
        _keeping = false;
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

    public void Present()
    {
        stats?.WorkDone();
        if (_keeping) PresentKept();
        else
        {
            _keptInARow = 0;
            Raylib.EndDrawing();
        }
        stats?.Presented();
        WaitWhileAway();
        // The icon goes up once the first frame is out: nobody sees it before, and it is a large request to the display.
        if (!_iconSet && Warmup.icon.IsCompleted)
        {
            _iconSet = true;
            SetIcon(Warmup.icon.Result);
        }
    }

    bool _iconSet;

    /// <summary>Set when the process ends right after <see cref="Dispose"/>: the window is not closed by hand.</summary>
    public bool processEnds;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StartTrace.Mark("closing");
        _audio?.Unload();
        if (!_windowUp) return; // nothing reached the GPU; the process frees the rest
        if (processEnds)
        {
            // The system takes back the window, its GL context and the textures with the process, at once;
            // closing them one by one waits on the driver's teardown (a fifth of the start-up time under a
            // software GL). Fullscreen here is a borderless window, so no video mode is left to restore.
            StartTrace.Mark("window left to the process's end");
            return;
        }
        _renderer?.Unload();
        Raylib.CloseWindow();
        StartTrace.Mark("window closed");
    }
}
