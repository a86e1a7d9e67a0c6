// A world: an entity store, its systems and the job scheduler they use. The default world of an engine loop is a
// loop service: it updates its systems from the loop's AfterUpdate hook (before the tweening library) and is
// disposed with the loop. Main thread only, except the jobs systems schedule.
namespace Engine.Entities;

public sealed class World : IDisposable
{
    /// <summary>Order of the world's update among AfterUpdate hooks; the tweening library runs later.</summary>
    public const int UpdateHookOrder = -100;

    private readonly List<SystemBase> _systems = new();
    private SystemBase[] _updateOrder = Array.Empty<SystemBase>();
    private bool _orderDirty;
    private readonly HashSet<SystemBase> _updatedThisFrame = new();
    private EngineLoop? _loop;
    private bool _disposed;

    public World(string name = "World", JobScheduler? jobs = null)
    {
        Name = name;
        Jobs = jobs ?? JobScheduler.Shared;
        EntityManager = new EntityManager(this);
    }

    /// <summary>The default world of the running engine loop, made on first use.</summary>
    public static World Default =>
        For(EngineLoop.Current ?? throw new InvalidOperationException("The default world needs a running engine loop."));

    public static World For(EngineLoop loop) => loop.GetService(static l =>
    {
        var w = new World("Default World");
        w.AttachTo(l);
        return w;
    });

    public string Name { get; }

    public EntityManager EntityManager { get; }

    public JobScheduler Jobs { get; }

    public bool IsDisposed => _disposed;

    public IReadOnlyList<SystemBase> Systems => _systems;

    /// <summary>Updates this world once per frame of the loop until the world or the loop is disposed.</summary>
    public void AttachTo(EngineLoop loop)
    {
        if (_loop is not null) throw new InvalidOperationException($"World \"{Name}\" is already attached to a loop.");
        _loop = loop;
        loop.AddHook(LoopPhase.AfterUpdate, Update, UpdateHookOrder);
    }

    public T GetOrCreateSystem<T>() where T : SystemBase, new() => GetExistingSystem<T>() ?? CreateSystem<T>();

    public T? GetExistingSystem<T>() where T : SystemBase
    {
        foreach (var s in _systems)
            if (s is T t && s.GetType() == typeof(T)) return t;
        return null;
    }

    public T CreateSystem<T>() where T : SystemBase, new()
    {
        CheckNotDisposed();
        if (GetExistingSystem<T>() is not null) throw new InvalidOperationException($"World \"{Name}\" already has a {typeof(T).Name}.");
        var system = new T();
        _systems.Add(system);
        _orderDirty = true;
        system.Create(this);
        return system;
    }

    public void DestroySystem(SystemBase system)
    {
        if (!_systems.Remove(system)) return;
        _orderDirty = true;
        system.Destroy();
    }

    /// <summary>Updates every enabled system once in update order, then completes every job they left running.</summary>
    public void Update()
    {
        if (_disposed) return;
        // A system created during this update (say, a command-buffer system made on first use) still runs this frame.
        _updatedThisFrame.Clear();
        while (true)
        {
            if (_orderDirty)
            {
                // Stable: equal orders keep creation order.
                _updateOrder = _systems.OrderBy(s => s.UpdateOrder).ToArray();
                _orderDirty = false;
            }
            SystemBase? next = null;
            foreach (var s in _updateOrder)
            {
                if (_updatedThisFrame.Contains(s)) continue;
                next = s;
                break;
            }
            if (next is null) break;
            _updatedThisFrame.Add(next);
            try
            {
                next.Update();
            }
            catch (Exception ex)
            {
                // One broken system must not stop the others.
                Log.Exception(ex, null);
            }
        }
        foreach (var s in _systems)
        {
            try
            {
                s.CompleteDependency();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try
            {
                _systems[i].Destroy();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, null);
            }
        }
        _systems.Clear();
        _updateOrder = Array.Empty<SystemBase>();
        _disposed = true;
        _loop?.RemoveHook(LoopPhase.AfterUpdate, Update);
        _loop = null;
    }

    internal void CheckNotDisposed()
    {
        if (_disposed) throw new ObjectDisposedException($"World \"{Name}\"");
    }
}
