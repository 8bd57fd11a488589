/*
 * Drives the game-wide ad manager frame by frame against the fake client and checks when it
 * requests, shows and retries ads. Each test builds a Setup, which opens a blank screen with the
 * game-wide objects, then sets the manager's public flags and timers as a game controller would
 * and steps the game. An interstitial goes through stages: the request must stand for three frames
 * with the run timer past 240 s, and the show follows 0.1 s of game clock later. Rewarded videos
 * work through flags: is_Reward_already offers one, Reward_co_show_khong asks for it and
 * finish_reward_viewed reports the reward.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Ads;

public class ManagerAdTests
{
    sealed class Setup : IDisposable
    {
        public readonly TestGame g = new();
        public readonly FakeAdClient ads = new();
        /// <summary>
        /// Looked up at each use, because the manager exists only once a screen has placed it;
        /// using this before the screen is open would give null.
        /// </summary>
        public DontDestroy_manager m => DontDestroy_manager.Live(g.engine)!;

        public Setup(bool fill = true)
        {
            ads.fill = fill;
            // Must be set before the screen opens: by the end of the first frame, stepped below,
            // the manager has initialised the client and sent its first two requests.
            g.engine.ads = ads;
            g.engine.screens.Register("Blank", e => GameWide.Place(e));
            g.Open("Blank");
            g.Step();
        }

        /// <summary>One frame with the interstitial request standing, as an egg controller raises it while its game is over.</summary>
        public void GameOverFrame()
        {
            // Raised anew each frame, because the manager clears the flag itself when it schedules
            // a show.
            m.run_inter_status = true;
            g.Step();
        }

        /// <summary>One frame of play: the controller withdraws the request.</summary>
        public void PlayingFrame()
        {
            m.run_inter_status = false;
            g.Step();
        }

        public void Dispose() => g.Dispose();
    }

    [Fact]
    public void At_start_the_client_is_initialised_and_both_ads_are_requested()
    {
        using var s = new Setup();
        var cfg = AdSettings.For(s.g.engine);
        Assert.Equal(new[] { cfg.managerAppId }, s.ads.inits);
        Assert.Single(s.ads.interstitials);
        Assert.Equal(cfg.managerInterstitialId, s.ads.interstitials[0].unitId);
        Assert.Equal((1, cfg.rewardedVideoId), (s.ads.video.loads, s.ads.video.unitId));
    }

    [Fact]
    public void Game_over_with_an_interstitial_loaded_and_250_s_on_the_timer_shows_it_once_three_frames_later()
    {
        using var s = new Setup();
        // Puts the timer past the 240 s mark without stepping through four minutes of frames.
        s.m.time_to_run_inter = 250;
        s.GameOverFrame();
        s.GameOverFrame();
        Assert.Equal(2, s.m.time_wait_before_run_inter);
        Assert.True(s.m.time_to_run_inter > 250);
        s.GameOverFrame();
        // The third frame schedules the show and at once resets the request, the frame count and
        // the timer, before any ad is on screen.
        Assert.Equal((false, 0, 0f), (s.m.run_inter_status, s.m.time_wait_before_run_inter, s.m.time_to_run_inter));
        Assert.Equal(0, s.ads.interstitialShows); // 0.1 s of game clock still to go

        // Six frames are 0.1 s, the delay between scheduling and showing.
        s.g.Step(6);
        Assert.Equal(1, s.ads.interstitialShows);
        // Raised by the show to mark that a replacement is wanted; it drops again once a new ad
        // has been loaded.
        Assert.True(s.m.load_inter_status);

        // The game stays over for a while: nothing more until the timer passes 240 again.
        for (int i = 0; i < 60 * 60; i++) s.GameOverFrame();
        // The 3600 frames add about 60 s to a timer that restarted from 0, well short of 240.
        Assert.Equal(1, s.ads.interstitialShows);
    }

    [Fact]
    public void A_request_standing_for_only_two_frames_shows_nothing_and_the_count_starts_over()
    {
        using var s = new Setup();
        s.m.time_to_run_inter = 250;
        s.GameOverFrame();
        s.GameOverFrame();
        // Half a second is longer than the 0.1 s show delay, so a show scheduled by mistake would
        // have appeared by the end of the loop.
        for (int i = 0; i < 30; i++) s.PlayingFrame();
        Assert.Equal(0, s.m.time_wait_before_run_inter);
        Assert.Equal(0, s.ads.interstitialShows);
        Assert.True(s.m.time_to_run_inter > 250);
    }

    [Fact]
    public void Without_fill_the_interstitial_and_the_rewarded_video_are_requested_again_every_20_seconds()
    {
        using var s = new Setup(fill: false);
        var interFrames = new List<int>();
        var videoFrames = new List<int>();
        // Starts from the counts after the first requests, so that only the retries are recorded.
        int inter = s.ads.interstitialLoads, video = s.ads.video.loads;
        float highest = 0;
        // One minute is 3600 frames; the ten extra leave room for each 20 s cycle to run a few
        // frames long.
        for (int f = 1; f <= 3610; f++)
        {
            s.g.Step();
            highest = MathF.Max(highest, s.m.time_to_run_inter);
            if (s.ads.interstitialLoads != inter) { interFrames.Add(f); inter = s.ads.interstitialLoads; }
            if (s.ads.video.loads != video) { videoFrames.Add(f); video = s.ads.video.loads; }
        }
        Assert.Equal(3, interFrames.Count); // a minute without fill: three more requests
        // With no ad loaded, the run timer restarts at 20 s instead of climbing to 240. It may
        // overshoot by one frame, plus a little for rounding.
        Assert.True(highest <= 20 + 1 / 60f + 1e-4f, $"run timer reached {highest}");
        Assert.Equal(3, videoFrames.Count);
        // Twenty seconds are 1200 frames, with up to three more allowed for rounding and for the
        // frame in which a request is handled. Only gaps between retries are measured, not the
        // wait before the first one.
        foreach (var gaps in new[] { interFrames, videoFrames })
            for (int i = 1; i < gaps.Count; i++) Assert.InRange(gaps[i] - gaps[i - 1], 1200, 1203);
        Assert.False(s.m.is_Reward_already);
    }

    [Fact]
    public void A_stopped_clock_freezes_the_timers_while_the_three_frame_count_goes_on()
    {
        using var s = new Setup(fill: false);
        s.g.Step(60);
        float run = s.m.time_to_run_inter, video = s.m.time_wait_to_load_Reward;
        s.g.engine.time.timeScale = 0;
        // These 3000 frames would be 50 s on a running clock, enough for two retries, so the
        // unchanged load count shows that the timers follow game time.
        s.g.Step(3000);
        Assert.Equal((run, video), (s.m.time_to_run_inter, s.m.time_wait_to_load_Reward));
        Assert.Equal(1, s.ads.interstitialLoads);

        s.ads.fill = true;
        // Requested by hand, since the retry timer stands still along with the clock.
        s.m.RequestInterstitialAds();
        s.m.time_to_run_inter = 300;
        s.GameOverFrame();
        s.GameOverFrame();
        s.GameOverFrame();
        Assert.Equal(0f, s.m.time_to_run_inter); // scheduled on frame count alone
        s.g.Step(100);
        Assert.Equal(0, s.ads.interstitialShows); // the deferred show waits for the clock
        s.g.engine.time.timeScale = 1;
        // Six frames make up the 0.1 s delay, and one is to spare.
        s.g.Step(7);
        Assert.Equal(1, s.ads.interstitialShows);
    }

    [Fact]
    public void After_a_show_a_new_interstitial_is_loaded_20_seconds_later()
    {
        using var s = new Setup();
        s.m.time_to_run_inter = 241;
        for (int i = 0; i < 3; i++) s.GameOverFrame();
        s.g.Step(6);
        Assert.True(s.m.load_inter_status);
        int made = s.ads.interstitials.Count;
        // Together with the extra second below, this brackets the 20 s reload: nothing new at 19.5
        // s, a new ad by 20.5 s.
        s.g.Seconds(19.5f);
        Assert.Equal(made, s.ads.interstitials.Count);
        s.g.Seconds(1);
        // Both the reload after the show and the run timer (restarted when the show was scheduled) ask again.
        Assert.InRange(s.ads.interstitials.Count, made + 1, made + 2);
        Assert.False(s.m.load_inter_status);
        Assert.True(s.ads.interstitials[^1].IsLoaded());
    }

    [Fact]
    public void A_rewarded_request_while_none_is_loaded_is_consumed_and_shows_nothing()
    {
        using var s = new Setup(fill: false);
        s.m.Reward_co_show_khong = true;
        s.g.Step();
        // The request is dropped although nothing was shown, so it cannot start a video that
        // happens to load later.
        Assert.False(s.m.Reward_co_show_khong);
        Assert.Equal(0, s.ads.video.shows);
        Assert.False(s.m.is_Reward_already || s.m.finish_reward_viewed);
    }

    [Fact]
    public void A_ready_video_is_offered_shown_on_request_and_its_reward_raises_finish_reward_viewed()
    {
        using var s = new Setup();
        Assert.True(s.m.is_Reward_already);
        s.m.Reward_co_show_khong = true;
        s.g.Step();
        Assert.Equal(1, s.ads.video.shows);
        Assert.False(s.m.is_Reward_already);
        Assert.False(s.m.finish_reward_viewed);
        // Showing alone earns nothing; the flag rises only with the client's reward event, which
        // the test raises here.
        s.ads.video.Reward();
        Assert.True(s.m.finish_reward_viewed);

        // Shown again later: the handler is attached once, and the flag comes back after a controller cleared it.
        s.m.finish_reward_viewed = false;
        // The show used the video up, so it must be requested again; the fake loads at once and
        // the next frame renews the offer.
        s.m.RequestRewardBasedVideo();
        s.g.Step();
        Assert.True(s.m.is_Reward_already);
        s.m.Reward_co_show_khong = true;
        s.g.Step();
        s.ads.video.Reward();
        Assert.Equal(2, s.ads.video.shows);
        Assert.True(s.m.finish_reward_viewed);
    }
}
