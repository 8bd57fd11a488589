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
        // In a window too small for the whole field at a readable egg size the brickwork above the ceiling gives
        // way first, down to a strip that still holds the level's name: the eggs and the launcher stay whole.
        float wanted = EggsLayout.MinEggPx / EggsLayout.EggWidth;
        float viewH = Math.Clamp(areaH / wanted, EggsMapScreen.CeilingY + KeptAboveCeiling - f.y, f.h);
        float ppu = MathF.Max(1e-3f, MathF.Min(w / f.w, areaH / viewH));
        viewH = MathF.Min(f.h, areaH / ppu);
        cam.orthographicSize = h / (2 * ppu);
        // The view's centre sits at the centre of the area above the banner.
        cam.position = new Vector2(f.x + f.w / 2, f.y + viewH / 2 - bannerPx / 2 / ppu);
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
        // The level's name in the middle of the brickwork that shows above the ceiling, when that is a strip.
        var label = engine.FindObject("Level_text");
        if (label?.ui != null)
        {
            float strip = (f.y + viewH - EggsMapScreen.CeilingY) * ppu / s;
            label.position = new Vector3(label.position.X, -MathF.Min(LabelY, strip / 2), 0);
            label.ui.size = new Vector2(label.ui.size.X, MathF.Min(LabelH, strip));
        }
    }

    /// <summary>World units of brickwork kept above the ceiling however small the window.</summary>
    const float KeptAboveCeiling = 2f;
    /// <summary>Canvas units from the top to the level's name, where the brickwork leaves room.</summary>
    const float LabelY = 44;
    const float LabelH = 56;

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
