namespace BombEggs.Runtime;

/// <summary>The engine's frame capture: makes capture textures.</summary>
public sealed class FrameCapture
{
    readonly Engine _engine;
    readonly List<CaptureTexture> _textures = new();
    internal FrameCapture(Engine engine) => _engine = engine;

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> capture written to <paramref name="path"/>.</summary>
    public CaptureTexture CreateTexture(int width, int height, string path)
    {
        var t = new CaptureTexture(_engine, width, height, path);
        _textures.Add(t);
        return t;
    }

    /// <summary>Completes the reads still under way, so they can be written (before waiting for the writes).</summary>
    internal void FinishReads()
    {
        foreach (var t in _textures) t.Update();
    }
}

/// <summary>
/// A screen capture written as PNG to one file. <see cref="Capture"/> costs the frame loop only the backend's
/// read: converting and encoding happen on a writer thread. One capture is written at a time and at most one
/// waits behind it; a newer capture replaces the waiting one (its buffer is read into again), so the last taken
/// is the last written. Two buffers do, made when first needed: the second goes once two captures have not been
/// in flight together for <see cref="SpareIdleFrames"/> frames, both once none has been taken for <see cref="IdleFrames"/>,
/// and those not in use when the picture changes size. Nothing is allocated per capture while they are kept.
/// </summary>
public sealed class CaptureTexture
{
    readonly Engine _engine;
    readonly Lock _lock = new();
    // One being written; one being read or waiting for the writer.
    const int Buffers = 2;
    readonly FramePixels[] _free = [new(), new()];
    int _freeCount = Buffers;
    FramePixels? _reading, _waiting;
    // The read goes into the waiting capture's buffer: the write that capture stood for now stands for this one.
    bool _readingReplaces;
    int _readingW, _readingH;
    int _waitingW, _waitingH;
    bool _queued;
    readonly Queue<(bool ok, string? error)> _results = new(8);
    readonly Action _deliver;

    /// <summary>Frames (calls of <see cref="Update"/>) without a capture after which the buffers are let go.</summary>
    public const int IdleFrames = 600;
    /// <summary>Frames without two captures in flight together after which the second buffer is let go.</summary>
    public const int SpareIdleFrames = 120;
    int _idleFrames, _spareIdleFrames;
    bool _holding, _holdingTwo;

    public int width { get; private set; }
    public int height { get; private set; }
    public readonly string path;

    /// <summary>Runs on the frame loop after each write: whether it worked, and why not.</summary>
    public Action<bool, string?>? written;

    internal CaptureTexture(Engine engine, int width, int height, string path)
    {
        _engine = engine;
        this.path = path;
        Resize(width, height);
        _deliver = Deliver;
    }

