using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// One egg level as a player makes it: its cells in the field's own offset rows, and the rules it is played by
/// (the shooter's colours, how many rows the wall may come down) with a name, an author and a par of shots.
/// Plain data: the editor, the level files and the records all work on this, never on scene objects.
/// </summary>
/// <remarks>
/// Places are addressed as the level layouts are: row y counted from the top (0 is the field's top row, grid row 12),
/// place x counted from the left among that row's usable cells (8 in even rows, 7 in odd ones). Grid row 0 is the
/// losing row, so a level has at most <see cref="MaxRows"/> rows.
/// </remarks>
public sealed class EggLevel
{
    public const int MaxRows = EggGrid.rows - 1;
    public const int MaxName = 40, MaxAuthor = 40, MinPar = 1, MaxPar = 999, MaxDescent = MaxRows;
    public const int Empty = -1;
    /// <summary>Every colour: bit c stands for colour c.</summary>
    public const int AllColours = (1 << EggGrid.colours) - 1;

    public string name = "";
    public string author = "";
    /// <summary>Shots a good player clears the level in.</summary>
    public int par = 30;
    /// <summary>The colours the shooter deals, bit c for colour c.</summary>
    public int colours = AllColours;
    /// <summary>How many rows the top wall may come down before it stops.</summary>
    public int descent = 6;

    /// <summary>Colour by grid index (as <see cref="EggGrid"/> numbers the cells), <see cref="Empty"/> when there is no egg.</summary>
    public readonly sbyte[] cells = NewCells();

    static sbyte[] NewCells()
    {
        var c = new sbyte[EggGrid.count];
        Array.Fill(c, (sbyte)Empty);
        return c;
    }

    public static int Places(int y) => y % 2 == 0 ? 8 : 7;

    public static bool InLevel(int y, int x) => y >= 0 && y < MaxRows && x >= 0 && x < Places(y);

    /// <summary>The grid index of place x of row y.</summary>
    public static int Index(int y, int x) => EggsGen_BanDo.Layout_index(x, y);

    /// <summary>The place of a grid index; false for a cell no level uses (the other parity, or the losing row).</summary>
    public static bool PlaceOf(int index, out int y, out int x)
    {
        y = EggGrid.rows - 1 - index / EggGrid.cols;
        int c = index % EggGrid.cols;
        x = (c - y % 2) / 2;
        return index >= 0 && index < EggGrid.count && ((c - y) & 1) == 0 && InLevel(y, x);
    }

    public int this[int y, int x]
    {
        get => cells[Index(y, x)];
        set => cells[Index(y, x)] = (sbyte)(value is >= 0 and < EggGrid.colours ? value : Empty);
    }

    public static bool HasColour(int set, int colour) => colour is >= 0 and < EggGrid.colours && (set & (1 << colour)) != 0;

    /// <summary>Rows down to the lowest egg (0 when there is none).</summary>
    public int rows
    {
        get
        {
            for (int y = MaxRows - 1; y >= 0; y--)
                for (int x = 0; x < Places(y); x++)
                    if (this[y, x] != Empty) return y + 1;
            return 0;
        }
    }

    public int eggs
    {
        get
        {
            int n = 0;
            foreach (var c in cells) if (c != Empty) n++;
            return n;
        }
    }

    public EggLevel Clone()
    {
        var l = new EggLevel();
        l.CopyFrom(this);
        return l;
    }

    public void CopyFrom(EggLevel o)
    {
        name = o.name; author = o.author; par = o.par; colours = o.colours; descent = o.descent;
        o.cells.CopyTo(cells, 0);
    }

    /// <summary>Same cells, rules, name, author and par.</summary>
    public bool SameAs(EggLevel o) =>
        name == o.name && author == o.author && par == o.par && colours == o.colours && descent == o.descent
        && cells.AsSpan().SequenceEqual(o.cells);

    /// <summary>
    /// A built-in level as it is played: its formulas' layout without the eggs the game drops at the start for hanging
    /// from nothing (<paramref name="asPlayed"/> false keeps them, as the formulas lay them out).
    /// </summary>
    public static EggLevel BuiltIn(int level, bool asPlayed = true)
    {
        level = Math.Max(1, level);
        var l = new EggLevel { name = "Level " + level, par = 30 };
        int rows = Math.Min(EggsGen_BanDo.Layout_rows(level), MaxRows);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < Places(y); x++)
                l[y, x] = EggsGen_BanDo.Layout_colour(level, x, y);
        if (asPlayed)
        {
            var check = new EggLevelCheck().Run(l);
            for (int i = 0; i < EggGrid.count; i++) if (check.floating[i]) l.cells[i] = Empty;
        }
        return l;
    }

    // ---------------------------------------------------------------- content hash

    /// <summary>
    /// Names the level by what is played: its cells (row by row from the top, empty rows at the bottom left out),
    /// the shooter's colours and the wall's descent. The name, the author, the par and how a file spaces its rows do
    /// not count, so a renamed copy keeps its records. 16 hex digits, the start of a SHA-256.
    /// </summary>
    public string hash
    {
        get
        {
            var b = new StringBuilder("eggs-level 1;cells=");
            int n = rows;
            for (int y = 0; y < n; y++)
            {
                if (y > 0) b.Append('/');
                for (int x = 0; x < Places(y); x++) b.Append(CellChar(this[y, x]));
            }
            b.Append(";colours=");
            for (int c = 0; c < EggGrid.colours; c++) if (HasColour(colours, c)) b.Append((char)('0' + c));
            b.Append(";descent=").Append(descent);
            return Convert.ToHexStringLower(Sha256.Hash(Encoding.UTF8.GetBytes(b.ToString())).AsSpan(0, 8));
        }
    }

    public static char CellChar(int colour) => colour is >= 0 and < EggGrid.colours ? (char)('0' + colour) : '.';

    // ---------------------------------------------------------------- words for the player

    /// <summary>Each colour in words, as the symbols on the eggs show it.</summary>
    public static readonly string[] ColourNames =
        { "red heart", "orange star", "yellow circle", "green triangle", "teal diamond", "blue square", "purple cross", "pink crescent" };

    /// <summary>"row 7, column 1": rows from the top, columns among the row's places from the left, both from 1.</summary>
    public static string Where(int y, int x) => $"row {y + 1}, column {x + 1}";
}
