namespace BombEggs.Tests.Runtime;

public class AllocationTests
{
    [Fact]
    public void A_steady_frame_of_200_objects_with_contacts_allocates_nothing()
    {
        using var g = new TestGame(shuffle: false);
        g.engine.screens.Register("synthetic", SyntheticScene.Setup);
        g.Open("synthetic");
        g.Step(240); // warm-up: lists and sets reach their sizes
        int contacts = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            g.Step();
            contacts += g.engine.physics.lastBeginCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(contacts > 0, "the scene should produce contacts");
        Assert.Equal(0, bytes);
    }
}
