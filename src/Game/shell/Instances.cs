using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The current-instance rule shared by every controller class.</summary>
public static class Instances
{
    /// <summary>Takes over <paramref name="slot"/> when it is empty or its object has been removed.</summary>
    public static void Make<T>(ref T? slot, T self) where T : Component
    {
        // An instance left by another engine (an earlier test in the same process) counts as gone.
        if (slot == null || slot.removed || slot.obj.engine != self.obj.engine) slot = self;
    }
}
