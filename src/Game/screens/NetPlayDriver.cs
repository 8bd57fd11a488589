using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// A match's ticks over the network: this machine's people's inputs go to the lockstep session, which runs
/// each tick once every slot's input is in. Shows who the match waits for after a stall, a small connection
/// pill per player on another machine, what happens to a player who drops (the host gives the slot to a
/// computer after <see cref="DropWait"/> seconds), and a board when the match is over for this machine.
/// </summary>
public class NetPlayDriver : Component
{
    /// <summary>How long a dropped player's slot waits before a computer takes it.</summary>
    public const float DropWait = 20;
    /// <summary>A stall longer than this says who the match waits for.</summary>
    public const float StallShown = 0.1f;
    const int Pills = LockstepSession.MaxPeers;

    public LockstepSession session = null!;
    public INetTransport transport = null!;
    /// <summary>What the lines call a slot (the arena's colours, the duel's sides).</summary>
    public Func<int, string> slotName = s => "Player " + (s + 1);
    /// <summary>The word "versus" or "duel" of the lines on stderr.</summary>
    public string logAs = "versus";

    public UIText? waitingText, ended;
    public SceneObject? waitingPill, endedBoard;
    public readonly SceneObject?[] pills = new SceneObject?[Pills];
    public readonly UIText?[] pillTexts = new UIText?[Pills];
    public readonly SceneObject?[] pillDots = new SceneObject?[Pills];

    /// <summary>Seconds without a tick while in play.</summary>
    public float stalled { get; private set; }
    public bool over { get; private set; }
    /// <summary>When each machine dropped (unscaled seconds), or −1.</summary>
    readonly double[] _droppedAt = [-1, -1, -1, -1];
    readonly int[] _pillMachine = new int[Pills];
    readonly int[] _pillShown = new int[Pills];
    int _pillCount, _waitShown = -1;
    string _line = "";
    float _lineFor;

    /// <summary>Say on stderr what the match does (its delay, every 300th tick's hash), for a developer and the desktop tests.</summary>
    public bool chatty;
    /// <summary>The pills say the round trip alone.</summary>
    public bool compact;
    public SceneObject? pillStrip;

    /// <summary>Hangs the pills just under <paramref name="o"/> (the duel's pause button, wherever its layout puts it).</summary>
    public void PillsUnder(SceneObject o)
    {
        if (pillStrip?.ui is not { } ui) return;
        pillStrip.SetParent(o, false);
        ui.SetAnchor(0.5f, 0);
        pillStrip.position = new Vector3(0, -6, 0);
    }

    public override void OnStart()
    {
        if (chatty)
        {
            Log.Info($"{logAs}: network match as machine {session.index}, input delay {session.delay} ticks");
            session.hashed = (t, h) => { if (t % 300 == 0) Log.Info($"{logAs}: tick {t} hash {h:x16}"); };
        }
        var owners = session.owners;
        for (int s = 0; s < owners.Length; s++)
        {
            int o = owners[s];
            if (o == session.index || o == NetMessage.NoOwner || Array.IndexOf(_pillMachine, o, 0, _pillCount) >= 0 || _pillCount >= Pills) continue;
            _pillMachine[_pillCount++] = o;
        }
        Array.Fill(_pillShown, int.MinValue);
        for (int i = 0; i < Pills; i++)
        {
            if (pills[i] is not { } p) continue;
            p.SetShown(i < _pillCount);
            p.position = new Vector3((i - (_pillCount - 1) / 2f) * (p.ui!.size.X + 8), 0, 0);
        }
    }

    // whatever takes the match away, the others are told and the socket is closed
    public override void OnRemoved() => Leave("left the match");

    public void Leave(string why)
    {
        if (session.phase != NetPhase.Over) session.Leave(why);
        Close();
    }

    bool _closed;

    void Close()
    {
        over = true;
        if (_closed) return;
        _closed = true;
        transport.Dispose();
    }

