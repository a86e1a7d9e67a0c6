// The play camera: a pivot that glides after the player's character with the camera on an arm behind and above
// it, looking down at a three-quarter angle. The pivot's yaw is the view's heading (the spawner turns the characters
// by it, the player's input is read relative to the camera). Follows a fallback point while there is no target.
// With several targets (a party's humans) it follows the middle of their spread and pulls the arm back, up to a
// limit, so that everybody stays on screen.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Scenes;

public sealed class CameraRig : Component
{
    public Transform? target;

    /// <summary>Where to look while there is no active target (the level's start area).</summary>
    public Vector3 fallback;

    /// <summary>Distance of the camera from the pivot, and its downward angle in degrees.</summary>
    public float distance = 21f;
    public float pitch = 52f;

    /// <summary>Seconds to close most of the gap to the target; higher is lazier.</summary>
    public float smoothTime = 0.25f;

    /// <summary>Extra height of the looked-at point above the target's feet.</summary>
    public float lookHeight = 1f;

    /// <summary>How far ahead of the target (along the view's heading) the camera looks, so the way ahead shows.</summary>
    public float lookAhead = 2.5f;

    /// <summary>Characters to keep in frame together (a party's humans); empty: follow <see cref="target"/> alone.</summary>
    public readonly List<Transform> targets = new();

    /// <summary>How far the arm may be pulled back to frame every target.</summary>
    public float maxDistance = 40f;

    /// <summary>World units kept free around the outermost targets.</summary>
    public float frameMargin = 2.5f;

    private Transform? _arm;
    private float _armLength = -1f;
    private readonly List<Vector3> _points = new();
    private Vector3 _velocity;
    private bool _placed;

    public Camera? Camera => _arm?.GameObject.GetComponent<Camera>();

    /// <summary>Builds a rig with its main camera: the pivot (this component) and the camera on the arm.</summary>
    public static CameraRig Create(float yaw = 0f)
    {
        var pivot = new GameObject("Camera Pivot");
        pivot.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var rig = pivot.AddComponent<CameraRig>();
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetParent(pivot.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 200f;
        // Feels the player's camera shake when a rival lands a punch.
        camGo.AddComponent<Engine.Effects.ImpulseListener>();
        rig._arm = camGo.Transform;
        rig.PlaceArm();
        return rig;
    }

    /// <summary>Puts the camera on the arm: behind and above the pivot at <see cref="pitch"/>, looking at it.</summary>
    public void PlaceArm()
    {
        if (_arm is null) return;
        float rad = pitch * MathF.PI / 180f;
        float d = _armLength > 0f ? _armLength : distance;
        _arm.LocalPosition = new Vector3(0f, MathF.Sin(rad) * d + lookHeight, -MathF.Cos(rad) * d);
        _arm.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
    }

    /// <summary>Jumps to the current target (or fallback) without gliding, e.g. when a level is built.</summary>
    public void Snap()
    {
        if (targets.Count > 0)
        {
            _armLength = FramedDistance();
            PlaceArm();
        }
        Transform.Position = Goal();
        _velocity = Vector3.Zero;
        _placed = true;
    }

    /// <summary>The arm length that frames every active target (at least <see cref="distance"/>, at most <see cref="maxDistance"/>).</summary>
    public float ArmLength => _armLength > 0f ? _armLength : distance;

    private Vector3 Goal()
    {
        var at = target is not null && target.GameObject.ActiveInHierarchy ? target.Position : fallback;
        if (targets.Count > 0 && ActivePoints() > 0) at = Framing(_points, Transform.Rotation, 0f, 0f, 0f, distance, distance).centre;
        var ahead = Transform.Forward with { Y = 0f };
        return ahead.LengthSquared() > 1e-6f ? at + Vector3.Normalize(ahead) * lookAhead : at;
    }

    protected override void LateUpdate()
    {
        if (!_placed)
        {
            Snap();
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (targets.Count > 0)
        {
            float goal = FramedDistance();
            _armLength += (goal - _armLength) * (1f - MathF.Exp(-dt / MathF.Max(0.0001f, smoothTime * 2f)));
            PlaceArm();
        }
        Transform.Position = SmoothDamp(Transform.Position, Goal(), ref _velocity, smoothTime, dt);
    }

    private int ActivePoints()
    {
        _points.Clear();
        foreach (var t in targets)
            if (t is not null && t.GameObject.ActiveInHierarchy) _points.Add(t.Position);
        return _points.Count;
    }

    private float FramedDistance()
    {
        if (ActivePoints() == 0) return ArmLength;
        var cam = Camera;
        float aspect = cam is null ? 9f / 16f : cam.Aspect;
        float fov = cam?.FieldOfView ?? 50f;
        return Framing(_points, Transform.Rotation, fov, aspect, pitch, distance, maxDistance).distance;
    }

    /// <summary>
    /// Where to look and how far back to stand so that every point is on screen: the middle of the points' spread
    /// seen along the view's heading, and the arm length at which the widest side of the spread (plus the margin)
    /// fits the narrower half-angle of the view, clamped to [<paramref name="least"/>, <paramref name="most"/>].
    /// </summary>
    public (Vector3 centre, float distance) Framing(IReadOnlyList<Vector3> points, Quaternion heading, float fovDegrees, float aspect, float pitchDegrees, float least, float most)
    {
        var right = Vector3.Transform(Vector3.UnitX, heading) with { Y = 0f };
        var forward = Vector3.Transform(Vector3.UnitZ, heading) with { Y = 0f };
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, y = 0f;
        foreach (var p in points)
        {
            float x = Vector3.Dot(p, right), z = Vector3.Dot(p, forward);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
            y += p.Y;
        }
        float cx = (minX + maxX) * 0.5f, cz = (minZ + maxZ) * 0.5f;
        var centre = right * cx + forward * cz + new Vector3(0f, y / points.Count, 0f);
        if (fovDegrees <= 0f) return (centre, least);
        float halfV = fovDegrees * 0.5f * MathF.PI / 180f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        float sinPitch = MathF.Sin(pitchDegrees * MathF.PI / 180f);
        float needX = ((maxX - minX) * 0.5f + frameMargin) / MathF.Tan(halfH);
        // Depth on the ground shows foreshortened by the downward look.
        float needZ = ((maxZ - minZ) * 0.5f * sinPitch + frameMargin) / MathF.Tan(halfV);
        return (centre, Math.Clamp(MathF.Max(needX, needZ), least, MathF.Max(least, most)));
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smooth, float dt)
    {
        smooth = MathF.Max(0.0001f, smooth);
        float omega = 2f / smooth, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }
}
