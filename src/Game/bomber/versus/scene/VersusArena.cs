using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What the arena's screen is doing: counting a round in, playing it, showing its end card, or the results.</summary>
public enum VersusStage : byte { Countdown, Playing, RoundEnd, Results }

/// <summary>
/// Runs a versus match on the screen: steps the model at a fixed 1/60 s from the game clock (the time that
/// comes in is saved up, and a long frame catches up a few steps at most), feeds it the people's controls and
/// the computer players' choices, plays the sounds of what happened, and moves between the 3-2-1, the round,
/// the round's end card and the results. Pausing stops everything for everyone. Holds no rules of its own:
/// the view and the heads-up cards only draw the match it runs. Allocates nothing per frame in play.
/// </summary>
public sealed class VersusArena : Component
{
    public const double Step = 1.0 / VersusMatch.TicksPerSecond;
    /// <summary>Steps a frame may run to catch up after a slow one; what is left over is dropped.</summary>
    public const int MaxCatchUp = 4;
    /// <summary>Model ticks per step while only computer players are left (and the setup allows it).</summary>
    public const int FastTicks = 4;
    /// <summary>Steps of each number of the 3-2-1 before a round and after a pause.</summary>
    public const int CountStep = 36, CountFrom = 3;
    /// <summary>How long the round's end card stays up, in steps.</summary>
    public const int RoundEndSteps = 150;

    public VersusMatch match { get; private set; } = null!;
    public VersusSetup setup { get; private set; } = new();
    public VersusControls controls { get; private set; } = null!;
    public ulong seed { get; private set; }
    readonly VersusBot?[] _bots = new VersusBot?[VersusSlots.Count];
    VersusInputs _inputs;

    public VersusStage stage { get; private set; }
    /// <summary>Steps left in the 3-2-1 or on the end card.</summary>
    public int stageLeft { get; private set; }
    public bool paused { get; private set; }
    /// <summary>The slot whose player paused, −1 when that cannot be told.</summary>
    public int pausedBy { get; private set; } = -1;
    /// <summary>The gamepad (0 to 3) whose pulling out paused the match, −1 when a person paused it.</summary>
    public int unpluggedPad { get; private set; } = -1;
    /// <summary>Steps run while not paused: what the view's animations count in, so they stop with the game.</summary>
    public long steps { get; private set; }
    /// <summary>Model ticks run in this match.</summary>
    public long ticks { get; private set; }
    /// <summary>The round runs at <see cref="FastTicks"/> times its speed now.</summary>
    public bool fast => net == null && stage == VersusStage.Playing && setup.fastForward && match.OnlyComputersLeft;

    /// <summary>Called after every model tick (a test follows the match's hash through it).</summary>
    public Action<VersusMatch>? ticked;

    public VersusBoardView? view;
    public VersusHud? hud;
    /// <summary>Set for a match over the network: the lockstep session runs the ticks, and no one machine pauses them.</summary>
    public VersusNetDriver? net;
    /// <summary>The pause board and the results board, shown by the arena.</summary>
    public SceneObject? pauseBoard, resultsBoard;
    public UIText? pausedByText;
    /// <summary>Fills the results board once the match is over.</summary>
    public Action<VersusArena>? showResults;

    SoundClip? _drop, _boom, _pickup, _death, _win, _lose;
    double _saved;
    /// <summary>Each slot's gamepad was plugged in last frame: pulling it out is what pauses, not never having it.</summary>
    readonly bool[] _padIn = new bool[VersusSlots.Count];
    /// <summary>Lines for the terminal: what a developer follows (a desktop test reads them), off for players.</summary>
    public bool chatty;

    /// <summary>Starts a match of <paramref name="setup"/> (made sane) from <paramref name="seed"/>.</summary>
    public void Begin(VersusSetup setup, ulong seed)
    {
        this.setup = setup.Validate().sane;
        this.seed = seed;
        engine.time.timeScale = 1;
        if (net != null)
        {
            // the session's game holds the match and its computer players, alike on every machine
            match = net.match;
            controls = VersusControls.For(engine, net.localControls);
            net.game.ticked = m => Happened(m.events);
        }
        else
        {
            match = new VersusMatch(this.setup, seed);
            controls = VersusControls.For(engine, this.setup);
            for (int s = 0; s < VersusSlots.Count; s++)
                _bots[s] = this.setup.slots[s].kind == VersusSlotKind.Computer ? VersusBot.For(match, s) : null;
        }
        var a = engine.assets;
        _drop = a.TrySound("bomb_place");
        _boom = a.TrySound("explosion");
        _pickup = a.TrySound("pickup");
        _death = a.TrySound("death");
        _win = a.TrySound("win");
        _lose = a.TrySound("lose");
        Count();
    }

