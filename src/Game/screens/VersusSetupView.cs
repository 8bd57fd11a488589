using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The versus setup's behaviour and layout. A card's buttons cycle its kind (off, person, computer) and its device
/// or level; a rule's arrows step it. Start refuses, saying why in words, while the match could not be played as
/// set (fewer than two players, a device twice, a gamepad not plugged in). A gamepad's Start joins its pad to the
/// first free card. The setup is remembered when a match starts and when the screen is left.
/// </summary>
public sealed class VersusSetupView : Component
{
    public sealed class Card
    {
        public SceneObject card = null!, band = null!, kind = null!, detail = null!, info = null!;
    }

    public sealed class OptionRow
    {
        public SceneObject row = null!, label = null!, less = null!, more = null!, value = null!;
    }

    public VersusSetup setup = new();
    public MenuKeys keys = null!;
    public SceneObject scroll = null!, content = null!, title = null!, problem = null!, problemPill = null!, back = null!, keysButton = null!, start = null!;
    /// <summary>Opens hosting or joining a match on the network with these rules.</summary>
    public SceneObject? network;
    public readonly Card[] cards = new Card[VersusSlots.Count];
    public readonly OptionRow[] rows = new OptionRow[5];

    /// <summary>Whether the cards stand four across (a wide window) or two by two.</summary>
    public bool wide { get; private set; }
    /// <summary>Why Start refuses, or null when the match can start.</summary>
    public string? refusal { get; private set; }

    static readonly Color Muted = Color.Hex("#6B7080"), OffBand = Color.Hex("#A0A6B2"), OffEdge = Color.Hex("#7A8090");
    const float Gap = 12, CardH = 202, RowGap = 6, ButtonH = 72, ProblemFont = 20;
    float RowH => wide ? 64 : 60;

    readonly bool[] _plugged = new bool[InputFrame.MaxPads];
    Vector2 _laidFor = new(-1, -1);
    SceneObject? _focusSeen;
    float _flash;

    GameSettings settings => GameSettings.Of(engine);

    public override void OnStart()
    {
        for (int p = 0; p < _plugged.Length; p++) _plugged[p] = input.PadConnected(p);
        Refresh();
    }

    // whatever takes the screen away (the settings' reset of progress goes to the menu), the setup is kept
    public override void OnRemoved() => settings.versusSetup = setup;

    public override void OnFrame()
    {
        var size = engine.canvas.size;
        if (size != _laidFor) Layout(size);
        bool changed = false;
        for (int p = 0; p < _plugged.Length; p++)
            if (input.PadConnected(p) != _plugged[p]) { _plugged[p] = !_plugged[p]; changed = true; }
        if (changed) Refresh();
        if (_flash > 0)
        {
            _flash -= time.unscaledDeltaTime;
            if (_flash <= 0 && problem.text != null) problem.text.fontSize = ProblemFont;
        }
        if (SettingsPanel.IsOpen(engine)) return;
        for (int p = 0; p < InputFrame.MaxPads; p++)
            if (input.PadPressed(p, PadButton.Start)) Join(p);
        if (keys.current != _focusSeen)
        {
            _focusSeen = keys.current;
            KeepInView();
        }
    }

    // ---------------------------------------------------------------- changes

    public void CycleKind(int slot)
    {
        var s = setup.slots[slot];
        var next = s.kind switch
        {
            VersusSlotKind.Off => VersusSlot.Person(FreeDevice(slot, VersusDevice.Keys1)),
            VersusSlotKind.Person => VersusSlot.Computer(BotLevel.Normal),
            _ => VersusSlot.Off,
        };
        Set(slot, next);
    }

    public void CycleDetail(int slot)
    {
        var s = setup.slots[slot];
        if (s.kind == VersusSlotKind.Person) Set(slot, VersusSlot.Person(FreeDevice(slot, Next(s.device))));
        else if (s.kind == VersusSlotKind.Computer) Set(slot, VersusSlot.Computer((BotLevel)(((int)s.level + 1) % 3)));
    }

