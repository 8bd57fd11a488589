using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What one keyboard set does in an egg duel.</summary>
public enum DuelMove : byte { Left, Right, Fire }

/// <summary>The duel's two keyboard sets (see <see cref="KeySets"/>): two people at one keyboard.</summary>
public sealed class DuelKeySets() : KeySets<DuelMove>(Sets, "the duel screen", Defaults)
{
    public const int Sets = 2;

    /// <summary>Set 1 the arrows (Up fires, Enter too), set 2 the left hand's A/D (W fires, Space too).</summary>
    public static Key[] Defaults(int set, DuelMove m) => (set, m) switch
    {
        (0, DuelMove.Left) => [Key.Left],
        (0, DuelMove.Right) => [Key.Right],
        (0, DuelMove.Fire) => [Key.Up, Key.Enter],
        (1, DuelMove.Left) => [Key.A],
        (1, DuelMove.Right) => [Key.D],
        (1, DuelMove.Fire) => [Key.W, Key.Space],
        _ => [],
    };
}
