using BombEggs.Game;

namespace BombEggs.Tests;

/// <summary>
/// Random play for a versus match: each slot holds a direction for a while and taps the bomb now and then.
/// A tap comes one tick in <c>bombOdds</c>: rare taps let rounds run on into the closing arena.
/// Rounds and matches follow one another, so a long run passes through every phase. Allocates nothing.
/// </summary>
public sealed class VersusMonkey(ulong seed, int bombOdds = 30)
{
    ModelRandom _random = new(seed);
    readonly VersusKeys[] _held = new VersusKeys[VersusSlots.Count];
    readonly int[] _left = new int[VersusSlots.Count];
    public VersusInputs inputs;

    /// <summary>Picks this tick's inputs, ticks the match, and starts the next round or match once one is over.</summary>
    public void Step(VersusMatch m)
    {
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            if (--_left[s] <= 0)
            {
                _left[s] = 8 + _random.Below(40);
                _held[s] = _random.Below(5) switch
                {
                    0 => VersusKeys.Up, 1 => VersusKeys.Down, 2 => VersusKeys.Left, 3 => VersusKeys.Right, _ => VersusKeys.None,
                };
            }
            inputs[s] = _held[s] | (_random.Below(bombOdds) == 0 ? VersusKeys.Bomb : VersusKeys.None);
        }
        m.Tick(inputs);
        if (m.phase == VersusPhase.RoundOver) m.NextRound();
        else if (m.phase == VersusPhase.MatchOver) m.Rematch();
    }
}
