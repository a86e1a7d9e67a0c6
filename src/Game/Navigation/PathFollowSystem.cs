// Advances a free-roaming entity's waypoint index once it stands within 0.1 of the current waypoint's world point.
// It never moves the entity; entities without a world position are not ours.
using System.Numerics;
using Engine.Entities;

namespace ShutterRush.Navigation;

public sealed class PathFollowSystem : SystemBase
{
    private EntityQuery _followers = null!;

    /// <summary>The grid read at each update; by default the grid holder's current one.</summary>
    public Func<Grid<GridNode>?>? GridSource { get; set; }

    protected override void OnCreate() =>
        _followers = EntityManager.CreateEntityQuery().With<PathPosition>().With<LocalTransform>().With<PathFollow>();

    protected override void OnUpdate()
    {
        var grid = GridSource is not null ? GridSource() : PFGridHolder.instance.Grid;
        if (grid is null || _followers.IsEmpty) return;
        // The movers' jobs of this frame write the positions read here.
        World.CompleteAllJobs();
        var entities = _followers.ToEntityArray(Allocator.TempJob);
        var job = new AdvanceJob
        {
            entities = entities,
            follows = EntityManager.GetComponentLookup<PathFollow>(),
            buffers = EntityManager.GetBufferLookup<PathPosition>(),
            transforms = EntityManager.GetComponentLookup<LocalTransform>(),
            origin = grid.Origin,
            cellSize = grid.CellSize,
        };
        var handle = ScheduleParallel(job, entities.Length, 64, Dependency);
        Dependency = entities.Dispose(handle);
    }

    private struct AdvanceJob : IJobParallelFor
    {
        public NativeArray<Entity> entities;
        public ComponentLookup<PathFollow> follows;
        public BufferLookup<PathPosition> buffers;
        public ComponentLookup<LocalTransform> transforms;
        public Vector3 origin;
        public float cellSize;

        public void Execute(int index)
        {
            var entity = entities[index];
            var follow = follows[entity];
            if (follow.pathIndex < 0) return;
            var buffer = buffers[entity];
            if (follow.pathIndex >= buffer.Length) return;
            var target = PathPosition.WorldPoint(buffer[follow.pathIndex].position, origin, cellSize);
            if (Vector3.Distance(target, transforms[entity].Position) < 0.1f)
                follows[entity] = new PathFollow { pathIndex = follow.pathIndex - 1 };
        }
    }
}
