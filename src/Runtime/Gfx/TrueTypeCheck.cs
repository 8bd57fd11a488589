using System.Buffers.Binary;

namespace BombEggs.Runtime;

/// <summary>
/// Checks a TrueType file in managed code before the native rasteriser reads it. The rasteriser trusts
/// every offset and count in the file, so a damaged font (cut short, bit-flipped, or not a font at all)
/// would crash the process. Checked: the header and table directory, the bounds and checksums of the
/// tables the rasteriser reads, the character map it picks, the metrics, and every glyph's outline.
/// </summary>
public static class TrueTypeCheck
{
    /// <summary>Why the file cannot be used as a font, or null when it can.</summary>
    public static string? Problem(ReadOnlySpan<byte> d)
    {
        try { return Check(d); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return "a table runs past its end"; }
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    /// <summary>The tables the rasteriser reads; the first seven must be there.</summary>
    static readonly string[] s_read = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp", "kern", "GPOS"];
    const int Required = 7;

    static string? Check(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return d.Length == 0 ? "the file is empty" : "the file is too short";
        uint version = U32(d, 0);
        if (version == 0x74746366) return "a font collection, not a single font";
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int count = U16(d, 4);
        if (count == 0 || 12 + 16 * count > d.Length) return "the table directory runs past the end of the file";

        Span<int> off = stackalloc int[s_read.Length], len = stackalloc int[s_read.Length];
        off.Fill(-1);
        Span<byte> tag = stackalloc byte[4];
        for (int i = 0; i < count; i++)
        {
            int e = 12 + 16 * i;
            uint sum = U32(d, e + 4), o = U32(d, e + 8), n = U32(d, e + 12);
            if (o > d.Length || n > d.Length - o) return "a table lies outside the file";
            int k = Array.IndexOf(s_read, System.Text.Encoding.ASCII.GetString(d.Slice(e, 4)));
            if (k < 0) continue;
            if (off[k] >= 0) return $"two \"{s_read[k]}\" tables";
            off[k] = (int)o;
            len[k] = (int)n;
            if (Checksum(d.Slice((int)o, (int)n), s_read[k] == "head") != sum) return $"the \"{s_read[k]}\" table is damaged (checksum)";
        }
        for (int k = 0; k < Required; k++)
            if (off[k] < 0) return $"no \"{s_read[k]}\" table";
        var cmap = d.Slice(off[0], len[0]);
        var head = d.Slice(off[1], len[1]);
        var hhea = d.Slice(off[2], len[2]);
        var hmtx = d.Slice(off[3], len[3]);
        var loca = d.Slice(off[4], len[4]);
        var glyf = d.Slice(off[5], len[5]);
        var maxp = d.Slice(off[6], len[6]);

        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "a damaged \"head\" table";
        int locFormat = S16(head, 50);
        if (locFormat is not (0 or 1)) return "a damaged \"head\" table";
        if (maxp.Length < 6) return "a damaged \"maxp\" table";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "no glyphs";
        if (hhea.Length < 36) return "a damaged \"hhea\" table";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs || hmtx.Length < 4 * metrics + 2 * (glyphs - metrics)) return "a damaged \"hmtx\" table";

        // Glyph offsets: inside "glyf" and in order.
        var starts = new int[glyphs + 1];
        if (loca.Length < (glyphs + 1) * (locFormat == 0 ? 2 : 4)) return "a damaged \"loca\" table";
        for (int g = 0; g <= glyphs; g++)
        {
            long at = locFormat == 0 ? 2L * U16(loca, 2 * g) : U32(loca, 4 * g);
            if (at > glyf.Length || (g > 0 && at < starts[g - 1])) return "a damaged \"loca\" table";
            starts[g] = (int)at;
        }
        if (CheckCmap(cmap) is { } c) return c;
        var depth = new sbyte[glyphs]; // 0 unchecked, -1 being checked, else 1 + nesting below it
        for (int g = 0; g < glyphs; g++)
            if (Glyph(glyf, starts, g, depth) < 0) return $"glyph {g} is damaged";
        return null;
    }

