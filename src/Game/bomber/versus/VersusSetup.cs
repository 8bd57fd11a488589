namespace BombEggs.Game;

public enum VersusSlotKind : byte { Off, Person, Computer }

/// <summary>What a person plays with: one of three keyboard sets or one of four gamepads.</summary>
public enum VersusDevice : byte { Keys1, Keys2, Keys3, Pad1, Pad2, Pad3, Pad4 }

public enum BotLevel : byte { Easy, Normal, Hard }

/// <summary>The walled board (a stone frame) or the one whose edges wrap around.</summary>
public enum VersusBoard : byte { Walled, Wrap }

/// <summary>How many bricks there are and what they hide.</summary>
public enum PowerMix : byte { None, Normal, Wild }

public readonly record struct VersusSlot(VersusSlotKind kind, VersusDevice device = VersusDevice.Keys1, BotLevel level = BotLevel.Normal)
{
    public static VersusSlot Off => new(VersusSlotKind.Off);
    public static VersusSlot Person(VersusDevice device) => new(VersusSlotKind.Person, device);
    public static VersusSlot Computer(BotLevel level) => new(VersusSlotKind.Computer, level: level);
    public bool on => kind != VersusSlotKind.Off;
}

/// <summary>The four slots, compared by value.</summary>
public readonly record struct VersusSlots(VersusSlot s0, VersusSlot s1, VersusSlot s2, VersusSlot s3)
{
    public const int Count = 4;

    public VersusSlot this[int i] => i switch
    {
        0 => s0, 1 => s1, 2 => s2, 3 => s3,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    public VersusSlots With(int i, VersusSlot s) => i switch
    {
        0 => this with { s0 = s }, 1 => this with { s1 = s }, 2 => this with { s2 = s }, 3 => this with { s3 = s },
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    public int on => (s0.on ? 1 : 0) + (s1.on ? 1 : 0) + (s2.on ? 1 : 0) + (s3.on ? 1 : 0);
}

/// <summary>
/// How a versus match is played. It is read from the player's settings, so any value may be wrong:
/// <see cref="Validate"/> gives the setup to play and says what it had to change.
/// </summary>
public sealed record VersusSetup
{
    public const int MinWins = 1, MaxWins = 9, DefaultWins = 3;
    public const int MinRoundSeconds = 60, MaxRoundSeconds = 300, DefaultRoundSeconds = 120;

    public VersusSlots slots { get; init; } = new(
        VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Computer(BotLevel.Normal),
        VersusSlot.Computer(BotLevel.Normal), VersusSlot.Computer(BotLevel.Normal));
    public int winsNeeded { get; init; } = DefaultWins;
    public int roundSeconds { get; init; } = DefaultRoundSeconds;
    public VersusBoard board { get; init; } = VersusBoard.Walled;
    public PowerMix mix { get; init; } = PowerMix.Normal;
    /// <summary>Run a round faster once only computer players are left in it.</summary>
    public bool fastForward { get; init; } = true;

    /// <summary>The setup with every bad value replaced, and one line for each replacement.</summary>
    public (VersusSetup sane, IReadOnlyList<string> fixes) Validate()
    {
        var fixes = new List<string>();
        var s = slots;
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            var slot = s[i];
            if (!Enum.IsDefined(slot.kind))
            {
                fixes.Add($"slot {i + 1}: {(int)slot.kind} is not off, a person or a computer; off used");
                slot = VersusSlot.Off;
            }
            else if (slot.kind == VersusSlotKind.Computer && !Enum.IsDefined(slot.level))
            {
                fixes.Add($"slot {i + 1}: computer level {(int)slot.level} is not easy, normal or hard; normal used");
                slot = slot with { level = BotLevel.Normal };
            }
            s = s.With(i, slot);
        }
        // two people on one keyboard set or pad: the later one takes the first device nobody has
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            var slot = s[i];
            if (slot.kind != VersusSlotKind.Person) continue;
            if (Enum.IsDefined(slot.device) && !HeldBefore(s, i, slot.device)) continue;
            var free = VersusDevice.Keys1;
            while (HeldBefore(s, i, free) || HeldAfter(s, i, free)) free++;
            fixes.Add(Enum.IsDefined(slot.device)
                ? $"slot {i + 1}: {slot.device} is taken by an earlier slot; {free} used"
                : $"slot {i + 1}: device {(int)slot.device} is not a keyboard set or a gamepad; {free} used");
            s = s.With(i, slot with { device = free });
        }
        for (int i = 0; i < VersusSlots.Count && s.on < 2; i++)
            if (!s[i].on)
            {
                fixes.Add($"slot {i + 1}: a match needs two players; a normal computer player used");
                s = s.With(i, VersusSlot.Computer(BotLevel.Normal));
            }
        int wins = Clamped("wins needed", winsNeeded, MinWins, MaxWins, "", fixes);
        int seconds = Clamped("round time", roundSeconds, MinRoundSeconds, MaxRoundSeconds, " s", fixes);
        var b = board;
        if (!Enum.IsDefined(b)) { fixes.Add($"board {(int)b} is not walled or wrap; walled used"); b = VersusBoard.Walled; }
        var m = mix;
        if (!Enum.IsDefined(m)) { fixes.Add($"power-up mix {(int)m} is not none, normal or wild; normal used"); m = PowerMix.Normal; }
        if (fixes.Count == 0) return (this, fixes);
        return (this with { slots = s, winsNeeded = wins, roundSeconds = seconds, board = b, mix = m }, fixes);
    }

    static bool HeldBefore(VersusSlots s, int i, VersusDevice d)
    {
        for (int j = 0; j < i; j++)
            if (s[j].kind == VersusSlotKind.Person && s[j].device == d) return true;
        return false;
    }

    static bool HeldAfter(VersusSlots s, int i, VersusDevice d)
    {
        for (int j = i + 1; j < VersusSlots.Count; j++)
            if (s[j].kind == VersusSlotKind.Person && s[j].device == d) return true;
        return false;
    }

    static int Clamped(string what, int v, int lo, int hi, string unit, List<string> fixes)
    {
        int c = Math.Clamp(v, lo, hi);
        if (c != v) fixes.Add($"{what} {v}{unit} is outside {lo} to {hi}{unit}; {c}{unit} used");
        return c;
    }
}
