using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// A run's input as it is played, kept in memory until the run ends: each frame's input and time, identical frames
/// run together (a still mouse costs nothing). Adding a frame allocates only when the buffer doubles.
/// </summary>
public sealed class RunRecording
{
    /// <summary>An hour of frames that all differ; a run longer than that keeps no replay.</summary>
    public const int MaxRuns = 60 * 60 * 60;

    InputFrame[] _frames = new InputFrame[1024];
    float[] _times = new float[1024];
    int[] _repeats = new int[1024];
    int _count;

    /// <summary>The seed the run's random numbers started from.</summary>
    public int seed;
    /// <summary>"name=value" words of what else the run started from, written on the replay's first line.</summary>
    public string header = "";
    public bool tooLong { get; private set; }
    public long frames { get; private set; }

    public void Clear(int seed)
    {
        this.seed = seed;
        header = "";
        _count = 0;
        frames = 0;
        tooLong = false;
    }

    public void Add(in InputFrame f, float frameTime)
    {
        frames++;
        if (_count > 0 && _repeats[_count - 1] < int.MaxValue && _times[_count - 1] == frameTime && Same(_frames[_count - 1], f))
        {
            _repeats[_count - 1]++;
            return;
        }
        if (_count == MaxRuns) { tooLong = true; return; }
        if (_count == _frames.Length)
        {
            int n = Math.Min(_count * 2, MaxRuns);
            Array.Resize(ref _frames, n);
            Array.Resize(ref _times, n);
            Array.Resize(ref _repeats, n);
        }
        _frames[_count] = f;
        _times[_count] = frameTime;
        _repeats[_count++] = 1;
    }

    static bool Same(in InputFrame a, in InputFrame b) =>
        a.pointer == b.pointer && a.pointerDown == b.pointerDown && a.wheel == b.wheel && a.keys0 == b.keys0 && a.keys1 == b.keys1
        && a.pad == b.pad && a.stick == b.stick && a.padConnected == b.padConnected;

    /// <summary>A copy to hand to a writer while this one records the next run.</summary>
    public RunRecording Copy()
    {
        var c = new RunRecording { seed = seed, header = header, tooLong = tooLong, frames = frames, _count = _count };
        c._frames = _frames[.._count];
        c._times = _times[.._count];
        c._repeats = _repeats[.._count];
        return c;
    }

    /// <summary>Every frame, in the recording format, to <paramref name="to"/>.</summary>
    public void WriteTo(InputRecorder to)
    {
        for (int i = 0; i < _count; i++)
            for (int k = 0; k < _repeats[i]; k++) to.Write(_frames[i], _times[i]);
    }
}

/// <summary>
/// The replay of each best, beside records.json in replays/KEY.replay: the recording format (the one --record writes
/// and --replay reads), compressed, with the record's key, its game's rules version and the best it shows on the
/// first line. A replay made under other rules would play out differently, and one of an earlier best (the game
/// stopped before the new one's replay was written) shows another run: both are refused with one line rather than
/// played wrong.
/// </summary>
public static class BestReplays
{
    public const string Folder = "replays", Extension = ".replay";
    /// <summary>A best's replay is a few KB; a file far over that is not one of ours.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Hours of frames, unpacked.</summary>
    public const int MaxTextBytes = 16 << 20;

    public static string PathOf(string dataPath, RecordKey key) => Path.Combine(dataPath, Folder, key.text + Extension);

    /// <summary>Writes the replay of a new best (through a temporary file and a rename); false and one line when it cannot.</summary>
    public static bool TrySave(string dataPath, RecordKey key, PersonalBest best, RunRecording run, out string? error)
    {
        error = null;
        string path = PathOf(dataPath, key);
        if (run.tooLong) { error = Messages.Line($"the run was too long to keep its replay ({Messages.File(path)})"); return false; }
        try
        {
            RegularFile.Write(path, Pack(key, best, run));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Messages.Line($"the replay {Messages.File(path)} could not be saved ({Messages.Reason(e)})");
            return false;
        }
    }

    public static byte[] Pack(RecordKey key, PersonalBest best, RunRecording run)
    {
        string words = HeaderWords(key, best);
        if (run.header.Trim().Length > 0) words += " " + run.header.Trim();
        using var ms = new MemoryStream();
        using (var z = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new StreamWriter(z, new UTF8Encoding(false), 1 << 14))
        using (var rec = new InputRecorder(w, run.seed, words))
            run.WriteTo(rec);
        return ms.ToArray();
    }

    /// <summary>"key=eggs-level-4 rules=1 best=83450.12.0.0.20270103114831": what the first line adds to a recording's.</summary>
    public static string HeaderWords(RecordKey key, PersonalBest best) =>
        $"key={key.text} rules={PersonalBests.RulesOf(key.mode).ToString(CultureInfo.InvariantCulture)} best={Token(best)}";

    static string Token(PersonalBest b) => string.Create(CultureInfo.InvariantCulture,
        $"{b.run.timeMs}.{b.run.used}.{b.run.score}.{b.run.livesLost}.{b.date.ToUniversalTime():yyyyMMddHHmmss}");

    /// <summary>
    /// The replay of <paramref name="key"/>'s best, checked whole before the first frame: its input and the seed to
    /// start from; null and one line for the player when it is missing, damaged, of another level or of other rules.
    /// </summary>
    public static ReplaySource? Open(string dataPath, RecordKey key, PersonalBest best, out int seed, out string? error) =>
        Open(dataPath, key, best, out seed, out error, out _);

