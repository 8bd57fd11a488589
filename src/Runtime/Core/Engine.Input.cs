/*
 * Turns the frame's pointer and wheel state into button clicks and scrolling. It lays the
 * interface out first, then handles wheel, press, hold and release in that order, keeping the
 * pressed button and the scroll area in fields between frames. A press that turns into a drag
 * gives up its button, so a drag does not also click.
 */
using System.Numerics;

namespace BombEggs.Runtime;

/// <summary>Interface input: button presses and clicks, the scroll wheel and scroll drags.</summary>
public sealed partial class Engine
{
    SceneObject? _pressedButton;
    SceneObject? _dragScroll;
    float _dragLastY;
    bool _dragging;

    /// <summary>The interface layout is computed here, once per frame before the frame steps read it.</summary>
    void UiInput()
    {
        Layout();
        var p = input.pointer;
        if (input.wheel != 0)
        {
            var sc = TopScrollAt(p);
            if (sc != null) ScrollBy(sc, -input.wheel * sc.scroll!.wheelStep);
        }
        if (input.pointerPressed)
        {
            _pressedButton = null;
            _dragScroll = TopScrollAt(p);
            _dragLastY = p.Y;
            _dragging = false;
            // Layout adds parents before their children and roots in draw order, so walking from
            // the end meets the topmost target first. The search stops there even if that target
            // is no usable button, so a panel shields what lies under it.
            for (int i = _hits.Count - 1; i >= 0; i--)
            {
                var (o, clip) = _hits[i];
                if (!clip.Contains(p) || !o.ui!.pixelRect.Contains(p)) continue;
                input.pointerOverUi = true;
                if (o.button is { interactable: true, ignoresPointer: false }) { _pressedButton = o; o.button._pressed = true; }
                break;
            }
        }
        if (input.pointerHeld && _dragScroll != null && !_dragScroll.removed)
        {
            float dy = p.Y - _dragLastY;
            // After a press at y 100, a move to 108 is still a tap and 112 starts the drag. The
            // last position was already 108, so only 4 pixels are scrolled, 2 units at canvas
            // scale 2.
            if (!_dragging && MathF.Abs(p.Y - _pressStart.Y) > 10f)
            {
                _dragging = true;
                if (_pressedButton?.button != null) _pressedButton.button._pressed = false;
                _pressedButton = null;
            }
            // the content follows the finger: up on screen (pixels y down) is further down the list
            if (_dragging) ScrollBy(_dragScroll, -dy / canvas.scale);
            _dragLastY = p.Y;
        }
        if (input.pointerReleased)
        {
            if (_dragging) input.pointerOverUi = true;
            var b = _pressedButton;
            // The gesture's state is cleared before Click runs, so the handler does not find a
            // press still in progress.
            _pressedButton = null;
            _dragScroll = null;
            _dragging = false;
            if (b?.button != null)
            {
                b.button._pressed = false;
                input.pointerOverUi = true;
                if (!b.removed && b.shownInHierarchy && b.button.interactable && !b.button.ignoresPointer && b.ui!.pixelRect.Contains(p) && ClipOf(b).Contains(p))
                {
                    audio.Play(canvas.clickSound);
                    b.button.Click();
                }
            }
        }
    }

    RectF ClipOf(SceneObject o)
    {
        for (int i = 0; i < _hits.Count; i++)
            if (_hits[i].obj == o) return _hits[i].clip;
        return new RectF(0, 0, width, height);
    }

    static void ScrollBy(SceneObject sc, float units)
    {
        var s = sc.scroll!;
        // The limit comes from the latest layout: at offset 90 with a limit of 100, adding 30
        // stops at 100.
        s.offset = Math.Clamp(s.offset + units, 0, s._max);
    }

    SceneObject? TopScrollAt(Vector2 p)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var o = _hits[i].obj;
            for (var a = o; a != null; a = a.parent)
                if (a.scroll != null && a.ui!.pixelRect.Contains(p)) return a;
        }
        // Reached when no pointer target leads to a scroll area under the pointer, for instance
        // when the area holds only text.
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.scroll != null && o.ui != null && !o.removed && o.shownInHierarchy && o.ui.pixelRect.Contains(p)) return o;
        }
        return null;
    }
}
