using System.Numerics;
using BombEggs.Runtime;
using Raylib_cs;
using Color = BombEggs.Runtime.Color;

namespace BombEggs.Desktop;

internal sealed unsafe partial class RaylibRenderer
{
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
}
