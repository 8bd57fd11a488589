using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// For the endless egg screen: loads its own interstitial and shows it once per opening of the screen,
/// after 180 s of game clock, when the endless controller allows it. The controller is the screen's
/// <see cref="IInterstitialPermit"/>: set <see cref="controller"/> in the set-up, or it is looked up before
/// the first frame; without one nothing is ever shown.
/// </summary>
public sealed class InterstitialAdScheduler : Component
{
    // Declared like every controller's, but this component never takes it.
    public static InterstitialAdScheduler? instances;

    public int hasShownAdOneTime;
    public float seconds;
    public IInterstitialAd? interstitial;
    public IInterstitialPermit? controller;

    public override void OnStart()
    {
        controller ??= engine.FindComponent<IInterstitialPermit>();
        RequestInterstitialAds();
    }

    public void RequestInterstitialAds()
    {
        interstitial = engine.ads.CreateInterstitial(AdSettings.For(engine).schedulerInterstitialId);
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    void Interstitial_OnAdClosed(object? sender, EventArgs e) => RequestInterstitialAds();

    public void showInterstitialAd()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public override void OnFrame()
    {
        seconds += time.deltaTime;
        if (seconds > 180 && hasShownAdOneTime == 0 && interstitial != null && interstitial.IsLoaded()
            && controller != null && controller.runInterstitial_ads == 1)
        {
            controller.runInterstitial_ads = 0;
            hasShownAdOneTime = 1;
            Invoke(showInterstitialAd, 0.2f);
        }
    }
}
