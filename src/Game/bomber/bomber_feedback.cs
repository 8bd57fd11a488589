using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// What the bomber board tells the player at the moments that matter, drawn over the board and never
/// touching a rule or a timer of the match: points floating up where an enemy fell and labels naming a
/// pickup, a flash, shake and burst at a death, a banner and a pulsing ring when the gate opens, and a
/// "Level N clear" card over the next board's warm-up after a win. It only watches the board's fields.
/// </summary>
public sealed class bomber_feedback : Component
{
    public static bomber_feedback? instances;

    public bool conti;
    public FloatingText? floats;
    public SceneObject? banner, card, flash;
    public UIText? bannerText, cardTitle, cardNext, cardBest;
    public UIImage? cardStripe;
    /// <summary>World rings: two pulse on the open gate in turn, one bursts at a death.</summary>
    public ring_fx? gateRing, gateRing2, deathRing;

    public const float BannerSeconds = 1.9f, CardSeconds = 1.8f, FlashSeconds = 0.45f, ShakeSeconds = 0.4f, BurstSeconds = 0.55f;
    const float ShakeAmplitude = 0.16f;

    public static readonly Color PointsColor = Color.Hex("#FFD23F");
    public static readonly Color PickupColor = Color.White;
    public static readonly Color LossColor = Color.Hex("#FF8A8A");
    static readonly Color FlashColor = Color.Hex("#ED5565");
    static readonly Color GateGlow = Color.Hex("#FFE27A");

    // text shown, cached so a frame never builds a string
    public const string TxtGateOpen = "Gate open!", TxtFindGate = "All enemies down! Find the gate", TxtLifeLost = "-1 life";

    float _banner = -1, _card = -1, _flash = -1, _shake = -1, _burst = -1, _gateT;
    bool _wasDying, _allDown, _gateOpen, _won;
    SceneObject? _gate;
    Vector2 _camBase, _camSet;
    Vector3 _deathAt;
    Color _cardPanel, _titleColor, _nextColor, _stripeColor, _bestColor;

    public bool bannerShown => banner is { shown: true };
    public bool cardShown => card is { shown: true };
    public bool flashShown => flash is { shown: true };

