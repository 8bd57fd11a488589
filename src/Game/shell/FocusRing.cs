using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The one focus ring of every menu, board and the settings: a light band between dark lines, just outside the
/// focused control whatever its shape, so it reads on the sky, on white panels and over the dimmed game alike.
/// A ring is a child of its control, so it follows it; it takes no pointer.
/// </summary>
public static class FocusRing
{
    public const string Sheet = "focus";
    // The art: a 9-slice band (inset 48) 11 px wide whose outer corner fills the inset, and a round one 10.5 px
    // wide across 128.
    const float Inset = 48, FaceBand = 11f / Inset, RoundBand = 10.5f / 128;
    /// <summary>Between the control's edge and the band, in canvas units.</summary>
    const float Gap = 1.5f;
    /// <summary>The share of its square a round icon's art fills (the rest is its shadow and margin).</summary>
    const float IconFill = 0.9f;
    /// <summary>A button face's corner radius as a share of its 9-slice inset (the art rounds 40 px of 48).</summary>
    const float FaceCorner = 40f / 48;

    /// <summary>A ring around <paramref name="control"/>, fitted, hidden until shown.</summary>
    public static SceneObject Make(Engine e, SceneObject control)
    {
        var r = e.Create("FocusRing", control);
        r.ui = new UIRect();
        r.image = new UIImage { sprite = e.assets.Sprites(Sheet).Get("ring"), slice = Inset };
        r.SetShown(false);
        Fit(r);
        return r;
    }

    /// <summary>Fits a ring to its control's present size; writes only what changed.</summary>
    public static void Fit(SceneObject ring)
    {
        var c = ring.parent;
        if (c?.ui == null || ring.ui == null || ring.image == null) return;
        var size = c.ui.size;
        var img = c.image;
        Vector2 want;
        float sliceScale = 0;
        bool round = img?.sprite != null && img.slice <= 0;
        if (round)
        {
            // a sprite icon: a circle round the art's disc
            float inner = MathF.Min(size.X, size.Y) * IconFill + 2 * Gap;
            float s = inner / (1 - 2 * RoundBand);
            want = new Vector2(s, s);
        }
        else
        {
            // a face or a card: the band follows its rounded corners, one gap and one band out
            float corner = img == null ? 0 : img.slice > 0 ? img.slice * img.sliceScale * FaceCorner : img.cornerRadius;
            corner = MathF.Min(corner, MathF.Min(size.X, size.Y) / 2);
            float d = (corner + Gap) / (1 - FaceBand);
            float band = d * FaceBand;
            want = size + new Vector2(2 * (Gap + band));
            sliceScale = d / Inset;
        }
        if (ring.ui.size != want) ring.ui.size = want;
        if (round != (ring.image.slice <= 0))
        {
            var set = ring.engine.assets.Sprites(Sheet);
            ring.image.sprite = set.Get(round ? "ring_round" : "ring");
            ring.image.slice = round ? 0 : Inset;
            ring.image.preserveAspect = round;
        }
        ring.image.sliceScale = sliceScale;
    }
}
