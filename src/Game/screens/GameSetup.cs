using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Everything the game adds to a fresh engine: the ad client, the shared click sound, the game-wide object, the screens.</summary>
public static class GameSetup
{
    public static void Install(Engine engine, GameOptions? options = null)
    {
        var settings = AdSettings.Load(Path.Combine(engine.dataPath, AdSettings.FileName));
        AdSettings.Install(engine, settings);
        if (options?.noAds == true || !settings.adsEnabled) engine.ads = new NoAdClient();
        else engine.ads = new LocalAdClient(engine, settings);

        engine.canvas.clickSound = engine.assets.TrySound("click");

        var prefsOfPlayer = GameSettings.Install(engine);
        WindowKeeper.Restore(engine, prefsOfPlayer, options);
        PersonalBests.Install(engine);

        // Made before the first screen, whichever that is, so every screen finds it; the copies that
        // screens place later remove themselves.
        GameWide.Place(engine);
        ScreenRegistry.Install(engine, options);
    }
}
