namespace BombEggs.Runtime;

/// <summary>Runs the frame loop over a backend with the command line's options.</summary>
public static class GameHost
{
    /// <summary>
    /// Builds the engine, installs the game and runs until the window closes, the replay ends
    /// or the frame count is reached. Returns the process exit code.
    /// </summary>
    public static int Run(IBackend backend, GameOptions o, Action<Engine, GameOptions> install)
    {
        IInputSource? source = null;
        bool recorded = false;
        int seed = o.seed ?? Environment.TickCount & 0x7FFFFFFF;
        if (o.replay != null)
        {
            if (!File.Exists(o.replay)) return Fail($"cannot replay {o.replay}: no such file");
            try
            {
                var first = File.ReadLines(o.replay).FirstOrDefault() ?? "";
                if (first.StartsWith(InputRecorder.Header, StringComparison.Ordinal))
                {
                    var r = new ReplaySource(o.replay);
                    source = r;
                    recorded = true;
                    if (o.seed == null) seed = r.seed;
                }
                else source = ScriptSource.FromFile(o.replay);
            }
            catch (FormatException e) { return Fail($"cannot replay {o.replay}: {e.Message}"); }
        }

        var engine = new Engine(backend, new EngineOptions { seed = seed, dataDir = o.dataDir });
        install(engine, o);

        using var recorder = o.record != null ? new InputRecorder(o.record, seed) : null;
        long frames = 0;
        var exitShot = o.capture != null ? new ExitCapture(o.capture) : null;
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
                f = sf;
                if (recorded) dt = sdt;
            }
            recorder?.Write(f, dt);
            bool last = o.frames > 0 && frames + 1 >= o.frames;
            if (last && exitShot != null) engine.afterDraw = () => exitShot.Take(engine);
            engine.RunFrame(f, dt);
            engine.afterDraw = null;
            frames++;
            if (last) break;
        }
        // Closed before the frame count: keep the last frame we can still read.
        if (exitShot is { taken: false }) exitShot.Take(engine);
        exitShot?.Finish();
        engine.WaitForIo(TimeSpan.FromSeconds(30));
        if (exitShot is { taken: true, ok: null }) Console.Error.WriteLine($"error: could not write {o.capture}: timed out");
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
            Console.Error.WriteLine($"error: could not read the frame for {path}");
        }

        void Written(bool good, string? error)
        {
            ok = good;
            if (!good) Console.Error.WriteLine($"error: could not write {path}: {error}");
        }
    }

    public static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 1;
    }
}
