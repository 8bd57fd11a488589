using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public sealed class ScreenSheetsTests
{
    /// <summary>
    /// Going from screen to screen, only the sheets the open screen asked for keep their pixels, nothing that
    /// stays (the game-wide object, overlays) draws a sheet that was let go, and coming back brings a screen's
    /// sheets back.
    /// </summary>
    [Fact]
    public void AScreenChangeLetsGoOfTheOldScreensSheetsAndNothingKeptDrawsThem()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(3);
        var seen = new HashSet<string>(s.engine.assets.loadedSheets);
        string[] tour = [ScreenNames.Bando_Menu, ScreenNames.Bando_Play, ScreenNames.GamePlay, ScreenNames.BanDo_Play,
            ScreenNames.Bando_Play_conti, ScreenNames.MainMenu, ScreenNames.GamePlay, ScreenNames.MainMenu];
        foreach (var screen in tour)
        {
            s.engine.screens.Open(screen);
            s.g.Step(90);
            var held = s.engine.assets.heldSheets.ToHashSet();
            seen.UnionWith(s.engine.assets.loadedSheets);
            Assert.True(held.Count < seen.Count, $"{screen}: holds every sheet seen so far ({string.Join(", ", held)})");
            Assert.Equal(seen.Count - held.Count, s.g.backend.unloadedTextures);
            Assert.Equal(0, s.g.backend.unloadedDraws);
            if (screen == ScreenNames.MainMenu)
                Assert.Equal(StartSheets.Of(screen, 540, 960).Concat(StartSheets.After(screen)).Order(), held.Order());
        }
    }

    /// <summary>
    /// A screen's sheets are loaded as soon as it is asked for, before the frame that asked ends; a screen asked
    /// for and then given up for another in the same frame leaves none of its sheets held.
    /// </summary>
    [Fact]
    public void Asking_for_a_screen_loads_its_sheets_at_once_and_a_change_of_mind_lets_them_go()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(3);
        var assets = s.engine.assets;
        Assert.DoesNotContain("Main_resource", assets.loadedSheets);
        s.engine.screens.Open(ScreenNames.Bando_Play);
        Assert.Subset(assets.heldSheets.ToHashSet(), StartSheets.Of(ScreenNames.Bando_Play, 540, 960).ToHashSet());
        s.engine.screens.Open(ScreenNames.GamePlay);
        s.g.Step(2);
        Assert.Equal(StartSheets.Of(ScreenNames.GamePlay, 540, 960).Order(), assets.heldSheets.Order());
        Assert.Equal(0, s.g.backend.unloadedDraws);
    }
}
