// The shared rules of the side-view platformer controllers: run left and right, jump from the ground, crouch
// (and stay crouched under a low ceiling), optional air control. Grounded and crouched live in shared variables,
// so the ground check and the interface can read and write them.
using Engine;
using Engine.Physics;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Tinderbox.CharacterControllers;

public class BaseCharacterController : Component
{
    public const float CEILING_RADIUS = 0.2f;

    public bool canJump;
    public float jumpForce = 400f;
    public float fallMultiplier = 50f;
    public bool airControl = true;
    public bool canCrouch;
    public float crouchSpeed = 0.36f;
    public Transform? ceilingCheck;
    public LayerMask whatIsCeiling;
    public float movementSmoothing = 0.05f;
    public float runSpeed = 6.5f;
    public SimpleEventSO? jumpEvent;
    public BoolVariable? isGrounded;
    public BoolVariable? isCrouched;

    [NonSerialized] protected bool isFrozen;
    [NonSerialized] protected bool facingRight = true;
    [NonSerialized] protected System.Numerics.Vector3 velocity;

    public bool IsFrozen => isFrozen;
    public bool FacingRight => facingRight;

    public bool IsGrounded
    {
        get => isGrounded?.v ?? false;
        set
        {
            if (isGrounded is not null) isGrounded.v = value;
        }
    }

    public bool IsCrouched
    {
        get => isCrouched?.v ?? false;
        set
        {
            if (isCrouched is not null) isCrouched.v = value;
        }
    }

    /// <summary>One physics step of movement; <paramref name="move"/> runs from −1 (left) to 1 (right).</summary>
    public virtual void Move(float move, bool crouch, bool jump)
    {
        if (isFrozen) return;
        crouch = crouch && canCrouch;
        jump = jump && canJump;
        if (!crouch && IsCrouched && CeilingCheck()) crouch = true;

        if (IsGrounded || airControl)
        {
            if (crouch)
            {
                if (!IsCrouched) IsCrouched = true;
                SetCrouchCollider(false);
                move *= crouchSpeed;
            }
            else
            {
                SetCrouchCollider(true);
                if (IsCrouched) IsCrouched = false;
            }
            SetMoveVelocity(move);
            if ((move > 0f && !facingRight) || (move < 0f && facingRight)) Flip();
        }

        if (IsGrounded && jump)
        {
            IsGrounded = false;
            jumpEvent?.Raise();
            SetJumpVelocity();
        }
    }

    protected virtual bool CeilingCheck() => false;

    protected virtual void SetCrouchCollider(bool val)
    {
    }

    protected virtual void SetMoveVelocity(float move)
    {
    }

    protected virtual void SetJumpVelocity()
    {
    }

    protected virtual void Flip()
    {
    }
}
