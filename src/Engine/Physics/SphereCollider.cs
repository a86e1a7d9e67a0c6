/*
 * Gives one sphere two forms: a Jitter2 shape built or resized from the scale passed in, and
 * direct world-space answers (bounds, closest point) worked out from the transform's current
 * scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test also rejects NaN, which a plain value < 0 would let through; zero
            // is accepted.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere radius cannot be negative.");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(ShapeRadius(lossyScale));

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 lossyScale)
    {
        // False means the shape is of another type and was left untouched.
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = ShapeRadius(lossyScale);
        return true;
    }

    /// <summary>
    /// A zero radius or scale still yields a sphere of radius 0.0001; WorldRadius has no such
    /// floor.
    /// </summary>
    private float ShapeRadius(Vector3 lossyScale) => MathF.Max(_radius * MaxAbs(lossyScale), 1e-4f);

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        var d = position - c;
        float r = WorldRadius;
        float len2 = d.LengthSquared();
        // A point inside is its own answer, and returning here keeps the centre itself from
        // dividing by zero below.
        if (len2 <= r * r) return position;
        return c + d * (r / MathF.Sqrt(len2));
    }
}
