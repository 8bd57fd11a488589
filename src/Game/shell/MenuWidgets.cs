using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>A gentle up-and-down float for menu decorations (runs on unscaled time, so a stopped clock does not freeze the menu).</summary>
public sealed class MenuBob : Component
{
    public float amplitude = 6f;
    public float period = 3f;
    Vector3 _base;
    float _t;

    public override void OnStart() => _base = obj.position;

    /// <summary>Moves the place it floats around (a layout moved the object).</summary>
    public void Rebase(Vector3 position) { _base = position; obj.position = position; }

    public override void OnFrame()
    {
        _t += time.unscaledDeltaTime;
        obj.position = _base + new Vector3(0, amplitude * MathF.Sin(_t * MathF.Tau / period), 0);
    }
}

/// <summary>Shows the bomber level the main menu's buttons will start, as it is when the menu runs.</summary>
public sealed class LevelBadge : Component
{
    public string prefix = "Level ";
    int _shown = int.MinValue;

    public override void OnFrame()
    {
        var m = DontDestroy_manager.Live(engine);
        int level = m?.level ?? Progress.LevelsReached(prefs);
        if (level == _shown || obj.text == null) return;
        _shown = level;
        obj.text.SetNumber(prefix, level);
    }
}

/// <summary>
/// On a scroll area: moves a thumb along a track to show how far it is scrolled; hides the track when all fits.
/// </summary>
public sealed class ScrollThumb : Component
{
    public SceneObject? thumb;
    public SceneObject? track;

    public override void OnFrame()
    {
        var scrollArea = obj;
        if (scrollArea.scroll == null || scrollArea.ui == null || track?.ui == null || thumb?.ui == null) return;
        var s = scrollArea.scroll;
        float view = scrollArea.ui.rect.h, max = s.maxOffset;
        bool needed = max > 0.5f;
        if (track.shown != needed) track.SetShown(needed);
        if (!needed) return;
        float trackH = track.ui.rect.h;
        float thumbH = MathF.Max(36f, trackH * view / (view + max));
        thumb.ui.size = new Vector2(thumb.ui.size.X, thumbH);
        thumb.position = new Vector3(0, -(trackH - thumbH) * (s.offset / max), 0);
    }
}

/// <summary>
/// Keyboard and gamepad for a menu: arrows (or WASD, the d-pad, the stick) move to the nearest button that way,
/// which grows a little; Enter, Space or the pad's south button presses it; Escape or the pad's east button
/// goes back. The pointer takes over again at its first press.
/// </summary>
public sealed class MenuKeys : Component
{
    public readonly List<SceneObject> buttons = new();
    /// <summary>A panel whose button children join the list once they are built (the level grid).</summary>
    public SceneObject? grid;
    /// <summary>The scroll area holding the grid, kept scrolled to the picked button.</summary>
    public SceneObject? scrollArea;
    public Action? back;
    public SceneObject? current { get; private set; }
    Vector2 _baseSize;
    bool _stickHeld, _gridAdded;

