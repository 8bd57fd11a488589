/*
 * Builds the duel's canvas elements once, then keeps them in step with the match. Build makes both
 * sides' strips, the warnings, the pause button and a hidden banner, mostly with zero size and
 * position, so a layout has to place them. Sync then runs with the frame's step: it compares the
 * match with the values last written in each Side and touches an element only on a difference.
 * Sent and Banner merely start timers, which Sync counts down, so neither effect moves or ends
 * without it.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The duel's heads-up on the canvas: over each field a strip with the side's name and device, its wins out of
/// those needed, and the eggs waiting for it (a row of eggs with their count above it); the no-fire warning over
/// each shooter; the pause button between the fields; the round banner. Made once; <see cref="Sync"/> writes
/// only what changed, so a steady frame allocates nothing. <see cref="DuelLayout"/> places it.
/// </summary>
public sealed class DuelHud
{
    /// <summary>
    /// One icon for each egg a single delivery can hold; a longer queue shows in the count alone.
    /// </summary>
    public const int QueueShown = DuelRules.MaxDelivery;

    public sealed class Side
    {
        public SceneObject plate = null!, name = null!, device = null!, count = null!, warning = null!;
        /// <summary>
        /// Made for the longest match allowed; Sync shows as many as the match needs.
        /// </summary>
        public readonly SceneObject[] pips = new SceneObject[DuelRules.WinsMax];
        public readonly SceneObject[] queue = new SceneObject[QueueShown];
        /// <summary>
        /// What Sync last wrote. The -1 in the first two differs from a count of zero, so the first
        /// Sync fills them in; in shownSeconds it means no warning, which matches the label hidden
        /// by Build.
        /// </summary>
        public int shownWaiting = -1, shownWins = -1, shownSeconds = -1;
        /// <summary>
        /// Seconds left of the swell that Sent starts, and the font size it grows from and returns
        /// to. Sync applies countFont only while a pulse runs, so a new value set at rest does not
        /// reach the label by itself.
        /// </summary>
        public float pulse, countFont = 16;
    }

    /// <summary>
    /// Indexed by side like the match's fields and stats; the strips are named left for 0 and right
    /// for 1.
    /// </summary>
    public readonly Side[] sides = { new(), new() };
    public int winsNeeded = DuelRules.WinsDefault;
    public SceneObject pause = null!, banner = null!, bannerText = null!, bannerSub = null!;
    float _bannerTime;

    static readonly Color PipOn = Palette.Primary, PipOff = new(255, 255, 255, 70), Plate = new(43, 45, 66, 170);

    public static DuelHud Build(Engine e, DuelSetup setup, Sprite queueEgg, Action onPause)
    {
        // The wins needed come from the validated setup, while Sync draws the pips from the
        // match's own number.
        var h = new DuelHud { winsNeeded = setup.Validate().setup.winsNeeded };
        for (int s = 0; s < 2; s++)
        {
            var side = h.sides[s];
            side.plate = UiKit.Element(e, s == 0 ? "strip_left" : "strip_right", null, Vector2.Zero, Vector2.Zero);
            side.plate.image = new UIImage { color = Plate, cornerRadius = 10 };
            side.plate.ui!.drawOrder = 10;
            side.name = UiKit.Label(e, "name", side.plate, SideName(setup, s), 20, Vector2.Zero, Vector2.Zero, Palette.TextLight, Align.Left, outlined: true);
            // The device text is worked out here from the key sets of that moment; Sync does not
            // refresh it.
            side.device = UiKit.Label(e, "device", side.plate, DeviceName(setup[s].player, GameSettings.Of(e).duelKeys), 14, Vector2.Zero, Vector2.Zero,
                new Color(230, 230, 245), Align.Left);
            for (int i = 0; i < side.pips.Length; i++)
            {
                var p = UiKit.Element(e, "win", side.plate, Vector2.Zero, Vector2.Zero);
                p.image = new UIImage { color = PipOff, cornerRadius = 100 };
                side.pips[i] = p;
            }
            side.count = UiKit.Label(e, "waiting", side.plate, "", 16, Vector2.Zero, Vector2.Zero, Palette.Primary, Align.Center, outlined: true);
            for (int i = 0; i < QueueShown; i++)
            {
                var q = UiKit.Element(e, "queued", side.plate, Vector2.Zero, Vector2.Zero);
                q.image = new UIImage { sprite = queueEgg, preserveAspect = true };
                q.SetShown(false);
                side.queue[i] = q;
            }
            // The warning has no plate as parent, since it stands over the shooter and not in the
            // strip.
            side.warning = UiKit.Label(e, "warning", null, "", 30, Vector2.Zero, Vector2.Zero, Palette.TextLight, Align.Center, outlined: true);
            side.warning.text!.outline = Palette.DangerEdge;
            side.warning.text.outlineWidth = 3;
            side.warning.ui!.drawOrder = 12;
            side.warning.SetShown(false);
            // their number buffers are made now, not at the first egg sent or the first warning
            foreach (var l in new[] { side.count, side.warning })
            {
                l.text!.SetNumber("", 0);
                l.text.text = "";
            }
        }
        h.pause = UiKit.IconButton(e, "btnPause", null, UiKit.UiSprite(e, "icon_pause"), 48, Vector2.Zero, onPause);
        h.pause.ui!.drawOrder = 11;

        h.banner = UiKit.Element(e, "round_banner", null, new Vector2(360, 120), Vector2.Zero);
        h.banner.image = new UIImage { color = Plate, cornerRadius = 24 };
        h.banner.ui!.drawOrder = 40;
        h.bannerText = UiKit.Label(e, "round_text", h.banner, "Round 1", 52, new Vector2(340, 64), new Vector2(0, 16), Palette.TextLight, outlined: true);
        h.bannerText.text!.outlineWidth = 3;
        h.bannerSub = UiKit.Label(e, "round_sub", h.banner, "", 24, new Vector2(340, 30), new Vector2(0, -34), Palette.Primary);
        h.banner.SetShown(false);
        return h;
    }

    /// <summary>"You", "Computer", "Player 1": what the cards and the strip call a side.</summary>
    public static string SideName(DuelSetup setup, int side)
    {
        // Two people are told apart by number, and so are two computers; in a mixed duel "You" and
        // "Computer" are enough.
        bool me = setup[side].player is DuelPerson, other = setup[1 - side].player is DuelPerson;
        if (me) return other ? $"Player {side + 1}" : "You";
        return other ? "Computer" : $"Computer {side + 1}";
    }

    /// <summary>"Arrows, Up fires", "A D, W fires" (a keyboard set by the keys it has), "Gamepad 2", "Hard".</summary>
    public static string DeviceName(DuelPlayer p, DuelKeySets keys) => p switch
    {
        DuelPerson { device: DuelDevice.Keys1 } => SetText(keys, 0),
        DuelPerson { device: DuelDevice.Keys2 } => SetText(keys, 1),
        DuelPerson { device: DuelDevice.Mouse } => "Mouse",
        DuelPerson pad => $"Gamepad {pad.device - DuelDevice.Pad1 + 1}",
        DuelComputer c => c.level.ToString(),
        _ => "",
    };

    static string SetText(DuelKeySets k, int set)
    {
        Key First(DuelMove m) => k.FirstKey(set, m);
        var (l, r) = (First(DuelMove.Left), First(DuelMove.Right));
        // Only Left and Right in that order read as "Arrows"; any other pair, even the two
        // swapped, is spelled out by its key labels.
        string aim = (l, r) == (Key.Left, Key.Right) ? "Arrows" : $"{Controls.KeyLabel(l)} {Controls.KeyLabel(r)}";
        return $"{aim}, {Controls.KeyLabel(First(DuelMove.Fire))} fires";
    }

    /// <summary>Eggs sent across: the receiver's count swells for a moment.</summary>
    public void Sent(int side, int count) => sides[1 - side].pulse = 0.35f;

    /// <summary>
    /// Round 0 stands for the opening and reads "Duel!". Calling again while a banner is up
    /// replaces its text and restarts the 1.1 seconds.
    /// </summary>
    public void Banner(int round, string sub)
    {
        bannerText.text!.text = round == 0 ? "Duel!" : $"Round {round}";
        bannerSub.text!.text = sub;
        banner.SetShown(true);
        _bannerTime = 1.1f;
    }

    /// <summary>
    /// Call it each frame. A dt of 0 holds the banner and the swell where they are, while the
    /// counts, pips and warning still follow the match.
    /// </summary>
    public void Sync(DuelMatch match, float dt)
    {
        if (_bannerTime > 0)
        {
            _bannerTime -= dt;
            if (_bannerTime <= 0) banner.SetShown(false);
        }
        for (int s = 0; s < 2; s++)
        {
            var side = sides[s];
            var f = match.fields[s];
            // The count carries the full number, but the icons stop at QueueShown. At zero the
            // text is emptied, so no "0 coming" is left standing.
            if (side.shownWaiting != f.waiting)
            {
                side.shownWaiting = f.waiting;
                if (f.waiting == 0) side.count.text!.text = "";
                else side.count.text!.SetNumber("", f.waiting, " coming");
                for (int i = 0; i < QueueShown; i++) side.queue[i].SetShown(i < f.waiting);
            }
            if (side.pulse > 0)
            {
                // Clamping at 0 makes the last step give sin 0, so the font ends exactly at
                // countFont. The factor goes from 1 at 0.35 s left, through 1.35 at 0.175 s, back
                // to 1; a font of 16 peaks at 21.6.
                side.pulse = MathF.Max(0, side.pulse - dt);
                float k = 1 + 0.35f * MathF.Sin(side.pulse / 0.35f * MathF.PI);
                side.count.text!.fontSize = side.countFont * k;
            }
            int wins = match.stats[s].wins;
            // Wins and wins needed are packed into one number, so a change in either redraws the
            // pips: 2 wins of 3 gives 2 + 48 = 50. The packing is unambiguous while wins stay
            // below 16.
            if (side.shownWins != wins + 16 * match.winsNeeded)
            {
                side.shownWins = wins + 16 * match.winsNeeded;
                for (int i = 0; i < side.pips.Length; i++)
                {
                    side.pips[i].SetShown(i < match.winsNeeded);
                    side.pips[i].image!.color = i < wins ? PipOn : PipOff;
                }
            }
            // Ticks left before the automatic fire, rounded up to whole seconds: a single tick
            // left still shows 1, and none left gives 0. Outside play or without a warning it is
            // -1.
            int seconds = f.warning && match.phase == DuelMatchPhase.Playing
                ? (DuelRules.AutoFireTicks - f.idleTicks + DuelRules.TicksPerSecond - 1) / DuelRules.TicksPerSecond : -1;
            if (seconds != side.shownSeconds)
            {
                side.shownSeconds = seconds;
                // Both 0 and -1 hide the label, so "Fire! 0" is never shown.
                side.warning.SetShown(seconds > 0);
                if (seconds > 0) side.warning.text!.SetNumber("Fire! ", seconds);
            }
        }
    }
}
