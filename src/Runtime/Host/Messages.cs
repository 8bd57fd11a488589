using System.Globalization;
using System.Text;
using System.Text.Json;

namespace BombEggs.Runtime;

/// <summary>
/// The one shape of every message about the player's files, on the terminal and in the window: printable (a file
/// can hold escapes that would drive the terminal), one line of at most <see cref="MaxLine"/> characters per cause,
/// about the player's own file, in plain words rather than a parser's or the system's own.
/// </summary>
public static class Messages
{
    public const int MaxLine = 200;

    /// <summary>
    /// Text fit for one terminal line, at most <paramref name="max"/> characters: control and formatting characters
    /// (escapes, bidi marks, line breaks) are written as \xNN or \u{NNNN}, and a long text is cut with an ellipsis.
    /// </summary>
    public static string Printable(string s, int max = MaxLine)
    {
        max = Math.Max(max, 1);
        var b = new StringBuilder(Math.Min(s.Length, max) + 2);
        int lastPiece = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            int start = b.Length;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) b.Append(c).Append(s[++i]);
            else if (Hidden(c)) b.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{{{(int)c:X4}}}");
            else b.Append(c);
            if (b.Length > max)
            {
                // cut whole characters and escapes only, leaving room for the ellipsis
                b.Length = start > max - 1 ? lastPiece : start;
                return b.Append('…').ToString();
            }
            lastPiece = start;
        }
        return b.ToString();
    }

    static bool Hidden(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
        or UnicodeCategory.OtherNotAssigned;

    /// <summary>A whole message as one line.</summary>
    public static string Line(string message) => Printable(message, MaxLine);

    /// <summary>A name or value from a file, quoted and kept short so the rest of the message still shows.</summary>
    public static string Quote(string s, int max = 40) => "\"" + Printable(s, max) + "\"";

    /// <summary>The player's file as a message names it: its path, or the end of a long one.</summary>
    public static string File(string? path, int max = 100)
    {
        if (string.IsNullOrEmpty(path)) return "the file";
        if (path.Length <= max) return Printable(path, max);
        int cut = path.Length - (max - 2);
        int sep = path.IndexOfAny(['/', '\\'], cut);
        string tail = sep >= 0 ? path[sep..] : Path.GetFileName(path);
        return "…" + Printable(tail, max - 1);
    }

    /// <summary>"\"a\", \"b\", \"c\" and 997 more": the first few of many names, quoted.</summary>
    public static string Some(IReadOnlyList<string> names, int shown = 3)
    {
        var b = new StringBuilder();
        for (int i = 0; i < names.Count && i < shown; i++)
            b.Append(i == 0 ? "" : i == names.Count - 1 ? " and " : ", ").Append(Quote(names[i]));
        if (names.Count > shown) b.Append(" and ").Append(names.Count - shown).Append(" more");
        return b.ToString();
    }

    /// <summary>
    /// What is wrong with a JSON file, in the player's words and counting from 1: "is not valid JSON (line 3,
    /// column 11)", or, read into settings, ": fillRate has a value of the wrong kind (line 1, column 21)".
    /// </summary>
    /// <param name="e">The parser's or the serializer's complaint.</param>
    /// <param name="what">What the file should hold, in the player's words ("ad settings").</param>
    public static string Json(JsonException e, string what)
    {
        string at = e.LineNumber is long line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
        // The reader's own errors (bad syntax) come as its subclass, or wrapped in the serializer's.
        bool syntax = e.GetType() != typeof(JsonException) || e.InnerException is JsonException;
        if (syntax) return " is not valid JSON" + at;
        if (e.Message.Contains("uplicate", StringComparison.Ordinal)) return " holds the same name twice" + at;
        string? path = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        return path != null ? $": {Printable(path, 40)} has a value of the wrong kind{at}" : $" does not hold {what}{at}";
    }

    /// <summary>Why a file operation failed, in short words, without the paths (temporary ones too) the system puts in.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission",
        PathTooLongException => "the name is too long",
        DirectoryNotFoundException => "its folder is missing",
        FileNotFoundException => "it is missing",
        IOException { HResult: unchecked((int)0x80070070) or unchecked((int)0x80070027) } => "the disk is full",
        _ => Reason(e.Message),
    };

    /// <summary>A system message with the paths it quotes left out.</summary>
    public static string Reason(string systemMessage)
    {
        var b = new StringBuilder(systemMessage.Length);
        bool quoted = false;
        foreach (char c in systemMessage)
        {
            if (c == '\'') { quoted = !quoted; continue; }
            if (!quoted) b.Append(c);
        }
        string s = b.ToString().Replace(" : ", " ").Replace("  ", " ").Trim().TrimEnd('.', ':', ' ');
        return Printable(s.Length == 0 ? "an input/output error" : s, 80);
    }
}

/// <summary>
/// The warnings about one file's values, shaped for the terminal: one line each for the first few, then one line
/// that counts the rest, so a file of a thousand bad values gives a handful of lines.
/// </summary>
public sealed class ValueWarnings
{
    readonly string _file;
    readonly int _maxLines;
    readonly List<string> _lines = new();
    int _more;

    /// <param name="file">The file as the player knows it ("settings.json").</param>
    /// <param name="maxLines">Lines at most, the summary included.</param>
    public ValueWarnings(string file, int maxLines = 10)
    {
        _file = file;
        _maxLines = Math.Max(maxLines, 2);
    }

    /// <summary>One cause: "\"sound_volume\" = 250 is out of range (0 to 100); using 100".</summary>
    public void Add(string cause)
    {
        if (_lines.Count < _maxLines) _lines.Add(Messages.Line($"{_file}: {cause}"));
        else _more++;
    }

    public int count => _lines.Count + _more;

    /// <summary>The lines to show: every cause when they fit, else the first ones and a count of the rest.</summary>
    public List<string> Lines()
    {
        if (_more == 0) return new List<string>(_lines);
        var shown = _lines.GetRange(0, _maxLines - 1);
        int rest = _more + 1;
        shown.Add(Messages.Line($"{_file}: … and {rest} more {(rest == 1 ? "value was" : "values were")} not understood; {(rest == 1 ? "it was" : "they were")} dropped"));
        return shown;
    }
}
