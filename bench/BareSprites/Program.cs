using Raylib_cs;

// Opens a window and draws the given number of sprites a frame from one generated 1024 x 1024 sheet, for
// the given number of frames, uncapped: what a bare Raylib-cs program holds while drawing like the game.
// Usage: BareSprites WxH SPRITES FRAMES
var size = (args.Length > 0 ? args[0] : "1080x1920").Split('x');
int w = int.Parse(size[0]), h = int.Parse(size[1]);
int sprites = args.Length > 1 ? int.Parse(args[1]) : 300;
int frames = args.Length > 2 ? int.Parse(args[2]) : 20000;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
if (Environment.GetEnvironmentVariable("BOMBEGGS_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(w, h, "Bare sprites");
var img = Raylib.GenImageChecked(1024, 1024, 64, 64, Color.Orange, Color.SkyBlue);
var tex = Raylib.LoadTextureFromImage(img);
Raylib.UnloadImage(img);
var rng = new Random(1);
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    for (int i = 0; i < sprites; i++)
    {
        var src = new Rectangle(rng.Next(16) * 64, rng.Next(16) * 64, 64, 64);
        var dst = new Rectangle(rng.Next(w), rng.Next(h), 96, 96);
        Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0, Color.White);
    }
    Raylib.EndDrawing();
}
Raylib.UnloadTexture(tex);
Raylib.CloseWindow();
