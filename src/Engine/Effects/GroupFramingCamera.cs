using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Moves its object (a camera, or a rig holding one) along its own viewing direction so the target group fills
/// <see cref="FramingSize"/> of the view, with smoothing. Runs late in the frame, after the members moved.
/// </summary>
public sealed class GroupFramingCamera : Component
{
    [NonSerialized] private Vector3 _velocity;

    public TargetGroup? Group { get; set; }

    /// <summary>The camera whose field of view decides the distance; the one on this object or below when empty.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Fraction of the smaller view side the group's sphere should cover.</summary>
    public float FramingSize { get; set; } = 0.8f;

    /// <summary>Seconds to settle; 0 snaps.</summary>
    public float Damping { get; set; } = 0.5f;

    public float MinDistance { get; set; } = 3f;
    public float MaxDistance { get; set; } = 60f;

    /// <summary>Turn to look at the group's centre; otherwise keep the authored rotation.</summary>
    public bool LookAtGroup { get; set; }

    /// <summary>The pose the rig moves to this frame.</summary>
    public Vector3 DesiredPosition()
    {
        var cam = Camera ??= GetComponentInChildren<Camera>();
        if (Group is null || Group.IsEmpty) return Transform.Position;
        var center = Group.Center;
        float fov = cam?.FieldOfView ?? 60f;
        float aspect = cam?.Aspect ?? (float)DisplayState.DefaultWidth / DisplayState.DefaultHeight;
        float halfV = fov * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        float half = MathF.Min(halfV, halfH);
        float dist = Group.Radius / (MathF.Sin(half) * MathF.Max(0.05f, FramingSize));
        dist = Math.Clamp(dist, MinDistance, MaxDistance);
        var forward = LookAtGroup && (center - Transform.Position).LengthSquared() > 1e-6f ? Vector3.Normalize(center - Transform.Position) : Transform.Forward;
        return center - forward * dist;
    }

    protected override void LateUpdate()
    {
        if (Group is null || Group.IsEmpty) return;
        var target = DesiredPosition();
        Transform.Position = Damping <= 0f ? target : MathUtil.SmoothDamp(Transform.Position, target, ref _velocity, Damping, Time.DeltaTime);
        if (LookAtGroup) Transform.LookAt(Group.Center);
    }
}
