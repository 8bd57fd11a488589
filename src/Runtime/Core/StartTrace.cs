namespace BombEggs.Runtime;

/// <summary>
/// Start-up milestones on stderr, for measuring where the first frame's time goes. Off unless BOMBEGGS_TRACE
/// holds the launch time in Unix microseconds (bench/StartupTrace.sh sets it); then each mark prints the time
/// since launch and the thread it ran on.
/// </summary>
public static class StartTrace
{
    static readonly long s_launchUs = long.TryParse(Environment.GetEnvironmentVariable("BOMBEGGS_TRACE"), out long t) ? t : 0;

    public static bool on => s_launchUs != 0;

    public static void Mark(string what)
    {
        if (s_launchUs == 0) return;
        long nowUs = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        Console.Error.WriteLine($"trace {(nowUs - s_launchUs) / 1000.0,7:F1} ms [{Environment.CurrentManagedThreadId,2}] {what}");
    }
}
