/*
 * Stands in for an ad network in tests: ads load inside LoadAd itself or not at all, and loads and
 * shows leave counts or flags to assert on. FakeAdClient hands out interstitials, banners and one
 * shared video and keeps them in public fields, so a test can reach the ad the game asked for. A
 * load raises no event, so code under test has to poll IsLoaded, while a test raises the closed
 * and rewarded events itself through Close and Reward.
 */
namespace BombEggs.Tests.Ads;

/// <summary>An ad client whose loads finish at once or never, as a test says, counting every call.</summary>
public sealed class FakeAdClient : IAdClient
{
    /// <summary>
    /// Read at each interstitial or video load, so a change in mid-test affects later loads only;
    /// an ad already loaded stays loaded.
    /// </summary>
    public bool fill = true;
    public readonly List<FakeInterstitial> interstitials = new();
    public readonly List<FakeBanner> banners = new();
    public readonly FakeVideo video = new();
    public readonly List<string> inits = new();

    public void Initialize(string appId) => inits.Add(appId);
    public void SetAppPauseOnBackground(bool pause) { }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new FakeInterstitial(this, unitId);
        interstitials.Add(i);
        return i;
    }

    public IRewardBasedVideoAd RewardBasedVideo
    {
        // The video is built before it knows its client, so each access attaches it. Returning the
        // same object keeps its counts and handlers across requests.
        get { video.client = this; return video; }
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner { unitId = unitId, position = position };
        banners.Add(b);
        return b;
    }

    /// <summary>
    /// Summed over all the interstitials made, because a new request may build a new ad: three ads
    /// loaded once each give 3.
    /// </summary>
    public int interstitialLoads => interstitials.Sum(i => i.loads);
    public int interstitialShows => interstitials.Sum(i => i.shows);
}

public sealed class FakeInterstitial(FakeAdClient client, string unitId) : IInterstitialAd
{
    public readonly string unitId = unitId;
    public bool loaded;
    public int loads, shows;
#pragma warning disable CS0067
    public event EventHandler? OnAdLoaded, OnAdOpening, OnAdLeavingApplication;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
#pragma warning restore CS0067
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        loads++;
        if (client.fill) loaded = true;
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        shows++;
        // A show uses the ad up, so IsLoaded stays false until another LoadAd with fill on.
        loaded = false;
    }

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    public void Destroy() => loaded = false;
}

public sealed class FakeVideo : IRewardBasedVideoAd
{
    public FakeAdClient? client;
    public bool loaded;
    public int loads, shows;
    public string unitId = "";
#pragma warning disable CS0067
    public event EventHandler? OnAdLoaded, OnAdOpening, OnAdStarted, OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
#pragma warning restore CS0067
    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string unitId)
    {
        loads++;
        this.unitId = unitId;
        // Without a client the load fills, as null falls back to true. With fill off, loaded keeps
        // its former value.
        if (client?.fill ?? true) loaded = true;
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        shows++;
        loaded = false;
    }

    public void Reward() => OnAdRewarded?.Invoke(this, new Reward("coins", 1));
}

public sealed class FakeBanner : IBannerView
{
    public string unitId = "";
    public AdPosition position;
    public int loads;
    public bool hidden, destroyed;
#pragma warning disable CS0067
    public event EventHandler? OnAdLoaded, OnAdOpening, OnAdClosed, OnAdLeavingApplication;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
#pragma warning restore CS0067
    public void LoadAd(AdRequest request) => loads++;
    public void Show() => hidden = false;
    public void Hide() => hidden = true;
    public void Destroy() => destroyed = true;
}
