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
    }
}
