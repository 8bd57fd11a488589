using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>What the duel screen shows over the fields, filled in by the scene: the boards and cards are the screen's.</summary>
public interface IDuelBoards
{
    void RoundStarted(int round);
    void RoundOver(int winner);
    void MatchOver(int winner);
    bool Paused { get; }
    void Pause();
}

/// <summary>
/// Runs an egg duel on the screen: the match ticks at a fixed 1/60 s from the game clock (the time accumulated,
/// the catch-up capped), fed each tick by the people's controls and the computers' own players; after every tick
/// the fields' views start what the tick did and the sounds play; every frame the views and the heads-up show the
/// match as it stands. Pause (Escape, Start on any pad) stops both fields, and they go on after a 3-2-1. A steady
/// frame allocates nothing.
/// </summary>
public sealed class DuelScene : Component
{
    public const double TickSeconds = 1.0 / DuelRules.TicksPerSecond;
    /// <summary>At most this many ticks in one frame; a longer stall is let go rather than played in a rush.</summary>
    public const int MaxCatchUp = 4;
    /// <summary>Ticks the board shows before a round's first tick, while its banner is up.</summary>
    public const int ReadyTicks = 45;

    public DuelMatch match = null!;
    public readonly DuelFieldView[] views = new DuelFieldView[2];
    public DuelHud hud = null!;
    public IDuelBoards? boards;
    public SoundClip? shotSound, bounceSound, breakSound, winSound, loseSound;
    /// <summary>A duel over the network: the session runs the ticks from every machine's inputs, this one sends its own sides'.</summary>
    public DuelNetDriver? net;
    readonly byte[] _netLocal = new byte[8];

    DuelControls _controls = null!;
    readonly DuelControls.Reading[] _readings = new DuelControls.Reading[2];
    readonly int[] _bounces = new int[2];
    readonly DuelDevice?[] _devices = new DuelDevice?[2];
    double _accumulated;
    int _ready;
    /// <summary>Frames in which a person's fire is not read: the press or click that closed a board.</summary>
    int _quietFrames;
    /// <summary>Ticks run since the screen opened (tests read it).</summary>
    public long ticks { get; private set; }

    public void Begin(DuelMatch m)
    {
        match = m;
        _controls = DuelControls.For(engine);
        for (int s = 0; s < 2; s++) _devices[s] = m.setup[s].player is DuelPerson p ? p.device : null;
        _ready = ReadyTicks;
        _accumulated = 0;
    }

    /// <summary>The same sides again on a new board from the game's random numbers.</summary>
    public void Rematch()
    {
        match.Rematch(SeedFrom(engine.random));
        foreach (var v in views) v.Clear();
        _ready = ReadyTicks;
        _accumulated = 0;
        Array.Clear(_readings);
        boards?.RoundStarted(match.round);
        Quiet();
    }

    /// <summary>A duel's seed from the game's generator, so a recording of the game replays the same boards.</summary>
    public static ulong SeedFrom(Rng random) => (ulong)random.NextUInt() << 32 | random.NextUInt();

    /// <summary>The next frame or two take no fire from the people (a board was just closed with a press).</summary>
    public void Quiet() => _quietFrames = 2;

    bool Covered => SettingsPanel.IsOpen(engine) || HowToPlay.Blocks(engine) || ResumeCountdown.Holds(engine);

    public override void OnFrame()
    {
        if (match == null) return;
        if (net != null) { NetFrame(); return; }
        bool paused = boards?.Paused == true || Covered;
        if (!paused && PausePressed())
        {
            boards?.Pause();
            paused = true;
        }
        bool running = !paused && match.phase == DuelMatchPhase.Playing && _ready <= 0;
        if (!paused)
        {
            ReadPeople();
            _accumulated += time.deltaTime;
            int n = 0;
            while (_accumulated >= TickSeconds - 1e-9 && n < MaxCatchUp)
            {
                _accumulated -= TickSeconds;
                n++;
                Step();
            }
            if (n == MaxCatchUp && _accumulated > TickSeconds) _accumulated = 0;
        }
        float dt = paused ? 0 : time.deltaTime;
        for (int s = 0; s < 2; s++)
            views[s].Sync(dt, guide: _devices[s] != null && GameSettings.Of(engine).aimGuide, running: running);
        hud.Sync(match, dt);
    }

