/*
 * Plays the menus with key presses alone and reads the picked button from the MenuKeys component.
 * The first arrow press only picks a button and later ones move from it, so the counts of presses
 * below include that extra one.
 */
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
    public void On_the_level_map_the_arrows_walk_the_grid_scroll_it_along_and_escape_goes_back()
    {
        using var s = new ShellGame(screen: ScreenNames.Bando_Menu, prefs: p => p.SetInt(PrefKeys.max_level, 40));
        s.g.Step(2);
        var keys = s.engine.FindComponent<MenuKeys>()!;
        var view = s.Obj("Scroll");
        s.g.Press(Key.Right);
        Assert.Equal("1", keys.current!.Find("Text")!.text!.text);
        // Moves from 1 to 2; nine rows of four further down is 2 + 9 * 4 = 38, in the last row of
        // 40 levels.
        s.g.Press(Key.Right);
        for (int i = 0; i < 9; i++) s.g.Press(Key.Down);
        s.g.Step();
        Assert.Equal("38", keys.current!.Find("Text")!.text!.text);
        Assert.True(view.scroll!.offset > 0);
        Assert.True(view.ui!.pixelRect.Contains(keys.current.ui!.pixelRect.center), "the picked level is scrolled into view");
        s.g.Press(Key.Down); // below the grid: the egg buttons
        Assert.Equal("Challenge", keys.current.name);
        // Escape leaves the map even while a button is picked.
        s.g.Press(Key.Escape);
        Assert.Equal(ScreenNames.MainMenu, s.engine.screens.current);
    }
}
