using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The winding path the level map's levels stand on, from the map's bottom up, in canvas units. The map's tiles
/// (level_map sheet) draw the same path: four levels to a tile, at the right bend, the middle, the left bend and
/// the middle again.
/// </summary>
public static class LevelPath
{
    /// <summary>Height of one landscape tile, drawn as wide as the map.</summary>
    public const float Tile = 440;
    public const float Step = Tile / 4;
    /// <summary>How far the bends lie from the middle, as a share of the map's width.</summary>
    public const float Bend = 140f / 512;
    /// <summary>Room above the last stone for the clouds the path goes into.</summary>
    public const float TopRoom = 150;

    /// <summary>Height of level <paramref name="n"/>'s spot above the map's bottom.</summary>
    public static float Y(int n) => Step / 2 + (n - 1) * Step;

    /// <summary>Where across the map level <paramref name="n"/> stands: 0 the left edge, 1 the right.</summary>
    public static float Across(int n) => 0.5f + Bend * ((n - 1) % 4) switch { 0 => 1, 2 => -1, _ => 0 };

    /// <summary>The map's height for a path of <paramref name="stones"/> spots.</summary>
    public static float Height(int stones) => Y(Math.Max(1, stones)) + TopRoom;
}

/// <summary>
/// Builds one numbered button per bomber level reached along the map's path, and a few locked stones ahead of
/// them, into the map's panel.
/// </summary>
public sealed class Generate_Buttons : Component
{
    /// <summary>One level button: a button with a text label among its children.</summary>
    public SceneObject? buttonTemplate;
    /// <summary>A level not reached yet: shown on the path ahead, not a button.</summary>
    public SceneObject? lockedTemplate;
    /// <summary>The panel that receives the buttons; it is made at least as tall as their path.</summary>
    public SceneObject? ParentPanel;
    /// <summary>Locked levels shown ahead of the last one reached.</summary>
    public const int Ahead = 3;

    /// <summary>
    /// Most buttons the map builds. No player gets near it; it keeps a damaged store (a huge "max_level")
    /// from overflowing the panel height or building millions of buttons.
    /// </summary>
    public const int MaxButtons = 999;

    readonly List<SceneObject> _levels = new();
    /// <summary>Under each level button: its stars, its best time and the control that watches it.</summary>
    readonly List<BestMarks> _marks = new();
    /// <summary>The board whose bests the buttons show (the mode chosen on the pill); null before the first look.</summary>
    bool? _shownConti;
    public Sprite? starOn, starOff, watchIcon;

    sealed class BestMarks
    {
        public int level;
        public SceneObject root = null!, watch = null!;
        public UIImage[] stars = new UIImage[3];
        public UIText time = null!;
    }

    /// <summary>Panel height for <paramref name="levels"/> levels reached (the locked ones ahead included).</summary>
    public static int PanelHeight(int levels) => (int)MathF.Ceiling(LevelPath.Height(levels + Ahead));

    /// <summary>Level buttons built.</summary>
    public int count => _levels.Count;
    /// <summary>The button of level <paramref name="n"/> (from 1), or null.</summary>
    public SceneObject? Level(int n) => n >= 1 && n <= _levels.Count ? _levels[n - 1] : null;

    public override void OnStart()
    {
        if (buttonTemplate == null || ParentPanel == null) return;
        int N = Levels(prefs);
        for (int n = 1; n <= N; n++)
        {
            var b = Place(buttonTemplate, n);
            var label = b.FindWith(static c => c.text != null);
            if (label != null) label.text!.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = b.button ?? b.FindWith(static c => c.button != null)?.button;
            int tempInt = n;
            button?.AddListener(() => ButtonClicked(tempInt));
            _levels.Add(b);
        }
        // a level with a best on either board gets its marks (a few among many buttons: made only for those)
        var bests = PersonalBests.Of(engine);
        for (int n = 1; n <= N; n++)
            if (bests.Best(RecordKey.Bomber(false, n)) != null || bests.Best(RecordKey.Bomber(true, n)) != null)
                _marks.Add(Marks(n));
        if (lockedTemplate != null)
            for (int n = N + 1; n <= N + Ahead; n++) Place(lockedTemplate, n);
        // at least the path's height: the screen's fit may have made it taller, to fill its view
        if (ParentPanel.ui != null) ParentPanel.ui.size = new Vector2(ParentPanel.ui.size.X, MathF.Max(ParentPanel.ui.size.Y, PanelHeight(N)));
        ShowBests();
    }

    public override void OnFrame()
    {
        ShowBests();
        // R or the pad's Y on a picked level watches its best
        if (SettingsPanel.IsOpen(engine) || HowToPlay.Blocks(engine)) return;
        if (!input.KeyPressed(Key.R) && !input.PadPressed(PadButton.North)) return;
        var picked = obj.Get<MenuKeys>()?.current;
        int n = picked == null ? -1 : _levels.IndexOf(picked) + 1;
        if (n >= 1) Watch(n);
    }

