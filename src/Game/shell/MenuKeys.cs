using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Keyboard and gamepad for a menu or a board: arrows (or WASD, the d-pad, the stick) move to the nearest button
/// that way, Tab to the next and Shift+Tab to the one before; the picked button wears the focus ring. Enter, Space
/// or the pad's south button presses it; Escape or the pad's east button goes back. A button that cannot be
/// pressed is passed over. The pointer takes over again at its first press.
/// </summary>
public sealed class MenuKeys : Component
{
    /// <summary>How long an end board (game over, level complete, an offer after a loss) ignores every input.</summary>
    public const float EndHoldOff = 0.5f;

    public readonly List<SceneObject> buttons = new();
    /// <summary>A panel whose button children join the list once they are built (the level grid).</summary>
    public SceneObject? grid;
    /// <summary>
    /// Where an arrow goes from the picked button (null: none picked yet), when the screen knows better than the
    /// nearest button that way (the level map's path); null leaves it to the nearest.
    /// </summary>
    public Func<SceneObject?, Vector2, SceneObject?>? steer;
    /// <summary>The scroll area holding the grid, kept scrolled to the picked button.</summary>
    public SceneObject? scrollArea;
    public Action? back;
    /// <summary>
    /// On a board that comes and goes over a game: it picks its first button each time it comes up, takes no key
    /// on the frame it came up (the key that opened it), and acts at the start of the next frame, so no part of
    /// the game reads the same press once the board is gone (Space would resume and drop a bomb).
    /// </summary>
    public bool board;
    /// <summary>
    /// Seconds a board takes no input at all once up (keys, pad and pointer), so a player still firing when the
    /// game ends sees the board before a press can throw it away. Only presses begun after that count: a key or
    /// a button held through it acts only when pressed again.
    /// </summary>
    public float holdOff;
    public SceneObject? current { get; private set; }
    /// <summary>The ring around <see cref="current"/>, made at the first focus.</summary>
    public SceneObject? ring { get; private set; }
    /// <summary>Whether the board still ignores input after coming up.</summary>
    public bool holding { get; private set; }

    bool _stickHeld, _gridAdded;
    /// <summary>The frame at whose end the board was first seen up this time; -1 while it is down.</summary>
    long _upSince = -1, _focusedFor = -1;
    double _upAt;
    // a key's action waits for the next frame on a board: kept here, so a press makes no closure
    SceneObject? _pendingPress;
    Action? _pendingBack;
    bool _posted;
    readonly Action _runPending;

    public MenuKeys() => _runPending = RunPending;

    public override void OnCreate()
    {
        // a board comes up in play, where decoding the ring's art would cost a frame; a menu takes it at its first key
        if (board) engine.assets.Sprites(FocusRing.Sheet);
        StartSequence(Watch());
    }

