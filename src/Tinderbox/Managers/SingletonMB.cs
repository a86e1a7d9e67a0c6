// Base of the components the game keeps exactly one of (audio manager, grid holder), reachable through `instance`.
// The one instance is remembered per engine loop, so every test loop starts without one; its root object survives
// scene loads. Depends on the engine's component model and scene manager only.
using Engine;

namespace Tinderbox.Managers;

public abstract class SingletonMB<T> : Component where T : SingletonMB<T>
{
    // One slot per loop and per concrete T (the loop's services are keyed by type).
    private sealed class Slot
    {
        public T? Instance;
    }

    [NonSerialized] private bool _isAwoken;

    private static Slot CurrentSlot
    {
        get
        {
            var loop = EngineLoop.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.instance needs a running engine loop.");
            return loop.GetService(_ => new Slot());
        }
    }

    /// <summary>
    /// The one <typeparamref name="T"/>: the remembered one, else an active one found in the loaded scenes, else a new
    /// object named after the type. An inactive placed one is not taken (it would be set up while switched off); when
    /// it wakes later it finds the instance taken and removes itself as a duplicate. Main thread only.
    /// </summary>
    public static T instance
    {
        get
        {
            var slot = CurrentSlot;
            if (EngineObject.IsAlive(slot.Instance)) return slot.Instance!;
            slot.Instance = null;
            var found = FindObjectOfType<T>();
            if (found is null)
            {
                // The component's creation step fills the slot when the object is live.
                var go = new GameObject(typeof(T).Name);
                var created = (T)go.AddComponent(typeof(T));
                found = EngineObject.IsAlive(slot.Instance) ? slot.Instance! : created;
            }
            slot.Instance = found;
            found.Init();
            return found;
        }
    }

    /// <summary>True when an instance exists in the running loop, without finding or creating one.</summary>
    public static bool HasInstance => EngineLoop.Current?.FindService<Slot>() is { } s && EngineObject.IsAlive(s.Instance);

    /// <summary>Set-up of the derived class; runs exactly once, after <see cref="instance"/> points at this component.</summary>
    protected virtual void OnAwake() { }

    // Sealed: derived classes set up in OnAwake, so the duplicate check always runs first.
    protected sealed override void Awake()
    {
        var slot = CurrentSlot;
        if (EngineObject.IsAlive(slot.Instance) && !ReferenceEquals(slot.Instance, this))
        {
            Log.Warning(string.Format("An instance of \"{0}\" already exists. Destroying duplicate one.", typeof(T).Name), slot.Instance!.GameObject);
            // Disabled at once so the duplicate never enables; removed at the end of the frame.
            Enabled = false;
            Destroy(this);
            return;
        }
        slot.Instance = (T)this;
        Init();
    }

    private void Init()
    {
        if (_isAwoken) return;
        _isAwoken = true;
        if (!GameObject.IsTemplate) SceneManager.DontDestroyOnLoad(Transform.Root.GameObject);
        OnAwake();
    }
}
