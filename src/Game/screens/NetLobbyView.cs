/*
 * Each frame OnFrame runs the stage it is in: typing or discovery while browsing, the session once
 * there is one, then Refresh, which writes the texts from current state. Show is the one place the
 * stage changes; Host, Connect, Back and the session's notes lead to it. Session and transport
 * belong together: they are set once opening succeeds and dropped together, unless Started hands
 * both to the match. Layout is lazy: whatever changes a size or what is shown resets the
 * remembered canvas size, and the next frame places everything again.
 */
using System.Net;
using System.Numerics;
using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Where the network screen is: choosing, looking for a game, reaching one, or in a lobby (hosting or joined).</summary>
public enum NetStage : byte { Choose, Browse, Connecting, Lobby }

/// <summary>
/// Runs the network screen of a mode (its <see cref="NetLobbyKind"/>): hosts (a LiteNetLib socket on the game's port, answering discovery) or joins (hosts
/// found on the local network, or an address or join code typed in), then shows the lobby from the session: each
/// slot's player, colour, ready state and round trip, and the host's rules. The host sets who plays each slot
/// and starts once all are ready; each machine picks its own people's devices. The session goes with the match
/// when it starts; otherwise leaving the screen ends it.
/// </summary>
public sealed class NetLobbyView : Component
{
    /// <summary>
    /// Caps the buttons, not the search: the hosts list may be longer, and Refresh shows its first
    /// four.
    /// </summary>
    public const int ShownHosts = 4;
    /// <summary>The host tries this many ports from the game's own before giving up (another game may hold one).</summary>
    public const int PortTries = 8;
    /// <summary>What the pad steps through while typing an address without a keyboard.</summary>
    public const string PadLetters = "0123456789.:ABCDEFGHJKMNPQRSTVWXYZ-";

    /// <summary>
    /// One slot's row in the lobby, at the slot's own index in the seats array. Layout also needs a
    /// child named "Colour" under the chip.
    /// </summary>
    public sealed class SeatRow
    {
        public SceneObject row = null!, chip = null!, who = null!, state = null!, seat = null!, device = null!;
    }

    public NetLobbyKind kind = null!;
    /// <summary>
    /// When false, Discover still probes this machine but sends nothing to the local network.
    /// </summary>
    public bool broadcast = true;
    public MenuKeys keys = null!;
    /// <summary>
    /// These must be set before OnStart, because its call to Show already shows and hides them.
    /// </summary>
    public SceneObject scroll = null!, content = null!, title = null!, infoPill = null!, info = null!, host = null!, join = null!,
        field = null!, people = null!, connect = null!, rulesLine = null!, back = null!, go = null!;
    /// <summary>
    /// Button i stands for entry i of the hosts list, both in Refresh and in JoinFound.
    /// </summary>
    public readonly SceneObject[] found = new SceneObject[ShownHosts];
    /// <summary>
    /// Must not be longer than the mode's slots: RefreshLobby reads hostSeats and devices at the
    /// same index.
    /// </summary>
    public SeatRow[] seats = [];

    public NetStage stage { get; private set; }
    /// <summary>
    /// Null while choosing or browsing. Host and Connect set it before they move the stage on.
    /// </summary>
    public LockstepSession? session { get; private set; }
    public INetTransport? transport { get; private set; }
    /// <summary>The port the host listens on (what friends type, and what to open).</summary>
    public int port { get; private set; }
    public IPAddress address { get; private set; } = IPAddress.Loopback;
    /// <summary>
    /// The host's choice per slot, replaced only after the session has accepted the new setup. A
    /// joined machine does not use it.
    /// </summary>
    public NetSeat[] hostSeats { get; private set; } = [];
    /// <summary>The device each of this machine's own slots plays with (the mode's device numbers).</summary>
    public int[] devices = [];
    /// <summary>A line for the player: why a join failed, why Start refused.</summary>
    public string message { get; private set; } = "";
    public bool typing { get; private set; }
    /// <summary>How many people play at this machine when it joins (each takes an open slot of the host's).</summary>
    public int peopleHere { get; private set; } = 1;
    public string typed => _typed.ToString();
    /// <summary>Where a test's or a command's session goes instead of a real socket (null: LiteNetLib).</summary>
    public Func<bool, IPEndPoint?, INetTransport>? makeTransport;

