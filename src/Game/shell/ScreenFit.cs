using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

// Two kinds of fitting live in the game.
//
// Here: the phone formulas and their four components (Orthographic_resize, BGScaler, borderGroup_Scaler,
// Fit_Size_Screen). They fit a screen drawn for one portrait phone look: a camera 20 units across, a
// background for 800 x 400, a bottom group lifted over the banner. No screen places them today; they are kept,
// tested, for a screen built that way, and their banner formula is the one every screen uses.
//
// What runs: screens/layout/, one component per screen family, because a desktop window can take any shape
// and be resized at any time, and each board has its own pieces to keep apart:
// - bomber_layout: the bomber boards; board, heads-up bar, pad and bomb button, portrait or landscape.
// - EggsLayout: the endless egg screen; the field, with score and switches above it or beside it.
// - EggsMapFit: the egg levels; the field above the banner's strip, brickwork shown only when wide.
// - CanvasFit: the menus; the canvas's reference size by the window's shape, with a smallest scale for tiny windows.
// - FieldSurround, MenuDecorFit, MenuColumnFit: brickwork beside an egg field, the menus' decorations kept off
//   the interface, the main menu's column restacked in a short canvas.

/// <summary>The fitting formulas, kept apart from the components so tests and the banner can share them.</summary>
public static class ScreenFit
{
    /// <summary>Half-height that shows 20 units across on tall screens and 12 units up on wide ones.</summary>
    public static float CameraHalfHeight(int w, int h) => MathF.Max(10f * h / w, 6f);

    /// <summary>Shrinks a background drawn for an 800 × 400 screen on screens narrower than 2:1.</summary>
    public static float BackgroundScale(int w, int h)
    {
        float p = w / 800f, q = h / 400f;
        return p < q ? p / q : 1f;
    }

    public static float BorderScale(int h) => 25f * (h / 800f);

    /// <summary>Screen height in density-independent pixels.</summary>
    public static float ScreenHeightDp(int h, float dpi) => (h * 160) / dpi;

    /// <summary>Smart-banner height for a screen this many dp tall.</summary>
    public static int BannerHeightDp(float hd) => hd < 400 ? 32 : hd < 720 ? 50 : 90;

    /// <summary>Window pixels the smart banner takes at the bottom: its height goes by dp, not by a canvas scale.</summary>
    public static float BannerStripPx(int h, float dpi)
    {
        float d = dpi > 0 ? dpi : 160f;
        return BannerHeightDp(ScreenHeightDp(h, d)) * d / 160f;
    }

    /// <summary>The strip a screen keeps clear for the banner: none when this run shows no ads.</summary>
    public static float BannerStripPx(Engine e) => e.ads is NoAdClient ? 0 : BannerStripPx(e.height, e.dpi);

    /// <summary>Widest a banner is drawn, in dp: on an ultra-wide window it stays a strip in the middle.</summary>
    public const float BannerMaxWidthDp = 728;

    /// <summary>Window pixels the smart banner spans across: the window's width up to <see cref="BannerMaxWidthDp"/>.</summary>
    public static float BannerWidthPx(int w, float dpi)
    {
        float d = dpi > 0 ? dpi : 160f;
        return MathF.Min(w, BannerMaxWidthDp * d / 160f);
    }

    /// <summary>Anchored y of the bottom group: the banner's height above the bottom of a centred panel.</summary>
    public static float BottomGroupY(int h, float dpi)
    {
        float hd = ScreenHeightDp(h, dpi);
        return BannerHeightDp(hd) - hd * 0.5f;
    }
}

/// <summary>Fits the camera's visible area to the screen.</summary>
public sealed class Orthographic_resize : Component
{
    public Camera? m_OrthographicCamera;

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        if (m_OrthographicCamera == null) return;
        m_OrthographicCamera.enabled = true;
        m_OrthographicCamera.orthographic = true;
        m_OrthographicCamera.orthographicSize = ScreenFit.CameraHalfHeight(Math.Max(1, engine.width), Math.Max(1, engine.height));
    }
}

/// <summary>Shrinks its object (the background) on screens narrower than 2:1.</summary>
public sealed class BGScaler : Component
{
    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        float s = ScreenFit.BackgroundScale(Math.Max(1, engine.width), Math.Max(1, engine.height));
        obj.scale = new Vector3(s, s, obj.scale.Z);
    }
}

/// <summary>Scales its object (the border group) with the screen height.</summary>
public sealed class borderGroup_Scaler : Component
{
    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        float s = ScreenFit.BorderScale(Math.Max(1, engine.height));
        obj.scale = new Vector3(s, s, 0);
    }
}

/// <summary>
/// Lifts the bottom group of the interface above the banner. <see cref="ParentPanel"/> is a panel anchored
/// at the screen's vertical centre on a canvas of density-independent units.
/// </summary>
public sealed class Fit_Size_Screen : Component
{
    public SceneObject? ParentPanel;
    public Vector3 new_pos;

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        float dpi = engine.dpi > 0 ? engine.dpi : 160f;
        new_pos = new Vector3(0, ScreenFit.BottomGroupY(Math.Max(1, engine.height), dpi), 0);
        if (ParentPanel != null) ParentPanel.position = new_pos;
    }
}
