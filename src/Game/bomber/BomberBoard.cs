using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Grid helpers every bomber class shares: 17 × 11 cells, cell (x, y) at world (x, y),
/// index x + 17y. Lookups are bounds-checked: a cell off the board reads as null.
/// </summary>
public static class BomberBoard
{
    public const int rows = 10;
    public const int cols = 16;
    public const int width = cols + 1;
    public const int cellCount = (rows + 1) * (cols + 1);

    /// <summary>The power-up reset's stored half: speed 3, no walk-through, 2 bombs, flame length 1, in that order.</summary>
    public static void StorePowerUpDefaults(PreferenceStore prefs)
    {
        prefs.SetFloat(PrefKeys.speed, 3);
        prefs.SetString(PrefKeys.di_xuyen, "no");
        prefs.SetInt(PrefKeys.bom_max, 2);
        prefs.SetInt(PrefKeys.bom_dai, 1);
    }

    /// <summary>The cell at column c, row r, or null when that is off the board.</summary>
    public static SceneObject? Cell(List<SceneObject> tileBank, int c, int r)
    {
        if (c < 0 || c > cols || r < 0 || r > rows) return null;
        int i = c + r * width;
        return i < tileBank.Count ? tileBank[i] : null;
    }

    public static SceneObject? Cell(List<SceneObject> tileBank, int i) =>
        i >= 0 && i < tileBank.Count && i < cellCount ? tileBank[i] : null;

    /// <summary>Blocks the hero: shown and named "nomove…". Off the board blocks too.</summary>
    public static bool BlocksHero(SceneObject? cell) =>
        cell == null || (cell.shown && cell.name.StartsWith("nomove", StringComparison.Ordinal));

    /// <summary>Lets a flame through: hidden, or under another bomb. Off the board stops the arm.</summary>
    public static bool LetsFlame(SceneObject? cell) =>
        cell != null && (!cell.shown || cell.name == "nomove_bom");

    /// <summary>Free for an enemy: hidden. Off the board counts as shown.</summary>
    public static bool FreeForEnemy(SceneObject? cell) => cell != null && !cell.shown;

    public static int Trunc(float v) => (int)v;
    public static int Trunc(double v) => (int)v;
    /// <summary>trunc(v + 0.5) in double precision.</summary>
    public static int Snap(float v) => (int)((double)v + 0.5);

    /// <summary>The board pieces of one mode, reached through each twin's static instances.</summary>
    public static gen_stone_base? Gen(bool conti) => conti ? gen_stone_conti.instances : gen_stone.instances;
    public static player_action_base? Hero(bool conti) => conti ? player_action_conti.instances : player_action.instances;
    public static GamePlay_manager_base? Match(bool conti) => conti ? GamePlay_manager_conti.instances : GamePlay_manager.instances;

    public static Vector3 Pos(int c, int r) => new(c, r, 0);
}
