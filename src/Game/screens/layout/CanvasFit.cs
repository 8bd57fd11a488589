using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Picks the canvas's reference size by the window's shape: a landscape window has less height to share,
/// so a shorter reference keeps a menu's column as large as it can be. In a tiny window the interface never
/// goes below <see cref="minScale"/> window pixels per unit, so text stays readable and buttons pressable; the
/// canvas is then smaller than the reference and the screen's own fitting makes its content fit.
/// </summary>
public sealed class CanvasFit : Component
{
    public Vector2 portrait = new(540, 960);
    public Vector2 landscape = new(540, 830);
    /// <summary>Fewest window pixels per canvas unit; 0 for no floor.</summary>
    public float minScale;

    public override void OnCreate() => Fit();
    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        engine.canvas.mode = CanvasScaleMode.FitReference;
        engine.canvas.reference = Reference(Math.Max(1, engine.width), Math.Max(1, engine.height), engine.width > engine.height ? landscape : portrait, minScale);
    }

    /// <summary>The reference for a window: <paramref name="wanted"/>, or one that gives exactly <paramref name="min"/> pixels per unit when it would give fewer.</summary>
    public static Vector2 Reference(int w, int h, Vector2 wanted, float min)
    {
        float s = MathF.Min(w / wanted.X, h / wanted.Y);
        return min > 0 && s < min ? new Vector2(w, h) / min : wanted;
    }

    /// <summary>Window pixels per canvas unit that a fit with these references gives a window, known before it opens.</summary>
    public static float ScaleFor(int w, int h, Vector2 portrait, Vector2 landscape, float min)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        var r = Reference(w, h, w > h ? landscape : portrait, min);
        return MathF.Min(w / r.X, h / r.Y);
    }

    /// <summary>The canvas size the reference gives, known before the engine applies it.</summary>
    public static Vector2 SizeFor(int w, int h, Vector2 reference)
    {
        float s = MathF.Max(1e-3f, MathF.Min(w / reference.X, h / reference.Y));
        return new Vector2(w, h) / s;
    }
}

/// <summary>Keeps an element at most <see cref="max"/> units wide and <see cref="margin"/> units inside the canvas on each side.</summary>
public sealed class MaxWidth : Component
{
    public float max = 430;
    public float margin = 6;
    float _for = -1;

    public override void OnFrame()
    {
        float cw = engine.canvas.size.X;
        if (cw == _for || obj.ui == null) return;
        _for = cw;
        obj.ui.size = new Vector2(MathF.Min(max, cw - 2 * margin), obj.ui.size.Y);
    }
}
