using BombEggs.Game;

namespace BombEggs.Tests.Desktop;

/// <summary>The egg duel in the real program and window, driven by a script under Xvfb.</summary>
public sealed class DuelDesktopTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-duel-desktop-" + Guid.NewGuid().ToString("N"));

    public DuelDesktopTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// From the setup by the keyboard alone: the right side stepped down to the easy computer, Start; then the
    /// person turns and fires, pauses and plays on after the 3-2-1.
    /// </summary>
    static string Script()
    {
        var s = new System.Text.StringBuilder();
        int f = 20;
        void Press(string key, int times = 1)
        {
            for (int i = 0; i < times; i++, f += 4) s.Append($"at {f} press {key}\n");
        }
        Press("Tab", 7);
        Press("Enter");
        Press("Tab", 11);
        Press("Enter");
        f += DuelScene.ReadyTicks + 20;
        Press("Up");
        f += 40;
        s.Append($"at {f} keydown Left\nat {f + 10} keyup Left\n");
        f += 20;
        Press("Up");
        f += 40;
        Press("Escape");
        f += 30;
        Press("Escape");
        f += (int)(ResumeCountdown.Length * 60) + 10;
        s.Append($"at {f} keydown Right\nat {f + 25} keyup Right\n");
        f += 30;
        Press("Up");
        f += 60;
        Press("Up");
        s.Append($"at {f + 60} quit\n");
        return s.ToString();
    }

    [Fact]
    public void A_person_sets_up_a_duel_against_the_easy_computer_by_keys_fires_pauses_and_plays_on()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens a real window and needs a display: run it under xvfb-run");
        string script = Path.Combine(_dir, "duel.txt"), rec = Path.Combine(_dir, "duel.rec"), png = Path.Combine(_dir, "duel.png");
        File.WriteAllText(script, Script());
        string data = Path.Combine(_dir, "data");
        var (code, _, stderr) = DesktopProgramTests.Exec(["--window", "1280x720", "--screen", "duel-setup", "--seed", "7", "--no-ads", "--data-dir", data,
            "--replay", script, "--record", rec, "--capture", png], display: true);
        Assert.True(code == 0, $"exit {code}: {stderr}");

        // the setup played is remembered
        var settings = File.ReadAllText(Path.Combine(data, GameSettings.FileName));
        Assert.Contains("\"Person Keys1\"", settings);
        Assert.Contains("\"Computer Easy\"", settings);

        // what the window got, played again headless: a duel with the person's shots, paused for a while
        using var g = new TestGame(1280, 720, 7);
        GameSetup.Install(g.engine, new GameOptions { screen = "duel-setup", noAds = true });
        g.engine.PrepareFirstScreen();
        var source = Replay.Open(rec, out _);
        float dt = 0;
        int frames = 0;
        bool paused = false;
        while (source.Next(ref g.backend.next, ref dt))
        {
            g.Step();
            frames++;
            paused |= g.engine.objects.Any(o => o.name == "pause_board" && o.shownInHierarchy);
        }
        var scene = g.engine.FindObject("Duel")?.Get<DuelScene>();
        Assert.NotNull(scene);
        Assert.Equal(new DuelComputer(DuelLevel.Easy), scene.match.setup.right.player);
        Assert.True(scene.match.left.shots >= 4, $"{scene.match.left.shots} shots");
        Assert.True(paused, "the pause board came up");
        Assert.True(scene.ticks < frames - 60, "the fields stood still while paused");

        var (w, h, _, _, rgb, _) = PngDecode.Rgb8(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (w, h));
        // the window shows the duel: the brickwork between the fields, not the setup's sky
        int x = 640, y = 600, i = (y * w + x) * 3;
        Assert.True(rgb[i + 2] > rgb[i + 1] && rgb[i] < 200, $"rgb {rgb[i]},{rgb[i + 1]},{rgb[i + 2]} between the fields");
    }
}
