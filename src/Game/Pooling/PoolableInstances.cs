using Engine;

namespace ShutterRush.Pooling;

/// <summary>A pooled object and the poolable components found on it when it entered its pool, in component order.</summary>
public readonly record struct PoolableInstances(GameObject instance, IPoolableComponent[] poolableComponents);