    readonly StringBuilder _typed = new(40);
    LanDiscovery? _discovery;
    /// <summary>
    /// Seconds until discovery asks again; zero or less asks on the next Discover.
    /// </summary>
    float _askIn;
    /// <summary>
    /// Frame numbers: the frame typing began on, and the frame from which the menu keys work again
    /// (-1 when nothing is pending).
    /// </summary>
    long _typingFrom, _keysBackAt = -1;
    /// <summary>
    /// Once true, OnRemoved leaves the session and transport alone, since the match now uses them.
    /// </summary>
    bool _handedOver;
    /// <summary>
    /// The canvas size of the last layout. (-1, -1) equals no real canvas, so setting it asks for a
    /// new layout on the next frame.
    /// </summary>
    Vector2 _laidFor = new(-1, -1);
    /// <summary>
    /// The info text last written, kept so an unchanged text does not cause a layout every frame.
    /// </summary>
    string _shown = "";
    SceneObject? _focusSeen;
    string _name = "Player";

    const float Gap = 12, ButtonH = 72, RowH = 76, FoundH = 58;

    public override void OnStart()
    {
        _name = VersusNetSeats.LocalName(Environment.UserName, Environment.MachineName);
        hostSeats = new NetSeat[kind.slots];
        devices = new int[kind.slots];
        Show(NetStage.Choose);
    }

    public override void OnRemoved()
    {
        // Discovery has its own socket and is closed even when the session has been handed over; a
        // match has no use for it.
        _discovery?.Dispose();
        _discovery = null;
        if (_handedOver) return;
        // Leave comes before Dispose, since the goodbye needs a transport that is still open.
        session?.Leave("left the lobby");
        transport?.Dispose();
        session = null;
        transport = null;
    }

    public override void OnFrame()
    {
        var size = engine.canvas.size;
        // Layout runs before Refresh, so a change Refresh finds in this frame is placed in the
        // next one.
        if (size != _laidFor) Layout(size);
        if (typing) Type();
        else if (_keysBackAt >= 0 && time.frameCount >= _keysBackAt)
        {
            keys.enabled = true;
            _keysBackAt = -1;
        }
        if (stage == NetStage.Browse) Discover();
        if (session != null) RunSession();
        Refresh();
        // Scrolls only when the focus moves, so the list is not pulled back to the focused button
        // every frame.
        if (keys.current != _focusSeen)
        {
            _focusSeen = keys.current;
            KeepInView();
        }
    }

    // ---------------------------------------------------------------- hosting

    public void Host()
    {
        if (stage != NetStage.Choose) return;
        var seats = kind.Seats();
        // a host alone with nobody to wait for is no network match: open the last computer or empty slot (or the last slot)
        if (Array.IndexOf(seats, NetSeat.Remote) < 0)
        {
            // With Here, Computer, Computer, Off this finds index 3 and opens it. When all are
            // Here it gives -1, and the last slot is opened instead.
            int open = Array.FindLastIndex(seats, x => x != NetSeat.Here);
            seats[open < 0 ? seats.Length - 1 : open] = NetSeat.Remote;
        }
        // Nobody has joined yet, so there are no earlier owners to keep; CycleSeat passes the
        // session's own here.
        var (setup, owners) = kind.Apply(seats, default);
        // Declared outside the try so that the catch can close a socket that opened before the
        // session failed. The stage is then still Choose and the player can try again.
        INetTransport? t = null;
        try
        {
            t = Open(true, null);
            // Two 32-bit draws make one 64-bit seed: the first fills the high half, the second the
            // low half.
            ulong seed = ((ulong)engine.random.NextUInt() << 32) | engine.random.NextUInt();
            session = LockstepSession.Host(t, kind.mode, setup, seed, owners, _name);
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException)
        {
            t?.Dispose();
            message = "Could not open a match here: " + ex.Message;
            return;
        }
        transport = t;
        hostSeats = seats;
        kind.Take(setup);
        // Counts only slots that are not the host's. With owners 0, Open, 0, Open, slots 0 and 2
        // take HostDevice of their own index, and slots 1 and 3 take FirstDevice(0) and
        // FirstDevice(1).
        int n = 0;
        for (int i = 0; i < kind.slots; i++)
            devices[i] = owners[i] == 0 ? kind.HostDevice(i) : kind.FirstDevice(n++);
        address = VersusNetSeats.LocalAddress();
        message = "";
        // Needs session and transport both set, as it reads the owners from one and puts the reply
        // on the other.
        Answer();
        Show(NetStage.Lobby);
    }

