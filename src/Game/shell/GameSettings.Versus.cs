/*
 * Keeps the versus arena's keyboard sets and match setup in step with the settings store. While
 * the settings are being read, ReadVersus fills versusKeys and _versus, starting from defaults and
 * replacing only what the store holds in readable form. Later changes go the other way: assigning
 * versusSetup writes the whole setup, while edits to versusKeys reach the store only through
 * SaveVersusKeys. Slots travel as short texts, so SlotText and TryParseSlot must stay each other's
 * inverse. KnownVersus lists the keys that belong here, for the check that warns of unknown
 * settings.
 */
using BombEggs.Runtime;

namespace BombEggs.Game;

// The versus arena's settings: its three keyboard sets and the last match set up.
public sealed partial class GameSettings
{
    public const string kVersusPrefix = "versus.", kVersusKeysPrefix = "versus.keys", kVersusSlotPrefix = "versus.slot",
        kVersusWins = "versus.wins", kVersusRoundSeconds = "versus.round_seconds", kVersusBoard = "versus.board",
        kVersusMix = "versus.mix", kVersusFastForward = "versus.fast_forward";

    public readonly VersusKeySets versusKeys = new();

    VersusSetup _versus = new();

    /// <summary>"versus.keys2.Bomb": a set's move, counting sets from 1 as the player does.</summary>
    public static string VersusKeyName(int set, VersusMove m) => $"{kVersusKeysPrefix}{set + 1}.{m}";
    /// <summary>
    /// Slots count from 0 in code and from 1 in the file: slot 0 is stored as "versus.slot1".
    /// </summary>
    static string SlotKey(int slot) => kVersusSlotPrefix + (slot + 1);

    /// <summary>
    /// The last match set up, as read (and made sane) at start; set it when a match starts. What is stored is
    /// always the sane setup, so a bad value in the file is gone after the next match.
    /// </summary>
    public VersusSetup versusSetup
    {
        get => _versus;
        set
        {
            // Validated before the writes below, which all take their values from the sane copy
            // and not from the caller's.
            _versus = value.Validate().sane;
            for (int i = 0; i < VersusSlots.Count; i++) store.SetString(SlotKey(i), SlotText(_versus.slots[i]));
            store.SetInt(kVersusWins, _versus.winsNeeded);
            store.SetInt(kVersusRoundSeconds, _versus.roundSeconds);
            store.SetString(kVersusBoard, _versus.board.ToString());
            store.SetString(kVersusMix, _versus.mix.ToString());
            store.SetInt(kVersusFastForward, _versus.fastForward ? 1 : 0);
        }
    }

    /// <summary>Writes the keyboard sets after a change in <see cref="versusKeys"/>.</summary>
    public void SaveVersusKeys() => SaveKeySets(versusKeys, kVersusKeysPrefix);

    public void RestoreDefaultVersusKeys()
    {
        versusKeys.RestoreDefaults();
        SaveVersusKeys();
    }

    /// <summary>"Off", "Person Pad2", "Computer Hard".</summary>
    public static string SlotText(VersusSlot s) => s.kind switch
    {
        VersusSlotKind.Person => $"Person {s.device}",
        VersusSlotKind.Computer => $"Computer {s.level}",
        _ => s.kind.ToString(),
    };

    /// <summary>
    /// On false the slot is Off, which is also a valid result, so callers must test the return
    /// value before using it.
    /// </summary>
    public static bool TryParseSlot(string text, out VersusSlot slot)
    {
        slot = VersusSlot.Off;
        var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0 || !EnumNames<VersusSlotKind>.TryParse(w[0], out var kind)) return false;
        switch (kind)
        {
            case VersusSlotKind.Off: return w.Length == 1;
            // A failed guard falls through to default: "Person" alone or "Person Pad2 Hard" is
            // refused, not half read.
            case VersusSlotKind.Person when w.Length == 2 && EnumNames<VersusDevice>.TryParse(w[1], out var d):
                slot = VersusSlot.Person(d);
                return true;
            case VersusSlotKind.Computer when w.Length == 2 && EnumNames<BotLevel>.TryParse(w[1], out var l):
                slot = VersusSlot.Computer(l);
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// A new versus key must be added here as well, or ReadValues reports it as unknown and ignored
    /// even though it was read.
    /// </summary>
    static bool KnownVersus(string key)
    {
        if (!key.StartsWith(kVersusPrefix, StringComparison.Ordinal)) return false;
        if (key is kVersusWins or kVersusRoundSeconds or kVersusBoard or kVersusMix or kVersusFastForward) return true;
        for (int i = 0; i < VersusSlots.Count; i++)
            if (key == SlotKey(i)) return true;
        return KnownSetKey<VersusMove>(key, kVersusKeysPrefix, VersusKeySets.Sets);
    }

    /// <summary>
    /// Call only from within Read: Warn needs the _reading collector, which is null at other times.
    /// </summary>
    void ReadVersus()
    {
        ReadVersusKeys();
        var d = new VersusSetup();
        var slots = d.slots;
        for (int i = 0; i < VersusSlots.Count; i++)
        {
            string key = SlotKey(i);
            if (!store.HasKey(key)) continue;
            // HasKey has already passed, so getting "\0" back means the stored value is not a
            // text, which earns its own warning.
            string text = store.GetString(key, "\0");
            if (TryParseSlot(text, out var slot)) slots = slots.With(i, slot);
            else if (text == "\0") Warn($"{Messages.Quote(key)} is not a text; using {SlotText(d.slots[i])}");
            else Warn($"{Messages.Quote(key)} = {Messages.Quote(text)} is not Off, Person DEVICE or Computer LEVEL; using {SlotText(d.slots[i])}");
        }
        var read = d with
        {
            slots = slots,
            // out of range reads as the default, the key named, as every other setting does
            winsNeeded = ReadInt(kVersusWins, VersusSetup.MinWins, VersusSetup.MaxWins, d.winsNeeded),
            roundSeconds = ReadInt(kVersusRoundSeconds, VersusSetup.MinRoundSeconds, VersusSetup.MaxRoundSeconds, d.roundSeconds),
            board = ReadName(kVersusBoard, d.board),
            mix = ReadName(kVersusMix, d.mix),
            fastForward = ReadBool(kVersusFastForward, d.fastForward),
        };
        // Checks the setup as a whole, after each value has passed its own check.
        var (sane, fixes) = read.Validate();
        foreach (var fix in fixes) Warn("versus setup: " + fix);
        // Set through the field, since the property would write to the store during the read.
        _versus = sane;
    }

    /// <summary>
    /// A value that is not a text comes back as "\0", fails to parse and gets the same warning as a
    /// wrong name.
    /// </summary>
    T ReadName<T>(string key, T fallback) where T : struct, Enum
    {
        if (!store.HasKey(key)) return fallback;
        string text = store.GetString(key, "\0");
        if (EnumNames<T>.TryParse(text, out var v)) return v;
        Warn($"{Messages.Quote(key)} must be one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }

    void ReadVersusKeys() => ReadKeySets(versusKeys, kVersusKeysPrefix);
}
