using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// What the network screen needs of a mode: its lockstep mode and slots, the host's rules as seats and bytes, how
/// a slot looks and is named, the devices a machine's own people pick from, and where Start and Back go. The
/// rules it holds are the host's (a client reads the session's setup bytes instead).
/// </summary>
public abstract class NetLobbyKind
{
    public abstract ILockstepMode mode { get; }
    public int slots => mode.slots;
    /// <summary>The screen's title.</summary>
    public abstract string title { get; }
    public abstract string SlotName(int slot);
    public abstract Color SlotColour(int slot);
    public abstract Color SlotEdge(int slot);
    /// <summary>The seats the host's rules start from.</summary>
    public abstract NetSeat[] Seats();
    /// <summary>The seat after <paramref name="s"/> when the host cycles a slot.</summary>
    public virtual NetSeat Next(NetSeat s) => VersusNetSeats.Next(s);
    /// <summary>The rules with these seats (as setup bytes) and each slot's machine; nothing kept until <see cref="Take"/>.</summary>
    public abstract (byte[] setup, byte[] owners) Apply(NetSeat[] seats, ReadOnlySpan<byte> current);
    /// <summary>Keeps setup bytes from <see cref="Apply"/> as the host's rules.</summary>
    public abstract void Take(byte[] setup);
    /// <summary>How many slots play in the host's rules.</summary>
    public abstract int playing { get; }
    /// <summary>A slot nobody plays from a machine: its computer's level, or null when it is off.</summary>
    public abstract string? Computer(ReadOnlySpan<byte> setup, int slot);
    public abstract string RulesLine(ReadOnlySpan<byte> setup);
    /// <summary>The device the host's own person in <paramref name="slot"/> plays with, from its rules.</summary>
    public abstract int HostDevice(int slot);
    /// <summary>The device a machine's <paramref name="nth"/> own person starts on.</summary>
    public abstract int FirstDevice(int nth);
    public abstract int devices { get; }
    public abstract string DeviceName(Engine e, int device);
    /// <summary>The match begins: its screen takes the session and the socket.</summary>
    public abstract void Start(Engine e, LockstepSession session, INetTransport transport, int[] devices);
    /// <summary>Back from the screen's first stage: the mode's setup.</summary>
    public abstract void Back(Engine e);
}

/// <summary>The versus arena in the network screen.</summary>
public sealed class VersusLobbyKind(VersusSetup rules) : NetLobbyKind
{
    public VersusSetup rules { get; private set; } = rules.Validate().sane;
    public override ILockstepMode mode => VersusNetMode.Instance;
    public override string title => "Network play";
    public override string SlotName(int slot) => VersusLook.Names[slot];
    public override Color SlotColour(int slot) => VersusLook.Colours[slot];
    public override Color SlotEdge(int slot) => VersusLook.Edges[slot];
    public override NetSeat[] Seats() => VersusNetSeats.From(rules);

    public override (byte[] setup, byte[] owners) Apply(NetSeat[] seats, ReadOnlySpan<byte> current)
    {
        var (setup, owners) = VersusNetSeats.Apply(rules, seats, current);
        return (VersusNetMode.Encode(setup), owners);
    }

    public override void Take(byte[] setup) => rules = VersusNetMode.Decode(setup) ?? rules;
    public override int playing => rules.slots.on;

    public override string? Computer(ReadOnlySpan<byte> setup, int slot)
    {
        var slots = (VersusNetMode.Decode(setup) ?? rules).slots;
        return slots[slot].kind == VersusSlotKind.Computer ? NetLobbyView.LevelName((int)slots[slot].level) : null;
    }

    public override string RulesLine(ReadOnlySpan<byte> setup) => RulesLine(VersusNetMode.Decode(setup) ?? rules);
    public override int HostDevice(int slot) => (int)rules.slots[slot].device;
    public override int FirstDevice(int nth) => (int)VersusNetSeats.FirstDevice(nth);
    public override int devices => (int)VersusDevice.Pad4 + 1;
    public override string DeviceName(Engine e, int device) => VersusSetupView.DeviceName((VersusDevice)device).Replace("Gamepad", "Pad");

    public override void Start(Engine e, LockstepSession s, INetTransport t, int[] devices)
    {
        var setup = VersusNetMode.Decode(s.setup) ?? rules;
        var own = new VersusDevice[devices.Length];
        for (int i = 0; i < own.Length; i++) own[i] = (VersusDevice)devices[i];
        var local = VersusNetSeats.LocalControls(setup, s.owners, s.index, own);
        e.screens.Open(ScreenNames.VersusNetPlay, new VersusNetMatch(s, t, setup, local));
    }

    public override void Back(Engine e) => e.screens.Open(ScreenNames.VersusSetup, rules);

