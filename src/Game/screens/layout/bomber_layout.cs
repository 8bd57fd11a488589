using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Fits the board between the heads-up bar and the controls: below the board in a portrait window,
/// the pad left and the bomb right of it in a landscape one. Frames the camera on the board.
/// </summary>
public sealed class bomber_layout : Component
{
    public bomber_controls? controls;
    public SceneObject? hud;
    public SceneObject[] stats = Array.Empty<SceneObject>();
    public SceneObject[] buttons = Array.Empty<SceneObject>();
    public BomberBackdrop? backdrop;
    public bomber_hud_extra? extra;

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        var size = engine.canvas.size;
        float W = size.X, H = size.Y;
        bool landscape = W > H * 1.05f;
        float hudHeight = FitHud(landscape) + 16;
        float cell, bx, by, hudTop = H - 8;
        Vector2 pad, bombAt;
        float s; // direction button size
        if (landscape)
        {
            float side = Math.Clamp(W * 0.19f, 260, 380);
            float aw = W - 2 * side, ah = H - hudHeight - 24;
            cell = MathF.Min(aw / 17f, ah / 11f);
            bx = (W - 17 * cell) / 2;
            // The bar and the board as one group, centred: the bar right over the board.
            by = (H - hudHeight - 11 * cell) / 2;
            hudTop = by + 11 * cell + hudHeight - 8;
            s = MathF.Min(side / 3.15f, 120);
            // Beside the board rather than at the window's edges, so thumbs and eyes stay close on ultra-wide windows.
            pad = new Vector2(MathF.Max(side / 2, bx - side / 2), by + 11 * cell * 0.42f);
            bombAt = new Vector2(MathF.Min(W - side / 2, bx + 17 * cell + side / 2), pad.Y);
        }
        else
        {
            float aw = W - 20;
            float ah = H - hudHeight - 16 - 330;
            cell = MathF.Min(aw / 17f, ah / 11f);
            bx = (W - 17 * cell) / 2;
            float top = H - hudHeight - 8;
            by = top - 11 * cell;
            float below = by;
            s = MathF.Min(MathF.Min(below / 3.4f, W / 5.4f), 130);
            pad = new Vector2(W * 0.3f, below * 0.5f);
            bombAt = new Vector2(W * 0.77f, below * 0.5f);
        }
        float hudW = GroupHud(landscape, W, 17 * cell);
        // the level's cell, as FitHud shares the bar out
        extra?.Fit(landscape ? StatFrom(1) * (hudW - _buttonsW) : hudW - _buttonsW - 16, _levelZoom);
        if (hud != null) hud.position = new Vector3(0, hudTop - H, 0);
        if (controls != null)
        {
            Place(controls.up, pad + new Vector2(0, s), s);
            Place(controls.down, pad - new Vector2(0, s), s);
            Place(controls.left, pad - new Vector2(s, 0), s);
            Place(controls.right, pad + new Vector2(s, 0), s);
            Place(controls.bomb, bombAt, s * 1.45f);
        }
        // Camera: the board's 17 × 11 cells fill the rectangle (bx, by, 17 cell, 11 cell) of the canvas.
        float k = engine.canvas.scale;
        float ppu = cell * k;
        var cam = engine.camera;
        cam.orthographicSize = engine.height / (2f * ppu);
        float cx = (bx + 17 * cell / 2) * k, cy = (H - (by + 11 * cell / 2)) * k;
        cam.position = new Vector2(BomberBoard.cols / 2f - (cx - engine.width / 2f) / ppu, BomberBoard.rows / 2f - (engine.height / 2f - cy) / ppu);
        // the 3-2-1 stands over the board
        if (Instances.Live(ResumeCountdown.instances, engine) is { } count)
            count.area = new RectF(bx * k, (H - by - 11 * cell) * k, 17 * cell * k, 11 * cell * k);

