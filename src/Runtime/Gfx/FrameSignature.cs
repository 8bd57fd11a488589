/*
 * Draw calls are mixed in call order into one 64-bit running value, then forwarded to the inner
 * renderer unless the pass is dry. Begin must come before a pass, as it resets that value and sets
 * the mode. End only restores forwarding, so the hash can still be read after it. The same calls
 * with the same arguments give the same hash in either mode.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace BombEggs.Runtime;

/// <summary>
/// The renderer the engine draws through: passes every call on to the backend's and folds what it draws into a
/// hash, so the engine can tell a frame that would show exactly what the last one showed (see
/// <see cref="IBackend.KeepLastFrame"/>). A dry frame only hashes. Loads and measures always pass through.
/// </summary>
public sealed class FrameSignature(IRenderer inner) : IRenderer
{
    ulong _hash;
    bool _dry;

    /// <summary>The hash of what was drawn since <see cref="Begin"/>.</summary>
    public ulong hash => _hash;

    public void Begin(bool dry)
    {
        // The 64-bit FNV-1a start value; every pass must start from the same one for hashes to be
        // comparable.
        _hash = 14695981039346656037UL;
        _dry = dry;
    }

    public void End() => _dry = false;

    /// <summary>
    /// One FNV-1a step over a whole 64-bit value instead of a byte. Multiplying after the XOR makes
    /// order count.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Mix(ulong v) => _hash = (_hash ^ v) * 1099511628211UL;

    /// <summary>
    /// Takes the exact bits, so 0 and -0 hash differently.
    /// </summary>
    void Mix(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
    void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
    void Mix(RectF r) { Mix(r.x); Mix(r.y); Mix(r.w); Mix(r.h); }
    /// <summary>
    /// Channels 1, 2, 3, 4 pack to 0x04030201, one step per colour.
    /// </summary>
    void Mix(Color c) => Mix((ulong)c.r | (ulong)c.g << 8 | (ulong)c.b << 16 | (ulong)c.a << 24);

    /// <summary>
    /// Loads and measures leave the hash alone.
    /// </summary>
    public TextureId LoadTexture(string path, out int width, out int height) => inner.LoadTexture(path, out width, out height);
    public void UnloadTexture(TextureId texture) => inner.UnloadTexture(texture);
    public void RestoreTexture(TextureId texture) => inner.RestoreTexture(texture);
    public FontId LoadFont(string path) => inner.LoadFont(path);
    public Vector2 MeasureText(FontId font, ReadOnlySpan<char> text, float sizePx) => inner.MeasureText(font, text, sizePx);

    public void Clear(Color color)
    {
        // The leading number must differ per method, or calls with equal arguments would hash
        // alike.
        Mix(1); Mix(color);
        if (!_dry) inner.Clear(color);
    }

    public void DrawTexture(TextureId texture, RectF src, RectF dst, Vector2 origin, float rotationDeg, Color tint)
    {
        Mix(2); Mix((ulong)texture.value); Mix(src); Mix(dst); Mix(origin); Mix(rotationDeg); Mix(tint);
        if (!_dry) inner.DrawTexture(texture, src, dst, origin, rotationDeg, tint);
    }

    public void DrawLine(Vector2 a, Vector2 b, float widthA, float widthB, Color colorA, Color colorB)
    {
        Mix(3); Mix(a); Mix(b); Mix(widthA); Mix(widthB); Mix(colorA); Mix(colorB);
        if (!_dry) inner.DrawLine(a, b, widthA, widthB, colorA, colorB);
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0)
    {
        Mix(4); Mix(rect); Mix(color); Mix(cornerRadius);
        if (!_dry) inner.DrawRect(rect, color, cornerRadius);
    }

    public void DrawRectGradient(RectF rect, Color top, Color bottom)
    {
        Mix(5); Mix(rect); Mix(top); Mix(bottom);
        if (!_dry) inner.DrawRectGradient(rect, top, bottom);
    }

    public void DrawEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        Mix(6); Mix(center); Mix(radiusX); Mix(radiusY); Mix(color);
        if (!_dry) inner.DrawEllipse(center, radiusX, radiusY, color);
    }

    public void DrawText(FontId font, ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color)
    {
        Mix(7); Mix((ulong)font.value); Mix(pos); Mix(sizePx); Mix(color);
        foreach (char c in text) Mix(c);
        // The length closes the run of characters: "ab" mixes 97, 98, 2.
        Mix((ulong)text.Length);
        if (!_dry) inner.DrawText(font, text, pos, sizePx, color);
    }

    public void PushClip(RectF rect)
    {
        Mix(8); Mix(rect);
        if (!_dry) inner.PushClip(rect);
    }

    public void PopClip()
    {
        Mix(9);
        // Skipped when dry, like PushClip, which keeps the inner clips paired.
        if (!_dry) inner.PopClip();
    }
}
