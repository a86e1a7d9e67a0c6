/*
 * Pins the search on small hand-drawn maps, where each expected path can be checked by eye, and
 * tests its cost, index and selection helpers directly. Each map goes through both the fast search
 * and the literal one, so the two must agree with the written answer and not merely with each
 * other.
 */
using Engine.Entities;
using ShutterRush.Navigation;
using static Game.Tests.Navigation.GridMaps;

namespace Game.Tests.Navigation;

public class SearchTests
{
    /// <summary>
    /// Each row holds a reason, the map, start, end and the expected cells from end to start. The
    /// first map string is y = 0.
    /// </summary>
    public static TheoryData<string, string[], Int2, Int2, string> Cases => new()
    {
        { "start = end gives no path", new[] { "...", "...", "..." }, new(1, 1), new(1, 1), "" },
        { "side by side", new[] { "...", "...", "..." }, new(0, 0), new(1, 0), "(1, 0) (0, 0)" },
        { "two diagonal steps beat four side steps", new[] { "...", "...", "..." }, new(0, 0), new(2, 2), "(2, 2) (1, 1) (0, 0)" },
        { "blocked end", new[] { "...", ".#.", "..." }, new(0, 0), new(1, 1), "" },
        { "walled-off end", new[] { "..#..", "..#..", "..#.." }, new(0, 1), new(4, 1), "" },
        { "between corner-touching walls", new[] { ".#", "#." }, new(0, 0), new(1, 1), "(1, 1) (0, 0)" },
        { "start on a blocked cell", new[] { "#..", "..." }, new(0, 0), new(2, 0), "(2, 0) (1, 0) (0, 0)" },
        // (1,0) and (1,1) tie at f = 25; (1,0) stands first in the open list and becomes the end's predecessor.
        { "tie goes to the earlier open-list entry", new[] { "...", "..." }, new(0, 0), new(2, 1), "(2, 1) (1, 0) (0, 0)" },
        { "detour round a wall", new[] { ".....", ".###.", "....." }, new(0, 1), new(4, 1), "(4, 1) (3, 0) (2, 0) (1, 0) (0, 1)" },
        { "one-cell grid", new[] { "." }, new(0, 0), new(0, 0), "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Search_GivesTheExpectedCells(string why, string[] map, Int2 start, Int2 end, string expected)
    {
        var grid = Grid(map);
        // Compares by hand so that a failure shows the case's reason.
        Assert.True(expected == Format(FindPath(grid, start, end)), why);
        Assert.Equal(expected, Format(LiteralAStar.FindPath(Walkable(grid), grid.Width, grid.Height, start, end)));
    }

    [Fact]
    public void DistanceCost_IsOctile()
    {
        Assert.Equal(10, Pathfinding.CalculateDistanceCost(new(0, 0), new(1, 0)));
        Assert.Equal(15, Pathfinding.CalculateDistanceCost(new(3, 3), new(2, 2)));
        // The offsets are 2 and 5: two diagonal steps at 15 cover the smaller one, and three
        // straight steps at 10 the rest, 60 in all.
        Assert.Equal(15 * 2 + 10 * 3, Pathfinding.CalculateDistanceCost(new(0, 5), new(2, 0)));
        Assert.Equal(7 + 3 * 5, Pathfinding.CalculateIndex(7, 3, 5));
    }

    [Fact]
    public void LowestCostSelection_TakesFirstOfEqualCosts()
    {
        var table = new Pathfinding.PathNode[4];
        int[] f = { 30, 20, 25, 20 };
        for (int i = 0; i < 4; i++) table[i] = new Pathfinding.PathNode { index = i, fCost = f[i] };
        // Nodes 1 and 3 share the lowest cost, 20. The order of the open list decides between
        // them, not the node index, so the reordered list below yields 3.
        Assert.Equal(1, Pathfinding.GetLowestCostFNodeIndex(new[] { 0, 1, 2, 3 }, table));
        Assert.Equal(3, Pathfinding.GetLowestCostFNodeIndex(new[] { 0, 3, 2, 1 }, table));
    }
}
