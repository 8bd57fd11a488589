namespace BombEggs.Runtime;

/// <summary>What the engine needs from a platform: a window (or none), input, drawing, audio, pixels.</summary>
public interface IBackend : IDisposable
{
    string name { get; }
    int width { get; }
    int height { get; }
    /// <summary>Density in dots per inch.</summary>
    float dpi { get; }
    /// <summary>The user asked to close the window.</summary>
    bool quitRequested { get; }
    /// <summary>Minimised or out of focus: the game is suspended, as a phone suspends a backgrounded app.</summary>
    bool suspended { get; }
    IRenderer renderer { get; }
    IAudioDevice audio { get; }

    /// <summary>Seconds since the last frame, and the devices' input of this frame.</summary>
    void Poll(ref InputFrame input, ref float frameTime);

    void BeginDraw();
    /// <summary>Flushes drawing; the frame can be read until <see cref="Present"/>.</summary>
    void EndDraw();
    /// <summary>
    /// Reads the drawn frame into <paramref name="into"/>'s own memory, in the backend's own layout
    /// (<see cref="FramePixels.Prepare"/>); runs on the frame loop, so it allocates only when the frame's size changed.
    /// Returns false when it cannot.
    /// </summary>
    bool ReadFrame(FramePixels into);
    /// <summary>Starts reading the drawn frame; a GPU may copy it while the game goes on. The pixels are in
    /// <paramref name="into"/> once <see cref="FinishReadFrame"/> returns true (on the frame loop, a frame later or at once),
    /// in its own memory or lent by the backend (<see cref="FramePixels.Lend"/>) until the next read into it or
    /// <see cref="ReleaseFrame"/>. A read that does not begin leaves <paramref name="into"/> as it was.</summary>
    bool BeginReadFrame(FramePixels into) => ReadFrame(into);
    bool FinishReadFrame(FramePixels into) => true;
    /// <summary>Takes back what was lent to <paramref name="px"/> and frees the GPU buffer behind it; the buffer is
    /// not being read or written.</summary>
    void ReleaseFrame(FramePixels px) { }
    void Present();
    /// <summary>Whether the window can go on showing the last frame in place of the next one, when that would look
    /// exactly the same (<see cref="KeepLastFrame"/>); asked each time.</summary>
    bool keepsStillFrames => false;
    /// <summary>
    /// In place of this frame's drawing (no <see cref="BeginDraw"/> came): it would look exactly as the last one,
    /// at the same size, after a quiet stretch without input. <see cref="Present"/> then shows nothing new and only
    /// keeps the frame's pace and reads the devices. A <see cref="BeginDraw"/> before it draws the frame after all.
    /// </summary>
    void KeepLastFrame() { }
    /// <summary>The desktop window's placement and fullscreen switch; null where there is no window to place.</summary>
    IWindowControl? window => null;
    /// <summary>Switches between a window and fullscreen (F11, whether pressed or replayed).</summary>
    void ToggleFullscreen() { }
    /// <summary>The system's clipboard for text; null where there is none.</summary>
    IClipboard? clipboard => null;
    /// <summary>Adds the paths of files dropped onto the window since the last call (none, usually).</summary>
    void TakeDroppedFiles(List<string> into) { }
}

/// <summary>Text to and from the system's clipboard.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard that is only a string: the headless backend's, and tests'.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? text;
    public string? GetText() => text;
    public void SetText(string text) => this.text = text;
}

/// <summary>A window's place on the desktop, in screen coordinates.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height)
{
    public bool valid => width > 0 && height > 0;
}

/// <summary>What the game may ask of a desktop window.</summary>
public interface IWindowControl
{
    bool fullscreen { get; set; }
    /// <summary>Where the window stands when it is not fullscreen.</summary>
    WindowPlacement placement { get; }
    /// <summary>Whether the placement lies wholly on one connected monitor.</summary>
    bool Fits(WindowPlacement p);
    void Place(WindowPlacement p);
}

/// <summary>Something drawn over the game, such as a full-screen ad; while it blocks, the game is suspended.</summary>
public interface IOverlay
{
    bool visible { get; }
    bool blocksGame { get; }
    void Update(InputState input, float unscaledDt);
    void Draw(IRenderer renderer, FontId font, int width, int height);
}
