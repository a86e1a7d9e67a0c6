using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Flat ground: a box whose top face lies in the object's local XZ plane at <see cref="BoxCollider.Center"/>,
/// <see cref="Extent"/> wide on each side and <see cref="Thickness"/> deep, so fast bodies do not tunnel through it.
/// </summary>
public class PlaneCollider : BoxCollider
{
    public PlaneCollider()
    {
        Size = new Vector3(1000f, 1f, 1000f);
    }

    /// <summary>Width along local x and z.</summary>
    public Vector2 Extent
    {
        get => new(Size.X, Size.Z);
        set => Size = new Vector3(value.X, Size.Y, value.Y);
    }

    public float Thickness
    {
        get => Size.Y;
        set => Size = new Vector3(Size.X, value, Size.Z);
    }

    internal override Vector3 LocalCenter => Center - new Vector3(0f, Size.Y * 0.5f, 0f);
}
