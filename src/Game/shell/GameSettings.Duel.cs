using BombEggs.Runtime;

namespace BombEggs.Game;

// The egg duel's settings: its two keyboard sets and the last duel set up.
public sealed partial class GameSettings
{
    public const string kDuelPrefix = "duel.", kDuelKeysPrefix = "duel.keys", kDuelLeft = "duel.left", kDuelRight = "duel.right",
        kDuelLeftHandicap = "duel.left_handicap", kDuelRightHandicap = "duel.right_handicap", kDuelWins = "duel.wins";

    public readonly DuelKeySets duelKeys = new();

    DuelSetup _duel = DuelSetup.Default;

    /// <summary>"duel.keys2.Fire": a set's move, counting sets from 1 as the player does.</summary>
    public static string DuelKeyName(int set, DuelMove m) => $"{kDuelKeysPrefix}{set + 1}.{m}";

    /// <summary>
    /// The last duel set up, as read (and made sane) at start; set it when a duel starts. What is stored is
    /// always the sane setup, so a bad value in the file is gone after the next duel.
    /// </summary>
    public DuelSetup duelSetup
    {
        get => _duel;
        set
        {
            _duel = value.Validate().setup;
            store.SetString(kDuelLeft, PlayerText(_duel.left.player));
            store.SetString(kDuelRight, PlayerText(_duel.right.player));
            store.SetInt(kDuelLeftHandicap, _duel.left.handicap);
            store.SetInt(kDuelRightHandicap, _duel.right.handicap);
            store.SetInt(kDuelWins, _duel.winsNeeded);
        }
    }

    /// <summary>Writes the keyboard sets after a change in <see cref="duelKeys"/>.</summary>
    public void SaveDuelKeys() => SaveKeySets(duelKeys, kDuelKeysPrefix);

    public void RestoreDefaultDuelKeys()
    {
        duelKeys.RestoreDefaults();
        SaveDuelKeys();
    }

    /// <summary>"Person Keys1", "Computer Hard".</summary>
    public static string PlayerText(DuelPlayer p) => p switch
    {
        DuelPerson person => $"Person {person.device}",
        DuelComputer c => $"Computer {c.level}",
        _ => "",
    };

    public static bool TryParsePlayer(string text, out DuelPlayer? player)
    {
        player = null;
        var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 2) return false;
        if (w[0] == "Person" && EnumNames<DuelDevice>.TryParse(w[1], out var d)) player = new DuelPerson(d);
        else if (w[0] == "Computer" && EnumNames<DuelLevel>.TryParse(w[1], out var l)) player = new DuelComputer(l);
        return player != null;
    }

    static bool KnownDuel(string key)
    {
        if (!key.StartsWith(kDuelPrefix, StringComparison.Ordinal)) return false;
        if (key is kDuelLeft or kDuelRight or kDuelLeftHandicap or kDuelRightHandicap or kDuelWins) return true;
        return KnownSetKey<DuelMove>(key, kDuelKeysPrefix, DuelKeySets.Sets);
    }

    void ReadDuel()
    {
        ReadDuelKeys();
        var d = DuelSetup.Default;
        DuelSide Side(string key, string handicapKey, DuelSide fallback)
        {
            var player = fallback.player;
            if (store.HasKey(key))
            {
                string text = store.GetString(key, "\0");
                if (TryParsePlayer(text, out var p)) player = p!;
                else if (text == "\0") Warn($"{Messages.Quote(key)} is not a text; using {PlayerText(fallback.player)}");
                else Warn($"{Messages.Quote(key)} = {Messages.Quote(text)} is not Person DEVICE or Computer LEVEL; using {PlayerText(fallback.player)}");
            }
            // any whole number: the setup's own check says what is out of range
            return new DuelSide(player, ReadInt(handicapKey, DuelRules.HandicapMin, DuelRules.HandicapMax, fallback.handicap));
        }
        var read = new DuelSetup(Side(kDuelLeft, kDuelLeftHandicap, d.left), Side(kDuelRight, kDuelRightHandicap, d.right),
            ReadInt(kDuelWins, DuelRules.WinsMin, DuelRules.WinsMax, d.winsNeeded));
        var (sane, fixes) = read.Validate();
        foreach (var fix in fixes) Warn("duel setup: " + fix);
        _duel = sane;
    }

    void ReadDuelKeys() => ReadKeySets(duelKeys, kDuelKeysPrefix);
}
