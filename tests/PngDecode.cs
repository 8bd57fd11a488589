namespace BombEggs.Tests;

/// <summary>Decodes the 8-bit RGB PNGs the game writes, so tests can look at the pixels.</summary>
public static class PngDecode
{
    /// <summary>The header, the pixels (RGB rows, top first) and the set of row filters the encoder used (bit per filter).</summary>
    public static (int w, int h, int depth, int type, byte[] rgb, int filters) Rgb8(byte[] png)
    {
        var (w, h, depth, type) = Png.ReadHeader(png);
        Assert.Equal((8, 2), (depth, type));
        var rgb = new byte[w * h * 3];
        int filters = PngDecoder.Decode(png, rgb);
        return (w, h, depth, type, rgb, filters);
    }
}
