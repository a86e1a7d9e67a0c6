// The play camera: a pivot that glides after the player's character with the camera on an arm behind and above
// it, looking down at a three-quarter angle. The pivot's yaw is the view's heading (the spawner turns the characters
// by it, the player's input is read relative to the camera). Follows a fallback point while there is no target.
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

    private Transform? _arm;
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
        _arm.LocalPosition = new Vector3(0f, MathF.Sin(rad) * distance + lookHeight, -MathF.Cos(rad) * distance);
        _arm.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
    }

    /// <summary>Jumps to the current target (or fallback) without gliding, e.g. when a level is built.</summary>
    public void Snap()
    {
        Transform.Position = Goal();
        _velocity = Vector3.Zero;
        _placed = true;
    }

    private Vector3 Goal()
    {
        var at = target is not null && target.GameObject.ActiveInHierarchy ? target.Position : fallback;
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
        Transform.Position = SmoothDamp(Transform.Position, Goal(), ref _velocity, smoothTime, dt);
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
