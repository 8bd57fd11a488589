using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The settings panel's behaviour: a focus ring moved by the arrows, the d-pad or the stick; Enter or South
/// activates, Left/Right move a slider or set a switch, Escape or East goes back. The mouse clicks, and drags
/// the sliders. A binding slot waits for the next key or pad button.
/// </summary>
public sealed partial class SettingsPanelView : Component
{
    public enum Page { Main, Confirm, Capture }

    internal enum Kind { Button, Slider, Switch, Slot }

    internal sealed class Item
    {
        public string name = "";
        public Kind kind;
        public SceneObject obj = null!, halo = null!;
        public Action? activate;
        /// <summary>Left (-1) or Right (+1) on a slider or a switch.</summary>
        public Action<int>? adjust;
        public SceneObject? track, fill, knob, value;
        public GameAction action;
        public bool pad;
        public int slot;
        /// <summary>The keyboard sets a set's key slot binds in (the versus or the duel ones); null for the games' own controls.</summary>
        public KeySets? keys;
        /// <summary>The set of a set's key slot or card, counted from 0.</summary>
        public int set = -1;
        /// <summary>The move of a set's key slot, by index in its sets.</summary>
        public int move;
        /// <summary>A set's card: the line naming its keys.</summary>
        public SceneObject? summary;
    }

    /// <summary>The first versus keyboard set's first key: where the versus setup's Keys button opens the panel.</summary>
    public const string VersusKeysFocus = "VKey.1.Up.0";
    /// <summary>The first duel keyboard set's first key: where the duel setup's Keys button opens the panel.</summary>
    public const string DuelKeysFocus = "DKey.1.Left.0";

    public Action? closed;
    public Page page { get; private set; }

    const int VolumeStep = 5;
    readonly List<List<Item>> _main = new(), _confirm = new(), _capture = new();
    int _row, _col;
    bool _ringShown;
    Item? _ringOn;
    Item? _dragging;
    float _keptOffset;
    long _openedFrame;
    int _repeatDir;
    float _repeatIn;
    bool _stickHeld, _reveal;
    int _revealFor;

    // the binding being captured
    GameAction _capAction;
    bool _capPad;
    int _capSlot;
    /// <summary>The sets being bound in, or null for the games' controls.</summary>
    KeySets? _capKeys;
    int _capSet = -1, _capMove;
    string _conflict = "";
    /// <summary>Seconds the pad's East has been held while a pad button is captured; -1 when it is up.</summary>
    float _eastFor = -1;
    string? _hintShown;

    /// <summary>Held this long, East cancels a pad capture; a shorter press binds it like any other button.</summary>
    public const float CancelHold = 0.6f;
    // the capture's hint, for the device in the player's hand
    const string HintKeys = "Escape cancels";
    static readonly string HintPadKey = Controls.PadLabel(PadButton.East) + " cancels";
    static readonly string HintPadButton = "Hold " + Controls.PadLabel(PadButton.East) + " to cancel";
    static readonly string HintHolding = "Keep holding to cancel, let go to use " + Controls.PadLabel(PadButton.East);

    // what the panel last showed of things that also change outside it (M, F11)
    bool _seenMuted, _seenFull;
    float _builtScale;
    int _builtW, _builtH;

    GameSettings settings => GameSettings.Of(engine);
    List<List<Item>> rows => page switch { Page.Confirm => _confirm, Page.Capture => _capture, _ => _main };

    /// <summary>The name of the focused control ("SoundVolume", "Key.Bomb.0", "Erase", …).</summary>
    public string? focusName => Focused()?.name;
    /// <summary>The line shown when a key is refused ("Space is used by Place a bomb"), or empty.</summary>
    public string conflict => _conflict;
    /// <summary>Whether the focus ring shows (it hides at a press of the pointer and comes back with the first key).</summary>
    public bool ringShown => _ringShown;

    public override void OnCreate()
    {
        _openedFrame = time.frameCount;
        // opened from the keys, the ring shows at once; from a click, at the first key
        _ringShown = !input.pointerPressed && !input.pointerReleased;
        _row = 1; // the first setting, under the back button
        Build();
    }

    public override void OnRemoved() => SettingsPanel.Gone(engine, this);

    /// <summary>Starts on a named control with the ring shown, scrolled to it once laid out.</summary>
    public void StartOn(string name)
    {
        if (!FocusOn(name)) return;
        _ringShown = true;
        _ringOn = null;
        ShowRing();
        _revealFor = 2; // once laid out: the panel may have been made after this frame's layout
    }

    /// <summary>Leaves the panel for the screen under it.</summary>
    public void Close()
    {
        // A second call does nothing, so closed is not invoked again once the panel is removed.
        if (obj.removed) return;
        engine.Remove(obj);
        SettingsPanel.Gone(engine, this);
        closed?.Invoke();
    }

