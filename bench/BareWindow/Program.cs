using Raylib_cs;

// Opens a window like the game does, draws one frame (raylib's "hello" window: a clear and a line of text) and exits.
// With "--probe" it also prints what the window reports (focus, sizes), for checking a display.
bool probe = args.Contains("--probe");
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "Bare");
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("Hello, window", 40, 40, 40, Color.DarkBlue);
Raylib.EndDrawing();
if (probe)
{
    for (int i = 0; i < 5; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
    Console.WriteLine($"focused={Raylib.IsWindowFocused()} minimized={Raylib.IsWindowMinimized()} screen={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} render={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} scale={Raylib.GetWindowScaleDPI()} ft={Raylib.GetFrameTime()}");
}
Console.WriteLine($"first-frame-ms {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F1}");
Raylib.CloseWindow();
