/*
 * Runs the local ad client inside a shell game and checks its ads on simulated time, then checks
 * how ad settings are read from a JSON file. The client tests request an ad, step the game past
 * the load delay, show the ad and then tap or press keys; showing has to wait, since nothing is
 * loaded before the delay is over. Step counts frames of 1/60 s and Seconds counts simulated
 * seconds, so the tests pick times just before and after a limit. The settings tests write a
 * temporary file, load it with the error stream captured, and compare both values and warnings.
 */
using BombEggs.Game;
using BombEggs.Tests.Shell;

namespace BombEggs.Tests.Ads;

public class LocalAdClientTests
{
    static AdRequest Empty => new AdRequest.Builder().Build();

    static void TapCentre(ShellGame s, RectF r)
    {
        var c = r.center;
        s.g.Tap(c.X, c.Y);
    }

    [Fact]
    public void An_interstitial_loads_after_the_delay_holds_the_game_still_and_closes_only_after_a_few_seconds()
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        var client = Assert.IsType<LocalAdClient>(s.engine.ads);
        s.g.Step();
        var ad = client.CreateInterstitial("test");
        var events = new List<string>();
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdOpening += (_, _) => events.Add("opened");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(Empty);
        // The default load delay is one second: 50 frames (0.83 s) are too few, and the 15 more
        // below make 65 (1.08 s), which is enough.
        s.g.Step(50);
        Assert.False(ad.IsLoaded());
        s.g.Step(15);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.False(ad.IsLoaded());
        // Both values are taken after Show, so any later difference would mean that the game ran
        // on beneath the ad.
        long frames = s.engine.time.frameCount;
        double clock = s.engine.time.time;
        var closeAt = FullScreenAd.CloseRect(s.engine.width, s.engine.height);
        s.g.Step(30);
        TapCentre(s, closeAt); // too early: the close button is not there yet
        Assert.True(client.fullScreen.busy);
        // With the 30 frames above, the ad has now been up for 3.5 s, so the same tap that did
        // nothing at 0.5 s closes it.
        s.g.Seconds(3);
        Assert.Equal((frames, clock), (s.engine.time.frameCount, s.engine.time.time)); // the game stood still
        TapCentre(s, closeAt);
        Assert.False(client.fullScreen.busy);
        Assert.Equal(new[] { "loaded", "opened", "closed" }, events);
        s.g.Step();
        Assert.True(s.engine.time.frameCount > frames);
        Assert.Equal("house_ad_bomber", client.fullScreen.artSheet); // off the bomber boards, the bomber is promoted
    }

    [Fact]
    public void A_rewarded_video_closed_early_earns_nothing_and_one_watched_to_the_end_rewards_once()
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        var client = (LocalAdClient)s.engine.ads;
        var video = client.RewardBasedVideo;
        // One object serves every request, so the handlers attached below count over both
        // viewings.
        Assert.Same(video, client.RewardBasedVideo);
        int rewards = 0, closes = 0;
        video.OnAdRewarded += (_, _) => rewards++;
        video.OnAdClosed += (_, _) => closes++;
        int w = s.engine.width, h = s.engine.height;

        video.LoadAd(Empty, "rewarded");
        s.g.Seconds(1.1f);
        video.Show();
        s.g.Seconds(2);
        // Two seconds in, the close button already works but the reward is not yet due, so the
        // close event comes alone.
        TapCentre(s, FullScreenAd.CloseRect(w, h));
        Assert.Equal((0, 1), (rewards, closes));
        Assert.False(video.IsLoaded());

        // The first viewing used the video up, so it must be loaded again before it can be shown.
        video.LoadAd(Empty, "rewarded");
        s.g.Seconds(1.1f);
        video.Show();
        // The reward is given while the ad is still on screen; the close event follows only when
        // the player taps to continue.
        s.g.Seconds(5.1f);
        Assert.Equal(1, rewards);
        Assert.True(client.fullScreen.busy); // the player still sees "reward earned"
        TapCentre(s, FullScreenAd.ContinueRect(w, h));
        Assert.Equal((1, 2), (rewards, closes));
        Assert.False(client.fullScreen.busy);
    }

    [Fact]
    public void A_video_does_not_play_on_while_the_window_is_away()
    {
        using var s = new ShellGame(screen: ScreenNames.AdTest);
        var client = (LocalAdClient)s.engine.ads;
        var video = client.RewardBasedVideo;
        int rewards = 0;
        video.OnAdRewarded += (_, _) => rewards++;
        video.LoadAd(Empty, "rewarded");
        s.g.Seconds(1.1f);
        video.Show();
        s.g.Seconds(1);
        s.g.backend.suspended = true;
        // Ten seconds would be more than enough to earn the reward if the video kept running. It
        // plays 1 s before the pause and 4.2 s after it, 5.2 s in all, so the reward arrives only
        // once the window is back.
        s.g.Seconds(10);
        Assert.Equal(0, rewards);
        s.g.backend.suspended = false;
        s.g.Seconds(4.2f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_manager_grants_the_help_only_for_a_video_watched_to_its_reward()
    {
        using var s = new ShellGame();
        // Leaves time for the video that the manager requests at start to pass its one-second load
        // delay.
        s.g.Seconds(1.2f);
        var m = s.manager;
        Assert.True(m.is_Reward_already);
        // Setting this flag is the whole request: the manager reads it in the next frame and shows
        // the video, which also withdraws the offer.
        m.Reward_co_show_khong = true;
        s.g.Step();
        Assert.False(m.is_Reward_already);
        s.g.Seconds(1);
        s.g.Press(Key.Escape); // closes the video early
        Assert.False(((LocalAdClient)s.engine.ads).fullScreen.busy);
        Assert.False(m.finish_reward_viewed);

        s.g.Seconds(21.5f); // re-requested after 20 s, ready a second later
        Assert.True(m.is_Reward_already);
        m.Reward_co_show_khong = true;
        s.g.Step();
        s.g.Seconds(5.2f);
        s.g.Press(Key.Enter);
        Assert.True(m.finish_reward_viewed);
    }

    [Fact]
    public void Without_fill_loads_fail_with_a_message_and_nothing_is_loaded()
    {
        // A fill rate of 0 makes the load fail, and the 0.6 s stepped below goes past the 0.5 s
        // delay set here.
        using var s = new ShellGame(screen: ScreenNames.AdTest, prepare: d =>
            File.WriteAllText(Path.Combine(d, AdSettings.FileName), """{ "fillRate": 0, "loadDelaySeconds": 0.5 }"""));
        var client = (LocalAdClient)s.engine.ads;
        var ad = client.CreateInterstitial("x");
        string? failure = null;
        ad.OnAdFailedToLoad += (_, e) => failure = e.Message;
        ad.LoadAd(Empty);
        s.g.Seconds(0.6f);
        Assert.Equal("No fill", failure);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// The height in dp is pixels * 160 / dpi, so 960 * 160 / 240 = 640 dp, which calls for a 50 dp
    /// banner. The other rows cover a short screen with 32 dp and a tall one with 90 dp.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 240, 50)]   // 640 dp
    [InlineData(1280, 720, 320, 32)]  // 360 dp
    [InlineData(1080, 2400, 240, 90)] // 1600 dp
    public void A_smart_banner_spans_the_width_at_the_bottom_with_the_height_for_the_screen(int w, int h, float dpi, int heightDp)
    {
        using var s = new ShellGame(width: w, height: h, dpi: dpi, screen: ScreenNames.AdTest);
        var client = (LocalAdClient)s.engine.ads;
        var banner = (LocalBanner)client.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(Empty);
        // LoadAd alone shows nothing yet; the banner appears by itself once the delay has passed,
        // without a call to Show.
        Assert.False(banner.visible);
        s.g.Seconds(1.1f);
        Assert.True(banner.visible);
        var r = banner.Rect(w, h, dpi);
        // Converted back to pixels: 50 dp at 240 dpi is 75 pixels.
        Assert.Equal(heightDp * dpi / 160f, r.h, 3);
        Assert.Equal((0f, (float)w, (float)h), (r.x, r.w, r.yMax));
        banner.Hide();
        Assert.False(banner.visible);
        banner.Destroy();
        Assert.Empty(client.banners);
    }

    [Fact]
    public void No_ads_turns_the_client_off_so_nothing_loads_and_no_help_is_offered()
    {
        using var s = new ShellGame(noAds: true);
        Assert.IsType<NoAdClient>(s.engine.ads);
        // Long enough for the request at start and a retry after 20 s, so an offer would have
        // appeared by now if any load could succeed.
        s.g.Seconds(30);
        Assert.False(s.manager.is_Reward_already);
        Assert.Empty(s.engine.overlays);
    }
}

public class AdSettingsTests
{
    /// <summary>
    /// The random name keeps tests that run at the same time from sharing a file; the caller
    /// deletes it.
    /// </summary>
    static string Write(string text)
    {
        var p = Path.Combine(Path.GetTempPath(), "bombeggs-ads-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// Console.Error belongs to the whole process, so the old writer is put back in the finally
    /// block even when Load throws.
    /// </summary>
    static (AdSettings s, string err) Load(string path)
    {
        var old = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        // Tuple parts are evaluated from left to right, so the captured text is read after Load
        // has written its warnings.
        try { return (AdSettings.Load(path), sw.ToString()); }
        finally { Console.SetError(old); }
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        var (s, err) = Load(Path.Combine(Path.GetTempPath(), "no-such-ads-" + Guid.NewGuid().ToString("N") + ".json"));
        Assert.Equal("", err);
        Assert.True(s.adsEnabled);
        Assert.Equal((1.0, 1.0), (s.fillRate, s.loadDelaySeconds));
        // Separate ids let a test or a report tell the manager's requests from those of the banner
        // and the scheduler.
        Assert.NotEqual(s.managerAppId, s.bannerAppId);
        Assert.NotEqual(s.managerInterstitialId, s.schedulerInterstitialId);
    }

    /// <summary>
    /// The three texts break in different ways: not JSON at all, a value of the wrong type, and a
    /// root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "fillRate": "lots" }""")]
    [InlineData("[1, 2]")]
    public void A_broken_file_gives_the_defaults_and_one_warning(string text)
    {
        var path = Write(text);
        var (s, err) = Load(path);
        File.Delete(path);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, err);
        Assert.Equal(new AdSettings().managerAppId, s.managerAppId);
        Assert.Equal(1.0, s.fillRate);
    }

    [Fact]
    public void Values_in_the_file_replace_the_defaults_and_out_of_range_ones_are_mended_with_a_warning()
    {
        // The fill rate of 3 and the delay of -2 both come back as 1.0, while the valid values
        // beside them are kept.
        var path = Write("""{ "bannerId": "my-banner", "adsEnabled": false, "fillRate": 3, "loadDelaySeconds": -2, "rewardedVideoId": "" }""");
        var (s, err) = Load(path);
        File.Delete(path);
        Assert.Equal("my-banner", s.bannerId);
        Assert.False(s.adsEnabled);
        Assert.Equal((1.0, 1.0), (s.fillRate, s.loadDelaySeconds));
        Assert.Equal(new AdSettings().rewardedVideoId, s.rewardedVideoId);
        Assert.Contains("fillRate", err);
        // All the repairs to one file share a single warning line.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
