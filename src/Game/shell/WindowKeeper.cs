using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Remembers the window between runs: where it stood, how big it was, and whether it was fullscreen.
/// A placement is written once it has held still for half a second, so a drag writes once, not every frame.
/// </summary>
public sealed class WindowKeeper : Component
{
    const int SettleFrames = 30;
    WindowPlacement _seen;
    int _still;

    /// <summary>Puts the window back as the last run left it, unless the command line says otherwise or the
    /// place no longer fits a connected monitor.</summary>
    public static void Restore(Engine engine, GameSettings settings, GameOptions? options)
    {
        if (engine.backend.window is not { } w) return;
        if (options?.fullscreen == true) { w.fullscreen = true; return; }
        if (options?.windowGiven == true) return;
        if (settings.window.valid && w.Fits(settings.window)) w.Place(settings.window);
        if (settings.fullscreen) w.fullscreen = true;
    }

    public override void OnFrame()
    {
        if (engine.backend.window is not { } w) return;
        var s = GameSettings.Of(engine);
        bool full = w.fullscreen;
        if (full != s.fullscreen) s.fullscreen = full; // F11 or the settings screen
        if (full) return;
        var p = w.placement;
        if (p != _seen) { _seen = p; _still = 0; return; }
        if (++_still == SettleFrames && p.valid) s.window = p;
    }
}
