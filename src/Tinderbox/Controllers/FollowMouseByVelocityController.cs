using System.Numerics;
using Engine;

namespace Tinderbox.Controllers;

/// <summary>
/// Moves its rigid body by setting its velocity towards the finger's point on the horizontal plane, with the
/// finger's travel amplified by <see cref="distanceFactor"/>. The anchor drifts towards the body, so a finger
/// that stops lets the body settle where it is.
/// </summary>
public class FollowMouseByVelocityController : FollowMouseController
{
    public float velocityFactor = 10f;
    public float lerpFactor = 0.2f;
    public float distanceFactor = 5f;

    public FollowMouseByVelocityController() : base("move") { }

    protected override void OnTouchDown()
    {
        _objPlane = PointerPlane.Through(Transform.Position);
        if (PointerPlane.Hit(cam, _objPlane, out var p)) _mouseOffset = Transform.Position - p * distanceFactor;
    }

    protected override void OnTouchHold()
    {
        if (!PointerPlane.Hit(cam, _objPlane, out var p)) return;
        _isTouching = true;
        _destPos = p * distanceFactor + _mouseOffset;
        float t = MathUtil.Clamp01(MathF.Sin(Time.DeltaTime * MathF.PI * 0.5f) * lerpFactor);
        _mouseOffset = Vector3.Lerp(_mouseOffset, Transform.Position - p * distanceFactor, t);
    }

    protected override void OnTouchUp() => _isTouching = false;

    protected override void FixedUpdate()
    {
        if (!_isTouching || rb is null) return;
        var pos = Transform.Position;
        rb.Velocity = new Vector3((_destPos.X - pos.X) * velocityFactor, rb.Velocity.Y, (_destPos.Z - pos.Z) * velocityFactor);
        FaceDestination(pos);
    }
}