    static VersusDevice Next(VersusDevice d) => (VersusDevice)(((int)d + 1) % 7);

    /// <summary>The first device from <paramref name="from"/> on (round the list) that no other card holds.</summary>
    VersusDevice FreeDevice(int slot, VersusDevice from)
    {
        var d = from;
        for (int n = 0; n < 7; n++, d = Next(d))
            if (HolderOf(d, slot) < 0) return d;
        return from;
    }

    /// <summary>The card other than <paramref name="except"/> whose person plays on <paramref name="d"/>, or -1.</summary>
    int HolderOf(VersusDevice d, int except)
    {
        for (int i = 0; i < VersusSlots.Count; i++)
            if (i != except && setup.slots[i].kind == VersusSlotKind.Person && setup.slots[i].device == d) return i;
        return -1;
    }

    void Set(int slot, VersusSlot s)
    {
        setup = setup with { slots = setup.slots.With(slot, s) };
        Refresh();
    }

    /// <summary>Steps a rule by one (-1 or +1): wins and time stop at their ends, the choices go round.</summary>
    public void Step(int row, int d)
    {
        setup = row switch
        {
            0 => setup with { winsNeeded = Math.Clamp(setup.winsNeeded + d, VersusSetup.MinWins, VersusSetup.MaxWins) },
            1 => setup with { roundSeconds = Math.Clamp(setup.roundSeconds + 30 * d, VersusSetup.MinRoundSeconds, VersusSetup.MaxRoundSeconds) },
            2 => setup with { board = setup.board == VersusBoard.Walled ? VersusBoard.Wrap : VersusBoard.Walled },
            3 => setup with { mix = (PowerMix)(((int)setup.mix + d + 3) % 3) },
            _ => setup with { fastForward = !setup.fastForward },
        };
        Refresh();
    }

    /// <summary>A gamepad's Start: its pad takes the first card that is off, else the first computer's; a pad already playing stays.</summary>
    public void Join(int pad)
    {
        var d = (VersusDevice)((int)VersusDevice.Pad1 + pad);
        if (HolderOf(d, -1) >= 0) return;
        int at = -1;
        for (int i = 0; i < VersusSlots.Count && at < 0; i++)
            if (setup.slots[i].kind == VersusSlotKind.Off) at = i;
        for (int i = 0; i < VersusSlots.Count && at < 0; i++)
            if (setup.slots[i].kind == VersusSlotKind.Computer) at = i;
        if (at < 0) return;
        engine.audio.Play(engine.canvas.clickSound);
        Set(at, VersusSlot.Person(d));
    }

    public void Start()
    {
        if (refusal != null)
        {
            // said again, bigger for a moment, so a press that did nothing is seen to be refused
            _flash = 0.4f;
            if (problem.text != null) problem.text.fontSize = ProblemFont * 1.15f;
            return;
        }
        var sane = setup.Validate().sane;
        settings.versusSetup = sane;
        engine.screens.Open(ScreenNames.Versus, sane);
    }

    public void Back()
    {
        settings.versusSetup = setup;
        engine.screens.Open(ScreenNames.MainMenu);
    }

    /// <summary>The settings, at the keyboard sets; their keys may change there, so the cards are shown again after.</summary>
    public void OpenNetwork() => engine.screens.Open(ScreenNames.VersusNet, new VersusNetArgs(setup));

    public void OpenKeys() => SettingsPanel.Open(engine, Refresh, SettingsPanelView.VersusKeysFocus);

