using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Everything the game adds to a fresh engine: screens, the ad client, the shared click sound.</summary>
public static class GameSetup
{
    public static void Install(Engine engine, GameOptions? options = null)
    {
        ScreenRegistry.Install(engine, options);
    }
}