    /// <summary>Notes at the end of every frame whether the board is up (its frame step does not run while it is down).</summary>
    System.Collections.IEnumerator Watch()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!obj.shownInHierarchy) _upSince = -1;
            else if (_upSince < 0)
            {
                _upSince = time.frameCount;
                _upAt = time.unscaledTime;
                // before the next frame's interface input, so no click lands in the hold-off
                if (holdOff > 0) Hold(true);
            }
        }
    }

    void Hold(bool on)
    {
        holding = on;
        foreach (var b in buttons)
            if (b.button != null) b.button.ignoresPointer = on;
    }

    public override void OnFrame()
    {
        if (!_gridAdded && grid != null && grid.children.Count > 0)
        {
            _gridAdded = true;
            var found = new List<SceneObject>();
            foreach (var c in grid.children)
                if (c.button != null) found.Add(c);
            found.Sort(static (a, b) => a.position.Y != b.position.Y ? b.position.Y.CompareTo(a.position.Y) : a.position.X.CompareTo(b.position.X));
            buttons.InsertRange(0, found);
        }
        // the settings panel or the help over the menu has the keys, the closing press included, and the one ring
        bool covered = SettingsPanel.IsOpen(engine) || HowToPlay.Blocks(engine);
        if (ring != null && current != null)
        {
            FocusRing.Fit(ring);
            if (ring.shown == covered) ring.SetShown(!covered);
        }
        if (covered) return;
        if (board)
        {
            // Up since this frame's steps: the key that brought it up is not for it.
            if (_upSince < 0)
            {
                Select(null);
                _stickHeld = Tilted();
                return;
            }
            if (_focusedFor != _upSince)
            {
                _focusedFor = _upSince;
                Select(null);
                Select(Step(-1, +1));
            }
            if (holding)
            {
                _stickHeld = Tilted();
                // a hair under, so the 30th frame at 60 fps is the first that counts whatever the clock's rounding
                if (time.unscaledTime - _upAt < holdOff - 1e-4) return;
                Hold(false);
            }
        }
        if (input.pointerPressed) { Select(null); return; }
        int dx = 0, dy = 0;
        if (input.KeyPressed(Key.Up) || input.KeyPressed(Key.W) || input.PadPressed(PadButton.DpadUp)) dy = 1;
        if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.S) || input.PadPressed(PadButton.DpadDown)) dy = -1;
        if (input.KeyPressed(Key.Left) || input.KeyPressed(Key.A) || input.PadPressed(PadButton.DpadLeft)) dx = -1;
        if (input.KeyPressed(Key.Right) || input.KeyPressed(Key.D) || input.PadPressed(PadButton.DpadRight)) dx = 1;
        var st = input.stick;
        bool tilted = Tilted();
        if (tilted && !_stickHeld)
        {
            if (MathF.Abs(st.Y) >= MathF.Abs(st.X)) dy = st.Y > 0 ? 1 : -1; else dx = st.X > 0 ? 1 : -1;
        }
        _stickHeld = tilted;

        if ((input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) && back != null)
        {
            Act(null, back);
            return;
        }
        if (buttons.Count == 0) return;
        if (input.KeyPressed(Key.Tab))
        {
            bool backwards = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
            Select(Step(current == null ? -1 : buttons.IndexOf(current), backwards ? -1 : +1) ?? current);
        }
        else if (dx != 0 || dy != 0)
        {
            var from = current != null && Usable(current) ? current : null;
            var to = steer?.Invoke(from, new Vector2(dx, dy));
            Select(to != null && Usable(to) ? to : from == null ? Step(-1, +1) : Nearest(new Vector2(dx, dy)) ?? current);
        }
        if (current != null && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.South)))
        {
            if (Usable(current)) Act(current, null);
            return;
        }
        KeepInView();
    }

    bool Tilted() => MathF.Abs(input.stick.X) > 0.6f || MathF.Abs(input.stick.Y) > 0.6f;

    /// <summary>
    /// A step as a panel that moves by the screen's rows reads it (dy 1 is down): arrows, WASD, the d-pad, or the
    /// stick tilted past half way (once per tilt, <paramref name="stickHeld"/> remembers it).
    /// </summary>
    public static (int dx, int dy) ScreenStep(InputState input, ref bool stickHeld)
    {
        int dx = 0, dy = 0;
        if (input.KeyPressed(Key.Up) || input.KeyPressed(Key.W) || input.PadPressed(PadButton.DpadUp)) dy = -1;
        if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.S) || input.PadPressed(PadButton.DpadDown)) dy = 1;
        if (input.KeyPressed(Key.Left) || input.KeyPressed(Key.A) || input.PadPressed(PadButton.DpadLeft)) dx = -1;
        if (input.KeyPressed(Key.Right) || input.KeyPressed(Key.D) || input.PadPressed(PadButton.DpadRight)) dx = 1;
        var st = input.stick;
        bool tilted = MathF.Abs(st.X) > 0.6f || MathF.Abs(st.Y) > 0.6f;
        if (tilted && !stickHeld)
        {
            if (MathF.Abs(st.Y) >= MathF.Abs(st.X)) dy = st.Y > 0 ? -1 : 1; else dx = st.X > 0 ? 1 : -1;
        }
        stickHeld = tilted;
        return (dx, dy);
    }

    void Press(SceneObject b)
    {
        if (!Usable(b)) return;
        engine.audio.Play(engine.canvas.clickSound);
        b.button!.Click();
    }

    /// <summary>Presses a button or goes back: now on a menu; on a board, at the start of next frame if the board is still up.</summary>
    void Act(SceneObject? press, Action? goBack)
    {
        if (!board)
        {
            if (press != null) Press(press); else goBack?.Invoke();
            return;
        }
        _pendingPress = press;
        _pendingBack = goBack;
        if (_posted) return;
        _posted = true;
        engine.Post(_runPending);
    }

    void RunPending()
    {
        var press = _pendingPress;
        var goBack = _pendingBack;
        _pendingPress = null;
        _pendingBack = null;
        _posted = false;
        if (removed || !obj.shownInHierarchy) return;
        if (press != null) Press(press); else goBack?.Invoke();
    }

    static bool Usable(SceneObject b) => !b.removed && b.button is { interactable: true } && b.ui != null && b.shownInHierarchy;

    /// <summary>The next usable button after index <paramref name="from"/> going <paramref name="dir"/>, round the list.</summary>
    SceneObject? Step(int from, int dir)
    {
        int n = buttons.Count;
        if (from < 0 && dir < 0) from = n;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + dir * k) % n + n) % n;
            if (Usable(buttons[i])) return buttons[i];
        }
        return null;
    }

    /// <summary>The closest button whose centre lies in direction <paramref name="d"/> (y up), favouring straight lines; of two as close, the first listed.</summary>
    SceneObject? Nearest(Vector2 d)
    {
        var from = current!.ui!.rect.center;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == current || !Usable(b)) continue;
            var v = b.ui!.rect.center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2.5f * across;
            // within half a unit is a tie, which the list's order settles, not the rounding of the layout
            if (score < bestScore - 0.5f) { bestScore = score; best = b; }
        }
        return best;
    }

    void Select(SceneObject? b)
    {
        if (b == current) return;
        current = b;
        if (b?.ui == null)
        {
            ring?.SetShown(false);
            return;
        }
        if (ring == null || ring.removed) ring = FocusRing.Make(engine, b);
        else ring.SetParent(b, false);
        FocusRing.Fit(ring);
        ring.SetShown(true);
    }

    void KeepInView()
    {
        if (current == null || scrollArea?.scroll == null || scrollArea.ui == null || current.parent != grid) return;
        var view = scrollArea.ui.rect;
        var r = current.ui!.rect;
        const float margin = 8f;
        if (r.yMax > view.yMax - margin) scrollArea.scroll.offset -= r.yMax - (view.yMax - margin);
        else if (r.y < view.y + margin) scrollArea.scroll.offset += (view.y + margin) - r.y;
        if (scrollArea.scroll.offset < 0) scrollArea.scroll.offset = 0;
    }
}
