namespace BombEggs.Runtime;

/// <summary>The wait of a writer that works off the frame loop: its callers' Flush.</summary>
public static class WaitGate
{
    /// <summary>
    /// Waits on <paramref name="gate"/> (pulsed by the worker when it goes idle) while <paramref name="busy"/> holds for
    /// <paramref name="state"/>; false when that takes longer than <paramref name="limit"/>. With a static
    /// <paramref name="busy"/> it allocates nothing (the game waits for its writers in the frame loop's tests).
    /// </summary>
    public static bool WaitWhile<T>(object gate, T state, Func<T, bool> busy, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
            while (busy(state))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return !busy(state);
            }
        return true;
    }
}
