// Shadows cast by the sun (the High quality level): before a camera's pass, the casters around what it looks at
// are drawn into a depth map seen from the sun (orthographic, coarsest mesh detail: a shadow needs no more); the
// lit shader's shadow variant then darkens the sun's share of every lit pixel the map says is hidden. Without a
// sun, or where the driver cannot make the map (reported once), the blob shadows stay.
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Light = Engine.Rendering.Light;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Desktop;

public sealed partial class RaylibRenderer
{
    /// <summary>Texels per side of the sun's depth map.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>Metres from the middle of the view to the side of the shadowed square.</summary>
    public const float ShadowReach = 22f;

    private const float SunDistance = 45f;

    private uint _shadowFbo;
    private Texture2D _shadowDepth, _shadowColor;
    private LitProgram? _depthProgram;
    private bool _shadowFailed, _shadowReady, _depthPass;
    private Matrix4x4 _lightVP;

    /// <summary>Whether the last camera pass drew shadows from the sun's depth map.</summary>
    public bool LastPassShadowMapped { get; private set; }

    /// <summary>Draws the sun's depth map around what <paramref name="cam"/> sees; false (blob shadows then) without a sun or a map.</summary>
    private bool RenderShadowMap(RenderWorld world, Camera cam)
    {
        _shadowReady = false;
        if (_shadowFailed) return false;
        Light? sun = null;
        foreach (var l in world.LightList)
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && l.Intensity > 0f)
            {
                sun = l;
                break;
            }
        if (sun is null || (_shadowFbo == 0 && !CreateShadowMap())) return false;

        // Centred where the view meets the ground (or a little ahead when it looks up).
        var pos = cam.RenderPosition;
        var fwd = MathUtil.Rotate(cam.RenderRotation, Vector3.UnitZ);
        float t = fwd.Y < -0.05f ? Math.Clamp(-pos.Y / fwd.Y, 4f, 40f) : 15f;
        var toSun = -Vector3.Normalize(sun.Transform.Forward);
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var focus = SnapToTexels(pos + fwd * t, toSun, up, 2f * ShadowReach / ShadowMapSize);
        var c3 = new Camera3D(Space.ToRaylib(focus + toSun * SunDistance), Space.ToRaylib(focus), Space.ToRaylib(up), 2f * ShadowReach, CameraProjection.Orthographic);

        Raylib.BeginTextureMode(new RenderTexture2D { Id = _shadowFbo, Texture = new Texture2D { Width = ShadowMapSize, Height = ShadowMapSize } });
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, SunDistance * 2f);
        Raylib.BeginMode3D(c3);
        _lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _depthPass = true;
        float reach = ShadowReach * 1.45f; // the square's corners, whatever its turn
        foreach (var r in world.RendererList)
        {
            if (!r.CastShadows || !Visible(r, cam) || r.GetDrawnMaterial(0) is { Transparent: true }) continue;
            var b = r.Bounds;
            if (MathF.Abs(b.Center.X - focus.X) > reach + b.Extents.X || MathF.Abs(b.Center.Z - focus.Z) > reach + b.Extents.Z) continue;
            var mesh = r.DrawnMesh!.Detail(Engine.Rendering.Mesh.MaxDetailSteps);
            if (!_gpu.TryMesh(mesh, out var gpuMesh)) continue;
            var t4 = r is SkinnedMeshRenderer { RootBone: { IsDestroyed: false } bone } ? bone : r.Transform;
            Batch(gpuMesh, _white, new Vector4(1, 1, 0, 0), false).Instances.Add(Pack(Space.ToRaylib(t4.LocalToWorldMatrix), Color.White));
        }
        FlushBatches();
        _depthPass = false;
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        _shadowReady = true;
        return true;
    }

    /// <summary>
    /// The map's middle moved to a whole number of texels across the sun's view (axes as raylib's look-at builds
    /// them), so as the camera glides the texel grid stays put on the ground and shadow edges do not crawl.
    /// </summary>
    internal static Vector3 SnapToTexels(Vector3 focus, Vector3 toSun, Vector3 up, float texel)
    {
        var z = Vector3.Normalize(Space.ToRaylib(toSun));
        var x = Vector3.Normalize(Vector3.Cross(Space.ToRaylib(up), z));
        var y = Vector3.Cross(z, x);
        var f = Space.ToRaylib(focus);
        float a = Vector3.Dot(f, x), b = Vector3.Dot(f, y);
        f += x * (MathF.Round(a / texel) * texel - a) + y * (MathF.Round(b / texel) * texel - b);
        return Space.ToRaylib(f);
    }

    private bool CreateShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return ShadowFailed("no framebuffer");
        _shadowDepth = new Texture2D { Id = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo))
        {
            // Some drivers want a colour target beside the depth one.
            unsafe
            {
                _shadowColor = new Texture2D { Id = Rlgl.LoadTexture(null, ShadowMapSize, ShadowMapSize, PixelFormat.UncompressedR8G8B8A8, 1), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
            }
            Rlgl.FramebufferAttach(_shadowFbo, _shadowColor.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_shadowFbo)) return ShadowFailed("the depth framebuffer is incomplete");
        }
        if (!CompareOnLookup(_shadowDepth.Id)) return ShadowFailed("no depth comparison");
        _depthProgram = new LitProgram(LitShader.DepthFragment);
        return true;
    }

    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlLinear = 0x2601, GlClampToEdge = 0x812F;

    /// <summary>Sets the depth map up for the lit shader's comparing lookups: bilinear, so one lookup weighs four texels.</summary>
    private static unsafe bool CompareOnLookup(uint depthTexture)
    {
        var texParameteri = (delegate* unmanaged<int, int, int, void>)GlNative.Get("glTexParameteri");
        if (texParameteri is null) return false;
        Rlgl.TextureParameters(depthTexture, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(depthTexture, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(depthTexture, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(depthTexture, GlTextureWrapT, GlClampToEdge);
        Rlgl.EnableTexture(depthTexture);
        texParameteri(GlNative.Texture2D, GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
        texParameteri(GlNative.Texture2D, GlNative.TextureCompareFunc, GlNative.Lequal);
        Rlgl.DisableTexture();
        return true;
    }

    private bool ShadowFailed(string why)
    {
        _shadowFailed = true;
        FreeShadowMap();
        Log.Warning($"No shadow map ({why}); shadows stay soft discs.");
        return false;
    }

    private void FreeShadowMap()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowDepth.Id != 0) Rlgl.UnloadTexture(_shadowDepth.Id);
        if (_shadowColor.Id != 0) Rlgl.UnloadTexture(_shadowColor.Id);
        _depthProgram?.Unload();
        _depthProgram = null;
        _shadowFbo = 0;
        _shadowDepth = _shadowColor = default;
    }
}
