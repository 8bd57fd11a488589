using System.Runtime.CompilerServices;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>A level won (for the endless eggs: a game over) and how the run went.</summary>
public readonly record struct LevelWin(RecordKey key, RunResult run);

/// <summary>
/// "Level won", one event per engine. Each mode raises it in one place, where it decides the level is won; the
/// progress, the records and the level-complete cards listen, in that order, so a card reads the records' verdict.
/// </summary>
public sealed class LevelWins
{
    static readonly ConditionalWeakTable<Engine, LevelWins> s_of = new();

    /// <summary>The progress first, then the records (<see cref="BestRuns"/>), then whatever shows the win.</summary>
    public event Action<Engine, LevelWin>? won;
    /// <summary>Wins raised on this engine (a test counts them).</summary>
    public int count { get; private set; }
    public LevelWin? last { get; private set; }

    LevelWins() => won += LevelProgress.Won;

    public static LevelWins Of(Engine e) => s_of.GetValue(e, static _ => new LevelWins());

    public static void Raise(Engine e, LevelWin win)
    {
        var w = Of(e);
        // the records listen from the first board's set-up; made here too so a win is never missed
        BestRuns.Of(e);
        w.count++;
        w.last = win;
        w.won?.Invoke(e, win);
    }
}

/// <summary>What a win does to the progress: the next level is reached.</summary>
static class LevelProgress
{
    public static void Won(Engine e, LevelWin win)
    {
        // a replay plays on a copy of the progress: nothing to keep
        switch (win.key.mode)
        {
            case RecordMode.BomberClassic or RecordMode.BomberConti:
                if (DontDestroy_manager.Live(e) is { } g)
                {
                    g.level++;
                    Progress.RaiseMaxLevel(e.prefs, g.level);
                }
                break;
            case RecordMode.EggLevel:
            {
                var dd = DontDestroy_manager.Live(e);
                int L = dd?.level_text ?? 1;
                if (Progress.RaiseMaxLevel(e.prefs, L + 1)) e.prefs.SetInt(PrefKeys.play_time, 0);
                if (dd != null) dd.level_text = L + 1;
                // Keep the new level for the next run of the game before anything else can go wrong.
                EggsMapProgress.Store(e.prefs, L + 1);
                break;
            }
        }
    }
}
