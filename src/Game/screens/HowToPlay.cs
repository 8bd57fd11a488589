using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The controls of one game for the device in use, as an overlay any input dismisses.</summary>
public static class HowToPlay
{
    public const string Bomber = "bomber", Eggs = "eggs";

    public static bool IsOpen(Engine e) => false;

    /// <summary>Shows the help of <paramref name="game"/> ("bomber" or "eggs"); <paramref name="closed"/> runs when it goes.</summary>
    public static void Show(Engine e, string game, Action? closed = null) => closed?.Invoke();
}