    public override void OnFrame()
    {
        if (_reveal) { _reveal = false; KeepInView(); } // laid out since the rebuild
        if (_revealFor > 0) { _revealFor--; ShowFromTop(); }
        if (engine.width != _builtW || engine.height != _builtH || engine.canvas.scale != _builtScale) { Build(); _reveal = _ringShown; }
        if (engine.audio.muted != _seenMuted || Fullscreen() != _seenFull) Refresh();
        // the press that opened the panel is not its own
        if (time.frameCount == _openedFrame) return;

        Pointer();
        if (page == Page.Capture) { Capture(); return; }

        var (dx, dy) = MenuKeys.ScreenStep(input, ref _stickHeld);

        if (input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) { Back(); return; }
        bool ok = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.South);

        if (dx != 0 || dy != 0 || ok)
        {
            if (!_ringShown) { _ringShown = true; ShowRing(); if (dy != 0 || dx != 0) return; }
        }
        if (dy != 0) Move(dy);
        var f = Focused();
        if (f == null) return;
        if (dx != 0)
        {
            if (f.adjust != null) { f.adjust(dx); _repeatDir = dx; _repeatIn = 0.4f; }
            else MoveAcross(dx);
        }
        else if (f.kind == Kind.Slider && _repeatDir != 0 && HeldDir() == _repeatDir)
        {
            _repeatIn -= time.unscaledDeltaTime;
            if (_repeatIn <= 0) { f.adjust!(_repeatDir); _repeatIn = 0.07f; }
        }
        else _repeatDir = 0;
        if (ok && f.activate != null)
        {
            if (f.kind != Kind.Slot) engine.audio.Play(engine.canvas.clickSound);
            f.activate();
        }
    }

    /// <summary>
    /// Left wins when both sides are held. The stick is not read, so a tilt steps a slider once
    /// without repeating.
    /// </summary>
    int HeldDir()
    {
        if (input.KeyHeld(Key.Left) || input.KeyHeld(Key.A) || input.PadHeld(PadButton.DpadLeft)) return -1;
        if (input.KeyHeld(Key.Right) || input.KeyHeld(Key.D) || input.PadHeld(PadButton.DpadRight)) return 1;
        return 0;
    }

    void Back()
    {
        engine.audio.Play(engine.canvas.clickSound);
        switch (page)
        {
            case Page.Confirm: SetPage(Page.Main, "ResetProgress"); break;
            case Page.Capture: EndCapture(); break;
            default: Close(); break;
        }
    }

    // ---------------------------------------------------------------- focus

    Item? Focused()
    {
        // Writes the clamped row and column back, so code that runs after it can index with them.
        // Returns null only when the page has no rows.
        var r = rows;
        if (r.Count == 0) return null;
        _row = Math.Clamp(_row, 0, r.Count - 1);
        var row = r[_row];
        _col = Math.Clamp(_col, 0, row.Count - 1);
        return row[_col];
    }

    void Move(int dy)
    {
        var r = rows;
        if (r.Count == 0) return;
        int next = Math.Clamp(_row + dy, 0, r.Count - 1);
        if (next == _row) return;
        // into a row of slots keep the column; from one into a single control take it
        _row = next;
        // Column 2 becomes 0 on a row of one item, and stays 0 when the focus moves on to a wider
        // row.
        _col = Math.Min(_col, r[_row].Count - 1);
        ShowRing();
        KeepInView();
    }

    void MoveAcross(int dx)
    {
        var row = rows[_row];
        int next = Math.Clamp(_col + dx, 0, row.Count - 1);
        if (next == _col) return;
        _col = next;
        ShowRing();
    }

    /// <summary>
    /// Searches the current page only and takes the first match. When the name is not found, the
    /// focus stays where it was.
    /// </summary>
    bool FocusOn(string name)
    {
        var r = rows;
        for (int i = 0; i < r.Count; i++)
            for (int j = 0; j < r[i].Count; j++)
                if (r[i][j].name == name) { _row = i; _col = j; ShowRing(); return true; }
        return false;
    }

    void ShowRing()
    {
        var f = _ringShown ? Focused() : null;
        if (f == _ringOn) return;
        _ringOn?.halo.SetShown(false);
        _ringOn = f;
        f?.halo.SetShown(true);
    }

    void KeepInView()
    {
        var f = Focused();
        if (page != Page.Main || f == null || _view?.scroll == null || _view.ui == null || f.obj.ui == null) return;
        var view = _view.ui.rect;
        var r = f.obj.ui.rect;
        float margin = 14 * _k;
        var s = _view.scroll;
        // Example: with the view starting at 100 and a margin of 14, an item at 90 adds 24 to the
        // offset. The clamp below then holds it within the scroll range.
        if (r.y < view.y + margin) s.offset += view.y + margin - r.y;
        else if (r.yMax > view.yMax - margin) s.offset -= r.yMax - (view.yMax - margin);
        s.offset = Math.Clamp(s.offset, 0, s.maxOffset);
    }

    /// <summary>Scrolls the focused control up to the top of the list, with the heading above it in view too.</summary>
    void ShowFromTop()
    {
        var f = Focused();
        if (f?.obj.ui == null || _view?.scroll == null || _view.ui == null) return;
        var s = _view.scroll;
        s.offset += _view.ui.rect.yMax - 100 * _k - f.obj.ui.rect.yMax;
        s.offset = Math.Clamp(s.offset, 0, s.maxOffset);
    }

    void SetPage(Page p, string? focus = null)
    {
        page = p;
        _confirmBoard?.SetShown(p == Page.Confirm);
        _captureBoard?.SetShown(p == Page.Capture);
        _row = _col = 0;
        if (focus != null) FocusOn(focus);
        // Clearing the lit item makes ShowRing light the halo afresh instead of returning early
        // because the item is the same.
        _ringOn?.halo.SetShown(false);
        _ringOn = null;
        ShowRing();
    }

    // ---------------------------------------------------------------- pointer

    void Pointer()
    {
        if (input.pointerPressed)
        {
            _ringShown = false;
            ShowRing();
            // The view is tested too, so a slider scrolled out of sight cannot be grabbed through
            // whatever covers it.
            if (page == Page.Main && _view?.ui != null && _view.ui.pixelRect.Contains(input.pointer))
                foreach (var row in _main)
                    foreach (var it in row)
                        if (it.kind == Kind.Slider && it.obj.ui!.pixelRect.Contains(input.pointer))
                        {
                            _dragging = it;
                            _keptOffset = _view.scroll!.offset;
                            // Moves the hidden focus along, so the keys carry on from the slider
                            // last dragged.
                            FocusOn(it.name);
                        }
        }
        if (_dragging == null) return;
        if (!input.pointerHeld || page != Page.Main) { _dragging = null; return; }
        // a slider drag is not a scroll, however the hand wobbles
        _view!.scroll!.offset = _keptOffset;
        var t = _dragging.track!.ui!.pixelRect;
        float at = t.w > 0 ? (input.pointer.X - t.x) / t.w : 0;
        // Rounds to the nearest step: a pointer at 173 on a track from 100 to 300 gives 0.365,
        // then 7.3 steps, rounded to 7, so 35.
        int v = (int)MathF.Round(Math.Clamp(at, 0f, 1f) * 100f / VolumeStep) * VolumeStep;
        SetVolume(_dragging.name, v);
    }

    // ---------------------------------------------------------------- values

    bool Fullscreen() => engine.backend.window?.fullscreen ?? settings.fullscreen;

    /// <summary>
    /// A name other than "SoundVolume" sets the music. An unchanged value returns early, so holding
    /// a drag still does not replay the click every frame.
    /// </summary>
    void SetVolume(string which, int v)
    {
        var s = settings;
        v = Math.Clamp(v, 0, 100);
        if (which == "SoundVolume")
        {
            if (v == s.soundVolume) return;
            s.soundVolume = v;
            s.Apply(engine);
            engine.audio.Play(engine.canvas.clickSound); // heard at the new volume
        }
        else
        {
            if (v == s.musicVolume) return;
            s.musicVolume = v;
            s.Apply(engine);
        }
        Refresh();
    }

    void SetFullscreen(bool on)
    {
        // The window is switched before Refresh, because Fullscreen() believes the window over the
        // stored setting when there is one.
        if (engine.backend.window is { } w) w.fullscreen = on;
        settings.fullscreen = on;
        Refresh();
    }

    void StartCapture(Item slot)
    {
        _capAction = slot.action;
        _capPad = slot.pad;
        _capSlot = slot.slot;
        _capKeys = slot.keys;
        _capSet = slot.set;
        _capMove = slot.move;
        _conflict = "";
        _eastFor = -1;
        SetPage(Page.Capture, "CaptureCancel");
        _ringShown = false;
        ShowRing();
        ShowHint();
        Refresh();
    }

    void EndCapture()
    {
        string name = _capKeys != null ? SetSlotName(_capKeys is DuelKeySets ? "DKey" : "VKey", _capSet, _capKeys.MoveName(_capMove), _capSlot)
            : SlotName(_capAction, _capPad, _capSlot);
        _conflict = "";
        SetPage(Page.Main, name);
        _ringShown = true;
        ShowRing();
        Refresh();
    }

    /// <summary>
    /// The pad buttons that can be bound. If two go down in one frame, the earlier in this list is
    /// taken.
    /// </summary>
    static readonly PadButton[] s_pads =
    {
        PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight,
        PadButton.South, PadButton.East, PadButton.West, PadButton.North, PadButton.Start, PadButton.Select,
    };

    void Capture()
    {
        ShowHint();
        if (input.KeyPressed(Key.Escape)) { Back(); return; }
        if (input.pointerPressed) return; // the Cancel button (or a click beside it) ends it
        var c = settings.controls;
        if (_capPad)
        {
            // the pad's way out: East held a moment cancels, let go sooner it is the button wanted
            if (_eastFor >= 0)
            {
                if (input.PadHeld(PadButton.East))
                {
                    _eastFor += time.unscaledDeltaTime;
                    if (_eastFor >= CancelHold) { _eastFor = -1; Back(); }
                    return;
                }
                _eastFor = -1;
                BindPad(PadButton.East);
                return;
            }
            foreach (var p in s_pads)
                if (input.PadPressed(p))
                {
                    if (p == PadButton.East) { _eastFor = 0; ShowHint(); }
                    else BindPad(p);
                    return;
                }
            return;
        }
        if (input.PadPressed(PadButton.East)) { Back(); return; }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // F11 stays the window's own key
            if (k == Key.Escape || k == Key.F11 || !input.KeyPressed(k)) continue;
            if (_capKeys != null)
            {
                if (_capKeys.Bind(_capSet, _capMove, _capSlot, k, out var who))
                {
                    if (_capKeys is DuelKeySets) settings.SaveDuelKeys();
                    else settings.SaveVersusKeys();
                    EndCapture();
                }
                else { _conflict = $"{Controls.KeyLabel(k)} is used by {who}"; Refresh(); }
                return;
            }
            if (c.TryBindKey(_capAction, _capSlot, k, out var holder)) { settings.SaveControls(); EndCapture(); }
            else Refuse(Controls.KeyLabel(k), holder);
            return;
        }
    }

    void BindPad(PadButton p)
    {
        if (settings.controls.TryBindPad(_capAction, _capSlot, p, out var holder)) { settings.SaveControls(); EndCapture(); }
        else Refuse(Controls.PadLabel(p), holder);
    }

    /// <summary>Words the way out for the device last used: Escape on the keyboard (and the mouse), East on the pad.</summary>
    void ShowHint()
    {
        string want = _eastFor >= 0 ? HintHolding
            : LastInput.Of(engine) != InputKind.Gamepad ? HintKeys
            : _capPad ? HintPadButton : HintPadKey;
        if (ReferenceEquals(want, _hintShown) || _captureHint?.text == null) return;
        _hintShown = want;
        _captureHint.text.text = want;
    }

    void Refuse(string what, GameAction? holder)
    {
        // With no holder the key is not taken by another action, so the text says only that it
        // cannot be used.
        _conflict = holder is { } h ? $"{what} is used by {Controls.ActionLabel(h)}" : $"{what} cannot be used here";
        Refresh();
    }

    void RestoreDefaults()
    {
        settings.RestoreDefaultControls();
        Refresh();
    }

    /// <summary>Erases the progress and keeps the records.</summary>
    void Erase()
    {
        SettingsPanel.EraseProgress(engine);
        // Closing comes first, so the closed callback has run before the main menu is asked for.
        Close();
        SettingsPanel.GoMainMenu(engine);
    }

    /// <summary>Erases the progress and the records with their replays.</summary>
    void EraseAll()
    {
        PersonalBests.Of(engine).Clear();
        Erase();
    }

    /// <summary>
    /// Gives names such as "Key.Bomb.0". They must match the slot items' names, or FocusOn finds
    /// nothing and the focus falls to the page's first control.
    /// </summary>
    static string SlotName(GameAction a, bool pad, int slot) => (pad ? "Pad." : "Key.") + a + "." + slot;

    /// <summary>"VKey.2.Bomb.0": a versus set's key slot, sets counted from 1 as the player does.</summary>
    public static string VersusSlotName(int set, VersusMove m, int slot) => SetSlotName("VKey", set, m.ToString(), slot);

    /// <summary>"DKey.2.Fire.1": a duel set's key slot.</summary>
    public static string DuelSlotName(int set, DuelMove m, int slot) => SetSlotName("DKey", set, m.ToString(), slot);

    static string SetSlotName(string tag, int set, string move, int slot) => $"{tag}.{set + 1}.{move}.{slot}";

    void RestoreVersusKeys()
    {
        settings.RestoreDefaultVersusKeys();
        Refresh();
    }

    void RestoreDuelKeys()
    {
        settings.RestoreDefaultDuelKeys();
        Refresh();
    }
}
