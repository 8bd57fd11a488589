using BombEggs.Game;

namespace BombEggs.Tests;

/// <summary>Two machines' matches: the host's person on the first slot, the next to join on the second.</summary>
public static class NetSetups
{
    /// <summary>The versus arena with <paramref name="third"/> and <paramref name="fourth"/> on its other slots (off by default), or the duel.</summary>
    public static (ILockstepMode mode, byte[] setup, byte[] owners) TwoPeople(bool versus, VersusSlot? third = null, VersusSlot? fourth = null)
    {
        if (!versus)
            return (DuelNetMode.Instance,
                DuelNetMode.Encode(new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelPerson(DuelDevice.Keys2)))),
                new byte[] { 0, LockstepSession.Open });
        var setup = new VersusSetup
        {
            slots = new VersusSlots(VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Keys2),
                third ?? VersusSlot.Off, fourth ?? VersusSlot.Off),
        };
        return (VersusNetMode.Instance, VersusNetMode.Encode(setup),
            new byte[] { 0, LockstepSession.Open, NetMessage.NoOwner, NetMessage.NoOwner });
    }
}
