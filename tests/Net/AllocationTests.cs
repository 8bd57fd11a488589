using BombEggs.Game;

namespace BombEggs.Tests.Net;

public class NetAllocationTests
{
    [Theory]
    [InlineData("versus")]
    [InlineData("duel")]
    public void A_frame_in_play_allocates_nothing(string mode)
    {
        var (m, setup, owners) = NetSetups.TwoPeople(mode == "versus", VersusSlot.Computer(BotLevel.Normal));
        var (a, b) = ReusedWire.Pair();
        var host = LockstepSession.Host(a, m, setup, 3, owners);
        var client = LockstepSession.Join(b, m);
        client.SetReady(true);
        var local = new byte[m.slots * m.inputSize];
        void Frame(int f)
        {
            // moves, turns and now and then a bomb or a shot, on both sides
            if (m.inputSize == 1) local[0] = local[1] = (byte)(f % 90 == 0 ? 16 : 1 << (f / 20 % 4));
            else for (int s = 0; s < 2; s++) DuelLockstep.Write(DuelInput.Turn(f / 30 % 2 == 0 ? 1 : -1, fire: f % 70 == 0), local.AsSpan(s * 4, 4));
            host.Update(local);
            client.Update(local);
        }
        for (int f = 0; f < 5; f++) Frame(f);
        Assert.True(host.Start(out var why), why);
        // past the first hash checks and the first shots, so every path a steady frame takes has run once
        for (int f = 0; f < 300; f++) Frame(f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 540; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(client.tick >= 500 && host.desyncs == 0);
    }
}
