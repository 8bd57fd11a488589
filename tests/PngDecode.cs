/*
 * Decodes a PNG into raw pixels so a test can compare them. Rgb8 reads the header through
 * Png.ReadHeader, joins the data of the IDAT chunks, inflates them as one stream and undoes each
 * row's filter, with Paeth as the predictor for filter 4. Rows must be decoded top down, because a
 * row is rebuilt from the finished one above it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BombEggs.Tests;

/// <summary>Decodes the 8-bit RGB PNGs the game writes, so tests can look at the pixels.</summary>
public static class PngDecode
{
    /// <summary>The header, the pixels (RGB rows, top first) and the set of row filters the encoder used (bit per filter).</summary>
    public static (int w, int h, int depth, int type, byte[] rgb, int filters) Rgb8(byte[] png)
    {
        var (w, h, depth, type) = Png.ReadHeader(png);
        using var idat = new MemoryStream();
        // Starts after the 8-byte signature. A chunk is length, type, data and checksum, so the
        // next one lies 12 + len bytes on; the checksum is skipped unread.
        for (int at = 8; at + 8 <= png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * 3, filters = 0;
        var rgb = new byte[stride * h];
        var line = new byte[stride + 1];
        for (int y = 0; y < h; y++)
        {
            z.ReadExactly(line);
            // Filter 0 sets bit 1 and filter 4 sets bit 16. The cap at 31 keeps a large filter
            // byte from wrapping the shift onto a low bit.
            filters |= 1 << Math.Min((int)line[0], 31);
            var cur = rgb.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, three bytes to a pixel; those outside the
                // image count as 0.
                int a = i >= 3 ? cur[i - 3] : 0, b = y > 0 ? rgb[(y - 1) * stride + i] : 0, c = i >= 3 && y > 0 ? rgb[(y - 1) * stride + i - 3] : 0;
                int x = line[i + 1];
                cur[i] = (byte)(line[0] switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new FormatException("bad PNG filter"),
                });
            }
        }
        return (w, h, depth, type, rgb, filters);
    }

    static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b. With a = 10, b = 20, c = 15, p is 15 and c wins at distance 0.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
