namespace BombEggs.Game;

public enum DuelMatchPhase : byte { Playing, RoundOver, MatchOver }

public enum DuelMatchEventKind : byte { RoundStarted, Sent, RoundWon, RoundDrawn, MatchWon }

/// <summary>Something the duel's rules did this tick: <see cref="side"/> sent, won, or took the match.</summary>
public readonly record struct DuelMatchEvent(DuelMatchEventKind kind, int side, int count);

public struct DuelSideStats
{
    public int wins, popped, dropped, sent;
}

/// <summary>
/// A duel: two fields from the same seeded board and the same run of shooter colours, eggs sent across for
/// every group popped, rounds to the wins needed. Plain and deterministic: the same seed and inputs give the
/// same state, tick by tick, on any machine; <see cref="Hash"/> and the snapshot prove it. Allocates nothing per tick.
/// </summary>
public sealed class DuelMatch
{
    public const int SnapshotMax = 256 + 2 * (DuelGeometry.Cells + 64) + 2 * (1 + DuelBot.StateMax);
    const uint Magic = 0x4C455544; // "DUEL"
    const int Version = 2;

    public readonly DuelSetup setup;
    public readonly DuelField[] fields = { new(), new() };
    public ulong seed;
    public int round;
    public int tick;
    public DuelMatchPhase phase;
    public int breakTicks;
    /// <summary>The side that took the match, −1 until then.</summary>
    public int winner = -1;
    public int winsNeeded;
    public readonly int[] handicap = new int[2];
    public readonly DuelSideStats[] stats = new DuelSideStats[2];
    /// <summary>The computer on each side, null for a person: its state is the match's too, so a snapshot resumes it.</summary>
    public readonly DuelBot?[] bots = new DuelBot?[2];

    readonly DuelMatchEvent[] _events = new DuelMatchEvent[8];
    int _eventCount;
    readonly byte[] _board = new byte[DuelGeometry.Cells];
    readonly byte[] _scratch = new byte[SnapshotMax];

    /// <summary>A match of <paramref name="setup"/> (checked here) from <paramref name="seed"/>, its first round begun.</summary>
    public DuelMatch(DuelSetup setup, ulong seed, DuelFieldRect leftRect = default, DuelFieldRect rightRect = default)
    {
        this.setup = setup.Validate().setup;
        this.seed = seed;
        winsNeeded = this.setup.winsNeeded;
        handicap[0] = this.setup.left.handicap;
        handicap[1] = this.setup.right.handicap;
        fields[0].rect = leftRect;
        fields[1].rect = rightRect;
        for (int s = 0; s < 2; s++)
            if (this.setup[s].player is DuelComputer c) bots[s] = new DuelBot(c.level, DuelBot.SeedFor(seed, s));
        StartRound(1);
    }

    /// <summary>The same sides again from round 1 on <paramref name="newSeed"/>'s boards, the counts cleared. Allocates nothing.</summary>
    public void Rematch(ulong newSeed)
    {
        seed = newSeed;
        tick = 0;
        winner = -1;
        Array.Clear(stats);
        _eventCount = 0;
        for (int s = 0; s < 2; s++) bots[s]?.Reset(DuelBot.SeedFor(newSeed, s));
        StartRound(1);
    }

    public DuelField left => fields[0];
    public DuelField right => fields[1];
    public ReadOnlySpan<DuelMatchEvent> events => new(_events, 0, _eventCount);

    void Event(DuelMatchEventKind kind, int side, int count = 0)
    {
        if (_eventCount < _events.Length) _events[_eventCount++] = new DuelMatchEvent(kind, side, count);
    }

    /// <summary>The same board and the same colour seed for both sides; each side its own seed for where deliveries land.</summary>
    void StartRound(int r)
    {
        round = r;
        ulong roundSeed = ModelRandom.Mix(seed ^ ((ulong)r * 0xD1B54A32D192ED03UL));
        var rng = new ModelRandom(roundSeed);
        DuelBoard.Fill(_board, ref rng, DuelRules.Colours, DuelRules.BoardRows);
        ulong colourSeed = ModelRandom.Mix(roundSeed ^ 1);
        for (int s = 0; s < 2; s++) fields[s].Reset(_board, colourSeed, ModelRandom.Mix(roundSeed ^ (ulong)(2 + s)));
        phase = DuelMatchPhase.Playing;
        breakTicks = 0;
        Event(DuelMatchEventKind.RoundStarted, -1, r);
    }

    public void Tick(in DuelInput leftInput, in DuelInput rightInput)
    {
        _eventCount = 0;
        tick++;
        switch (phase)
        {
            case DuelMatchPhase.Playing:
                fields[0].Tick(leftInput);
                fields[1].Tick(rightInput);
                // Both fields have moved before anything crosses: a send joins the queue after this tick's settles,
                // whichever side is stepped first.
                Send(0);
                Send(1);
                RoundEnd();
                break;
            case DuelMatchPhase.RoundOver:
                if (--breakTicks <= 0) StartRound(round + 1);
                break;
        }
    }

    void Send(int side)
    {
        var f = fields[side];
        if (!f.landed) return;
        ref var st = ref stats[side];
        st.popped += f.popped;
        st.dropped += f.dropped;
        int n = DuelRules.Send(f.popped, f.dropped, handicap[side]);
        if (n == 0) return;
        st.sent += n;
        var other = fields[1 - side];
        other.waiting = Math.Min(DuelRules.MaxWaiting, other.waiting + n);
        Event(DuelMatchEventKind.Sent, side, n);
    }

