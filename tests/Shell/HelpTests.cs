using BombEggs.Game;
using BombEggs.Tests.Eggs;

namespace BombEggs.Tests.Shell;

public class HelpTests
{
    static void ResetStatics() => Statics.Reset();

    /// <summary>The whole game on a fresh data folder (settings in a file, as a player has them), opened at a screen.</summary>
    static TestGame Fresh(string screen, int width = 540, int height = 960)
    {
        ResetStatics();
        var g = new TestGame(width, height, memoryPrefs: false);
        GameSetup.Install(g.engine, new GameOptions { screen = screen, noAds = true });
        g.engine.screens.Apply();
        g.Step(2);
        return g;
    }

    [Theory]
    [InlineData(ScreenNames.Bando_Play, HowToPlay.Bomber)]
    [InlineData(ScreenNames.Bando_Play_conti, HowToPlay.Bomber)]
    [InlineData(ScreenNames.GamePlay, HowToPlay.Eggs)]
    [InlineData(ScreenNames.BanDo_Play, HowToPlay.Eggs)]
    public void The_first_opening_of_a_game_shows_its_help_once_and_the_game_waits_under_it(string screen, string game)
    {
        using var g = Fresh(screen);
        var e = g.engine;
        Assert.True(HowToPlay.IsOpen(e));
        Assert.Equal(game, HowToPlayOverlay.instances!.game);
        g.Seconds(3);
        Assert.Equal(0f, e.time.timeScale);
        Assert.InRange(e.time.time, 0, 0.05); // at most the frame the help opened in
        Assert.False(GameSettings.Of(e).HelpSeen(game));
        g.backend.suspended = true; // a time away under the help brings no 3-2-1 after it
        g.Step(5);
        g.backend.suspended = false;
        g.Step();

        g.Press(Key.Space); // any key; the game does not take it (no bomb, no shot)
        Assert.False(HowToPlay.IsOpen(e));
        Assert.False(ResumeCountdown.instances!.active);
        Assert.True(GameSettings.Of(e).HelpSeen(game));
        Assert.Equal(1f, e.time.timeScale);
        Assert.DoesNotContain(e.objects, o => o.live && o.Get<bomb_explotion_base>() != null);
        Assert.False(e.FindComponent<EggShot>() is { _move: true });

        // Seen: the next opening goes straight to the game.
        e.screens.Open(screen);
        g.Step(2);
        Assert.False(HowToPlay.IsOpen(e));
    }

    /// <summary>
    /// The first-run help opens before the screen's own fitting has set the canvas it will draw on: it still ends
    /// up whole in the window, every line inside its panel.
    /// </summary>
    [Theory]
    [InlineData(ScreenNames.GamePlay, 240, 320)]
    [InlineData(ScreenNames.BanDo_Play, 240, 320)]
    [InlineData(ScreenNames.Bando_Play, 240, 320)]
    [InlineData(ScreenNames.GamePlay, 3000, 800)]
    [InlineData(ScreenNames.GamePlay, 540, 960)]
    public void The_first_run_help_fits_the_window(string screen, int w, int h)
    {
        using var g = Fresh(screen, w, h);
        var o = HowToPlayOverlay.instances!;
        Assert.True(o.open);
        var panel = o.panel!.ui!.pixelRect;
        Assert.True(Rects.Inside(panel, w, h), $"help panel {panel} in {w}x{h}");
        var parts = new List<SceneObject?> { o.title, o.goal, o.footer };
        parts.AddRange(o.whats);
        parts.AddRange(o.hows);
        parts.AddRange(o.icons);
        foreach (var p in parts)
        {
            if (p is not { shown: true }) continue;
            var r = p.ui!.pixelRect;
            Assert.True(r.x >= panel.x - 0.5f && r.xMax <= panel.xMax + 0.5f && r.y >= panel.y - 0.5f && r.yMax <= panel.yMax + 0.5f,
                $"{p.name} {r} outside the help panel {panel}");
        }
    }

