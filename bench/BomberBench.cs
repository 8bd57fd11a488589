using System.Numerics;
using BenchmarkDotNet.Attributes;
using BombEggs.Game;
using BombEggs.Runtime;

namespace BombEggs.Bench;

/// <summary>A level-21 bomber board on the headless backend.</summary>
static class BomberBoardRig
{
    public static Engine Open(bool conti, int level = 21, int seed = 5)
    {
        Log.quiet = true;
        DontDestroy_manager.instances = null;
        gen_stone.instances = null; gen_stone_conti.instances = null;
        player_action.instances = null; player_action_conti.instances = null;
        GamePlay_manager.instances = null; GamePlay_manager_conti.instances = null;
        var e = new Engine(new HeadlessBackend(540, 960, 240), new EngineOptions { seed = seed, memoryPrefs = true, shuffleFrameSteps = true });
        e.prefs.SetInt(PrefKeys.max_level, level);
        GameSetup.Install(e, new GameOptions { screen = conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play });
        e.screens.Apply();
        Frame(e);
        return e;
    }

    static readonly InputFrame s_none = default;
    public static void Frame(Engine e) => e.RunFrame(s_none, 1f / 60f);

    /// <summary>Six bombs in a chain along row 5 and column 7 (bricks there cleared), play started, hero out of reach.</summary>
    public static void Arm(Engine e, bool conti)
    {
        var gen = BomberBoard.Gen(conti)!;
        var hero = BomberBoard.Hero(conti)!;
        var m = BomberBoard.Match(conti)!;
        m.start_game = true;
        m.bom_max = 6;
        m.bom_dai = 2;
        foreach (var c in gen.tileBank)
        {
            var p = c.position;
            if (((int)p.Y == 5 || (int)p.X == 7) && c.name.StartsWith("nomoveB_brick", StringComparison.Ordinal)) { c.name = "nomove_off"; c.SetShown(false); }
        }
        var spots = new[] { (3, 5), (5, 5), (7, 5), (9, 5), (7, 3), (7, 7) };
        for (int i = 0; i < spots.Length; i++)
        {
            hero.obj.position = new Vector3(spots[i].Item1, spots[i].Item2, 0);
            hero.DatBomb();
            if (i == 0) for (int k = 0; k < 20; k++) Frame(e); // the first goes off first; the rest follow in the chain
        }
        hero.obj.position = new Vector3(15, 9, 0);
    }
}

[MemoryDiagnoser]
[ShortRunJob]
public class BomberFrameBench
{
    Engine _steady = null!;
    Engine? _busy;

    [Params(false, true)]
    public bool conti;

    [GlobalSetup]
    public void Setup()
    {
        _steady = BomberBoardRig.Open(conti);
        BomberBoard.Match(conti)!.start_game = true;
        for (int i = 0; i < 300; i++) BomberBoardRig.Frame(_steady);
    }

    /// <summary>A board at play: 15 enemies walking, labels counting down.</summary>
    [Benchmark]
    public void SteadyFrame() => BomberBoardRig.Frame(_steady);

    [IterationSetup(Target = nameof(BusyFrames))]
    public void ArmBombs()
    {
        _busy = BomberBoardRig.Open(conti);
        BomberBoardRig.Arm(_busy, conti);
    }

    /// <summary>The 4 s in which six bombs count, chain and burn out, per frame.</summary>
    [Benchmark(OperationsPerInvoke = 240)]
    [InvocationCount(1)]
    public void BusyFrames()
    {
        for (int i = 0; i < 240; i++) BomberBoardRig.Frame(_busy!);
    }
}

[MemoryDiagnoser]
[ShortRunJob]
public class BomberBuildBench
{
    [Params(false, true)]
    public bool conti;

    /// <summary>Opening a level-21 board: set-up, 187 cells, rewards, 15 enemies, first frame.</summary>
    [Benchmark]
    public Engine BuildBoard() => BomberBoardRig.Open(conti);
}
