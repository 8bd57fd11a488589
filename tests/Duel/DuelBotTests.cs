/*
 * Checks the computer player against the real rules: that it finds the better shot, keeps to a
 * person's pace, repeats itself from a seed and allocates nothing. The single-field tests draw a
 * board with DuelKit, use Probe to confirm that the wanted outcome can be reached, then let Play
 * drive the bot until its egg lands. The tests that tick a DuelMatch gather both sides' input
 * before one Tick takes the two together. A bot keeps state between calls, so one bot has to stay
 * with one side from shot to shot.
 */
using BombEggs.Game;
using static BombEggs.Tests.Duel.DuelKit;

namespace BombEggs.Tests.Duel;

public class DuelBotTests
{
    /// <summary>Lets <paramref name="bot"/> play <paramref name="f"/> until its shot lands.</summary>
    static Shot Play(DuelField f, DuelBot bot)
    {
        // Counts the wait and the flight together, so the egg must land within AutoFireTicks,
        // which is 420 ticks or seven seconds.
        int t = 0;
        do
        {
            Assert.True(t++ < DuelRules.AutoFireTicks, "the computer never fired");
            var input = bot.Next(f);
            // Next runs before Tick, so f.aim is still the aim the bot saw. It may fire only once
            // turning has brought that aim to targetAim.
            Assert.False(f.phase == DuelPhase.Ready && input.fire && f.aim != bot.targetAim, "fired before the aim was there");
            f.Tick(input);
            foreach (var e in f.events) Assert.NotEqual(DuelEventKind.AutoFired, e.kind);
        } while (!f.landed);
        return new Shot(f.landedCell, f.popped, f.dropped, f.flight.bounces);
    }

    /// <summary>Every outcome any aim has on <paramref name="f"/>: (popped, dropped) pairs.</summary>
    static HashSet<(int, int)> Outcomes(DuelField f) =>
        Enumerable.Range(0, DuelGeometry.AimCount).Select(a => f.Probe(a)).Select(p => (p.popped, p.dropped)).ToHashSet();

    // A pair of 1s under the wall at the left and one at the right that holds five eggs hanging below it.
    static readonly string[] PopOrDrop =
    {
        "0.1.1.0.2.1.3.0",
        "...........1...",
        "..........2.3..",
        "...........4...",
        "..........2.5..",
    };

    // Only a pair of 4s and single eggs: one group to pop, nothing to drop.
    static readonly string[] OnePop =
    {
        "0.2.3.5.4.4.0.2",
        ".5.3.0.....2.3.",
    };

