using BenchmarkDotNet.Attributes;
using BombEggs.Game;
using BombEggs.Tests;

namespace BombEggs.Bench;

/// <summary>
/// The versus model with four players under random inputs: busy (a bomb tap every 30 ticks a player, short
/// rounds, a new board often) and calm (rare taps, rounds that run into the closing arena); the flame forecast
/// and the state hash on the busy match as it goes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class VersusTickBench
{
    VersusMatch _busy = null!, _calm = null!;
    VersusMonkey _busyMonkey = null!, _calmMonkey = null!;
    readonly VersusForecast _forecast = new();

    [Params(VersusBoard.Walled, VersusBoard.Wrap)]
    public VersusBoard board;

    static VersusSetup Four(VersusBoard board) => new()
    {
        slots = new VersusSlots(VersusSlot.Computer(BotLevel.Normal), VersusSlot.Computer(BotLevel.Normal),
            VersusSlot.Computer(BotLevel.Normal), VersusSlot.Computer(BotLevel.Normal)),
        board = board, mix = PowerMix.Wild, roundSeconds = 60,
    };

    [GlobalSetup]
    public void Setup()
    {
        _busy = new VersusMatch(Four(board), 1);
        _calm = new VersusMatch(Four(board), 2);
        _busyMonkey = new VersusMonkey(3);
        _calmMonkey = new VersusMonkey(4, 1_000_000);
        for (int i = 0; i < 5000; i++) { _busyMonkey.Step(_busy); _calmMonkey.Step(_calm); }
    }

    [Benchmark]
    public void BusyTick() => _busyMonkey.Step(_busy);

    [Benchmark]
    public void CalmTick() => _calmMonkey.Step(_calm);

    /// <summary>A tick and then the forecast of every cell, as a computer player would ask for it.</summary>
    [Benchmark]
    public void BusyTickAndForecast()
    {
        _busyMonkey.Step(_busy);
        _forecast.Compute(_busy);
    }

    [Benchmark]
    public ulong BusyTickAndHash()
    {
        _busyMonkey.Step(_busy);
        return _busy.Hash();
    }
}
