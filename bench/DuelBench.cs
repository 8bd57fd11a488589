using BenchmarkDotNet.Attributes;
using BombEggs.Game;
using BombEggs.Tests;

namespace BombEggs.Bench;

/// <summary>
/// The egg duel's model: one tick of a match with both sides aiming and firing at a restless pace (a rematch
/// whenever one ends), the tick with its state hash, and one probe of a shot on a round's board.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DuelBench
{
    const int Script = 1 << 14;
    DuelMatch _match = null!;
    readonly DuelInput[] _left = new DuelInput[Script], _right = new DuelInput[Script];
    int _t;
    ulong _rematches;
    DuelField _field = null!, _shooter = null!;
    int _aim, _shotAim;

    [GlobalSetup]
    public void Setup()
    {
        var a = new RestlessDuelPlayer(1);
        var b = new RestlessDuelPlayer(2);
        for (int i = 0; i < Script; i++) (_left[i], _right[i]) = (a.Next(), b.Next());
        _match = new DuelMatch(DuelSetup.Default with { winsNeeded = 9 }, 7);
        for (int i = 0; i < 2000; i++) Tick();
        _field = new DuelMatch(DuelSetup.Default, 11).left;
        _shooter = new DuelField();
    }

    [Benchmark]
    public void Tick()
    {
        int i = _t++ & (Script - 1);
        _match.Tick(_left[i], _right[i]);
        if (_match.phase == DuelMatchPhase.MatchOver) _match.Rematch(++_rematches);
    }

    [Benchmark]
    public ulong TickAndHash()
    {
        Tick();
        return _match.Hash();
    }

    /// <summary>A probe at an aim that walks the whole range, 7 steps at a time (straight shots and bounces alike).</summary>
    [Benchmark]
    public DuelProbe Probe()
    {
        _aim = (_aim + 7) % DuelGeometry.AimCount;
        return _field.Probe(_aim);
    }

    /// <summary>A whole shot on a fresh round board, from the fire to the landing tick with its pops and drops.</summary>
    [Benchmark]
    public int ShotToLanding()
    {
        _shotAim = (_shotAim + 7) % DuelGeometry.AimCount;
        _shooter.Reset(_field.cells, 3, 4);
        _shooter.Tick(DuelInput.AimAt(_shotAim, fire: true));
        while (!_shooter.landed) _shooter.Tick(default);
        return _shooter.landedCell;
    }
}
