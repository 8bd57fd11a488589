using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>The endless egg screen on a headless engine, as the benchmarks drive it.</summary>
static class EggsBenchScreen
{
    public static Engine Open(int seed = 5)
    {
        EggsGen.instances = null;
        shooting_egg.instances = null;
        GamePlayController.instances = null;
        DontDestroy_manager.instances = null;
        Log.quiet = true;
        var e = new Engine(new HeadlessBackend(540, 960), new EngineOptions { seed = seed, memoryPrefs = true });
        ScreenRegistry.Install(e, new GameOptions { screen = ScreenNames.GamePlay });
        e.screens.Apply();
        var f = default(InputFrame);
        e.RunFrame(f, 1f / 60f);
        e.RunFrame(f, 1f / 60f);
        return e;
    }
}

/// <summary>
/// One landing turn on a crowded board (rows 3 to 12 full): the contact call chooses the landing cell, the
/// match search removes a group of 3, the hanging search drops 2 eggs, the shot takes the next colour.
/// The break effects and falling eggs are left out (object creation is the runtime's cost);
/// <see cref="Restore"/> is the cost of putting the board back, included in <see cref="LandingTurn"/>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob, MedianColumn]
public class EggsLandingBench
{
    shooting_egg _shot = null!;
    List<SceneObject> _bank = null!;
    readonly string[] _names = new string[195];
    readonly bool[] _shown = new bool[195];
    SceneObject _contact = null!;
    Vector3 _shotAt;
    Vector2 _pre;
    string _shotName = "0", _nextName = "1";

    [GlobalSetup]
    public void Setup()
    {
        EggsBenchScreen.Open();
        _shot = shooting_egg.instances!;
        _shot.ball_boom_anim = null;
        _shot.ball_fall_spawner = null;
        _bank = EggsGen.instances!.tileBank;
        var rng = new Random(11);
        var sprites = _shot.ballsSprites;
        for (int i = 0; i < 195; i++)
        {
            int row = i / 15;
            bool egg = row >= 4 && EggGrid.Usable(i, 0);
            EggGrid.Paint(_bank[i], rng.Next(1, 8), sprites);
            _bank[i].SetShown(egg);
        }
        // The shot comes up under the egg at (6, row 4) and lands in row 3.
        _contact = _bank[EggGrid.Index(6, 14)];
        _shotAt = new Vector3(6.4f, _contact.position.Y - 1.6f, 0);
        _pre = new Vector2(6.3f, EggGrid.WorldYToGrid(_shotAt.Y - 0.75f));
        var t = EggGrid.WorldToGrid(_shotAt);
        var land = EggGrid.find_new_pos(_bank, t, _pre, EggGrid.WorldToGrid(_contact.position), 0);
        int lx = (int)land.X, ly = (int)land.Y;
        // A group of 3 with the landing egg; beside it an egg (and one below that) held only by the group.
        EggGrid.Paint(_bank[EggGrid.Index(lx - 1, ly + 2)], 0, sprites);
        EggGrid.Paint(_bank[EggGrid.Index(lx + 1, ly + 2)], 0, sprites);
        _bank[EggGrid.Index(lx + 3, ly + 2)].SetShown(false);
        _bank[EggGrid.Index(lx + 2, ly)].SetShown(true);
        _bank[EggGrid.Index(lx + 1, ly - 2)].SetShown(true);
        _bank[EggGrid.Index(lx + 4, ly)].SetShown(false);
        for (int i = 0; i < 195; i++) { _names[i] = _bank[i].name; _shown[i] = _bank[i].shown; }
        LandingTurn();
        Console.WriteLine($"// landing {_shot.tempos_new}: group {_shot.score_ball_line}, dropped {_shot.score_ball_fall}");
    }

    [Benchmark(Baseline = true)]
    public void Restore()
    {
        for (int i = 0; i < 195; i++)
        {
            var c = _bank[i];
            c.name = _names[i];
            c.SetShown(_shown[i]);
        }
        _shot.obj.name = _shotName;
        _shot.pre_shooting_ball!.name = _nextName;
        _shot.obj.position = _shotAt;
        _shot.root = new Vector2(_shotAt.X, _shotAt.Y);
        _shot.pre_transform = new Vector2(_pre.X, EggGrid.GridYToWorld(_pre.Y));
        _shot.colider_status = true;
        _shot._move = true;
        GamePlayController.instances!.isLive = 1;
    }

    [Benchmark]
    public void LandingTurn()
    {
        Restore();
        _shot.OnContact(_contact);
    }
}

/// <summary>One whole frame of the endless screen (input, steps, physics, drawing headless) while an egg flies.</summary>
[MemoryDiagnoser]
[ShortRunJob, MedianColumn]
public class EggsFlightFrameBench
{
    Engine _e = null!;
    shooting_egg _shot = null!;
    readonly InputFrame _frame = default;
    int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _e = EggsBenchScreen.Open();
        _shot = shooting_egg.instances!;
        Refire();
        for (int i = 0; i < 200; i++) Frame();
    }

    void Refire()
    {
        _shot.ResetToShooter();
        _shot.Release(new Vector2(13, 6.2f)); // shallow: bounces for a long while under the eggs
        _frames = 0;
    }

    [Benchmark]
    public void Frame()
    {
        if (!_shot._move || ++_frames > 30) Refire();
        _e.RunFrame(_frame, 1f / 60f);
    }
}
