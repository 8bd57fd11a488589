/*
 * Checks the duel's rules by ticking DuelMatch directly, with no screen, camera or real input. A
 * test builds a match from a fixed seed, usually paints the fields and sets the colour about to be
 * shot, then lets Run tick until something happens. It then reads the fields, the stats and the
 * events of the tick Run stopped on, so nothing may tick in between. Further down, a table of
 * broken setups is put through Validate, which must repair them and report each repair.
 */
using BombEggs.Game;
using static BombEggs.Tests.Duel.DuelKit;

namespace BombEggs.Tests.Duel;

public class DuelMatchTests
{
    /// <summary>
    /// The two people sit on different key sets, so the setup is valid as it stands. Three wins by
    /// default keep a single lost round from ending the match.
    /// </summary>
    static DuelSetup Setup(int leftHandicap = 0, int rightHandicap = 0, int wins = 3) => new(
        new DuelSide(new DuelPerson(DuelDevice.Keys1), leftHandicap),
        new DuelSide(new DuelPerson(DuelDevice.Keys2), rightHandicap), wins);

    static readonly DuelInput Up = DuelInput.AimAt(DuelGeometry.AimUp, fire: true);

    /// <summary>Ticks until <paramref name="until"/> holds, at most a minute of play.</summary>
    static void Run(DuelMatch m, Func<bool> until, DuelInput left = default, DuelInput right = default)
    {
        // The condition is tested before the first tick, so one that already holds returns without
        // ticking at all.
        for (int t = 0; !until(); t++)
        {
            Assert.True(t < 3600, "the match never got there");
            m.Tick(left, right);
            // The inputs count for the first tick only. A test therefore orders one shot, and the
            // rest of the wait runs on idle input.
            left = right = default;
        }
    }

    /// <summary>
    /// The sum is popped + dropped − 2 + handicap, then clamped: 5 + 1 − 2 − 1 sends 3, while 12 +
    /// 9 − 2 + 3 is 22 and sends 7. The floor of 0 matters with a negative handicap, where 3 + 0 −
    /// 2 − 3 would be −2.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 1)]
    [InlineData(5, 1, -1, 3)]
    [InlineData(3, 0, 3, 4)]
    [InlineData(6, 3, 0, 7)]
    [InlineData(2, 6, 3, 0)]   // no group popped: nothing, whatever dropped
    [InlineData(0, 0, 3, 0)]
    [InlineData(3, 0, -3, 0)]  // never below 0
    [InlineData(4, 0, -3, 0)]
    [InlineData(6, 3, 1, 7)]   // at most 7
    [InlineData(12, 9, 3, 7)]
    public void A_shot_sends_popped_plus_dropped_less_two_plus_the_handicap_within_0_to_7(int popped, int dropped, int handicap, int sent) =>
        Assert.Equal(sent, DuelRules.Send(popped, dropped, handicap));

    [Fact]
    public void A_popping_shot_queues_its_send_with_the_senders_handicap_on_the_other_side()
    {
        var m = new DuelMatch(Setup(leftHandicap: 2, rightHandicap: -3), 1);
        // A 1 shot straight up passes between the 2s and joins the two 1s, so three pop. The 2s
        // hung only from those 1s and drop, which gives popped 3 and dropped 2.
        Paint(m.left, "......1.1......", ".....2...2.....");
        m.left.current = 1;
        Paint(m.right, "......1.1......", ".....2...2.....");
        m.right.current = 1;
        // Both sides fire on the same tick at the same painting, so they land together and waiting
        // for the left is enough.
        Run(m, () => m.left.landed, left: Up, right: Up);
        Assert.Equal((3, 2), (m.left.popped, m.left.dropped));
        Assert.Equal(5, m.right.waiting); // 3 + 2 − 2 + 2
        Assert.Equal(0, m.left.waiting);  // 3 + 2 − 2 − 3
        // There is just one event because the right side's result is 0, and a shot that sends
        // nothing raises no Sent event. The event holds the sender's side, 0, and the amount, 5.
        Assert.Equal(new DuelMatchEvent(DuelMatchEventKind.Sent, 0, 5), Assert.Single(m.events.ToArray()));
        Assert.Equal((3, 2, 5), (m.stats[0].popped, m.stats[0].dropped, m.stats[0].sent));
        Assert.Equal((3, 2, 0), (m.stats[1].popped, m.stats[1].dropped, m.stats[1].sent));
    }

