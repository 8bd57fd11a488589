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

public enum FileKind { Missing, Regular, Folder, Link, Fifo, Device, BlockDevice, Socket, Other }

/// <summary>
/// Every file the game reads or writes for the player goes through here, and only when it is a plain file of
/// a sane size: a FIFO would block the game at start, a device such as /dev/zero never ends, a huge file runs
/// memory out, and writing must never land in a device or through a stray link. Writes replace a file through
/// a new temporary file made exclusively beside it and a rename, so a crash leaves the old file or the new one.
/// </summary>
public static unsafe class RegularFile
{
    // ---------------------------------------------------------------- what a path is

    /// <summary>What the path names, without opening it; links are followed unless <paramref name="followLinks"/> is false.</summary>
    public static FileKind KindOf(string path, bool followLinks, out long size)
    {
        size = 0;
        if (!OperatingSystem.IsWindows())
        {
            int mode = UnixMode(path, followLinks, out size);
            if (mode >= 0)
                return (mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Folder,
                    0xA000 => FileKind.Link,
                    0x1000 => FileKind.Fifo,
                    0x2000 => FileKind.Device,
                    0x6000 => FileKind.BlockDevice,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
            if (mode == -1) return FileKind.Missing;
        }
        // What .NET alone can tell (Windows, or a runtime without its native helpers).
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!info.Exists) return FileKind.Missing;
        if ((info.Attributes & FileAttributes.Device) != 0) return FileKind.Device;
        size = info.Length;
        return FileKind.Regular;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link",
        FileKind.Fifo => "a FIFO",
        FileKind.Device => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        _ => "not a plain file",
    };

    static bool s_noNative;

    /// <summary>The stat mode bits; -1 when nothing is there, -2 when it cannot be told. Access denied throws.</summary>
    static int UnixMode(string path, bool follow, out long size)
    {
        size = 0;
        if (s_noNative) return -2;
        int n = Encoding.UTF8.GetByteCount(path);
        Span<byte> name = n < 1024 ? stackalloc byte[n + 1] : new byte[n + 1];
        Encoding.UTF8.GetBytes(path, name);
        name[n] = 0;
        // The runtime's own stat, whose record has one layout on every Unix: flags, mode, uid, gid, then the size.
        var status = stackalloc long[32];
        int rc;
        try
        {
            fixed (byte* p = name)
                rc = follow ? SystemNative_Stat(p, status) : SystemNative_LStat(p, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noNative = true;
            return -2;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) return -1; // ENOENT, ENOTDIR
            if (errno == 13) throw new UnauthorizedAccessException($"access to {path} is denied");
            return Path.Exists(path) ? -2 : -1;
        }
        size = status[2];
        return ((int*)status)[1];
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int SystemNative_Stat(byte* path, long* status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int SystemNative_LStat(byte* path, long* status);

    // ---------------------------------------------------------------- reading

    /// <summary>Reads the whole file, links followed, never more than <paramref name="maxBytes"/>.</summary>
    public static ReadOutcome Read(string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        try
        {
            var outcome = Check(path, maxBytes, out long size, out reason);
            if (outcome != ReadOutcome.Read) return outcome;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // Read at most one byte past the limit, whatever the file claimed to hold: it may grow as we read.
            var buf = new byte[(int)Math.Min(Math.Max(size, 0) + 1, maxBytes + 1)];
            int n = 0;
            while (true)
            {
                if (n == buf.Length)
                {
                    if (buf.Length > maxBytes) { reason = TooLarge(maxBytes); return ReadOutcome.TooLarge; }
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
            reason = "no such file";
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return Classify(e);
        }
    }

    /// <summary>
    /// Whether the path is a regular file (links followed) of at most <paramref name="maxBytes"/>, without opening
    /// it: <see cref="ReadOutcome.Read"/> when it may be opened, else why not. For code that opens the file itself.
    /// </summary>
    public static ReadOutcome Check(string path, long maxBytes, out long size, out string reason)
    {
        reason = "";
        FileKind kind;
        try { kind = KindOf(path, followLinks: true, out size); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            size = 0;
            reason = e.Message;
            return Classify(e);
        }
        switch (kind)
        {
            case FileKind.Missing: reason = "no such file"; return ReadOutcome.Missing;
            case FileKind.Folder: reason = "it is a folder"; return ReadOutcome.NotAFile;
            case not FileKind.Regular: reason = $"it is {Describe(kind)}, not a regular file"; return ReadOutcome.NotAFile;
        }
        if (size > maxBytes) { reason = TooLarge(maxBytes); return ReadOutcome.TooLarge; }
        return ReadOutcome.Read;
    }

    /// <summary>The file's bytes, or null and why not (a short phrase).</summary>
    public static byte[]? Read(string path, long maxBytes, out string? why)
    {
        var outcome = Read(path, maxBytes, out var bytes, out var reason);
        why = outcome == ReadOutcome.Read ? null : reason;
        return outcome == ReadOutcome.Read ? bytes : null;
    }

    /// <summary>Reads the whole file as UTF-8 text (a leading byte-order mark dropped).</summary>
    public static ReadOutcome Text(string path, long maxBytes, out string text, out string reason)
    {
        text = "";
        var outcome = Read(path, maxBytes, out var bytes, out reason);
        if (outcome == ReadOutcome.Read) text = Decode(bytes);
        return outcome;
    }

    public static string Decode(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>A read that failed: for lack of permission, or for another reason.</summary>
    public static ReadOutcome Classify(Exception e) => e is UnauthorizedAccessException ? ReadOutcome.Denied : ReadOutcome.Failed;

    static string TooLarge(long maxBytes) =>
        maxBytes >= 1 << 20 ? $"it is larger than {maxBytes >> 20} MB" : $"it is larger than {maxBytes >> 10} KB";

    // ---------------------------------------------------------------- writing

    /// <summary>The temporary files <see cref="Write"/> leaves behind when the process is killed mid-write.</summary>
    public static string TemporaryPattern(string fileName) => fileName + ".*.tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts in the stream. Fails (IOException)
    /// when something that is not a regular file stands at the path; never follows or reuses a temporary file.
    /// </summary>
    public static void Write<TState>(string path, TState state, Action<Stream, TState> write)
    {
        RequireRegularOrMissing(path);
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string name = Path.GetFileName(full), temp;
        FileStream? fs = null;
        for (int attempt = 0; fs == null; attempt++)
        {
            temp = Path.Combine(dir, name + "." + Random.Shared.Next().ToString("x8") + ".tmp");
            try { fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 8 && KindOf(temp, followLinks: false, out _) != FileKind.Missing) { }
        }
        temp = fs.Name;
        try
        {
            using (fs)
            {
                write(fs, state);
                fs.Flush(true);
            }
            RequireRegularOrMissing(path); // it may have changed while the file was written
            File.Move(temp, path, true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void Write(string path, byte[] bytes) => Write(path, bytes, static (s, b) => s.Write(b));

    static void RequireRegularOrMissing(string path)
    {
        var kind = KindOf(path, followLinks: false, out _);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"it exists and is not a regular file ({Describe(kind)})");
    }

    // ---------------------------------------------------------------- messages

    /// <summary>Text fit for one terminal line (see <see cref="Messages.Printable"/>).</summary>
    public static string Printable(string s, int max = 200) => Messages.Printable(s, max);
}