    /// <summary>The picture's size; captures already taken keep theirs.</summary>
    public void Resize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        LetGo(0); // buffers of the old size are made again at the next capture
    }

    /// <summary>Captures being read, waiting or being written.</summary>
    public int pending
    {
        get { lock (_lock) return Buffers - _freeCount; }
    }

    /// <summary>Whether buffers are kept (from the first capture until they are let go for being idle).</summary>
    public bool holding => _holding;

    /// <summary>Memory of their own the buffers hold (a backend may lend them its own instead).</summary>
    public long heldBytes
    {
        get
        {
            lock (_lock)
            {
                long n = _reading?.heldBytes ?? 0;
                for (int i = 0; i < _freeCount; i++) n += _free[i].heldBytes;
                return n + (_waiting?.heldBytes ?? 0);
            }
        }
    }

    /// <summary>Starts reading the frame just drawn (call it once the frame is drawn); <see cref="Update"/> on a later
    /// frame hands it to the writer. Returns false when the frame (or the one before, still being read) cannot be read.</summary>
    public bool Capture()
    {
        bool earlier = Update();
        FramePixels px;
        bool replaces;
        lock (_lock)
        {
            // Nothing is being read now, so the writer holds at most one buffer: the other is free or waiting.
            replaces = _waiting != null;
            px = _waiting ?? _free[--_freeCount];
            _waiting = null;
            if (_freeCount == 0) { _holdingTwo = true; _spareIdleFrames = 0; }
        }
        _holding = true;
        _idleFrames = 0;
        _engine.DrawKeptFrame();
        if (!_engine.backend.BeginReadFrame(px))
        {
            // A read that did not begin left the buffer as it was: a capture taken from the writer goes back.
            bool start = false;
            lock (_lock)
                if (!replaces) _free[_freeCount++] = px;
                else
                {
                    _waiting = px;
                    start = !_queued;
                    _queued = true;
                }
            if (start) CaptureWriter.Enqueue(this);
            return false;
        }
        _reading = px;
        _readingReplaces = replaces;
        _readingW = width;
        _readingH = height;
        return earlier;
    }

    /// <summary>Call once a frame, at its end: a read begun earlier is completed and queued for writing.
    /// Returns false when that read failed.</summary>
    public bool Update()
    {
        var px = _reading;
        if (px == null)
        {
            if (!_holding) return true;
            if (++_idleFrames >= IdleFrames) _holding = _holdingTwo = LetGo(0) > 0;
            else if (_holdingTwo && ++_spareIdleFrames >= SpareIdleFrames) _holdingTwo = LetGo(1) > 1;
            return true;
        }
        _reading = null;
        bool read = _engine.backend.FinishReadFrame(px);
        bool start = false;
        lock (_lock)
        {
            if (!read) _free[_freeCount++] = px;
            else
            {
                _waiting = px;
                _waitingW = _readingW;
                _waitingH = _readingH;
                start = !_queued;
                _queued = true;
            }
        }
        if (read != _readingReplaces) _engine.pendingIo += read ? 1 : -1;
        if (start) CaptureWriter.Enqueue(this);
        return read;
    }

    /// <summary>Gives back what free buffers hold, the least recently used first, until at most <paramref name="keep"/>
    /// buffers hold anything (frame loop, where the backend's GPU buffers may be touched). Returns how many still do;
    /// a buffer in use counts, and is let go on a later call.</summary>
    int LetGo(int keep)
    {
        lock (_lock)
        {
            int holding = Buffers - _freeCount;
            for (int i = 0; i < _freeCount; i++)
                if (_free[i].holds) holding++;
            for (int i = 0; i < _freeCount && holding > keep; i++)
            {
                var px = _free[i];
                if (!px.holds) continue;
                _engine.backend.ReleaseFrame(px);
                px.Free();
                holding--;
            }
            return holding;
        }
    }

    /// <summary>Writes until nothing waits (writer thread).</summary>
    internal void Work(PngEncoder encoder)
    {
        while (true)
        {
            FramePixels px;
            int w, h;
            lock (_lock)
            {
                if (_waiting == null) { _queued = false; return; }
                px = _waiting;
                _waiting = null;
                w = _waitingW;
                h = _waitingH;
            }
            bool ok = false;
            string? error = null;
            try
            {
                px.Land();
                RegularFile.Write(path, (encoder, px, w, h), static (fs, job) => job.encoder.Write(fs, job.px, job.w, job.h));
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OverflowException)
            {
                error = Messages.Reason(e); // the system's words name the temporary file, a new one each time
            }
            lock (_lock)
            {
                _free[_freeCount++] = px;
                _results.Enqueue((ok, error));
            }
            _engine.Post(_deliver);
        }
    }

    void Deliver()
    {
        while (true)
        {
            (bool ok, string? error) r;
            lock (_lock)
                if (!_results.TryDequeue(out r)) return;
            _engine.pendingIo--;
            written?.Invoke(r.ok, r.error);
        }
    }
}

/// <summary>The one thread that encodes and writes captures, for every engine in the process.</summary>
static class CaptureWriter
{
    static readonly object s_lock = new();
    static readonly Queue<CaptureTexture> s_jobs = new(16);
    static Thread? s_thread;

    public static void Enqueue(CaptureTexture t)
    {
        lock (s_lock)
        {
            s_jobs.Enqueue(t);
            if (s_thread == null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "capture writer" };
                s_thread.Start();
            }
            Monitor.Pulse(s_lock);
        }
    }

    static void Run()
    {
        var encoder = new PngEncoder(); // made here: its buffers are not the frame loop's to allocate
        while (true)
        {
            CaptureTexture t;
            lock (s_lock)
            {
                while (s_jobs.Count == 0) Monitor.Wait(s_lock);
                t = s_jobs.Dequeue();
            }
            t.Work(encoder);
        }
    }
}
