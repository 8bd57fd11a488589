using System.Globalization;
using System.Numerics;
using System.Text;

namespace BombEggs.Runtime;

/// <summary>
/// Writes each frame's time and input as one text line, so a bug report can be replayed.
/// Line: frameTime px py down wheel keys0 keys1 pad sx sy padConnected (hex for bit sets).
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const string Header = "bombeggs-replay 1";
    readonly StreamWriter _w;
    readonly char[] _line = new char[256];

    public InputRecorder(string path, int seed)
    {
        _w = new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16);
        _w.WriteLine($"{Header} seed={seed}");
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
        _w.Write(_line, 0, n);
        _w.Write('\n');
    }

    public void Dispose() => _w.Dispose();
}

/// <summary>Plays back a file written by <see cref="InputRecorder"/>.</summary>
public sealed class ReplaySource : IInputSource
{
    readonly string[] _lines;
    int _next;
    public int seed { get; }

    public ReplaySource(string path)
    {
        _lines = File.ReadAllLines(path);
        if (_lines.Length == 0 || !_lines[0].StartsWith(InputRecorder.Header, StringComparison.Ordinal))
            throw new FormatException($"{path} is not a recording (first line must start with \"{InputRecorder.Header}\")");
        foreach (var part in _lines[0].Split(' '))
            if (part.StartsWith("seed=", StringComparison.Ordinal)) seed = int.Parse(part.AsSpan(5), CultureInfo.InvariantCulture);
        _next = 1;
    }

    public bool Next(ref InputFrame f, ref float frameTime)
    {
        while (_next < _lines.Length && _lines[_next].Length == 0) _next++;
        if (_next >= _lines.Length) return false;
        var ci = CultureInfo.InvariantCulture;
        var p = _lines[_next++].Split(' ');
        if (p.Length < 11) throw new FormatException($"recording line {_next} has {p.Length} fields, 11 expected");
        frameTime = float.Parse(p[0], ci);
        f.pointer = new Vector2(float.Parse(p[1], ci), float.Parse(p[2], ci));
        f.pointerDown = p[3] == "1";
        f.wheel = float.Parse(p[4], ci);
        f.keys0 = ulong.Parse(p[5], NumberStyles.HexNumber, ci);
        f.keys1 = ulong.Parse(p[6], NumberStyles.HexNumber, ci);
        f.pad = (PadButton)int.Parse(p[7], NumberStyles.HexNumber, ci);
        f.stick = new Vector2(float.Parse(p[8], ci), float.Parse(p[9], ci));
        f.padConnected = p[10] == "1";
        return true;
    }
}

/// <summary>
/// Hand-written input: one command per line, "at FRAME VERB ARGS". Frames count from 0.
/// Verbs: tap X Y (down at FRAME, up the next frame), down X Y, up [X Y], move X Y,
/// press KEY (down one frame), keydown KEY, keyup KEY, pad BUTTON (one frame), wheel D, quit.
/// Lines starting with # are comments. Between commands input holds.
/// </summary>
public sealed class ScriptSource : IInputSource
{
    readonly struct Cmd(long frame, string verb, string[] args, int line)
    {
        public readonly long frame = frame;
        public readonly string verb = verb;
        public readonly string[] args = args;
        public readonly int line = line;
    }

    readonly List<Cmd> _cmds = new();
    readonly float _frameTime;
    int _next;
    long _frame;
    InputFrame _state;
    readonly List<(long frame, Action<ScriptSource> undo)> _releases = new();
    bool _quit;

    public ScriptSource(string text, float frameTime = 1f / 60f)
    {
        _frameTime = frameTime;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.Length == 0 || l[0] == '#') continue;
            var p = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 3 || p[0] != "at" || !long.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long f))
                throw new FormatException($"script line {i + 1}: expected \"at FRAME VERB ...\", got \"{l}\"");
            var cmd = new Cmd(f, p[2], p[3..], i + 1);
            Validate(cmd);
            _cmds.Add(cmd);
        }
        _cmds.Sort((a, b) => a.frame.CompareTo(b.frame));
    }

    public static ScriptSource FromFile(string path, float frameTime = 1f / 60f) => new(File.ReadAllText(path), frameTime);

    static void Validate(Cmd c)
    {
        int want = c.verb switch
        {
            "tap" or "down" or "move" => 2,
            "up" => c.args.Length == 2 ? 2 : 0,
            "press" or "keydown" or "keyup" or "pad" or "wheel" => 1,
            "quit" => 0,
            _ => throw new FormatException($"script line {c.line}: unknown verb \"{c.verb}\""),
        };
        if (c.args.Length != want) throw new FormatException($"script line {c.line}: \"{c.verb}\" takes {want} argument(s)");
        if (c.verb is "press" or "keydown" or "keyup" && !Enum.TryParse<Key>(c.args[0], true, out _))
            throw new FormatException($"script line {c.line}: unknown key \"{c.args[0]}\"");
        if (c.verb == "pad" && !Enum.TryParse<PadButton>(c.args[0], true, out _))
            throw new FormatException($"script line {c.line}: unknown pad button \"{c.args[0]}\"");
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    public bool Next(ref InputFrame f, ref float frameTime)
    {
        if (_quit) return false;
        _state.wheel = 0;
        for (int i = _releases.Count - 1; i >= 0; i--)
            if (_releases[i].frame <= _frame) { _releases[i].undo(this); _releases.RemoveAt(i); }
        while (_next < _cmds.Count && _cmds[_next].frame <= _frame)
        {
            var c = _cmds[_next++];
            switch (c.verb)
            {
                case "tap":
                    _state.pointer = new Vector2(F(c.args[0]), F(c.args[1]));
                    _state.pointerDown = true;
                    _releases.Add((_frame + 1, s => s._state.pointerDown = false));
                    break;
                case "down": _state.pointer = new Vector2(F(c.args[0]), F(c.args[1])); _state.pointerDown = true; break;
                case "move": _state.pointer = new Vector2(F(c.args[0]), F(c.args[1])); break;
                case "up":
                    if (c.args.Length == 2) _state.pointer = new Vector2(F(c.args[0]), F(c.args[1]));
                    _state.pointerDown = false;
                    break;
                case "press":
                {
                    var k = Enum.Parse<Key>(c.args[0], true);
                    _state.SetKey(k, true);
                    _releases.Add((_frame + 1, s => s._state.SetKey(k, false)));
                    break;
                }
                case "keydown": _state.SetKey(Enum.Parse<Key>(c.args[0], true), true); break;
                case "keyup": _state.SetKey(Enum.Parse<Key>(c.args[0], true), false); break;
                case "pad":
                {
                    var b = Enum.Parse<PadButton>(c.args[0], true);
                    _state.padConnected = true;
                    _state.pad |= b;
                    _releases.Add((_frame + 1, s => s._state.pad &= ~b));
                    break;
                }
                case "wheel": _state.wheel = F(c.args[0]); break;
                case "quit": _quit = true; return false;
            }
        }
        f = _state;
        frameTime = _frameTime;
        _frame++;
        return true;
    }
}
