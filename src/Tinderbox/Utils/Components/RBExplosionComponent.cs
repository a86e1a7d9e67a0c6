/*
 * Explode collects hits with the sweep, then pushes each hit's body away from this object's
 * position.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tinderbox.Utils.Components;

/// <summary>Pushes away the bodies found by a sphere swept 10 units up from its position.</summary>
public sealed class RBExplosionComponent : Component
{
    public float endExplosionForce = 500f;
    public float endExplosionRadius = 3f;
    /// <summary>
    /// All bits set: every layer is affected unless narrowed.
    /// </summary>
    public LayerMask impactedLayers = ~0;

    /// <summary>
    /// Reused by each call; one blast handles at most 64 hits.
    /// </summary>
    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[64];

    public void Explode()
    {
        var at = Transform.Position;
        int n = Physics.SphereCastNonAlloc(at, endExplosionRadius, Vector3.UnitY, _hits, 10f, impactedLayers);
        for (int i = 0; i < n; i++)
            _hits[i].Rigidbody?.AddExplosionForce(endExplosionForce, at, endExplosionRadius, 0f, ForceMode.Force);
    }
}
