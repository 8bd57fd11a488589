/*
 * Builds the object tree of the settings panel and writes the current values into it. Build throws
 * the old tree away, lays out header, scrolling column and the two hidden boards, then restores
 * page, focus and scroll position and calls Refresh. The piece builders take sizes in panel units,
 * multiply them by _k once, and push a running y down the column. They return Items, which Build
 * files in _main, _confirm and _capture as rows for moving the focus, while _switches and
 * _setCards hold what Refresh needs to redraw. Refresh changes values on existing objects and
 * creates none.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The settings panel's look. It is laid out in its own units, so it reads the same over every screen whatever
/// that screen does with the canvas: a unit is a window pixel at 540 × 800 and never less than 0.6 of one,
/// which keeps the smallest text at 9 pixels and every control at least 32 pixels tall in a 240 × 320 window.
/// What does not fit the height scrolls.
/// </summary>
public sealed partial class SettingsPanelView
{
    static readonly Color CardColor = Color.Hex("#EEF3F8");
    static readonly Color TrackColor = Color.Hex("#C9D3DE");
    /// <summary>
    /// Grey for secondary text; it has nothing to do with the sound being muted.
    /// </summary>
    static readonly Color Muted = Color.Hex("#6B7080");

    /// <summary>Canvas units per panel unit.</summary>
    float _k = 1;
    /// <summary>
    /// Build replaces these objects each time it runs, so a reference taken from them goes stale
    /// after a rebuild. They are null until the first one.
    /// </summary>
    SceneObject? _panel, _view, _confirmBoard, _captureBoard, _captureTitle, _captureFor, _conflictLabel, _captureHint, _folder;
    /// <summary>
    /// Width of the scrolling column in panel units. The row builders read it, so Build sets it
    /// before adding the first section.
    /// </summary>
    float _contentW;

    /// <summary>Window pixels per panel unit for a window of this size.</summary>
    public static float UnitPixels(int width, int height) => Math.Clamp(MathF.Min(width / 540f, height / 800f), 0.6f, 2.2f);

    /// <summary>
    /// Rebuilds everything for the present window and canvas size. Scroll offset, page and focus
    /// indices are carried over; the objects are all new, so each list or field that pointed at an
    /// old one is cleared or reassigned on the way.
    /// </summary>
    void Build()
    {
        var e = engine;
        _builtW = e.width;
        _builtH = e.height;
        _builtScale = e.canvas.scale;
        // Must run before _k changes, since the old offset is in old canvas units: 35 at a _k of
        // 0.5 is 70 panel units. Without a previous view it is 0.
        float offset = (_view?.scroll?.offset ?? 0) / _k; // in panel units, so a resize keeps the same rows in view
        // Starts at 1 to keep the first child, the WheelStop that SettingsPanel.Open adds before
        // this view. The index only goes up, so the loop relies on Remove leaving the list itself
        // in place meanwhile.
        for (int i = 1; i < obj.children.Count; i++) e.Remove(obj.children[i]);
        _main.Clear(); _confirm.Clear(); _capture.Clear(); _switches.Clear(); _setCards.Clear();
        // Put back after SetPage further down, so the focus returns to the same indices whatever
        // SetPage does to them.
        int keepRow = _row, keepCol = _col;
        // The ring and any drag belong to objects that were just removed.
        _ringOn = null;
        _dragging = null;

        float px = UnitPixels(e.width, e.height);
        // Goes from window pixels to canvas units: at one pixel per panel unit and a canvas scale
        // of 2, _k is 0.5.
        _k = px / e.canvas.scale;
        // Leaves 8 units free on each side and caps the width at 580. A 540 × 800 window gives 524
        // × 784. At 240 × 320 the unit is held at 0.6 pixels, so the width is 400 - 16 = 384.
        float W = MathF.Min(e.width / px - 16, 580), H = e.height / px - 16;
        const float pad = 22;

        _panel = Board(obj, "Panel", W, H);
        _panel.ui!.blocksPointer = true;

        // Header: back, title.
        var back = Round("Back", _panel, "icon_back", 56, new Vector2(pad + 30, -(pad + 30)), new Vector2(0, 1), Close);
        // The position of a row in _main is its index for the focus, so rows have to be added in
        // the order they appear on screen.
        _main.Add(new List<Item> { back });
        // Keeping 90 units clear on both sides holds the centred title off the back button, whose
        // right edge is at 52 + 28 = 80.
        Label("Title", _panel, "Settings", 34, new Vector2(W - 2 * 90, 50), new Vector2(0, -(pad + 30)), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));

        // Body: one scrolling column.
        float top = pad + 70;
        // For a 524 × 784 panel the view is 486 × 674 and the column 472 wide; the spare width at
        // the right is where the scroll bar goes.
        float viewW = W - 2 * pad + 6, viewH = H - top - pad + 4;
        _view = Node("SettingsList", _panel, new Vector2(viewW, viewH), new Vector2(-3, -(top + viewH / 2)), new Vector2(0.5f, 1));
        // Scroll distances are in canvas units, hence the factor.
        _view.scroll = new UIScroll { wheelStep = 70 * _k };
        _contentW = viewW - 14;
        var content = Node("Content", _view, new Vector2(_contentW, 100), new Vector2(-7, 0), new Vector2(0.5f, 1));
        // The height of 100 is provisional. With the pivot on the top edge, the real height set at
        // the end extends the content downwards and leaves the rows where they are.
        content.ui!.pivot = new Vector2(0.5f, 1);

        // Distance from the column's top in panel units. Each builder draws at y and moves it past
        // its piece, so the order of these calls is the order on screen.
        float y = 4;
        Section(content, "Sound", ref y);
        // The names are also keys: Slider and Refresh compare with "SoundVolume" to choose the
        // setting, and any other slider name is treated as the music volume.
        Row(Slider(content, "SoundVolume", "Sound effects", ref y));
        Row(Slider(content, "MusicVolume", "Music", ref y));
        // The wanted value is ignored because FlipSound toggles by itself. That works only as long
        // as Switch calls the setter for a real change, which it does.
        Row(Switch(content, "Sound", "Sound", ref y, () => !engine.audio.muted, _ => SettingsPanel.FlipSound(engine)));

        Section(content, "Display", ref y);
        Row(Switch(content, "Fullscreen", "Fullscreen", ref y, Fullscreen, SetFullscreen));

        Section(content, "Eggs", ref y);
        Row(Switch(content, "EggSymbols", "Symbols on the eggs", ref y, () => settings.eggSymbols, v => { settings.eggSymbols = v; Refresh(); }));
        Row(Switch(content, "AimGuide", "Aim guide", ref y, () => settings.aimGuide, v => { settings.aimGuide = v; Refresh(); }));

        Section(content, "Screenshots", ref y);
        // the words break where the column needs them
        bool narrow = _contentW - 160 < 290;
        // The line breaks in the title also set the card's height in Switch: two lines give 114
        // units, three give 136.
        Row(Switch(content, "Screenshots", narrow ? "Save a picture\nof the screen\nat every click" : "Save a picture of the screen\nat every click", ref y,
            () => settings.screenshotOnClick, v => { settings.screenshotOnClick = v; Refresh(); }, tall: true));

        Section(content, "Controls", ref y);
        // Four slots have three gaps of 6 plus 10 more between keys and pad. A column of 472 gives
        // 442 and slots of 103.5, so they go across. One of 332 would give 68.5, so two slots
        // share a line, each 116 wide after the 64 kept for the line's label.
        float slotsW = _contentW - 30;
        // four slots across when they fit a key's name, else keys above buttons
        float slotW = (slotsW - 3 * 6 - 10) / 4;
        bool across = slotW >= 100;
        if (across)
        {
            // Each heading is centred over its pair of slots; with slots of 103.5 the centres are
            // at -114.5 and 114.5, matching the positions Bindings works out.
            Label("KeysHead", content, "Keyboard", 15, new Vector2(2 * slotW + 6, 22), new Vector2(-slotsW / 2 + slotW + 3, -(y + 11)), Muted, Align.Center, new Vector2(0.5f, 1));
            Label("PadHead", content, "Gamepad", 15, new Vector2(2 * slotW + 6, 22), new Vector2(slotsW / 2 - slotW - 3, -(y + 11)), Muted, Align.Center, new Vector2(0.5f, 1));
            y += 26;
        }
        else slotW = (slotsW - 64 - 6) / 2;
        foreach (var a in Controls.all) Bindings(content, a, slotW, across, ref y);
        y += 4;
        Row(Wide(content, "RestoreDefaults", "Restore defaults", ButtonStyle.Secondary, ref y, RestoreDefaults));

        // The versus arena's keyboard sets: three players on one keyboard, so no key in two sets.
        Section(content, "Versus keyboard sets", ref y);
        // The mode and tag strings go into object names, so they keep the versus cards and slots
        // apart from the duel ones below.
        for (int set = 0; set < VersusKeySets.Sets; set++) KeySet(content, settings.versusKeys, "Versus", "VKey", set, ref y);
        y += 4;
        Row(Wide(content, "RestoreVersusKeys", "Restore versus keys", ButtonStyle.Secondary, ref y, RestoreVersusKeys));

        // The egg duel's two sets: two people at one keyboard.
        Section(content, "Duel keyboard sets", ref y);
        for (int set = 0; set < DuelKeySets.Sets; set++) KeySet(content, settings.duelKeys, "Duel", "DKey", set, ref y);
        y += 4;
        Row(Wide(content, "RestoreDuelKeys", "Restore duel keys", ButtonStyle.Secondary, ref y, RestoreDuelKeys));

        Section(content, "Progress", ref y);
        // Nothing is erased here; the button only opens the confirmation page, with the focus on
        // its Cancel.
        Row(Wide(content, "ResetProgress", "Reset progress", ButtonStyle.Danger, ref y, () => SetPage(Page.Confirm, "Cancel")));
        y += 8;
        // By now y is the full height of the column, so the content gets its real size and the
        // saved offset returns in the new canvas units.
        content.ui.size = new Vector2(_contentW, y) * _k;
        _view.scroll.offset = offset * _k;

        // A thin scroll bar at the column's right.
        var bar = Node("ScrollTrack", _panel, new Vector2(6, viewH - 8), new Vector2(-pad + 2, -(top + viewH / 2)), new Vector2(1, 1));
        bar.image = new UIImage { color = new Color(43, 45, 66, 40), cornerRadius = 3 * _k };
        var thumb = Node("ScrollThumb", bar, new Vector2(6, 60), Vector2.Zero, new Vector2(0.5f, 1));
        thumb.ui!.pivot = new Vector2(0.5f, 1);
        thumb.image = new UIImage { color = Palette.SecondaryEdge, cornerRadius = 3 * _k };
        var st = _view.Get<ScrollThumb>() ?? _view.Add<ScrollThumb>();
        st.thumb = thumb;
        st.track = bar;

        // Both boards have to exist before SetPage and Refresh. On a rebuild the fields would
        // otherwise still lead to labels of the removed tree.
        BuildConfirm(W);
        BuildCapture(W);
        // The boards are built hidden, so the current page is applied again; a rebuild in the
        // middle of a key capture stays on that page.
        SetPage(page);
        (_row, _col) = (keepRow, keepCol);
        // Runs after the indices are restored, since the ring was forgotten above and has to be
        // shown on the new object.
        ShowRing();
        Refresh();
    }

    void Row(Item it) => _main.Add(new List<Item> { it });
    void Row(List<Item> row) => _main.Add(row);

    // ---------------------------------------------------------------- pieces (panel units)

    SceneObject Node(string name, SceneObject parent, Vector2 size, Vector2 pos, Vector2 anchor) =>
        UiKit.Element(engine, name, parent, size * _k, pos * _k, anchor);

    /// <summary>
    /// Takes panel units and scales font, size and position here, so callers must not multiply by
    /// _k themselves. The anchor's X also becomes the pivot: with 0, a position of 16 is where the
    /// text box starts; with 1, -16 is where it ends.
    /// </summary>
    SceneObject Label(string name, SceneObject parent, string text, float font, Vector2 size, Vector2 pos, Color color, Align align, Vector2 anchor)
    {
        var l = UiKit.Label(engine, name, parent, text, font * _k, size * _k, pos * _k, color, align, anchor);
        // placed by the edge it hangs from, so a left label starts where it is put
        l.ui!.pivot = new Vector2(anchor.X, 0.5f);
        l.text!.shrinkToFit = true;
        return l;
    }

    /// <summary>
    /// Uses up 34 units: 6 of space above, then 28 for a heading 24 tall. The heading is
    /// upper-cased without regard to the system's language.
    /// </summary>
    void Section(SceneObject content, string title, ref float y)
    {
        y += 6;
        Label("Section", content, title.ToUpperInvariant(), 16, new Vector2(_contentW - 8, 24), new Vector2(0, -(y + 12)), Palette.SecondaryEdge,
            Align.Left, new Vector2(0.5f, 1));
        y += 28;
    }

    /// <summary>
    /// Places a card with its top at y and leaves 10 units below it. With y at 38 and a height of
    /// 84 the centre lies at 80 and y becomes 132. Bindings and KeySet discard the halo, because
    /// there the focus lands on the buttons inside the card.
    /// </summary>
    SceneObject Card(SceneObject content, string name, float h, ref float y, out SceneObject halo)
    {
        var pos = new Vector2(0, -(y + h / 2));
        var size = new Vector2(_contentW - 10, h);
        var c = Node(name, content, size, pos, new Vector2(0.5f, 1));
        c.image = new UIImage { color = CardColor, cornerRadius = 14 * _k };
        halo = FocusRing.Make(engine, c);
        y += h + 10;
        return c;
    }

    /// <summary>
    /// The action is wired twice: to the button for the pointer and to the Item's activate for the
    /// focused control. Button below does the same.
    /// </summary>
    Item Round(string name, SceneObject parent, string icon, float size, Vector2 pos, Vector2 anchor, Action onClick)
    {
        var b = UiKit.IconButton(engine, name, parent, UiKit.UiSprite(engine, icon), size * _k, pos * _k, onClick, anchor);
        return new Item { name = name, kind = Kind.Button, obj = b, halo = FocusRing.Make(engine, b), activate = onClick };
    }

    Item Button(string name, SceneObject parent, string text, ButtonStyle style, Vector2 size, Vector2 pos, Vector2 anchor, Action onClick, float font = 20)
    {
        var b = UiKit.Button(engine, name, parent, text, size * _k, pos * _k, style, onClick, anchor, font * _k);
        // a narrower margin than the kit's, so a key's name fits a small slot
        if (b.Find("Text")?.ui is { } t) t.size = new Vector2(size.X - 10, size.Y - 14) * _k;
        return new Item { name = name, kind = Kind.Button, obj = b, halo = FocusRing.Make(engine, b), activate = onClick };
    }

    /// <summary>
    /// The button is 60 tall and y moves by 70, leaving the same gap of 10 that cards have.
    /// </summary>
    Item Wide(SceneObject content, string name, string text, ButtonStyle style, ref float y, Action onClick)
    {
        var size = new Vector2(MathF.Min(_contentW - 10, 360), 60);
        var it = Button(name, content, text, style, size, new Vector2(0, -(y + 30)), new Vector2(0.5f, 1), onClick, 22);
        y += 70;
        return it;
    }

    /// <summary>
    /// Builds the parts only; the "100 %", the empty fill and the knob at the left end are starting
    /// values that Refresh overwrites. Fill and knob hang from the track's left edge so that
    /// Refresh can use a plain distance from there.
    /// </summary>
    Item Slider(SceneObject content, string name, string title, ref float y)
    {
        const float h = 84;
        var card = Card(content, name, h, ref y, out var halo);
        float w = _contentW - 10;
        Label("Title", card, title, 20, new Vector2(w - 110, 30), new Vector2(16, -22), Palette.TextDark, Align.Left, new Vector2(0, 1));
        var value = Label("Value", card, "100 %", 20, new Vector2(90, 30), new Vector2(-16, -22), Palette.TextDark, Align.Right, new Vector2(1, 1));
        float tw = w - 56;
        var track = Node("Track", card, new Vector2(tw, 12), new Vector2(0, 22), new Vector2(0.5f, 0));
        track.image = new UIImage { color = TrackColor, cornerRadius = 6 * _k };
        var fill = Node("Fill", track, new Vector2(0, 12), Vector2.Zero, new Vector2(0, 0.5f));
        fill.ui!.pivot = new Vector2(0, 0.5f);
        fill.image = new UIImage { color = Palette.Secondary, cornerRadius = 6 * _k };
        var knob = Node("Knob", track, new Vector2(30, 30), Vector2.Zero, new Vector2(0, 0.5f));
        knob.image = new UIImage { color = Palette.Primary, cornerRadius = 15 * _k, shadow = true };
        var dot = Node("Dot", knob, new Vector2(12, 12), Vector2.Zero, new Vector2(0.5f, 0.5f));
        dot.image = new UIImage { color = Color.White, cornerRadius = 6 * _k };
        var it = new Item { name = name, kind = Kind.Slider, obj = card, halo = halo, track = track, fill = fill, knob = knob, value = value };
        // Reads the setting at the time of each step, so repeated steps add up instead of starting
        // from the value at build time.
        it.adjust = d => SetVolume(name, (name == "SoundVolume" ? settings.soundVolume : settings.musicVolume) + d * VolumeStep);
        return it;
    }

    /// <summary>
    /// The getter is asked whenever the state is needed and the switch stores no copy, so it cannot
    /// drift from the setting. The setter receives the wanted state. A tall switch hangs its title
    /// from the card's top and adds the folder line at the bottom.
    /// </summary>
    Item Switch(SceneObject content, string name, string title, ref float y, Func<bool> get, Action<bool> set, bool tall = false)
    {
        int lines = title.Split('\n').Length;
        float h = tall ? 70 + 22 * lines : 58;
        var card = Card(content, name, h, ref y, out var halo);
        card.button = new UIButton { pressedTint = new Color(225, 230, 238) };
        // The whole card is the click target, not just the drawn switch.
        card.button.AddListener(() => set(!get()));
        float w = _contentW - 10;
        // Height of the switch and its On/Off text: the middle of the title block when tall, so
        // -36 for two lines, otherwise the middle of the card.
        float lineY = tall ? -(14 + 11 * lines) : 0;
        var anchorY = tall ? 1f : 0.5f;
        Label("Title", card, title, tall ? 18 : 20, new Vector2(w - 150, tall ? 22 * lines + 2 : 34), new Vector2(16, tall ? -(14 + 11 * lines) : 0), Palette.TextDark, Align.Left,
            new Vector2(0, anchorY));
        var state = Label("State", card, "On", 18, new Vector2(44, 30), new Vector2(-98, lineY), Muted, Align.Right, new Vector2(1, anchorY));
        var track = Node("Switch", card, new Vector2(66, 36), new Vector2(-48, lineY), new Vector2(1, anchorY));
        track.image = new UIImage { color = TrackColor, cornerRadius = 18 * _k };
        var knob = Node("Knob", track, new Vector2(28, 28), Vector2.Zero, new Vector2(0.5f, 0.5f));
        knob.image = new UIImage { color = Color.White, cornerRadius = 14 * _k, shadow = true };
        if (tall)
        {
            // There is a single _folder field, so a second tall switch would take it over from the
            // first.
            _folder = Label("Folder", card, "", 15, new Vector2(w - 32, 24), new Vector2(0, 20), Muted, Align.Left, new Vector2(0.5f, 0));
            _folder.text!.text = FolderLine(engine.dataPath, w - 36);
        }
        var it = new Item { name = name, kind = Kind.Switch, obj = card, halo = halo, track = track, knob = knob, value = state };
        it.activate = () => set(!get());
        // The comparison d > 0 is evaluated first: a step to the right means on, anything else
        // off. If the switch is already there the setter is not called, which matters for Sound,
        // whose setter would flip it back.
        it.adjust = d => { if (get() != d > 0) set(d > 0); };
        // Storing the getter with the item lets Refresh draw any switch without knowing which
        // setting is behind it.
        _switches.Add((it, get));
        return it;
    }

    readonly List<(Item item, Func<bool> get)> _switches = new();

    /// <summary>
    /// One card per action with two key and two pad slots. Across, the four form one focus row;
    /// otherwise the keys sit above the pad slots and each pair is a row of its own, so the focus
    /// moves as the layout looks.
    /// </summary>
    void Bindings(SceneObject content, GameAction a, float slotW, bool across, ref float y)
    {
        float h = across ? 100 : 160;
        var card = Card(content, "Action." + a, h, ref y, out _);
        float w = _contentW - 10;
        Label("Title", card, Controls.ActionLabel(a), 19, new Vector2(w * 0.62f, 30), new Vector2(14, -20), Palette.TextDark, Align.Left, new Vector2(0, 1));
        Label("Game", card, GameOf(a), 15, new Vector2(w * 0.34f, 24), new Vector2(-14, -20), Muted, Align.Right, new Vector2(1, 1));
        var row = new List<Item>();
        float left = -(w - 20) / 2;
        // 0 and 1 are the key slots, 2 and 3 the pad slots: i = 3 is pad slot 1.
        for (int i = 0; i < 4; i++)
        {
            bool pad = i >= 2;
            int slot = i % 2;
            float x, sy;
            // With slots of 103.5 in a card of 462 the centres come to -169.25, -59.75, 59.75 and
            // 169.25, symmetrical about the middle.
            if (across) { x = left + slotW / 2 + i * (slotW + 6) + (pad ? 10 : 0); sy = 34; }
            else
            {
                x = left + 64 + slotW / 2 + slot * (slotW + 6);
                sy = pad ? 34 : 94;
                if (slot == 0)
                    Label(pad ? "PadHead" : "KeysHead", card, pad ? "Pad" : "Keys", 15, new Vector2(60, 30), new Vector2(left + 30, sy), Muted, Align.Left, new Vector2(0.5f, 0));
            }
            string name = SlotName(a, pad, slot);
            // Declared before it is assigned so the click handler can capture the variable; by the
            // time of a click it holds the finished item.
            Item it = null!;
            it = Button(name, card, "—", pad ? ButtonStyle.Primary : ButtonStyle.Secondary, new Vector2(slotW, 54), new Vector2(x, sy),
                new Vector2(0.5f, 0), () => StartCapture(it), 16);
            // Button returns an ordinary button item. The new kind makes Refresh replace the dash
            // with the bound key, and action, pad and slot say which binding that is.
            it.kind = Kind.Slot;
            it.action = a;
            it.pad = pad;
            it.slot = slot;
            row.Add(it);
            if (!across && slot == 1) { Row(row); row = new List<Item>(); }
        }
        if (across) Row(row);
    }

    /// <summary>
    /// Cards of the keyboard sets, kept only so that Refresh can rewrite their summaries. They are
    /// not in _main and cannot take the focus.
    /// </summary>
    readonly List<Item> _setCards = new();

    /// <summary>
    /// One keyboard set: its name and keys in a line, then a row per move with its two key slots. The card is named
    /// by its mode ("VersusSet2"), the slots by a tag ("VKey.2.Bomb.0").
    /// </summary>
    void KeySet(SceneObject content, KeySets sets, string mode, string tag, int set, ref float y)
    {
        const float head = 46, line = 62;
        // The heading, 62 per move and 6 at the bottom; five moves would make 362.
        float h = head + sets.moveCount * line + 6;
        var card = Card(content, mode + "Set" + (set + 1), h, ref y, out _);
        float w = _contentW - 10;
        Label("Title", card, $"Set {set + 1}", 19, new Vector2(90, 30), new Vector2(14, -22), Palette.TextDark, Align.Left, new Vector2(0, 1));
        var summary = Label("Keys", card, "", 15, new Vector2(w - 130, 24), new Vector2(-14, -22), Muted, Align.Right, new Vector2(1, 1));
        // Sets count from 0 in the data and from 1 in names and titles.
        _setCards.Add(new Item { name = mode + "Set" + (set + 1), obj = card, set = set, keys = sets, summary = summary });
        // In a card of 462 the move name gets its full 110 and each slot 159; in one of 322 the
        // name shrinks to about 84 so the slots keep more room.
        float moveW = MathF.Min(110, w * 0.26f);
        float slotW = (w - 28 - moveW - 6) / 2;
        float left = -(w - 28) / 2;
        float top = head;
        for (int m = 0; m < sets.moveCount; m++)
        {
            var row = new List<Item>();
            Label("Move", card, sets.MoveName(m), 17, new Vector2(moveW - 6, 30), new Vector2(14, -(top + 28)), Palette.TextDark, Align.Left,
                new Vector2(0, 1));
            for (int slot = 0; slot < KeySets.Slots; slot++)
            {
                float x = left + moveW + slotW / 2 + slot * (slotW + 6);
                Item it = null!;
                // Uses the same declare-first step as Bindings. The keys field assigned next is
                // what tells these slots from action slots in Refresh.
                it = Button(SetSlotName(tag, set, sets.MoveName(m), slot), card, "—", ButtonStyle.Secondary, new Vector2(slotW, 54), new Vector2(x, -(top + 28)),
                    new Vector2(0.5f, 1), () => StartCapture(it), 16);
                (it.kind, it.set, it.keys, it.move, it.slot) = (Kind.Slot, set, sets, m, slot);
                row.Add(it);
            }
            Row(row);
            top += line;
        }
    }

    /// <summary>
    /// Depends on the order of the GameAction values: up to Bomb is the bomber game, after it up to
    /// Fire the egg game, the rest both. A new action must be declared in the matching range or its
    /// card shows the wrong game.
    /// </summary>
    static string GameOf(GameAction a) => a switch
    {
        <= GameAction.Bomb => "Bomber",
        <= GameAction.Fire => "Eggs",
        _ => "Both games",
    };

    /// <summary>A board of the panel art, made solid as every game board is (the art alone lets what is under it through).</summary>
    SceneObject Board(SceneObject parent, string name, float w, float h)
    {
        var board = Node(name, parent, new Vector2(w, h), Vector2.Zero, new Vector2(0.5f, 0.5f));
        board.image = new UIImage { sprite = UiKit.UiSprite(engine, "panel"), slice = 72, sliceScale = 0.4f * _k };
        UiKit.Opaque(engine, board);
        return board;
    }

    /// <summary>A shade over the whole panel that takes the pointer, under a small board of its own.</summary>
    SceneObject Dim(string name)
    {
        var dim = Node(name, _panel!, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // With the anchors on opposite corners the size counts as an addition to the parent's, so
        // zero covers the panel exactly.
        dim.ui!.anchorMin = Vector2.Zero;
        dim.ui.anchorMax = Vector2.One;
        dim.ui.size = Vector2.Zero;
        // Keeps clicks from reaching the rows underneath while a board is up.
        dim.ui.blocksPointer = true;
        dim.image = new UIImage { color = new Color(43, 45, 66, 120), cornerRadius = 24 * _k };
        return dim;
    }

    /// <summary>
    /// A board 440 wide gives two buttons of 189 with a gap of 12, and Cancel at 390 spans both.
    /// The board stays hidden until its page is shown.
    /// </summary>
    void BuildConfirm(float W)
    {
        float bw = MathF.Min(W - 30, 440), bh = 318;
        var dim = _confirmBoard = Dim("ConfirmDim");
        var board = Board(dim, "ConfirmBoard", bw, bh);
        Label("Question", board, "Erase all progress?", 28, new Vector2(bw - 50, 40), new Vector2(0, -52), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        Label("What", board, "Levels, high score and power-ups", 18, new Vector2(bw - 50, 30), new Vector2(0, -92), Muted, Align.Center, new Vector2(0.5f, 1));
        Label("Records", board, "Your bests and replays too?", 18, new Vector2(bw - 50, 30), new Vector2(0, -120), Muted, Align.Center, new Vector2(0.5f, 1));
        // erase keeping the bests or erasing them too, side by side; cancel under them, where the focus starts
        float b = (bw - 62) / 2;
        var erase = Button("Erase", board, "Keep bests", ButtonStyle.Danger, new Vector2(b, 60), new Vector2(-b / 2 - 6, 122), new Vector2(0.5f, 0), Erase, 22);
        var all = Button("EraseAll", board, "Clear bests", ButtonStyle.Danger, new Vector2(b, 60), new Vector2(b / 2 + 6, 122), new Vector2(0.5f, 0), EraseAll, 22);
        var cancel = Button("Cancel", board, "Cancel", ButtonStyle.Secondary, new Vector2(2 * b + 12, 60), new Vector2(0, 52), new Vector2(0.5f, 0),
            () => SetPage(Page.Main, "ResetProgress"), 22);
        // Two rows, so left and right choose between the erase buttons and down leads to Cancel.
        _confirm.Add(new List<Item> { erase, all });
        _confirm.Add(new List<Item> { cancel });
        dim.SetShown(false);
    }

    /// <summary>
    /// The empty labels are filled by Refresh from the capture state, so a rebuild during a capture
    /// shows the right target again.
    /// </summary>
    void BuildCapture(float W)
    {
        float bw = MathF.Min(W - 30, 440), bh = 272;
        var dim = _captureBoard = Dim("CaptureDim");
        var board = Board(dim, "CaptureBoard", bw, bh);
        _captureTitle = Label("Prompt", board, "Press a key…", 28, new Vector2(bw - 50, 40), new Vector2(0, -50), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        _captureFor = Label("For", board, "", 20, new Vector2(bw - 50, 30), new Vector2(0, -88), Palette.TextDark, Align.Center, new Vector2(0.5f, 1));
        _conflictLabel = Label("Conflict", board, "", 18, new Vector2(bw - 40, 28), new Vector2(0, -122), Palette.DangerEdge, Align.Center, new Vector2(0.5f, 1));
        // What was shown belonged to the previous hint label, so it is forgotten together with it.
        _hintShown = null;
        _captureHint = Label("Hint", board, HintKeys, 15, new Vector2(bw - 50, 24), new Vector2(0, 104), Muted, Align.Center, new Vector2(0.5f, 0));
        var cancel = Button("CaptureCancel", board, "Cancel", ButtonStyle.Secondary, new Vector2(MathF.Min(bw - 70, 220), 58), new Vector2(0, 62),
            new Vector2(0.5f, 0), EndCapture, 22);
        _capture.Add(new List<Item> { cancel });
        dim.SetShown(false);
    }

    // ---------------------------------------------------------------- showing the values

    /// <summary>Puts every value on screen; runs on a change only.</summary>
    void Refresh()
    {
        var s = settings;
        // Mute and fullscreen are not read from the settings object, so the states being drawn are
        // noted here for comparison.
        _seenMuted = engine.audio.muted;
        _seenFull = Fullscreen();
        foreach (var row in _main)
            foreach (var it in row)
                switch (it.kind)
                {
                    case Kind.Slider:
                        int v = it.name == "SoundVolume" ? s.soundVolume : s.musicVolume;
                        // Read from the object and therefore already in canvas units; _k must not
                        // be applied again. A track of 203 at volume 40 gets a fill of 81.2, with
                        // the knob at the same distance.
                        float tw = it.track!.ui!.size.X;
                        it.fill!.ui!.size = new Vector2(tw * v / 100f, it.fill.ui.size.Y);
                        it.knob!.position = new Vector3(tw * v / 100f, 0, 0);
                        it.value!.text!.SetNumber("", v, " %");
                        break;
                    // Has to stand before the plain Slot case, which would match these slots as
                    // well. The slot waiting for a key shows an ellipsis in place of its label.
                    case Kind.Slot when it.keys != null:
                        bool binding = page == Page.Capture && _capKeys == it.keys && _capSet == it.set && it.move == _capMove && it.slot == _capSlot;
                        UiKit.SetButtonText(it.obj, binding ? "…" : Controls.KeyLabel(it.keys.KeyOf(it.set, it.move, it.slot)));
                        break;
                    case Kind.Slot:
                        string label = it.pad ? Controls.PadLabel(s.controls.PadAt(it.action, it.slot)) : Controls.KeyLabel(s.controls.KeyAt(it.action, it.slot));
                        // A null _capKeys means that an action's binding is being captured rather
                        // than one of a keyboard set.
                        bool capturing = page == Page.Capture && _capKeys == null && it.action == _capAction && it.pad == _capPad && it.slot == _capSlot;
                        UiKit.SetButtonText(it.obj, capturing ? "…" : label);
                        break;
                }
        foreach (var (it, get) in _switches)
        {
            if (it.obj.removed) continue;
            bool on = get();
            float tw = it.track!.ui!.size.X, kw = it.knob!.ui!.size.X;
            // Half the free travel to either side: (66 - 28 - 8) / 2 = 15 panel units, which
            // leaves 4 between knob and track end. Only the 8 needs _k, as both widths are read in
            // canvas units.
            it.knob.position = new Vector3((on ? 1 : -1) * (tw - kw - 8 * _k) / 2, 0, 0);
            it.track.image!.color = on ? Palette.Secondary : TrackColor;
            it.value!.text!.text = on ? "On" : "Off";
        }
        // Done after the loop, because a list cannot be changed while foreach walks it; until then
        // removed items are skipped.
        _switches.RemoveAll(static x => x.item.obj.removed);
        _setCards.RemoveAll(static x => x.obj.removed);
        // Whatever is not a VersusKeySets is cast to DuelKeySets, so a third kind of set needs its
        // own branch here or the cast throws.
        foreach (var c in _setCards)
            c.summary!.text!.text = c.keys is VersusKeySets v ? VersusSetupView.SetSummary(v, c.set) : DuelSetupScreen.SetSummary((DuelKeySets)c.keys!, c.set, capital: true);
        if (_captureTitle?.text != null)
        {
            _captureTitle.text.text = _capPad ? "Press a pad button…" : "Press a key…";
            _captureFor!.text!.text = _capKeys != null ? $"for {(_capKeys is DuelKeySets ? "duel" : "versus")} set {_capSet + 1}: {_capKeys.MoveName(_capMove)}" : "for " + Controls.ActionLabel(_capAction);
            _conflictLabel!.text!.text = _conflict;
        }
    }

    /// <summary>
    /// "Folder: " and a path that fits <paramref name="units"/> at 15-unit text: the home folder as "~", then cut
    /// from the left at a separator, and a name too long by itself keeps its end.
    /// </summary>
    string FolderLine(string path, float units)
    {
        const string prefix = "Folder: ";
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The length check matters when no home folder is known: every path starts with an empty
        // string and would get a "~". A home of just "/" is left alone too. With /home/u, the path
        // /home/u/pics becomes ~/pics.
        if (home.Length > 1 && path.StartsWith(home, StringComparison.Ordinal)) path = "~" + path[home.Length..];
        var r = engine.renderer;
        var font = engine.assets.font;
        float px = UnitPixels(engine.width, engine.height);
        // Text is measured in window pixels here, so both the limit and the font size use px and
        // not _k.
        float limit = units * px, size = 15 * px;
        bool Fits(string t) => r.MeasureText(font, prefix + t, size).X <= limit;
        if (Fits(path)) return prefix + path;
        var sep = Path.DirectorySeparatorChar;
        string rest = path;
        // Searching from index 1 passes over the separator that rest already starts with, so each
        // round drops one leading folder: ~/a/b/c is tried as …/a/b/c, then …/b/c, then …/c.
        for (int i; (i = rest.IndexOf(sep, 1)) > 0;)
        {
            rest = rest[i..];
            if (Fits("…" + rest)) return prefix + "…" + rest;
        }
        // Only the last name is left and it is still too wide; its separator goes, and characters
        // are then cut from the front one at a time.
        rest = rest.TrimStart(sep);
        // Stops at two remaining characters; if even those do not fit, the ellipsis stands alone.
        for (int n = rest.Length - 1; n > 1; n--)
            if (Fits("…" + rest[^n..])) return prefix + "…" + rest[^n..];
        return prefix + "…";
    }
}
