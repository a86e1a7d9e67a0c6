using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>The waypoint a follower heads for, an index into its PathPosition buffer counted down to 0; −1 = no path.</summary>
public struct PathFollow : IComponentData
{
    public int pathIndex;
}
