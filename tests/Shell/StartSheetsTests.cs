using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public sealed class StartSheetsTests
{
    public static TheoryData<string> Screens => new(ScreenNames.MainMenu, ScreenNames.Bando_Menu, ScreenNames.Bando_Play,
        ScreenNames.Bando_Play_conti, ScreenNames.GamePlay, ScreenNames.BanDo_Play, ScreenNames.AdTest);

    /// <summary>
    /// A stale list would decode a sheet the screen no longer draws, or leave one to the first frame. The list's
    /// sheets are loaded as the screen is asked for; those its set-up did not ask for again are let go. The sheets
    /// asked for later come on the second frame, not before the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screens_list_is_what_its_set_up_loads(string screen)
    {
        using var s = new ShellGame(noAds: true, screen: screen);
        s.g.Step(1);
        Assert.Equal(StartSheets.Of(screen, 540, 960).Order(), s.engine.assets.heldSheets.Order());
        s.g.Step(2);
        Assert.Equal(StartSheets.Of(screen, 540, 960).Concat(StartSheets.After(screen)).Order(), s.engine.assets.heldSheets.Order());
    }

    /// <summary>
    /// The main menu's first frame holds only the menu's own sheets, its backdrop in the copy the window draws
    /// (a big window keeps the big picture, so it stays sharp), within a budget of uploaded pixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "menu_bg_960", 6.5)]
    [InlineData(240, 320, "menu_bg_960", 6.5)]
    [InlineData(1080, 1920, "menu_bg", 9.5)]
    [InlineData(1280, 720, "menu_bg_wide_720", 8)]
    [InlineData(1920, 1080, "menu_bg_wide_1024", 12)]
    [InlineData(2560, 1080, "menu_bg_wide", 17)]
    public void The_main_menus_first_frame_holds_its_own_sheets_at_the_size_the_window_draws_them(int w, int h, string backdrop, double maxMB)
    {
        using var s = new ShellGame(w, h, DecorTests.Dpi(w, h), noAds: true);
        s.g.Step(1);
        var held = s.engine.assets.heldSheets.Order().ToArray();
        Assert.Equal(StartSheets.Of(ScreenNames.MainMenu, w, h).Order(), held);
        Assert.Contains(backdrop, held);
        double mb = s.g.backend.heldTextureBytes / 1e6;
        Assert.True(mb <= maxMB, $"{w}x{h}: {mb:F2} MB of pixels before the first frame");
    }

    /// <summary>
    /// Every copy of a menu picture covers its original's world size at the height the table gives (a crop is
    /// as tall, and wide enough for the windows it is chosen for), so a window shows the picture where its
    /// original would be whichever copy it gets.
    /// </summary>
    [Fact]
    public void Each_copy_of_a_menu_picture_covers_its_originals_world_size()
    {
        using var s = new ShellGame(noAds: true);
        foreach (var (copies, shape) in new[] { (MenuBackdrop.Tall, MenuBackdrop.TallAspect), (MenuBackdrop.Wide, MenuBackdrop.WideAspect) })
        {
            var original = s.engine.assets.Sprites(copies[^1].sheet)[0];
            Assert.Equal(shape, original.src.w / original.src.h, 3);
            foreach (var c in copies)
            {
                var copy = s.engine.assets.Sprites(c.sheet)[0];
                Assert.Equal(c.height, copy.src.h);
                Assert.Equal(original.worldSize.Y, copy.worldSize.Y, 4);
                if (c.widest == float.MaxValue) Assert.Equal(original.worldSize.X, copy.worldSize.X, 4);
                else Assert.True(copy.worldSize.X >= c.widest * copy.worldSize.Y, $"{c.sheet} is narrower than the windows it is for");
            }
        }
    }
}
