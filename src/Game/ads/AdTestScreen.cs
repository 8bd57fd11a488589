using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Developer screen for trying the ad client by hand with the network's sample identifiers:
/// request, show and destroy a banner and an interstitial; every ad event goes to the log.
/// </summary>
public sealed class AdTestScreen : Component
{
    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    /// <summary>Smoothed frame time, seconds.</summary>
    public float deltaTime;
    public static string outputMessage = "";

    readonly char[] _fps = new char[32];

    public override void OnStart()
    {
        engine.ads.SetAppPauseOnBackground(true);
        engine.ads.Initialize(AdSettings.For(engine).sampleAppId);
    }

    public override void OnFrame() => deltaTime += (time.deltaTime - deltaTime) * 0.1f;

    /// <summary>The frame-rate label's text, "{0:0.} fps" of the smoothed frame time.</summary>
    public ReadOnlySpan<char> FpsText()
    {
        if (!(deltaTime > 0)) return ReadOnlySpan<char>.Empty;
        float fps = 1f / deltaTime;
        var s = _fps.AsSpan();
        if (!fps.TryFormat(s, out int n, "0.", System.Globalization.CultureInfo.InvariantCulture)) return ReadOnlySpan<char>.Empty;
        " fps".AsSpan().CopyTo(s[n..]);
        return s[..(n + 4)];
    }

    public override void OnGui(Gui gui)
    {
        int w = engine.width, h = engine.height;
        gui.Label(new RectF(0, 0, w, h), FpsText(), (int)(h * 0.06f), Align.BottomRight, new Color(0, 0, 128, 255));

        float font = (int)(w * 0.035f);
        float x = 0.1f * w, bw = 0.35f * w, bh = 0.15f * h;
        if (gui.Button(new RectF(x, 0.05f * h, bw, bh), "Request\nBanner", font)) RequestBanner();
        if (gui.Button(new RectF(x, 0.225f * h, bw, bh), "Destroy\nBanner", font)) DestroyBanner();
        if (gui.Button(new RectF(x, 0.4f * h, bw, bh), "Request\nInterstitial", font)) RequestInterstitial();
        if (gui.Button(new RectF(x, 0.575f * h, bw, bh), "Show\nInterstitial", font)) ShowInterstitial();
        if (gui.Button(new RectF(x, 0.75f * h, bw, bh), "Destroy\nInterstitial", font)) DestroyInterstitial();

        float rx = 0.55f * w;
        gui.Button(new RectF(rx, 0.05f * h, bw, bh), "Request\nRewarded Ad", font);
        gui.Button(new RectF(rx, 0.225f * h, bw, bh), "Show\nRewarded Ad", font);

        gui.Label(new RectF(rx, 0.925f * h, bw, 0.05f * h), outputMessage, font, Align.Left, Palette.TextDark);
    }

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = engine.ads.CreateBanner(AdSettings.For(engine).sampleBannerId, AdSize.SmartBanner, AdPosition.Top);
        bannerView.OnAdLoaded += (_, _) => Print("HandleAdLoaded event received");
        bannerView.OnAdFailedToLoad += (_, e) => Print("HandleFailedToReceiveAd event received with message: " + e.Message);
        bannerView.OnAdOpening += (_, _) => Print("HandleAdOpened event received");
        bannerView.OnAdClosed += (_, _) => Print("HandleAdClosed event received");
        bannerView.OnAdLeavingApplication += (_, _) => Print("HandleAdLeftApplication event received");
        bannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyBanner() => bannerView?.Destroy();

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = engine.ads.CreateInterstitial(AdSettings.For(engine).sampleInterstitialId);
        interstitial.OnAdLoaded += (_, _) => Print("HandleInterstitialLoaded event received");
        interstitial.OnAdFailedToLoad += (_, e) => Print("HandleInterstitialFailedToLoad event received with message: " + e.Message);
        interstitial.OnAdOpening += (_, _) => Print("HandleInterstitialOpened event received");
        interstitial.OnAdClosed += (_, _) => Print("HandleInterstitialClosed event received");
        interstitial.OnAdLeavingApplication += (_, _) => Print("HandleInterstitialLeftApplication event received");
        interstitial.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Print("Interstitial is not ready yet");
    }

    public void DestroyInterstitial() => interstitial?.Destroy();

    public static AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .SetGender(AdGender.Male)
        .SetBirthday(new DateTime(1985, 1, 1))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    static void Print(string line)
    {
        outputMessage = line;
        Log.Info(line);
    }
}