    public static string RulesLine(VersusSetup s) =>
        $"First to {s.winsNeeded} · {s.roundSeconds / 60}:{s.roundSeconds % 60:00} rounds · {(s.board == VersusBoard.Wrap ? "Open edges" : "Walled")} · {s.mix} power-ups";
}

/// <summary>The egg duel in the network screen: two sides, a person here or there, or a computer (never off).</summary>
public sealed class DuelLobbyKind(DuelSetup rules) : NetLobbyKind
{
    static readonly string[] Names = ["Left", "Right"];
    static readonly string[] Devices = ["Mouse", "Keys 1", "Keys 2", "Pad 1", "Pad 2", "Pad 3", "Pad 4"];

    public DuelSetup rules { get; private set; } = rules.Validate().setup;
    public override ILockstepMode mode => DuelNetMode.Play;
    public override string title => "Network duel";
    public override string SlotName(int slot) => Names[slot];
    public override Color SlotColour(int slot) => slot == 0 ? Palette.Primary : Palette.Secondary;
    public override Color SlotEdge(int slot) => slot == 0 ? Palette.PrimaryEdge : Palette.SecondaryEdge;
    public override NetSeat[] Seats() => [Seat(rules.left), Seat(rules.right)];
    static NetSeat Seat(DuelSide s) => s.player is DuelComputer ? NetSeat.Computer : NetSeat.Here;
    public override NetSeat Next(NetSeat s) => s switch { NetSeat.Here => NetSeat.Remote, NetSeat.Remote => NetSeat.Computer, _ => NetSeat.Here };

    public override (byte[] setup, byte[] owners) Apply(NetSeat[] seats, ReadOnlySpan<byte> current)
    {
        var owners = new byte[2];
        var sides = new DuelSide[2];
        for (int i = 0; i < 2; i++)
        {
            var was = rules[i];
            if (seats[i] == NetSeat.Computer)
            {
                sides[i] = was with { player = was.player is DuelComputer c ? c : new DuelComputer(DuelLevel.Normal) };
                owners[i] = NetMessage.NoOwner;
                continue;
            }
            // devices only have to differ on the wire; each machine picks its own people's itself
            sides[i] = was with { player = new DuelPerson(i == 0 ? DuelDevice.Keys1 : DuelDevice.Keys2) };
            int o = i < current.Length ? current[i] : LockstepSession.Open;
            owners[i] = seats[i] == NetSeat.Here ? (byte)0 : o is > 0 and <= LockstepSession.MaxPeers ? (byte)o : LockstepSession.Open;
        }
        return (DuelNetMode.Encode(new DuelSetup(sides[0], sides[1], rules.winsNeeded)), owners);
    }

    public override void Take(byte[] setup) => rules = DuelNetMode.Decode(setup) ?? rules;
    public override int playing => 2;

    public override string? Computer(ReadOnlySpan<byte> setup, int slot) =>
        (DuelNetMode.Decode(setup) ?? rules)[slot].player is DuelComputer c ? NetLobbyView.LevelName((int)c.level) : null;

    public override string RulesLine(ReadOnlySpan<byte> setup)
    {
        var s = DuelNetMode.Decode(setup) ?? rules;
        string line = $"First to {s.winsNeeded}";
        return s.left.handicap == 0 && s.right.handicap == 0 ? line : $"{line} · handicaps {s.left.handicap:+0;-0;0} and {s.right.handicap:+0;-0;0}";
    }

    public override int HostDevice(int slot) => rules[slot].player is DuelPerson p ? (int)p.device : (int)DuelDevice.Keys1;
    public override int FirstDevice(int nth) => (int)(nth switch { 0 => DuelDevice.Keys1, 1 => DuelDevice.Pad1, _ => DuelDevice.Keys2 });
    public override int devices => Devices.Length;
    public override string DeviceName(Engine e, int device) => Devices[Math.Clamp(device, 0, Devices.Length - 1)];

    public override void Start(Engine e, LockstepSession s, INetTransport t, int[] devices)
    {
        var own = new DuelDevice?[2];
        for (int i = 0; i < 2; i++) if (s.owners[i] == s.index) own[i] = (DuelDevice)devices[i];
        e.screens.Open(ScreenNames.DuelNetPlay, new DuelNetMatch(s, t, own));
    }

    public override void Back(Engine e) => e.screens.Open(ScreenNames.DuelSetup, rules);
}

/// <summary>What the duel's network screen opens with: the host's rules, and whether looking for games asks the whole network.</summary>
public sealed record DuelNetArgs(DuelSetup rules, bool broadcast = true)
{
    public static DuelNetArgs Fallback(Engine e) =>
        new(GameSettings.Of(e).duelSetup, Environment.GetEnvironmentVariable("BOMBS_NET_LOOPBACK") != "1");
}

/// <summary>A network duel as it leaves the lobby: the running session and its socket, and the devices of this machine's own sides.</summary>
public sealed record DuelNetMatch(LockstepSession session, INetTransport transport, DuelDevice?[] devices);
