namespace BombEggs.Tests.Desktop;

/// <summary>Two real windows on this machine: one hosts a versus match or a duel, the other joins it on 127.0.0.1, both by keys alone.</summary>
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
        // Red here and Yellow for the other window: six Tabs from Host to Start; both walk about once playing
        await HostAndJoin("versus", "versus-net", 6, """
            at 700 keydown Right
            at 760 keyup Right
            """, """
            at 700 keydown Up
            at 740 keyup Up
            """);
    }

    [Fact]
    public async Task One_window_hosts_a_duel_another_joins_it_and_both_play_the_same_duel()
    {
        // four Tabs to Start (its side's seat and device, the other's seat); each turns its own way and fires,
        // and the host's menu does not stop the duel
        await HostAndJoin("duel", "duel-net", 4, """
            at 700 keydown Right
            at 730 keyup Right
            at 760 press Up
            at 900 press Escape
            """, """
            at 700 keydown Left
            at 720 keyup Left
            at 740 press Up
            """);
    }

    /// <summary>
    /// The host's window presses Host, then (once the other is ready) <paramref name="tabsToStart"/> Tabs and Start;
    /// the other presses Join, types the address in its field, then Tabs to Ready. Both then play their lines.
    /// </summary>
    async Task HostAndJoin(string mode, string screen, int tabsToStart, string hostPlays, string joinPlays)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens real windows and needs a display: run it under xvfb-run");
        string host = Path.Combine(_dir, "host.txt");
        var tabs = string.Concat(Enumerable.Range(0, tabsToStart).Select(k => $"at {500 + 4 * k} press Tab\n"));
        File.WriteAllText(host, "at 20 press Tab\nat 24 press Enter\n" + tabs + "at 530 press Enter\n" + hostPlays + "\n");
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

            """ + joinPlays + "\n");
        await Play(mode, screen, host, join, 1400, 1300);
    }

    /// <summary>Runs the hosting window, then the joining one, and checks both played the same match to the same hashes.</summary>
    async Task Play(string mode, string screen, string host, string join, int hostFrames, int joinFrames)
    {
        (int code, string stdout, string stderr) Run(string name, string script, int frames) => DesktopProgramTests.Exec(
            ["--screen", screen, "--window", "960x600", "--no-ads", "--data-dir", Path.Combine(_dir, name), "--replay", script,
             "--frames", frames.ToString(), "--stats", "--capture", Path.Combine(_dir, name + ".png")], display: true, ("BOMBS_NET_LOOPBACK", "1"));
        var hosting = Task.Run(() => Run("host", host, hostFrames));
        await Task.Delay(500);
        var joining = Task.Run(() => Run("join", join, joinFrames));
        var (h, j) = (await hosting, await joining);
        Assert.True(h.code == 0, $"host exit {h.code}: {h.stderr}");
        Assert.True(j.code == 0, $"join exit {j.code}: {j.stderr}");

        Dictionary<string, string> Hashes(string stderr) => stderr.Split('\n', StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith(mode + ": tick ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).ToDictionary(p => p[2], p => p[4]);
        Assert.Contains(mode + ": network match as machine 0", h.stderr);
        Assert.Contains(mode + ": network match as machine 1", j.stderr);
        var (hh, jh) = (Hashes(h.stderr), Hashes(j.stderr));
        var common = hh.Keys.Intersect(jh.Keys).ToList();
        Assert.True(common.Count >= 1, $"no tick hashed on both sides:\n{h.stderr}\n---\n{j.stderr}");
        Assert.All(common, t => Assert.Equal(hh[t], jh[t]));
        Assert.True(File.Exists(Path.Combine(_dir, "host.png")) && File.Exists(Path.Combine(_dir, "join.png")), "no captures written");
    }
}
