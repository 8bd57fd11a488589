using BombEggs.Game;
using BombEggs.Runtime;

namespace BombEggs.Desktop;

public static class Program
{
    public const string Title = "Bombs & Eggs";

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        AttachConsole();
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            // One line: what was wrong, then how it is used.
            Console.Error.WriteLine($"bombs-and-eggs: {error}; {GameOptions.Usage}");
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(GameOptions.Usage);
            Console.Write(HelpText);
            foreach (var line in GameOptions.Describe().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Console.WriteLine("  " + line);
            return 0;
        }
        if (options.screen != null)
        {
            if (ScreenNames.FromCommandLine(options.screen) is not { } screen)
            {
                // One line of at most 200 characters, the name cut to fit.
                string head = "bombs-and-eggs: unknown screen \"", rest = $"\"; use {ScreenNames.Accepted}";
                Console.Error.WriteLine(head + RegularFile.Printable(options.screen, Math.Max(1, 199 - head.Length - rest.Length)) + rest);
                return 2;
            }
            options.screen = screen;
        }
        // The display is asked about on the side: its connection takes a few milliseconds that the checks and
        // the backend's making need not wait for.
        string? noDisplay = null;
        var probe = new Thread(() => { if (!RaylibBackend.DisplayAvailable(out var why)) noDisplay = why; }) { IsBackground = true, Name = "display probe" };
        probe.Start();
        // A wrong BOMBEGGS_ASSETS would otherwise fall back to the bundled art without a word, and a
        // missing folder would surface as a sound warning followed by the first missing sheet.
        var assetsEnv = StartDirectory.FromEnvironment("BOMBEGGS_ASSETS");
        if (assetsEnv != null && !Directory.Exists(assetsEnv))
            return GameHost.Fail($"BOMBEGGS_ASSETS names a folder that does not exist: {assetsEnv}");
        var assets = Path.GetFullPath(Assets.FindRoot());
        if (!Directory.Exists(assets))
            return GameHost.Fail($"missing assets folder: {assets}");

        try
        {
            using var backend = new RaylibBackend(Title, options.windowWidth, options.windowHeight, options.fullscreen, assets, options.stats,
                followFocus: options.replay == null);
            probe.Join();
            if (noDisplay != null)
                return GameHost.Fail($"no display to open the window on ({noDisplay}); run under a desktop session or xvfb-run");
            var game = MakeWhileTheWindowOpens(backend, options);
            int code = GameHost.Run(game);
            backend.processEnds = true;
            if (backend.stats != null) Console.Error.Write(backend.stats.ScreenSummary() + backend.stats.Summary() + Environment.NewLine);
            return code;
        }
        catch (DisplayException e)
        {
            return GameHost.Fail(e.Message);
        }
        catch (AssetException e)
        {
            return GameHost.Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return GameHost.Fail(e.Message);
        }
        catch (Exception e)
        {
            string log = Path.Combine(Path.GetTempPath(), "bombs-and-eggs-crash.log");
            try { RegularFile.Write(log, System.Text.Encoding.UTF8.GetBytes(e.ToString())); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            return GameHost.Fail($"{e.GetType().Name}: {e.Message} (details in {log})");
        }
    }

    /// <summary>
    /// The window takes the main thread a good part of a second to open; the engine, the game and its first
    /// screen are made meanwhile on another thread, which hands them over before the first frame. Until then
    /// that thread is the only one using the backend, which answers from the size asked for.
    /// </summary>
    static GameHost.Prepared MakeWhileTheWindowOpens(RaylibBackend backend, GameOptions options)
    {
        GameHost.Prepared? game = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var maker = new Thread(() =>
        {
            try
            {
                backend.StartWorkers(StartSheets.First(options));
                game = GameHost.Prepare(backend, options, (engine, o) =>
                {
                    GameSetup.Install(engine, o);
                    backend.stats?.Watch(engine.screens);
                });
            }
            catch (Exception e)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        }, 4 << 20) { Name = "game set-up" };
        maker.Start();
        try
        {
            backend.OpenWindow();
        }
        finally
        {
            // Never left half-way through a save, whatever happened to the window.
            maker.Join();
        }
        failure?.Throw();
        backend.WindowReady();
        return game!;
    }

    /// <summary>
    /// The Windows player build is a window program, which has no console of its own: started from a terminal,
    /// its messages and --help go to that terminal. Elsewhere (and with redirected output) nothing changes.
    /// </summary>
    static void AttachConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AttachConsoleWin(-1); } // the parent's console; fails harmlessly when there is none or one is attached
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("kernel32.dll", EntryPoint = "AttachConsole")]
    static extern int AttachConsoleWin(int processId);

    const string HelpText = """
      Play with the mouse (click = touch) or the keyboard:
        Bomber:  arrows or WASD move, Space places a bomb, Escape or P pauses, M switches the sound.
        Eggs:    hold the mouse to aim, release to fire; Left/Right (A/D) turn the aim, Space fires,
                 Escape or P opens the settings, M switches the sound.
        Duel:    Left/Right aim and Up fires (set 1), A/D and W (set 2); or the mouse, or a gamepad;
                 Escape or Start pauses both fields.
        F11 toggles fullscreen.
      Options:

      """;
}
