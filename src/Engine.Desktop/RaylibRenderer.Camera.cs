// One camera's pass: background, lights, opaque meshes, blob shadows, transparent meshes, particles.
using System.Numerics;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;
using Light = Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Desktop;

public sealed partial class RaylibRenderer
{
    private Texture2D _dot;
    private readonly List<(Renderer r, EngineMaterial? m, OpaqueOrder order)> _opaque = new();

    private void DrawCamera(EngineLoop loop, RenderWorld world, RenderEnvironment env, Camera cam, int w, int h, QualityProfile quality)
    {
        _quality = quality;
        _shadowsOn = quality.Shadows == ShadowQuality.Map && _shadowReady;
        LastPassShadowMapped = _shadowsOn;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                DrawSky(env, cam, w, h);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(GpuResources.ToRaylib(cam.ClearColor));
                break;
        }
        Rlgl.DrawRenderBatchActive();

        var pos = cam.RenderPosition;
        var rot = cam.RenderRotation;
        var fwd = MathUtil.Rotate(rot, Vector3.UnitZ);
        var up = MathUtil.Rotate(rot, Vector3.UnitY);
        var c3 = new Camera3D(Space.ToRaylib(pos), Space.ToRaylib(pos + fwd), Space.ToRaylib(up), cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(c3);
        SetFrameUniforms(world, env, c3.Position, quality.Fog);
        _lodScale = 1f / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));

        // Opaque near to far so hidden pixels fail the depth test early; transparent far to near.
        _transparent.Clear();
        _opaque.Clear();
        var view = new ViewVolume(pos, rot, cam.FieldOfView, (float)w / Math.Max(1, h), cam.NearClipPlane, cam.FarClipPlane);
        foreach (var r in world.RendererList)
        {
            if (!Visible(r, cam)) continue;
            // Meshes wholly outside the view cost a software rasterizer their whole vertex work for nothing.
            if (r is not SkinnedMeshRenderer && !view.Overlaps(r.Bounds)) continue;
            var m = r.GetDrawnMaterial(0);
            float d = Vector3.DistanceSquared(r.Transform.Position, pos);
            if (m is { Transparent: true }) _transparent.Add((r, m, d));
            else _opaque.Add((r, m, OpaqueOrder.Of(r.Bounds, d)));
        }
        // Batches fill in this order; the ground's own batches are drawn after all the others.
        _opaque.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var (r, m, o) in _opaque) DrawRenderer(r, m, batch: true, o.DistanceSquared, late: o.Ground);
        FlushBatches();

        // The sun's depth map shadows the lit draws themselves; without one, soft discs under the casters.
        if (!_shadowsOn) DrawShadows(world, cam);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DisableDepthMask();
            foreach (var (r, m, d) in _transparent) DrawRenderer(r, m, batch: false, d);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam, c3);
        Raylib.EndMode3D();
    }

    /// <summary>Horizon colour below the horizon line of this view, blending to the top colour 50 degrees up.</summary>
    private static void DrawSky(RenderEnvironment env, Camera cam, int w, int h)
    {
        Raylib.ClearBackground(GpuResources.ToRaylib(env.SkyHorizonColor));
        var fwd = MathUtil.Rotate(cam.RenderRotation, Vector3.UnitZ);
        float elevation = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float halfFov = cam.FieldOfView * MathF.PI / 360f;
        float horizonFromTop = (0.5f - MathF.Tan(-elevation) / MathF.Tan(halfFov) * 0.5f) * h;
        if (horizonFromTop <= 0f) return;
        float topElevation = elevation + halfFov;
        var top = Color.Lerp(env.SkyHorizonColor, env.SkyTopColor, topElevation / (50f * MathF.PI / 180f));
        Raylib.DrawRectangleGradientV(0, 0, w, (int)MathF.Ceiling(MathF.Min(horizonFromTop, h)), GpuResources.ToRaylib(top), GpuResources.ToRaylib(env.SkyHorizonColor));
    }

    /// <summary>The camera's view as six planes facing inwards, for a box-against-view test.</summary>
    private readonly struct ViewVolume
    {
        private readonly Vector3 _eye, _forward, _right, _left, _top, _bottom;
        private readonly float _near, _far;

        public ViewVolume(Vector3 eye, Quaternion rotation, float verticalFov, float aspect, float near, float far)
        {
            _eye = eye;
            _forward = MathUtil.Rotate(rotation, Vector3.UnitZ);
            var right = MathUtil.Rotate(rotation, Vector3.UnitX);
            var up = MathUtil.Rotate(rotation, Vector3.UnitY);
            float tv = MathF.Tan(verticalFov * MathF.PI / 360f), th = tv * aspect;
            // A point at (x, y, z) in the camera's frame is inside when |x| <= z th and |y| <= z tv.
            _right = _forward * th - right;
            _left = _forward * th + right;
            _top = _forward * tv - up;
            _bottom = _forward * tv + up;
            _near = near;
            _far = far;
        }

        public bool Overlaps(in MeshBounds b)
        {
            var c = b.Center - _eye;
            var e = b.Extents;
            return Side(_forward, c, e, -_near) && Side(-_forward, c, e, _far)
                && Side(_right, c, e, 0f) && Side(_left, c, e, 0f) && Side(_top, c, e, 0f) && Side(_bottom, c, e, 0f);
        }

        // False when the whole box lies on the outer side of the plane n . x + d = 0.
        private static bool Side(Vector3 n, Vector3 c, Vector3 e, float d) =>
            Vector3.Dot(n, c) + d + MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z >= -1e-3f;
    }

    private static bool Visible(Renderer r, Camera cam) =>
        r.IsActiveAndEnabled && r.DrawnMesh is not null && (cam.CullingMask & (1 << r.GameObject.Layer)) != 0;

    private QualityProfile _quality = QualityProfile.High;
    private bool _shadowsOn;

    // View heights per metre of distance: a mesh's bounding size times this over its distance is its share of the view.
    private float _lodScale = 1f;

    private void DrawRenderer(Renderer r, EngineMaterial? m, bool batch, float distSquared, bool late = false)
    {
        // A mesh's share of the view picks its detail (the parts of a figure share the figure's size).
        float share = r.DetailReferenceSize * _lodScale / MathF.Max(0.01f, MathF.Sqrt(distSquared));
        var mesh = r.DrawnMesh!.Detail(_quality.DetailSteps(share));
        var t = r is SkinnedMeshRenderer { RootBone: { IsDestroyed: false } bone } ? bone : r.Transform;
        Texture2D tex = _white;
        var uv = new Vector4(1, 1, 0, 0);
        if (m?.MainTexture is { } mt && _gpu.TryGetTexture(mt, out var gpuTex, out bool bottomUp))
        {
            tex = gpuTex;
            var s = m.MainTextureScale;
            var o = m.MainTextureOffset;
            // Code-made textures are stored top row first; camera targets bottom row first.
            uv = bottomUp ? new Vector4(s.X, s.Y, o.X, o.Y) : new Vector4(s.X, -s.Y, o.X, 1f - o.Y);
        }
        if (!_gpu.TryMesh(mesh, out var gpuMesh)) return;
        var world4 = Space.ToRaylib(t.LocalToWorldMatrix);
        var model = Pack(world4, m?.Color ?? Color.White, MovedSinceMap(r, Translation(world4)));
        bool unlit = m?.Unlit ?? false;
        if (batch) Batch(gpuMesh, tex, uv, unlit, late).Instances.Add(model);
        else DrawInstances(gpuMesh, tex, uv, unlit, new ReadOnlySpan<Matrix4x4>(in model));
    }

    /// <summary>
    /// The bottom row of the (column-vector) model matrix, unused by affine transforms, carries the instance's tint
    /// (red, green and blue as one whole number; alpha with the height moved) and how far it moved across since the
    /// shadow map was drawn; the shader takes them out. Whole numbers below 2^24 are exact in a float.
    /// </summary>
    internal static Matrix4x4 Pack(Matrix4x4 raylibModel, Color tint, Vector3 moved)
    {
        int lift = Math.Clamp((int)MathF.Round(moved.Y * MovedSteps), -MovedRange, MovedRange - 1) + MovedRange;
        raylibModel.M41 = Channel(tint.r) | Channel(tint.g) << 8 | Channel(tint.b) << 16;
        raylibModel.M42 = Channel(tint.a) | lift << 8;
        raylibModel.M43 = moved.X;
        raylibModel.M44 = moved.Z;
        return raylibModel;
    }

    // The height moved, in steps of 1/4096 m, up to 2 m either way.
    private const float MovedSteps = 4096f;
    private const int MovedRange = 8192;

    private static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The tint's alpha, 0..255, as <see cref="Pack"/> stored it.</summary>
    internal static int PackedAlpha(in Matrix4x4 packed) => (int)packed.M42 & 255;

    /// <summary>A raylib-space model matrix's translation (its last column).</summary>
    private static Vector3 Translation(in Matrix4x4 raylibModel) => new(raylibModel.M14, raylibModel.M24, raylibModel.M34);

    private sealed class DrawBatch
    {
        public Raylib_cs.Mesh Mesh;
        public Texture2D Texture;
        public Vector4 Uv;
        public bool Unlit;
        public readonly List<Matrix4x4> Instances = new();
    }

    private readonly Dictionary<(uint vao, uint tex, Vector4 uv, bool unlit, bool late), DrawBatch> _batches = new();
    private readonly List<DrawBatch> _batchOrder = new(), _lateOrder = new();

    /// <summary>The batch for this mesh and look; <paramref name="late"/> ones are drawn after all the others.</summary>
    private DrawBatch Batch(Raylib_cs.Mesh mesh, Texture2D tex, Vector4 uv, bool unlit, bool late = false)
    {
        var key = (mesh.VaoId, tex.Id, uv, unlit, late);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new DrawBatch { Mesh = mesh, Texture = tex, Uv = uv, Unlit = unlit };
            _batches[key] = b;
        }
        if (b.Instances.Count == 0) (late ? _lateOrder : _batchOrder).Add(b);
        b.Mesh = mesh;
        return b;
    }

    private void FlushBatches()
    {
        Flush(_batchOrder);
        Flush(_lateOrder);
        // Meshes re-uploaded since (new VAO) leave stale keys behind; drop them now and then.
        if (_batches.Count > 512) _batches.Clear();
    }

    private void Flush(List<DrawBatch> order)
    {
        foreach (var b in order)
        {
            DrawInstances(b.Mesh, b.Texture, b.Uv, b.Unlit, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Instances));
            b.Instances.Clear();
        }
        order.Clear();
    }

    private unsafe void DrawInstances(Raylib_cs.Mesh mesh, Texture2D tex, Vector4 uv, bool unlit, ReadOnlySpan<Matrix4x4> instances)
    {
        if (instances.Length == 0) return;
        _triangles += (long)mesh.TriangleCount * instances.Length;
        if (_depthPass)
        {
            var d = _depthProgram!;
            d.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            fixed (Matrix4x4* ptr = instances) Raylib.DrawMeshInstanced(mesh, d.Material, ptr, instances.Length);
            return;
        }
        var variant = (tex.Id == _white.Id ? LitShader.Variant.Plain : LitShader.Variant.Textured)
            | (unlit ? LitShader.Variant.Unlit : (_frame.Points > 0 ? LitShader.Variant.PointLights : LitShader.Variant.Plain)
                | (_shadowsOn ? LitShader.Variant.Shadows : LitShader.Variant.Plain));
        var p = Program(variant);
        if ((variant & LitShader.Variant.Shadows) != 0) p.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = ShadowDepth;
        Raylib.SetShaderValue(p.Shader, p.Uv, uv, ShaderUniformDataType.Vec4);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        // Solid colours need no blending: without it the rasterizer writes each sample instead of mixing it in.
        bool solid = tex.Id == _white.Id && AllOpaque(instances);
        if (solid) Rlgl.DisableColorBlend();
        fixed (Matrix4x4* ptr = instances) Raylib.DrawMeshInstanced(mesh, p.Material, ptr, instances.Length);
        if (solid) Rlgl.EnableColorBlend();
    }

    private static bool AllOpaque(ReadOnlySpan<Matrix4x4> instances)
    {
        foreach (ref readonly var m in instances)
            if (PackedAlpha(m) < 255) return false;
        return true;
    }

    /// <summary>The values every lit variant reads, fixed once per camera pass.</summary>
    private struct FrameUniforms
    {
        public Vector3 SunDir, SunColor, AmbSky, AmbGround, ViewPos;
        public Vector4 Fog;
        public Vector2 FogRange;
        public int Points;
    }

    private FrameUniforms _frame;
    private int _pass;

    private LitProgram Program(LitShader.Variant variant)
    {
        var p = _programs[(int)variant] ??= new LitProgram(variant);
        if (p.Pass == _pass) return p;
        p.Pass = _pass;
        Raylib.SetShaderValue(p.Shader, p.ToSun, -_frame.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.SunColor, _frame.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.AmbSky, _frame.AmbSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.AmbGround, _frame.AmbGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.View, _frame.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Fog, _frame.Fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.FogRange, _frame.FogRange, ShaderUniformDataType.Vec2);
        if (p.PointCount >= 0) Raylib.SetShaderValue(p.Shader, p.PointCount, _frame.Points, ShaderUniformDataType.Int);
        if (_shadowsOn && p.LightVP >= 0)
        {
            Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, LightVP);
            // The depth bias: a few centimetres of the sun's depth range.
            Raylib.SetShaderValue(p.Shader, p.ShadowBias, 0.04f / (SunDistance * 2f - 1f), ShaderUniformDataType.Float);
        }
        if (_frame.Points > 0 && p.PointPos >= 0)
        {
            Raylib.SetShaderValueV(p.Shader, p.PointPos, _pointPos, ShaderUniformDataType.Vec3, _frame.Points);
            Raylib.SetShaderValueV(p.Shader, p.PointColor, _pointColor, ShaderUniformDataType.Vec3, _frame.Points);
            Raylib.SetShaderValueV(p.Shader, p.PointRange, _pointRange, ShaderUniformDataType.Float, _frame.Points);
        }
        return p;
    }

    private void SetFrameUniforms(RenderWorld world, RenderEnvironment env, Vector3 viewPos, bool fog)
    {
        Light? sun = null;
        int points = 0;
        foreach (var l in world.LightList)
        {
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Directional) sun ??= l;
            else if (points < LitShader.MaxPointLights && l.Intensity > 0f)
            {
                float b = Light.Brightness(l.Intensity);
                _pointPos[points] = Space.ToRaylib(l.Transform.Position);
                _pointColor[points] = new Vector3(l.Color.r, l.Color.g, l.Color.b) * b;
                _pointRange[points] = MathF.Max(0.01f, l.Range);
                points++;
            }
        }
        var fogColor = env.FogColor;
        _frame = new FrameUniforms
        {
            SunDir = sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(Space.ToRaylib(sun.Transform.Forward)),
            SunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * Light.Brightness(sun.Intensity),
            AmbSky = Rgb(env.AmbientSkyColor),
            AmbGround = Rgb(env.AmbientGroundColor),
            ViewPos = viewPos,
            Fog = new Vector4(fogColor.r, fogColor.g, fogColor.b, env.Fog && fog ? 1f : 0f),
            FogRange = new Vector2(env.FogStartDistance, 1f / MathF.Max(env.FogEndDistance - env.FogStartDistance, 0.001f)),
            Points = points,
        };
        _pass++;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private readonly List<MeshBounds> _receivers = new();

    /// <summary>A dark soft disc on the highest shadow receiver below each caster, fading with height.</summary>
    private void DrawShadows(RenderWorld world, Camera cam)
    {
        _receivers.Clear();
        foreach (var rec in world.RendererList)
            if (!rec.CastShadows && rec.ReceiveShadows && rec.IsActiveAndEnabled && rec.DrawnMesh is not null) _receivers.Add(rec.Bounds);
        if (_receivers.Count == 0) return;
        _gpu.TryMesh(_shadowMesh, out var plane);
        bool any = false;
        foreach (var caster in world.RendererList)
        {
            if (!caster.CastShadows || !Visible(caster, cam)) continue;
            var b = caster.Bounds;
            var c = b.Center;
            float ground = float.NegativeInfinity;
            foreach (var rb in _receivers)
            {
                if (c.X < rb.Min.X || c.X > rb.Max.X || c.Z < rb.Min.Z || c.Z > rb.Max.Z) continue;
                float top = rb.Max.Y;
                if (top <= b.Min.Y + 0.05f && top > ground) ground = top;
            }
            if (float.IsNegativeInfinity(ground)) continue;
            float height = MathF.Max(0f, b.Min.Y - ground);
            float alpha = 0.6f * Math.Clamp(1f - height / 5f, 0f, 1f);
            if (alpha <= 0.01f) continue;
            if (!any)
            {
                Rlgl.DisableDepthMask();
                any = true;
            }
            BlobShadow(plane, b.Extents, new Vector3(c.X, ground + 0.012f, c.Z), 1f + height * 0.15f, new Color(1f, 1f, 1f, alpha));
        }
        FlushBatches();
        if (any) Rlgl.EnableDepthMask();
    }

    private static readonly Vector4 WholeDisc = new(1, 1, 0, 0), LowHalf = new(0.5f, 1, 0, 0), HighHalf = new(0.5f, 1, 0.5f, 0),
        MiddleColumn = new(0, 1, 0.5f, 0);

    /// <summary>
    /// A soft shadow fitted to a caster's footprint: a disc under a roundish one; under a long one (a hedge, a wall)
    /// a band as wide as a disc of its short side would be, ending in the two halves of that disc, so a long caster
    /// gets a strip of shade rather than a disc as wide as it is long. Big casters keep a narrow soft rim.
    /// </summary>
    private void BlobShadow(Raylib_cs.Mesh plane, Vector3 extents, Vector3 at, float spread, Color tint)
    {
        float lo = MathF.Min(extents.X, extents.Z), hi = MathF.Max(extents.X, extents.Z);
        static float Reach(float e) => MathF.Min(e * 1.3f, e + 0.5f);
        // Small casters keep a steady disc, even a spinning coin whose footprint keeps changing shape.
        if (hi <= lo * 1.4f || hi <= 1f)
        {
            float d = 2f * Reach(hi) * spread;
            Shade(plane, WholeDisc, new Vector3(d, 1f, d), Vector3.Zero, at, 0f, tint);
            return;
        }
        // A band fades out over most of its half-width, so it reaches a little farther than a disc would to show.
        float reach = MathF.Max(Reach(lo), lo + 0.45f);
        float r = reach * spread, half = (hi + (reach - lo)) * spread;
        // Laid out along local x, turned a quarter when the caster is long in z.
        float yaw = extents.Z > extents.X ? MathF.PI / 2f : 0f;
        float middle = MathF.Max(0f, 2f * (half - r));
        Shade(plane, LowHalf, new Vector3(r, 1f, 2f * r), new Vector3(-half + r * 0.5f, 0f, 0f), at, yaw, tint);
        if (middle > 0f) Shade(plane, MiddleColumn, new Vector3(middle, 1f, 2f * r), Vector3.Zero, at, yaw, tint);
        Shade(plane, HighHalf, new Vector3(r, 1f, 2f * r), new Vector3(half - r * 0.5f, 0f, 0f), at, yaw, tint);
    }

    private void Shade(Raylib_cs.Mesh plane, Vector4 uv, Vector3 scale, Vector3 offset, Vector3 at, float yaw, Color tint)
    {
        var world4 = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        Batch(plane, _blob, uv, true).Instances.Add(Pack(Space.ToRaylib(world4), tint, Vector3.Zero));
    }

    private void DrawParticles(RenderWorld world, Camera cam, Camera3D c3)
    {
        if (world.ParticleSystems.Count == 0) return;
        if (_dot.Id == 0) _dot = RadialTexture(32, static d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.3f), dark: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var ps in world.ParticleList)
        {
            if (!ps.IsActiveAndEnabled || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            // A lower quality draws an even share of the particles; the simulation (and so the game) is the same.
            float share = _quality.ParticleShare;
            int i = 0;
            foreach (ref readonly var p in ps.Particles)
            {
                if (share < 1f && (int)((i + 1) * share) == (int)(i * share))
                {
                    i++;
                    continue;
                }
                i++;
                Raylib.DrawBillboard(c3, _dot, Space.ToRaylib(p.Position), ps.SizeAt(p), GpuResources.ToRaylib(ps.ColorAt(p)));
                _triangles += 2;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
