/*
 * Runs the Pathfinding system through whole updates and checks what it leaves on the requesting
 * entities. A request is a PathfindingParams component; an update answers it by replacing the
 * PathPosition buffer, setting PathFollow.pathIndex and removing the request. Paths are stored end
 * first, so the index, cell count minus one, points at the start, and -1 means an empty path. Some
 * tests use the default world, take the grid from PFGridHolder and advance with Frames; the others
 * build a World with their own JobScheduler, set GridSource and call Update themselves.
 */
using Engine;
using Engine.Entities;
using ShutterRush.Navigation;
using static Game.Tests.Navigation.GridMaps;

namespace Game.Tests.Navigation;

public class PathfindingSystemTests : LoopFixture
{
    /// <summary>
    /// Fills the buffer with (9, 9) and the index with 7, values the expected answers do not
    /// contain, so a request that was not answered cannot pass for an answered one.
    /// </summary>
    private static Entity Requester(EntityManager em, Int2 start, Int2 end, bool withFollow = true)
    {
        var e = em.CreateEntity();
        em.AddBuffer<PathPosition>(e).Add(new PathPosition { position = new Int2(9, 9) }); // stale content is replaced
        if (withFollow) em.AddComponentData(e, new PathFollow { pathIndex = 7 });
        em.AddComponentData(e, new PathfindingParams { startPosition = start, endPosition = end });
        return e;
    }

    /// <summary>
    /// Puts index and cells into one string so that a single comparison covers both: "1: (1, 1) (0,
    /// 1)" is a step from (0, 1) to (1, 1), and "-1: " is an empty path.
    /// </summary>
    private static string Answer(EntityManager em, Entity e) =>
        $"{em.GetComponentData<PathFollow>(e).pathIndex}: {Format(em.GetBuffer<PathPosition>(e).ToArray().Select(p => p.position))}";

    [Fact]
    public void DefaultWorld_AnswersEveryRequestInOneFrame_FromOneSnapshot_AndRemovesThem()
    {
        var grid = Grid(
            ".....",
            ".....",
            ".....");
        PFGridHolder.instance.Grid = grid;
        var em = World.Default.EntityManager;
        World.Default.GetOrCreateSystem<Pathfinding>();
        var a = Requester(em, new(0, 0), new(2, 2));
        var b = Requester(em, new(0, 1), new(1, 1));
        var c = Requester(em, new(3, 1), new(3, 1));
        var d = Requester(em, new(0, 0), new(4, 0));

        Frames(1);

        // Two diagonal steps make three cells, hence index 2.
        Assert.Equal("2: (2, 2) (1, 1) (0, 0)", Answer(em, a));
        Assert.Equal("1: (1, 1) (0, 1)", Answer(em, b));
        // Start and end are the same cell, which gives the same empty answer as an unreachable
        // end.
        Assert.Equal("-1: ", Answer(em, c));
        Assert.Equal("4: (4, 0) (3, 0) (2, 0) (1, 0) (0, 0)", Answer(em, d));
        Assert.All(new[] { a, b, c, d }, e => Assert.False(em.HasComponent<PathfindingParams>(e)));

        // Walls placed now are seen by the next update's snapshot.
        grid.GetGridObject(2, 0)!.SetIsWalkable(false);
        // The first frame removed d's request, so asking again means adding the component again.
        // Its earlier path ran through (2, 0), the cell just blocked.
        em.AddComponentData(d, new PathfindingParams { startPosition = new(0, 0), endPosition = new(4, 0) });
        Frames(1);
        Assert.DoesNotContain("(2, 0)", Answer(em, d));
    }

