using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// The versus setup's seat icons: what a player card plays with, drawn to sit on a button's face.
public static class VersusSetupArt
{
    static readonly SKColor Body = C("#F4F6FA"), Key = C("#5B6075"), Slate = C("#4A4F63"), Steel = C("#B9BCCB");
    // the four players' colours, on the pad's face buttons
    static readonly SKColor[] Players = [C("#ED5565"), C("#4FC1E8"), C("#7BC96F"), C("#FFB627")];

    public static SheetBuilder Sheet()
    {
        var s = new SheetBuilder("versus_setup", 128);
        s.Add("seat_keys", Keyboard);
        s.Add("seat_pad", Gamepad);
        s.Add("seat_bot", Robot);
        s.Add("seat_off", Empty);
        return s;
    }

    static void Keyboard(SKCanvas c)
    {
        using (var body = RRect(8, 30, 112, 70, 14)) Shape(c, body, Body, 5, C("#8C8FA3"));
        // three rows of keys and a space bar
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 6; k++)
            {
                float x = 18 + k * 16 + (row == 1 ? 4 : 0), y = 40 + row * 15;
                if (row == 1 && k == 5) continue;
                using var key = RRect(x, y, 12, 11, 3);
                Flat(c, key, Key);
            }
        using var space = RRect(34, 85, 60, 9, 3);
        Flat(c, space, Key);
    }

    static void Gamepad(SKCanvas c)
    {
        using var grips = Union(Circle(34, 78, 24), Circle(94, 78, 24));
        using var body = Union(grips, RRect(20, 38, 88, 50, 24));
        Shape(c, body, Slate, 5, C("#2B2D42"));
        Gloss(c, 64, 46, 30, 5, 0.25f);
        // the d-pad
        using (var across = RRect(22, 58, 30, 10, 3)) Flat(c, across, Steel);
        using (var down = RRect(32, 48, 10, 30, 3)) Flat(c, down, Steel);
        // four face buttons, one per player colour
        (float x, float y)[] at = [(92, 51), (104, 63), (92, 75), (80, 63)];
        for (int i = 0; i < 4; i++)
        {
            using var b = Circle(at[i].x, at[i].y, 6.5f);
            Shape(c, b, Players[i], 2, grad: 0.3f);
        }
    }

    static void Robot(SKCanvas c)
    {
        Line(c, 64, 30, 64, 16, C("#5B6075"), 5);
        using (var tip = Circle(64, 14, 8)) Shape(c, tip, Players[0], 3);
        using (var ear = RRect(14, 56, 14, 26, 5)) Shape(c, ear, Steel, 3);
        using (var ear2 = RRect(100, 56, 14, 26, 5)) Shape(c, ear2, Steel, 3);
        using (var head = RRect(24, 30, 80, 74, 20)) Shape(c, head, C("#DDE1EA"), 5, C("#6B7080"));
        // the eyes light up like the sky-blue buttons
        foreach (float x in new[] { 48f, 80f })
        {
            Glow(c, x, 58, 14, Players[1], 0.5f);
            using var eye = Circle(x, 58, 8);
            Shape(c, eye, Players[1], 2.5f);
            Gloss(c, x - 2.5f, 55, 3, 2, 0.8f);
        }
        using var mouth = RRect(42, 78, 44, 12, 5);
        Flat(c, mouth, Key);
        for (int i = 1; i < 4; i++) Line(c, 42 + i * 11, 80, 42 + i * 11, 88, Steel, 2);
    }

    /// An empty seat: a dashed ring round a plus, for a card nobody plays.
    static void Empty(SKCanvas c)
    {
        using (var ring = S(A(SKColors.White, 0.9f), 7))
        {
            ring.PathEffect = SKPathEffect.CreateDash([14, 9], 0);
            c.DrawCircle(64, 64, 44, ring);
        }
        Line(c, 64, 44, 64, 84, A(SKColors.White, 0.95f), 9);
        Line(c, 44, 64, 84, 64, A(SKColors.White, 0.95f), 9);
    }
}
