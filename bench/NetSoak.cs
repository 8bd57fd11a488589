/*
 * Runs the network game's host and client sessions in one process over loopback, to count desyncs,
 * measure play over a poor link, or throw junk datagrams at a host. Run picks one of three modes
 * from the command word. The soak and latency modes build a Pair, call Start until both sessions
 * are playing, then call Frame repeatedly while flipping game state on one side with Corrupt.
 * Frame drives and updates the host and then the client, and gathers their notes and hashes, which
 * the modes read for their figures. The fuzz mode needs no Pair: it calls NetFuzz twice and then
 * sends raw UDP to a lone host.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BombEggs.Game;
using BombEggs.Tests;

namespace BombEggs.Bench;

/// <summary>
/// Network play, headless, two machines in one process over LiteNetLib on 127.0.0.1:
/// net-soak [matches] [threads]: short matches of computer players (each machine's own person slots driven by a
///   computer player on that machine, the other slots the game's own), a cell flipped on one side in half of them:
///   every hash compared afterwards, so a desync nobody reported would show.
/// net-latency [seconds]: paced at 60 frames a second through a lossy link (LossyLink: LiteNetLib's own simulation is
///   left out of the package's release build), 150 ms / 5 % and 50 ms / 1 %, both modes: stalled ticks a minute, the longest stall, input delay, bytes a second per player,
///   and the time a flipped cell takes to be put right.
/// net-fuzz [datagrams]: random datagrams at a host (its lobby, a match in play, and raw UDP at a LiteNetLib host).
/// </summary>
public static class NetSoak
{
    /// <summary>
    /// Both ends of one match, with the computer players that stand in for people. Dispose it after
    /// use, since it holds open transports and perhaps a link.
    /// </summary>
    sealed class Pair : IDisposable
    {
        public readonly LiteTransport hostNet, clientNet;
        public readonly LossyLink? link;
        public readonly LockstepSession host, client;
        public readonly ILockstepMode mode;
        /// <summary>
        /// State hashes by tick, host at index 0 and client at index 1. A tick hashed again
        /// replaces its earlier value.
        /// </summary>
        public readonly Dictionary<int, ulong>[] hashes = { new(), new() };
        public readonly List<string> log = new();
        public readonly List<NetNote> hostNotes = new(), clientNotes = new();
        /// <summary>
        /// One input buffer shared by both machines: Drive must refill it just before each Update,
        /// or one side would be handed the other's input.
        /// </summary>
        readonly byte[] _local;
        /// <summary>
        /// Indexed by machine, then slot, and filled on first use. A player is kept for the whole
        /// match because it is created from a seed and asked again each frame.
        /// </summary>
        readonly VersusBot?[][] _versusDrivers = { new VersusBot?[4], new VersusBot?[4] };
        readonly DuelBot?[][] _duelDrivers = { new DuelBot?[2], new DuelBot?[2] };
        readonly ulong _seed;

        /// <summary>
        /// The order matters: the host transport must exist before its port can be given to the
        /// link or the client, and both transports before the sessions that use them. With zero
        /// delay and zero loss no link is made and the client connects straight to the host.
        /// </summary>
        public Pair(bool versus, ulong seed, int rttMs = 0, int lossPercent = 0)
        {
            _seed = seed;
            mode = versus ? VersusNetMode.Instance : DuelNetMode.Instance;
            _local = new byte[mode.slots * mode.inputSize];
            var levels = new[] { BotLevel.Easy, BotLevel.Normal, BotLevel.Hard };
            // The seed picks the computer levels, board and power mix, so one seed gives one
            // setup. For seed 42 the levels are Easy (42 % 3 = 0) and Hard (14 % 3 = 2), with
            // board 0 and mix 0. A duel has two people and takes nothing from the seed here.
            byte[] setup = versus
                ? VersusNetMode.Encode(new VersusSetup
                {
                    slots = new VersusSlots(VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Keys2),
                        VersusSlot.Computer(levels[seed % 3]), VersusSlot.Computer(levels[(seed / 3) % 3])),
                    board = (VersusBoard)(seed % 2), mix = (PowerMix)(seed % 3), winsNeeded = 1,
                })
                : DuelNetMode.Encode(new DuelSetup(new DuelSide(new DuelPerson(DuelDevice.Keys1)), new DuelSide(new DuelPerson(DuelDevice.Keys2)), 1));
            // One owner per slot: the first person slot belongs to index 0, the second is open for
            // the guest, and the computer slots have no owner, so Drive leaves them alone.
            byte[] owners = versus ? new byte[] { 0, LockstepSession.Open, NetMessage.NoOwner, NetMessage.NoOwner } : new byte[] { 0, LockstepSession.Open };
            hostNet = LiteTransport.Host(0, LockstepSession.MaxPeers, IPAddress.Loopback);
            int to = hostNet.port;
            if (rttMs > 0 || lossPercent > 0)
            {
                // Half the round trip is spent each way, with a jitter of a fifth of that, at most
                // 10 ms. A round trip of 150 gives 75 ± 10, so 65 to 85 ms; one of 50 gives 25 ±
                // 5, so 20 to 30 ms.
                int half = rttMs / 2, jitter = Math.Min(10, half / 5);
                link = new LossyLink(hostNet.port, half - jitter, half + jitter, lossPercent, seed);
                to = link.port;
            }
            clientNet = LiteTransport.Join(new IPEndPoint(IPAddress.Loopback, to));
            hostNet.statistics = clientNet.statistics = true;
            host = LockstepSession.Host(hostNet, mode, setup, seed, owners, "Host");
            client = LockstepSession.Join(clientNet, mode, "Guest");
            // Both sessions write to the one list, hence the lock.
            host.log = client.log = line => { lock (log) log.Add(line); };
            host.hashed = (t, h) => hashes[0][t] = h;
            client.hashed = (t, h) => hashes[1][t] = h;
            // Start waits for this flag to show in the host's lobby before it begins the match.
            client.SetReady(true);
        }

        /// <summary>Frames until the match has begun on both machines; false if it never did.</summary>
        public bool Start(Func<bool> wait, int maxDelay = LockstepSession.MaxDelay)
        {
            // The frame count is a backstop; the caller's wait normally paces the loop and gives
            // up first by returning false.
            for (int f = 0; f < 20000; f++)
            {
                Frame();
                // The host may start only with two peers in its lobby and the second one ready.
                // After that the loop keeps running frames, because the client reaches Playing
                // only once the news has crossed the network.
                if (host.phase == NetPhase.Lobby && host.lobby.Length == 2 && host.lobby[1].ready && !host.Start(out _, maxDelay)) continue;
                if (host.phase == NetPhase.Playing && client.phase == NetPhase.Playing) return true;
                if (!wait()) return false;
            }
            return false;
        }

        /// <summary>
        /// One step of both machines, host first. Notes are drained into lists that only grow, so
        /// callers can count them or look back over the whole match.
        /// </summary>
        public void Frame()
        {
            Drive(host, 0);
            host.Update(_local);
            Drive(client, 1);
            client.Update(_local);
            while (host.TryNote(out var n)) hostNotes.Add(n);
            while (client.TryNote(out var n)) clientNotes.Add(n);
        }

        /// <summary>This machine's person slots played by a computer player of its own, reading its own game.</summary>
        void Drive(LockstepSession s, int machine)
        {
            // Slots this machine does not own, and frames before the game exists, must go in as
            // zeros and not as the other machine's last input.
            Array.Clear(_local);
            if (s.game == null) return;
            for (int slot = 0; slot < mode.slots; slot++)
            {
                // Ownership is read from the session each time, as the guest's slot is open until
                // it joins.
                if (s.owners[slot] != s.index) continue;
                switch (s.game)
                {
                    case VersusLockstep v:
                        var vb = _versusDrivers[machine][slot] ??= new VersusBot(slot, VersusBotLevel.For(BotLevel.Normal), _seed * 31 + (ulong)slot);
                        // A versus slot takes one byte of the buffer, at the slot's own index.
                        _local[slot] = (byte)vb.Decide(v.match);
                        break;
                    case DuelLockstep d:
                        var db = _duelDrivers[machine][slot] ??= new DuelBot(DuelLevel.Normal, _seed * 17 + (ulong)slot);
                        // A duel slot takes four bytes, so slot 1 is written at bytes 4 to 7.
                        DuelLockstep.Write(db.Next(d.match, slot), _local.AsSpan(slot * 4, 4));
                        break;
                }
            }
        }

        /// <summary>
        /// Changes one session's game state behind the protocol's back, so its hashes should part
        /// from the other machine's. The same r picks the same cell.
        /// </summary>
        public static void Corrupt(LockstepSession s, ulong r)
        {
            switch (s.game)
            {
                // The two coordinates are even, 2 to 10 and 2 to 8. For r = 13 they are 2 + 2 * 3
                // = 8 and 2 + 2 * 2 = 6.
                case VersusLockstep v:
                    // an inner pillar made floor: it stays so (the closing arena comes later than these matches)
                    int cell = VersusMatch.Index(2 + 2 * (int)(r % 5), 2 + 2 * (int)(r / 5 % 4));
                    // Stone becomes floor and anything else becomes stone, so the cell is sure to
                    // change.
                    v.match.cells[cell] = v.match.cells[cell] == VersusCell.Stone ? VersusCell.Floor : VersusCell.Stone;
                    break;
                case DuelLockstep d:
                    // Flipping the lowest bit is sure to change the cell. For r = 13 that is field
                    // 1, cell 6.
                    d.match.fields[(int)(r % 2)].cells[(int)(r / 2 % 40)] ^= 1;
                    break;
            }
        }

        public void Dispose()
        {
            hostNet.Dispose();
            clientNet.Dispose();
            link?.Dispose();
        }
    }

    /// <summary>
    /// Arguments are optional and fall back to the defaults here; one that is not a whole number
    /// throws from int.Parse, and an unknown command does nothing.
    /// </summary>
    public static void Run(string command, string[] args)
    {
        switch (command)
        {
            case "net-soak": Soak(args.Length > 0 ? int.Parse(args[0]) : 1000, args.Length > 1 ? int.Parse(args[1]) : 6); break;
            case "net-latency": Latency(args.Length > 0 ? int.Parse(args[0]) : 60); break;
            case "net-fuzz": Fuzz(args.Length > 0 ? int.Parse(args[0]) : 100_000); break;
        }
    }

    // ------------------------------------------------------------ soak

    sealed class SoakTally
    {
        /// <summary>
        /// Matches counts only those that started. Late detections are also counted among the
        /// detected.
        /// </summary>
        public int matches, failedToStart, corrupted, detected, healed, undetected, extraDesyncs, lateDetections, resyncs, stuck;
        public int maxDetectTicks, maxResyncTicks;
        public long ticks, stalled, frames, skipped;
        public readonly List<string> faults = new();
    }

    /// <summary>
    /// Spreads the matches over threads that take the next number from a shared counter, so a slow
    /// match does not hold up the others.
    /// </summary>
    static void Soak(int matches, int threads)
    {
        const int Ticks = 900;
        var total = new SoakTally();
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // match number 0.
        int next = -1;
        var sw = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            // Each thread counts into a tally of its own and takes the lock once, when it has run
            // out of matches.
            var t = new SoakTally();
            int i;
            while ((i = Interlocked.Increment(ref next)) < matches) SoakOne(i, Ticks, t);
            lock (total)
            {
                total.matches += t.matches; total.failedToStart += t.failedToStart; total.corrupted += t.corrupted;
                total.detected += t.detected; total.healed += t.healed; total.undetected += t.undetected; total.extraDesyncs += t.extraDesyncs;
                total.lateDetections += t.lateDetections; total.resyncs += t.resyncs; total.stuck += t.stuck;
                // Longest times are merged by maximum, where the counts are added.
                total.maxDetectTicks = Math.Max(total.maxDetectTicks, t.maxDetectTicks);
                total.maxResyncTicks = Math.Max(total.maxResyncTicks, t.maxResyncTicks);
                total.ticks += t.ticks; total.skipped += t.skipped; total.stalled += t.stalled; total.frames += t.frames;
                total.faults.AddRange(t.faults);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Once the threads are joined, the totals can be read without the lock.
        workers.ForEach(w => w.Join());
        Console.WriteLine($"net-soak: {total.matches} matches ({matches / 2} versus, {matches - matches / 2} duel) of {Ticks} ticks over LiteNetLib on 127.0.0.1, {threads} at a time, {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"  did not start: {total.failedToStart}; stuck before the end: {total.stuck}; input datagrams skipped over a budget: {total.skipped}");
        Console.WriteLine($"  corruptions injected: {total.corrupted}; detected: {total.detected}; detected later than 60 ticks after: {total.lateDetections}; " +
            $"undone by play before the next check (every hash equal, nothing to find): {total.healed}");
        Console.WriteLine($"  desyncs nobody reported (hashes apart with no report): {total.undetected}; reports with no corruption behind them: {total.extraDesyncs}");
        Console.WriteLine($"  snapshots taken by clients: {total.resyncs}; longest corruption-to-detection {total.maxDetectTicks} ticks; the host's state sent at most {total.maxResyncTicks} ticks after the checking tick that found it");
        foreach (var f in total.faults.Take(10)) Console.WriteLine("  fault: " + f);
    }

    /// <summary>
    /// Plays one match as fast as the network allows, then judges it from the notes, hashes and
    /// recordings. The match number alone decides mode, seed, corruption and victim, so a fault's
    /// number is enough to set the same match up again.
    /// </summary>
    static void SoakOne(int i, int ticks, SoakTally t)
    {
        ulong seed = (ulong)i * 7919 + 1;
        using var p = new Pair(i % 2 == 0, seed);
        var start = Stopwatch.StartNew();
        if (!p.Start(() => start.Elapsed.TotalSeconds < 10)) { t.failedToStart++; return; }
        // Together with the mode's i % 2, this makes a cycle of four: versus clean, duel clean,
        // versus corrupted, duel corrupted.
        bool corrupt = i % 4 >= 2;
        // Falls at tick 120 to 619, which leaves time for a check to find it before tick 900.
        // Match 2 has seed 15839, so 120 + 339 = 459.
        int corruptAt = corrupt ? 120 + (int)(seed % 500) : -1;
        var victim = seed % 3 == 0 ? p.host : p.client;
        int corruptedTick = -1;
        var limit = Stopwatch.StartNew();
        // Both machines must reach the last tick; the 60 seconds keep a hung match from blocking
        // its thread.
        while ((p.host.tick < ticks || p.client.tick < ticks) && limit.Elapsed.TotalSeconds < 60)
        {
            int ticked = p.host.tick + p.client.tick;
            p.Frame();
            // unpaced, but not thousands of frames a second while waiting for the network
            if (p.host.tick + p.client.tick == ticked) Thread.Sleep(1);
            // Injected once, between frames, when the victim's own tick gets there. The tick is
            // noted because a frame may have carried it past the planned one.
            if (corruptedTick < 0 && corrupt && victim.tick >= corruptAt)
            {
                Pair.Corrupt(victim, seed * 13);
                corruptedTick = victim.tick;
            }
            if (p.client.phase != NetPhase.Playing || p.host.phase != NetPhase.Playing) break;
        }
        t.matches++;
        t.frames += p.host.frames;
        t.ticks += p.host.tick;
        t.stalled += p.host.stalledTicks;
        t.skipped += p.host.skipped + p.client.skipped;
        // A match cut short counts as stuck and skips the hash and recording checks below.
        if (p.host.tick < ticks || p.client.tick < ticks)
        {
            t.stuck++;
            t.faults.Add($"match {i}: stuck at {p.host.tick}/{p.client.tick}: {string.Join(" | ", p.log)}");
            return;
        }
        var desync = p.hostNotes.Where(n => n.kind == NetNoteKind.Desync).ToList();
        var resyncAt = p.clientNotes.Where(n => n.kind == NetNoteKind.Resynced).Select(n => n.tick).ToList();
        t.resyncs += p.client.resyncs;
        if (corrupt)
        {
            t.corrupted++;
            if (desync.Count > 0)
            {
                t.detected++;
                // Ticks from the flip to the check that found it: a flip at 459 reported for tick
                // 480 gives 21.
                int d = desync[0].tick - corruptedTick;
                t.maxDetectTicks = Math.Max(t.maxDetectTicks, d);
                if (d > 60) t.lateDetections++;
                var sent = p.hostNotes.First(n => n.kind == NetNoteKind.Resynced).tick;
                if (resyncAt.Count > 0) t.maxResyncTicks = Math.Max(t.maxResyncTicks, Math.Max(0, sent - desync[0].tick));
            }
            else if (p.hashes[0].All(kv => !p.hashes[1].TryGetValue(kv.Key, out var o) || o == kv.Value)) t.healed++;
            // One report is expected for one corruption; any more are counted as extra.
            t.extraDesyncs += Math.Max(0, desync.Count - 1);
        }
        else t.extraDesyncs += desync.Count;
        // every hash after the last snapshot (all of them, with none) must agree on both machines
        int from = p.hostNotes.Where(n => n.kind == NetNoteKind.Resynced).Select(n => n.tick).DefaultIfEmpty(0).Max();
        // Only ticks hashed on both machines are compared, so a tick that one side has not reached
        // does not count as wrong.
        int wrong = p.hashes[0].Count(kv => kv.Key > from && p.hashes[1].TryGetValue(kv.Key, out var o) && o != kv.Value);
        // With no corruption injected there is no excuse for a difference at any tick, so this
        // looks at those before a snapshot too.
        bool before = corruptedTick < 0 && p.hashes[0].Any(kv => p.hashes[1].TryGetValue(kv.Key, out var o) && o != kv.Value);
        if (wrong > 0 || before)
        {
            t.undetected++;
            t.faults.Add($"match {i}: {wrong} hashes apart after tick {from}");
        }
        // each machine's recording replays the game as the machine that was not corrupted ran it up to the
        // snapshot, and the host's from there on (the replay knows nothing of the flipped cell)
        var truth = corrupt && victim == p.host ? p.hashes[1] : p.hashes[0];
        for (int m = 0; m < 2; m++)
        {
            var replay = new Dictionary<int, ulong>();
            var s = m == 0 ? p.host : p.client;
            // A recording fails if its bytes do not read back, if Play returns false, or if a
            // replayed hash differs from the reference. With a snapshot at tick 480, ticks up to
            // 480 are held against the uncorrupted machine and later ones against the host. Ticks
            // missing from the reference are passed over.
            if (NetRecording.Read(s.recording!.ToBytes()) is not { } rec || !rec.Play(p.mode, (tk, h) => replay[tk] = h)
                || replay.Any(kv => (kv.Key > from ? p.hashes[0] : truth).TryGetValue(kv.Key, out var h) && h != kv.Value))
                t.faults.Add($"match {i}: the {(m == 0 ? "host" : "client")}'s recording does not replay the match");
        }
    }

    // ------------------------------------------------------------ paced runs

    static void Latency(int seconds)
    {
        var runs = new List<(string name, bool versus, int rtt, int loss, int maxDelay)>
        {
            ("versus 150 ms 5 %", true, 150, 5, 4), ("duel 150 ms 5 %", false, 150, 5, 4),
            ("versus 50 ms 1 %", true, 50, 1, 4), ("duel 50 ms 1 %", false, 50, 1, 4),
            // what a longer delay than the 4-tick cap would buy at 150 ms
            ("versus 150 ms 5 %, delay up to 6", true, 150, 5, 6), ("duel 150 ms 5 %, delay up to 6", false, 150, 5, 6),
        };
        // Each thread writes only its own index, so the results print in the order of the runs
        // however the threads finish.
        var lines = new string[runs.Count];
        var threads = runs.Select((r, k) => new Thread(() => lines[k] = Paced(r.name, r.versus, r.rtt, r.loss, seconds, r.maxDelay))).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        Console.WriteLine($"net-latency: {seconds} s each, 60 frames a second, through a link of half the round trip each way (±10 ms) losing the share given of the datagrams each way");
        foreach (var l in lines) Console.WriteLine(l);
    }

    /// <summary>
    /// Plays one match in real time and returns its figures as a line of text. Corruptions go to
    /// the client, whose resync ends each timing.
    /// </summary>
    static string Paced(string name, bool versus, int rtt, int loss, int seconds, int maxDelay)
    {
        using var p = new Pair(versus, 42, rtt, loss);
        var clock = Stopwatch.StartNew();
        double frame = 1000.0 / 60;
        double due = 0;
        // Sleeps until the next frame is due. Due times run from the start of the clock and not
        // from the last frame, so a late frame is made up by shorter sleeps: the third call aims
        // at 50 ms however long the first two took. The result matters only to Start, which gives
        // up 20 seconds into the run; the measuring loop ignores it.
        bool Wait()
        {
            due += frame;
            double sleep = due - clock.Elapsed.TotalMilliseconds;
            if (sleep > 1) Thread.Sleep((int)sleep);
            return clock.Elapsed.TotalSeconds < 20;
        }
        // a second of lobby first, so the round trip is measured before the host picks the delay
        for (int f = 0; f < 60; f++) { p.Frame(); Wait(); }
        int startRtt = p.hostNet.RoundTripMs(0);
        if (!p.Start(Wait, maxDelay)) return $"{name}: did not start";
        // Counters so far, subtracted at the end so that lobby and start-up traffic stay out of
        // the rates.
        long lost0 = p.link?.lost ?? 0, passed0 = p.link?.passed ?? 0;
        long startFrames = p.host.frames, startStalls = p.host.stalledTicks, clientStartStalls = p.client.stalledTicks;
        long hostBytes0 = p.host.bytesOut, clientBytes0 = p.client.bytesOut, hostWire0 = p.hostNet.bytesSent, clientWire0 = p.clientNet.bytesSent;
        var begin = clock.Elapsed;
        int longest = 0, streak = 0, corruptions = 0;
        long rttSum = 0, rttCount = 0;
        var resyncMs = new List<double>();
        var fixMs = new List<double>();
        // Negative means no such event is waiting for a resync.
        double foundAt = -1;
        int desyncNotes = 0;
        double corruptedAt = -1;
        int nextCorruption = 600;
        int seenClientResyncs = 0;
        while ((clock.Elapsed - begin).TotalSeconds < seconds)
        {
            int before = p.client.tick;
            p.Frame();
            // Consecutive frames in which the client's tick did not move; at 60 frames a second a
            // streak of 6 is 100 ms.
            streak = p.client.tick == before ? streak + 1 : 0;
            longest = Math.Max(longest, streak);
            rttSum += p.hostNet.RoundTripMs(0);
            rttCount++;
            int seen = p.hostNotes.Count(n => n.kind == NetNoteKind.Desync);
            // The host's notes only accumulate, so a higher count means a new report, timed at the
            // frame that showed it.
            if (seen > desyncNotes) { desyncNotes = seen; foundAt = clock.Elapsed.TotalMilliseconds; }
            if (p.client.tick >= nextCorruption)
            {
                // The argument is a multiple of 600, so in versus the flip lands on the same cell
                // each time, at coordinates 2 and 2.
                Pair.Corrupt(p.client, (ulong)nextCorruption);
                corruptions++;
                corruptedAt = clock.Elapsed.TotalMilliseconds;
                nextCorruption += 600;
            }
            if (p.client.resyncs > seenClientResyncs)
            {
                seenClientResyncs = p.client.resyncs;
                if (corruptedAt >= 0) resyncMs.Add(clock.Elapsed.TotalMilliseconds - corruptedAt);
                if (foundAt >= 0) fixMs.Add(clock.Elapsed.TotalMilliseconds - foundAt);
                // Both marks are cleared so that a further resync with no new corruption or report
                // adds no sample.
                corruptedAt = foundAt = -1;
            }
            Wait();
        }
        // Rates use the time really spent, as the last frame can run past the seconds asked for.
        double secs = (clock.Elapsed - begin).TotalSeconds;
        double minutes = secs / 60;
        long hostStalls = p.host.stalledTicks - startStalls, clientStalls = p.client.stalledTicks - clientStartStalls;
        return $"{name}: delay {p.host.delay} ticks (round trip {startRtt} ms at the start, {rttSum / Math.Max(1, rttCount)} ms on average); {p.host.frames - startFrames} frames, ticks {p.host.tick}; " +
            $"stalled ticks a minute host {hostStalls / minutes:F0}, client {clientStalls / minutes:F0}; longest stall {longest} frames ({longest * frame:F0} ms); " +
            $"sent a second per player: host {(p.host.bytesOut - hostBytes0) / secs:F0} B payload / {(p.hostNet.bytesSent - hostWire0) / secs:F0} B on the wire, " +
            $"client {(p.client.bytesOut - clientBytes0) / secs:F0} B / {(p.clientNet.bytesSent - clientWire0) / secs:F0} B; " +
            $"corruptions {corruptions}, resynced {resyncMs.Count}, at worst {(resyncMs.Count > 0 ? resyncMs.Max() : 0):F0} ms from corruption " +
            $"to the client's resync (the check is every 60 ticks), {(fixMs.Count > 0 ? fixMs.Max() : 0):F0} ms from the host's finding it; desyncs host {p.host.desyncs}; " +
            $"link lost {(p.link?.lost ?? 0) - lost0} of {(p.link?.lost ?? 0) - lost0 + (p.link?.passed ?? 0) - passed0} datagrams";
    }

    // ------------------------------------------------------------ fuzz

    static void Fuzz(int count)
    {
        var sw = Stopwatch.StartNew();
        var lobby = NetFuzz.Lobby(count, 1);
        Console.WriteLine($"net-fuzz lobby: {lobby.datagrams} datagrams at one host in its lobby in {sw.Elapsed.TotalSeconds:F1} s: {lobby.drops} drops, " +
            $"{lobby.unreadable} unreadable (caught faults), {lobby.retained} bytes retained after, {lobby.allocated / Math.Max(1, lobby.datagrams)} bytes allocated a datagram");
        sw.Restart();
        var play = NetFuzz.Play(count, 2);
        Console.WriteLine($"net-fuzz play: {play.datagrams} datagrams into {play.matches} matches in play in {sw.Elapsed.TotalSeconds:F1} s: {play.drops} drops, {play.unreadable} unreadable");
        sw.Restart();
        // raw UDP at a LiteNetLib host: what reaches the session is what LiteNetLib lets through
        using var hostNet = LiteTransport.Host(0, LockstepSession.MaxPeers, IPAddress.Loopback);
        hostNet.discoveryReply = LanDiscovery.MakeAnswer("fuzzed", 0, 1, 1);
        var (mode, setup, owners) = NetSetups.TwoPeople(true);
        var host = LockstepSession.Host(hostNet, mode, setup, 1, owners);
        int lines = 0;
        host.log = _ => lines++;
        // Port 0 lets the system choose a free port for the sender.
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, hostNet.port);
        // The fixed seed keeps the datagrams the same from run to run.
        var r = new ModelRandom(3);
        var buf = new byte[1400];
        // Passing true collects garbage before measuring, here and after the run, so the two
        // figures compare memory still held and not leftovers.
        long heap0 = GC.GetTotalMemory(true);
        double worstUpdate = 0;
        for (int i = 0; i < count; i++)
        {
            // About one datagram in eight may be up to 1399 bytes long and the rest up to 63. A
            // length of 0 is possible and sends an empty datagram.
            int n = (int)(r.Next() % 8) == 0 ? (int)(r.Next() % 1400) : (int)(r.Next() % 64);
            for (int k = 0; k < n; k++) buf[k] = (byte)r.Next();
            // a LiteNetLib header byte now and then, so its own parsing goes past the first check
            if (n > 0 && r.Next() % 2 == 0) buf[0] = (byte)(r.Next() % 32);
            udp.Send(buf, n, to);
            // The host is updated once per 16 datagrams, so it meets them in bursts. Only these
            // updates are timed for the slowest figure.
            if (i % 16 == 0)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Update(default);
                worstUpdate = Math.Max(worstUpdate, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        // Gives the host time to work through what is still queued before the heap is measured.
        for (int f = 0; f < 100; f++) { host.Update(default); Thread.Sleep(1); }
        long heap1 = GC.GetTotalMemory(true);
        // The zero crashes are fixed text and not a count: an exception thrown out of Send or
        // Update would end the run before this line.
        Console.WriteLine($"net-fuzz raw UDP: {count} datagrams at a LiteNetLib host in {sw.Elapsed.TotalSeconds:F1} s: crashes 0, host still {host.phase}, " +
            $"{lines} drop lines, slowest update {worstUpdate:F1} ms (no hang), heap {heap0 / 1024} KB before, {heap1 / 1024} KB after; " +
            $"process peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }
}
