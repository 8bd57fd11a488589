using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace BombEggs.Runtime;

/// <summary>
/// Reads a file the user named only when it is a plain file of a sane size: a FIFO would block the
/// game at start, a device such as /dev/zero never ends, and a huge file runs memory out.
/// </summary>
public static unsafe class RegularFile
{
    /// <summary>The file's bytes, or null and why not (a short phrase).</summary>
    public static byte[]? Read(string path, long maxBytes, out string? why)
    {
        why = null;
        if (Directory.Exists(path)) { why = "it is a folder"; return null; }
        if (!File.Exists(path)) { why = "no such file"; return null; }
        if (KindOf(path) is { } kind && kind != "a regular file") { why = $"it is {kind}, not a regular file"; return null; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (fs.CanSeek && fs.Length > maxBytes) { why = TooLarge(maxBytes); return null; }
            var buf = new byte[Math.Min(maxBytes + 1, fs.CanSeek ? fs.Length + 1 : maxBytes + 1)];
            int n = 0, got;
            while (n < buf.Length && (got = fs.Read(buf, n, buf.Length - n)) > 0) n += got;
            // The file may have grown since its length was read.
            if (n > maxBytes) { why = TooLarge(maxBytes); return null; }
            return n == buf.Length ? buf : buf.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    static string TooLarge(long maxBytes) => $"it is larger than {maxBytes >> 20} MB";

    /// <summary>What the path is once links are followed ("a regular file", "a FIFO", …), or null when that cannot be told.</summary>
    public static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? "a device" : "a regular file";
        // The runtime's own stat: its status record starts with two 32-bit fields, flags then mode.
        int n = Encoding.UTF8.GetByteCount(path);
        Span<byte> name = n < 1024 ? stackalloc byte[n + 1] : new byte[n + 1];
        Encoding.UTF8.GetBytes(path, name);
        name[n] = 0;
        var status = stackalloc byte[512];
        try
        {
            fixed (byte* p = name)
                if (SystemNative_Stat(p, status) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int mode = ((int*)status)[1];
        return (mode & 0xF000) switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int SystemNative_Stat(byte* path, byte* status);

    /// <summary>
    /// Text fit for one terminal line: control and formatting characters (escapes, bidi marks, line breaks)
    /// are written as \xNN or \u{NNNN}, and a long text is cut.
    /// </summary>
    public static string Printable(string s, int max = 200)
    {
        var b = new StringBuilder(Math.Min(s.Length, max) + 8);
        foreach (char c in s)
        {
            if (b.Length >= max) { b.Append('…'); break; }
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
                b.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{{{(int)c:X4}}}");
            else b.Append(c);
        }
        return b.ToString();
    }
}
