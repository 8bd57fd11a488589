/*
 * Runs whole lockstep games over an in-memory network and judges them by per-tick state hashes.
 * NetRig builds the machines, with the host at index 0, and HashLog must be attached before the
 * rig starts so that early hashes are collected too. SameFrom then compares the host's hashes with
 * another machine's, or with those of a replayed recording. Around that core the tests lose
 * datagrams, corrupt one match, drop a machine or leave, and read the host's queued notes to see
 * what it noticed. The last two check the input delay and setup decoding without playing.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Net;

public class LockstepTests
{
    public static TheoryData<string> Modes => new() { "versus", "duel" };

    static NetRig Make(string mode) => mode == "versus" ? NetRig.Versus() : NetRig.Duel();

    /// <summary>
    /// Walks the expected hashes and skips ticks before fromTick or missing from actual, since
    /// machines need not have hashed the same ticks. Skipping alone would let two logs with nothing
    /// in common pass, so atLeast sets how many ticks must really have been compared.
    /// </summary>
    static void SameFrom(Dictionary<int, ulong> expected, Dictionary<int, ulong> actual, int fromTick, int atLeast)
    {
        int compared = 0;
        foreach (var (t, h) in expected)
        {
            if (t < fromTick || !actual.TryGetValue(t, out var other)) continue;
            Assert.True(h == other, $"tick {t}: {h:X16} against {other:X16}");
            compared++;
        }
        Assert.True(compared >= atLeast, $"only {compared} hashes compared");
    }

    [Theory, MemberData(nameof(Modes))]
    public void Machines_agree_through_lost_datagrams_and_their_recordings_replay_the_hosts_hashes(string mode)
    {
        var rig = Make(mode);
        var hashes = HashLog.Of(rig);
        rig.net.loseUnreliable = i => i % 5 == 2; // a fifth of the input datagrams lost
        rig.Started().RunTo(1500);

        Assert.All(rig.sessions, s => Assert.Equal(0, s.desyncs));
        Assert.Empty(rig.log);
        SameFrom(hashes[0], hashes[1], 0, 24);
        // Both recordings are replayed against the host's hashes, so the client's copy has to
        // reproduce the host's game and not merely its own.
        SameFrom(hashes[0], rig.Replayed(0), 0, 24);
        SameFrom(hashes[0], rig.Replayed(1), 0, 24);
        Assert.InRange(rig.host.delay, LockstepSession.MinDelay, LockstepSession.MaxDelay);
    }

    /// <summary>
    /// Edits the match state directly, past the inputs, so no message carries the change and a hash
    /// comparison has to reveal it. Both edits are sure to alter the cell: a brick becomes floor
    /// and anything else becomes brick, while XOR with 1 flips the lowest bit.
    /// </summary>
    static void Corrupt(LockstepSession s)
    {
        switch (s.game)
        {
            case VersusLockstep v:
                int cell = VersusMatch.Index(5, 5);
                v.match.cells[cell] = v.match.cells[cell] == VersusCell.Brick ? VersusCell.Floor : VersusCell.Brick;
                break;
            case DuelLockstep d:
                d.match.fields[1].cells[3] ^= 1;
                break;
        }
    }

    [Theory, MemberData(nameof(Modes))]
    public void A_flipped_cell_on_one_machine_is_found_at_the_next_check_and_the_hosts_state_taken(string mode)
    {
        var rig = Make(mode);
        var hashes = HashLog.Of(rig);
        rig.Started().RunTo(130);
        var client = rig.sessions[1];
        int corrupted = client.tick;
        Corrupt(client);
        // The 400 further ticks leave room for the check, the resync and then the five matching
        // hashes asked for below.
        rig.RunTo(corrupted + 400);

        var notes = new List<NetNote>();
        while (rig.host.TryNote(out var n)) notes.Add(n);
        // The loop above empties the host's queue into a list, because TryNote hands out each note
        // once and two kinds are wanted. Single fails on a second desync as well as on none.
        var desync = Assert.Single(notes, n => n.kind == NetNoteKind.Desync);
        Assert.InRange(desync.tick - corrupted, 0, 60);
        var resync = Assert.Single(notes, n => n.kind == NetNoteKind.Resynced);
        Assert.Equal(1, client.resyncs);
        // after the host's state, the machines agree again, and both recordings replay the host's game
        SameFrom(hashes[0], hashes[1], resync.tick + 1, 5);
        SameFrom(hashes[0], rig.Replayed(1), 0, 8);
        SameFrom(hashes[0], rig.Replayed(0), 0, 8);
    }

    [Fact]
    public void A_machine_that_drops_holds_the_game_until_the_host_gives_its_slot_to_a_computer()
    {
        var rig = NetRig.Versus(clients: 2);
        var hashes = HashLog.Of(rig);
        rig.Started().RunTo(200);
        Assert.False(rig.host.ReplaceWithComputer(2, 1)); // still connected
        rig.ends[2].Dispose();
        // The first 30 frames let the host use up inputs that had already arrived. Its tick is
        // read after that, so the next 30 frames show a real standstill.
        for (int f = 0; f < 30; f++) rig.Frame();
        int held = rig.host.tick;
        for (int f = 0; f < 30; f++) rig.Frame();

        Assert.Equal(held, rig.host.tick);
        // waitingFor is a bit mask: with machine 2 gone, bit 2 alone is set, giving 4.
        Assert.Equal(1 << 2, rig.host.waitingFor);
        // Keeps the last Left note. If none came, the default note's peer of 0 fails the check for
        // 2.
        NetNote left = default;
        while (rig.host.TryNote(out var n)) if (n.kind == NetNoteKind.Left) left = n;
        Assert.Equal(2, left.peer);

        Assert.True(rig.host.ReplaceWithComputer(2, (int)BotLevel.Hard));
        // A second replacement is refused, because the slot has already passed to a computer.
        Assert.False(rig.host.ReplaceWithComputer(2, 1));
        rig.RunTo(held + 600);
        Assert.Equal(0, rig.host.desyncs + rig.sessions[1].desyncs);
        SameFrom(hashes[0], hashes[1], 0, 12);
        SameFrom(hashes[0], rig.Replayed(1), 0, 12);
    }

    [Fact]
    public void Leaving_ends_the_session_on_both_sides_with_the_reason()
    {
        var rig = NetRig.Duel().Started();
        rig.RunTo(60);
        rig.sessions[1].Leave("had to go");
        for (int f = 0; f < 5; f++) rig.Frame();
        Assert.Equal(NetPhase.Over, rig.sessions[1].phase);
        NetNote left = default;
        while (rig.host.TryNote(out var n)) if (n.kind == NetNoteKind.Left) left = n;
        Assert.Contains("had to go", left.text);

        rig.host.Leave("closing");
        for (int f = 0; f < 3; f++) rig.Frame();
        Assert.Equal(NetPhase.Over, rig.host.phase);
    }

    /// <summary>
    /// The delay rises in steps and then levels off: 0 ms gives 2, 30 and 50 give 3, and 100, 150
    /// and 900 all give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(30, 3)]
    [InlineData(50, 3)]
    [InlineData(100, 4)]
    [InlineData(150, 4)]
    [InlineData(900, 4)]
    public void The_input_delay_covers_the_round_trip_within_its_range(int roundTripMs, int delay) =>
        Assert.Equal(delay, LockstepSession.DelayFor(roundTripMs));

    [Fact]
    public void The_host_turns_away_a_setup_its_owners_do_not_fit()
    {
        var setup = VersusNetMode.Encode(new VersusSetup());
        // slot 1 is a computer in the default setup: a machine cannot own it
        Assert.Throws<ArgumentException>(() => LockstepSession.Host(new MemoryNetwork().Add(), VersusNetMode.Instance, setup, 1,
            new byte[] { 0, 1, NetMessage.NoOwner, NetMessage.NoOwner }));
        // Cutting the first byte leaves the setup one byte short with each field shifted, and
        // Decode answers null instead of throwing. The bad slot kind below goes into a clone, so
        // the valid bytes stay intact.
        Assert.Null(VersusNetMode.Decode(setup.AsSpan(1)));
        var bad = (byte[])setup.Clone();
        bad[1] = 9; // no such slot kind
        Assert.Null(VersusNetMode.Decode(bad));
    }
}
