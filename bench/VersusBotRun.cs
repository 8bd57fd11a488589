using System.Diagnostics;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// Headless rounds of computer players, for the figures: strength (1-v-1 rounds per pair of levels on each board),
/// safety over 4-player rounds (deaths in a cell the bot entered though it was going to burn while a safe way
/// existed; the easy level's own-bomb deaths), every round's length against its limit, and the cost of a decision.
/// Each round is its own seeded match, so the rounds run in parallel and still give the same results.
/// <code>dotnet run -c Release --project bench -- versus-bots [duels-per-pair] [four-player-rounds] [cost]</code>
/// (with <c>cost</c>, only the one-thread cost part, over a hundredth of the four-player rounds)
/// </summary>
public static class VersusBotRun
{
    public static void Run(string[] args)
    {
        int duels = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int fours = args.Length > 1 ? int.Parse(args[1]) : 10_000;
        var all = Stopwatch.StartNew();
        var cost = new Cost();
        bool costOnly = args.Length > 2 && args[2] == "cost";
        if (costOnly) { CostAlone(Math.Max(10, fours / 100)); return; }
        Console.WriteLine($"strength: {duels} seeded 1-v-1 rounds per pair and board (default setup: 2:00, normal mix)");
        Console.WriteLine($"{"board",-7} {"pair",-14} {"first",6} {"second",6} {"draws",6} {"first %",8} {"longest s",10} {"time s",7}");
        foreach (var board in new[] { VersusBoard.Walled, VersusBoard.Wrap })
            foreach (var (a, b) in new[] { (BotLevel.Hard, BotLevel.Normal), (BotLevel.Normal, BotLevel.Easy), (BotLevel.Hard, BotLevel.Easy) })
            {
                var watch = Stopwatch.StartNew();
                int winsA = 0, winsB = 0, draws = 0, longest = 0;
                var gate = new object();
                var pair = new Tally();
                Parallel.For(0, duels, () => new Tally(), (i, _, t) =>
                {
                    // sides swap every round so that neither level keeps the better corner
                    bool swap = i % 2 == 1;
                    var slots = new VersusSlots(VersusSlot.Computer(swap ? b : a), VersusSlot.Computer(swap ? a : b), VersusSlot.Off, VersusSlot.Off);
                    var r = Round(new VersusSetup { slots = slots, board = board }, Seed(board, a, b, i), t);
                    if (r.winner < 0) t.draws++;
                    else if ((r.winner == 0) != swap) t.winsA++;
                    else t.winsB++;
                    t.longest = Math.Max(t.longest, r.ticks);
                    return t;
                }, t =>
                {
                    lock (gate)
                    {
                        winsA += t.winsA; winsB += t.winsB; draws += t.draws; longest = Math.Max(longest, t.longest);
                        pair.Add(t);
                        cost.Add(t.cost);
                    }
                });
                double share = winsA + winsB == 0 ? 0 : 100.0 * winsA / (winsA + winsB);
                Console.WriteLine($"{board,-7} {a + "-" + b,-14} {winsA,6} {winsB,6} {draws,6} {share,7:F1}% {longest / 60.0,10:F1} {watch.Elapsed.TotalSeconds,7:F1}   deaths {Deaths(pair, a)} / {Deaths(pair, b)}");
            }

        var safety = Stopwatch.StartNew();
        var sum = new Tally();
        var lockSum = new object();
        Parallel.For(0, fours, () => new Tally(), (i, _, t) => FourRound(i, t), t => { lock (lockSum) { sum.Add(t); cost.Add(t.cost); } });
        Console.WriteLine();
        Console.WriteLine($"safety: {sum.rounds} seeded 4-player rounds (easy, normal, hard and one more; both boards; every mix), {safety.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"  normal/hard deaths in a cell entered though it was going to burn, a safe way existing: {sum.blindEntries}");
        Console.WriteLine($"  deaths by level (easy, normal, hard): flames {sum.flameDeaths[0]}, {sum.flameDeaths[1]}, {sum.flameDeaths[2]}; " +
            $"own bomb {sum.selfKills[0]}, {sum.selfKills[1]}, {sum.selfKills[2]}; stones {sum.stoneDeaths[0]}, {sum.stoneDeaths[1]}, {sum.stoneDeaths[2]}");
        Console.WriteLine($"  easy's own-bomb deaths per round: {(double)sum.selfKills[0] / Math.Max(1, sum.easyRounds):F3} (easy slots played {sum.easyRounds})");
        Console.WriteLine($"  rounds over their time + 40 s: {sum.over}; longest round {sum.longest / 60.0:F1} s");
        Console.WriteLine();
        CostAlone(Math.Max(10, fours / 100));
        Console.WriteLine($"  and over every round above, {Environment.ProcessorCount} threads at once: mean {cost.MeanMicros:F2} µs, " +
            $"worst {cost.WorstMicros:F1} µs, {cost.over500} over 500 µs, {cost.decisions:N0} decisions");
        Console.WriteLine($"whole run {all.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} processors");
    }

    /// <summary>
    /// The cost on one thread alone, after a warm-up, so that no other thread's collection or the compiler lands
    /// inside a decision.
    /// </summary>
    static void CostAlone(int costRounds)
    {
        var alone = new Tally();
        for (int i = 0; i < 5; i++) FourRound(i, alone);
        alone = new Tally { timeCpu = OperatingSystem.IsLinux() };
        for (int i = 0; i < costRounds; i++) FourRound(1_000_000 + i, alone);
        Console.WriteLine($"cost per bot per tick, {costRounds} 4-player rounds on one thread: mean {alone.cost.MeanMicros:F2} µs, " +
            $"worst {alone.cost.WorstMicros:F1} µs, {alone.cost.over500} over 500 µs, {alone.cost.decisions:N0} decisions");
        // the thread's own time leaves out the times it was put off the processor (other work on the machine)
        if (alone.timeCpu)
            Console.WriteLine($"  on the thread's own clock: worst {alone.cost.cpuWorstNanos / 1000.0:F1} µs, {alone.cost.cpuOver500} over 500 µs");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    struct TimeSpec { public long seconds, nanos; }

    /// <summary>The calling thread's own processor time: what the work cost, less the time it waited for the processor.</summary>
    internal static long ThreadCpuNanos()
    {
        const int ThreadCpuClock = 3;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.seconds * 1_000_000_000 + t.nanos;
    }

    /// <summary>Every level in every round, the fourth slot's level, the board and the mix changing from round to round.</summary>
    static Tally FourRound(int i, Tally t)
    {
        var board = i % 2 == 0 ? VersusBoard.Walled : VersusBoard.Wrap;
        var slots = new VersusSlots(VersusSlot.Computer(BotLevel.Easy), VersusSlot.Computer(BotLevel.Normal),
            VersusSlot.Computer(BotLevel.Hard), VersusSlot.Computer((BotLevel)(i / 2 % 3)));
        var r = Round(new VersusSetup { slots = slots, board = board, mix = (PowerMix)(i % 3) }, Seed(board, BotLevel.Easy, BotLevel.Hard, i), t);
        t.rounds++;
        t.longest = Math.Max(t.longest, r.ticks);
        if (r.ticks > r.limit) t.over++;
        return t;
    }

    static string Deaths(Tally t, BotLevel l) =>
        $"{l}: own {t.selfKills[(int)l]} flame {t.flameDeaths[(int)l] - t.selfKills[(int)l]} stone {t.stoneDeaths[(int)l]}";

    static ulong Seed(VersusBoard board, BotLevel a, BotLevel b, int i) =>
        (ulong)i * 0x9E3779B97F4A7C15UL ^ ((ulong)board << 56) ^ ((ulong)a << 48) ^ ((ulong)b << 40);

    sealed class Cost
    {
        public long decisions, ticks, worst, over500, cpuWorstNanos, cpuOver500;

        public void AddCpu(long nanos)
        {
            if (nanos > cpuWorstNanos) cpuWorstNanos = nanos;
            if (nanos > 500_000) cpuOver500++;
        }
        public double MeanMicros => decisions == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / decisions;
        public double WorstMicros => worst * 1e6 / Stopwatch.Frequency;

        public void Add(Cost c)
        {
            decisions += c.decisions;
            ticks += c.ticks;
            worst = Math.Max(worst, c.worst);
            over500 += c.over500;
        }

        public void Add(long spent)
        {
            decisions++;
            ticks += spent;
            if (spent > worst) worst = spent;
            if (spent * 2000 > Stopwatch.Frequency) over500++;
        }
    }

    sealed class Tally
    {
        public int winsA, winsB, draws, longest, rounds, over, blindEntries, easyRounds;
        public bool timeCpu;
        public readonly int[] flameDeaths = new int[3], selfKills = new int[3], stoneDeaths = new int[3];
        public readonly Cost cost = new();
        // per slot: the tick a cell was entered, and whether the true forecast then had it burning at that death's tick
        public readonly int[] enteredAt = new int[VersusSlots.Count], enteredCell = new int[VersusSlots.Count];
        public readonly int[] enteredFirst = new int[VersusSlots.Count], enteredClear = new int[VersusSlots.Count];
        public readonly bool[] enteredWithSafeWay = new bool[VersusSlots.Count];
        public readonly VersusForecast truth = new();

        public void Add(Tally t)
        {
            rounds += t.rounds; over += t.over; blindEntries += t.blindEntries; easyRounds += t.easyRounds;
            longest = Math.Max(longest, t.longest);
            for (int i = 0; i < 3; i++) { flameDeaths[i] += t.flameDeaths[i]; selfKills[i] += t.selfKills[i]; stoneDeaths[i] += t.stoneDeaths[i]; }
        }
    }

    /// <summary>One round from its seed to its end; returns its winner, its length and its limit in ticks.</summary>
    static (int winner, int ticks, int limit) Round(VersusSetup setup, ulong seed, Tally t)
    {
        var m = new VersusMatch(setup, seed);
        var bots = new VersusBot[VersusSlots.Count];
        for (int s = 0; s < bots.Length; s++)
        {
            if (!setup.slots[s].on) continue;
            bots[s] = VersusBot.For(m, s);
            if (setup.slots[s].level == BotLevel.Easy) t.easyRounds++;
        }
        var inputs = new VersusInputs();
        int limit = m.roundTicks + VersusMatch.OvertimeTicks;
        int tick = 0;
        Span<int> before = stackalloc int[VersusSlots.Count];
        while (m.phase is VersusPhase.Playing or VersusPhase.Ending)
        {
            t.truth.Compute(m);
            for (int s = 0; s < bots.Length; s++)
            {
                if (bots[s] is null) continue;
                long cpu = t.timeCpu ? ThreadCpuNanos() : 0;
                long start = Stopwatch.GetTimestamp();
                inputs[s] = bots[s].Decide(m);
                long spent = Stopwatch.GetTimestamp() - start;
                t.cost.Add(spent);
                if (t.timeCpu) t.cost.AddCpu(ThreadCpuNanos() - cpu);
            }
            for (int s = 0; s < bots.Length; s++) before[s] = m.players[s].alive ? m.CellOf(m.players[s]) : -1;
            tick++;
            var events = m.Tick(inputs);
            for (int s = 0; s < bots.Length; s++)
            {
                if (bots[s] is null || !m.players[s].alive && before[s] < 0) continue;
                int now = m.CellOf(m.players[s]);
                if (before[s] >= 0 && now != before[s])
                {
                    t.enteredAt[s] = tick;
                    t.enteredCell[s] = now;
                    t.enteredFirst[s] = t.truth.first[now];
                    t.enteredClear[s] = t.truth.clear[now];
                    t.enteredWithSafeWay[s] = bots[s].hadSafeWay;
                }
            }
            foreach (var e in events)
            {
                if (e.kind != VersusEventKind.Died || bots[e.slot] is null) continue;
                int level = (int)setup.slots[e.slot].level;
                if (e.detail < 0) { t.stoneDeaths[level]++; continue; }
                t.flameDeaths[level]++;
                if (e.detail == e.slot) t.selfKills[level]++;
                // ticks from the forecast made before the entering tick to this one
                // burning on arrival: the forecast made before the entering tick had the cell burn while the bot
                // would be crossing it, and the bot died there
                ref readonly var p = ref m.players[e.slot];
                int cross = (VersusMatch.Unit + 4 * p.speed - 1) / (4 * p.speed);
                bool seen = t.enteredCell[e.slot] == e.cell && t.enteredFirst[e.slot] <= cross && t.enteredClear[e.slot] > 1;
                if (seen && t.enteredWithSafeWay[e.slot] && level != (int)BotLevel.Easy)
                {
                    t.blindEntries++;
                    if (t.blindEntries <= 3)
                        Console.Error.WriteLine($"blind entry: seed {seed} slot {e.slot} tick {tick} entered {t.enteredAt[e.slot]} cell {e.cell} first {t.enteredFirst[e.slot]} clear {t.enteredClear[e.slot]} trouble {p.trouble}");
                }

            }
            if (tick > limit + VersusMatch.EndTicks) break;
        }
        return (m.winner, tick, limit);
    }
}
