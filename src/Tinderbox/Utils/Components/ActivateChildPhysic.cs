using Engine;
using Engine.Physics;

namespace Tinderbox.Utils.Components;

/// <summary>When a collider with the tag enters, every body on its object and its active descendants starts moving.</summary>
public sealed class ActivateChildPhysic : Component
{
    public string tagToTrigger = "Player";

    [NonSerialized] private readonly List<Rigidbody> _bodies = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagToTrigger)) return;
        _bodies.Clear();
        // Our own bodies (the pieces of a crate, say), not the visitor's.
        GameObject.GetComponentsInChildren(false, _bodies);
        foreach (var rb in _bodies) rb.IsKinematic = false;
    }
}