        if (backdrop == null) return;
        // The meadow's trees and rocks keep off the bar and the controls.
        var clear = backdrop.keepClear;
        clear.Clear();
        clear.Add(WorldRect(new Vector2(W / 2, hudTop - hudHeight / 2 + 8), new Vector2(hudW, hudHeight)));
        clear.Add(WorldRect(pad, new Vector2(3 * s, 3 * s)));
        clear.Add(WorldRect(bombAt, new Vector2(1.45f * s, 1.45f * s)));
        backdrop.Fit();
    }

    RectF WorldRect(Vector2 centre, Vector2 size) => WorldRect(engine, centre, size);

    /// <summary>A canvas rectangle (centre and size, y up) in world units, through the camera as it is now.</summary>
    public static RectF WorldRect(Engine engine, Vector2 centre, Vector2 size)
    {
        float k = engine.canvas.scale, H = engine.canvas.size.Y;
        var cam = engine.camera;
        var a = cam.ScreenToWorld(new Vector2((centre.X - size.X / 2) * k, (H - centre.Y - size.Y / 2) * k));
        var b = cam.ScreenToWorld(new Vector2((centre.X + size.X / 2) * k, (H - centre.Y + size.Y / 2) * k));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>Widest the heads-up bar grows beside a board, so its items stay together over a very wide window.</summary>
    public float hudMaxWidth = 960;

    /// <summary>
    /// In a wide window the bar is one group centred over the board: as wide as the board, or
    /// <see cref="hudMaxWidth"/> when the board is narrower, never wider than the window.
    /// </summary>
    /// <returns>The bar's width.</returns>
    float GroupHud(bool landscape, float W, float boardW)
    {
        if (hud?.ui == null) return W - 16;
        var u = hud.ui;
        if (!landscape)
        {
            u.anchorMin = new Vector2(0, 1);
            u.anchorMax = new Vector2(1, 1);
            return W - 16;
        }
        float w = MathF.Min(W - 16, MathF.Max(boardW, hudMaxWidth));
        u.anchorMin = u.anchorMax = new Vector2(0.5f, 1);
        u.size = new Vector2(w, u.size.Y);
        return w;
    }

    float _buttonsW, _levelZoom = 1;

    /// <summary>
    /// One row of four stats in a wide window; in a tall one the level shares the top row with the buttons.
    /// In a tiny window the buttons and labels grow so they stay 32 px and 9 px at least.
    /// </summary>
    float FitHud(bool landscape)
    {
        if (hud?.ui == null) return 64;
        float k = engine.canvas.scale;
        float zb = MathF.Max(1, 32f / (52 * k)), zf = MathF.Max(1, 9.5f / (24 * k));
        float button = 52 * zb;
        float top = MathF.Max(54, button + 4), bottom = MathF.Max(54, 40 * zf + 6);
        float h = landscape ? MathF.Max(64, button + 12) : top + bottom;
        hud.ui.size = new Vector2(-16, h);
        float buttonsW = _buttonsW = 32 + 2 * button;
        _levelZoom = zf;
        float split = landscape ? 0 : bottom / h;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i].ui!;
            b.anchorMin = b.anchorMax = new Vector2(1, landscape ? 0.5f : 1 - top / (2 * h));
            b.pivot = new Vector2(1, 0.5f);
            b.size = new Vector2(button, button);
            buttons[i].position = new Vector3(i == 0 ? -(20 + button) : -14, landscape ? 0 : -2, 0);
        }
        for (int i = 0; i < stats.Length; i++)
        {
            var u = stats[i].ui!;
            var label = stats[i].Find("label");
            if (label?.text != null) label.text.fontSize = 24 * zf;
            if (landscape)
            {
                // The level's cell also holds the mode tag and the power-up counters, so it takes the larger share.
                float from = StatFrom(i), share = StatFrom(i + 1) - from;
                u.anchorMin = new Vector2(from, 0);
                u.anchorMax = new Vector2(from + share, 1);
                u.size = new Vector2(-buttonsW * share, 0);
                stats[i].position = new Vector3(12 - buttonsW * (from + share / 2), 0, 0);
            }
            else if (i == 0)
            {
                u.anchorMin = new Vector2(0, split);
                u.anchorMax = new Vector2(1, 1);
                u.size = new Vector2(-buttonsW - 16, 0);
                stats[i].position = new Vector3(-(buttonsW + 16) / 2 + 10, -2, 0);
            }
            else
            {
                u.anchorMin = new Vector2((i - 1) / 3f, 0);
                u.anchorMax = new Vector2(i / 3f, split);
                u.size = new Vector2(-8, 0);
                stats[i].position = new Vector3(8, 4, 0);
            }
        }
        return h;
    }

    /// <summary>Where stat <paramref name="i"/> starts along a one-row bar, as a share of it: the level 46 %, the rest 18 % each.</summary>
    static float StatFrom(int i) => i <= 0 ? 0 : 0.46f + 0.18f * (i - 1);

    static void Place(SceneObject? b, Vector2 centre, float size)
    {
        if (b?.ui == null) return;
        b.ui.anchorMin = b.ui.anchorMax = Vector2.Zero;
        b.ui.pivot = new Vector2(0.5f, 0.5f);
        b.ui.size = new Vector2(size, size);
        b.position = new Vector3(centre, 0);
    }
}
