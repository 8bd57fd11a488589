/*
 * Times headless menu frames and the opening of the level map on three engines that share one
 * temporary data folder. Setup creates the folder, then builds and warms each engine through Make;
 * the benchmarks only run frames or reopen the map, and Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>Headless frames of the menus with the whole game installed, and the cost of building the level map.</summary>
[MemoryDiagnoser]
public class ShellFrameBench
{
    /// <summary>
    /// Reopening the map has its own engine, so it cannot disturb the one measured for steady map
    /// frames.
    /// </summary>
    Engine _menu = null!, _map = null!, _build = null!;
    readonly InputFrame _input = default;
    string _dir = "";

    [Params(30, 200, 999)]
    public int levels;

    Engine Make(string screen)
    {
        var e = new Engine(new HeadlessBackend(), new EngineOptions { memoryPrefs = true, dataDir = _dir });
        // Set before the install, so the first screen is already built with this progress.
        e.prefs.SetInt(PrefKeys.max_level, levels);
        // The static outlives an engine; uncleared, it would still hold the previous engine's
        // instance.
        DontDestroy_manager.instances = null;
        GameSetup.Install(e, new GameOptions { screen = screen });
        // 180 frames at 1/60 s run three seconds of game time, keeping the first frames out of the
        // measurements.
        for (int i = 0; i < 180; i++) e.RunFrame(_input, 1f / 60f);
        return e;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.quiet = true;
        // Must be set before Make, which passes it to each engine.
        _dir = Path.Combine(Path.GetTempPath(), "bombeggs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _menu = Make(ScreenNames.MainMenu);
        _map = Make(ScreenNames.Bando_Menu);
        _build = Make(ScreenNames.Bando_Menu);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void MainMenuFrame() => _menu.RunFrame(_input, 1f / 60f);

    [Benchmark]
    public void LevelMapFrame() => _map.RunFrame(_input, 1f / 60f);

    /// <summary>Opening the level map: set-up, the level buttons, and its first frame.</summary>
    [Benchmark]
    public void LevelMapOpen()
    {
        _build.screens.Open(ScreenNames.Bando_Menu);
        _build.RunFrame(_input, 1f / 60f);
        _build.RunFrame(_input, 1f / 60f);
    }
}
