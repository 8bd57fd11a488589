using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Fits the two fields side by side in any window: the camera shows both whole with the strip above each
/// (half width each in a portrait window), brickwork fills the rest of the window, and the heads-up is placed
/// over the world points it belongs to, its text never under <see cref="MinTextPx"/> pixels.
/// </summary>
public sealed class DuelLayout : Component
{
    /// <summary>World units between the two fields' outer walls.</summary>
    public const float Gap = 3f;
    public const float MinTextPx = 10;
    public static readonly Vector2 RightOrigin = new(DuelFieldView.Right - DuelFieldView.Left + Gap, 0);
    static readonly Vector2 Portrait = new(540, 960), Landscape = new(540, 830);
    const float MinScale = 0.5f;

    public DuelHud? hud;
    FieldSurround? _surround;
    /// <summary>Window pixels per world unit, as last fitted (tests read it).</summary>
    public float ppu { get; private set; }
    float _s;
    Vector2 _cam;
    int _w, _h;

    public static RectF World => new(DuelFieldView.Left, DuelFieldView.Bottom,
        RightOrigin.X + DuelFieldView.Right - DuelFieldView.Left, DuelFieldView.Top - DuelFieldView.Bottom);

    public override void OnCreate()
    {
        _surround = obj.Add<FieldSurround>();
        _surround.tile = engine.assets.Sprites("egg_field").Get("top_wall_fill");
        // from the middle outwards: the whole window is brickwork, the fields stand on it
        _surround.innerLeft = _surround.innerRight = World.x + World.w / 2;
    }

    public override void OnStart() => Apply();
    public override void OnResize() => Apply();

    public void Apply()
    {
        int wi = Math.Max(1, engine.width), hi = Math.Max(1, engine.height);
        var reference = CanvasFit.Reference(wi, hi, wi > hi ? Landscape : Portrait, MinScale);
        engine.canvas.mode = CanvasScaleMode.FitReference;
        engine.canvas.reference = reference;
        var cs = CanvasFit.SizeFor(wi, hi, reference);
        _s = wi / cs.X;
        (_w, _h) = (wi, hi);
        var world = World;
        float margin = 6 * _s;
        ppu = MathF.Max(1e-3f, MathF.Min((wi - 2 * margin) / world.w, (hi - 2 * margin) / world.h));
        var cam = engine.camera;
        cam.orthographicSize = hi / (2 * ppu);
        _cam = new Vector2(world.x + world.w / 2, world.y + world.h / 2);
        cam.position = _cam;
        _surround?.Fit();
        if (hud != null) PlaceHud(hud);
    }

    /// <summary>A world point in canvas units (y up from the canvas's bottom).</summary>
    Vector2 Canvas(Vector2 world) =>
        new(((world.X - _cam.X) * ppu + _w / 2f) / _s, ((world.Y - _cam.Y) * ppu + _h / 2f) / _s);

    /// <summary>World units as canvas units.</summary>
    float Units(float world) => world * ppu / _s;

    /// <summary>A font of <paramref name="world"/> units, never under the smallest readable size.</summary>
    float Font(float world) => MathF.Max(world * ppu, MinTextPx) / _s;

    void PlaceHud(DuelHud h)
    {
        for (int s = 0; s < 2; s++)
        {
            var side = h.sides[s];
            var o = s == 0 ? Vector2.Zero : RightOrigin;
            // the strip over the field: name and device on the left, wins on the right, the queue in the middle
            var stripMin = Canvas(o + new Vector2(-1.4f, DuelFieldView.StripBottom + 0.2f));
            var stripMax = Canvas(o + new Vector2(15.4f, DuelFieldView.Top - 0.15f));
            var size = stripMax - stripMin;
            Place(side.plate, (stripMin + stripMax) / 2, size);
            float rowH = size.Y / 3;
            // children are placed from the strip's centre
            float left = -size.X / 2, top = size.Y / 2;
            float textW = size.X * 0.55f;
            Child(side.name, new Vector2(left + Units(0.4f) + textW / 2, top - rowH * 0.6f), new Vector2(textW, rowH * 1.1f));
            side.name.text!.fontSize = Font(1.05f);
            Child(side.device, new Vector2(left + Units(0.4f) + textW / 2, top - rowH * 1.45f), new Vector2(textW, rowH * 0.8f));
            side.device.text!.fontSize = Font(0.72f);
            // a strip too narrow for the device's line at a readable size goes without it
            side.device.SetShown(size.X * _s >= 200);

            float pip = MathF.Max(Units(0.7f), 6 / _s), pipGap = pip * 0.45f;
            // wins fill from the left of the group of those needed, right-aligned in the strip
            int needed = Math.Clamp(h.winsNeeded, 1, side.pips.Length);
            for (int i = 0; i < side.pips.Length; i++)
                Child(side.pips[i], new Vector2(size.X / 2 - Units(0.4f) - pip / 2 - (needed - 1 - i) * (pip + pipGap), top - rowH * 0.6f), new Vector2(pip, pip));

            // the queue right-aligned along the bottom row, its count on the row above, both clear of the name
            float egg = Units(1.0f);
            float qy = -size.Y / 2 + rowH * 0.62f;
            for (int i = 0; i < side.queue.Length; i++)
            {
                var at = Canvas(o + DuelFieldView.QueueEgg(i)) - (stripMin + stripMax) / 2;
                Child(side.queue[i], new Vector2(at.X, qy), new Vector2(egg, egg));
            }
            float countW = size.X * 0.42f;
            Child(side.count, new Vector2(size.X / 2 - Units(0.4f) - countW / 2, top - rowH * 1.5f), new Vector2(countW, rowH * 0.9f));
            side.count.text!.align = Align.Right;
            side.countFont = Font(0.85f);
            side.count.text!.fontSize = side.countFont;

            Place(side.warning, Canvas(o + new Vector2(7, 9.6f)), new Vector2(Units(10), Units(2.4f)));
            side.warning.text!.fontSize = Font(1.6f);
        }
        float button = MathF.Max(Units(Gap * 0.9f), 32 / _s);
        var mid = new Vector2(DuelFieldView.Right + Gap / 2, DuelFieldView.Top - 1.6f);
        Place(h.pause, Canvas(mid), new Vector2(button, button));
        Place(h.banner, Canvas(_cam), h.banner.ui!.size);
    }

    static void Place(SceneObject o, Vector2 at, Vector2 size)
    {
        o.ui!.SetAnchor(0, 0);
        o.ui.size = size;
        o.position = new Vector3(at, 0);
    }

    static void Child(SceneObject o, Vector2 at, Vector2 size)
    {
        o.ui!.size = size;
        o.position = new Vector3(at, 0);
    }
}
