using System.Numerics;
using System.Text.Json;
using BombEggs.Runtime;

namespace BombEggs.Desktop;

/// <summary>
/// Opening the window keeps the main thread waiting on the display for a good part of a second. Meanwhile a
/// worker runs a throwaway headless engine through a few frames of interface, so the code the first real frame
/// needs is already compiled. It touches no game code and no shared state.
/// </summary>
internal static class Warmup
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);

    static void Run()
    {
        try
        {
            using (JsonDocument.Parse("""{"a":1,"b":"c","d":1.5}""")) { }
            var e = new Engine(new HeadlessBackend(), new EngineOptions { memoryPrefs = true, dataDir = Path.GetTempPath() });
            var back = e.Create("w");
            back.ui = new UIRect().Stretch();
            back.image = new UIImage { color = Color.White, gradientBottom = Color.Black };
            var label = e.Create("l", back);
            label.ui = new UIRect { size = new Vector2(200, 40) };
            label.image = new UIImage { color = Color.White, cornerRadius = 8, shadow = true };
            label.text = new UIText { text = "Warm", fontSize = 20, outline = Color.Black, outlineWidth = 2 };
            var f = default(InputFrame);
            for (int i = 0; i < 3; i++) e.RunFrame(f, 1f / 60f);
        }
        catch (Exception)
        {
            // Only ever a head start; the real frame does the same work if this could not.
        }
    }
}
