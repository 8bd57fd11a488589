using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The arena's side of a network match: its match and its people's controls as the session's input bytes.</summary>
public sealed class VersusNetDriver : NetPlayDriver
{
    public VersusLockstep game = null!;
    /// <summary>This machine's own slots, as people on its own devices; the others are off.</summary>
    public VersusSetup localControls = new();
    readonly byte[] _local = new byte[VersusSlots.Count];

    public VersusMatch match => game.match;

    /// <summary>What a card says plays the slot: this machine's own device, "Online" for another machine's, null for a computer.</summary>
    public string? Controller(int slot)
    {
        var owners = session.owners;
        if ((uint)slot >= owners.Length || owners[slot] == NetMessage.NoOwner) return null;
        return owners[slot] == session.index ? VersusLook.Controller(localControls.slots[slot]) : "Online";
    }

    /// <summary>Runs what ticks can run with this frame's controls; <paramref name="quiet"/> sends nothing pressed (a board is up).</summary>
    public int Step(in VersusInputs local, bool quiet)
    {
        for (int s = 0; s < _local.Length; s++) _local[s] = quiet ? (byte)0 : (byte)((int)local[s] & 0x1F);
        return Step(_local);
    }

    public static VersusNetDriver Build(Engine e, SceneObject on, VersusNetMatch m, Action toLobby, Action toMenu, bool chatty = false)
    {
        var d = Build<VersusNetDriver>(e, on, m.session, m.transport, toLobby, toMenu, chatty);
        d.game = (VersusLockstep)m.session.game!;
        d.localControls = m.localControls;
        d.slotName = s => VersusLook.Names[s];
        return d;
    }
}
