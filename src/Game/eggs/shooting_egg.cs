using System.Numerics;

namespace BombEggs.Game;

/// <summary>The endless mode's shot egg: scores on the endless controller, seeds the hanging search from the top row.</summary>
public sealed class shooting_egg : EggShot
{
    public static shooting_egg? instances;
    public static int rows = 13, cols = 15;
    public static float _speed = 45f;

    protected override float speed => _speed;

    protected override void MakeInstance() => _MakeInstance();

    public void _MakeInstance() => Instances.Make(ref instances, this);

    protected override EggGridBuilder? grid => EggsGen.instances;

    protected override EggController? controller => GamePlayController.instances;

    // A paused game takes no shots (the setting board is up).
    protected override bool CanFire() => isLive == 1 && GamePlayController.instances is { isPause: false };

    protected override int usableParity => EggsGen.instances?.x_chanle ?? 0;

    protected override void AddScore(int points)
    {
        if (GamePlayController.instances is { } c) c.score += points;
        if (points > 0) FloatPoints(points);
    }

    FloatingText? _floats;

    /// <summary>"+N" where the points were won: over the middle of the group or of the falling eggs.</summary>
    void FloatPoints(int points)
    {
        if (_floats == null || _floats.removed) _floats = engine.FindComponent<FloatingText>();
        if (_floats == null) return;
        // scored now: the falling eggs if there are any, else the matched group
        var eggs = ballFall.Count > 0 ? ballFall : _group;
        if (eggs.Count == 0) return;
        var at = Vector3.Zero;
        for (int i = 0; i < eggs.Count; i++) at += eggs[i].worldPosition;
        _floats.Points(at / eggs.Count, points, bomber_feedback.PointsColor);
    }
}
