/*
 * Hashes bytes in order into one 64-bit value; an empty span returns the starting value unchanged.
 */
namespace BombEggs.Game;

public static class DuelHash
{
    /// <summary>FNV-1a, 64 bits.</summary>
    public static ulong Of(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < data.Length; i++)
        {
            h ^= data[i];
            h *= 1099511628211UL;
        }
        return h;
    }
}
