using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using BombEggs.Runtime;
using Raylib_cs;
using Color = BombEggs.Runtime.Color;
using RlColor = Raylib_cs.Color;

namespace BombEggs.Desktop;

/// <summary>Draws for the engine through Raylib, in render pixels. Nothing here allocates per call.</summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    const int RlTriangles = 0x0004; // RL_TRIANGLES

    readonly RaylibBackend _backend;
    readonly List<Texture2D> _textures = new();
    // Each texture's file, and whether its pixels were let go at a screen change (it comes back from the file).
    readonly List<string> _paths = new();
    readonly List<bool> _unloaded = new();
    // Each texture's size (from its header) and whether its pixels are in.
    readonly List<(int w, int h)> _sizes = new();
    readonly List<bool> _filled = new();
    readonly List<(int index, string path, Task<Image> pixels)> _decoding = new();
    readonly List<FontFace> _fonts = new();
    readonly List<RectF> _clips = new(8);

    /// <summary>Made before the window opens: textures and fonts can be asked for and text measured at once;
    /// what needs the GPU waits for <see cref="WindowOpened"/> and the first frame.</summary>
    public RaylibRenderer(RaylibBackend backend)
    {
        _backend = backend;
        // FontId 0 is raylib's own font, for when no TrueType font can be had.
        _fonts.Add(FontFace.Default());
    }

    bool _windowOpen;

    public void WindowOpened()
    {
        _windowOpen = true;
        // 2D only: quads and fans are wound either way.
        Rlgl.DisableBackfaceCulling();
        _fonts[0].WindowOpened();
        MakeShapesTexture();
        for (int i = 0; i < _textures.Count; i++)
            if (!_unloaded[i] && _textures[i].Id == 0) _textures[i] = Storage(_sizes[i].w, _sizes[i].h);
    }

    /// <summary>What shapes are filled from: white texels sampled as the sheets are (bilinear, clamped, a size
    /// that is no power of two). Mesa's software renderer compiles its pixel code for each way of sampling a texture
    /// in the frame that first draws with it; raylib's own white pixel is sampled another way, which cost the first
    /// frame a compilation of its own.</summary>
    static Texture2D s_shapes;

    static void MakeShapesTexture()
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var white = stackalloc uint[9];
        new Span<uint>(white, 9).Fill(0xFFFFFFFF);
        var tex = new Texture2D { Id = Rlgl.LoadTexture(white, 3, 3, format, 1), Width = 3, Height = 3, Mipmaps = 1, Format = format };
        if (tex.Id == 0) return; // raylib's white pixel stays
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.SetShapesTexture(tex, new Rectangle(1, 1, 1, 1));
        s_shapes = tex;
    }

    static RlColor C(Color c) => new(c.r, c.g, c.b, c.a);
    static Rectangle R(RectF r) => new(r.x, r.y, r.w, r.h);

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// Reads only the sheet's header here and makes the texture's storage, which is most of an upload's cost
    /// under a software renderer; the pixels are decoded on a worker. A screen's sheets are asked for at the
    /// press that opens it, so the storage is made in that frame's spare time and the decoding runs while the
    /// frame is shown and the screen is set up; each sheet's pixels go in (and are freed) as the first frame
    /// after its decoding begins, or when a frame first draws it. Nothing decodes a sheet no screen has asked for.
    /// </summary>
    public TextureId LoadTexture(string path, out int width, out int height)
    {
        if (!File.Exists(path)) throw new AssetException($"missing asset: {path}");
        Span<byte> head = stackalloc byte[32];
        try
        {
            using var fs = File.OpenRead(path);
            (width, height, _, _) = Png.ReadHeader(head[..fs.Read(head)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new AssetException($"broken asset: {path} is not a readable PNG");
        }
        var decoding = SheetPrefetch.Take(path) ?? Task.Run(() => DecodeSheet(path));
        // Sheets asked for before the window opens (the first screen's) get their storage when it does.
        _textures.Add(_windowOpen ? Storage(width, height) : default);
        _sizes.Add((width, height));
        _filled.Add(false);
        _paths.Add(path);
        _unloaded.Add(false);
        _decoding.Add((_textures.Count - 1, path, decoding));
        return new TextureId(_textures.Count);
    }

    const int MaxTextureSide = 16384;

    /// <summary>An empty texture for a sheet, filtered as sheets are; none for a size no sheet can have.</summary>
    static Texture2D Storage(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxTextureSide || h > MaxTextureSide) return default;
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var tex = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, format, 1), Width = w, Height = h, Mipmaps = 1, Format = format };
        if (tex.Id == 0) return default;
        // Bilinear, no mipmaps: sheets pack frames edge to edge, and the smaller mip levels bleed each
        // frame's neighbours into its border (a seam where a backdrop is tiled).
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    const long MaxSheetBytes = 64 << 20;

    /// <summary>
    /// A sheet's pixels in RGBA, on a worker: the game's own decoder for the art's kind of PNG (the pixels live in
    /// raylib's memory, which frees them), raylib's for any other kind or a damaged file.
    /// </summary>
    internal static Image DecodeSheet(string path)
    {
        if (StartTrace.on) StartTrace.Mark("sheet decoding: " + Path.GetFileName(path));
        // Only a regular file of a sane size: a FIFO would hold this worker, and whoever waits for the sheet, forever.
        var png = RegularFile.Read(path, MaxSheetBytes, out _);
        if (png == null) return default;
        if (PngDecoder.TryReadInfo(png, out var info) && info.channels == 4)
        {
            int n = info.width * info.height * 4;
            var data = Raylib.MemAlloc((uint)n);
            try
            {
                PngDecoder.Decode(png, new Span<byte>(data, n));
                if (StartTrace.on) StartTrace.Mark("sheet decoded: " + Path.GetFileName(path));
                return new Image { Data = data, Width = info.width, Height = info.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            catch (InvalidDataException)
            {
                Raylib.MemFree(data);
            }
        }
        Image img;
        fixed (byte* ext = ".png"u8, data = png) img = Raylib.LoadImageFromMemory((sbyte*)ext, data, png.Length);
        if (img.Data != null && img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    public void UnloadTexture(TextureId texture)
    {
        int i = texture.value - 1;
        if ((uint)i >= (uint)_textures.Count || _unloaded[i]) return;
        // Still decoding: its pixels are freed when they come instead of going in.
        _unloaded[i] = true;
        _filled[i] = false;
        if (_textures[i].Id != 0) Raylib.UnloadTexture(_textures[i]);
        _textures[i] = default;
    }

    public void RestoreTexture(TextureId texture)
    {
        int i = texture.value - 1;
        if ((uint)i >= (uint)_textures.Count || !_unloaded[i]) return;
        _unloaded[i] = false;
        _textures[i] = _windowOpen ? Storage(_sizes[i].w, _sizes[i].h) : default;
        if (Decoding(i)) return; // let go and asked again before its decoding was done
        string path = _paths[i];
        _decoding.Add((i, path, Task.Run(() => DecodeSheet(path))));
    }

    bool Decoding(int index)
    {
        foreach (var d in _decoding)
            if (d.index == index) return true;
        return false;
    }

    /// <summary>
    /// Puts in the pixels of the sheets whose decoding is done; with <paramref name="wait"/>, of every sheet
    /// still decoding too (a frame draws one of them). Called as a frame begins, so a sheet asked for ahead of
    /// its screen goes in while the screen before it is still drawn, without holding up its frames.
    /// </summary>
    void UploadDecoded(bool wait)
    {
        if (_decoding.Count == 0) return;
        UploadDecodedSheets(wait);
        if (_decoding.Count > 0) return;
        // A screen's sheets are all up: what the old screen held and the decoding's scratch were freed on several
        // threads' heaps, which keep freed pages unless told to give them back. Not for the first screen, whose
        // first frame waits for this and which follows nothing.
        if (_sheetsUpBefore) NativeHeap.Trim();
        _sheetsUpBefore = true;
    }

    bool _sheetsUpBefore;

    void UploadDecodedSheets(bool wait)
    {
        for (int k = 0; k < _decoding.Count; k++)
        {
            var (i, path, task) = _decoding[k];
            if (!wait && !task.IsCompleted) continue;
            _decoding.RemoveAt(k--);
            var img = task.GetAwaiter().GetResult();
            var tex = _textures[i];
            bool fits = img.Data != null && img.Width == tex.Width && img.Height == tex.Height && img.Format == PixelFormat.UncompressedR8G8B8A8;
            if (fits && tex.Id != 0 && !_unloaded[i])
            {
                Rlgl.UpdateTexture(tex.Id, 0, 0, tex.Width, tex.Height, tex.Format, img.Data);
                _filled[i] = true;
                if (StartTrace.on) StartTrace.Mark("sheet uploaded: " + Path.GetFileName(path));
            }
            if (img.Data != null) Raylib.UnloadImage(img);
            if (_filled[i] || _unloaded[i]) continue;
            // Its header read, so the sheet's frames are laid out; it is only missing from the picture.
            Log.Once($"broken asset: {path} is not a readable PNG; its sprites are not drawn");
            if (tex.Id != 0) Raylib.UnloadTexture(tex);
            _textures[i] = default;
        }
    }

    public void DrawTexture(TextureId texture, RectF src, RectF dst, Vector2 origin, float rotationDeg, Color tint)
    {
        int i = texture.value - 1;
        if ((uint)i >= (uint)_textures.Count) return;
        if (!_filled[i])
        {
            // Let go at a screen change but drawn by something that stayed: back from the file at once.
            if (_unloaded[i]) RestoreTexture(texture);
            if (!Decoding(i)) return; // broken
            UploadDecoded(wait: true);
            if (!_filled[i]) return;
        }
        spritesThisFrame++;
        // A negative source width or height flips the image; raylib does that itself.
        Raylib.DrawTexturePro(_textures[i], R(src), R(dst), origin, rotationDeg, C(tint));
    }

    // ---------------------------------------------------------------- shapes

    public void Clear(Color color) => Raylib.ClearBackground(C(color));

    public void DrawLine(Vector2 a, Vector2 b, float widthA, float widthB, Color colorA, Color colorB)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f || (widthA <= 0 && widthB <= 0)) return;
        var n = new Vector2(-d.Y, d.X) / len;
        var a0 = a + n * (widthA * 0.5f);
        var a1 = a - n * (widthA * 0.5f);
        var b0 = b + n * (widthB * 0.5f);
        var b1 = b - n * (widthB * 0.5f);
        BeginTriangles(6);
        Vertex(a0, colorA); Vertex(a1, colorA); Vertex(b1, colorB);
        Vertex(a0, colorA); Vertex(b1, colorB); Vertex(b0, colorB);
        EndTriangles();
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0)
    {
        if (rect.w <= 0 || rect.h <= 0) return;
        float r = MathF.Min(cornerRadius, MathF.Min(rect.w, rect.h) * 0.5f);
        if (r < 0.5f) { Raylib.DrawRectangleRec(R(rect), C(color)); return; }
        // Raylib's roundness is the radius as a share of half the shorter side; 0 segments picks them from the radius.
        Raylib.DrawRectangleRounded(R(rect), 2f * r / MathF.Min(rect.w, rect.h), 0, C(color));
    }

    public void DrawRectGradient(RectF rect, Color top, Color bottom)
    {
        if (rect.w <= 0 || rect.h <= 0) return;
        var p0 = new Vector2(rect.x, rect.y);
        var p1 = new Vector2(rect.xMax, rect.y);
        var p2 = new Vector2(rect.xMax, rect.yMax);
        var p3 = new Vector2(rect.x, rect.yMax);
        BeginTriangles(6);
        Vertex(p0, top); Vertex(p3, bottom); Vertex(p2, bottom);
        Vertex(p0, top); Vertex(p2, bottom); Vertex(p1, top);
        EndTriangles();
    }

    public void DrawEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        if (radiusX <= 0 || radiusY <= 0) return;
        // Enough segments that the outline stays round at any size.
        int seg = Math.Clamp((int)(MathF.Sqrt(MathF.Max(radiusX, radiusY)) * 6f), 12, 128);
        BeginTriangles(seg * 3);
        float step = MathF.Tau / seg;
        var prev = center + new Vector2(radiusX, 0);
        for (int i = 1; i <= seg; i++)
        {
            var (s, c) = MathF.SinCos(i * step);
            var p = center + new Vector2(c * radiusX, s * radiusY);
            Vertex(center, color); Vertex(prev, color); Vertex(p, color);
            prev = p;
        }
        EndTriangles();
    }

    static void BeginTriangles(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        // A plain white texture, so nothing drawn before tints these vertices.
        Rlgl.SetTexture(s_shapes.Id != 0 ? s_shapes.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlTriangles);
    }

    static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void EndTriangles()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---------------------------------------------------------------- clipping

    public void PushClip(RectF rect)
    {
        if (_clips.Count > 0) rect = _clips[^1].Intersect(rect);
        _clips.Add(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0) { Rlgl.DisableScissorTest(); return; }
        var r = _clips[^1];
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(x0, _backend.height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Sprites drawn since the frame began (for --stats).</summary>
    internal int spritesThisFrame;

    internal void BeginFrame()
    {
        spritesThisFrame = 0;
        _clips.Clear();
        if (_decoding.Count > 0) UploadDecoded(wait: false);
        if (!_prefetchReleased)
        {
            // The first screen has asked for its sheets by now: what was decoded ahead and not asked for goes.
            _prefetchReleased = true;
            SheetPrefetch.Release();
        }
    }

    bool _prefetchReleased;

    internal void EndFrame()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        ApplyClip();
    }

    // ---------------------------------------------------------------- text

    public FontId LoadFont(string path)
    {
        if (string.IsNullOrEmpty(path)) return new FontId(0);
        var face = FontFace.Open(path, out string? why);
        if (face == null)
        {
            Log.Warn($"cannot use the font {path} ({why})");
            return new FontId(0);
        }
        _fonts.Add(face);
        return new FontId(_fonts.Count - 1);
    }

    FontFace Face(FontId id) => (uint)id.value < (uint)_fonts.Count ? _fonts[id.value] : _fonts[0];

    public void DrawText(FontId font, ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color)
    {
        if (text.IsEmpty || sizePx <= 0 || color.a == 0) return;
        var f = Face(font).At(sizePx);
        WithUtf8(text, (f, pos, sizePx, C(color)), static (p, s) =>
        {
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(s.pos.X), MathF.Round(s.pos.Y));
            Raylib.DrawTextEx(s.f, p, at, s.sizePx, 0, s.Item4);
            return 0;
        });
    }

    public Vector2 MeasureText(FontId font, ReadOnlySpan<char> text, float sizePx)
    {
        if (text.IsEmpty || sizePx <= 0) return new Vector2(0, sizePx);
        var f = Face(font).Metrics(sizePx);
        return WithUtf8(text, (f, sizePx), static (p, s) => Raylib.MeasureTextEx(s.f, p, s.sizePx, 0));
    }

    delegate TResult Utf8Call<TState, TResult>(sbyte* text, TState state);

    /// <summary>Gives native code a NUL-terminated UTF-8 copy of the text, from the stack or a pooled array.</summary>
    static TResult WithUtf8<TState, TResult>(ReadOnlySpan<char> text, TState state, Utf8Call<TState, TResult> call)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        Span<byte> buf = max <= 512 ? stackalloc byte[512] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int n = Encoding.UTF8.GetBytes(text, buf);
            buf[n] = 0;
            fixed (byte* p = buf) return call((sbyte*)p, state);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    internal void Unload()
    {
        foreach (var (_, _, task) in _decoding)
            if (task.GetAwaiter().GetResult() is { Data: not null } img) Raylib.UnloadImage(img);
        _decoding.Clear();
        foreach (var t in _textures)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (s_shapes.Id != 0)
        {
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            Raylib.UnloadTexture(s_shapes);
            s_shapes = default;
        }
        _paths.Clear();
        _unloaded.Clear();
        _sizes.Clear();
        _filled.Clear();
        SheetPrefetch.Release();
        foreach (var f in _fonts) f.Unload();
        _fonts.Clear();
    }
}

