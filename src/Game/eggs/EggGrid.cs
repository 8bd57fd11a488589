using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The egg grid model, shared by both egg modes: 13 offset rows of 15 pre-made cells in
/// <c>tileBank</c> (index = 15 × row + column, row 0 at the bottom). A cell is an egg when it is
/// shown; its name is the colour digit "0".."7" ("9" while a search has visited it).
/// Grid coordinates: x = column, y = 6 + 2 × row. Everything here is allocation-free.
/// </summary>
public static class EggGrid
{
    public const int rows = 13, cols = 15, count = rows * cols;
    public const float y_space = 0.9f;
    public const int colours = 8;
    /// <summary>First index of the top row.</summary>
    public const int topRow = (rows - 1) * cols;

    /// <summary>The colour names, so naming a cell never allocates.</summary>
    public static readonly string[] names = { "0", "1", "2", "3", "4", "5", "6", "7" };
    public const string mark = "9";

    /// <summary>Where the shot egg rests between shots, below the middle column.</summary>
    public static readonly Vector2 shooter_cell = new(7, 5);

    // ------------------------------------------------------------ coordinates

    public static Vector3 CellWorld(int index) => new(index % cols, 6 + y_space * 2 * (index / cols), 0);

    public static float WorldYToGrid(float y) => (y - 6) / y_space + 6;

    public static float GridYToWorld(float gy) => (gy - 6) * y_space + 6;

    public static Vector2 WorldToGrid(Vector2 w) => new(w.X, WorldYToGrid(w.Y));

    public static Vector2 WorldToGrid(Vector3 w) => new(w.X, WorldYToGrid(w.Y));

    public static Vector2 GridToWorld(Vector2 g) => new(g.X, GridYToWorld(g.Y));

    /// <summary>Index of the cell at grid coordinates (an exact half goes to the even neighbour). Not bounds-checked.</summary>
    public static int getPosInt(Vector2 pos) => (int)Math.Round((pos.Y - 6) * cols * 0.5 + pos.X, MidpointRounding.ToEven);

    public static Vector2 getVectorFromInt(int i) => new(i % cols, (i / cols) * 2 + 6);

    public static int Index(int x, int gy) => (gy - 6) / 2 * cols + x;

    /// <summary>True when integer grid coordinates name a cell (x 0..14, y one of the even 6..30).</summary>
    public static bool InGrid(int x, int gy) => x >= 0 && x < cols && gy >= 6 && gy <= 30 && (gy & 1) == 0;

    /// <summary>A cell may hold an egg when row + column has the given parity (0 or 1).</summary>
    public static bool Usable(int index, int parity) => ((index / cols + index % cols + parity) & 1) == 0;

    public static int RoundEven(float v) => (int)Math.Round(v, MidpointRounding.ToEven);

    // ------------------------------------------------------------ cell state

    public static SceneObject getGO(List<SceneObject> bank, Vector2 pos) => bank[getPosInt(pos)];

    public static string findNameFromPos(List<SceneObject> bank, Vector2 pos)
    {
        var c = bank[getPosInt(pos)];
        return c.shown ? c.name : "-1";
    }

    /// <summary>The colour digit of a name; anything unexpected reads as colour 0 rather than failing.</summary>
    public static int ColourOf(string name)
    {
        int c = name.Length > 0 ? name[0] - '0' : 0;
        return c is >= 0 and < colours ? c : 0;
    }

    public static int ColourOf(SceneObject cell) => ColourOf(cell.name);

    /// <summary>Eggs carry their colour's symbol (the player's setting; the egg screens keep it current).</summary>
    public static bool symbols = true;

    /// <summary>Eggs drawn small carry the bold symbols (the egg screens follow their camera's scale).</summary>
    public static bool bold;

    /// <summary>
    /// The sprite of a colour in an egg sheet: with its symbol (the bold one of the third eight when eggs are drawn
    /// small), or the plain frame of the second eight when symbols are off.
    /// </summary>
    public static Sprite SpriteOf(SpriteSet sprites, int colour)
    {
        colour = colour is >= 0 and < colours ? colour : 0;
        if (!symbols) return PlainSpriteOf(sprites, colour);
        return bold && sprites.Count >= 3 * colours ? sprites[2 * colours + colour] : sprites[colour];
    }

