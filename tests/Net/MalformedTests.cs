/*
 * Sends hand-built messages into a running versus match and checks who gets dropped and why. Bytes
 * writes the wire layout field by field, K starts a message with its kind, and Run builds an
 * inputs message on top of them. Each theory row holds a function of the receiving session,
 * because many messages depend on its current tick or recording. A test plays to tick 100, injects
 * the message under the other machine's id, steps some frames and reads the phases and the rig's
 * log. The two directions have separate tables: a host drops the client and plays on, while a
 * client leaves.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Net;

/// <summary>Bytes in the network's little-endian layout, for messages a well-behaved peer would never send.</summary>
public sealed class Bytes
{
    readonly List<byte> _b = new();
    public Bytes U8(int v) { _b.Add((byte)v); return this; }
    /// <summary>
    /// Low byte first, and the cast in U8 discards the higher bits: 500 is 0x01F4, so it writes F4
    /// and then 01. U32 and U64 build on this in the same order.
    /// </summary>
    public Bytes U16(int v) => U8(v).U8(v >> 8);
    public Bytes U32(int v) => U16(v).U16(v >> 16);
    public Bytes U64(ulong v) => U32((int)v).U32((int)(v >> 32));
    public Bytes Fill(int n, byte v = 0) { for (int i = 0; i < n; i++) _b.Add(v); return this; }
    /// <summary>
    /// Lets a row's function return the builder where byte[] is expected. A builder with nothing
    /// added gives an empty message.
    /// </summary>
    public static implicit operator byte[](Bytes b) => b._b.ToArray();
}

public class MalformedTests
{
    static Bytes K(int kind) => new Bytes().U8(kind);

    /// <summary>An inputs message with one run: slot, first tick, the inputs.</summary>
    static Bytes Run(int slot, int first, params byte[] inputs)
    {
        // The U8(1) after the U32 is the number of runs. The run's length is a single byte, so
        // more than 255 inputs would write a wrong count.
        var b = K(NetMessage.Inputs).U32(0).U8(1).U8(slot).U32(first).U8(inputs.Length);
        foreach (byte i in inputs) b.U8(i);
        return b;
    }

    // What a client may send the host in play. null: taken (or ignored) without dropping the client.
    public static TheoryData<string, Func<LockstepSession, byte[]>, string?> FromClient => new()
    {
        { "empty", _ => new Bytes(), "empty message" },
        { "truncated inputs", _ => K(NetMessage.Inputs).U32(0).U8(1).U8(1).U16(0), "truncated" },
        { "inputs with bytes after them", h => Run(1, h.tick + 40, 0).U8(0), "bytes after" },
        { "a host's message (wrong kind)", _ => K(NetMessage.Snapshot).U32(1).U8(0).U16(4).U32(0), "only a host sends" },
        { "unknown kind", _ => K(200).U32(0), "unknown kind 200" },
        { "huge length", _ => K(NetMessage.Inputs).Fill(5000), "at most 1024" },
        { "a run longer than a batch", h => Run(1, h.tick + 1, new byte[40]), "out of range" },
        { "another player's slot", h => Run(0, h.tick + 1, 0), "another machine plays" },
        { "a computer's slot", h => Run(3, h.tick + 1, 0), "another machine plays" },
        { "too far ahead", h => Run(1, h.tick + 500, 0), "too far ahead" },
        { "a key no pad has", h => Run(1, h.tick + 1, 0xE0), "no player can give" },
        { "a changed past input", h => Run(1, 10, (byte)(h.recording!.InputsAt(10)[1] ^ 1)), "changed its input" },
        { "a past input again (duplicate, out of order)", h => Run(1, 10, h.recording!.InputsAt(10)[1]), null },
        { "hello again", _ => K(NetMessage.Hello).U16(NetMessage.Version).U8(0).U8(1).U8(1).U8('x'), "hello twice" },
        { "a hash off the checking ticks", h => K(NetMessage.Hash).U32(61).U64(5).U8(0), "not a checking tick" },
        { "a hash far ahead", h => K(NetMessage.Hash).U32(6000).U64(5).U8(0), "too far ahead" },
        { "a truncated hash", _ => K(NetMessage.Hash).U32(60), "malformed hash" },
    };

    /// <summary>
    /// A null reason marks a message the host must tolerate. Two rows differ by one bit: both send
    /// slot 1's recorded input for tick 10, and the one that flips its lowest bit gets the client
    /// dropped, while the exact repeat does not.
    /// </summary>
    [Theory, MemberData(nameof(FromClient))]
    public void The_host_drops_a_client_that_sends_a_malformed_message_and_plays_on(string what, Func<LockstepSession, byte[]> message, string? reason)
    {
        var rig = NetRig.Versus().Started();
        rig.RunTo(100);
        // The message is built here, from the host's state after the run, so h.tick + 1 is a tick
        // it has yet to play. The id makes it look as if the first client had sent it.
        rig.ends[0].Inject(rig.ends[1].id, message(rig.host));
        // Several frames, because the dropped client must also learn of it before its phase is
        // checked below.
        for (int f = 0; f < 5; f++) rig.Frame();

        Assert.Equal(NetPhase.Playing, rig.host.phase);
        if (reason == null)
        {
            Assert.Empty(rig.log);
            // Reaching tick 200 shows the client is still taking part: a missing machine would
            // hold the game.
            rig.RunTo(200);
            return;
        }
        Assert.StartsWith("host: dropped Guest 1 (machine 1): ", rig.log[0]);
        Assert.Contains(reason, rig.log[0]);
        Assert.Equal(NetPhase.Over, rig.sessions[1].phase);
        // The label names the case in test results and has no effect on the message.
        Assert.True(what.Length > 0);
    }

    // What a host may send a client in play.
    public static TheoryData<string, Func<LockstepSession, byte[]>, string> FromHost => new()
    {
        { "a snapshot claiming more bytes than it has", c => K(NetMessage.Snapshot).U32(c.tick).U8(1).U16(60000).Fill(10), "malformed snapshot" },
        { "a snapshot that does not read", c => K(NetMessage.Snapshot).U32(c.tick).U8(1).U16(10).Fill(10, 7), "does not read" },
        { "a snapshot from the future", c => K(NetMessage.Snapshot).U32(c.tick + 100).U8(1).U16(1).U8(0), "snapshot of tick" },
        { "the client's own slot", c => Run(1, c.tick + 1, 0), "it does not play" },
        { "a client's message", _ => K(NetMessage.Ready).U8(1), "only a client sends" },
        { "a computer for a past tick", c => K(NetMessage.Computer).U8(0).U32(1).U8(1), "computer from tick 1" },
        { "a second start", _ => K(NetMessage.Start).U8(2), "started a match twice" },
    };

    [Theory, MemberData(nameof(FromHost))]
    public void A_client_leaves_a_host_that_sends_a_malformed_message(string what, Func<LockstepSession, byte[]> message, string reason)
    {
        var rig = NetRig.Versus().Started();
        rig.RunTo(100);
        var client = rig.sessions[1];
        // The reverse direction: the client's end receives the message under the host's id. The
        // client judges it by itself, so one frame is enough.
        rig.ends[1].Inject(rig.ends[0].id, message(client));
        rig.Frame();

        Assert.Equal(NetPhase.Over, client.phase);
        Assert.StartsWith("client: leaving: ", rig.log[0]);
        Assert.Contains(reason, rig.log[0]);
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_flood_of_inputs_is_skipped_but_a_flood_of_anything_else_drops_the_sender()
    {
        var rig = NetRig.Versus().Started();
        rig.RunTo(100);
        // An exact repeat of a past input is harmless on its own, so only the number of copies is
        // tested here.
        byte[] repeat = Run(1, 10, rig.host.recording!.InputsAt(10)[1]);
        // All 6000 are queued before a single frame runs, so the host meets them in one update. It
        // must skip over a thousand, log nothing and still reach tick 200 with the client.
        for (int i = 0; i < 6000; i++) rig.ends[0].Inject(rig.ends[1].id, repeat);
        rig.Frame();
        Assert.True(rig.host.skipped > 1000);
        Assert.Empty(rig.log);
        rig.RunTo(200);

        byte[] oldHash = K(NetMessage.Hash).U32(60).U64(1).U8(7); // a stale epoch: ignored one by one
        // 300 messages suffice here where 6000 inputs were forgiven, so the limit depends on the
        // kind of message. Since a single stale hash is ignored, the drop comes from the count.
        for (int i = 0; i < 300; i++) rig.ends[0].Inject(rig.ends[1].id, oldHash);
        rig.Frame();
        Assert.Contains("more messages than a player can", rig.log[0]);
    }
}
