namespace BombEggs.Runtime;

/// <summary>
/// Start-up milestones, for measuring where the first frame's time goes. Off unless BOMBEGGS_TRACE holds the
/// launch time in Unix microseconds (bench/StartupTrace.sh sets it); then each mark keeps the time since launch,
/// its thread and the methods compiled so far, and all are written to stderr when the process ends, so writing costs no time on the way.
/// </summary>
public static class StartTrace
{
    static readonly long s_launchUs = long.TryParse(Environment.GetEnvironmentVariable("BOMBEGGS_TRACE"), out long t) ? t : 0;
    static readonly List<(long us, int thread, string what, long jitted, double jitMs)> s_marks = new(64);

    static StartTrace()
    {
        if (s_launchUs != 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => Write();
    }

    public static bool on => s_launchUs != 0;

    public static void Mark(string what)
    {
        if (s_launchUs == 0) return;
        long nowUs = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        lock (s_marks) s_marks.Add((nowUs, Environment.CurrentManagedThreadId, what,
            System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
    }

    static void Write()
    {
        lock (s_marks)
            foreach (var (us, thread, what, jitted, jitMs) in s_marks)
                Console.Error.WriteLine($"trace {(us - s_launchUs) / 1000.0,7:F1} ms [{thread,2}] {what} (jit {jitted} methods, {jitMs:F1} ms)");
    }
}
