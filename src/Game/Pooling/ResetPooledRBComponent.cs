using Engine;
using Engine.Physics;

namespace ShutterRush.Pooling;

/// <summary>Stops its object's rigid body when the object goes back to its pool, so a reused object does not fly on.</summary>
public class ResetPooledRBComponent : Component, IPoolableComponent
{
    [NonSerialized] private Rigidbody? _rb;

    public void Spawned() { }

    public void Despawned()
    {
        if (!EngineObject.IsAlive(_rb)) _rb = GetComponent<Rigidbody>();
        if (_rb is null) return;
        _rb.AngularVelocity = System.Numerics.Vector3.Zero;
        _rb.Velocity = System.Numerics.Vector3.Zero;
    }
}
