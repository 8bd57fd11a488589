/*
 * Paints the icon in layers, from the tile and cloud to the egg and then the bomb, so later shapes
 * cover earlier ones. It writes the PNG to the given path and returns its byte count for the
 * caller's total.
 */
using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// The window's icon: a bomb and an egg on a rounded sky tile, 256 px so the desktop can scale it down.
public static class Icon
{
    public static long Write(string path)
    {
        const int N = 256;
        using var surface = SKSurface.Create(new SKImageInfo(N, N, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using (var tile = RRect(8, 8, N - 16, N - 16, 48))
        {
            using var p = P(SKColors.White);
            // The gradient runs from y = 8 to 248, the tile's own top and bottom, so both end
            // colours are reached exactly at its edges.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, N - 8),
                [C("#8ED8F8"), C("#D9F3FF")], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(tile, p);
            using var s = S(C("#2C9CC4"), 6);
            c.DrawPath(tile, s);
        }
        Ui.Cloud(c, 70, 62, 0.9f);
        c.Save();
        c.Translate(96, 40);
        c.Scale(1.12f);
        Eggs.Egg(c, 7);
        c.Restore();
        // A fresh Save after the Restore keeps the egg's transform from adding to the bomb's. The
        // bomb's centre (64, 68) lands at 4 + 64 * 1.3 = 87.2 and 82 + 68 * 1.3 = 170.4.
        c.Save();
        c.Translate(4, 82);
        c.Scale(1.3f);
        Bomber.BombAt(c, 64, 68, 0.95f, 1);
        c.Restore();
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        Console.WriteLine("icon: 256 x 256");
        return data.Size;
    }
}
