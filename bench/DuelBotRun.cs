/*
 * Plays whole duels between two bots without a window and prints win rates, shot accuracy and
 * thinking time to the console. Run reads the arguments, then plays the level pairs in parallel
 * with no timing, and last plays each level against itself on one thread with timing on. Both
 * passes go through Duel, which asks both bots for input, ticks the match, and adds what it saw to
 * the Tally and, if one is given, the Cost passed in. The knob overrides in s_knobs must be filled
 * before the first duel, because Bot reads them from several threads at once.
 */
using System.Diagnostics;
using BombEggs.Game;

namespace BombEggs.Bench;

/// <summary>
/// The computer players against each other, headless: win rates per pair of levels over seeded duels (each
/// level on either side in turn), the cost of their thinking per tick and per shot, and whether every shot
/// landed where the bot planned it.
/// dotnet run -c Release --project bench -- duelbot [duels per pair] [wins needed] [Level=angles,planWidth,nextAngles,aimError,thinkTicks,shotGapTicks,probesPerTick ...]
/// (the last, to try other knobs for a level while tuning)
/// </summary>
public static class DuelBotRun
{
    /// <summary>A duel that runs this long (an hour of play) is called a draw.</summary>
    const int MaxTicks = 60 * 60 * 60;

    /// <summary>
    /// Plain counters without locking: each parallel worker fills its own, and they are merged
    /// under a lock when the worker is done.
    /// </summary>
    sealed class Tally
    {
        public int strongWins, weakWins, draws, shots, mismatches, errorMoved, rounds, roundDraws;
        public long ticks;

        public void Add(Tally t)
        {
            strongWins += t.strongWins; weakWins += t.weakWins; draws += t.draws; shots += t.shots;
            mismatches += t.mismatches; errorMoved += t.errorMoved; ticks += t.ticks; rounds += t.rounds; roundDraws += t.roundDraws;
        }
    }

    /// <summary>
    /// Sums, maxima and raw samples for one level. Both sides of a timed duel play that level, so
    /// their figures are pooled here.
    /// </summary>
    sealed class Cost
    {
        public long thinkingTicks, probes, maxProbes, decisions, over50;
        public double micros, maxMicros, shotMicros, maxShotMicros, maxTickMicrosAll;
        public readonly List<double> tickMicros = new(), shotMicrosAll = new();
        // the same on the thread's own clock, which leaves out the time the machine gave to other work
        public double cpuMaxTick, cpuMaxShot, cpuShots;
        public readonly List<double> cpuShotAll = new();

        /// <summary>
        /// Sorts the list in place, so the recording order is lost. With 2000 samples, q = 0.999
        /// picks index 1998; the cap keeps q = 1 inside the list, and an empty list gives 0.
        /// </summary>
        public double P(List<double> v, double q) { v.Sort(); return v.Count == 0 ? 0 : v[Math.Min(v.Count - 1, (int)(q * v.Count))]; }
    }

    static readonly Dictionary<DuelLevel, DuelBotKnobs> s_knobs = new();

    /// <summary>
    /// Overridden knobs get a seed derived from the match seed and the side, so the two sides of a
    /// match can be given different seeds while a rerun repeats them.
    /// </summary>
    static DuelBot Bot(DuelMatch m, int side, DuelLevel level) =>
        s_knobs.TryGetValue(level, out var k) ? new DuelBot(k, DuelBot.SeedFor(m.seed, side)) : DuelBot.For(m, side, level);

