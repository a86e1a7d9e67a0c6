// Answers path requests (entities with PathfindingParams) once per update: snapshots the grid's walkable flags (kept
// between updates until a wall changes), runs one A* search per request on the main thread and up to as many helper
// threads as the world's job scheduler has workers, each on its own copy of the snapshot, waits for all of them, then
// writes every result on the main thread in request order and removes the requests. Switched off, requests wait.
// Once warmed up an update allocates nothing: tables, job list, entity list and the helpers are all reused.
using System.Buffers;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Entities;

namespace ShutterRush.Navigation;

public sealed partial class Pathfinding : SystemBase
{
    public const int MOVE_STRAIGHT_COST = 10;
    public const int MOVE_DIAGONAL_COST = 15;

    /// <summary>One cell of a node table; tables are in linear-index order (x + y × width).</summary>
    public struct PathNode
    {
        public int x;
        public int y;
        public int index;
        public int gCost;
        public int hCost;
        public int fCost;
        public bool isWalkable;
        public int cameFromNodeIndex;

        public void CalculateFCost() => fCost = gCost + hCost;
    }

    private static readonly Int2[] s_neighbourOffsets =
    {
        new(-1, 0), new(+1, 0), new(0, +1), new(0, -1),
        new(-1, -1), new(-1, +1), new(+1, -1), new(+1, +1),
    };

    /// <summary>The eight steps of a search, in the order neighbours are visited.</summary>
    internal static ReadOnlySpan<Int2> NeighbourOffsets => s_neighbourOffsets;

    private readonly List<FindPathJob> findPathJobList = new();
    private NativeArray<Int2>? neighbourOffsetArray;
    private EntityQuery _requests = null!;
    // Node tables kept from earlier updates; every request of one update holds its own.
    private readonly Stack<PathNodeTable> _tables = new();
    private int _tablesMade;
    private int _tableCells;      // the grid size every pooled table has room for
    private readonly List<Entity> _entities = new();
    private readonly List<Entity> _agents = new();
    private EntityQuery _followers = null!;
    private readonly ParallelSearches _parallel = new();
    private readonly GridSnapshot _snapshot = new();

    /// <summary>The grid searched; by default the grid holder's current one.</summary>
    public Func<Grid<GridNode>?>? GridSource { get; set; }

    protected override void OnCreate()
    {
        neighbourOffsetArray = new NativeArray<Int2>(NeighbourOffsets, Allocator.Persistent);
        _requests = EntityManager.CreateEntityQuery().With<PathfindingParams>();
        _followers = EntityManager.CreateEntityQuery().With<PathFollow>().With<PathPosition>();
    }

    protected override void OnDestroy()
    {
        neighbourOffsetArray?.Dispose();
        neighbourOffsetArray = null;
        _snapshot.Dispose();
    }

    protected override void OnUpdate()
    {
        if (_requests.IsEmpty) return;
        // Jobs of systems updated before this one may still touch PathFollow or the waypoint buffers.
        World.CompleteAllJobs();
        var grid = GridSource is not null ? GridSource() : PFGridHolder.instance.Grid;
        if (grid is null)
        {
            Log.Warning("pathfinding: no grid to search, requests wait");
            return;
        }
        long started = Stopwatch.GetTimestamp(), searching = 0, answering = 0;
        var gridSize = new Int2(grid.Width, grid.Height);
        var snapshot = _snapshot.Of(grid);
        _requests.ToEntityList(_entities);
        Reserve(grid.Width * grid.Height);
        try
        {
            foreach (var entity in _entities)
            {
                var request = EntityManager.GetComponentData<PathfindingParams>(entity);
                // The copy of the snapshot is made by the thread that searches it (see ParallelSearches).
                var table = _tables.Count > 0 ? _tables.Pop() : NewTable();
                findPathJobList.Add(new FindPathJob
                {
                    gridSize = gridSize,
                    pathNodeArray = table,
                    startPosition = request.startPosition,
                    endPosition = request.endPosition,
                    entity = entity,
                    neighbourOffsetArray = neighbourOffsetArray!,
                });
            }

            // Every search finishes before any answer is written.
            searching = Stopwatch.GetTimestamp();
            _parallel.Run(findPathJobList, snapshot, _snapshot.Walkable, _snapshot.WallsVersion, World.Jobs.Crew, World.Jobs.WorkerCount);
            answering = Stopwatch.GetTimestamp();

            var requests = EntityManager.GetComponentLookup<PathfindingParams>();
            var follows = EntityManager.GetComponentLookup<PathFollow>();
            var buffers = EntityManager.GetBufferLookup<PathPosition>();
            foreach (var job in findPathJobList)
            {
                new SetBufferPathJob
                {
                    gridSize = job.gridSize,
                    pathNodeArray = job.pathNodeArray,
                    entity = job.entity,
                    pathfindingParamsLookup = requests,
                    pathFollowLookup = follows,
                    pathPositionBufferLookup = buffers,
                }.Execute();
            }
        }
        finally
        {
            // A failed search still must not leave a request behind or a table out of the pool.
            foreach (var job in findPathJobList) _tables.Push(job.pathNodeArray);
            findPathJobList.Clear();
            foreach (var entity in _entities)
                if (EntityManager.Exists(entity)) EntityManager.RemoveComponent<PathfindingParams>(entity);
            _entities.Clear();
            // Only an update whose searches all ran has a split worth reading.
            if (answering != 0) LastUpdate = new UpdateTimes(searching - started, answering - searching, Stopwatch.GetTimestamp() - answering);
        }
    }

