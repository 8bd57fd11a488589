using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

/// <summary>The endless egg screen on a headless engine, with helpers to lay out boards and shoot.</summary>
public sealed class EggTable : EggFixture
{
    /// <summary>With <c>ads</c>, the local ad client (the screen keeps the banner's strip); else none.</summary>
    public EggTable(int seed = 1, int width = 540, int height = 960, float frameTime = 1f / 60f, bool shuffleFree = false, bool ads = false)
        : base(() => new TestGame(width, height, seed, shuffle: !shuffleFree))
    {
        g.backend.frameTime = frameTime;
        if (ads) g.engine.ads = new LocalAdClient(g.engine, new AdSettings());
        ScreenRegistry.Install(g.engine, new GameOptions { screen = ScreenNames.GamePlay });
        g.engine.screens.Apply();
        g.Step();
    }

    public EggsGen gen => EggsGen.instances!;
    public shooting_egg shot => shooting_egg.instances!;
    public GamePlayController ctl => GamePlayController.instances!;
    public DontDestroy_manager manager => DontDestroy_manager.Live(engine)!;
    public List<SceneObject> bank => gen.tileBank;

    public SceneObject Cell(int x, int gy) => bank[EggGrid.Index(x, gy)];

    public void Clear()
    {
        foreach (var c in bank) c.SetShown(false);
    }

    /// <summary>Puts an egg of a colour at grid coordinates.</summary>
    public SceneObject Put(int x, int gy, int colour)
    {
        return Show(Cell(x, gy), colour, gen.ballsSprites);
    }

    /// <summary>Gives the shot egg (and the next egg) a colour.</summary>
    public void ShotColour(int colour, int next = -1)
    {
        EggGrid.Paint(shot.obj, colour, shot.ballsSprites);
        if (next >= 0) EggGrid.Paint(shot.pre_shooting_ball!, next, shot.ballsSprites);
    }

    /// <summary>Presses and releases at a world point (two frames): the aim and the release.</summary>
    public void ReleaseAt(Vector2 world) => TapWorld(world);

    /// <summary>Fires towards a world point and runs frames until the shot has landed.</summary>
    public void Shoot(Vector2 world, int limit = 5000)
    {
        int before = shot.turns;
        ReleaseAt(world);
        g.StepUntil(() => shot.turns > before && !shot._move, limit);
    }

    public int Shown() => EggGrid.ShownCount(bank);

    public int Count(string name)
    {
        int n = 0;
        foreach (var o in engine.objects) if (!o.removed && o.name == name) n++;
        return n;
    }

    public int Falling()
    {
        int n = 0;
        foreach (var o in engine.objects) if (!o.removed && o.Get<ball_fall_destroy>() != null) n++;
        return n;
    }
}
