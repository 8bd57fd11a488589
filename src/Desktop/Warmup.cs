using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>
/// Opening the window keeps the main thread waiting on the display for a good part of a second. Meanwhile
/// one worker opens the sound device, starts rasterising the font and decodes the window's icon (the engine and
/// the first screen are made on another thread at the same time). None of it touches game state.
/// </summary>
internal static class Warmup
{
    static readonly TaskCompletionSource s_scheduled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once the font work is under way: what waits on it may then look it up.</summary>
    public static Task scheduled => s_scheduled.Task;

    static readonly TaskCompletionSource<Image> s_icon = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The icon's pixels (RGBA), once decoded; no data when there is no usable icon. Whoever takes them frees them.</summary>
    public static Task<Image> icon => s_icon.Task;

    /// <summary>Starts the worker. <paramref name="font"/> and <paramref name="iconPath"/> are full paths.</summary>
    public static void Start(int width, int height, RaylibAudio audio, string font, string iconPath)
    {
        var t = new Thread(() => Run(width, height, audio, font, iconPath)) { IsBackground = true, Name = "warm-up" };
        t.Start();
    }

    static void Run(int width, int height, RaylibAudio audio, string font, string iconPath)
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
            s_icon.TrySetResult(File.Exists(iconPath) ? RaylibRenderer.DecodeSheet(iconPath) : default);
            sound.Wait();
        }
        catch (Exception)
        {
            // Only ever a head start: what could not be done here is done when it is needed (or, for the icon, not at all).
            s_scheduled.TrySetResult();
            s_icon.TrySetResult(default);
        }
    }
}
