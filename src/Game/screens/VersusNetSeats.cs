using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace BombEggs.Game;

/// <summary>Who plays a slot of a network match, as the host sets it: someone here, someone on another machine, a computer, nobody.</summary>
public enum NetSeat : byte { Here, Remote, Computer, Off }

/// <summary>
/// The host's seats turned into the setup and the slots' machines the session plays, and the little each
/// machine keeps for itself: the device each of its own people plays with (never sent: the other machines
/// only see the inputs).
/// </summary>
public static class VersusNetSeats
{
    /// <summary>The seats a setup starts from: its people here, its computers as they are, its empty slots open to others.</summary>
    public static NetSeat[] From(VersusSetup setup)
    {
        var s = setup.Validate().sane.slots;
        var seats = new NetSeat[VersusSlots.Count];
        for (int i = 0; i < seats.Length; i++)
            seats[i] = s[i].kind switch
            {
                VersusSlotKind.Person => NetSeat.Here,
                VersusSlotKind.Computer => NetSeat.Computer,
                _ => NetSeat.Remote,
            };
        return seats;
    }

    public static NetSeat Next(NetSeat s) => (NetSeat)(((int)s + 1) % 4);

    /// <summary>
    /// The setup the match plays and each slot's machine: 0 (this host) for here, the machine already in it (from
    /// <paramref name="current"/>) or <see cref="LockstepSession.Open"/> for a remote seat, no machine otherwise.
    /// </summary>
    public static (VersusSetup setup, byte[] owners) Apply(VersusSetup rules, NetSeat[] seats, ReadOnlySpan<byte> current = default)
    {
        var slots = rules.slots;
        var owners = new byte[VersusSlots.Count];
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            var was = slots[i];
            var level = was.kind == VersusSlotKind.Computer ? was.level : BotLevel.Normal;
            switch (seats[i])
            {
                case NetSeat.Here:
                case NetSeat.Remote:
                    slots = slots.With(i, VersusSlot.Person(was.kind == VersusSlotKind.Person ? was.device : VersusDevice.Keys1));
                    int o = i < current.Length ? current[i] : LockstepSession.Open;
                    owners[i] = seats[i] == NetSeat.Here ? (byte)0
                        : o is > 0 and <= LockstepSession.MaxPeers ? (byte)o : LockstepSession.Open;
                    break;
                case NetSeat.Computer:
                    slots = slots.With(i, VersusSlot.Computer(level));
                    owners[i] = NetMessage.NoOwner;
                    break;
                default:
                    slots = slots.With(i, new VersusSlot(VersusSlotKind.Off));
                    owners[i] = NetMessage.NoOwner;
                    break;
            }
        }
        // devices only have to differ on the wire; each machine picks its own people's itself
        var sane = (rules with { slots = slots }).Validate().sane;
        for (int i = 0; i < VersusSlots.Count; i++)
            if (sane.slots[i].kind != VersusSlotKind.Person) owners[i] = NetMessage.NoOwner;
        return (sane, owners);
    }

    /// <summary>The device a machine's <paramref name="nth"/> own person starts on: the keyboard sets, then the pads.</summary>
    public static VersusDevice FirstDevice(int nth) => nth switch
    {
        0 => VersusDevice.Keys1,
        1 => VersusDevice.Pad1,
        2 => VersusDevice.Keys2,
        _ => VersusDevice.Pad2,
    };

    public static VersusDevice NextDevice(VersusDevice d) => (VersusDevice)(((int)d + 1) % (int)(VersusDevice.Pad4 + 1));

    /// <summary>
    /// The setup this machine reads its controls for: its own slots as people on its own devices, every other
    /// slot off (another machine's input comes over the network, a computer's from the match).
    /// </summary>
    public static VersusSetup LocalControls(VersusSetup setup, ReadOnlySpan<byte> owners, int me, ReadOnlySpan<VersusDevice> devices)
    {
        var slots = setup.slots;
        for (int i = 0; i < VersusSlots.Count; i++)
            slots = slots.With(i, i < owners.Length && owners[i] == me
                ? VersusSlot.Person(devices[i]) : new VersusSlot(VersusSlotKind.Off));
        return setup with { slots = slots };
    }

    /// <summary>This machine's name for the lobby: the user's, or "Player on HOST"; only printable characters, short.</summary>
    public static string LocalName(string? user, string? machine)
    {
        static string Clean(string? s) => NetText.Clean(System.Text.Encoding.UTF8.GetBytes(s ?? ""), 16).Trim();
        string u = Clean(user), m = Clean(machine);
        if (u.Length > 0 && u is not ("root" or "user" or "admin")) return m.Length > 0 ? Trim($"{u} on {m}") : u;
        return m.Length > 0 ? Trim("Player on " + m) : "Player";
    }

    static string Trim(string s) => s.Length <= NetMessage.MaxName ? s : s[..NetMessage.MaxName];

    /// <summary>The address friends on the local network reach this machine at: its first IPv4 address that is up, else loopback.</summary>
    public static IPAddress LocalAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) return a.Address;
            }
        }
        catch (NetworkInformationException) { }
        return IPAddress.Loopback;
    }

    /// <summary>What a player typed to join: a join code, or an address with an optional port (the game's port otherwise).</summary>
    public static IPEndPoint? ReadAddress(string typed)
    {
        var t = typed.Trim();
        if (t.Length == 0 || t.Length > 64) return null;
        if (JoinCode.Read(t) is { } code) return code;
        int port = LiteTransport.DefaultPort;
        string host = t;
        int colon = t.LastIndexOf(':');
        if (colon > 0 && t.IndexOf(':') == colon)
        {
            if (!int.TryParse(t.AsSpan(colon + 1), out port) || port is < 1 or > 65535) return null;
            host = t[..colon];
        }
        if (host == "localhost") return new IPEndPoint(IPAddress.Loopback, port);
        // four numbers only: the parser also takes "11" or "1.2" as shorthand, which nobody means
        return host.Count(c => c == '.') == 3 && IPAddress.TryParse(host, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork
            ? new IPEndPoint(ip, port) : null;
    }
}