    [Fact]
    public void SwitchedOff_RequestsWait_ThenAreAnsweredAtTheNextUpdate()
    {
        PFGridHolder.instance.Grid = Open(4, 4);
        var system = World.Default.GetOrCreateSystem<Pathfinding>();
        system.Enabled = false;
        var em = World.Default.EntityManager;
        var e = Requester(em, new(0, 0), new(0, 3));
        Frames(3);
        Assert.True(em.HasComponent<PathfindingParams>(e));
        // Still the 7 written by Requester, so the disabled system has not touched the answer
        // either.
        Assert.Equal(7, em.GetComponentData<PathFollow>(e).pathIndex);

        system.Enabled = true;
        Frames(1);
        Assert.Equal("3: (0, 3) (0, 2) (0, 1) (0, 0)", Answer(em, e));
        Assert.False(em.HasComponent<PathfindingParams>(e));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void ManyRequests_SameAnswersAsTheLiteralSearch_WhateverTheWorkers_UpdateAfterUpdate(int workers)
    {
        // The fixed seed makes walls and requests identical for each worker count; about a quarter
        // of the cells start blocked.
        var rng = new Random(7);
        var grid = new Grid<GridNode>(40, 30, 1f, default, (g, x, y) => new GridNode(g, x, y, rng.NextDouble() > 0.25));
        using var jobs = new JobScheduler(workers);
        using var world = new World("search", jobs);
        var system = world.CreateSystem<Pathfinding>();
        system.GridSource = () => grid;
        var em = world.EntityManager;
        // These first requests are placeholders: round 0 overwrites them before the first update.
        var entities = Enumerable.Range(0, 150).Select(_ => Requester(em, default, default)).ToArray();

        // Several updates in a row: tables and helper threads are reused, and walls change in between.
        for (int round = 0; round < 4; round++)
        {
            var requests = entities
                .Select(_ => (start: new Int2(rng.Next(40), rng.Next(30)), end: new Int2(rng.Next(40), rng.Next(30))))
                .ToArray();
            for (int i = 0; i < entities.Length; i++)
                em.AddComponentData(entities[i], new PathfindingParams { startPosition = requests[i].start, endPosition = requests[i].end });

            world.Update();

            // Read after the update but before this round's wall changes, so the reference search
            // sees the same walls as the system's snapshot did.
            var walkable = Walkable(grid);
            for (int i = 0; i < requests.Length; i++)
            {
                var expected = LiteralAStar.FindPath(walkable, 40, 30, requests[i].start, requests[i].end);
                Assert.Equal($"{expected.Count - 1}: {Format(expected)}", Answer(em, entities[i]));
            }
            Assert.True(em.CreateEntityQuery().With<PathfindingParams>().IsEmpty);
            // A few cells, as a moving wall changes them, and once more than the snapshot follows one by one.
            int changes = round == 1 ? 400 : 40;
            // Cells are drawn with repetition and may get the value they already had. The changes
            // are made after the answers are checked, so they count from the next round on.
            for (int k = 0; k < changes; k++) grid.GetGridObject(rng.Next(40), rng.Next(30))!.SetIsWalkable(rng.NextDouble() > 0.5);
        }
    }

    [Fact]
    public void Snapshot_SeesWallChanges_AnotherGrid_AndCellsHoldingNodesOfOtherGrids()
    {
        var a = Grid(
            ".....",
            ".....");
        var b = Grid(
            ".....",
            "..#..");
        var current = a;
        using var jobs = new JobScheduler(0);
        using var world = new World("snapshot", jobs);
        world.CreateSystem<Pathfinding>().GridSource = () => current;
        var em = world.EntityManager;
        var e = Requester(em, new(0, 0), new(4, 0));
        string Ask()
        {
            // Overwrites the request from Requester on the first call; on later calls the previous
            // update has already removed the old one.
            em.AddComponentData(e, new PathfindingParams { startPosition = new(0, 1), endPosition = new(4, 1) });
            world.Update();
            return Answer(em, e);
        }

        Assert.Equal("4: (4, 1) (3, 1) (2, 1) (1, 1) (0, 1)", Ask());
        a.GetGridObject(2, 1)!.SetIsWalkable(false);
        // With (2, 1) blocked, the path dips into row 0 by one diagonal and returns by another, so
        // it still has five cells and index 4.
        Assert.Equal("4: (4, 1) (3, 0) (2, 0) (1, 1) (0, 1)", Ask());
        current = b;
        // Together with the wall in b's map this closes column 2 completely. A snapshot still
        // built from grid a would find the detour instead.
        b.GetGridObject(2, 0)!.SetIsWalkable(false);
        Assert.Equal("-1: ", Ask());

        // A cell of b holding a node of grid a: a's changes do not reach b's change event, and still count.
        b.SetGridObject(2, 1, a.GetGridObject(2, 1));
        // The node taken from a is still blocked, so the column stays closed.
        Assert.Equal("-1: ", Ask());
        a.GetGridObject(2, 1)!.SetIsWalkable(true);
        Assert.Equal("4: (4, 1) (3, 1) (2, 1) (1, 1) (0, 1)", Ask());
    }

    private struct LateFollowWriter : IJob
    {
        public ComponentLookup<PathFollow> Follows;
        public Entity Target;

        public void Execute()
        {
            // Keeps the job running well into the search's update; without the wait it could
            // finish first by chance and the test would prove nothing.
            Thread.Sleep(100);
            Follows[Target] = new PathFollow { pathIndex = 42 };
        }
    }

    // Stands for a follower system whose jobs write PathFollow and are still running when the search updates.
    private sealed class LateFollowWriterSystem : SystemBase
    {
        public Entity Target;

        /// <summary>
        /// The job's handle goes into Dependency, which is how a later system can learn that
        /// PathFollow is still being written.
        /// </summary>
        protected override void OnUpdate() =>
            Dependency = Schedule(new LateFollowWriter { Follows = EntityManager.GetComponentLookup<PathFollow>(), Target = Target });
    }

    [Fact]
    public void JobsOfEarlierSystems_FinishBeforeTheAnswersAreWritten()
    {
        var grid = Open(4, 4);
        using var jobs = new JobScheduler(2);
        using var world = new World("order", jobs);
        // Created before Pathfinding so that its job is already scheduled when the search updates.
        var writer = world.CreateSystem<LateFollowWriterSystem>();
        world.CreateSystem<Pathfinding>().GridSource = () => grid;
        var em = world.EntityManager;
        writer.Target = Requester(em, new(0, 0), new(1, 0));

        world.Update();

        // A write landing after the search, or an answer written without waiting, would leave
        // index 42 here.
        Assert.Equal("1: (1, 0) (0, 0)", Answer(em, writer.Target));
    }

    [Fact]
    public void BadRequests_AreAnsweredOrSkippedWithAWarning_AndStillRemoved()
    {
        PFGridHolder.instance.Grid = Open(3, 3);
        World.Default.GetOrCreateSystem<Pathfinding>();
        var em = World.Default.EntityManager;
        var outside = Requester(em, new(0, 0), new(5, 1));
        var noFollow = Requester(em, new(0, 0), new(1, 1), withFollow: false);
        var fine = Requester(em, new(0, 0), new(1, 0));

        Frames(1);

        // The end (5, 1) lies outside the 3 by 3 grid; the old path is still cleared, so the agent
        // does not keep following it.
        Assert.Equal("-1: ", Answer(em, outside));
        Assert.Equal("1: (1, 0) (0, 0)", Answer(em, fine));
        // Without PathFollow there is no index to read back, so only the removal and the warning
        // are checked for this entity.
        Assert.False(em.HasComponent<PathfindingParams>(noFollow));
        var warnings = Capture.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, m => m.Contains(outside.ToString()) && m.Contains("outside"));
        Assert.Contains(warnings, m => m.Contains(noFollow.ToString()) && m.Contains("PathFollow"));
    }

