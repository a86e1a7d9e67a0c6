using System.Numerics;

namespace Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (always of unit length).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets <paramref name="plane"/> (a System.Numerics plane: normal·p + d = 0). False when it runs
    /// parallel or the plane lies behind; <paramref name="enter"/> is then 0 (parallel) or the negative distance.
    /// </summary>
    public bool IntersectPlane(Plane plane, out float enter)
    {
        float denom = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return enter > 0f;
    }

    /// <summary>The horizontal plane (normal up) through <paramref name="point"/>.</summary>
    public static Plane HorizontalPlane(Vector3 point) => new(Vector3.UnitY, -point.Y);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
