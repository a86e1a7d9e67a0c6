using Engine;

namespace ShutterRush.Hazards;

/// <summary>Removes its object a number of seconds after it starts (a cannon's balls).</summary>
public sealed class Expiry : Component
{
    public float seconds = 6f;

    protected override void Start() => Destroy(GameObject, seconds);
}
