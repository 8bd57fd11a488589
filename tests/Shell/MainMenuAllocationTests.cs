/*
 * Lets each menu run past its start-up work with the pointer at rest, then compares the current
 * thread's allocated bytes before and after ten more frames, which must not differ.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class MainMenuAllocationTests
{
    [Theory]
    [InlineData(ScreenNames.MainMenu)]
    [InlineData(ScreenNames.Bando_Menu)]
    public void A_steady_menu_frame_allocates_nothing(string screen)
    {
        using var s = new ShellGame(screen: screen, prefs: p => p.SetInt(PrefKeys.max_level, 30));
        s.g.PointerTo(270, 500);
        s.g.Step(180); // past the ads' first loads
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.g.Step(10);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
