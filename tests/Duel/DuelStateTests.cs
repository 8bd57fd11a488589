using BombEggs.Game;

namespace BombEggs.Tests.Duel;

public class DuelStateTests
{
    static readonly DuelSetup Setup = new(
        new DuelSide(new DuelPerson(DuelDevice.Keys1), 1),
        new DuelSide(new DuelPerson(DuelDevice.Keys2), -1), 5);

    /// <summary>Plays <paramref name="ticks"/> ticks of restless play and returns the hash after each.</summary>
    static ulong[] Play(DuelMatch m, RestlessDuelPlayer a, RestlessDuelPlayer b, int ticks)
    {
        var hashes = new ulong[ticks];
        for (int t = 0; t < ticks; t++)
        {
            m.Tick(a.Next(), b.Next());
            hashes[t] = m.Hash();
        }
        return hashes;
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_hash_after_every_tick()
    {
        var one = new DuelMatch(Setup, 2027);
        var two = new DuelMatch(Setup, 2027);
        var h1 = Play(one, new RestlessDuelPlayer(1), new RestlessDuelPlayer(2), 20000);
        var h2 = Play(two, new RestlessDuelPlayer(1), new RestlessDuelPlayer(2), 20000);
        Assert.Equal(h1, h2);
        // The run went through what a duel does: sends, deliveries, rounds, and the hash saw it change.
        Assert.True(one.round >= 3 && one.stats[0].sent + one.stats[1].sent > 10, $"round {one.round}, sent {one.stats[0].sent} + {one.stats[1].sent}");
        Assert.True(h1.Distinct().Count() > 5000);

        var other = new DuelMatch(Setup, 2028);
        Assert.NotEqual(h1[0], Play(other, new RestlessDuelPlayer(1), new RestlessDuelPlayer(2), 1)[0]);
    }

    /// <summary>
    /// Every machine must reach the same state, so the numbers are pinned: a change to the duel's rules or its
    /// arithmetic changes them, and then the snapshot's version must change with them.
    /// </summary>
    [Fact]
    public void A_seeded_duel_reaches_the_same_state_on_every_machine()
    {
        var aims = new byte[DuelGeometry.AimCount * 8];
        for (int i = 0; i < DuelGeometry.AimCount; i++)
        {
            DuelGeometry.Aim(i, out int dx, out int dy);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(aims.AsSpan(8 * i), dx);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(aims.AsSpan(8 * i + 4), dy);
        }
        var m = new DuelMatch(Setup, 2027);
        var hashes = Play(m, new RestlessDuelPlayer(1), new RestlessDuelPlayer(2), 6000);
        Assert.Equal((17343300351940038798UL, 95333929654477232UL), (DuelHash.Of(aims), hashes[^1]));
    }

    [Fact]
    public void A_snapshot_restored_anywhere_continues_with_the_same_hashes()
    {
        var m = new DuelMatch(Setup, 31);
        var a = new RestlessDuelPlayer(3);
        var b = new RestlessDuelPlayer(4);
        Play(m, a, b, 2500);
        var snap = m.Snapshot();
        Assert.InRange(snap.Length, 1, DuelMatch.SnapshotMax);

        var copy = new DuelMatch(DuelSetup.Default, 12345); // another setup and seed: the snapshot brings its own
        Assert.True(copy.Restore(snap));
        Assert.Equal(m.Hash(), copy.Hash());
        Assert.Equal(snap, copy.Snapshot());

        // The players' generators are copied too, so both sides get the same inputs from here.
        var a2 = new RestlessDuelPlayer(3);
        var b2 = new RestlessDuelPlayer(4);
        for (int t = 0; t < 2500; t++) { a2.Next(); b2.Next(); }
        Assert.Equal(Play(m, a, b, 3000), Play(copy, a2, b2, 3000));
    }

    // The layout: magic, version, seed, round, tick, phase, break, winner, wins needed at 25, then per side its
    // handicap and four counts (the left's wins at 27), then the fields, the left's cells first at 60.
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "cut short", s => s[..^1] },
        { "one byte too many", s => [.. s, 0] },
        { "another format", s => { s[0] ^= 1; return s; } },
        { "a newer version", s => { s[4] = 3; return s; } },
        { "an egg of no colour", s => { s[60 + 100] = 200; return s; } },
        { "wins past the wins needed", s => { s[27] = 9; return s; } },
        { "half a snapshot", s => s[..(s.Length / 2)] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_snapshot_is_refused_and_the_match_is_left_as_it_was(string name, Func<byte[], byte[]> damage)
    {
        var m = new DuelMatch(Setup, 6);
        Play(m, new RestlessDuelPlayer(7), new RestlessDuelPlayer(8), 600);
        var bad = damage(m.Snapshot());
        var target = new DuelMatch(Setup, 9);
        Play(target, new RestlessDuelPlayer(1), new RestlessDuelPlayer(1), 100);
        ulong before = target.Hash();
        Assert.False(target.Restore(bad), name);
        Assert.Equal(before, target.Hash());
    }

    [Fact]
    public void Random_bytes_never_crash_a_restore()
    {
        var m = new DuelMatch(Setup, 6);
        var good = m.Snapshot();
        var rng = new ModelRandom(11);
        var buf = new byte[good.Length];
        for (int k = 0; k < 2000; k++)
        {
            good.CopyTo(buf, 0);
            for (int j = rng.Below(4); j >= 0; j--) buf[rng.Below(buf.Length)] = (byte)rng.Below(256);
            if (m.Restore(buf)) m.Tick(default, default); // whatever it took must play on
        }
    }

    [Fact]
    public void Steady_ticks_with_both_sides_firing_and_probes_allocate_nothing()
    {
        var m = new DuelMatch(Setup, 44);
        var a = new RestlessDuelPlayer(5);
        var b = new RestlessDuelPlayer(6);
        var inputs = new DuelInput[2 * 4000];
        for (int t = 0; t < 4000; t++) (inputs[2 * t], inputs[2 * t + 1]) = (a.Next(), b.Next());
        for (int t = 0; t < 1000; t++)
        {
            m.Tick(inputs[2 * t], inputs[2 * t + 1]);
            m.Hash();
            m.left.Probe(t % DuelGeometry.AimCount);
        }
        int landed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 1000; t < 4000; t++)
        {
            m.Tick(inputs[2 * t], inputs[2 * t + 1]);
            m.Hash();
            m.right.Probe(t * 7 % DuelGeometry.AimCount);
            if (m.left.landed) landed++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(landed > 20, $"{landed} shots landed");
        Assert.Equal(0, bytes);
    }
}
