using System.Numerics;

namespace BombEggs.Runtime;

/// <summary>
/// Everything on a screen is a scene object: world things and interface elements alike.
/// Its name, tag and shown flag double as game state, so they are plain and cheap to read.
/// </summary>
public sealed class SceneObject
{
    static int s_nextId;

    /// <summary>Creation order; a pooled object that comes back gets a new one, as a fresh clone would.</summary>
    public int id { get; private set; } = Interlocked.Increment(ref s_nextId);
    public string name;
    public string tag = "";
    bool _shown = true;

    Vector3 _position;
    /// <summary>Position relative to the parent (for interface objects: the anchored position).</summary>
    public Vector3 position
    {
        get => _position;
        set
        {
            _position = value;
            if (parent != null) Restamp(parent);
        }
    }
    /// <summary>Goes up when something under it comes, goes, moves or shows (a scroll area's index of its content is then renewed).</summary>
    internal int _childStamp;

    internal static void Restamp(SceneObject? from)
    {
        for (var p = from; p != null; p = p.parent) p._childStamp++;
    }
    /// <summary>Rotation about z in degrees, counter-clockwise, relative to the parent.</summary>
    public float rotation;
    public Vector3 scale = Vector3.One;

    // The engine keeps lists of what draws, animates, touches and lays out; attaching a part tells it to renew them.
    SpriteRenderer? _sprite;
    Animator? _animator;
    LineRenderer? _line;
    Body? _body;
    UIRect? _ui;
    public SpriteRenderer? sprite { get => _sprite; set { _sprite = value; engine._listsDirty = true; } }
    public Animator? animator { get => _animator; set { _animator = value; engine._listsDirty = true; } }
    public LineRenderer? line { get => _line; set { _line = value; engine._listsDirty = true; } }
    public Body? body { get => _body; set { _body = value; engine._listsDirty = true; } }
    public UIRect? ui
    {
        get => _ui;
        set
        {
            _ui = value;
            if (value != null) value._owner = this;
            engine._listsDirty = true;
            if (parent != null) Restamp(parent);
        }
    }
    public UIImage? image;
    public UIText? text;
    public UIButton? button;
    public UIScroll? scroll;

    internal readonly List<SceneObject> _children = new();
    internal readonly List<Component> _components = new();

    public Engine engine { get; }
    public SceneObject? parent { get; private set; }
    public IReadOnlyList<SceneObject> children => _children;
    public IReadOnlyList<Component> components => _components;

    /// <summary>True once removed; a removed object never comes back, unless <see cref="Engine.Spawn"/> takes it from its template's pool.</summary>
    public bool removed { get; internal set; }
    /// <summary>Templates are inactive prototypes: never ticked, drawn or touched; only cloned.</summary>
    public bool isTemplate { get; internal set; }
    /// <summary>Kept objects survive screen changes.</summary>
    public bool kept { get; internal set; }

    /// <summary>On a clone made by <see cref="Engine.Spawn"/>: the template whose pool it returns to once removed.</summary>
    internal SceneObject? _poolOf;
    /// <summary>On a template: its removed clones, waiting to be spawned again.</summary>
    internal List<SceneObject>? _free;

    internal void NewId() => id = Interlocked.Increment(ref s_nextId);

    internal SceneObject(Engine engine, string name)
    {
        this.engine = engine;
        this.name = name;
    }

    public bool shown
    {
        get => _shown;
        set => SetShown(value);
    }

    public void SetShown(bool value)
    {
        // an interface element that shows or hides may change what its scroll area's index knows of it
        if (value != _shown && _ui != null && parent != null) Restamp(parent);
        _shown = value;
    }

