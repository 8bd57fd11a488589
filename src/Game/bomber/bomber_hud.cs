using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The heads-up bar's extras: a tag naming the mode, and the bomb limit, flame length and walking speed as
/// power-up icons with numbers that follow the pickups and the reset at a death.
/// </summary>
public sealed class bomber_hud_extra : Component
{
    public bool conti;
    public UIText? bombs, flame, speed;
    public SceneObject? tag, powers;

    public const string TxtClassic = "Classic", TxtContinuous = "Continuous";
    static readonly Color ClassicTag = Color.Hex("#4FC1E8"), ContinuousTag = Color.Hex("#9B59B6");

    int _bombs = int.MinValue, _flame = int.MinValue, _speed = int.MinValue;

    /// <summary>Walking speed as a level: 1 at the starting 3 cells per second, one more per pickup.</summary>
    public static int SpeedLevel(float speed) => Math.Max(1, (int)MathF.Round(speed) - 2);

    public override void OnFrame()
    {
        var m = BomberBoard.Match(conti);
        var hero = BomberBoard.Hero(conti);
        if (m != null) { Show(bombs, m.bom_max, ref _bombs); Show(flame, m.bom_dai, ref _flame); }
        if (hero != null) Show(speed, SpeedLevel(hero.speed), ref _speed);
    }

    /// <summary>
    /// Sizes the counters and the tag for the canvas, text at 9 px at least, in a level cell
    /// <paramref name="cellWidth"/> canvas units wide whose level label is drawn <paramref name="levelZoom"/> times its size.
    /// The counters keep their place at the cell's right; the tag gives way when it would run into them.
    /// </summary>
    public void Fit(float cellWidth, float levelZoom)
    {
        float k = MathF.Max(engine.canvas.scale, 1e-3f);
        float zp = MathF.Max(1, 9.5f / (22 * k)), zt = MathF.Max(1, 9.5f / (16 * k));
        if (powers?.ui != null)
        {
            powers.ui.size = new Vector2(156, 34) * zp;
            powers.position = new Vector3(-14, 0, 0);
            for (int i = 0; i < powers.children.Count; i++)
            {
                var cell = powers.children[i];
                cell.ui!.size = new Vector2(52, 34) * zp;
                cell.position = new Vector3(i * 52 * zp, 0, 0);
                var ic = cell.Find("icon");
                if (ic?.ui != null) ic.ui.size = new Vector2(28, 28) * zp;
                var n = cell.Find("value");
                if (n?.ui == null || n.text == null) continue;
                n.ui.size = new Vector2(22, 30) * zp;
                n.position = new Vector3(29 * zp, 0, 0);
                n.text.fontSize = 22 * zp;
            }
        }
        float tagX = 104 * levelZoom, powersLeft = cellWidth - 14 - 156 * zp;
        if (tag?.ui != null)
        {
            tag.ui.size = new Vector2(96, 30) * zt;
            tag.position = new Vector3(tagX, 0, 0);
            var l = tag.Find("label");
            if (l?.text != null) l.text.fontSize = 16 * zt;
            tag.SetShown(tagX + 96 * zt <= powersLeft);
        }
        // the level's own words come first
        powers?.SetShown(tagX <= powersLeft);
    }

    static void Show(UIText? t, int v, ref int shown)
    {
        if (t == null || v == shown) return;
        shown = v;
        t.SetNumber("", v);
    }

