using Engine;

namespace ShutterRush.Pooling;

/// <summary>Marks an object as poolable and does nothing when handed out or taken back.</summary>
public class SimplePoolableComponent : Component, IPoolableComponent
{
    public void Spawned() { }

    public void Despawned() { }
}
