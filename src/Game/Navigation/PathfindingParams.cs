using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>A pending path request; both cells lie inside the grid (requesters clamp them).</summary>
public struct PathfindingParams : IComponentData
{
    public Int2 startPosition;
    public Int2 endPosition;
}
