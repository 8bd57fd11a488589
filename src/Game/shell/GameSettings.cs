using System.Runtime.CompilerServices;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The player's settings: volumes, window, egg symbols, aim guide, screenshots, controls. They live in
/// their own file beside the progress (same atomic write, same handling of a damaged file), so resetting
/// progress never touches them and they never mix with the progress keys. Every change is written at once.
/// A bad value in a hand-edited file falls back to its default with one warning; the rest is kept.
/// </summary>
public sealed partial class GameSettings
{
    public const string FileName = "settings.json";

    // Keys of the settings file.
    public const string kSoundVolume = "sound_volume", kMusicVolume = "music_volume", kFullscreen = "fullscreen",
        kEggSymbols = "egg_symbols", kAimGuide = "aim_guide", kScreenshots = "screenshot_on_click",
        kWindowX = "window_x", kWindowY = "window_y", kWindowW = "window_w", kWindowH = "window_h",
        kKeysPrefix = "keys.", kPadPrefix = "pad.", kHelpSeenPrefix = "help_seen.";

    static readonly ConditionalWeakTable<Engine, GameSettings> s_of = new();

    public readonly PreferenceStore store;
    public readonly Controls controls = new();

    int _soundVolume = 100, _musicVolume = 70;
    bool _fullscreen, _eggSymbols = true, _aimGuide = true, _screenshots = true;
    WindowPlacement _window;
    List<string> _warnings = new();

    /// <summary>What was wrong with the file as it was read, as said on stderr: a line per cause, the many summed up.</summary>
    public IReadOnlyList<string> warnings => _warnings;

    GameSettings(PreferenceStore store)
    {
        this.store = store;
        Read();
    }

    /// <summary>The engine's settings; defaults in memory until <see cref="Install"/> opens the file.</summary>
    public static GameSettings Of(Engine engine) => s_of.GetValue(engine, static _ => new GameSettings(new PreferenceStore()));

    /// <summary>Opens the settings file beside the progress file (in memory when progress is) and applies it.</summary>
    public static GameSettings Install(Engine engine)
    {
        var s = new GameSettings(StoreBeside(engine, FileName, "settings"));
        s_of.AddOrUpdate(engine, s);
        s.Apply(engine);
        return s;
    }

