// A simulated body: the colliders on its object and on its children (down to another rigid body) form its shape.
// Values set before the body is registered (object inactive) are kept and applied when it joins the world.
// Main thread only; pose and velocity read the simulation directly, forces wait for the next physics step.
using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Dynamics;

namespace Engine.Physics;

public class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity;

    [NonSerialized] internal RigidBody? JBody;
    [NonSerialized] internal bool Registered;
    internal readonly List<Collider> Colliders = new(2);
    [NonSerialized] internal Vector3 LastPosition;
    [NonSerialized] internal Quaternion LastRotation;
    /// <summary>Velocity change per second waiting for the next step (forces and accelerations).</summary>
    [NonSerialized] internal Vector3 PendingAcceleration, PendingAngularAcceleration;
    [NonSerialized] internal bool HasMoveTarget, HasRotationTarget;
    [NonSerialized] internal Vector3 MoveTarget;
    [NonSerialized] internal Quaternion RotationTarget;
    [NonSerialized] internal Vector3 MoveVelocity, SavedVelocity;
    [NonSerialized] internal bool MoveApplied;
    /// <summary>Velocity going into the last step, for the relative velocity of collisions.</summary>
    [NonSerialized] internal Vector3 PreStepVelocity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            _mass = value;
            if (Registered) PhysicsWorld.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: each step scales the velocity by 1 / (1 + drag × step length).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag cannot be negative.");
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag cannot be negative.");
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JBody is not null) JBody.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by code (MovePosition, its transform) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (JBody is null) return;
            var v = JBody.Velocity;
            JBody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            JBody.Velocity = value ? default : v;
            if (value) JBody.AngularVelocity = default;
            PhysicsWorld.UpdateMass(this);
            JBody.SetActivationState(true);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (JBody is not null) JBody.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
        }
    }

    /// <summary>Shortcut for all three rotation freezes (characters stay upright).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => JBody is null ? _velocity : Conv.ToV(JBody.Velocity);
        set
        {
            _velocity = value;
            if (JBody is null) return;
            JBody.Velocity = Conv.ToJ(value);
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is null ? _angularVelocity : Conv.ToV(JBody.AngularVelocity);
        set
        {
            _angularVelocity = value;
            if (JBody is null) return;
            JBody.AngularVelocity = Conv.ToJ(value);
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>The simulated position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => JBody is null ? Transform.Position : Conv.ToV(JBody.Position);
        set
        {
            Transform.Position = value;
            if (JBody is null) return;
            JBody.Position = Conv.ToJ(value);
            LastPosition = Transform.Position;
            HasMoveTarget = false;
        }
    }

    public Quaternion Rotation
    {
        get => JBody is null ? Transform.Rotation : Conv.ToV(JBody.Orientation);
        set
        {
            Transform.Rotation = value;
            if (JBody is null) return;
            JBody.Orientation = Conv.ToJ(Quaternion.Normalize(value));
            LastRotation = Transform.Rotation;
            HasRotationTarget = false;
        }
    }

    public Vector3 WorldCenterOfMass => Position;

    public bool IsSleeping => JBody is not null && !JBody.IsActive;

    public void Sleep()
    {
        if (JBody is null) return;
        JBody.Velocity = default;
        JBody.AngularVelocity = default;
        JBody.SetActivationState(false);
    }

    public void WakeUp() => Wake();

    internal void Wake()
    {
        if (JBody is not null && !JBody.IsActive) JBody.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque about the world axes; the body's inertia is approximated by its mass (no tensor).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularAcceleration += torque / _mass; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += torque / _mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        Wake();
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with a strength falling linearly to 0 at
    /// <paramref name="explosionRadius"/> (radius 0: full strength at any distance). <paramref name="upwardsModifier"/>
    /// moves the explosion's centre down by that much, lifting the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = Position;
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = center - origin;
        float dist = (center - explosionPosition).Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        float len = d.Length();
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, colliding on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
        Wake();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        Wake();
    }

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable() => PhysicsWorld.For(RunLoop!).AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Find(RunLoop)?.RemoveBody(this);
}
