using System.Numerics;
using Engine.Entities;
using ShutterRush.Content;
using ShutterRush.Navigation;

namespace Game.Tests.Navigation;

public sealed class WaypointPointTests
{
    [Theory]
    // Every shipped level's grid, and cell sizes either side of 1: the waypoint is the middle of its cell, half a
    // cell from each side, so a follower passing a wall's cell brushes neither neighbour.
    [MemberData(nameof(Grids))]
    public void WaypointPoint_IsTheCellsCentre_WhateverTheCellSize(float cellSize, Vector3 origin)
    {
        var grid = new Grid<GridNode>(20, 20, cellSize, origin, static (g, x, y) => new GridNode(g, x, y, true));
        foreach (var cell in new[] { new Int2(0, 0), new Int2(3, 7), new Int2(19, 19) })
        {
            var p = PathPosition.WorldPoint(cell, origin, cellSize);
            var corner = grid.GetWorldPosition(cell.x, cell.y);
            Assert.Equal(cellSize / 2f, p.X - corner.X, 4);
            Assert.Equal(cellSize / 2f, p.Z - corner.Z, 4);
            grid.GetXY(p, out int x, out int y);
            Assert.Equal((cell.x, cell.y), (x, y));
        }
    }

    public static TheoryData<float, Vector3> Grids()
    {
        var data = new TheoryData<float, Vector3> { { 1f, Vector3.Zero }, { 2f, new Vector3(-3f, 0f, 4f) } };
        foreach (var l in LevelCatalog.Load(LevelCatalog.BuiltInFolder).Levels.DistinctBy(l => (l.Grid.CellSize, l.Grid.Origin)))
            data.Add(l.Grid.CellSize, l.Grid.Origin);
        return data;
    }
}
