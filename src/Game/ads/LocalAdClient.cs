/*
 * Simulates an ad network on the frame loop, with one client owning the clock, the queue of
 * pending loads and the full-screen layer. An ad object's LoadAd puts it in the queue through
 * BeginLoad; a later Tick takes it out when its time has come and calls Loaded or Failed, which
 * raise the public events. Interstitials and the rewarded video then pass to the shared
 * FullScreenAd, which calls back when it closes, so only one of them can show at a time. Banners
 * instead join a list that the client's layer draws each frame.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Our stand-in for an ad network: never touches the network. Loads finish after a simulated delay of
/// real (unscaled) time and fill at the configured rate; interstitials are our own house ads, the rewarded
/// video is a timed panel, banners are strips at the top or bottom. Everything runs on the frame loop:
/// the client ticks as an overlay of the engine, so its events reach the game between frame steps.
/// </summary>
public sealed class LocalAdClient : IAdClient
{
    readonly Engine _engine;
    readonly Rng _rng;
    readonly List<LocalAd> _loading = new();
    /// <summary>
    /// Scratch list for Tick, kept as a field to spare an allocation; it is empty between ticks.
    /// </summary>
    readonly List<LocalAd> _due = new();
    readonly List<LocalBanner> _banners = new();
    /// <summary>Banners that are loaded and not destroyed, in load order.</summary>
    public IReadOnlyList<LocalBanner> banners => _banners;
    /// <summary>
    /// The one video object of this client; everyone who asks for RewardBasedVideo shares its state
    /// and events.
    /// </summary>
    readonly LocalRewardedVideo _video;
    readonly AdLayer _layer;

    public AdSettings settings { get; }
    /// <summary>The full-screen layer that shows interstitials and the rewarded video.</summary>
    public FullScreenAd fullScreen { get; }
    /// <summary>Real seconds the client has run.</summary>
    public double now { get; private set; }
    /// <summary>Application identifiers the client was initialised with, in order.</summary>
    public IReadOnlyList<string> initialisedWith => _inits;
    readonly List<string> _inits = new();
    public bool pauseOnBackground { get; private set; }

    public LocalAdClient(Engine engine, AdSettings settings)
    {
        _engine = engine;
        this.settings = settings;
        // A generator of its own, so fill rolls take no numbers from engine.random and cannot
        // shift the game's own random sequence.
        _rng = new Rng(engine.random.seed ^ 0x0AD5);
        _video = new LocalRewardedVideo(this);
        fullScreen = new FullScreenAd(engine);
        _layer = new AdLayer(this);
        engine.overlays.Add(_layer);
        engine.overlays.Add(fullScreen);
    }

    internal Engine engine => _engine;

    public void Initialize(string appId)
    {
        // A repeated identifier is ignored and keeps its first place.
        if (!_inits.Contains(appId)) _inits.Add(appId);
    }

    public void SetAppPauseOnBackground(bool pause) => pauseOnBackground = pause;

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(this, unitId);

    public IRewardBasedVideoAd RewardBasedVideo => _video;

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new LocalBanner(this, unitId, size, position);

    internal void StartLoad(LocalAd ad)
    {
        // Measured on the client's own clock, so time spent suspended does not count towards the
        // delay.
        ad.due = now + settings.loadDelaySeconds;
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    internal void CancelLoad(LocalAd ad) => _loading.Remove(ad);

    internal void AddBanner(LocalBanner b)
    {
        if (!_banners.Contains(b)) _banners.Add(b);
    }

    internal void RemoveBanner(LocalBanner b) => _banners.Remove(b);

    /// <summary>
    /// A rate of 1 or more fills every load and 0 or less fills none, both without a roll. In
    /// between, a rate of 0.25 fills when the roll is below 0.25.
    /// </summary>
    bool Fills() => settings.fillRate >= 1 || (settings.fillRate > 0 && _rng.value < settings.fillRate);

    /// <summary>Finishes the loads that are due. Handlers may start new loads; those wait for a later tick.</summary>
    internal void Tick(float dt)
    {
        now += dt;
        if (_loading.Count == 0) return;
        _due.Clear();
        // Walks backwards so that RemoveAt does not skip entries. This leaves _due in reverse, and
        // the second backward loop restores the order of request: with A and C due out of A, B, C,
        // it holds C, A and finishes A first.
        for (int i = _loading.Count - 1; i >= 0; i--)
            if (_loading[i].due <= now)
            {
                _due.Add(_loading[i]);
                _loading.RemoveAt(i);
            }
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            // By now the ad is off _loading, so a handler that calls LoadAd queues it anew without
            // disturbing this loop. It waits for a later tick even when the delay is zero.
            var ad = _due[i];
            if (Fills()) ad.Loaded();
            else ad.Failed("No fill");
        }
        _due.Clear();
    }

    /// <summary>Which house ad to show: the mini-game the player is not playing.</summary>
    internal string HouseAdSheet()
    {
        // Only the two bomber boards advertise the egg game; every other screen, menus included,
        // gets the bomber ad.
        var s = _engine.screens.current;
        return s == ScreenNames.Bando_Play || s == ScreenNames.Bando_Play_conti ? "house_ad_eggs" : "house_ad_bomber";
    }

    /// <summary>Ticks the loads and draws the banners; never blocks the game.</summary>
    sealed class AdLayer(LocalAdClient client) : IOverlay
    {
        public bool visible => true;
        public bool blocksGame => false;
        public void Update(InputState input, float unscaledDt)
        {
            // Unscaled time keeps loads running while the game is paused with a time scale of 0; a
            // suspended window stops them.
            if (!client.engine.backend.suspended) client.Tick(unscaledDt);
        }

        public void Draw(IRenderer r, FontId font, int width, int height)
        {
            var list = client._banners;
            for (int i = 0; i < list.Count; i++)
                if (list[i].visible) list[i].Draw(r, font, width, height);
        }
    }
}

/// <summary>What the client's ad objects share: loading state.</summary>
public abstract class LocalAd
{
    internal readonly LocalAdClient client;
    /// <summary>
    /// The client time at which the load finishes; it means something only while the ad waits in
    /// the queue.
    /// </summary>
    internal double due;
    public string unitId { get; }
    public bool loading { get; private protected set; }
    public bool loaded { get; private protected set; }
    public bool destroyed { get; private protected set; }
    /// <summary>Loads asked for so far (tests read it).</summary>
    public int loadCount { get; private set; }

    private protected LocalAd(LocalAdClient client, string unitId)
    {
        this.client = client;
        this.unitId = unitId;
    }

    /// <summary>
    /// Ignored for a destroyed ad or one already loading, so loadCount counts loads started, not
    /// calls made. It does not look at loaded; subclasses that must not reload a ready ad check
    /// that themselves.
    /// </summary>
    private protected void BeginLoad()
    {
        if (destroyed || loading) return;
        loadCount++;
        loading = true;
        client.StartLoad(this);
    }

    internal void Loaded()
    {
        // The flags change before the event, so a handler already sees the ad as loaded and may
        // show it straight away.
        loading = false;
        loaded = true;
        OnLoaded();
    }

    internal void Failed(string message)
    {
        // Cleared first, so a handler can retry with LoadAd. The loaded flag is left alone: a
        // banner whose refresh fails keeps showing.
        loading = false;
        OnFailed(message);
    }

    private protected abstract void OnLoaded();
    private protected abstract void OnFailed(string message);
}

/// <summary>
/// One load pays for one show: Show uses up the loaded flag, and LoadAd must be called again for
/// the next.
/// </summary>
public sealed class LocalInterstitial : LocalAd, IInterstitialAd
{
    public event EventHandler? OnAdLoaded, OnAdOpening, OnAdClosed;
#pragma warning disable CS0067 // a house ad never sends the player away
    public event EventHandler? OnAdLeavingApplication;
#pragma warning restore CS0067
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    internal LocalInterstitial(LocalAdClient client, string unitId) : base(client, unitId) { }

    public bool showing { get; private set; }

    public void LoadAd(AdRequest request)
    {
        // A ready or showing ad ignores the request and raises no event, so callers should not
        // wait for OnAdLoaded here.
        if (loaded || showing) return;
        BeginLoad();
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        // Does nothing, without an event, if the ad is not ready or another one fills the screen.
        // In the second case it stays loaded and can be shown later.
        if (!IsLoaded() || client.fullScreen.busy) return;
        loaded = false;
        showing = true;
        // The house ad is picked now rather than at load time, so it suits the screen the player
        // is on.
        client.fullScreen.ShowInterstitial(client.HouseAdSheet(), Closed);
        OnAdOpening?.Invoke(this, EventArgs.Empty);
    }

    void Closed()
    {
        // Must come before the event, since LoadAd refuses while showing and a close handler is
        // the natural place to load the next ad.
        showing = false;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        // Takes a pending load out of the queue and refuses new ones. An ad already on screen
        // stays up, and its OnAdClosed still comes when it is closed.
        destroyed = true;
        loaded = false;
        client.CancelLoad(this);
        loading = false;
    }

    private protected override void OnLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    private protected override void OnFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
}

/// <summary>
/// Unlike the other ads, its unit id comes with each LoadAd and it has no Destroy. The events of a
/// full run are opening, started, rewarded, closed; leaving early skips rewarded.
/// </summary>
public sealed class LocalRewardedVideo : LocalAd, IRewardBasedVideoAd
{
    public event EventHandler? OnAdLoaded, OnAdOpening, OnAdStarted, OnAdClosed;
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<Reward>? OnAdRewarded;

    internal LocalRewardedVideo(LocalAdClient client) : base(client, "") { }

    public string lastUnitId { get; private set; } = "";
    public bool showing { get; private set; }

    public void LoadAd(AdRequest request, string unitId)
    {
        // Recorded even when the load itself is ignored just below.
        lastUnitId = unitId ?? "";
        if (loaded || showing) return;
        BeginLoad();
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded || client.fullScreen.busy) return;
        loaded = false;
        showing = true;
        // The layer is up before the events go out, so handlers find showing true and the client's
        // full-screen layer busy.
        client.fullScreen.ShowRewarded(client.HouseAdSheet(), Rewarded, Closed);
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Called by the full-screen layer when the bar fills, while the ad is still up; OnAdClosed
    /// follows only when the player leaves.
    /// </summary>
    void Rewarded() => OnAdRewarded?.Invoke(this, new Reward("continue", 1));

    void Closed()
    {
        showing = false;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    private protected override void OnLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    private protected override void OnFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
}

/// <summary>A strip across the screen at the top or the bottom, as tall as a smart banner.</summary>
public sealed class LocalBanner : LocalAd, IBannerView
{
    public event EventHandler? OnAdLoaded;
#pragma warning disable CS0067 // our banner opens nothing and sends nobody away
    public event EventHandler? OnAdOpening, OnAdClosed, OnAdLeavingApplication;
#pragma warning restore CS0067
    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public AdSize size { get; }
    public AdPosition position { get; }
    /// <summary>
    /// Independent of loading: a banner hidden before its load finishes stays off the screen until
    /// Show is called.
    /// </summary>
    bool _hidden;
    static readonly string s_tag = "Ad";
    static readonly string s_line = "Bombs & Eggs: try the other game!";
    static readonly string s_play = "PLAY";

    internal LocalBanner(LocalAdClient client, string unitId, AdSize size, AdPosition position) : base(client, unitId)
    {
        this.size = size;
        this.position = position;
    }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool visible => loaded && !_hidden && !destroyed;

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        // A loaded banner may load again, as a refresh, and remains visible meanwhile.
        BeginLoad();
    }

    public void Show() => _hidden = false;
    public void Hide() => _hidden = true;

    public void Destroy()
    {
        // Final: the banner leaves both the queue and the drawing list, and later LoadAd calls do
        // nothing.
        destroyed = true;
        loaded = false;
        client.CancelLoad(this);
        client.RemoveBanner(this);
    }

    private protected override void OnLoaded()
    {
        // Added before the event, so a handler finds it among the client's banners. A refreshed
        // banner is already listed and keeps its place.
        client.AddBanner(this);
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private protected override void OnFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message));

    /// <summary>The strip's rectangle in window pixels.</summary>
    public RectF Rect(int width, int height, float dpi)
    {
        // Sizes are in units of 1/160 inch, so an unknown dpi falls back to one pixel per unit. At
        // 320 dpi a fixed 320 × 50 banner takes 640 × 100 pixels, with the width capped at the
        // window's.
        float d = dpi > 0 ? dpi : 160f;
        float h = size.isSmart ? ScreenFit.BannerStripPx(height, d) : size.height * d / 160f;
        float w = size.isSmart ? ScreenFit.BannerWidthPx(width, d) : MathF.Min(width, size.width * d / 160f);
        float x = (width - w) / 2;
        return new RectF(x, position == AdPosition.Top ? 0 : height - h, w, h);
    }

    internal void Draw(IRenderer r, FontId font, int width, int height)
    {
        var rc = Rect(width, height, client.engine.dpi);
        r.DrawRectGradient(rc, Palette.Secondary, Palette.SecondaryEdge);
        // A light line along the side that faces the game, 5 % of the strip's height but at least
        // one pixel.
        float edge = MathF.Max(1, rc.h * 0.05f);
        r.DrawRect(new RectF(rc.x, position == AdPosition.Top ? rc.yMax - edge : rc.y, rc.w, edge), Palette.TextLight.WithAlpha(0.6f));
        // All measures follow from the strip's height: at 100 pixels the line's text is 40, the
        // padding 20 and the tag's text 28.
        float fs = rc.h * 0.4f;
        // "Ad" tag, the promise line, and a play pill on the right.
        float pad = rc.h * 0.2f;
        var tag = r.MeasureText(font, s_tag, fs * 0.7f);
        var tagRect = new RectF(rc.x + pad, rc.y + (rc.h - fs) / 2, tag.X + pad, fs);
        r.DrawRect(tagRect, Palette.Primary, fs * 0.25f);
        r.DrawText(font, s_tag, new Vector2(tagRect.x + pad / 2, tagRect.y + (fs - fs * 0.7f) / 2), fs * 0.7f, Palette.PrimaryLabel);
        var play = r.MeasureText(font, s_play, fs * 0.8f);
        // Placed from the right edge inwards: "PLAY" measuring 60 in a 100 pixel strip gives a
        // pill 100 wide and 70 high, 20 from the edge.
        var pill = new RectF(rc.xMax - pad - play.X - 2 * pad, rc.y + rc.h * 0.15f, play.X + 2 * pad, rc.h * 0.7f);
        r.DrawRect(pill, Palette.Primary, pill.h / 2);
        r.DrawText(font, s_play, new Vector2(pill.x + pad, pill.y + (pill.h - fs * 0.8f) / 2), fs * 0.8f, Palette.PrimaryLabel);
        // What is left between tag and pill, less one pad on each side; it can be zero or negative
        // on a narrow strip, and the line is then left out.
        float room = pill.x - tagRect.xMax - 2 * pad;
        float lineSize = fs;
        float lw = r.MeasureText(font, s_line, lineSize).X;
        // Shrinks the line to fit: 500 wide at size 40 with room for 400 becomes size 32. The
        // width is then taken as the room itself instead of being measured again.
        if (lw > room && room > 0) { lineSize *= room / lw; lw = room; }
        if (room > 0)
            r.DrawText(font, s_line, new Vector2(tagRect.xMax + pad + (room - lw) / 2, rc.y + (rc.h - lineSize) / 2), lineSize, Palette.TextLight);
    }
}
