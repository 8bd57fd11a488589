using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The developer screen for the ad client (opened with --screen AdTest).</summary>
public static class AdTestScreenSetup
{
    public static void Setup(Engine e)
    {
        e.canvas.mode = CanvasScaleMode.ConstantDp;
        GameWide.Place(e);
        UiKit.Backdrop(e, Color.Hex("#EEF3F8"), Color.Hex("#D5DEE8"));
        var o = e.Create("AdTestScreen");
        o.Add<AdTestScreen>();
        e.camera.background = Color.Hex("#EEF3F8");
    }
}