    void RoundEnd()
    {
        bool l = fields[0].lost, r = fields[1].lost;
        if (!l && !r) return;
        if (l && r)
        {
            Event(DuelMatchEventKind.RoundDrawn, -1);
            EndRound();
            return;
        }
        int w = l ? 1 : 0;
        stats[w].wins++;
        Event(DuelMatchEventKind.RoundWon, w);
        if (stats[w].wins >= winsNeeded)
        {
            winner = w;
            phase = DuelMatchPhase.MatchOver;
            Event(DuelMatchEventKind.MatchWon, w);
            return;
        }
        EndRound();
    }

    void EndRound()
    {
        phase = DuelMatchPhase.RoundOver;
        breakTicks = DuelRules.RoundBreakTicks;
    }

    // ------------------------------------------------------------ state

    /// <summary>Writes the whole match state; returns the bytes written (at most <see cref="SnapshotMax"/>).</summary>
    public int Write(Span<byte> into)
    {
        var w = new ByteWriter(into);
        w.I32(unchecked((int)Magic));
        w.U8(Version);
        w.U64(seed);
        w.I32(round);
        w.I32(tick);
        w.U8((int)phase);
        w.I16(breakTicks);
        w.U8(winner + 1);
        w.U8(winsNeeded);
        for (int s = 0; s < 2; s++)
        {
            w.U8(handicap[s] - DuelRules.HandicapMin);
            w.I32(stats[s].wins);
            w.I32(stats[s].popped);
            w.I32(stats[s].dropped);
            w.I32(stats[s].sent);
        }
        for (int s = 0; s < 2; s++) fields[s].Write(ref w);
        for (int s = 0; s < 2; s++)
        {
            w.U8(bots[s] == null ? 0 : 1);
            bots[s]?.Write(ref w);
        }
        return w.length;
    }

    public byte[] Snapshot()
    {
        int n = Write(_scratch);
        return _scratch.AsSpan(0, n).ToArray();
    }

    /// <summary>A 64-bit hash of the whole match state, the same on every machine. Allocates nothing.</summary>
    public ulong Hash() => DuelHash.Of(_scratch.AsSpan(0, Write(_scratch)));

    /// <summary>
    /// Takes the state of a snapshot, the computers' included: a side the snapshot has a computer on gets one
    /// with its knobs and state, a side it has a person on has none. A snapshot that does not read whole and
    /// sane is refused (false) and this match is left as it was.
    /// </summary>
    public bool Restore(ReadOnlySpan<byte> data)
    {
        var trial = new DuelMatch(setup, seed);
        if (!trial.Read(data)) return false;
        Read(data);
        return true;
    }

    bool Read(ReadOnlySpan<byte> data)
    {
        var r = new ByteReader(data);
        if (unchecked((uint)r.I32()) != Magic || r.U8() != Version) return false;
        seed = r.U64();
        round = r.I32();
        tick = r.I32();
        phase = (DuelMatchPhase)r.U8();
        breakTicks = r.I16();
        winner = r.U8() - 1;
        winsNeeded = r.U8();
        for (int s = 0; s < 2; s++)
        {
            handicap[s] = r.U8() + DuelRules.HandicapMin;
            stats[s] = new DuelSideStats { wins = r.I32(), popped = r.I32(), dropped = r.I32(), sent = r.I32() };
        }
        _eventCount = 0;
        for (int s = 0; s < 2; s++)
            if (!fields[s].Read(ref r)) return false;
        for (int s = 0; s < 2; s++)
        {
            int has = r.U8();
            if (has == 0) { bots[s] = null; continue; }
            var bot = has == 1 ? DuelBot.Read(ref r) : null;
            if (bot == null) return false;
            // The same computer keeps its object, so whoever holds it goes on with the restored state.
            if (bots[s]?.knobs == bot.knobs) bots[s]!.CopyFrom(bot);
            else bots[s] = bot;
        }
        if (!r.ok || !r.atEnd) return false;
        if (phase > DuelMatchPhase.MatchOver || winner is < -1 or > 1 || (winner >= 0) != (phase == DuelMatchPhase.MatchOver)
            || winsNeeded is < DuelRules.WinsMin or > DuelRules.WinsMax || round < 1 || breakTicks is < 0 or > DuelRules.RoundBreakTicks)
            return false;
        for (int s = 0; s < 2; s++)
            if (handicap[s] > DuelRules.HandicapMax || stats[s].wins is < 0 || stats[s].wins > winsNeeded
                || stats[s].popped < 0 || stats[s].dropped < 0 || stats[s].sent < 0)
                return false;
        return true;
    }
}

/// <summary>A round's starting board: rows of eggs under the wall, colours in small clusters.</summary>
public static class DuelBoard
{
    public static void Fill(Span<byte> cells, ref ModelRandom rng, int colours, int rows)
    {
        cells.Clear();
        Span<int> nb = stackalloc int[6];
        int top = DuelGeometry.Rows - 1;
        for (int row = top; row > top - rows && row >= 1; row--)
            for (int c = 0; c < DuelGeometry.Cols; c++)
            {
                int i = row * DuelGeometry.Cols + c;
                if (!EggGrid.Usable(i, 0)) continue;
                int colour = rng.Below(colours);
                if (row < top && rng.Below(2) == 0)
                {
                    // Half the eggs take the colour of one above, so the board holds pairs and threes to aim at.
                    int n = EggGrid.Neighbours(c, 6 + 2 * row, nb), above = 0;
                    for (int k = 0; k < n; k++)
                        if (nb[k] / DuelGeometry.Cols > row && cells[nb[k]] != 0) nb[above++] = nb[k];
                    if (above > 0) colour = cells[nb[rng.Below(above)]] - 1;
                }
                cells[i] = (byte)(colour + 1);
            }
    }
}
