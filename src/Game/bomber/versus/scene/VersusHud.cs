/*
 * Builds the arena's on-screen display once, then keeps it in step with the match. Build stores
 * the arena, and Make creates every object, prepares the clock, round and seconds texts and runs
 * the first Sync. From then on Sync reads the match, stage and controls and writes differences
 * into the objects it keeps, handing the end card's texts to ShowEnd. Positions on the canvas come
 * from VersusLayout, which also picks full or compact cards through SetCompact; Arrange then moves
 * the parts inside each card.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The arena's heads-up: a card per player in their colour (wins, bombs, flame, speed, kick, shield, trouble and
/// its time left, out of the round), the bar with the round and its clock, the fast-forward tag, the 3-2-1, the
/// warning when the arena starts closing and the round's end card. Every text it shows while a round runs is
/// made at set-up, so a frame makes no strings.
/// </summary>
public sealed class VersusHud : Component
{
    /// <summary>
    /// VersusLayout fits the board around these sizes, so changing them moves the board as well as
    /// the inside of a card.
    /// </summary>
    public const float CardW = 256, CardH = 136;
    /// <summary>A card in a small window: the name, who plays, the wins and a badge for the shield or the trouble.</summary>
    public const float CompactW = 228, CompactH = 84;
    /// <summary>The pause button's side: 32 px at the arena's smallest canvas scale.</summary>
    public const float PauseSize = 64;
    /// <summary>
    /// Cards, bar and tags draw at this order; Make lifts the overlays over the board to five above
    /// it.
    /// </summary>
    const int Order = 40;
    /// <summary>
    /// Empty colours a pip for a win not yet scored.
    /// </summary>
    static readonly Color Ink = Palette.TextDark, Empty = new(210, 214, 226, 255);

    public VersusArena arena = null!;

    public sealed class Card
    {
        /// <summary>
        /// Made by MakeCard and kept for the card's life; Sync changes visibility and content,
        /// Arrange changes size and place.
        /// </summary>
        public SceneObject root = null!, outCover = null!, head = null!, controller = null!;
        /// <summary>Who plays the slot, and what the card says instead while that player's gamepad is not plugged in.</summary>
        public string who = "", unplugged = "";
        public UIText whoText = null!;
        /// <summary>
        /// One per win the match needs, in order from the left, so pip i is lit when the player has
        /// more than i wins.
        /// </summary>
        public SceneObject[] pips = [];
        public UIText bombs = null!, flame = null!, speed = null!, troubleLeft = null!;
        public SceneObject kick = null!, shield = null!, trouble = null!;
        /// <summary>Which start corner the player is in: where the card goes beside the board.</summary>
        public int corner;
        public SceneObject body = null!, name = null!, pill = null!, troubleText = null!;
        /// <summary>What only the full card shows: the bombs, flame and speed with their icons.</summary>
        public SceneObject[] stats = [];
        /// <summary>
        /// Written by Arrange only; size and Sync's rule for the kick icon follow it.
        /// </summary>
        public bool compact;
        public Vector2 size => compact ? new Vector2(CompactW, CompactH) : new Vector2(CardW, CardH);
    }

    /// <summary>The cards show everything, or (a small window) only the name, who plays, the wins and a badge.</summary>
    public bool compact { get; private set; }

    /// <summary>
    /// VersusLayout calls this on every fit, even when the mode stays the same; Put then finds
    /// nothing to write. Slots out of play have no card and are skipped.
    /// </summary>
    public void SetCompact(bool on)
    {
        compact = on;
        foreach (var c in cards)
            if (c != null) Arrange(c, on);
    }

    /// <summary>
    /// Needs an object with a ui part. Size and position are compared first, so laying out again
    /// with the same numbers writes nothing. For a card's parts the centre counts from the parent's
    /// top-left corner, so y is negative going down.
    /// </summary>
    static void Put(SceneObject o, Vector2 size, Vector2 centre)
    {
        if (o.ui!.size != size) o.ui.size = size;
        var at = new Vector3(centre, 0);
        if (o.position != at) o.position = at;
    }

    /// <summary>
    /// Lays out the inside of one card. The full branch uses the same numbers as MakeCard, so a
    /// change to one must be made in the other, or the card will shift the first time it is
    /// arranged.
    /// </summary>
    void Arrange(Card c, bool small)
    {
        // Must come before size is read, because size depends on it.
        c.compact = small;
        var size = c.size;
        if (c.root.ui!.size != size) c.root.ui.size = size;
        // Sync never touches the visibility of these parts, so this is what hides and restores
        // them. Their numbers stay current while hidden.
        foreach (var o in c.stats) o.SetShown(!small);
        c.troubleText.SetShown(!small);
        Put(c.outCover, size, new Vector2(size.X / 2, -size.Y / 2));
        int need = c.pips.Length;
        if (!small)
        {
            // The strip is 80 high with its centre 90 below the top, so it runs from 50 to 130 and
            // leaves a 6 unit rim of the player's colour at the bottom and the sides.
            Put(c.body, new Vector2(CardW - 12, 80), new Vector2(CardW / 2, -(CardH - 6 - 40)));
            Put(c.head, new Vector2(50, 50), new Vector2(32, -27));
            Put(c.name, new Vector2(100, 36), new Vector2(112, -25));
            Put(c.controller, new Vector2(92, 30), new Vector2(CardW - 56, -25));
            c.controller.text!.align = Align.Right;
            // More than six pips are drawn smaller and closer so the row stays short: seven take 7
            // * 15 + 6 * 5 = 135 units.
            float pip = need > 6 ? 15 : 18, gap = need > 6 ? 5 : 7;
            // Centre of the first pip in a centred row. With three wins needed the row is 3 * 18 +
            // 2 * 7 = 68 wide, so x0 is 128 - 34 + 9 = 103.
            float x0 = CardW / 2 - (need * pip + (need - 1) * gap) / 2 + pip / 2;
            for (int i = 0; i < need; i++) Put(c.pips[i], new Vector2(pip, pip), new Vector2(x0 + i * (pip + gap), -70));
            Put(c.kick, new Vector2(28, 28), new Vector2(178, -104));
            Put(c.shield, new Vector2(28, 28), new Vector2(212, -104));
            // Same spot as the kick; Sync hides the kick while a trouble shows.
            Put(c.trouble, new Vector2(28, 28), new Vector2(178, -104));
            // The pill is a child of the cover, which has the card's size and corner, so card
            // coordinates work here. It lands over the controller text, which Sync hides while the
            // cover is up.
            Put(c.pill, new Vector2(76, 32), new Vector2(CardW - 50, -25));
        }
        else
        {
            // the name over who plays beside the head, the wins on a white strip under them, the shield or the
            // trouble as a badge on the head
            Put(c.body, new Vector2(CompactW - 12, 22), new Vector2(CompactW / 2, -CompactH + 6 + 11));
            Put(c.head, new Vector2(44, 44), new Vector2(28, -30));
            // The left edge is 58, clear of the head that ends at 50, and 78 is half the text's
            // width. The controller line below shares that edge, hence its left alignment.
            Put(c.name, new Vector2(156, 28), new Vector2(58 + 78, -17));
            Put(c.controller, new Vector2(156, 24), new Vector2(58 + 78, -42));
            c.controller.text!.align = Align.Left;
            float pip = 12, gap = 5;
            float x0 = CompactW / 2 - (need * pip + (need - 1) * gap) / 2 + pip / 2;
            for (int i = 0; i < need; i++) Put(c.pips[i], new Vector2(pip, pip), new Vector2(x0 + i * (pip + gap), -CompactH + 17));
            // Shield and trouble share one badge spot, which works because Sync never shows both.
            // The kick gets no place here, as Sync keeps it hidden on compact cards.
            Put(c.shield, new Vector2(24, 24), new Vector2(46, -46));
            Put(c.trouble, new Vector2(24, 24), new Vector2(46, -46));
            Put(c.pill, new Vector2(64, 26), new Vector2(CompactW - 40, -30));
        }
        // Read after the branches, since they resize the pill. The full 76 by 32 pill gives a 70
        // by 30 label centred at (38, -16).
        var pill = c.pill.ui!.size;
        Put(c.pill.Find("label")!, new Vector2(pill.X - 6, pill.Y - 2), new Vector2(pill.X / 2, -pill.Y / 2));
    }

    /// <summary>
    /// Indexed by slot, with null where the slot is not in play. A card's corner is a separate
    /// number, so don't use the slot to find its place.
    /// </summary>
    public readonly Card?[] cards = new Card?[VersusSlots.Count];
    public SceneObject bar = null!, fastTag = null!, pauseButton = null!;
    public SceneObject countdown = null!, roundLabel = null!, warning = null!, endCard = null!;
    UIText _clock = null!, _round = null!, _count = null!, _countRound = null!, _endTitle = null!, _endScore = null!;
    SceneObject _endCheer = null!;
    /// <summary>
    /// First index is the slot, second the animation frame.
    /// </summary>
    Sprite[][] _cheer = [];
    // a draw (everyone left blew up together) shows the skull where the winner would cheer
    Sprite? _drawLook;
    /// <summary>
    /// Indexed by the trouble's enum value, so the highest value must stay below 8. The entry for
    /// None is left null and is not read.
    /// </summary>
    readonly Sprite?[] _troubleIcons = new Sprite?[8];
    /// <summary>
    /// Indexed by whole minutes-and-seconds time, round number and seconds left. Set relies on
    /// getting the same string object for the same index.
    /// </summary>
    string[] _clockTexts = [], _roundTexts = [], _secondsTexts = [];
    /// <summary>
    /// The rounds last written to the labels and the end card; -1 makes the first one seen count as
    /// new.
    /// </summary>
    int _shownRound = -1, _endShownFor = -1;

    /// <summary>
    /// The arena needs its match and setup ready, because Make reads both and finishes with a Sync.
    /// The pause action is handed to the pause button.
    /// </summary>
    public static VersusHud Build(Engine e, VersusArena arena, Action pause)
    {
        var h = e.Create("versus_hud").Add<VersusHud>();
        h.arena = arena;
        h.Make(pause);
        return h;
    }

    void Make(Action pause)
    {
        var e = engine;
        var main = e.assets.Sprites("Main_resource");
        var vs = e.assets.Sprites(VersusLook.Sheet);
        var m = arena.match;
        // Walks the enum by value, so the troubles from Slow to AutoBombs must stay consecutive
        // and each must have a name in TroubleFrame.
        for (var t = VersusTrouble.Slow; t <= VersusTrouble.AutoBombs; t++) _troubleIcons[(int)t] = vs.Get(VersusLook.TroubleFrame(t)!);

        // One more than the longest round, so that the full time has its own entry as well as 0.
        // Entry 125 reads 2:05.
        _clockTexts = new string[VersusSetup.MaxRoundSeconds + 1];
        for (int s = 0; s < _clockTexts.Length; s++) _clockTexts[s] = $"{s / 60}:{s % 60:00}";
        _roundTexts = new string[100];
        for (int r = 0; r < _roundTexts.Length; r++) _roundTexts[r] = "Round " + r;
        _secondsTexts = new string[VersusMatch.TroubleTicks / VersusMatch.TicksPerSecond + 1];
        for (int s = 0; s < _secondsTexts.Length; s++) _secondsTexts[s] = s + "s";

        // Corners go to players in slot order without gaps: with only slots 0 and 2 in play they
        // get corners 0 and 1, which the layout puts diagonally opposite.
        int rank = 0;
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            if (!m.players[s].inPlay) continue;
            cards[s] = MakeCard(s, rank++, main, vs);
        }

        // the bar: the round, the clock, the fast-forward tag beside it
        bar = Root("versus_bar", new Vector2(330, 56));
        bar.image = new UIImage { color = new Color(255, 255, 255, 235), cornerRadius = 28, shadow = true };
        _round = Text(bar, "round", "Round 1", 22, new Vector2(120, 40), new Vector2(70, -28), Ink, Align.Center);
        var clockIcon = Child(bar, "clock_icon", new Vector2(36, 36), new Vector2(178, -28));
        clockIcon.image = new UIImage { sprite = main.Get("hud_clock"), preserveAspect = true };
        _clock = Text(bar, "clock", "2:00", 30, new Vector2(100, 44), new Vector2(256, -28), Ink, Align.Left);
        fastTag = Root("versus_fast", new Vector2(190, 44));
        fastTag.image = new UIImage { color = Palette.Primary, cornerRadius = 22, shadow = true };
        Text(fastTag, "label", "Fast forward", 22, new Vector2(170, 36), new Vector2(95, -22), Palette.PrimaryLabel, Align.Center);
        fastTag.SetShown(false);
        // Made by UiKit rather than Root, so it needs Anchor here for the layout to place it by
        // its centre like the rest.
        pauseButton = UiKit.IconButton(e, "versus_pause_button", null, UiKit.UiSprite(e, "icon_pause"), PauseSize, Vector2.Zero, pause);
        Anchor(pauseButton);

        // over the board
        roundLabel = Root("versus_round_label", new Vector2(420, 60));
        _countRound = roundLabel.text = new UIText { text = "Round 1", fontSize = 44, color = Palette.TextLight, outline = Ink, outlineWidth = 4 };
        countdown = Root("versus_countdown", new Vector2(300, 220));
        _count = countdown.text = new UIText { text = "3", fontSize = 170, color = Palette.TextLight, outline = Ink, outlineWidth = 8 };
        warning = Root("versus_warning", new Vector2(620, 60));
        warning.text = new UIText { text = "Hurry! The arena is closing in", fontSize = 38, color = Color.Hex("#FFE066"), outline = Color.Hex("#8E2230"), outlineWidth = 4 };
        endCard = Root("versus_end_card", new Vector2(440, 220));
        UiKit.Opaque(e, Panelled(endCard));
        _endTitle = Text(endCard, "title", "Draw", 34, new Vector2(400, 50), new Vector2(220, -40), Ink, Align.Center);
        _endCheer = Child(endCard, "cheer", new Vector2(100, 100), new Vector2(220, -114));
        _endCheer.image = new UIImage { preserveAspect = true };
        _endScore = Text(endCard, "score", "", 22, new Vector2(400, 34), new Vector2(220, -190), Ink, Align.Center);
        _drawLook = main.Get("skull");
        _cheer = new Sprite[VersusSlots.Count][];
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            string p = VersusLook.FramePrefix[s];
            _cheer[s] = [vs.Get(p + "_cheer_0"), vs.Get(p + "_cheer_1"), vs.Get(p + "_cheer_2"), vs.Get(p + "_cheer_3")];
        }
        // Hidden before the Sync below, which then shows whichever of them the current stage calls
        // for.
        foreach (var o in new[] { roundLabel, countdown, warning, endCard }) { o.ui!.drawOrder = Order + 5; o.SetShown(false); }
        Sync();
    }

    /// <summary>
    /// The slot s picks the colour, name, frames and controls; rank only picks the corner. The card
    /// is built at full size, and the layout makes it compact later if needed.
    /// </summary>
    Card MakeCard(int s, int rank, SpriteSet main, SpriteSet vs)
    {
        var colour = VersusLook.Colours[s];
        var c = new Card { corner = rank };
        c.root = Root("versus_card" + (s + 1), new Vector2(CardW, CardH));
        c.root.image = new UIImage { color = colour, cornerRadius = 20, shadow = true };
        var body = c.body = Child(c.root, "body", new Vector2(CardW - 12, 80), new Vector2(CardW / 2, -(CardH - 6 - 40)));
        body.image = new UIImage { color = Color.White, cornerRadius = 15 };
        c.head = Child(c.root, "head", new Vector2(50, 50), new Vector2(32, -27));
        c.head.image = new UIImage { sprite = vs.Get(VersusLook.FramePrefix[s] + "_head"), preserveAspect = true };
        var name = Text(c.root, "name", VersusLook.Names[s], 25, new Vector2(100, 36), new Vector2(112, -25), Palette.TextLight, Align.Left);
        name.outline = VersusLook.Edges[s];
        name.outlineWidth = 3;
        // Text returns only the text part, so the object is found again by name for Arrange to
        // move. The names passed to Text and Find must match.
        c.name = c.root.Find("name")!;
        // A network match names the controller first, such as "Online"; without one, or when it
        // answers null, the slot's own setup does.
        var who = Text(c.root, "controller", arena.net?.Controller(s) ?? VersusLook.Controller(arena.setup.slots[s]), 18, new Vector2(92, 30), new Vector2(CardW - 56, -25), Palette.TextLight, Align.Right);
        who.outline = VersusLook.Edges[s];
        c.controller = c.root.Find("controller")!;
        c.whoText = who;
        c.who = who.text;
        // Negative when the device is not a gamepad. Pad index 1 gives "Plug pad 2!"; slots
        // without a pad get the same text as who, so Sync's swap changes nothing for them.
        int pad = VersusControls.PadIndex(arena.setup.slots[s].device);
        c.unplugged = arena.setup.slots[s].kind == VersusSlotKind.Person && pad >= 0 ? $"Plug pad {pad + 1}!" : c.who;

        // wins: a pip for each win the match needs
        int need = arena.setup.winsNeeded;
        c.pips = new SceneObject[need];
        float pip = need > 6 ? 15 : 18, gap = need > 6 ? 5 : 7;
        float x0 = CardW / 2 - (need * pip + (need - 1) * gap) / 2 + pip / 2;
        for (int i = 0; i < need; i++)
        {
            var p = Child(c.root, "pip", new Vector2(pip, pip), new Vector2(x0 + i * (pip + gap), -70));
            p.image = new UIImage { color = Empty, cornerRadius = pip / 2 };
            c.pips[i] = p;
        }

        // what the player carries: bombs, flame, speed, then the kick, the shield and a trouble while they have them
        float y = -104;
        var stats = new List<SceneObject>();
        // Makes an icon with its number 26 units to the right, and adds both to stats so that
        // compact cards hide them together.
        UIText Stat(string icon, Sprite sprite, float x)
        {
            var ic = Child(c.root, icon, new Vector2(28, 28), new Vector2(x, y));
            ic.image = new UIImage { sprite = sprite, preserveAspect = true };
            var n = Text(c.root, icon + "_n", "1", 21, new Vector2(26, 28), new Vector2(x + 26, y), Ink, Align.Center);
            stats.Add(ic);
            stats.Add(c.root.Find(icon + "_n")!);
            return n;
        }
        c.bombs = Stat("bombs", main.Get("hud_bomb"), 22);
        c.flame = Stat("flame", main.Get("hud_flame"), 70);
        c.speed = Stat("speed", vs.Get("icon_speed"), 118);
        c.kick = Child(c.root, "kick", new Vector2(28, 28), new Vector2(178, y));
        c.kick.image = new UIImage { sprite = vs.Get("icon_kick"), preserveAspect = true };
        c.shield = Child(c.root, "shield", new Vector2(28, 28), new Vector2(212, y));
        c.shield.image = new UIImage { sprite = vs.Get("icon_shield"), preserveAspect = true };
        c.trouble = Child(c.root, "trouble", new Vector2(28, 28), new Vector2(178, y));
        c.trouble.image = new UIImage { preserveAspect = true };
        // A child of the trouble icon, so it moves and hides with it. On a full card it covers x
        // from 194 to 234, across the shield's spot, which is one reason Sync hides the shield
        // meanwhile.
        c.troubleLeft = Text(c.trouble, "left", "10s", 18, new Vector2(40, 26), new Vector2(50, -14), Color.Hex("#8E2230"), Align.Center);
        c.troubleText = c.trouble.Find("left")!;
        c.stats = [.. stats];

        // out of the round: the card dims and says so where it named the controller
        c.outCover = Child(c.root, "out", new Vector2(CardW, CardH), new Vector2(CardW / 2, -CardH / 2));
        // Partly transparent, so the head, name and wins can still be read underneath.
        c.outCover.image = new UIImage { color = new Color(43, 45, 66, 130), cornerRadius = 20 };
        var pill = c.pill = Child(c.outCover, "pill", new Vector2(76, 32), new Vector2(CardW - 50, -25));
        pill.image = new UIImage { color = Ink, cornerRadius = 16 };
        Text(pill, "label", "Out", 20, new Vector2(70, 30), new Vector2(38, -16), Palette.TextLight, Align.Center);
        return c;
    }

    /// <summary>
    /// Makes a top-level element at the canvas corner; it has no useful place until VersusLayout
    /// sets one.
    /// </summary>
    SceneObject Root(string name, Vector2 size)
    {
        var o = UiKit.Element(engine, name, null, size, Vector2.Zero);
        Anchor(o);
        o.ui!.drawOrder = Order;
        return o;
    }

    /// <summary>Placed by its centre from the canvas's lower-left corner, as the layout works.</summary>
    static void Anchor(SceneObject o)
    {
        o.ui!.anchorMin = o.ui.anchorMax = Vector2.Zero;
        o.ui.pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>A child placed by its centre from the parent's top-left corner.</summary>
    SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 centre) =>
        UiKit.Element(engine, name, parent, size, centre, new Vector2(0, 1));

    UIText Text(SceneObject parent, string name, string text, float font, Vector2 size, Vector2 centre, Color colour, Align align)
    {
        var o = UiKit.Label(engine, name, parent, text, font, size, centre, colour, align, new Vector2(0, 1));
        return o.text!;
    }

    SceneObject Panelled(SceneObject o)
    {
        o.image = new UIImage { sprite = UiKit.UiSprite(engine, "panel"), slice = 72, sliceScale = 0.4f };
        return o;
    }

    /// <summary>Shows the match and the arena as they are now; sets only what changed.</summary>
    public void Sync()
    {
        var m = arena.match;
        // Outside these stages no card is covered, whatever the players' alive flags say.
        bool inRound = arena.stage is VersusStage.Playing or VersusStage.Countdown or VersusStage.RoundEnd;
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            var c = cards[s];
            if (c == null) continue;
            ref var p = ref m.players[s];
            // Recolours the whole row on each call, so pips go back to empty when wins drop. Wins
            // beyond the row's length are not shown.
            for (int i = 0; i < c.pips.Length; i++) c.pips[i].image!.color = i < p.wins ? VersusLook.Colours[s] : Empty;
            Set(c.bombs, VersusLook.Number(p.bombLimit));
            Set(c.flame, VersusLook.Number(p.flame));
            Set(c.speed, VersusLook.Number(p.speed));
            // the trouble takes the kick's place while it lasts: it matters more
            bool trouble = p.trouble != VersusTrouble.None;
            Shown(c.trouble, trouble);
            if (trouble)
            {
                c.trouble.image!.sprite = _troubleIcons[(int)p.trouble];
                // Rounds up, so a single remaining tick still reads 1s and exactly two seconds
                // reads 2s.
                int secs = (p.troubleTicks + VersusMatch.TicksPerSecond - 1) / VersusMatch.TicksPerSecond;
                Set(c.troubleLeft, _secondsTexts[Math.Clamp(secs, 0, _secondsTexts.Length - 1)]);
            }
            // Compact cards have no place for the kick, so it stays hidden there even when the
            // player has it.
            Shown(c.kick, p.kick && !trouble && !c.compact);
            Shown(c.shield, p.shield && !trouble);
            Shown(c.outCover, inRound && !p.alive);
            // Reads the cover's state set just above, so the order matters: the "Out" pill and the
            // controller text share a spot.
            Shown(c.controller, !c.outCover.shown);
            Set(c.whoText, arena.controls.Ready(input, s) ? c.who : c.unplugged);
        }

        if (_shownRound != m.round)
        {
            _shownRound = m.round;
            var r = _roundTexts[Math.Clamp(m.round, 0, _roundTexts.Length - 1)];
            _round.text = r;
            _countRound.text = r;
        }
        int left = Math.Max(0, m.roundTicks - m.roundTick);
        // Rounds up like the trouble's time, so 0:00 appears only once no ticks are left.
        int secsLeft = (left + VersusMatch.TicksPerSecond - 1) / VersusMatch.TicksPerSecond;
        Set(_clock, _clockTexts[Math.Clamp(secsLeft, 0, _clockTexts.Length - 1)]);
        // The "or" belongs to the phase pattern, so running out of time is required in both
        // phases.
        bool closing = left == 0 && m.phase is VersusPhase.Playing or VersusPhase.Ending;
        // Alternates between the danger colour and ink every 20 steps.
        _clock.color = closing && arena.steps / 20 % 2 == 0 ? Palette.Danger : Ink;
        Shown(fastTag, arena.fast);

        int digit = arena.countdownDigit;
        // Hidden during a pause along with the round label; both return by themselves if the digit
        // is still above zero.
        Shown(countdown, digit > 0 && !arena.paused);
        Shown(roundLabel, digit > 0 && !arena.paused);
        if (digit > 0) Set(_count, VersusLook.Number(digit));
        // Not clamped like left, because it must go negative to time the end of the warning.
        int toClose = m.roundTicks - m.roundTick;
        // Shows from just under two seconds before time runs out until just under three after it,
        // blinking off for 15 steps in every 60.
        Shown(warning, arena.stage == VersusStage.Playing && toClose < 2 * VersusMatch.TicksPerSecond
            && toClose > -3 * VersusMatch.TicksPerSecond && arena.steps / 15 % 4 != 0);

        bool end = arena.stage == VersusStage.RoundEnd;
        // A pause hides the card, but its content is still kept up below, so it is right when the
        // pause ends.
        Shown(endCard, end && !arena.paused);
        if (end)
        {
            // Once per round: ShowEnd builds strings, which must not happen on every call.
            if (_endShownFor != m.round) ShowEnd(m);
            // Moves on eight frames per TicksPerSecond steps and loops over four. In a draw this
            // is skipped, leaving the picture ShowEnd chose.
            if (m.winner >= 0) _endCheer.image!.sprite = _cheer[m.winner][(int)(arena.steps * 8 / VersusMatch.TicksPerSecond % 4)];
        }
    }

    void ShowEnd(VersusMatch m)
    {
        _endShownFor = m.round;
        // The draw is tested first because winner is then negative and can't index the names.
        _endTitle.text = m.winner < 0 ? "Draw: nobody scores"
            : m.phase == VersusPhase.MatchOver ? VersusLook.Names[m.winner] + " wins the match!"
            : VersusLook.Names[m.winner] + " wins the round";
        _endTitle.color = m.winner >= 0 ? VersusLook.Edges[m.winner] : Ink;
        // The picture is switched off only for a draw with no skull sprite, and comes back on for
        // the next winner.
        _endCheer.image!.enabled = m.winner >= 0 || _drawLook != null;
        if (m.winner < 0) _endCheer.image.sprite = _drawLook;
        var score = new System.Text.StringBuilder();
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            if (!m.players[s].inPlay) continue;
            // Puts the gap between entries only, as in "Red 2    Blue 1".
            if (score.Length > 0) score.Append("    ");
            score.Append(VersusLook.Names[s]).Append(' ').Append(m.players[s].wins);
        }
        _endScore.text = score.ToString();
    }

    /// <summary>
    /// Compares references, which is enough because callers pass strings made beforehand. An equal
    /// string in another object would only be written again.
    /// </summary>
    static void Set(UIText t, string s)
    {
        if (!ReferenceEquals(t.text, s)) t.text = s;
    }

    static void Shown(SceneObject o, bool on)
    {
        if (o.shown != on) o.SetShown(on);
    }
}
