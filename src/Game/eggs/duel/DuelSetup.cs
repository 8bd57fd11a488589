namespace BombEggs.Game;

public enum DuelDevice { Mouse, Keys1, Keys2, Pad1, Pad2, Pad3, Pad4 }

public enum DuelLevel { Easy, Normal, Hard }

/// <summary>Who plays a side: a person on a device, or the computer at a level.</summary>
public abstract record DuelPlayer;

public sealed record DuelPerson(DuelDevice device) : DuelPlayer;

public sealed record DuelComputer(DuelLevel level) : DuelPlayer;

/// <summary>One side: its player and its handicap, eggs added to (or taken from) every send.</summary>
public sealed record DuelSide(DuelPlayer player, int handicap = 0);

/// <summary>A checked setup and, in plain words, what had to be put right.</summary>
public readonly record struct DuelSetupCheck(DuelSetup setup, IReadOnlyList<string> fixes);

/// <summary>How a duel is played: the two sides and the wins that take the match.</summary>
public sealed record DuelSetup(DuelSide left, DuelSide right, int winsNeeded = DuelRules.WinsDefault)
{
    public static DuelSetup Default { get; } = new(
        new DuelSide(new DuelPerson(DuelDevice.Keys1)),
        new DuelSide(new DuelComputer(DuelLevel.Normal)));

    public DuelSide this[int side] => side == 0 ? left : right;

    /// <summary>
    /// The setup made sane (it will come from a settings file): missing sides take the default, unknown devices
    /// and levels a known one, two people never share a device, handicaps and wins are held to their ranges.
    /// </summary>
    public DuelSetupCheck Validate()
    {
        var fixes = new List<string>();
        var l = Side(left, Default.left, "left", fixes);
        var r = Side(right, Default.right, "right", fixes);
        if (l.player is DuelPerson lp && r.player is DuelPerson rp && lp.device == rp.device)
        {
            var free = lp.device == DuelDevice.Keys2 ? DuelDevice.Keys1 : DuelDevice.Keys2;
            fixes.Add($"both sides on {lp.device}: the right side plays on {free}");
            r = r with { player = new DuelPerson(free) };
        }
        int wins = winsNeeded;
        if (wins is < DuelRules.WinsMin or > DuelRules.WinsMax)
        {
            wins = Math.Clamp(wins, DuelRules.WinsMin, DuelRules.WinsMax);
            fixes.Add($"wins needed {winsNeeded} is not within {DuelRules.WinsMin} to {DuelRules.WinsMax}: {wins}");
        }
        return new DuelSetupCheck(new DuelSetup(l, r, wins), fixes);
    }

    static DuelSide Side(DuelSide? side, DuelSide fallback, string name, List<string> fixes)
    {
        if (side?.player == null)
        {
            fixes.Add($"the {name} side is missing: {Describe(fallback.player)}");
            return Handicap(fallback with { handicap = side?.handicap ?? 0 }, name, fixes);
        }
        var player = side.player;
        switch (player)
        {
            case DuelPerson p when !Enum.IsDefined(p.device):
                player = fallback.player is DuelPerson ? fallback.player : new DuelPerson(DuelDevice.Keys1);
                fixes.Add($"the {name} side's device {(int)p.device} is unknown: {Describe(player)}");
                break;
            case DuelComputer c when !Enum.IsDefined(c.level):
                player = new DuelComputer(DuelLevel.Normal);
                fixes.Add($"the {name} side's computer level {(int)c.level} is unknown: Normal");
                break;
            case DuelPerson or DuelComputer:
                break;
            default:
                player = fallback.player;
                fixes.Add($"the {name} side's player is unknown: {Describe(player)}");
                break;
        }
        return Handicap(side with { player = player }, name, fixes);
    }

    static DuelSide Handicap(DuelSide side, string name, List<string> fixes)
    {
        if (side.handicap is >= DuelRules.HandicapMin and <= DuelRules.HandicapMax) return side;
        int h = Math.Clamp(side.handicap, DuelRules.HandicapMin, DuelRules.HandicapMax);
        fixes.Add($"the {name} side's handicap {side.handicap} is not within {DuelRules.HandicapMin} to +{DuelRules.HandicapMax}: {h}");
        return side with { handicap = h };
    }

    static string Describe(DuelPlayer p) => p switch
    {
        DuelPerson person => $"a person on {person.device}",
        DuelComputer computer => $"the computer at {computer.level}",
        _ => "nobody",
    };
}
