using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>A pack found in the levels folder: its levels, or why it cannot be played (one line).</summary>
public sealed record LevelPackEntry(string path, IReadOnlyList<EggLevel> levels, string? error);

/// <summary>
/// The player's level packs: the data folder's levels/, each *.eggpack in it read through the pack reader. A folder
/// of strangers' files is bounded too: at most <see cref="MaxPacks"/> packs are read, in name order.
/// </summary>
public static class EggLevelFolder
{
    public const string Folder = "levels";
    public const int MaxPacks = 200;

    public static string PathOf(string dataPath) => Path.Combine(dataPath, Folder);

    /// <summary>Every pack in the folder, in name order; a folder that is missing or cannot be listed has none.</summary>
    public static List<LevelPackEntry> Scan(string dataPath)
    {
        var found = new List<LevelPackEntry>();
        string dir = PathOf(dataPath);
        List<string> files;
        try
        {
            if (!Directory.Exists(dir)) return found;
            files = Directory.EnumerateFiles(dir, "*" + EggLevelPack.Extension).Take(MaxPacks + 1).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cannot list the level packs in {Messages.File(dir)} ({Messages.Reason(e)})");
            return found;
        }
        files.Sort(StringComparer.Ordinal);
        if (files.Count > MaxPacks)
        {
            Log.Warn($"{Messages.File(dir)} holds more than {MaxPacks} level packs; only the first {MaxPacks} by name are read");
            files.RemoveRange(MaxPacks, files.Count - MaxPacks);
        }
        foreach (var f in files)
        {
            EggLevelPack.TryLoad(f, out var levels, out var error);
            found.Add(new LevelPackEntry(f, levels, error));
        }
        return found;
    }

    /// <summary>
    /// A new file in the folder for a level called <paramref name="levelName"/>: its letters and digits, dashes for
    /// the rest, and a number after it when that name is taken ("twin-towers-2.eggpack").
    /// </summary>
    public static string NewFileFor(string dataPath, string levelName)
    {
        var b = new StringBuilder();
        foreach (char c in levelName.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
            if (b.Length == 40) break;
        }
        string stem = b.ToString().Trim('-');
        if (stem.Length == 0) stem = "level";
        string dir = PathOf(dataPath);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(dir, (n == 1 ? stem : $"{stem}-{n}") + EggLevelPack.Extension);
            if (RegularFile.KindOf(path, followLinks: false, out _) == FileKind.Missing) return path;
        }
    }
}
