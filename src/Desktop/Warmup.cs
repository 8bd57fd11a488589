using System.Numerics;
using System.Text.Json;
using BombEggs.Runtime;

namespace BombEggs.Desktop;

/// <summary>
/// Opening the window keeps the main thread waiting on the display for a good part of a second. Meanwhile
/// one worker opens the sound device, starts rasterising the font, and runs a few frames of interface in a
/// throwaway headless engine, so the code of the first frames is ready (compiled, or in a player build
/// loaded from its ahead-of-time image). None of it touches game state.
/// </summary>
internal static class Warmup
{
    static readonly TaskCompletionSource s_scheduled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once the font work is under way: what waits on it may then look it up.</summary>
    public static Task scheduled => s_scheduled.Task;

    /// <summary>Starts the worker. <paramref name="assets"/> and <paramref name="font"/> are full paths.</summary>
    public static void Start(int width, int height, RaylibAudio audio, string assets, string font)
    {
        var t = new Thread(() => Run(width, height, audio, assets, font)) { IsBackground = true, Name = "warm-up" };
        t.Start();
    }

    static void Run(int width, int height, RaylibAudio audio, string assets, string font)
    {
        try
        {
            var sound = Task.Run(audio.Open);
            try
            {
                // The sizes the first screens' text uses, 16 to 32 dp (the main menu draws three); a
                // larger title size is rasterised when a screen first draws it.
                float pxPerDp = RaylibBackend.DensityFor(width, height) / 160f;
                FontFace.Prefetch(font, 16 * pxPerDp, 32 * pxPerDp);
            }
            finally
            {
                s_scheduled.TrySetResult();
            }
            RunHeadless(assets);
            sound.Wait();
        }
        catch (Exception)
        {
            // Only ever a head start: what could not be done here is done when it is needed.
            s_scheduled.TrySetResult();
        }
    }

    static void RunHeadless(string assets)
    {
        using (JsonDocument.Parse("""{"a":1,"b":"c","d":1.5}""")) { }
        var e = new Engine(new HeadlessBackend(), new EngineOptions { memoryPrefs = true, dataDir = Path.GetTempPath(), assetsRoot = assets });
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
}