    [Fact]
    public void Waiting_eggs_arrive_only_when_the_receivers_next_shot_has_settled_and_its_fall_is_over()
    {
        var m = new DuelMatch(Setup(), 1);
        Paint(m.left, "......1.1......", ".....2...2.....");
        m.left.current = 1;
        // The 3s pop with the shot while the 0s and the 1 stay attached at the right. The delivery
        // thus finds eggs to hang from and two colours to pick from.
        Paint(m.right, "......3.3...0.1", "...........0...");
        m.right.current = 3;
        Run(m, () => m.left.landed, left: Up);
        Assert.Equal(3, m.right.waiting);

        // Idle, the receiver gets nothing.
        var idle = (byte[])m.right.cells.Clone();
        for (int t = 0; t < 120; t++) m.Tick(default, default);
        Assert.Equal(idle, m.right.cells);

        // Its own shot pops a group: nothing arrives while the eggs fall, everything when they are down.
        Run(m, () => m.right.landed, right: Up);
        Assert.Equal(3, m.right.popped);
        int settling = 0;
        // The cells, parity and ceiling row are copied before each tick, because the tick that
        // leaves Settling is also the one that places the eggs. The check needs the field as it
        // was just before.
        while (m.right.phase == DuelPhase.Settling)
        {
            var before = (byte[])m.right.cells.Clone();
            int parity = m.right.parity, ceiling = m.right.ceilingRow;
            m.Tick(default, default);
            if (m.right.phase == DuelPhase.Settling)
            {
                settling++;
                Assert.Equal(before, m.right.cells);
                Assert.Equal(3, m.right.waiting);
                continue;
            }
            Assert.Contains(new DuelEvent(DuelEventKind.Delivered, 3), m.right.events.ToArray());
            Assert.Equal(0, m.right.waiting);
            Assert.Equal(3, m.right.delivered);
            AssertAlongTheBottom(before, parity, ceiling, m.right.deliveredEggs.AsSpan(0, 3), m.right.cells);
        }
        // The landing tick already left the field in Settling, and the tick that delivers is not
        // counted. Of the SettleTicks ticks in the loop, one fewer therefore ends with the eggs
        // still waiting.
        Assert.Equal(DuelRules.SettleTicks - 1, settling);
    }

    [Fact]
    public void Eggs_sent_while_the_receivers_shot_flies_arrive_when_that_shot_settles()
    {
        var m = new DuelMatch(Setup(), 1);
        Paint(m.left, "......1.1......", ".....2...2.....");
        m.left.current = 1;
        // A 1 shot at a row of 0s pops nothing, so there is no fall to wait for: the delivery is
        // already among the events on the tick the shot lands.
        Paint(m.right, "0.0.0.0.0.0.0.0");
        m.right.current = 1;
        m.Tick(Up, DuelInput.AimAt(20, fire: true)); // a long flight off the walls
        Run(m, () => m.left.landed);
        Assert.Equal((DuelPhase.Flying, 3), (m.right.phase, m.right.waiting));
        Run(m, () => m.right.landed);
        Assert.Equal((0, 0), (m.right.popped, m.right.dropped));
        Assert.Contains(new DuelEvent(DuelEventKind.Delivered, 3), m.right.events.ToArray());
    }

    /// <summary>Each egg took a free cell held from above with nothing below, in a colour already on the field, in turn.</summary>
    static void AssertAlongTheBottom(byte[] before, int parity, int ceiling, ReadOnlySpan<DuelEgg> eggs, byte[] after)
    {
        // A cell holds its colour plus one and 0 means empty, so colour 2 is stored as 3. The set
        // is taken before the delivery, so a delivered egg cannot justify its own colour.
        var present = before.Where(c => c != 0).Select(c => c - 1).ToHashSet();
        var f = new DuelField { parity = parity, ceilingRow = ceiling };
        before.CopyTo(f.cells, 0);
        var spots = new int[EggGrid.count];
        foreach (var egg in eggs)
        {
            // The open cells are worked out again for each egg, since one just placed fills a cell
            // and can give the next something to hang from. The eggs must therefore be replayed in
            // the order they were delivered.
            int n = f.BottomCells(spots);
            Assert.Contains((int)egg.cell, spots[..n]);
            Assert.Contains((int)egg.colour, present);
            f.cells[egg.cell] = (byte)(egg.colour + 1);
        }
        // Equality over the whole field also shows that the delivery touched no other cell.
        Assert.Equal(f.cells, after);
    }