    public override void OnFrame()
    {
        if (!_gridAdded && grid != null && grid.children.Count > 0)
        {
            _gridAdded = true;
            var found = new List<SceneObject>();
            foreach (var c in grid.children)
                if (c.button != null) found.Add(c);
            found.Sort(static (a, b) => a.position.Y != b.position.Y ? b.position.Y.CompareTo(a.position.Y) : a.position.X.CompareTo(b.position.X));
            buttons.InsertRange(0, found);
        }
        if (SettingsPanel.IsOpen(engine)) return; // the panel over the menu has the keys
        if (input.pointerPressed) { Select(null); return; }
        int dx = 0, dy = 0;
        if (input.KeyPressed(Key.Up) || input.KeyPressed(Key.W) || input.PadPressed(PadButton.DpadUp)) dy = 1;
        if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.S) || input.PadPressed(PadButton.DpadDown)) dy = -1;
        if (input.KeyPressed(Key.Left) || input.KeyPressed(Key.A) || input.PadPressed(PadButton.DpadLeft)) dx = -1;
        if (input.KeyPressed(Key.Right) || input.KeyPressed(Key.D) || input.PadPressed(PadButton.DpadRight)) dx = 1;
        var st = input.stick;
        bool tilted = MathF.Abs(st.X) > 0.6f || MathF.Abs(st.Y) > 0.6f;
        if (tilted && !_stickHeld)
        {
            if (MathF.Abs(st.Y) >= MathF.Abs(st.X)) dy = st.Y > 0 ? 1 : -1; else dx = st.X > 0 ? 1 : -1;
        }
        _stickHeld = tilted;

        if ((input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) && back != null) { back(); return; }
        if (buttons.Count == 0) return;
        if (dx != 0 || dy != 0) Select(current == null ? buttons[0] : Nearest(new Vector2(dx, dy)) ?? current);
        if (current != null && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.South)))
        {
            var b = current;
            if (!b.removed && b.button != null)
            {
                engine.audio.Play(engine.canvas.clickSound);
                b.button.Click();
            }
            return;
        }
        KeepInView();
    }

    /// <summary>The closest button whose centre lies in direction <paramref name="d"/> (y up), favouring straight lines.</summary>
    SceneObject? Nearest(Vector2 d)
    {
        var from = current!.ui!.rect.center;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == current || b.removed || b.ui == null || !b.shownInHierarchy) continue;
            var v = b.ui.rect.center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    void Select(SceneObject? b)
    {
        if (b == current) return;
        if (current?.ui != null) current.ui.size = _baseSize;
        current = b;
        if (b?.ui == null) return;
        _baseSize = b.ui.size;
        b.ui.size = _baseSize * 1.1f;
    }

    void KeepInView()
    {
        if (current == null || scrollArea?.scroll == null || scrollArea.ui == null || current.parent != grid) return;
        var view = scrollArea.ui.rect;
        var r = current.ui!.rect;
        const float margin = 8f;
        if (r.yMax > view.yMax - margin) scrollArea.scroll.offset -= r.yMax - (view.yMax - margin);
        else if (r.y < view.y + margin) scrollArea.scroll.offset += (view.y + margin) - r.y;
        if (scrollArea.scroll.offset < 0) scrollArea.scroll.offset = 0;
    }
}

/// <summary>
/// Covers the window with the menu picture, sky and hills: the tall picture on a portrait window, the wide one
/// (drawn at the size of a wide monitor, so it stays sharp) on a landscape one; cropped to cover, hills kept along
/// the bottom. The floating decorations are <see cref="MenuDecorFit"/>'s.
/// </summary>
public sealed class MenuBackdrop : Component
{
    /// <summary>How far down the zoomed picture is shown: 0 its middle, 1 its bottom edge.</summary>
    public float lowness = 0.62f;
    Sprite? _tall, _wide;

    // Each picture loads the first time the window's shape needs it, so a portrait start never decodes the wide one.
    public override void OnCreate() => obj.sprite = new SpriteRenderer { order = -100 };

    // Keep clear of the outermost pixels, which blend with the sheet's padding.
    Sprite Inner(string name)
    {
        var bg = engine.assets.Sprites(name).Get(name);
        var s = bg.src;
        return new Sprite { set = bg.set, index = bg.index, name = bg.name, pivot = new Vector2(0.5f, 0.5f), src = new RectF(s.x + 2, s.y + 2, s.w - 4, s.h - 4) };
    }

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        float aspect = Math.Max(1, engine.width) / (float)Math.Max(1, engine.height);
        var art = aspect > 1 ? _wide ??= Inner("menu_bg_wide") : _tall ??= Inner("menu_bg");
        obj.sprite!.sprite = art;
        var size = art.worldSize;
        float k = MathF.Max(10f / size.Y, 10f * aspect / size.X);
        float h = size.Y * k;
        obj.scale = new Vector3(k, k, 1);
        obj.position = new Vector3(0, (h - 10f) / 2 * lowness, 1);
    }
}
