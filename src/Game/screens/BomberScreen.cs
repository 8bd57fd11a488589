using BombEggs.Runtime;

namespace BombEggs.Game;

public static class BomberScreen
{
    public static void Setup(Engine e, bool continuous)
    {
        UiKit.Backdrop(e);
        UiKit.Title(e, continuous ? "Bando_Play_conti" : "Bando_Play");
    }
}
