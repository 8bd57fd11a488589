using System.Runtime.InteropServices;

namespace BombEggs.Desktop;

public sealed unsafe partial class RaylibBackend
{
    // ---------------------------------------------------------------- display check

    /// <summary>
    /// Whether a window can be opened at all. Raylib's window call crashes the process outright when there
    /// is no display, so this is asked first. The bundled native library talks to X11 only.
    /// </summary>
    public static bool DisplayAvailable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)";
            return false;
        }
        try
        {
            // Null: the display DISPLAY names.
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) { why = $"cannot connect to the X display \"{display}\""; return false; }
            s_directRendering = HasDirectRendering(d);
            // Held until the window is open: an X server whose last client leaves resets itself (Xvfb, a bare
            // server), and the window would wait for that.
            s_probe = d;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    /// <summary>
    /// 4x multisampling smooths the edges of panels and lines and costs next to nothing on a GPU, but it
    /// triples the frame time of Mesa's software renderer, which is what an X server without direct
    /// rendering (Xvfb, a remote display) gives. BOMBEGGS_MSAA=0 or 1 overrides the guess.
    /// </summary>
    static bool WantMultisampling()
    {
        var v = Environment.GetEnvironmentVariable("BOMBEGGS_MSAA");
        if (v == "0") return false;
        if (v == "1") return true;
        return s_directRendering;
    }

    static bool s_directRendering = true;
    static IntPtr s_probe;

    static void CloseProbe()
    {
        if (s_probe == IntPtr.Zero) return;
        XCloseDisplay(s_probe);
        s_probe = IntPtr.Zero;
    }

    /// <summary>DRI3 or DRI2 among the server's extensions: one round trip to the display, which the window waits for.</summary>
    static bool HasDirectRendering(IntPtr display)
    {
        int count;
        byte** names = XListExtensions(display, &count);
        if (names == null) return false;
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            var n = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(names[i]);
            found = n.SequenceEqual("DRI3"u8) || n.SequenceEqual("DRI2"u8);
        }
        XFreeExtensionList(names);
        return found;
    }

    // Plain pointers only, so the calls need no marshalling code compiled at start-up.
    [DllImport("libX11.so.6")] static extern byte** XListExtensions(IntPtr display, int* count);
    [DllImport("libX11.so.6")] static extern int XFreeExtensionList(byte** list);
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(byte* name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
}

/// <summary>The window could not be opened on this display.</summary>
public sealed class DisplayException(string message) : Exception(message);
