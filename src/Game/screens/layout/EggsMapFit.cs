using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Keeps the whole field in view whatever the window's shape, above the banner's strip (when ads are shown); fills the window beside it
/// with brickwork and keeps pause and sound at the field's top corners.
/// </summary>
public sealed class EggsMapFit : Component
{
    public override void OnCreate() => Fit();
    // Again once every piece exists and the canvas has its size: the brickwork and the corner buttons.
    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        var f = EggsMapScreen.Field;
        var cam = engine.camera;
        float w = Math.Max(1, engine.width), h = Math.Max(1, engine.height);
        float bannerPx = ScreenFit.BannerStripPx(engine);
        float areaH = h - bannerPx;
        float ppu = MathF.Max(1e-3f, MathF.Min(w / f.w, areaH / f.h));
        cam.orthographicSize = h / (2 * ppu);
        // The field's centre sits at the centre of the area above the banner.
        cam.position = new Vector2(f.x + f.w / 2, f.y + f.h / 2 - bannerPx / 2 / ppu);
        // The brickwork beside the field only costs drawing when the window is wide enough to show it.
        _surround ??= engine.FindComponent<FieldSurround>();
        _surround?.Fit();
        // Pause and sound at the field's top corners: the window's corners when the field fills the width.
        // The canvas keeps 76-unit buttons at least 32 px wide; it takes this reference from the next layout on.
        var reference = CanvasFit.Reference((int)w, (int)h, Reference, minScale);
        engine.canvas.reference = reference;
        float s = w / CanvasFit.SizeFor((int)w, (int)h, reference).X, half = w / s / 2;
        float off = MathF.Min(half - 52, f.w * ppu / 2 / s + 52);
        Corner("btnPause", -off);
        Corner("sound_Btn", off);
    }

    FieldSurround? _surround;
    public float minScale = 0.43f;
    static readonly Vector2 Reference = new(540, 960);

    void Corner(string name, float x)
    {
        var b = engine.FindObject(name);
        if (b?.ui == null) return;
        b.ui.SetAnchor(0.5f, 1);
        b.position = new Vector3(x, b.position.Y, 0);
    }
}
