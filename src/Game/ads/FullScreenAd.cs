/*
 * Runs the one full-screen ad that can be up at a time, as a small state machine driven by the
 * engine's overlay calls. A Show method goes through Begin, which resets the clock, the callbacks
 * and the art; Update then advances elapsed, fires the reward and watches for a close, and Close
 * returns the state to None and tells the caller. Draw only reads that state. The static rectangle
 * methods serve both Draw and Update, so what is drawn and what can be clicked stay in step when a
 * measure changes.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The full-screen layer of the local ad client: a house-ad interstitial that can be closed after a few
/// seconds, or a rewarded "video" with a progress bar that grants its reward when the bar is full.
/// While it shows, the engine holds the game still under it.
/// </summary>
public sealed class FullScreenAd : IOverlay
{
    public enum Kind { None, Interstitial, Rewarded }

    readonly Engine _engine;
    Action? _onClose, _onReward;
    Sprite? _art, _close;
    /// <summary>
    /// Remembers that the current press began on the close button, so a drag that merely ends there
    /// does not close the ad.
    /// </summary>
    bool _pressInside;
    /// <summary>
    /// Shared by all Number calls, so a returned span holds its text only until the next call. The
    /// longest text here, "Reward in " with an int and " s", takes at most 23 characters.
    /// </summary>
    readonly char[] _buf = new char[48];

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float closeDelay = 3f;
    /// <summary>Length of the rewarded video, seconds.</summary>
    public float rewardSeconds = 5f;

    public Kind kind { get; private set; }
    public float elapsed { get; private set; }
    public bool rewardGiven { get; private set; }
    public bool busy => kind != Kind.None;
    /// <summary>
    /// A rewarded video can be left at any moment, at the price of the reward; only an interstitial
    /// makes the player wait.
    /// </summary>
    public bool canClose => kind == Kind.Rewarded || (kind == Kind.Interstitial && elapsed >= closeDelay);
    public string? artSheet { get; private set; }

    public bool visible => busy;
    public bool blocksGame => true;

    public FullScreenAd(Engine engine) => _engine = engine;

    internal void ShowInterstitial(string sheet, Action onClose) => Begin(Kind.Interstitial, sheet, null, onClose);

    internal void ShowRewarded(string sheet, Action onReward, Action onClose) => Begin(Kind.Rewarded, sheet, onReward, onClose);

    /// <summary>
    /// Overwrites whatever was showing without calling its onClose, so callers must check busy
    /// first, as both Show methods in the ad classes do.
    /// </summary>
    void Begin(Kind k, string sheet, Action? onReward, Action onClose)
    {
        kind = k;
        elapsed = 0;
        rewardGiven = false;
        _onReward = onReward;
        _onClose = onClose;
        _pressInside = false;
        artSheet = sheet;
        _art = TrySprite(sheet, null);
        // Kept across shows, unlike the art; after a failed lookup it is still null and is tried
        // again at the next show.
        _close ??= TrySprite("ui", "icon_close");
    }

    Sprite? TrySprite(string sheet, string? frame)
    {
        try
        {
            // Without a frame name the sheet's first sprite is used. A missing asset ends as null,
            // and Draw then paints plain shapes and text instead.
            var s = _engine.assets.Sprites(sheet);
            return frame == null ? s[0] : s.Get(frame);
        }
        catch (AssetException e)
        {
            Log.Once("ad art unavailable: " + e.Message);
            return null;
        }
    }

    /// <summary>Closes the ad as the player's close button does (an unfinished video earns nothing).</summary>
    public void Close()
    {
        // Makes a second call harmless, so onClose runs once per show.
        if (!busy) return;
        kind = Kind.None;
        // The state is cleared before the callback runs, because the handler may start another ad
        // at once; clearing afterwards would wipe the new ad's callbacks.
        var cb = _onClose;
        _onClose = _onReward = null;
        cb?.Invoke();
    }

    public void Update(InputState input, float unscaledDt)
    {
        // A video does not play on while the window is away.
        if (!busy || _engine.backend.suspended) return;
        elapsed += unscaledDt;
        if (kind == Kind.Rewarded && !rewardGiven && elapsed >= rewardSeconds)
        {
            // Set before the callback, so the reward is granted once even though elapsed stays
            // past the limit on later frames.
            rewardGiven = true;
            _onReward?.Invoke();
        }
        var rc = CloseRect(_engine.width, _engine.height);
        // The order matters: record the press, judge the release, then forget the press. A press
        // and release within one frame still count as a click.
        if (input.pointerPressed) _pressInside = rc.Contains(input.pointer);
        bool clicked = input.pointerReleased && _pressInside && rc.Contains(input.pointer);
        if (input.pointerReleased) _pressInside = false;
        // Escape and the pad's East button stand for the close button and obey canClose too. The
        // confirm keys count only once the reward is earned, so they cannot throw it away.
        bool key = input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)
            || (kind == Kind.Rewarded && rewardGiven && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.South)));
        if ((clicked || key) && canClose) Close();
        else if (kind == Kind.Rewarded && rewardGiven && input.pointerReleased && ContinueRect(_engine.width, _engine.height).Contains(input.pointer)) Close();
    }

    /// <summary>The art's rectangle: the 540 × 960 house ad fitted into the window.</summary>
    public static RectF ArtRect(int w, int h)
    {
        // The smaller ratio wins, so the whole ad fits and is centred. A 1080 × 1080 window gives
        // k = 1.125 and art of 607.5 × 1080 at x = 236.25.
        float k = MathF.Min(w / 540f, h / 960f);
        return new RectF((w - 540 * k) / 2, (h - 960 * k) / 2, 540 * k, 960 * k);
    }

    /// <summary>
    /// Window pixels per design unit. It must use the same formula as ArtRect, or buttons and text
    /// would drift off the art.
    /// </summary>
    static float Unit(int w, int h) => MathF.Min(w / 540f, h / 960f);

    /// <summary>The close button, top right of the art, in window pixels.</summary>
    public static RectF CloseRect(int w, int h)
    {
        var a = ArtRect(w, h);
        float u = Unit(w, h), s = 60 * u, m = 16 * u;
        // At 540 × 960 this is a 60 pixel square at (464, 16).
        return new RectF(MathF.Min(a.xMax, w) - s - m, a.y + m, s, s);
    }

    static RectF PanelRect(int w, int h)
    {
        var a = ArtRect(w, h);
        float u = Unit(w, h);
        // At 540 × 960 the panel is 480 × 170 at (30, 760), ending 30 above the art's bottom edge.
        return new RectF(a.x + 30 * u, a.yMax - 200 * u, a.w - 60 * u, 170 * u);
    }

    /// <summary>The rewarded panel's continue button, shown once the reward is earned.</summary>
    public static RectF ContinueRect(int w, int h)
    {
        var p = PanelRect(w, h);
        float u = Unit(w, h);
        // Centred in the panel: at 540 × 960 it is 240 × 60 at (150, 852).
        return new RectF(p.x + p.w / 2 - 120 * u, p.yMax - 78 * u, 240 * u, 60 * u);
    }

    public void Draw(IRenderer r, FontId font, int w, int h)
    {
        if (!busy) return;
        float u = Unit(w, h);
        r.DrawRectGradient(new RectF(0, 0, w, h), Color.Hex("#2B2D42"), Color.Hex("#14152A"));
        var a = ArtRect(w, h);
        if (kind == Kind.Rewarded)
        {
            // A slow push-in reads as a playing video.
            float z = 1f + 0.04f * MathF.Min(1f, elapsed / rewardSeconds);
            // Grows about the centre by up to 4 %, reached when the bar is full.
            a = new RectF(a.center.X - a.w * z / 2, a.center.Y - a.h * z / 2, a.w * z, a.h * z);
        }
        if (_art != null) r.DrawTexture(_art.texture, _art.src, a, Vector2.Zero, 0, Color.White);
        else
        {
            r.DrawRect(a, Palette.SkyTop, 24 * u);
            DrawCentred(r, font, "Bombs & Eggs", a, 48 * u, Palette.TextLight);
        }

        // Taken afresh because a may have been enlarged; the words and the tag must not move with
        // the zoom.
        var art = ArtRect(w, h);
        if (kind == Kind.Interstitial) DrawPitch(r, font, art, u);
        // "Ad" tag, top left.
        var tag = new RectF(art.x + 16 * u, art.y + 22 * u, 56 * u, 36 * u);
        r.DrawRect(tag, new Color(0, 0, 0, 140), 10 * u);
        DrawCentred(r, font, "Ad", tag, 22 * u, Color.White);

        var cr = CloseRect(w, h);
        if (canClose)
        {
            if (_close != null) r.DrawTexture(_close.texture, _close.src, cr, Vector2.Zero, 0, Color.White);
            else
            {
                r.DrawEllipse(cr.center, cr.w / 2, cr.h / 2, Palette.Danger);
                DrawCentred(r, font, "X", cr, 30 * u, Color.White);
            }
        }
        else
        {
            r.DrawEllipse(cr.center, cr.w / 2, cr.h / 2, new Color(0, 0, 0, 150));
            // Rounded up, so 2.1 s into a 3 s wait shows 1. Zero cannot appear, since this branch
            // runs only while elapsed is below closeDelay.
            int left = (int)MathF.Ceiling(closeDelay - elapsed);
            DrawCentred(r, font, Number(left, ""), cr, 28 * u, Color.White);
        }

        if (kind == Kind.Rewarded) DrawRewardPanel(r, font, w, h, u);
    }

    /// <summary>The house ad's words: which game it is and why to play it.</summary>
    void DrawPitch(IRenderer r, FontId font, RectF art, float u)
    {
        // Any other sheet name gets the bomber's words.
        bool eggs = artSheet == "house_ad_eggs";
        var p = new RectF(art.x + 30 * u, art.yMax - 178 * u, art.w - 60 * u, 140 * u);
        r.DrawRect(new RectF(p.x + 2 * u, p.y + 6 * u, p.w, p.h), new Color(43, 45, 66, 60), 24 * u);
        r.DrawRect(p, Palette.Panel, 24 * u);
        DrawCentred(r, font, eggs ? "Try the Egg Shooter!" : "Try the Bomber!", new RectF(p.x + 16 * u, p.y + 18 * u, p.w - 32 * u, 50 * u), 38 * u, Palette.TextDark);
        DrawCentred(r, font, eggs ? "Aim, bounce and pop three of a kind" : "Blast the bricks, beat the monsters, find the gate",
            new RectF(p.x + 16 * u, p.y + 76 * u, p.w - 32 * u, 40 * u), 21 * u, Color.Hex("#6B7080"));
    }

    void DrawRewardPanel(IRenderer r, FontId font, int w, int h, float u)
    {
        var p = PanelRect(w, h);
        r.DrawRect(new RectF(p.x + 2 * u, p.y + 6 * u, p.w, p.h), new Color(43, 45, 66, 60), 24 * u);
        r.DrawRect(p, Palette.Panel, 24 * u);
        var title = new RectF(p.x, p.y + 14 * u, p.w, 40 * u);
        if (!rewardGiven)
        {
            int left = Math.Max(1, (int)MathF.Ceiling(rewardSeconds - elapsed));
            DrawCentred(r, font, Number(left, "Reward in ", " s"), title, 30 * u, Palette.TextDark);
        }
        else DrawCentred(r, font, "Reward earned!", title, 30 * u, Palette.TextDark);

        var track = new RectF(p.x + 30 * u, p.y + 66 * u, p.w - 60 * u, 22 * u);
        r.DrawRect(track, Color.Hex("#DDE3EA"), track.h / 2);
        float t = Math.Clamp(elapsed / rewardSeconds, 0f, 1f);
        // The fill is never narrower than the track is high, which keeps its ends round. With a
        // 420 × 22 track, 1 s of 5 gives 84, while anything under about 5 % is drawn 22 wide.
        if (t > 0) r.DrawRect(new RectF(track.x, track.y, MathF.Max(track.h, track.w * t), track.h), Palette.Primary, track.h / 2);

        if (rewardGiven)
        {
            var b = ContinueRect(w, h);
            r.DrawRect(new RectF(b.x, b.y + 5 * u, b.w, b.h), Palette.PrimaryEdge, b.h * 0.3f);
            r.DrawRect(b, Palette.Primary, b.h * 0.3f);
            DrawCentred(r, font, "Continue", b, 28 * u, Palette.PrimaryLabel);
        }
        else DrawCentred(r, font, "Watch to the end to earn your reward", new RectF(p.x, p.y + 104 * u, p.w, 44 * u), 20 * u, Color.Hex("#6B7080"));
    }

    /// <summary>
    /// Builds prefix, number and suffix in _buf without allocating a string, so the result must be
    /// drawn before the next call.
    /// </summary>
    ReadOnlySpan<char> Number(int n, string prefix, string suffix = "")
    {
        var s = _buf.AsSpan();
        prefix.AsSpan().CopyTo(s);
        int k = prefix.Length;
        n.TryFormat(s[k..], out int m, default, System.Globalization.CultureInfo.InvariantCulture);
        k += m;
        suffix.AsSpan().CopyTo(s[k..]);
        return s[..(k + suffix.Length)];
    }

    /// <summary>
    /// Text too wide for its box is shrunk in proportion and measured again: 400 wide at size 40 in
    /// a 300 box becomes size 30. The height is not checked. The position is rounded to whole
    /// pixels.
    /// </summary>
    static void DrawCentred(IRenderer r, FontId font, ReadOnlySpan<char> text, RectF box, float size, Color color)
    {
        var m = r.MeasureText(font, text, size);
        if (m.X > box.w && box.w > 0) { size *= box.w / m.X; m = r.MeasureText(font, text, size); }
        r.DrawText(font, text, new Vector2(MathF.Round(box.x + (box.w - m.X) / 2), MathF.Round(box.y + (box.h - size) / 2)), size, color);
    }
}