    /// <summary>
    /// A frame of a network duel: a board does not stop it (the other machine plays on), it only holds this
    /// machine's sides still; the ticks run when the session has every side's input.
    /// </summary>
    void NetFrame()
    {
        var n = net!;
        bool boardUp = boards?.Paused == true || Covered;
        if (!boardUp && !n.over && PausePressed())
        {
            boards?.Pause();
            boardUp = true;
        }
        ReadPeople();
        Array.Clear(_netLocal);
        if (!boardUp && !n.over)
            for (int s = 0; s < 2; s++)
                if (_devices[s] != null)
                    DuelLockstep.Write(DuelControls.Input(ref _readings[s], match.fields[s], match.tick), _netLocal.AsSpan(s * 4, 4));
        n.Step(_netLocal);
        float dt = time.unscaledDeltaTime;
        bool running = match.phase == DuelMatchPhase.Playing && !n.game.readying;
        for (int s = 0; s < 2; s++)
            views[s].Sync(dt, guide: _devices[s] != null && GameSettings.Of(engine).aimGuide, running: running);
        hud.Sync(match, dt);
    }

    /// <summary>Takes the network's match: this machine's own sides and their devices; every tick's events played.</summary>
    public void BeginNet(DuelNetDriver driver, DuelDevice?[] own)
    {
        net = driver;
        Begin(driver.game.match);
        for (int s = 0; s < 2; s++) _devices[s] = own[s];
        _ready = 0;
        driver.game.ticked = played =>
        {
            ticks++;
            AfterTick(played);
        };
    }

    bool PausePressed()
    {
        if (input.KeyPressed(Key.Escape)) return true;
        for (int pad = 0; pad < InputFrame.MaxPads; pad++)
            if (input.PadPressed(pad, PadButton.Start)) return true;
        return false;
    }

    void ReadPeople()
    {
        bool quiet = _quietFrames > 0;
        if (quiet) _quietFrames--;
        for (int s = 0; s < 2; s++)
        {
            if (_devices[s] is not { } device) continue;
            int pointerAim = -1;
            if (device == DuelDevice.Mouse)
                pointerAim = DuelControls.AimToward(views[s].shooterWorld, engine.camera.ScreenToWorld(input.pointer));
            int before = _readings[s].fireTicks;
            _controls.Read(input, device, pointerAim, !input.pointerOverUi, ref _readings[s]);
            if (quiet) _readings[s].fireTicks = before;
        }
    }

    void Step()
    {
        if (match.phase == DuelMatchPhase.MatchOver) return;
        if (_ready > 0)
        {
            _ready--;
            return;
        }
        ticks++;
        DuelInput l = Input(0), r = Input(1);
        // between rounds the fields are not stepped: what they did last is not done again
        bool played = match.phase == DuelMatchPhase.Playing;
        match.Tick(l, r);
        AfterTick(played);
        foreach (var ev in match.events)
            if (ev.kind == DuelMatchEventKind.RoundStarted) _ready = ReadyTicks;
    }

    /// <summary>What a tick did, on the screen: the fields' views, the sounds, the boards.</summary>
    void AfterTick(bool played)
    {
        for (int s = 0; s < 2 && played; s++)
        {
            var f = match.fields[s];
            views[s].AfterTick();
            foreach (var ev in f.events)
                switch (ev.kind)
                {
                    case DuelEventKind.Fired or DuelEventKind.AutoFired:
                        engine.audio.Play(shotSound);
                        _bounces[s] = 0;
                        break;
                    case DuelEventKind.Popped:
                        engine.audio.Play(breakSound);
                        break;
                }
            if (f.phase == DuelPhase.Flying && f.flight.bounces > _bounces[s])
            {
                _bounces[s] = f.flight.bounces;
                engine.audio.Play(bounceSound);
            }
        }
        foreach (var ev in match.events)
            switch (ev.kind)
            {
                case DuelMatchEventKind.Sent:
                    hud.Sent(ev.side, ev.count);
                    break;
                case DuelMatchEventKind.RoundWon when match.phase != DuelMatchPhase.MatchOver:
                    engine.audio.Play(WinSound(ev.side));
                    boards?.RoundOver(ev.side);
                    break;
                case DuelMatchEventKind.RoundDrawn:
                    engine.audio.Play(loseSound);
                    boards?.RoundOver(-1);
                    break;
                case DuelMatchEventKind.MatchWon:
                    engine.audio.Play(WinSound(ev.side));
                    boards?.MatchOver(ev.side);
                    break;
                case DuelMatchEventKind.RoundStarted:
                    foreach (var v in views) v.Clear();
                    boards?.RoundStarted(ev.count);
                    break;
            }
    }

    /// <summary>A person's win cheers; the computer beating the one person playing it sounds like the loss it is.</summary>
    SoundClip? WinSound(int side)
    {
        bool winnerPerson = _devices[side] != null, loserPerson = _devices[1 - side] != null;
        return !winnerPerson && loserPerson ? loseSound : winSound;
    }

    DuelInput Input(int side)
    {
        var bot = match.bots[side];
        if (bot != null) return bot.Next(match, side);
        if (_devices[side] == null) return default;
        return DuelControls.Input(ref _readings[side], match.fields[side], match.tick);
    }

    /// <summary>Whether a round's board is showing before its first tick.</summary>
    public bool readying => _ready > 0;
}