    public override void OnCreate() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        if (card?.image != null) _cardPanel = card.image.color;
        if (cardTitle != null) _titleColor = cardTitle.color;
        if (cardNext != null) _nextColor = cardNext.color;
        if (cardBest != null) _bestColor = cardBest.color;
        if (cardStripe != null) _stripeColor = cardStripe.color;
        // The board just won (on the screen before this one) gets its card over this board's warm-up.
        var g = DontDestroy_manager.Live(engine);
        var note = g?.obj.Get<won_board_note>();
        if (g != null && note != null && note.openCount + 1 == engine.screens.openCount && note.level + 1 == g.level)
        {
            cardTitle?.SetNumber("Level ", note.level, " clear!");
            cardNext?.SetNumber("Next: level ", g.level);
            if (cardBest != null)
            {
                cardBest.text = note.best is { } b ? (note.newBest ? "New best! " : "Best ") + Bests.Time(b.run.timeMs) + " " + Stars(note.level, b.run) : "";
                _bestColor = note.newBest ? Palette.DangerEdge : Palette.TextDark;
            }
            _card = 0;
            card?.SetShown(true);
        }
    }

    /// <summary>"+N" over an enemy that fell to a flame.</summary>
    public void Points(Vector3 at, int points)
    {
        if (!removed) floats?.Points(at, points, PointsColor);
    }

    /// <summary>A short label over a pickup (a constant string).</summary>
    public void Gave(Vector3 at, string what)
    {
        if (!removed) floats?.Say(at, what, PickupColor);
    }

    public override void OnFrame()
    {
        float dt = time.unscaledDeltaTime;
        var hero = BomberBoard.Hero(conti);
        var m = BomberBoard.Match(conti);
        if (hero != null && !hero.removed)
        {
            if (hero.player_dying && !_wasDying) Death(hero.obj.position);
            _wasDying = hero.player_dying;
            WatchGate(hero);
        }
        if (m != null && m.pass_level && !_won) NoteWin();

        Banner(dt);
        Card(dt);
        Flash(dt);
        Shake(dt);
        Burst(dt);
        GatePulse(dt);
    }

    void Death(Vector3 at)
    {
        _flash = 0; _shake = 0; _burst = 0;
        flash?.SetShown(true);
        _deathAt = at;
        floats?.Say(at, TxtLifeLost, LossColor);
    }

    void WatchGate(player_action_base hero)
    {
        var tiles = hero.tileBank;
        if (_gate != null && !IsGate(_gate.name)) _gate = null;
        if (_gate == null && tiles.Count >= BomberBoard.cellCount)
            for (int i = 0; i < BomberBoard.cellCount; i++)
                if (IsGate(tiles[i].name)) { _gate = tiles[i]; break; }
        if (!_allDown && hero.status_gate)
        {
            _allDown = true;
            // a revealed gate opens on the hero's tick of this frame or the next: its own banner says so
            if (_gate == null || _gate.name == "nomoveB_brick-GATE") ShowBanner(TxtFindGate);
        }
        if (!_gateOpen && _gate != null && _gate.name == "GATE-FINISH")
        {
            _gateOpen = true;
            ShowBanner(TxtGateOpen);
        }
    }

    /// <summary>"· 2 stars": the stars of a bomber best.</summary>
    static string Stars(int level, RunResult run) => PersonalBests.Stars(level, run) switch { 1 => "· 1 star", 2 => "· 2 stars", _ => "· 3 stars" };

    static bool IsGate(string name) => name.StartsWith("nomoveB_brick-GATE", StringComparison.Ordinal) || name == "GATE-FINISH";

    void NoteWin()
    {
        _won = true;
        var g = DontDestroy_manager.Live(engine);
        if (g == null) return;
        // kept with the game-wide object, so it outlives this screen and belongs to this game alone
        var note = g.obj.Get<won_board_note>() ?? g.obj.Add<won_board_note>();
        note.level = g.level - 1;
        note.openCount = engine.screens.openCount;
        // what the records made of the win (they hear of it first)
        var runs = BestRuns.Of(engine);
        bool ours = runs.lastOpenCount == engine.screens.openCount && runs.lastKey.isBomber;
        note.best = ours ? runs.lastOutcome?.best : null;
        note.newBest = ours && runs.lastOutcome is { newBest: true };
    }

    void ShowBanner(string text)
    {
        if (bannerText != null) bannerText.text = text;
        _banner = 0;
        banner?.SetShown(true);
    }

    void Banner(float dt)
    {
        if (_banner < 0 || banner == null) return;
        _banner += dt;
        if (_banner >= BannerSeconds) { _banner = -1; banner.SetShown(false); return; }
        var r = BoardRect();
        // drops in onto the board's top edge, then rises away
        float drop = _banner < 0.18f ? (1 - _banner / 0.18f) * 40 : 0;
        float leave = _banner > BannerSeconds - 0.3f ? (_banner - (BannerSeconds - 0.3f)) / 0.3f * 30 : 0;
        banner.position = new Vector3(r.center.X, r.yMax - 6 + drop + leave, 0);
        var u = banner.ui!;
        float w = MathF.Min(r.w - 20, 440);
        u.size = new Vector2(w, 60);
    }

    void Card(float dt)
    {
        if (_card < 0 || card == null) return;
        _card += dt;
        if (_card >= CardSeconds) { _card = -1; card.SetShown(false); return; }
        var r = BoardRect();
        float a = _card < 0.15f ? _card / 0.15f : _card > CardSeconds - 0.35f ? (CardSeconds - _card) / 0.35f : 1f;
        float lift = _card < 0.2f ? (1 - _card / 0.2f) * -30 : 0;
        card.position = new Vector3(r.center.X, r.center.Y + lift, 0);
        if (card.image != null) card.image.color = _cardPanel.WithAlpha(a * _cardPanel.a / 255f);
        if (cardTitle != null) cardTitle.color = _titleColor.WithAlpha(a);
        if (cardNext != null) cardNext.color = _nextColor.WithAlpha(a);
        if (cardBest != null) cardBest.color = _bestColor.WithAlpha(a);
        if (cardStripe != null) cardStripe.color = _stripeColor.WithAlpha(a);
    }

    void Flash(float dt)
    {
        if (_flash < 0 || flash?.image == null) return;
        _flash += dt;
        if (_flash >= FlashSeconds) { _flash = -1; flash.SetShown(false); return; }
        float t = _flash / FlashSeconds;
        flash.image.color = FlashColor.WithAlpha(0.42f * (1 - t) * (1 - t));
    }

    void Shake(float dt)
    {
        if (_shake < 0) return;
        var cam = engine.camera;
        // the layout may have placed the camera since the last shake frame (a resize): shake about that
        if (cam.position != _camSet) _camBase = cam.position;
        _shake += dt;
        if (_shake >= ShakeSeconds)
        {
            _shake = -1;
            cam.position = _camBase;
            _camSet = cam.position;
            return;
        }
        float k = ShakeAmplitude * (1 - _shake / ShakeSeconds);
        float ph = _shake * 60f;
        cam.position = _camBase + new Vector2(MathF.Sin(ph * 1.7f) * k, MathF.Cos(ph * 2.3f) * k);
        _camSet = cam.position;
    }

    void Burst(float dt)
    {
        if (_burst < 0 || deathRing == null) return;
        _burst += dt;
        if (_burst >= BurstSeconds) { _burst = -1; deathRing.Hide(); return; }
        float t = _burst / BurstSeconds;
        float r = 0.3f + 1.9f * (1 - (1 - t) * (1 - t));
        deathRing.Show(_deathAt, r, 0.22f * (1 - t) + 0.04f, FlashColor.WithAlpha(1f - t));
    }

    void GatePulse(float dt)
    {
        if (!_gateOpen || _gate == null) return;
        _gateT += dt;
        Pulse(gateRing, _gateT);
        Pulse(gateRing2, _gateT + GatePeriod / 2);
    }

    const float GatePeriod = 1.2f;

    void Pulse(ring_fx? ring, float time)
    {
        if (ring == null || _gate == null) return;
        float t = time % GatePeriod / GatePeriod;
        ring.Show(_gate.position, 0.42f + 0.6f * t, 0.1f, GateGlow.WithAlpha(0.95f * (1 - t)));
    }

    /// <summary>The board's rectangle in canvas units, from where the camera shows it.</summary>
    RectF BoardRect()
    {
        var cam = engine.camera;
        float k = engine.canvas.scale, h = engine.height;
        var a = cam.WorldToScreen(new Vector2(-0.5f, -0.5f));
        var b = cam.WorldToScreen(new Vector2(BomberBoard.cols + 0.5f, BomberBoard.rows + 0.5f));
        return new RectF(a.X / k, (h - a.Y) / k, (b.X - a.X) / k, (a.Y - b.Y) / k);
    }

    /// <summary>Builds the pieces on a board's set-up.</summary>
    public static bomber_feedback Build(Engine e, bool conti)
    {
        var f = e.Create("feedback").Add<bomber_feedback>();
        f.conti = conti;
        f.floats = FloatingText.Build(e, drawOrder: 20);

        var flash = e.Create("death_flash");
        flash.ui = new UIRect { drawOrder = 15 }.Stretch();
        flash.image = new UIImage { color = Color.Clear };
        flash.SetShown(false);
        f.flash = flash;

        var banner = e.Create("gate_banner");
        banner.ui = new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, size = new Vector2(400, 60), drawOrder = 30 };
        banner.image = new UIImage { color = Palette.Primary, cornerRadius = 30, shadow = true };
        var bl = UiKit.Label(e, "label", banner, TxtGateOpen, 30, new Vector2(-24, 0), Vector2.Zero, Palette.PrimaryLabel);
        bl.ui!.anchorMin = Vector2.Zero; bl.ui.anchorMax = Vector2.One;
        f.banner = banner;
        f.bannerText = bl.text;
        banner.SetShown(false);

        // solid, so it reads over a busy board; it takes no pointer: the board under it can be played
        var card = e.Create("level_clear_card");
        card.ui = new UIRect { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, size = new Vector2(400, 196), drawOrder = 35 };
        card.image = new UIImage { color = Color.White, cornerRadius = 28, shadow = true };
        var stripe = UiKit.Element(e, "stripe", card, new Vector2(-36, 6), new Vector2(0, -18));
        stripe.ui!.anchorMin = new Vector2(0, 1); stripe.ui.anchorMax = new Vector2(1, 1);
        stripe.image = new UIImage { color = Palette.Primary, cornerRadius = 3 };
        var title = UiKit.Label(e, "title", card, "Level 1 clear!", 40, new Vector2(360, 60), new Vector2(0, 36), Palette.TextDark);
        var next = UiKit.Label(e, "next", card, "Next: level 2", 26, new Vector2(360, 40), new Vector2(0, -18), Palette.PrimaryEdge);
        var best = UiKit.Label(e, "best", card, "", 24, new Vector2(360, 36), new Vector2(0, -58), Palette.TextDark);
        f.card = card;
        f.cardStripe = stripe.image;
        f.cardTitle = title.text;
        f.cardNext = next.text;
        f.cardBest = best.text;
        card.SetShown(false);

        f.gateRing = ring_fx.Build(e, "gate_ring", 1);
        f.gateRing2 = ring_fx.Build(e, "gate_ring", 1);
        f.deathRing = ring_fx.Build(e, "death_ring", 26);
        return f;
    }
}

