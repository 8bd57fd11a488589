using System.Collections;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Saves a picture of the whole screen as "SavedScreen.png" in the data folder on every release of the
/// primary button. The frame loop only reads the frame into a kept buffer; encoding and writing happen on
/// a writer thread, and the last capture taken is the one left on disk.
/// </summary>
public sealed class capture_screenshot : Component
{
    public const string FileName = "SavedScreen.png";

    /// <summary>Capture buffer: wid × hei pixels, written as 24-bit RGB.</summary>
    public CaptureTexture screenCap = null!;
    public bool shot;
    public int hei;
    public int wid;

    bool _released;

    public override void OnStart()
    {
        // The game-wide object already carries one; a second would race it for the same file.
        var first = engine.FindComponent<capture_screenshot>();
        if (first != null && first != this) { enabled = false; return; }
        hei = Math.Max(1, engine.height);
        wid = Math.Max(1, engine.width);
        screenCap = engine.capture.CreateTexture(wid, hei, Path.Combine(engine.dataPath, FileName));
        screenCap.written = Written;
        // One sequence for the component's life: a release only raises a flag, so it allocates nothing.
        StartSequence(Capture());
    }

    // A desktop window can change size; the picture follows it.
    public override void OnResize()
    {
        if (screenCap == null) return;
        hei = Math.Max(1, engine.height);
        wid = Math.Max(1, engine.width);
        screenCap.Resize(wid, hei);
    }

    public override void OnFrame()
    {
        if (input.pointerReleased && GameSettings.Of(engine).screenshotOnClick) _released = true;
    }

    IEnumerator Capture()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            bool read = screenCap.Update(); // the read of an earlier release, which the GPU did meanwhile
            if (_released)
            {
                _released = false;
                read &= screenCap.Capture();
            }
            if (!read) Log.Once("screenshot: the frame could not be read");
        }
    }

    bool _failureSaid;

    // A click saves a picture: a folder that refuses them is said once, and again only after one was saved.
    void Written(bool ok, string? error)
    {
        if (ok) { shot = true; _failureSaid = false; return; }
        if (_failureSaid) return;
        _failureSaid = true;
        Log.Warn($"screenshot not saved to {Messages.File(screenCap.path)} ({error}); the game plays on");
    }
}
