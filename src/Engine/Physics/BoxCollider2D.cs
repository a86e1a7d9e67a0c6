/*
 * Derives a world-space half size from the local size and the absolute x/y scale, and answers
 * closest-point queries by clamping to it.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box of <see cref="Size"/> (scaled by the object's x/y scale).</summary>
public class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => _size = value.X >= 0 && value.Y >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A box size cannot be negative.");
    }

    internal override Vector2 HalfExtents => _size * ScaleXY * 0.5f;

    internal override Vector2 ClosestPointAt(Vector2 center, Vector2 p)
    {
        var h = HalfExtents;
        // Points inside pass through unchanged, which Collider2D.OverlapPoint relies on for its
        // equality test.
        return Vector2.Clamp(p, center - h, center + h);
    }
}
