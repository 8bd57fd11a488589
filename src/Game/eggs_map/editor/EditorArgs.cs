using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// What the level editor opens: a level of a pack file (<see cref="path"/>, <see cref="index"/>), a level given as
/// it is (pasted, dropped), or, with neither, a new empty level. <see cref="session"/> brings back an edit left for
/// a playtest, history and cursor included.
/// </summary>
public sealed record EditorArgs(string? path = null, int index = 0, EggLevel? level = null)
{
    internal EditorSession? session { get; init; }

    /// <summary>A new empty level.</summary>
    public static EditorArgs New() => new();
}

/// <summary>One edit, kept across a playtest: the editing model, where it is saved, and where the cursor stood.</summary>
public sealed class EditorSession
{
    public const string NewName = "My level";

    public readonly EggLevelEditor editor = new();
    /// <summary>The pack the level is saved into (null until it is first saved), and its other levels.</summary>
    public string? path;
    public List<EggLevel> pack = new();
    public int index;
    public int cursorY, cursorX;

    /// <summary>Opens what <paramref name="args"/> names; a pack that cannot be read gives a new level and the reason.</summary>
    public static EditorSession Open(EggLevelPackSource source, EditorArgs args, out string? error)
    {
        error = null;
        if (args.session != null) return args.session;
        var s = new EditorSession();
        if (args.path != null)
        {
            if (source.Load(args.path, out var levels, out error) && levels.Count > 0)
            {
                s.index = Math.Clamp(args.index, 0, levels.Count - 1);
                s.pack = levels;
                s.path = source.InFolder(args.path) ? args.path : null;
                if (s.path == null) s.pack = [levels[s.index]];
                s.editor.Open(levels[s.index]);
                if (s.path == null) s.index = 0;
                return s;
            }
        }
        if (args.level != null)
        {
            s.editor.Open(args.level);
            return s;
        }
        s.editor.Open(new EggLevel { name = NewName });
        return s;
    }

    /// <summary>Writes the level into its pack (a new file in the levels folder the first time); false and one line when it cannot.</summary>
    public bool Save(EggLevelPackSource source, out string message)
    {
        var level = editor.ToSave(out var refusal);
        if (level == null) { message = "Not saved: " + refusal; return false; }
        if (path == null)
        {
            path = source.NewFile(level.name);
            pack = [level];
            index = 0;
        }
        else if (index < pack.Count) pack[index] = level;
        else { pack.Add(level); index = pack.Count - 1; }
        if (!source.Save(path, pack, out var error))
        {
            message = error ?? "Not saved";
            return false;
        }
        editor.Saved();
        message = "Saved to " + Path.GetFileName(path);
        return true;
    }
}

/// <summary>Where the game's level packs live on disk: the data folder's levels/ (tests point it at a temporary folder).</summary>
public sealed class EggLevelPackSource(string dataPath)
{
    public string folder => EggLevelFolder.PathOf(dataPath);

    public bool Load(string path, out List<EggLevel> levels, out string? error) => EggLevelPack.TryLoad(path, out levels, out error);

    public bool InFolder(string path)
    {
        try { return string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(folder), StringComparison.Ordinal); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    public string NewFile(string levelName)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"cannot make {Messages.File(folder)} ({Messages.Reason(e)})"); }
        return EggLevelFolder.NewFileFor(dataPath, levelName);
    }

    public bool Save(string path, IReadOnlyList<EggLevel> levels, out string? error)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return EggLevelPack.TrySave(path, levels, out error);
    }

    public List<LevelPackEntry> Scan() => EggLevelFolder.Scan(dataPath);

    /// <summary>Takes level <paramref name="index"/> out of its pack; the file goes when it was the last.</summary>
    public bool Delete(LevelPackEntry pack, int index, out string? error)
    {
        error = null;
        if (index < 0 || index >= pack.levels.Count) return false;
        if (pack.levels.Count == 1)
        {
            try { File.Delete(pack.path); return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = Messages.Line($"{Messages.File(pack.path)} could not be deleted ({Messages.Reason(e)})");
                return false;
            }
        }
        var rest = new List<EggLevel>(pack.levels);
        rest.RemoveAt(index);
        return EggLevelPack.TrySave(pack.path, rest, out error);
    }
}

/// <summary>A level played on the egg level board from outside the built-in run: a playtest or a custom level.</summary>
public sealed record EggLevelPlay(EggLevel level, Action<Engine> leave, string leaveText = "Back to editor");
