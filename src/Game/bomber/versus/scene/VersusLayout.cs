using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Fits the arena to the window: in a wide window the players' cards stand in two columns beside the board,
/// each on the side of its start corner, with the bar over the board; in a tall one the bar is on top and the
/// cards in a row above and a row below the board. Where a cell would be drawn too small for that (a tiny
/// window), the cards go compact, above and below. The canvas keeps a smallest scale so text stays readable.
/// Frames the camera on the board, puts the 3-2-1, the warning and the end card over it, and keeps the meadow's
/// trees off the cards.
/// </summary>
public sealed class VersusLayout : Component
{
    const float Margin = 10, Gap = 12, BarH = 56, BarW = 330, FastW = 190;
    const int Cols = VersusMatch.W, Rows = VersusMatch.H;
    /// <summary>The canvas's reference: a portrait phone, as the other screens.</summary>
    public static readonly Vector2 Reference = new(540, 960);
    /// <summary>
    /// Fewest window pixels per canvas unit: the smallest text (18 units) stays 9 px, the buttons (64 units and
    /// more) 32 px, and the results board still fits the smallest window.
    /// </summary>
    public const float MinScale = 0.5f;
    /// <summary>Below this many window pixels a cell, the cards go compact to give the board room.</summary>
    public const float CompactBelowPx = 24;

    public VersusHud hud = null!;
    public BomberBackdrop? backdrop;
    /// <summary>The board in canvas units (lower-left origin), as last fitted.</summary>
    public RectF board { get; private set; }
    public bool landscape { get; private set; }

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    public void Fit()
    {
        int wi = Math.Max(1, engine.width), hi = Math.Max(1, engine.height);
        // the canvas takes this reference from the next frame on: work with the size and scale it gives
        var reference = CanvasFit.Reference(wi, hi, Reference, MinScale);
        engine.canvas.reference = reference;
        var size = CanvasFit.SizeFor(wi, hi, reference);
        float k = wi / size.X;
        float W = size.X, H = size.Y;
        landscape = W > H * 1.05f;
        var at = new Vector2[4];
        float cell, bx, by, barY;
        if (!Full(W, H, at, out cell, out bx, out by, out barY) || cell * k < CompactBelowPx) Compact(W, H, at, out cell, out bx, out by, out barY);
        else hud.SetCompact(false);
        board = new RectF(bx, by, Cols * cell, Rows * cell);
        var centre = new Vector2(bx + Cols * cell / 2, by + Rows * cell / 2);
        var card = hud.compact ? new Vector2(VersusHud.CompactW, VersusHud.CompactH) : new Vector2(VersusHud.CardW, VersusHud.CardH);

        foreach (var c in hud.cards)
            if (c != null) Place(c.root, at[c.corner]);
        // the bar clear of the pause button at the window's top right
        float pauseX = W - Margin - VersusHud.PauseSize / 2, pauseY = H - Margin - VersusHud.PauseSize / 2;
        float barX = MathF.Min(centre.X, pauseX - VersusHud.PauseSize / 2 - Gap - BarW / 2);
        Place(hud.bar, new Vector2(barX, barY));
        // the fast-forward tag beside the bar where there is room, else over the board's lower edge
        float fastX = barX + BarW / 2 + Gap + FastW / 2;
        Place(hud.fastTag, fastX + FastW / 2 <= pauseX - VersusHud.PauseSize / 2 - Gap || barY < pauseY - VersusHud.PauseSize
            ? new Vector2(fastX, barY) : new Vector2(centre.X, by + 34));
        Place(hud.pauseButton, new Vector2(pauseX, pauseY));
        Place(hud.countdown, centre + new Vector2(0, -10));
        Place(hud.roundLabel, centre + new Vector2(0, 120));
        hud.warning.ui!.size = new Vector2(MathF.Min(620, W - 2 * Margin), 60);
        Place(hud.warning, new Vector2(centre.X, by + Rows * cell - 40));
        Place(hud.endCard, centre);

        float ppu = cell * k;
        var cam = engine.camera;
        cam.orthographicSize = engine.height / (2f * ppu);
        float px = centre.X * k, py = (H - centre.Y) * k;
        cam.position = new Vector2((Cols - 1) / 2f - (px - engine.width / 2f) / ppu, (Rows - 1) / 2f - (engine.height / 2f - py) / ppu);

        if (backdrop == null) return;
        var clear = backdrop.keepClear;
        clear.Clear();
        foreach (var c in hud.cards)
            if (c != null) clear.Add(WorldRect(at[c.corner], card + new Vector2(8, 8)));
        clear.Add(WorldRect(new Vector2(barX, barY), new Vector2(720, BarH + 8)));
        clear.Add(WorldRect(new Vector2(pauseX, pauseY), new Vector2(VersusHud.PauseSize + 8, VersusHud.PauseSize + 8)));
        backdrop.Fit();
    }

    // the corners' places in at[]: 0 top left, 1 bottom right, 2 top right, 3 bottom left

    /// <summary>Full cards: beside the board in a wide canvas, above and below it in a tall one.</summary>
    bool Full(float W, float H, Vector2[] at, out float cell, out float bx, out float by, out float barY)
    {
        float cw = VersusHud.CardW, ch = VersusHud.CardH;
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
            // a board shorter than two cards: the cards keep apart
            if (top - bottom < ch + Gap) return false;
            at[0] = new(left, top); at[3] = new(left, bottom); at[2] = new(right, top); at[1] = new(right, bottom);
            return true;
        }
        Rows2(W, H, cw, ch, at, out cell, out bx, out by, out barY);
        return W >= 2 * cw + Gap + 8;
    }

    /// <summary>Compact cards, two above the board and two below it, whatever the window's shape.</summary>
    void Compact(float W, float H, Vector2[] at, out float cell, out float bx, out float by, out float barY)
    {
        hud.SetCompact(true);
        Rows2(W, H, VersusHud.CompactW, VersusHud.CompactH, at, out cell, out bx, out by, out barY);
    }

    /// <summary>The bar on top, then a row of two cards, the board, and a row of two cards, centred in the canvas.</summary>
    static void Rows2(float W, float H, float cw, float ch, Vector2[] at, out float cell, out float bx, out float by, out float barY)
    {
        cell = MathF.Max(1, MathF.Min((W - 2 * Margin) / Cols, (H - BarH - 2 * ch - 4 * Gap - 2 * Margin) / Rows));
        bx = (W - Cols * cell) / 2;
        float group = BarH + Gap + ch + Gap + Rows * cell + Gap + ch;
        float top = (H + group) / 2;
        barY = top - BarH / 2;
        float rowTop = top - BarH - Gap - ch / 2;
        by = rowTop - ch / 2 - Gap - Rows * cell;
        float rowBottom = by - Gap - ch / 2;
        float half = cw + Gap;
        at[0] = new(W / 2 - half / 2, rowTop); at[2] = new(W / 2 + half / 2, rowTop);
        at[3] = new(W / 2 - half / 2, rowBottom); at[1] = new(W / 2 + half / 2, rowBottom);
    }

    static void Place(SceneObject o, Vector2 centre) => o.position = new Vector3(centre, 0);

    RectF WorldRect(Vector2 centre, Vector2 size) => bomber_layout.WorldRect(engine, centre, size);
}
