using BombEggs.Runtime;

namespace BombEggs.Game;

public static class AdTestScreenSetup
{
    public static void Setup(Engine e)
    {
        UiKit.Backdrop(e);
        UiKit.Title(e, "AdTestScreenSetup");
    }
}
