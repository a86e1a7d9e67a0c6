// The tweening library: every tween, sequence and delayed call of one engine loop. It advances them once per frame
// from the loop's after-update hook (after the entity systems), in the order they were made, and pools their state
// so that running tweens allocate nothing. It knows no renderer or interface type; other areas tween their own
// values through DOTween.To. Main thread only.
using Engine.Tweening.Internal;

namespace Engine.Tweening;

public sealed class TweenManager : IDisposable
{
    /// <summary>Order of the library's after-update hook; entity systems use lower orders.</summary>
    public const int HookOrder = 1000;

    private readonly EngineLoop _loop;
    private readonly List<TweenCore> _active = new();
    // Made since the last update began; they join the update after that (a zero delay never fires inside its caller).
    private readonly List<TweenCore> _pending = new();
    private readonly List<TweenCore> _dead = new();
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    // Handles whose owners let them go (SetRecyclable), by kind, handed to the next tweens made.
    private readonly Stack<Tween> _calls = new();
    private readonly Stack<Tweener> _tweeners = new();
    private readonly Stack<Sequence> _sequences = new();
    private bool _updating;
    private bool _disposed;

    public TweenManager(EngineLoop loop)
    {
        _loop = loop;
        // The light tweens' accessors, once per process, before play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Engine.Rendering.RenderTweens).TypeHandle);
        loop.AddHook(LoopPhase.AfterUpdate, Update, HookOrder);
    }

    /// <summary>The running loop's library, made on first use.</summary>
    public static TweenManager Current
    {
        get
        {
            var loop = EngineLoop.Current ?? throw new InvalidOperationException("Tweens need a running engine loop; none exists.");
            return loop.GetService(static l => new TweenManager(l));
        }
    }