/// <summary>On the game-wide object: the level just won and on which screen opening, for the next board's card.</summary>
public sealed class won_board_note : Component
{
    public int level;
    public int openCount = int.MinValue;
    /// <summary>The level's best after the win, and whether the win made it.</summary>
    public PersonalBest? best;
    public bool newBest;
}

/// <summary>A ring of line segments in the world, placed and sized each frame without allocating.</summary>
public sealed class ring_fx : Component
{
    const int Segments = 20;
    readonly LineRenderer[] _lines = new LineRenderer[Segments];

    public bool shown => obj.shown;
    public Vector3 centre { get; private set; }
    public float radius { get; private set; }

    public static ring_fx Build(Engine e, string name, int order)
    {
        var o = e.Create(name);
        var r = o.Add<ring_fx>();
        for (int i = 0; i < Segments; i++)
        {
            var seg = e.Create("segment", o);
            seg.line = new LineRenderer { order = order, worldSpace = true };
            r._lines[i] = seg.line;
        }
        o.SetShown(false);
        return r;
    }

    public void Show(Vector3 at, float radius, float width, Color color)
    {
        obj.SetShown(true);
        centre = at;
        this.radius = radius;
        var c = new Vector2(at.X, at.Y);
        for (int i = 0; i < Segments; i++)
        {
            // each segment overlaps the next a little so the joins stay closed
            float a0 = (i - 0.1f) * MathF.Tau / Segments, a1 = (i + 1.1f) * MathF.Tau / Segments;
            var l = _lines[i];
            l.start = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            l.end = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            l.startWidth = l.endWidth = width;
            l.startColor = l.endColor = color;
        }
    }

    public void Hide() => obj.SetShown(false);
}
