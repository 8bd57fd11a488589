using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The sky-and-hills backdrop of the menus.</summary>
public static class MenuScenery
{
    public static void Place(Engine e)
    {
        e.camera.position = Vector2.Zero;
        e.camera.orthographicSize = 5f; // the view is 10 units tall
        e.camera.background = Palette.SkyTop;
        var o = e.Create("MenuBackdrop");
        o.Add<MenuBackdrop>();
    }
}

/// <summary>
/// Covers the window with the menu picture: a tall window shows it whole (cropping the sides if needed);
/// a wider one shows it across the full width, zoomed, with the hills kept along the bottom.
/// </summary>
public sealed class MenuBackdrop : Component
{
    /// <summary>How far down the zoomed picture is shown: 0 its middle, 1 its bottom edge.</summary>
    public float lowness = 0.62f;
    Sprite? _full;

    public override void OnCreate()
    {
        var bg = engine.assets.Sprites("menu_bg")[0];
        // Keep clear of the outermost pixels, which blend with the sheet's padding.
        var s = bg.src;
        _full = new Sprite { set = bg.set, index = bg.index, name = bg.name, pivot = new Vector2(0.5f, 0.5f), src = new RectF(s.x + 2, s.y + 2, s.w - 4, s.h - 4) };
        obj.sprite = new SpriteRenderer { sprite = _full, order = -100 };
    }

    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    void Fit()
    {
        float aspect = Math.Max(1, engine.width) / (float)Math.Max(1, engine.height);
        var size = _full!.worldSize;
        float k = MathF.Max(10f / size.Y, 10f * aspect / size.X);
        float h = size.Y * k;
        obj.scale = new Vector3(k, k, 1);
        obj.position = new Vector3(0, (h - 10f) / 2 * lowness, 1);
    }
}
