using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The sky-and-hills backdrop of the menus, mirrored side by side so any window shape is covered without seams.</summary>
public static class MenuScenery
{
    public static void Place(Engine e)
    {
        e.camera.position = Vector2.Zero;
        e.camera.orthographicSize = 5f; // the picture is exactly 10 units tall
        e.camera.background = Palette.SkyTop;
        var bg = e.assets.Sprites("menu_bg")[0];
        float w = bg.worldSize.X * 10f / bg.worldSize.Y;
        float k = 10f / bg.worldSize.Y;
        for (int i = -3; i <= 3; i++)
        {
            var o = e.Create("menu_bg");
            o.position = new Vector3(i * w, 0, 1);
            o.scale = new Vector3(k, k, 1);
            o.sprite = new SpriteRenderer { sprite = bg, order = -100, flipX = (i & 1) != 0 };
        }
    }
}
