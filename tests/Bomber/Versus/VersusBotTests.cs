using BombEggs.Game;
using static BombEggs.Tests.Bomber.Versus.VersusKit;

namespace BombEggs.Tests.Bomber.Versus;

public class VersusBotTests
{
    public static TheoryData<BotLevel> Careful => new() { BotLevel.Normal, BotLevel.Hard };

    /// <summary>Slot 0 played by a bot of the level, the others standing still; returns every event with its tick.</summary>
    static List<(int tick, VersusEvent e)> Play(VersusMatch m, VersusBot bot, int ticks, Action<int>? each = null)
    {
        var seen = new List<(int, VersusEvent)>();
        for (int t = 1; t <= ticks && m.phase == VersusPhase.Playing; t++)
        {
            var inputs = new VersusInputs();
            inputs[0] = bot.Decide(m);
            foreach (var e in m.Tick(inputs)) seen.Add((t, e));
            each?.Invoke(t);
        }
        return seen;
    }

    static VersusBot Bot(BotLevel level) => new(0, VersusBotLevel.For(level), 11);

    [Fact]
    public void The_forecast_with_a_bomb_to_come_is_the_forecast_once_it_lies_there_and_a_slow_eye_still_sees_chains()
    {
        var m = Cleared(people: 3);
        m.Put(9, 1, VersusCell.Brick);
        m.PutBomb(1, 3, 1, fuse: 40, range: 3);
        var f = new VersusForecast();
        f.ComputeWith(m, At(5, 1), 4, 100);
        var withBomb = VersusMatch.Restore(m.Snapshot())!;
        withBomb.PutBomb(0, 5, 1, fuse: 100, range: 4);
        var want = new VersusForecast();
        want.Compute(withBomb);
        Assert.Equal(want.first, f.first);
        Assert.Equal(want.clear, f.clear);
        Assert.Equal(40 + VersusMatch.ChainTicks, f.first[At(9, 1)]);   // set off by the first, through to the brick

        // bombs dropped 5 ticks ago: one in the first's blast, one away from it, and one of the seer's own
        m.PutBomb(2, 5, 1, fuse: VersusMatch.FuseTicks - 5, range: 3);
        m.PutBomb(2, 11, 9, fuse: VersusMatch.FuseTicks - 5, range: 3);
        m.PutBomb(0, 15, 5, fuse: VersusMatch.FuseTicks - 5, range: 1);
        f.Compute(m, blind: 12, seer: 0);
        Assert.Equal(40 + VersusMatch.ChainTicks, f.first[At(8, 1)]);
        Assert.Equal(VersusForecast.Never, f.first[At(11, 8)]);
        Assert.Equal(VersusMatch.FuseTicks - 5, f.first[At(15, 4)]);
        f.Compute(m);
        Assert.Equal(VersusMatch.FuseTicks - 5, f.first[At(11, 8)]);
    }

    [Theory]
    [MemberData(nameof(Careful))]
    public void A_bot_beside_a_lit_bomb_walks_out_of_its_blast(BotLevel level)
    {
        // the bomb's arms reach (1..5, 1) and (3, 2..3); the bot stands in them, next to it
        foreach (var (x, y) in new[] { (4, 1), (3, 2), (2, 1) })
        {
            var m = Placed((x, y), (15, 9));
            m.PutBomb(1, 3, 1, fuse: 70, range: 2);
            var events = Play(m, Bot(level), 120);
            Assert.True(m.players[0].alive, $"from {(x, y)}");
            Assert.DoesNotContain(events, e => e.e.kind == VersusEventKind.Died);
        }
    }

