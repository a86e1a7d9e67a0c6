// Pools of reusable instances, one per object template, shared by everything that spawns through here.
// The pools belong to the calling thread's running loop (each test's loop has its own); the system destroys
// no instance — objects destroyed with their scene are dropped from the pools when they come up.
using System.Numerics;
using Engine;

namespace ShutterRush.Pooling;

public static class PrefabPoolingSystem
{
    /// <summary>The pools of one loop.</summary>
    internal sealed class Registry
    {
        public readonly Dictionary<GameObject, PrefabPool> s_prefabToPoolMap = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<GameObject, PrefabPool> s_goToPoolMap = new(ReferenceEqualityComparer.Instance);
    }

    internal static Registry Current
    {
        get
        {
            var loop = EngineLoop.Current ?? throw new InvalidOperationException("The pooling system needs a running engine loop on this thread.");
            return loop.GetService(static _ => new Registry());
        }
    }

    public static GameObject Spawn(GameObject prefab) => Spawn(prefab, Vector3.Zero, Quaternion.Identity);

    /// <summary>An active instance of <paramref name="prefab"/> placed as asked, reused from its pool when one is ready.</summary>
    public static GameObject Spawn(GameObject prefab, Vector3 position, Quaternion rotation)
    {
        var registry = Current;
        var pool = GetOrCreatePool(registry, prefab);
        var instance = pool.Spawn(prefab, position, rotation);
        registry.s_goToPoolMap[instance] = pool;
        return instance;
    }

    /// <summary>Takes back an instance this system handed out; false (and an error in the log) for any other object.</summary>
    public static bool Despawn(GameObject obj)
    {
        var registry = Current;
        if (obj is null || !registry.s_goToPoolMap.TryGetValue(obj, out var pool))
        {
            Log.Error("Object " + (obj?.Name ?? "null") + " not managed by pool system!", obj);
            return false;
        }
        if (!pool.Despawn(obj))
        {
            // A destroyed instance is no longer the pool's either way.
            if (obj.IsDestroyed) registry.s_goToPoolMap.Remove(obj);
            return false;
        }
        registry.s_goToPoolMap.Remove(obj);
        return true;
    }

    /// <summary>Fills the template's pool with <paramref name="numToSpawn"/> ready instances.</summary>
    public static void Prespawn(GameObject prefab, int numToSpawn)
    {
        var spawned = new List<GameObject>(Math.Max(0, numToSpawn));
        for (int i = 0; i < numToSpawn; i++) spawned.Add(Spawn(prefab));
        foreach (var go in spawned) Despawn(go);
    }

    /// <summary>
    /// Adopts the objects under <paramref name="root"/> (itself included, inactive ones too, in hierarchy order) that
    /// carry the same kind of poolable component as the template, as ready instances of the template's pool.
    /// </summary>
    public static void PopulateWithInstances(GameObject prefab, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(root);
        var marker = prefab.GetComponent<IPoolableComponent>();
        if (marker is null)
        {
            Log.Warning($"Cannot populate a pool of \"{prefab.Name}\": the template has no poolable component.", prefab);
            return;
        }
        var type = marker.GetType();
        var found = new List<GameObject>();
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            if (type.IsInstanceOfType(c) && (found.Count == 0 || !ReferenceEquals(found[^1], c.GameObject)))
                found.Add(c.GameObject);
        GetOrCreatePool(Current, prefab).AddInstances(found);
    }

    /// <summary>Forgets every pool and record; existing instances are neither destroyed nor deactivated.</summary>
    public static void Reset()
    {
        var registry = Current;
        registry.s_prefabToPoolMap.Clear();
        registry.s_goToPoolMap.Clear();
    }

    /// <summary>The template's pool, created empty on first use.</summary>
    internal static PrefabPool GetOrCreatePool(GameObject prefab) => GetOrCreatePool(Current, prefab);

    private static PrefabPool GetOrCreatePool(Registry registry, GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (!registry.s_prefabToPoolMap.TryGetValue(prefab, out var pool))
            registry.s_prefabToPoolMap[prefab] = pool = new PrefabPool();
        return pool;
    }
}
