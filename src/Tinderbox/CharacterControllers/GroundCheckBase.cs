using Engine;
using Engine.Physics;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Tinderbox.CharacterControllers;

/// <summary>
/// Every physics step: grounded when a ground collider of another object overlaps the feet; a landing raises the
/// land event once for each such collider found in that step.
/// </summary>
public class GroundCheckBase : Component
{
    public LayerMask _whatIsGround;
    public Transform? _groundCheck;
    public float _groundedRadius = 0.3f;
    public BoolVariable? isGrounded;
    public SimpleEventSO? landEvent;

    private bool IsGrounded
    {
        get => isGrounded?.v ?? false;
        set
        {
            if (isGrounded is not null) isGrounded.v = value;
        }
    }

    protected override void FixedUpdate()
    {
        bool wasGrounded = IsGrounded;
        IsGrounded = false;
        int n = GetOverlapCollidersSize();
        for (int i = 0; i < n; i++)
        {
            if (!IsNotItself(i)) continue;
            IsGrounded = true;
            if (!wasGrounded) landEvent?.Raise();
        }
    }

    protected virtual bool IsNotItself(int i) => false;

    protected virtual int GetOverlapCollidersSize() => 0;
}
