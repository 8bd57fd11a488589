using BombEggs.Game;

namespace BombEggs.Tests.Duel;

public class DuelBotStateTests
{
    static readonly DuelSetup Bots = new(new DuelSide(new DuelComputer(DuelLevel.Hard)), new DuelSide(new DuelComputer(DuelLevel.Normal)), 9);
    static readonly DuelSetup PersonAndBot = new(new DuelSide(new DuelPerson(DuelDevice.Keys1), 1), new DuelSide(new DuelComputer(DuelLevel.Hard)), 9);

    const int Ticks = 30_000;
    /// <summary>A person's inputs by tick, the same for a match and its copy.</summary>
    static readonly DuelInput[] Person = Inputs();

    static DuelInput[] Inputs()
    {
        var p = new RestlessDuelPlayer(77);
        var inputs = new DuelInput[Ticks];
        for (int t = 0; t < Ticks; t++) inputs[t] = p.Next();
        return inputs;
    }

    static void Step(DuelMatch m, int t)
    {
        if (m.phase == DuelMatchPhase.MatchOver) m.Rematch((ulong)t);
        m.Tick(m.bots[0]?.Next(m, 0) ?? Person[t], m.bots[1]?.Next(m, 1) ?? Person[t]);
    }

    /// <summary>The bot on the right (Hard in both setups) at the moment named: true when it is there.</summary>
    static bool At(string moment, DuelMatch m)
    {
        var bot = m.bots[1]!;
        var f = m.right;
        return m.phase == DuelMatchPhase.Playing && moment switch
        {
            // Past the spread of its own egg and into following the next one from its best landings.
            "mid-plan" => f.phase == DuelPhase.Ready && bot.thinking && bot.probesThisShot > bot.knobs.angles,
            "mid-turn" => f.phase == DuelPhase.Ready && bot.plannedCell >= 0 && f.aim != bot.targetAim,
            "during a fall" => f.phase == DuelPhase.Settling && bot.probesThisShot > 0,
            "waiting to fire" => f.phase == DuelPhase.Ready && bot.plannedCell >= 0 && f.aim == bot.targetAim,
            "between rounds" => false,
            _ => throw new ArgumentException(moment),
        } || moment == "between rounds" && m.phase == DuelMatchPhase.RoundOver;
    }

