using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

/// <summary>A collider's Jitter2 shape, placed in its body's frame, pointing back to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, Vector3 offset, Quaternion rotation, Collider owner)
        : base(shape, Conv.ToJ(offset), JMatrix.CreateFromQuaternion(Conv.ToJ(rotation)))
    {
        Owner = owner;
        LocalOffset = offset;
        LocalRotation = rotation;
    }

    public Collider Owner { get; }
    public Vector3 LocalOffset { get; private set; }
    public Quaternion LocalRotation { get; private set; }

    /// <summary>Moves the shape in its body's frame (only while it is on no body).</summary>
    public void Place(Vector3 offset, Quaternion rotation)
    {
        Translation = Conv.ToJ(offset);
        Transformation = JMatrix.CreateFromQuaternion(Conv.ToJ(rotation));
        LocalOffset = offset;
        LocalRotation = rotation;
    }
}
