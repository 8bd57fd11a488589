/*
 * Checks that a match is a pure function of its seed and inputs, that a snapshot carries all of
 * its state, and that steady play allocates nothing. A seeded VersusMonkey drives the matches, so
 * long random games can be repeated exactly. Hash stands in for the whole state: two matches count
 * as equal when their hashes agree after every tick. Restore has to return null for damaged bytes
 * or give a match that can be ticked on.
 */
using BombEggs.Game;
using static BombEggs.Tests.Bomber.Versus.VersusKit;

namespace BombEggs.Tests.Bomber.Versus;

public class VersusStateTests
{
    /// <summary>
    /// Wild power-ups and the short 60 s round bring many different states into few ticks.
    /// </summary>
    static VersusSetup Four(VersusBoard board) => Setup(board, people: 4, mix: PowerMix.Wild, roundSeconds: 60);

    /// <summary>Taps rare enough that rounds run on into the closing arena.</summary>
    const int Calm = 1_000_000;

    static ulong[] Hashes(VersusBoard board, ulong seed, int bombOdds, int ticks)
    {
        var m = new VersusMatch(Four(board), seed);
        // The monkey's seed follows from the match's, so another seed changes both the board and
        // the inputs.
        var monkey = new VersusMonkey(seed * 31, bombOdds);
        var h = new ulong[ticks];
        for (int t = 0; t < ticks; t++)
        {
            monkey.Step(m);
            h[t] = m.Hash();
        }
        return h;
    }

    [Theory]
    [InlineData(VersusBoard.Walled, 30)]
    [InlineData(VersusBoard.Wrap, 30)]
    [InlineData(VersusBoard.Walled, Calm)]
    [InlineData(VersusBoard.Wrap, Calm)]
    public void The_same_seed_and_inputs_give_the_same_hash_after_every_tick(VersusBoard board, int bombOdds)
    {
        // several rounds: ended by bombs, or by the closing arena
        const int ticks = 20_000;
        var a = Hashes(board, 5, bombOdds, ticks);
        var b = Hashes(board, 5, bombOdds, ticks);
        Assert.Equal(a, b);
        // Guards against a hash that ignores the game: with another seed the two lists must differ
        // somewhere.
        Assert.NotEqual(a, Hashes(board, 6, bombOdds, ticks));
        // More than 18,000 of the 20,000 values must be different, so the hash has to follow the
        // play from tick to tick.
        Assert.True(a.Distinct().Count() > ticks * 9 / 10);
    }

    [Theory]
    [InlineData(VersusBoard.Walled)]
    [InlineData(VersusBoard.Wrap)]
    public void A_restored_snapshot_goes_on_exactly_as_the_match_it_was_taken_from(VersusBoard board)
    {
        var m = new VersusMatch(Four(board), 9);
        var monkey = new VersusMonkey(77);
        // Four snapshots from one long game, each taken some 2,100 ticks after the last, catch it
        // in different states.
        for (int taken = 0; taken < 4; taken++)
        {
            for (int t = 0; t < 1500; t++) monkey.Step(m);
            var bytes = m.Snapshot();
            Assert.Equal(m.SnapshotSize, bytes.Length);
            var copy = VersusMatch.Restore(bytes);
            Assert.NotNull(copy);
            Assert.Equal(m.Hash(), copy.Hash());
            // Saving the copy must give the same bytes again, which also covers fields the hash
            // might leave out.
            Assert.Equal(bytes, copy.Snapshot());
            // both take the same inputs from here
            for (int t = 0; t < 600; t++)
            {
                var inputs = monkey.inputs;
                m.Tick(inputs);
                copy.Tick(inputs);
                Assert.Equal(m.Hash(), copy.Hash());
                // A finished round waits for NextRound, so both matches need the call on the same
                // tick to stay in step.
                if (m.phase == VersusPhase.RoundOver) { m.NextRound(); copy.NextRound(); }
            }
        }
    }

    [Fact]
    public void Damaged_snapshots_are_refused_and_never_crash()
    {
        var m = new VersusMatch(Four(VersusBoard.Walled), 2);
        var monkey = new VersusMonkey(3);
        // Some play first, so that the bytes hold a game under way and not a fresh board.
        for (int t = 0; t < 400; t++) monkey.Step(m);
        var bytes = m.Snapshot();
        Assert.Null(VersusMatch.Restore(bytes.AsSpan(0, bytes.Length - 1)));
        Assert.Null(VersusMatch.Restore([.. bytes, 0]));
        Assert.Null(VersusMatch.Restore([]));
        var wrongMagic = (byte[])bytes.Clone();
        wrongMagic[0] ^= 1;
        Assert.Null(VersusMatch.Restore(wrongMagic));
        // a byte changed anywhere: refused, or a state that plays on within the rules
        var random = new ModelRandom(4);
        int refused = 0;
        for (int n = 0; n < 2000; n++)
        {
            var bad = (byte[])bytes.Clone();
            // The first four bytes are skipped, as the magic has its own check above. The XOR
            // value runs from 1 to 255, never 0, so the byte really changes.
            bad[4 + random.Below(bad.Length - 4)] ^= (byte)(1 + random.Below(255));
            var r = VersusMatch.Restore(bad);
            if (r == null) { refused++; continue; }
            // An accepted state only has to tick on without an exception; what it does is not
            // compared.
            for (int t = 0; t < 60; t++) r.Tick(monkey.inputs);
        }
        // Both outcomes must occur: 0 would mean that nothing is checked, 2000 that the second
        // half of the loop never ran.
        Assert.InRange(refused, 1, 1999);
    }

    [Fact]
    public void A_tick_its_forecast_and_its_hash_allocate_nothing_in_steady_play()
    {
        var m = new VersusMatch(Four(VersusBoard.Wrap), 21);
        var forecast = new VersusForecast();
        var busy = new VersusMonkey(8);
        var calm = new VersusMonkey(9, Calm);
        int closed = 0, begun = 0;
        ulong hash = 0;
        // Called directly and never turned into a delegate, so the locals it captures cost no
        // allocation.
        void Play(VersusMonkey monkey, int ticks)
        {
            for (int t = 0; t < ticks; t++)
            {
                monkey.Step(m);
                forecast.Compute(m);
                // Folding every hash into one value, checked at the end, keeps the result in use.
                hash ^= m.Hash();
                // The first stone falls on this tick, so each closing is counted once.
                if (m.roundTick == m.roundTicks + 1) closed++;
                if (m.roundTick == 1) begun++;
            }
        }
        // Warms up with both kinds of play, so that one-time costs such as compiling methods and
        // growing buffers fall before the measurement.
        Play(busy, 3000);
        Play(calm, 6000);
        begun = closed = 0;
        // Counts this thread alone, so tests running beside it do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(busy, 10_000);   // rounds end, new ones are laid
        Play(calm, 12_000);   // the arena closes
        // Read before the asserts, which may allocate themselves, as the message with the round
        // count does.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // These counts prove that the measured stretch really held closing arenas and new rounds;
        // without them, 0 bytes could come from a quiet game.
        Assert.True(closed >= 2);
        Assert.Equal(0, bytes);
        Assert.True(begun >= 5, $"{begun} rounds");
        Assert.NotEqual(0UL, hash);
    }
}
