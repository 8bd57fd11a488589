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
        float y = amplitude * MathF.Sin(_t * MathF.Tau / period);
        // On the canvas it moves a whole window pixel at a time: the frames between two steps look the same, so an
        // untouched menu is not drawn again until the float has moved.
        if (obj.ui != null && engine.canvas.scale > 0) y = MathF.Round(y * engine.canvas.scale) / engine.canvas.scale;
        obj.position = _base + new Vector3(0, y, 0);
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
/// On the level map: once the level buttons are built, the one of the current bomber level (where the main menu's
/// buttons start) stands out: bigger, its number outlined red, a star over it.
/// </summary>
public sealed class CurrentLevelMark : Component
{
    public SceneObject? grid;
    public Sprite? star;
    /// <summary>Size of the star, and where its centre sits from the button's centre.</summary>
    public Vector2 starSize = new(26, 26), starAt = new(20, 18);
    /// <summary>The marked button, once found.</summary>
    public SceneObject? marked { get; private set; }
    bool _done;

    public override void OnFrame()
    {
        if (_done || grid == null || grid.children.Count == 0) return;
        _done = true;
        var m = DontDestroy_manager.Live(engine);
        int level = m?.level ?? Progress.LevelsReached(prefs);
        string want = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var b in grid.children)
        {
            var label = b.Find("Text")?.text;
            if (b.button == null || label == null || label.text != want) continue;
            marked = b;
            b.ui!.size *= 1.15f;
            label.outline = Palette.DangerEdge;
            if (star != null)
            {
                // a child of the button, so it scrolls with it (and, inside it, lets a long list pass it over)
                var s = UiKit.Element(engine, "current", b, starSize, starAt);
                s.image = new UIImage { sprite = star, preserveAspect = true };
            }
            return;
        }
    }
}

/// <summary>Shows the stored high score, following it the moment it changes (a game over that beats it).</summary>
public sealed class HighScoreLabel : Component
{
    int _shown = int.MinValue;

    public override void OnFrame()
    {
        int best = Progress.HighScore(prefs);
        if (best == _shown || obj.text == null) return;
        _shown = best;
        obj.text.SetNumber("", best);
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
/// Keyboard and gamepad for a menu or a board: arrows (or WASD, the d-pad, the stick) move to the nearest button
/// that way, Tab to the next and Shift+Tab to the one before; the picked button grows a little. Enter, Space or
/// the pad's south button presses it; Escape or the pad's east button goes back. A button that cannot be pressed
/// is passed over. The pointer takes over again at its first press.
/// </summary>
public sealed class MenuKeys : Component
{
    public readonly List<SceneObject> buttons = new();
    /// <summary>A panel whose button children join the list once they are built (the level grid).</summary>
    public SceneObject? grid;
    /// <summary>
    /// Where an arrow goes from the picked button (null: none picked yet), when the screen knows better than the
    /// nearest button that way (the level map's path); null leaves it to the nearest.
    /// </summary>
    public Func<SceneObject?, Vector2, SceneObject?>? steer;
    /// <summary>The scroll area holding the grid, kept scrolled to the picked button.</summary>
    public SceneObject? scrollArea;
    public Action? back;
    /// <summary>
    /// On a board that comes and goes over a game: it picks its first button each time it comes up, takes no key
    /// on the frame it came up (the key that opened it), and acts at the start of the next frame, so no part of
    /// the game reads the same press once the board is gone (Space would resume and drop a bomb).
    /// </summary>
    public bool board;
    public SceneObject? current { get; private set; }
    Vector2 _baseSize;
    bool _stickHeld, _gridAdded;
    /// <summary>The frame at whose end the board was first seen up this time; -1 while it is down.</summary>
    long _upSince = -1, _focusedFor = -1;

    public override void OnCreate() => StartSequence(Watch());

    /// <summary>Notes at the end of every frame whether the board is up (its frame step does not run while it is down).</summary>
    System.Collections.IEnumerator Watch()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!obj.shownInHierarchy) _upSince = -1;
            else if (_upSince < 0) _upSince = time.frameCount;
        }
    }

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
        // the settings panel or the help over the menu has the keys, the closing press included
        if (SettingsPanel.IsOpen(engine) || HowToPlay.Blocks(engine)) return;
        if (board)
        {
            // Up since this frame's steps: the key that brought it up is not for it.
            if (_upSince < 0)
            {
                Select(null);
                _stickHeld = Tilted();
                return;
            }
            if (_focusedFor != _upSince)
            {
                _focusedFor = _upSince;
                Select(null);
                Select(Step(-1, +1));
            }
        }
        if (input.pointerPressed) { Select(null); return; }
        int dx = 0, dy = 0;
        if (input.KeyPressed(Key.Up) || input.KeyPressed(Key.W) || input.PadPressed(PadButton.DpadUp)) dy = 1;
        if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.S) || input.PadPressed(PadButton.DpadDown)) dy = -1;
        if (input.KeyPressed(Key.Left) || input.KeyPressed(Key.A) || input.PadPressed(PadButton.DpadLeft)) dx = -1;
        if (input.KeyPressed(Key.Right) || input.KeyPressed(Key.D) || input.PadPressed(PadButton.DpadRight)) dx = 1;
        var st = input.stick;
        bool tilted = Tilted();
        if (tilted && !_stickHeld)
        {
            if (MathF.Abs(st.Y) >= MathF.Abs(st.X)) dy = st.Y > 0 ? 1 : -1; else dx = st.X > 0 ? 1 : -1;
        }
        _stickHeld = tilted;

        if ((input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) && back != null)
        {
            Act(back);
            return;
        }
        if (buttons.Count == 0) return;
        if (input.KeyPressed(Key.Tab))
        {
            bool backwards = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
            Select(Step(current == null ? -1 : buttons.IndexOf(current), backwards ? -1 : +1) ?? current);
        }
        else if (dx != 0 || dy != 0)
        {
            var from = current != null && Usable(current) ? current : null;
            var to = steer?.Invoke(from, new Vector2(dx, dy));
            Select(to != null && Usable(to) ? to : from == null ? Step(-1, +1) : Nearest(new Vector2(dx, dy)) ?? current);
        }
        if (current != null && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.South)))
        {
            var b = current;
            if (Usable(b)) Act(() => Press(b));
            return;
        }
        KeepInView();
    }

    bool Tilted() => MathF.Abs(input.stick.X) > 0.6f || MathF.Abs(input.stick.Y) > 0.6f;

    void Press(SceneObject b)
    {
        if (!Usable(b)) return;
        engine.audio.Play(engine.canvas.clickSound);
        b.button!.Click();
    }

    /// <summary>Runs a key's action now on a menu; on a board, at the start of next frame if the board is still up.</summary>
    void Act(Action a)
    {
        if (!board) { a(); return; }
        engine.Post(() =>
        {
            if (!removed && obj.shownInHierarchy) a();
        });
    }

    static bool Usable(SceneObject b) => !b.removed && b.button is { interactable: true } && b.ui != null && b.shownInHierarchy;

    /// <summary>The next usable button after index <paramref name="from"/> going <paramref name="dir"/>, round the list.</summary>
    SceneObject? Step(int from, int dir)
    {
        int n = buttons.Count;
        if (from < 0 && dir < 0) from = n;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + dir * k) % n + n) % n;
            if (Usable(buttons[i])) return buttons[i];
        }
        return null;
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
            if (b == current || !Usable(b)) continue;
            var v = b.ui!.rect.center - from;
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
/// Each picture comes in copies of the same world size, smallest first: the smallest that the window does not
/// enlarge is shown (the sharpest one when it enlarges them all), so a small window does not load pixels it
/// never shows.
/// </summary>
public sealed class MenuBackdrop : Component
{
    /// <summary>One copy of a picture: its sheet, its height in pixels, and the widest window (width over height) it covers.</summary>
    public readonly record struct Copy(string sheet, int height, float widest = float.MaxValue);

