using System.Runtime.InteropServices;
using System.Text;

namespace BombEggs.Runtime;

/// <summary>How reading a small file of the player's went.</summary>
public enum ReadOutcome
{
    Read,
    /// <summary>Nothing there (a dangling link counts).</summary>
    Missing,
    /// <summary>A folder, pipe, device or socket: never opened, so a pipe cannot hang the game.</summary>
    NotAFile,
    TooLarge,
    /// <summary>The file is there but we may not read it.</summary>
    Denied,
    /// <summary>Any other input/output error.</summary>
    Failed,
}

/// <summary>
/// Reads a settings or progress file safely: only a regular file (links followed), never more than a limit,
/// so an odd file in the data folder is reported instead of hanging the game or filling its memory.
/// </summary>
public static class FileRead
{
    /// <summary>Reads the whole file as UTF-8 text (a leading byte-order mark dropped).</summary>
    public static ReadOutcome Text(string path, long maxBytes, out string text, out string reason)
    {
        text = "";
        var outcome = Bytes(path, maxBytes, out var bytes, out reason);
        if (outcome == ReadOutcome.Read) text = Decode(bytes);
        return outcome;
    }

    public static string Decode(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    public static ReadOutcome Bytes(string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        try
        {
            var kind = Kind(path, out long size);
            switch (kind)
            {
                case EntryKind.None: return ReadOutcome.Missing;
                case EntryKind.Folder: reason = "it is a folder"; return ReadOutcome.NotAFile;
                case EntryKind.Other: reason = "it is not a regular file"; return ReadOutcome.NotAFile;
            }
            if (size > maxBytes) { reason = $"it is larger than {maxBytes / (1 << 20)} MB"; return ReadOutcome.TooLarge; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // Read at most one byte past the limit, whatever the file claimed to hold: it may grow as we read.
            var buf = new byte[(int)Math.Min(Math.Max(size, 0) + 1, maxBytes + 1)];
            int n = 0;
            while (true)
            {
                if (n == buf.Length)
                {
                    if (buf.Length > maxBytes) { reason = $"it is larger than {maxBytes / (1 << 20)} MB"; return ReadOutcome.TooLarge; }
                    Array.Resize(ref buf, (int)Math.Min(buf.Length * 2L, maxBytes + 1));
                }
                int got = fs.Read(buf, n, buf.Length - n);
                if (got == 0) break;
                n += got;
            }
            bytes = n == buf.Length ? buf : buf.AsSpan(0, n).ToArray();
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return Classify(e);
        }
    }

    /// <summary>A read that failed: for lack of permission, or for another reason.</summary>
    public static ReadOutcome Classify(Exception e) => e is UnauthorizedAccessException ? ReadOutcome.Denied : ReadOutcome.Failed;

    enum EntryKind { None, File, Folder, Other }

    /// <summary>What the path names once links are followed, without opening it.</summary>
    static EntryKind Kind(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux()) return LinuxKind(path, out size);
        if (Directory.Exists(path)) return EntryKind.Folder;
        var fi = new FileInfo(path);
        if (!fi.Exists) return EntryKind.None;
        size = fi.Length;
        return EntryKind.File;
    }

    // statx has one layout on every Linux architecture, unlike stat.
    [DllImport("libc.so.6", SetLastError = true, EntryPoint = "statx")]
    static extern int statx_glibc(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buf);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int statx_other(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buf);

    static bool s_noGlibc;

    static int statx(int dirfd, string path, int flags, uint mask, byte[] buf)
    {
        if (!s_noGlibc)
        {
            try { return statx_glibc(dirfd, path, flags, mask, buf); }
            catch (DllNotFoundException) { s_noGlibc = true; }
        }
        return statx_other(dirfd, path, flags, mask, buf);
    }

    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    static EntryKind LinuxKind(string path, out long size)
    {
        size = 0;
        var buf = new byte[256];
        int rc;
        try { rc = statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, buf); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library: fall back to what .NET can tell.
            if (Directory.Exists(path)) return EntryKind.Folder;
            var fi = new FileInfo(path);
            if (!fi.Exists) return EntryKind.None;
            size = fi.Length;
            return EntryKind.File;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) return EntryKind.None; // ENOENT, ENOTDIR
            if (errno == 13) throw new UnauthorizedAccessException($"access to {path} is denied");
            throw new IOException($"cannot look at {path} (error {errno})");
        }
        int mode = BitConverter.ToUInt16(buf, 28) & S_IFMT;
        size = BitConverter.ToInt64(buf, 40);
        return mode switch { S_IFREG => EntryKind.File, S_IFDIR => EntryKind.Folder, _ => EntryKind.Other };
    }
}
