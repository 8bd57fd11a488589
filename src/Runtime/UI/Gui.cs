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
        var input = _engine.input;
        bool over = px.Contains(input.pointer);
        bool held = over && input.pointerHeld && px.Contains(_engine._pressStart);
        var r = _engine.renderer;
        float radius = MathF.Min(px.w, px.h) * 0.18f;
        r.DrawRect(new RectF(px.x, px.y + 4, px.w, px.h), ButtonEdge, radius);
        r.DrawRect(held ? new RectF(px.x, px.y + 3, px.w, px.h) : px, ButtonFace, radius);
        Label(px, caption, fontPx, Align.Center, Color.White);
        bool clicked = over && input.pointerReleased && px.Contains(_engine._pressStart);
        if (clicked) _engine.audio.Play(_engine.canvas.clickSound);
        return clicked;
    }

    public void Label(RectF px, ReadOnlySpan<char> text, float fontPx, Align align, Color color) =>
        _engine.DrawTextBlock(text, px, fontPx, align, color, null, 0);
}
