using System.Globalization;
using System.Numerics;
using System.Text;

namespace BombEggs.Runtime;

/// <summary>
/// Writes each frame's time and input as one text line, so a bug report can be replayed.
/// Line: frameTime px py down wheel keys0 keys1 pad sx sy padConnected (hex for bit sets), then one field
/// "padN=connected,buttons,sx,sy" for each other gamepad (2 to 4) that is plugged in or held. Those fields are
/// left out while only the first pad is used, so such a recording is the file it always was. After them, "alt=1"
/// while the mouse's second button is down and "text=HHHH…" (each typed character as 4 hex digits) in a frame
/// that typed something, both left out otherwise.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>What every recording's first line starts with, before its version.</summary>
    public const string Magic = "bombeggs-replay ";
    public const int Version = 1;
    public const string Header = Magic + "1";
    public const string PadField = "pad";
    public const string AltField = "alt=1";
    public const string TextField = "text=";
    readonly TextWriter _w;
    readonly char[] _line = new char[512];

    /// <summary>Starts the file; only ever a regular file (a FIFO would hold the game until something reads it).</summary>
    public InputRecorder(string path, int seed) : this(Open(path), seed) { }

    /// <summary>Writes to <paramref name="w"/>; <paramref name="headerExtra"/> adds "name=value" words to the first line, which a reader skips.</summary>
    public InputRecorder(TextWriter w, int seed, string? headerExtra = null)
    {
        _w = w;
        _w.Write($"{Header} seed={seed}{(headerExtra == null ? "" : " " + headerExtra)}\n");
    }

    static StreamWriter Open(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: true, out _);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException(kind == FileKind.Folder ? "it is a folder" : $"it is {RegularFile.Describe(kind)}, not a regular file");
        return new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16);
    }

    public void Write(in InputFrame f, float frameTime)
    {
        var ci = CultureInfo.InvariantCulture;
        int n = 0;
        char[] s = _line;
        void Put(ReadOnlySpan<char> x, ref int n) { x.CopyTo(s.AsSpan(n)); n += x.Length; }
        Span<char> tmp = stackalloc char[32];
        frameTime.TryFormat(tmp, out int k, "R", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        f.pointer.X.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        f.pointer.Y.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        s[n++] = f.pointerDown ? '1' : '0'; s[n++] = ' ';
        f.wheel.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        f.keys0.TryFormat(tmp, out k, "x", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        f.keys1.TryFormat(tmp, out k, "x", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        ((int)f.pad).TryFormat(tmp, out k, "x", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        f.stick.X.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        f.stick.Y.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n); s[n++] = ' ';
        s[n++] = f.padConnected ? '1' : '0';
        for (int i = 1; i < InputFrame.MaxPads; i++)
        {
            var p = f.pads[i];
            if (p.idle) continue;
            s[n++] = ' ';
            Put(PadField, ref n);
            s[n++] = (char)('1' + i); s[n++] = '=';
            s[n++] = p.connected ? '1' : '0'; s[n++] = ',';
            ((int)p.buttons).TryFormat(tmp, out k, "x", ci); Put(tmp[..k], ref n); s[n++] = ',';
            p.stick.X.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n); s[n++] = ',';
            p.stick.Y.TryFormat(tmp, out k, "R", ci); Put(tmp[..k], ref n);
        }
        if (f.pointerAltDown) { s[n++] = ' '; Put(AltField, ref n); }
        if (f.typedCount > 0)
        {
            s[n++] = ' ';
            Put(TextField, ref n);
            for (int i = 0; i < f.typedCount && i < TypedChars.Max; i++)
            {
                ((int)f.typed[i]).TryFormat(tmp, out k, "x4", ci); Put(tmp[..k], ref n);
            }
        }
        _w.Write(_line, 0, n);
        _w.Write('\n');
    }

    public void Dispose() => _w.Dispose();
}


/// <summary>Opens what <c>--replay</c> names: a recording when it starts with the header, a script otherwise.</summary>
public static class Replay
{
    /// <summary>Hours of recording; a script is far smaller.</summary>
    public const long MaxBytes = 32L << 20;

    /// <summary>
    /// Reads and checks the whole file before the first frame. Throws <see cref="FormatException"/> with one
    /// printable line naming the file (and the line, for a fault inside it).
    /// </summary>
    public static IInputSource Open(string path, out int? seed)
    {
        string name = RegularFile.Printable(path);
        var bytes = RegularFile.Read(path, MaxBytes, out string? why)
            ?? throw new FormatException($"{name}: {RegularFile.Printable(why ?? "cannot read it")}");
        string text = new UTF8Encoding(false, false).GetString(bytes);
        if (text.StartsWith(InputRecorder.Magic, StringComparison.Ordinal))
        {
            var r = new ReplaySource(text, name);
            seed = r.seed;
            return r;
        }
        seed = null;
        return new ScriptSource(text, name);
    }
}

/// <summary>Plays back a file written by <see cref="InputRecorder"/>; every line is checked when it is loaded.</summary>
public sealed class ReplaySource : IInputSource
{
    readonly InputFrame[] _frames;
    readonly float[] _times;
    int _next;
    public int? seed { get; }

    public ReplaySource(string text, string name)
    {
        var lines = text.Split('\n');
        if (!lines[0].StartsWith(InputRecorder.Magic, StringComparison.Ordinal))
            throw new FormatException($"{name}: line 1: not a recording (the first line must start with \"{InputRecorder.Header}\")");
        var head = lines[0].TrimEnd('\r').Split(' ');
        // a later game's recording says so, rather than failing somewhere in its frames
        if (head[1] != InputRecorder.Version.ToString(CultureInfo.InvariantCulture))
            throw new FormatException($"{name}: line 1: a recording of version \"{RegularFile.Printable(head[1], 20)}\"; this game plays version {InputRecorder.Version}");
        foreach (var part in head)
            if (part.StartsWith("seed=", StringComparison.Ordinal))
            {
                if (!int.TryParse(part.AsSpan(5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    throw new FormatException($"{name}: line 1: the seed is not a whole number: \"{RegularFile.Printable(part, 40)}\"");
                seed = s;
            }
        var frames = new List<InputFrame>(lines.Length);
        var times = new List<float>(lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var l = lines[i].TrimEnd('\r');
            if (l.Length == 0) continue;
            if (!TryParse(l, out var f, out float dt, out string? why))
                throw new FormatException($"{name}: line {i + 1}: {why}");
            frames.Add(f);
            times.Add(dt);
        }
        _frames = frames.ToArray();
        _times = times.ToArray();
        double total = 0;
        foreach (float t in _times) total += t;
        seconds = (float)total;
    }

    /// <summary>Every frame has been given.</summary>
    public bool done => _next >= _frames.Length;

    /// <summary>The recording's length: its frame times added up.</summary>
    public float seconds { get; }

    const NumberStyles RealStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    static bool Real(string s, float limit, out float v) =>
        float.TryParse(s, RealStyle, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) <= limit;

    static bool TryParse(string line, out InputFrame f, out float dt, out string? why)
    {
        f = default;
        dt = 0;
        var p = line.Split(' ');
        const int most = 11 + InputFrame.MaxPads - 1 + 2;
        why = p.Length < 11 || p.Length > most ? $"{p.Length} fields, 11 expected (and a field for each other gamepad)" : null;
        if (why != null) return false;
        var ci = CultureInfo.InvariantCulture;
        // Every field is parsed (no short cut), so each out value is set.
        // A hitch (a dragged window) can last seconds; the clock caps it, the recording keeps it as it was.
        bool ok = Real(p[0], 86400f, out dt) & Real(p[1], 1e6f, out float px) & Real(p[2], 1e6f, out float py)
            & Real(p[4], 1e4f, out f.wheel)
            & ulong.TryParse(p[5], NumberStyles.AllowHexSpecifier, ci, out f.keys0)
            & ulong.TryParse(p[6], NumberStyles.AllowHexSpecifier, ci, out f.keys1)
            & ushort.TryParse(p[7], NumberStyles.AllowHexSpecifier, ci, out ushort pad)
            & Real(p[8], 1f, out float sx) & Real(p[9], 1f, out float sy);
        ok = ok && dt >= 0 && (p[3] is "0" or "1") && (p[10] is "0" or "1");
        if (!ok)
        {
            why = $"not a frame (time x y down wheel keys keys pad sx sy connected): \"{RegularFile.Printable(line, 60)}\"";
            return false;
        }
        f.pointer = new Vector2(px, py);
        f.pointerDown = p[3] == "1";
        f.pad = (PadButton)pad;
        f.stick = new Vector2(sx, sy);
        f.padConnected = p[10] == "1";
        int last = 0;
        bool alt = false, text = false;
        for (int i = 11; i < p.Length; i++)
        {
            if (p[i] == InputRecorder.AltField && !alt && !text) { f.pointerAltDown = alt = true; continue; }
            if (p[i].StartsWith(InputRecorder.TextField, StringComparison.Ordinal) && !text)
            {
                text = true;
                if (TryText(p[i].AsSpan(InputRecorder.TextField.Length), ref f)) continue;
                why = $"not typed text (text= and 4 hex digits a character, at most {TypedChars.Max}): \"{RegularFile.Printable(p[i], 60)}\"";
                return false;
            }
            if (alt || text || !TryPad(p[i], ref last, ref f))
            {
                why = $"not a gamepad (padN=connected,buttons,sx,sy, N from 2 to {InputFrame.MaxPads}, each once, in order): \"{RegularFile.Printable(p[i], 60)}\"";
                return false;
            }
        }
        return true;
    }

    static bool TryText(ReadOnlySpan<char> hex, ref InputFrame f)
    {
        if (hex.Length == 0 || hex.Length % 4 != 0 || hex.Length / 4 > TypedChars.Max) return false;
        for (int i = 0; i < hex.Length; i += 4)
        {
            if (!ushort.TryParse(hex.Slice(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort c)) return false;
            f.Type((char)c);
        }
        return true;
    }

    static bool TryPad(string field, ref int last, ref InputFrame f)
    {
        string head = InputRecorder.PadField;
        if (field.Length < head.Length + 2 || !field.StartsWith(head, StringComparison.Ordinal) || field[head.Length + 1] != '=') return false;
        int n = field[head.Length] - '0';
        if (n < 2 || n > InputFrame.MaxPads || n <= last) return false;
        var v = field[(head.Length + 2)..].Split(',');
        if (v.Length != 4 || v[0] is not ("0" or "1")) return false;
        bool ok = ushort.TryParse(v[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort buttons)
            & Real(v[2], 1f, out float sx) & Real(v[3], 1f, out float sy);
        if (!ok) return false;
        last = n;
        f.pads[n - 1] = new PadFrame { connected = v[0] == "1", buttons = (PadButton)buttons, stick = new Vector2(sx, sy) };
        return true;
    }

    public bool Next(ref InputFrame f, ref float frameTime)
    {
        if (_next >= _frames.Length) return false;
        f = _frames[_next];
        frameTime = _times[_next++];
        return true;
    }
}

/// <summary>
/// Hand-written input: one command per line, "at FRAME VERB ARGS". Frames count from 0.
/// Verbs: tap X Y (down at FRAME, up the next frame), down X Y, up [X Y], move X Y,
/// press KEY (down one frame), keydown KEY, keyup KEY, pad [N] BUTTON (one frame), paddown [N] BUTTON,
/// padup [N] BUTTON, unplug [N], wheel D, altdown X Y and altup (the mouse's second button), type TEXT (the rest of
/// the line, typed a few characters a frame), quit. N is a gamepad from 1 to 4, the first when left out.
/// Lines starting with # are comments. Between commands input holds. The whole script is checked
/// when it is loaded, and it runs on a fixed frame time, so a script and a seed replay exactly.
/// </summary>
public sealed class ScriptSource : IInputSource
{
    enum Verb : byte { Tap, Down, Up, Move, Press, KeyDown, KeyUp, Pad, PadDown, PadUp, Unplug, Wheel, AltDown, AltUp, Type, Quit }

    readonly struct Cmd
    {
        public readonly long frame;
        public readonly Verb verb;
        public readonly bool hasPoint;
        public readonly Vector2 point;
        public readonly Key key;
        public readonly PadButton pad;
        /// <summary>The gamepad, 0 to 3.</summary>
        public readonly int padIndex;
        public readonly float wheel;
        public readonly string? text;

        public Cmd(long frame, Verb verb, bool hasPoint = false, Vector2 point = default, Key key = Key.None, PadButton pad = PadButton.None, float wheel = 0, int padIndex = 0, string? text = null)
        {
            this.frame = frame; this.verb = verb; this.hasPoint = hasPoint; this.point = point;
            this.key = key; this.pad = pad; this.wheel = wheel; this.padIndex = padIndex; this.text = text;
        }
    }

    /// <summary>A one-frame press to undo: a tap's pointer, a pressed key or a pad button.</summary>
    readonly struct Release(long frame, Verb verb, Key key, PadButton pad, int padIndex = 0)
    {
        public readonly long frame = frame;
        public readonly Verb verb = verb;
        public readonly Key key = key;
        public readonly PadButton pad = pad;
        public readonly int padIndex = padIndex;
    }

    readonly Cmd[] _cmds;
    readonly float _frameTime;
    int _next;
    long _frame;
    InputFrame _state;
    readonly List<Release> _releases = new(8);
    bool _quit;
    // text still to type, a few characters a frame
    string _typing = "";
    int _typed;

    public ScriptSource(string text, string name = "script", float frameTime = 1f / 60f)
    {
        _frameTime = frameTime;
        var cmds = new List<Cmd>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.Length == 0 || l[0] == '#') continue;
            cmds.Add(Parse(l, out string? why) ?? throw new FormatException($"{name}: line {i + 1}: {why}"));
        }
        // A stable sort: commands of one frame keep the script's order.
        _cmds = cmds.OrderBy(c => c.frame).ToArray();
    }

    static Cmd? Parse(string l, out string? why)
    {
        var p = l.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        why = null;
        if (p.Length < 3 || p[0] != "at" || !long.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
        {
            why = $"expected \"at FRAME VERB ...\", got \"{RegularFile.Printable(l, 60)}\"";
            return null;
        }
        string verb = p[2];
        var args = p.AsSpan(3);
        if (verb == "type")
        {
            int at = l.IndexOf("type", StringComparison.Ordinal) + 4;
            string text = at < l.Length ? l[(at + 1)..] : "";
            if (text.Length == 0) { why = "\"type\" takes the text to type"; return null; }
            return new Cmd(frame, Verb.Type, text: text);
        }
        int want = verb switch
        {
            "tap" or "down" or "move" or "altdown" => 2,
            "altup" => 0,
            "up" => args.Length == 2 ? 2 : 0,
            "pad" or "paddown" or "padup" => args.Length == 2 ? 2 : 1,
            "unplug" => args.Length == 1 ? 1 : 0,
            "press" or "keydown" or "keyup" or "wheel" => 1,
            "quit" => 0,
            _ => -1,
        };
        if (want < 0) { why = $"unknown verb \"{RegularFile.Printable(verb, 40)}\""; return null; }
        if (args.Length != want)
        {
            why = verb switch
            {
                "up" => "\"up\" takes 0 or 2 arguments",
                "pad" or "paddown" or "padup" => $"\"{verb}\" takes a button, or a gamepad number and a button",
                "unplug" => "\"unplug\" takes nothing or a gamepad number",
                _ => $"\"{verb}\" takes {want} argument(s)",
            };
            return null;
        }
        switch (verb)
        {
            case "altdown":
                if (!Number(args[0], 1e6f, out float ax) || !Number(args[1], 1e6f, out float ay))
                {
                    why = $"\"altdown\" takes two numbers, got \"{RegularFile.Printable(args[0], 30)} {RegularFile.Printable(args[1], 30)}\"";
                    return null;
                }
                return new Cmd(frame, Verb.AltDown, true, new Vector2(ax, ay));
            case "altup": return new Cmd(frame, Verb.AltUp);
            case "tap" or "down" or "move" or "up" when want == 2:
            {
                if (!Number(args[0], 1e6f, out float x) || !Number(args[1], 1e6f, out float y))
                {
                    why = $"\"{verb}\" takes two numbers (pixels, with a point for a fraction), got \"{RegularFile.Printable(args[0], 30)} {RegularFile.Printable(args[1], 30)}\"";
                    return null;
                }
                var v = verb switch { "tap" => Verb.Tap, "down" => Verb.Down, "move" => Verb.Move, _ => Verb.Up };
                return new Cmd(frame, v, true, new Vector2(x, y));
            }
            case "up": return new Cmd(frame, Verb.Up);
            case "press" or "keydown" or "keyup":
                if (!InputNames.TryKey(args[0], out var key, ignoreCase: true)) { why = $"unknown key \"{RegularFile.Printable(args[0], 40)}\" (names as in Key: Space, Left, A, D1, F11, …)"; return null; }
                return new Cmd(frame, verb switch { "press" => Verb.Press, "keydown" => Verb.KeyDown, _ => Verb.KeyUp }, key: key);
            case "pad" or "paddown" or "padup" or "unplug":
            {
                int index = 0;
                if ((verb == "unplug" ? args.Length == 1 : args.Length == 2) && !PadNumber(args[0], out index))
                {
                    why = $"gamepad \"{RegularFile.Printable(args[0], 20)}\" is not a number from 1 to {InputFrame.MaxPads}";
                    return null;
                }
                var v = verb switch { "pad" => Verb.Pad, "paddown" => Verb.PadDown, "padup" => Verb.PadUp, _ => Verb.Unplug };
                if (v == Verb.Unplug) return new Cmd(frame, v, padIndex: index);
                string button = args[^1];
                if (!InputNames.TryPad(button, out var pad, ignoreCase: true)) { why = $"unknown pad button \"{RegularFile.Printable(button, 40)}\" (South, East, West, North, Start, Select, DpadUp, …)"; return null; }
                return new Cmd(frame, v, pad: pad, padIndex: index);
            }
            case "wheel":
                if (!Number(args[0], 1e4f, out float d)) { why = $"\"wheel\" takes a number, got \"{RegularFile.Printable(args[0], 30)}\""; return null; }
                return new Cmd(frame, Verb.Wheel, wheel: d);
            default: return new Cmd(frame, Verb.Quit);
        }
    }

    /// <summary>"1" to "4", as the player counts gamepads, to an index from 0.</summary>
    static bool PadNumber(string s, out int index)
    {
        index = s.Length == 1 ? s[0] - '1' : -1;
        return (uint)index < InputFrame.MaxPads;
    }

    /// <summary>A plain decimal in the invariant culture: no thousands separators, no exponent, finite and bounded.</summary>
    static bool Number(string s, float limit, out float v) =>
        float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out v)
        && float.IsFinite(v) && MathF.Abs(v) <= limit;

    public bool Next(ref InputFrame f, ref float frameTime)
    {
        if (_quit) return false;
        _state.wheel = 0;
        _state.typedCount = 0;
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            var r = _releases[i];
            if (r.frame > _frame) continue;
            if (r.verb == Verb.Tap) _state.pointerDown = false;
            else if (r.verb == Verb.Press) _state.SetKey(r.key, false);
            else _state.pads[r.padIndex].buttons &= ~r.pad;
            _releases.RemoveAt(i);
        }
        while (_next < _cmds.Length && _cmds[_next].frame <= _frame)
        {
            var c = _cmds[_next++];
            if (c.hasPoint) _state.pointer = c.point;
            switch (c.verb)
            {
                case Verb.Tap:
                    _state.pointerDown = true;
                    _releases.Add(new Release(_frame + 1, Verb.Tap, Key.None, PadButton.None));
                    break;
                case Verb.Down: _state.pointerDown = true; break;
                case Verb.Up: _state.pointerDown = false; break;
                case Verb.Press:
                    _state.SetKey(c.key, true);
                    _releases.Add(new Release(_frame + 1, Verb.Press, c.key, PadButton.None));
                    break;
                case Verb.KeyDown: _state.SetKey(c.key, true); break;
                case Verb.KeyUp: _state.SetKey(c.key, false); break;
                case Verb.Pad:
                    _state.pads[c.padIndex].connected = true;
                    _state.pads[c.padIndex].buttons |= c.pad;
                    _releases.Add(new Release(_frame + 1, Verb.Pad, Key.None, c.pad, c.padIndex));
                    break;
                case Verb.PadDown:
                    _state.pads[c.padIndex].connected = true;
                    _state.pads[c.padIndex].buttons |= c.pad;
                    break;
                case Verb.PadUp: _state.pads[c.padIndex].buttons &= ~c.pad; break;
                case Verb.Unplug:
                    _state.pads[c.padIndex] = default;
                    break;
                case Verb.Wheel: _state.wheel = c.wheel; break;
                case Verb.AltDown: _state.pointerAltDown = true; break;
                case Verb.AltUp: _state.pointerAltDown = false; break;
                case Verb.Type: _typing = _typing[_typed..] + c.text; _typed = 0; break;
                case Verb.Quit: _quit = true; return false;
            }
        }
        while (_typed < _typing.Length && _state.Type(_typing[_typed])) _typed++;
        f = _state;
        frameTime = _frameTime;
        _frame++;
        return true;
    }
}
