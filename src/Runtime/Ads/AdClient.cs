/*
 * Sets out the contract between the game and an advertising client, together with a client that
 * does nothing. A caller gets interstitials and banners from an IAdClient by unit id, or uses its
 * shared rewarded video, and passes LoadAd an AdRequest put together by the Builder. LoadAd
 * returns nothing, so the outcome is learned from the events or, for interstitials and video, from
 * IsLoaded. NoAdClient fulfils the same interfaces with objects that ignore their calls and raise
 * no event, so a caller needs no null checks but must not wait for an answer.
 */
namespace BombEggs.Runtime;

public enum AdGender { Unknown, Male, Female }
public enum AdPosition { Top, Bottom }

/// <summary>Ad sizes; the smart banner spans the screen width and takes its height from the screen height.</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>
    /// Negative numbers mark a size still to be worked out, so check isSmart before using width or
    /// height as a measure.
    /// </summary>
    public static readonly AdSize SmartBanner = new(-1, -1);
    /// <summary>
    /// Only the width decides: (-1, 50) counts as smart, while (0, 0), the default value, does not.
    /// </summary>
    public bool isSmart => width < 0;
}

/// <summary>An ad request, built with <see cref="Builder"/>. The game's own requests are empty.</summary>
public sealed class AdRequest
{
    /// <summary>
    /// The private init setters leave only this class and its nested Builder able to fill a
    /// request; one made with plain new has empty collections, not null ones.
    /// </summary>
    public IReadOnlyList<string> testDevices { get; private init; } = Array.Empty<string>();
    public IReadOnlyList<string> keywords { get; private init; } = Array.Empty<string>();
    public AdGender gender { get; private init; }
    public DateTime? birthday { get; private init; }
    /// <summary>
    /// Null means the tag was never set, which differs from an explicit false.
    /// </summary>
    public bool? childDirected { get; private init; }
    public IReadOnlyDictionary<string, string> extras { get; private init; } = new Dictionary<string, string>();

    public sealed class Builder
    {
        /// <summary>
        /// The lists keep order and duplicates; the extras hold one value per key.
        /// </summary>
        readonly List<string> _devices = new(), _keywords = new();
        readonly Dictionary<string, string> _extras = new();
        AdGender _gender;
        DateTime? _birthday;
        bool? _child;

        public Builder AddTestDevice(string id) { _devices.Add(id); return this; }
        public Builder AddKeyword(string k) { _keywords.Add(k); return this; }
        public Builder SetGender(AdGender g) { _gender = g; return this; }
        public Builder SetBirthday(DateTime d) { _birthday = d; return this; }
        public Builder TagForChildDirectedTreatment(bool v) { _child = v; return this; }
        /// <summary>
        /// Setting by index replaces an earlier value: adding "a" as "1" and then as "2" leaves
        /// only "2", where Dictionary.Add would throw.
        /// </summary>
        public Builder AddExtra(string key, string value) { _extras[key] = value; return this; }

        /// <summary>
        /// Copies the collections, so the builder can be used again: a keyword added after Build
        /// shows up in the next request, not in the one already handed out.
        /// </summary>
        public AdRequest Build() => new()
        {
            testDevices = _devices.ToArray(), keywords = _keywords.ToArray(), gender = _gender,
            birthday = _birthday, childDirected = _child, extras = new Dictionary<string, string>(_extras),
        };
    }
}

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>
/// The unit id is fixed at creation, so LoadAd needs only the request.
/// </summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>
/// One object serves the whole application, so the unit id comes with each load and there is no
/// Destroy. Handlers stay attached until removed, so a short-lived subscriber must detach its own.
/// </summary>
public interface IRewardBasedVideoAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler? OnAdClosed;
    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();
    void Show();
}

/// <summary>
/// Has no IsLoaded: whether a banner arrived is known only through OnAdLoaded and OnAdFailedToLoad.
/// </summary>
public interface IBannerView
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>The advertising client as the game sees it. Its events reach the game on the frame loop.</summary>
public interface IAdClient
{
    void Initialize(string appId);
    /// <summary>Pause the app while an ad is shown (only some platforms honour it).</summary>
    void SetAppPauseOnBackground(bool pause);
    IInterstitialAd CreateInterstitial(string unitId);
    /// <summary>The one rewarded-video object of the application: the same object on every call.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
}

/// <summary>A client that never fills: nothing loads, nothing shows.</summary>
public sealed class NoAdClient : IAdClient
{
    sealed class NoInterstitial : IInterstitialAd
    {
#pragma warning disable CS0067 // never raised: nothing ever loads
        public event EventHandler? OnAdLoaded, OnAdOpening, OnAdClosed, OnAdLeavingApplication;
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
#pragma warning restore CS0067
        public void LoadAd(AdRequest request) { }
        /// <summary>
        /// Code that checks this before Show takes its no-ad path every time.
        /// </summary>
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    sealed class NoVideo : IRewardBasedVideoAd
    {
#pragma warning disable CS0067
        public event EventHandler? OnAdLoaded, OnAdOpening, OnAdStarted, OnAdClosed;
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
        public event EventHandler<Reward>? OnAdRewarded;
#pragma warning restore CS0067
        /// <summary>
        /// Not even OnAdFailedToLoad is raised, so a retry or a reward hung on an event does not
        /// run.
        /// </summary>
        public void LoadAd(AdRequest request, string unitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }

    sealed class NoBanner : IBannerView
    {
#pragma warning disable CS0067
        public event EventHandler? OnAdLoaded, OnAdOpening, OnAdClosed, OnAdLeavingApplication;
        public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
#pragma warning restore CS0067
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    /// <summary>
    /// Kept in a field so that the property returns the same object each time, as IAdClient
    /// requires; handlers can then be removed through a later read of it.
    /// </summary>
    readonly NoVideo _video = new();
    public void Initialize(string appId) { }
    public void SetAppPauseOnBackground(bool pause) { }
    public IInterstitialAd CreateInterstitial(string unitId) => new NoInterstitial();
    public IRewardBasedVideoAd RewardBasedVideo => _video;
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new NoBanner();
}
