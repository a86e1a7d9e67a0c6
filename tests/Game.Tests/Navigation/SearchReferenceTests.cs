using Engine.Entities;
using ShutterRush.Navigation;
using static Game.Tests.Navigation.GridMaps;
using PathNode = ShutterRush.Navigation.Pathfinding.PathNode;

namespace Game.Tests.Navigation;

/// <summary>The fast search against the plain transcription: not just the same paths, the same whole node tables.</summary>
public class SearchReferenceTests
{
    [Fact]
    public void ThousandRandomRequests_MatchTheLiteralSearch()
    {
        var rng = new Random(20240611);
        var reused = new PathNodeTable(); // one table for all, as the system's pool hands them out again
        int withPath = 0;
        for (int request = 0; request < 1000; request++)
        {
            // The upper bound is exclusive, so sides run from 1 to 64 and include one-cell and
            // one-row grids.
            int width = rng.Next(1, 65), height = rng.Next(1, 65);
            double wallRate = rng.NextDouble() * 0.4;
            var walkable = new bool[width * height];
            for (int i = 0; i < walkable.Length; i++) walkable[i] = rng.NextDouble() >= wallRate;
            var start = new Int2(rng.Next(width), rng.Next(height));
            var end = new Int2(rng.Next(width), rng.Next(height));

            var expected = LiteralAStar.Snapshot(walkable, width, height);
            LiteralAStar.Search(expected, new Int2(width, height), start, end);
            // Takes a snapshot of its own, because the literal search has already written costs
            // into the first one.
            var actual = SearchCopy(LiteralAStar.Snapshot(walkable, width, height), new Int2(width, height), start, end, reused);

            // The label carries the size, wall rate and endpoints, so a failure can be traced to
            // its request.
            AssertSameTables(expected, actual, $"request {request}: {width} x {height}, walls {wallRate:P0}, {start} -> {end}");
            if (LiteralAStar.Path(expected, new Int2(width, height), end).Count > 0) withPath++;
        }
        Assert.InRange(withPath, 300, 1000); // the sample is not all dead ends
    }

    [Fact]
    public void ManySearchesOnTheSameWalls_MatchTheLiteralSearch()
    {
        // As the system runs them: one snapshot for many requests, so what a search learnt of the walls (blocked
        // cells, also a blocked start) is kept for the next one on the same thread.
        var rng = new Random(4242);
        const int width = 64, height = 48;
        var grid = new Grid<GridNode>(width, height, 1f, default, (g, x, y) => new GridNode(g, x, y, rng.NextDouble() >= 0.3));
        var walkable = Walkable(grid);
        var packed = walkable.Select(w => w ? (byte)1 : (byte)0).ToArray();
        using var snapshot = Pathfinding.GetPathNodeArray(grid);
        long walls = PathNodeTable.NewWallsVersion();
        var table = new PathNodeTable();
        var size = new Int2(width, height);
        for (int request = 0; request < 300; request++)
        {
            var start = new Int2(rng.Next(width), rng.Next(height));
            var end = new Int2(rng.Next(width), rng.Next(height));
            var expected = LiteralAStar.Snapshot(walkable, width, height);
            LiteralAStar.Search(expected, size, start, end);

            table.CopyFrom(snapshot, packed, walls);
            FindPathJob.Search(table, size, start, end, Offsets);
            var actual = new PathNode[table.Length];
            table.CopyTo(actual);

            AssertSameTables(expected, actual, $"request {request}: {start} -> {end}");
        }
    }

    [Fact]
    public void ExpansionCap_StopsBothSearchesAtTheSamePoint()
    {
        // The end is sealed in a corner of a grid larger than the cap, so the search stops after 9999 expansions.
        const int width = 120, height = 100;
        var walkable = Enumerable.Repeat(true, width * height).ToArray();
        // These three walls close off the end at (119, 99). Of 12000 cells, 11996 remain reachable
        // from the start, more than the 9999 allowed expansions, so the cap is met before the open
        // list runs empty.
        walkable[(width - 2) + (height - 1) * width] = false;
        walkable[(width - 2) + (height - 2) * width] = false;
        walkable[(width - 1) + (height - 2) * width] = false;
        var start = new Int2(0, 0);
        var end = new Int2(width - 1, height - 1);

        var expected = LiteralAStar.Snapshot(walkable, width, height);
        LiteralAStar.Search(expected, new Int2(width, height), start, end);
        var actual = SearchCopy(LiteralAStar.Snapshot(walkable, width, height), new Int2(width, height), start, end);

        AssertSameTables(expected, actual, "capped search");
        // The end has index 119 + 99 * 120 = 11999, the last entry; -1 means it was never given a
        // predecessor.
        Assert.Equal(-1, actual[^1].cameFromNodeIndex);
        Assert.True(actual.Count(n => n.gCost != int.MaxValue) < width * height, "the cap left part of the grid unreached");
    }

    /// <summary>
    /// Stops at the first node that differs and reports its costs and predecessor from both tables.
    /// </summary>
    private static void AssertSameTables(PathNode[] expected, PathNode[] actual, string what)
    {
        for (int i = 0; i < expected.Length; i++)
        {
            if (!expected[i].Equals(actual[i]))
                Assert.Fail($"{what}: node {i} differs: expected g {expected[i].gCost} f {expected[i].fCost} from {expected[i].cameFromNodeIndex}, " +
                            $"got g {actual[i].gCost} f {actual[i].fCost} from {actual[i].cameFromNodeIndex}");
        }
    }
}
