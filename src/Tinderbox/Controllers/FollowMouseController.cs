using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Tinderbox.Controllers;

/// <summary>
/// A rigid body steered after the finger's point on the horizontal plane through it: the body found at start, the
/// plane, the finger's offset and the point the body heads for. The subclasses decide how the body gets there.
/// </summary>
public abstract class FollowMouseController : TouchControl
{
    public Camera? cam;

    [NonSerialized] protected Plane _objPlane;
    [NonSerialized] protected Vector3 _mouseOffset;
    [NonSerialized] protected Vector3 _destPos;
    [NonSerialized] protected bool _isTouching;
    [NonSerialized] protected Rigidbody? rb;

    private readonly string _steering;

    /// <param name="steering">What the controller does to the body ("drag", "move"), for the warning when it has none.</param>
    protected FollowMouseController(string steering) => _steering = steering;

    /// <summary>Where the body is headed now.</summary>
    public Vector3 Destination => _destPos;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        _destPos = Transform.Position;
        if (rb is null) Log.Warning($"{Name}: no rigid body to {_steering}.", this);
    }

    /// <summary>Turns the body towards its destination, unless it stands on it (no direction to face).</summary>
    protected void FaceDestination(Vector3 position)
    {
        if (Vector3.DistanceSquared(_destPos, position) > 1e-10f) Transform.LookAt(_destPos, Vector3.UnitY);
    }
}
