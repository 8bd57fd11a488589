using System.Diagnostics;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// Headless frames of the main menu with and without a mouse release every 30 frames (each release saves
/// the screenshot): p50/p99 of a frame's work, bytes allocated on the frame loop per release, peak memory.
/// Blocks of the two runs alternate so that drift on a shared machine hits both alike.
/// Usage: dotnet run -c Release --project bench -- capture [WIDTHxHEIGHT] [BLOCKS]
/// </summary>
public static class CaptureFrames
{
    const int Every = 30, Block = 300;

    public static void Run(string[] args)
    {
        int w = 1080, h = 1920, blocks = 20;
        if (args.Length > 0 && args[0].Split('x') is [var ws, var hs]) { w = int.Parse(ws); h = int.Parse(hs); }
        if (args.Length > 1) blocks = int.Parse(args[1]);
        Log.quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), "bombeggs-capture-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var backend = new HeadlessBackend(w, h);
            var e = new Engine(backend, new EngineOptions { memoryPrefs = true, dataDir = dir });
            DontDestroy_manager.instances = null;
            GameSetup.Install(e, new GameOptions { noAds = true, screen = ScreenNames.MainMenu });
            var input = new InputFrame { pointer = new(3, 3) }; // a corner with no button under it
            for (int i = 0; i < 600; i++) Frame(e, ref input, i, true);
            e.WaitForIo(TimeSpan.FromSeconds(30));

            var plain = new List<double>();
            var tapped = new List<double>();
            long releaseBytes = 0, releases = 0;
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < Block; i++) plain.Add(Frame(e, ref input, i, false).ms);
                for (int i = 0; i < Block; i++)
                {
                    var (ms, bytes, released) = Frame(e, ref input, i, true);
                    tapped.Add(ms);
                    releaseBytes += bytes;
                    if (released) releases++;
                }
            }
            e.WaitForIo(TimeSpan.FromSeconds(30));
            Console.WriteLine(FormattableString.Invariant(
                $"{w}x{h}: no release p50 {P(plain, 0.5):F3} ms, p99 {P(plain, 0.99):F3} ms; a release every {Every} frames p50 {P(tapped, 0.5):F3} ms, p99 {P(tapped, 0.99):F3} ms (x{P(tapped, 0.99) / P(plain, 0.99):F2}); {releaseBytes / (double)Math.Max(1, releases):F0} bytes allocated on the frame loop per release; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024):F0} MiB"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>One frame; with taps the button goes down two frames before the end of each period and up on the last.</summary>
    static (double ms, long bytes, bool released) Frame(Engine e, ref InputFrame input, int i, bool taps)
    {
        bool wasDown = input.pointerDown;
        input.pointerDown = taps && i % Every == Every - 2;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        e.RunFrame(input, 1f / 60f);
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        return ((t1 - t0) * 1000.0 / Stopwatch.Frequency, a1 - a0, wasDown && !input.pointerDown);
    }

    static double P(List<double> xs, double q)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }
}
