using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>A gentle up-and-down float for menu decorations (runs on unscaled time, so a stopped clock does not freeze the menu).</summary>
public sealed class MenuBob : Component
{
    public float amplitude = 6f;
    public float period = 3f;
    Vector3 _base;
    float _t;

    public override void OnStart() => _base = obj.position;

    public override void OnFrame()
    {
        _t += time.unscaledDeltaTime;
        obj.position = _base + new Vector3(0, amplitude * MathF.Sin(_t * MathF.Tau / period), 0);
    }
}

/// <summary>Shows the bomber level the main menu's buttons will start, as it is when the menu runs.</summary>
public sealed class LevelBadge : Component
{
    public string prefix = "Level ";
    int _shown = int.MinValue;

    public override void OnFrame()
    {
        var m = DontDestroy_manager.instances;
        int level = m?.level ?? Progress.LevelsReached(prefs);
        if (level == _shown || obj.text == null) return;
        _shown = level;
        obj.text.SetNumber(prefix, level);
    }
}

/// <summary>
/// On a scroll area: moves a thumb along a track to show how far it is scrolled; hides the track when all fits.
/// </summary>
public sealed class ScrollThumb : Component
{
    public SceneObject? thumb;
    public SceneObject? track;

    public override void OnFrame()
    {
        var scrollArea = obj;
        if (scrollArea.scroll == null || scrollArea.ui == null || track?.ui == null || thumb?.ui == null) return;
        var s = scrollArea.scroll;
        float view = scrollArea.ui.rect.h, max = s.maxOffset;
        bool needed = max > 0.5f;
        if (track.shown != needed) track.SetShown(needed);
        if (!needed) return;
        float trackH = track.ui.rect.h;
        float thumbH = MathF.Max(36f, trackH * view / (view + max));
        thumb.ui.size = new Vector2(thumb.ui.size.X, thumbH);
        thumb.position = new Vector3(0, -(trackH - thumbH) * (s.offset / max), 0);
    }
}