/// <summary>
/// The first screen's sheets, decoded on workers while the window opens (the main thread waits on the display
/// then); <see cref="RaylibRenderer.LoadTexture"/> takes them over instead of decoding again.
/// </summary>
internal static class SheetPrefetch
{
    static readonly Dictionary<string, Task<Image>> s_images = new(StringComparer.Ordinal);

    public static void Start(IEnumerable<string> paths)
    {
        lock (s_images)
            foreach (var p in paths)
            {
                string full = Path.GetFullPath(p);
                if (File.Exists(full) && !s_images.ContainsKey(full)) s_images[full] = Task.Run(() => RaylibRenderer.DecodeSheet(full));
            }
    }

    public static Task<Image>? Take(string path)
    {
        lock (s_images) return s_images.Remove(Path.GetFullPath(path), out var t) ? t : null;
    }

    /// <summary>Frees what was decoded ahead and never taken.</summary>
    public static unsafe void Release()
    {
        Task<Image>[] left;
        lock (s_images)
        {
            if (s_images.Count == 0) return;
            left = s_images.Values.ToArray();
            s_images.Clear();
        }
        foreach (var t in left)
            if (t.GetAwaiter().GetResult() is { Data: not null } img) Raylib.UnloadImage(img);
    }
}

/// <summary>
/// One TrueType font rasterised at a few sizes. Text is drawn from the nearest size at or above the asked one
/// and scaled down with bilinear filtering, so it stays crisp at any window size without a shader. Each size
/// is made the first time it is needed; the sizes a window is likely to need are rasterised on worker threads
/// while the window opens (<see cref="Prefetch"/>), and only uploaded on the main thread.
/// </summary>
internal sealed unsafe class FontFace
{
    static readonly int[] s_sizes = [18, 26, 36, 52, 72, 104, 150, 200];
    static readonly int[] s_codepoints = BuildCodepoints();
    const int Padding = 4;

