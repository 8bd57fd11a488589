using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Builds one numbered button per bomber level reached, in rows of four, into the map's panel.</summary>
public sealed class Generate_Buttons : Component
{
    /// <summary>One level button: a button with a text label among its children.</summary>
    public SceneObject? buttonTemplate;
    /// <summary>The panel that receives the buttons; its size and anchored position are set here.</summary>
    public SceneObject? ParentPanel;

    /// <summary>
    /// Most buttons the map builds. No player gets near it; it keeps a damaged store (a huge "max_level")
    /// from overflowing the panel height or building millions of buttons.
    /// </summary>
    public const int MaxButtons = 999;

    /// <summary>Panel height for <paramref name="levels"/> levels.</summary>
    public static int PanelHeight(int levels) => 120 + 60 * (levels / 4);

    /// <summary>Position of level <paramref name="n"/>'s button inside a panel of height <paramref name="h"/>.</summary>
    public static Vector2 ButtonPosition(int n, int h) => new(80 * ((n - 1) % 4) - 120, h / 2 - 30 - 60 * ((n - 1) / 4));

    public override void OnStart()
    {
        if (buttonTemplate == null || ParentPanel == null) return;
        int N = Math.Min(Progress.LevelsReached(prefs), MaxButtons);
        int H = PanelHeight(N);
        for (int n = N; n >= 1; n--)
        {
            var p = ButtonPosition(n, H);
            var b = engine.Clone(buttonTemplate, new Vector3(p, 0));
            b.SetParent(ParentPanel, false);
            b.position = new Vector3(p, 0);
            var label = b.FindWith(static c => c.text != null);
            if (label != null) label.text!.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = b.button ?? b.FindWith(static c => c.button != null)?.button;
            int tempInt = n;
            button?.AddListener(() => ButtonClicked(tempInt));
        }
        if (ParentPanel.ui != null) ParentPanel.ui.size = new Vector2(400, H);
        ParentPanel.position = new Vector3(0, H / 2, ParentPanel.position.Z);
    }

    public void ButtonClicked(int buttonNo)
    {
        var m = DontDestroy_manager.Live(engine);
        if (m != null) m.level = buttonNo;
        engine.screens.Open(m != null && m.playing_mode == PlayingMode.conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play);
    }
}
