using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Arranges the level map for the window. A tall window stacks the mode pill over the map and the egg row under
/// it (a short one drops the title and the caption to give the map the room); a wide one gives the map the whole
/// height, with the mode on its left and the eggs on its right. The map's panel is at least as tall as its view,
/// covered with landscape tiles; on open the current level is scrolled to the middle, and a resize keeps the
/// spot in the middle there.
/// </summary>
public sealed class LevelMapFit : Component
{
    public const float MapWidth = 440, Inset = 7;
    /// <summary>Width of the columns beside the map in a wide window, and the gap to them.</summary>
    public const float Side = 200, Gap = 28;

    public SceneObject? title, back, settings, modes, classic, conti, bomberCaption;
    public SceneObject? frame, view, panel, land;
    public SceneObject? eggs, eggsCaption, challenge, eggLevels;
    public Sprite[] tiles = [];
    float _viewH, _panelH;

    /// <summary>How the map is arranged now.</summary>
    public bool wide { get; private set; }
    public bool compact { get; private set; }

    public override void OnCreate()
    {
        Fit();
        ScrollTo(CurrentLevel());
    }

    public override void OnResize()
    {
        if (view?.scroll == null) return;
        // the spot in the middle of the view, from the map's bottom
        float middle = _panelH - view.scroll.offset - _viewH / 2;
        Fit();
        Centre(middle);
    }

    int CurrentLevel()
    {
        int n = Generate_Buttons.Levels(prefs);
        // on the first screen the game-wide object sets its level (the highest reached) only as it starts
        int level = DontDestroy_manager.Live(engine) is { level: > 0 } m ? m.level : n;
        return Math.Clamp(level, 1, n);
    }

    void ScrollTo(int level) => Centre(LevelPath.Y(level));

    void Centre(float fromBottom)
    {
        if (view?.scroll == null) return;
        view.scroll.offset = Math.Clamp(_panelH - fromBottom - _viewH / 2, 0, MathF.Max(0, _panelH - _viewH));
    }

    void Fit()
    {
        var c = LevelMapScreen.CanvasSize(engine.width, engine.height);
        wide = engine.width > engine.height && c.X >= MapWidth + 2 * (Side + Gap) + 16;
        compact = !wide && c.Y < 640;
        float w = MathF.Min(MapWidth, c.X - 16);
        float top, bottom;

        Show(title, !compact);
        Show(bomberCaption, wide);
        Show(eggsCaption, !compact);
        // a short window has no room under the egg row for the lines naming the bests
        Show(challenge?.Find("Best"), !compact);
        Show(eggLevels?.Find("Best"), !compact);
        float corner = compact ? 40 : 48, icon = compact ? 60 : 64;
        Place(back, new Vector2(0, 1), new Vector2(corner, -corner), new Vector2(icon, icon));
        Place(settings, new Vector2(1, 1), new Vector2(-corner, -corner), new Vector2(icon, icon));
        if (wide)
        {
            // mode on the left, eggs on the right, the map between them from under the title to the bottom
            (top, bottom) = (96, 16);
            float mid = (bottom - top) / 2, side = w / 2 + Gap + Side / 2;
            Place(modes, new Vector2(0.5f, 0.5f), new Vector2(-side, mid - 20), new Vector2(Side, 136));
            Place(classic, new Vector2(0.5f, 0.5f), new Vector2(0, 32), new Vector2(176, 54));
            Place(conti, new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(176, 54));
            Place(bomberCaption, new Vector2(0.5f, 0.5f), new Vector2(-side, mid + 76), new Vector2(Side, 32));
            // room under each button for the line naming its best
            Place(eggs, new Vector2(0.5f, 0.5f), new Vector2(side, mid), new Vector2(Side, 268));
            Place(eggsCaption, new Vector2(0.5f, 0.5f), new Vector2(0, 112), new Vector2(Side, 32));
            Place(challenge, new Vector2(0.5f, 0.5f), new Vector2(0, 48), new Vector2(186, 78));
            Place(eggLevels, new Vector2(0.5f, 0.5f), new Vector2(0, -62), new Vector2(186, 78));
        }
        else
        {
            // a short window: the pill takes the title's place and the egg row loses its caption
            // (its segments then keep the 32 px a button needs at the smallest scale)
            float pillY = compact ? -46 : -124, pillW = compact ? 264 : 320, segW = compact ? 128 : 150, segH = compact ? 56 : 46;
            (top, bottom) = compact ? (86f, 96f) : (160f, 184f);
            Place(modes, new Vector2(0.5f, 1), new Vector2(0, pillY), new Vector2(pillW, segH + 10));
            Place(classic, new Vector2(0.5f, 0.5f), new Vector2(-(segW / 2 + 2), 0), new Vector2(segW, segH));
            Place(conti, new Vector2(0.5f, 0.5f), new Vector2(segW / 2 + 2, 0), new Vector2(segW, segH));
            Place(eggs, new Vector2(0.5f, 0), new Vector2(0, compact ? 46 : 98), new Vector2(400, 150));
            Place(eggsCaption, new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(300, 32));
            Place(challenge, new Vector2(0.5f, 0.5f), new Vector2(-98, compact ? 0 : -2), new Vector2(186, 78));
            Place(eggLevels, new Vector2(0.5f, 0.5f), new Vector2(98, compact ? 0 : -2), new Vector2(186, 78));
        }

        float frameH = MathF.Max(2 * Inset + 60, c.Y - top - bottom);
        Place(frame, new Vector2(0.5f, 0.5f), new Vector2(0, (bottom - top) / 2), new Vector2(w, frameH));
        _viewH = frameH - 2 * Inset;
        _panelH = MathF.Max(Generate_Buttons.PanelHeight(Generate_Buttons.Levels(prefs)), _viewH);
        if (panel?.ui != null) panel.ui.size = new Vector2(0, _panelH);
        Cover(_panelH);
    }

    /// <summary>Enough landscape tiles, bottom up, to cover a panel this tall; the three kinds take turns.</summary>
    void Cover(float height)
    {
        if (land == null || tiles.Length == 0) return;
        for (int k = land.children.Count; k * LevelPath.Tile < height; k++)
        {
            var t = UiKit.Element(engine, "Tile", land, new Vector2(0, LevelPath.Tile), new Vector2(0, k * LevelPath.Tile));
            t.ui!.anchorMin = Vector2.Zero;
            t.ui.anchorMax = new Vector2(1, 0);
            t.ui.pivot = new Vector2(0.5f, 0);
            t.image = new UIImage { sprite = tiles[k % tiles.Length] };
        }
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.shown != on) o.SetShown(on);
    }

    static void Place(SceneObject? o, Vector2 anchor, Vector2 at, Vector2 size)
    {
        if (o?.ui == null) return;
        o.ui.SetAnchor(anchor.X, anchor.Y);
        o.ui.size = size;
        o.position = new Vector3(at, 0);
    }
}
