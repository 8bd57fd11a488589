using System.Runtime.InteropServices;
using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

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
