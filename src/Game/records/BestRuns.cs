using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Records every run of a level (its seed and each frame's input, from the board's set-up on) and keeps it as the
/// replay of a new best; plays a best's replay back in the real board, on a copy of the progress, and returns where
/// the player was.
/// <para>A board starts a run with <see cref="Begin"/>, first thing in its set-up (before anything draws a random
/// number), and ends it by raising <see cref="LevelWins"/>. A run the game stood still in (an ad, the window away,
/// the help or the settings over it) keeps its best but no replay: its input alone would not play it again.</para>
/// </summary>
public sealed class BestRuns : IFrameFilter
{
    static readonly ConditionalWeakTable<Engine, BestRuns> s_of = new();

    readonly Engine _e;
    readonly RunRecording _run = new();
    RecordKey _key;
    bool _recording, _spoiled, _pointer;
    long _held;
    int _openCount;
    string _start = "";
    Replaying? _watch;
    RecordKey? _nextEggKey;

    /// <summary>The last finish: its level and what it did to the records (the level-complete cards show it).</summary>
    public RecordKey lastKey { get; private set; }
    public FinishOutcome? lastOutcome { get; private set; }
    /// <summary>The screen opening the last finish happened on.</summary>
    public int lastOpenCount { get; private set; } = int.MinValue;

    /// <summary>A best's replay is playing.</summary>
    public bool watching => _watch != null;
    /// <summary>The level of the run under way (recorded or replayed); default when none.</summary>
    public RecordKey key => _watch?.key ?? (_recording ? _key : default);
    /// <summary>Frames recorded of the run under way.</summary>
    public long frames => _run.frames;

    /// <summary>How watching a player's level (by content hash) opens its board; set by the screen that lists them.</summary>
    public Action<Engine, RecordKey>? openCustom;

    BestRuns(Engine e)
    {
        _e = e;
        if (e.frameFilter == null) e.frameFilter = this;
        LevelWins.Of(e).won += (_, w) => Won(w);
    }

    public static BestRuns Of(Engine e) => s_of.GetValue(e, static e => new BestRuns(e));

    /// <summary>
    /// The next egg map board plays under <paramref name="key"/> (a player's level by content hash) instead of the
    /// built-in level's key. Called just before opening that board; watching such a best goes through <see cref="openCustom"/>.
    /// </summary>
    public void NextEggRun(RecordKey key) => _nextEggKey = key;

    /// <summary>The egg map board's key for this opening: the one <see cref="NextEggRun"/> gave, else the built-in level's.</summary>
    public RecordKey TakeEggKey(int level)
    {
        // a replay of a player's level plays under its own key
        eggKey = _watch is { key.mode: RecordMode.CustomLevel } w ? w.key : _nextEggKey ?? RecordKey.EggLevel(level);
        _nextEggKey = null;
        return eggKey;
    }

    /// <summary>The key the egg map board on screen plays under.</summary>
    public RecordKey eggKey { get; private set; } = RecordKey.EggLevel(1);

    /// <summary>
    /// A run of <paramref name="key"/> starts: where the game's random numbers stand is kept (they are not reseeded,
    /// so a board plays as it always did) and the input is kept from the next frame on. <paramref name="start"/> is
    /// what else the run starts from ("name=value" words, see <see cref="StartOf"/>).
    /// </summary>
    public void Begin(RecordKey key, string start = "")
    {
        if (_watch is { } w)
        {
            if (!w.begun && w.key == key)
            {
                w.begun = true;
                w.openCount = _e.screens.openCount;
                if (w.rng is { } r) _e.random.state = r; else _e.random.Reseed(w.seed);
                w.tag = ReplayTag.Build(_e, key, PersonalBests.Of(_e).Best(key));
            }
            return;
        }
        var (a, b, c, d) = _e.random.state;
        _run.Clear(_e.random.seed);
        _key = key;
        _start = string.Create(CultureInfo.InvariantCulture, $"rng={a:x},{b:x},{c:x},{d:x}") + (start.Length > 0 ? " " + start : "");
        _recording = true;
        _spoiled = false;
        _pointer = false;
        _held = _e.heldFrames;
        _openCount = _e.screens.openCount;
    }

