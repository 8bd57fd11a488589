/*
 * Checks that TrueTypeCheck.Problem returns null for the bundled font and a reason for damaged
 * copies of it. The damage is made in memory: cuts, random bytes and single flipped bits, placed
 * with Table, which looks up where a table starts. One more test changes a table and then
 * recomputes the directory's checksums with FixChecksums, so that a checksum mismatch can't be
 * what gives the change away.
 */
namespace BombEggs.Tests.Runtime;

public class TrueTypeCheckTests
{
    /// <summary>
    /// One array serves all the tests, so code that changes bytes must work on a copy, as Flip
    /// does.
    /// </summary>
    static readonly byte[] s_font = File.ReadAllBytes(Path.Combine(Assets.FindRoot(), "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>Byte offset of a table of the bundled font, plus <paramref name="into"/>.</summary>
    static int Table(string tag, int into)
    {
        // Numbers in the font are big-endian. The table count is at byte 4, and the directory
        // starts at byte 12 with 16 bytes per table: tag, checksum, offset at +8 and length at
        // +12.
        int count = s_font[4] << 8 | s_font[5];
        for (int i = 0; i < count; i++)
        {
            int e = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(s_font, e, 4) == tag)
                return (s_font[e + 8] << 24 | s_font[e + 9] << 16 | s_font[e + 10] << 8 | s_font[e + 11]) + into;
        }
        throw new InvalidOperationException("no table " + tag);
    }

    [Fact]
    public void The_bundled_font_passes() => Assert.Null(TrueTypeCheck.Problem(s_font));

    /// <summary>
    /// The rows hold functions, so a damaged copy is built when its case runs. The flips in the
    /// directory hit high bytes: bit 0x10 in the second byte of an offset moves it by 1048576, and
    /// bit 0x04 in the second byte of a length changes it by 262144.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Damaged => new()
    {
        { "empty", () => [] },
        { "header only", () => s_font[..12] },
        { "cut in half", () => s_font[..(s_font.Length / 2)] },
        { "cut just before the end", () => s_font[..^3] },
        { "random bytes", () => { var b = new byte[4096]; new Random(5).NextBytes(b); return b; } },
        { "random bytes behind a TrueType tag", () => { var b = new byte[4096]; new Random(6).NextBytes(b); b[0] = 0; b[1] = 1; b[2] = 0; b[3] = 0; return b; } },
        { "a font collection header", () => [.. "ttcf"u8, .. s_font[4..]] },
        { "flip in the table count", () => Flip(4, 0x80) },
        { "flip in a table offset", () => Flip(12 + 16 * 9 + 9, 0x10) },
        { "flip in a table length", () => Flip(12 + 16 * 14 + 13, 0x04) },
        { "flip in head", () => Flip(Table("head", 51), 0x02) },
        { "flip in maxp's glyph count", () => Flip(Table("maxp", 4), 0x40) },
        { "flip in cmap", () => Flip(Table("cmap", 40), 0x01) },
        { "flip in loca", () => Flip(Table("loca", 2000), 0x80) },
        { "flip in glyf", () => Flip(Table("glyf", 300_000), 0x08) },
        { "flip in hmtx", () => Flip(Table("hmtx", 7), 0x20) },
    };

    /// <summary>
    /// Toggles bits in a fresh copy; the shared font stays as loaded.
    /// </summary>
    static byte[] Flip(int at, int bit)
    {
        var b = (byte[])s_font.Clone();
        b[at] ^= (byte)bit;
        return b;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_a_reason(string damage, Func<byte[]> make)
    {
        var why = TrueTypeCheck.Problem(make());
        Assert.False(why == null, $"{damage}: accepted");
    }

    /// <summary>Checksums can be forged: the structure is checked on its own, here with every checksum made right again.</summary>
    [Theory]
    [InlineData("loca", 8, 0xFF)]   // a glyph offset past the next one
    [InlineData("glyf", 0, 0x7F)]   // the first outline's contour count
    [InlineData("hhea", 34, 0x7F)]  // more long metrics than glyphs
    public void A_font_with_forged_checksums_is_still_refused_when_its_tables_are_wrong(string tag, int into, int bits)
    {
        var b = (byte[])s_font.Clone();
        b[Table(tag, into)] ^= (byte)bits;
        // Must follow the change, since the sums are taken over the bytes as they now are.
        FixChecksums(b);
        Assert.NotNull(TrueTypeCheck.Problem(b));
    }

    /// <summary>
    /// Rewrites in place the checksum in each directory entry: the sum of the table's big-endian
    /// 32-bit words, wrapping at 32 bits.
    /// </summary>
    static void FixChecksums(byte[] b)
    {
        int count = b[4] << 8 | b[5];
        for (int i = 0; i < count; i++)
        {
            int e = 12 + 16 * i;
            int off = b[e + 8] << 24 | b[e + 9] << 16 | b[e + 10] << 8 | b[e + 11];
            int len = b[e + 12] << 24 | b[e + 13] << 16 | b[e + 14] << 8 | b[e + 15];
            uint sum = 0;
            for (int k = 0; k < len; k += 4)
            {
                uint w = 0;
                // Bytes past the table's end count as zero. A table of 5 bytes gives two words,
                // the second being its last byte shifted left by 24.
                for (int j = 0; j < 4; j++) w = w << 8 | (uint)(k + j < len ? b[off + k + j] : 0);
                // The word at byte 8 of head holds the adjustment for the whole file, and the
                // format counts it as zero in the table's own sum.
                if (System.Text.Encoding.ASCII.GetString(b, e, 4) == "head" && k == 8) w = 0;
                sum += w;
            }
            b[e + 4] = (byte)(sum >> 24); b[e + 5] = (byte)(sum >> 16); b[e + 6] = (byte)(sum >> 8); b[e + 7] = (byte)sum;
        }
    }
}
