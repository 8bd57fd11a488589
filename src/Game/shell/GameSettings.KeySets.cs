using BombEggs.Runtime;

namespace BombEggs.Game;

// Keyboard sets in the file, the same way for every mode that has them: "PREFIX2.Fire" = "W Space".
public sealed partial class GameSettings
{
    /// <summary>"duel.keys2.Fire": a set's move, counting sets from 1 as the player does.</summary>
    static string SetKeyName(string prefix, KeySets sets, int set, int move) => $"{prefix}{set + 1}.{sets.MoveName(move)}";

    void SaveKeySets(KeySets sets, string prefix)
    {
        for (int set = 0; set < sets.setCount; set++)
            for (int m = 0; m < sets.moveCount; m++) store.SetString(SetKeyName(prefix, sets, set, m), sets.KeysTextOf(set, m));
    }

    static bool KnownSetKey<TMove>(string key, string prefix, int sets) where TMove : unmanaged, Enum
    {
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (int set = 0; set < sets; set++)
            foreach (var m in KeySets<TMove>.moves)
                if (key == $"{prefix}{set + 1}.{m}") return true;
        return false;
    }

    void ReadKeySets(KeySets sets, string prefix)
    {
        // As with the game's controls: the file's keys first, in set and move order, then the defaults of the
        // moves the file leaves out, less the keys the file gave to others.
        sets.Clear();
        int moves = sets.moveCount;
        var fromFile = new bool[sets.setCount * moves];
        for (int set = 0; set < sets.setCount; set++)
            for (int m = 0; m < moves; m++)
            {
                int s = set, mv = m;
                // a move left with no key at all (every name bad or taken) plays with its defaults
                fromFile[set * moves + m] = ReadBindings<Key>(SetKeyName(prefix, sets, set, m), "key", Controls.TryParseKey,
                    (k, slot) => sets.Bind(s, mv, slot, k, out var holder) ? null : holder, KeySets.Slots)
                    && (sets.KeyOf(set, m, 0) != Key.None || sets.KeyOf(set, m, 1) != Key.None);
            }
        for (int set = 0; set < sets.setCount; set++)
            for (int m = 0; m < moves; m++)
            {
                if (fromFile[set * moves + m]) continue;
                var keys = sets.DefaultKeys(set, m);
                for (int i = 0, slot = 0; i < keys.Length && slot < KeySets.Slots; i++)
                    if (sets.Bind(set, m, slot, keys[i], out _)) slot++;
                // its defaults given to other moves by the file: that player could not make this move at all
                if (sets.KeyOf(set, m, 0) == Key.None && sets.KeyOf(set, m, 1) == Key.None)
                    Warn($"{Messages.Quote(SetKeyName(prefix, sets, set, m))} has no key: its own are taken by other moves; choose one in the settings");
            }
    }
}
