using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The developer screen for the ad client (opened with --screen AdTest).</summary>
public static class AdTestScreenSetup
{
    public static void Setup(Engine e)
    {
        e.canvas.mode = CanvasScaleMode.ConstantDp;
        GameWide.Place(e);
        // the menus' sky and hills behind the game's own boards and buttons
        MenuScenery.Place(e);
        var o = e.Create("AdTestScreen");
        o.Add<AdTestScreen>();
    }
}
