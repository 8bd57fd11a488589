using System.Numerics;

namespace BombEggs.Runtime;

/// <summary>Handle of a texture owned by the backend.</summary>
public readonly record struct TextureId(int value)
{
    public bool valid => value > 0;
}

/// <summary>Handle of a font owned by the backend; 0 is the backend's built-in font.</summary>
public readonly record struct FontId(int value);

/// <summary>
/// What a backend draws. Everything is in window pixels, y down; the engine does the
/// world and canvas transforms so backends stay small.
/// </summary>
public interface IRenderer
{
    /// <summary>Loads a PNG. Throws <see cref="AssetException"/> when it is missing or unreadable.</summary>
    TextureId LoadTexture(string path, out int width, out int height);

    /// <summary>Frees a texture's memory; its handle stays valid and <see cref="RestoreTexture"/> brings it back.</summary>
    void UnloadTexture(TextureId texture) { }

    /// <summary>Brings back an unloaded texture before it is next drawn; nothing when it is loaded.</summary>
    void RestoreTexture(TextureId texture) { }

    /// <summary>Loads a TrueType font; returns font 0, the backend's built-in one, when it cannot.</summary>
    FontId LoadFont(string path);

    void Clear(Color color);

    /// <summary>Draws the <paramref name="src"/> part of a texture into <paramref name="dst"/>, rotated clockwise by
    /// <paramref name="rotationDeg"/> about <paramref name="origin"/> (pixels from dst's top-left).</summary>
    void DrawTexture(TextureId texture, RectF src, RectF dst, Vector2 origin, float rotationDeg, Color tint);

    /// <summary>A quad from a to b whose width and colour go from the first end's to the second end's.</summary>
    void DrawLine(Vector2 a, Vector2 b, float widthA, float widthB, Color colorA, Color colorB);

    /// <summary>Filled rectangle; roundness is the corner radius in pixels.</summary>
    void DrawRect(RectF rect, Color color, float cornerRadius = 0);

    /// <summary>Filled rectangle shaded from top to bottom.</summary>
    void DrawRectGradient(RectF rect, Color top, Color bottom);

    void DrawEllipse(Vector2 center, float radiusX, float radiusY, Color color);

    /// <summary>Draws one line of text with its top-left at <paramref name="pos"/>.</summary>
    void DrawText(FontId font, ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color);

    Vector2 MeasureText(FontId font, ReadOnlySpan<char> text, float sizePx);

    /// <summary>Limits drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

public sealed class AssetException(string message) : Exception(message);
