using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>On a falling egg: removes it once it has left the screen.</summary>
public sealed class ball_fall_destroy : Component
{
    public override void OnFrame()
    {
        if (obj.worldPosition.Y < -2) engine.Remove(obj);
    }
}
