/*
 * Wraps a headless backend and passes calls through to it, noting textured draws on the way. The
 * wrapper hands out its own renderer, which shares one list with it: Clear empties the list and
 * DrawTexture appends to it. A test therefore has to draw through this object, since draws made
 * straight on the wrapped backend's renderer are not noted.
 */
namespace BombEggs.Tests;

/// <summary>
/// The headless backend with every textured draw of the last frame written down in order: what a test of
/// draw order (what stands over what) reads.
/// </summary>
public sealed class DrawLog(HeadlessBackend inner) : IBackend
{
    /// <summary>
    /// Origin, rotation and tint are not kept, so dst is the rectangle as passed, before either of
    /// the first two is applied.
    /// </summary>
    public readonly record struct Draw(TextureId texture, RectF src, RectF dst);

    sealed class Renderer(IRenderer inner, List<Draw> log) : IRenderer
    {
        public TextureId LoadTexture(string path, out int width, out int height) => inner.LoadTexture(path, out width, out height);
        public void UnloadTexture(TextureId texture) => inner.UnloadTexture(texture);
        public void RestoreTexture(TextureId texture) => inner.RestoreTexture(texture);
        public FontId LoadFont(string path) => inner.LoadFont(path);
        /// <summary>
        /// Clear is what starts a new list, not BeginDraw, so the draws stay readable after Present
        /// until the next Clear. A second Clear within a frame drops what was noted before it.
        /// </summary>
        public void Clear(Color color) { log.Clear(); inner.Clear(color); }
        public void DrawTexture(TextureId texture, RectF src, RectF dst, Vector2 origin, float rotationDeg, Color tint)
        {
            // Noted in call order, so a later index means drawn later, over the earlier ones where
            // they overlap.
            log.Add(new Draw(texture, src, dst));
            inner.DrawTexture(texture, src, dst, origin, rotationDeg, tint);
        }
        /// <summary>
        /// Lines, shapes and text are passed on without a note, so the list can't show that one of
        /// them covers a texture.
        /// </summary>
        public void DrawLine(Vector2 a, Vector2 b, float widthA, float widthB, Color colorA, Color colorB) => inner.DrawLine(a, b, widthA, widthB, colorA, colorB);
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => inner.DrawRect(rect, color, cornerRadius);
        public void DrawRectGradient(RectF rect, Color top, Color bottom) => inner.DrawRectGradient(rect, top, bottom);
        public void DrawEllipse(Vector2 center, float radiusX, float radiusY, Color color) => inner.DrawEllipse(center, radiusX, radiusY, color);
        public void DrawText(FontId font, ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color) => inner.DrawText(font, text, pos, sizePx, color);
        public Vector2 MeasureText(FontId font, ReadOnlySpan<char> text, float sizePx) => inner.MeasureText(font, text, sizePx);
        public void PushClip(RectF rect) => inner.PushClip(rect);
        public void PopClip() => inner.PopClip();
    }

    /// <summary>The textured draws of the last frame, first drawn first.</summary>
    public readonly List<Draw> draws = new();
    IRenderer? _renderer;

    public string name => inner.name;
    public int width => inner.width;
    public int height => inner.height;
    public float dpi => inner.dpi;
    public bool quitRequested => inner.quitRequested;
    public bool suspended => inner.suspended;
    /// <summary>
    /// Made on first use and then kept, so callers share one renderer and one list.
    /// </summary>
    public IRenderer renderer => _renderer ??= new Renderer(inner.renderer, draws);
    public IAudioDevice audio => inner.audio;
    public IWindowControl? window => inner.window;
    public void Poll(ref InputFrame input, ref float frameTime) => inner.Poll(ref input, ref frameTime);
    public void BeginDraw() => inner.BeginDraw();
    public void EndDraw() => inner.EndDraw();
    public bool ReadFrame(FramePixels into) => inner.ReadFrame(into);
    public void Present() => inner.Present();
    public void ToggleFullscreen() => inner.ToggleFullscreen();
    /// <summary>
    /// Disposes the wrapped backend too; the list is left as it is.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
