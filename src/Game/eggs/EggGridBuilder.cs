using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What the endless and the level grid builders hold alike: the cells, the cell template, the shot and next eggs.</summary>
public abstract class EggGridBuilder : Component
{
    public List<SceneObject> tileBank = new();
    public SceneObject? shooting_ball;
    public SceneObject? pre_shooting_ball;
    public Vector2 shooting_position = EggGrid.shooter_cell;
    public Vector2 pre_shooting_position = new(2, 4);
    public SpriteSet ballsSprites = null!;
    public SceneObject? ballTile;
    public float y_space = EggGrid.y_space;
    public float time_to_fall;

    public override void OnCreate()
    {
        // Before any egg is painted: with or without its symbol, as the player set it.
        EggGrid.symbols = GameSettings.Of(engine).eggSymbols;
        ballsSprites = engine.assets.Sprites("eggs_resource");
        tileBank = new List<SceneObject>(EggGrid.count); // never the template's list
        _MakeInstance();
    }

    public abstract void _MakeInstance();
}
