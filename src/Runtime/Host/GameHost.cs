namespace BombEggs.Runtime;

/// <summary>Runs the frame loop over a backend with the command line's options.</summary>
public static class GameHost
{
    /// <summary>
    /// Builds the engine, installs the game and runs until the window closes, the replay ends
    /// or the frame count is reached. Returns the process exit code.
    /// </summary>
    public static int Run(IBackend backend, GameOptions o, Action<Engine, GameOptions> install) =>
        Run(Prepare(backend, o, install));

    /// <summary>A game made and installed, its first screen set up, ready for its frame loop.</summary>
    public sealed class Prepared
    {
        internal Engine? engine;
        internal IBackend backend = null!;
        internal GameOptions options = null!;
        internal IInputSource? source;
        internal InputRecorder? recorder;
        internal int seed;
        /// <summary>Set when the game cannot run (a bad replay file): the exit code, already explained.</summary>
        internal int? failed;
    }

    /// <summary>
    /// Everything before the first frame that needs no window: the replay, the engine, the game's install and
    /// the first screen's set-up and layout. It may run on another thread while the window opens, as long as
    /// nothing else uses the backend meanwhile.
    /// </summary>
    public static Prepared Prepare(IBackend backend, GameOptions o, Action<Engine, GameOptions> install)
    {
        var p = new Prepared { backend = backend, options = o, seed = o.seed ?? Environment.TickCount & 0x7FFFFFFF };
        if (o.replay != null)
        {
            // A bad file is a bad argument: one line naming it, and the usage exit code.
            try
            {
                p.source = Replay.Open(o.replay, out int? recordedSeed);
                if (o.seed == null && recordedSeed is { } s) p.seed = s;
            }
            catch (FormatException e) { p.failed = Fail($"cannot replay {e.Message}", 2); return p; }
        }
        if (o.record != null)
        {
            try { p.recorder = new InputRecorder(o.record, p.seed); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                p.failed = Fail($"cannot record to {Messages.File(o.record)}: {Messages.Reason(e)}", 2);
                return p;
            }
        }
        p.engine = new Engine(backend, new EngineOptions { seed = p.seed, dataDir = o.dataDir, writeBehind = true });
        install(p.engine, o);
        p.engine.PrepareFirstScreen();
        StartTrace.Mark("game prepared");
        return p;
    }

    /// <summary>The frame loop; returns the process exit code.</summary>
    public static int Run(Prepared p)
    {
        if (p.failed is { } code || p.engine is not { } engine) return p.failed ?? 1;
        var backend = p.backend;
        var o = p.options;
        var source = p.source;

        using var recorder = p.recorder;
        long frames = 0;
        bool lastF11 = false;
        var exitShot = o.capture != null ? new ExitCapture(o.capture) : null;
        try
        {
            while (!backend.quitRequested)
            {
                var f = default(InputFrame);
                float dt = 0;
                backend.Poll(ref f, ref dt);
                if (source != null)
                {
                    var sf = f;
                    float sdt = dt;
                    if (!source.Next(ref sf, ref sdt)) break; // the replay is over
                    // Recordings and scripts both bring their own frame time, so they replay exactly.
                    f = sf;
                    dt = sdt;
                }
                if (f.KeyDown(Key.F11) && !lastF11) backend.ToggleFullscreen();
                lastF11 = f.KeyDown(Key.F11);
                recorder?.Write(f, dt);
                bool last = o.frames > 0 && frames + 1 >= o.frames;
                if (last && exitShot != null) engine.afterDraw = () => exitShot.Take(engine);
                engine.RunFrame(f, dt);
                engine.afterDraw = null;
                frames++;
                if (frames <= 2) StartTrace.Mark("frame " + frames + " presented");
                if (last) break;
            }
        }
        catch
        {
            // What was saved last must still reach the disk, whatever went wrong.
            engine.WaitForIo(TimeSpan.FromSeconds(5));
            throw;
        }
        // Closed before the frame count: keep the last frame we can still read.
        if (exitShot is { taken: false }) exitShot.Take(engine);
        exitShot?.Finish();
        engine.WaitForIo(TimeSpan.FromSeconds(30));
        StartTrace.Mark("io done");
        if (exitShot is { taken: true, ok: null }) Console.Error.WriteLine(Messages.Line($"error: could not write {o.capture}: timed out"));
        return exitShot is { ok: not true } ? 1 : 0;
    }

    /// <summary>--capture: the last drawn frame, written once; a failure is said once.</summary>
    sealed class ExitCapture(string path)
    {
        public bool taken;
        public bool? ok;
        CaptureTexture? _shot;

        public void Take(Engine engine)
        {
            taken = true;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Written(false, e.Message);
                return;
            }
            _shot = engine.capture.CreateTexture(engine.width, engine.height, path);
            _shot.written = Written;
            if (!_shot.Capture()) NotRead();
        }

        /// <summary>Completes the read begun on the last frame.</summary>
        public void Finish()
        {
            if (_shot != null && ok == null && !_shot.Update()) NotRead();
        }

        void NotRead()
        {
            ok = false;
            _shot = null;
            Console.Error.WriteLine(Messages.Line($"error: could not read the frame for {path}"));
        }

        void Written(bool good, string? error)
        {
            ok = good;
            if (!good) Console.Error.WriteLine(Messages.Line($"error: could not write {path}: {error}"));
        }
    }

    public static int Fail(string message, int code = 1)
    {
        Console.Error.WriteLine("error: " + message);
        return code;
    }
}
