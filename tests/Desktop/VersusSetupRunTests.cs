/*
 * Builds a replay script of key presses, runs the real program on it from the main menu, then
 * checks what the run left behind: exit code, stored settings, warnings and captured picture. One
 * frame counter spaces the presses and also sets how long the run lasts, so steps added to the
 * script lengthen it too. The script finds controls by counting Tabs, so it depends on the focus
 * order of both screens.
 */
using System.Text;
using BombEggs.Game;

namespace BombEggs.Tests.Desktop;

// The versus setup in the real window, from the main menu, by keys alone.
public sealed partial class DesktopProgramTests
{
    [Fact]
    public void From_the_menu_by_keys_a_changed_versus_setup_starts_the_arena_and_is_remembered()
    {
        RequireDisplay();
        var script = new StringBuilder("# menu: Tab to Versus, open it\n");
        int at = 30;
        // Writes presses four frames apart and moves the shared counter on: four Tabs from 30 land
        // at 30, 34, 38 and 42, leaving 46 for the Enter.
        void Press(string key, int times = 1)
        {
            for (int i = 0; i < times; i++, at += 4) script.Append($"at {at} press {key}\n");
        }
        Press("Tab", 4);
        Press("Enter");
        at += 10;
        script.Append("# setup: player 2 from computer to a person on the second keyboard set, four wins, then Start\n");
        Press("Down");
        Press("Right");
        Press("Enter", 2);
        Press("Tab", 7); // to the wins' right arrow
        Press("Enter");
        Press("Tab", 9); // on to Start
        Press("Enter");
        string path = Path.Combine(_dir, "versus.txt"), data = Path.Combine(_dir, "versus-data"), png = Path.Combine(_dir, "versus.png");
        File.WriteAllText(path, script.ToString());
        // The last Enter falls at 144 and leaves the counter at 148, so the run lasts 208 frames.
        var r = Exec(["--data-dir", data, "--frames", (at + 60).ToString(), "--no-ads", "--replay", path, "--capture", png], display: true);
        Assert.True(r.code == 0, $"exit {r.code}: {r.stderr}");

        // Spaces are stripped, so "Person Keys2" is compared as "PersonKeys2".
        var settings = File.ReadAllText(Path.Combine(data, GameSettings.FileName)).Replace(" ", "");
        Assert.Contains("\"versus.slot2\":\"PersonKeys2\"", settings);
        Assert.Contains("\"versus.wins\":4", settings);
        // Start asked for the arena: it opened, or, in a build without it, the one warning names it
        var probe = new TestGame();
        GameSetup.Install(probe.engine, new GameOptions { noAds = true });
        bool arena = probe.engine.screens.Has(ScreenNames.Versus);
        probe.Dispose();
        if (arena) Assert.DoesNotContain("no screen named", r.stderr);
        else Assert.Contains($"there is no screen named \"{ScreenNames.Versus}\"", r.stderr);
        var shot = Decode(File.ReadAllBytes(png));
        Assert.True(shot.distinctColours > 1, "the capture is a single colour");
    }
}