    void Count()
    {
        stage = VersusStage.Countdown;
        stageLeft = CountStep * CountFrom;
    }

    /// <summary>The number the 3-2-1 shows, 0 when none runs.</summary>
    public int countdownDigit => stage == VersusStage.Countdown ? (stageLeft + CountStep - 1) / CountStep : 0;

    public override void OnFrame()
    {
        // the help over the pause board takes the press that closes it
        if (stage != VersusStage.Results && !HowToPlay.Blocks(engine))
        {
            WatchPads();
            if (!paused && controls.PausePressed(input, out int who)) Pause(who);
            // the board takes Escape itself; Start on any pad resumes as it paused
            else if (paused && AnyPadStart()) Resume();
        }
        // nobody pauses a match over the network: the board comes up over it while it goes on
        if (!paused || net != null)
        {
            _saved += time.deltaTime;
            int n = 0;
            // a hair under a step still counts: the frame times are floats
            while (_saved >= Step - 1e-7 && n < MaxCatchUp)
            {
                _saved -= Step;
                n++;
                StepOnce();
            }
            if (_saved > Step) _saved = 0;
        }
        view?.Sync();
        hud?.Sync();
    }

    /// <summary>
    /// A gamepad pulled out while its player is still in the round pauses everyone: that player would stand still
    /// in the flames. Plugging it back in does not resume by itself; whoever is ready picks Resume.
    /// </summary>
    void WatchPads()
    {
        for (int s = 0; s < VersusSlots.Count; s++)
        {
            int pad = VersusControls.PadIndex(setup.slots[s].device);
            if (setup.slots[s].kind != VersusSlotKind.Person || pad < 0) continue;
            bool now = input.PadConnected(pad);
            bool pulled = _padIn[s] && !now;
            _padIn[s] = now;
            if (pulled && match.players[s].alive && stage is VersusStage.Playing or VersusStage.Countdown) Unplugged(s, pad);
        }
    }

    void Unplugged(int slot, int pad)
    {
        if (!paused) Pause(slot);
        unpluggedPad = pad;
        if (pausedByText != null) pausedByText.text = $"Gamepad {pad + 1} was unplugged —\nplug it back in or pick Resume";
        if (chatty) Log.Info($"versus: gamepad {pad + 1} unplugged, {VersusLook.Names[slot]}'s; paused");
    }

    bool AnyPadStart()
    {
        for (int p = 0; p < InputFrame.MaxPads; p++)
            if (input.PadPressed(p, PadButton.Start)) return true;
        return false;
    }

    void StepOnce()
    {
        steps++;
        switch (stage)
        {
            case VersusStage.Countdown:
                if (--stageLeft <= 0) stage = VersusStage.Playing;
                break;
            case VersusStage.Playing when net != null:
            case VersusStage.RoundEnd when net != null:
                NetStep();
                break;
            case VersusStage.Playing:
                int n = fast ? FastTicks : 1;
                for (int i = 0; i < n && stage == VersusStage.Playing; i++) TickModel();
                break;
            case VersusStage.RoundEnd:
                if (--stageLeft > 0) break;
                if (match.phase == VersusPhase.MatchOver) ShowResults();
                else
                {
                    match.NextRound();
                    Count();
                }
                break;
        }
    }

    /// <summary>
    /// A step over the network: the ticks the session can run (none while it waits, two while catching up); the
    /// break between rounds is ticked by the session too, and the next round starts when its tick does.
    /// </summary>
    void NetStep()
    {
        controls.Read(input, ref _inputs);
        net!.Step(_inputs, paused || net.over);
        match = net.match;
        if (stage == VersusStage.RoundEnd)
        {
            if (stageLeft > 0) stageLeft--;
            if (match.phase == VersusPhase.Playing) stage = VersusStage.Playing;
            else if (stageLeft <= 0 && match.phase == VersusPhase.MatchOver) ShowResults();
        }
    }

