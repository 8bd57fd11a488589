using BenchmarkDotNet.Attributes;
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

/// <summary>The managed check a font goes through before the rasteriser reads it (once per start, on a worker).</summary>
[MemoryDiagnoser]
public class FontCheckBench
{
    byte[] _font = [];

    [GlobalSetup]
    public void Setup() => _font = File.ReadAllBytes(Path.Combine(Assets.FindRoot(), "fonts", "DejaVuSans-Bold.ttf"));

    [Benchmark]
    public string? BundledFont() => TrueTypeCheck.Problem(_font);
}