    /// <summary>Tweens alive now, nested ones not counted (for diagnostics and tests).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active) if (!c.Killed && c.Parent is null) n++;
            foreach (var c in _pending) if (!c.Killed && c.Parent is null) n++;
            return n;
        }
    }

    private void Update()
    {
        var time = _loop.Time;
        Tick(time.FrameDeltaTime, time.UnscaledDeltaTime);
    }

    /// <summary>Advances every tween by one frame of the given scaled and unscaled lengths.</summary>
    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_pending.Count > 0)
        {
            foreach (var p in _pending) _active.Add(p);
            _pending.Clear();
        }
        _updating = true;
        bool dirty = false;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _active[i];
                if (c.Killed || c.Parent is not null)
                {
                    dirty = true;
                    continue;
                }
                try
                {
                    c.Update(c.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    // A failing setter or getter ends its own tween only.
                    Log.Exception(ex, c.TargetObject);
                    c.Kill(false);
                }
                if (c.Killed) dirty = true;
            }
        }
        finally
        {
            _updating = false;
        }
        if (dirty) Compact();
    }

    private void Compact()
    {
        // Filter first, recycle after: recycling a sequence resets its children, and a child further down the list
        // would then look like a live tween and stay in the list while also sitting in the pool.
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c.Parent is not null) continue;
            if (c.Killed)
            {
                _dead.Add(c);
                continue;
            }
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
        foreach (var c in _dead) Recycle(c);
        _dead.Clear();
    }

    /// <summary>Entries each spare sequence has room for after <see cref="SetCapacity"/>.</summary>
    public const int ReservedSequenceEntries = 16;

    /// <summary>
    /// Makes records and handles up front, at a level's set-up rather than at the first burst in play: afterwards
    /// up to <paramref name="tweeners"/> tweens and delayed calls (of any kinds, nested ones included) and
    /// <paramref name="sequences"/> sequences of up to <see cref="ReservedSequenceEntries"/> entries each can be
    /// alive at once without allocating. Only adds: spare records already made count, and a smaller capacity
    /// removes none.
    /// </summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweeners);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        // The mix of kinds is not known: room for all of them as any kind.
        Spare<FloatCore>(tweeners);
        Spare<Vector2Core>(tweeners);
        Spare<Vector3Core>(tweeners);
        Spare<Vector4Core>(tweeners);
        Spare<QuaternionCore>(tweeners);
        Spare<PunchCore>(tweeners);
        Spare<CallbackCore>(tweeners);
        foreach (var s in Spare<SequenceCore>(sequences)) ((SequenceCore)s).Entries.EnsureCapacity(ReservedSequenceEntries);
        while (_tweeners.Count < tweeners) _tweeners.Push(new Tweener(null!));
        while (_calls.Count < tweeners) _calls.Push(new Tween(null!));
        while (_sequences.Count < sequences) _sequences.Push(new Sequence(null!));
        _active.EnsureCapacity(tweeners + sequences);
        _pending.EnsureCapacity(tweeners + sequences);
        _dead.EnsureCapacity(tweeners + sequences);
    }

    private Stack<TweenCore> Spare<T>(int count) where T : TweenCore, new()
    {
        var pool = PoolOf(typeof(T));
        while (pool.Count < count) pool.Push(new T { Manager = this });
        return pool;
    }

    private Stack<TweenCore> PoolOf(Type kind)
    {
        if (!_pools.TryGetValue(kind, out var pool)) _pools[kind] = pool = new Stack<TweenCore>();
        return pool;
    }

    internal T Rent<T>() where T : TweenCore, new()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(TweenManager), "The engine loop of this tweening library has been disposed.");
        T core = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        core.Manager = this;
        _pending.Add(core);
        return core;
    }

    internal void Recycle(TweenCore core)
    {
        var handle = core.Handle;
        bool reuseHandle = core.RecycleHandle;
        if (handle is not null) handle.Core = null;
        core.Reset();
        core.Manager = this;
        PoolOf(core.GetType()).Push(core);
        if (reuseHandle && handle is not null) ReturnHandle(handle);
    }

    private void ReturnHandle(Tween handle)
    {
        switch (handle)
        {
            case Sequence s: _sequences.Push(s); break;
            case Tweener t: _tweeners.Push(t); break;
            default: _calls.Push(handle); break;
        }
    }

    // A handle for a new core: one an owner let go of if there is one (it carries nothing but the link), else a new one.
    internal Tweener HandleFor(TweenCore core)
    {
        var handle = _tweeners.Count > 0 ? _tweeners.Pop() : new Tweener(core);
        return Link(handle, core);
    }

    internal Sequence HandleFor(SequenceCore core)
    {
        var handle = _sequences.Count > 0 ? _sequences.Pop() : new Sequence(core);
        return Link(handle, core);
    }

    internal Tween CallHandleFor(TweenCore core)
    {
        var handle = _calls.Count > 0 ? _calls.Pop() : new Tween(core);
        return Link(handle, core);
    }

    private static T Link<T>(T handle, TweenCore core) where T : Tween
    {
        handle.Core = core;
        core.Handle = handle;
        return handle;
    }

    internal bool IsUpdating => _updating;

    // ---- operations by target or id ----

    private static bool Matches(TweenCore c, object targetOrId) =>
        !c.Killed && c.Parent is null && (ReferenceEquals(c.Target, targetOrId) || (c.Id is not null && c.Id.Equals(targetOrId)));

    private enum Operation : byte { Kill, Complete, Pause, Play, Restart, Rewind }

    // One loop for every operation by target or id, told what to do by value rather than by a closure, so that
    // killing or completing an object's tweens (as a hit or a pop does) makes no garbage.
    private int ForEach(object targetOrId, Operation operation, bool flag = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        // Actions can make new tweens (completion callbacks); those are not visited.
        int activeCount = _active.Count, pendingCount = _pending.Count;
        for (int i = 0; i < activeCount; i++)
            if (Matches(_active[i], targetOrId)) { Apply(_active[i], operation, flag); n++; }
        for (int i = 0; i < pendingCount; i++)
            if (Matches(_pending[i], targetOrId)) { Apply(_pending[i], operation, flag); n++; }
        return n;
    }

    private static void Apply(TweenCore c, Operation operation, bool flag)
    {
        switch (operation)
        {
            case Operation.Kill: c.Kill(flag); break;
            case Operation.Complete: c.Complete(flag); break;
            case Operation.Pause: c.Pause(); break;
            case Operation.Play: c.Play(); break;
            case Operation.Restart: c.Restart(flag); break;
            case Operation.Rewind: c.Rewind(flag); break;
        }
    }

    public int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, Operation.Kill, complete);
    public int Complete(object targetOrId, bool withCallbacks = true) => ForEach(targetOrId, Operation.Complete, withCallbacks);
    public int Pause(object targetOrId) => ForEach(targetOrId, Operation.Pause);
    public int Play(object targetOrId) => ForEach(targetOrId, Operation.Play);
    public int Restart(object targetOrId, bool includeDelay = true) => ForEach(targetOrId, Operation.Restart, includeDelay);
    public int Rewind(object targetOrId, bool includeDelay = true) => ForEach(targetOrId, Operation.Rewind, includeDelay);

    public bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var c in _active)
            if (Matches(c, targetOrId) && (!alsoCheckIfIsPlaying || c.Playing)) return true;
        foreach (var c in _pending)
            if (Matches(c, targetOrId) && (!alsoCheckIfIsPlaying || c.Playing)) return true;
        return false;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        int activeCount = _active.Count, pendingCount = _pending.Count;
        for (int i = 0; i < activeCount; i++)
            if (!_active[i].Killed && _active[i].Parent is null) { _active[i].Kill(complete); n++; }
        for (int i = 0; i < pendingCount; i++)
            if (!_pending[i].Killed && _pending[i].Parent is null) { _pending[i].Kill(complete); n++; }
        return n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _loop.RemoveHook(LoopPhase.AfterUpdate, Update);
        foreach (var c in _active) if (c.Handle is not null) c.Handle.Core = null;
        foreach (var c in _pending) if (c.Handle is not null) c.Handle.Core = null;
        _active.Clear();
        _pending.Clear();
        _pools.Clear();
        _calls.Clear();
        _tweeners.Clear();
        _sequences.Clear();
    }
}
