using BombEggs.Runtime;

namespace BombEggs.Game;

public static class MainMenuScreen
{
    public static void Setup(Engine e)
    {
        UiKit.Backdrop(e);
        UiKit.Title(e, "MainMenuScreen");
    }
}