    static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        // Typographic marks and the few symbols the interface uses.
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x2605, 0x2606, 0x266A, 0x2713, 0x2715, 0x25B6, 0x2764]);
        return cps.ToArray();
    }

    /// <summary>Glyphs and their atlas, made off the main thread; only the upload needs the window.</summary>
    sealed class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Image atlas;
    }

    readonly string? _path;
    readonly Task<byte[]?>? _file;
    /// <summary>Why the file was not taken (set by the read, before <see cref="_file"/> completes).</summary>
    string? _problem;
    const long MaxFileBytes = 64L << 20;
    byte* _data;
    int _length;
    readonly Font?[] _atlases = new Font?[s_sizes.Length];
    readonly Task<Raster?>?[] _rasters = new Task<Raster?>?[s_sizes.Length];
    Font _fallback;

    static volatile FontFace? s_prefetched;

    FontFace(string? path)
    {
        _path = path;
        if (path != null)
            _file = Task.Run(() =>
            {
                var bytes = RegularFile.Read(path, MaxFileBytes, out _problem);
                // The native rasteriser trusts every offset in the file: a damaged font must never reach it.
                if (bytes != null && TrueTypeCheck.Problem(bytes) is { } p) { _problem = p; return null; }
                return bytes;
            });
        _fallback = default;
    }

    FontFace(Font builtIn) => _fallback = builtIn;

    /// <summary>Raylib's own font, which exists once the window is open (<see cref="WindowOpened"/>).</summary>
    public static FontFace Default() => new(default(Font));

    public void WindowOpened()
    {
        if (_path == null) _fallback = Raylib.GetFontDefault();
    }

    /// <summary>Starts reading a font and rasterising the sizes for text from <paramref name="minPx"/> to <paramref name="maxPx"/>;
    /// called on a worker before any <see cref="Open"/>.</summary>
    public static void Prefetch(string path, float minPx, float maxPx)
    {
        if (!File.Exists(path)) return;
        var face = new FontFace(path);
        for (int i = Bucket(minPx); i <= Bucket(maxPx); i++) face.StartRaster(i);
        s_prefetched = face;
    }

    /// <summary>Reads the file and makes one size to prove it is a usable font; null (and why) when not.</summary>
    public static FontFace? Open(string path, out string? why)
    {
        why = null;
        Warmup.scheduled.Wait();
        var face = s_prefetched is { } p && p._path == Path.GetFullPath(path) ? p : new FontFace(path);
        if (s_prefetched != null && s_prefetched != face) s_prefetched.Unload();
        s_prefetched = null;
        if (face.Data() == null) { why = face._problem ?? "not a TrueType font"; return null; }
        // A size in the middle of the range, which nearly every screen uses.
        if (face.Rastered(3) == null)
        {
            face.Unload();
            why = "not a TrueType font";
            return null;
        }
        return face;
    }

    static int Bucket(float sizePx)
    {
        int i = 0;
        while (i < s_sizes.Length - 1 && s_sizes[i] < sizePx) i++;
        return i;
    }

    /// <summary>
    /// The glyph metrics at a size, for measuring text: the uploaded atlas, or before its upload the raster
    /// itself, so measuring never needs the GPU (nor the window, nor the main thread).
    /// </summary>
    public Font Metrics(float sizePx)
    {
        if (_path == null) return _fallback;
        int i = Bucket(sizePx);
        if (_atlases[i] is { } f) return f;
        if (Rastered(i) is not { } r) return _fallback;
        // Raylib measures only a font that has a texture; this id is never drawn with.
        return new Font { BaseSize = s_sizes[i], GlyphCount = s_codepoints.Length, GlyphPadding = Padding,
            Texture = new Texture2D { Id = uint.MaxValue }, Recs = r.recs, Glyphs = r.glyphs };
    }

    /// <summary>The size's glyphs and atlas before their upload, made here if no worker has.</summary>
    Raster? Rastered(int i) => (_rasters[i] ??= Task.FromResult(Rasterise(i))).GetAwaiter().GetResult();

    public Font At(float sizePx)
    {
        if (_path == null) return _fallback;
        int i = Bucket(sizePx);
        return _atlases[i] ?? Make(i) ?? Raylib.GetFontDefault();
    }

    byte[]? _bytes;

    /// <summary>The file's bytes in native memory, which raylib reads while it rasterises.</summary>
    byte* Data()
    {
        if (_data != null || _file == null) return _data;
        lock (this)
        {
            if (_data != null) return _data;
            _bytes ??= _file.GetAwaiter().GetResult();
            if (_bytes == null || _bytes.Length < 12) return null;
            var d = (byte*)NativeMemory.Alloc((nuint)_bytes.Length);
            _bytes.CopyTo(new Span<byte>(d, _bytes.Length));
            _length = _bytes.Length;
            _data = d;
            return _data;
        }
    }

    void StartRaster(int i) => _rasters[i] ??= Task.Run(() => Rasterise(i));

    Raster? Rasterise(int i)
    {
        var data = Data();
        if (data == null) return null;
        var glyphs = LoadGlyphs((nint)data, _length, s_sizes[i]);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = CoverageAtlas(glyphs, s_codepoints.Length, Padding, &recs)
            ?? Raylib.GenImageFontAtlas(glyphs, &recs, s_codepoints.Length, s_sizes[i], Padding, 0);
        // Text is drawn from the atlas alone (rectangles and metrics): the glyphs' own bitmaps go.
        for (int g = 0; g < s_codepoints.Length; g++)
        {
            Raylib.UnloadImage(glyphs[g].Image);
            glyphs[g].Image.Data = null;
        }
        return new Raster { glyphs = glyphs, recs = recs, atlas = atlas };
    }

    /// <summary>
    /// Every codepoint's glyph at one size, in raylib's memory (freed with the font). A large size takes tens of
    /// milliseconds on one core (150 px: 20 ms), so its glyphs are rasterised in parts side by side.
    /// </summary>
    static GlyphInfo* LoadGlyphs(nint data, int length, int size)
    {
        int n = s_codepoints.Length, parts = size >= 72 ? 4 : 1, per = (n + parts - 1) / parts;
        var got = new nint[parts];
        Parallel.For(0, parts, p =>
        {
            int from = p * per, count = Math.Min(per, n - from);
            fixed (int* cps = s_codepoints)
                got[p] = (nint)Raylib.LoadFontData((byte*)data, length, size, cps + from, count, FontType.Default);
        });
        if (parts == 1) return (GlyphInfo*)got[0];
        var all = got.Contains(0) ? null : (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (int p = 0; p < parts; p++)
        {
            var part = (GlyphInfo*)got[p];
            if (part == null) continue;
            int count = Math.Min(per, n - p * per);
            if (all == null) { Raylib.UnloadFontData(part, count); continue; }
            // The glyphs' images move over with them; only the part's own array goes.
            new Span<GlyphInfo>(part, count).CopyTo(new Span<GlyphInfo>(all + p * per, count));
            Raylib.MemFree(part);
        }
        return all;
    }

    /// <summary>
    /// The glyphs' coverage packed on shelves, tallest first, into a byte a pixel: raylib's own atlas keeps two
    /// bytes a pixel (the grey is always white) on a power-of-two size that can be twice what the glyphs cover.
    /// Each glyph keeps <paramref name="padding"/> clear pixels around it, which text is drawn with, as raylib's does.
    /// Null when a glyph's bitmap is not one byte a pixel.
    /// </summary>
    static Image? CoverageAtlas(GlyphInfo* glyphs, int count, int padding, Rectangle** recsOut)
    {
        var tall = new int[count];
        var order = new int[count];
        long area = 0;
        int widest = 0;
        for (int g = 0; g < count; g++)
        {
            var im = glyphs[g].Image;
            if (im.Data != null && im.Format != PixelFormat.UncompressedGrayscale) return null;
            int w = Math.Max(0, im.Width) + 2 * padding, h = Math.Max(0, im.Height) + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
            tall[g] = -h;
            order[g] = g;
        }
        Array.Sort(tall, order);
        int width = (Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.05)) + 3) & ~3;
        var at = new (int x, int y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (int g in order)
        {
            int w = Math.Max(0, glyphs[g].Image.Width) + 2 * padding, h = Math.Max(0, glyphs[g].Image.Height) + 2 * padding;
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            at[g] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(1, y + shelf);
        var data = (byte*)Raylib.MemAlloc((uint)(width * height)); // zeroed: the padding stays clear
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int g = 0; g < count; g++)
        {
            var im = glyphs[g].Image;
            int gx = at[g].x + padding, gy = at[g].y + padding, w = Math.Max(0, im.Width), h = Math.Max(0, im.Height);
            recs[g] = new Rectangle(gx, gy, w, h);
            if (im.Data == null) continue;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>((byte*)im.Data + row * w, w).CopyTo(new Span<byte>(data + (gy + row) * width + gx, w));
        }
        *recsOut = recs;
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The two-byte atlas raylib makes (white, the coverage for alpha), for when a texture cannot be told to read one byte so.</summary>
    static Image WhiteWithAlpha(Image coverage)
    {
        int n = coverage.Width * coverage.Height;
        var data = (byte*)Raylib.MemAlloc((uint)(2 * n));
        var src = (byte*)coverage.Data;
        for (int k = 0; k < n; k++) { data[2 * k] = 255; data[2 * k + 1] = src[k]; }
        Raylib.UnloadImage(coverage);
        return coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
    }

    Font? Make(int i)
    {
        if (StartTrace.on) StartTrace.Mark($"font size {s_sizes[i]}: {(_rasters[i] == null ? "rasterising" : "waiting")}");
        var r = Rastered(i);
        _rasters[i] = null;
        if (r == null) return null;
        bool coverage = r.atlas.Format == PixelFormat.UncompressedGrayscale;
        if (coverage && !Gl.CanSwizzle) { r.atlas = WhiteWithAlpha(r.atlas); coverage = false; }
        var tex = r.atlas.Data != null ? Raylib.LoadTextureFromImage(r.atlas) : default;
        Raylib.UnloadImage(r.atlas);
        var f = new Font { BaseSize = s_sizes[i], GlyphCount = s_codepoints.Length, GlyphPadding = Padding, Texture = tex, Recs = r.recs, Glyphs = r.glyphs };
        if (tex.Id == 0) { Raylib.UnloadFont(f); return null; }
        // Sampled as white with the coverage for alpha, as the two-byte atlas is.
        if (coverage) Gl.WhiteWithAlphaFromRed(tex.Id);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _atlases[i] = f;
        if (StartTrace.on) StartTrace.Mark($"font size {s_sizes[i]} made ({tex.Width}x{tex.Height})");
        return f;
    }

    public void Unload()
    {
        for (int i = 0; i < _atlases.Length; i++)
            if (_atlases[i] is { } f) { Raylib.UnloadFont(f); _atlases[i] = null; }
        for (int i = 0; i < _rasters.Length; i++)
        {
            // A size rasterised but never drawn: free its memory without touching the GPU.
            if (_rasters[i] is not { } t) continue;
            _rasters[i] = null;
            if (t.GetAwaiter().GetResult() is not { } r) continue;
            Raylib.UnloadImage(r.atlas);
            Raylib.UnloadFontData(r.glyphs, s_codepoints.Length);
            Raylib.MemFree(r.recs);
        }
        if (_data != null) NativeMemory.Free(_data);
        _data = null;
    }
}

