using System.Numerics;
using Engine;
using Engine.Physics;
using ShutterRush.Navigation;

namespace Game.Tests.Navigation;

public class WallTests : LoopFixture
{
    private readonly Grid<GridNode> _grid;

    public WallTests()
    {
        _grid = GridMaps.Open(8, 8);
        PFGridHolder.instance.Grid = _grid;
    }

    /// <summary>
    /// The collider gets its size before the PFWall is added, so the bounds are final whenever the
    /// wall first reads them.
    /// </summary>
    private static PFWall Box(Vector3 centre, Vector3 size, bool moving = false)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        var wall = go.AddComponent<PFWall>();
        wall.isMoving = moving;
        return wall;
    }

    /// <summary>
    /// Scans x in the outer loop and y in the inner one, so the text has a fixed order and can be
    /// compared as a whole.
    /// </summary>
    private string Blocked()
    {
        var cells = new List<string>();
        for (int x = 0; x < _grid.Width; x++)
            for (int y = 0; y < _grid.Height; y++)
                if (!_grid.GetGridObject(x, y)!.IsWalkable()) cells.Add($"{x},{y}");
        return string.Join(" ", cells);
    }

    /// <summary>
    /// Unlike Blocked, this lists accepted samples in sampling order, so a cell repeats when
    /// several lattice points fall into it.
    /// </summary>
    private static string Cells(PFWall wall) => string.Join(" ", wall.previousGridPos);

    [Fact]
    public void StaticWall_BlocksItsLatticeCells_After0point2Seconds_AndNeverAgain()
    {
        // Box x and z in [1.9, 3.1]: lattice points 1.9 and 2.9 on each axis.
        var wall = Box(new Vector3(2.5f, 0.5f, 2.5f), new Vector3(1.2f, 1f, 1.2f));
        // 0.15 s ends before the start delay is over and 0.25 s after it, so the two runs bracket
        // the moment of blocking.
        Run(0.15);
        Assert.Equal("", Blocked());
        Run(0.1);
        Assert.True(wall.isInit);
        Assert.Equal("1,1 1,2 2,1 2,2", Blocked());
        Assert.Equal("1,1 1,2 2,1 2,2", Cells(wall)); // x in the outer loop

        // A refresh here would sample 5.4 and 6.4 on each axis and block cells 5 and 6 instead.
        wall.Transform.Position = new Vector3(6f, 0.5f, 6f);
        Frames(30);
        Assert.Equal("1,1 1,2 2,1 2,2", Blocked());
    }

    [Fact]
    public void Lattice_IsAnchoredAtTheBox_SoTheFarStripMayStayUnsampled()
    {
        // x in [0.5, 1.4]: only x = 0.5 is sampled, cell 1 stays free although the box reaches into it.
        Box(new Vector3(0.95f, 0.5f, 3.5f), new Vector3(0.9f, 1f, 0.2f));
        Run(0.25);
        Assert.Equal("0,3", Blocked());
    }

    [Fact]
    public void Lattice_StepsByRepeatedAddition_NotByMultiplication()
    {
        // x in [0, 1] sampled every 0.1: ten additions overshoot 1.0 in floats, so x = 1.0 (cell 1) is never sampled,
        // although 10 × 0.1 would land on it.
        var wall = Box(new Vector3(0.5f, 0.5f, 2.5f), new Vector3(1f, 1f, 0.05f));
        // The wall must initialise first: SetWall does nothing before that, and initialisation
        // sets the step to 1, which would replace an earlier 0.1.
        Run(0.25);
        wall.cellSize = 0.1f;
        wall.SetWall();
        Assert.Equal("0,2", Blocked());
    }

    [Fact]
    public void RaisedObstacle_IsSampledAtItsCentreHeight()
    {
        // The ground plane lies 4.5 below the box; sampling at height 0 would find nothing within 0.1.
        Box(new Vector3(4.5f, 5f, 4.5f), new Vector3(0.5f, 1f, 0.5f));
        Run(0.25);
        Assert.Equal("4,4", Blocked());
    }

    [Fact]
    public void FarAwayObstacle_WhereASteppedCoordinateStopsChanging_EndsItsRows()
    {
        // At 1e9 a float cannot grow by 1: the lattice would sample one point for ever.
        var wall = Box(new Vector3(1e9f, 0.5f, 1e9f), new Vector3(1000f, 1f, 1000f));
        // Floats near 1e9 lie 64 apart, so adding 1 gives the same number. That this run returns
        // at all shows the sampling loop ends.
        Run(0.25);
        Assert.True(wall.isInit);
        Assert.Equal("", Blocked());
    }

    [Fact]
    public void Sphere_OnlyLatticePointsWithinATenthOfTheColliderCount()
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(3f, 0.5f, 3f);
        go.AddComponent<SphereCollider>().Radius = 1f;
        var wall = go.AddComponent<PFWall>();
        // The bounds run from 2 to 4, so a step of 1 gives nine samples, of which the four corners
        // are rejected.
        Run(0.25);
        // The box corners lie 0.41 from the sphere; the points on its axes touch it.
        Assert.Equal("2,3 3,2 3,3 3,4 4,3", Cells(wall));
    }

    [Fact]
    public void MovingWall_RecomputesOnFramesThatAreMultiplesOfTheRate_FreeingCellsItLeft()
    {
        var wall = Box(new Vector3(1.5f, 0.5f, 1.5f), new Vector3(0.5f, 1f, 0.5f), moving: true);
        // One recompute can change several cells, so a set of frame numbers counts it once.
        var framesWithChanges = new SortedSet<int>();
        _grid.OnGridObjectChanged += (_, _) => framesWithChanges.Add(Time.FrameCount);
        Run(0.25);
        Assert.Equal("1,1", Blocked());
        // Drops the changes made by initialisation, whose frame depends on the start delay and not
        // on the refresh rate.
        framesWithChanges.Clear();

        wall.Transform.Position = new Vector3(4.5f, 0.5f, 1.5f);
        Frames(25);

        Assert.Equal("4,1", Blocked());
        Assert.All(framesWithChanges, f => Assert.Equal(0, f % 10));
        Assert.Equal(2, framesWithChanges.Count);
    }

    [Fact]
    public void MovingWall_OnAWarmGrid_TellsEachCellItChanges_WithoutAllocating()
    {
        // A cart or a turning bar: every refresh frees the cells it left and blocks the ones it covers.
        var wall = Box(new Vector3(1.5f, 0.5f, 1.5f), new Vector3(1.5f, 1f, 0.5f), moving: true);
        var told = new bool[_grid.Width, _grid.Height];
        int changes = 0;
        _grid.OnGridObjectChanged += (_, e) =>
        {
            told[e.x, e.y] = true;
            changes++;
        };
        Run(0.25);
        Array.Clear(told);
        wall.Transform.Position = new Vector3(4.5f, 0.5f, 5.5f);
        Frames(10);
        // The cells it left (x 0.75 and 1.75 at z 1.25) and the ones it covers now, each named in its own call.
        Assert.True(told[0, 1] && told[1, 1] && told[3, 5] && told[4, 5], "cells told: " + changes);
        Assert.False(told[5, 5] || told[2, 1]);
        Assert.Equal("3,5 4,5", Blocked());

        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                wall.Transform.Position = new Vector3(1.5f + (i % 4), 0.5f, 1.5f + (i % 3));
                Loop.Step();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OverlappingWalls_ARecomputeFreesSharedCells_UntilTheOtherRecomputes()
    {
        var a = Box(new Vector3(2f, 0.5f, 2f), new Vector3(1.8f, 1f, 0.5f));   // x 1.1..2.9, cells 1 and 2
        var b = Box(new Vector3(2.6f, 0.5f, 2f), new Vector3(0.5f, 1f, 0.5f)); // x 2.35..2.85, cell 2
        Run(0.25);
        Assert.Equal("1,1 2,1", Blocked());

        a.SetWall();
        // Cells do not count the walls covering them: when a leaves, it frees 2,1 even though b
        // still stands there.
        a.Transform.Position = new Vector3(2f, 0.5f, 6f);
        a.SetWall();
        Assert.Equal("1,5 2,5", Blocked()); // b's cell 2,1 was freed by a
        b.SetWall();
        Assert.Equal("1,5 2,1 2,5", Blocked());
    }

    [Fact]
    public void WallPastTheGridEdge_BlocksOnlyCellsInside()
    {
        // The samples are x 6.4, 7.4, 8.4 and z -0.6, 0.4; 8.4 and -0.6 fall outside the grid and
        // are skipped.
        Box(new Vector3(7.5f, 0.5f, 0f), new Vector3(2.2f, 1f, 1.2f)); // x 6.4..8.6, z -0.6..0.6
        Run(0.25);
        Assert.Equal("6,0 7,0", Blocked());
    }

    [Fact]
    public void ZeroExtent_WarnsWithBothCorners_AfterFreeingWhatItBlocked()
    {
        var wall = Box(new Vector3(3.5f, 0.5f, 3.5f), new Vector3(0.5f, 1f, 0.5f));
        Run(0.25);
        Assert.Equal("3,3", Blocked());

        // Zero width makes min x equal max x. Both corners are logged at height 0.00 although the
        // box reaches up to 1, so height plays no part in the check.
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(0f, 1f, 2f);
        wall.SetWall();

        Assert.Equal("", Blocked());
        Assert.Empty(wall.previousGridPos);
        Assert.Contains("invalid bound positions, min = (3.50, 0.00, 2.50), max = (3.50, 0.00, 4.50)", Capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ZeroCellSize_IsForcedTo0point25_OnlyOnceAGridIsSet()
    {
        var wall = Box(new Vector3(3.5f, 0.5f, 3.5f), new Vector3(0.5f, 1f, 0.5f));
        Frames(1);
        wall.SetWall(); // not initialised: no grid yet, nothing happens
        Assert.Empty(Capture.Messages(LogLevel.Warning));
        Assert.Equal(0f, wall.cellSize);

        Run(0.25);
        // Initialisation has filled in a step of 1 by now, so the zero has to be put back to reach
        // the fallback.
        wall.cellSize = 0f;
        wall.SetWall();
        Assert.Equal(0.25f, wall.cellSize);
        Assert.Contains("cannot set walls with cell size = 0, force it to 0.25", Capture.Messages(LogLevel.Warning));
        Assert.Equal("3,3", Blocked());
        Assert.Equal(9, wall.previousGridPos.Count); // 3.25, 3.5, 3.75 on each axis, all in cell 3,3
    }

    [Fact]
    public void DisabledDuringInitialisation_StillBlocks_ButStopsRefreshing()
    {
        var wall = Box(new Vector3(1.5f, 0.5f, 1.5f), new Vector3(0.5f, 1f, 0.5f), moving: true);
        Frames(1);
        // One frame has let the initialisation start; disabling the wall now does not cancel it,
        // but it does stop the later refreshes.
        wall.Enabled = false;
        Run(0.25);
        Assert.Equal("1,1", Blocked());
        wall.Transform.Position = new Vector3(5.5f, 0.5f, 5.5f);
        Frames(25);
        Assert.Equal("1,1", Blocked());
    }
}