    [Fact]
    public void PlaceholderGrid_WithoutNodes_GivesNoPath()
    {
        // No grid is assigned in this test, so the search meets the holder's own grid, whose cells
        // have no nodes.
        World.Default.GetOrCreateSystem<Pathfinding>();
        var em = World.Default.EntityManager;
        var e = Requester(em, new(0, 0), new(1, 1));
        Frames(1);
        Assert.Equal("-1: ", Answer(em, e));
    }

    [Fact]
    public void AGridSeenForTheFirstTime_GivesEveryHelperThreadRoomToSearchIt()
    {
        // Two short requests use one helper at most; the helpers a crowd's requests wake later in the level must
        // not grow their working values then.
        var grid = Grid(Enumerable.Range(0, 20).Select(_ => new string('.', 30)).ToArray());
        using var jobs = new JobScheduler(4);
        using var world = new World("helpers", jobs);
        var system = world.CreateSystem<Pathfinding>();
        system.GridSource = () => grid;
        var em = world.EntityManager;
        Requester(em, new(0, 0), new(1, 1));
        Requester(em, new(2, 2), new(3, 1));
        world.Update();

        // One slot for the calling thread plus one for each helper of the crew.
        var seen = new ScratchSizes(1 + jobs.Crew.Size);
        jobs.Crew.Run(seen, jobs.Crew.Size);
        Assert.Equal(1 + jobs.Crew.Size, seen.Cells.Count);
        // The grid has 30 × 20 = 600 cells, and even threads that had no request to answer must
        // have room for them.
        Assert.All(seen.Cells, c => Assert.True(c >= 30 * 20, $"{c} cells"));
    }