    /// <summary>Shown, and so are all its parents; only such objects tick, draw and touch.</summary>
    public bool shownInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o._shown || o.removed) return false;
            return !isTemplate;
        }
    }

    public bool live => !removed && !isTemplate;

    public Vector2 position2 => new(position.X, position.Y);

    /// <summary>Attaches under a new parent. With keepWorld the object stays where it is on screen.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot attach {name} under its own child");
        Vector3 world = worldPosition;
        if (parent != null) { parent._children.Remove(this); Restamp(parent); }
        if (_ui != null) _ui._base = null;
        parent = newParent;
        if (newParent != null) { newParent._children.Add(this); Restamp(newParent); }
        engine._listsDirty = true;
        if (keepWorld) worldPosition = world;
    }

    public Vector3 worldPosition
    {
        get
        {
            if (parent == null) return position;
            Vector3 pw = parent.worldPosition;
            Vector3 ps = parent.worldScale;
            float r = parent.worldRotation * (MathF.PI / 180f);
            float lx = position.X * ps.X, ly = position.Y * ps.Y;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            return new Vector3(pw.X + lx * c - ly * s, pw.Y + lx * s + ly * c, pw.Z + position.Z);
        }
        set
        {
            if (parent == null) { position = value; return; }
            Vector3 pw = parent.worldPosition;
            Vector3 ps = parent.worldScale;
            float r = -parent.worldRotation * (MathF.PI / 180f);
            float dx = value.X - pw.X, dy = value.Y - pw.Y;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            float lx = dx * c - dy * s, ly = dx * s + dy * c;
            position = new Vector3(ps.X != 0 ? lx / ps.X : 0, ps.Y != 0 ? ly / ps.Y : 0, value.Z - pw.Z);
        }
    }

    public float worldRotation => parent == null ? rotation : parent.worldRotation + rotation;

    public Vector3 worldScale => parent == null ? scale : parent.worldScale * scale;

    public T Add<T>() where T : Component, new() => engine.AddComponent<T>(this);

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First descendant (depth first) with the given name.</summary>
    public SceneObject? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.name == childName) return c;
            var d = c.Find(childName);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>First descendant carrying the given interface part, e.g. the label of a button template.</summary>
    public SceneObject? FindWith(Func<SceneObject, bool> match)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (match(c)) return c;
            var d = c.FindWith(match);
            if (d != null) return d;
        }
        return null;
    }

    public SpriteRenderer EnsureSprite() => sprite ??= new SpriteRenderer();

    public override string ToString() => $"{name}#{id}";
}

/// <summary>
/// Game logic lives in components. The engine calls the creation step once, the first-frame
/// step before the first frame step, the frame step once per frame (in no promised order),
/// and the contact step when this object's body begins to touch another.
/// While its object (or a parent) is hidden, a component neither starts nor ticks: its first-frame step waits
/// until the object is shown, and its frame step is skipped.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FieldCopy.Fields)]
public abstract class Component
{
    public SceneObject obj { get; internal set; } = null!;
    public Engine engine => obj.engine;
    public bool enabled = true;
    internal bool _created, _started;

    /// <summary>Creation step. On a screen's set-up every creation step runs before any first-frame step.</summary>
    public virtual void OnCreate() { }
    /// <summary>First-frame step.</summary>
    public virtual void OnStart() { }
    /// <summary>Frame step.</summary>
    public virtual void OnFrame() { }
    /// <summary>This object's body began to touch <paramref name="other"/>'s.</summary>
    public virtual void OnContact(SceneObject other) { }
    /// <summary>
    /// Whether this object's swept body stops where it first touches <paramref name="other"/>. A touch that no
    /// component would act on should not cut the motion short; it is reported as usual if the bodies still
    /// overlap where the motion ends.
    /// </summary>
    public virtual bool StopsAt(SceneObject other) => true;
    /// <summary>Immediate-mode interface pass, after the scene is drawn.</summary>
    public virtual void OnGui(Gui gui) { }
    /// <summary>The window changed size.</summary>
    public virtual void OnResize() { }
    /// <summary>The object is going away.</summary>
    public virtual void OnRemoved() { }

    // Shortcuts the game uses everywhere.
    protected Clock time => engine.time;
    protected InputState input => engine.input;
    protected Rng random => engine.random;
    protected PreferenceStore prefs => engine.prefs;

    /// <summary>Removed when its object has been removed (for the single-instance checks).</summary>
    public bool removed => obj == null || obj.removed;

    /// <summary>Runs a frame-stepped sequence that stops when this object goes.</summary>
    public Sequence StartSequence(System.Collections.IEnumerator routine) => engine.StartSequence(routine, this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game clock, unless this object goes first.</summary>
    public void Invoke(Action action, float delay) => engine.Invoke(action, delay, this);

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
