using System.Numerics;

namespace BombEggs.Runtime;

/// <summary>
/// No window, no GPU: a fixed frame time and input from a source. Draw calls are counted, not drawn;
/// a read of the frame gives the clear colour (filled in off the frame loop, like an asynchronous GPU
/// read), so capture paths can be exercised.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    sealed class CountingRenderer : IRenderer
    {
        int _nextTexture;
        public int draws;
        public Color clear;
        public readonly Dictionary<string, (int w, int h)> textures = new();
        public TextureId LoadTexture(string path, out int width, out int height)
        {
            if (!File.Exists(path)) throw new AssetException($"missing asset: {path}");
            // Only the header is read: sizes are needed to check frame tables.
            Span<byte> head = stackalloc byte[32];
            using (var fs = File.OpenRead(path))
            {
                int n = fs.Read(head);
                try { (width, height, _, _) = Png.ReadHeader(head[..n]); }
                catch (FormatException) { throw new AssetException($"broken asset: {path} is not a PNG"); }
            }
            textures[path] = (width, height);
            sizes.Add((width, height));
            return new TextureId(++_nextTexture);
        }
        /// <summary>Each texture's size, by handle less one.</summary>
        public readonly List<(int w, int h)> sizes = new();
        /// <summary>Textures let go and not brought back.</summary>
        public readonly HashSet<int> unloaded = new();
        public void UnloadTexture(TextureId texture) => unloaded.Add(texture.value);
        public void RestoreTexture(TextureId texture) => unloaded.Remove(texture.value);
        public FontId LoadFont(string path) => new(1);
        public void Clear(Color color) { clear = color; draws = 0; }
        public int unloadedDraws;
        public void DrawTexture(TextureId texture, RectF src, RectF dst, Vector2 origin, float rotationDeg, Color tint)
        {
            draws++;
            if (unloaded.Contains(texture.value)) unloadedDraws++;
        }
        public void DrawLine(Vector2 a, Vector2 b, float widthA, float widthB, Color colorA, Color colorB) => draws++;
        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => draws++;
        public void DrawRectGradient(RectF rect, Color top, Color bottom) => draws++;
        public void DrawEllipse(Vector2 center, float radiusX, float radiusY, Color color) => draws++;
        public void DrawText(FontId font, ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color) => draws++;
        public Vector2 MeasureText(FontId font, ReadOnlySpan<char> text, float sizePx) => new(text.Length * sizePx * 0.55f, sizePx);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    readonly CountingRenderer _renderer = new();
    readonly IInputSource? _source;
    InputFrame _scripted;
    bool _ended;

    public HeadlessBackend(int width = 540, int height = 960, float dpi = 240, IInputSource? source = null, float frameTime = 1f / 60f)
    {
        this.width = width;
        this.height = height;
        this.dpi = dpi;
        _source = source;
        this.frameTime = frameTime;
    }

    public string name => "headless";
    public int width { get; set; }
    public int height { get; set; }
    public float dpi { get; set; }
    public float frameTime { get; set; }
    public bool quitRequested => _ended;
    public bool suspended { get; set; }
    public IRenderer renderer => _renderer;
    public IAudioDevice audio { get; } = new SilentAudio();
    /// <summary>A pretend desktop window on one 1920 × 1080 monitor, so tests can check placement and fullscreen.</summary>
    public HeadlessWindow window { get; } = new();
    IWindowControl? IBackend.window => window;
    public void ToggleFullscreen() => window.fullscreen = !window.fullscreen;
    public MemoryClipboard clipboard { get; } = new();
    IClipboard? IBackend.clipboard => clipboard;
    /// <summary>Paths a test drops onto the window; the next frame takes them.</summary>
    public readonly List<string> drops = new();
    public void TakeDroppedFiles(List<string> into)
    {
        into.AddRange(drops);
        drops.Clear();
    }
    public int drawCalls => _renderer.draws;
    /// <summary>Textures let go at screen changes and not asked for since.</summary>
    public int unloadedTextures => _renderer.unloaded.Count;
    /// <summary>Draws of a let-go texture (on a window each would read its file back in the middle of a frame).</summary>
    public int unloadedDraws => _renderer.unloadedDraws;
    /// <summary>Bytes of RGBA pixels in the textures held (loaded and not let go): what a window uploads for them.</summary>
    public long heldTextureBytes
    {
        get
        {
            long n = 0;
            for (int i = 0; i < _renderer.sizes.Count; i++)
                if (!_renderer.unloaded.Contains(i + 1)) n += 4L * _renderer.sizes[i].w * _renderer.sizes[i].h;
            return n;
        }
    }
    /// <summary>Frames presented so far.</summary>
    public long presented { get; private set; }

    /// <summary>Input for the next frames when there is no source (tests set it directly).</summary>
    public ref InputFrame next => ref _scripted;

    public void Poll(ref InputFrame input, ref float dt)
    {
        dt = frameTime;
        if (_source != null)
        {
            if (!_source.Next(ref input, ref dt)) _ended = true;
            return;
        }
        input = _scripted;
        _scripted.wheel = 0;
        _scripted.typedCount = 0;
    }

    /// <summary>Whether it keeps still frames up as a window does (off: every frame is drawn, as tests count on).</summary>
    public bool keepsStillFrames { get; set; }
    /// <summary>Frames begun drawing, and frames kept instead of drawn.</summary>
    public long drawnFrames { get; private set; }
    public long keptFrames { get; private set; }
    public void KeepLastFrame() => keptFrames++;

    public void BeginDraw() => drawnFrames++;
    public void EndDraw() { }

    public bool ReadFrame(FramePixels into)
    {
        into.PrepareFill(width, height, _renderer.clear);
        return true;
    }

    public void Present() => presented++;
    public void Dispose() { }
}

public sealed class HeadlessWindow : IWindowControl
{
    public WindowPlacement monitor = new(0, 0, 1920, 1080);
    public bool fullscreen { get; set; }
    public WindowPlacement placement { get; set; } = new(100, 60, 540, 960);
    public bool Fits(WindowPlacement p) =>
        p.valid && p.x >= monitor.x && p.y >= monitor.y && p.x + p.width <= monitor.x + monitor.width && p.y + p.height <= monitor.y + monitor.height;
    public void Place(WindowPlacement p) => placement = p;
}
