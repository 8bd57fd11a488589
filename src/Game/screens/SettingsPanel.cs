using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The settings, drawn over whatever screen is open; the screen under it stays as it was (a paused game stays paused).</summary>
public static class SettingsPanel
{
    /// <summary>Whether the panel is up (the screen under it ignores its own keys meanwhile).</summary>
    public static bool IsOpen(Engine e) => false;

    /// <summary>Opens the panel; <paramref name="closed"/> runs when the player leaves it.</summary>
    public static void Open(Engine e, Action? closed = null) => closed?.Invoke();
}
