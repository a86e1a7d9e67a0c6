/*
 * Checks how PFGridSetup puts its grid into PFGridHolder, where other code picks it up. AddSetup
 * creates the component and fills in its size, and the grid is built only when the next frame
 * starts it, so every test runs a frame before looking at the result. Until then the holder keeps
 * the grid it had, at first a 2 by 2 placeholder without nodes.
 */
using System.Numerics;
using Engine;
using ShutterRush.Navigation;

namespace Game.Tests.Navigation;

public class GridSetupTests : LoopFixture
{
    [Fact]
    public void Holder_StartsWithNodelessPlaceholder()
    {
        var grid = PFGridHolder.instance.Grid;
        Assert.Equal((2, 2, 1f, Vector3.Zero), (grid.Width, grid.Height, grid.CellSize, grid.Origin));
        Assert.Null(grid.GetGridObject(0, 0));
        // If each read gave a new holder, a grid stored through one would be lost to the next
        // reader.
        Assert.Same(PFGridHolder.instance, PFGridHolder.instance);
    }

    [Fact]
    public void Setup_OnStart_ReplacesHolderGrid_WithWalkableGridAtItsPosition()
    {
        var first = AddSetup(new Vector3(1f, 0.5f, 2f), 6, 4, 0.5f);
        Frames(1);
        var grid = PFGridHolder.instance.Grid;
        Assert.Same(first.pathfindingGrid, grid);
        Assert.Equal((6, 4, 0.5f, new Vector3(1f, 0.5f, 2f)), (grid.Width, grid.Height, grid.CellSize, grid.Origin));
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 4; y++)
                Assert.True(grid.GetGridObject(x, y) is { } n && n.IsWalkable() && n.x == x && n.y == y && n.Grid == grid);

        var second = AddSetup(Vector3.Zero, 3, 3, 1f);
        // Marks the first grid, so the last check can tell that the second setup did not reset it.
        grid.GetGridObject(0, 0)!.SetIsWalkable(false);
        Frames(1);
        Assert.Same(second.pathfindingGrid, PFGridHolder.instance.Grid);
        Assert.False(grid.GetGridObject(0, 0)!.IsWalkable()); // the old grid is left as it was
    }

    [Fact]
    public void Setup_WithBadSize_WarnsAndKeepsTheHolderGrid()
    {
        var before = PFGridHolder.instance.Grid;
        // Grid's constructor throws on a width of 0, so the setup has to turn this into a warning.
        AddSetup(Vector3.Zero, 0, 5, 1f);
        Frames(1);
        Assert.Same(before, PFGridHolder.instance.Grid);
        Assert.Contains(Capture.Messages(LogLevel.Warning), m => m.Contains("0 x 5"));
    }

    private static PFGridSetup AddSetup(Vector3 position, int w, int h, float cell)
    {
        var go = new GameObject("Grid");
        go.Transform.Position = position;
        var setup = go.AddComponent<PFGridSetup>();
        setup.gridWidth = w;
        setup.gridHeight = h;
        setup.cellSize = cell;
        return setup;
    }
}
