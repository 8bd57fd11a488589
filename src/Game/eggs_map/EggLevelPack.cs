/*
 * Turns egg levels into pack text and reads such text back, refusing it at the first fault.
 * Writing builds the whole text in memory before TrySave hands it to the disk. Reading goes from
 * TryLoad, or straight from bytes, into TryRead, which makes a new Reader for each text. The
 * Reader walks the lines once, sends them to Header or Row, and lets Finish judge a level at its
 * "end" line before adding it to the list. Its methods return null when all is well and otherwise
 * a finished message, which each caller passes straight up.
 */
using System.Globalization;
using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Level pack files: one or more egg levels in a small text a player can read and edit by hand.
/// <code>
/// eggpack 1
/// # "." is an empty place, 0 to 7 an egg's colour; rows run from the top, odd rows indented half a step
///
/// level
/// name: Twin towers
/// author: Ann
/// par: 24
/// colours: 0 1 2 3
/// descent: 6
/// hash: 5d1c0e7a9b3f2d48
/// 0 0 1 . . 3 3 2
///  0 . . . . . 2
/// end
/// </code>
/// Header lines come in any order, once each, before the rows; name, par, colours and descent are required; the hash is
/// optional, and when it is there it must be the level's own (so a level changed by hand is noticed, not recorded under
/// another level's name). Blank lines and lines starting with # are skipped. Spacing inside a row does not matter.
/// A file is input from strangers: everything is bounded (size, levels, line length, every number), every level must
/// pass <see cref="EggLevelCheck"/>, and a fault is refused with one line naming the file, the line and what is wrong.
/// </summary>
public static class EggLevelPack
{
    public const string Magic = "eggpack";
    public const int Version = 1;
    public const string Extension = ".eggpack";
    /// <summary>
    /// 262144 bytes. TryLoad gives this limit to the file read, and the Reader tests it again
    /// because bytes can also reach TryRead without a file.
    /// </summary>
    public const long MaxBytes = 256 << 10;
    public const int MaxLevels = 100;
    /// <summary>
    /// Counts the characters of the line before trimming, so indentation and comment lines count
    /// too.
    /// </summary>
    public const int MaxLineChars = 200;

    // ---------------------------------------------------------------- writing

    public static string Write(IReadOnlyList<EggLevel> levels, bool comment = true)
    {
        var b = new StringBuilder();
        b.Append(Magic).Append(' ').Append(Version).Append('\n');
        // The reader tests length and control characters before it skips comments, so this line
        // must keep within MaxLineChars as well as start with #.
        if (comment) b.Append("# \".\" is an empty place, 0 to 7 an egg's colour; rows run from the top, odd rows indented half a step\n");
        foreach (var l in levels)
        {
            b.Append("\nlevel\n");
            b.Append("name: ").Append(Clean(l.name)).Append('\n');
            // Left out when blank, as the author is optional; the reader then leaves it as an
            // empty string.
            if (Clean(l.author).Length > 0) b.Append("author: ").Append(Clean(l.author)).Append('\n');
            b.Append("par: ").Append(l.par.ToString(CultureInfo.InvariantCulture)).Append('\n');
            b.Append("colours:");
            for (int c = 0; c < EggGrid.colours; c++) if (EggLevel.HasColour(l.colours, c)) b.Append(' ').Append((char)('0' + c));
            b.Append('\n');
            b.Append("descent: ").Append(l.descent.ToString(CultureInfo.InvariantCulture)).Append('\n');
            // Taken from the same cells, colours and descent that are written here, so Finish
            // works out the same value on reading. Cleaning the name cannot upset it, because the
            // name is not hashed.
            b.Append("hash: ").Append(l.hash).Append('\n');
            // Stops at the lowest egg. Empty rows above that egg are written as dots; those below
            // are left out and come back empty, because a new level starts with every cell empty.
            int rows = l.rows;
            for (int y = 0; y < rows; y++)
            {
                if (y % 2 == 1) b.Append(' ');
                for (int x = 0; x < EggLevel.Places(y); x++)
                {
                    if (x > 0) b.Append(' ');
                    b.Append(EggLevel.CellChar(l[y, x]));
                }
                b.Append('\n');
            }
            b.Append("end\n");
        }
        return b.ToString();
    }

