using System.Runtime.InteropServices;

namespace BombEggs.Runtime;

/// <summary>
/// One drawn frame's pixels, in whatever layout the backend reads them fastest (RGBA rows bottom up from
/// OpenGL, say). The buffer is kept from capture to capture and grows only when the frame does;
/// turning the rows into top-first RGB is left to the writer thread.
/// </summary>
public sealed class FramePixels
{
    public byte[] data = [];
    public int width, height;
    /// <summary>3 (RGB) or 4 (RGBA; the alpha is dropped).</summary>
    public int bytesPerPixel = 3;
    /// <summary>Rows from the bottom of the frame up.</summary>
    public bool bottomUp;
    /// <summary>Blue, green, red order (what a GPU often keeps, so reading it is a plain copy).</summary>
    public bool bgr;

    /// <summary>The backend's own GPU buffer behind this one (0: none) and its size in bytes.</summary>
    public uint gpuBuffer;
    public int gpuBufferBytes;

    bool _fill;
    Color _fillColour;

    /// <summary>Sizes the buffer for a frame and returns it for the backend to read into.</summary>
    public byte[] Prepare(int w, int h, int bpp, bool rowsBottomUp, bool blueFirst = false)
    {
        width = w; height = h; bytesPerPixel = bpp; bottomUp = rowsBottomUp; bgr = blueFirst;
        _fill = false;
        Ensure();
        return data;
    }

    /// <summary>A frame of one colour (a backend without pixels): the bytes land later, on the writer thread,
    /// as they would from an asynchronous GPU read.</summary>
    public void PrepareFill(int w, int h, Color colour)
    {
        width = w; height = h; bytesPerPixel = 4; bottomUp = true; bgr = false;
        _fill = true;
        _fillColour = colour;
    }

    void Ensure() => Reserve(width, height, bytesPerPixel);

    /// <summary>Grows the buffer to hold a frame (pages the read never touches cost no memory).</summary>
    public void Reserve(int w, int h, int bpp = 4)
    {
        long n = (long)w * h * bpp;
        if (data.Length < n) data = GC.AllocateUninitializedArray<byte>(checked((int)n));
    }

    /// <summary>Completes a deferred read (writer thread).</summary>
    internal void Land()
    {
        if (!_fill) return;
        _fill = false;
        Ensure();
        var c = _fillColour;
        uint rgba = BitConverter.IsLittleEndian
            ? (uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24)
            : (uint)(c.r << 24 | c.g << 16 | c.b << 8 | c.a);
        MemoryMarshal.Cast<byte, uint>(data.AsSpan(0, width * height * 4)).Fill(rgba);
    }

    /// <summary>Row <paramref name="y"/> counted from the top, as RGB, cut or padded with black to <paramref name="rgb"/>'s length.</summary>
    public void RowRgb(int y, Span<byte> rgb)
    {
        int n = y < height ? Math.Min(width, rgb.Length / 3) : 0;
        if (n > 0)
        {
            int bpp = bytesPerPixel;
            var src = data.AsSpan((bottomUp ? height - 1 - y : y) * width * bpp, n * bpp);
            int r = bgr ? 2 : 0, b = 2 - r;
            if (bpp == 3 && !bgr) src.CopyTo(rgb);
            else
                for (int s = 0, d = 0; d < n * 3; s += bpp, d += 3)
                {
                    rgb[d] = src[s + r];
                    rgb[d + 1] = src[s + 1];
                    rgb[d + 2] = src[s + b];
                }
        }
        rgb[(n * 3)..].Clear();
    }
}