    /// <summary>As <see cref="Open(string, RecordKey, PersonalBest, out int, out string?)"/>, with the replay's first line.</summary>
    public static ReplaySource? Open(string dataPath, RecordKey key, PersonalBest best, out int seed, out string? error, out string header)
    {
        seed = 0;
        header = "";
        string path = PathOf(dataPath, key);
        string name = Messages.File(path);
        var outcome = RegularFile.Read(path, MaxFileBytes, out var bytes, out string reason);
        if (outcome != ReadOutcome.Read)
        {
            error = Messages.Line(outcome == ReadOutcome.Missing ? $"There is no replay of this best ({name} is missing)" : $"{name}: {Messages.Reason(reason)}");
            return null;
        }
        return Read(bytes, name, key, best, out seed, out error, out header);
    }

    public static ReplaySource? Read(byte[] bytes, string name, RecordKey key, PersonalBest best, out int seed, out string? error) =>
        Read(bytes, name, key, best, out seed, out error, out _);

    public static ReplaySource? Read(byte[] bytes, string name, RecordKey key, PersonalBest best, out int seed, out string? error, out string header)
    {
        seed = 0;
        header = "";
        string? text;
        try { text = Unpack(bytes); }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or EndOfStreamException)
        {
            error = Messages.Line($"{name} is damaged (not a packed replay)");
            return null;
        }
        if (text == null)
        {
            error = Messages.Line($"{name} is too large to be a replay");
            return null;
        }
        int eol = text.IndexOf('\n');
        string first = (eol < 0 ? text : text[..eol]).TrimEnd('\r');
        header = first;
        string? gotKey = null, gotBest = null;
        int? rules = null;
        foreach (var part in first.Split(' '))
        {
            if (part.StartsWith("key=", StringComparison.Ordinal)) gotKey = part[4..];
            else if (part.StartsWith("best=", StringComparison.Ordinal)) gotBest = part[5..];
            else if (part.StartsWith("rules=", StringComparison.Ordinal)
                     && int.TryParse(part.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int r)) rules = r;
        }
        int want = PersonalBests.RulesOf(key.mode);
        if (!first.StartsWith(InputRecorder.Header, StringComparison.Ordinal) || gotKey == null || rules == null)
        {
            error = Messages.Line($"{name} is not the replay of a best (its first line names no level or rules)");
            return null;
        }
        if (gotKey != key.text)
        {
            error = Messages.Line($"{name} is the replay of another level ({Messages.Quote(gotKey)}); it is not played");
            return null;
        }
        if (rules != want)
        {
            string game = key.isBomber ? "bomber" : "egg";
            error = Messages.Line($"{name} was made under another version of the {game} rules ({rules}, the game plays {want}); it would not play the same, so it is not played");
            return null;
        }
        if (gotBest != Token(best))
        {
            error = Messages.Line($"{name} is the replay of an earlier best, not of the one kept; it is not played");
            return null;
        }
        try
        {
            var source = new ReplaySource(text, name);
            seed = source.seed ?? 0;
            error = null;
            return source;
        }
        catch (FormatException e)
        {
            error = Messages.Line(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Inflates at most <see cref="MaxTextBytes"/>, as strict UTF-8; null past that. A gzip ends with its text's length,
    /// which the inflater does not check: a file cut short would otherwise read as a shorter run.
    /// </summary>
    static string? Unpack(byte[] bytes)
    {
        if (bytes.Length < 18) throw new InvalidDataException();
        using var z = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        var buf = new byte[1 << 14];
        int got;
        while ((got = z.Read(buf, 0, buf.Length)) > 0)
        {
            if (ms.Length + got > MaxTextBytes) return null;
            ms.Write(buf, 0, got);
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != (uint)ms.Length) throw new InvalidDataException();
        return new UTF8Encoding(false, true).GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}

/// <summary>
/// Writes bests' replays on a worker, so packing one (a few milliseconds for minutes of play) never holds a frame.
/// A replay asked for while an older one of the same level still waits replaces it; <see cref="Flush"/> waits for all.
/// </summary>
public sealed class ReplayWriter(string dataPath, Action<string>? failed = null)
{
    readonly object _gate = new();
    readonly List<(RecordKey key, PersonalBest best, RunRecording run)> _waiting = new();
    bool _writing;

    public string folder => dataPath;

    /// <summary>Takes the recording as it is (the caller records its next run into another, or into a <see cref="RunRecording.Copy"/>'s original).</summary>
    public void Save(RecordKey key, PersonalBest best, RunRecording run)
    {
        lock (_gate)
        {
            _waiting.RemoveAll(w => w.key == key);
            _waiting.Add((key, best, run));
            if (_writing) return;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.WriteWaiting(), this, preferLocal: false);
    }

    void WriteWaiting()
    {
        while (true)
        {
            (RecordKey key, PersonalBest best, RunRecording run) job;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                job = _waiting[0];
                _waiting.RemoveAt(0);
            }
            if (!BestReplays.TrySave(dataPath, job.key, job.best, job.run, out var error) && error != null)
            {
                Log.Warn(error);
                failed?.Invoke(error);
            }
        }
    }

    /// <summary>Waits until every replay asked for is written; false when that takes longer than <paramref name="limit"/>.</summary>
    public bool Flush(TimeSpan limit) => WaitGate.WaitWhile(_gate, this, static w => w._writing, limit);
}
