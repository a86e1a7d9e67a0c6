using System.Numerics;
using Engine;

namespace Tinderbox.Controllers;

/// <summary>Drags its rigid body across the horizontal plane after the finger with a spring-like force.</summary>
public class FollowMouseByForceController : FollowMouseController
{
    public float forceFactor = 200f;
    public float maxVelocity = 10f;
    public float dragFactor = 1f;
    public bool isEnable = true;

    public FollowMouseByForceController() : base("drag") { }

    public void SetEnable(bool value) => isEnable = value;

    protected override void OnTouchDown()
    {
        _isTouching = true;
        _objPlane = PointerPlane.Through(Transform.Position);
        if (PointerPlane.Hit(cam, _objPlane, out var hit)) _mouseOffset = Transform.Position - hit;
    }

    protected override void OnTouchHold()
    {
        if (PointerPlane.Hit(cam, _objPlane, out var hit)) _destPos = hit + _mouseOffset;
    }

    protected override void OnTouchUp()
    {
        _isTouching = false;
        _destPos = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (!_isTouching || !isEnable || rb is null) return;
        float step = Time.FixedDeltaTime;
        var pos = Transform.Position;
        float k = forceFactor * step;
        rb.AddForce(new Vector3((_destPos.X - pos.X) * k, 0f, (_destPos.Z - pos.Z) * k));
        // Drag grows as the body closes in; capped so a body right on its target does not get an infinite drag.
        rb.Drag = dragFactor / MathF.Max(Vector3.Distance(_destPos, pos), 1e-3f);
        rb.Velocity = MathUtil.ClampMagnitude(rb.Velocity, maxVelocity);
        FaceDestination(pos);
        _destPos = Vector3.Lerp(_destPos, Transform.Position, MathUtil.Clamp01(step));
    }
}
