using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The current-instance rule shared by every controller class.</summary>
public static class Instances
{
    /// <summary>
    /// The slot's object while it still plays in this engine, else null. An instance left by another
    /// engine (an earlier test in the same process) counts as gone.
    /// </summary>
    public static T? Live<T>(T? slot, Engine e) where T : Component =>
        slot != null && !slot.removed && slot.obj.engine == e ? slot : null;

    /// <summary>Takes over <paramref name="slot"/> when it is empty or its object has been removed.</summary>
    public static void Make<T>(ref T? slot, T self) where T : Component
    {
        if (Live(slot, self.engine) == null) slot = self;
    }
}
