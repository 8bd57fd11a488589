namespace BombEggs.Tests.Desktop;

/// <summary>Two real windows on this machine: one hosts a versus match, the other joins it on 127.0.0.1, both by keys alone.</summary>
public sealed class NetDesktopTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-net-" + Guid.NewGuid().ToString("N"));

    public NetDesktopTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task One_window_hosts_another_joins_by_address_and_both_play_the_same_match()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens real windows and needs a display: run it under xvfb-run");
        // the host: Host, then (once the other is ready) six Tabs to Start; Red here, Yellow for the other window
        string host = Path.Combine(_dir, "host.txt");
        File.WriteAllText(host, """
            at 20 press Tab
            at 24 press Enter
            at 500 press Tab
            at 504 press Tab
            at 508 press Tab
            at 512 press Tab
            at 516 press Tab
            at 520 press Tab
            at 530 press Enter
            at 700 keydown Right
            at 760 keyup Right
            """);
        // the other: Join, the address field, the address typed, then Tab to Ready; it walks about once playing
        string join = Path.Combine(_dir, "join.txt");
        File.WriteAllText(join, """
            at 20 press Tab
            at 24 press Tab
            at 28 press Enter
            at 40 press Tab
            at 44 press Enter
            at 50 type 127.0.0.
            at 52 type 1:47120
            at 60 press Enter
            at 200 press Tab
            at 204 press Tab
            at 210 press Enter
            at 700 keydown Up
            at 740 keyup Up
            """);
        (int code, string stdout, string stderr) Run(string name, string script, int frames) => DesktopProgramTests.Exec(
            ["--screen", "versus-net", "--window", "960x600", "--no-ads", "--data-dir", Path.Combine(_dir, name), "--replay", script,
             "--frames", frames.ToString(), "--stats", "--capture", Path.Combine(_dir, name + ".png")], display: true, ("BOMBS_NET_LOOPBACK", "1"));
        var hosting = Task.Run(() => Run("host", host, 1400));
        await Task.Delay(500);
        var joining = Task.Run(() => Run("join", join, 1300));
        var (h, j) = (await hosting, await joining);
        Assert.True(h.code == 0, $"host exit {h.code}: {h.stderr}");
        Assert.True(j.code == 0, $"join exit {j.code}: {j.stderr}");

        static Dictionary<string, string> Hashes(string stderr) => stderr.Split('\n', StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("versus: tick ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).ToDictionary(p => p[2], p => p[4]);
        Assert.Contains("versus: network match as machine 0", h.stderr);
        Assert.Contains("versus: network match as machine 1", j.stderr);
        var (hh, jh) = (Hashes(h.stderr), Hashes(j.stderr));
        var common = hh.Keys.Intersect(jh.Keys).ToList();
        Assert.True(common.Count >= 1, $"no tick hashed on both sides:\n{h.stderr}\n---\n{j.stderr}");
        Assert.All(common, t => Assert.Equal(hh[t], jh[t]));
        Assert.True(File.Exists(Path.Combine(_dir, "host.png")) && File.Exists(Path.Combine(_dir, "join.png")), "no captures written");
    }
}
