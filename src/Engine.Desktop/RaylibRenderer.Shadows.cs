// Shadows cast by the sun (the High quality level): before a camera's pass, the casters around what it looks at
// are drawn into a depth map seen from the sun (orthographic, coarsest mesh detail: a shadow needs no more); the
// lit shader's shadow variant then darkens the sun's share of every lit pixel the map says is hidden. Without a
// sun, or where the driver cannot make the map (reported once), the blob shadows stay.
//
// The window's passes read the map drawn in the frame before, while this frame's is drawn into the other of two
// maps (ShadowMapPair): a software rasterizer must finish a map before the first draw that samples it, and that
// wait cost about a tenth of a High frame. So that a caster does not shade itself from where it stood a frame ago,
// each lit draw carries how far it moved since that map was drawn and looks the map up that much back. Photos and
// the first frame (of a scene, or after the map was off) draw a map and use it at once.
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

    private readonly uint[] _shadowFbos = new uint[2];
    private readonly Texture2D[] _shadowDepths = new Texture2D[2], _shadowColors = new Texture2D[2];
    private readonly Matrix4x4[] _lightVPs = new Matrix4x4[2];
    private readonly ShadowMapPair _maps = new();
    private LitProgram? _depthProgram;
    private bool _shadowFailed, _shadowReady, _depthPass;

    private Texture2D ShadowDepth => _shadowDepths[_maps.Read];
    private Matrix4x4 LightVP => _lightVPs[_maps.Read];

    /// <summary>Whether the last camera pass drew shadows from the sun's depth map.</summary>
    public bool LastPassShadowMapped { get; private set; }

    /// <summary>A map for a pass that cannot wait a frame (a photo): drawn and read at once.</summary>
    private void ShadowMapForNow(RenderWorld world, Camera cam)
    {
        _maps.BeginNow();
        RenderShadowMap(world, cam);
    }

    /// <summary>The window's map: drawn for the next frame while the last frame's is read, when there is one.</summary>
    private void ShadowMapForWindow(RenderWorld world, Camera cam, int frame)
    {
        _maps.BeginWindow(frame, world);
        _maps.EndWindow(RenderShadowMap(world, cam));
    }

    /// <summary>How far <paramref name="r"/> (now at <paramref name="at"/>, raylib space) moved since the map the passes read was drawn.</summary>
    private Vector3 MovedSinceMap(Renderer r, Vector3 at) => _shadowsOn ? _maps.MovedSince(r, at) : Vector3.Zero;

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
        if (sun is null || (_shadowFbos[0] == 0 && !(CreateShadowMap(0) && CreateShadowMap(1)))) return false;

        // Centred where the view meets the ground (or a little ahead when it looks up).
        var pos = cam.RenderPosition;
        var fwd = MathUtil.Rotate(cam.RenderRotation, Vector3.UnitZ);
        float t = fwd.Y < -0.05f ? Math.Clamp(-pos.Y / fwd.Y, 4f, 40f) : 15f;
        var toSun = -Vector3.Normalize(sun.Transform.Forward);
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var focus = SnapToTexels(pos + fwd * t, toSun, up, 2f * ShadowReach / ShadowMapSize);
        var c3 = new Camera3D(Space.ToRaylib(focus + toSun * SunDistance), Space.ToRaylib(focus), Space.ToRaylib(up), 2f * ShadowReach, CameraProjection.Orthographic);

        Raylib.BeginTextureMode(new RenderTexture2D { Id = _shadowFbos[_maps.Write], Texture = new Texture2D { Width = ShadowMapSize, Height = ShadowMapSize } });
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, SunDistance * 2f);
        Raylib.BeginMode3D(c3);
        _lightVPs[_maps.Write] = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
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
            var model = Space.ToRaylib(t4.LocalToWorldMatrix);
            _maps.Cast(r, Translation(model));
            Batch(gpuMesh, _white, new Vector4(1, 1, 0, 0), false).Instances.Add(Pack(model, Color.White, Vector3.Zero));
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

    private bool CreateShadowMap(int slot)
    {
        uint fbo = _shadowFbos[slot] = Rlgl.LoadFramebuffer();
        if (fbo == 0) return ShadowFailed("no framebuffer");
        var depth = _shadowDepths[slot] = new Texture2D { Id = LoadDepth16() is var id and not 0 ? id : Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
        Rlgl.FramebufferAttach(fbo, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            // Some drivers want a colour target beside the depth one.
            unsafe
            {
                _shadowColors[slot] = new Texture2D { Id = Rlgl.LoadTexture(null, ShadowMapSize, ShadowMapSize, PixelFormat.UncompressedR8G8B8A8, 1), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
            }
            Rlgl.FramebufferAttach(fbo, _shadowColors[slot].Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) return ShadowFailed("the depth framebuffer is incomplete");
        }
        if (!CompareOnLookup(depth.Id)) return ShadowFailed("no depth comparison");
        _depthProgram ??= new LitProgram(LitShader.DepthFragment);
        return true;
    }

    private const int GlDepthComponent16 = 0x81A5, GlDepthComponent = 0x1902, GlUnsignedShort = 0x1403;

    /// <summary>
    /// A 16-bit depth texture for the map (0 where the functions are missing): steps of 1.4 mm over the sun's 89 m,
    /// far finer than the bias, and half the memory every lookup reads, which the rasterizer's threads share.
    /// </summary>
    private static unsafe uint LoadDepth16()
    {
        var gen = (delegate* unmanaged<int, uint*, void>)GlNative.Get("glGenTextures");
        var bind = (delegate* unmanaged<int, uint, void>)GlNative.Get("glBindTexture");
        var img = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlNative.Get("glTexImage2D");
        if (gen is null || bind is null || img is null) return 0;
        uint id;
        gen(1, &id);
        bind(GlNative.Texture2D, id);
        img(GlNative.Texture2D, 0, GlDepthComponent16, ShadowMapSize, ShadowMapSize, 0, GlDepthComponent, GlUnsignedShort, null);
        bind(GlNative.Texture2D, 0);
        return id;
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
        for (int i = 0; i < 2; i++)
        {
            if (_shadowFbos[i] != 0) Rlgl.UnloadFramebuffer(_shadowFbos[i]);
            if (_shadowDepths[i].Id != 0) Rlgl.UnloadTexture(_shadowDepths[i].Id);
            if (_shadowColors[i].Id != 0) Rlgl.UnloadTexture(_shadowColors[i].Id);
            _shadowFbos[i] = 0;
            _shadowDepths[i] = _shadowColors[i] = default;
        }
        _maps.Reset();
        _depthProgram?.Unload();
        _depthProgram = null;
    }
}
