// The grid search written out step by step with plain lists and linear scans, nothing clever: the yardstick the fast
// search must match answer for answer. Shared with the benchmarks as the baseline.
using Engine.Entities;
using ShutterRush.Navigation;
using PathNode = ShutterRush.Navigation.Pathfinding.PathNode;

namespace Game.Tests.Navigation;

/// <summary>
/// Snapshot builds the table, Search fills in costs and predecessors, and Path reads the route
/// back; FindPath runs the three in turn. Each search needs a new snapshot, because Search resets
/// hCost and cameFromNodeIndex but not gCost, and old costs would stop cells from being reached
/// again.
/// </summary>
internal static class LiteralAStar
{
    /// <summary>
    /// The order is part of the answer: neighbours join the open list in this order, and ties go to
    /// whichever stands first there. Changing it can give another route of the same cost.
    /// </summary>
    private static readonly Int2[] Offsets =
    {
        new(-1, 0), new(+1, 0), new(0, +1), new(0, -1),
        new(-1, -1), new(-1, +1), new(+1, -1), new(+1, +1),
    };

    /// <summary>A fresh node table for a grid of walkable flags indexed x + y × width.</summary>
    public static PathNode[] Snapshot(bool[] walkable, int width, int height)
    {
        var table = new PathNode[width * height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int index = x + y * width;
                // The largest int marks a cell as not reached yet, so the first route to it is
                // always cheaper.
                table[index] = new PathNode
                {
                    x = x, y = y, index = index, gCost = int.MaxValue, hCost = 0, fCost = 0,
                    isWalkable = walkable[index], cameFromNodeIndex = -1,
                };
            }
        }
        return table;
    }

    /// <summary>Searches the table in place.</summary>
    public static void Search(PathNode[] table, Int2 gridSize, Int2 start, Int2 end)
    {
        for (int i = 0; i < table.Length; i++)
        {
            var node = table[i];
            node.hCost = Cost(new Int2(node.x, node.y), end);
            node.cameFromNodeIndex = -1;
            table[i] = node;
        }

        int endNodeIndex = end.x + end.y * gridSize.x;
        var startNode = table[start.x + start.y * gridSize.x];
        startNode.gCost = 0;
        startNode.fCost = startNode.gCost + startNode.hCost;
        table[startNode.index] = startNode;

        var openList = new List<int>();
        var closedList = new List<int>();
        openList.Add(startNode.index);
        int counter = 0;

        while (openList.Count > 0)
        {
            int currentNodeIndex = Lowest(openList, table);
            var currentNode = table[currentNodeIndex];
            // Gives up after 9999 expanded cells. If the end was already seen as a neighbour it
            // has a predecessor, and Path still returns a route; otherwise the answer is no path.
            if (counter >= 9999) break;
            // When start and end are the same cell this stops at once with no predecessor set, so
            // Path gives an empty list.
            if (currentNodeIndex == endNodeIndex) break;

            for (int i = 0; i < openList.Count; i++)
            {
                if (openList[i] == currentNodeIndex)
                {
                    // Moves the last entry into the gap, which reorders the list. Since Lowest
                    // takes the first of equal costs, closing the gap in order instead could
                    // change the chosen route.
                    openList[i] = openList[openList.Count - 1];
                    openList.RemoveAt(openList.Count - 1);
                    break;
                }
            }
            counter++;
            closedList.Add(currentNodeIndex);

            foreach (var offset in Offsets)
            {
                var neighbourPosition = new Int2(currentNode.x + offset.x, currentNode.y + offset.y);
                if (!(neighbourPosition.x >= 0 && neighbourPosition.y >= 0 && neighbourPosition.x < gridSize.x && neighbourPosition.y < gridSize.y)) continue;
                int neighbourNodeIndex = neighbourPosition.x + neighbourPosition.y * gridSize.x;
                if (closedList.Contains(neighbourNodeIndex)) continue;
                var neighbourNode = table[neighbourNodeIndex];
                // Only the cell being entered is tested, so a diagonal step may pass between two
                // blocked cells, and a blocked start can still be left.
                if (!neighbourNode.isWalkable) continue;

                int tentativeGCost = currentNode.gCost + Cost(new Int2(currentNode.x, currentNode.y), neighbourPosition);
                // Strictly less: on a tie the earlier predecessor stays.
                if (tentativeGCost < neighbourNode.gCost)
                {
                    neighbourNode.cameFromNodeIndex = currentNodeIndex;
                    neighbourNode.gCost = tentativeGCost;
                    neighbourNode.fCost = neighbourNode.gCost + neighbourNode.hCost;
                    table[neighbourNodeIndex] = neighbourNode;
                    // A cell already waiting is not added twice. Lowest reads costs from the
                    // table, so the lower cost counts from the next round.
                    if (!openList.Contains(neighbourNode.index)) openList.Add(neighbourNode.index);
                }
            }
        }
    }

    /// <summary>The answer as the result step writes it: cells from the end back to the start, or empty for no path.</summary>
    public static List<Int2> Path(PathNode[] table, Int2 gridSize, Int2 end)
    {
        var result = new List<Int2>();
        var endNode = table[end.x + end.y * gridSize.x];
        if (endNode.cameFromNodeIndex == -1) return result;
        result.Add(new Int2(endNode.x, endNode.y));
        var current = endNode;
        while (current.cameFromNodeIndex != -1)
        {
            current = table[current.cameFromNodeIndex];
            result.Add(new Int2(current.x, current.y));
        }
        return result;
    }

    public static List<Int2> FindPath(bool[] walkable, int width, int height, Int2 start, Int2 end)
    {
        var table = Snapshot(walkable, width, height);
        Search(table, new Int2(width, height), start, end);
        return Path(table, new Int2(width, height), end);
    }

    /// <summary>
    /// Needs a non-empty list, which the loop condition in Search ensures. Only a strictly lower
    /// fCost replaces the current choice, so the earliest entry wins a tie.
    /// </summary>
    private static int Lowest(List<int> openList, PathNode[] table)
    {
        var lowest = table[openList[0]];
        for (int i = 1; i < openList.Count; i++)
        {
            var candidate = table[openList[i]];
            if (candidate.fCost < lowest.fCost) lowest = candidate;
        }
        return lowest.index;
    }

    /// <summary>
    /// A diagonal step costs 15 and a straight one 10, so 3 across and 1 up is 15 × 1 + 10 × 2 =
    /// 35. The formula serves both as step cost and as estimate to the end; it is exact on open
    /// ground and obstacles can only lengthen the route, so the estimate is never too high.
    /// </summary>
    private static int Cost(Int2 a, Int2 b)
    {
        int dx = Math.Abs(a.x - b.x), dy = Math.Abs(a.y - b.y);
        return 15 * Math.Min(dx, dy) + 10 * Math.Abs(dx - dy);
    }
}
