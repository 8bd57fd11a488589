using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BombEggs.Runtime;

/// <summary>
/// Integers, reals and texts by key, written to a JSON file the moment they change.
/// A key holds one kind; reading it as another kind reads as missing. A corrupt file is
/// moved aside and reported once; play goes on with defaults and nothing else is lost.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind { Int, Real, Text }

    readonly record struct Value(Kind kind, long i, double r, string? t);

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    public string? path { get; }
    /// <summary>Why the last write failed, or null when it did not.</summary>
    public string? lastError { get; private set; }
    /// <summary>Where a corrupt file was moved, when that happened at load.</summary>
    public string? quarantined { get; private set; }

    /// <summary>An in-memory store (tests, or when no data folder can be had).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath)
    {
        path = filePath;
        Load();
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                       ?? throw new JsonException("top level is not an object");
            if (node["ints"] is JsonObject ints)
                foreach (var kv in ints) _values[kv.Key] = new Value(Kind.Int, kv.Value!.GetValue<long>(), 0, null);
            if (node["reals"] is JsonObject reals)
                foreach (var kv in reals) _values[kv.Key] = new Value(Kind.Real, 0, kv.Value!.GetValue<double>(), null);
            if (node["texts"] is JsonObject texts)
                foreach (var kv in texts) _values[kv.Key] = new Value(Kind.Text, 0, 0, kv.Value!.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try
            {
                File.Move(path, aside, true);
                quarantined = aside;
                Log.Once($"the saved progress in {path} could not be read ({e.Message}); it was moved to {aside} and the game starts fresh");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Once($"the saved progress in {path} could not be read ({e.Message}) nor moved aside ({moveError.Message})");
            }
        }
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
    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Real, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Value(Kind.Text, 0, 0, value ?? ""));

    void Put(string key, Value v)
    {
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        Save();
    }

    /// <summary>Writes atomically: a temporary file, flushed to disk, then renamed over the old one.</summary>
    void Save()
    {
        if (path == null) return;
        var ints = new JsonObject();
        var reals = new JsonObject();
        var texts = new JsonObject();
        foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            switch (kv.Value.kind)
            {
                case Kind.Int: ints[kv.Key] = kv.Value.i; break;
                case Kind.Real: reals[kv.Key] = kv.Value.r; break;
                default: texts[kv.Key] = kv.Value.t; break;
            }
        }
        var doc = new JsonObject { ["version"] = 1, ["ints"] = ints, ["reals"] = reals, ["texts"] = texts };
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            lastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastError = e.Message;
            Log.Once($"progress could not be saved to {path}: {e.Message}");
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
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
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
