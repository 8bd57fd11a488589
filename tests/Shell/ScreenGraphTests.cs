/*
 * Starts the shell on one screen, clicks one button and checks which screen is current afterwards,
 * one table row for each link between screens. A row with a board name first presses Escape and
 * looks for the button on that board; a row without one takes the button straight from the screen.
 * Two things must hold after the click: the count of opened screens has grown, and the current
 * screen is the expected one.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>Which button of which screen opens which screen: the screen graph of docs/ARCHITECTURE.md, row by row.</summary>
public class ScreenGraphTests
{
    // from, the board the button is on (brought up by Escape; "" for none), the button, the screen it opens
    [Theory]
    [InlineData(ScreenNames.MainMenu, "", "Classic", ScreenNames.Bando_Play)]
    [InlineData(ScreenNames.MainMenu, "", "Continuous", ScreenNames.Bando_Play_conti)]
    [InlineData(ScreenNames.MainMenu, "", "LevelMap", ScreenNames.Bando_Menu)]
    [InlineData(ScreenNames.MainMenu, "", "Challenge", ScreenNames.GamePlay)]
    [InlineData(ScreenNames.MainMenu, "", "EggLevels", ScreenNames.BanDo_Play)]
    [InlineData(ScreenNames.MainMenu, "", "Versus", ScreenNames.VersusSetup)]
    [InlineData(ScreenNames.VersusSetup, "", "Back", ScreenNames.MainMenu)]
    [InlineData(ScreenNames.VersusSetup, "", "Network", ScreenNames.VersusNet)]
    [InlineData(ScreenNames.VersusNet, "", "Back", ScreenNames.VersusSetup)]
    [InlineData(ScreenNames.DuelSetup, "", "Network", ScreenNames.DuelNet)]
    [InlineData(ScreenNames.DuelNet, "", "Back", ScreenNames.DuelSetup)]
    [InlineData(ScreenNames.Bando_Menu, "", "Challenge", ScreenNames.GamePlay)]
    [InlineData(ScreenNames.Bando_Menu, "", "EggLevels", ScreenNames.BanDo_Play)]
    [InlineData(ScreenNames.Bando_Menu, "", "Back", ScreenNames.MainMenu)]
    [InlineData(ScreenNames.Bando_Play, "setting", "btnNewGame", ScreenNames.Bando_Play)]
    [InlineData(ScreenNames.Bando_Play, "setting", "btnLevelMap", ScreenNames.Bando_Menu)]
    [InlineData(ScreenNames.Bando_Play, "setting", "btnMainMenu", ScreenNames.MainMenu)]
    [InlineData(ScreenNames.Bando_Play_conti, "setting", "btnNewGame", ScreenNames.Bando_Play_conti)]
    [InlineData(ScreenNames.Bando_Play_conti, "setting", "btnLevelMap", ScreenNames.Bando_Menu)]
    [InlineData(ScreenNames.GamePlay, "setting", "btnsetting_Newbgame", ScreenNames.GamePlay)]
    [InlineData(ScreenNames.GamePlay, "setting", "btnsetting_MainMenu", ScreenNames.MainMenu)]
    [InlineData(ScreenNames.BanDo_Play, "setting", "btnsetting_Newbgame", ScreenNames.BanDo_Play)]
    [InlineData(ScreenNames.BanDo_Play, "setting", "btnsetting_SelectLevel", ScreenNames.Bando_Menu)]
    [InlineData(ScreenNames.BanDo_Play, "setting", "btnsetting_MainMenu", ScreenNames.MainMenu)]
    public void A_button_opens_its_screen(string from, string board, string button, string next)
    {
        using var s = new ShellGame(noAds: true, screen: from);
        s.g.Seconds(3);
        SceneObject target;
        if (board != "")
        {
            // The board has to be up before its button can be clicked, and a second is given for
            // it to settle.
            s.g.Press(Key.Escape);
            var b = s.Obj(board);
            Assert.True(b.shownInHierarchy, $"Escape on {from} brings up its {board} board");
            s.g.Seconds(1);
            // The search stays below the board, so a button of the same name elsewhere cannot
            // stand in for it.
            target = b.Find(button) ?? throw new Xunit.Sdk.XunitException($"no {button} on the {board} board");
        }
        else target = s.Obj(button);
        // The current screen alone proves too little: btnNewGame on Bando_Play leads to Bando_Play
        // again, so a dead button would pass without this count.
        int opens = s.engine.screens.openCount;
        s.g.Click(target);
        // The change of screen is checked one frame after the click.
        s.g.Step();
        Assert.True(s.engine.screens.openCount > opens, $"{button} on {from} opened nothing");
        Assert.Equal(next, s.engine.screens.current);
    }
}
