// Triangle meshes in the engine's left-handed space. Front faces wind CLOCKWISE seen from outside, so a
// face's outward normal is cross(b - a, c - a). The desktop backend converts space and winding in one place.
using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh : EngineObject
{
    /// <summary>
    /// Vertices, normals and texture coordinates run in parallel, one entry per vertex, and the
    /// triangle list holds indices into them in groups of three.
    /// </summary>
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>Builds a mesh from vertex data; normals are computed when not given, and bounds always.</summary>
    public static Mesh FromData(string name, Vector3[] vertices, int[] triangles, Vector2[]? uv = null, Vector3[]? normals = null)
    {
        var m = new Mesh(name);
        m.SetData(vertices, triangles, uv, normals);
        return m;
    }

    /// <summary>
    /// The getters hand out the arrays themselves. After editing one in place, bounds and Version
    /// are still the old ones; RecalculateBounds refreshes only the box, while RecalculateNormals
    /// also raises Version.
    /// </summary>
    public Vector3[] Vertices => _vertices;
    public Vector3[] Normals => _normals;
    public Vector2[] UV => _uv;
    public int[] Triangles => _triangles;
    public int VertexCount => _vertices.Length;
    public MeshBounds Bounds { get; private set; }

    /// <summary>Changes with every data change; backends re-upload when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// All checks come before the first assignment, so a rejected call leaves the mesh as it was.
    /// The arrays passed in are kept, not copied.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector2[]? uv = null, Vector3[]? normals = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh {Name}: the triangle list has {triangles.Length} indices, not a multiple of 3.", nameof(triangles));
        // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison covers both ends.
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh {Name}: triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        if (uv is not null && uv.Length != vertices.Length)
            throw new ArgumentException($"Mesh {Name}: {uv.Length} texture coordinates for {vertices.Length} vertices.", nameof(uv));
        if (normals is not null && normals.Length != vertices.Length)
            throw new ArgumentException($"Mesh {Name}: {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        _vertices = vertices;
        _triangles = triangles;
        _uv = uv ?? new Vector2[vertices.Length];
        // Needs the vertices and triangles assigned above. It raises Version itself, so this path
        // adds two in total.
        if (normals is null) RecalculateNormals();
        else _normals = normals;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Detail steps a mesh can drop: each step about halves its triangles.</summary>
    public const int MaxDetailSteps = 2;

    private Func<int, Mesh?>? _coarserBuilder;
    private Mesh?[]? _coarser;

    /// <summary>
    /// Gives the mesh coarser versions, built on first use by <paramref name="build"/> (called with 1 to
    /// <see cref="MaxDetailSteps"/>; null means "no coarser one, draw this"). Shape builders set it themselves.
    /// </summary>
    public Mesh WithCoarser(Func<int, Mesh?> build)
    {
        _coarserBuilder = build;
        _coarser = null;
        return this;
    }

    /// <summary>This mesh with <paramref name="steps"/> detail steps dropped (itself when it has no coarser version).</summary>
    public Mesh Detail(int steps)
    {
        if (steps <= 0 || _coarserBuilder is null) return this;
        steps = Math.Min(steps, MaxDetailSteps);
        _coarser ??= new Mesh?[MaxDetailSteps];
        return _coarser[steps - 1] ??= _coarserBuilder(steps) ?? this;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Left unnormalized: its length is twice the triangle's area, so larger faces weigh
            // more in the shared vertex normals.
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        // A vertex with a zero sum, such as one no triangle uses, gets straight up, since
        // normalizing zero would give NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from a real vertex keeps the origin out of the box unless the mesh reaches it.
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = MeshBounds.FromMinMax(min, max);
    }
}
