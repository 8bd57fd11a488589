using System.Buffers.Binary;
using System.IO.Compression;

namespace BombEggs.Runtime;

/// <summary>PNG encoding of 24-bit RGB pixels (colour type 2, 8 bits per channel, no alpha).</summary>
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

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head[4..], data));
        s.Write(crc);
    }

    /// <summary>Encodes rows of RGB triples, top row first.</summary>
    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgb, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgb.Length < (long)width * height * 3)
            throw new ArgumentException($"need {width}x{height} RGB pixels, got {rgb.Length} bytes");
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 2; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            {
                int stride = width * 3;
                var row = new byte[stride + 1];
                var prev = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // Filter "up": cheap and good on flat cartoon art.
                    var cur = rgb.Slice(y * stride, stride);
                    row[0] = 2;
                    for (int i = 0; i < stride; i++) row[i + 1] = (byte)(cur[i] - prev[i]);
                    cur.CopyTo(prev);
                    z.Write(row);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Reads width, height, bit depth and colour type from a PNG header.</summary>
    public static (int width, int height, int bitDepth, int colorType) ReadHeader(ReadOnlySpan<byte> png)
    {
        if (png.Length < 29 || png[0] != 0x89 || png[1] != 0x50) throw new FormatException("not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]), png[24], png[25]);
    }
}

/// <summary>Reads the drawn frame and writes files off the frame loop.</summary>
public sealed class FrameCapture
{
    readonly Engine _engine;
    byte[] _rgb = Array.Empty<byte>();
    internal FrameCapture(Engine engine) => _engine = engine;

    /// <summary>Copies the frame just drawn. Valid in a sequence resumed at the end of the frame.</summary>
    public bool ReadFrame(out byte[] rgb, out int width, out int height)
    {
        bool ok = _engine.backend.ReadFrame(ref _rgb, out width, out height);
        rgb = _rgb;
        return ok;
    }

    /// <summary>
    /// Encodes and writes on a worker thread, replacing the file through a temporary one;
    /// <paramref name="done"/> runs back on the frame loop with the outcome.
    /// </summary>
    public void SavePngAsync(byte[] rgb, int width, int height, string path, Action<bool, string?>? done)
    {
        var pixels = rgb.AsSpan(0, width * height * 3).ToArray();
        _engine.pendingIo++;
        Task.Run(() =>
        {
            bool ok;
            string? error = null;
            try
            {
                var png = Png.EncodeRgb(pixels, width, height);
                WriteReplacing(path, png);
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ok = false;
                error = e.Message;
            }
            _engine.Post(() =>
            {
                _engine.pendingIo--;
                done?.Invoke(ok, error);
            });
        });
    }

    public static void WriteReplacing(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, true);
    }
}