    /// <summary>The table's checksum; the head table's sum leaves out its checkSumAdjustment.</summary>
    static uint Checksum(ReadOnlySpan<byte> t, bool head)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= t.Length; i += 4) sum += U32(t, i);
        if (i < t.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            t[i..].CopyTo(last);
            sum += U32(last, 0);
        }
        if (head && t.Length >= 12) sum -= U32(t, 8);
        return sum;
    }

    /// <summary>The map the rasteriser picks (Windows Unicode, else Unicode), with every offset it follows inside the table.</summary>
    static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        const string bad = "a damaged \"cmap\" table";
        if (cmap.Length < 4) return bad;
        int n = U16(cmap, 2);
        if (4 + 8 * n > cmap.Length) return bad;
        int sub = -1;
        for (int i = 0; i < n && sub < 0; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) sub = (int)Math.Min(U32(cmap, 8 + 8 * i), int.MaxValue);
        }
        if (sub < 0) return "no Unicode character map";
        if (sub > cmap.Length - 4) return bad;
        var t = cmap[sub..];
        switch (U16(t, 0))
        {
            case 0: return t.Length >= 262 ? null : bad;
            case 6: return t.Length >= 10 && t.Length >= 10 + 2 * U16(t, 8) ? null : bad;
            case 12 or 13:
                return t.Length >= 16 && U32(t, 12) <= (uint)(t.Length - 16) / 12 ? null : bad;
            case 4:
            {
                if (t.Length < 14) return bad;
                int segX2 = U16(t, 6), range = U16(t, 8), selector = U16(t, 10), shift = U16(t, 12);
                int segs = segX2 / 2;
                if (segs == 0 || segX2 % 2 != 0 || 16 + 4 * segX2 > t.Length) return bad;
                // The rasteriser's search steps by these three rather than by the count itself.
                int pow = 1, log = 0;
                while (pow * 2 <= segs) { pow *= 2; log++; }
                if (range != 2 * pow || selector != log || shift != segX2 - range) return bad;
                int ends = 14, startsAt = 16 + segX2, rangeOffsets = 16 + 3 * segX2;
                for (int s = 0; s < segs; s++)
                {
                    int end = U16(t, ends + 2 * s), start = U16(t, startsAt + 2 * s), ro = U16(t, rangeOffsets + 2 * s);
                    if (start > end) return bad;
                    if (ro != 0 && rangeOffsets + 2 * s + ro + 2 * (end - start) + 2 > t.Length) return bad;
                }
                return null;
            }
            default: return null; // other formats map nothing: the text falls back to missing-glyph boxes
        }
    }

    const int MaxNesting = 8;

    /// <summary>Checks one outline (and, for a composite, the glyphs it is made of); its nesting, or -1 when damaged.</summary>
    static int Glyph(ReadOnlySpan<byte> glyf, int[] starts, int g, sbyte[] depth)
    {
        if (depth[g] > 0) return depth[g];
        if (depth[g] < 0) return -1; // a composite that contains itself
        int at = starts[g], length = starts[g + 1] - at;
        if (length == 0) return depth[g] = 1;
        if (length < 10) return -1;
        var t = glyf.Slice(at, length);
        int contours = S16(t, 0);
        if (contours >= 0)
        {
            int p = 10 + 2 * contours;
            if (p + 2 > t.Length) return -1;
            int points, last = -1;
            for (int c = 0; c < contours; c++)
            {
                int endPt = U16(t, 10 + 2 * c);
                if (endPt <= last) return -1;
                last = endPt;
            }
            points = last + 1;
            p += 2 + U16(t, p);
            // Flags (with repeats), then the x and y coordinates their bits announce.
            int xBytes = 0, yBytes = 0;
            for (int i = 0; i < points;)
            {
                if (p >= t.Length) return -1;
                int flag = t[p++], repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (p >= t.Length) return -1;
                    repeat += t[p++];
                }
                repeat = Math.Min(repeat, points - i);
                xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                i += repeat;
            }
            if (p + xBytes + yBytes > t.Length) return -1;
            return depth[g] = 1;
        }
        depth[g] = -1;
        int deepest = 0;
        for (int p = 10, flags = 0x20; (flags & 0x20) != 0;)
        {
            if (p + 4 > t.Length) return -1;
            flags = U16(t, p);
            int part = U16(t, p + 2);
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (p > t.Length || part >= starts.Length - 1) return -1;
            int below = Glyph(glyf, starts, part, depth);
            if (below < 0) return -1;
            deepest = Math.Max(deepest, below);
        }
        if (deepest + 1 > MaxNesting) return -1;
        return depth[g] = (sbyte)(deepest + 1);
    }
}