    /// <summary>
    /// The tests fed by these rows demand the best outcome on every row, so a level whose aim may
    /// miss it does not belong here.
    /// </summary>
    public static TheoryData<DuelLevel, ulong> Levels => new()
    {
        { DuelLevel.Normal, 1 }, { DuelLevel.Normal, 2 }, { DuelLevel.Normal, 3 },
        { DuelLevel.Hard, 1 }, { DuelLevel.Hard, 2 }, { DuelLevel.Hard, 3 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void It_takes_the_one_pop_there_is(DuelLevel level, ulong seed)
    {
        var f = Field(OnePop);
        // Colours in current match the digits of the picture, while Board stores digit + 1 in a
        // cell to keep 0 for empty. So 4 here matches the pair drawn as 4.
        f.current = 4;
        // The 3 counts the fired egg along with the pair. If no aim could do this, the test stops
        // here and not at the bot's choice.
        Assert.Contains((3, 0), Outcomes(f));
        var shot = Play(f, new DuelBot(level, seed));
        Assert.Equal((3, 0), (shot.popped, shot.dropped));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void It_pops_the_pair_that_drops_a_hanging_group_rather_than_a_plain_pair(DuelLevel level, ulong seed)
    {
        var f = Field(PopOrDrop);
        f.current = 1;
        // Both pops must be within reach, or the choice proves nothing. The right-hand 1s are at
        // row 12 column 10 and row 11 column 11; without them the 2, 3, 4, 2 and 5 below have no
        // hold, which makes the five dropped.
        var outcomes = Outcomes(f);
        Assert.Contains((3, 0), outcomes);
        Assert.Contains((3, 5), outcomes);
        var shot = Play(f, new DuelBot(level, seed));
        Assert.Equal((3, 5), (shot.popped, shot.dropped));
    }

    // Under the wall only a pair of 2s, and from it hang a 4 and a 5 on one side and a pair of 3s on the other.
    // The shooter holds a 3, the next egg a 2: popping the 3s at once sends 1 and leaves the 2s two eggs to drop;
    // keeping them for the 2s to drop sends more over the two shots.
    static readonly string[] KeepForTheNext =
    {
        "......2.2......",
        ".....4...3.....",
        "....5.....3....",
    };

    [Fact]
    public void Hard_keeps_a_pop_for_the_next_egg_when_the_two_shots_send_more_that_way()
    {
        // With no aim error a bot fires the very aim it chose, so the result shows its planning
        // and not a stray shot.
        DuelBot Bot(DuelLevel level) => new(DuelBotKnobs.For(level) with { aimError = 0 }, 1);
        (int first, int both) Sent(DuelLevel level)
        {
            var f = Field(KeepForTheNext);
            (f.current, f.next) = (3, 2);
            var bot = Bot(level);
            var a = Play(f, bot);
            // Play ends on the landing tick. The field must settle before the same bot can fire
            // again, and by then the 2 has moved up from next.
            Settle(f);
            Assert.Equal(2, f.current);
            var b = Play(f, bot);
            return (DuelRules.Send(a.popped, a.dropped, 0), DuelRules.Send(a.popped, a.dropped, 0) + DuelRules.Send(b.popped, b.dropped, 0));
        }
        var normal = Sent(DuelLevel.Normal);
        // Once the 3s are popped, the 2s have just the 4 and the 5 left to drop. Hard gives up the
        // 1 sent at once, so that the 2s drop at least the four eggs hanging from them.
        var hard = Sent(DuelLevel.Hard);
        Assert.Equal(1, normal.first); // the greedy pop
        Assert.Equal(0, hard.first);
        Assert.True(hard.both > normal.both, $"hard sent {hard.both} over two shots, normal {normal.both}");
    }

    [Fact]
    public void A_probe_from_the_grid_a_probe_leaves_foresees_the_next_shot()
    {
        var board = new DuelMatch(DuelSetup.Default, 31).left.cells;
        var after = new byte[EggGrid.count];
        int checkedPairs = 0;
        for (int first = 0; first < DuelGeometry.AimCount; first += 37)
            for (int second = 5; second < DuelGeometry.AimCount; second += 53)
            {
                // A new field for each pair sees two shots at most, short of the twelfth that
                // lowers the wall, so the probed grid can equal the settled one.
                var f = new DuelField();
                f.Reset(board, 8, 9);
                int next = f.next;
                // Colour -1 stands for the loaded egg, as the match with the first shot shows. The
                // second probe has to be given next, because the field itself has not moved on
                // yet.
                var p1 = f.Probe(f.cells, first, -1, after);
                var p2 = f.Probe(after, second, next, after); // in place
                var s1 = Shoot(f, first);
                Assert.Equal((p1.cell, p1.popped, p1.dropped), (s1.cell, s1.popped, s1.dropped));
                Settle(f);
                var s2 = Shoot(f, second);
                Assert.True((p2.cell, p2.popped, p2.dropped) == (s2.cell, s2.popped, s2.dropped), $"aims {first} then {second}");
                Settle(f);
                Assert.Equal(after, f.cells);
                checkedPairs++;
            }
        // The first aims run 0, 37 up to 629 and the second 5, 58 up to 588, which makes 216
        // pairs. This fails if AimCount changes enough to add or lose a step.
        Assert.Equal(18 * 12, checkedPairs);
        // A grid of 10 cells is too short to be a board; the probe answers that nothing lands and
        // does not throw.
        var short_ = new DuelField().Probe(new byte[10], DuelGeometry.AimUp, 0, after);
        Assert.False(short_.lands);
    }

    [Fact]
    public void A_computer_turns_no_faster_than_a_held_key_fires_no_sooner_than_its_gap_and_lands_where_it_planned()
    {
        // Knobs that would fire at once are held to a person's pace.
        var hasty = new DuelBotKnobs(angles: 8, planWidth: 0, nextAngles: 0, aimError: 0, thinkTicks: 0, shotGapTicks: 0, probesPerTick: 64);
        Assert.Equal(DuelBotKnobs.MinShotGapTicks, hasty.Sane().shotGapTicks);
        Assert.True(DuelBotKnobs.MinShotGapTicks >= DuelRules.TicksPerSecond / 2);
        var m = new DuelMatch(new DuelSetup(new DuelSide(new DuelComputer(DuelLevel.Hard)), new DuelSide(new DuelComputer(DuelLevel.Easy))), 5);
        var bots = new[] { new DuelBot(hasty, 3), DuelBot.For(m, 1, DuelLevel.Easy) };
        // A last shot at -1000 lets the first one pass the gap check. A planned cell of -1 equals
        // no landing cell, so an egg that lands without a recorded firing fails the test.
        var lastShot = new[] { -1000, -1000 };
        var planned = new[] { -1, -1 };
        var inputs = new DuelInput[2];
        int shots = 0, turned = 0;
        for (int t = 0; t < 20_000 && m.phase != DuelMatchPhase.MatchOver; t++)
        {
            for (int s = 0; s < 2; s++)
            {
                inputs[s] = bots[s].Next(m, s);
                Assert.True(bots[s].probesThisTick <= bots[s].knobs.probesPerTick, "over the tick's probes");
                if (!inputs[s].fire || m.phase != DuelMatchPhase.Playing || m.fields[s].phase != DuelPhase.Ready) continue;
                Assert.True(t - lastShot[s] >= bots[s].knobs.shotGapTicks, $"side {s} fired {t - lastShot[s]} ticks after its last shot");
                lastShot[s] = t;
                // Kept at the moment of firing, since the bot may plan anew before this egg lands.
                planned[s] = bots[s].plannedCell;
            }
            int aim0 = m.left.aim, aim1 = m.right.aim;
            bool playing = m.phase == DuelMatchPhase.Playing;
            m.Tick(inputs[0], inputs[1]);
            // Measured just on ticks that begin and end in play, so an aim set anew at a change of
            // phase is not taken for turning.
            if (playing && m.phase == DuelMatchPhase.Playing)
            {
                Assert.InRange(Math.Abs(m.left.aim - aim0), 0, DuelRules.AimTurnPerTick);
                Assert.InRange(Math.Abs(m.right.aim - aim1), 0, DuelRules.AimTurnPerTick);
                if (m.left.aim != aim0) turned++;
            }
            for (int s = 0; s < 2; s++)
            {
                foreach (var e in m.fields[s].events) Assert.NotEqual(DuelEventKind.AutoFired, e.kind);
                if (!m.fields[s].landed) continue;
                Assert.Equal(planned[s], m.fields[s].landedCell);
                shots++;
            }
        }
        Assert.True(shots > 100, $"{shots} shots");
        Assert.True(turned > 100, $"the aim turned on {turned} ticks");
    }

    [Theory]
    [InlineData(DuelLevel.Easy)]
    [InlineData(DuelLevel.Normal)]
    [InlineData(DuelLevel.Hard)]
    public void The_fired_aim_is_off_the_chosen_one_by_no_more_than_the_levels_aim_error(DuelLevel level)
    {
        int err = DuelBotKnobs.For(level).aimError;
        var m = new DuelMatch(new DuelSetup(new DuelSide(new DuelComputer(level)), new DuelSide(new DuelComputer(level))), 21);
        var bot = DuelBot.For(m, 0, level);
        var offsets = new HashSet<int>();
        // Ends early once 2 * err + 1 different offsets are seen, one for each whole step from
        // -err to err: an error of 3 would need 7.
        for (int t = 0; t < 30_000 && offsets.Count < 2 * err + 1; t++)
        {
            var input = bot.Next(m, 0);
            if (input.fire && m.left.phase == DuelPhase.Ready)
            {
                Assert.Equal(bot.targetAim, input.aim);
                int off = bot.targetAim - bot.chosenAim;
                if (bot.targetAim is > 0 and < DuelGeometry.AimCount - 1) Assert.InRange(off, -err, err);
                offsets.Add(off);
            }
            // The other side fires straight up every 90 ticks, a second and a half. A finished
            // match starts again with the tick as its seed, so the run stays repeatable; the bot
            // carries on without a Reset.
            m.Tick(input, DuelInput.AimAt(DuelGeometry.AimUp, fire: t % 90 == 0));
            if (m.phase == DuelMatchPhase.MatchOver) m.Rematch((ulong)t);
        }
        Assert.True(offsets.Count == 2 * err + 1, $"offsets seen: {string.Join(" ", offsets.Order())}"); // and all of them, over enough shots
    }

    static (DuelMatch match, DuelBot[] bots) BotDuel(ulong seed)
    {
        var setup = new DuelSetup(new DuelSide(new DuelComputer(DuelLevel.Hard)), new DuelSide(new DuelComputer(DuelLevel.Easy)), 9);
        var m = new DuelMatch(setup, seed);
        // For gives null to a person's side, and both sides here are computers, so the ! holds.
        return (m, new[] { DuelBot.For(m, 0)!, DuelBot.For(m, 1)! });
    }

    [Fact]
    public void The_setup_gives_a_computer_side_its_levels_player_and_a_person_none()
    {
        var m = new DuelMatch(DuelSetup.Default, 4);
        Assert.Null(DuelBot.For(m, 0));
        Assert.Equal(DuelBotKnobs.For(DuelLevel.Normal), DuelBot.For(m, 1)!.knobs);
        var (_, bots) = BotDuel(4);
        Assert.Equal((DuelBotKnobs.For(DuelLevel.Hard), DuelBotKnobs.For(DuelLevel.Easy)), (bots[0].knobs, bots[1].knobs));
    }

    /// <summary>
    /// C# evaluates both arguments before the call, so each bot sees the match as it stood before
    /// this tick.
    /// </summary>
    static void Step(DuelMatch m, DuelBot[] bots) => m.Tick(bots[0].Next(m, 0), bots[1].Next(m, 1));

    [Fact]
    public void Two_duels_of_computers_from_one_seed_are_the_same_on_every_tick()
    {
        var (a, botsA) = BotDuel(17);
        var (b, botsB) = BotDuel(17);
        // The control: if the seed or the play did not reach the hash, a and b would agree for no
        // good reason, and differed would stay false.
        var (c, botsC) = BotDuel(18);
        bool differed = false;
        for (int t = 0; t < 12_000; t++)
        {
            Step(a, botsA);
            Step(b, botsB);
            Step(c, botsC);
            Assert.True(a.Hash() == b.Hash(), $"tick {t}");
            differed |= a.Hash() != c.Hash();
        }
        Assert.True(differed);
        Assert.True(a.stats[0].popped + a.stats[1].popped > 50, "the computers hardly played");
    }

    [Fact]
    public void A_duel_of_computers_allocates_nothing_per_tick_once_warm()
    {
        var (m, bots) = BotDuel(3);
        for (int t = 0; t < 3000; t++) Step(m, bots);
        // The counter covers this thread alone, so tests running beside it do not disturb it.
        // Whatever the loop below allocates is counted, Rematch and Reset included, so keep
        // asserts and built strings out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 0; t < 6000; t++)
        {
            Step(m, bots);
            m.Hash(); // the computers' state is hashed with the match's
            if (m.phase == DuelMatchPhase.MatchOver)
            {
                m.Rematch((ulong)t);
                foreach (var bot in bots) bot.Reset((ulong)t);
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
