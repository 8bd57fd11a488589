namespace BombEggs.Tests.Eggs;

public class AllocationTests
{
    [Fact]
    public void Steady_frames_while_an_egg_flies_allocate_nothing()
    {
        using var t = new EggTable();
        // Warm up: a full flight, with bounces, and a landing.
        t.Shoot(new Vector2(12, 8));
        t.g.Seconds(1);
        t.Clear();
        t.Put(6, 30, 1);
        t.ReleaseAt(new Vector2(13, 7)); // long, shallow flight off both walls
        t.g.Step(2);
        Assert.True(t.shot._move);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.g.Step(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(t.shot._move);
        Assert.Equal(0, bytes / 20);
    }
}