    /// <summary>
    /// Another file of the player's beside the progress, in the same kind of store (in memory when progress is): its
    /// trouble at load told once, written the engine's way. <paramref name="what"/> names it in messages.
    /// </summary>
    public static PreferenceStore StoreBeside(Engine engine, string fileName, string what)
    {
        var store = engine.prefs.path == null
            ? new PreferenceStore()
            : new PreferenceStore(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(engine.prefs.path))!, fileName), what: what);
        if (store.notice != null) engine.Notify(store.notice);
        engine.AddStore(store);
        return store;
    }

    // ---------------------------------------------------------------- values

    /// <summary>0 to 100.</summary>
    public int soundVolume { get => _soundVolume; set => Put(kSoundVolume, ref _soundVolume, Math.Clamp(value, 0, 100)); }
    public int musicVolume { get => _musicVolume; set => Put(kMusicVolume, ref _musicVolume, Math.Clamp(value, 0, 100)); }
    public bool fullscreen { get => _fullscreen; set => Put(kFullscreen, ref _fullscreen, value); }
    /// <summary>The colour-blind shapes on the eggs.</summary>
    public bool eggSymbols { get => _eggSymbols; set => Put(kEggSymbols, ref _eggSymbols, value); }
    public bool aimGuide { get => _aimGuide; set => Put(kAimGuide, ref _aimGuide, value); }
    /// <summary>Save a picture of the screen at every click.</summary>
    public bool screenshotOnClick { get => _screenshots; set => Put(kScreenshots, ref _screenshots, value); }

    /// <summary>The last windowed placement; not valid until the window has been placed once.</summary>
    public WindowPlacement window
    {
        get => _window;
        set
        {
            if (!value.valid || value == _window) return;
            _window = value;
            store.SetInt(kWindowX, value.x); store.SetInt(kWindowY, value.y);
            store.SetInt(kWindowW, value.width); store.SetInt(kWindowH, value.height);
        }
    }

    /// <summary>Whether the first-run help of a game was shown.</summary>
    public bool HelpSeen(string game) => store.GetInt(kHelpSeenPrefix + game) == 1;
    public void MarkHelpSeen(string game) => store.SetInt(kHelpSeenPrefix + game, 1);

    /// <summary>Volumes and the fullscreen switch take effect at once.</summary>
    public void Apply(Engine engine)
    {
        engine.audio.soundVolume = _soundVolume / 100f;
        engine.audio.musicVolume = _musicVolume / 100f;
    }

    /// <summary>Writes the bindings after a change in <see cref="controls"/>.</summary>
    public void SaveControls()
    {
        foreach (var a in Controls.all)
        {
            store.SetString(kKeysPrefix + a, controls.KeysText(a));
            store.SetString(kPadPrefix + a, controls.PadText(a));
        }
    }

    public void RestoreDefaultControls()
    {
        controls.RestoreDefaults();
        SaveControls();
    }

    void Put(string key, ref int field, int v)
    {
        if (field == v) return;
        field = v;
        store.SetInt(key, v);
    }

    void Put(string key, ref bool field, bool v)
    {
        if (field == v) return;
        field = v;
        store.SetInt(key, v ? 1 : 0);
    }

    // ---------------------------------------------------------------- reading

    ValueWarnings? _reading;

    void Warn(string cause) => _reading!.Add(cause);

    void Read()
    {
        _reading = new ValueWarnings(store.path == null ? FileName : Messages.File(store.path));
        ReadValues();
        _warnings = _reading.Lines();
        _reading = null;
        foreach (var line in _warnings) Log.Warn(line);
    }

    void ReadValues()
    {
        _soundVolume = ReadInt(kSoundVolume, 0, 100, _soundVolume);
        _musicVolume = ReadInt(kMusicVolume, 0, 100, _musicVolume);
        _fullscreen = ReadBool(kFullscreen, _fullscreen);
        _eggSymbols = ReadBool(kEggSymbols, _eggSymbols);
        _aimGuide = ReadBool(kAimGuide, _aimGuide);
        _screenshots = ReadBool(kScreenshots, _screenshots);
        int x = ReadInt(kWindowX, -100_000, 100_000, 0), y = ReadInt(kWindowY, -100_000, 100_000, 0);
        int w = ReadInt(kWindowW, 1, 100_000, 0), h = ReadInt(kWindowH, 1, 100_000, 0);
        if (w > 0 && h > 0) _window = new WindowPlacement(x, y, w, h);
        ReadControls();
        ReadVersus();
        ReadDuel();
        foreach (var key in store.keys)
            if (!Known(key)) Warn($"unknown setting {Messages.Quote(key)} ignored");
    }

    static bool Known(string key)
    {
        switch (key)
        {
            case kSoundVolume or kMusicVolume or kFullscreen or kEggSymbols or kAimGuide or kScreenshots
                or kWindowX or kWindowY or kWindowW or kWindowH:
                return true;
        }
        if (key.StartsWith(kHelpSeenPrefix, StringComparison.Ordinal) || KnownVersus(key) || KnownDuel(key)) return true;
        foreach (var a in Controls.all)
            if (key == kKeysPrefix + a || key == kPadPrefix + a) return true;
        return false;
    }

    int ReadInt(string key, int min, int max, int fallback)
    {
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, int.MinValue);
        if (v == int.MinValue) { Warn($"{Messages.Quote(key)} is not a whole number; using {fallback}"); return fallback; }
        if (v < min || v > max) { Warn($"{Messages.Quote(key)} = {v} is out of range ({min} to {max}); using {fallback}"); return fallback; }
        return v;
    }

    bool ReadBool(string key, bool fallback)
    {
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Warn($"{Messages.Quote(key)} must be 0 or 1; using {(fallback ? 1 : 0)}");
        return fallback;
    }

    void ReadControls()
    {
        // The file's bindings go first, in action order: a key an earlier action already holds is the later
        // action's loss. Actions the file leaves out keep their defaults, less what the file gave away.
        controls.Clear();
        var fromFile = new bool[Controls.all.Length * 2];
        foreach (var a in Controls.all)
        {
            fromFile[(int)a * 2] = ReadBindings<Key>(kKeysPrefix + a, "key", Controls.TryParseKey,
                (k, slot) => controls.TryBindKey(a, slot, k, out var h) ? null : h.ToString());
            fromFile[(int)a * 2 + 1] = ReadBindings<PadButton>(kPadPrefix + a, "button", Controls.TryParsePad,
                (p, slot) => controls.TryBindPad(a, slot, p, out var h) ? null : h.ToString());
        }
        foreach (var a in Controls.all)
        {
            var (keys, pads) = Controls.Defaults(a);
            if (!fromFile[(int)a * 2])
                for (int i = 0, slot = 0; i < keys.Length && slot < Controls.Slots; i++)
                    if (controls.TryBindKey(a, slot, keys[i], out _)) slot++;
            if (!fromFile[(int)a * 2 + 1])
                for (int i = 0, slot = 0; i < pads.Length && slot < Controls.Slots; i++)
                    if (controls.TryBindPad(a, slot, pads[i], out _)) slot++;
        }
    }

    delegate bool Parse<T>(string name, out T value);

    /// <summary>
    /// Reads one action's keys or buttons, binding each through <paramref name="bind"/> (null when bound, else
    /// what holds it); false when the file has none for it (or they are unreadable).
    /// </summary>
    bool ReadBindings<T>(string key, string what, Parse<T> parse, Func<T, int, string?> bind, int slots = Controls.Slots)
    {
        if (!store.HasKey(key)) return false;
        string text = store.GetString(key, "\0");
        if (text == "\0") { Warn($"{Messages.Quote(key)} is not a text; keeping the defaults"); return false; }
        int slot = 0;
        var names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            // the same name again says nothing new: one warning, or one binding, is enough
            if (Array.IndexOf(names, name, 0, i) >= 0) continue;
            if (!parse(name, out var v))
            {
                Warn($"{Messages.Quote(key)}: unknown {what} {Messages.Quote(name)} dropped{(name.Contains(',') ? $"; separate {what}s with spaces" : "")}");
                continue;
            }
            if (slot >= slots) { Warn($"{Messages.Quote(key)}: more than {slots} of them; {Messages.Quote(name)} dropped"); continue; }
            var holder = bind(v, slot);
            if (holder != null) { Warn($"{Messages.Quote(key)}: {name} is already bound to {holder}; dropped"); continue; }
            slot++;
        }
        return true;
    }
}