    /// <summary>Why this setup cannot start, in the player's words; null when it can.</summary>
    public static string? Refusal(VersusSetup s, InputState input)
    {
        var slots = s.slots;
        if (slots.on < 2) return "A match needs two players: turn on another card";
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            if (slots[i].kind != VersusSlotKind.Person) continue;
            for (int j = i + 1; j < VersusSlots.Count; j++)
                if (slots[j].kind == VersusSlotKind.Person && slots[j].device == slots[i].device)
                    return $"Players {i + 1} and {j + 1} both use {DeviceName(slots[i].device)}";
            int pad = VersusControls.PadIndex(slots[i].device);
            if (pad >= 0 && !input.PadConnected(pad)) return $"Plug in gamepad {pad + 1} for player {i + 1}, or change it";
        }
        var (_, fixes) = s.Validate();
        return fixes.Count > 0 ? fixes[0] : null;
    }

    // ---------------------------------------------------------------- showing it

    public static string DeviceName(VersusDevice d) =>
        d <= VersusDevice.Keys3 ? $"Keys {(int)d + 1}" : $"Gamepad {VersusControls.PadIndex(d) + 1}";

    /// <summary>"Arrows + Right Ctrl": a keyboard set's moves, by their well-known name when they have one, and its bomb key.</summary>
    public static string SetSummary(VersusKeySets k, int set)
    {
        Key First(VersusMove m) => k.KeyAt(set, m, 0) != Key.None ? k.KeyAt(set, m, 0) : k.KeyAt(set, m, 1);
        var (u, d, l, r) = (First(VersusMove.Up), First(VersusMove.Down), First(VersusMove.Left), First(VersusMove.Right));
        string moves = (u, d, l, r) switch
        {
            (Key.Up, Key.Down, Key.Left, Key.Right) => "Arrows",
            (Key.W, Key.S, Key.A, Key.D) => "WASD",
            (Key.I, Key.K, Key.J, Key.L) => "IJKL",
            (Key.T, Key.G, Key.F, Key.H) => "TFGH",
            _ => $"{Controls.KeyLabel(u)} {Controls.KeyLabel(l)} {Controls.KeyLabel(d)} {Controls.KeyLabel(r)}",
        };
        return moves + " + " + Controls.KeyLabel(First(VersusMove.Bomb));
    }

    static string LevelLine(BotLevel l) => l switch
    {
        BotLevel.Easy => "Slow and careless",
        BotLevel.Normal => "Plays it safe",
        _ => "Hunts you down",
    };

    static string Time(int seconds) => $"{seconds / 60}:{seconds % 60:00}";

    /// <summary>Puts the setup on screen; runs on a change only.</summary>
    public void Refresh()
    {
        if (problem == null) return;
        var keySets = settings.versusKeys;
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            var c = cards[i];
            var s = setup.slots[i];
            UiKit.SetButtonText(c.kind, s.kind switch { VersusSlotKind.Person => "Person", VersusSlotKind.Computer => "Computer", _ => "Off" });
            if (c.kind.Find("icon")?.image is { } seat)
                seat.sprite = engine.assets.Sprites(VersusSetupScreen.Sheet).Get(s.kind switch
                {
                    VersusSlotKind.Person => VersusControls.PadIndex(s.device) < 0 ? "seat_keys" : "seat_pad",
                    VersusSlotKind.Computer => "seat_bot",
                    _ => "seat_off",
                });
            var info = c.info.text!;
            info.color = Muted;
            switch (s.kind)
            {
                case VersusSlotKind.Person:
                    UiKit.SetButtonText(c.detail, DeviceName(s.device));
                    int pad = VersusControls.PadIndex(s.device);
                    if (pad < 0) { info.text = SetSummary(keySets, (int)s.device); info.color = Palette.TextDark; }
                    else if (input.PadConnected(pad)) { info.text = "Plugged in"; info.color = Color.Hex("#3C8A32"); }
                    else { info.text = "Not plugged in"; info.color = Palette.DangerEdge; }
                    break;
                case VersusSlotKind.Computer:
                    UiKit.SetButtonText(c.detail, s.level.ToString());
                    info.text = LevelLine(s.level);
                    break;
                default:
                    UiKit.SetButtonText(c.detail, "—");
                    info.text = "Start on a pad joins here";
                    break;
            }
            UiKit.SetEnabled(c.detail, s.on);
            // an empty seat fades, so the players in the match stand out
            c.card.image!.color = s.on ? new Color(255, 255, 255, 235) : new Color(255, 255, 255, 150);
            c.band.image!.color = s.on ? VersusSetupScreen.SlotColors[i] : OffBand;
            if (c.band.Find("Name")?.text is { } name) name.outline = s.on ? VersusSetupScreen.SlotEdges[i] : OffEdge;
        }
        rows[0].value.text!.text = setup.winsNeeded.ToString();
        rows[1].value.text!.text = Time(setup.roundSeconds);
        rows[2].value.text!.text = setup.board == VersusBoard.Walled ? "Walled" : "Wrap-around";
        rows[3].value.text!.text = setup.mix.ToString();
        rows[4].value.text!.text = setup.fastForward ? "On" : "Off";
        // a rule at its end has nothing more that way
        UiKit.SetEnabled(rows[0].less, setup.winsNeeded > VersusSetup.MinWins);
        UiKit.SetEnabled(rows[0].more, setup.winsNeeded < VersusSetup.MaxWins);
        UiKit.SetEnabled(rows[1].less, setup.roundSeconds > VersusSetup.MinRoundSeconds);
        UiKit.SetEnabled(rows[1].more, setup.roundSeconds < VersusSetup.MaxRoundSeconds);

        refusal = Refusal(setup, input);
        var t = problem.text!;
        if (refusal != null) { t.text = refusal; t.color = Palette.DangerEdge; }
        else
        {
            int people = 0, bots = 0;
            for (int i = 0; i < VersusSlots.Count; i++)
                if (setup.slots[i].kind == VersusSlotKind.Person) people++;
                else if (setup.slots[i].kind == VersusSlotKind.Computer) bots++;
            string who = bots == 0 ? $"{people} players" : people == 0 ? $"{bots} computers"
                : $"{people} {(people > 1 ? "people" : "person")} + {bots} computer{(bots > 1 ? "s" : "")}";
            t.text = $"{who}, first to {setup.winsNeeded} win{(setup.winsNeeded > 1 ? "s" : "")}";
            t.color = Palette.TextDark;
        }
        if (start.image != null) start.image.color = refusal != null ? new Color(255, 255, 255, 150) : Color.White;
    }

    // ---------------------------------------------------------------- layout

    static void Place(SceneObject o, float x, float top, Vector2 size)
    {
        o.ui!.size = size;
        o.position = new Vector3(x, -(top + size.Y / 2), 0);
        o.Get<MenuBob>()?.Rebase(o.position);
    }

    /// <summary>
    /// Four cards across and the rules in two columns in a wide canvas; two by two over one column of rules in a
    /// narrower one, and one card a row where two would squeeze their lines.
    /// </summary>
    void Layout(Vector2 canvas)
    {
        _laidFor = canvas;
        wide = canvas.X >= 4 * 256 + 3 * Gap + 24;
        // clear of the scroll bar at the window's right
        float W = wide ? 4 * 256 + 3 * Gap : MathF.Min(540, canvas.X - 28);
        int across = wide ? 4 : W >= 480 ? 2 : 1;
        float cardW = (W - (across - 1) * Gap) / across;
        float y = 8;
        Place(title, 0, y, new Vector2(MathF.Min(400, W), 54));
        y += 60;
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            int col = i % across, line = i / across;
            float x = -W / 2 + cardW / 2 + col * (cardW + Gap);
            var c = cards[i];
            Place(c.card, x, y + line * (CardH + Gap), new Vector2(cardW, CardH));
            float inner = cardW - 20;
            // the detail's focus ring stays clear of the line under it
            Place(c.kind, 0, 42, new Vector2(inner, 58));
            Place(c.detail, 0, 106, new Vector2(inner, 58));
            Place(c.info, 0, 174, new Vector2(inner, 22));
            // the seat's icon at the kind's left, its word in the room beside it
            const float seat = 44;
            if (c.kind.Find("icon") is { } ic)
            {
                ic.ui!.size = new Vector2(seat, seat);
                ic.position = new Vector3(-inner / 2 + seat / 2 + 12, ic.position.Y, 0);
            }
            if (c.kind.Find("Text") is { ui: { } kt } word)
            {
                kt.size = new Vector2(inner - 34 - seat, 44);
                word.position = new Vector3((seat + 6) / 2, word.position.Y, 0);
            }
            if (c.detail.Find("Text")?.ui is { } dt) dt.size = new Vector2(inner - 20, 44);
        }
        y += VersusSlots.Count / across * (CardH + Gap) + 2;

        float rowW = wide ? (W - 20) / 2 : W;
        int perColumn = wide ? 3 : rows.Length;
        float icon = RowH - 2;
        for (int i = 0; i < rows.Length; i++)
        {
            int col = i / perColumn, line = i % perColumn;
            float x = wide ? (col == 0 ? -1 : 1) * (rowW / 2 + 10) : 0;
            var r = rows[i];
            Place(r.row, x, y + line * (RowH + RowGap), new Vector2(rowW, RowH));
            r.label.ui!.size = new Vector2(rowW - 18 - (8 + 2 * icon + 124) - 8, 34);
            r.more.ui!.size = r.less.ui!.size = new Vector2(icon, icon);
            r.more.position = new Vector3(-8 - icon / 2, 0, 0);
            r.value.position = new Vector3(-8 - icon - 62, 0, 0);
            r.less.position = new Vector3(-8 - icon - 124 - icon / 2, 0, 0);
        }
        if (wide)
        {
            // the second column has a free place under its rules: the line about the match goes there
            Place(problemPill, rowW / 2 + 10, y + 2 * (RowH + RowGap), new Vector2(rowW, RowH));
            y += perColumn * (RowH + RowGap) + 4;
        }
        else
        {
            y += perColumn * (RowH + RowGap) + 2;
            Place(problemPill, 0, y, new Vector2(W, 40));
            y += 48;
        }
        problem.ui!.size = problemPill.ui!.size - new Vector2(24, 10);
        // Back, Keys, Network and Start along the bottom: the narrow canvas gives the short words less room
        bool roomy = W >= 4 * 150 + 50 + 3 * Gap;
        float[] widths = roomy ? [150, 150, 150, 200] : [100, 100, 134, 142];
        var bottom = new[] { back, keysButton, network, start };
        float total = 3 * Gap;
        for (int i = 0; i < widths.Length; i++) if (bottom[i] != null) total += widths[i]; else total -= Gap;
        float k = MathF.Min(1, W / total), bx = -MathF.Min(W, total * k) / 2;
        for (int i = 0; i < bottom.Length; i++)
        {
            if (bottom[i] is not { } b) continue;
            float w = widths[i] * k;
            Place(b, bx + w / 2, y, new Vector2(w, ButtonH));
            bx += w + Gap * k;
            if (b.Find("Text")?.ui is { } word) word.size = new Vector2(w - 28 * MathF.Min(1, k * 1.3f), ButtonH - 16);
        }
        y += ButtonH + 8;

        // centred in a canvas taller than it; scrolled in one shorter
        content.ui!.size = new Vector2(W, y);
        content.position = new Vector3(0, -MathF.Max(0, (canvas.Y - y) / 2), 0);
        KeepInView();
    }

    void KeepInView() => KeepInView(keys, scroll);

    /// <summary>Scrolls <paramref name="scroll"/> so the focused button shows whole, a little clear of the edges.</summary>
    internal static void KeepInView(MenuKeys keys, SceneObject scroll)
    {
        var f = keys.current;
        if (f?.ui == null || scroll.scroll == null || scroll.ui == null) return;
        var view = scroll.ui.rect;
        var r = f.ui.rect;
        const float margin = 10;
        var s = scroll.scroll;
        if (r.y < view.y + margin) s.offset += view.y + margin - r.y;
        else if (r.yMax > view.yMax - margin) s.offset -= r.yMax - (view.yMax - margin);
        s.offset = Math.Clamp(s.offset, 0, s.maxOffset);
    }
}
