/*
 * Checks the parts that keep entities roaming: the random generator, the system that requests a
 * new path once PathFollow reaches -1, and the follower that lowers the index as waypoints are
 * reached. Rig builds a private world with just the systems a test needs, so a request stays
 * pending and can be inspected when no search system is present. Several tests vary the worker
 * count, since the drawn cells must depend on the seed and the entity order and not on thread
 * timing.
 */
using System.Numerics;
using Engine.Entities;
using ShutterRush.Navigation;
using static Game.Tests.Navigation.GridMaps;

namespace Game.Tests.Navigation;

public sealed class RoamingTests
{
    /// <summary>
    /// Seed 1 can be followed by hand: 1 xor (1 &lt;&lt; 13) is 8193, shifting that right by 17
    /// changes nothing, and xor with 8193 &lt;&lt; 5 gives 270369. The draw scales the state to the
    /// range: for seed 56, 15140699 * 9999 / 2^32 is 35.2, cut to 35, plus the minimum 1 gives 36.
    /// </summary>
    [Theory]
    [InlineData(56u, 15140699u, 36, 3784244477u)]
    [InlineData(1u, 270369u, 1, 67634689u)]
    [InlineData(12345u, 3336926330u, 7769, 1697253807u)]
    public void Generator_CreatedWithASeed_AdvancesOnce_AndDrawsFromTheStateBefore(uint seed, uint created, int draw, uint after)
    {
        var r = new XorShift32(seed);
        Assert.Equal(created, r.state);
        Assert.Equal(draw, r.NextInt(1, 10000));
        Assert.Equal(after, r.state);
    }

