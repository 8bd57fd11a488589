/*
 * Checks that the start screen can be given by its plain name or by the screen's own name, and
 * that inexact spellings give null.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public sealed class ScreenNamesTests
{
    public static TheoryData<string, string> Names()
    {
        var d = new TheoryData<string, string>();
        foreach (var (name, screen) in ScreenNames.Plain)
        {
            // Two rows come from each pair, as the plain name and the screen's own name must both
            // lead to the same screen.
            d.Add(name, screen);
            d.Add(screen, screen);
        }
        return d;
    }

    /// <summary>Each name --screen takes opens its screen first, with that screen's sheets decoded ahead.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_plain_name_or_a_screens_own_opens_that_screen(string name, string screen)
    {
        using var s = new ShellGame(noAds: true, screen: name);
        s.g.Step(1);
        Assert.Equal(screen, s.engine.screens.current);
        // Both names must also choose the same sheets to decode first.
        Assert.Equal(StartSheets.Of(screen, 540, 960), StartSheets.First(new GameOptions { screen = name }));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("mainmenu")]
    [InlineData("bando_play")]
    [InlineData("")]
    public void Only_exact_names_are_taken(string name) => Assert.Null(ScreenNames.FromCommandLine(name));
}