    /// <summary>The colour's frame without its symbol (the symbol one on a sheet that has none).</summary>
    public static Sprite PlainSpriteOf(SpriteSet sprites, int colour)
    {
        colour = colour is >= 0 and < colours ? colour : 0;
        return sprites.Count >= 2 * colours ? sprites[colours + colour] : sprites[colour];
    }

    /// <summary>Names an object with a colour and gives it that colour's sprite.</summary>
    public static void Paint(SceneObject o, int colour, SpriteSet sprites)
    {
        colour = colour is >= 0 and < colours ? colour : 0;
        o.name = names[colour];
        o.EnsureSprite().sprite = SpriteOf(sprites, colour);
    }

    /// <summary>Re-draws an object with the sprite its name says.</summary>
    public static void Reskin(SceneObject o, SpriteSet sprites) => o.EnsureSprite().sprite = SpriteOf(sprites, ColourOf(o));

    public static bool AnyInBottomRow(List<SceneObject> bank)
    {
        for (int i = 0; i < cols; i++)
            if (bank[i].shown) return true;
        return false;
    }

    public static int ShownCount(List<SceneObject> bank)
    {
        int n = 0;
        for (int i = 0; i < bank.Count; i++) if (bank[i].shown) n++;
        return n;
    }

    /// <summary>
    /// One descent: every egg moves one row down in its column, in ascending index order so each moves once.
    /// Row 0 is never a source.
    /// </summary>
    public static void ShiftDown(List<SceneObject> bank, SpriteSet sprites)
    {
        for (int i = cols; i < count; i++)
        {
            var src = bank[i];
            if (!src.shown) continue;
            var dst = bank[i - cols];
            Paint(dst, ColourOf(src), sprites);
            dst.SetShown(true);
            src.SetShown(false);
        }
    }

    /// <summary>
    /// The neighbours of the cell at (x, y) that lie inside the grid, in the searches' visiting order:
    /// (x+2,y), (x−2,y), (x+1,y+2), (x+1,y−2), (x−1,y+2), (x−1,y−2). Writes cell indices; returns how many.
    /// </summary>
    public static int Neighbours(int x, int y, Span<int> into)
    {
        int n = 0;
        if (x < 13) into[n++] = Index(x + 2, y);
        if (x >= 2) into[n++] = Index(x - 2, y);
        if (x < 14 && y <= 28) into[n++] = Index(x + 1, y + 2);
        if (x < 14 && y >= 8) into[n++] = Index(x + 1, y - 2);
        if (x >= 1 && y <= 28) into[n++] = Index(x - 1, y + 2);
        if (x >= 1 && y >= 8) into[n++] = Index(x - 1, y - 2);
        return n;
    }

    // ------------------------------------------------------------ searches

    static readonly int[] s_queue = new int[count];
    static readonly string?[] s_saved = new string?[count];

    /// <summary>
    /// The match search's walk: from the landing cell, every shown cell of the colour reached neighbour to
    /// neighbour. Visited cells keep the mark "9" until the caller names them again; the group lists them in
    /// the order found, the landing cell first.
    /// </summary>
    public static void CollectGroup(List<SceneObject> bank, int landing, char colour, List<SceneObject> group)
    {
        group.Clear();
        Span<int> nb = stackalloc int[6];
        int head = 0, tail = 0;
        s_queue[tail++] = landing;
        group.Add(bank[landing]);
        bank[landing].name = mark;
        while (head < tail)
        {
            int i = s_queue[head++];
            bank[i].name = mark;
            int n = Neighbours(i % cols, (i / cols) * 2 + 6, nb);
            for (int k = 0; k < n; k++)
            {
                var c = bank[nb[k]];
                if (c.name.Length > 0 && c.name[0] == colour && c.shown)
                {
                    s_queue[tail++] = nb[k];
                    group.Add(c);
                    c.name = mark;
                }
            }
        }
    }

