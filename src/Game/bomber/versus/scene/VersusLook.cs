using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>How the arena shows its players: each slot's colour, name and frames of the versus sheet, and the words for who plays it.</summary>
public static class VersusLook
{
    public const string Sheet = "versus";

    /// <summary>Red, blue, green, yellow, as the versus sheet dresses the heroes.</summary>
    public static readonly Color[] Colours = [Color.Hex("#E84A5F"), Color.Hex("#3E8EDE"), Color.Hex("#2DBE60"), Color.Hex("#FFC93C")];
    /// <summary>A colour's darker edge, for outlines and the cards' lower band.</summary>
    public static readonly Color[] Edges = [Color.Hex("#A82C3E"), Color.Hex("#255E9C"), Color.Hex("#1E8442"), Color.Hex("#C28F12")];
    public static readonly string[] Names = ["Red", "Blue", "Green", "Yellow"];
    /// <summary>The frame names' prefix on the versus sheet.</summary>
    public static readonly string[] FramePrefix = ["red", "blue", "green", "yellow"];

    /// <summary>"Keys 1", "Pad 2", "CPU Hard": who plays a slot, in a few letters.</summary>
    public static string Controller(VersusSlot s) => s.kind switch
    {
        VersusSlotKind.Computer => "CPU " + s.level,
        VersusSlotKind.Person when VersusControls.PadIndex(s.device) is var p and >= 0 => "Pad " + (p + 1),
        VersusSlotKind.Person => "Keys " + ((int)s.device - (int)VersusDevice.Keys1 + 1),
        _ => "",
    };

    /// <summary>The sprite frame of a trouble's icon, null for none.</summary>
    public static string? TroubleFrame(VersusTrouble t) => t switch
    {
        VersusTrouble.Slow => "trouble_slow",
        VersusTrouble.Reversed => "trouble_reversed",
        VersusTrouble.NoBombs => "trouble_nobombs",
        VersusTrouble.AutoBombs => "trouble_autobombs",
        _ => null,
    };

    /// <summary>"0" to "99", so the cards change their numbers without making strings.</summary>
    public static readonly string[] Numbers = MakeNumbers();

    static string[] MakeNumbers()
    {
        var n = new string[100];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    public static string Number(int v) => Numbers[Math.Clamp(v, 0, Numbers.Length - 1)];
}
