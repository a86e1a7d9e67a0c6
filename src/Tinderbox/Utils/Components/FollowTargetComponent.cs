/*
 * Start fixes the offset and the frozen coordinates; LateUpdate then builds a wanted position from
 * the target, moves there and turns last.
 */
using System.Numerics;
using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Utils.Components;

/// <summary>Follows a shared target late in the frame, per axis, optionally smoothed, facing it or copying its turn.</summary>
public sealed class FollowTargetComponent : Component
{
    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;
    public bool isLookingAt;
    public TransformVariable? target;
    public bool keepStartingPos;
    public Vector3 offset;
    public bool isActive = true;
    public bool rotateWith;
    public bool isSmoothed;
    public float smoothFollowFactor = 10f;

    [NonSerialized] private float m_startX;
    [NonSerialized] private float m_startY;
    [NonSerialized] private float m_startZ;
    /// <summary>
    /// Carries SmoothDamp's velocity from one frame to the next.
    /// </summary>
    [NonSerialized] private Vector3 _velocity;

    protected override void Start()
    {
        // The starting gap is added to the authored offset: at x 5 with the target at 2 and an
        // offset of 1, it becomes 4 and the object goes to 6.
        if (keepStartingPos && target?.v is { } t) offset += Transform.Position - t.Position;
        var p = Transform.Position;
        (m_startX, m_startY, m_startZ) = (p.X, p.Y, p.Z);
    }

    public void SetActive(bool active) => isActive = active;

    protected override void LateUpdate()
    {
        if (!isActive || target?.v is not { } t) return;
        var desired = t.Position + offset;
        if (freezeX) desired.X = m_startX;
        if (freezeY) desired.Y = m_startY;
        if (freezeZ) desired.Z = m_startZ;
        float dt = Time.DeltaTime;
        // The smoothing time scales with the frame time: factor 10 at 0.02 s gives 0.2 s, and a
        // larger factor follows more slowly.
        Transform.Position = isSmoothed
            ? MathUtil.SmoothDamp(Transform.Position, desired, ref _velocity, smoothFollowFactor * dt, dt)
            : desired;
        if (isLookingAt) Transform.LookAt(t.Position);
        // Comes after LookAt, so the target's rotation wins when both flags are set.
        if (rotateWith) Transform.Rotation = t.Rotation;
    }
}
