/*
 * Keeps the window's place, size and fullscreen state behind one set of members that work before
 * and after the window opens. Until then, requests are only stored in pending fields and answers
 * come from those and the size asked for; afterwards raylib is asked directly. While fullscreen,
 * _windowed stands in for the windowed placement.
 */
using BombEggs.Runtime;
using Raylib_cs;

namespace BombEggs.Desktop;

public sealed unsafe partial class RaylibBackend
{
    // ---------------------------------------------------------------- window placement

    WindowPlacement _windowed;

    public bool fullscreen
    {
        get => _open ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : _pendingFullscreen;
        set { if (value != fullscreen) ToggleFullscreen(); }
    }

    public void ToggleFullscreen()
    {
        if (!_open) { _pendingFullscreen = !_pendingFullscreen; return; }
        // Saved before the switch, since afterwards raylib would report the fullscreen size and
        // position.
        if (!fullscreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    static WindowPlacement CurrentPlacement()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public WindowPlacement placement => !_open ? new WindowPlacement(0, 0, _askedWidth, _askedHeight)
        : fullscreen ? _windowed : CurrentPlacement();

    /// <summary>
    /// The whole window must lie within one monitor: at x = 1000 and 1000 wide it ends at 2000, too
    /// far for a single 1920 wide screen at 0.
    /// </summary>
    public bool Fits(WindowPlacement p)
    {
        if (!p.valid || p.width < MinWidth || p.height < MinHeight) return false;
        if (!_open) return true; // the monitors are known once the window is open; checked again then
        for (int m = 0, n = Raylib.GetMonitorCount(); m < n; m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mx = (int)at.X, my = (int)at.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (p.x >= mx && p.y >= my && p.x + p.width <= mx + mw && p.y + p.height <= my + mh) return true;
        }
        return false;
    }

    public void Place(WindowPlacement p)
    {
        if (!_open) { _pendingPlace = p; return; }
        // Only the remembered placement changes here; the fullscreen window stays as it is.
        if (fullscreen) { _windowed = p; return; }
        Raylib.SetWindowSize(p.width, p.height);
        Raylib.SetWindowPosition(p.x, p.y);
    }
}
