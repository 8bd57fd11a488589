using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>On the break effect: plays the break sound once.</summary>
public sealed class eggBreak : Component
{
    public SoundClip? breakEgg;

    public override void OnStart() => engine.audio.Play(breakEgg);
}
