using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Tinderbox.Controllers;

/// <summary>Drags its rigid body across the horizontal plane after the finger with a spring-like force.</summary>
public class FollowMouseByForceController : TouchControl
{
    public float forceFactor = 200f;
    public float maxVelocity = 10f;
    public float dragFactor = 1f;
    public bool isEnable = true;
    public Camera? cam;

    [NonSerialized] private Plane _objPlane;
    [NonSerialized] private Vector3 _mouseOffset;
    [NonSerialized] private Vector3 _destPos;
    [NonSerialized] private bool _isTouching;
    [NonSerialized] private Rigidbody? rb;

    /// <summary>Where the body is pulled to now.</summary>
    public Vector3 Destination => _destPos;

    public void SetEnable(bool value) => isEnable = value;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        _destPos = Transform.Position;
        if (rb is null) Log.Warning($"{Name}: no rigid body to drag.", this);
    }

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
        if (Vector3.DistanceSquared(_destPos, pos) > 1e-10f) Transform.LookAt(_destPos, Vector3.UnitY);
        _destPos = Vector3.Lerp(_destPos, Transform.Position, MathUtil.Clamp01(step));
    }
}
