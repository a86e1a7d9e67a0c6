/*
 * Scales a local radius to world space and answers closest-point queries from it, reading the
 * transform's scale at each call.
 */
using System.Numerics;

namespace Engine.Physics;

public class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A circle radius cannot be negative.");
    }

    internal float WorldRadius
    {
        get
        {
            var s = ScaleXY;
            // The larger axis scale wins, so the shape stays a circle under uneven scale.
            return _radius * MathF.Max(s.X, s.Y);
        }
    }

    internal override Vector2 HalfExtents => new(WorldRadius);

    internal override Vector2 ClosestPointAt(Vector2 center, Vector2 p)
    {
        var d = p - center;
        float r = WorldRadius;
        float len2 = d.LengthSquared();
        // A point at the centre returns here, before the division by its distance.
        return len2 <= r * r ? p : center + d * (r / MathF.Sqrt(len2));
    }
}
