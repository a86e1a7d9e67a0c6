// A body of the small 2D simulation in the x/y plane: gravity, forces, drag, and push-out from the other 2D
// colliders it touches. No rotation dynamics (bodies keep their rotation unless code turns them). Main thread only.
using System.Numerics;
using Engine.Physics.Internal;

namespace Engine.Physics;

public class Rigidbody2D : Component
{
    private float _mass = 1f;
    private float _drag;

    [NonSerialized] internal Vector2 SimPosition;
    [NonSerialized] internal Vector2 LastWritten;
    [NonSerialized] internal Vector2 PendingAcceleration;
    [NonSerialized] internal bool HasMoveTarget;
    [NonSerialized] internal Vector2 MoveTarget;
    [NonSerialized] internal bool Registered;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
    }

    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag cannot be negative.");
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>A kinematic body moves only by its velocity or MovePosition and is not pushed.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Kept for game code that sets it; this simulation never rotates bodies.</summary>
    public bool FreezeRotation { get; set; }

    public Vector2 Velocity { get; set; }

    public Vector2 Position
    {
        get => Registered ? SimPosition : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            SimPosition = LastWritten = value;
            HasMoveTarget = false;
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Transform.EulerAngles.Z;
        set
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (IsKinematic) return;
        if (mode == ForceMode2D.Impulse) Velocity += force / _mass;
        else PendingAcceleration += force / _mass;
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step (pushed out of colliders after).</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    public void MoveRotation(float degrees) => Rotation = degrees;

    public void Sleep() => Velocity = Vector2.Zero;

    public void WakeUp() { }

    protected override void OnEnable() => PhysicsWorld2D.For(RunLoop!).AddBody(this);

    protected override void OnDisable() => PhysicsWorld2D.Find(RunLoop)?.RemoveBody(this);
}