    [Fact]
    public void The_click_that_closes_the_help_fires_nothing_and_the_help_waits_for_a_press_after_it_opened()
    {
        using var g = Fresh(ScreenNames.GamePlay);
        var e = g.engine;
        var shot = shooting_egg.instances!;
        // A release with no press since the help opened (the end of the click that opened it) keeps it up.
        g.backend.next.pointerDown = false;
        g.Step();
        Assert.True(HowToPlay.IsOpen(e));
        var p = e.camera.WorldToScreen(new Vector2(7, 20));
        g.Tap(p.X, p.Y);
        Assert.False(HowToPlay.IsOpen(e));
        g.Step(3);
        Assert.False(shot._move);
        g.Tap(p.X, p.Y);
        Assert.True(shot._move);
    }

    [Fact]
    public void From_the_pause_board_the_help_opens_over_it_and_closes_back_to_it()
    {
        using var t = new EggTable();
        t.ctl._Pause();
        t.g.Step();
        var button = t.engine.FindObject("btnsetting_HowToPlay")!;
        t.g.Click(button);
        Assert.True(HowToPlay.IsOpen(t.engine));
        t.g.Step(5);
        t.g.Press(Key.Escape); // closes the help only, not the board under it
        Assert.False(HowToPlay.IsOpen(t.engine));
        t.g.Step(2);
        Assert.True(t.ctl.setting!.shown);
        Assert.Equal(0f, t.engine.time.timeScale);
        Assert.False(GameSettings.Of(t.engine).HelpSeen(HowToPlay.Eggs)); // shown on request, not the first-run one
    }

    [Fact]
    public void The_help_names_the_players_own_bindings_for_the_device_last_touched()
    {
        var c = new Controls();
        Assert.True(c.TryBindKey(GameAction.Bomb, 0, Key.B, out _));
        Assert.True(c.TryBindPad(GameAction.Fire, 0, PadButton.West, out _));
        c.ClearPad(GameAction.Fire, 1);
        string Text(string game, InputKind kind) => string.Join(" | ", HowToPlay.Lines(game, kind, c).Select(l => l.what + ": " + l.how));

        Assert.Contains("Drop a bomb: B", Text(HowToPlay.Bomber, InputKind.Keyboard));
        Assert.Contains("Walk: Arrow keys / W A S D", Text(HowToPlay.Bomber, InputKind.Keyboard));
        Assert.True(c.TryBindKey(GameAction.MoveLeft, 0, Key.J, out _));
        Assert.Contains("Walk: Up J Down Right / W A S D", Text(HowToPlay.Bomber, InputKind.Keyboard));
        Assert.Contains("Fire: X / Square", Text(HowToPlay.Eggs, InputKind.Gamepad));
        Assert.Contains("Pause: Start", Text(HowToPlay.Eggs, InputKind.Gamepad));
        Assert.Contains("Walk: Left stick or D-pad", Text(HowToPlay.Bomber, InputKind.Gamepad));
        Assert.Contains("Fire: Let go", Text(HowToPlay.Eggs, InputKind.Mouse));

        using var t = new EggTable();
        var last = LastInput.instances!;
        Assert.Equal(InputKind.Mouse, LastInput.Of(t.engine));
        t.g.Press(Key.A);
        Assert.Equal(InputKind.Keyboard, last.kind);
        t.g.backend.next.pad = PadButton.South;
        t.g.Step();
        t.g.backend.next.pad = 0;
        t.g.Step();
        Assert.Equal(InputKind.Gamepad, last.kind);
        t.g.Step(5); // a mouse resting where it was says nothing
        Assert.Equal(InputKind.Gamepad, last.kind);
        t.g.PointerTo(100, 100);
        t.g.Step();
        Assert.Equal(InputKind.Mouse, last.kind);
    }
}
