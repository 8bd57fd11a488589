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

    /// <summary>An input script by frames: presses and holds one after another.</summary>
    sealed class Script
    {
        readonly System.Text.StringBuilder _s = new();
        public int f = 20;

        public void Press(string key, int times = 1)
        {
            for (int i = 0; i < times; i++, f += 4) _s.Append($"at {f} press {key}\n");
        }

        /// <summary>Holds keys together for some frames (two people turning at once).</summary>
        public void Hold(int frames, params string[] keys)
        {
            foreach (var k in keys) _s.Append($"at {f} keydown {k}\n");
            foreach (var k in keys) _s.Append($"at {f + frames} keyup {k}\n");
            f += frames + 4;
        }

        public string Quit(int after)
        {
            _s.Append($"at {f + after} quit\n");
            return _s.ToString();
        }
    }

    /// <summary>
    /// From the setup by the keyboard alone: the right side stepped down to the easy computer, Start; then the
    /// person turns and fires, pauses and plays on after the 3-2-1.
    /// </summary>
    static string KeysVsEasy()
    {
        var s = new Script();
        s.Press("Tab", 7);
        s.Press("Enter");
        s.Press("Tab", 11);
        s.Press("Enter");
        s.f += DuelScene.ReadyTicks + 20;
        s.Press("Up");
        s.f += 40;
        s.Hold(10, "Left");
        s.f += 6;
        s.Press("Up");
        s.f += 40;
        s.Press("Escape");
        s.f += 30;
        s.Press("Escape");
        s.f += (int)(ResumeCountdown.Length * 60) + 10;
        s.Hold(25, "Right");
        s.Press("Up");
        s.f += 60;
        s.Press("Up");
        return s.Quit(60);
    }

    /// <summary>Runs the program on a script, recording; its exit code must be 0.</summary>
    (string data, string rec, string png) Run(string script)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens a real window and needs a display: run it under xvfb-run");
        string path = Path.Combine(_dir, "duel.txt"), rec = Path.Combine(_dir, "duel.rec"), png = Path.Combine(_dir, "duel.png");
        File.WriteAllText(path, script);
        string data = Path.Combine(_dir, "data");
        var (code, _, stderr) = DesktopProgramTests.Exec(["--window", "1280x720", "--screen", "duel-setup", "--seed", "7", "--no-ads", "--data-dir", data,
            "--replay", path, "--record", rec, "--capture", png], display: true);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return (data, rec, png);
    }

    /// <summary>What the window got, played again headless; <paramref name="frame"/> sees every frame.</summary>
    static (DuelScene? scene, int frames) Replayed(string rec, Action<TestGame>? frame = null)
    {
        using var g = new TestGame(1280, 720, 7);
        GameSetup.Install(g.engine, new GameOptions { screen = "duel-setup", noAds = true });
        g.engine.PrepareFirstScreen();
        var source = Replay.Open(rec, out _);
        float dt = 0;
        int frames = 0;
        while (source.Next(ref g.backend.next, ref dt))
        {
            g.Step();
            frames++;
            frame?.Invoke(g);
        }
        return (g.engine.FindObject("Duel")?.Get<DuelScene>(), frames);
    }

    [Fact]
    public void A_person_sets_up_a_duel_against_the_easy_computer_by_keys_fires_pauses_and_plays_on()
    {
        var (data, rec, png) = Run(KeysVsEasy());

        // the setup played is remembered
        var settings = File.ReadAllText(Path.Combine(data, GameSettings.FileName));
        Assert.Contains("\"Person Keys1\"", settings);
        Assert.Contains("\"Computer Easy\"", settings);

        // a duel with the person's shots, paused for a while
        bool paused = false;
        var (scene, frames) = Replayed(rec, g => paused |= g.engine.objects.Any(o => o.name == "pause_board" && o.shownInHierarchy));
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

    [Fact]
    public void Two_people_at_one_keyboard_turn_and_fire_each_with_their_own_set()
    {
        // the right side's next arrow: past Hard, over the arrows the left side holds, onto A/D; then Start
        var s = new Script();
        s.Press("Tab", 9);
        s.Press("Enter", 2);
        s.Press("Tab", 9);
        s.Press("Enter");
        s.f += DuelScene.ReadyTicks + 20;
        // both turn at once, each their own way, then both fire: the arrows' Up and Enter, A/D's W and Space
        s.Hold(20, "Left", "D");
        s.Press("Up");
        s.Press("W");
        s.f += 50;
        s.Hold(15, "Right", "A");
        s.Press("Enter");
        s.Press("Space");
        s.f += 50;
        s.Press("Up");
        s.Press("W");
        var (_, rec, _) = Run(s.Quit(60));

        var (scene, _) = Replayed(rec);
        Assert.NotNull(scene);
        Assert.Equal(new DuelPerson(DuelDevice.Keys2), scene.match.setup.right.player);
        Assert.Equal((3, 3), (scene.match.left.shots, scene.match.right.shots));
    }
    /// <summary>The right side left at its normal computer, or stepped up once to hard, then Start: the person
    /// fires a few shots while the computer plays its own field for some seconds.</summary>
    [Theory]
    [InlineData(DuelLevel.Normal, 0)]
    [InlineData(DuelLevel.Hard, 1)]
    public void A_person_plays_against_the_stronger_computers_in_the_window(DuelLevel level, int stepsUp)
    {
        var s = new Script();
        if (stepsUp > 0)
        {
            s.Press("Tab", 9);
            s.Press("Enter", stepsUp);
            s.Press("Tab", 9);
        }
        else s.Press("Tab", 18);
        s.Press("Enter");
        s.f += DuelScene.ReadyTicks + 20;
        for (int shot = 0; shot < 4; shot++)
        {
            s.Hold(12, shot % 2 == 0 ? "Left" : "Right");
            s.Press("Up");
            s.f += 80;
        }
        var (_, rec, _) = Run(s.Quit(120));

        var (scene, _) = Replayed(rec);
        Assert.NotNull(scene);
        Assert.Equal(new DuelComputer(level), scene.match.setup.right.player);
        Assert.Equal(4, scene.match.left.shots);
        Assert.True(scene.match.right.shots >= 2, $"the computer fired {scene.match.right.shots} times");
    }
}
