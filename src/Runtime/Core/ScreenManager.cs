namespace BombEggs.Runtime;

/// <summary>Screens by name; an opened screen takes effect at the end of the frame.</summary>
public sealed class ScreenManager
{
    readonly Engine _engine;
    readonly Dictionary<string, Action<Engine>> _setups = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Engine, IReadOnlyList<string>>?> _sheets = new(StringComparer.Ordinal);
    internal string? pending;
    /// <summary>A screen asked for opens at the end of this frame.</summary>
    public bool opening => pending != null;
    object? _pendingArgument;
    readonly Dictionary<string, Type> _argumentTypes = new(StringComparer.Ordinal);
    public string? current { get; private set; }
    /// <summary>Screens opened since start (tests read it).</summary>
    public int openCount { get; private set; }
    /// <summary>Runs after every screen's set-up, with the screen's name (the game picks its music here).</summary>
    public Action<Engine, string>? opened;

    internal ScreenManager(Engine engine) => _engine = engine;

    /// <summary>Names a screen and its set-up. The sheets the set-up loads (for the window as it is then), given
    /// here, start decoding when the screen is asked for, so they decode while the frame that asked is drawn and
    /// shown, not after the set-up.</summary>
    public void Register(string name, Action<Engine> setup, Func<Engine, IReadOnlyList<string>>? sheets = null)
    {
        _setups[name] = setup;
        _sheets[name] = sheets;
    }
    /// <summary>Names a screen that is opened with a typed argument (its setup, say). Opened by name alone (the
    /// command line, a test), it sets up with <paramref name="fallback"/>'s.</summary>
    public void Register<TArg>(string name, Action<Engine, TArg> setup, Func<Engine, TArg> fallback,
        Func<Engine, IReadOnlyList<string>>? sheets = null) where TArg : class
    {
        Register(name, e => setup(e, _argument as TArg ?? fallback(e)), sheets);
        _argumentTypes[name] = typeof(TArg);
    }

    object? _argument;

    public bool Has(string name) => _setups.ContainsKey(name);
    public IEnumerable<string> names => _setups.Keys;

    public void Open(string name) => Open(name, null);

    /// <summary>Opens a screen with its argument, which its set-up receives as the type it was registered with.</summary>
    public void Open<TArg>(string name, TArg argument) where TArg : class => Open(name, (object)argument);

    void Open(string name, object? argument)
    {
        if (!_setups.ContainsKey(name))
        {
            Log.Warn($"there is no screen named \"{name}\"; staying on \"{current}\"");
            return;
        }
        if (StartTrace.on) StartTrace.Mark("screen asked for: " + name);
        if (pending != name && _sheets[name] is { } sheets) _engine.assets.Prefetch(sheets(_engine));
        if (StartTrace.on) StartTrace.Mark("its sheets asked for");
        if (argument != null && (!_argumentTypes.TryGetValue(name, out var type) || !type.IsInstanceOfType(argument)))
        {
            Log.Warn($"screen \"{name}\" does not take a {argument.GetType().Name}; opening it without one");
            argument = null;
        }
        pending = name;
        _pendingArgument = argument;
    }

    /// <summary>Applies a pending screen change now (the frame loop does this at the end of a frame).</summary>
    public void Apply()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        _argument = _pendingArgument;
        _pendingArgument = null;
        current = name;
        openCount++;
        if (StartTrace.on) StartTrace.Mark("screen set-up: " + name);
        _engine.assets.ScreenChanging();
        try { _engine.SwitchScreen(_setups[name]); }
        finally { _argument = null; }
        opened?.Invoke(_engine, name);
        _engine.assets.ScreenOpened();
        if (StartTrace.on) StartTrace.Mark("screen set up");
    }
}
