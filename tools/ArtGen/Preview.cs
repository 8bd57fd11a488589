/*
 * Paints a 9 by 7 tile scene into one bitmap and saves it as a PNG. Floor goes down first, then
 * stones, bricks, flames and figures, so the order of the calls decides what covers what. The
 * pieces come from the same painters the sheets use.
 */
using SkiaSharp;

namespace ArtGen;

/// Optional mock-up of a board corner, for eyeballing how pieces join. Not part of the assets.
public static class Preview
{
    public static void Board(string path)
    {
        const int T = 128, W = 9, H = 7;
        using var bmp = new SKBitmap(W * T, H * T);
        using var c = new SKCanvas(bmp);
        void At(int x, int y, float rot, Action<SKCanvas> d)
        {
            // Rotates about the tile's centre, so the painter keeps working in its own 0 to 128
            // coordinates whatever the angle.
            c.Save(); c.Translate(x * T + 64, y * T + 64); c.RotateDegrees(rot); c.Translate(-64, -64); d(c); c.Restore();
        }
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int xx = x, yy = y;
                // Tiles whose x + y is even get FloorA with 11, the others FloorB with 12, the
                // same pairs the main sheet uses.
                At(x, y, 0, cc => Bomber.Floor(cc, (xx + yy) % 2 == 0 ? Bomber.FloorA : Bomber.FloorB, (uint)((xx + yy) % 2 + 11)));
            }
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (x == 0 || y == 0 || x == W - 1 || y == H - 1 || (x % 2 == 0 && y % 2 == 0)) At(x, y, 0, Bomber.StoneBlock);
        At(3, 1, 0, cc => Bomber.BrickBlock(cc)); At(5, 5, 0, cc => Bomber.BrickBlock(cc));
        // flame cross centred on (3, 3), length 2
        At(3, 3, 0, cc => Bomber.FlameCenter(cc, 2));
        // The tip is drawn pointing up, so 90 turns it right, -90 left and 180 down. The straight
        // piece lies horizontally and needs 90 for the vertical arms. Every part uses frame 2 so
        // that the widths can be compared at one stage.
        At(4, 3, 0, cc => Bomber.FlameStraight(cc, 2)); At(5, 3, 90, cc => Bomber.FlameTip(cc, 2));
        At(2, 3, 0, cc => Bomber.FlameStraight(cc, 2)); At(1, 3, -90, cc => Bomber.FlameTip(cc, 2));
        // The upward arm ends on the brick placed at (3, 1), so it gets the hit piece instead of a
        // tip.
        At(3, 2, 90, cc => Bomber.FlameStraight(cc, 2)); At(3, 1, 0, cc => Bomber.FlameHit(cc, 2));
        At(3, 4, 90, cc => Bomber.FlameStraight(cc, 2)); At(3, 5, 180, cc => Bomber.FlameTip(cc, 2));
        At(1, 1, 0, cc => Characters.Hero(cc, Dir.Down, Pose.Stand));
        At(1, 5, 0, cc => Bomber.Bomb(cc, 1));
        At(7, 1, 0, cc => Characters.Enemy(cc, 1, 0)); At(7, 3, 0, cc => Characters.Enemy(cc, 3, 0));
        At(6, 5, 0, cc => Characters.Enemy(cc, 4, 0)); At(5, 1, 0, cc => Bomber.PowerUp(cc, "bom_dai"));
        At(7, 5, 0, Bomber.GateClosed); At(2, 5, 0, cc => Characters.Enemy(cc, 2, 1));
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
