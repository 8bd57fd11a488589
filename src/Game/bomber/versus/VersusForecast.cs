namespace BombEggs.Game;

/// <summary>
/// When the bombs now on the board will burn each cell, chains included: the computer players' main view of
/// danger. It plays the blasts ahead in the order the match will (by tick, then by pool index) on a copy of the
/// cells, so a brick broken by an earlier blast lets a later one through. Bombs are taken where they lie (a
/// sliding one too), and nobody is assumed to drop, move or kick. One instance is reused; it allocates nothing.
/// </summary>
public sealed class VersusForecast
{
    public const int Never = int.MaxValue;

    /// <summary>Ticks from now until the cell first burns: 0 when it burns now, <see cref="Never"/> when no bomb reaches it.</summary>
    public readonly int[] first = new int[VersusMatch.CellCount];
    /// <summary>Ticks from now after which no flame foreseen covers the cell (0 when none does).</summary>
    public readonly int[] clear = new int[VersusMatch.CellCount];
    /// <summary>Ticks from now until the closing arena drops a stone on the cell (<see cref="Never"/> for a stone already).</summary>
    public readonly int[] stone = new int[VersusMatch.CellCount];

    readonly VersusCell[] _cells = new VersusCell[VersusMatch.CellCount];
    // one more than the pool: a bomb that is not on the board, for "what if I dropped one here"
    readonly int[] _when = new int[VersusMatch.BombPool + 1];
    readonly bool[] _gone = new bool[VersusMatch.BombPool + 1];
    int _extraCell, _extraRange;

    /// <summary>Whether the cell may burn at <paramref name="tick"/> ticks from now (between its first and its last flame).</summary>
    public bool Burning(int cell, int tick) => tick >= first[cell] && tick < clear[cell];

    /// <summary>
    /// The forecast. With <paramref name="blind"/> it is as seen by one who has not yet noticed the bombs dropped
    /// less than that many ticks ago (a slow eye), except their own (<paramref name="seer"/>'s) and those a foreseen blast sets off.
    /// </summary>
    public void Compute(VersusMatch m, int blind = 0, int seer = -1)
    {
        Flames(m, blind, seer, -1, 0, 0);
        Stones(m);
    }

    /// <summary>
    /// The flames as they would be with one more bomb of <paramref name="range"/> on <paramref name="cell"/>, going off
    /// in <paramref name="fuse"/> ticks (the stones are left as they were). The cell must hold no bomb.
    /// </summary>
    public void ComputeWith(VersusMatch m, int cell, int range, int fuse, int blind = 0, int seer = -1) =>
        Flames(m, blind, seer, cell, range, fuse);

    int CellOfBomb(VersusMatch m, int b) => b < VersusMatch.BombPool ? m.bombs[b].cell : _extraCell;
    int RangeOf(VersusMatch m, int b) => b < VersusMatch.BombPool ? m.bombs[b].range : _extraRange;

    void Flames(VersusMatch m, int blind, int seer, int extraCell, int extraRange, int extraFuse)
    {
        m.cells.CopyTo(_cells, 0);
        for (int c = 0; c < VersusMatch.CellCount; c++)
        {
            int f = m.flame[c];
            first[c] = f > 0 ? 0 : Never;
            clear[c] = f;
        }
        var bombs = m.bombs;
        for (int b = 0; b < bombs.Length; b++)
        {
            int fuse = bombs[b].fuse;
            _gone[b] = !bombs[b].active;
            // a bomb not yet noticed is not foreseen to go off by itself, but one a foreseen blast sets off is
            bool unseen = bombs[b].owner != seer && fuse > VersusMatch.ChainTicks && VersusMatch.FuseTicks - fuse < blind;
            _when[b] = unseen ? Never : fuse;
        }
        int n = VersusMatch.BombPool;
        _extraCell = extraCell;
        _extraRange = extraRange;
        _gone[n] = extraCell < 0;
        _when[n] = extraFuse;
        while (true)
        {
            int next = -1;
            for (int b = 0; b <= n; b++)
                if (!_gone[b] && _when[b] != Never && (next < 0 || _when[b] < _when[next])) next = b;
            if (next < 0) break;
            _gone[next] = true;
            var sink = new Mark(this, _when[next]);
            VersusBlast.Run(_cells, m.powers, m.wrap, CellOfBomb(m, next), RangeOf(m, next), ref sink);
            // bombs the blast reached go off 0.2 s after it, unless they would sooner
            for (int b = 0; b <= n; b++)
            {
                if (_gone[b]) continue;
                int c = CellOfBomb(m, b);
                if (first[c] <= _when[next] && clear[c] > _when[next])
                    _when[b] = Math.Min(_when[b], _when[next] + VersusMatch.ChainTicks);
            }
        }
    }

    /// <summary>The stones fall one every <c>FallTicks</c> from the tick after the round time, on the spiral's open cells in turn.</summary>
    void Stones(VersusMatch m)
    {
        Array.Fill(stone, Never);
        int next = m.roundTick <= m.roundTicks
            ? m.roundTicks + 1
            : m.roundTick + VersusMatch.FallTicks - (m.roundTick - m.roundTicks - 1) % VersusMatch.FallTicks;
        int t = next - m.roundTick;
        for (int i = m.fallIndex; i < VersusMatch.CellCount; i++)
        {
            int c = m.spiral[i];
            if (m.cells[c] == VersusCell.Stone) continue;
            stone[c] = t;
            t += VersusMatch.FallTicks;
        }
    }

    struct Mark(VersusForecast f, int tick) : IBlastSink
    {
        public readonly void Burn(int cell)
        {
            if (tick < f.first[cell]) f.first[cell] = tick;
            if (tick + VersusMatch.FlameTicks > f.clear[cell]) f.clear[cell] = tick + VersusMatch.FlameTicks;
        }

        public readonly void Broke(int cell) { }
        public readonly void Burnt(int cell) { }
    }
}
