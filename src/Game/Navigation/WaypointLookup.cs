using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>
/// What the walking job and the advancing job both read, so they agree on where a roamer's current waypoint is:
/// the roamers, their path index, path and transform, and the grid placement that turns a cell into a world point.
/// Valid for the frame it was made in.
/// </summary>
internal struct WaypointLookup
{
    public NativeArray<Entity> entities;
    public ComponentLookup<PathFollow> follows;
    public BufferLookup<PathPosition> buffers;
    public ComponentLookup<LocalTransform> transforms;
    public Vector3 origin;
    public float cellSize;

    public WaypointLookup(EntityManager manager, NativeArray<Entity> entities, Grid<GridNode> grid)
    {
        this.entities = entities;
        follows = manager.GetComponentLookup<PathFollow>();
        buffers = manager.GetBufferLookup<PathPosition>();
        transforms = manager.GetComponentLookup<LocalTransform>();
        origin = grid.Origin;
        cellSize = grid.CellSize;
    }

    /// <summary>The world point of the entity's current waypoint; false when its index lies outside its path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGetCurrent(Entity entity, out int pathIndex, out Vector3 point)
    {
        pathIndex = follows[entity].pathIndex;
        point = default;
        if (pathIndex < 0) return false;
        var buffer = buffers[entity];
        if (pathIndex >= buffer.Length) return false;
        point = PathPosition.WorldPoint(buffer[pathIndex].position, origin, cellSize);
        return true;
    }
}
