/*
 * Holds a box as centre and half sizes, from which Min, Max and Size are derived on each read;
 * growing or transforming it builds a new value through the constructor.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box given by centre and extents (half sizes).</summary>
public struct MeshBounds
{
    /// <summary>
    /// Takes the full size and stores half: size 2 gives extents 1.
    /// </summary>
    public MeshBounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center { get; set; }
    public Vector3 Extents { get; set; }
    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static MeshBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// A default box is a point at the origin, so growing from one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box around this box after <paramref name="m"/> (a world matrix).</summary>
    public readonly MeshBounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values add up each axis's largest reach, which saves transforming eight
        // corners. Extents (1, 1, 1) turned 45 degrees about z become about (1.41, 1.41, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new MeshBounds(c, ext * 2f);
    }

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
