// Base of the 2D colliders (x/y plane; the transform's z is ignored). Boxes stay axis-aligned: object rotation
// does not turn them. Registered with the loop's 2D world while enabled and active.
using System.Numerics;
using Engine.Physics.Internal;

namespace Engine.Physics;

public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector2 Offset { get; set; }

    [NonSerialized] internal bool Registered;

    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody2D>();
                if (rb is not null && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    internal Vector2 ScaleXY
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>Half size of the world box around the shape.</summary>
    internal abstract Vector2 HalfExtents { get; }

    /// <summary>The point of the shape centred at <paramref name="center"/> closest to <paramref name="p"/>; p itself when inside.</summary>
    internal abstract Vector2 ClosestPointAt(Vector2 center, Vector2 p);

    public Bounds Bounds
    {
        get
        {
            var c = WorldCenter;
            var h = HalfExtents;
            return new Bounds(new Vector3(c, Transform.Position.Z), new Vector3(h * 2f, 0f));
        }
    }

    public Vector2 ClosestPoint(Vector2 position) => ClosestPointAt(WorldCenter, position);

    public bool OverlapPoint(Vector2 point) => ClosestPoint(point) == point;

    protected override void OnEnable() => PhysicsWorld2D.For(RunLoop!).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld2D.Find(RunLoop)?.RemoveCollider(this);
}
