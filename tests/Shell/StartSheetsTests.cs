using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public sealed class StartSheetsTests
{
    /// <summary>A stale list would decode a sheet the screen no longer draws, or leave one to the first frame.</summary>
    [Fact]
    public void The_main_menus_list_is_what_its_set_up_loads()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(3);
        Assert.Equal(StartSheets.Of(ScreenNames.MainMenu).Order(), s.engine.assets.loadedSheets.Order());
    }
}
