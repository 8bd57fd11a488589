using BombEggs.Game;

namespace BombEggs.Tests.Bomber.Versus;

/// <summary>Matches for the rule tests: people in the first slots, the board cleared to its stones for hand-placed fixtures.</summary>
static class VersusKit
{
    public const int U = VersusMatch.Unit;

    public static VersusSetup Setup(VersusBoard board = VersusBoard.Walled, int people = 2, PowerMix mix = PowerMix.Normal,
        int roundSeconds = 120, int wins = 3)
    {
        var slots = new VersusSlots(VersusSlot.Off, VersusSlot.Off, VersusSlot.Off, VersusSlot.Off);
        for (int i = 0; i < people; i++) slots = slots.With(i, VersusSlot.Person((VersusDevice)i));
        return new VersusSetup { slots = slots, board = board, mix = mix, roundSeconds = roundSeconds, winsNeeded = wins };
    }

    /// <summary>A match on a board of stones alone, players in their corners.</summary>
    public static VersusMatch Cleared(VersusBoard board = VersusBoard.Walled, int people = 2, int roundSeconds = 120, int wins = 3)
    {
        var m = new VersusMatch(Setup(board, people, roundSeconds: roundSeconds, wins: wins), 7);
        m.ClearBoard();
        return m;
    }

    /// <summary>A cleared board with one person in play for each place given, standing there.</summary>
    public static VersusMatch Placed(params (int x, int y)[] at) => Placed(VersusBoard.Walled, at);

    public static VersusMatch Placed(VersusBoard board, params (int x, int y)[] at)
    {
        var m = Cleared(board, at.Length);
        for (int s = 0; s < at.Length; s++) m.PutPlayer(s, at[s].x, at[s].y);
        return m;
    }

    public static VersusInputs Keys(VersusKeys k0 = 0, VersusKeys k1 = 0, VersusKeys k2 = 0, VersusKeys k3 = 0)
    {
        var i = new VersusInputs();
        i[0] = k0; i[1] = k1; i[2] = k2; i[3] = k3;
        return i;
    }

    /// <summary>Ticks n times with the same inputs; returns every event with the tick (from 1) it came in.</summary>
    public static List<(int tick, VersusEvent e)> Run(VersusMatch m, int n, VersusInputs inputs = default)
    {
        var seen = new List<(int, VersusEvent)>();
        for (int t = 1; t <= n; t++)
            foreach (var e in m.Tick(inputs)) seen.Add((t, e));
        return seen;
    }

    public static int Cell(VersusMatch m, int slot) => m.CellOf(m.players[slot]);

    public static (int x, int y) XY(int cell) => (cell % VersusMatch.W, cell / VersusMatch.W);

    public static int At(int x, int y) => VersusMatch.Index(x, y);
}
