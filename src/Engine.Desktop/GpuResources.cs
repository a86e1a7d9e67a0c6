// GPU copies of engine meshes and textures, made on first use and refreshed when the engine object's Version
// changes. Also the lookup the interface uses to draw an engine texture (a code-made image or a camera target).
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;
using EngineTexture2D = Engine.Rendering.Texture2D;
using EngineRenderTexture = Engine.Rendering.RenderTexture;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

public sealed class GpuResources : IDisposable
{
    private readonly Dictionary<EngineMesh, (Mesh mesh, int version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture2D, (Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The raylib texture for an engine texture. <paramref name="flipY"/> is true for camera targets, which raylib
    /// stores bottom-up: draw them with a negative source height.
    /// </summary>
    public bool TryGetTexture(EngineTexture texture, out Texture2D result, out bool flipY)
    {
        flipY = false;
        switch (texture)
        {
            case EngineTexture2D t2:
                result = Texture(t2);
                return true;
            case EngineRenderTexture rt:
                result = Target(rt).Texture;
                flipY = true;
                return true;
            default:
                result = default;
                return false;
        }
    }

    private readonly HashSet<EngineMesh> _refused = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU copy of a mesh; false (with one warning per mesh) for meshes it cannot draw.</summary>
    internal bool TryMesh(EngineMesh m, out Mesh result)
    {
        if (_meshes.TryGetValue(m, out var e))
        {
            if (e.version == m.Version)
            {
                result = e.mesh;
                return true;
            }
            Raylib.UnloadMesh(e.mesh);
            _meshes.Remove(m);
        }
        result = default;
        if (m.Triangles.Length == 0) return false;
        if (m.VertexCount > ushort.MaxValue)
        {
            if (_refused.Add(m)) Log.Warning($"Mesh {m.Name} has {m.VertexCount} vertices; the desktop renderer draws at most {ushort.MaxValue} per mesh.", m);
            return false;
        }
        result = Upload(m);
        _meshes[m] = (result, m.Version);
        return true;
    }

    private static unsafe Mesh Upload(EngineMesh m)
    {
        var rm = new Mesh(m.VertexCount, m.Triangles.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        var v = rm.VerticesAs<Vector3>();
        var n = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < m.VertexCount; i++)
        {
            v[i] = Space.ToRaylib(m.Vertices[i]);
            n[i] = Space.ToRaylib(m.Normals[i]);
            uv[i] = m.UV[i];
        }
        for (int i = 0; i < m.Triangles.Length; i++) idx[i] = (ushort)m.Triangles[i];
        Space.ReverseWinding(idx);
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    internal Texture2D Texture(EngineTexture2D t)
    {
        if (_textures.TryGetValue(t, out var e) && e.version == t.Version) return e.tex;
        Texture2D tex;
        if (e.tex.Id != 0 && e.tex.Width == t.Width && e.tex.Height == t.Height) tex = e.tex;
        else
        {
            if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
            var img = Raylib.GenImageColor(t.Width, t.Height, Raylib_cs.Color.White);
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        // Raylib images are stored top row first; engine rows count from the bottom.
        var bytes = new byte[t.Width * t.Height * 4];
        var px = t.Pixels;
        for (int y = 0; y < t.Height; y++)
        {
            int src = (t.Height - 1 - y) * t.Width, dst = y * t.Width * 4;
            for (int x = 0; x < t.Width; x++)
            {
                var c = px[src + x];
                bytes[dst + x * 4] = ToByte(c.r);
                bytes[dst + x * 4 + 1] = ToByte(c.g);
                bytes[dst + x * 4 + 2] = ToByte(c.b);
                bytes[dst + x * 4 + 3] = ToByte(c.a);
            }
        }
        Raylib.UpdateTexture(tex, bytes);
        Raylib.SetTextureFilter(tex, t.FilterMode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.WrapMode == Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[t] = (tex, t.Version);
        return tex;
    }

    // Render textures asking for anti-aliasing are drawn at twice the size (raylib targets have no multisampling).
    private static int Supersample(EngineRenderTexture rt) => rt.AntiAliasing > 1 ? 2 : 1;

    internal RenderTexture2D Target(EngineRenderTexture rt)
    {
        int k = Supersample(rt);
        if (_targets.TryGetValue(rt, out var t))
        {
            if (t.Texture.Width == rt.Width * k && t.Texture.Height == rt.Height * k) return t;
            Raylib.UnloadRenderTexture(t);
        }
        t = Raylib.LoadRenderTexture(rt.Width * k, rt.Height * k);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[rt] = t;
        return t;
    }

    /// <summary>After a camera drew into a supersampled target: mipmaps, so showing it at its nominal size averages the samples.</summary>
    internal void FinishTarget(EngineRenderTexture rt)
    {
        if (Supersample(rt) == 1 || !_targets.TryGetValue(rt, out var t)) return;
        var tex = t.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        t.Texture = tex;
        _targets[rt] = t;
    }

    /// <summary>The pixels of a render texture's target at the texture's own size, top row first.</summary>
    internal unsafe Rendering.TexturePixels ReadPixels(EngineRenderTexture rt)
    {
        var img = Raylib.LoadImageFromTexture(Target(rt).Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // A supersampled target filters down to the size the game asked for.
            if (img.Width != rt.Width || img.Height != rt.Height) Raylib.ImageResize(ref img, rt.Width, rt.Height);
            // GL render targets are stored bottom row first.
            Raylib.ImageFlipVertical(ref img);
            var bytes = new byte[rt.Width * rt.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Rendering.TexturePixels(rt.Width, rt.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        foreach (var (m, _) in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var (t, _) in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
