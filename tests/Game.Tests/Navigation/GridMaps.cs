/*
 * Builds small grids and runs the fast search on them directly, with no world or frame loop.
 * FindPath snapshots a grid, loads a PathNodeTable, searches it and reads the route back through
 * PathOf. SearchCopy starts from a plain node array instead and returns the searched nodes, ready
 * to be compared with another search. Tables are indexed x + y × width throughout.
 */
using System.Numerics;
using Engine.Entities;
using ShutterRush.Navigation;
using PathNode = ShutterRush.Navigation.Pathfinding.PathNode;

namespace Game.Tests.Navigation;

/// <summary>Small grids drawn as text ('#' blocked, anything else walkable; row i is grid y = i) and a one-call search.</summary>
internal static class GridMaps
{
    /// <summary>
    /// Taken from Pathfinding so that tests search with its neighbours in its order, which can
    /// decide between routes of equal cost.
    /// </summary>
    public static readonly Int2[] Offsets = Pathfinding.NeighbourOffsets.ToArray();

    /// <summary>
    /// The first row sets the width, so a shorter later row fails with an index error. Grid("..#",
    /// "...") is 3 by 2 with only (2, 0) blocked.
    /// </summary>
    public static Grid<GridNode> Grid(params string[] rows) =>
        new(rows[0].Length, rows.Length, 1f, Vector3.Zero, (g, x, y) => new GridNode(g, x, y, rows[y][x] != '#'));

    public static Grid<GridNode> Open(int width, int height) => new(width, height, 1f, Vector3.Zero, (g, x, y) => new GridNode(g, x, y, true));

    /// <summary>The fast search's answer: cells from the end back to the start, empty for no path.</summary>
    public static List<Int2> FindPath(Grid<GridNode> grid, Int2 start, Int2 end)
    {
        using var snapshot = Pathfinding.GetPathNodeArray(grid);
        var size = new Int2(grid.Width, grid.Height);
        var table = new PathNodeTable();
        table.CopyFrom(snapshot);
        FindPathJob.Search(table, size, start, end, Offsets);
        var full = new PathNode[table.Length];
        table.CopyTo(full);
        return PathOf(full, size, end);
    }

    public static List<Int2> PathOf(ReadOnlySpan<PathNode> table, Int2 size, Int2 end)
    {
        var result = new List<Int2>();
        var node = table[end.x + end.y * size.x];
        // No predecessor means that the end was not reached, or that it is also the start; both
        // give an empty list.
        if (node.cameFromNodeIndex == -1) return result;
        result.Add(new Int2(node.x, node.y));
        while (node.cameFromNodeIndex != -1)
        {
            node = table[node.cameFromNodeIndex];
            result.Add(new Int2(node.x, node.y));
        }
        return result;
    }

    /// <summary>Runs the fast search on a copy of a plain table and returns the whole searched table.</summary>
    public static PathNode[] SearchCopy(PathNode[] snapshot, Int2 size, Int2 start, Int2 end, PathNodeTable? reuse = null)
    {
        using var shared = new NativeArray<PathNode>(snapshot, Allocator.Persistent);
        var table = reuse ?? new PathNodeTable();
        table.CopyFrom(shared);
        FindPathJob.Search(table, size, start, end, Offsets);
        var full = new PathNode[table.Length];
        table.CopyTo(full);
        // The indexer and CopyTo are two ways to the same nodes and must agree, so every seventh
        // node is read both ways.
        for (int i = 0; i < full.Length; i += 7)
            if (!table[i].Equals(full[i])) throw new InvalidOperationException($"node {i} reads differently alone and in the whole table");
        return full;
    }

    /// <summary>
    /// Produces the flags in the layout LiteralAStar takes. A cell without a node makes it throw.
    /// </summary>
    public static bool[] Walkable(Grid<GridNode> grid)
    {
        var flags = new bool[grid.Width * grid.Height];
        for (int x = 0; x < grid.Width; x++)
            for (int y = 0; y < grid.Height; y++)
                flags[x + y * grid.Width] = grid.GetGridObject(x, y)!.IsWalkable();
        return flags;
    }

    public static string Format(IEnumerable<Int2> cells) => string.Join(" ", cells);
}
