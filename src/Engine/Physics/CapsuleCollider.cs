/*
 * Supplies the physics shape, bounds and closest-point query of a capsule collider. The property
 * setters store the new value first and then call ShapeChanged, which drops the spare shape and
 * has a registered collider rebuilt from the new fields. WorldSize turns the fields and a scale
 * into a radius and half segment, and shape creation, resizing, Bounds and ClosestPoint all take
 * their size from it, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/> along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z);
/// <see cref="Height"/> counts the end caps, so a height below twice the radius is a sphere.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule radius cannot be negative.");
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule height cannot be negative.");
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// The shape is built along Y, so a quarter turn about Z lays it along X and one about X along
    /// Z; the sign is irrelevant because both ends are alike.
    /// </summary>
    internal override Quaternion LocalShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// With radius 0.5, height 2, direction y and scale (2, 1, 1), r is 1 and half is max(0, 1 - 1)
    /// = 0: a sphere.
    /// </summary>
    private (float Radius, float HalfSegment) WorldSize(Vector3 scale)
    {
        scale = Abs(scale);
        float axis = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        float side = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = _radius * side;
        float half = MathF.Max(0f, _height * axis * 0.5f - r);
        return (r, half);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var (r, half) = WorldSize(lossyScale);
        // The floor keeps the radius above zero when the radius or scale is zero. The length
        // leaves out the caps.
        return new CapsuleShape(MathF.Max(r, 1e-4f), half * 2f);
    }

    /// <summary>
    /// Must set the same sizes as CreateShape.
    /// </summary>
    internal override bool ResizeShape(RigidBodyShape shape, Vector3 lossyScale)
    {
        if (shape is not CapsuleShape capsule) return false;
        var (r, half) = WorldSize(lossyScale);
        capsule.Radius = MathF.Max(r, 1e-4f);
        capsule.Length = half * 2f;
        return true;
    }

    private Vector3 WorldAxis()
    {
        var local = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Transform(local, Transform.Rotation);
    }

    public override Bounds Bounds
    {
        get
        {
            var (r, half) = WorldSize(Transform.LossyScale);
            var c = WorldCenter;
            var a = WorldAxis() * half;
            // The segment's reach on each world axis plus the radius; Bounds takes the full size,
            // hence the doubling.
            var ext = Vector3.Abs(a) + new Vector3(r);
            return new Bounds(c, ext * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var (r, half) = WorldSize(Transform.LossyScale);
        var c = WorldCenter;
        var axis = WorldAxis();
        // WorldSize never returns a negative half, so the limits stay in order.
        float t = Math.Clamp(Vector3.Dot(position - c, axis), -half, half);
        var onSegment = c + axis * t;
        var d = position - onSegment;
        float len2 = d.LengthSquared();
        // Also catches a point on the segment itself, which would otherwise divide by zero below.
        if (len2 <= r * r) return position;
        return onSegment + d * (r / MathF.Sqrt(len2));
    }
}
