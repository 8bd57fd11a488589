using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class MenuKeysTests
{
    [Fact]
    public void The_main_menu_works_from_the_keyboard()
    {
        using var s = new ShellGame();
        s.g.Step(2);
        s.g.Press(Key.Down); // the first press picks the top button
        s.g.Press(Key.Down);
        Assert.Equal("Continuous", s.engine.FindComponent<MenuKeys>()!.current!.name);
        s.g.Press(Key.Enter);
        Assert.Equal(ScreenNames.Bando_Play_conti, s.engine.screens.current);
        Assert.Equal("conti", s.manager.playing_mode);
    }

    [Fact]
    public void Tab_goes_through_every_way_in_of_the_main_menu_in_reading_order()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(2);
        var keys = s.engine.FindComponent<MenuKeys>()!;
        var seen = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            s.g.Press(Key.Tab);
            seen.Add(keys.current!.name);
        }
        Assert.Equal(["Classic", "Continuous", "LevelMap", "Versus", "Challenge", "EggLevels", "EggDuel", "Settings", "Classic"], seen);
        // and the arrows reach the new ones by place: the duel right of the egg levels, versus above it
        for (int i = 0; i < 5; i++) s.g.Press(Key.Tab); // to the egg levels
        s.g.Press(Key.Right);
        Assert.Equal("EggDuel", keys.current!.name);
        s.g.Press(Key.Up);
        Assert.Equal("Versus", keys.current!.name);
    }

    [Fact]
    public void On_the_level_map_the_arrows_follow_the_path_through_every_level_scrolling_along_and_enter_starts_one()
    {
        const int N = 14;
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.max_level, N));
        s.g.Step(2);
        var keys = s.engine.FindComponent<MenuKeys>()!;
        var view = s.Obj("Scroll");
        string Level() => keys.current!.Find("Text")?.text?.text ?? keys.current.name;
        void Expect(int level)
        {
            Assert.Equal(level.ToString(), Level());
            Assert.True(view.ui!.pixelRect.Contains(keys.current!.ui!.pixelRect.center), $"level {level} is picked out of view");
        }

        s.g.Press(Key.Down); // the first press picks the current level
        Expect(N);
        for (int n = N - 1; n >= 1; n--)
        {
            s.g.Press(Key.Down);
            Expect(n);
        }
        s.g.Press(Key.Down); // below the first level: the egg row
        Assert.Contains(keys.current!.name, new[] { "Challenge", "EggLevels" });
        s.g.Press(Key.Up);
        Expect(1);
        // sideways along the path: 1 on the right bend, 2 in the middle, 3 on the left bend, 4 in the middle, 5 on the right
        foreach (var (key, level) in new[] { (Key.Left, 2), (Key.Left, 3), (Key.Right, 4), (Key.Right, 5) })
        {
            s.g.Press(key);
            Expect(level);
        }
        for (int n = 6; n <= N; n++)
        {
            s.g.Press(Key.Up);
            Expect(n);
        }
        s.g.Press(Key.Up); // past the last level reached: the mode pill over the map
        Assert.Contains(keys.current!.name, new[] { "Classic", "Continuous" });
        s.g.Press(Key.Tab);
        s.g.Press(Key.Tab);
        s.g.Press(Key.Tab);
        s.g.Press(Key.Tab); // round the list to the levels again, the highest first
        Expect(N);
        s.g.Press(Key.Enter);
        Assert.Equal(ScreenNames.Bando_Play, s.engine.screens.current);
        Assert.Equal(N, s.manager.level);
    }
}
