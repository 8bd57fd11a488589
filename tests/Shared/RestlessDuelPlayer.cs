using BombEggs.Game;

namespace BombEggs.Tests;

/// <summary>
/// Duel inputs that play like a restless person: the aim wanders, sometimes set outright, and a shot goes off
/// now and then. Drawn from the duel's own generator, so a run is the same every time. Shared by tests and benchmarks.
/// </summary>
public sealed class RestlessDuelPlayer(ulong seed)
{
    ModelRandom _rng = new(seed);
    int _turn;

    public DuelInput Next()
    {
        int roll = _rng.Below(100);
        if (roll < 3) return DuelInput.AimAt(_rng.Below(DuelGeometry.AimCount));
        if (roll < 10) _turn = _rng.Below(3) - 1;
        return DuelInput.Turn(_turn, fire: roll >= 96);
    }
}