    [Theory]
    [MemberData(nameof(Careful))]
    public void A_bot_waits_for_a_flame_to_pass_rather_than_walk_into_it_and_then_takes_the_power_up(BotLevel level)
    {
        // the only way to the power-up crosses (3, 1), which burns from tick 25 to 55; walking straight there
        // would put the bot in it at about tick 40
        var m = Placed((1, 1), (15, 9));
        for (int y = 2; y < VersusMatch.H - 1; y++) m.Put(1, y, VersusCell.Stone);
        m.Put(5, 1, VersusCell.PowerUp, VersusPower.Flame);
        m.PutBomb(1, 3, 3, fuse: 25, range: 2);
        var events = Play(m, Bot(level), 200, t => Assert.True(m.players[0].alive, $"dead at tick {t}"));
        Assert.Contains(events, e => e.e.kind == VersusEventKind.PickedUp && e.e.slot == 0 && e.tick > 55);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_bombs_a_brick_only_where_a_way_out_of_the_blast_remains(bool closed)
    {
        // a pocket at the bottom left: bricks above and to the right; open, the way on along the row is free
        var m = Placed((1, 1), (15, 9));
        m.Put(1, 2, VersusCell.Brick);
        m.Put(3, 1, VersusCell.Brick);
        if (!closed) m.Put(3, 1, VersusCell.Floor);
        if (!closed) m.Put(5, 1, VersusCell.Brick);
        var events = Play(m, Bot(BotLevel.Hard), 400);
        Assert.True(m.players[0].alive);
        if (closed) Assert.DoesNotContain(events, e => e.e.kind == VersusEventKind.Dropped);
        else Assert.Contains(events, e => e.e.kind == VersusEventKind.BrickBroken && e.e.slot == 0);
    }

    [Theory]
    [MemberData(nameof(Careful))]
    public void A_bot_leaves_the_closing_arena_before_the_stones_reach_it(BotLevel level)
    {
        // the top left corner is among the first open cells the stones cover
        var m = Placed((1, 9), (9, 5));
        m.roundTick = m.roundTicks - 60;
        int start = At(1, 9);
        var f = new VersusForecast();
        f.Compute(m);
        int fall = f.stone[start];
        Play(m, Bot(level), fall + 300);
        Assert.Equal(VersusCell.Stone, m.cells[start]);
        Assert.True(m.players[0].alive);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(6, false, false)]
    [InlineData(6, true, false)]
    [InlineData(6, false, true)]
    [InlineData(1, false, true)]
    public void A_search_that_stops_at_enough_rests_says_what_the_whole_search_says_about_that_many(int enough, bool threat, bool walled)
    {
        // a bomb of one's own to be dropped at (3, 1); walled in, the only way out is a pocket of three cells
        var m = Placed((3, 1), (15, 9));
        if (walled)
        {
            m.Put(7, 1, VersusCell.Brick);
            m.Put(3, 3, VersusCell.Brick);
            m.Put(5, 2, VersusCell.Brick);
            for (int x = 1; x <= 2; x++) m.Put(x, 1, VersusCell.Brick);
        }
        int cell = At(3, 1);
        var seen = new VersusForecast();
        seen.Compute(m);
        var flames = new VersusForecast();
        flames.ComputeWith(m, cell, 2, VersusMatch.FuseTicks);
        VersusForecast? other = null;
        if (threat)
        {
            other = new VersusForecast();
            other.ComputeWith(m, At(9, 1), 3, VersusMatch.FuseTicks);
        }
        var whole = new VersusBotSearch();
        var stopped = new VersusBotSearch();
        whole.Run(m, flames, seen, cell, 0, 16, 3, 300, cell, 150);
        stopped.Run(m, flames, seen, cell, 0, 16, 3, 300, cell, 150, enough: enough, clearIn: other);
        var (rests, clearOf) = whole.RestCells(other);
        var (stoppedRests, stoppedClearOf) = stopped.RestCells(other);
        Assert.Equal(whole.anyGood, stopped.anyGood);
        Assert.Equal(rests >= enough, stoppedRests >= enough);
        Assert.Equal(clearOf > 0, stoppedClearOf > 0);
        if (rests >= enough && (!threat || clearOf > 0)) Assert.True(stopped.states < whole.states / 2, $"{stopped.states} of {whole.states}");
        else Assert.Equal(whole.states, stopped.states);
    }

    [Fact]
    public void A_hard_bot_traps_an_opponent_in_a_dead_end_corridor()
    {
        // the opponent stands still at the end of a corridor along the bottom row, its only way out past (3, 1)
        var m = Placed((9, 1), (1, 1));
        m.Put(1, 2, VersusCell.Brick);
        m.Put(3, 2, VersusCell.Brick);
        var events = Play(m, Bot(BotLevel.Hard), 600);
        Assert.Contains(events, e => e.e.kind == VersusEventKind.Died && e.e.slot == 1 && e.e.detail == 0);
        Assert.True(m.players[0].alive);
    }

    [Fact]
    public void A_bot_that_keeps_turning_back_commits_to_its_goal_until_it_gets_there()
    {
        // a brick worth bombing moves to the other side of the row each time the bot sets off toward it
        var m = Placed((7, 1), (15, 9));
        int turnsBefore = 0, turnsCommitted = 0, committedAt = -1;
        bool released = false;
        var last = VersusDir.None;
        var bot = Bot(BotLevel.Normal);   // a hard one would rather go for the far opponent
        bool left = true;
        m.Put(3, 1, VersusCell.Brick);
        var events = Play(m, bot, 240, t =>
        {
            int here = Cell(m, 0), next = bot.nextCell;
            var dir = next == here + 1 ? VersusDir.Right : next == here - 1 ? VersusDir.Left : VersusDir.None;
            if (dir != VersusDir.None && last != VersusDir.None && dir != last)
            {
                // the third turn is the one that commits
                if (committedAt < 0) turnsBefore++;
                else if (bot.committed && !released) turnsCommitted++;
            }
            if (dir != VersusDir.None) last = dir;
            if (bot.committed && committedAt < 0) committedAt = t;
            if (!bot.committed && committedAt > 0) released = true;
            if (committedAt < 0 && dir == (left ? VersusDir.Left : VersusDir.Right))
            {
                m.Put(left ? 3 : 11, 1, VersusCell.Floor);
                m.Put(left ? 11 : 3, 1, VersusCell.Brick);
                left = !left;
            }
        });
        Assert.True(committedAt > 0, $"never committed after {turnsBefore} turns");
        Assert.Equal(3, turnsBefore);
        Assert.Equal(0, turnsCommitted);
        // it went on to its bomb place and dropped there, then got away
        Assert.Contains(events, e => e.e.kind == VersusEventKind.Dropped && e.tick > committedAt);
        Assert.True(m.players[0].alive);
    }

    static VersusMatch FourBots(ulong seed, VersusBoard board) => new(new VersusSetup
    {
        slots = new VersusSlots(VersusSlot.Computer(BotLevel.Easy), VersusSlot.Computer(BotLevel.Normal),
            VersusSlot.Computer(BotLevel.Hard), VersusSlot.Computer(BotLevel.Hard)),
        board = board, mix = PowerMix.Wild, roundSeconds = 60,
    }, seed);

    /// <summary>Bots for every slot, ticks, and the next round or match when one is over.</summary>
    static void Step(VersusMatch m, VersusBot[] bots, ref VersusInputs inputs)
    {
        for (int s = 0; s < bots.Length; s++) inputs[s] = bots[s].Decide(m);
        m.Tick(inputs);
        if (m.phase == VersusPhase.RoundOver) m.NextRound();
        else if (m.phase == VersusPhase.MatchOver) m.Rematch();
    }

    static VersusBot[] BotsFor(VersusMatch m) => [VersusBot.For(m, 0), VersusBot.For(m, 1), VersusBot.For(m, 2), VersusBot.For(m, 3)];

    [Theory]
    [InlineData(VersusBoard.Walled, 3UL)]
    [InlineData(VersusBoard.Wrap, 4UL)]
    public void A_match_of_four_bots_replays_from_its_seed_hash_for_hash(VersusBoard board, ulong seed)
    {
        var a = FourBots(seed, board);
        var b = FourBots(seed, board);
        var botsA = BotsFor(a);
        var botsB = BotsFor(b);
        var ia = new VersusInputs();
        var ib = new VersusInputs();
        int rounds = a.round;
        for (int t = 0; t < 12_000; t++)
        {
            Step(a, botsA, ref ia);
            Step(b, botsB, ref ib);
            Assert.True(a.Hash() == b.Hash(), $"tick {t}");
        }
        Assert.True(a.round - rounds >= 2, $"{a.round - rounds} rounds");
    }

    [Fact]
    public void Four_bots_allocate_nothing_per_tick_once_warm()
    {
        var m = FourBots(5, VersusBoard.Walled);
        var bots = BotsFor(m);
        var inputs = new VersusInputs();
        for (int t = 0; t < 3000; t++) Step(m, bots, ref inputs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 0; t < 10_000; t++) Step(m, bots, ref inputs);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
