using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;

namespace BombEggs.Runtime;

/// <summary>
/// The runtime: owns the objects of the current screen and runs the frame:
/// input, clock, interface input, first-frame steps, frame steps, contacts, deferred calls,
/// sequences, animation, drawing, end-of-frame sequences, then removals and the screen change.
/// </summary>
public sealed partial class Engine
{
    public IBackend backend { get; }
    public Clock time { get; } = new();
    public InputState input { get; } = new();
    /// <summary>Files dropped onto the window this frame (empty on most frames).</summary>
    public readonly List<string> droppedFiles = new();
    /// <summary>The system's clipboard, or null where the backend has none.</summary>
    public IClipboard? clipboard => backend.clipboard;
    public Rng random { get; }
    public PreferenceStore prefs { get; private set; }
    /// <summary>Messages for the player, each shown once in the window by whatever shows them (the game's <see cref="Toast"/>).</summary>
    public Queue<string> notices { get; } = new();
    public Audio audio { get; }
    public Assets assets { get; }
    public Physics2D physics { get; }
    public Camera camera { get; } = new();
    public Canvas canvas { get; } = new();
    public Gui gui { get; }
    public ScreenManager screens { get; }
    public FrameCapture capture { get; }
    public IAdClient ads { get; set; } = new NoAdClient();
    public List<IOverlay> overlays { get; } = new();
    /// <summary>The application's data folder (preferences, screenshots).</summary>
    public string dataPath { get; }
    public bool shuffleFrameSteps;
    /// <summary>Sees, or stands in for, the input of every frame the game steps (a best's recording and its replay).</summary>
    public IFrameFilter? frameFilter;
    /// <summary>Frames the game stood still for (a full-screen ad, the window away): a run that had one was not all input.</summary>
    public long heldFrames { get; private set; }

    /// <summary>What the frame is drawn through: the backend's renderer, watched for a frame that shows nothing new.</summary>
    public IRenderer renderer => _signature;

    public int width => backend.width;
    public int height => backend.height;
    public float dpi => backend.dpi;

    /// <summary>
    /// In order of creation; removed objects stay here until Purge.
    /// </summary>
    readonly List<SceneObject> _objects = new();
    readonly List<SceneObject> _templates = new();
    readonly List<Component> _components = new();
    /// <summary>
    /// Created components whose OnStart has not run yet, including those waiting for a hidden
    /// object to be shown.
    /// </summary>
    readonly List<Component> _toStart = new();
    Component[] _stepBuf = new Component[256];
    bool _inSetup;
    readonly List<Component> _setupCreated = new();
    /// <summary>
    /// The way in for other threads; drained by RunFrame and WaitForIo on the thread that calls
    /// them.
    /// </summary>
    readonly ConcurrentQueue<Action> _posted = new();
    internal int pendingIo;
    /// <summary>
    /// A negative width means that no size has been recorded, so CheckResize takes the next one
    /// without calling OnResize.
    /// </summary>
    int _lastW = -1, _lastH = -1;
    float _lastDpi = -1;
    bool _wasBlocked;
    /// <summary>
    /// Overlays that block the game read their own input state, because the game's is settled on
    /// each blocked frame.
    /// </summary>
    readonly InputState _overlayInput = new();