    public static void Run(string[] args)
    {
        foreach (var a in args.Where(a => a.Contains('=')))
        {
            var parts = a.Split('=');
            // Seven integers are needed, in the order the usage gives; fewer throw at the indexing
            // below, and extra ones are ignored.
            var v = parts[1].Split(',').Select(int.Parse).ToArray();
            var level = Enum.Parse<DuelLevel>(parts[0]);
            s_knobs[level] = new DuelBotKnobs(v[0], v[1], v[2], v[3], v[4], v[5], v[6]);
            Console.WriteLine($"{level}: {s_knobs[level]}");
        }
        // The overrides are taken out so that the duel count and the wins keep positions 0 and 1
        // wherever the overrides stood.
        args = args.Where(a => !a.Contains('=')).ToArray();
        int duels = args.Length > 0 ? int.Parse(args[0]) : 500;
        int wins = args.Length > 1 ? int.Parse(args[1]) : DuelRules.WinsDefault;
        Console.WriteLine($"{duels} duels per pair, first to {wins} wins; the stronger level on the left in even seeds, on the right in odd ones");
        var honesty = new Tally();
        foreach (var (strong, weak) in new[] { (DuelLevel.Hard, DuelLevel.Normal), (DuelLevel.Normal, DuelLevel.Easy), (DuelLevel.Hard, DuelLevel.Easy) })
        {
            var total = new Tally();
            var sw = Stopwatch.StartNew();
            // The loop index is the match seed, so each pair of levels meets on the same seeds.
            // The null cost turns timing off, as parallel duels would disturb each other's
            // figures.
            Parallel.For(0, duels, () => new Tally(), (seed, _, t) => { Duel(strong, weak, (ulong)seed, wins, t, null); return t; },
                t => { lock (total) total.Add(t); });
            honesty.Add(total);
            Console.WriteLine($"{strong} vs {weak}: {strong} won {total.strongWins} ({100.0 * total.strongWins / duels:F1} %), {weak} won {total.weakWins}, "
                + $"drawn {total.draws}; {total.rounds} rounds ({total.roundDraws} drawn), {total.ticks / 60.0 / duels:F0} s of play a duel "
                + $"[{sw.Elapsed.TotalSeconds:F0} s]");
        }
        Console.WriteLine($"aim honesty: {honesty.shots} computer shots, {honesty.mismatches} landed elsewhere than planned "
            + $"(the aim error moved {honesty.errorMoved} off the cell chosen before it)");

        // Cost, one duel at a time on one thread so the timings are the bot's own.
        foreach (var level in new[] { DuelLevel.Hard, DuelLevel.Normal, DuelLevel.Easy })
        {
            // Made anew for each level; the warm-up duel below gets a throwaway Cost, so its slow
            // first calls stay out of these figures.
            var cost = new Cost();
            var t = new Tally();
            Duel(level, level, 999, 1, t, new Cost()); // compiled and warm before the timing counts
            for (int seed = 0; seed < 20; seed++) Duel(level, level, (ulong)(1000 + seed), 1, t, cost);
            Console.WriteLine($"{level} thinking: {cost.decisions} plans made (a plan begun while eggs fall is made again if a delivery or the wall changes the grid); per thinking tick {cost.probes / (double)cost.thinkingTicks:F1} probes "
                + $"(worst {cost.maxProbes}), {cost.micros / cost.thinkingTicks:F1} µs (99.9 % within {cost.P(cost.tickMicros, 0.999):F1}, worst {cost.maxMicros:F1}); "
                + $"per shot {cost.shotMicros / cost.decisions:F0} µs (99.9 % within {cost.P(cost.shotMicrosAll, 0.999):F0}, worst {cost.maxShotMicros:F0}); worst tick of any kind {cost.maxTickMicrosAll:F1} µs, {cost.over50} ticks over 50 µs");
            Console.WriteLine($"  on the thread's own clock: per shot {cost.cpuShots / cost.decisions:F0} µs (99.9 % within {cost.P(cost.cpuShotAll, 0.999):F0}, "
                + $"worst {cost.cpuMaxShot:F0}); worst tick {cost.cpuMaxTick:F1} µs");
        }
    }

