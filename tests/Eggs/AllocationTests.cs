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

    [Fact]
    public void Steady_frames_while_aiming_with_the_guide_allocate_nothing()
    {
        using var t = new EggTable();
        var guide = t.engine.FindComponent<BombEggs.Game.Draw_line>()!.guide!;
        // Held low towards a wall, so the path bounces; moved a little every frame so the guide is worked out anew.
        var a = t.Px(new Vector2(14.5f, 14));
        t.g.PointerTo(a.X, a.Y);
        t.g.backend.next.pointerDown = true;
        t.g.Step(30);
        Assert.True(guide.shown && guide.probe.bounces == 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            t.g.PointerTo(a.X - i, a.Y);
            t.g.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(guide.shown);
        Assert.Equal(0, bytes / 20);
    }
}
