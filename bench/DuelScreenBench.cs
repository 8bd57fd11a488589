using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// One frame of the duel screen on a headless engine at 1280 × 720: a person on the keys turning and firing
/// against the Hard computer, the match, both fields' views, the heads-up and the drawing calls; a rematch
/// whenever the match ends or the board comes up.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DuelScreenBench
{
    Engine _e = null!;
    DuelScene _scene = null!;
    int _f;

    [GlobalSetup]
    public void Setup()
    {
        DontDestroy_manager.instances = null;
        Log.quiet = true;
        _e = new Engine(new HeadlessBackend(1280, 720), new EngineOptions { seed = 5, memoryPrefs = true });
        GameSetup.Install(_e, new GameOptions { screen = ScreenNames.MainMenu, noAds = true });
        _e.screens.Apply();
        _e.screens.Open(ScreenNames.Duel, new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelComputer(DuelLevel.Hard))));
        Frame();
        _scene = _e.FindObject("Duel")!.Get<DuelScene>()!;
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        int f = _f++;
        var input = default(InputFrame);
        input.SetKey(f % 160 < 80 ? Key.Left : Key.Right, f % 80 < 12);
        input.SetKey(Key.Up, f % 50 == 0);
        _e.RunFrame(input, 1f / 60f);
        if (_scene != null && (_scene.match.phase != DuelMatchPhase.Playing || _scene.boards?.Paused == true)) _scene.Rematch();
    }
}
