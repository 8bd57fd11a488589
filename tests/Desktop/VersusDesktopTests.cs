namespace BombEggs.Tests.Desktop;

/// <summary>The versus arena in the real program and window, played by a script: two keyboard sets and a gamepad, pulled out once.</summary>
public sealed class VersusDesktopTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-versus-" + Guid.NewGuid().ToString("N"));

    public VersusDesktopTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Two_keyboard_sets_and_a_pad_pause_resume_unplug_and_play_a_round_to_its_end()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens a real window and needs a display: run it under xvfb-run");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Red and Blue at the keyboard, Green on the second pad, an easy computer player in the last slot
        File.WriteAllText(Path.Combine(data, "settings.json"), """
            {"version":1,"ints":{"versus.wins":3},"reals":{},"texts":{"versus.slot1":"Person Keys1","versus.slot2":"Person Keys2",
            "versus.slot3":"Person Pad2","versus.slot4":"Computer Easy"}}
            """);
        // Green pauses with Start and resumes with it; in the 3-2-1 that follows Green's pad is pulled out, which
        // pauses again, and a press on it plugs it back and resumes; after the next count the three people each
        // drop a bomb where they stand and wait for it
        string script = Path.Combine(_dir, "round.txt");
        File.WriteAllText(script, """
            at 20 paddown 2 DpadUp
            at 21 padup 2 DpadUp
            at 150 pad 2 Start
            at 200 pad 2 Start
            at 250 unplug 2
            at 290 pad 2 Start
            at 420 press RightControl
            at 420 press Space
            at 420 pad 2 South
            at 860 quit
            """);
        string png = Path.Combine(_dir, "end.png");
        var r = DesktopProgramTests.Exec(["--screen", "versus", "--window", "1280x720", "--no-ads", "--seed", "3", "--data-dir", data,
            "--replay", script, "--frames", "900", "--capture", png, "--stats"], display: true);
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");
        var lines = r.stderr.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // what the match did, in order: said under --stats only
        string[] said = ["versus: paused by Green", "versus: resumed", "versus: gamepad 2 unplugged, Green's; paused", "versus: resumed"];
        int at = -1;
        foreach (var line in said)
        {
            at = Array.IndexOf(lines, line, at + 1);
            Assert.True(at >= 0, $"no \"{line}\" in order: {r.stderr}");
        }
        Assert.Contains(lines.Skip(at), l => l.StartsWith("versus: round 1 over, ", StringComparison.Ordinal));
        Assert.True(File.Exists(png), "no capture written");
    }
}
