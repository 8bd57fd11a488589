using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What one keyboard set does in a versus match.</summary>
public enum VersusMove : byte { Up, Down, Left, Right, Bomb }

/// <summary>
/// The three keyboard sets of a versus match (see <see cref="KeySets"/>): three players on one keyboard.
/// </summary>
public sealed class VersusKeySets() : KeySets<VersusMove>(Sets, "the versus screen", Defaults)
{
    public const int Sets = 3;

    /// <summary>Set 1 the arrows, set 2 the left hand's WASD, set 3 IJKL between them; each bomb key beside its hand.</summary>
    public static Key[] Defaults(int set, VersusMove m) => (set, m) switch
    {
        (0, VersusMove.Up) => [Key.Up],
        (0, VersusMove.Down) => [Key.Down],
        (0, VersusMove.Left) => [Key.Left],
        (0, VersusMove.Right) => [Key.Right],
        (0, VersusMove.Bomb) => [Key.RightControl, Key.Enter],
        (1, VersusMove.Up) => [Key.W],
        (1, VersusMove.Down) => [Key.S],
        (1, VersusMove.Left) => [Key.A],
        (1, VersusMove.Right) => [Key.D],
        (1, VersusMove.Bomb) => [Key.LeftShift, Key.Space],
        (2, VersusMove.Up) => [Key.I],
        (2, VersusMove.Down) => [Key.K],
        (2, VersusMove.Left) => [Key.J],
        (2, VersusMove.Right) => [Key.L],
        (2, VersusMove.Bomb) => [Key.RightShift, Key.O],
        _ => [],
    };
}
