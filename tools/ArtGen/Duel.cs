using SkiaSharp;
using static ArtGen.D;

namespace ArtGen;

/// The egg duel's own art: the egg that stands for one waiting in the queue over a field. Its colour is not
/// known until it arrives, so it is a pale shell with a downward arrow, in the eggs' own shape and outline.
public static class Duel
{
    static readonly SKColor Shell = C("#EDE7F6"), Edge = C("#5B4F7A"), Arrow = C("#8E7CC3");

    public static void Build(Action<SheetBuilder> save)
    {
        var s = new SheetBuilder("duel", 64);
        s.Add("egg_waiting", Waiting);
        s.Expect(0, "egg_waiting");
        save(s);
    }

    static void Waiting(SKCanvas c)
    {
        using var egg = Eggs.EggPath(64, 66, 54, 60);
        Shape(c, egg, Shell, 4.5f, Edge, 0.3f);
        Gloss(c, 42, 34, 11, 16, 0.5f);
        using var arrow = new SKPath();
        arrow.MoveTo(54, 40);
        arrow.LineTo(74, 40);
        arrow.LineTo(74, 70);
        arrow.LineTo(88, 70);
        arrow.LineTo(64, 96);
        arrow.LineTo(40, 70);
        arrow.LineTo(54, 70);
        arrow.Close();
        Shape(c, arrow, Arrow, 3.5f, Edge, 0.1f);
    }
}