    INetTransport Open(bool hosting, IPEndPoint? to)
    {
        if (makeTransport != null)
        {
            var t = makeTransport(hosting, to);
            port = hosting ? LiteTransport.DefaultPort : 0;
            return t;
        }
        if (!hosting) return LiteTransport.Join(to!);
        // Tries DefaultPort, then the next ones up to DefaultPort + 7. The filter on the catch is
        // false for the last try, so that exception reaches Host, which shows it as the message.
        for (int k = 0; ; k++)
        {
            try
            {
                var t = LiteTransport.Host(LiteTransport.DefaultPort + k, LockstepSession.MaxPeers);
                port = t.port;
                return t;
            }
            catch (System.Net.Sockets.SocketException) when (k < PortTries - 1) { }
        }
    }

    /// <summary>What the host tells a machine that looks for games: its name, players and free slots.</summary>
    void Answer()
    {
        // Does nothing on a joined machine or with a transport of another type. Call it after each
        // change of owners, or searching machines see old counts.
        if (transport is not LiteTransport lt || session is not { isHost: true } s) return;
        // Counts slots, not machines: owners 0, 1, 1, Open give 3 players and 1 open. A slot with
        // no owner counts as neither.
        int players = 0, open = 0;
        foreach (byte o in s.owners)
        {
            if (o == LockstepSession.Open) open++;
            else if (o != NetMessage.NoOwner) players++;
        }
        lt.discoveryReply = s.phase == NetPhase.Lobby ? LanDiscovery.MakeAnswer(_name, kind.mode.id, players, open) : null;
    }

    /// <summary>The host sets who plays a slot: here, someone on another machine, a computer, nobody.</summary>
    public void CycleSeat(int slot)
    {
        // The cast turns a negative slot into a huge number, so one comparison checks both ends of
        // the range.
        if (session is not { isHost: true, phase: NetPhase.Lobby } s || (uint)slot >= kind.slots) return;
        // Works on a copy, so a refused change leaves hostSeats as it was.
        var next = (NetSeat[])hostSeats.Clone();
        next[slot] = kind.Next(next[slot]);
        var (setup, owners) = kind.Apply(next, s.owners);
        // SetSetup returns null when it accepts and the reason when it refuses. The mode and
        // hostSeats follow only after acceptance, which keeps them in step with the session.
        if (s.SetSetup(setup, owners) is { } why) { message = why; return; }
        hostSeats = next;
        kind.Take(setup);
        // Owner 0 is the host itself. A slot that has just become its own may still hold a device
        // number another of its slots uses.
        if (owners[slot] == 0) devices[slot] = FreeDevice(slot);
        message = "";
        Answer();
    }

    /// <summary>
    /// Keeps the slot's device if it is free, otherwise steps on with wrap-around. With 3 devices,
    /// the slot on 2, and 2 and 0 taken, it gives 1. If all are taken, the loop stops after one
    /// full round, back at the start.
    /// </summary>
    int FreeDevice(int slot)
    {
        var d = devices[slot];
        for (int k = 0; k < kind.devices && Taken(d, slot); k++) d = (d + 1) % kind.devices;
        return d;
    }

    /// <summary>
    /// Compares only slots this machine owns: two machines may use the same device number, as each
    /// has its own devices.
    /// </summary>
    bool Taken(int d, int slot)
    {
        if (session == null) return false;
        var owners = session.owners;
        for (int i = 0; i < owners.Length; i++)
            if (i != slot && owners[i] == session.index && devices[i] == d) return true;
        return false;
    }

    /// <summary>One of this machine's own slots takes the next device nobody here plays with.</summary>
    public void CycleDevice(int slot)
    {
        if (session == null || (uint)slot >= kind.slots || session.owners.Length <= slot || session.owners[slot] != session.index) return;
        var d = devices[slot];
        // Starts one past the current device: with 4 devices, the slot on 1 and another on 2, it
        // lands on 3. If no other is free, the last step comes back to the current one.
        for (int k = 0; k < kind.devices; k++)
        {
            d = (d + 1) % kind.devices;
            if (!Taken(d, slot)) break;
        }
        devices[slot] = d;
    }

    // ---------------------------------------------------------------- joining

    public void ShowJoin()
    {
        if (stage != NetStage.Choose) return;
        message = "";
        if (_discovery == null)
        {
            // Without a discovery socket the stage still opens, and an address or join code can be
            // typed. A later visit tries again; a socket that did open is kept until the screen is
            // removed.
            try { _discovery = new LanDiscovery(); }
            catch (System.Net.Sockets.SocketException) { _discovery = null; }
        }
        _askIn = 0;
        Show(NetStage.Browse);
    }

