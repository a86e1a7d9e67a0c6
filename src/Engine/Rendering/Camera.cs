// A perspective view of the world. Screen points are in pixels from the LOWER-LEFT corner, viewport points run
// 0..1 the same way, and the z of a screen or viewport point is the distance in front of the camera along its
// forward axis. Conversions use the drawn pose (transform plus any shake), so they match what is on screen.
using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags { Sky, SolidColor, DepthOnly, Nothing }

public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fov = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees (between 0.01 and 179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(0.001f, value);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = MathF.Max(_near + 0.001f, value);
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Drawing order: lower first; cameras with a target texture draw before those on screen.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the renderer applies its finishing pass (vignette and colour grading) for this camera.</summary>
    public bool RenderPostProcessing { get; set; } = true;

    /// <summary>Shake added by an impulse listener; not part of the transform so gameplay never sees it.</summary>
    public Vector3 ShakePosition { get; set; }
    public Quaternion ShakeRotation { get; set; } = Quaternion.Identity;

    public Vector3 RenderPosition => Transform.Position + ShakePosition;
    public Quaternion RenderRotation => Quaternion.Normalize(Transform.Rotation * ShakeRotation);

    public int PixelWidth => TargetTexture?.Width ?? ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? ScreenHeight;
    public float Aspect => (float)PixelWidth / PixelHeight;

    private int ScreenWidth => (RunLoop ?? EngineLoop.Current) is { } l ? DisplayState.Of(l).Width : DisplayState.DefaultWidth;
    private int ScreenHeight => (RunLoop ?? EngineLoop.Current) is { } l ? DisplayState.Of(l).Height : DisplayState.DefaultHeight;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = RenderWorld.Current;
            if (world is null) return null;
            var cams = world.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].IsActiveAndEnabled && cams[i].GameObject.CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    /// <summary>Every enabled camera of the running loop.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current?.Cameras ?? Array.Empty<Camera>();

    private float TanHalfFov => MathF.Tan(_fov * MathF.PI / 360f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = MathUtil.Rotate(Quaternion.Inverse(RenderRotation), world - RenderPosition);
        float z = local.Z;
        float dz = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        float t = TanHalfFov;
        return new Vector3(0.5f + local.X / (dz * t * Aspect) * 0.5f, 0.5f + local.Y / (dz * t) * 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov, z = viewport.Z;
        var local = new Vector3((viewport.X - 0.5f) * 2f * t * Aspect * z, (viewport.Y - 0.5f) * 2f * t * z, z);
        return RenderPosition + MathUtil.Rotate(RenderRotation, local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, _near));
        return new Ray(near, near - RenderPosition);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0));

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Camera-space matrix (left-handed, +z forward) for backends: world point times this gives view space.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-RenderPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(RenderRotation));

    protected override void OnEnable() => RenderWorld.Of(this)?.Add(this);

    protected override void OnDisable() => RenderWorld.Of(this)?.Remove(this);
}
