using System.Numerics;
using Engine;
using Engine.UI;

namespace ShutterRush.Pooling;

/// <summary>
/// The reusable instances of one template: handed-out ones by object, ready ones first in, first out. Instances that
/// the engine destroyed (with their scene, say) are forgotten when they come up, never handed out again. Main thread only.
/// </summary>
public class PrefabPool
{
    private readonly Dictionary<GameObject, PoolableInstances> _activeList = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<PoolableInstances> _inactiveList = new();
    // The objects in the ready queue, so one object can never wait in it twice (and be handed out twice).
    private readonly HashSet<GameObject> _ready = new(ReferenceEqualityComparer.Instance);
    private bool useRectTransform;

    /// <summary>Place instances by their interface anchored position instead of their world position.</summary>
    public bool UseRectTransform
    {
        get => useRectTransform;
        set => useRectTransform = value;
    }

    public int ActiveCount => _activeList.Count;

    /// <summary>Ready records, counting any whose instance has been destroyed and not yet dropped.</summary>
    public int ReadyCount => _inactiveList.Count;

    public bool IsHandedOut(GameObject obj) => _activeList.ContainsKey(obj);

    /// <summary>An active instance placed as asked: a ready one if there is one, else a new copy of <paramref name="prefab"/>.</summary>
    public GameObject Spawn(GameObject prefab, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (!TryTakeReady(out var record))
        {
            // Placed before its creation callbacks run, like any copy made at a position.
            var made = EngineObject.Instantiate(prefab, position, rotation);
            record = new PoolableInstances(made, made.GetComponents<IPoolableComponent>());
        }
        var go = record.instance;
        // Placed before it wakes up again, so enabling callbacks see where it is.
        Place(go, position, rotation);
        go.SetActive(true);
        for (int i = 0; i < record.poolableComponents.Length; i++) Notify(record.poolableComponents[i], spawned: true);
        _activeList[go] = record;
        return go;
    }

    /// <summary>Takes a handed-out instance back: tells its components, deactivates it and queues it as ready.</summary>
    public bool Despawn(GameObject objToDespawn)
    {
        if (objToDespawn is null || !_activeList.TryGetValue(objToDespawn, out var record))
        {
            Log.Error("This object is not managed by this object pool!", objToDespawn);
            return false;
        }
        _activeList.Remove(objToDespawn);
        if (objToDespawn.IsDestroyed)
        {
            Log.Warning($"Object {objToDespawn.Name} was destroyed while handed out; its pool forgets it.", objToDespawn);
            return false;
        }
        for (int i = 0; i < record.poolableComponents.Length; i++) Notify(record.poolableComponents[i], spawned: false);
        objToDespawn.SetActive(false);
        Enqueue(record);
        return true;
    }

    /// <summary>Adopts existing objects as ready instances, in list order.</summary>
    public void AddInstances(IEnumerable<GameObject> instances)
    {
        ArgumentNullException.ThrowIfNull(instances);
        foreach (var go in instances)
        {
            if (!EngineObject.IsAlive(go)) continue;
            var record = new PoolableInstances(go, go.GetComponents<IPoolableComponent>());
            go.SetActive(false);
            _activeList.Remove(go);
            Enqueue(record);
        }
    }

    private void Enqueue(PoolableInstances record)
    {
        if (!_ready.Add(record.instance)) return;
        _inactiveList.Enqueue(record);
    }

    private bool TryTakeReady(out PoolableInstances record)
    {
        while (_inactiveList.Count > 0)
        {
            record = _inactiveList.Dequeue();
            _ready.Remove(record.instance);
            if (!record.instance.IsDestroyed) return true;
        }
        record = default;
        return false;
    }

    private void Place(GameObject go, Vector3 position, Quaternion rotation)
    {
        if (useRectTransform && go.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(position.X, position.Y);
        else go.Transform.Position = position;
        go.Transform.Rotation = rotation;
    }

    private static void Notify(IPoolableComponent c, bool spawned)
    {
        // One failing component must not leave the instance half handed out (or lost to the pool).
        try
        {
            if (spawned) c.Spawned();
            else c.Despawned();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c as EngineObject);
        }
    }
}