    void Discover()
    {
        if (_discovery == null) return;
        // Answers are read every frame, while the questions below go out every 2 seconds of
        // unscaled time.
        _discovery.Poll();
        _askIn -= time.unscaledDeltaTime;
        if (_askIn > 0) return;
        _askIn = 2;
        // the local network, and this machine itself (a second window hosting)
        if (broadcast) _discovery.Broadcast();
        _discovery.Probe(new IPEndPoint(IPAddress.Loopback, LiteTransport.DefaultPort));
    }

    /// <summary>The hosts found that play this screen's mode.</summary>
    public IReadOnlyList<FoundHost> hosts
    {
        get
        {
            // Each read refills and returns the same list, so don't keep the result or loop over
            // it while reading the property again.
            _hosts.Clear();
            if (_discovery != null)
                foreach (var h in _discovery.found) if (h.mode == kind.mode.id) _hosts.Add(h);
            return _hosts;
        }
    }

    readonly List<FoundHost> _hosts = new(ShownHosts);

    public void JoinFound(int i)
    {
        // Discovery is not polled between this check and the next line, so the index still means
        // the same host there.
        if (stage != NetStage.Browse || i >= hosts.Count) return;
        Connect(hosts[i].address);
    }

    public void CyclePeople()
    {
        if (stage != NetStage.Browse) return;
        // Goes 1, 2, 3 and back to 1: 3 % 3 + 1 is 1.
        peopleHere = peopleHere % 3 + 1;
    }

    public void ConnectTyped()
    {
        if (stage != NetStage.Browse) return;
        // Typing ends even if the text turns out unreadable; the text itself stays, so the player
        // can correct it.
        if (typing) EndTyping();
        var to = VersusNetSeats.ReadAddress(typed);
        if (to == null)
        {
            message = _typed.Length == 0 ? "Type the host's address (like 192.168.1.20:47120) or its join code"
                : $"\"{typed}\" is neither an address nor a join code";
            return;
        }
        Connect(to);
    }

    /// <summary>
    /// Only opens the socket and asks to join. The answer comes later as a Joined or Ended note in
    /// RunSession; until then the stage is Connecting. If the socket fails, the stage does not
    /// change and the message tells why.
    /// </summary>
    public void Connect(IPEndPoint to)
    {
        INetTransport? t = null;
        try
        {
            t = Open(false, to);
            session = LockstepSession.Join(t, kind.mode, _name, peopleHere);
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            t?.Dispose();
            message = "Could not open a connection: " + ex.Message;
            return;
        }
        transport = t;
        _target = to;
        message = "";
        Show(NetStage.Connecting);
    }

    /// <summary>
    /// Kept only for the "Reaching" line while connecting.
    /// </summary>
    IPEndPoint? _target;

    // ---------------------------------------------------------------- the session

    void RunSession()
    {
        var s = session!;
        // No inputs are passed, as no tick is played in the lobby; once the match runs,
        // NetPlayDriver.Step passes them.
        s.Update(default);
        // Empties the queue each frame. The Ended and Started cases return at once, because the
        // session is then dropped or no longer this screen's.
        while (s.TryNote(out var note))
        {
            switch (note.kind)
            {
                case NetNoteKind.Joined when !s.isHost:
                    // Numbers this machine's own slots in order: with owners 0, 1, 1, Open on
                    // machine 1, slot 1 gets FirstDevice(0) and slot 2 FirstDevice(1).
                    int n = 0;
                    for (int i = 0; i < s.owners.Length; i++)
                        if (s.owners[i] == s.index) devices[i] = kind.FirstDevice(n++);
                    Show(NetStage.Lobby);
                    break;
                // The condition covers both kinds, so on a joined machine a Left note matches no
                // case and is passed over.
                case NetNoteKind.Joined or NetNoteKind.Left when s.isHost:
                    if (note.kind == NetNoteKind.Left) message = note.text;
                    Answer();
                    break;
                case NetNoteKind.Ended:
                    Ended(note.text);
                    return;
                case NetNoteKind.Started:
                    Started();
                    return;
            }
        }
        // Catches a session that is over without an Ended note, which would otherwise leave the
        // screen in its stage.
        if (s.phase == NetPhase.Over) Ended("the connection was closed");
    }

