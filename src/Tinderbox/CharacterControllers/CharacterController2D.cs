/*
 * Supplies the 2D physics behind the base class's Move, which calls these overrides in a fixed
 * order: ceiling, crouch collider, run velocity, turn, then jump. The Rigidbody2D is fetched in
 * Awake, and without one running and jumping are skipped. The smoothing state lives in the base
 * class's velocity field and must survive from step to step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tinderbox.CharacterControllers;

/// <summary>Drives a 2D body in the x-y plane; falls faster than it rises.</summary>
public sealed class CharacterController2D : BaseCharacterController
{
    public Collider2D? crouchDisableCollider;

    [NonSerialized] private Rigidbody2D? _rb2D;
    [NonSerialized] private readonly Collider2D[] _ceilingColliders = new Collider2D[16];

    protected override void Awake() => _rb2D = GameObject.GetComponent<Rigidbody2D>();

    protected override void SetMoveVelocity(float move)
    {
        if (_rb2D is null) return;
        float dt = Time.FixedDeltaTime;
        float s = dt * runSpeed * move * 10f;
        var current = _rb2D.Velocity;
        var target = new Vector3(s, current.Y, 0f);
        if (current.Y < 0f) target.Y += Physics2D.Gravity.Y * (fallMultiplier - 1f) * dt;
        // The 2D velocity is widened to a Vector3 to match that shared field; z is 0 in both
        // current and target, so dropping it afterwards loses nothing.
        var next = MathUtil.SmoothDamp(new Vector3(current, 0f), target, ref velocity, movementSmoothing, dt);
        _rb2D.Velocity = new Vector2(next.X, next.Y);
    }

    protected override void SetJumpVelocity() => _rb2D?.AddForce(new Vector2(0f, jumpForce), ForceMode2D.Force);

    protected override bool CeilingCheck()
    {
        // With no check point set there is no ceiling, so releasing crouch stands up at once.
        if (ceilingCheck is null) return false;
        var p = ceilingCheck.Position;
        return Physics2D.OverlapCircleNonAlloc(new Vector2(p.X, p.Y), CEILING_RADIUS, _ceilingColliders, whatIsCeiling) > 0;
    }

    protected override void SetCrouchCollider(bool val)
    {
        if (crouchDisableCollider is not null) crouchDisableCollider.Enabled = val;
    }

    protected override void Flip()
    {
        facingRight = !facingRight;
        var s = Transform.LocalScale;
        // Negating X mirrors the object and its children while keeping the size of its scale.
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }
}
