// The component base: behaviour attached to a scene object, called by the engine at fixed moments.
// Owns its enabled flag, lifecycle state and timed sequences; physics and interface callbacks live in partial files.
//
// Lifecycle, in order:
//   Awake      once, when the object first becomes active in the hierarchy (at once for AddComponent on an active object).
//   OnEnable   after Awake, and again whenever the component or its object is re-enabled.
//   Start      once, before the component's first Update, and only while enabled (it waits if the component is disabled).
//   FixedUpdate every physics step (zero or more per frame), then contact callbacks.
//   Update, LateUpdate  every frame while enabled and active.
//   OnDisable  when the component is disabled or its object leaves the active hierarchy; also before destruction.
//   OnDestroy  when the object or component is destroyed, only if Awake ran.
// Timed sequences (StartCoroutine) end when the object is deactivated or destroyed; disabling only the component keeps them.
// Contacts: when one side of a contact is deactivated, disabled or destroyed, the side that stays active hears the exit
// at the next physics step; the side that left hears nothing. A component that keeps contact state (an "inside the
// volume" flag) clears it in OnDisable.
using System.Collections;

namespace Engine;

public abstract partial class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartPending;
    internal readonly int Order = System.Threading.Interlocked.Increment(ref s_order);
    private static int s_order;

    internal UpdateFlags Callbacks;
    internal int RunningCoroutines;
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;

    protected Component()
    {
        Callbacks = LifecycleTable.For(GetType());
    }

    // The object, or null before the component is attached (change tracking asks without throwing).
    internal GameObject? AttachedObject => _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The loop that runs this component (its object's scene's); null on templates. Engine code asks this,
    /// never the thread's current loop, so a component only ever runs in the loop of its scene.</summary>
    public EngineLoop? OwnerLoop => _gameObject?.Scene?.Loop;

    // The loop the component registered with: its scene's, or the last scene's once the object has left every scene.
    internal EngineLoop? RunLoop => _gameObject?.LastLoop;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null) _gameObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>A disabled component gets no frame, physics-step or contact callbacks. The Transform cannot be disabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform) return;
            _enabled = value;
            if (_gameObject is { Transform.InInterface: true }) UI.InterfaceChanges.Structure(this);
            if (_gameObject is null || !_gameObject.ActiveInHierarchy || IsDestroyed) return;
            var loop = OwnerLoop;
            if (value) DoEnable(loop);
            else DoDisable(loop);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(GameObject go) => _gameObject = go;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    // ---- lifecycle moments, overridden by game components ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // Frame callbacks are called directly (no delegate) so a frame allocates nothing.
    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    internal void InvokeFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    internal void RunStart()
    {
        StartPending = false;
        if (Started) return;
        Started = true;
        Guard(s_start);
    }

    // The lifecycle callbacks as shared delegates: a method group made into a delegate allocates on every call, and
    // pooled objects are enabled and disabled all the time.
    private static readonly Action<Component> s_awake = static c => c.Awake();
    private static readonly Action<Component> s_onEnable = static c => c.OnEnable();
    private static readonly Action<Component> s_start = static c => c.Start();
    private static readonly Action<Component> s_onDisable = static c => c.OnDisable();
    private static readonly Action<Component> s_onDestroy = static c => c.OnDestroy();

    /// <summary>Runs a callback, logging an exception with this component as context instead of unwinding the loop.</summary>
    private void Guard(Action<Component> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    internal void OnObjectActivated(EngineLoop? loop)
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Guard(s_awake);
            if (IsDestroyed || _gameObject is null || !_gameObject.ActiveInHierarchy) return;
        }
        if (_enabled) DoEnable(loop);
    }

    internal void OnObjectDeactivated(EngineLoop? loop)
    {
        if (EnabledCalled) DoDisable(loop);
        loop?.Coroutines.StopAll(this);
    }

    private void DoEnable(EngineLoop? loop)
    {
        if (EnabledCalled || this is Transform) return;
        EnabledCalled = true;
        loop?.Register(this);
        Guard(s_onEnable);
    }

    private void DoDisable(EngineLoop? loop)
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        loop?.Unregister(this);
        Guard(s_onDisable);
    }

    internal void RunDestroy(EngineLoop? loop)
    {
        if (IsDestroyed) return;
        if (EnabledCalled) DoDisable(loop);
        loop?.Coroutines.StopAll(this);
        if (Awoken) Guard(s_onDestroy);
    }

    /// <summary>Destroys just this component (the object stays).</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed || this is Transform) return;
        if (_gameObject is { Transform.InInterface: true }) UI.InterfaceChanges.Structure(this);
        RunDestroy(_gameObject?.LastLoop);
        _gameObject?.RemoveComponent(this);
        IsDestroyed = true;
    }

    // ---- lookups on the own object ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectsOfType<T>(includeInactive);

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; it runs at once up to its first wait. Refused (null, with a warning) on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        return CanStartSequence() ? OwnerLoop!.Coroutines.Start(this, routine) : null;
    }

    private bool CanStartSequence()
    {
        if (_gameObject is not null && _gameObject.ActiveInHierarchy && !IsDestroyed) return true;
        if (EngineLoop.Current is null && OwnerLoop is null) throw new InvalidOperationException("Timed sequences need a running engine loop.");
        Log.Warning($"Coroutine couldn't be started because the game object '{Name}' is inactive!", this);
        return false;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled game time: exactly when a
    /// sequence started now that yields <c>new WaitForSeconds(seconds)</c> would resume, in start order with the
    /// sequences, and stopped the same way (StopAllCoroutines, deactivation). A timer for every punch without a
    /// sequence, a wait and a record made each time: with a cached delegate it allocates nothing once warm.
    /// False (with the same warning as StartCoroutine) on an inactive object.</summary>
    public bool CallAfter(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CanStartSequence()) return false;
        OwnerLoop!.Coroutines.CallAfter(this, seconds, action);
        return true;
    }

    /// <summary>Calls <paramref name="action"/> at this frame's end (the next frame's when called during it): exactly
    /// when a sequence started now that yields <c>WaitForEndOfFrame.Instance</c> would resume, in start order with the
    /// sequences, and stopped the same way. A cached delegate makes it allocate nothing once warm. False (with the
    /// same warning as StartCoroutine) on an inactive object.</summary>
    public bool CallAtEndOfFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CanStartSequence()) return false;
        OwnerLoop!.Coroutines.CallAtEndOfFrame(this, action);
        return true;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        (routine.Owner.OwnerLoop ?? OwnerLoop)?.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => OwnerLoop?.Coroutines.StopAll(this);
}
