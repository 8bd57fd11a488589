using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The way into the egg levels from the level map.</summary>
public static class EggsMapEntry
{
    /// <summary>Starts the egg level the player last reached.</summary>
    public static void Open(Engine e) => EggsMapProgress.OpenLevel(e, EggsMapProgress.Current(e.prefs));
}
