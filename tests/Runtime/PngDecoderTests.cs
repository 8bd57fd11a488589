using System.Buffers.Binary;
using System.IO.Compression;

namespace BombEggs.Tests.Runtime;

public sealed class PngDecoderTests
{
    /// <summary>
    /// A PNG made here the plain way: each row with the filter <paramref name="filterOf"/> picks, byte by byte
    /// as the format defines it, cut into IDAT chunks of <paramref name="chunk"/> bytes.
    /// </summary>
    static byte[] Encode(byte[] pixels, int w, int h, int channels, Func<int, int> filterOf, int chunk = 1 << 16)
    {
        int stride = w * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int f = filterOf(y);
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                };
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Png.Chunk(png, "IHDR"u8, ihdr);
        Png.Chunk(png, "tEXt"u8, "Comment\0a chunk the decoder steps over"u8);
        var data = z.ToArray();
        for (int at = 0; at < data.Length; at += chunk) Png.Chunk(png, "IDAT"u8, data.AsSpan(at, Math.Min(chunk, data.Length - at)));
        Png.Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Pixels with flat runs, steps and noise, so every filter meets carries, ties and wrap-around.</summary>
    static byte[] Picture(int w, int h, int channels, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[w * h * channels];
        for (int i = 0; i < px.Length; i++)
            px[i] = (i / channels % 7) switch { 0 or 1 => 255, 2 => 0, 3 => (byte)(i / (w * channels) * 40), _ => (byte)rng.Next(256) };
        return px;
    }

    /// <summary>Every filter on every kind of row (the first row, whose row above is zeros, included), in both
    /// layouts, at widths whose rows do not fill the vector steps, with the data split across chunks.</summary>
    [Theory]
    [InlineData(4, 37, 9)]
    [InlineData(4, 1, 6)]
    [InlineData(3, 23, 7)]
    [InlineData(3, 2, 5)]
    public void Decodes_every_filter_to_the_pixels_encoded(int channels, int w, int h)
    {
        for (int first = 0; first < 5; first++)
        {
            var px = Picture(w, h, channels, first);
            var png = Encode(px, w, h, channels, y => (y + first) % 5, chunk: 17);
            Assert.True(PngDecoder.TryReadInfo(png, out var info));
            Assert.Equal(new PngDecoder.Info(w, h, channels), info);
            var got = new byte[px.Length];
            int filters = PngDecoder.Decode(png, got);
            Assert.Equal(px, got);
            Assert.Equal(h >= 5 ? 0b11111 : -1, h >= 5 ? filters : -1);
        }
    }

    /// <summary>The game's own sheets: every one is of the kind decoded here, and decodes whole.</summary>
    [Fact]
    public void Every_sheet_of_the_game_is_read_here()
    {
        var sheets = Directory.GetFiles(Path.Combine(Assets.FindRoot(), "sprites"), "*.png");
        Assert.NotEmpty(sheets);
        foreach (var path in sheets)
        {
            var png = File.ReadAllBytes(path);
            Assert.True(PngDecoder.TryReadInfo(png, out var info), path);
            Assert.Equal(4, info.channels);
            PngDecoder.Decode(png, new byte[info.width * info.height * 4]);
        }
    }

    /// <summary>What it does not read it says no to, and a damaged file is an error, never a crash or a read past the end.</summary>
    [Fact]
    public void Refuses_other_kinds_and_reports_damage()
    {
        var good = Encode(Picture(8, 8, 4, 1), 8, 8, 4, y => y % 5);
        foreach (var (offset, value) in new[] { (24, 16), (25, 3), (28, 1), (16, 0) }) // depth, palette, interlaced, no width
        {
            var other = (byte[])good.Clone();
            other[offset] = (byte)value;
            if (offset == 16) other[17] = other[18] = other[19] = 0;
            Assert.False(PngDecoder.TryReadInfo(other, out _));
        }
        Assert.False(PngDecoder.TryReadInfo(good.AsSpan(0, 20), out _));

        var into = new byte[8 * 8 * 4];
        var rng = new Random(5);
        for (int cut = 34; cut < good.Length - 12; cut += 7)
            Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(good[..cut], into));
        for (int k = 0; k < 40; k++)
        {
            var bad = (byte[])good.Clone();
            bad[rng.Next(41, bad.Length - 12)] ^= (byte)rng.Next(1, 256);
            try { PngDecoder.Decode(bad, into); }
            catch (InvalidDataException) { }
        }
    }
}