    void Ended(string why)
    {
        // Read before Show changes the stage, as it decides between "The match was closed" and
        // "Could not join".
        bool wasLobby = stage == NetStage.Lobby;
        transport?.Dispose();
        session = null;
        transport = null;
        message = (wasLobby ? "The match was closed: " : "Could not join: ") + why;
        Show(NetStage.Choose);
    }

    /// <summary>The match begins: its screen takes the session (and its socket) with it.</summary>
    void Started()
    {
        // Set before Start: if starting the match removes this screen, OnRemoved must already see
        // it, or it would close the socket the match plays on.
        _handedOver = true;
        kind.Start(engine, session!, transport!, devices);
    }

    /// <summary>The host starts once all are ready; a client says it is ready (or not).</summary>
    public void Go()
    {
        if (session is not { phase: NetPhase.Lobby } s) return;
        if (!s.isHost)
        {
            bool ready = !MeReady(s);
            s.SetReady(ready);
            // Remembered for MeReady, which falls back on it while the lobby list has no entry for
            // this machine.
            _readyAsked = ready;
            return;
        }
        // Checks what can be told in the lobby's own words first; the session may still refuse
        // below with its own reason.
        if (kind.playing < 2) { message = "A match needs two players: open another slot"; return; }
        // a machine whose seats the host took back would be turned away at the start: say so first
        foreach (var p in s.lobby)
            if (p.index > 0 && s.owners.IndexOf((byte)p.index) < 0) { message = $"{p.name} has no seat: set one to Network"; return; }
        if (!s.Start(out string why)) message = Sentence(why);
    }

    bool _readyAsked;

    bool MeReady(LockstepSession s)
    {
        foreach (var p in s.lobby) if (p.index == s.index) return p.ready;
        return _readyAsked;
    }

    /// <summary>
    /// An empty reason is returned as it is, since it has no first letter to raise.
    /// </summary>
    static string Sentence(string why) => why.Length == 0 ? why : char.ToUpperInvariant(why[0]) + why[1..];

    public void Back()
    {
        // While typing, Back only drops the text and stays in Browse; the next one leaves the
        // stage.
        if (typing) { CancelTyping(); return; }
        switch (stage)
        {
            case NetStage.Choose:
                kind.Back(engine);
                break;
            case NetStage.Browse:
                message = "";
                Show(NetStage.Choose);
                break;
            default:
                // Covers Connecting and Lobby, the stages with a live session. The others are told
                // first, then the socket is closed.
                session?.Leave(stage == NetStage.Connecting ? "stopped joining" : "left the lobby");
                transport?.Dispose();
                session = null;
                transport = null;
                message = "";
                Show(NetStage.Choose);
                break;
        }
    }

    // ---------------------------------------------------------------- typing an address

    public void StartTyping()
    {
        if (stage != NetStage.Browse || typing) return;
        typing = true;
        // the press that started it is not for the field
        _typingFrom = time.frameCount;
        // Otherwise letters and pad presses meant for the address would also move through the
        // menu.
        keys.enabled = false;
    }

    void Type()
    {
        if (time.frameCount == _typingFrom) return;
        // Takes visible ASCII only, without spaces, up to 40 characters. The pad's append below
        // keeps the same limit.
        foreach (char ch in input.typed)
            if (_typed.Length < 40 && ch > ' ' && ch < 127) _typed.Append(ch);
        if ((input.KeyPressed(Key.Backspace) || input.PadPressed(PadButton.DpadLeft) || input.PadPressed(PadButton.West)) && _typed.Length > 0) _typed.Length--;
        // A new character starts as the first pad letter, 0, and Up or Down then changes it.
        if (input.PadPressed(PadButton.DpadRight) && _typed.Length < 40) _typed.Append(PadLetters[0]);
        int step = input.PadPressed(PadButton.DpadUp) ? 1 : input.PadPressed(PadButton.DpadDown) ? -1 : 0;
        if (step != 0)
        {
            if (_typed.Length == 0) _typed.Append(PadLetters[0]);
            else
            {
                int at = PadLetters.IndexOf(char.ToUpperInvariant(_typed[^1]));
                _typed[^1] = PadLetters[at < 0 ? 0 : (at + step + PadLetters.Length) % PadLetters.Length];
            }
        }
        // A press outside the field ends typing but keeps the text, as Tab does; Escape clears it.
        bool clickedAway = input.pointerPressed && field.ui != null && !field.ui.pixelRect.Contains(input.pointer);
        if (input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) { CancelTyping(); return; }
        if (input.KeyPressed(Key.Enter) || input.PadPressed(PadButton.South)) { ConnectTyped(); return; }
        if (input.KeyPressed(Key.Tab) || clickedAway) EndTyping();
    }

