using System.Runtime.InteropServices;

namespace BombEggs.Desktop;

/// <summary>
/// The window's toolkit opens an X input method, and an X input method parses the compose table of the locale
/// the environment names. A UTF-8 locale's table is half a megabyte, read character by character: about 20 ms
/// of every start, here and on a player's desktop alike. The game takes no typed text (keys are read as keys),
/// so while the window opens the environment names the C locale, whose table is a small Latin-1 one. The
/// variable that decides is changed in place and put back at once.
/// </summary>
internal static unsafe class WindowLocale
{
    /// <summary>What <see cref="Restore"/> puts back: the variable changed and its value, or null.</summary>
    public readonly record struct Saved(string? name, string? value);

    /// <summary>Points the locale environment at C for the window call. Only an existing variable is changed:
    /// its entry is replaced, never added or removed, so other threads reading the environment meanwhile never
    /// see it move.</summary>
    public static Saved UseC()
    {
        if (!OperatingSystem.IsLinux()) return default; // the entry points below are glibc's
        try
        {
            // The first of these that is set and not empty decides the character type, as setlocale reads them.
            foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_CTYPE", "LANG"])
            {
                string? value = Get(name);
                if (string.IsNullOrEmpty(value)) continue;
                if (value is "C" or "POSIX") return default;
                return Set(name, "C") ? new Saved(name, value) : default;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the window opens as it always did.
        }
        return default;
    }

    public static void Restore(Saved saved)
    {
        if (saved.name is { } name && saved.value is { } value) Set(name, value);
    }

    static string? Get(string name)
    {
        var n = Zero(name);
        fixed (byte* p = n)
        {
            byte* v = getenv(p);
            return v == null ? null : Marshal.PtrToStringUTF8((IntPtr)v);
        }
    }

    static bool Set(string name, string value)
    {
        var n = Zero(name);
        var v = Zero(value);
        fixed (byte* pn = n)
        fixed (byte* pv = v)
            return setenv(pn, pv, 1) == 0;
    }

    static byte[] Zero(string s)
    {
        var b = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    // Plain pointers only, so the calls need no marshalling code compiled at start-up.
    [DllImport("libc.so.6")] static extern byte* getenv(byte* name);
    [DllImport("libc.so.6")] static extern int setenv(byte* name, byte* value, int overwrite);
}
