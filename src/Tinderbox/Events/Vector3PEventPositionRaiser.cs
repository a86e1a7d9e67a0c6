using Engine;

namespace Tinderbox.Events;

/// <summary>Raises its event with its own world position; meant to be bound to authored responses.</summary>
public class Vector3PEventPositionRaiser : Component
{
    public Vector3PEventSO? _event;

    public void Raise() => _event?.Raise(Transform.Position);
}
