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
    // The art: 9-slice rings (inset 48) whose outer corner fills the inset and whose band is a share of it, and
    // round rings whose band is a share of their width; each control takes the one that gives it the band wanted.
    const float Inset = 48;
    static readonly float[] FaceShares = [0.20f, 0.27f, 0.36f, 0.48f], RoundShares = [0.05f, 0.07f, 0.09f, 0.11f];
    static readonly string[] FaceNames = ["ring_20", "ring_27", "ring_36", "ring_48"],
        RoundNames = ["ring_round_5", "ring_round_7", "ring_round_9", "ring_round_11"];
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
        r.image = new UIImage();
        r.SetShown(false);
        Fit(r);
        return r;
    }

    /// <summary>Fits a ring to its control's present size and shape; writes only what changed.</summary>
    public static void Fit(SceneObject ring)
    {
        var c = ring.parent;
        if (c?.ui == null || ring.ui == null || ring.image == null) return;
        var size = c.ui.size;
        var img = c.image;
        float least = MathF.Min(size.X, size.Y);
        // about an eighth of the control's short side, so a small slot and a big menu button both show it plainly
        float band = Math.Clamp(0.13f * least, 6f, 12f);
        Vector2 want;
        float sliceScale = 0;
        string frame;
        bool round = img?.sprite != null && img.slice <= 0;
        if (round)
        {
            // a sprite icon: a circle round the art's disc
            float inner = least * IconFill + 2 * Gap;
            int k = 0;
            for (int i = 1; i < RoundShares.Length; i++)
                if (MathF.Abs(RoundBand(RoundShares[i], inner) - band) < MathF.Abs(RoundBand(RoundShares[k], inner) - band)) k = i;
            float s = inner / (1 - 2 * RoundShares[k]);
            want = new Vector2(s, s);
            frame = RoundNames[k];
        }
        else
        {
            // a face or a card: the band follows its rounded corners, one gap out
            float corner = img == null ? 0 : img.slice > 0 ? img.slice * img.sliceScale * FaceCorner : img.cornerRadius;
            corner = MathF.Min(corner, least / 2);
            int k = 0;
            for (int i = 1; i < FaceShares.Length; i++)
                if (MathF.Abs(FaceBand(FaceShares[i], corner) - band) < MathF.Abs(FaceBand(FaceShares[k], corner) - band)) k = i;
            float d = (corner + Gap) / (1 - FaceShares[k]);
            want = size + new Vector2(2 * (Gap + d * FaceShares[k]));
            sliceScale = d / Inset;
            frame = FaceNames[k];
        }
        if (ring.ui.size != want) ring.ui.size = want;
        if (ring.image.sprite?.name != frame)
        {
            ring.image.sprite = ring.engine.assets.Sprites(Sheet).Get(frame);
            ring.image.slice = round ? 0 : Inset;
            ring.image.preserveAspect = round;
        }
        ring.image.sliceScale = sliceScale;
    }

    // the band a ring of this share draws round a disc of this diameter, or one gap out of this corner
    static float RoundBand(float share, float inner) => share * inner / (1 - 2 * share);
    static float FaceBand(float share, float corner) => share * (corner + Gap) / (1 - share);
}
