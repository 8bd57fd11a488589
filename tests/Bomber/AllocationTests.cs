namespace BombEggs.Tests.Bomber;

public class AllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_of_a_board_in_play_allocates_nothing(bool conti)
    {
        using var b = new Board(conti, level: 21, seed: 9);
        b.Start();
        // the hero walks to and fro under held keys while 15 enemies roam and the clock counts down
        b.game.Key(Key.Right, true);
        b.game.Step(2);
        // a death is a one-off (it clones its effect): keep the hero invincible
        b.hero.bat_tu_status = true;
        b.hero.move_bat_tu = false;
        b.game.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.game.Step(180);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(b.match.start_game);
        Assert.NotEqual("Time 300", b.match.time_txt!.text);
    }
}
