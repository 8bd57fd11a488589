using System.Runtime.InteropServices;

namespace BombEggs.Desktop;

/// <summary>Gives the C heap's free pages back to the system (glibc only; elsewhere the allocator's own policy holds).</summary>
internal static class NativeHeap
{
    static bool s_missing = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (s_missing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_missing = true; }
    }

    [DllImport("libc.so.6")] static extern int malloc_trim(nuint pad);
}