    /// <summary>Puts the mode tag and the three counters into the bar's level cell, right of the level; the layout sizes them.</summary>
    public static bomber_hud_extra Build(Engine e, SceneObject levelCell, bool conti, SpriteSet main)
    {
        var x = e.Create("hud_extra").Add<bomber_hud_extra>();
        x.conti = conti;

        var tag = x.tag = UiKit.Element(e, "mode_tag", levelCell, new Vector2(96, 30), new Vector2(104, 0));
        tag.ui!.anchorMin = tag.ui.anchorMax = new Vector2(0, 0.5f);
        tag.ui.pivot = new Vector2(0, 0.5f);
        tag.image = new UIImage { color = conti ? ContinuousTag : ClassicTag, cornerRadius = 15 };
        var tl = UiKit.Label(e, "label", tag, conti ? TxtContinuous : TxtClassic, 16, new Vector2(-12, 0), Vector2.Zero, Color.White);
        tl.ui!.anchorMin = Vector2.Zero; tl.ui.anchorMax = Vector2.One;

        var group = x.powers = UiKit.Element(e, "powers", levelCell, new Vector2(156, 34), new Vector2(-14, 0));
        group.ui!.anchorMin = group.ui.anchorMax = new Vector2(1, 0.5f);
        group.ui.pivot = new Vector2(1, 0.5f);
        UIText Counter(int slot, Sprite icon, string name)
        {
            var cell = UiKit.Element(e, name, group, new Vector2(52, 34), new Vector2(slot * 52, 0));
            cell.ui!.anchorMin = cell.ui.anchorMax = new Vector2(0, 0.5f);
            cell.ui.pivot = new Vector2(0, 0.5f);
            var ic = UiKit.Element(e, "icon", cell, new Vector2(28, 28), Vector2.Zero);
            ic.ui!.anchorMin = ic.ui.anchorMax = new Vector2(0, 0.5f);
            ic.ui.pivot = new Vector2(0, 0.5f);
            ic.image = new UIImage { sprite = icon, preserveAspect = true };
            var n = UiKit.Label(e, "value", cell, "0", 22, new Vector2(22, 30), new Vector2(29, 0), Palette.TextDark, Align.Left);
            n.ui!.anchorMin = n.ui.anchorMax = new Vector2(0, 0.5f);
            n.ui.pivot = new Vector2(0, 0.5f);
            return n.text!;
        }
        // the power-up plates a player picks up: one more bomb, longer flame, walk faster
        x.bombs = Counter(0, main.Get("them_bom"), "bombs");
        x.flame = Counter(1, main.Get("bom_dai"), "flame");
        x.speed = Counter(2, main.Get("di_nhanh"), "speed");
        return x;
    }
}

/// <summary>
/// A placed bomb that the hero stands on is drawn over the hero, so it reads while they share the cell.
/// </summary>
public sealed class bomb_look : Component
{
    public bool conti;
    public int order, orderOverHero;

    public override void OnFrame()
    {
        var sr = obj.sprite;
        var hero = BomberBoard.Hero(conti);
        if (sr == null || hero == null) return;
        var d = hero.obj.position - obj.position;
        sr.order = MathF.Abs(d.X) < 0.8f && MathF.Abs(d.Y) < 0.8f ? orderOverHero : order;
    }
}

/// <summary>
/// On the continuous board: chevrons and a soft glow on the open edge cells, pointing where the board wraps,
/// breathing slowly so they read as a way through rather than as part of the floor.
/// </summary>
public sealed class edge_markers : Component
{
    readonly List<LineRenderer> _glow = new(), _chevrons = new();
    static readonly Color Glow = Color.Hex("#FFF4B0"), Chevron = Color.White;
    float _t;

    public override void OnFrame()
    {
        _t += time.unscaledDeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(_t * 2.6f);
        for (int i = 0; i < _glow.Count; i++)
        {
            _glow[i].startColor = Glow.WithAlpha(0.05f);
            _glow[i].endColor = Glow.WithAlpha(0.35f + 0.25f * k);
        }
        for (int i = 0; i < _chevrons.Count; i++)
        {
            var c = Chevron.WithAlpha(0.55f + 0.4f * k);
            _chevrons[i].startColor = c;
            _chevrons[i].endColor = c;
        }
    }

    /// <summary>Markers on every open edge cell: the odd columns of the top and bottom rows, the odd rows of the side columns.</summary>
    public static edge_markers Build(Engine e, int order)
    {
        var m = e.Create("edge_markers").Add<edge_markers>();
        int rows = BomberBoard.rows, cols = BomberBoard.cols;
        for (int x = 1; x < cols; x += 2)
        {
            m.Mark(e, new Vector2(x, rows), Vector2.UnitY, order);
            m.Mark(e, new Vector2(x, 0), -Vector2.UnitY, order);
        }
        for (int y = 1; y < rows; y += 2)
        {
            m.Mark(e, new Vector2(cols, y), Vector2.UnitX, order);
            m.Mark(e, new Vector2(0, y), -Vector2.UnitX, order);
        }
        return m;
    }

    void Mark(Engine e, Vector2 cell, Vector2 outward, int order)
    {
        var side = new Vector2(-outward.Y, outward.X);
        // glow: brightest at the board's outer edge, fading inward
        _glow.Add(Line(e, cell - outward * 0.1f, cell + outward * 0.5f, 0.96f, 0.96f, order));
        // one chevron pointing out of the board
        var tip = cell + outward * 0.3f;
        var back = cell - outward * 0.05f;
        _chevrons.Add(Line(e, back + side * 0.26f, tip, 0.09f, 0.09f, order + 1));
        _chevrons.Add(Line(e, back - side * 0.26f, tip, 0.09f, 0.09f, order + 1));
    }

    LineRenderer Line(Engine e, Vector2 a, Vector2 b, float wa, float wb, int order)
    {
        var o = e.Create("edge_marker", obj);
        o.line = new LineRenderer { start = a, end = b, startWidth = wa, endWidth = wb, order = order, worldSpace = true };
        return o.line;
    }
}
