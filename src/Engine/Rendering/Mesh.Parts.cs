// Shapes made of parts: a surface of revolution from a profile, a torus (or an arc of one), and one mesh combined
// from placed parts. A part may read one texture coordinate everywhere, which picks its colour from a palette
// texture, so a figure of many colours is still one mesh and one material.
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A mesh placed by <paramref name="Transform"/>; with <paramref name="UV"/> every vertex reads that coordinate.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Vector2? UV = null);

public sealed partial class Mesh
{
    /// <summary>
    /// A surface of revolution around y. <paramref name="profile"/> lists (radius, y) from the top down; a radius
    /// of 0 closes the surface there. Normals follow the profile's slope; texture u runs around, v from bottom to top.
    /// </summary>
    public static Mesh CreateLathe(string name, ReadOnlySpan<Vector2> profile, int segments = 24)
    {
        if (profile.Length < 2) throw new ArgumentException($"Mesh {name}: a profile needs at least two points.", nameof(profile));
        float top = profile[0].Y, bottom = profile[0].Y;
        foreach (var p in profile)
        {
            top = MathF.Max(top, p.Y);
            bottom = MathF.Min(bottom, p.Y);
        }
        float span = MathF.Max(top - bottom, 1e-6f);
        var b = new Builder();
        var points = profile.ToArray();
        b.Lathe(points.Length - 1, segments, k => (points[k].X, points[k].Y, new Vector2(0, (points[k].Y - bottom) / span)), center: null,
            slope: k =>
            {
                var before = points[Math.Max(k - 1, 0)];
                var after = points[Math.Min(k + 1, points.Length - 1)];
                var t = after - before;
                return new Vector2(-t.Y, t.X); // outward for a profile that runs downwards
            });
        var mesh = b.Build(name);
        return segments <= MinSegments && points.Length <= MinProfilePoints ? mesh
            : mesh.WithCoarser(k => CreateLathe(name, ThinnedProfile(points, k), Coarser(segments, k, MinSegments)));
    }

    private const int MinProfilePoints = 8;

    /// <summary>
    /// A long profile with every 2^<paramref name="steps"/>-th point (the first and last always kept), so a coarser
    /// lathe drops rows as well as segments; a short one, whose every point may be a corner, stays whole.
    /// </summary>
    private static Vector2[] ThinnedProfile(Vector2[] points, int steps)
    {
        if (points.Length <= MinProfilePoints) return points;
        int every = 1 << steps;
        var kept = new List<Vector2>(points.Length / every + 2);
        for (int i = 0; i < points.Length - 1; i += every) kept.Add(points[i]);
        kept.Add(points[^1]);
        return kept.Count >= 3 ? kept.ToArray() : points;
    }

    /// <summary>A ring in the xy plane (facing z): <paramref name="radius"/> to the tube's centre, <paramref name="tube"/>
    /// thick; <paramref name="arc"/> below τ gives the part from +x turning towards +y.</summary>
    public static Mesh CreateTorus(float radius, float tube, int segments = 24, int sides = 10, float arc = MathF.Tau)
    {
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float a = arc * s / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int k = 0; k <= sides; k++)
            {
                float t = MathF.Tau * k / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                b.Add(dir * radius + n * tube, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        int row = sides + 1;
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
                b.QuadAuto(s * row + k, s * row + k + 1, (s + 1) * row + k + 1, (s + 1) * row + k);
        var mesh = b.Build("Torus");
        return segments <= MinSegments && sides <= MinRings ? mesh
            : mesh.WithCoarser(k => CreateTorus(radius, tube, Coarser(segments, k, MinSegments), Coarser(sides, k, MinRings), arc));
    }

    /// <summary>One mesh of every part in its place (normals turned with the parts, scale included). Its coarser
    /// versions combine the parts' coarser versions.</summary>
    public static Mesh Combine(string name, IEnumerable<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.ToArray();
        var mesh = Join(name, list);
        return mesh.WithCoarser(k => list.Any(p => !ReferenceEquals(p.Mesh.Detail(k), p.Mesh))
            ? Join(name, list.Select(p => p with { Mesh = p.Mesh.Detail(k) }).ToArray())
            : null);
    }

    private static Mesh Join(string name, MeshPart[] parts)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (var part in parts)
        {
            var m = part.Mesh;
            int start = verts.Count;
            var normalMatrix = Matrix4x4.Invert(part.Transform, out var inverse) ? Matrix4x4.Transpose(inverse) : part.Transform;
            for (int i = 0; i < m.VertexCount; i++)
            {
                verts.Add(Vector3.Transform(m.Vertices[i], part.Transform));
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(part.UV ?? m.UV[i]);
            }
            // A mirroring transform turns the winding over; keep faces facing out.
            bool flip = part.Transform.GetDeterminant() < 0f;
            for (int t = 0; t < m.Triangles.Length; t += 3)
            {
                tris.Add(start + m.Triangles[t]);
                tris.Add(start + m.Triangles[flip ? t + 2 : t + 1]);
                tris.Add(start + m.Triangles[flip ? t + 1 : t + 2]);
            }
        }
        return FromData(name, verts.ToArray(), tris.ToArray(), uv.ToArray(), normals.ToArray());
    }
}