    /// <summary>
    /// The hanging-egg search: every shown cell that no chain of shown neighbours links to a shown seed
    /// (the shown cells from <paramref name="seedFrom"/> to the top) is hidden and added to
    /// <paramref name="hanging"/> in index order, keeping its colour name. All other names are restored.
    /// </summary>
    public static void FindHanging(List<SceneObject> bank, int seedFrom, List<SceneObject> hanging)
    {
        hanging.Clear();
        Array.Clear(s_saved);
        Span<int> nb = stackalloc int[6];
        int head = 0, tail = 0;
        for (int i = Math.Max(0, seedFrom); i < count; i++)
        {
            var c = bank[i];
            if (!c.shown) continue;
            s_saved[i] = c.name;
            c.name = mark;
            s_queue[tail++] = i;
        }
        while (head < tail)
        {
            int i = s_queue[head++];
            int n = Neighbours(i % cols, (i / cols) * 2 + 6, nb);
            for (int k = 0; k < n; k++)
            {
                int j = nb[k];
                var c = bank[j];
                if (c.shown && !(c.name.Length > 0 && c.name[0] == '9'))
                {
                    s_saved[j] = c.name;
                    c.name = mark;
                    s_queue[tail++] = j;
                }
            }
        }
        for (int i = 0; i < count; i++)
        {
            var c = bank[i];
            if (s_saved[i] is { } saved) c.name = saved;
            else if (c.shown)
            {
                c.SetShown(false);
                hanging.Add(c);
            }
        }
        Array.Clear(s_saved);
    }

    // ------------------------------------------------------------ landing cell

    /// <summary>
    /// Chooses the landing cell from the flight position T and the position before the last step P (both grid
    /// coordinates) and the contact position C: T snapped to the contact egg's row and column parity, edge
    /// columns folded inwards, one row down and sideways when the cell is taken. The result always names an
    /// empty usable cell inside the grid: when the rule's cell is off the grid, of the wrong parity or taken,
    /// the nearest empty neighbour of the contact egg is used, and failing that the nearest empty usable cell.
    /// <paramref name="usableParity"/>: cells with row + column + parity even may hold eggs.
    /// </summary>
    public static Vector2 find_new_pos(List<SceneObject> bank, Vector2 T, Vector2 P, Vector2 C, int usableParity)
    {
        int cx = RoundEven(C.X), cy = RoundEven(C.Y);
        int xx = (int)MathF.Floor(T.X), yy = (int)MathF.Floor(T.Y);
        if (((yy - cy) & 1) != 0) yy += 1;
        int d = yy - cy;
        bool oddRows = (((d % 4) + 4) % 4) == 2;
        bool dxOdd = ((xx - cx) & 1) != 0;
        if (oddRows != dxOdd) xx += 1;
        Fold(ref xx);
        if (InGrid(xx, yy) && bank[Index(xx, yy)].shown)
        {
            yy -= 2;
            xx += P.X > T.X ? 1 : -1;
            Fold(ref xx);
        }
        if (Free(bank, xx, yy, usableParity)) return new Vector2(xx, yy);

        // The rule's cell cannot take the egg: the nearest empty cell beside the contact egg.
        var tw = GridToWorld(T);
        int best = -1;
        float bestD = float.MaxValue;
        if (InGrid(cx, cy) && bank[Index(cx, cy)].shown)
        {
            Span<int> nb = stackalloc int[6];
            int n = Neighbours(cx, cy, nb);
            for (int k = 0; k < n; k++)
            {
                int j = nb[k];
                if (bank[j].shown || !Usable(j, usableParity)) continue;
                float dist = Vector2.DistanceSquared(tw, new Vector2(j % cols, GridYToWorld((j / cols) * 2 + 6)));
                if (dist < bestD) { bestD = dist; best = j; }
            }
        }
        if (best < 0)
            for (int j = 0; j < count; j++)
            {
                if (bank[j].shown || !Usable(j, usableParity)) continue;
                float dist = Vector2.DistanceSquared(tw, new Vector2(j % cols, GridYToWorld((j / cols) * 2 + 6)));
                if (dist < bestD) { bestD = dist; best = j; }
            }
        if (best < 0) return new Vector2(Math.Clamp(xx, 0, cols - 1), 6); // a full board: cannot happen in play
        return getVectorFromInt(best);
    }

    static void Fold(ref int xx)
    {
        if (xx == -1) xx = 1;
        else if (xx == cols) xx = cols - 2;
    }

    static bool Free(List<SceneObject> bank, int x, int gy, int parity)
    {
        if (!InGrid(x, gy)) return false;
        int i = Index(x, gy);
        return !bank[i].shown && Usable(i, parity);
    }
}
