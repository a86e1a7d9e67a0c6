// Procedural shapes with the sizes of the usual primitives: box 1, sphere diameter 1, capsule and cylinder
// 2 high and 1 across, plane 10 x 10 on the ground facing up, quad 1 x 1 facing -z (towards a camera in front).
using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    public static Mesh CreateBox(Vector3? size = null)
    {
        var s = (size ?? Vector3.One) * 0.5f;
        var b = new Builder();
        // Each face: normal, and two in-plane axes u (right on the texture) and v (up on the texture).
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (n, u, v) in faces)
        {
            int i0 = b.Count;
            for (int k = 0; k < 4; k++)
            {
                float du = k is 1 or 2 ? 1 : -1, dv = k >= 2 ? 1 : -1;
                b.Add((n + u * du + v * dv) * s, n, new Vector2((du + 1) / 2, (dv + 1) / 2));
            }
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return b.Build("Box");
    }

    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new Builder();
        b.Lathe(rings, segments, k =>
        {
            float phi = MathF.PI * k / rings; // from the top
            return (radius * MathF.Sin(phi), radius * MathF.Cos(phi), new Vector2(0, 1 - (float)k / rings));
        }, center: null);
        var mesh = b.Build("Sphere");
        return segments <= MinSegments && rings <= MinRings ? mesh
            : mesh.WithCoarser(k => CreateSphere(radius, Coarser(segments, k, MinSegments), Coarser(rings, k, MinRings)));
    }

    private const int MinSegments = 8, MinRings = 4, MinCapRings = 2;

    /// <summary>A subdivision count halved <paramref name="steps"/> times, never below <paramref name="min"/>.</summary>
    public static int Coarser(int count, int steps, int min) => Math.Min(count, Math.Max(min, count >> steps));

    /// <summary>A capsule standing on y: total <paramref name="height"/>, two half spheres of <paramref name="radius"/>.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float half = MathF.Max(0, height / 2 - radius);
        int rows = capRings * 2 + 1;
        var b = new Builder();
        b.Lathe(rows, segments, k =>
        {
            // rows 0..capRings: top cap; capRings+1..rows: bottom cap (the step between is the straight side).
            float phi = k <= capRings ? MathF.PI / 2 * k / capRings : MathF.PI / 2 + MathF.PI / 2 * (k - capRings - 1) / capRings;
            float y = radius * MathF.Cos(phi) + (k <= capRings ? half : -half);
            float total = height;
            return (radius * MathF.Sin(phi), y, new Vector2(0, (y + total / 2) / total));
        }, center: null, normalFromCenters: half);
        var mesh = b.Build("Capsule");
        return segments <= MinSegments && capRings <= MinCapRings ? mesh
            : mesh.WithCoarser(k => CreateCapsule(radius, height, Coarser(segments, k, MinSegments), Coarser(capRings, k, MinCapRings)));
    }

    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var b = new Builder();
        float h = height / 2;
        for (int ring = 0; ring < 2; ring++)
        {
            float y = ring == 0 ? h : -h;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(dir * radius + new Vector3(0, y, 0), dir, new Vector2((float)s / segments, ring == 0 ? 1 : 0));
            }
        }
        for (int s = 0; s < segments; s++) b.QuadAuto(s, s + 1, segments + 1 + s + 1, segments + 1 + s);
        foreach (float y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int c = b.Count;
            b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            for (int s = 0; s < segments; s++) b.TriangleAuto(c, c + 1 + s, c + 2 + s);
        }
        var mesh = b.Build("Cylinder");
        return segments <= MinSegments ? mesh : mesh.WithCoarser(k => CreateCylinder(radius, height, Coarser(segments, k, MinSegments)));
    }

    /// <summary>A flat grid on the ground (y = 0) facing up, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int divisions = 10)
    {
        var b = new Builder();
        for (int j = 0; j <= divisions; j++)
            for (int i = 0; i <= divisions; i++)
            {
                float u = (float)i / divisions, v = (float)j / divisions;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = divisions + 1;
        for (int j = 0; j < divisions; j++)
            for (int i = 0; i < divisions; i++)
                b.QuadAuto(j * row + i, j * row + i + 1, (j + 1) * row + i + 1, (j + 1) * row + i);
        return b.Build("Plane");
    }

    /// <summary>A 1 x 1 square on the xy plane facing -z, with texture coordinates 0..1.</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        b.QuadAuto(0, 1, 2, 3);
        return b.Build("Quad");
    }

    /// <summary>Collects vertices and picks each triangle's winding from its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(Vector3.Normalize(n));
            _uv.Add(uv);
        }

        public void Quad(int a, int b, int c, int d) => QuadAuto(a, b, c, d);

        public void QuadAuto(int a, int b, int c, int d)
        {
            TriangleAuto(a, b, c);
            TriangleAuto(a, c, d);
        }

        public void TriangleAuto(int a, int b, int c)
        {
            var fn = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (fn.LengthSquared() < 1e-14f) return; // degenerate (poles)
            if (Vector3.Dot(fn, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>Rows of rings around y; <paramref name="profile"/> gives (ring radius, y, uv) of row k in 0..rows;
        /// <paramref name="slope"/>, when given, the outward normal of row k in the (radius, y) plane.</summary>
        public void Lathe(int rows, int segments, Func<int, (float r, float y, Vector2 uv)> profile, Vector3? center, float normalFromCenters = 0,
            Func<int, Vector2>? slope = null)
        {
            int start = Count;
            for (int k = 0; k <= rows; k++)
            {
                var (r, y, uv) = profile(k);
                var rowNormal = slope?.Invoke(k);
                for (int s = 0; s <= segments; s++)
                {
                    float a = MathF.Tau * s / segments;
                    var p = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                    // Normals point away from the sphere centre (for a capsule: the nearer cap centre).
                    var c = center ?? new Vector3(0, y > 0 ? MathF.Min(y, normalFromCenters) : MathF.Max(y, -normalFromCenters), 0);
                    var n = rowNormal is { } sn ? new Vector3(MathF.Cos(a) * sn.X, sn.Y, MathF.Sin(a) * sn.X) : p - c;
                    if (n.LengthSquared() < 1e-12f) n = new Vector3(0, MathF.Sign(y), 0);
                    Add(p, n, new Vector2((float)s / segments, uv.Y));
                }
            }
            int row = segments + 1;
            for (int k = 0; k < rows; k++)
                for (int s = 0; s < segments; s++)
                    QuadAuto(start + k * row + s, start + k * row + s + 1, start + (k + 1) * row + s + 1, start + (k + 1) * row + s);
        }

        public Mesh Build(string name) => FromData(name, _v.ToArray(), _t.ToArray(), _uv.ToArray(), _n.ToArray());
    }
}
