using Engine;
using Engine.Physics;

namespace ShutterRush.Hazards;

/// <summary>A moving surface: carries the tagged bodies inside its trigger along its forward axis (backwards by default).</summary>
public sealed class Carousel : Component
{
    public float forceFactor = 2f;
    public float force = -1f;
    public string playerTag = "Player";

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(playerTag)) return;
        var rb = other.AttachedRigidbody;
        if (rb is null) return;
        rb.MovePosition(other.GameObject.Transform.Position + Transform.Forward * (forceFactor * force * Time.FixedDeltaTime));
    }
}