    public Engine(IBackend backend, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        this.backend = backend;
        _signature = new FrameSignature(backend.renderer);
        random = new Rng(options.seed);
        shuffleFrameSteps = options.shuffleFrameSteps;
        dataPath = DataPaths.Resolve(options.dataDir);
        if (options.memoryPrefs) prefs = new PreferenceStore();
        else
        {
            try
            {
                Directory.CreateDirectory(dataPath);
                prefs = new PreferenceStore(Path.Combine(dataPath, "prefs.json"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"cannot use the data folder {Messages.File(dataPath)} ({Messages.Reason(e)}); progress will not be kept after this run");
                prefs = new PreferenceStore();
                Notify("Cannot use the data folder; progress will not be saved this time");
            }
        }
        if (prefs.notice != null) Notify(prefs.notice);
        _writeBehind = options.writeBehind;
        AddStore(prefs);
        audio = new Audio(this);
        assets = new Assets(this, options.assetsRoot ?? Assets.FindRoot());
        physics = new Physics2D();
        gui = new Gui(this);
        screens = new ScreenManager(this);
        capture = new FrameCapture(this);
    }

    /// <summary>
    /// Puts <paramref name="store"/> in the place of the progress until it is swapped back (a replay plays on an
    /// in-memory copy, so nothing it does is kept); returns the store it replaced.
    /// </summary>
    public PreferenceStore SwapPrefs(PreferenceStore store)
    {
        var old = prefs;
        prefs = store;
        return old;
    }

    /// <summary>Live objects of the current screen, kept objects included.</summary>
    public IReadOnlyList<SceneObject> objects => _objects;

    // ---------------------------------------------------------------- objects

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            // Children of a template are templates too. They go to _templates, so the frame's
            // passes, which walk _objects and _components, do not reach them.
            if (parent.isTemplate) o.isTemplate = true;
            o.SetParent(parent, false);
        }
        if (o.isTemplate) _templates.Add(o);
        else _objects.Add(o);
        return o;
    }

    /// <summary>An inactive prototype, only ever cloned. It goes with the screen.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name) { isTemplate = true };
        _templates.Add(o);
        return o;
    }

    internal T AddComponent<T>(SceneObject o) where T : Component, new()
    {
        // Outside set-up, OnCreate runs before this method returns, so values the caller assigns
        // to the component afterwards are not yet there in OnCreate. A template's component is
        // stored but not registered; its clones are.
        var c = new T { obj = o };
        o._components.Add(c);
        if (o.isTemplate) return c;
        Register(c);
        return c;
    }

    void Register(Component c)
    {
        _components.Add(c);
        if (_inSetup) _setupCreated.Add(c);
        else
        {
            c._created = true;
            c.OnCreate();
            // OnCreate may have removed its own object, which then must not start.
            if (!c.obj.removed) _toStart.Add(c);
        }
    }

    /// <summary>Clones a template (or any object) with its children and components, at a world position.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, float? rotation = null, SceneObject? parent = null)
    {
        // Components are collected first and registered last, so each creation step sees the whole
        // cloned tree at its final position and rotation.
        var created = new List<Component>();
        var copy = CloneTree(original, parent, created);
        copy.worldPosition = position;
        if (rotation is { } r) copy.rotation = r;
        foreach (var c in created) Register(c);
        return copy;
    }

    /// <summary>
    /// The copy keeps the world position but gets no parent, even if the original has one.
    /// </summary>
    public SceneObject Clone(SceneObject original) => Clone(original, original.worldPosition, null, null);

    /// <summary>
    /// Copies the parts, then the components, then the children, so a parent's components come
    /// before those of its children. The result is a live object even when the source is a
    /// template.
    /// </summary>
    SceneObject CloneTree(SceneObject src, SceneObject? parent, List<Component> created)
    {
        var o = new SceneObject(this, src.name)
        {
            tag = src.tag,
            position = src.position,
            rotation = src.rotation,
            scale = src.scale,
            sprite = src.sprite?.Copy(),
            animator = src.animator?.Copy(),
            line = src.line?.Copy(),
            body = src.body?.Copy(),
            ui = src.ui?.Copy(),
            image = src.image?.Copy(),
            text = src.text?.Copy(),
            button = src.button?.Copy(),
            scroll = src.scroll?.Copy(),
        };
        o.SetShown(src.shown);
        if (parent != null) o.SetParent(parent, false);
        _objects.Add(o);
        foreach (var sc in src._components)
        {
            var c = sc.CloneShallow();
            c.obj = o;
            // The shallow copy carries the source's flags; a copied _started would let OnFrame run
            // before OnStart.
            c._created = c._started = false;
            o._components.Add(c);
            created.Add(c);
        }
        foreach (var child in src._children) CloneTree(child, o, created);
        return o;
    }

    /// <summary>Removes at once: the object and its children stop ticking, drawing and touching now.</summary>
    public void Remove(SceneObject? o)
    {
        if (o == null || o.removed) return;
        // Marked before the callbacks, so an OnRemoved that removes the same object again returns
        // at the check above and is not called twice.
        o.removed = true;
        _removals++;
        for (int i = 0; i < o._components.Count; i++)
        {
            var c = o._components[i];
            // Components still waiting for their creation step, as during set-up, get no
            // OnRemoved.
            if (c._created) c.OnRemoved();
        }
        // The child lists stay intact here: Purge trims those of surviving parents only, so a
        // removed tree keeps its shape for Spawn to reuse.
        for (int i = 0; i < o._children.Count; i++) Remove(o._children[i]);
    }

    /// <summary>Removes after <paramref name="delay"/> seconds of game clock.</summary>
    public void Remove(SceneObject o, float delay)
    {
        if (delay <= 0) { Remove(o); return; }
        // With the clock at 10, a delay of 2 is due at 12. The id is stored because the object may
        // be removed and spawned again before then.
        AddDeferred(new Deferred { due = time.time + delay, target = o, targetId = o.id });
    }

    /// <summary>Keeps an object (and its children) across screen changes.</summary>
    public void Keep(SceneObject o)
    {
        // Marks the children present at the time of the call. Spawn does not reuse an object
        // marked as kept.
        o.kept = true;
        foreach (var c in o._children) Keep(c);
    }

    public SceneObject? FindObject(string name)
    {
        // The earliest match in the list wins. Hidden objects are found, templates are not.
        for (int i = 0; i < _objects.Count; i++)
            if (!_objects[i].removed && _objects[i].name == name) return _objects[i];
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        // T may be a base class or an interface. Components that are disabled, hidden or not yet
        // started count as well.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].obj.removed) return t;
        return null;
    }

    // ---------------------------------------------------------------- set-up

    /// <summary>Screen set-up: objects and fields are made first, then every creation step runs.</summary>
    internal void RunSetup(Action<Engine> setup)
    {
        _inSetup = true;
        try { setup(this); }
        finally
        {
            // Cleared before the creation steps run, so components they add are created at once
            // instead of being queued in a list nobody reads again. Being in the finally block,
            // the steps run even when set-up throws.
            _inSetup = false;
            var created = _setupCreated.ToArray();
            _setupCreated.Clear();
            foreach (var c in created)
            {
                if (c.obj.removed) continue;
                c._created = true;
                c.OnCreate();
            }
            // A second pass, because a creation step may have removed objects whose turn had
            // already passed.
            foreach (var c in created)
                if (!c.obj.removed) _toStart.Add(c);
        }
    }

    // ---------------------------------------------------------------- deferred calls and sequences

    struct Deferred
    {
        /// <summary>
        /// Compared with the game clock, which does not advance on blocked frames.
        /// </summary>
        public double due;
        /// <summary>
        /// Invoke fills the action and perhaps an owner, a delayed Remove fills the target;
        /// RunDeferred skips whichever is null.
        /// </summary>
        public Action? action;
        public SceneObject? target;
        public Component? owner;
        // A pooled object comes back with a new id: a call left for its earlier life must not reach it.
        public int targetId, ownerId;
    }

    readonly List<Deferred> _deferred = new();
    readonly List<Deferred> _dueNow = new();

    void AddDeferred(in Deferred d) => _deferred.Add(d);

    /// <summary>Calls an action after a delay on the game clock; dropped when the owner goes first.</summary>
    public void Invoke(Action action, float delay, Component? owner = null) =>
        AddDeferred(new Deferred { due = time.time + Math.Max(0, delay), action = action, owner = owner, ownerId = owner?.obj?.id ?? 0 });

    /// <summary>Runs an action on the frame loop at the start of the next frame (safe from other threads).</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// Splits off the due calls before running any, so a call added by an action waits for a later
    /// frame even with no delay. Due calls run in the order they were added, not by due time. At
    /// time 5, entries due at 4, 7 and 5 leave 7 in _deferred and run 4, then 5.
    /// </summary>
    void RunDeferred()
    {
        _dueNow.Clear();
        int w = 0;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var d = _deferred[i];
            if (d.due <= time.time) _dueNow.Add(d);
            else _deferred[w++] = d;
        }
        _deferred.RemoveRange(w, _deferred.Count - w);
        for (int i = 0; i < _dueNow.Count; i++)
        {
            var d = _dueNow[i];
            // Checked at each call's turn, since an earlier call in the batch may have removed the
            // owner.
            if (d.owner != null && (d.owner.removed || d.owner.obj.id != d.ownerId)) continue;
            if (d.target != null && d.target.id == d.targetId) Remove(d.target);
            d.action?.Invoke();
        }
        _dueNow.Clear();
    }

    readonly List<Sequence> _sequences = new();
    readonly List<Sequence> _seqBuf = new();

    public Sequence StartSequence(IEnumerator routine, Component? owner = null)
    {
        var s = new Sequence(routine, owner);
        _sequences.Add(s);
        // The first part of the routine has already run when the caller receives the sequence.
        s.Advance(this); // runs to its first wait at once
        return s;
    }

    /// <summary>
    /// Only marks it; the entry leaves the list in the next StepSequences pass that is not the
    /// end-of-frame one.
    /// </summary>
    public void StopSequence(Sequence? s) { if (s != null) s.done = true; }

    /// <summary>
    /// Called twice a frame, before and after drawing; Ready decides which sequences go on in which
    /// pass. The snapshot keeps sequences started during a pass from being stepped again in it.
    /// </summary>
    void StepSequences(bool endOfFrame)
    {
        _seqBuf.Clear();
        _seqBuf.AddRange(_sequences);
        for (int i = 0; i < _seqBuf.Count; i++)
        {
            var s = _seqBuf[i];
            if (s.done) continue;
            if (s.owner != null && (s.owner.removed || s.owner.obj.id != s.ownerId)) { s.done = true; continue; }
            if (s.Ready(this, endOfFrame)) s.Advance(this);
        }
        _seqBuf.Clear();
        if (!endOfFrame) _sequences.RemoveAll(static s => s.done);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame with the given input and raw frame time.</summary>
    public void RunFrame(in InputFrame frame, float rawFrameTime)
    {
        while (_posted.TryDequeue(out var a)) a();
        if (screens.pending != null) screens.Apply();
        CheckResize();

        bool blocked = false;
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].visible && overlays[i].blocksGame) blocked = true;

        if (blocked || backend.suspended)
        {
            // The game stands still under a full-screen ad or while the window is away;
            // the clock does not count this time.
            if (blocked && !backend.suspended)
            {
                if (!_wasBlocked) _overlayInput.Settle(frame); else _overlayInput.Push(frame);
                float dt = MathF.Min(MathF.Max(rawFrameTime, 0), time.maxDeltaTime);
                for (int i = 0; i < overlays.Count; i++)
                    if (overlays[i].visible) overlays[i].Update(_overlayInput, dt);
            }
            _wasBlocked = true;
            heldFrames++;
            input.Settle(frame);
            audio.Update(gameStopped: true);
            DrawOrKeep(Quiet(frame));
            backend.Present();
            return;
        }
        var f = frame;
        frameFilter?.Filter(ref f, ref rawFrameTime);
        if (_wasBlocked) { input.Settle(f); _wasBlocked = false; }
        else input.Push(f);
        if (droppedFiles.Count > 0) droppedFiles.Clear();
        backend.TakeDroppedFiles(droppedFiles);
        bool quiet = Quiet(f);

        time.Advance(rawFrameTime);
        audio.Update(gameStopped: time.timeScale <= 0);
        if (input.pointerPressed) _pressStart = input.pointer;

        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i].visible) overlays[i].Update(input, time.unscaledDeltaTime);

        UiInput();
        RunStarts();
        RunFrameSteps();
        if (time.deltaTime > 0) physics.Step(time.deltaTime, Bodies());
        RunStarts();
        RunDeferred();
        StepSequences(false);
        StepAnimators();
        if (StartTrace.on && _frameCount < 2) StartTrace.Mark("frame updated");
        DrawOrKeep(quiet);
        if (StartTrace.on && _frameCount++ < 2) StartTrace.Mark("frame drawn");
        StepSequences(true);
        afterDraw?.Invoke();
        backend.Present();
        Purge();
        if (screens.pending != null) screens.Apply();
    }

    internal Vector2 _pressStart = new(-1, -1);

    readonly FrameSignature _signature;
    ulong _lastSignature;
    int _signedW = -1, _signedH = -1;
    InputFrame _lastRaw;
    /// <summary>Frames in a row with no input.</summary>
    int _quietRun;
    /// <summary>Frames to draw before the next try at keeping one, and how many the last miss cost.</summary>
    int _dryWait, _dryBackoff;
    /// <summary>This frame was not drawn: the backend shows the last one again.</summary>
    bool _kept;

    /// <summary>Quiet frames before the backend is asked to keep the last one up instead: a moment of quiet, not
    /// the gap between two key presses.</summary>
    const int QuietFramesBeforeKeeping = 30;
    /// <summary>The most frames drawn between two tries while every try finds a change (a screen in motion pays a
    /// dry pass one frame in this many).</summary>
    const int MaxDryBackoff = 8;

    /// <summary>
    /// Draws the frame; or, after a quiet stretch, where the backend can keep the last frame up, first works the
    /// frame out without drawing it, and leaves it to the backend when it would look the same again. A screen that
    /// moves only now and then (a slow float that steps a pixel at a time) is kept between its steps; one that
    /// changes all the time is tried less and less often. Everything else about the frame (clock, steps, sound,
    /// input) runs as ever.
    /// </summary>
    void DrawOrKeep(bool quiet)
    {
        _kept = false;
        _quietRun = quiet ? Math.Min(_quietRun + 1, QuietFramesBeforeKeeping + 1) : 0;
        if (_quietRun > QuietFramesBeforeKeeping && afterDraw == null && backend.keepsStillFrames)
        {
            if (_dryWait > 0) _dryWait--;
            else
            {
                _signature.Begin(dry: true);
                DrawPasses();
                _signature.End();
                if (_signature.hash == _lastSignature && width == _signedW && height == _signedH)
                {
                    _kept = true;
                    _dryBackoff = 0;
                    backend.KeepLastFrame();
                    return;
                }
                _dryBackoff = Math.Clamp(_dryBackoff * 2, 1, MaxDryBackoff);
                _dryWait = _dryBackoff - 1;
            }
        }
        else _dryBackoff = _dryWait = 0;
        Draw();
        _lastSignature = _signature.hash;
        _signedW = width;
        _signedH = height;
    }

    /// <summary>A frame left to the backend is drawn after all, for something that reads it (a screenshot).</summary>
    internal void DrawKeptFrame()
    {
        if (!_kept) return;
        _kept = false;
        Draw();
    }

    /// <summary>Nothing held and nothing changed since the last frame's input (the pointer did not move).</summary>
    bool Quiet(in InputFrame f)
    {
        bool quiet = !f.pointerDown && !f.pointerAltDown && f.typedCount == 0 && f.keys0 == 0 && f.keys1 == 0 && f.wheel == 0 && f.pointer == _lastRaw.pointer;
        for (int i = 0; i < InputFrame.MaxPads && quiet; i++)
        {
            var p = f.pads[i];
            quiet = p.buttons == PadButton.None && p.stick == Vector2.Zero && p.connected == _lastRaw.pads[i].connected;
        }
        _lastRaw = f;
        return quiet;
    }

    int _frameCount; // only counted while start-up is traced

    /// <summary>Runs once the frame is drawn, before it is presented (the host's exit capture).</summary>
    public Action? afterDraw;

    readonly bool _writeBehind;
    readonly List<PreferenceStore> _stores = new(2);

    /// <summary>A preference file the game keeps: written the engine's way (see <see cref="EngineOptions.writeBehind"/>)
    /// and waited for by <see cref="WaitForIo"/>.</summary>
    public void AddStore(PreferenceStore store)
    {
        store.writeBehind = _writeBehind;
        store.saveFailed = m => Post(() => Notify(m));
        _stores.Add(store);
    }

    readonly List<Func<TimeSpan, bool>> _flushes = new(1);

    /// <summary>Another writer off the frame loop (a best's replay), waited for by <see cref="WaitForIo"/> as the stores are.</summary>
    public void AddFlush(Func<TimeSpan, bool> flush) => _flushes.Add(flush);

    /// <summary>Tells the player something (see <see cref="notices"/>), in one printable line.</summary>
    public void Notify(string message) => notices.Enqueue(Messages.Line(message));

    /// <summary>Waits for background writes (preference files, screenshots) to finish, delivering their outcomes.</summary>
    public void WaitForIo(TimeSpan limit)
    {
        capture.FinishReads();
        var until = DateTime.UtcNow + limit;
        foreach (var s in _stores) s.Flush(until - DateTime.UtcNow);
        foreach (var f in _flushes) f(until - DateTime.UtcNow);
        while (DateTime.UtcNow < until)
        {
            while (_posted.TryDequeue(out var a)) a();
            if (pendingIo <= 0) return;
            Thread.Sleep(5);
        }
    }

    readonly List<Component> _startBatch = new();

    void RunStarts()
    {
        // Each pass starts what the one before it created, up to eight deep; anything further
        // waits for the next call. A pass that starts nothing ends the loop, since only components
        // of hidden objects are left.
        for (int guard = 0; guard < 8 && _toStart.Count > 0; guard++)
        {
            // Starts may clone objects, whose starts then run in the next pass.
            // Components of hidden objects wait until they are shown.
            _startBatch.Clear();
            _startBatch.AddRange(_toStart);
            _toStart.Clear();
            bool ranAny = false;
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.obj.removed) continue;
                if (!c.obj.shownInHierarchy) { _toStart.Add(c); continue; }
                c._started = true;
                ranAny = true;
                c.OnStart();
            }
            _startBatch.Clear();
            if (!ranAny) break;
        }
    }

    void RunFrameSteps()
    {
        int n = _components.Count;
        if (_stepBuf.Length < n) _stepBuf = new Component[Math.Max(n, _stepBuf.Length * 2)];
        // Works on a copy, so components added by a step are not run in this pass.
        _components.CopyTo(_stepBuf);
        if (shuffleFrameSteps)
            for (int i = n - 1; i > 0; i--)
            {
                int j = random.Range(0, i + 1);
                (_stepBuf[i], _stepBuf[j]) = (_stepBuf[j], _stepBuf[i]);
            }
        for (int i = 0; i < n; i++)
        {
            var c = _stepBuf[i];
            // Emptied as it goes, so the buffer does not keep removed components alive.
            _stepBuf[i] = null!;
            // Tested at each component's turn, because an earlier step may have removed, hidden or
            // disabled it.
            if (!c._started || !c.enabled || c.obj.removed || !c.obj.shownInHierarchy) continue;
            c.OnFrame();
        }
    }

    void StepAnimators()
    {
        float dt = time.deltaTime;
        var animated = Animated();
        for (int i = 0; i < animated.Count; i++)
        {
            var o = animated[i];
            // The list is refreshed only when marked dirty, so the state of each object is checked
            // again here.
            if (o.animator != null && !o.removed && o.shownInHierarchy) o.animator.Step(dt, o);
        }
    }

    void Purge()
    {
        if (_removals == 0) return; // nothing went: spare the passes over every object and child list
        _removals = 0;
        _listsDirty = true;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            // Goes before the removal below, which would lose the object. Only clones made by
            // Spawn have _poolOf set, and only a template still in use takes them back.
            if (o.removed && o._poolOf is { removed: false } t) (t._free ??= new List<SceneObject>()).Add(o);
        }
        _objects.RemoveAll(static o => o.removed);
        _components.RemoveAll(static c => c.obj.removed);
        _toStart.RemoveAll(static c => c.obj.removed);
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            // Restamp follows a change in the child list because LayoutIndexed compares stamps to
            // decide whether its index still holds.
            if (o._children.Count > 0 && o._children.RemoveAll(static c => c.removed) > 0) SceneObject.Restamp(o);
        }
    }

    /// <summary>
    /// Sets up the screen opened at install, sizes it for the backend and starts its components, ahead of the
    /// first frame, which would otherwise do all three. Safe on another thread before the first frame, while nothing else uses
    /// the engine or the backend.
    /// </summary>
    public void PrepareFirstScreen()
    {
        if (screens.pending != null) screens.Apply();
        CheckResize();
        RunStarts();
    }

    void CheckResize()
    {
        // At least 1 in each direction, so a window reported as 0 by 0 still gives a usable size.
        int w = Math.Max(1, backend.width), h = Math.Max(1, backend.height);
        camera._width = w;
        camera._height = h;
        canvas.Fit(w, h, backend.dpi);
        if (w == _lastW && h == _lastH && backend.dpi == _lastDpi) return;
        // True at start-up and after a screen change, when components get no OnResize.
        bool first = _lastW < 0;
        _lastW = w; _lastH = h; _lastDpi = backend.dpi;
        if (first) return;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._created && !c.obj.removed) c.OnResize();
        }
    }

    /// <summary>Screen change: everything goes but kept objects; then the new screen is set up.</summary>
    internal void SwitchScreen(Action<Engine> setup)
    {
        bool replacing = false;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.kept && !o.removed) { Remove(o); replacing = true; }
        }
        foreach (var t in _templates) t.removed = true;
        _templates.Clear();
        Purge();
        _deferred.RemoveAll(static d => (d.owner != null && d.owner.removed) || (d.target != null && d.target.removed) || (d.owner == null && d.target == null));
        _sequences.RemoveAll(static s => s.owner == null || s.owner.removed);
        // The old screen is garbage now and nearly all of it young: collected here, the youngest generation holds
        // about one screen's making, where left to its budget (a share of the CPU cache, tens of MB) it would hold that much.
        if (replacing) GC.Collect(0);
        physics.Clear();
        camera.Reset();
        canvas.Reset();
        _lastW = -1;
        CheckResize();
        RunSetup(setup);
    }
}