    /// <summary>The tall picture's copies, and its shape (width over height).</summary>
    public static readonly Copy[] Tall = [new("menu_bg_960", 960), new("menu_bg", 1280)];
    public const float TallAspect = 720f / 1280;
    /// <summary>The wide picture's: its middle, for windows up to 1.8:1, at two heights, then the whole.</summary>
    public static readonly Copy[] Wide = [new("menu_bg_wide_720", 720, 1.8f), new("menu_bg_wide_1024", 1024, 1.8f), new("menu_bg_wide", 1024)];
    public const float WideAspect = 3072f / 1024;

    /// <summary>How far down the zoomed picture is shown: 0 its middle, 1 its bottom edge.</summary>
    public float lowness = 0.62f;
    readonly Dictionary<string, Sprite> _loaded = new(StringComparer.Ordinal);

    // Each copy loads the first time the window's size needs it, so a portrait start never decodes the wide one.
    public override void OnCreate() => obj.sprite = new SpriteRenderer { order = -100 };

    /// <summary>The sheet of the copy a window of this size shows.</summary>
    public static string SheetFor(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float aspect = width / (float)height;
        var (copies, shape) = aspect > 1 ? (Wide, WideAspect) : (Tall, TallAspect);
        // Every copy covers the same world size, so the picture is as many window pixels tall whichever is shown.
        float drawn = height * MathF.Max(1, aspect / shape);
        Copy? sharpest = null;
        foreach (var c in copies)
        {
            if (aspect > c.widest) continue;
            // within 1 %: the edge kept clear of the padding alone enlarges a copy a little
            if (drawn <= c.height * 1.01f) return c.sheet;
            if (sharpest == null || c.height > sharpest.Value.height) sharpest = c;
        }
        return sharpest!.Value.sheet; // the last copy covers every window
    }

    // Keep clear of the outermost pixels, which blend with the sheet's padding (2 px at the originals' 128 ppu,
    // as far into a smaller copy's picture).
    Sprite Inner(string name)
    {
        if (_loaded.TryGetValue(name, out var art)) return art;
        var bg = engine.assets.Sprites(name).Get(name);
        var s = bg.src;
        float m = 2 * bg.set.ppu / 128f;
        art = new Sprite { set = bg.set, index = bg.index, name = bg.name, pivot = new Vector2(0.5f, 0.5f), src = new RectF(s.x + m, s.y + m, s.w - 2 * m, s.h - 2 * m) };
        _loaded[name] = art;
        return art;
    }

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        float aspect = Math.Max(1, engine.width) / (float)Math.Max(1, engine.height);
        var art = Inner(SheetFor(engine.width, engine.height));
        obj.sprite!.sprite = art;
        var size = art.worldSize;
        float k = MathF.Max(10f / size.Y, 10f * aspect / size.X);
        float h = size.Y * k;
        obj.scale = new Vector3(k, k, 1);
        obj.position = new Vector3(0, (h - 10f) / 2 * lowness, 1);
    }
}
