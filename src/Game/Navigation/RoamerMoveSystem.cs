// Walks free-roaming entities (a world position, a path, a RoamSpeed) towards their current waypoint's world point,
// in scaled game time, turning them to face where they go. Runs before the follow system so a waypoint reached
// this frame is advanced this frame; it never steps past the waypoint.
using System.Numerics;
using Engine;
using Engine.Entities;

namespace ShutterRush.Navigation;

public sealed class RoamerMoveSystem : SystemBase
{
    private EntityQuery _movers = null!;

    public override int UpdateOrder => -1;

    /// <summary>The grid read at each update; by default the grid holder's current one.</summary>
    public Func<Grid<GridNode>?>? GridSource { get; set; }

    /// <summary>Seconds of one update; by default the frame's scaled delta time.</summary>
    public Func<float>? DeltaTime { get; set; }

    protected override void OnCreate() =>
        _movers = EntityManager.CreateEntityQuery().With<PathPosition>().With<LocalTransform>().With<PathFollow>().With<RoamSpeed>();

    protected override void OnUpdate()
    {
        var grid = GridSource is not null ? GridSource() : PFGridHolder.instance.Grid;
        if (grid is null || _movers.IsEmpty) return;
        var entities = _movers.ToEntityArray(Allocator.TempJob);
        var job = new MoveJob
        {
            waypoints = new WaypointLookup(EntityManager, entities, grid),
            speeds = EntityManager.GetComponentLookup<RoamSpeed>(),
            dt = DeltaTime is not null ? DeltaTime() : Time.DeltaTime,
        };
        var handle = ScheduleParallel(job, entities.Length, 64, Dependency);
        Dependency = entities.Dispose(handle);
    }

    private struct MoveJob : IJobParallelFor
    {
        public WaypointLookup waypoints;
        public ComponentLookup<RoamSpeed> speeds;
        public float dt;

        public void Execute(int index)
        {
            var entity = waypoints.entities[index];
            if (!waypoints.TryGetCurrent(entity, out _, out var target)) return;
            var t = waypoints.transforms[entity];
            target.Y = t.Position.Y;
            var to = target - t.Position;
            float distance = to.Length();
            if (distance < 1e-5f) return;
            float step = speeds[entity].value * dt;
            t.Position = step >= distance ? target : t.Position + to * (step / distance);
            t.Rotation = MathUtil.LookRotation(to / distance, Vector3.UnitY);
            waypoints.transforms[entity] = t;
        }
    }
}
