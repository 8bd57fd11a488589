using System.IO.Compression;
using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// A level as one line of text, to copy and paste into a chat: "eggs1:" and the level's pack text, compressed, behind
/// 4 bytes of its SHA-256 (so a line cut short or changed is noticed), written in base 32 (letters and digits only, so
/// no chat turns dots into ellipses or underscores into italics). Reading it back goes through the pack reader, with
/// all its checks, after bounded decoding.
/// </summary>
public static class EggLevelLine
{
    public const string Prefix = "eggs1:";
    /// <summary>A full level with long names is about 400 characters.</summary>
    public const int MaxChars = 4096;
    /// <summary>One level's pack text is far smaller; a line that inflates past this is not a level.</summary>
    public const int MaxInflated = 16 << 10;
    const string Pasted = "the pasted level";
    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567";

    public static string Write(EggLevel level)
    {
        var text = Encoding.UTF8.GetBytes(EggLevelPack.Write([level], comment: false));
        using var ms = new MemoryStream();
        ms.Write(Sha256.Hash(text).AsSpan(0, 4));
        using (var d = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(text);
        return Prefix + Base32(ms.ToArray());
    }

    /// <summary>Reads one level back; false and one line for the player when the text is not one.</summary>
    public static bool TryRead(string text, out EggLevel? level, out string? error)
    {
        level = null;
        error = Refuse(text, out var inflated);
        if (error != null) return false;
        if (!EggLevelPack.TryRead(inflated, Pasted, withLines: false, out var levels, out error)) return false;
        if (levels.Count != 1) { error = $"{Pasted}: holds {levels.Count} levels, not one"; return false; }
        level = levels[0];
        return true;
    }

    static string? Refuse(string text, out byte[] inflated)
    {
        inflated = [];
        var t = (text ?? "").AsSpan().Trim();
        if (t.Length > MaxChars) return $"{Pasted}: too long to be a level ({t.Length} characters)";
        if (!t.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase))
            return $"{Pasted}: not a level (a shared level starts with \"{Prefix}\")";
        var packed = FromBase32(t[Prefix.Length..]);
        if (packed == null) return $"{Pasted}: damaged (only letters A to Z and digits 2 to 7 may follow \"{Prefix}\")";
        if (packed.Length < 5) return $"{Pasted}: cut short";
        try
        {
            using var d = new DeflateStream(new MemoryStream(packed, 4, packed.Length - 4), CompressionMode.Decompress);
            var buf = new byte[MaxInflated + 1];
            int n = 0, got;
            while (n < buf.Length && (got = d.Read(buf, n, buf.Length - n)) > 0) n += got;
            if (n > MaxInflated) return $"{Pasted}: too large to be one level";
            inflated = buf[..n];
            return Sha256.Hash(inflated).AsSpan(0, 4).SequenceEqual(packed.AsSpan(0, 4)) ? null : $"{Pasted}: damaged or cut short";
        }
        catch (InvalidDataException)
        {
            return $"{Pasted}: damaged (was it cut short?)";
        }
    }

    static string Base32(ReadOnlySpan<byte> data)
    {
        var b = new StringBuilder((data.Length * 8 + 4) / 5);
        int buffer = 0, bits = 0;
        foreach (byte x in data)
        {
            buffer = (buffer << 8) | x;
            bits += 8;
            while (bits >= 5)
            {
                b.Append(Alphabet[(buffer >> (bits - 5)) & 31]);
                bits -= 5;
            }
        }
        if (bits > 0) b.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        return b.ToString();
    }

    /// <summary>Either case; spaces and line breaks a chat put in are skipped. Null for any other character.</summary>
    static byte[]? FromBase32(ReadOnlySpan<char> s)
    {
        var bytes = new List<byte>(s.Length * 5 / 8 + 1);
        int buffer = 0, bits = 0;
        foreach (char c in s)
        {
            if (c is ' ' or '\t' or '\r' or '\n') continue;
            int v = c is >= 'A' and <= 'Z' ? c - 'A' : c is >= 'a' and <= 'z' ? c - 'a' : c is >= '2' and <= '7' ? c - '2' + 26 : -1;
            if (v < 0) return null;
            buffer = ((buffer << 5) | v) & 0xFFF;
            bits += 5;
            if (bits >= 8)
            {
                bytes.Add((byte)(buffer >> (bits - 8)));
                bits -= 8;
            }
        }
        return bytes.ToArray();
    }
}