    void CancelTyping()
    {
        _typed.Clear();
        EndTyping();
    }

    void EndTyping()
    {
        typing = false;
        // the keys come back a frame later, so the press that ended the typing does not start it again
        _keysBackAt = time.frameCount + 1;
    }

    // ---------------------------------------------------------------- showing it

    void Show(NetStage s)
    {
        stage = s;
        // Typing turned the menu keys off, so leaving Browse must end it or they would stay off.
        if (s != NetStage.Browse && typing) EndTyping();
        bool choose = s == NetStage.Choose, browse = s == NetStage.Browse, lobby = s == NetStage.Lobby;
        host.SetShown(choose);
        join.SetShown(choose);
        field.SetShown(browse);
        people.SetShown(browse);
        connect.SetShown(browse);
        // Hidden here in every stage; in Browse, Refresh shows those that have a host.
        foreach (var f in found) f.SetShown(false);
        foreach (var r in seats) r.row.SetShown(lobby);
        rulesLine.SetShown(lobby);
        go.SetShown(lobby);
        _laidFor = new Vector2(-1, -1);
        _shown = "";
    }

    string Info()
    {
        // A message takes the place of the usual hint, so it must be cleared once it no longer
        // applies. While connecting, only the target is shown.
        var s = session;
        switch (stage)
        {
            case NetStage.Choose:
                return message.Length > 0 ? message
                    : "Host a match for friends on other machines, or join one.\nThe host needs UDP port " + LiteTransport.DefaultPort + " open.";
            case NetStage.Browse:
                if (message.Length > 0) return message;
                return hosts.Count == 0 ? "Looking for matches on this network…\nOr type the host's address or join code below."
                    : "Pick a match, or type the host's address or join code below.";
            case NetStage.Connecting:
                return $"Reaching {_target}…";
        }
        if (s == null) return "";
        string line = message.Length > 0 ? "\n" + message : s.isHost ? "\n" + Waiting(s) : "\n" + (MeReady(s) ? "Ready: waiting for the host to start" : "Press Ready when you are set");
        if (s.isHost)
        {
            var at = new IPEndPoint(address, port);
            return $"Friends join at {address}:{port}\nJoin code {JoinCode.Make(at)}" + line;
        }
        return $"In {HostName(s)}'s match" + line;
    }

    /// <summary>
    /// The host is machine 0; the fallback serves while the lobby list has no entry for it.
    /// </summary>
    static string HostName(LockstepSession s)
    {
        foreach (var p in s.lobby) if (p.index == 0) return p.name;
        return "the host";
    }

    string Waiting(LockstepSession s)
    {
        // Reports the first thing that holds up the start: open slots, then a player who is not
        // ready, then too few players. Two open slots read "Waiting for 2 players to join", even
        // if someone is also not ready.
        int open = 0;
        foreach (byte o in s.owners) if (o == LockstepSession.Open) open++;
        if (open > 0) return open == 1 ? "Waiting for a player to join" : $"Waiting for {open} players to join";
        foreach (var p in s.lobby) if (!p.ready) return $"Waiting for {p.name} to be ready";
        return kind.playing < 2 ? "A match needs two players" : "Everyone is ready: Start!";
    }

    void Refresh()
    {
        var text = Info();
        if (text != _shown)
        {
            _shown = text;
            info.text!.text = text;
            // The new text may have another number of lines, which moves everything below the info
            // pill.
            _laidFor = new Vector2(-1, -1);
        }
        if (stage == NetStage.Browse)
        {
            for (int i = 0; i < found.Length; i++)
            {
                bool on = i < hosts.Count;
                if (on)
                {
                    var h = hosts[i];
                    string label = $"{h.name} · {h.players} in, {h.openSlots} free";
                    UiKit.SetButtonText(found[i], label);
                    // A full host stays in the list, but its button can't be pressed.
                    UiKit.SetEnabled(found[i], h.openSlots > 0);
                }
                if (found[i].shown != on) { found[i].SetShown(on); _laidFor = new Vector2(-1, -1); }
            }
            UiKit.SetButtonText(people, peopleHere == 1 ? "1 person plays here" : $"{peopleHere} people play here");
            UiKit.SetButtonText(field, typing ? "Address or code: " + _typed + "|"
                : _typed.Length > 0 ? "Address or code: " + _typed : "Type an address or join code");
        }
        UiKit.SetButtonText(back, stage switch
        {
            NetStage.Choose or NetStage.Browse => "Back",
            NetStage.Connecting => "Cancel",
            _ => "Leave",
        });
        if (stage == NetStage.Lobby && session != null) RefreshLobby(session);
        back.SetShown(true);
    }

