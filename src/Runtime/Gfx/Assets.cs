using System.Text.Json;

namespace BombEggs.Runtime;

/// <summary>
/// Loads sheets, animation sets, sounds and the font by name from the assets folder.
/// Everything is cached for the life of the process, so a screen loads each asset once at most; only a sheet's
/// pixels go at a screen change that does not ask for it (<see cref="ScreenOpened"/>), and come back when asked.
/// </summary>
public sealed class Assets
{
    readonly Engine _engine;
    readonly Dictionary<string, SpriteSet> _sheets = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimSet> _anims = new(StringComparer.Ordinal);
    readonly Dictionary<string, SoundClip> _sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, MusicTrack?> _music = new(StringComparer.Ordinal);
    FontId? _font;

    public string root { get; }
    /// <summary>A font chosen by the user (setting or option); tried before the bundled one.</summary>
    public string? fontOverride { get; set; }

    internal Assets(Engine engine, string root)
    {
        _engine = engine;
        this.root = root;
    }

    /// <summary>The assets folder beside the program, or the nearest one above the working directory.</summary>
    public static string FindRoot()
    {
        var env = StartDirectory.FromEnvironment("BOMBEGGS_ASSETS");
        if (env != null && Directory.Exists(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(StartDirectory.path); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(c, "MANIFEST.md")) || Directory.Exists(Path.Combine(c, "sprites"))) return c;
        }
        return beside;
    }

    string PathOf(string folder, string name, string ext) => Path.Combine(root, folder, name + ext);

    public SpriteSet Sprites(string name)
    {
        _asked.Add(name);
        if (_sheets.TryGetValue(name, out var s))
        {
            if (_released.Remove(name)) _engine.backend.renderer.RestoreTexture(s.texture);
            return s;
        }
        string json = PathOf("sprites", name, ".json"), png = PathOf("sprites", name, ".png");
        string table = Text(json, MaxTableBytes);
        Usable(png, MaxSheetBytes);
        s = SpriteSet.Parse(name, table, json);
        s.texture = _engine.backend.renderer.LoadTexture(png, out int w, out int h);
        foreach (var f in s.all)
            if (w > 0 && (f.src.xMax > w || f.src.yMax > h))
                throw new AssetException($"{json}: frame {f.index} lies outside the {w}x{h} sheet");
        _sheets[name] = s;
        return s;
    }

    /// <summary>
    /// Asks for a coming screen's sheets ahead of its set-up, which asks again. A sheet that cannot be had is
    /// left for the set-up to report.
    /// </summary>
    internal void Prefetch(IReadOnlyList<string> sheets)
    {
        foreach (var name in sheets)
        {
            try { Sprites(name); }
            catch (AssetException) { }
        }
    }

    /// <summary>The names of the sheets loaded so far.</summary>
    public IEnumerable<string> loadedSheets => _sheets.Keys;

    // Sheets asked for since the screen change began, and sheets whose pixels were let go.
    readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    readonly HashSet<string> _released = new(StringComparer.Ordinal);

    /// <summary>The sheets whose pixels are held (loaded and not let go at a screen change).</summary>
    public IEnumerable<string> heldSheets => _sheets.Keys.Where(n => !_released.Contains(n));

    internal void ScreenChanging() => _asked.Clear();

    /// <summary>
    /// After a screen's set-up: the pixels of every sheet it did not ask for go, so the old screen's art does not
    /// stay in memory. The sheet's frames stay valid; asking for it again, or drawing it, brings the pixels back.
    /// </summary>
    internal void ScreenOpened()
    {
        foreach (var (name, s) in _sheets)
            if (!_asked.Contains(name) && _released.Add(name)) _engine.backend.renderer.UnloadTexture(s.texture);
    }

    public AnimSet Anim(string name)
    {
        if (_anims.TryGetValue(name, out var a))
        {
            Sprites(a.frames[0].set.name); // asks for its sheet again, which a screen change may have let go
            return a;
        }
        string path = PathOf("anims", name, ".json");
        string text = Text(path, MaxTableBytes);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            var sheet = Sprites(r.GetProperty("sheet").GetString() ?? "");
            var idx = r.GetProperty("frames").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            if (idx.Length == 0) throw new AssetException($"{path}: no frames");
            var frames = new Sprite[idx.Length];
            for (int i = 0; i < idx.Length; i++)
            {
                if (idx[i] < 0 || idx[i] >= sheet.Count)
                    throw new AssetException($"{path}: frame {idx[i]} is not in sheet \"{sheet.name}\" ({sheet.Count} frames)");
                frames[i] = sheet[idx[i]];
            }
            float fps = r.TryGetProperty("fps", out var f) ? f.GetSingle() : 8f;
            bool loop = !r.TryGetProperty("loop", out var l) || l.GetBoolean();
            a = new AnimSet { name = name, frames = frames, fps = fps > 0 ? fps : 8f, loop = loop };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new AssetException($"{path}: broken animation set ({SpriteSet.InPlainWords(e, "an animation set")})");
        }
        _anims[name] = a;
        return a;
    }

    public SoundClip Sound(string name)
    {
        if (_sounds.TryGetValue(name, out var c)) return c;
        string path = PathOf("sounds", name, ".wav");
        var wav = WavCheck.Playable(Bytes(path, MaxSoundBytes), out var info, out var problem)
            ?? throw new AssetException($"broken asset: {Messages.File(path)} is not a WAV the game can play ({problem})");
        if (info.cut) Log.Once($"broken asset: {Messages.File(path)} is cut short; playing the part that is there");
        c = new SoundClip(name, _engine.backend.audio.Load(path, wav));
        _sounds[name] = c;
        return c;
    }

    /// <summary>A music track (music/NAME.wav); missing or unplayable music is one warning and silence, never a stop.</summary>
    public MusicTrack? Music(string name)
    {
        if (_music.TryGetValue(name, out var m)) return m;
        string path = PathOf("music", name, ".wav");
        var outcome = RegularFile.Read(path, MaxMusicBytes, out var bytes, out var why);
        if (outcome == ReadOutcome.Missing) Log.Once($"missing music: {path}; playing on without it");
        else if (outcome != ReadOutcome.Read) Log.Once($"cannot read the music {Messages.File(path)} ({why}); playing on without it");
        else if (WavCheck.Playable(bytes, out var info, out var problem) is not { } wav)
            Log.Once($"cannot play the music {Messages.File(path)} ({problem}); playing on without it");
        else
        {
            if (info.cut) Log.Once($"the music {Messages.File(path)} is cut short; playing the part that is there");
            m = new MusicTrack(name, _engine.backend.audio.LoadMusic(path, wav));
        }
        _music[name] = m;
        return m;
    }

    // Far above any of the game's own files; only there so an odd file cannot run memory out.
    const long MaxTableBytes = 4 << 20, MaxSheetBytes = 64 << 20, MaxSoundBytes = 16 << 20, MaxMusicBytes = 64 << 20;

    /// <summary>An asset file's whole content; a missing, unreadable or odd file (a FIFO, a device, too large) is an <see cref="AssetException"/>.</summary>
    static byte[] Bytes(string path, long maxBytes)
    {
        var outcome = RegularFile.Read(path, maxBytes, out var bytes, out var why);
        if (outcome == ReadOutcome.Read) return bytes;
        throw Refused(path, outcome, why);
    }

    static string Text(string path, long maxBytes) => RegularFile.Decode(Bytes(path, maxBytes));

    /// <summary>Checks a file that another part opens itself (a sheet the renderer decodes).</summary>
    static void Usable(string path, long maxBytes)
    {
        var outcome = RegularFile.Check(path, maxBytes, out _, out var why);
        if (outcome != ReadOutcome.Read) throw Refused(path, outcome, why);
    }

    static AssetException Refused(string path, ReadOutcome outcome, string why) =>
        new(outcome == ReadOutcome.Missing ? $"missing asset: {path}" : $"broken asset: {Messages.File(path)} cannot be read ({why})");

    /// <summary>A sound, or null after one warning when it cannot be loaded: the game plays on without it.</summary>
    public SoundClip? TrySound(string name)
    {
        try { return Sound(name); }
        catch (AssetException e) { Log.Once(e.Message); return null; }
    }

    /// <summary>The interface font: the user's choice, the bundled font, then common system fonts, then the backend's own.</summary>
    public FontId font
    {
        get
        {
            if (_font is { } f) return f;
            foreach (var path in FontCandidates())
            {
                if (!File.Exists(path)) continue;
                var id = _engine.backend.renderer.LoadFont(path);
                if (id.value == 0) continue; // unreadable: try the next candidate
                _font = id;
                return id;
            }
            Log.Warn("no usable TrueType font found; using the built-in font");
            _font = _engine.backend.renderer.LoadFont("");
            return _font.Value;
        }
    }

    IEnumerable<string> FontCandidates()
    {
        if (!string.IsNullOrEmpty(fontOverride)) yield return fontOverride!;
        if (StartDirectory.FromEnvironment("BOMBEGGS_FONT") is { } env) yield return env;
        yield return Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf");
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/Library/Fonts/Arial Bold.ttf";
        yield return @"C:\Windows\Fonts\arialbd.ttf";
    }
}

/// <summary>Diagnostic lines on stderr. Not part of the game's behaviour.</summary>
public static class Log
{
    public static bool quiet;
    static readonly HashSet<string> s_once = new();

    /// <summary>One printable line of at most <see cref="Messages.MaxLine"/> characters, whatever the message carries.</summary>
    public static void Warn(string message)
    {
        if (!quiet) Console.Error.WriteLine(Messages.Line("warning: " + message));
    }

    public static void Info(string message)
    {
        if (!quiet) Console.Error.WriteLine(message);
    }

    /// <summary>Reports a message the first time only.</summary>
    public static void Once(string message)
    {
        lock (s_once)
            if (!s_once.Add(message)) return;
        Warn(message);
    }
}
