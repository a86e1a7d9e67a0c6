// Base of the 3D colliders: a shape placed on a scene object. A collider joins the rigid body on its object or
// its nearest parent with one; without a rigid body it is static. Registered with the loop's physics world while
// enabled and active. Main thread only. A collider that leaves the world (disabled, deactivated, destroyed) ends its
// contacts: the other side hears the exit at the next step, its own object hears none (see Component).
using System.Numerics;
using Engine.Physics.Internal;

namespace Engine.Physics;

public abstract class Collider : Component
{
    private bool _isTrigger;

    [NonSerialized] internal int Id;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal ColliderShape? Shape;

    /// <summary>The shape this collider had on its body before it was last switched off: reused when it comes back unchanged.</summary>
    [NonSerialized] internal ColliderShape? SpareShape;
    [NonSerialized] internal Vector3 SpareScale;
    /// <summary>The rigid body the collider is part of while registered (null: static).</summary>
    [NonSerialized] internal Rigidbody? Body;
    /// <summary>The static Jitter body of a collider without rigid body.</summary>
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? StaticBody;
    [NonSerialized] internal Vector3 CachedPosition, CachedScale;
    [NonSerialized] internal Quaternion CachedRotation;
    [NonSerialized] internal Transform? CachedParent;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Body : FindRigidbody();

    /// <summary>World-space box around the collider at its transform's current placement.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the collider closest to <paramref name="position"/>; a point inside returns itself.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>The shape in its own frame (centred at the origin, capsules along Y), scaled.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary>Gives a shape this collider made the size CreateShape would give it at <paramref name="lossyScale"/>;
    /// false for kinds that cannot be resized in place.</summary>
    internal virtual bool ResizeShape(Jitter2.Collision.Shapes.RigidBodyShape shape, Vector3 lossyScale) => false;

    /// <summary>The shape's centre in the collider object's local space (unscaled).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Rotation of the shape's own frame inside the object's frame.</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>World centre of the shape.</summary>
    internal Vector3 WorldCenter => Transform.TransformPoint(LocalCenter);

    protected void ShapeChanged()
    {
        SpareShape = null;
        if (Registered) PhysicsWorld.Find(RunLoop)?.RebuildShape(this);
    }

    protected override void OnEnable() => PhysicsWorld.For(RunLoop!).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.Find(RunLoop)?.RemoveCollider(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
