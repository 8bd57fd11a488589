using System.Runtime.InteropServices;
using System.Text;

namespace BombEggs.Runtime;

/// <summary>
/// Replaces a file without ever writing into something that is not a regular file (a device, a FIFO, a
/// folder, a link): the bytes go to a new file made exclusively in the same folder, which is then renamed over
/// the target. A crash leaves the old file or the new one, never half of one.
/// </summary>
public static class SafeFile
{
    /// <summary>Opens a fresh temporary file beside <paramref name="path"/>; fails when the target is not a regular file.</summary>
    static FileStream CreateBeside(string path, out string temp)
    {
        RequireRegularOrMissing(path);
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string name = Path.GetFileName(full);
        for (int attempt = 0; ; attempt++)
        {
            temp = Path.Combine(dir, "." + name + "." + Random.Shared.Next().ToString("x8") + ".tmp");
            try { return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 8 && Exists(temp)) { }
        }
    }

    /// <summary>Renames the written temporary file over <paramref name="path"/>; the temporary file goes whatever happens.</summary>
    static void Commit(string temp, string path)
    {
        try
        {
            RequireRegularOrMissing(path); // it may have changed while the file was written
            File.Move(temp, path, true);
        }
        catch
        {
            Discard(temp);
            throw;
        }
    }

    static void Discard(string temp)
    {
        try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes <paramref name="path"/> safely with what <paramref name="write"/> puts in the stream.</summary>
    public static void Write<TState>(string path, TState state, Action<Stream, TState> write)
    {
        string temp;
        using (var fs = CreateBeside(path, out temp))
        {
            try
            {
                write(fs, state);
                fs.Flush(true);
            }
            catch
            {
                fs.Dispose();
                Discard(temp);
                throw;
            }
        }
        Commit(temp, path);
    }

    static bool Exists(string p) => Kind(p) != FileKind.Missing;

    static void RequireRegularOrMissing(string path)
    {
        var kind = Kind(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"it exists and is not a regular file ({kind.ToString().ToLowerInvariant()})");
    }

    enum FileKind { Missing, Regular, Directory, Link, Fifo, Device, Socket, Other }

    static FileKind Kind(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            int mode = UnixMode(path);
            if (mode >= 0)
                return (mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    0x1000 => FileKind.Fifo,
                    0x2000 or 0x6000 => FileKind.Device,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
            if (mode == -1) return FileKind.Missing;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
    }

    static bool s_noNative;

    /// <summary>The lstat mode bits; -1 when nothing is there, -2 when it cannot be told.</summary>
    static int UnixMode(string path)
    {
        if (s_noNative) return -2;
        var name = new byte[Encoding.UTF8.GetMaxByteCount(path.Length) + 1];
        Encoding.UTF8.GetBytes(path, name);
        // The runtime's own stat, whose result has the same layout on every Unix: flags, then the mode.
        var status = new byte[256];
        try
        {
            if (SystemNative_LStat(name, status) == 0) return BitConverter.ToInt32(status, 4);
            return Marshal.GetLastPInvokeError() == 2 /* ENOENT */ || !Path.Exists(path) ? -1 : -2;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noNative = true;
            return -2;
        }
    }

    [DllImport("libSystem.Native", SetLastError = true)]
    static extern int SystemNative_LStat(byte[] path, byte[] status);
}
