namespace ShutterRush.Navigation;

/// <summary>One navigation cell: whether it can be walked on.</summary>
public sealed class GridNode
{
    private readonly Grid<GridNode> grid;
    public readonly int x;
    public readonly int y;
    private bool isWalkable;

    public GridNode(Grid<GridNode> grid, int x, int y, bool isWalkable = true)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        this.x = x;
        this.y = y;
        this.isWalkable = isWalkable;
    }

    public Grid<GridNode> Grid => grid;

    public bool IsWalkable() => isWalkable;

    /// <summary>Raises the grid's change event every time, also when the flag does not change.</summary>
    public void SetIsWalkable(bool isWalkable)
    {
        this.isWalkable = isWalkable;
        grid.TriggerGridObjectChanged(x, y);
    }

    public override string ToString() => $"{x},{y}";
}
