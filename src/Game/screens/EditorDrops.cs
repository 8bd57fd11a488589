using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// On the game-wide object: a level pack dropped onto the window on any screen opens in the level editor (the
/// editor itself takes a dropped pack into the edit, as one undo step).
/// </summary>
public sealed class EditorDrops : Component
{
    public override void OnFrame()
    {
        var drops = engine.droppedFiles;
        if (drops.Count == 0 || engine.screens.current == ScreenNames.EggEditor) return;
        engine.screens.Open(ScreenNames.EggEditor, new EditorArgs(drops[0]));
    }
}
