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
        var job = new AdvanceJob { waypoints = new WaypointLookup(EntityManager, entities, grid) };
        var handle = ScheduleParallel(job, entities.Length, 64, Dependency);
        Dependency = entities.Dispose(handle);
    }

    private struct AdvanceJob : IJobParallelFor
    {
        public WaypointLookup waypoints;

        public void Execute(int index)
        {
            var entity = waypoints.entities[index];
            if (!waypoints.TryGetCurrent(entity, out int pathIndex, out var target)) return;
            if (Vector3.Distance(target, waypoints.transforms[entity].Position) < 0.1f)
                waypoints.follows[entity] = new PathFollow { pathIndex = pathIndex - 1 };
        }
    }
}