    /// <summary>
    /// Zero must be refused because xorshift maps it to itself, so the generator would return the
    /// same number for ever.
    /// </summary>
    [Fact]
    public void Generator_ZeroSeed_IsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => new XorShift32(0));

    [Fact]
    public void System_StartsWithTheStateOfSeed56() =>
        Assert.Equal(15140699u, new PathFollowGetNewPathSystem().random.state);

    /// <summary>
    /// Owns a scheduler and a world for one test, with each system reading the grid passed in.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly JobScheduler Jobs;
        public readonly World World;
        public readonly PathFollowGetNewPathSystem Requests;

        public Rig(Grid<GridNode> grid, int workers = 2, bool search = false, bool move = false)
        {
            Jobs = new JobScheduler(workers);
            World = new World("roam", Jobs);
            if (move)
            {
                var m = World.CreateSystem<RoamerMoveSystem>();
                m.GridSource = () => grid;
                // A fixed step keeps walking independent of real time.
                m.DeltaTime = () => 1f / 30f;
            }
            World.CreateSystem<PathFollowSystem>().GridSource = () => grid;
            Requests = World.CreateSystem<PathFollowGetNewPathSystem>();
            Requests.GridSource = () => grid;
            // Created last, after the system that issues the requests it answers.
            if (search) World.CreateSystem<Pathfinding>().GridSource = () => grid;
        }

        public EntityManager Em => World.EntityManager;

        /// <summary>
        /// Starts with an empty path buffer. The default index of -1 makes the entity ask for a
        /// path at the next update; a speed of 0 leaves out RoamSpeed altogether.
        /// </summary>
        public Entity Roamer(Vector3 position, int pathIndex = -1, float speed = 0f)
        {
            var e = Em.CreateEntity();
            Em.AddComponentData(e, LocalTransform.FromPosition(position));
            Em.AddComponentData(e, new PathFollow { pathIndex = pathIndex });
            Em.AddBuffer<PathPosition>(e);
            if (speed > 0f) Em.AddComponentData(e, new RoamSpeed { value = speed });
            return e;
        }

        public void Dispose()
        {
            World.Dispose();
            Jobs.Dispose();
        }
    }

    [Fact]
    public void Request_OnePerFinishedPath_NoneWhilePending_NoneForOtherNegativeIndices_OrForEntitiesWithoutPosition()
    {
        using var rig = new Rig(Open(10, 8));
        var roamer = rig.Roamer(new Vector3(2.2f, 0f, 3.7f));
        var odd = rig.Roamer(new Vector3(1f, 0f, 1f), pathIndex: -5);
        var agent = rig.Em.CreateEntity(); // a navigation agent: a path but no world position
        rig.Em.AddComponentData(agent, new PathFollow { pathIndex = -1 });

        rig.World.Update();
        var request = rig.Em.GetComponentData<PathfindingParams>(roamer);
        // Position (2.2, 3.7) is cut down to cell (2, 3).
        Assert.Equal(new Int2(2, 3), request.startPosition); // the cell it stands in
        Assert.False(rig.Em.HasComponent<PathfindingParams>(odd));
        Assert.False(rig.Em.HasComponent<PathfindingParams>(agent));
        Assert.Equal(-5, rig.Em.GetComponentData<PathFollow>(odd).pathIndex);

        rig.World.Update(); // still pending: left alone
        // Compares the whole request, so drawing a new end cell while one is pending would also
        // fail.
        Assert.Equal(request, rig.Em.GetComponentData<PathfindingParams>(roamer));
    }

    [Fact]
    public void Request_StartClampedToTheBorder_EndAlwaysInsideTheGrid()
    {
        using var rig = new Rig(Open(7, 5));
        var outside = rig.Roamer(new Vector3(-30f, 0f, 99f));
        var many = Enumerable.Range(0, 300).Select(i => rig.Roamer(new Vector3(i % 7, 0f, i % 5))).ToArray();
        rig.World.Update();
        // On a 7 by 5 grid x = -30 is clamped to 0 and z = 99 to the last row, 4.
        Assert.Equal(new Int2(0, 4), rig.Em.GetComponentData<PathfindingParams>(outside).startPosition);
        var ends = many.Select(e => rig.Em.GetComponentData<PathfindingParams>(e).endPosition).ToArray();
        Assert.All(ends, c => Assert.True(c.x is >= 0 and < 7 && c.y is >= 0 and < 5, $"{c}"));
        Assert.Equal(7, ends.Select(c => c.x).Distinct().Count()); // every column drawn, so the full range is used
        Assert.Equal(5, ends.Select(c => c.y).Distinct().Count());
    }

    [Fact]
    public void Request_EndCells_DoNotDependOnTheNumberOfWorkers()
    {
        string Run(int workers)
        {
            using var rig = new Rig(Open(50, 40), workers);
            var es = Enumerable.Range(0, 500).Select(i => rig.Roamer(new Vector3(i % 50, 0f, i % 40))).ToArray();
            rig.World.Update();
            rig.World.Update();
            return string.Join(" ", es.Select(e => rig.Em.GetComponentData<PathfindingParams>(e).endPosition));
        }

        // With 0 workers the jobs run only when waited for, with 6 they may overlap; both must
        // hand each roamer the same end cell.
        Assert.Equal(Run(0), Run(6));
    }

    [Theory]
    [InlineData(0)] // jobs run only when waited for: the follow system's run after the requests were decided
    [InlineData(4)]
    public void Request_ForAPathFinishedThisFrame_UsesThisFramesDraws_WhateverTheWorkersTiming(int workers)
    {
        // The follow system's jobs lower the index to -1 while the request system decides who needs a request.
        using var rig = new Rig(Open(40, 40), workers);
        var es = Enumerable.Range(0, 600).Select(i =>
        {
            var cell = new Int2(i % 40, i / 40 % 40);
            // Placed on the centre of its only waypoint with index 0, so the follower finishes the
            // path in the first update.
            var e = rig.Roamer(new Vector3(cell.x + 0.5f, 0f, cell.y + 0.5f), pathIndex: 0);
            rig.Em.GetBuffer<PathPosition>(e).Add(new PathPosition { position = cell });
            return e;
        }).ToArray();

        rig.World.Update();

        // Repeats the system's own drawing: its generator, seeded with 56, gives one number per
        // update, 36 for the first, and that seeds the generator for the end cells. The lower
        // bound of 1 keeps the seed from being zero.
        var system = new XorShift32(56);
        var draws = new XorShift32((uint)system.NextInt(1, 10000));
        foreach (var e in es)
        {
            Assert.Equal(-1, rig.Em.GetComponentData<PathFollow>(e).pathIndex);
            // Arguments are evaluated from left to right, so x is drawn before y. Each roamer uses
            // up two draws in entity order, and one roamer missed would shift the cells of those
            // after it.
            var expected = new Int2(draws.NextInt(0, 40), draws.NextInt(0, 40));
            Assert.Equal(expected, rig.Em.GetComponentData<PathfindingParams>(e).endPosition);
        }
    }

    [Theory]
    [InlineData(0f, 1)]    // on the waypoint: advances this frame
    [InlineData(0.09f, 1)]
    [InlineData(0.1f, 2)]  // at 0.1 above the grid it never advances
    [InlineData(0.5f, 2)]
    public void Follow_AdvancesOnlyWithinATenthOfTheWaypoint(float height, int expectedIndex)
    {
        using var rig = new Rig(Open(5, 5));
        // Stands over the centre of cell (3, 1), the waypoint at index 2, so the distance to it is
        // exactly the height. The limit is strict: 0.09 advances to index 1, 0.1 stays at 2.
        var e = rig.Roamer(new Vector3(3.5f, height, 1.5f), pathIndex: 2);
        var b = rig.Em.GetBuffer<PathPosition>(e);
        b.Add(new PathPosition { position = new Int2(1, 1) });
        b.Add(new PathPosition { position = new Int2(2, 1) });
        b.Add(new PathPosition { position = new Int2(3, 1) });
        rig.World.Update();
        Assert.Equal(expectedIndex, rig.Em.GetComponentData<PathFollow>(e).pathIndex);
    }

    [Fact]
    public void Roamers_WalkTheirPaths_NeverThroughABlockedCell_AndAskAgainAfterNoPath()
    {
        var grid = Grid(
            "..........",
            "..######..",
            "..#....#..",
            "..#.##.#..",
            "..#....#..",
            "..####.#..",
            "..........",
            "#########.",
            "...#......",
            "...#......");
        using var rig = new Rig(grid, search: true, move: true);
        // The first starts in the open, the second inside the walled room whose way out is at (6,
        // 5), and the third in the closed corner.
        var roamers = new[] { rig.Roamer(new(0.5f, 0f, 0.5f), speed: 4f), rig.Roamer(new(4.5f, 0f, 2.5f), speed: 4f), rig.Roamer(new(0.5f, 0f, 9.5f), speed: 4f) };
        int finishedPaths = 0, noPaths = 0;
        var last = roamers.Select(_ => -1).ToArray();
        // 900 updates of 1/30 second make 30 simulated seconds.
        for (int frame = 0; frame < 900; frame++)
        {
            rig.World.Update();
            for (int i = 0; i < roamers.Length; i++)
            {
                // Diagonal steps may graze a wall's corner, so only a point well inside a blocked cell counts.
                var p = rig.Em.GetComponentData<LocalTransform>(roamers[i]).Position;
                grid.GetXY(p, out int x, out int y);
                // Subtracting the cell number gives the place within the cell only while cells are
                // one unit wide and the grid starts at the origin.
                float fx = p.X - x, fz = p.Z - y;
                bool deepInside = fx is > 0.05f and < 0.95f && fz is > 0.05f and < 0.95f;
                Assert.False(deepInside && !grid.GetGridObject(x, y)!.IsWalkable(), $"roamer {i} stands in blocked cell ({x}, {y}) at frame {frame}");
                int index = rig.Em.GetComponentData<PathFollow>(roamers[i]).pathIndex;
                if (last[i] == 0 && index == -1) finishedPaths++;
                // An index of -1 after two updates running, with no request left, is taken as an
                // answer of "no path".
                if (last[i] == -1 && index == -1 && !rig.Em.HasComponent<PathfindingParams>(roamers[i])) noPaths++;
                last[i] = index;
            }
        }
        Assert.True(finishedPaths >= 3, $"only {finishedPaths} paths walked to the end");
        // The walled-in corner (rows 8-9, x < 3) reaches nothing else, so its roamer keeps getting "no path" and asking again.
        Assert.True(noPaths > 0);
        Assert.True(rig.Em.GetComponentData<LocalTransform>(roamers[2]).Position.X < 3f);
    }
}
