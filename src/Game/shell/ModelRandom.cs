namespace BombEggs.Game;

/// <summary>
/// The random numbers of the plain match models (the versus arena, the egg duel and their computer players):
/// xorshift64* seeded through splitmix64. Plain integer arithmetic, so two machines given the same seed draw the
/// same numbers; the state is one value, kept in hashes and snapshots.
/// </summary>
public struct ModelRandom
{
    public ulong state;

    public ModelRandom(ulong seed) => state = Mix(seed);

    /// <summary>splitmix64's finaliser: spreads close seeds apart; never returns 0 (xorshift would stick there).</summary>
    public static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return z == 0 ? 0x9E3779B97F4A7C15UL : z;
    }

    public ulong Next()
    {
        if (state == 0) state = Mix(0);
        ulong x = state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A number in [0, n) (0 when n ≤ 1), from the high bits by multiply and shift.</summary>
    public int Below(int n)
    {
        if (n <= 1) { Next(); return 0; }
        return (int)(((Next() >> 32) * (ulong)n) >> 32);
    }
}
