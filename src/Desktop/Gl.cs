using System.Runtime.InteropServices;
using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>The few OpenGL calls rlgl does not offer, through the entry points raylib loaded (glad keeps them
/// in exported pointers).</summary>
internal static unsafe class Gl
{
    static IntPtr s_lib;
    static bool s_looked;

    /// <summary>The entry point, or zero (only once the window is open).</summary>
    public static IntPtr Get(string name)
    {
        if (!s_looked)
        {
            s_looked = true;
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out s_lib)) s_lib = IntPtr.Zero;
        }
        return s_lib != IntPtr.Zero && NativeLibrary.TryGetExport(s_lib, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
    }

    const uint Texture2D = 0x0DE1, SwizzleR = 0x8E42, One = 1, Red = 0x1903;
    static delegate* unmanaged<uint, uint, void> s_bindTexture;
    static delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    static bool s_swizzleLooked;

    public static bool CanSwizzle
    {
        get
        {
            if (!s_swizzleLooked)
            {
                s_swizzleLooked = true;
                s_bindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
                s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
            }
            return s_bindTexture != null && s_texParameteri != null;
        }
    }

    /// <summary>A one-channel texture read as white, its red for alpha.</summary>
    public static void WhiteWithAlphaFromRed(uint texture)
    {
        if (!CanSwizzle) return;
        s_bindTexture(Texture2D, texture);
        for (uint c = 0; c < 3; c++) s_texParameteri(Texture2D, SwizzleR + c, (int)One);
        s_texParameteri(Texture2D, SwizzleR + 3, (int)Red);
        s_bindTexture(Texture2D, 0);
    }
}
