using System.Buffers.Binary;
using System.IO.Compression;

namespace BombEggs.Runtime;

/// <summary>PNG in 24-bit RGB (colour type 2, 8 bits per channel, no alpha).</summary>
public static class Png
{
    static readonly uint[] s_crc = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = s_crc[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = s_crc[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>Writes one chunk: length, type, data and CRC.</summary>
    public static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        s.Write(head);
        s.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head[4..], data));
        s.Write(crc);
    }

    /// <summary>Reads width, height, bit depth and colour type from a PNG header.</summary>
    public static (int width, int height, int bitDepth, int colorType) ReadHeader(ReadOnlySpan<byte> png)
    {
        if (png.Length < 29 || png[0] != 0x89 || png[1] != 0x50) throw new FormatException("not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]), png[24], png[25]);
    }
}

/// <summary>
/// Streams a frame as PNG straight into a file: rows are converted to RGB one at a time and the image
/// data goes out in chunks of a fixed buffer, so a capture needs no copy of the picture in memory.
/// One encoder is kept per writer thread and reused.
/// </summary>
public sealed class PngEncoder
{
    byte[] _row = [], _prev = [];
    readonly IdatStream _idat = new();

    /// <summary>Writes <paramref name="px"/> as a <paramref name="width"/> × <paramref name="height"/> picture from its top left;
    /// what the frame lacks is black.</summary>
    public void Write(Stream output, FramePixels px, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"cannot encode a {width}x{height} picture");
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 2; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Png.Chunk(output, "IHDR"u8, ihdr);

        int stride = width * 3;
        if (_row.Length != stride + 1) { _row = new byte[stride + 1]; _prev = new byte[stride]; }
        Array.Clear(_prev);
        _idat.Begin(output);
        using (var z = new ZLibStream(_idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            var cur = _row.AsSpan(1);
            for (int y = 0; y < height; y++)
            {
                px.RowRgb(y, cur);
                // Filter "up": cheap and good on flat cartoon art. Done in place, keeping the raw row.
                _row[0] = 2;
                for (int i = 0; i < stride; i++)
                {
                    byte raw = cur[i];
                    cur[i] = (byte)(raw - _prev[i]);
                    _prev[i] = raw;
                }
                z.Write(_row);
            }
        }
        _idat.End();
        Png.Chunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Cuts the compressed stream into IDAT chunks.</summary>
    sealed class IdatStream : Stream
    {
        readonly byte[] _buf = new byte[1 << 16];
        int _n;
        Stream? _out;

        public void Begin(Stream output) { _out = output; _n = 0; }

        public void End()
        {
            Emit();
            _out = null;
        }

        void Emit()
        {
            if (_n > 0) Png.Chunk(_out!, "IDAT"u8, _buf.AsSpan(0, _n));
            _n = 0;
        }

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int k = Math.Min(data.Length, _buf.Length - _n);
                data[..k].CopyTo(_buf.AsSpan(_n));
                _n += k;
                data = data[k..];
                if (_n == _buf.Length) Emit();
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
