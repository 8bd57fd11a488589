using BombEggs.Game;
using BombEggs.Tests.Shell;

namespace BombEggs.Tests.Ads;

public class AdTestScreenTests
{
    static AdTestScreen Screen(ShellGame s) => s.engine.FindComponent<AdTestScreen>()!;

    /// <summary>Taps a button of the left column by its row (0 = "Request Banner").</summary>
    static void TapLeft(ShellGame s, int row)
    {
        float w = s.engine.width, h = s.engine.height;
        float y = new[] { 0.05f, 0.225f, 0.4f, 0.575f, 0.75f }[row] * h;
        s.g.Tap(0.1f * w + 0.175f * w, y + 0.075f * h);
    }

    [Fact]
    public void At_a_steady_50_frames_per_second_the_label_settles_on_50_fps()
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        s.g.backend.frameTime = 0.02f;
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
        TapLeft(s, 3);
        Assert.Equal("Interstitial is not ready yet", AdTestScreen.outputMessage);

        TapLeft(s, 2);
        s.g.Seconds(1.1f);
        Assert.Equal("HandleInterstitialLoaded event received", AdTestScreen.outputMessage);
        TapLeft(s, 3);
        Assert.Equal("HandleInterstitialOpened event received", AdTestScreen.outputMessage);
        Assert.True(client.fullScreen.busy);
        s.g.Seconds(3.2f);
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
        Assert.Equal((AdGender.Male, new DateTime(1985, 1, 1), false), (r.gender, r.birthday!.Value, r.childDirected!.Value));
        Assert.Equal("9B30FF", r.extras["color_bg"]);
    }
}
