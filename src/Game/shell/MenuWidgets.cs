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

/// <summary>
/// Shows the stored high score, following it the moment it changes (a game over that beats it); a best kept in the
/// records (progress reset with the bests kept) shows when it is higher.
/// </summary>
public sealed class HighScoreLabel : Component
{
    int _shown = int.MinValue, _wins = -1, _kept;

    public override void OnFrame()
    {
        // the records are read again only after a finish
        int wins = LevelWins.Of(engine).count;
        if (wins != _wins) (_wins, _kept) = (wins, Bests.EndlessBest(engine));
        int best = Math.Max(Progress.HighScore(prefs), _kept);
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
