using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Picks the canvas's reference size by the window's shape: a landscape window has less height to share,
/// so a shorter reference keeps a menu's column as large as it can be.
/// </summary>
public sealed class CanvasFit : Component
{
    public Vector2 portrait = new(540, 960);
    public Vector2 landscape = new(540, 830);

    public override void OnCreate() => Fit();
    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        engine.canvas.mode = CanvasScaleMode.FitReference;
        engine.canvas.reference = engine.width > engine.height ? landscape : portrait;
    }
}
