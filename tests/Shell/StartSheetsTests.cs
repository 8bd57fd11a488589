using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public sealed class StartSheetsTests
{
    public static TheoryData<string> Screens => new(ScreenNames.MainMenu, ScreenNames.Bando_Menu, ScreenNames.Bando_Play,
        ScreenNames.Bando_Play_conti, ScreenNames.GamePlay, ScreenNames.BanDo_Play, ScreenNames.AdTest);

    /// <summary>A stale list would decode a sheet the screen no longer draws, or leave one to the first frame. The
    /// list's sheets are loaded as the screen is asked for; those its set-up did not ask for again are let go.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screens_list_is_what_its_set_up_loads(string screen)
    {
        using var s = new ShellGame(noAds: true, screen: screen);
        s.g.Step(3);
        Assert.Equal(StartSheets.Of(screen).Order(), s.engine.assets.heldSheets.Order());
    }
}