    public static TheoryData<string, string, int> Moments()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var setup in new[] { "computers", "person and computer" })
            foreach (var moment in new[] { "mid-plan", "mid-turn", "during a fall", "waiting to fire", "between rounds" })
                foreach (int from in new[] { 300, 4000 })
                    data.Add(setup, moment, from);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_duel_with_computers_restored_from_a_snapshot_goes_on_exactly_as_the_original(string setup, string moment, int from)
    {
        var m = new DuelMatch(setup == "computers" ? Bots : PersonAndBot, 1234);
        int t = 0;
        for (; t < from || !At(moment, m); t++)
        {
            Assert.True(t < Ticks / 2, $"never {moment}");
            Step(m, t);
        }
        var snap = m.Snapshot();
        Assert.InRange(snap.Length, 1, DuelMatch.SnapshotMax);

        // Another setup and seed: the snapshot brings the computers, their knobs and their state.
        var copy = new DuelMatch(DuelSetup.Default, 99);
        Assert.True(copy.Restore(snap));
        Assert.Equal(snap, copy.Snapshot());
        Assert.Equal(m.bots.Select(b => b?.knobs), copy.bots.Select(b => b?.knobs));
        int shots = 0;
        for (int end = t + 5000; t < end; t++)
        {
            Step(m, t);
            Step(copy, t);
            Assert.True(m.Hash() == copy.Hash(), $"{moment}: apart {t - end + 5000} ticks after the restore");
            if (m.right.landed) shots++;
        }
        Assert.True(shots > 20, $"{shots} shots by the computer after the restore");
    }

    /// <summary>A Hard bot in the middle of a plan, with the match it plays.</summary>
    static (DuelMatch m, DuelBot bot) MidPlan()
    {
        var m = new DuelMatch(PersonAndBot, 5);
        for (int t = 0; t < 600 || !At("mid-plan", m); t++) Step(m, t);
        return (m, m.bots[1]!);
    }

    static byte[] State(DuelBot bot)
    {
        var buf = new byte[DuelBot.StateMax];
        return buf[..bot.Write(buf)];
    }

    static void I16(byte[] s, int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s.AsSpan(at), (short)v);

    // The layout: version, then the knobs (angles at 1, plan width at 3), the generator at 19, flags at 27, the
    // grid planned on, the counts (work at 233, phase at 237), the ties at 251, the colours at 263, the spread's
    // offset at 265, then per aim of the spread its cell, score and pop, the first cell at 267.
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "cut short", s => s[..^1] },
        { "one byte too many", s => [.. s, 0] },
        { "a newer version", s => { s[0] = 2; return s; } },
        { "another level's knobs", s => { s[1] = 40; return s; } },
        { "knobs past their range", s => { s[3] = 200; return s; } },
        { "flags never written", s => { s[27] = 7; return s; } },
        { "a step past the last", s => { s[237] = 9; return s; } },
        { "work past the spread", s => { s[237] = 0; I16(s, 233, 500); return s; } },
        { "a tie past the spread", s => { I16(s, 251, 200); return s; } },
        { "a colour no field has", s => { s[263] = 9; return s; } },
        { "an offset past the gap between aims", s => { I16(s, 265, 100); return s; } },
        { "a landing off the field", s => { I16(s, 267, 5000); return s; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bot_state_is_refused_and_the_bot_left_as_it_was(string name, Func<byte[], byte[]> damage)
    {
        var (m, bot) = MidPlan();
        var good = State(bot);
        var target = MidPlan().bot;
        Assert.True(target.Restore(good));
        Assert.False(target.Restore(damage(State(bot))), name);
        Assert.Equal(good, State(target));

        // In a match's snapshot too: refused, the match as it was.
        var snap = m.Snapshot();
        var bad = damage(good);
        var spliced = snap[..^good.Length].Concat(bad).ToArray();
        ulong before = m.Hash();
        Assert.False(m.Restore(spliced), name);
        Assert.Equal(before, m.Hash());
        snap[^(good.Length + 1)] = 2; // neither a person nor a computer
        Assert.False(m.Restore(snap));
        Assert.Equal(before, m.Hash());
    }

    [Fact]
    public void Random_bytes_in_a_bot_state_never_crash_it_and_whatever_it_takes_plays_on()
    {
        var (m, bot) = MidPlan();
        var good = State(bot);
        var buf = new byte[good.Length];
        var rng = new ModelRandom(3);
        int taken = 0;
        for (int k = 0; k < 1500; k++)
        {
            good.CopyTo(buf, 0);
            for (int j = rng.Below(3); j >= 0; j--) buf[rng.Below(buf.Length)] = (byte)rng.Below(256);
            if (!bot.Restore(buf)) continue;
            taken++;
            for (int t = 0; t < 40; t++) Step(m, 1000 + t);
        }
        Assert.True(taken > 100, $"{taken} taken"); // most bytes are plan scores and grids any value of which is sane
    }

    [Fact]
    public void The_widest_bot_state_fits_its_bound_and_two_of_them_a_snapshot()
    {
        var widest = new DuelBotKnobs(DuelBotKnobs.MaxAngles, DuelBotKnobs.MaxPlanWidth, DuelBotKnobs.MaxAngles, 0, 0, 0, 1);
        var bot = new DuelBot(widest, 1);
        Assert.Equal(DuelBot.StateMax, State(bot).Length);
        var m = new DuelMatch(Bots, 1);
        m.bots[0] = new DuelBot(widest, 2);
        m.bots[1] = bot;
        Assert.InRange(m.Snapshot().Length, 1, DuelMatch.SnapshotMax);
        Assert.True(new DuelMatch(Bots, 2).Restore(m.Snapshot()));
    }
}
