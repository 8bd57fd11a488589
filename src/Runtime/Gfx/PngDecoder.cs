using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace BombEggs.Runtime;

/// <summary>
/// Decodes the kind of PNG the game's art and captures are (8 bits per channel, RGB or RGBA, not interlaced)
/// straight into the caller's buffer. The runtime's inflater and whole-pixel row filters make it two to three
/// times faster than a general decoder on the big sheets, which a screen change waits for. Anything else is
/// left to the caller (<see cref="TryReadInfo"/> says no).
/// </summary>
public static class PngDecoder
{
    public readonly record struct Info(int width, int height, int channels);

    /// <summary>The picture's size and channels (3 or 4) when this decoder reads it.</summary>
    public static bool TryReadInfo(ReadOnlySpan<byte> png, out Info info)
    {
        info = default;
        if (png.Length < 33 || !png[..8].SequenceEqual(s_signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        int w = BinaryPrimitives.ReadInt32BigEndian(png[16..]), h = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        byte depth = png[24], type = png[25], interlace = png[28];
        int channels = type switch { 2 => 3, 6 => 4, _ => 0 };
        // The largest picture whose bytes an array can hold.
        if (w <= 0 || h <= 0 || depth != 8 || channels == 0 || interlace != 0 || (long)w * h * channels > Array.MaxLength) return false;
        info = new Info(w, h, channels);
        return true;
    }

    static readonly byte[] s_signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The loops below run a few thousand rows at a screen change, too soon for the runtime to have
    // optimised them by itself: they are compiled fully on first use.

    /// <summary>
    /// Decodes into <paramref name="into"/> (width × height × channels bytes, rows top first) and returns the row
    /// filters met, a bit per filter. Throws <see cref="InvalidDataException"/> on a damaged file.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe int Decode(byte[] png, Span<byte> into)
    {
        if (!TryReadInfo(png, out var info)) throw new InvalidDataException("not a PNG this decoder reads");
        int bpp = info.channels, stride = info.width * bpp;
        if (into.Length < (long)stride * info.height) throw new ArgumentException("the buffer is smaller than the picture");
        byte[] row = ArrayPool<byte>.Shared.Rent(stride + 1);
        try
        {
            using var z = new ZLibStream(new IdatStream(png), CompressionMode.Decompress);
            int filters = 0;
            fixed (byte* dst = into, raw = row)
            {
                for (int y = 0; y < info.height; y++)
                {
                    if (z.ReadAtLeast(row.AsSpan(0, stride + 1), stride + 1, throwOnEndOfStream: false) < stride + 1)
                        throw new InvalidDataException("the picture's data ends early");
                    int f = raw[0];
                    if (f > 4) throw new InvalidDataException($"row {y} has an unknown filter {f}");
                    filters |= 1 << f;
                    byte* cur = dst + (long)y * stride;
                    // The row above the first is zeros: "up" is then "none" and Paeth is "sub".
                    if (y == 0) f = f switch { 2 => 0, 4 => 1, _ => f };
                    Unfilter(f, bpp, raw + 1, cur, cur - stride, stride, y == 0);
                }
            }
            return filters;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(row);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void Unfilter(int filter, int bpp, byte* raw, byte* cur, byte* prev, int n, bool first)
    {
        switch (filter)
        {
            case 0:
                new ReadOnlySpan<byte>(raw, n).CopyTo(new Span<byte>(cur, n));
                return;
            case 2:
            {
                int i = 0;
                for (; i + 16 <= n; i += 16) Vector128.Store(Vector128.Load(raw + i) + Vector128.Load(prev + i), cur + i);
                for (; i < n; i++) cur[i] = (byte)(raw[i] + prev[i]);
                return;
            }
        }
        if (bpp == 4) Unfilter4(filter, raw, cur, prev, n, first);
        else UnfilterBytes(filter, bpp, raw, cur, prev, n, first);
    }

    /// <summary>Four channels a pixel: each pixel's four bytes at once, since every filter but "up" runs along the row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void Unfilter4(int filter, byte* raw, byte* cur, byte* prev, int n, bool first)
    {
        switch (filter)
        {
            case 1:
            {
                uint a = 0;
                for (int i = 0; i < n; i += 4) *(uint*)(cur + i) = a = AddBytes(*(uint*)(raw + i), a);
                return;
            }
            case 3:
            {
                uint a = 0;
                for (int i = 0; i < n; i += 4)
                {
                    uint b = first ? 0 : *(uint*)(prev + i);
                    // Each byte's floor((a + b) / 2), without carries between bytes.
                    uint mean = (a & b) + (((a ^ b) & 0xFEFEFEFEu) >> 1);
                    *(uint*)(cur + i) = a = AddBytes(*(uint*)(raw + i), mean);
                }
                return;
            }
            case 4:
            {
                // Only rows below the first get here (the first row's Paeth is "sub").
                var mask = Vector128.Create((short)0xFF);
                Vector128<short> a = Vector128<short>.Zero, c = Vector128<short>.Zero;
                for (int i = 0; i < n; i += 4)
                {
                    var b = Widen(*(uint*)(prev + i));
                    var pa = Vector128.Abs(b - c);
                    var pb = Vector128.Abs(a - c);
                    var pc = Vector128.Abs(a + b - c - c);
                    var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
                    var takeB = Vector128.LessThanOrEqual(pb, pc);
                    var predicted = Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(takeB, b, c));
                    a = (Widen(*(uint*)(raw + i)) + predicted) & mask;
                    c = b;
                    *(uint*)(cur + i) = Vector128.Narrow(a.AsUInt16(), a.AsUInt16()).AsUInt32().ToScalar();
                }
                return;
            }
        }
    }

    static uint AddBytes(uint x, uint y) => ((x & 0x7F7F7F7Fu) + (y & 0x7F7F7F7Fu)) ^ ((x ^ y) & 0x80808080u);

    static Vector128<short> Widen(uint v) => Vector128.WidenLower(Vector128.CreateScalarUnsafe(v).AsByte()).AsInt16();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void UnfilterBytes(int filter, int bpp, byte* raw, byte* cur, byte* prev, int n, bool first)
    {
        for (int i = 0; i < n; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = first ? 0 : prev[i], c = i >= bpp && !first ? prev[i - bpp] : 0;
            cur[i] = (byte)(raw[i] + filter switch
            {
                1 => a,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            });
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The IDAT chunks' contents one after the other, read where they lie in the file.</summary>
    sealed class IdatStream(byte[] png) : Stream
    {
        int _at = 8, _left;

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                // The next chunk: length, type, data, CRC.
                if (_at > png.Length - 12) return 0;
                int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(_at));
                if (len < 0 || len > png.Length - _at - 12) throw new InvalidDataException("a chunk runs past the end of the file");
                bool idat = png.AsSpan(_at + 4, 4).SequenceEqual("IDAT"u8);
                if (!idat && png.AsSpan(_at + 4, 4).SequenceEqual("IEND"u8)) return 0;
                _at += 8;
                if (idat && len > 0) _left = len;
                else _at += len + 4;
            }
            int k = Math.Min(_left, buffer.Length);
            png.AsSpan(_at, k).CopyTo(buffer);
            _at += k;
            _left -= k;
            if (_left == 0) _at += 4; // the CRC
            return k;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
