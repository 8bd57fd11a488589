/*
 * Checks that Validate turns any bad setting into a usable one and tells what it changed, and that
 * a match plays by the result. Bad lists broken setups, each with the repaired setup and the start
 * of the message expected for it. The last two tests build a match to see which slots take part,
 * where they start and when no person is left. They read the state straight after construction,
 * without a tick.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber.Versus;

public class VersusSetupTests
{
    [Fact]
    public void The_default_setup_is_sane_as_it_is()
    {
        var s = new VersusSetup();
        var (sane, fixes) = s.Validate();
        Assert.Empty(fixes);
        // With nothing to mend, Validate hands back the very object it was called on, not an equal
        // copy.
        Assert.Same(s, sane);
        Assert.Equal((3, 120, VersusBoard.Walled, PowerMix.Normal, 4), (s.winsNeeded, s.roundSeconds, s.board, s.mix, s.slots.on));
    }

    public static TheoryData<VersusSetup, VersusSetup, string> Bad()
    {
        // Every row but the last changes one thing in the defaults, so a single message is due.
        // Where the plain defaults are expected back, the replacement happens to be the default
        // value.
        var d = new VersusSetup();
        // Used for the row with a lone person in slot index 2: the match needs a second player, so
        // a computer is put into the first slot.
        var off = new VersusSlots(VersusSlot.Off, VersusSlot.Off, VersusSlot.Off, VersusSlot.Off);
        var keys1 = VersusSlot.Person(VersusDevice.Keys1);
        // Messages count slots from 1 while With counts from 0, so With(1, ...) is reported as
        // slot 2.
        return new()
        {
            { d with { winsNeeded = 0 }, d with { winsNeeded = 1 }, "wins needed 0 is outside 1 to 9; 1 used" },
            { d with { winsNeeded = 40 }, d with { winsNeeded = 9 }, "wins needed 40 is outside 1 to 9; 9 used" },
            { d with { roundSeconds = -5 }, d with { roundSeconds = 60 }, "round time -5 s is outside 60 to 300 s; 60 s used" },
            { d with { roundSeconds = 301 }, d with { roundSeconds = 300 }, "round time 301 s" },
            { d with { board = (VersusBoard)9 }, d, "board 9 is not walled or wrap; walled used" },
            { d with { mix = (PowerMix)3 }, d, "power-up mix 3" },
            { d with { slots = d.slots.With(1, new VersusSlot((VersusSlotKind)5)) }, d with { slots = d.slots.With(1, VersusSlot.Off) }, "slot 2: 5 is not" },
            { d with { slots = d.slots.With(2, new VersusSlot(VersusSlotKind.Computer, level: (BotLevel)7)) }, d, "slot 3: computer level 7" },
            { d with { slots = d.slots.With(3, keys1) }, d with { slots = d.slots.With(3, VersusSlot.Person(VersusDevice.Keys2)) }, "slot 4: Keys1 is taken by an earlier slot; Keys2 used" },
            { d with { slots = d.slots.With(0, VersusSlot.Person((VersusDevice)20)) }, d, "slot 1: device 20 is not a keyboard set or a gamepad; Keys1 used" },
            { d with { slots = off.With(2, keys1) }, d with { slots = off.With(0, VersusSlot.Computer(BotLevel.Normal)).With(2, keys1) }, "slot 1: a match needs two players" },
        };
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_value_is_replaced_and_said_once(VersusSetup bad, VersusSetup want, string said)
    {
        var (sane, fixes) = bad.Validate();
        // Setups compare by value, so any other setting changed on the way would fail here too.
        Assert.Equal(want, sane);
        Assert.StartsWith(said, Assert.Single(fixes));
        // One pass is enough: the repaired setup gives no message when validated again.
        Assert.Empty(sane.Validate().fixes);
    }

    [Fact]
    public void A_match_plays_the_sane_setup_and_leaves_off_slots_out()
    {
        var off = new VersusSlots(VersusSlot.Off, VersusSlot.Off, VersusSlot.Off, VersusSlot.Off);
        // Two values need mending: 10 s is below the least round time, and slot 3 alone is too few
        // players. The match does this itself, so callers may pass a raw setup.
        var m = new VersusMatch(new VersusSetup { slots = off.With(3, VersusSlot.Computer(BotLevel.Hard)), roundSeconds = 10 }, 1);
        Assert.Equal(60, m.setup.roundSeconds);
        // Slot 0 was filled by the repair. Slots that are off still have an entry in players,
        // marked as not alive.
        Assert.Equal((true, false, false, true), (m.players[0].alive, m.players[1].alive, m.players[2].alive, m.players[3].alive));
        // the two in play start in opposite corners
        Assert.Equal((1, VersusMatch.H - 2), VersusKit.XY(VersusKit.Cell(m, 0)));
        Assert.Equal((VersusMatch.W - 2, 1), VersusKit.XY(VersusKit.Cell(m, 3)));
    }

    [Fact]
    public void Only_computers_are_left_once_the_last_person_is_out()
    {
        var d = new VersusSetup();
        // Slot 0 holds the one person here. Slot 2 is switched off to show that an empty slot does
        // not count as a person still in play.
        var m = new VersusMatch(d with { slots = d.slots.With(2, VersusSlot.Off) }, 1);
        Assert.False(m.OnlyComputersLeft);
        // Set by hand, with no tick after it: the answer comes from the players as they are now.
        m.players[0].alive = false;
        Assert.True(m.OnlyComputersLeft);
    }
}
