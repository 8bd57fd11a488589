using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

static class EggsMapBenchScreen
{
    /// <summary>A headless engine on the egg-level screen at <paramref name="level"/>, past its start title.</summary>
    public static Engine Open(int level)
    {
        Log.quiet = true;
        DontDestroy_manager.instances = null;
        EggsGen_BanDo.instances = null;
        shooting_bando.instances = null;
        Bando_PlayController.instances = null;
        var e = new Engine(new HeadlessBackend(), new EngineOptions { memoryPrefs = true });
        ScreenRegistry.Install(e);
        EggsMapProgress.Store(e.prefs, level);
        EggsMapProgress.OpenCurrent(e);
        for (int i = 0; i < 120; i++) e.RunFrame(default, 1f / 60f);
        return e;
    }
}

/// <summary>Laying out a level from its number and removing the eggs with no path to the ceiling.</summary>
[MemoryDiagnoser, MedianColumn]
public class EggsMapLayoutBench
{
    [Params(1, 100, 1000)]
    public int level;

    EggsGen_BanDo _gen = null!;

    [GlobalSetup]
    public void Setup()
    {
        EggsMapBenchScreen.Open(level);
        _gen = EggsGen_BanDo.instances!;
    }

    [Benchmark]
    public int BuildLayout()
    {
        var cells = _gen.tileBank;
        for (int i = 0; i < cells.Count; i++) cells[i].SetShown(false);
        _gen.level = level;
        _gen.topwall_pos_y = 0;
        _gen.Lay_out();
        _gen.Disable_balls();
        return _gen.First_colours();
    }
}

/// <summary>A steady frame of the egg-level screen (level 21, pointer held to aim).</summary>
[MemoryDiagnoser, MedianColumn]
public class EggsMapFrameBench
{
    Engine _engine = null!;
    InputFrame _input;

    [GlobalSetup]
    public void Setup()
    {
        _engine = EggsMapBenchScreen.Open(21);
        _input = new InputFrame { pointer = new System.Numerics.Vector2(200, 300), pointerDown = true };
        for (int i = 0; i < 10; i++) _engine.RunFrame(_input, 1f / 60f);
    }

    [Benchmark]
    public void SteadyFrame() => _engine.RunFrame(_input, 1f / 60f);
}
