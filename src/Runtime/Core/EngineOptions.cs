namespace BombEggs.Runtime;

/// <summary>Settings an engine starts with.</summary>
public sealed class EngineOptions
{
    public int seed = 1;
    public string? dataDir;
    public string? assetsRoot;
    /// <summary>Keep preferences in memory only (tests).</summary>
    public bool memoryPrefs;
    /// <summary>Shuffle the order of frame steps every frame, to catch code that relies on an order.</summary>
    public bool shuffleFrameSteps;
    /// <summary>Preference files are written by a worker, off the frame loop (the game's host; tests read
    /// the files at once and keep the writes on their own thread).</summary>
    public bool writeBehind;
}
