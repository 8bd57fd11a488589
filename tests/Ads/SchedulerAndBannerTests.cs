/*
 * Checks when the interstitial scheduler and the banner presenter ask for ads, and when the banner
 * goes away again. Most tests register a small screen holding just the component under test, open
 * it on a TestGame with a FakeAdClient, and step frames up to either side of a time limit. The
 * last test installs the game's real screens and leaves them through the pause board. The fake
 * client has to be in engine.ads before the screen is opened, because the ad components work with
 * that client.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Ads;

public class SchedulerAndBannerTests
{
    /// <summary>
    /// A plain object handed straight to the scheduler, so a test can switch permission while time
    /// runs: 1 allows the ad, 0 forbids it.
    /// </summary>
    sealed class Permit : IInterstitialPermit
    {
        public int runInterstitial_ads { get; set; } = 1;
    }

    /// <summary>
    /// Being a Component as well, this one can sit in the scene, where the scheduler has to find it
    /// by itself.
    /// </summary>
    sealed class EndlessController : Component, IInterstitialPermit
    {
        public int runInterstitial_ads { get; set; } = 1;
    }

    [Fact]
    public void The_scheduler_finds_the_screens_controller_when_the_set_up_does_not_name_it()
    {
        var g = new TestGame();
        g.engine.ads = new FakeAdClient();
        g.engine.screens.Register("Endless", e =>
        {
            // The scheduler is added before the controller exists, so its search has to succeed
            // later, by the end of the first frame.
            e.Create("Ads").Add<InterstitialAdScheduler>();
            e.Create("Controller").Add<EndlessController>();
        });
        g.Open("Endless");
        g.Step();
        Assert.IsType<EndlessController>(g.engine.FindComponent<InterstitialAdScheduler>()!.controller);
    }

    /// <summary>
    /// The returned scheduler belongs to the first opening. Opening the screen again runs the
    /// callback again and builds another, which a test has to fetch with FindComponent.
    /// </summary>
    static (TestGame g, FakeAdClient ads, InterstitialAdScheduler sched, Permit permit) Endless(int permit = 1)
    {
        var g = new TestGame();
        var ads = new FakeAdClient();
        g.engine.ads = ads;
        var p = new Permit { runInterstitial_ads = permit };
        InterstitialAdScheduler? sched = null;
        g.engine.screens.Register("Endless", e =>
        {
            GameWide.Place(e);
            sched = e.Create("Ads").Add<InterstitialAdScheduler>();
            sched.controller = p;
        });
        g.Open("Endless");
        g.Step();
        return (g, ads, sched!, p);
    }

    /// <summary>
    /// Counts by unit id, so interstitials loaded under another id do not disturb the result.
    /// </summary>
    static int SchedulerShows(FakeAdClient ads, TestGame g) =>
        ads.interstitials.Where(i => i.unitId == AdSettings.For(g.engine).schedulerInterstitialId).Sum(i => i.shows);

    [Fact]
    public void The_scheduler_shows_once_per_opening_after_180_seconds_and_only_when_allowed()
    {
        var (g, ads, sched, permit) = Endless();
        g.Seconds(179.5f);
        Assert.Equal(0, SchedulerShows(ads, g));
        // The total passes 180 s here (179.5 + 0.6). The permit drops to 0 and the flag rises to
        // 1, and the show itself is checked 13 frames later.
        g.Seconds(0.6f);
        Assert.Equal((0, 1), (permit.runInterstitial_ads, sched.hasShownAdOneTime));
        g.Step(13); // 0.2 s later
        Assert.Equal(1, SchedulerShows(ads, g));

        // Closing loads a new one; even allowed again, this opening never shows a second.
        ads.interstitials.Last(i => i.shows == 1).Close();
        Assert.True(sched.interstitial!.IsLoaded());
        // With the permit back at 1 and another 200 s gone, only hasShownAdOneTime is left to hold
        // a second show back.
        permit.runInterstitial_ads = 1;
        g.Seconds(200);
        Assert.Equal(1, SchedulerShows(ads, g));

        // A new opening starts over.
        g.Open("Endless");
        g.Step();
        var again = g.engine.FindComponent<InterstitialAdScheduler>()!;
        Assert.NotSame(sched, again);
        Assert.Equal(0, again.hasShownAdOneTime);
        Assert.True(again.seconds < 0.1f);
    }

    [Fact]
    public void The_scheduler_waits_while_the_endless_controller_forbids_it_or_the_clock_is_stopped()
    {
        var (g, ads, sched, permit) = Endless(permit: 0);
        // The 180 s pass while the permit is 0, and the scheduler goes on counting: that is why 20
        // frames are enough for the show at the end.
        g.Seconds(200);
        Assert.Equal(0, SchedulerShows(ads, g));
        g.engine.time.timeScale = 0;
        float at = sched.seconds;
        permit.runInterstitial_ads = 1;
        // Time scale 0 freezes seconds, and even with the permit given 600 frames bring no show.
        g.Step(600);
        Assert.Equal(at, sched.seconds);
        Assert.Equal(0, SchedulerShows(ads, g));
        g.engine.time.timeScale = 1;
        g.Step(20);
        Assert.Equal(1, SchedulerShows(ads, g));
    }

    static (TestGame g, FakeAdClient ads) BannerScreen()
    {
        var g = new TestGame();
        var ads = new FakeAdClient();
        g.engine.ads = ads;
        g.engine.screens.Register("Eggs", e =>
        {
            GameWide.Place(e);
            e.Create("Banner").Add<BannerAdPresenter>();
        });
        // No frame is stepped here, so that callers can count frames from the opening.
        g.Open("Eggs");
        return (g, ads);
    }

    [Fact]
    public void The_banner_is_requested_once_after_one_second_and_removed_when_the_screen_is_left()
    {
        var (g, ads) = BannerScreen();
        g.Step();
        var cfg = AdSettings.For(g.engine);
        Assert.Contains(cfg.bannerAppId, ads.inits);
        g.Step(57); // 58 frames: just under a second
        Assert.Empty(ads.banners);
        // 61 frames at 60 per second are about 1.02 s, just past the delay.
        g.Step(3);
        var b = Assert.Single(ads.banners);
        Assert.Equal((cfg.bannerId, AdPosition.Bottom, 1), (b.unitId, b.position, b.loads));
        g.Seconds(5);
        Assert.Single(ads.banners);

        // The flag is a request on the game-wide object: within one frame the banner is hidden and
        // destroyed and the flag is false again.
        DontDestroy_manager.Live(g.engine)!.finish_banner = true;
        g.Step();
        Assert.True(b.hidden && b.destroyed);
        Assert.False(DontDestroy_manager.Live(g.engine)!.finish_banner);
    }

    [Fact]
    public void Finish_banner_before_any_banner_is_just_cleared()
    {
        var (g, ads) = BannerScreen();
        g.Step();
        // Only one frame has run, well short of the one-second delay, so there is no banner to
        // take down.
        DontDestroy_manager.Live(g.engine)!.finish_banner = true;
        g.Step();
        Assert.False(DontDestroy_manager.Live(g.engine)!.finish_banner);
        Assert.Empty(ads.banners);
    }

    // Every way out of an egg screen asks for its banner to go before the next screen opens.
    [Theory]
    [InlineData(ScreenNames.GamePlay, "new game")]
    [InlineData(ScreenNames.GamePlay, "main menu")]
    [InlineData(ScreenNames.BanDo_Play, "new game")]
    [InlineData(ScreenNames.BanDo_Play, "level map")]
    [InlineData(ScreenNames.BanDo_Play, "main menu")]
    public void Leaving_an_egg_screen_from_its_pause_board_takes_the_banner_down(string screen, string exit)
    {
        using var g = new TestGame();
        ScreenRegistry.Install(g.engine, new GameOptions { screen = screen });
        var ads = new FakeAdClient();
        g.engine.ads = ads;
        g.engine.screens.Apply();
        g.Step();
        // Two seconds outlast the banner's one-second delay, so there is one to remove.
        g.Seconds(2);
        var banner = Assert.Single(ads.banners);
        Assert.False(banner.destroyed);

        EggController ctl = screen == ScreenNames.GamePlay ? GamePlayController.instances! : Bando_PlayController.instances!;
        ctl._Pause();
        g.Step();
        // Only the level map exit needs the cast to Bando_PlayController, and the test data pairs
        // that exit with BanDo_Play alone.
        var button = exit switch
        {
            "new game" => ctl.btnsetting_Newbgame,
            "main menu" => ctl.btnsetting_MainMenu,
            _ => ((Bando_PlayController)ctl).btnsetting_SelectLevel,
        };
        g.Click(button!);
        g.Step();
        Assert.True(banner.hidden && banner.destroyed, $"{exit} left the banner up");
    }
}
