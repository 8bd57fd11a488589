using System.Text.Json;

namespace BombEggs.Runtime;

/// <summary>
/// Integers, reals and texts by key, written to a JSON file the moment they change (by a writer thread when
/// <see cref="writeBehind"/> is on, so the frame loop never waits for the disk).
/// A key holds one kind; reading it as another kind reads as missing, and so does a stored value of
/// the wrong kind or a real that is not finite. A file that is not JSON is moved aside and reported;
/// a file that cannot be read at all is left as it is and not written over. Either way play goes on.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>No progress file is anywhere near this; a bigger one is not ours.</summary>
    public const long MaxFileBytes = 16 << 20;

    enum Kind { Int, Real, Text }

    readonly record struct Value(Kind kind, long i, double r, string? t);

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    public string? path { get; }
    /// <summary>Why the last write failed, or null when it did not.</summary>
    public string? lastError { get; private set; }
    /// <summary>Where a damaged file was moved, when that happened at load.</summary>
    public string? quarantined { get; private set; }
    /// <summary>What the player should be told, once, about the file found at load; null when all was well.</summary>
    public string? notice { get; private set; }
    /// <summary>True when the file found at load could not be read: it is kept as it is and nothing is saved over it.</summary>
    public bool readOnly { get; private set; }

    static readonly JsonDocumentOptions s_parse = new() { AllowDuplicateProperties = false };
    static readonly JsonWriterOptions s_write = new() { Indented = true };

    /// <summary>An in-memory store (tests, or when no data folder can be had).</summary>
    public PreferenceStore() { }

    readonly string _what = "progress";
    string What => char.ToUpperInvariant(_what[0]) + _what[1..];

    /// <param name="filePath">The file the values live in.</param>
    /// <param name="readBytes">Reads the file instead of the disk (tests stand in failures the disk cannot give).</param>
    /// <param name="what">What the file holds, in the player's words ("progress", "settings").</param>
    public PreferenceStore(string filePath, Func<string, byte[]>? readBytes = null, string what = "progress")
    {
        path = filePath;
        _what = what;
        RemoveStaleTemporaries();
        Load(readBytes);
    }

    void Load(Func<string, byte[]>? readBytes)
    {
        string text;
        ReadOutcome outcome;
        string reason;
        if (readBytes == null) outcome = RegularFile.Text(path!, MaxFileBytes, out text, out reason);
        else
        {
            text = reason = "";
            try { text = RegularFile.Decode(readBytes(path!)); outcome = ReadOutcome.Read; }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { outcome = ReadOutcome.Missing; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { outcome = RegularFile.Classify(e); reason = e.Message; }
        }
        switch (outcome)
        {
            case ReadOutcome.Missing: return;
            case ReadOutcome.Read: break;
            default:
                // Not ours to move or overwrite: the player may fix the permission or the file and keep it all.
                readOnly = true;
                string name = Messages.Printable(Path.GetFileName(path)!, 60);
                notice = outcome switch
                {
                    ReadOutcome.Denied => $"No permission to read {name}",
                    ReadOutcome.NotAFile => $"{name} is not a plain file",
                    ReadOutcome.TooLarge => $"{name} is too large to be {_what}",
                    _ => $"Cannot read {name}",
                } + $"; {_what} will not be saved this time";
                Log.Once($"{Messages.File(path)} cannot be read ({Messages.Reason(reason)}); it is left as it is and this run's {_what} will not be saved");
                return;
        }
        List<string>? dropped = null;
        try
        {
            using var doc = JsonDocument.Parse(text, s_parse);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Quarantine($" does not hold {_what} (it is JSON, but not an object)");
                return;
            }
            ReadSection(root, "ints", Kind.Int, ref dropped);
            ReadSection(root, "reals", Kind.Real, ref dropped);
            ReadSection(root, "texts", Kind.Text, ref dropped);
        }
        catch (JsonException e)
        {
            _values.Clear();
            Quarantine(Messages.Json(e, _what));
            return;
        }
        if (dropped != null)
            Log.Once($"{Messages.File(path)}: {Messages.Some(dropped)} held a value of the wrong kind and read as missing; everything else was kept");
    }

    void ReadSection(JsonElement root, string name, Kind kind, ref List<string>? dropped)
    {
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) { (dropped ??= []).Add(name); return; }
        foreach (var p in section.EnumerateObject())
        {
            var v = p.Value;
            Value? got = kind switch
            {
                Kind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long i) => new Value(Kind.Int, i, 0, null),
                Kind.Real when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double r) && double.IsFinite(r) => new Value(Kind.Real, 0, r, null),
                Kind.Text when v.ValueKind == JsonValueKind.String && TryText(v, out var t) => new Value(Kind.Text, 0, 0, t),
                _ => null,
            };
            if (got is { } g) _values[p.Name] = g;
            else (dropped ??= []).Add(p.Name);
        }
    }

    static bool TryText(JsonElement v, out string text)
    {
        // An escaped lone surrogate is valid JSON but not a text we can hand out.
        try { text = v.GetString() ?? ""; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    /// <summary>Moves the damaged file beside itself under a name no earlier copy has, and says so.</summary>
    /// <param name="why">What is wrong, said after the file's name: " is not valid JSON (line 1, column 1)".</param>
    void Quarantine(string why)
    {
        string file = WriteTarget();
        string stamp = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        Exception? moveError = null;
        for (int n = 1; n <= 100; n++)
        {
            string aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (Exists(aside)) continue;
            try
            {
                File.Move(file, aside, false);
                quarantined = aside;
                notice = $"{What} file was damaged; saved a copy as {Messages.Printable(Path.GetFileName(aside), 80)}";
                Log.Once($"{Messages.File(path)}{why}; moved it to {Messages.Printable(Path.GetFileName(aside), 80)} and using the defaults");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                moveError = e;
                if (!Exists(aside)) break; // not a name clash: trying other names will not help
            }
        }
        // Saving now would destroy the only copy.
        readOnly = true;
        notice = $"{What} file is damaged and cannot be moved aside; {_what} will not be saved this time";
        Log.Once($"{Messages.File(path)}{why}, and it cannot be moved aside ({(moveError == null ? "no free name" : Messages.Reason(moveError))}); this run's {_what} will not be saved");
    }

    static bool Exists(string p) => File.Exists(p) || Directory.Exists(p) || new FileInfo(p).LinkTarget != null;

    /// <summary>The real file behind the path: a link's final target, so a save kept elsewhere stays linked.</summary>
    string WriteTarget()
    {
        try
        {
            var fi = new FileInfo(path!);
            if (fi.LinkTarget != null && fi.ResolveLinkTarget(true) is { } target) return target.FullName;
        }
        catch (IOException) { } // a loop of links: treat the path as a plain file
        return path!;
    }

    /// <summary>Temporary files a write killed half-way left behind.</summary>
    void RemoveStaleTemporaries()
    {
        foreach (var file in new[] { path!, WriteTarget() }.Distinct())
        {
            try
            {
                string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
                string name = Path.GetFileName(file);
                if (!Directory.Exists(dir)) continue;
                foreach (var t in Directory.EnumerateFileSystemEntries(dir, name + "*.tmp"))
                    if (IsTemporaryName(name, Path.GetFileName(t)) && !Directory.Exists(t)) File.Delete(t);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Once($"could not remove old temporary files beside {Messages.File(file)} ({Messages.Reason(e)})");
            }
        }
    }

    /// <summary>"NAME.tmp" (older builds) or "NAME.HEX.tmp".</summary>
    static bool IsTemporaryName(string name, string candidate)
    {
        if (!candidate.StartsWith(name, StringComparison.Ordinal) || !candidate.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = candidate.AsSpan(name.Length, candidate.Length - name.Length - 4);
        if (middle.IsEmpty) return true;
        if (middle[0] != '.' || middle.Length < 2) return false;
        foreach (char c in middle[1..]) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>A copy of every value, kept in memory only.</summary>
    public PreferenceStore CopyInMemory()
    {
        var c = new PreferenceStore();
        foreach (var kv in _values) c._values[kv.Key] = kv.Value;
        return c;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public IEnumerable<string> keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)Math.Clamp(v.i, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Real ? (float)v.r : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Text ? v.t ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0, null));

    /// <summary>A real that is not finite cannot be stored: the key then reads as missing.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value)) { Put(key, new Value(Kind.Real, 0, value, null)); return; }
        Log.Once($"the preference {Messages.Quote(key)} was given {value}, which cannot be stored; it now reads as missing");
        if (_values.Remove(key)) Save();
    }

    /// <summary>Forgets every value, in one write.</summary>
    public void Clear()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Save();
    }

    public void SetString(string key, string value) => Put(key, new Value(Kind.Text, 0, 0, Sound(value ?? "")));

    void Put(string key, Value v)
    {
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        Save();
    }

    /// <summary>The text with any unpaired surrogate replaced, so that it can always be written as JSON.</summary>
    static string Sound(string s)
    {
        if (!s.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF')) return s;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_write))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            foreach (var (name, kind) in new[] { ("ints", Kind.Int), ("reals", Kind.Real), ("texts", Kind.Text) })
            {
                w.WriteStartObject(name);
                foreach (var kv in _values.Where(k => k.Value.kind == kind).OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    string key = Sound(kv.Key);
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber(key, kv.Value.i); break;
                        case Kind.Real: w.WriteNumber(key, kv.Value.r); break;
                        default: w.WriteString(key, kv.Value.t); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes atomically: a fresh temporary file beside the real one (made new, never an existing one or a link),
    /// flushed to disk, then renamed over it. When the file is a link, its target is written.
    /// </summary>
    /// <summary>
    /// Writes on a worker instead of the caller's thread: the values are taken at once, and a write asked for while
    /// one is under way replaces any still waiting, so the file always ends with the latest. <see cref="Flush"/>
    /// waits for them (the game does at exit).
    /// </summary>
    public bool writeBehind { get; set; }

    readonly object _gate = new();
    byte[]? _waiting;
    bool _writing;

    void Save()
    {
        if (path == null || readOnly) return;
        var bytes = Serialize();
        if (!writeBehind) { Write(bytes); return; }
        lock (_gate)
        {
            _waiting = bytes;
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.WriteWaiting(), this, preferLocal: false);
    }

    void WriteWaiting()
    {
        while (true)
        {
            byte[]? bytes;
            lock (_gate)
            {
                bytes = _waiting;
                _waiting = null;
                if (bytes == null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            Write(bytes);
        }
    }

    /// <summary>Waits until every write asked for is on disk; false when that takes longer than <paramref name="limit"/>.</summary>
    public bool Flush(TimeSpan limit) => WaitGate.WaitWhile(_gate, this, static w => w._writing, limit);

    /// <summary>Told once when saves start failing (again only after one has worked), on the writing thread.</summary>
    public Action<string>? saveFailed;
    bool _failureSaid;

    void Write(byte[] bytes)
    {
        try
        {
            RegularFile.Write(WriteTarget(), bytes);
            lastError = null;
            _failureSaid = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Each failed try names its own temporary file: the player hears of the trouble once, about their file.
            lastError = Messages.Reason(e);
            if (_failureSaid) return;
            _failureSaid = true;
            Log.Warn($"{_what} could not be saved to {Messages.File(path)} ({lastError}); the game plays on and tries again at the next change");
            saveFailed?.Invoke($"{What} could not be saved ({lastError}); the game will try again at the next change");
        }
    }
}

/// <summary>Where the game keeps its files.</summary>
public static class DataPaths
{
    public const string AppFolder = "bombs-and-eggs";

    /// <summary>XDG data home on Linux, the application-data folder elsewhere; an explicit folder wins.</summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return StartDirectory.Resolve(overrideDir);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolder);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "BombsAndEggs");
    }
}
