using BenchmarkDotNet.Attributes;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// Frames of the level editor with every place of the grid holding an egg: a still frame with the pointer over the
/// grid, and a frame of a drag painting one place after another (a stroke, the check after each place).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EditorFrameBench
{
    Engine _engine = null!;
    EditorController _ed = null!;
    InputFrame _still, _drag;
    int _step;

    [GlobalSetup]
    public void Setup()
    {
        Log.quiet = true;
        DontDestroy_manager.instances = null;
        var full = new EggLevel { name = "Full" };
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++)
                full[y, x] = (x + y) % EggGrid.colours;
        _engine = new Engine(new HeadlessBackend(1280, 720), new EngineOptions { memoryPrefs = true });
        ScreenRegistry.Install(_engine);
        _engine.screens.Open(ScreenNames.EggEditor, new EditorArgs(level: full));
        for (int i = 0; i < 5; i++) _engine.RunFrame(default, 1f / 60f);
        _ed = _engine.FindComponent<EditorController>()!;
        _still = new InputFrame { pointer = _ed.PixelOf(5, 3) };
        _drag = _still;
        _drag.pointerDown = true;
        for (int i = 0; i < 60; i++) _engine.RunFrame(_still, 1f / 60f);
    }

    [Benchmark]
    public void StillFrame() => _engine.RunFrame(_still, 1f / 60f);

    /// <summary>
    /// A frame of a drag across the whole grid, row by row, each frame over the next place: painting with the left
    /// button, then erasing with the right, so every frame changes a place and runs the check.
    /// </summary>
    [Benchmark]
    public void DragFrame()
    {
        int pass = _step / 96, i = _step++ % 96;
        int y = i / 8, x = i % 8;
        bool erase = pass % 2 == 1;
        _drag.pointerDown = !erase && x < EggLevel.Places(y);
        _drag.pointerAltDown = erase && x < EggLevel.Places(y);
        if (x < EggLevel.Places(y)) _drag.pointer = _ed.PixelOf(y, x);
        _engine.RunFrame(_drag, 1f / 60f);
    }
}
