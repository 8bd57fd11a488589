/*
 * Builds a complete headless game for tests in a temporary folder. The order matters: `prepare`
 * plants files before the engine exists, `prefs` changes stored values once it does, and
 * GameSetup.Install comes last so that it sees both.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>A headless game with the whole game installed, in a data folder of its own.</summary>
public sealed class ShellGame : IDisposable
{
    public readonly TestGame g;
    public readonly string dir;

    public ShellGame(int width = 540, int height = 960, float dpi = 240, bool noAds = false, string? screen = null,
        Action<string>? prepare = null, Action<PreferenceStore>? prefs = null, bool diskPrefs = false)
    {
        // This text is static and would otherwise carry over from an earlier game.
        AdTestScreen.outputMessage = "";
        dir = Path.Combine(Path.GetTempPath(), "bombeggs-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        prepare?.Invoke(dir);
        g = new TestGame(width, height, memoryPrefs: !diskPrefs, dataDir: dir, dpi: dpi);
        prefs?.Invoke(g.engine.prefs);
        GameSetup.Install(g.engine, new GameOptions { noAds = noAds, screen = screen });
    }

    public Engine engine => g.engine;
    public DontDestroy_manager manager => DontDestroy_manager.Live(engine)!;

    public SceneObject Obj(string name) => engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public void Dispose()
    {
        // Pending file writes must end before the folder goes; a folder that still cannot be
        // deleted does not fail the test.
        g.engine.WaitForIo(TimeSpan.FromSeconds(5));
        g.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