    // Every agent may ask in the same update, and a path may cross the whole grid: the tables, the lists of one update
    // and the agents' waypoint buffers are made that big when an agent or a larger grid first shows (at a level's
    // start), rather than grown in play each time a new most of requests, cells reached or path length is met.
    private void Reserve(int cells)
    {
        _followers.ToEntityList(_agents);
        int most = Math.Max(_agents.Count, _entities.Count);
        if (cells > _tableCells)
        {
            _tableCells = cells;
            foreach (var table in _tables) table.Reserve(cells);
            ParallelSearches.ReserveThreads(cells, neighbourOffsetArray?.Length ?? 8, World.Jobs.Crew, World.Jobs.WorkerCount);
        }
        while (_tablesMade < most) _tables.Push(NewTable());
        findPathJobList.EnsureCapacity(most);
        _entities.EnsureCapacity(most);
        _parallel.Reserve(most);
        var buffers = EntityManager.GetBufferLookup<PathPosition>();
        int longest = PathNodeTable.LongestPath(cells);
        foreach (var agent in _agents)
        {
            var buffer = buffers[agent];
            if (buffer.Capacity < longest) buffer.EnsureCapacity(longest);
        }
        _agents.Clear();
    }

    private PathNodeTable NewTable()
    {
        _tablesMade++;
        var table = new PathNodeTable();
        table.Reserve(_tableCells);
        return table;
    }

    /// <summary>Tables made so far (pooled or in use), for checks.</summary>
    internal int TablesMade => _tablesMade;

    /// <summary>Where the last update that answered requests spent its time, in <see cref="Stopwatch"/> ticks: the main thread before the searches, the searches, and the main thread writing answers and removing requests.</summary>
    internal UpdateTimes LastUpdate { get; private set; }

    internal readonly record struct UpdateTimes(long Preparing, long Searching, long Answers);

    public static int CalculateIndex(int x, int y, int gridWidth) => x + y * gridWidth;

    public static int CalculateDistanceCost(Int2 a, Int2 b)
    {
        int dx = Math.Abs(a.x - b.x);
        int dy = Math.Abs(a.y - b.y);
        return MOVE_DIAGONAL_COST * Math.Min(dx, dy) + MOVE_STRAIGHT_COST * Math.Abs(dx - dy);
    }

    public static bool IsPositionInsideGrid(Int2 position, Int2 gridSize) =>
        position.x >= 0 && position.y >= 0 && position.x < gridSize.x && position.y < gridSize.y;

    /// <summary>The first open-list entry with the lowest fCost (a later entry wins only when strictly lower).</summary>
    public static int GetLowestCostFNodeIndex(ReadOnlySpan<int> openList, ReadOnlySpan<PathNode> pathNodeArray)
    {
        var best = pathNodeArray[openList[0]];
        for (int i = 1; i < openList.Length; i++)
        {
            var candidate = pathNodeArray[openList[i]];
            if (candidate.fCost < best.fCost) best = candidate;
        }
        return best.index;
    }

    /// <summary>Appends the end node's cell, then each cell reached by following cameFromNodeIndex, down to the start.</summary>
    public static void CalculatePath(PathNodeTable pathNodeArray, PathNode endNode, DynamicBuffer<PathPosition> pathPositionBuffer)
    {
        if (pathNodeArray.TryGetPath(endNode.index, out var cells))
        {
            // A waypoint is its cell and nothing else, so the cells go in as one copy.
            pathPositionBuffer.AddRange(MemoryMarshal.Cast<Int2, PathPosition>(cells));
            return;
        }
        pathPositionBuffer.Add(new PathPosition { position = new Int2(endNode.x, endNode.y) });
        var current = endNode;
        while (current.cameFromNodeIndex != -1)
        {
            current = pathNodeArray[current.cameFromNodeIndex];
            pathPositionBuffer.Add(new PathPosition { position = new Int2(current.x, current.y) });
        }
    }

    /// <summary>
    /// The snapshot of a grid: one untouched node per cell with the cell's walkable flag. A cell without a node
    /// counts as blocked. The caller disposes the array (it comes from the per-update pool).
    /// </summary>
    public static NativeArray<PathNode> GetPathNodeArray(Grid<GridNode> grid)
    {
        var table = new NativeArray<PathNode>(grid.Width * grid.Height, Allocator.TempJob, ArrayPool<PathNode>.Shared, clear: false);
        FillPathNodes(grid, table.AsSpan());
        return table;
    }

    /// <summary>Writes the snapshot of <paramref name="grid"/> into <paramref name="table"/>; false when a cell holds a node of another grid.</summary>
    internal static bool FillPathNodes(Grid<GridNode> grid, Span<PathNode> table)
    {
        int width = grid.Width, height = grid.Height;
        bool own = true;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
                own &= FillPathNode(grid, x, y, table);
        }
        return own;
    }

    /// <summary>Writes the snapshot's node of cell (x, y); false when the cell holds a node of another grid.</summary>
    internal static bool FillPathNode(Grid<GridNode> grid, int x, int y, Span<PathNode> table)
    {
        int index = CalculateIndex(x, y, grid.Width);
        var node = grid.GetGridObject(x, y);
        table[index] = new PathNode
        {
            x = x,
            y = y,
            index = index,
            gCost = int.MaxValue,
            hCost = 0,
            fCost = 0,
            isWalkable = node?.IsWalkable() ?? false,
            cameFromNodeIndex = -1,
        };
        return node is null || node.Grid == grid;
    }
}
