using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

/// <summary>What the endless and the level egg fixtures share: the game, placing eggs, tapping the field, clean-up.</summary>
public abstract class EggFixture : IDisposable
{
    public readonly TestGame g;

    protected EggFixture(Func<TestGame> newGame) => g = newGame();

    public Engine engine => g.engine;

    /// <summary>Shows a grid cell holding an egg of a colour.</summary>
    protected static SceneObject Show(SceneObject cell, int colour, SpriteSet eggs)
    {
        EggGrid.Paint(cell, colour, eggs);
        cell.SetShown(true);
        return cell;
    }

    public Vector2 Px(Vector2 world) => engine.camera.WorldToScreen(world);

    /// <summary>Presses and releases the pointer at a world point (two frames).</summary>
    public void TapWorld(Vector2 world)
    {
        var p = Px(world);
        g.Tap(p.X, p.Y);
    }

    public void Dispose() => g.Dispose();
}
