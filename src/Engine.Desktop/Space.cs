// The one place where the engine's left-handed world (+x right, +y up, +z forward) becomes raylib's right-handed
// one: z is mirrored. Mirroring flips handedness, so triangle index order is reversed on upload to keep
// clockwise-in-the-engine front faces counter-clockwise (front) for OpenGL.
using System.Numerics;

namespace Engine.Desktop;

internal static class Space
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine local-to-world matrix as the matrix raylib's DrawMesh expects (column-vector, mirrored).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);

    /// <summary>Triangle order for upload: (a, b, c) becomes (a, c, b).</summary>
    public static void ReverseWinding(Span<ushort> indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }
}