    /// <summary>Runs what ticks can run with this machine's slots' inputs (<see cref="LockstepSession.Update"/>'s bytes).</summary>
    public int Step(ReadOnlySpan<byte> local)
    {
        if (over) return 0;
        int ran = session.Update(local);
        stalled = ran > 0 ? 0 : stalled + time.unscaledDeltaTime;
        Notes();
        return ran;
    }

    void Notes()
    {
        while (session.TryNote(out var note))
        {
            switch (note.kind)
            {
                case NetNoteKind.Left when note.peer is > 0 and <= LockstepSession.MaxPeers:
                    _droppedAt[note.peer] = time.unscaledTime;
                    Say($"{NameOf(note.peer)} left: a computer plays {SlotsOf(note.peer)} in {(int)DropWait} s", DropWait);
                    break;
                case NetNoteKind.Computer:
                    Say($"A computer player takes over {slotName(Math.Clamp(note.slot, 0, session.owners.Length - 1))}", 4);
                    break;
                case NetNoteKind.Desync:
                    Say("The machines disagreed: the host's match is taken", 3);
                    break;
                case NetNoteKind.Ended:
                    End(note.text);
                    break;
            }
        }
        if (session.phase == NetPhase.Over && !over) End("the connection was closed");
    }

    void End(string why)
    {
        if (over) return;
        if (chatty) Log.Info(logAs + ": network match over: " + why);
        Close();
        foreach (var p in pills) p?.SetShown(false);
        if (ended != null) ended.text = Sentence(why);
        endedBoard?.SetShown(true);
    }

    static string Sentence(string s) => s.Length == 0 ? "The match is over" : char.ToUpperInvariant(s[0]) + s[1..];

    string SlotsOf(int machine)
    {
        var names = new List<string>();
        var owners = session.owners;
        for (int s = 0; s < owners.Length; s++) if (owners[s] == machine) names.Add(slotName(s));
        return names.Count == 0 ? "their slot" : string.Join(" and ", names);
    }

    string NameOf(int machine)
    {
        foreach (var p in session.lobby) if (p.index == machine) return p.name;
        return machine == 0 ? "The host" : "A player";
    }

    void Say(string line, float seconds)
    {
        _line = line;
        _lineFor = seconds;
        _waitShown = int.MinValue;
    }

    public override void OnFrame()
    {
        if (over) { waitingPill?.SetShown(false); return; }
        // the host gives a dropped machine's slots to computers once the wait is over
        if (session.isHost)
            for (int m = 1; m < _droppedAt.Length; m++)
            {
                if (_droppedAt[m] < 0 || time.unscaledTime - _droppedAt[m] < DropWait) continue;
                _droppedAt[m] = -1;
                var owners = session.owners;
                for (int s = 0; s < owners.Length; s++)
                    if (owners[s] == m) session.ReplaceWithComputer(s, 1);
            }
        if (_lineFor > 0) _lineFor -= time.unscaledDeltaTime;
        ShowWaiting();
        ShowPills();
    }

    void ShowWaiting()
    {
        int mask = stalled > StallShown ? session.waitingFor : 0;
        int key = _lineFor > 0 ? -2 : mask;
        if (key == _waitShown) return;
        _waitShown = key;
        if (waitingText == null || waitingPill == null) return;
        if (_lineFor > 0) waitingText.text = _line;
        else if (mask != 0)
        {
            int slot = System.Numerics.BitOperations.TrailingZeroCount(mask);
            int machine = slot < session.owners.Length ? session.owners[slot] : 0;
            waitingText.text = $"Waiting for {NameOf(machine)} ({slotName(slot)})…";
        }
        waitingPill.SetShown(_lineFor > 0 || mask != 0);
    }

