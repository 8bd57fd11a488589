using System.Numerics;
namespace BombEggs.Runtime;

/// <summary>The game clock. Timers read <see cref="deltaTime"/>, which the time scale stops.</summary>
public sealed class Clock
{
    /// <summary>Scaled time of this frame, seconds.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Frame time before scaling (still capped).</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the engine started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    /// <summary>Frames run so far (frames spent suspended are not counted).</summary>
    public long frameCount { get; private set; }
    /// <summary>0 stops every timer and deferred call; frame steps and frame-counted waits go on.</summary>
    public float timeScale { get; set; } = 1f;
    public int targetFrameRate { get; set; } = 60;
    /// <summary>Longest frame the game sees, so a stall does not teleport anything.</summary>
    public float maxDeltaTime { get; set; } = 0.1f;

    internal void Advance(float rawSeconds)
    {
        if (!(rawSeconds >= 0f)) rawSeconds = 0f; // NaN and negatives from a bad clock read
        unscaledDeltaTime = MathF.Min(rawSeconds, maxDeltaTime);
        float scale = timeScale < 0f ? 0f : timeScale;
        deltaTime = unscaledDeltaTime * scale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }

    internal void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1;
    }
}

/// <summary>Seedable uniform random numbers (xoshiro128**), the same on every platform.</summary>
public sealed class Rng
{
    uint _a, _b, _c, _d;
    public int seed { get; private set; }

    public Rng(int seed) => Reseed(seed);

    /// <summary>Where the generator stands: taken and put back, the same numbers follow (a replay starts mid-game).</summary>
    public (uint a, uint b, uint c, uint d) state
    {
        get => (_a, _b, _c, _d);
        set
        {
            (_a, _b, _c, _d) = value;
            if ((_a | _b | _c | _d) == 0) _a = 1;
        }
    }

    public void Reseed(int value)
    {
        seed = value;
        ulong z = (ulong)(uint)value + 0x9E3779B97F4A7C15UL;
        uint Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return (uint)(x ^ (x >> 31));
        }
        _a = Next(); _b = Next(); _c = Next(); _d = Next();
        if ((_a | _b | _c | _d) == 0) _a = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_b * 5, 7) * 9;
        uint t = _b << 9;
        _c ^= _a; _d ^= _b; _b ^= _c; _a ^= _d; _c ^= t;
        _d = BitOperations.RotateLeft(_d, 11);
        return result;
    }

    /// <summary>Uniform integer in [a, b); a when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform real in [a, b).</summary>
    public float Range(float a, float b) => a + (b - a) * (NextUInt() >> 8) * (1f / (1 << 24));

    public float value => (NextUInt() >> 8) * (1f / (1 << 24));
}
