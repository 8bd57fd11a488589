/*
 * Drives the interstitial and the rewarded video through polled flags and timers. StartAds
 * initialises the client and requests one ad of each kind; after that AdFrameStep, meant to run
 * once a frame, checks readiness, reloads, and turns the flags controllers raise into shows.
 * Timers add up time.deltaTime, so they count seconds, except time_wait_before_run_inter, which
 * counts frames.
 */
using BombEggs.Runtime;

namespace BombEggs.Game;

// The game-wide object's side of the ads: it alone talks to the client for the interstitial and the
// rewarded video; controllers only set and read its flags.
public sealed partial class DontDestroy_manager
{
    static AdRequest EmptyRequest() => new AdRequest.Builder().Build();

    void StartAds()
    {
        engine.ads.Initialize(AdSettings.For(engine).managerAppId);
        RequestInterstitialAds();
        RequestRewardBasedVideo();
    }

    public void RequestInterstitialAds()
    {
        interstitial = engine.ads.CreateInterstitial(AdSettings.For(engine).managerInterstitialId);
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd(EmptyRequest());
    }

    void Interstitial_OnAdClosed(object? sender, EventArgs e) { }

    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo = engine.ads.RewardBasedVideo;
        rewardBasedVideo.LoadAd(EmptyRequest(), AdSettings.For(engine).rewardedVideoId);
    }

    public void showAdd(IRewardBasedVideoAd? video)
    {
        if (video == null || !video.IsLoaded()) return;
        // The object is shared and shown many times: attach the handler once.
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.Show();
        // Sends step 1 of AdFrameStep back to polling, which requests another video if none is
        // loaded after about 20 s.
        is_Reward_already = false;
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward) => finish_reward_viewed = true;

    /// <summary>
    /// Checks IsLoaded again because AdFrameStep calls this 0.1 s after its own check. Setting
    /// load_inter_status starts the 20 s countdown to the next request.
    /// </summary>
    public void showInterstitialAd()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            load_inter_status = true;
        }
    }

    void AdFrameStep()
    {
        float dt = time.deltaTime;

        // 1. Rewarded readiness.
        if (!is_Reward_already)
        {
            if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
            {
                time_wait_to_load_Reward = 0;
                is_Reward_already = true;
            }
            else if (time_wait_to_load_Reward < 20) time_wait_to_load_Reward += dt;
            else
            {
                RequestRewardBasedVideo();
                time_wait_to_load_Reward = 0;
            }
        }

        // 2. Rewarded show.
        if (Reward_co_show_khong)
        {
            // Cleared before the attempt, so a request made while no video is loaded is dropped,
            // not queued.
            Reward_co_show_khong = false;
            showAdd(rewardBasedVideo);
        }

        // 3. Reload after a show.
        if (load_inter_status)
        {
            time_wait_to_load_inter += dt;
            if (time_wait_to_load_inter > 20)
            {
                load_inter_status = false;
                time_wait_to_load_inter = 0;
                RequestInterstitialAds();
            }
        }

        // 4. Run timer.
        time_to_run_inter += dt;
        if (time_to_run_inter > 20 && (interstitial == null || !interstitial.IsLoaded()))
        {
            RequestInterstitialAds();
            // Spaces retries 20 s apart, and also restarts the 240 s wait that step 5 measures on
            // this same timer.
            time_to_run_inter = 0;
        }

        // 5. Interstitial request: it must stand for three frames in a row.
        if (!run_inter_status)
        {
            time_wait_before_run_inter = 0;
            return;
        }
        // A flag raised before frame 1 counts 1, 2, then passes at 3; one frame with it down
        // starts over.
        time_wait_before_run_inter++;
        if (time_wait_before_run_inter < 3) return;
        // The request is used up here even if the ad is not loaded or 240 s have not passed.
        run_inter_status = false;
        time_wait_before_run_inter = 0;
        if (interstitial != null && interstitial.IsLoaded() && time_to_run_inter > 240)
        {
            time_to_run_inter = 0;
            Invoke(showInterstitialAd, 0.1f);
        }
    }
}
