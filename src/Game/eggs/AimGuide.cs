using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The aim guide: a dotted path from the shooter to the first egg the shot would touch, through one bounce
/// off a side wall, and a ghost egg on the cell where it would land. The path is the real flight's
/// (<see cref="ShotProbe"/>). Its dots and the ghost are made once and reused.
/// </summary>
public sealed class AimGuide
{
    public const int Dots = 72;
    public const float Spacing = 0.7f, DotScale = 0.17f;
    /// <summary>The first dot starts clear of the shot egg.</summary>
    public const float StartGap = 1.3f;

    public readonly ShotProbe probe = new();
    public readonly SceneObject[] dots = new SceneObject[Dots];
    public readonly SceneObject ghost;
    public bool shown { get; private set; }
    public int dotsShown { get; private set; }

    readonly Engine _engine;
    readonly SpriteSet _balls;
    float _frameTime;
    bool _shapesFound;

    public AimGuide(Engine e, SceneObject parent)
    {
        _engine = e;
        _balls = e.assets.Sprites("balls_resource");
        for (int i = 0; i < Dots; i++)
        {
            var d = e.Create("aim_dot", parent);
            d.scale = new Vector3(DotScale, DotScale, 1);
            d.sprite = new SpriteRenderer { order = 16 };
            d.SetShown(false);
            dots[i] = d;
        }
        ghost = e.Create("aim_ghost", parent);
        ghost.sprite = new SpriteRenderer { order = 12, color = new Color(255, 255, 255, 120) };
        ghost.SetShown(false);
    }

    /// <summary>The frame length the prediction steps by: from a running mean of the frames as they come.</summary>
    public float frameTime => EggShot.FlightFrameTime(_frameTime, _engine.time.targetFrameRate);

    /// <summary>Call every frame, before <see cref="Show"/> or <see cref="Hide"/>.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime <= 0) return;
        if (_frameTime <= 0) _frameTime = Math.Clamp(unscaledDeltaTime, 1f / 240f, 1f / 20f);
        else _frameTime += (unscaledDeltaTime - _frameTime) * 0.1f;
    }

    /// <summary>Shows the path of a shot released at <paramref name="aim"/>; hides the guide when it would not fire.</summary>
    public void Show(EggShot shot, Vector2 aim)
    {
        if (!shot.WouldFire(aim) || _frameTime <= 0) { Hide(); return; }
        if (!_shapesFound) { probe.FindShapes(_engine); _shapesFound = true; }
        probe.Predict(shot, aim, frameTime, maxBounces: 1, maxSteps: 400);
        shown = true;

        int colour = EggGrid.ColourOf(shot.obj);
        var dotSprite = EggGrid.PlainSpriteOf(_balls, colour);
        var dotColor = new Color(255, 255, 255, 235);
        // Dots drift along the path so it reads as a direction.
        float phase = (float)(_engine.time.unscaledTime * 1.6 % Spacing);
        float along = StartGap + phase, legStart = 0;
        int k = 0;
        for (int c = 1; c < probe.cornerCount && k < Dots; c++)
        {
            var a = probe.corners[c - 1];
            var b = probe.corners[c];
            float len = Vector2.Distance(a, b);
            // Stop short of the egg the path meets, so the last dot does not sit on it.
            float end = legStart + len - (c == probe.cornerCount - 1 ? 0.5f : 0);
            while (along <= end && k < Dots)
            {
                float u = len > 0 ? (along - legStart) / len : 0;
                var d = dots[k++];
                d.position = new Vector3(Vector2.Lerp(a, b, u), 0);
                var sr = d.sprite!;
                sr.sprite = dotSprite;
                sr.color = dotColor;
                d.SetShown(true);
                along += Spacing;
            }
            legStart += len;
        }
        dotsShown = k;
        for (; k < Dots; k++) dots[k].SetShown(false);

        if (probe.lands && EggGrid.InGrid((int)probe.landing.X, (int)probe.landing.Y))
        {
            int idx = EggGrid.getPosInt(probe.landing);
            ghost.position = EggGrid.CellWorld(idx);
            var g = ghost.sprite!;
            g.sprite = EggGrid.SpriteOf(shot.ballsSprites, colour);
            g.color = new Color(255, 255, 255, 130);
            ghost.SetShown(true);
        }
        else ghost.SetShown(false);
    }

    public void Hide()
    {
        if (!shown) return;
        shown = false;
        dotsShown = 0;
        for (int i = 0; i < Dots; i++) dots[i].SetShown(false);
        ghost.SetShown(false);
    }
}
