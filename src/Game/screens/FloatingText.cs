using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Short labels that pop up where something was won ("+100", "+1 bomb") and float upward while they fade.
/// A fixed pool of interface labels made at set-up: showing one reuses the oldest slot and writes its number
/// into the label's own buffer, so a steady frame allocates nothing however many points are won.
/// The labels sit under the panels (draw order below theirs), so a pause or game-over board covers them.
/// A label that starts where another one is (several enemies down to one bomb) stands on top of it, so every
/// number reads on its own.
/// </summary>
public sealed class FloatingText : Component
{
    public const int PoolSize = 16;
    /// <summary>Seconds a label lives (unscaled: a paused game does not hold one on screen).</summary>
    public float life = 1.0f;
    /// <summary>How far a label rises over its life, in world units.</summary>
    public float rise = 1.1f;
    public float fontSize = 30;

    readonly SceneObject[] _labels = new SceneObject[PoolSize];
    readonly Vector3[] _at = new Vector3[PoolSize];
    readonly float[] _age = new float[PoolSize];
    readonly int[] _value = new int[PoolSize];
    readonly Color[] _color = new Color[PoolSize];
    readonly bool[] _numeric = new bool[PoolSize];
    /// <summary>Canvas units a label stands above its own place, to clear the labels it started beside.</summary>
    readonly float[] _lift = new float[PoolSize];
    /// <summary>Where each label was last placed, in canvas units: its centre and its half width at full size.</summary>
    readonly Vector2[] _centre = new Vector2[PoolSize];
    readonly float[] _halfWidth = new float[PoolSize];
    int _next;

    static readonly Color Outline = Color.Hex("#3B2A1A");

    /// <summary>Labels on screen now.</summary>
    public int active
    {
        get
        {
            int n = 0;
            for (int i = 0; i < PoolSize; i++) if (_age[i] < life) n++;
            return n;
        }
    }

    /// <summary>The label of a slot (tests read its text).</summary>
    public SceneObject Label(int slot) => _labels[slot];

    /// <summary>Makes the holder and its pool; call from a screen's set-up.</summary>
    public static FloatingText Build(Engine e, int drawOrder = 20)
    {
        var holder = e.Create("floating_text");
        var f = holder.Add<FloatingText>();
        for (int i = 0; i < PoolSize; i++)
        {
            var o = e.Create("float" + i, holder);
            o.ui = new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, size = new Vector2(260, 48), drawOrder = drawOrder };
            o.text = new UIText { fontSize = f.fontSize, color = Color.White, outline = Outline, outlineWidth = 3, shrinkToFit = false };
            o.text.SetNumber("+", 0); // makes the label's number buffer now, not on a later frame
            o.SetShown(false);
            f._labels[i] = o;
            f._age[i] = float.MaxValue;
        }
        return f;
    }

    /// <summary>"+N" at a world position. Points won at the same spot on the same frame add up in one label.</summary>
    public void Points(Vector3 world, int value, Color color)
    {
        for (int i = 0; i < PoolSize; i++)
        {
            if (_age[i] != 0 || !_numeric[i] || Vector3.DistanceSquared(_at[i], world) > 0.09f) continue;
            _value[i] += value;
            _labels[i].text!.SetNumber("+", _value[i]);
            StandClear(i); // not drawn yet: a sum grown wider may stand higher
            return;
        }
        int s = Take(world, color);
        _numeric[s] = true;
        _value[s] = value;
        _labels[s].text!.SetNumber("+", value);
        StandClear(s);
    }

    /// <summary>A fixed text (keep it a constant or cached string: it is not copied).</summary>
    public void Say(Vector3 world, string text, Color color)
    {
        int s = Take(world, color);
        _numeric[s] = false;
        _labels[s].text!.text = text;
        StandClear(s);
    }

    int Take(Vector3 world, Color color)
    {
        int s = _next;
        _next = (_next + 1) % PoolSize;
        _at[s] = world;
        _age[s] = 0;
        _color[s] = color;
        _labels[s].SetShown(true);
        _lift[s] = 0;
        Place(s);
        return s;
    }

    /// <summary>
    /// Lifts a new label above every live one it would be drawn over. A label above an older one rises faster
    /// than it (the rise eases out), so once apart they stay apart; the older one's slowing is allowed for.
    /// </summary>
    void StandClear(int s)
    {
        Place(s); // measured with its new text
        for (int pass = 0; pass < PoolSize; pass++)
        {
            bool moved = false;
            for (int j = 0; j < PoolSize; j++)
            {
                if (j == s || _age[j] >= life) continue;
                float dx = MathF.Abs(_centre[s].X - _centre[j].X), gapX = _halfWidth[s] + _halfWidth[j];
                float above = _centre[j].Y + LineHeight - _centre[s].Y;
                if (dx >= gapX || above <= 0 || _centre[s].Y - _centre[j].Y >= LineHeight + CatchUp(j)) continue;
                _lift[s] += above;
                Place(s);
                moved = true;
            }
            if (!moved) return;
        }
    }

    /// <summary>Canvas units of the text's height as it pops in, with a little air: the least distance between two labels' centres.</summary>
    float LineHeight => fontSize * 1.4f;

    /// <summary>How much a label started now gains on label <paramref name="j"/> over what is left of its life.</summary>
    float CatchUp(int j)
    {
        float a = Math.Clamp(_age[j] / life, 0f, 1f);
        // both follow rise·(1 − (1 − t)²): the gap closes by 2·rise·a·(1 − a) at most, in world units
        float world = 2 * rise * a * (1 - a);
        return world * engine.camera.pixelsPerUnit / engine.canvas.scale;
    }

    public override void OnFrame()
    {
        float dt = time.unscaledDeltaTime;
        for (int i = 0; i < PoolSize; i++)
        {
            if (_age[i] >= life) continue;
            _age[i] += dt;
            if (_age[i] >= life) { _labels[i].SetShown(false); continue; }
            Place(i);
        }
    }

    void Place(int i)
    {
        var o = _labels[i];
        float t = Math.Clamp(_age[i] / life, 0f, 1f);
        // rises fast then settles; pops in a little larger; fades over the last third
        float up = rise * (1 - (1 - t) * (1 - t));
        var cam = engine.camera;
        var px = cam.WorldToScreen(new Vector2(_at[i].X, _at[i].Y + 0.35f + up));
        float k = engine.canvas.scale;
        o.position = new Vector3(px.X / k, (engine.height - px.Y) / k + _lift[i], 0);
        float pop = _age[i] < 0.12f ? 1.35f - _age[i] / 0.12f * 0.35f : 1f;
        var text = o.text!;
        // a label near the window's side stays whole on screen
        float width = engine.backend.renderer.MeasureText(engine.assets.font, text.span, fontSize * k).X / k;
        float half = width * pop / 2 + 6;
        float cw = engine.canvas.size.X;
        if (cw > 2 * half) o.position = o.position with { X = Math.Clamp(o.position.X, half, cw - half) };
        _centre[i] = new Vector2(o.position.X, o.position.Y);
        _halfWidth[i] = width * 1.35f / 2 + 4; // as wide as it pops in
        text.fontSize = fontSize * pop;
        float a = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
        text.color = _color[i].WithAlpha(a);
        text.outline = Outline.WithAlpha(a);
    }
}