    void RefreshLobby(LockstepSession s)
    {
        var setup = s.setup;
        var owners = s.owners;
        for (int i = 0; i < seats.Length; i++)
        {
            var r = seats[i];
            string? computer = kind.Computer(setup, i);
            // A slot past the end of the owners list counts as having no owner.
            int o = i < owners.Length ? owners[i] : NetMessage.NoOwner;
            bool mine = o == s.index;
            string who, state;
            if (o == LockstepSession.Open) (who, state) = ("Open", "Waiting for a player to join");
            else if (o == NetMessage.NoOwner)
                (who, state) = computer != null ? ("Computer", computer) : ("Nobody", "This slot is off");
            else
            {
                // Null when a slot has an owner the lobby list does not hold yet; the row then
                // says "Joining…".
                var p = Player(s, o);
                who = p?.name ?? "Joining…";
                state = o == 0 ? "Host" : p is { } q ? (q.ready ? "Ready" : "Not ready") : "";
                // A row shows its machine's round trip. The host has none of its own, so a joined
                // machine shows its own trip to the host on the host's row.
                if (o != s.index && o != 0 && p is { } q2) state += $" · {q2.roundTripMs} ms";
                else if (!s.isHost && o == 0) state += $" · {RoundTrip(s)} ms";
                if (mine) state += " · you";
            }
            r.who.text!.text = who;
            r.state.text!.text = state;
            r.chip.image!.color = o == NetMessage.NoOwner && computer == null ? Color.Hex("#A0A6B2") : kind.SlotColour(i);
            if (s.isHost) UiKit.SetButtonText(r.seat, SeatName(hostSeats[i]));
            bool seatOn = s.isHost;
            // Showing or hiding a button changes the width left for the row's texts, so the row
            // must be laid out again.
            if (r.seat.shown != seatOn) { r.seat.SetShown(seatOn); _laidFor = new Vector2(-1, -1); }
            if (r.device.shown != mine) { r.device.SetShown(mine); _laidFor = new Vector2(-1, -1); }
            if (mine) UiKit.SetButtonText(r.device, kind.DeviceName(engine, devices[i]));
        }
        rulesLine.text!.text = kind.RulesLine(setup);
        // Names what a press will do, not the present state: a ready player sees "Not ready".
        UiKit.SetButtonText(go, s.isHost ? "Start" : MeReady(s) ? "Not ready" : "Ready");
    }

    int RoundTrip(LockstepSession s)
    {
        foreach (var p in s.lobby) if (p.index == s.index) return p.roundTripMs;
        return 0;
    }

    static NetLobbyPlayer? Player(LockstepSession s, int index)
    {
        foreach (var p in s.lobby) if (p.index == index) return p;
        return null;
    }

    public static string SeatName(NetSeat s) => s switch
    {
        NetSeat.Here => "Here",
        NetSeat.Remote => "Network",
        NetSeat.Computer => "Computer",
        _ => "Off",
    };

    /// <summary>
    /// Any level other than 0 and 1 reads as Hard.
    /// </summary>
    public static string LevelName(int level) => level switch { 0 => "Easy", 1 => "Normal", _ => "Hard" };


    // ---------------------------------------------------------------- layout

    static void Place(SceneObject o, float x, float top, Vector2 size)
    {
        // Takes the distance from the top down to the object's upper edge and sets its centre,
        // with y pointing up: top 70 and height 72 give -106.
        o.ui!.size = size;
        o.position = new Vector3(x, -(top + size.Y / 2), 0);
    }

    static void Word(SceneObject b)
    {
        // Leaves 28 for the sides, and 0.62 of the height plus 14 more when there is an icon: a
        // 300 by 72 button with one gets a text about 213 wide and 56 high.
        if (b.Find("Text")?.ui is { } w) w.size = new Vector2(b.ui!.size.X - 28 - (b.Find("icon") != null ? b.ui.size.Y * 0.62f + 14 : 0), b.ui.size.Y - 16);
    }

