/*
 * Loads fonts, then draws and measures text through raylib. A FontId is an index into _fonts,
 * whose slot 0 holds raylib's own font, and Face resolves it for both DrawText and MeasureText.
 * Each then goes through WithUtf8, whose copy of the text lives only as long as the native call.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using BombEggs.Runtime;
using Raylib_cs;
using Color = BombEggs.Runtime.Color;

namespace BombEggs.Desktop;

internal sealed unsafe partial class RaylibRenderer
{
    // ---------------------------------------------------------------- text

    public FontId LoadFont(string path)
    {
        // No path means raylib's own font, without the warning a failed load logs.
        if (string.IsNullOrEmpty(path)) return new FontId(0);
        var face = FontFace.Open(path, out string? why);
        if (face == null)
        {
            Log.Warn($"cannot use the font {path} ({why})");
            return new FontId(0);
        }
        _fonts.Add(face);
        return new FontId(_fonts.Count - 1);
    }

    /// <summary>
    /// As uint a negative id becomes huge, so one comparison rejects both ends of the range.
    /// </summary>
    FontFace Face(FontId id) => (uint)id.value < (uint)_fonts.Count ? _fonts[id.value] : _fonts[0];

    public void DrawText(FontId font, ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color)
    {
        if (text.IsEmpty || sizePx <= 0 || color.a == 0) return;
        var f = Face(font).At(sizePx);
        // The static lambda captures nothing; its values travel in the tuple, so no closure is
        // allocated per draw.
        WithUtf8(text, (f, pos, sizePx, C(color)), static (p, s) =>
        {
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(s.pos.X), MathF.Round(s.pos.Y));
            Raylib.DrawTextEx(s.f, p, at, s.sizePx, 0, s.Item4);
            return 0;
        });
    }

    public Vector2 MeasureText(FontId font, ReadOnlySpan<char> text, float sizePx)
    {
        // Empty text has no width but keeps sizePx as its height.
        if (text.IsEmpty || sizePx <= 0) return new Vector2(0, sizePx);
        var f = Face(font).Metrics(sizePx);
        return WithUtf8(text, (f, sizePx), static (p, s) => Raylib.MeasureTextEx(s.f, p, s.sizePx, 0));
    }

    delegate TResult Utf8Call<TState, TResult>(sbyte* text, TState state);

    /// <summary>Gives native code a NUL-terminated UTF-8 copy of the text, from the stack or a pooled array.</summary>
    static TResult WithUtf8<TState, TResult>(ReadOnlySpan<char> text, TState state, Utf8Call<TState, TResult> call)
    {
        // Worst case plus the NUL: 169 chars give (169 + 1) × 3 + 1 = 511 and stay on the stack,
        // 170 give 514 and rent.
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        Span<byte> buf = max <= 512 ? stackalloc byte[512] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int n = Encoding.UTF8.GetBytes(text, buf);
            buf[n] = 0;
            // Pinned, so the collector cannot move a rented array while native code reads it.
            fixed (byte* p = buf) return call((sbyte*)p, state);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
