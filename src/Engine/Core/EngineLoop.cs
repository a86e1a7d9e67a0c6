// The frame loop: time, the registered components, timed sequences, hooks of engine systems, scenes and deferred destruction.
// Every object belongs to the loop of its scene, and engine internals ask the object for it. Only the static entry
// points (Time, Log, Rand, Physics, Input, DOTween, PlayerPrefs, SceneManager, single instances, Instantiate) read
// EngineLoop.Current: the loop stepping on the calling thread, else the last loop made (or made current) in the
// calling flow of control. So several loops can run side by side, one per thread. A loop itself is not thread-safe.
namespace Engine;

public sealed partial class EngineLoop : IDisposable
{
    // The loop stepping on this thread (no allocation to set, so a frame stays allocation-free)...
    [ThreadStatic] private static EngineLoop? t_stepping;
    // ...and between steps the loop made or made current in this flow: it follows a test from its constructor to
    // its body even when the test framework resumes it on another thread, and threads started from it inherit it.
    private static readonly AsyncLocal<EngineLoop?> s_flow = new();

    private readonly List<Component?> _update = new();
    private readonly List<Component?> _lateUpdate = new();
    private readonly List<Component?> _fixedUpdate = new();
    private readonly List<Component> _pendingStart = new();
    private bool _needsCompact;
    private readonly Dictionary<Type, object> _services = new();

    public EngineLoop(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new ManualClock();
        Logger = options.Logger ?? new Logger(new ConsoleLogSink());
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneSystem(this);
        Assets = new AssetRegistry();
        s_flow.Value = this;
        AddHook(LoopPhase.EndOfFrame, Preferences.Flush, int.MaxValue);
    }

    /// <summary>The loop static entry points use: the loop stepping on the calling thread, else the last loop made
    /// (or made current) in the calling flow and not yet disposed; null when none.</summary>
    public static EngineLoop? Current => t_stepping ?? s_flow.Value;

    public TimeState Time { get; } = new();
    public IClock Clock { get; }
    public Logger Logger { get; }
    public RandomSource Random { get; }
    public IPreferenceStore Preferences { get; }
    public SceneSystem Scenes { get; }
    public AssetRegistry Assets { get; }
    internal CoroutineScheduler Coroutines { get; }

    /// <summary>
    /// Makes room for <paramref name="count"/> delayed calls (<see cref="Component.CallAfter"/>) waiting at once, so a
    /// game that knows its cast makes them when it builds it rather than at each new most in play.
    /// </summary>
    public void ReserveDelayedCalls(int count) => Coroutines.ReserveCalls(count);

    /// <summary>The moment of the frame running now (None between frames).</summary>
    public LoopPhase Phase { get; private set; }

    public bool InFrame => Phase != LoopPhase.None;

    public bool QuitRequested { get; private set; }

    /// <summary>Opens a web address; the desktop backend sets it, headless runs log the request.</summary>
    public Action<string>? UrlOpener { get; set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One per-loop instance of an engine system (physics world, tween manager, entity world...).</summary>
    public T GetService<T>(Func<EngineLoop, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public void Dispose()
    {
        Run(() =>
        {
            foreach (var s in _services.Values)
                if (s is IDisposable d) d.Dispose();
            _services.Clear();
            foreach (var asset in Assets.All<DataAsset>().ToArray()) asset.RunDisable();
            Preferences.Flush();
        });
        if (s_flow.Value == this) s_flow.Value = null;
    }

    /// <summary>Makes this loop the one static entry points use between steps, in the calling flow.</summary>
    public void MakeCurrent() => s_flow.Value = this;

    /// <summary>Runs <paramref name="action"/> with this loop as the current one (set-up code for a loop other than the
    /// flow's last made); the previous loop is current again afterwards.</summary>
    public void Run(Action action)
    {
        var previous = t_stepping;
        t_stepping = this;
        try
        {
            action();
        }
        finally
        {
            t_stepping = previous;
        }
    }

    // ---- registration of enabled components ----

    internal void Register(Component c)
    {
        var f = c.Callbacks;
        if ((f & UpdateFlags.Update) != 0 && c.UpdateSlot < 0) { c.UpdateSlot = _update.Count; _update.Add(c); }
        if ((f & UpdateFlags.LateUpdate) != 0 && c.LateUpdateSlot < 0) { c.LateUpdateSlot = _lateUpdate.Count; _lateUpdate.Add(c); }
        if ((f & UpdateFlags.FixedUpdate) != 0 && c.FixedUpdateSlot < 0) { c.FixedUpdateSlot = _fixedUpdate.Count; _fixedUpdate.Add(c); }
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            _pendingStart.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -1; _needsCompact = true; }
        if (c.LateUpdateSlot >= 0) { _lateUpdate[c.LateUpdateSlot] = null; c.LateUpdateSlot = -1; _needsCompact = true; }
        if (c.FixedUpdateSlot >= 0) { _fixedUpdate[c.FixedUpdateSlot] = null; c.FixedUpdateSlot = -1; _needsCompact = true; }
    }

    /// <summary>Number of components that get a frame update (for diagnostics and tests).</summary>
    public int UpdatingComponentCount
    {
        get
        {
            int n = 0;
            foreach (var c in _update) if (c is not null) n++;
            return n;
        }
    }

    private void CompactLists()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        Compact(_update, static (c, i) => c.UpdateSlot = i);
        Compact(_lateUpdate, static (c, i) => c.LateUpdateSlot = i);
        Compact(_fixedUpdate, static (c, i) => c.FixedUpdateSlot = i);
    }

    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            setSlot(c, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void RunPendingStarts()
    {
        // The list may grow while starts run (a Start that creates objects); those start now too.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsActiveAndEnabled && !c.Started) c.RunStart();
            else c.StartPending = false;
        }
        _pendingStart.Clear();
    }
}

/// <summary>How a loop is set up; every part has a headless default.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; set; }
    public Logger? Logger { get; set; }
    public int? Seed { get; set; }
    public IPreferenceStore? Preferences { get; set; }
}
