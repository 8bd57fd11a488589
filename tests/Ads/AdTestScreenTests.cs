/*
 * Checks the ad test screen's layout, its buttons and the ad request it builds. The layout test
 * computes AdTestScreen.Layout directly for several window sizes, while the tests of the running
 * screen open it in a ShellGame, tap by position and read the outcome from the LocalAdClient
 * behind engine.ads. They step simulated time between a request and its check, so that the client
 * can report the load. AdTestScreen.outputMessage is static and is compared with one message at a
 * time, so each check has to come before the next event.
 */
using BombEggs.Game;
using BombEggs.Tests.Shell;

namespace BombEggs.Tests.Ads;

public class AdTestScreenTests
{
    static AdTestScreen Screen(ShellGame s) => s.engine.FindComponent<AdTestScreen>()!;

    /// <summary>Taps a button of the left column by its row (0 = "Request Banner").</summary>
    static void TapLeft(ShellGame s, int row)
    {
        // The rectangle comes from the layout current at this moment, so the tap follows the
        // window size the game has now.
        var c = Screen(s).Current().buttons[row].center;
        s.g.Tap(c.X, c.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(240, 320)]
    [InlineData(3000, 800)]
    [InlineData(1920, 1080)]
    public void Nothing_on_the_screen_covers_anything_else_and_every_text_is_legible(int w, int h)
    {
        // the desktop's density for the window
        var l = new AdTestScreen.Layout(w, h, 160f * Math.Min(w, h) / 360f);
        // Order matters: the buttons are added after these four because the board check at the end
        // uses Take(4) to leave out the buttons, which lie on the board.
        var named = new List<(string, RectF)> { ("banner", l.banner), ("log", l.log), ("fps", l.fps), ("back", l.back) };
        for (int i = 0; i < l.buttons.Length; i++) named.Add(("button " + i, l.buttons[i]));
        for (int i = 0; i < named.Count; i++)
        {
            var (a, ra) = named[i];
            Assert.True(ra.w > 0 && ra.h > 0 && ra.x >= 0 && ra.y >= 0 && ra.xMax <= w && ra.yMax <= h, $"{a} {ra} outside {w}x{h}");
            for (int j = i + 1; j < named.Count; j++)
            {
                var (b, rb) = named[j];
                // Strict comparisons let neighbours touch: an xMax of 100 beside an x of 100 is no
                // overlap.
                Assert.False(ra.x < rb.xMax && rb.x < ra.xMax && ra.y < rb.yMax && rb.y < ra.yMax, $"{a} {ra} overlaps {b} {rb}");
            }
        }
        foreach (var f in new[] { l.buttonFont, l.logFont, l.fpsFont }) Assert.True(f >= AdTestScreen.Legible, $"{f} px");
        // two lines of a caption fit their button
        Assert.True(l.buttons[0].h >= 2 * 1.15f * l.buttonFont - 1, $"{l.buttons[0].h} for {l.buttonFont} px captions");
        // buttons of a button's shape, on a board centred in the window that covers nothing else
        var p = l.panel;
        foreach (var b in l.buttons)
        {
            Assert.True(b.w <= AdTestScreen.MaxAspect * b.h + 0.5f && b.w >= 2 * b.h - 0.5f, $"button {b.w:0} x {b.h:0} px");
            Assert.True(b.x >= p.x && b.y >= p.y && b.xMax <= p.xMax && b.yMax <= p.yMax, $"button {b} off the board {p}");
        }
        Assert.True(p.x >= 0 && p.y >= 0 && p.xMax <= w && p.yMax <= h, $"board {p} outside {w}x{h}");
        // Precision 0 rounds both sides to whole pixels before comparing.
        Assert.Equal(w / 2f, p.center.X, 0);
        foreach (var (n, r) in named.Take(4))
            Assert.False(p.x < r.xMax && r.x < p.xMax && p.y < r.yMax && r.y < p.yMax, $"board {p} overlaps {n} {r}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_and_the_back_button_return_to_the_main_menu_taking_the_banner_along(bool key)
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        s.g.Step(2);
        TapLeft(s, 0);
        // The wait lets the requested banner arrive; without it the check that it goes away would
        // prove nothing.
        s.g.Seconds(1.1f);
        var client = (LocalAdClient)s.engine.ads;
        Assert.Single(client.banners);
        if (key) s.g.Press(Key.Escape);
        else
        {
            var c = Screen(s).Current().back.center;
            s.g.Tap(c.X, c.Y);
        }
        s.g.Step();
        Assert.Equal(ScreenNames.MainMenu, s.engine.screens.current);
        Assert.Empty(client.banners);
    }

    [Fact]
    public void At_a_steady_50_frames_per_second_the_label_settles_on_50_fps()
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        s.g.backend.frameTime = 0.02f;
        // 300 frames of 0.02 s make 6 s, time for the label to settle on 1 / 0.02 = 50.
        s.g.Step(300);
        Assert.Equal("50 fps", Screen(s).FpsText().ToString());
    }

    [Fact]
    public void The_buttons_drive_the_client_and_every_event_is_logged()
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        s.g.Step(2);
        var client = (LocalAdClient)s.engine.ads;
        Assert.Contains(AdSettings.For(s.engine).sampleAppId, client.initialisedWith);
        Assert.True(client.pauseOnBackground);

        TapLeft(s, 1); // destroy banner before any: nothing happens
        TapLeft(s, 4);
        // Row 3 shows the interstitial; with none loaded it only reports that.
        TapLeft(s, 3);
        Assert.Equal("Interstitial is not ready yet", AdTestScreen.outputMessage);

        TapLeft(s, 2);
        s.g.Seconds(1.1f);
        Assert.Equal("HandleInterstitialLoaded event received", AdTestScreen.outputMessage);
        TapLeft(s, 3);
        Assert.Equal("HandleInterstitialOpened event received", AdTestScreen.outputMessage);
        Assert.True(client.fullScreen.busy);
        s.g.Seconds(3.2f);
        // Here Escape must close the ad and not leave the screen, since the taps below still need
        // an AdTestScreen.
        s.g.Press(Key.Escape);
        Assert.Equal("HandleInterstitialClosed event received", AdTestScreen.outputMessage);

        TapLeft(s, 0);
        s.g.Seconds(0.5f);
        TapLeft(s, 0); // the first banner is destroyed before the second is made
        s.g.Seconds(1.1f);
        Assert.Equal("HandleAdLoaded event received", AdTestScreen.outputMessage);
        var banner = Assert.Single(client.banners);
        Assert.Equal(AdPosition.Top, banner.position);
        TapLeft(s, 1);
        Assert.Empty(client.banners);
    }

    [Fact]
    public void The_test_request_carries_the_test_devices_keyword_and_extras()
    {
        var r = AdTestScreen.CreateAdRequest();
        Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, r.testDevices);
        Assert.Equal(new[] { "game" }, r.keywords);
        // Reading Value throws when birthday or childDirected is unset, so a missing one fails the
        // test too.
        Assert.Equal((AdGender.Male, new DateTime(1985, 1, 1), false), (r.gender, r.birthday!.Value, r.childDirected!.Value));
        Assert.Equal("9B30FF", r.extras["color_bg"]);
    }
}
