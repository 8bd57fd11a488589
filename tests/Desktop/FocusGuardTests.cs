namespace BombEggs.Tests.Desktop;

public sealed class FocusGuardTests
{
    // One letter a frame: a = window away, button up; A = away, button down; u = back, up; d = back, down.
    // Expected: 1 where the game sees the pointer down.
    [Theory]
    [InlineData("udduud", "011001")]                // never away: presses go straight through
    [InlineData("aAddddddddud", "000000000001")]    // the click that brings the window back is held past the grace frames: dropped until released
    [InlineData("auuddduuud", "0000000001")]        // a press just after coming back is that click too
    [InlineData("auuuuuuud", "000000001")]          // past the grace frames a press is a touch again
    [InlineData("uddaddd", "0110000")]              // a press held while the window goes away stays dropped when it returns
    public void TheRefocusingClickIsNotATouch(string frames, string expected)
    {
        var g = new FocusGuard();
        var seen = new char[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            char f = frames[i];
            seen[i] = g.Step(away: char.ToLower(f) == 'a', buttonDown: f is 'A' or 'd', out _) ? '1' : '0';
        }
        Assert.Equal(expected, new string(seen));
    }

    [Fact]
    public void Suspended_while_away_and_resumed_on_the_first_frame_back()
    {
        var g = new FocusGuard();
        g.Step(false, false, out bool resumed);
        Assert.False(g.suspended || resumed);
        g.Step(true, false, out resumed);
        Assert.True(g.suspended);
        Assert.False(resumed);
        g.Step(false, false, out resumed);
        Assert.False(g.suspended);
        Assert.True(resumed);
        g.Step(false, false, out resumed);
        Assert.False(resumed);
    }
}
