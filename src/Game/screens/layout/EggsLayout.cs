using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Fits the camera so the whole playfield shows, with room for the score and switches: above the field in a
/// tall window, beside it in a wide one, and in one narrow column beside it in a window too small for the row
/// above to leave the eggs readable; and a strip at the bottom for the banner when ads are shown.
/// </summary>
public sealed class EggsLayout : Component
{
    /// <summary>An egg's width in world units (its body's; the drawing is a little wider).</summary>
    public const float EggWidth = 1.7f;
    /// <summary>Narrowest an egg is drawn, in window pixels, wherever another layout can keep it so: colour and symbol still read.</summary>
    public const float MinEggPx = 16;
    /// <summary>Eggs drawn narrower than this many pixels carry the larger, bolder symbols.</summary>
    public const float BoldBelowPx = 30;
    /// <summary>Canvas units of the narrow column beside the field.</summary>
    public const float ColumnUnits = 116;

    public EggsScreen.Hud? hud;
    public float hud_units = 92;
    /// <summary>The canvas never goes below this many pixels per unit: the 60-unit switches stay 32 px wide.</summary>
    public float minScale = 0.54f;
    static readonly Vector2 Reference = new(540, 960);
    public bool landscape;
    /// <summary>The score and switches stand in one column right of the field (a tiny window).</summary>
    public bool column;

    FieldSurround? _surround;

    public override void OnCreate()
    {
        // Brickwork beside the walls (their outer edges at -1.75 and 15.75) for windows wider than the field.
        _surround = obj.Add<FieldSurround>();
        _surround.tile = engine.assets.Sprites("egg_field").Get("top_wall_fill");
        (_surround.innerLeft, _surround.innerRight) = (-1.75f, 15.75f);
    }

    public override void OnStart()
    {
        hud?.best.text!.SetNumber("", prefs.GetInt(PrefKeys.highscore, 0));
        Apply();
    }
    public override void OnResize() => Apply();

    public void Apply()
    {
        var cam = engine.camera;
        int wi = Math.Max(1, engine.width), hi = Math.Max(1, engine.height);
        float w = wi, h = hi;
        // The canvas takes this reference from the next layout on: work with the scale it gives.
        var reference = CanvasFit.Reference(wi, hi, Reference, minScale);
        engine.canvas.reference = reference;
        var cs = CanvasFit.SizeFor(wi, hi, reference);
        float s = w / cs.X;
        var f = EggsScreen.field;
        float bannerPx = ScreenFit.BannerStripPx(engine), margin = 6 * s;

        // Wide enough for a side column of 190 units next to a full-height field?
        float ppuTall = (h - bannerPx - 2 * margin) / f.h;
        landscape = (w - f.w * ppuTall) / 2 >= 200 * s;

        RectF area = landscape
            ? new RectF(0, margin, w, h - bannerPx - 2 * margin)
            : new RectF(0, hud_units * s, w, h - hud_units * s - bannerPx - margin);
        float ppu = MathF.Max(1e-3f, MathF.Min(area.w / f.w, area.h / f.h));
        // Too small for the row above the field: the field takes the whole height beside a narrow column.
        column = false;
        if (!landscape && ppu * EggWidth < MinEggPx)
        {
            var beside = new RectF(margin, margin, w - ColumnUnits * s - 2 * margin, h - bannerPx - 2 * margin);
            float ppuBeside = MathF.Min(beside.w / f.w, beside.h / f.h);
            if (ppuBeside > ppu)
            {
                (column, area, ppu) = (true, beside, ppuBeside);
                // the field against the column, the slack on the far side
                area = new RectF(area.xMax - f.w * ppu, area.y, f.w * ppu, area.h);
            }
        }
        cam.orthographicSize = h / (2 * ppu);
        var fc = new Vector2(f.x + f.w / 2, f.y + f.h / 2);
        var ac = new Vector2(area.x + area.w / 2, area.y + area.h / 2);
        cam.position = new Vector2(fc.X - (ac.X - w / 2) / ppu, fc.Y + (ac.Y - h / 2) / ppu);

        _surround?.Fit();
        if (hud == null) return;
        if (column)
        {
            // Score, best, then the three switches, top down, centred between the field and the window's edge.
            float x = ((area.xMax + margin) / s + cs.X) / 2, y = cs.Y - 6 - 37;
            float boxW = ColumnUnits - 8;
            Size(hud.scoreBox, boxW);
            Size(hud.bestBox, boxW);
            Place(hud.scoreBox, x, y);
            Place(hud.bestBox, x, y - 82);
            Place(hud.pause, x, y - 82 - 37 - 14 - 30);
            Place(hud.sound, x, y - 82 - 37 - 14 - 30 - 68);
            Place(hud.skin, x, y - 82 - 37 - 14 - 30 - 136);
        }
        else if (landscape)
        {
            // Columns right beside the field: the score on the left, the switches on the right.
            float fieldHalf = f.w * ppu / 2 / s;
            float leftX = MathF.Max(90, cs.X / 2 - fieldHalf - 24 - 80), rightX = MathF.Min(cs.X - 40, cs.X / 2 + fieldHalf + 24 + 32);
            float topY = cs.Y - 70;
            Size(hud.scoreBox, 160);
            Size(hud.bestBox, 120);
            Place(hud.scoreBox, leftX, topY);
            Place(hud.bestBox, leftX, topY - 90);
            Place(hud.pause, rightX, topY);
            Place(hud.sound, rightX, topY - 80);
            Place(hud.skin, rightX, topY - 160);
        }
        else
        {
            float y = cs.Y - hud_units / 2;
            // The row needs 500 units: aligned with the field when that is wide enough, else with the window;
            // a canvas narrower than that (a tiny window) packs it with slimmer boxes.
            bool tight = cs.X < 516;
            float scoreW = tight ? 140 : 160, bestW = tight ? 100 : 120, step = tight ? 64 : 70, gap = tight ? 4 : 10;
            float x0 = MathF.Max(tight ? 6 : 8, MathF.Min((cs.X - f.w * ppu / s) / 2, (cs.X - 500) / 2));
            // the best box gives way to the switches in the narrowest canvases
            float skinLeft = cs.X - x0 - 32 - 2 * step - 30;
            bestW = MathF.Min(bestW, skinLeft - 6 - (x0 + scoreW + gap));
            Size(hud.scoreBox, scoreW);
            Size(hud.bestBox, bestW);
            Place(hud.scoreBox, x0 + scoreW / 2, y);
            Place(hud.bestBox, x0 + scoreW + gap + bestW / 2, y);
            float right = cs.X - x0;
            Place(hud.pause, right - 32, y);
            Place(hud.sound, right - 32 - step, y);
            Place(hud.skin, right - 32 - 2 * step, y);
        }
    }

    /// <summary>A box's width; its number and caption keep inside it.</summary>
    static void Size(SceneObject o, float width)
    {
        o.ui!.size = new Vector2(width, o.ui.size.Y);
        var kids = o.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].text != null && kids[i].ui is { } u && kids[i].position.X == 0) u.size = new Vector2(width - 10, u.size.Y);
    }

    static void Place(SceneObject o, float x, float y)
    {
        o.ui!.SetAnchor(0, 0);
        o.position = new Vector3(x, y, 0);
    }
}
