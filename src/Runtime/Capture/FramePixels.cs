using System.Runtime.InteropServices;

namespace BombEggs.Runtime;

/// <summary>
/// One drawn frame's pixels, in whatever layout the backend reads them fastest (RGBA rows bottom up from
/// OpenGL, say). The pixels are either the backend's own (a mapped GPU buffer, lent until the backend takes
/// it back) or in native memory of this object's own, which <see cref="Free"/> hands straight back to the
/// system (a managed array would stay with the process until a full collection). Turning the rows into
/// top-first RGB is left to the writer thread.
/// </summary>
public sealed unsafe class FramePixels
{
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

    byte* _own;
    long _ownBytes;
    byte* _lent;

    bool _fill;
    Color _fillColour;

    ~FramePixels() => FreeOwn();

    /// <summary>The frame's bytes (empty before the first read).</summary>
    public Span<byte> pixels
    {
        get
        {
            byte* p = _lent != null ? _lent : _own;
            return p == null ? Span<byte>.Empty : new Span<byte>(p, checked(width * height * bytesPerPixel));
        }
    }

    /// <summary>Native memory of its own held for the pixels (what <see cref="Free"/> gives back).</summary>
    public long heldBytes => _ownBytes;

    /// <summary>Whether it holds memory of its own or a GPU buffer.</summary>
    public bool holds => _own != null || gpuBuffer != 0;

    /// <summary>The backend's memory lent for these pixels, or null.</summary>
    public byte* lent => _lent;

    /// <summary>Sizes the pixels for a frame in memory of its own and returns them for the backend to read into.</summary>
    public Span<byte> Prepare(int w, int h, int bpp, bool rowsBottomUp, bool blueFirst = false)
    {
        Describe(w, h, bpp, rowsBottomUp, blueFirst);
        Ensure();
        return pixels;
    }

    /// <summary>Sets the layout of a frame whose pixels the backend lends later (<see cref="Lend"/>).</summary>
    public void Describe(int w, int h, int bpp, bool rowsBottomUp, bool blueFirst = false)
    {
        width = w; height = h; bytesPerPixel = bpp; bottomUp = rowsBottomUp; bgr = blueFirst;
        _fill = false;
        _lent = null;
    }

    /// <summary>The pixels are at <paramref name="p"/>, the backend's, until it takes them back (<see cref="TakeBack"/>).</summary>
    public void Lend(byte* p) => _lent = p;

    public void TakeBack() => _lent = null;

    /// <summary>A frame of one colour (a backend without pixels): the bytes land later, on the writer thread,
    /// as they would from an asynchronous GPU read.</summary>
    public void PrepareFill(int w, int h, Color colour)
    {
        Describe(w, h, 4, true);
        _fill = true;
        _fillColour = colour;
    }

    /// <summary>Memory of its own for the frame; a buffer of another size is made again (pages the read
    /// never touches cost no memory).</summary>
    void Ensure()
    {
        long n = (long)width * height * bytesPerPixel;
        if (_ownBytes == n) return;
        FreeOwn();
        _own = (byte*)NativeMemory.Alloc(checked((nuint)n));
        _ownBytes = n;
    }

    /// <summary>Gives its own memory back (the backend takes back what it lent first).</summary>
    public void Free() => FreeOwn();

    void FreeOwn()
    {
        if (_own == null) return;
        NativeMemory.Free(_own);
        _own = null;
        _ownBytes = 0;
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
        MemoryMarshal.Cast<byte, uint>(pixels).Fill(rgba);
    }

    /// <summary>Row <paramref name="y"/> counted from the top, as RGB, cut or padded with black to <paramref name="rgb"/>'s length.</summary>
    public void RowRgb(int y, Span<byte> rgb)
    {
        int n = y < height ? Math.Min(width, rgb.Length / 3) : 0;
        if (n > 0)
        {
            int bpp = bytesPerPixel;
            var src = pixels.Slice((bottomUp ? height - 1 - y : y) * width * bpp, n * bpp);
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
