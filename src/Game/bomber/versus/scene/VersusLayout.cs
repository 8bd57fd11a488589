using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Fits the arena to the window: in a wide window the players' cards stand in two columns beside the board,
/// each on the side of its start corner, with the bar over the board; in a tall one the bar is on top and the
/// cards in a row above and a row below the board. Frames the camera on the board, puts the 3-2-1, the warning
/// and the end card over it, and keeps the meadow's trees off the cards.
/// </summary>
public sealed class VersusLayout : Component
{
    const float Margin = 10, Gap = 12, BarH = 56;
    const int Cols = VersusMatch.W, Rows = VersusMatch.H;

    public VersusHud hud = null!;
    public BomberBackdrop? backdrop;
    /// <summary>The board in canvas units (lower-left origin), as last fitted.</summary>
    public RectF board { get; private set; }
    public bool landscape { get; private set; }

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    public void Fit()
    {
        var size = engine.canvas.size;
        float W = size.X, H = size.Y;
        landscape = W > H * 1.05f;
        float cw = VersusHud.CardW, ch = VersusHud.CardH;
        float cell, bx, by, barY;
        // the corners' places: 0 top left, 1 bottom right, 2 top right, 3 bottom left
        var at = new Vector2[4];
        if (landscape)
        {
            float side = cw + 2 * Gap;
            cell = MathF.Min((W - 2 * side - 2 * Margin) / Cols, (H - BarH - 2 * Margin - Gap) / Rows);
            cell = MathF.Max(cell, 1);
            bx = (W - Cols * cell) / 2;
            by = (H - BarH - Gap - Rows * cell) / 2;
            barY = by + Rows * cell + Gap + BarH / 2;
            float left = bx - Gap - cw / 2, right = bx + Cols * cell + Gap + cw / 2;
            float top = by + Rows * cell - ch / 2, bottom = by + ch / 2;
            // a board shorter than two cards: the cards keep apart and stay in the window
            if (top - bottom < ch + Gap) { top = H / 2 + (ch + Gap) / 2; bottom = H / 2 - (ch + Gap) / 2; }
            at[0] = new(left, top); at[3] = new(left, bottom); at[2] = new(right, top); at[1] = new(right, bottom);
        }
        else
        {
            cell = MathF.Max(1, MathF.Min((W - 2 * Margin) / Cols, (H - BarH - 2 * ch - 4 * Gap - 2 * Margin) / Rows));
            bx = (W - Cols * cell) / 2;
            float group = BarH + Gap + ch + Gap + Rows * cell + Gap + ch;
            float top = (H + group) / 2;
            barY = top - BarH / 2;
            float rowTop = top - BarH - Gap - ch / 2;
            by = rowTop - ch / 2 - Gap - Rows * cell;
            float rowBottom = by - Gap - ch / 2;
            float half = MathF.Min(cw + Gap, W / 2);
            at[0] = new(W / 2 - half / 2, rowTop); at[2] = new(W / 2 + half / 2, rowTop);
            at[3] = new(W / 2 - half / 2, rowBottom); at[1] = new(W / 2 + half / 2, rowBottom);
        }
        board = new RectF(bx, by, Cols * cell, Rows * cell);
        var centre = new Vector2(bx + Cols * cell / 2, by + Rows * cell / 2);

        foreach (var c in hud.cards)
            if (c != null) Place(c.root, at[c.corner]);
        Place(hud.bar, new Vector2(centre.X, barY));
        Place(hud.fastTag, new Vector2(centre.X + 165 + Gap + 95, barY));
        // the pause button at the window's top right, clear of the bar
        Place(hud.pauseButton, new Vector2(W - Margin - 28, H - Margin - 28));
        Place(hud.countdown, centre + new Vector2(0, -10));
        Place(hud.roundLabel, centre + new Vector2(0, 120));
        Place(hud.warning, new Vector2(centre.X, by + Rows * cell - 40));
        Place(hud.endCard, centre);

        float k = engine.canvas.scale;
        float ppu = cell * k;
        var cam = engine.camera;
        cam.orthographicSize = engine.height / (2f * ppu);
        float px = centre.X * k, py = (H - centre.Y) * k;
        cam.position = new Vector2((Cols - 1) / 2f - (px - engine.width / 2f) / ppu, (Rows - 1) / 2f - (engine.height / 2f - py) / ppu);

        if (backdrop == null) return;
        var clear = backdrop.keepClear;
        clear.Clear();
        foreach (var c in hud.cards)
            if (c != null) clear.Add(WorldRect(at[c.corner], new Vector2(cw + 8, ch + 8)));
        clear.Add(WorldRect(new Vector2(centre.X, barY), new Vector2(720, BarH + 8)));
        clear.Add(WorldRect(new Vector2(W - Margin - 28, H - Margin - 28), new Vector2(64, 64)));
        backdrop.Fit();
    }

    static void Place(SceneObject o, Vector2 centre) => o.position = new Vector3(centre, 0);

    RectF WorldRect(Vector2 centre, Vector2 size) => bomber_layout.WorldRect(engine, centre, size);
}
