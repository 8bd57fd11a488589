/*
 * Holds the frame loop to zero managed allocations once it has warmed up. Both tests open a
 * screen, step past the start-up work, then compare the thread's allocated byte count before and
 * after a run of steps.
 */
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
        // The counter covers the calling thread only, so the measured steps have to run on the
        // test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            g.Step();
            // Summed over the run, so that a scene without touches can't pass as allocation-free.
            contacts += g.engine.physics.lastBeginCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(contacts > 0, "the scene should produce contacts");
        Assert.Equal(0, bytes);
    }

    sealed class Idle : Component { }

    [Fact]
    public void Components_waiting_on_hidden_objects_cost_nothing_per_frame()
    {
        using var g = new TestGame(shuffle: false);
        g.engine.screens.Register("s", e =>
        {
            var panel = e.Create("panel");
            // Hidden before the button is created under it, so Idle is added to an object that is
            // already out of view.
            panel.SetShown(false);
            e.Create("button", panel).Add<Idle>();
        });
        g.Open("s");
        g.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
