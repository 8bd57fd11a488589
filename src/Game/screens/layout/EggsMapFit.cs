using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Keeps the whole field in view whatever the window's shape, above the banner's strip.</summary>
public sealed class EggsMapFit : Component
{
    public override void OnCreate() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        var f = EggsMapScreen.Field;
        var cam = engine.camera;
        float w = Math.Max(1, engine.width), h = Math.Max(1, engine.height);
        float bannerPx = ScreenFit.BannerStripPx(engine.height, engine.dpi);
        float areaH = h - bannerPx;
        float ppu = MathF.Max(1e-3f, MathF.Min(w / f.w, areaH / f.h));
        cam.orthographicSize = h / (2 * ppu);
        // The field's centre sits at the centre of the area above the banner.
        cam.position = new Vector2(f.x + f.w / 2, f.y + f.h / 2 - bannerPx / 2 / ppu);
        // The brickwork beside the field only costs drawing when the window is wide enough to show it.
        bool wide = w / ppu > f.w + 0.6f;
        engine.FindObject("surround_left")?.SetShown(wide);
        engine.FindObject("surround_right")?.SetShown(wide);
    }
}
