using System.Numerics;
using Engine;
using Engine.Physics;
using Tinderbox.Events;

namespace Tinderbox.Controllers;

/// <summary>
/// A top-down character for a set-up with several players: the input layer feeds the move axis through
/// <see cref="OnMove"/>; the body runs along it at <see cref="moveSpeed"/> and turns towards it.
/// </summary>
public class TopDownCharacterController : Component
{
    public int playerIndex;
    public float moveSpeed = 5f;
    public float rotSpeed = 10f;
    public float moveDeadZone = 0.1f;
    public GameObjectPEventSO? NewPlayerPEvent;
    public IntPEventSO? SubmitPEvent;

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private Vector3 _moveDirection;
    [NonSerialized] private Vector2 _moveAxisValue;

    public Vector3 MoveDirection => _moveDirection;

    protected override void Awake() => NewPlayerPEvent?.Raise(GameObject);

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is null) Log.Warning($"{Name}: no rigid body to move.", this);
    }

    /// <summary>The input layer's move axis (x right, y forward).</summary>
    public void OnMove(Vector2 axis) => _moveAxisValue = axis;

    public void OnSubmit() => SubmitPEvent?.Raise(playerIndex);

    public void SetPlayerIndex(int i) => playerIndex = i;

    protected override void Update() => Move(_moveAxisValue);

    private void Move(Vector2 axis)
    {
        _moveDirection = new Vector3(axis.X, 0f, axis.Y);
        if (_moveDirection.Length() > moveDeadZone)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathUtil.LookRotation(_moveDirection), MathUtil.Clamp01(Time.DeltaTime * rotSpeed));
    }

    protected override void FixedUpdate()
    {
        if (_rb is not null) _rb.Velocity = MathUtil.ClampMagnitude(_moveDirection, 1f) * moveSpeed;
    }
}
