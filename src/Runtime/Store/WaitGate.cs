namespace BombEggs.Runtime;

/// <summary>The wait of a writer that works off the frame loop: its callers' Flush.</summary>
public static class WaitGate
{
    /// <summary>
    /// Waits on <paramref name="gate"/> (pulsed by the worker when it goes idle) while <paramref name="busy"/> holds;
    /// false when that takes longer than <paramref name="limit"/>.
    /// </summary>
    public static bool WaitWhile(object gate, Func<bool> busy, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
            while (busy())
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return !busy();
            }
        return true;
    }
}