    /// <summary>
    /// The words of the level's start that <see cref="Begin"/> keeps: for a bomber board its score and power-ups,
    /// for an egg level the restarts (they set the wall's descent).
    /// </summary>
    public static string StartOf(Engine e, bool bomber)
    {
        if (!bomber) return string.Create(CultureInfo.InvariantCulture, $"restarts0={DontDestroy_manager.Live(e)?.time_play_bando ?? 0}");
        var p = e.prefs;
        var ci = CultureInfo.InvariantCulture;
        int score = DontDestroy_manager.Live(e)?.score_int ?? 0;
        string pierce = p.GetString(PrefKeys.di_xuyen) == "ok" ? "1" : "0";
        return string.Create(ci, $"score0={score} speed0={p.GetFloat(PrefKeys.speed):R} bombs0={p.GetInt(PrefKeys.bom_max)} reach0={p.GetInt(PrefKeys.bom_dai)} pierce0={pierce}");
    }

    public void Filter(ref InputFrame f, ref float frameTime)
    {
        if (_watch != null)
        {
            _watch.Step(this, ref f, ref frameTime);
            return;
        }
        if (!_recording) return;
        if (_e.screens.openCount != _openCount) { _recording = false; return; }
        if (HowToPlay.IsOpen(_e) || SettingsPanel.IsOpen(_e)) _spoiled = true;
        if (f.pointerDown) _pointer = true;
        _run.Add(f, frameTime);
    }

    void Won(LevelWin win)
    {
        if (_watch is { } w)
        {
            // the card over a replayed win names the best it shows
            if (PersonalBests.Of(_e).Best(win.key) is { } shown)
                (lastKey, lastOutcome, lastOpenCount) = (win.key, new FinishOutcome(false, shown, shown), _e.screens.openCount);
            w.Won(this);
            return;
        }
        bool ours = _recording && win.key == _key && _e.screens.openCount == _openCount;
        bool whole = ours && !_spoiled && _e.heldFrames == _held && !_run.tooLong;
        _recording = false;
        if (whole) _run.header = _start + " " + View(_e) + " keys=" + KeysPrint(_e) + (_pointer ? " pointer=1" : "");
        lastKey = win.key;
        lastOutcome = PersonalBests.Of(_e).Finish(win.key, win.run, whole ? _run : null);
        lastOpenCount = _e.screens.openCount;
    }

