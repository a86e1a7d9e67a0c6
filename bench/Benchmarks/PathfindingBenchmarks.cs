using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Entities;
using Game.Tests.Navigation;
using ShutterRush.Navigation;

namespace Benchmarks;

/// <summary>
/// One search update answering many requests on a 100 × 100 grid with 20 % walls: the system on one thread (no
/// workers; also in an update after a wall changed) and with 1 to 14 worker threads, against the plain list-based
/// search, a textbook binary-heap A* and a tuned one, all run one request after another. Set-up checks that all four
/// find paths of the same cost for every request.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class PathfindingBenchmarks
{
    internal const int Size = 100;

    [Params(10, 200)]
    public int Requests;

    private Grid<GridNode> _grid = null!;
    private bool[] _walkable = null!;
    private (Int2 start, Int2 end)[] _requests = null!;
    private readonly Dictionary<int, (World world, Entity[] entities)> _worlds = new();
    private HeapAStar _heap = null!;
    private TunedHeapAStar _tuned = null!;
    private readonly List<Int2> _path = new();

    [GlobalSetup]
    public void Setup()
    {
        (_grid, _walkable, _requests) = Case(Requests);

        _heap = new HeapAStar(_walkable, Size, Size);
        _tuned = new TunedHeapAStar(_walkable, Size, Size);
        foreach (int workers in new[] { 0, 1, 2, 4, 8, 14 })
        {
            var world = new World($"bench {workers}", new JobScheduler(workers));
            world.CreateSystem<Pathfinding>().GridSource = () => _grid;
            _worlds[workers] = (world, Requesters(world, Requests));
        }
        CheckSameCosts();
    }

    private void CheckSameCosts()
    {
        RunSystem(0);
        var (world, entities) = _worlds[0];
        for (int i = 0; i < Requests; i++)
        {
            var (start, end) = _requests[i];
            int heap = _heap.FindPath(start, end, _path);
            int tuned = _tuned.FindPath(start, end, _path);
            int literal = Cost(LiteralAStar.FindPath(_walkable, Size, Size, start, end));
            var buffer = world.EntityManager.GetBuffer<PathPosition>(entities[i]);
            var cells = new List<Int2>();
            for (int k = 0; k < buffer.Length; k++) cells.Add(buffer[k].position);
            int system = Cost(cells);
            if (heap != literal || system != literal || tuned != literal)
                throw new InvalidOperationException($"request {i} {start} -> {end}: path costs differ: literal {literal}, system {system}, heap {heap}, tuned heap {tuned}");
        }
    }

    /// <summary>
    /// An empty path gives −1, the value HeapAStar returns for no path, so the three results
    /// compare directly. A single cell would give 0.
    /// </summary>
    private static int Cost(List<Int2> cells)
    {
        if (cells.Count == 0) return -1;
        int cost = 0;
        for (int k = 1; k < cells.Count; k++) cost += Pathfinding.CalculateDistanceCost(cells[k - 1], cells[k]);
        return cost;
    }

    /// <summary><paramref name="count"/> entities that can take a path answer.</summary>
    internal static Entity[] Requesters(World world, int count)
    {
        var em = world.EntityManager;
        var entities = new Entity[count];
        for (int i = 0; i < count; i++)
        {
            entities[i] = em.CreateEntity();
            em.AddBuffer<PathPosition>(entities[i]);
            em.AddComponentData(entities[i], new PathFollow { pathIndex = -1 });
        }
        return entities;
    }

    /// <summary>The grid (20 % walls, seeded), its walkable flags in index order and <paramref name="requests"/> requests between free cells.</summary>
    internal static (Grid<GridNode> grid, bool[] walkable, (Int2 start, Int2 end)[] requests) Case(int requests)
    {
        // One generator draws first the walls and then the requests, so changing the order of
        // draws changes the case. With the fixed seed the grid is the same for any request count,
        // and a run with 10 requests uses the first 10 of the 200.
        var rng = new Random(12345);
        var grid = new Grid<GridNode>(Size, Size, 1f, Vector3.Zero, (g, x, y) => new GridNode(g, x, y, rng.NextDouble() >= 0.2));
        var walkable = new bool[Size * Size];
        // Stores cell (x, y) at x + y * Size, the layout HeapAStar expects: (3, 2) lands at 203.
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                walkable[x + y * Size] = grid.GetGridObject(x, y)!.IsWalkable();
        var cases = new (Int2, Int2)[requests];
        for (int i = 0; i < requests; i++) cases[i] = (FreeCell(), FreeCell());
        return (grid, walkable, cases);

        // Draws until it hits a walkable cell, so it would not end on a grid without one. Start
        // and end are drawn independently and may coincide.
        Int2 FreeCell()
        {
            while (true)
            {
                var c = new Int2(rng.Next(Size), rng.Next(Size));
                if (walkable[c.x + c.y * Size]) return c;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (world, _) in _worlds.Values)
        {
            // The world goes before the scheduler it was built on.
            world.Dispose();
            world.Jobs.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public int LiteralSequential()
    {
        // Returning the sum keeps the searches from being optimised away as unused work.
        int cells = 0;
        foreach (var (start, end) in _requests) cells += LiteralAStar.FindPath(_walkable, Size, Size, start, end).Count;
        return cells;
    }

    [Benchmark]
    public int HeapSequential()
    {
        int cells = 0;
        foreach (var (start, end) in _requests)
        {
            // The returned cost is ignored. FindPath clears the list first, so a request without a
            // path adds 0.
            _heap.FindPath(start, end, _path);
            cells += _path.Count;
        }
        return cells;
    }

    [Benchmark]
    public int TunedHeapSequential()
    {
        int cells = 0;
        foreach (var (start, end) in _requests)
        {
            _tuned.FindPath(start, end, _path);
            cells += _path.Count;
        }
        return cells;
    }

    /// <summary>The searches alone, one after another on one table, without the system around them.</summary>
    [Benchmark]
    public int SearchesOnly()
    {
        int cells = 0;
        _snapshotArray ??= Pathfinding.GetPathNodeArray(_grid);
        _packed ??= _walkable.Select(w => w ? (byte)1 : (byte)0).ToArray();
        if (_walls == 0) _walls = PathNodeTable.NewWallsVersion();
        foreach (var (start, end) in _requests)
        {
            _table.CopyFrom(_snapshotArray, _packed, _walls);
            FindPathJob.Search(_table, new Int2(Size, Size), start, end, Offsets);
            cells += _table.TryGetPath(end.x + end.y * Size, out var path) ? path.Length : 0;
        }
        return cells;
    }

    private static readonly Int2[] Offsets = Pathfinding.NeighbourOffsets.ToArray();

    private readonly PathNodeTable _table = new();
    private NativeArray<Pathfinding.PathNode>? _snapshotArray;
    private byte[]? _packed;
    private long _walls;

    [Benchmark] public int SystemOneThread() => RunSystem(0);

    /// <summary>
    /// As <see cref="SystemOneThread"/> in an update after a wall reported a change (its cell keeps its flag, so the
    /// answers stay): the snapshot is taken again and every search thread learns the walls anew.
    /// </summary>
    [Benchmark]
    public int SystemOneThreadWallChanged()
    {
        var node = _grid.GetGridObject(0, 0)!;
        node.SetIsWalkable(node.IsWalkable());
        return RunSystem(0);
    }
    [Benchmark] public int System1Worker() => RunSystem(1);
    [Benchmark] public int System2Workers() => RunSystem(2);
    [Benchmark] public int System4Workers() => RunSystem(4);
    [Benchmark] public int System8Workers() => RunSystem(8);
    [Benchmark] public int System14Workers() => RunSystem(14);

    private int RunSystem(int workers)
    {
        var (world, entities) = _worlds[workers];
        var em = world.EntityManager;
        // Requests are written again before every update, so writing them counts in the measured
        // time.
        for (int i = 0; i < entities.Length; i++)
            em.AddComponentData(entities[i], new PathfindingParams { startPosition = _requests[i].start, endPosition = _requests[i].end });
        world.Update();
        int cells = 0;
        foreach (var e in entities) cells += em.GetBuffer<PathPosition>(e).Length;
        return cells;
    }
}
