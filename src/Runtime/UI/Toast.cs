namespace BombEggs.Runtime;

/// <summary>
/// Tells the player something once, in the window: each message of <see cref="Engine.notices"/> in turn,
/// on a band over whatever screen is up, for a few seconds. Put it on an object that outlives screen changes.
/// Nothing is allocated while a message shows; wrapping is redone only when the window changes size.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>How long one message stays, in real seconds (a paused game does not hold it).</summary>
    public float seconds = 6f;
    const float FadeSeconds = 0.5f;
    static readonly Color Band = new(20, 24, 36, 225);
    static readonly Color Ink = Color.White;

    /// <summary>The message on screen now, or null.</summary>
    public string? current { get; private set; }
    float _left;
    char[] _wrapped = new char[128];
    int _wrappedLength, _wrapWidth = -1, _lines;
    float _fontPx;

    public override void OnFrame()
    {
        if (current != null)
        {
            _left -= time.unscaledDeltaTime;
            if (_left > 0) return;
            current = null;
        }
        if (engine.notices.Count == 0) return;
        current = engine.notices.Dequeue();
        _left = seconds;
        _wrapWidth = -1;
    }

    public override void OnGui(Gui gui)
    {
        if (current == null) return;
        int w = engine.width, h = engine.height;
        if (w <= 0 || h <= 0) return;
        float margin = MathF.Max(6f, MathF.Round(MathF.Min(w, h) * 0.03f));
        if (_wrapWidth != w) Wrap(w - 4 * margin, Math.Clamp(MathF.Min(w, h) * 0.042f, 12f, 28f), w);
        float alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        float lineH = _fontPx * 1.15f;
        var band = new RectF(margin, margin, w - 2 * margin, _lines * lineH + 2 * margin * 0.8f);
        engine.renderer.DrawRect(band, Band.WithAlpha(alpha * Band.a / 255f), MathF.Min(band.h * 0.25f, 10f));
        var textRect = new RectF(band.x + margin, band.y, band.w - 2 * margin, band.h);
        gui.Label(textRect, _wrapped.AsSpan(0, _wrappedLength), _fontPx, Align.Center, Ink.WithAlpha(alpha));
    }

    /// <summary>Breaks the message at spaces into lines no wider than <paramref name="width"/>.</summary>
    void Wrap(float width, float fontPx, int windowWidth)
    {
        _wrapWidth = windowWidth;
        _fontPx = fontPx;
        var text = current.AsSpan();
        if (_wrapped.Length < text.Length) _wrapped = new char[text.Length];
        text.CopyTo(_wrapped);
        _wrappedLength = text.Length;
        _lines = 1;
        var r = engine.renderer;
        var font = engine.assets.font;
        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i <= _wrappedLength; i++)
        {
            if (i < _wrappedLength && _wrapped[i] != ' ') continue;
            float lineW = r.MeasureText(font, _wrapped.AsSpan(lineStart, i - lineStart), fontPx).X;
            if (lineW > width && lastSpace > lineStart)
            {
                _wrapped[lastSpace] = '\n';
                lineStart = lastSpace + 1;
                _lines++;
            }
            lastSpace = i;
        }
    }
}
