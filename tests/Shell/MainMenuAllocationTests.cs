using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class MainMenuAllocationTests
{
    public static TheoryData<string> Views() => new() { "main menu", "level map", "pause board", "settings panel" };

    /// <summary>Steady frames of the menus and boards, the focus held by the keys (the arrows picked a button).</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_steady_menu_frame_allocates_nothing(string view)
    {
        string screen = view switch
        {
            "level map" => ScreenNames.Bando_Menu,
            "pause board" => ScreenNames.Bando_Play,
            _ => ScreenNames.MainMenu,
        };
        using var s = new ShellGame(screen: screen, prefs: p => p.SetInt(PrefKeys.max_level, 30));
        s.g.PointerTo(270, 500);
        s.g.Step(180); // past the ads' first loads
        switch (view)
        {
            case "pause board": s.g.Press(Key.Escape); break;
            case "settings panel":
                s.g.Press(Key.Down);
                s.g.Press(Key.Up); // the gear, above them all
                s.g.Press(Key.Enter);
                Assert.NotNull(SettingsPanel.View(s.engine));
                break;
        }
        s.g.Press(Key.Down);
        s.g.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.g.Step(10);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
