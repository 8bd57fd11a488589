namespace BombEggs.Runtime;

/// <summary>
/// Immediate-mode interface: buttons and labels by pixel rectangle, drawn and hit-tested on each pass.
/// </summary>
public sealed class Gui
{
    readonly Engine _engine;
    internal Gui(Engine engine) => _engine = engine;

    public static readonly Color ButtonFace = Color.Hex("#4FC1E8");
    public static readonly Color ButtonEdge = Color.Hex("#2C9CC4");

    /// <summary>True on the pass where a press that began inside the rectangle is released inside it.</summary>
    public bool Button(RectF px, string caption, float fontPx)
    {
        bool held = Held(px);
        var r = _engine.renderer;
        float radius = MathF.Min(px.w, px.h) * 0.18f;
        r.DrawRect(new RectF(px.x, px.y + 4, px.w, px.h), ButtonEdge, radius);
        r.DrawRect(held ? new RectF(px.x, px.y + 3, px.w, px.h) : px, ButtonFace, radius);
        Label(px, caption, fontPx, Align.Center, Color.White);
        return Clicked(px);
    }

    /// <summary>
    /// A button with a face of the caller's (its pressed sprite while held), the caption in <paramref name="label"/>
    /// raised by <paramref name="lift"/> pixels above the face's lower edge. True as <see cref="Button(RectF, string, float)"/>.
    /// </summary>
    public bool Button(RectF px, string caption, float fontPx, UIImage face, Color label, float lift = 0)
    {
        bool held = Held(px);
        _engine.DrawImage(face, px, held, new Color(220, 220, 220));
        Label(new RectF(px.x, px.y - lift, px.w, px.h), caption, fontPx, Align.Center, label);
        return Clicked(px);
    }

    /// <summary>Draws an interface image (sprite, nine-slice, gradient or rounded fill) in a pixel rectangle.</summary>
    public void Image(RectF px, UIImage image) => _engine.DrawImage(image, px, false, Color.White);

    bool Held(RectF px)
    {
        var input = _engine.input;
        return px.Contains(input.pointer) && input.pointerHeld && px.Contains(_engine._pressStart);
    }

    bool Clicked(RectF px)
    {
        var input = _engine.input;
        bool clicked = px.Contains(input.pointer) && input.pointerReleased && px.Contains(_engine._pressStart);
        if (clicked) _engine.audio.Play(_engine.canvas.clickSound);
        return clicked;
    }

    public void Label(RectF px, ReadOnlySpan<char> text, float fontPx, Align align, Color color) =>
        _engine.DrawTextBlock(text, px, fontPx, align, color, null, 0);
}
