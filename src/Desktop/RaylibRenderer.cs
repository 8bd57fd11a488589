using System.Numerics;
using BombEggs.Runtime;
using Raylib_cs;
using Color = BombEggs.Runtime.Color;
using RlColor = Raylib_cs.Color;

namespace BombEggs.Desktop;

/// <summary>Draws for the engine through Raylib, in render pixels. Nothing here allocates per call.</summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer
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
