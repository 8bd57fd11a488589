namespace BombEggs.Runtime;

/// <summary>
/// Enum values by their exact names, for anything read from outside (settings, scripts, the environment).
/// Enum.Parse would also take numbers ("39"), padded text and comma lists whose values it ORs together
/// ("Space,Enter" is Escape), so a typo could bind some other key without a word.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    static readonly Dictionary<string, T> s_exact = Build(StringComparer.Ordinal);
    static readonly Dictionary<string, T> s_anyCase = Build(StringComparer.OrdinalIgnoreCase);

    static Dictionary<string, T> Build(StringComparer comparer)
    {
        var d = new Dictionary<string, T>(comparer);
        foreach (var name in Enum.GetNames<T>()) d.TryAdd(name, Enum.Parse<T>(name));
        return d;
    }

    /// <summary>The value named exactly <paramref name="name"/> (or in any case, when asked), and no other.</summary>
    public static bool TryParse(string? name, out T value, bool ignoreCase = false)
    {
        value = default;
        return name != null && (ignoreCase ? s_anyCase : s_exact).TryGetValue(name, out value);
    }
}

/// <summary>Keys and pad buttons by name, as settings and scripts write them: one real key or button, never None.</summary>
public static class InputNames
{
    public static bool TryKey(string? name, out Key key, bool ignoreCase = false) =>
        EnumNames<Key>.TryParse(name, out key, ignoreCase) && key is not (Key.None or Key.Count) || Fail(out key);

    public static bool TryPad(string? name, out PadButton pad, bool ignoreCase = false) =>
        EnumNames<PadButton>.TryParse(name, out pad, ignoreCase) && pad != PadButton.None || Fail(out pad);

    static bool Fail<T>(out T value) where T : struct
    {
        value = default;
        return false;
    }
}
