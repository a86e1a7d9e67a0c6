/*
 * Checks how a grid turns world positions into cells and back, in what order it calls its factory,
 * when its change event fires and which sizes its constructor refuses. World x gives a cell's x
 * and world z gives its y. MakeGrid supplies the usual grid of 4 by 3 cells of size 2 at the world
 * origin, and the literal indices and bounds in the tests rely on those defaults.
 */
using System.Numerics;
using ShutterRush.Navigation;

namespace Game.Tests.Navigation;

public class GridTests
{
    private static Grid<GridNode> MakeGrid(int w = 4, int h = 3, float cell = 2f, Vector3 origin = default) =>
        new(w, h, cell, origin, (g, x, y) => new GridNode(g, x, y, true));

    /// <summary>
    /// The index is the floor of the offset divided by 2: 1.999 gives 0, and -0.001 gives -1 where
    /// truncation would give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(2f, 0f, 1, 0)]       // on a boundary: the larger index
    [InlineData(1.999f, 4f, 0, 2)]
    [InlineData(-1f, 0f, -1, 0)]     // half a cell below the origin
    [InlineData(0f, -0.001f, 0, -1)]
    [InlineData(9f, 7f, 4, 3)]       // past the far edge, not clamped
    [InlineData(float.NaN, 1f, int.MinValue, 0)] // a broken position lies outside, not in cell 0
    [InlineData(1e30f, -1e30f, int.MaxValue, int.MinValue)]
    public void GetXY_FloorsRelativeToOrigin(float wx, float wz, int x, int y)
    {
        var grid = MakeGrid();
        // The height of 123 must not influence the cell.
        grid.GetXY(new Vector3(wx, 123f, wz), out int gx, out int gy);
        Assert.Equal((x, y), (gx, gy));
        bool inside = x >= 0 && y >= 0 && x < 4 && y < 3;
        Assert.Equal(inside, grid.GetGridObject(new Vector3(wx, 0f, wz)) is not null);
    }

    [Fact]
    public void OffsetOrigin_WorldCornerAndBack()
    {
        var grid = MakeGrid(origin: new Vector3(10f, 1.5f, -4f));
        // 10 + 3 × 2 = 16 and -4 + 2 × 2 = 0; the height 1.5 is the origin's own.
        Assert.Equal(new Vector3(16f, 1.5f, 0f), grid.GetWorldPosition(3, 2));
        grid.GetXY(new Vector3(16.5f, 0f, 0.5f), out int x, out int y);
        Assert.Equal((3, 2), (x, y));
        grid.GetXY(new Vector3(9f, 0f, -4f), out x, out _);
        Assert.Equal(-1, x);
    }

    [Fact]
    public void Factory_VisitsXMajor_AndMayReturnNull()
    {
        var order = new List<(int, int)>();
        var grid = new Grid<GridNode>(2, 3, 1f, Vector3.Zero, (g, x, y) =>
        {
            order.Add((x, y));
            return null;
        });
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2) }, order);
        Assert.Null(grid.GetGridObject(1, 1));
    }

    [Fact]
    public void ChangeEvent_ArgumentsKeptByAListenerStayThoseOfTheirChange()
    {
        var grid = MakeGrid();
        var kept = new List<OnGridObjectChangedEventArgs>();
        grid.OnGridObjectChanged += (_, e) => kept.Add(e);

        grid.TriggerGridObjectChanged(2, 1);
        grid.TriggerGridObjectChanged(0, 2);

        // Compared by value, so one argument object reused for both changes would show up as (0,
        // 2) twice.
        Assert.Equal(new[] { new OnGridObjectChangedEventArgs(2, 1), new OnGridObjectChangedEventArgs(0, 2) }, kept);
    }

    [Fact]
    public void ChangeEvent_OncePerSetIsWalkable_EvenWhenUnchanged_NotOutsideTheGrid()
    {
        var grid = MakeGrid();
        var seen = new List<(object?, int, int)>();
        grid.OnGridObjectChanged += (s, e) => seen.Add((s, e.x, e.y));
        var node = grid.GetGridObject(2, 1)!;

        node.SetIsWalkable(false);
        node.SetIsWalkable(false);
        node.SetIsWalkable(true);
        grid.SetGridObject(-1, 0, null);
        grid.SetGridObject(4, 0, null);
        grid.SetGridObject(new Vector3(1f, 0f, 5f), null); // cell (0, 2)

        // Three calls on the node give three events, although the second changes nothing; the two
        // sets outside the grid add none.
        Assert.Equal(new[] { (grid, 2, 1), (grid, 2, 1), (grid, 2, 1), (grid, 0, 2) }, seen.Select(t => ((Grid<GridNode>)t.Item1!, t.Item2, t.Item3)));
        Assert.True(node.IsWalkable());
        Assert.Null(grid.GetGridObject(0, 2));
    }

    /// <summary>
    /// NaN has its own row because it fails every ordered comparison, so a plain check for cellSize
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1f, "width")]
    [InlineData(3, -1, 1f, "height")]
    [InlineData(3, 3, 0f, "cellSize")]
    [InlineData(3, 3, float.NaN, "cellSize")]
    public void BadSize_IsRefusedByName(int w, int h, float cell, string param)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new Grid<GridNode>(w, h, cell, Vector3.Zero, (_, _, _) => null));
        Assert.Equal(param, ex.ParamName);
    }
}
