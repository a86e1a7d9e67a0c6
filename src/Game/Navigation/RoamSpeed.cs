using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>How fast a free-roaming entity walks towards its current waypoint, in world units per second.</summary>
public struct RoamSpeed : IComponentData
{
    public float value;
}
