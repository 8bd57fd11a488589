using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// The versus arena's screen on the headless backend with four computer players: whole frames (the model's
/// ticks, the bots' choices, the board, the cards, drawing), across rounds and their end cards; a match over
/// starts again. Fast forward runs four ticks a frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class VersusSceneBench
{
    Engine _e = null!;
    VersusArena? _arena;

    [Params(false, true)]
    public bool fastForward;

    public static Engine Open(VersusSetup setup, int width = 1280, int height = 720, int seed = 5)
    {
        Log.quiet = true;
        DontDestroy_manager.instances = null;
        var e = new Engine(new HeadlessBackend(width, height, 240), new EngineOptions { seed = seed, memoryPrefs = true, shuffleFrameSteps = false });
        GameSetup.Install(e, new GameOptions { screen = "versus", noAds = true });
        GameSettings.Of(e).versusSetup = setup;
        e.screens.Apply();
        return e;
    }

    static readonly InputFrame s_none = default;

    [GlobalSetup]
    public void Setup()
    {
        var bot = VersusSlot.Computer(BotLevel.Normal);
        _e = Open(new VersusSetup
        {
            slots = new VersusSlots(VersusSlot.Computer(BotLevel.Hard), bot, VersusSlot.Computer(BotLevel.Easy), bot),
            winsNeeded = VersusSetup.MaxWins, fastForward = fastForward,
        });
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _e.RunFrame(s_none, 1f / 60f);
        if (_arena == null || _arena.removed) _arena = _e.FindComponent<VersusArena>();
        if (_arena is { stage: VersusStage.Results }) _arena.Restart();
    }
}