    static void Duel(DuelLevel strong, DuelLevel weak, ulong seed, int wins, Tally t, Cost? cost)
    {
        // Seed 6 gives side 0 (left) and seed 7 side 1, which evens out any advantage of a side
        // over consecutive seeds.
        int strongSide = (int)(seed & 1);
        var levels = new DuelLevel[2];
        levels[strongSide] = strong;
        levels[1 - strongSide] = weak;
        var setup = new DuelSetup(new DuelSide(new DuelComputer(levels[0])), new DuelSide(new DuelComputer(levels[1])), wins);
        var m = new DuelMatch(setup, seed);
        var bots = new[] { Bot(m, 0, levels[0]), Bot(m, 1, levels[1]) };
        // The cell each side's shot in flight should reach; -1 means no shot is being followed.
        var planned = new[] { -1, -1 };
        var chosenCell = new[] { -1, -1 };
        var shotMicros = new double[2];
        var shotCpu = new double[2];
        var inputs = new DuelInput[2];
        // Stopwatch ticks per microsecond: a frequency of 10,000,000 gives 10, so 250 ticks are 25
        // µs.
        double tickFreq = Stopwatch.Frequency / 1e6;
        int tick = 0;
        for (; tick < MaxTicks && m.phase != DuelMatchPhase.MatchOver; tick++)
        {
            // Both inputs are gathered before the match ticks, so neither bot sees the result of
            // the other's move for this tick.
            for (int s = 0; s < 2; s++)
            {
                var bot = bots[s];
                bool wasThinking = bot.thinking;
                // The thread clock is read outside the Stopwatch pair, so reading it does not
                // inflate the wall time.
                long c0 = cost != null ? VersusBotRun.ThreadCpuNanos() : 0;
                long t0 = Stopwatch.GetTimestamp();
                inputs[s] = bot.Next(m, s);
                double us = (Stopwatch.GetTimestamp() - t0) / tickFreq;
                double cpu = cost != null ? (VersusBotRun.ThreadCpuNanos() - c0) / 1000.0 : 0;
                if (cost != null)
                {
                    cost.maxTickMicrosAll = Math.Max(cost.maxTickMicrosAll, us);
                    cost.cpuMaxTick = Math.Max(cost.cpuMaxTick, cpu);
                    if (us > 50) cost.over50++;
                    // Only ticks that probed count towards the thinking averages; the worst tick
                    // and the count over 50 µs above cover every call.
                    if (bot.probesThisTick > 0)
                    {
                        cost.thinkingTicks++;
                        cost.probes += bot.probesThisTick;
                        cost.maxProbes = Math.Max(cost.maxProbes, bot.probesThisTick);
                        cost.micros += us;
                        cost.tickMicros.Add(us);
                        cost.maxMicros = Math.Max(cost.maxMicros, us);
                        shotMicros[s] += us;
                        shotCpu[s] += cpu;
                    }
                    // Thinking that ends in this call closes one plan. This tick's time was added
                    // just above, so the plan's total includes its last tick before being reset.
                    if (wasThinking && !bot.thinking)
                    {
                        cost.decisions++;
                        cost.shotMicros += shotMicros[s];
                        cost.shotMicrosAll.Add(shotMicros[s]);
                        cost.maxShotMicros = Math.Max(cost.maxShotMicros, shotMicros[s]);
                        shotMicros[s] = 0;
                        cost.cpuShots += shotCpu[s];
                        cost.cpuShotAll.Add(shotCpu[s]);
                        cost.cpuMaxShot = Math.Max(cost.cpuMaxShot, shotCpu[s]);
                        shotCpu[s] = 0;
                    }
                }
                // Must run before the match ticks: the probe of the aim chosen before the error
                // needs the board as it was when the bot fired.
                if (inputs[s].fire)
                {
                    planned[s] = bot.plannedCell;
                    chosenCell[s] = m.fields[s].Probe(bot.chosenAim).cell;
                }
            }
            m.Tick(inputs[0], inputs[1]);
            for (int s = 0; s < 2; s++)
            {
                var f = m.fields[s];
                if (!f.landed || planned[s] == -1) continue;
                t.shots++;
                if (f.landedCell != planned[s]) t.mismatches++;
                if (chosenCell[s] != planned[s]) t.errorMoved++;
                // Clearing the plan makes each shot count once, even if the field still reads as
                // landed on later ticks.
                planned[s] = -1;
            }
            foreach (var e in m.events)
            {
                // A drawn round counts in both totals, so the rounds won are rounds minus
                // roundDraws.
                if (e.kind is DuelMatchEventKind.RoundWon or DuelMatchEventKind.RoundDrawn) t.rounds++;
                if (e.kind == DuelMatchEventKind.RoundDrawn) t.roundDraws++;
            }
            // A side that never fires is fired for by its field; its planned landing no longer applies.
            for (int s = 0; s < 2; s++)
                foreach (var e in m.fields[s].events)
                    if (e.kind == DuelEventKind.AutoFired) planned[s] = -1;
        }
        t.ticks += tick;
        if (m.winner < 0) t.draws++;
        else if (m.winner == strongSide) t.strongWins++;
        else t.weakWins++;
    }
}