/// <summary>The few OpenGL calls rlgl does not offer, through the entry points raylib loaded (glad keeps them
/// in exported pointers).</summary>
internal static unsafe class Gl
{
    static IntPtr s_lib;
    static bool s_looked;

    /// <summary>The entry point, or zero (only once the window is open).</summary>
    public static IntPtr Get(string name)
    {
        if (!s_looked)
        {
            s_looked = true;
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out s_lib)) s_lib = IntPtr.Zero;
        }
        return s_lib != IntPtr.Zero && NativeLibrary.TryGetExport(s_lib, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
    }

    const uint Texture2D = 0x0DE1, SwizzleR = 0x8E42, One = 1, Red = 0x1903;
    static delegate* unmanaged<uint, uint, void> s_bindTexture;
    static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    static bool s_swizzleLooked;

    public static bool CanSwizzle
    {
        get
        {
            if (!s_swizzleLooked)
            {
                s_swizzleLooked = true;
                s_bindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
                s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
            }
            return s_bindTexture != null && s_texParameteri != null;
        }
    }

    /// <summary>A one-channel texture read as white, its red for alpha.</summary>
    public static void WhiteWithAlphaFromRed(uint texture)
    {
        if (!CanSwizzle) return;
        s_bindTexture(Texture2D, texture);
        for (uint c = 0; c < 3; c++) s_texParameteri(Texture2D, SwizzleR + c, (int)One);
        s_texParameteri(Texture2D, SwizzleR + 3, (int)Red);
        s_bindTexture(Texture2D, 0);
    }
}

/// <summary>Gives the C heap's free pages back to the system (glibc only; elsewhere the allocator's own policy holds).</summary>
internal static class NativeHeap
{
    static bool s_missing = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (s_missing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_missing = true; }
    }

    [DllImport("libc.so.6")] static extern int malloc_trim(nuint pad);
}
