/*
 * Starts the game on damaged, odd or out-of-range stored data and checks that it still comes up
 * with usable values. Files are planted through ShellGame's `prepare`, before the engine is built;
 * the power-ups are stored through Board's `prefs` hook.
 */
using BombEggs.Game;
using BombEggs.Tests.Bomber;

namespace BombEggs.Tests.Shell;

/// <summary>The game's start with odd or damaged files in its data folder.</summary>
public class StartupFilesTests
{
    static Toast ToastOf(ShellGame s) => s.manager.obj.Get<Toast>()!;

    [Fact]
    public void A_damaged_progress_file_is_told_in_the_window_once_over_any_screen()
    {
        using var s = new ShellGame(diskPrefs: true, prepare: d => File.WriteAllText(Path.Combine(d, "prefs.json"), "{ \"ints\": {"));
        s.g.Step(2);
        var copy = Path.GetFileName(s.engine.prefs.quarantined!);
        Assert.Equal("{ \"ints\": {", File.ReadAllText(Path.Combine(s.dir, copy)));
        var toast = ToastOf(s);
        Assert.Equal($"Progress file was damaged; saved a copy as {copy}", toast.current);

        s.g.Open(ScreenNames.Bando_Menu);
        s.g.Step(178); // past the ads' first loads
        Assert.NotNull(toast.current);
        // Ten frames with the message on show must not allocate a single byte on this thread, so
        // nothing else may come between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.g.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        s.g.Seconds(toast.seconds);
        Assert.Null(toast.current);
        Assert.Empty(s.engine.notices);
    }

    [Theory]
    [MemberData(nameof(OddFiles.Kinds), MemberType = typeof(OddFiles))]
    public void An_odd_ads_file_gives_the_default_settings_without_hanging_the_start(string kind)
    {
        // The folder's name is known only inside `prepare`, which fills this in for the second
        // lambda and the checks below.
        string path = "";
        using var s = OddFiles.WithoutHanging(() => new ShellGame(prepare: d =>
        {
            path = Path.Combine(d, AdSettings.FileName);
            OddFiles.Make(kind, path, AdSettings.MaxFileBytes);
        }), () => path);
        Assert.Equal(new AdSettings().managerAppId, AdSettings.For(s.engine).managerAppId);
        // The odd file must be left in place. A link counts too, even where File.Exists says no,
        // as for one that points at a directory.
        Assert.True(File.Exists(path) || new FileInfo(path).LinkTarget != null);
    }

    /// <summary>
    /// Speed 50 plays as 8 and -7 as 3, -4 bombs as 2, flame -3 as 1 and 99 as 5; 99 bombs and the
    /// whole last row are in range and stay.
    /// </summary>
    [Theory]
    [InlineData(50f, 99, -3, 8f, 99, 1)]
    [InlineData(-7f, -4, 99, 3f, 2, 5)]
    [InlineData(5f, 3, 4, 5f, 3, 4)]
    public void Stored_power_ups_out_of_range_play_as_the_nearest_sound_value(float speed, int bombs, int flame, float heroSpeed, int bomMax, int bomDai)
    {
        using var b = new Board(false, prefs: p =>
        {
            p.SetFloat(PrefKeys.speed, speed);
            p.SetInt(PrefKeys.bom_max, bombs);
            p.SetInt(PrefKeys.bom_dai, flame);
        });
        Assert.Equal((heroSpeed, bomMax, bomDai), (b.hero.speed, b.match.bom_max, b.match.bom_dai));
    }
}