    /// <summary>A name as a header line can carry it: one line, trimmed.</summary>
    static string Clean(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>Writes the pack through a temporary file and a rename; false and one line when it cannot.</summary>
    public static bool TrySave(string path, IReadOnlyList<EggLevel> levels, out string? error)
    {
        error = null;
        try
        {
            // The text is encoded without a byte order mark. Only I/O and access failures become a
            // message; any other exception goes on to the caller.
            RegularFile.Write(path, new UTF8Encoding(false).GetBytes(Write(levels)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Messages.Line($"{Messages.File(path)} could not be saved ({Messages.Reason(e)})");
            return false;
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a pack from the disk through the game's safe reading (a plain file, at most <see cref="MaxBytes"/>).</summary>
    public static bool TryLoad(string path, out List<EggLevel> levels, out string? error)
    {
        levels = new List<EggLevel>();
        var outcome = RegularFile.Read(path, MaxBytes, out var bytes, out string reason);
        if (outcome != ReadOutcome.Read)
        {
            error = Messages.Line($"{Messages.File(path)}: {(outcome == ReadOutcome.TooLarge ? $"too large for a level pack ({reason})" : Messages.Reason(reason))}");
            return false;
        }
        return TryRead(bytes, Messages.File(path), out levels, out error);
    }

    /// <summary>Reads a pack from its bytes; <paramref name="file"/> is the file as the player knows it, for the messages.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, string file, out List<EggLevel> levels, out string? error) =>
        TryRead(bytes, file, withLines: true, out levels, out error);

    /// <summary>As above; <paramref name="withLines"/> says whether a fault names its line (not for text the player never saw, such as a shared line's insides).</summary>
    internal static bool TryRead(ReadOnlySpan<byte> bytes, string file, bool withLines, out List<EggLevel> levels, out string? error)
    {
        var r = new Reader(file, withLines);
        // The caller gets the very list the Reader fills. On a fault it is swapped for a new empty
        // one, so levels read before the fault are not handed out: a pack is taken whole or not at
        // all.
        levels = r.levels;
        error = r.Read(bytes);
        if (error == null) return true;
        levels = new List<EggLevel>();
        return false;
    }

    /// <summary>
    /// The second argument makes bad bytes throw instead of turning into replacement characters,
    /// which Read needs to refuse a file that is not UTF-8.
    /// </summary>
    static readonly UTF8Encoding s_strict = new(false, true);

    /// <summary>One pass over the lines; the first fault ends it.</summary>
    sealed class Reader(string file, bool withLines)
    {
        public readonly List<EggLevel> levels = new();
        int _line;
        int _levelLine;

        /// <summary>
        /// A line number of 0 means the fault belongs to no line. It is 0 until the first line is
        /// read, and Read and Finish set _line on purpose to choose which line a message names.
        /// </summary>
        string Fail(string what) => Messages.Line(withLines && _line > 0 ? $"{file}: line {_line}: {what}" : $"{file}: {what}");

        public string? Read(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > MaxBytes) return Fail($"too large for a level pack (it is larger than {MaxBytes >> 10} KB)");
            // Drops a UTF-8 byte order mark. Left in, it would be the first character of the text,
            // and the header line would not match Magic.
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            string text;
            try { text = s_strict.GetString(bytes); }
            catch (DecoderFallbackException e)
            {
                return Fail($"is not a text file (a byte that is not UTF-8 text at byte {Math.Max(0, e.Index) + 1})");
            }
            // A level that is not null means the reader is between "level" and "end"; rows, hash
            // and seen belong to that level and are reset when the next one starts.
            EggLevel? level = null;
            int rows = 0;
            bool seenHeader = false;
            string? hash = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int start = 0;
            // The test is <= so that an empty text, or the nothing after a final line break, still
            // counts as one empty line.
            while (start <= text.Length)
            {
                int end = text.IndexOf('\n', start);
                if (end < 0) end = text.Length;
                _line++;
                var line = text.AsSpan(start, end - start);
                // Must come before the control character test, or every file with Windows line
                // endings would be refused. Only one carriage return at the end is taken off; any
                // other is a fault.
                if (line.EndsWith("\r")) line = line[..^1];
                bool last = end == text.Length;
                start = end + 1;
                if (line.Length > MaxLineChars) return Fail($"the line is longer than {MaxLineChars} characters");
                // Comments are tested too. The two Unicode separators are named because
                // char.IsControl does not cover them, though they break lines.
                foreach (char c in line)
                    if (c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029'))
                        return Fail($"holds a control character ({Messages.Printable(c.ToString())})");
                var t = line.Trim();
                if (t.IsEmpty || t[0] == '#')
                {
                    if (last) break;
                    continue;
                }
                if (!seenHeader)
                {
                    // A blank or the line's end must follow the word: "eggpack1" is no pack at
                    // all, while a bare "eggpack" gets past here and fails on its missing version.
                    if (!t.StartsWith(Magic) || !(t.Length == Magic.Length || t[Magic.Length] is ' ' or '\t'))
                        return Fail($"is not a level pack (the first line must be \"{Magic} {Version}\")");
                    var v = t[Magic.Length..].Trim();
                    // NumberStyles.None takes digits only, so a sign or a number too big for an
                    // int gets this message, while "eggpack 2" gets the next one.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
                        return Fail($"the version must be a whole number, got {Messages.Quote(v.ToString(), 20)}");
                    if (version != Version)
                        return Fail($"made for version {version} of the level format; this game reads version {Version}");
                    seenHeader = true;
                }
                else if (level == null)
                {
                    if (!t.SequenceEqual("level")) return Fail($"expected \"level\" to start a level, got {Messages.Quote(t.ToString())}");
                    if (levels.Count == MaxLevels) return Fail($"more than {MaxLevels} levels in one pack");
                    // These values mean "not given" and lie outside what Header accepts, so Finish
                    // can tell what is missing. EggLevel's own defaults would hide a missing line.
                    level = new EggLevel { name = "", author = "", par = 0, colours = -1, descent = -1 };
                    rows = 0;
                    hash = null;
                    seen.Clear();
                    _levelLine = _line;
                }
                else if (t.SequenceEqual("end"))
                {
                    if (Finish(level, rows, hash) is { } fault) return fault;
                    levels.Add(level);
                    level = null;
                }
                else if (t[0] == '.' || char.IsAsciiDigit(t[0]))
                {
                    // Here rows is the index of the row about to be read, so the test must come
                    // before Row writes any cell.
                    if (rows == EggLevel.MaxRows) return Fail($"more than {EggLevel.MaxRows} rows of eggs");
                    if (Row(level, rows, t) is { } fault) return fault;
                    rows++;
                }
                else
                {
                    // Once a row has been read, settings are closed; only rows, "end", blank lines
                    // and comments may follow.
                    if (rows > 0) return Fail($"expected a row of eggs or \"end\", got {Messages.Quote(t.ToString())}");
                    if (Header(level, t, seen, ref hash) is { } fault) return fault;
                }
                if (last) break;
            }
            // What follows concerns the whole text, so no line is named, except for an unfinished
            // level, which points back to its "level" line.
            _line = 0;
            if (!seenHeader) return Fail($"is empty; a level pack starts with \"{Magic} {Version}\"");
            if (level != null) { _line = _levelLine; return Fail(withLines ? "the level that starts here has no \"end\" (is the file cut short?)" : "cut short"); }
            if (levels.Count == 0) return Fail("holds no levels");
            return null;
        }

        /// <summary>
        /// Fills row y from the left, where x counts the places filled and i the characters. The
        /// count must match exactly: 8 cells for y = 0, 7 for y = 1. A short row is refused, not
        /// padded.
        /// </summary>
        string? Row(EggLevel level, int y, ReadOnlySpan<char> t)
        {
            int x = 0, places = EggLevel.Places(y);
            for (int i = 0; i < t.Length; i++)
            {
                char c = t[i];
                if (c is ' ' or '\t') continue;
                // A cell must stand alone between blanks, so "01" is refused as one wrong cell
                // rather than read as two.
                bool single = i + 1 == t.Length || t[i + 1] is ' ' or '\t';
                if (!single || !(c == '.' || c is >= '0' and <= '7'))
                {
                    int e = i;
                    while (e < t.Length && t[e] is not (' ' or '\t')) e++;
                    return Fail($"row {y + 1}: {Messages.Quote(t[i..e].ToString(), 20)} is not a cell (\".\" or a colour 0 to 7)");
                }
                if (x == places) return Fail($"row {y + 1} has more than {places} places");
                level[y, x++] = c == '.' ? EggLevel.Empty : c - '0';
            }
            return x == places ? null : Fail($"row {y + 1} has {x} places, {places} expected");
        }

        string? Header(EggLevel level, ReadOnlySpan<char> t, HashSet<string> seen, ref string? hash)
        {
            // Splits at the first colon, so "name: A: B" gives the name "A: B". A colon in first
            // place leaves no key and is refused.
            int colon = t.IndexOf(':');
            if (colon <= 0) return Fail($"expected \"name: value\", got {Messages.Quote(t.ToString())}");
            string key = t[..colon].Trim().ToString();
            var value = t[(colon + 1)..].Trim();
            if (key is not ("name" or "author" or "par" or "colours" or "descent" or "hash"))
                return Fail($"{Messages.Quote(key, 20)} is not a level setting (name, author, par, colours, descent, hash)");
            if (!seen.Add(key)) return Fail($"{key} is given twice");
            switch (key)
            {
                case "name":
                case "author":
                {
                    int max = key == "name" ? EggLevel.MaxName : EggLevel.MaxAuthor;
                    string s = value.ToString();
                    if (s.Length > max) return Fail($"the {key} is longer than {max} characters");
                    // Accepted only if Messages.Printable gives the text back unchanged. An empty
                    // name passes here and is refused in Finish.
                    if (Messages.Printable(s, int.MaxValue) != s) return Fail($"the {key} holds characters that cannot be shown");
                    if (key == "name") level.name = s; else level.author = s;
                    return null;
                }
                case "par":
                    // Number writes into the level even when it fails, which does no harm as the
                    // fault ends the reading and the level is dropped.
                    if (!Number(value, EggLevel.MinPar, EggLevel.MaxPar, out level.par))
                        return Fail($"par must be a whole number of shots from {EggLevel.MinPar} to {EggLevel.MaxPar}, got {Messages.Quote(value.ToString(), 20)}");
                    return null;
                case "descent":
                    if (!Number(value, 0, EggLevel.MaxDescent, out level.descent))
                        return Fail($"descent must be a whole number of rows from 0 to {EggLevel.MaxDescent}, got {Messages.Quote(value.ToString(), 20)}");
                    return null;
                case "colours":
                {
                    // Gathers one bit for each colour: "0 1 3" gives 1 + 2 + 8 = 11. It stays 0
                    // only when the value lists nothing.
                    int set = 0;
                    foreach (var part in value.ToString().Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (part.Length != 1 || part[0] is < '0' or > '7')
                            return Fail($"colours are digits 0 to 7, got {Messages.Quote(part, 20)}");
                        int bit = 1 << (part[0] - '0');
                        if ((set & bit) != 0) return Fail($"colour {part} is listed twice");
                        set |= bit;
                    }
                    if (set == 0) return Fail("colours lists none; the shooter needs at least one");
                    level.colours = set;
                    return null;
                }
                default:
                    // Only "hash" is left by now. It is kept aside until Finish, since the rows it
                    // covers come later, and must be lower case because it is compared exactly
                    // with EggLevel.hash.
                    if (value.Length != 16 || !IsLowerHex(value))
                        return Fail($"the hash must be 16 hex digits, got {Messages.Quote(value.ToString(), 20)}");
                    hash = value.ToString();
                    return null;
            }
        }

        static bool IsLowerHex(ReadOnlySpan<char> s)
        {
            foreach (char c in s) if (!(char.IsAsciiDigit(c) || c is >= 'a' and <= 'f')) return false;
            return true;
        }

        static bool Number(ReadOnlySpan<char> s, int min, int max, out int v) =>
            int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

        /// <summary>
        /// Judges a level at its "end". The steps run from missing settings to the full check to
        /// the hash, so the later ones work on a complete level.
        /// </summary>
        string? Finish(EggLevel level, int rows, string? hash)
        {
            // Faults here concern the level as a whole, so _line points at its "level" line for a
            // while; it is put back on success so that counting goes on correctly.
            int end = _line;
            _line = _levelLine;
            string? missing = level.name.Length == 0 ? "name" : level.par == 0 ? "par" : level.colours < 0 ? "colours" : level.descent < 0 ? "descent" : null;
            if (missing != null) return Fail($"the level has no {missing}");
            if (rows == 0) return Fail("the level has no rows of eggs");
            // Rows made only of dots pass the test above and are refused here for having no eggs,
            // as are floating eggs and colours the shooter does not deal.
            var check = new EggLevelCheck().Run(level);
            if (!check.ok) return Fail($"level {Messages.Quote(level.name)}: {check.first}");
            // With a hash line, changing descent from 6 to 7 is refused here, while a new name or
            // par is not, because the hash leaves those out.
            if (hash != null && hash != level.hash)
                return Fail($"level {Messages.Quote(level.name)}: the hash does not match its eggs and rules (changed by hand? remove the hash line to take it as it is)");
            _line = end;
            return null;
        }
    }
}
