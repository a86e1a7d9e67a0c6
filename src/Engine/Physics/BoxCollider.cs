/*
 * Gives a collider its box geometry: it builds or resizes the Jitter shape from size and world
 * scale, and answers bounds and closest-point queries itself from the current transform. Setting
 * center or size stores the value, then calls ShapeChanged. The shape has a minimum thickness that
 * the queries do not apply.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Physics.Internal;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local frame.</summary>
public class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X < 0 || value.Y < 0 || value.Z < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A box size cannot be negative.");
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// Abs keeps this non-negative under a mirrored scale: size 2 at scale -3 gives 3.
    /// </summary>
    internal Vector3 WorldHalfSize => Abs(_size * Transform.LossyScale) * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = ShapeSize(lossyScale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 lossyScale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = Conv.ToJ(ShapeSize(lossyScale));
        return true;
    }

    /// <summary>
    /// Each side is at least 0.0001, so a zero size or scale still yields a box with volume.
    /// </summary>
    private Vector3 ShapeSize(Vector3 lossyScale) => Vector3.Max(Abs(_size * lossyScale), new Vector3(1e-4f));

    public override Bounds Bounds
    {
        get
        {
            var r = Transform.Rotation;
            var h = WorldHalfSize;
            var m = Matrix4x4.CreateFromQuaternion(r);
            // Sums half sizes weighted by absolute rotation terms: a quarter turn about Y takes
            // (1, 2, 3) to (3, 2, 1).
            var ext = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(WorldCenter, ext * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var r = Transform.Rotation;
        var c = WorldCenter;
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(r));
        var h = WorldHalfSize;
        var clamped = Vector3.Clamp(local, -h, h);
        // A point inside or on the box comes back exactly, without rounding from rotating it back.
        if (clamped == local) return position;
        return c + Vector3.Transform(clamped, r);
    }
}
