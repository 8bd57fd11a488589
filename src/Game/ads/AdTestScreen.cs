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

    public override void OnFrame()
    {
        deltaTime += (time.deltaTime - deltaTime) * 0.1f;
        if (input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) Leave();
    }

    /// <summary>Back to the main menu; the ads made here go with the screen.</summary>
    public void Leave()
    {
        DestroyBanner();
        DestroyInterstitial();
        engine.screens.Open(ScreenNames.MainMenu);
    }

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

    /// <summary>Where everything goes, in window pixels (y down): nothing covers anything, whatever the window.</summary>
    public readonly struct Layout
    {
        /// <summary>Kept free for a top banner.</summary>
        public readonly RectF banner;
        /// <summary>Left column top to bottom, then the right column's two.</summary>
        public readonly RectF[] buttons;
        public readonly RectF log, fps, back;
        public readonly float buttonFont, logFont, fpsFont;

        public Layout(int w, int h, float dpi)
        {
            float m = MathF.Max(4, MathF.Round(MathF.Min(w, h) * 0.02f));
            banner = new RectF(0, 0, w, MathF.Min(ScreenFit.BannerStripPx(h, dpi), h * 0.3f));
            float barH = Math.Clamp(h * 0.08f, 36, 72);
            float barY = h - m - barH;
            back = new RectF(m, barY, Math.Clamp(w * 0.25f, 72, 220), barH);
            float fpsW = Math.Clamp(w * 0.25f, 64, 220);
            fps = new RectF(w - m - fpsW, barY, fpsW, barH);
            float logH = Math.Clamp(h * 0.07f, 30, 64);
            log = new RectF(m, barY - m - logH, w - 2 * m, logH);
            // Two columns as the developer screen always had them; the rows share what is left between.
            float top = banner.yMax + m, pitch = (log.y - m - top) / 5, bh = pitch - m;
            float x = 0.1f * w, rx = 0.55f * w, bw = 0.35f * w;
            buttons = new RectF[7];
            for (int i = 0; i < 5; i++) buttons[i] = new RectF(x, top + i * pitch, bw, bh);
            buttons[5] = new RectF(rx, top, bw, bh);
            buttons[6] = new RectF(rx, top + pitch, bw, bh);
            buttonFont = MathF.Floor(MathF.Max(Legible, MathF.Min(MathF.Min(w * 0.035f, bh * 0.3f), 30)));
            logFont = MathF.Floor(Math.Clamp(logH * 0.42f, Legible, 28));
            fpsFont = MathF.Floor(Math.Clamp(h * 0.06f, Legible, barH * 0.7f));
        }
    }

    /// <summary>The smallest text the screen draws, in pixels.</summary>
    public const float Legible = 12;

    static readonly string[] s_captions =
    {
        "Request\nBanner", "Destroy\nBanner", "Request\nInterstitial", "Show\nInterstitial", "Destroy\nInterstitial",
        "Request\nRewarded Ad", "Show\nRewarded Ad",
    };

    Layout _layout;
    int _lw = -1, _lh = -1;
    float _ldpi;
    string? _logFor;
    string _logShown = "";
    float _logWidth;

    public Layout Current()
    {
        int w = engine.width, h = engine.height;
        if (w != _lw || h != _lh || engine.dpi != _ldpi)
        {
            _layout = new Layout(w, h, engine.dpi);
            (_lw, _lh, _ldpi) = (w, h, engine.dpi);
        }
        return _layout;
    }

    public override void OnGui(Gui gui)
    {
        var l = Current();
        gui.Label(l.fps, FpsText(), l.fpsFont, Align.BottomRight, new Color(0, 0, 128, 255));

        for (int i = 0; i < l.buttons.Length; i++)
            if (gui.Button(l.buttons[i], s_captions[i], l.buttonFont))
                switch (i)
                {
                    case 0: RequestBanner(); break;
                    case 1: DestroyBanner(); break;
                    case 2: RequestInterstitial(); break;
                    case 3: ShowInterstitial(); break;
                    case 4: DestroyInterstitial(); break;
                    // The rewarded buttons are drawn and do nothing.
                }

        gui.Label(l.log, LogText(l.log.w, l.logFont), l.logFont, Align.Left, Palette.TextDark);
        if (gui.Button(l.back, "Back", l.buttonFont)) Leave();
    }

    /// <summary>The status line, broken in two at a space when it would not fit on one (reworked only when it changes).</summary>
    string LogText(float width, float font)
    {
        if (ReferenceEquals(outputMessage, _logFor) && width == _logWidth) return _logShown;
        _logFor = outputMessage;
        _logWidth = width;
        _logShown = outputMessage;
        // About 0.55 of the font size per character in the bundled font.
        if (outputMessage.Length * font * 0.55f > width)
        {
            int mid = outputMessage.Length / 2, cut = -1;
            for (int d = 0; d < mid && cut < 0; d++)
            {
                if (outputMessage[mid + d] == ' ') cut = mid + d;
                else if (outputMessage[mid - d] == ' ') cut = mid - d;
            }
            if (cut > 0) _logShown = string.Concat(outputMessage.AsSpan(0, cut), "\n", outputMessage.AsSpan(cut + 1));
        }
        return _logShown;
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