    [Fact]
    public void A_delivery_takes_at_most_7_and_leaves_the_rest_for_the_next_settle()
    {
        var m = new DuelMatch(Setup(), 4);
        m.right.waiting = 10;
        Run(m, () => m.right.delivered > 0, right: DuelInput.AimAt(100, fire: true));
        Assert.Equal((7, 3), (m.right.delivered, m.right.waiting));
        // The delivered count still reads 7 from the last tick, and Run would stop on it at once.
        // This tick fires the next shot and clears the count, so Run waits for the new delivery of
        // 3.
        m.Tick(default, DuelInput.AimAt(540, fire: true));
        Run(m, () => m.right.delivered > 0);
        Assert.Equal((3, 0), (m.right.delivered, m.right.waiting));
    }

    [Fact]
    public void Both_fields_start_each_round_alike_and_stay_alike_under_the_same_shots_until_a_delivery()
    {
        var m = new DuelMatch(Setup(), 99);
        var a = new RestlessDuelPlayer(5);
        int shots = 0;
        // Watching the left alone is enough: until a delivery both sides hold the same cells and
        // get the same input.
        for (int t = 0; t < 3000 && m.left.delivered == 0 && !m.left.lost; t++)
        {
            var input = a.Next();
            m.Tick(input, input);
            if (m.left.landed) shots++;
            if (m.left.delivered > 0) break; // each side's deliveries land where its own generator says
            Assert.Equal(m.left.cells, m.right.cells);
            Assert.Equal((m.left.current, m.left.next, m.left.phase), (m.right.current, m.right.next, m.right.phase));
        }
        // Guards against a loop that ended early and compared next to nothing.
        Assert.True(shots >= 5, $"{shots} shots");
    }

    [Fact]
    public void Losing_on_the_same_tick_is_a_draw_and_the_next_round_starts_on_a_new_board()
    {
        var m = new DuelMatch(Setup(), 8);
        var first = (byte[])m.left.cells.Clone();
        foreach (var f in m.fields)
        {
            Paint(f, ChainToTheLine);
            f.current = 0;
        }
        // Both shots leave on the same tick from the same painting, so both sides lose on the same
        // tick. The draw is reported with side −1, and neither side gets a win.
        Run(m, () => m.phase != DuelMatchPhase.Playing, left: Up, right: Up);
        Assert.Contains(new DuelMatchEvent(DuelMatchEventKind.RoundDrawn, -1, 0), m.events.ToArray());
        Assert.Equal((0, 0), (m.stats[0].wins, m.stats[1].wins));
        Assert.Equal(DuelMatchPhase.RoundOver, m.phase);

        // The break is exactly RoundBreakTicks long: after the last of these ticks round 2 is
        // being played. Fire is held down all the while, and the new fields must still come out
        // alike and not lost.
        for (int t = 0; t < DuelRules.RoundBreakTicks; t++) m.Tick(Up, Up);
        Assert.Equal((DuelMatchPhase.Playing, 2), (m.phase, m.round));
        Assert.False(m.left.lost || m.right.lost);
        Assert.Equal(m.left.cells, m.right.cells);
        Assert.NotEqual(first, m.left.cells);
    }

