using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

public sealed unsafe partial class RaylibBackend
{
    // OpenGL through the entry points raylib loaded (Gl.Get), so a read lands straight in our buffers: raylib's own screen read allocates a native copy and flips it pixel by pixel.
    const uint GlBgra = 0x80E1, GlUnsignedByte = 0x1401, GlPixelPackBuffer = 0x88EB, GlStreamRead = 0x88E1, GlMapRead = 0x0001;
    delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _glReadPixels;
    delegate* unmanaged<int, uint*, void> _glGenBuffers;
    delegate* unmanaged<int, uint*, void> _glDeleteBuffers;
    delegate* unmanaged<uint, uint, void> _glBindBuffer;
    delegate* unmanaged<uint, nint, void*, uint, void> _glBufferData;
    delegate* unmanaged<uint, nint, nint, uint, void*> _glMapBufferRange;
    delegate* unmanaged<uint, byte> _glUnmapBuffer;
    bool _glLooked, _glBuffers;

    void LookUpGl()
    {
        if (_glLooked) return;
        _glLooked = true;
        static IntPtr Get(string name) => Gl.Get(name);
        _glReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("glReadPixels");
        _glGenBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers");
        _glDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers");
        _glBindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer");
        _glBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData");
        _glMapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Get("glMapBufferRange");
        _glUnmapBuffer = (delegate* unmanaged<uint, byte>)Get("glUnmapBuffer");
        _glBuffers = _glReadPixels != null && _glGenBuffers != null && _glDeleteBuffers != null && _glBindBuffer != null
            && _glBufferData != null && _glMapBufferRange != null && _glUnmapBuffer != null;
    }

    // Rows come bottom up in blue-green-red order, which is how the driver keeps them, so the read is a plain
    // copy (asking for RGBA made Mesa swizzle every pixel: 4 ms instead of 0.8 at 1080 x 1920). The writer
    // thread turns them round.
    public bool ReadFrame(FramePixels into)
    {
        int w = width, h = height;
        if (w <= 0 || h <= 0) return false;
        LookUpGl();
        if (_glReadPixels != null)
        {
            Unmap(into);
            var buf = into.Prepare(w, h, 4, rowsBottomUp: true, blueFirst: true);
            fixed (byte* p = buf) _glReadPixels(0, 0, w, h, GlBgra, GlUnsignedByte, p);
            return true;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            Unmap(into);
            var buf = into.Prepare(img.Width, img.Height, 4, rowsBottomUp: false);
            new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(buf);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Reads into a pixel buffer object: the copy is queued behind the frame's drawing instead of waiting for
    /// it (which cost the frame loop 8 to 10 ms at 1080 x 1920 under a software renderer); the next frame maps it
    /// and lends the mapping to the writer, so the frame is never copied again. It stays mapped until the
    /// buffer is read into again or let go.
    /// </summary>
    public bool BeginReadFrame(FramePixels into)
    {
        LookUpGl();
        int w = width, h = height;
        if (!_glBuffers || w <= 0 || h <= 0) return ReadFrame(into);
        Unmap(into);
        into.Describe(w, h, 4, rowsBottomUp: true, blueFirst: true);
        uint id = into.gpuBuffer;
        if (id == 0) { _glGenBuffers(1, &id); into.gpuBuffer = id; }
        _glBindBuffer(GlPixelPackBuffer, id);
        int n = w * h * 4;
        if (into.gpuBufferBytes != n)
        {
            _glBufferData(GlPixelPackBuffer, n, null, GlStreamRead);
            into.gpuBufferBytes = n;
        }
        _glReadPixels(0, 0, w, h, GlBgra, GlUnsignedByte, null); // into the bound buffer, from offset 0
        _glBindBuffer(GlPixelPackBuffer, 0);
        return true;
    }

    public bool FinishReadFrame(FramePixels into)
    {
        if (!_glBuffers || into.gpuBuffer == 0) return true; // read at once
        int n = into.width * into.height * 4;
        if (n > into.gpuBufferBytes) return false;
        _glBindBuffer(GlPixelPackBuffer, into.gpuBuffer);
        void* mapped = _glMapBufferRange(GlPixelPackBuffer, 0, n, GlMapRead);
        _glBindBuffer(GlPixelPackBuffer, 0);
        if (mapped == null) return false;
        into.Lend((byte*)mapped);
        return true;
    }

    void Unmap(FramePixels px)
    {
        if (px.lent == null) return;
        px.TakeBack();
        _glBindBuffer(GlPixelPackBuffer, px.gpuBuffer);
        _glUnmapBuffer(GlPixelPackBuffer);
        _glBindBuffer(GlPixelPackBuffer, 0);
    }

    public void ReleaseFrame(FramePixels px)
    {
        if (!_glBuffers || px.gpuBuffer == 0) return;
        Unmap(px);
        uint id = px.gpuBuffer;
        _glDeleteBuffers(1, &id);
        px.gpuBuffer = 0;
        px.gpuBufferBytes = 0;
    }
}
