using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>The menus and boards with the focus held by the keys: what they show and what their frames cost.</summary>
public class MenuViewTests
{
    public static TheoryData<string> Views() => new() { "main menu", "level map", "pause board", "settings panel" };

    /// <summary>The view up, past the ads' first loads, a key having moved the focus once.</summary>
    static ShellGame Open(string view)
    {
        string screen = view switch
        {
            "level map" => ScreenNames.Bando_Menu,
            "pause board" => ScreenNames.Bando_Play,
            _ => ScreenNames.MainMenu,
        };
        var s = new ShellGame(screen: screen, prefs: p => p.SetInt(PrefKeys.max_level, 30));
        s.g.PointerTo(270, 500);
        s.g.Step(180);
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
        return s;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_focused_control_and_only_it_wears_the_focus_ring(string view)
    {
        using var s = Open(view);
        var rings = s.engine.objects.Where(o => o.name == "FocusRing" && o.shownInHierarchy).ToList();
        var ring = Assert.Single(rings); // the menu's own stays hidden under the settings
        var control = ring.parent!;
        if (view == "settings panel") Assert.Equal(SettingsPanel.View(s.engine)!.focusName, control.name);
        else Assert.Contains(s.engine.objects, o => o.Get<MenuKeys>() is { } k && k.ring == ring && k.current == control);
        Assert.Equal(FocusRing.Sheet, ring.image!.sprite!.set.name);
        // all round the control, a few pixels clear of its edge
        var r = ring.ui!.pixelRect;
        var c = control.ui!.pixelRect;
        Assert.True(r.x < c.x - 3 && r.y < c.y - 3 && r.xMax > c.xMax + 3 && r.yMax > c.yMax + 3, $"ring {r} round {c}");
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_steady_menu_frame_allocates_nothing(string view)
    {
        using var s = Open(view);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.g.Step(10);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
