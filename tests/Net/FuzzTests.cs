/*
 * Runs seeded random datagrams through NetFuzz, against a host in its lobby and then against a
 * match in play, and judges the returned counts.
 */
namespace BombEggs.Tests.Net;

public class FuzzTests
{
    [Fact]
    public void Random_datagrams_at_a_host_in_its_lobby_drop_the_sender_and_leave_nothing_behind()
    {
        var r = NetFuzz.Lobby(6000, 11);
        Assert.Equal(0, r.unreadable);
        Assert.True(r.drops > 1000, $"{r.drops} drops: the fuzz hardly reaches the checks");
        Assert.InRange(r.peersLeft, 0, 1);
        // the host keeps no trace of the thousands of strangers it turned away
        Assert.True(r.retained < 64 * 1024, $"{r.retained} bytes retained");
    }

    [Fact]
    public void Random_datagrams_into_a_match_in_play_never_break_it()
    {
        var r = NetFuzz.Play(3000, 5);
        Assert.Equal(0, r.unreadable);
        // Fewer matches than datagrams means at least one match took more than one.
        Assert.True(r.matches > 100 && r.matches < r.datagrams, $"{r.matches} matches for {r.datagrams} datagrams");
    }
}
