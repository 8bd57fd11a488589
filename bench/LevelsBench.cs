using System.Text;
using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// The player's levels and bests off the frame loop's clock: reading a full pack (every level checked), the check of a
/// full grid (what the editor runs after each painted place), a stroke across the grid, the shared line both ways,
/// and packing two minutes of input into a best's replay.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob, MedianColumn]
public class LevelsBench
{
    byte[] _pack = null!;
    EggLevel _full = null!;
    readonly EggLevelCheck _check = new();
    readonly EggLevelEditor _editor = new();
    string _line = null!;
    RunRecording _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.quiet = true;
        _full = new EggLevel { name = "Full", author = "Bench", par = 60 };
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++) _full[y, x] = (x + y) % 8;
        var levels = Enumerable.Range(0, EggLevelPack.MaxLevels).Select(i => { var l = _full.Clone(); l.name = "Full " + i; return l; }).ToList();
        _pack = Encoding.UTF8.GetBytes(EggLevelPack.Write(levels));
        _line = EggLevelLine.Write(_full);
        _editor.Open(_full);
        _run = new RunRecording();
        _run.Clear(5);
        var f = new InputFrame { pointer = new System.Numerics.Vector2(270, 700) };
        var rng = new Random(5);
        for (int i = 0; i < 7200; i++)
        {
            f.pointerDown = i % 90 < 20;
            if (f.pointerDown) f.pointer += new System.Numerics.Vector2(rng.Next(-4, 5), rng.Next(-3, 1));
            _run.Add(f, 1f / 60f);
        }
    }

    /// <summary>100 full levels, each checked: the most a pack holds.</summary>
    [Benchmark]
    public int ReadFullPack()
    {
        EggLevelPack.TryRead(_pack, "bench.eggpack", out var levels, out _);
        return levels.Count;
    }

    [Benchmark]
    public bool CheckFullGrid() => _check.Run(_full).ok;

    /// <summary>A drag over all 90 places, each repainted and the grid checked again, as one undo step.</summary>
    [Benchmark]
    public int StrokeAcrossGrid()
    {
        _editor.brush = (_editor.brush + 1) % 8;
        _editor.BeginStroke();
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++) _editor.StrokeTo(y, x);
        _editor.EndStroke();
        return _editor.undoSteps;
    }

    [Benchmark]
    public string WriteLine() => EggLevelLine.Write(_full);

    [Benchmark]
    public bool ReadLine() => EggLevelLine.TryRead(_line, out _, out _);

    [Benchmark]
    public int PackTwoMinutesReplay() => BestReplays.Pack(RecordKey.EggLevel(1), new PersonalBest(new RunResult(120_000, 30, 0, 0), new DateTime(2027, 1, 3), 1), _run).Length;
}