    void Layout(Vector2 canvas)
    {
        _laidFor = canvas;
        float W = MathF.Min(640, canvas.X - 28);
        // The running top of the next block: each block adds its height and gap, so at the end it
        // is the height of the whole content.
        float y = 8;
        Place(title, 0, y, new Vector2(MathF.Min(400, W), 54));
        y += 62;
        // The pill grows with the line breaks in the text: three lines give 20 + 3 * 27 = 101.
        int lines = Math.Max(1, info.text!.text.Split('\n').Length);
        float infoH = 20 + lines * 27;
        Place(infoPill, 0, y, new Vector2(W, infoH));
        info.ui!.size = new Vector2(W - 24, infoH - 10);
        y += infoH + Gap;
        if (stage == NetStage.Choose)
        {
            // Two buttons of 300 and the gap need 612; anything narrower stacks them.
            bool side = W >= 2 * 300 + Gap;
            float bw = side ? 300 : MathF.Min(340, W);
            if (side)
            {
                Place(host, -(bw + Gap) / 2, y, new Vector2(bw, ButtonH));
                Place(join, (bw + Gap) / 2, y, new Vector2(bw, ButtonH));
                y += ButtonH + Gap;
            }
            else
            {
                Place(host, 0, y, new Vector2(bw, ButtonH));
                y += ButtonH + Gap;
                Place(join, 0, y, new Vector2(bw, ButtonH));
                y += ButtonH + Gap;
            }
            Word(host);
            Word(join);
        }
        if (stage == NetStage.Browse)
        {
            foreach (var f in found)
            {
                // A hidden button takes no room, so the field moves up under the last host shown.
                if (!f.shown) continue;
                Place(f, 0, y, new Vector2(W, FoundH));
                Word(f);
                y += FoundH + 8;
            }
            Place(field, 0, y, new Vector2(W, FoundH));
            Word(field);
            y += FoundH + 8;
            Place(people, 0, y, new Vector2(MathF.Min(W, 340), FoundH));
            Word(people);
            y += FoundH + Gap;
        }
        if (stage == NetStage.Lobby)
        {
            float bw = W >= 600 ? 124 : 104;
            for (int i = 0; i < seats.Length; i++)
            {
                var r = seats[i];
                Place(r.row, 0, y, new Vector2(W, RowH));
                float chipW = W >= 480 ? 84 : 64;
                r.chip.ui!.size = new Vector2(chipW, RowH - 16);
                r.chip.position = new Vector3(8 + chipW / 2, 0, 0);
                r.chip.Find("Colour")!.ui!.size = new Vector2(chipW - 6, 30);
                // How much of the row's right side is used. With both buttons 124 wide it goes 8,
                // 140, 272; a hidden button is skipped and leaves no hole. The texts get what
                // remains, at least 40.
                float right = 8;
                foreach (var b in new[] { r.device, r.seat })
                {
                    if (!b.shown) continue;
                    b.ui!.size = new Vector2(bw, 56);
                    b.position = new Vector3(-right - bw / 2, 0, 0);
                    Word(b);
                    right += bw + 8;
                }
                float textW = MathF.Max(40, W - (16 + chipW) - right - 6);
                r.who.ui!.size = new Vector2(textW, 30);
                r.who.position = new Vector3(16 + chipW, 13, 0);
                r.state.ui!.size = new Vector2(textW, 24);
                r.state.position = new Vector3(16 + chipW, -16, 0);
                y += RowH + 8;
            }
            Place(rulesLine, 0, y, new Vector2(W, 28));
            y += 28 + Gap;
        }
        // Below 402 (170 + 220 + the gap) both buttons shrink by the same factor; above it they
        // keep their full width.
        float k = MathF.Min(1, W / (170 + 220 + Gap));
        float backW = 170 * k, goW = 220 * k;
        // Choose and Connecting have no second button, so Back stands alone in the middle.
        var second = stage switch { NetStage.Browse => connect, NetStage.Lobby => go, _ => null };
        if (second != null)
        {
            float left = -(backW + goW + Gap) / 2;
            Place(back, left + backW / 2, y, new Vector2(backW, ButtonH));
            Place(second, left + backW + Gap + goW / 2, y, new Vector2(goW, ButtonH));
            Word(second);
        }
        else Place(back, 0, y, new Vector2(backW, ButtonH));
        Word(back);
        y += ButtonH + 8;

        content.ui!.size = new Vector2(W, y);
        // Centres content shorter than the canvas: 500 on a canvas of 720 starts 110 down. Taller
        // content starts at the top and scrolls.
        content.position = new Vector3(0, -MathF.Max(0, (canvas.Y - y) / 2), 0);
        KeepInView();
    }

    void KeepInView() => VersusSetupView.KeepInView(keys, scroll);
}
