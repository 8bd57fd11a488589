using Raylib_cs;

// Opens a window like the game does, draws one frame (raylib's "hello" window: a clear and a line of text) and exits.
// With "--probe" it also prints what the window reports (focus, sizes), for checking a display.
// With "--seconds N" it draws that frame at the 60 fps cap for N seconds (the yardstick for a still screen's cost).
var marks = new List<(long us, string what)>();
Mark("main");
bool probe = args.Contains("--probe");
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
// The game's flags; BOMBEGGS_MSAA=0 drops multisampling as the game does on a display without direct rendering.
var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
if (Environment.GetEnvironmentVariable("BOMBEGGS_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Mark("window opening");
Raylib.InitWindow(540, 960, "Bare");
Mark("window open");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("Hello, window", 40, 40, 40, Color.DarkBlue);
Raylib.EndDrawing();
Mark("frame 1 presented");
if (probe)
{
    // About two seconds of frames, saying whenever the focus changes (to check how a display reports it).
    bool? focused = null;
    for (int i = 0; i < 120 && !Raylib.WindowShouldClose(); i++)
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        bool f = Raylib.IsWindowFocused();
        if (f != focused) Console.WriteLine($"frame {i}: focused={f} minimized={Raylib.IsWindowMinimized()}");
        focused = f;
    }
    Console.WriteLine($"screen={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} render={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} scale={Raylib.GetWindowScaleDPI()}");
    Console.WriteLine($"first-frame-ms {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F1}");
}
int at = Array.IndexOf(args, "--seconds");
if (at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out double seconds))
{
    double until = Raylib.GetTime() + seconds;
    while (Raylib.GetTime() < until && !Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("Hello, window", 40, 40, 40, Color.DarkBlue);
        Raylib.EndDrawing();
    }
}
Raylib.CloseWindow();
Mark("window closed");
if (long.TryParse(Environment.GetEnvironmentVariable("BOMBEGGS_TRACE"), out long launchUs))
    foreach (var (us, what) in marks) Console.Error.WriteLine($"trace {(us - launchUs) / 1000.0,7:F1} ms [ 1] {what}");

// Milestones, when BOMBEGGS_TRACE holds the launch time in Unix microseconds, kept and written at the end as the game does.
void Mark(string what) => marks.Add(((DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10, what));
