using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

public enum LevelProblemKind
{
    /// <summary>No name given.</summary>
    NoName,
    /// <summary>The shooter deals no colour at all.</summary>
    NoColours,
    /// <summary>Not one egg.</summary>
    NoEggs,
    /// <summary>Eggs of a colour the shooter never deals.</summary>
    ColourNotDealt,
    /// <summary>Eggs with no chain of neighbours up to the top row: the game would drop them at the start.</summary>
    Floating,
}

/// <summary>What stops a level from being saved or played, and which places it is about (row, place; see <see cref="EggLevel"/>).</summary>
public sealed class LevelProblem
{
    public LevelProblemKind kind;
    /// <summary>The colour, for <see cref="LevelProblemKind.ColourNotDealt"/>.</summary>
    public int colour = EggLevel.Empty;
    public readonly List<(int y, int x)> places = new();

    /// <summary>One line for the player: what, and where.</summary>
    public string Describe()
    {
        switch (kind)
        {
            case LevelProblemKind.NoName: return "The level needs a name";
            case LevelProblemKind.NoColours: return "The shooter has no colours; choose at least one";
            case LevelProblemKind.NoEggs: return "The level has no eggs; place at least one";
            case LevelProblemKind.ColourNotDealt:
                return Messages.Line($"{places.Count} {EggLevel.ColourNames[colour]} {(places.Count == 1 ? "egg" : "eggs")} (colour {colour}) "
                    + $"{(places.Count == 1 ? "is" : "are")} not among the shooter's colours: {Places()}");
            default:
                return Messages.Line($"{Count(places.Count)} {(places.Count == 1 ? "hangs" : "hang")} from nothing "
                    + $"(no neighbours up to the top row): {Places()}");
        }
    }

    static string Count(int n) => n == 1 ? "1 egg" : $"{n} eggs";

    string Places()
    {
        var b = new StringBuilder();
        const int shown = 4;
        for (int i = 0; i < places.Count && i < shown; i++)
            b.Append(i == 0 ? "" : "; ").Append(EggLevel.Where(places[i].y, places[i].x));
        if (places.Count > shown) b.Append(" and ").Append(places.Count - shown).Append(" more");
        return b.ToString();
    }
}

/// <summary>
/// The checks a level must pass before it is saved or played: a name, a colour to deal, at least one egg, every egg
/// of a dealt colour, every egg hanging from the top row through its neighbours (the field's own neighbour rule).
/// Made once and run again after each edit: a check allocates only when it finds something new to say.
/// </summary>
public sealed class EggLevelCheck
{
    readonly List<LevelProblem> _problems = new();
    readonly List<LevelProblem> _spare = new();
    readonly bool[] _held = new bool[EggGrid.count];
    readonly int[] _queue = new int[EggGrid.count];

    public IReadOnlyList<LevelProblem> problems => _problems;
    public bool ok => _problems.Count == 0;

    /// <summary>Eggs hanging from nothing, by grid index (for marking them on the grid).</summary>
    public readonly bool[] floating = new bool[EggGrid.count];

    /// <summary>The first problem in words, or null.</summary>
    public string? first => _problems.Count > 0 ? _problems[0].Describe() : null;

    public EggLevelCheck Run(EggLevel level)
    {
        foreach (var p in _problems) { p.places.Clear(); _spare.Add(p); }
        _problems.Clear();
        Array.Clear(floating);
        if (string.IsNullOrWhiteSpace(level.name)) Add(LevelProblemKind.NoName);
        if ((level.colours & EggLevel.AllColours) == 0) Add(LevelProblemKind.NoColours);
        if (level.eggs == 0) { Add(LevelProblemKind.NoEggs); return this; }
        for (int c = 0; c < EggGrid.colours; c++)
        {
            if (EggLevel.HasColour(level.colours, c)) continue;
            LevelProblem? p = null;
            for (int y = 0; y < EggLevel.MaxRows; y++)
                for (int x = 0; x < EggLevel.Places(y); x++)
                {
                    if (level[y, x] != c) continue;
                    if (p == null) { p = Add(LevelProblemKind.ColourNotDealt); p.colour = c; }
                    p.places.Add((y, x));
                }
        }
        MarkHeld(level);
        LevelProblem? f = null;
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++)
            {
                int i = EggLevel.Index(y, x);
                if (level.cells[i] == EggLevel.Empty || _held[i]) continue;
                floating[i] = true;
                (f ??= Add(LevelProblemKind.Floating)).places.Add((y, x));
            }
        return this;
    }

    LevelProblem Add(LevelProblemKind kind)
    {
        LevelProblem p;
        if (_spare.Count > 0) { p = _spare[^1]; _spare.RemoveAt(_spare.Count - 1); }
        else p = new LevelProblem();
        p.kind = kind;
        p.colour = EggLevel.Empty;
        _problems.Add(p);
        return p;
    }

    /// <summary>A walk from the top row's eggs through <see cref="EggGrid.Neighbours"/>, as the game's own drop search walks.</summary>
    void MarkHeld(EggLevel level)
    {
        Array.Clear(_held);
        Span<int> nb = stackalloc int[6];
        int head = 0, tail = 0;
        for (int i = EggGrid.topRow; i < EggGrid.count; i++)
            if (level.cells[i] != EggLevel.Empty) { _held[i] = true; _queue[tail++] = i; }
        while (head < tail)
        {
            int i = _queue[head++];
            int n = EggGrid.Neighbours(i % EggGrid.cols, i / EggGrid.cols * 2 + 6, nb);
            for (int k = 0; k < n; k++)
            {
                int j = nb[k];
                if (_held[j] || level.cells[j] == EggLevel.Empty) continue;
                _held[j] = true;
                _queue[tail++] = j;
            }
        }
    }
}
