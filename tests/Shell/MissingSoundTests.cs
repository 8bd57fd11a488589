/*
 * Deletes one sound from a private copy of the assets, opens an egg screen on a headless engine
 * for thirty frames, then checks that the matching sound reference is null and that the missing
 * path was reported on one line.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>A sound missing from the assets folder costs that sound only: both egg modes still open and play.</summary>
public sealed class MissingSoundTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bombeggs-nosound-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(ScreenNames.GamePlay, "shot")]
    [InlineData(ScreenNames.BanDo_Play, "shot")]
    [InlineData(ScreenNames.GamePlay, "click")]
    [InlineData(ScreenNames.BanDo_Play, "click")]
    public void An_egg_mode_opens_without_a_sound_and_says_so_once(string screen, string sound)
    {
        var assets = Path.Combine(_dir, "assets");
        AssetsCopy.Make(assets);
        var missing = Path.Combine(assets, "sounds", sound + ".wav");
        File.Delete(missing);
        Statics.Reset();

        var err = new StringWriter();
        // The error writer belongs to the whole process, so the old one is put back in the finally
        // even when an assertion fails.
        var was = Console.Error;
        Console.SetError(err);
        try
        {
            var engine = new Engine(new HeadlessBackend(540, 960, 240), new EngineOptions
            {
                seed = 1, memoryPrefs = true, dataDir = _dir, assetsRoot = assets,
            });
            GameSetup.Install(engine, new GameOptions { noAds = true, screen = screen });
            for (int i = 0; i < 30; i++) engine.RunFrame(default, 1f / 60f);

            var shot = engine.FindComponent<EggShot>();
            Assert.NotNull(shot);
            // The shot sound is read from the egg shot, the click sound from the canvas.
            Assert.Null(sound == "shot" ? shot.buttonClick : engine.canvas.clickSound);
        }
        finally { Console.SetError(was); }
        // Matching on the full path keeps other messages out of the count.
        var warnings = err.ToString().Split('\n').Count(l => l.Contains(missing, StringComparison.Ordinal));
        Assert.Equal(1, warnings);
    }

    public void Dispose()
    {
        // A temporary folder that cannot be deleted must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
