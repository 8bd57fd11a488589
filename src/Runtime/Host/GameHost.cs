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
        int seed = o.seed ?? Environment.TickCount & 0x7FFFFFFF;
        if (o.replay != null)
        {
            // A bad file is a bad argument: one line naming it, and the usage exit code.
            try
            {
                source = Replay.Open(o.replay, out int? recordedSeed);
                if (o.seed == null && recordedSeed is { } s) seed = s;
            }
            catch (FormatException e) { return Fail($"cannot replay {e.Message}", 2); }
        }

        var engine = new Engine(backend, new EngineOptions { seed = seed, dataDir = o.dataDir });
        install(engine, o);

        using var recorder = o.record != null ? new InputRecorder(o.record, seed) : null;
        long frames = 0;
        bool captured = false, lastF11 = false;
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
            if (last && o.capture != null)
            {
                engine.afterDraw = () => captured = SaveCapture(engine, o.capture);
            }
            engine.RunFrame(f, dt);
            engine.afterDraw = null;
            frames++;
            if (last) break;
        }
        if (o.capture != null && !captured)
        {
            // Closed before the frame count: keep the last frame we can still read.
            captured = SaveCapture(engine, o.capture);
        }
        engine.WaitForIo(TimeSpan.FromSeconds(5));
        return o.capture != null && !captured ? 1 : 0;
    }

    static bool SaveCapture(Engine engine, string path)
    {
        if (!engine.capture.ReadFrame(out var rgb, out int w, out int h))
        {
            Console.Error.WriteLine($"error: could not read the frame for {path}");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            FrameCapture.WriteReplacing(path, Png.EncodeRgb(rgb, w, h));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: could not write {path}: {e.Message}");
            return false;
        }
    }

    public static int Fail(string message, int code = 1)
    {
        Console.Error.WriteLine("error: " + message);
        return code;
    }
}
