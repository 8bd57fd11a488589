using BenchmarkDotNet.Attributes;
using BombEggs.Runtime;
using BombEggs.Tests;

namespace BombEggs.Bench;

/// <summary>One headless frame of the synthetic 200-object scene with contacts.</summary>
[MemoryDiagnoser, MedianColumn]
public class RuntimeFrameBench
{
    Engine _engine = null!;
    readonly InputFrame _input = default;

    [GlobalSetup]
    public void Setup()
    {
        Log.quiet = true;
        _engine = new Engine(new HeadlessBackend(), new EngineOptions { memoryPrefs = true });
        _engine.screens.Register("synthetic", SyntheticScene.Setup);
        _engine.screens.Open("synthetic");
        for (int i = 0; i < 240; i++) _engine.RunFrame(_input, 1f / 60f);
    }

    [Benchmark]
    public void SyntheticFrame() => _engine.RunFrame(_input, 1f / 60f);
}
