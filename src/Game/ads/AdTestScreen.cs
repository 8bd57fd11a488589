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
        /// <summary>The board the buttons stand on.</summary>
        public readonly RectF panel;
        public readonly RectF log, fps, back;
        public readonly float buttonFont, logFont, fpsFont;

        public Layout(int w, int h, float dpi)
        {
            float m = MathF.Max(4, MathF.Round(MathF.Min(w, h) * 0.02f));
            banner = new RectF(0, 0, w, MathF.Min(ScreenFit.BannerStripPx(h, dpi), h * 0.3f));
            float barH = Math.Clamp(h * 0.08f, 36, 72);
            float barY = h - m - barH;
            float backW = Math.Clamp(w * 0.25f, 72, 220), fpsW = Math.Clamp(w * 0.25f, 64, 220);
            float logH = Math.Clamp(h * 0.07f, 30, 64), logY = barY - m - logH;
            // Two columns as the developer screen always had them, on a board: each button two to three times as
            // wide as tall, the five rows no taller than the room between the banner and the status line, the board
            // centred in that room.
            float top = banner.yMax + m, room = logY - m - top, pad = MathF.Max(m, MathF.Round(MathF.Min(w, h) * 0.045f));
            float rowsBh = (room - 2 * pad + m) / 5 - m;
            float bw = MathF.Min(0.35f * w, rowsBh * MaxAspect), bh = MathF.Min(rowsBh, bw / 2), pitch = bh + m;
            float gap = MathF.Min(0.1f * w, bw * 0.3f);
            float panelH = 5 * pitch - m + 2 * pad;
            panel = new RectF(MathF.Round((w - 2 * bw - gap) / 2 - pad), MathF.Round(top + (room - panelH) / 2), 2 * bw + gap + 2 * pad, panelH);
            float x = panel.x + pad, rx = x + bw + gap, y = panel.y + pad;
            buttons = new RectF[7];
            for (int i = 0; i < 5; i++) buttons[i] = new RectF(x, y + i * pitch, bw, bh);
            buttons[5] = new RectF(rx, y, bw, bh);
            buttons[6] = new RectF(rx, y + pitch, bw, bh);
            // the status line and the bar under the board, as wide as it (or as the back button and the rate need)
            float left = MathF.Max(m, MathF.Min(panel.x, (w - backW - fpsW - m) / 2)), right = w - left;
            log = new RectF(left, logY, right - left, logH);
            back = new RectF(left, barY, backW, barH);
            fps = new RectF(right - fpsW, barY, fpsW, barH);
            // "Interstitial", the longest word, about 6.6 font sizes wide in the bundled font
            buttonFont = MathF.Floor(MathF.Max(Legible, MathF.Min(MathF.Min(w * 0.035f, bh * 0.3f), MathF.Min(bw / 8f, 30))));
            logFont = MathF.Floor(Math.Clamp(logH * 0.42f, Legible, 28));
            fpsFont = MathF.Floor(Math.Clamp(h * 0.06f, Legible, barH * 0.7f));
        }
    }

    /// <summary>Widest a button grows, as a multiple of its height (and it is at least twice as wide as tall).</summary>
    public const float MaxAspect = 3f;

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

    // the game's own faces: primary for a request or a show, danger for a destroy, secondary for the rest
    UIImage? _primary, _danger, _secondary, _panel, _pill;
    static readonly ButtonStyle[] s_styles =
    {
        ButtonStyle.Primary, ButtonStyle.Danger, ButtonStyle.Primary, ButtonStyle.Primary, ButtonStyle.Danger,
        ButtonStyle.Secondary, ButtonStyle.Secondary,
    };

    void Looks()
    {
        var ui = engine.assets.Sprites("ui");
        UIImage Face(string name) => new() { sprite = ui.Get(name), pressedSprite = ui.Get(name + "_down"), slice = 48 };
        _primary = Face("btn_primary");
        _danger = Face("btn_danger");
        _secondary = Face("btn_secondary");
        _panel = new UIImage { sprite = ui.Get("panel"), slice = 72, sliceScale = 0.4f };
        _pill = new UIImage { color = new Color(255, 255, 255, 215) };
    }

    bool Button(Gui gui, RectF r, string caption, float font, ButtonStyle style)
    {
        var face = style switch { ButtonStyle.Danger => _danger!, ButtonStyle.Secondary => _secondary!, _ => _primary! };
        // the face's corners and lower edge in proportion to its height, as the canvas buttons have them
        face.sliceScale = r.h / 128f / MathF.Max(engine.canvas.scale, 1e-3f);
        return gui.Button(r, caption, font, face, UiKit.Colors(style).label, r.h * 7f / 128f);
    }

    void Pill(Gui gui, RectF r)
    {
        _pill!.cornerRadius = MathF.Min(r.h / 2, 24) / MathF.Max(engine.canvas.scale, 1e-3f);
        gui.Image(r, _pill);
    }

    public override void OnGui(Gui gui)
    {
        if (_primary == null) Looks();
        var l = Current();
        gui.Image(l.panel, _panel!);

        for (int i = 0; i < l.buttons.Length; i++)
            if (Button(gui, l.buttons[i], s_captions[i], l.buttonFont, s_styles[i]))
                switch (i)
                {
                    case 0: RequestBanner(); break;
                    case 1: DestroyBanner(); break;
                    case 2: RequestInterstitial(); break;
                    case 3: ShowInterstitial(); break;
                    case 4: DestroyInterstitial(); break;
                    // The rewarded buttons are drawn and do nothing.
                }

        var text = LogText(l.log.w - 2 * l.logFont, l.logFont);
        if (text.Length > 0)
        {
            Pill(gui, l.log);
            gui.Label(new RectF(l.log.x + l.logFont, l.log.y, l.log.w - 2 * l.logFont, l.log.h), text, l.logFont, Align.Left, Palette.TextDark);
        }
        var fps = FpsText();
        if (!fps.IsEmpty)
        {
            Pill(gui, l.fps);
            gui.Label(new RectF(l.fps.x, l.fps.y, l.fps.w - l.fpsFont * 0.4f, l.fps.h), fps, l.fpsFont, Align.BottomRight, new Color(0, 0, 128, 255));
        }
        if (Button(gui, l.back, "Back", l.buttonFont, ButtonStyle.Secondary)) Leave();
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
