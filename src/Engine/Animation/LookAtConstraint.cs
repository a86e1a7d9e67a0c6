using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Turns its object (a head, an eye) towards a target, blended by the weight of the nearest <see cref="Rig"/> above
/// it: 0 leaves the animated pose, 1 looks straight at the target. Applied late in the frame, after animation.
/// A pose written by someone else since the last frame becomes the new rest pose.
/// </summary>
public sealed class LookAtConstraint : Component
{
    public Transform? Target;

    /// <summary>Largest turn away from the rest pose, in degrees.</summary>
    public float MaxAngle = 70f;

    [NonSerialized] private Rig? _rig;
    [NonSerialized] private Quaternion _rest;
    [NonSerialized] private Quaternion _written;
    [NonSerialized] private bool _hasRest;

    public Rig? Rig => _rig;

    protected override void Start() => _rig = GameObject.GetComponentInParent<Rig>(includeInactive: true);

    protected override void LateUpdate()
    {
        var local = Transform.LocalRotation;
        // Compared loosely: the transform may hand back a renormalised copy of what was written.
        if (!_hasRest || MathF.Abs(Quaternion.Dot(local, _written)) < 0.999999f)
        {
            _rest = local;
            _hasRest = true;
        }
        float weight = _rig?.Weight ?? 1f;
        var result = _rest;
        if (Target is not null && weight > 0f)
        {
            var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
            var toTarget = Target.Position - Transform.Position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                var restWorld = parentRotation * _rest;
                var look = MathUtil.LookRotation(Vector3.Normalize(toTarget), Vector3.Transform(Vector3.UnitY, restWorld));
                var delta = look * Quaternion.Inverse(restWorld);
                float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * 180f / MathF.PI;
                if (angle > MaxAngle) look = Quaternion.Slerp(restWorld, look, MaxAngle / angle);
                var lookLocal = Quaternion.Inverse(parentRotation) * look;
                result = Quaternion.Slerp(_rest, lookLocal, weight);
            }
        }
        Transform.LocalRotation = result;
        _written = result;
    }
}
