// Gives every free-roaming entity (a world position, a PathFollow, no pending request) whose path is over a request
// towards a random cell of the current grid. The requests are recorded from parallel jobs and appear at the end of
// the frame's simulation; the search answers them at its next update. Entities without a position are not ours.
using System.Numerics;
using Engine.Entities;

namespace ShutterRush.Navigation;

public sealed class PathFollowGetNewPathSystem : SystemBase
{
    public XorShift32 random = new(56);
    private EndSimulationEntityCommandBufferSystem endSimulationEntityCommandBufferSystem = null!;
    private EntityQuery _roamers = null!;
    // End cells drawn on the main thread in entity order, so the answer does not depend on how jobs are batched.
    private Int2[] _endCells = Array.Empty<Int2>();

    /// <summary>The grid read at each update; by default the grid holder's current one.</summary>
    public Func<Grid<GridNode>?>? GridSource { get; set; }

    protected override void OnCreate()
    {
        endSimulationEntityCommandBufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        _roamers = EntityManager.CreateEntityQuery().With<PathFollow>().With<LocalTransform>().Without<PathfindingParams>();
    }

    public static void GetXY(Vector3 worldPosition, Vector3 originPosition, float cellSize, out int x, out int y)
    {
        x = (int)MathF.Floor((worldPosition.X - originPosition.X) / cellSize);
        y = (int)MathF.Floor((worldPosition.Z - originPosition.Z) / cellSize);
    }

    public static void ValidateGridPosition(ref int x, ref int y, int width, int height)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
    }

    protected override void OnUpdate()
    {
        var grid = GridSource is not null ? GridSource() : PFGridHolder.instance.Grid;
        if (grid is null) return;
        int mapWidth = grid.Width, mapHeight = grid.Height;
        var update = new XorShift32((uint)random.NextInt(1, 10000));
        if (_roamers.IsEmpty) return;

        // Who needs a request is read here, on the main thread: the follow system's jobs that end paths this frame
        // (and the movers' jobs) must be done first, or a path just ended gets last frame's end cell.
        World.CompleteAllJobs();
        var entities = _roamers.ToEntityArray(Allocator.TempJob);
        if (_endCells.Length < entities.Length) _endCells = new Int2[Math.Max(entities.Length, _endCells.Length * 2)];
        var follows = EntityManager.GetComponentLookup<PathFollow>();
        for (int i = 0; i < entities.Length; i++)
        {
            if (follows[entities[i]].pathIndex != -1) continue;
            int x = update.NextInt(0, mapWidth);
            int y = update.NextInt(0, mapHeight);
            _endCells[i] = new Int2(x, y);
        }

        var commands = endSimulationEntityCommandBufferSystem.CreateCommandBuffer();
        var job = new RequestJob
        {
            entities = entities,
            endCells = _endCells,
            follows = follows,
            transforms = EntityManager.GetComponentLookup<LocalTransform>(),
            commands = commands.AsParallelWriter(),
            origin = grid.Origin,
            cellSize = grid.CellSize,
            mapWidth = mapWidth,
            mapHeight = mapHeight,
        };
        var handle = ScheduleParallel(job, entities.Length, 64, Dependency);
        Dependency = entities.Dispose(handle);
        endSimulationEntityCommandBufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct RequestJob : IJobParallelFor
    {
        public NativeArray<Entity> entities;
        public Int2[] endCells;
        public ComponentLookup<PathFollow> follows;
        public ComponentLookup<LocalTransform> transforms;
        public EntityCommandBuffer.ParallelWriter commands;
        public Vector3 origin;
        public float cellSize;
        public int mapWidth;
        public int mapHeight;

        public void Execute(int index)
        {
            var entity = entities[index];
            if (follows[entity].pathIndex != -1) return;
            // The cell the entity stands in. Shifting by half a cell first would start the path in a neighbour
            // (a roamer at a cell's centre lands on its far corner), possibly a blocked one.
            GetXY(transforms[entity].Position, origin, cellSize, out int x, out int y);
            ValidateGridPosition(ref x, ref y, mapWidth, mapHeight);
            commands.AddComponent(index, entity, new PathfindingParams { startPosition = new Int2(x, y), endPosition = endCells[index] });
        }
    }
}