    void ShowPills()
    {
        for (int i = 0; i < _pillCount; i++)
        {
            int m = _pillMachine[i];
            int rtt = session.RoundTripMs(m);
            // steps of 10 ms, so the text changes a few times a second at most
            int shown = rtt < 0 ? -1 : rtt / 10;
            if (shown == _pillShown[i] || pillTexts[i] == null) continue;
            _pillShown[i] = shown;
            string ms = rtt < 0 ? "gone" : $"{shown * 10} ms";
            pillTexts[i]!.text = compact ? ms : $"{NameOf(m)} · {ms}";
            if (pillDots[i]?.image is { } dot)
                dot.color = rtt < 0 ? Color.Hex("#9AA0AA") : rtt < 100 ? Color.Hex("#2DBE60") : rtt < 250 ? Color.Hex("#FFC93C") : Color.Hex("#E84A5F");
        }
    }

    /// <summary>The pills, the waiting line and the end board, made at set-up.</summary>
    /// <summary>
    /// <paramref name="compact"/>: small pills of the round trip alone, <paramref name="pillsTop"/> below the window's
    /// top (the duel has one other machine and little room between its fields).
    /// </summary>
    public static T Build<T>(Engine e, SceneObject on, LockstepSession session, INetTransport transport, Action toLobby, Action toMenu,
        bool chatty = false, bool compact = false, float pillsTop = 6)
        where T : NetPlayDriver, new()
    {
        var d = on.Add<T>();
        d.compact = compact;
        float pw = compact ? 76 : 200;
        d.chatty = chatty;
        d.session = session;
        d.transport = transport;

        var strip = UiKit.Element(e, "net_pills", null, new Vector2(3 * pw + 2 * 8, 30), new Vector2(0, -pillsTop), new Vector2(0.5f, 1));
        d.pillStrip = strip;
        strip.ui!.pivot = new Vector2(0.5f, 1);
        strip.ui.drawOrder = 40;
        for (int i = 0; i < Pills; i++)
        {
            var pill = UiKit.Element(e, "net_pill" + i, strip, new Vector2(pw, 30), new Vector2((i - 1) * (pw + 8), 0), new Vector2(0.5f, 0.5f));
            pill.image = new UIImage { color = new Color(255, 255, 255, 215), cornerRadius = 14 };
            var dot = UiKit.Element(e, "dot", pill, new Vector2(compact ? 10 : 14, compact ? 10 : 14), new Vector2(compact ? 11 : 16, 0), new Vector2(0, 0.5f));
            dot.image = new UIImage { color = Color.Hex("#9AA0AA"), cornerRadius = 7 };
            var text = UiKit.Label(e, "text", pill, "", compact ? 14 : 16, new Vector2(pw - (compact ? 24 : 34), 24), new Vector2(compact ? 20 : 30, 0),
                Palette.TextDark, Align.Left, new Vector2(0, 0.5f));
            text.ui!.pivot = new Vector2(0, 0.5f);
            (d.pills[i], d.pillDots[i], d.pillTexts[i]) = (pill, dot, text.text);
        }

        var wait = UiKit.Element(e, "net_waiting", null, new Vector2(560, 44), new Vector2(0, 60), new Vector2(0.5f, 0.5f));
        wait.image = new UIImage { color = new Color(255, 255, 255, 230), cornerRadius = 20, shadow = true };
        wait.ui!.drawOrder = 45;
        d.waitingText = UiKit.Label(e, "text", wait, "", 20, new Vector2(536, 34), Vector2.Zero, Palette.TextDark).text;
        d.waitingPill = wait;
        wait.SetShown(false);

        var ui = e.assets.Sprites("ui");
        var board = UiKit.Board(e, "net_over", "Match over", new BoardLook());
        d.ended = board.Text("why", "", 20, new Vector2(380, 64), 16).text;
        board.Button("btnNetwork", "Network play", ButtonStyle.Primary, toLobby);
        board.Button("btnMainMenu", "Main Menu", ButtonStyle.Secondary, toMenu, ui.Get("icon_home"));
        d.endedBoard = board.Back(toMenu).FitHeight().root;
        d.endedBoard.SetShown(false);
        return d;
    }
}