    /// <summary>The keys and buttons the games read, as a short print: a replay needs the bindings it was played with.</summary>
    static string KeysPrint(Engine e)
    {
        var c = GameSettings.Of(e).controls;
        uint h = 2166136261;
        foreach (var a in Controls.all)
            for (int s = 0; s < Controls.Slots; s++)
                foreach (int v in (ReadOnlySpan<int>)[(int)c.KeyAt(a, s), (int)c.PadAt(a, s)])
                    h = (h ^ (uint)v) * 16777619;
        return h.ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>The window and the camera the run was seen through, so a replay in another window aims the same.</summary>
    static string View(Engine e)
    {
        var c = e.camera;
        return string.Create(CultureInfo.InvariantCulture,
            $"view={e.width}x{e.height} cam={c.position.X:R},{c.position.Y:R},{c.orthographicSize:R}");
    }

    // ---------------------------------------------------------------- watching

    /// <summary>
    /// Plays the best of <paramref name="key"/> in its board, then opens <paramref name="back"/>. False and one
    /// line for the player when there is no replay that can be played (none kept, damaged, of other rules).
    /// A player's level (by content hash) has no board of its own: <paramref name="open"/> opens it (else
    /// <see cref="openCustom"/>).
    /// </summary>
    public bool Watch(RecordKey key, string back, out string? error, Action<Engine>? open = null)
    {
        error = null;
        if (_watch != null) { error = "A replay is already playing"; return false; }
        var bests = PersonalBests.Of(_e);
        if (bests.Best(key) is not { } best) { error = "There is no best on this level yet"; return false; }
        if (bests.replays == null) { error = "Replays are not kept this time"; return false; }
        var source = BestReplays.Open(bests.replays.folder, key, best, out int seed, out error, out string header);
        if (source == null) return false;
        var words = Words(header);
        if (words.TryGetValue("keys", out var keys) && keys != KeysPrint(_e))
        {
            error = "This best was played with other keys or buttons; its replay would not play the same, so it is not played";
            return false;
        }
        if (key.isBomber && words.TryGetValue("pointer", out var used) && used == "1" && words.TryGetValue("view", out var view)
            && view != string.Create(CultureInfo.InvariantCulture, $"{_e.width}x{_e.height}"))
        {
            // the board's on-screen controls sit elsewhere in another window: the taps would miss them
            error = "This best was played with the on-screen controls in a " + view.Replace('x', '×') + " window; its replay plays only at that size";
            return false;
        }
        var g = DontDestroy_manager.Live(_e);
        string screen;
        switch (key.mode)
        {
            case RecordMode.BomberClassic: screen = ScreenNames.Bando_Play; break;
            case RecordMode.BomberConti: screen = ScreenNames.Bando_Play_conti; break;
            case RecordMode.EggLevel: screen = ScreenNames.BanDo_Play; break;
            case RecordMode.Endless: screen = ScreenNames.GamePlay; break;
            default:
                if (open == null && openCustom == null) { error = "This level's board is not at hand"; return false; }
                screen = "";
                break;
        }
        _recording = false;
        var w = _watch = new Replaying(key, seed, source, back, words, _e.SwapPrefs(_e.prefs.CopyInMemory()), Keep.Of(g));
        w.openCount = _e.screens.openCount;
        // the run's own start, on the copy
        var p = _e.prefs;
        if (key.isBomber)
        {
            if (Num(words, "speed0") is { } sp) p.SetFloat(PrefKeys.speed, sp);
            if (Num(words, "bombs0") is { } bm) p.SetInt(PrefKeys.bom_max, (int)bm);
            if (Num(words, "reach0") is { } rc) p.SetInt(PrefKeys.bom_dai, (int)rc);
            p.SetString(PrefKeys.di_xuyen, Num(words, "pierce0") == 1 ? "ok" : "no");
        }
        if (g != null)
        {
            g.life_left = 3;
            g.run_inter_status = false;
            if (key.isBomber)
            {
                g.level = key.number;
                g.score_int = (int)(Num(words, "score0") ?? 0);
                g.playing_mode = key.mode == RecordMode.BomberConti ? PlayingMode.conti : PlayingMode.classic;
            }
            else if (key.mode == RecordMode.EggLevel)
            {
                g.level_text = key.number;
                g.time_play_bando = (int)(Num(words, "restarts0") ?? 0);
            }
        }
        if (screen.Length > 0) _e.screens.Open(screen);
        else if (open != null) open(_e);
        else openCustom!(_e, key);
        return true;
    }

    /// <summary>Stops the replay under way: the progress and the game-wide state come back, and the screen the player watched from opens.</summary>
    public void StopWatching()
    {
        if (_watch is not { } w) return;
        _watch = null;
        _e.SwapPrefs(w.prefs);
        w.keep.Restore(DontDestroy_manager.Live(_e));
        _e.time.timeScale = 1;
        _e.screens.Open(w.back);
    }

    /// <summary>The replay under way has given its last recorded frame (its board is as the run left it).</summary>
    public bool replayDone => _watch is { source.done: true };

    /// <summary>Of the replay under way: seconds of it played and in all, for the tag.</summary>
    public (float played, float length) progress => _watch is { } w ? (w.played, w.length) : (0, 0);

    static Dictionary<string, string> Words(string header)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in header.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) d[part[..eq]] = part[(eq + 1)..];
        }
        return d;
    }

    static float? Num(Dictionary<string, string> words, string name) =>
        words.TryGetValue(name, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : null;

    /// <summary>What the game-wide object carried before a replay, put back after it.</summary>
    readonly record struct Keep(int level, int levelText, int score, int life, int timePlayBando, string mode)
    {
        public static Keep Of(DontDestroy_manager? g) =>
            g == null ? default : new Keep(g.level, g.level_text, g.score_int, g.life_left, g.time_play_bando, g.playing_mode);

        public void Restore(DontDestroy_manager? g)
        {
            if (g == null || mode == null) return;
            (g.level, g.level_text, g.score_int, g.life_left, g.time_play_bando, g.playing_mode) = (level, levelText, score, life, timePlayBando, mode);
        }
    }

    /// <summary>A replay under way.</summary>
    sealed class Replaying
    {
        public readonly RecordKey key;
        public readonly int seed;
        public readonly ReplaySource source;
        public readonly string back;
        public readonly PreferenceStore prefs;
        public readonly Keep keep;
        public bool begun;
        /// <summary>Where the random numbers stood at the run's start.</summary>
        public readonly (uint, uint, uint, uint)? rng;
        public int openCount;
        public float played, length;
        /// <summary>Seconds still shown after the run ends (its win on the board); below 0 while it goes on.</summary>
        float _after = -1;
        readonly bool _remap;
        readonly Vector2 _camAt;
        readonly float _camSize;
        readonly int _w, _h;
        public ReplayTag? tag;

        public Replaying(RecordKey key, int seed, ReplaySource source, string back, Dictionary<string, string> words, PreferenceStore prefs, Keep keep)
        {
            (this.key, this.seed, this.source, this.back, this.prefs, this.keep) = (key, seed, source, back, prefs, keep);
            length = source.seconds;
            if (words.TryGetValue("rng", out var g) && g.Split(',') is { Length: 4 } r
                && uint.TryParse(r[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint ra)
                & uint.TryParse(r[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rb)
                & uint.TryParse(r[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rc)
                & uint.TryParse(r[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rd))
                rng = (ra, rb, rc, rd);
            if (words.TryGetValue("view", out var v) && words.TryGetValue("cam", out var c))
            {
                var wh = v.Split('x');
                var cc = c.Split(',');
                var ci = CultureInfo.InvariantCulture;
                _remap = wh.Length == 2 && cc.Length == 3
                    && int.TryParse(wh[0], NumberStyles.None, ci, out _w) & int.TryParse(wh[1], NumberStyles.None, ci, out _h)
                    & float.TryParse(cc[0], NumberStyles.Float, ci, out _camAt.X) & float.TryParse(cc[1], NumberStyles.Float, ci, out _camAt.Y)
                    & float.TryParse(cc[2], NumberStyles.Float, ci, out _camSize)
                    && _w > 0 && _h > 0 && _camSize > 0;
            }
        }

        public void Step(BestRuns runs, ref InputFrame f, ref float dt)
        {
            var e = runs._e;
            // the player's own input only stops the replay; the board gets the recorded one
            bool stop = f.KeyDown(Key.Escape) || f.KeyDown(Key.Backspace) || (f.pad & (PadButton.East | PadButton.Select)) != 0
                || (f.pointerDown && tag != null && tag.Hit(f.pointer));
            // the board opened and went (or never began a run): nothing more to play
            if (stop || (e.screens.openCount != openCount && !e.screens.opening))
            {
                runs.StopWatching();
                f = default;
                return;
            }
            if (!begun) { f = default; return; }
            if (_after >= 0)
            {
                _after -= dt;
                f = default;
                if (_after < 0) runs.StopWatching();
                return;
            }
            var raw = default(InputFrame);
            float rdt = dt;
            if (!source.Next(ref raw, ref rdt))
            {
                _after = 1.5f;
                f = default;
                return;
            }
            played += rdt;
            if (_remap && (e.width != _w || e.height != _h || e.camera.position != _camAt || e.camera.orthographicSize != _camSize))
            {
                // where the run's pointer was in the world, in this window
                float ppu = _h / (2f * _camSize);
                var world = new Vector2((raw.pointer.X - _w * 0.5f) / ppu + _camAt.X, (_h * 0.5f - raw.pointer.Y) / ppu + _camAt.Y);
                raw.pointer = e.camera.WorldToScreen(world);
            }
            f = raw;
            dt = rdt;
        }

        /// <summary>The replayed run won: a bomber board goes on to its next level at once, so the replay ends there; an egg board's card shows a moment.</summary>
        public void Won(BestRuns runs)
        {
            if (key.isBomber) runs.StopWatching();
            else _after = 2f;
        }
    }
}

/// <summary>
/// The tag over a board while a best's replay plays: what is playing and how to stop it. The stop control is read
/// from the player's own pointer (the board gets the recorded one), so it is not a canvas button.
/// </summary>
public sealed class ReplayTag
{
    public const string Name = "replay_tag";
    public SceneObject root = null!, stop = null!;
    public UIText label = null!;

    /// <summary>
    /// A bomber board's tag stands under the board (its bar shows the time, its controls are the replay's anyway); an
    /// egg board's stands in the bar over the level's name, between the bar's buttons, off the eggs.
    /// </summary>
    public static ReplayTag Build(Engine e, RecordKey key, PersonalBest? best)
    {
        var t = new ReplayTag();
        var ui = e.assets.Sprites("ui");
        bool bottom = key.isBomber;
        float w = bottom ? 430 : 340, stopW = bottom ? 104 : 74;
        var root = t.root = UiKit.Element(e, Name, null, new Vector2(w, 62), new Vector2(0, bottom ? 8 : -10), new Vector2(0.5f, bottom ? 0 : 1));
        root.ui!.pivot = new Vector2(0.5f, bottom ? 0 : 1);
        root.ui.drawOrder = 80;
        root.image = new UIImage { color = new Color(43, 45, 66), cornerRadius = 31, shadow = true };
        var icon = UiKit.Element(e, "icon", root, new Vector2(32, 32), new Vector2(28, 0), new Vector2(0, 0.5f));
        icon.image = new UIImage { sprite = ui.Get("icon_play"), preserveAspect = true };
        float textW = w - 52 - stopW - 18;
        var l = UiKit.Label(e, "label", root, bottom ? "Replay · Esc to stop" : "Replay (Esc)", 20, new Vector2(textW, 26), new Vector2(52, 11), Palette.Primary, Align.Left, new Vector2(0, 0.5f));
        l.ui!.pivot = new Vector2(0, 0.5f);
        t.label = l.text!;
        string name = key.mode == RecordMode.EggLevel ? "Level " + key.number.ToString(System.Globalization.CultureInfo.InvariantCulture) : Bests.LevelName(key);
        string what = name + (best is { } b ? " · " + Bests.Summary(key, b.run) : "");
        var d = UiKit.Label(e, "what", root, what, 15, new Vector2(textW, 22), new Vector2(52, -12), Palette.TextLight, Align.Left, new Vector2(0, 0.5f));
        d.ui!.pivot = new Vector2(0, 0.5f);
        var stop = t.stop = UiKit.Element(e, "stop", root, new Vector2(stopW, 44), new Vector2(-9, 0), new Vector2(1, 0.5f));
        stop.ui!.pivot = new Vector2(1, 0.5f);
        stop.image = new UIImage { color = Palette.Danger, cornerRadius = 22 };
        UiKit.Label(e, "label", stop, "Stop", 18, new Vector2(stopW - 8, 40), Vector2.Zero, Palette.TextLight);
        return t;
    }

    /// <summary>The player's pointer (window pixels) is on the tag's stop control.</summary>
    public bool Hit(Vector2 p) => !root.removed && stop.ui!.pixelRect.Contains(p);
}
