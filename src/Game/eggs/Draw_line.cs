using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The aim line: from the shooter to the touch while it is held. The keyboard (Left/Right, A/D) and a
/// gamepad stick turn a line of their own, and Space or the pad's South button fire along it through the
/// shot's ordinary release.
/// </summary>
public sealed class Draw_line : Component
{
    public SceneObject? myLine;
    public Vector2 shooting_position = EggGrid.shooter_cell;
    public bool mouse_press;

    /// <summary>The shot the keys fire; found on the screen when not set.</summary>
    public EggShot? shot;
    /// <summary>Aim of the keys and the stick, degrees from the +x axis.</summary>
    public float aim_angle = 90f;
    public float turn_speed = 80f;
    public float min_angle = 10f, max_angle = 170f;
    /// <summary>The keys have taken the aim; the line shows their direction.</summary>
    public bool key_aim;

    public static readonly Color lineColor = Color.Hex("#E74C3C");

    /// <summary>The aim line shows for a pointer below this height (and above the shooter); it reaches a little past the firing band.</summary>
    public const float aim_band_top = 31f;
    /// <summary>The dotted flight path and landing ghost shown while aiming (when the player wants it).</summary>
    public AimGuide? guide;
    bool _aimed;
    Vector2 _firePoint;

    public override void OnCreate()
    {
        myLine = engine.Create("aim_line");
        myLine.line = new LineRenderer { order = 15, worldSpace = true }; // over the grid, under the shot egg
        myLine.SetShown(false);
        guide = new AimGuide(engine, obj);
    }

    public override void OnFrame()
    {
        _aimed = false;
        if (ResumeCountdown.Holds(engine))
        {
            // The game waits: no aiming until it runs again, and a touch held meanwhile starts afresh.
            mouse_press = false;
            myLine!.SetShown(false);
            guide?.Hide();
            return;
        }
        if (input.pointerPressed && !input.pointerOverUi)
        {
            mouse_press = true;
            key_aim = false;
        }
        if (input.pointerReleased)
        {
            myLine!.SetShown(false);
            mouse_press = false;
        }
        else if (mouse_press)
        {
            var p = engine.camera.ScreenToWorld(input.pointer);
            if (p.Y > shooting_position.Y && p.Y < aim_band_top) { Show(p); Aimed(p); }
            else myLine!.SetShown(false);
        }
        if (!mouse_press) Keys();
        Guide();
    }

    void Aimed(Vector2 firePoint)
    {
        _aimed = true;
        _firePoint = firePoint;
    }

    void Guide()
    {
        if (guide == null) return;
        guide.Tick(time.unscaledDeltaTime);
        shot ??= engine.FindComponent<EggShot>();
        if (_aimed && shot != null && GameSettings.Of(engine).aimGuide) guide.Show(shot, _firePoint);
        else guide.Hide();
    }

    void Keys()
    {
        float turn = 0;
        var c = GameSettings.Of(engine).controls;
        if (c.Held(input, GameAction.AimLeft)) turn += 1;
        if (c.Held(input, GameAction.AimRight)) turn -= 1;
        if (input.padConnected && MathF.Abs(input.stick.X) > 0.25f) turn -= input.stick.X;
        if (turn != 0)
        {
            key_aim = true;
            aim_angle = Math.Clamp(aim_angle + turn * turn_speed * time.unscaledDeltaTime, min_angle, max_angle);
        }
        bool fire = c.Pressed(input, GameAction.Fire);
        if (fire) key_aim = true;
        if (key_aim)
        {
            Show(shooting_position + direction * 9f);
            Aimed(keyFirePoint);
        }
        if (fire)
        {
            shot ??= engine.FindComponent<EggShot>();
            shot?.Release(keyFirePoint);
        }
    }

    /// <summary>Where the keys' fire releases: on the aim line, inside the firing band.</summary>
    public Vector2 keyFirePoint => shooting_position + direction * 6f;

    public Vector2 direction
    {
        get
        {
            float a = aim_angle * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    void Show(Vector2 p)
    {
        var l = myLine!;
        l.SetShown(true);
        l.position = new Vector3(shooting_position, 0);
        var lr = l.line!;
        lr.startColor = lr.endColor = lineColor;
        lr.startWidth = lr.endWidth = 0.1f;
        lr.start = shooting_position;
        lr.end = p;
    }
}
