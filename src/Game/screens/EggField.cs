using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>How one egg mode's field pieces differ from the other's.</summary>
public sealed class EggFieldLook
{
    public string cellName = "ball";
    public int nestOrder = 5;
    /// <summary>First frame and order of the break effect (its animation sets the frames that follow).</summary>
    public Sprite? breakSprite;
    public int breakOrder = 26;
    public string fallTag = "";
    public float fallRadius = 0.2f, fallGravity = 4f;
    public int nextOrder = 20;
    public float nextScale = 1f;
}

/// <summary>The egg field pieces both egg modes build alike: launcher, next-egg nest, the templates, walls.</summary>
public static class EggField
{
    public readonly record struct Templates(SceneObject cell, SceneObject shot, SceneObject next);

    /// <summary>
    /// The launcher and nest, then the grid cell, break effect, falling egg, shot and next-egg templates.
    /// A missing sound leaves its clip empty.
    /// </summary>
    public static Templates Build<TShot>(Engine e, SpriteSet art, EggFieldLook look)
        where TShot : EggShot, new()
    {
        var launcher = e.Create("launcher");
        launcher.position = new Vector3(EggGrid.shooter_cell, 0);
        launcher.sprite = new SpriteRenderer { sprite = art.Get("launcher"), order = 5 };
        var nest = e.Create("next_holder");
        nest.position = new Vector3(2, 4, 0);
        nest.sprite = new SpriteRenderer { sprite = art.Get("next_holder"), order = look.nestOrder };

        var eggs = e.assets.Sprites("eggs_resource");

        // Cell: a static egg the shot can touch.
        var cell = e.CreateTemplate(look.cellName);
        cell.tag = "ball";
        cell.sprite = new SpriteRenderer { sprite = eggs.Get("egg_0"), order = 10 };
        cell.body = Body.Circle(0.85f, BodyKind.Static);

        // Break effect: the shell bursting, tinted with the egg's colour, with the crack sound.
        var boom = e.CreateTemplate("ball_boom_anim");
        boom.sprite = new SpriteRenderer { sprite = look.breakSprite, order = look.breakOrder };
        boom.animator = new Animator();
        boom.animator.Play(e.assets.Anim("egg_break"));
        boom.Add<eggBreak>().breakEgg = e.assets.TrySound("egg_break");

        // Falling egg: drops under gravity until it leaves the screen. A small body, so the shot hardly meets it.
        var fall = e.CreateTemplate("ball_fall_spawner");
        fall.tag = look.fallTag;
        fall.sprite = new SpriteRenderer { sprite = eggs.Get("egg_0"), order = 25 };
        fall.body = Body.Circle(look.fallRadius, BodyKind.Dynamic);
        fall.body.gravityScale = look.fallGravity;
        fall.Add<ball_fall_destroy>();

        var shot = e.CreateTemplate("shooting_ball");
        shot.sprite = new SpriteRenderer { sprite = eggs.Get("egg_0"), order = 20 };
        shot.body = Body.Circle(0.8f, BodyKind.Dynamic);
        var s = shot.Add<TShot>();
        s.buttonClick = e.assets.TrySound("shot");
        s.ball_boom_anim = boom;
        s.ball_fall_spawner = fall;

        var next = e.CreateTemplate("pre_shooting_ball");
        next.sprite = new SpriteRenderer { sprite = eggs.Get("egg_0"), order = look.nextOrder };
        if (look.nextScale != 1f) next.scale = new Vector3(look.nextScale, look.nextScale, 1);

        return new Templates(cell, shot, next);
    }

    /// <summary>
    /// The descending top wall's art under <paramref name="wall"/>, whose position is its lower edge: scalloped edges
    /// across <paramref name="width"/> from <paramref name="left"/>, brickwork rows 26 units up above them. The
    /// brickwork tiles are added to <paramref name="fills"/> when it is given.
    /// </summary>
    public static void TopWallArt(Engine e, SpriteSet field, SceneObject wall, float left, float width, List<SceneObject>? fills = null)
    {
        var edge = field.Get("top_wall_edge");
        var fill = field.Get("top_wall_fill");
        int n = (int)MathF.Ceiling(width / edge.worldSize.X);
        float sx = width / (n * edge.worldSize.X);
        for (int i = 0; i < n; i++)
        {
            float cx = left + (i + 0.5f) * edge.worldSize.X * sx;
            var ed = e.Create("top_wall_edge", wall);
            // The scallops' tips sit on the wall's lower edge.
            ed.position = new Vector3(cx, edge.worldSize.Y * 0.37f, 0);
            ed.scale = new Vector3(sx, 1, 1);
            ed.sprite = new SpriteRenderer { sprite = edge, order = 31 };
            float y0 = edge.worldSize.Y * 0.87f + fill.worldSize.Y / 2;
            for (float y = y0; y < y0 + 26; y += fill.worldSize.Y)
            {
                var f = e.Create("top_wall_fill", wall);
                f.position = new Vector3(cx, y, 0);
                f.scale = new Vector3(sx, 1, 1);
                f.sprite = new SpriteRenderer { sprite = fill, order = 30 };
                fills?.Add(f);
            }
        }
    }

    /// <summary>A side wall: one tall static body tagged "left" (the shot bounces off both), drawn by its children.</summary>
    public static SceneObject SideWall(Engine e, bool left, Vector3 position, Vector2 size)
    {
        var wall = e.Create(left ? "wall_left" : "wall_right");
        wall.tag = "left";
        wall.position = position;
        wall.body = Body.Box(size.X, size.Y, BodyKind.Static);
        return wall;
    }
}
