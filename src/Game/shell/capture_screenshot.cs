using System.Collections;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Saves a picture of the whole screen as "SavedScreen.png" in the data folder on every release of the
/// primary button. Encoding and writing happen off the frame loop; writes go out one at a time, in order,
/// so the last capture started is the one left on disk.
/// </summary>
public sealed class capture_screenshot : Component
{
    public const string FileName = "SavedScreen.png";

    /// <summary>Capture buffer: wid × hei pixels, 24-bit RGB, top row first.</summary>
    public byte[] screenCap = Array.Empty<byte>();
    public bool shot;
    public int hei;
    public int wid;

    /// <summary>Captures taken but not yet written (a write was still going).</summary>
    readonly Queue<(byte[] px, int w, int h)> _waiting = new();
    bool _writing;

    public string path => Path.Combine(engine.dataPath, FileName);

    public override void OnStart()
    {
        // The game-wide object already carries one; a second would race it for the same file.
        var first = engine.FindComponent<capture_screenshot>();
        if (first != null && first != this) enabled = false;
        Size();
    }

    // A desktop window can change size; the picture follows it.
    public override void OnResize() => Size();

    void Size()
    {
        hei = Math.Max(1, engine.height);
        wid = Math.Max(1, engine.width);
        if (screenCap.Length != wid * hei * 3) screenCap = new byte[wid * hei * 3];
    }

    public override void OnFrame()
    {
        if (input.pointerReleased && GameSettings.Of(engine).screenshotOnClick) StartSequence(Capture());
    }

    IEnumerator Capture()
    {
        yield return Wait.EndOfFrame;
        if (!engine.capture.ReadFrame(out var rgb, out int w, out int h))
        {
            Log.Once("screenshot: the frame could not be read");
            yield break;
        }
        CopyInto(rgb, w, h);
        if (_writing) _waiting.Enqueue(((byte[])screenCap.Clone(), wid, hei));
        else Write(screenCap, wid, hei);
    }

    /// <summary>Copies the rectangle (0, 0, wid, hei) of the frame; what the frame lacks stays black.</summary>
    void CopyInto(byte[] rgb, int w, int h)
    {
        int rowBytes = Math.Min(w, wid) * 3;
        int rows = Math.Min(h, hei);
        if (w != wid || h != hei) Array.Clear(screenCap);
        for (int y = 0; y < rows; y++)
            Buffer.BlockCopy(rgb, y * w * 3, screenCap, y * wid * 3, rowBytes);
    }

    void Write(byte[] pixels, int w, int h)
    {
        _writing = true;
        engine.capture.SavePngAsync(pixels, w, h, path, (ok, error) =>
        {
            if (ok) shot = true;
            else Log.Once($"screenshot not saved to {path}: {error}");
            _writing = false;
            if (_waiting.Count > 0)
            {
                var (px, qw, qh) = _waiting.Dequeue();
                Write(px, qw, qh);
            }
        });
    }
}