    void TickModel()
    {
        controls.Read(input, ref _inputs);
        for (int s = 0; s < VersusSlots.Count; s++)
            if (_bots[s] is { } bot) _inputs[s] = bot.Decide(match);
        Happened(match.Tick(_inputs));
    }

    void Happened(ReadOnlySpan<VersusEvent> events)
    {
        ticks++;
        bool dropped = false, boom = false, picked = false, died = false;
        foreach (ref readonly var e in events)
        {
            switch (e.kind)
            {
                case VersusEventKind.Dropped: dropped = true; break;
                case VersusEventKind.Exploded: boom = true; break;
                case VersusEventKind.PickedUp: picked = true; break;
                case VersusEventKind.Died: died = true; break;
                case VersusEventKind.RoundOver: RoundOver(e.slot); break;
            }
            view?.Happened(e);
        }
        // one of each sound a tick, however many bombs went off together
        if (dropped) engine.audio.Play(_drop);
        if (boom) engine.audio.Play(_boom);
        if (picked) engine.audio.Play(_pickup);
        if (died) engine.audio.Play(_death);
        ticked?.Invoke(match);
    }

    void RoundOver(int winner)
    {
        stage = VersusStage.RoundEnd;
        stageLeft = RoundEndSteps;
        engine.audio.Play(winner >= 0 ? _win : _lose);
        if (chatty) Log.Info(match.phase == VersusPhase.MatchOver
            ? $"versus: round {match.round} over, {Who(winner)} wins the match ({Score()})"
            : $"versus: round {match.round} over, {(winner >= 0 ? Who(winner) + " wins" : "a draw")} ({Score()})");
    }

    string Who(int slot) => slot >= 0 ? VersusLook.Names[slot] : "nobody";

    string Score()
    {
        var parts = new List<string>();
        for (int s = 0; s < VersusSlots.Count; s++)
            if (match.players[s].inPlay) parts.Add($"{VersusLook.Names[s]} {match.players[s].wins}");
        return string.Join(", ", parts);
    }

    void ShowResults()
    {
        stage = VersusStage.Results;
        showResults?.Invoke(this);
        resultsBoard?.SetShown(true);
    }

    // ---------------------------------------------------------------- the boards' buttons

    public void Pause(int slot)
    {
        if (paused || stage == VersusStage.Results) return;
        paused = true;
        pausedBy = slot;
        unpluggedPad = -1;
        if (net == null) time.timeScale = 0;
        if (pausedByText != null)
            pausedByText.text = net != null ? "The match goes on for the others:\nyour players stand still" 
                : slot >= 0 ? $"{VersusLook.Names[slot]} paused the match" : "The match is paused";
        pauseBoard?.SetShown(true);
        if (chatty) Log.Info(slot >= 0 ? $"versus: paused by {VersusLook.Names[slot]}" : "versus: paused");
    }

    /// <summary>Back to the match; a round under way counts 3-2-1 first, so nobody is caught off guard.</summary>
    public void Resume()
    {
        if (!paused) return;
        paused = false;
        time.timeScale = 1;
        pauseBoard?.SetShown(false);
        if (stage == VersusStage.Playing && net == null) Count();
        if (chatty) Log.Info("versus: resumed");
    }

    /// <summary>The same setup from the start, on a new board.</summary>
    public void Restart()
    {
        if (net != null) return;
        time.timeScale = 1;
        engine.screens.Open(ScreenNames.Versus, setup);
    }

    public void ToSetup()
    {
        time.timeScale = 1;
        if (net != null) { ToNetwork(); return; }
        if (engine.screens.Has(ScreenNames.VersusSetup)) engine.screens.Open(ScreenNames.VersusSetup, setup);
        else engine.screens.Open(ScreenNames.MainMenu);
    }

    /// <summary>Leaves a match over the network for the network screen, with its rules.</summary>
    public void ToNetwork()
    {
        net?.Leave("left the match");
        engine.screens.Open(ScreenNames.VersusNet, new VersusNetArgs(setup));
    }

    public void ToMenu()
    {
        net?.Leave("left the match");
        time.timeScale = 1;
        engine.screens.Open(ScreenNames.MainMenu);
    }
}