    // Every thread of a burst notes its search scratch's size, then waits (a few seconds at most) until all have.
    private sealed class ScratchSizes(int threads) : ICrewWork
    {
        public readonly System.Collections.Concurrent.ConcurrentBag<int> Cells = new();

        public void Work()
        {
            // Noted before waiting, because the count is what releases the others. Holding each
            // thread here stops one from doing a second turn in place of a helper that has not
            // started.
            Cells.Add(FindPathJob.ScratchCells);
            // The deadline turns a missing helper into a failed count instead of a test that
            // hangs.
            var until = DateTime.UtcNow.AddSeconds(5);
            while (Cells.Count < threads && DateTime.UtcNow < until) Thread.Sleep(1);
        }
    }

    [Fact]
    public void AgentsAllAskingAtOnce_ForPathsLongerThanEver_AllocateNothingAfterTheirFirstUpdate()
    {
        // Walls every other column, open at alternate ends: paths across the grid wind through most of its cells.
        var rows = Enumerable.Range(0, 30).Select(y => new string(Enumerable.Range(0, 41)
            .Select(x => x % 2 == 1 && y != ((x / 2) % 2 == 0 ? 0 : 29) ? '#' : '.').ToArray())).ToArray();
        // The wall at x = 1 opens at y = 0, the one at x = 3 at y = 29, the one at x = 5 at y = 0
        // again, so a path must run nearly the full height of each column between them.
        var grid = Grid(rows);
        // With no workers the searches run on this thread, the only one the allocation counter
        // below measures.
        using var jobs = new JobScheduler(0);
        using var world = new World("reserve", jobs);
        var system = world.CreateSystem<Pathfinding>();
        system.GridSource = () => grid;
        var em = world.EntityManager;
        var agents = Enumerable.Range(0, 24).Select(i => Requester(em, new(0, i), new(0, i))).ToArray();
        // All 24 agents exist with their buffers, but only the first two ask in the first update;
        // the other 22 must be provided for merely by being there.
        for (int i = 2; i < agents.Length; i++) em.RemoveComponent<PathfindingParams>(agents[i]);
        world.Update();   // two short requests: the agents and the grid are seen for the first time

        for (int i = 0; i < agents.Length; i++)
            em.AddComponentData(agents[i], new PathfindingParams { startPosition = new(0, i % 30), endPosition = new(40, 29 - i % 30) });
        // Taken after the requests are added, so only the update itself is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var walkable = Walkable(grid);
        // The reference path is built after the measurement because it allocates.
        var longest = LiteralAStar.FindPath(walkable, 41, 30, new(0, 0), new(40, 29));
        Assert.True(longest.Count > 300, $"the maze's path has {longest.Count} cells");
        Assert.Equal($"{longest.Count - 1}: {Format(longest)}", Answer(em, agents[0]));
        Assert.Equal(0, allocated);
        // One table per agent, although the first update had two requests. As the second update
        // allocated nothing, the tables must date from the first.
        Assert.Equal(agents.Length, system.TablesMade);
    }
}
