using System.Reflection;
using BombEggs.Game;

// Controllers publish themselves through static fields, so screens must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace BombEggs.Tests;

/// <summary>The controllers' static current instances, forgotten between games.</summary>
public static class Statics
{
    // Every static "instances" field of the game, found once: a new controller class is covered without a list to keep.
    static readonly FieldInfo[] s_instances = typeof(DontDestroy_manager).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => f.Name == "instances" && !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    public static IReadOnlyList<FieldInfo> Fields => s_instances;

    public static void Reset()
    {
        foreach (var f in s_instances) f.SetValue(null, null);
    }
}

/// <summary>A copy of the game's assets folder, for a test to break or take a piece from.</summary>
public static class AssetsCopy
{
    /// <summary>Copies the assets into <paramref name="to"/>, without the top folder <paramref name="skip"/>.</summary>
    public static void Make(string to, string? skip = null)
    {
        string from = Assets.FindRoot();
        bool Kept(string path) => skip == null || !Path.GetRelativePath(from, path).StartsWith(skip, StringComparison.Ordinal);
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            if (Kept(d)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (Kept(f)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}

/// <summary>A headless engine and small helpers to drive it frame by frame; it starts and ends with no controller instance left over.</summary>
public sealed class TestGame : IDisposable
{
    public readonly HeadlessBackend backend;
    public readonly Engine engine;
    readonly string? _dir;

    /// <summary><paramref name="around"/> wraps the backend the engine draws through (a test that logs the draws).</summary>
    public TestGame(int width = 540, int height = 960, int seed = 1, bool memoryPrefs = true, string? dataDir = null, bool shuffle = true, float dpi = 240,
        Func<HeadlessBackend, IBackend>? around = null)
    {
        Statics.Reset();
        backend = new HeadlessBackend(width, height, dpi);
        // Even with preferences in memory the game writes its screenshots to the data folder: each test gets its own,
        // so no two games (nor two test runs) ever write the same file.
        if (dataDir == null)
        {
            _dir = Path.Combine(Path.GetTempPath(), "bombeggs-test-" + Guid.NewGuid().ToString("N"));
            dataDir = _dir;
        }
        engine = new Engine(around?.Invoke(backend) ?? backend, new EngineOptions
        {
            seed = seed, memoryPrefs = memoryPrefs, dataDir = dataDir, shuffleFrameSteps = shuffle,
        });
    }

    public string dataDir => engine.dataPath;

    /// <summary>Runs frames with the input held as it is.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var f = backend.next;
            float dt = backend.frameTime;
            engine.RunFrame(f, dt);
            backend.next.wheel = 0;
        }
    }

    /// <summary>Runs frames until a condition holds; fails after a limit.</summary>
    public void StepUntil(Func<bool> condition, int limit = 100_000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not met in {limit} frames");
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / backend.frameTime));

    public void PointerTo(float x, float y) => backend.next.pointer = new Vector2(x, y);

    /// <summary>Press and release at a pixel position (two frames).</summary>
    public void Tap(float x, float y)
    {
        PointerTo(x, y);
        backend.next.pointerDown = true;
        Step();
        backend.next.pointerDown = false;
        Step();
    }

    /// <summary>Clicks the centre of an interface object.</summary>
    public void Click(SceneObject o)
    {
        var c = o.ui!.pixelRect.center;
        Tap(c.X, c.Y);
    }

    public void Key(Key k, bool down) => backend.next.SetKey(k, down);

    public void Press(Key k)
    {
        Key(k, true);
        Step();
        Key(k, false);
        Step();
    }

    /// <summary>Presses a gamepad button for one frame and lets it go the next.</summary>
    public void Pad(PadButton b)
    {
        backend.next.padConnected = true;
        backend.next.pad |= b;
        Step();
        backend.next.pad &= ~b;
        Step();
    }

    public void Open(string screen)
    {
        engine.screens.Open(screen);
        engine.screens.Apply();
    }

    public void Dispose()
    {
        Statics.Reset();
        engine.WaitForIo(TimeSpan.FromSeconds(5)); // a screenshot still being written finishes before its folder goes
        if (_dir != null && Directory.Exists(_dir))
            try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
