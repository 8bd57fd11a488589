using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The level editor without its screen: the level being made, painting and erasing places (a drag is one stroke,
/// undone as one step), the rules and names, undo and redo, whether there are unsaved changes, and the check.
/// Every change that does something is one undo step; a change that changes nothing is none. The history is a ring
/// of copies made up front, so editing allocates nothing.
/// </summary>
public sealed class EggLevelEditor
{
    public const int HistorySteps = 100;

    /// <summary>The level as it stands. Change it only through the editor, so every change can be undone.</summary>
    public readonly EggLevel level = new() { name = "", par = 30 };
    public readonly EggLevelCheck check = new();

    /// <summary>The colour painting puts down.</summary>
    public int brush;

    // The ring holds the states before each step; _done steps can be undone and _undone redone.
    readonly EggLevel[] _before = new EggLevel[HistorySteps];
    readonly long[] _beforeId = new long[HistorySteps];
    readonly EggLevel[] _after = new EggLevel[HistorySteps];
    readonly long[] _afterId = new long[HistorySteps];
    int _head, _done, _undone;
    // Each state the level takes gets a number, so an undo back to the saved state is "no unsaved changes".
    long _id, _nextId = 1, _savedId;

    readonly EggLevel _strokeStart = new();
    bool _stroking;
    bool _strokeErases;

    public EggLevelEditor()
    {
        for (int i = 0; i < HistorySteps; i++) { _before[i] = new EggLevel(); _after[i] = new EggLevel(); }
        check.Run(level);
    }

    /// <summary>Starts from a copy of <paramref name="from"/>, as saved: no history, no unsaved changes.</summary>
    public void Open(EggLevel from)
    {
        EndStroke();
        level.CopyFrom(from);
        _done = _undone = 0;
        _id = _savedId = _nextId++;
        check.Run(level);
    }

    /// <summary>Puts a whole level in place of this one (a pasted or dropped level) as one undo step.</summary>
    public bool Replace(EggLevel with)
    {
        EndStroke();
        if (level.SameAs(with)) return false;
        Begin();
        level.CopyFrom(with);
        Commit();
        return true;
    }

    public bool unsaved => _id != _savedId;
    public bool canUndo => _done > 0 && !_stroking;
    public bool canRedo => _undone > 0 && !_stroking;
    public int undoSteps => _done;

    // ---------------------------------------------------------------- painting

    /// <summary>Paints the brush colour at a place; false when the place is not in the level or already that colour.</summary>
    public bool Paint(int y, int x) => Set(y, x, brush);

    public bool Erase(int y, int x) => Set(y, x, EggLevel.Empty);

    bool Set(int y, int x, int colour)
    {
        if (!EggLevel.InLevel(y, x) || level[y, x] == colour) return false;
        if (_stroking)
        {
            level[y, x] = colour;
            check.Run(level);
            return true;
        }
        Begin();
        level[y, x] = colour;
        Commit();
        return true;
    }

    /// <summary>A drag: every place <see cref="StrokeTo"/> passes until <see cref="EndStroke"/> is painted (or erased) as one step.</summary>
    public void BeginStroke(bool erase = false)
    {
        EndStroke();
        _stroking = true;
        _strokeErases = erase;
        _strokeStart.CopyFrom(level);
    }

    public bool StrokeTo(int y, int x) =>
        _stroking && Set(y, x, _strokeErases ? EggLevel.Empty : brush);

    public void EndStroke()
    {
        if (!_stroking) return;
        _stroking = false;
        if (level.SameAs(_strokeStart)) return;
        Record(_strokeStart);
        check.Run(level);
    }

    // ---------------------------------------------------------------- rules and names

    public bool SetDescent(int rows) => Change(Math.Clamp(rows, 0, EggLevel.MaxDescent), level.descent, static (l, v) => l.descent = v);
    public bool SetPar(int shots) => Change(Math.Clamp(shots, EggLevel.MinPar, EggLevel.MaxPar), level.par, static (l, v) => l.par = v);
    public bool SetColours(int set) => Change(set & EggLevel.AllColours, level.colours, static (l, v) => l.colours = v);
    public bool ToggleColour(int colour) =>
        colour is >= 0 and < EggGrid.colours && SetColours(level.colours ^ (1 << colour));

    public bool SetName(string name) => Change(Fit(name, EggLevel.MaxName), level.name, static (l, v) => l.name = v);
    public bool SetAuthor(string author) => Change(Fit(author, EggLevel.MaxAuthor), level.author, static (l, v) => l.author = v);

    /// <summary>One line of printable text that a level file can hold.</summary>
    static string Fit(string s, int max)
    {
        var t = (s ?? "").ReplaceLineEndings(" ").Trim();
        var b = new System.Text.StringBuilder(Math.Min(t.Length, max));
        foreach (var r in t.EnumerateRunes())
        {
            string one = r.ToString();
            if (Messages.Printable(one, 16) == one && b.Length + one.Length <= max) b.Append(one);
        }
        return b.ToString().Trim();
    }

    bool Change<T>(T value, T now, Action<EggLevel, T> set)
    {
        if (EqualityComparer<T>.Default.Equals(value, now)) return false;
        EndStroke();
        Begin();
        set(level, value);
        Commit();
        return true;
    }

    // ---------------------------------------------------------------- history

    /// <summary>The slot the step will take: its "before" is filled now, its "after" at commit.</summary>
    void Begin() => _before[_head].CopyFrom(level);

    void Commit()
    {
        RecordFrom(_head);
        check.Run(level);
    }

    void Record(EggLevel before)
    {
        _before[_head].CopyFrom(before);
        RecordFrom(_head);
    }

    void RecordFrom(int slot)
    {
        _beforeId[slot] = _id;
        _id = _nextId++;
        _after[slot].CopyFrom(level);
        _afterId[slot] = _id;
        _head = (slot + 1) % HistorySteps;
        _done = Math.Min(_done + 1, HistorySteps);
        _undone = 0; // a new step ends the redo branch
    }

    public bool Undo()
    {
        EndStroke();
        if (_done == 0) return false;
        _head = (_head + HistorySteps - 1) % HistorySteps;
        level.CopyFrom(_before[_head]);
        _id = _beforeId[_head];
        _done--;
        _undone++;
        check.Run(level);
        return true;
    }

    public bool Redo()
    {
        EndStroke();
        if (_undone == 0) return false;
        level.CopyFrom(_after[_head]);
        _id = _afterId[_head];
        _head = (_head + 1) % HistorySteps;
        _done++;
        _undone--;
        check.Run(level);
        return true;
    }

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// The level, checked, as a copy to write; null and the first problem in words when the check refuses it
    /// (the editor keeps the problems in <see cref="check"/>, with the floating eggs marked). Call <see cref="Saved"/>
    /// once it is on disk.
    /// </summary>
    public EggLevel? ToSave(out string? refusal)
    {
        EndStroke();
        check.Run(level);
        refusal = check.first;
        return check.ok ? level.Clone() : null;
    }

    /// <summary>The level as it stands is the one on disk now.</summary>
    public void Saved() => _savedId = _id;
}