    [Fact]
    public void The_side_that_does_not_reach_its_line_wins_the_round_and_the_first_to_the_wins_needed_takes_the_match()
    {
        var m = new DuelMatch(Setup(wins: 2), 8);
        for (int round = 1; round <= 2; round++)
        {
            // In round 1 this returns at once; in round 2 it waits out the break. Painting has to
            // come after it, because a new round replaces the fields.
            Run(m, () => m.phase == DuelMatchPhase.Playing);
            Paint(m.left, ChainToTheLine);
            m.left.current = 0;
            Run(m, () => m.phase != DuelMatchPhase.Playing, left: Up);
            Assert.Contains(new DuelMatchEvent(DuelMatchEventKind.RoundWon, 1, 0), m.events.ToArray());
            Assert.Equal((0, round), (m.stats[0].wins, m.stats[1].wins));
        }
        Assert.Equal((DuelMatchPhase.MatchOver, 1), (m.phase, m.winner));
        Assert.Contains(new DuelMatchEvent(DuelMatchEventKind.MatchWon, 1, 0), m.events.ToArray());

        // Over is over: nothing plays on.
        int aim = m.right.aim;
        // Runs longer than a round break, so a third round would have begun if a finished match
        // could still go on. The right side's aim must not follow its input either.
        for (int t = 0; t < DuelRules.RoundBreakTicks + 10; t++) m.Tick(Up, DuelInput.AimAt(10, fire: true));
        Assert.Equal((DuelMatchPhase.MatchOver, aim, 2), (m.phase, m.right.aim, m.round));

        // A rematch is a new match of the same sides.
        m.Rematch(8);
        // With the same seed, the rematch must hash like a match just built, so wins, rounds or
        // fields left over from the old one would show up.
        Assert.Equal(new DuelMatch(Setup(wins: 2), 8).Hash(), m.Hash());
    }

    static DuelSide Person(DuelDevice d, int h = 0) => new(new DuelPerson(d), h);
    static DuelSide Computer(DuelLevel l, int h = 0) => new(new DuelComputer(l), h);

    /// <summary>
    /// Each row holds a name, the setup given, the setup expected and the number of fixes. Fixes
    /// add up: an unknown device on the right becomes Keys1, clashes with the left and moves on to
    /// Keys2, which makes 2. In the last row the left side, the right player and the handicap of 9
    /// are each repaired, which makes 3.
    /// </summary>
    public static TheoryData<string, DuelSetup, DuelSetup, int> Setups => new()
    {
        { "the default", DuelSetup.Default, DuelSetup.Default, 0 },
        { "two computers, handicaps at the ends", new(Computer(DuelLevel.Hard, -3), Computer(DuelLevel.Easy, 3), 9), new(Computer(DuelLevel.Hard, -3), Computer(DuelLevel.Easy, 3), 9), 0 },
        { "wins below 1", DuelSetup.Default with { winsNeeded = 0 }, DuelSetup.Default with { winsNeeded = 1 }, 1 },
        { "wins above 9", DuelSetup.Default with { winsNeeded = 40 }, DuelSetup.Default with { winsNeeded = 9 }, 1 },
        { "handicaps out of range", new(Person(DuelDevice.Mouse, -5), Computer(DuelLevel.Normal, 4)), new(Person(DuelDevice.Mouse, -3), Computer(DuelLevel.Normal, 3)), 2 },
        { "two people on one device", new(Person(DuelDevice.Pad1), Person(DuelDevice.Pad1)), new(Person(DuelDevice.Pad1), Person(DuelDevice.Keys2)), 1 },
        { "two people on the second keys", new(Person(DuelDevice.Keys2), Person(DuelDevice.Keys2)), new(Person(DuelDevice.Keys2), Person(DuelDevice.Keys1)), 1 },
        { "an unknown device", new(Person((DuelDevice)42), Computer(DuelLevel.Hard)), new(Person(DuelDevice.Keys1), Computer(DuelLevel.Hard)), 1 },
        { "an unknown device that then clashes", new(Person(DuelDevice.Keys1), Person((DuelDevice)(-1))), new(Person(DuelDevice.Keys1), Person(DuelDevice.Keys2)), 2 },
        { "an unknown level", new(Person(DuelDevice.Keys1), Computer((DuelLevel)7, 1)), new(Person(DuelDevice.Keys1), Computer(DuelLevel.Normal, 1)), 1 },
        { "missing sides", new(null!, new DuelSide(null!, 9)), new(DuelSetup.Default.left, DuelSetup.Default.right with { handicap = 3 }), 3 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Validate_returns_a_sane_setup_and_says_what_it_fixed(string name, DuelSetup given, DuelSetup expect, int fixes)
    {
        var check = given.Validate();
        // Setups compare by value, and the row's name goes into the message so that a failure
        // tells which case broke.
        Assert.True(expect == check.setup, $"{name}: {check.setup}");
        Assert.True(fixes == check.fixes.Count, $"{name}: {string.Join("; ", check.fixes)}");
        Assert.All(check.fixes, f => Assert.False(string.IsNullOrWhiteSpace(f)));
        Assert.Empty(check.setup.Validate().fixes); // checked once, sane for good
    }
}
