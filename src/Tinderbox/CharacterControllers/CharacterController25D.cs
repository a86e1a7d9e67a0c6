/*
 * Supplies the 3D physics behind the base class's Move, which decides when to crouch, turn and
 * jump and calls the overrides here. Speed is eased towards a target on X or Z, while the other
 * horizontal axis is eased to zero. Without a Rigidbody, found in Awake, running and jumping do
 * nothing.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Tinderbox.CharacterControllers;

/// <summary>Drives a 3D body along one world axis (a 2.5D side view); falls faster than it rises.</summary>
public sealed class CharacterController25D : BaseCharacterController
{
    public Collider? crouchDisableCollider;
    public bool moveOnX = true;
    public DOTweenAnimation? arrowAnim;

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private readonly Collider[] _ceilingCheckColliders = new Collider[36];
    [NonSerialized] private Vector3 _startRotEuler;

    protected override void Awake()
    {
        _rb = GameObject.GetComponent<Rigidbody>();
        // Flip rebuilds the rotation from these starting angles, so repeated turns do not add up.
        _startRotEuler = MathUtil.ToEuler(Transform.Rotation);
    }

    public void ChangeRunSpeed(float runSpeed) => this.runSpeed = runSpeed;

    public void SetFreeze(bool isFrozen)
    {
        if (!isFrozen) arrowAnim?.DORestart();
        // Motion is cleared on freezing and on release alike; while frozen, Move returns before it
        // touches the body.
        if (_rb is not null) _rb.Velocity = Vector3.Zero;
        this.isFrozen = isFrozen;
    }

    protected override void SetMoveVelocity(float move)
    {
        if (_rb is null) return;
        float dt = Time.FixedDeltaTime;
        // With a 0.02 s step, runSpeed 6.5 and full input this is 0.02 * 6.5 * 10 = 1.3.
        float s = dt * runSpeed * move * 10f;
        var current = _rb.Velocity;
        float vy = current.Y;
        var target = moveOnX ? new Vector3(s, vy, 0f) : new Vector3(0f, vy, s);
        // Applies only while falling, and SmoothDamp then eases in just part of the added speed.
        if (vy < 0f) target.Y += Physics.Gravity.Y * (fallMultiplier - 1f) * dt;
        _rb.Velocity = MathUtil.SmoothDamp(current, target, ref velocity, movementSmoothing, dt);
    }

    /// <summary>
    /// Move calls this after SetMoveVelocity, so that step's velocity write cannot overwrite the
    /// jump.
    /// </summary>
    protected override void SetJumpVelocity() => _rb?.AddForce(new Vector3(0f, jumpForce, 0f), ForceMode.Force);

    protected override bool CeilingCheck()
    {
        if (ceilingCheck is null) return false;
        // Only the count matters; the array is a reused buffer that saves an allocation per check.
        return Physics.OverlapSphereNonAlloc(ceilingCheck.Position, CEILING_RADIUS, _ceilingCheckColliders, whatIsCeiling) > 0;
    }

    // Also switched while crouched (the crouch collider is the standing one), so a low tunnel can be crawled through.
    protected override void SetCrouchCollider(bool val)
    {
        if (crouchDisableCollider is not null) crouchDisableCollider.Enabled = val;
    }

    protected override void Flip()
    {
        facingRight = !facingRight;
        Transform.Rotation = MathUtil.Euler(_startRotEuler.X, _startRotEuler.Y + (facingRight ? 0f : 180f), _startRotEuler.Z);
    }
}