    bool conti => DontDestroy_manager.Live(engine)?.playing_mode == PlayingMode.conti;

    /// <summary>The stars, time and watch control of each level, for the board the pill has chosen.</summary>
    void ShowBests()
    {
        bool c = conti;
        if (_shownConti == c) return;
        _shownConti = c;
        var bests = PersonalBests.Of(engine);
        for (int i = 0; i < _marks.Count; i++)
        {
            var m = _marks[i];
            int n = m.level;
            var best = bests.Best(RecordKey.Bomber(c, n));
            m.root.SetShown(best != null);
            if (best is not { } b) continue;
            int stars = PersonalBests.Stars(n, b.run);
            for (int s = 0; s < 3; s++) m.stars[s].sprite = s < stars ? starOn : starOff;
            m.time.text = Bests.Time(b.run.timeMs);
        }
    }

    /// <summary>
    /// Beside level <paramref name="n"/>'s stone, on the side away from the map's edge, on the path's panel (its own
    /// rectangle, so the map's view still skips what is out of it): three small stars over the time, and a small play
    /// button that watches the best. Level 1 lies too near the map's bottom for anything under it.
    /// </summary>
    BestMarks Marks(int n)
    {
        var m = new BestMarks { level = n };
        var root = m.root = engine.Create("Best", ParentPanel);
        root.ui = new UIRect { size = new Vector2(118, 40) };
        root.ui.SetAnchor(LevelPath.Across(n), 0);
        float side = LevelPath.Across(n) > 0.5f ? -1 : 1;
        root.position = new Vector3(side * (34 + 8 + 59), LevelPath.Y(n) - 4, 0);
        root.image = new UIImage { color = new Color(43, 45, 66, 215), cornerRadius = 12 };
        for (int s = 0; s < 3; s++)
        {
            var st = engine.Create("Star", root);
            st.ui = new UIRect { size = new Vector2(18, 18) };
            st.position = new Vector3(-17 + (s - 1) * 20, 9, 0);
            st.image = new UIImage { sprite = starOff, preserveAspect = true };
            m.stars[s] = st.image;
        }
        var t = engine.Create("Time", root);
        t.ui = new UIRect { size = new Vector2(78, 20) };
        t.position = new Vector3(-17, -9, 0);
        t.text = new UIText { text = "", fontSize = 15, color = Palette.TextLight, align = Align.Center };
        m.time = t.text;
        var w = m.watch = engine.Create("Watch", root);
        w.ui = new UIRect { size = new Vector2(32, 32) };
        w.position = new Vector3(39, 0, 0);
        w.image = new UIImage { sprite = watchIcon, preserveAspect = true };
        w.button = new UIButton();
        w.button.AddListener(() => Watch(n));
        root.SetShown(false);
        return m;
    }

    /// <summary>Plays the best of level <paramref name="n"/> on the chosen board, then comes back to the map.</summary>
    public void Watch(int n)
    {
        if (!BestRuns.Of(engine).Watch(RecordKey.Bomber(conti, n), ScreenNames.Bando_Menu, out var error) && error != null)
            engine.Notify(error);
    }

    /// <summary>Levels the map shows buttons for.</summary>
    public static int Levels(PreferenceStore prefs) => Math.Min(Progress.LevelsReached(prefs), MaxButtons);

    SceneObject Place(SceneObject template, int n)
    {
        var b = engine.Clone(template, Vector3.Zero);
        b.SetParent(ParentPanel, false);
        b.ui!.SetAnchor(LevelPath.Across(n), 0);
        b.position = new Vector3(0, LevelPath.Y(n), 0);
        return b;
    }

    public void ButtonClicked(int buttonNo)
    {
        var m = DontDestroy_manager.Live(engine);
        if (m != null) m.level = buttonNo;
        engine.screens.Open(m != null && m.playing_mode == PlayingMode.conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play);
    }

    /// <summary>
    /// Where an arrow goes from a level: up to the next along the path, down to the one before, left or right to
    /// the neighbour lying that way (the next first). The first arrow picks the current level. Null where the path
    /// has nothing that way, which leaves it to the nearest button.
    /// </summary>
    public SceneObject? Steer(SceneObject? from, Vector2 d)
    {
        if (from == null)
        {
            var m = DontDestroy_manager.Live(engine);
            return Level(Math.Clamp(m?.level ?? _levels.Count, 1, Math.Max(1, _levels.Count)));
        }
        int n = _levels.IndexOf(from) + 1;
        if (n == 0) return null;
        SceneObject? next = Level(n + 1), prev = Level(n - 1);
        if (d.Y > 0) return next;
        if (d.Y < 0) return prev;
        float here = LevelPath.Across(n);
        if (next != null && (LevelPath.Across(n + 1) - here) * d.X > 0) return next;
        if (prev != null && (LevelPath.Across(n - 1) - here) * d.X > 0) return prev;
        return null;
    }
}
