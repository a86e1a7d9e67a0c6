using Engine;

namespace ShutterRush.Navigation;

/// <summary>Creates the level's walkable grid at this object's position and hands it to the grid holder.</summary>
public sealed class PFGridSetup : Component
{
    public int gridWidth = 10;
    public int gridHeight = 10;
    public float cellSize = 1f;
    public Grid<GridNode>? pathfindingGrid;

    protected override void Start()
    {
        if (gridWidth < 1 || gridHeight < 1 || !(cellSize > 0f))
        {
            Log.Warning($"grid set-up needs a width and height of at least 1 and a positive cell size, got {gridWidth} x {gridHeight} with cell size {cellSize}", this);
            return;
        }
        pathfindingGrid = new Grid<GridNode>(gridWidth, gridHeight, cellSize, Transform.Position, static (g, x, y) => new GridNode(g, x, y, true));
        PFGridHolder.instance.Grid = pathfindingGrid;
    }
}
