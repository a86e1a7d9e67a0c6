using System.Numerics;
using Engine;

namespace Tinderbox.Utils.Components;

/// <summary>Spins by a fixed number of degrees per frame (not per second), from a random starting angle.</summary>
public sealed class Rotator : Component
{
    public float xForceDirection;
    public float yForceDirection;
    public float zForceDirection;
    public float speedMultiplier = 1f;
    public bool worldPivote;

    [NonSerialized] private bool spacePivot; // true: the world axes, false: the object's own

    protected override void Start()
    {
        if (worldPivote) spacePivot = true;
        Transform.Rotate(new Vector3(xForceDirection * Rand.Range(-180, 180), yForceDirection * Rand.Range(-180, 180), zForceDirection * Rand.Range(-180, 180)), spacePivot);
    }

    protected override void Update() =>
        Transform.Rotate(speedMultiplier * new Vector3(xForceDirection, yForceDirection, zForceDirection), spacePivot);
}
