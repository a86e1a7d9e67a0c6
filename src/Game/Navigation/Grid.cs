// A flat rectangular grid of square cells on the ground plane: grid x is world x, grid y is world z, height ignored.
// Owns one object per cell and raises a change event per changed cell. Main thread only.
using System.Numerics;

namespace ShutterRush.Navigation;

public sealed class Grid<TGridObject>
{
    public event EventHandler<OnGridObjectChangedEventArgs>? OnGridObjectChanged;

    private readonly int width;
    private readonly int height;
    private readonly float cellSize;
    private readonly Vector3 originPosition;
    private readonly TGridObject?[,] gridArray;

    /// <summary>Fills cells x-major: x from 0 in the outer loop, y from 0 in the inner one. The factory may return null.</summary>
    public Grid(int width, int height, float cellSize, Vector3 originPosition, Func<Grid<TGridObject>, int, int, TGridObject?> createGridObject)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be a positive number.");
        ArgumentNullException.ThrowIfNull(createGridObject);
        this.width = width;
        this.height = height;
        this.cellSize = cellSize;
        this.originPosition = originPosition;
        gridArray = new TGridObject?[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                gridArray[x, y] = createGridObject(this, x, y);
    }

    public int Width => width;
    public int Height => height;
    public float CellSize => cellSize;
    public Vector3 Origin => originPosition;

    /// <summary>The cell's corner with the smallest x and z, at the origin's height.</summary>
    public Vector3 GetWorldPosition(int x, int y) => new(x * cellSize + originPosition.X, originPosition.Y, y * cellSize + originPosition.Z);

    /// <summary>The cell holding the point; not clamped, so it may lie outside the grid.</summary>
    public void GetXY(Vector3 worldPosition, out int x, out int y)
    {
        x = FloorToInt((worldPosition.X - originPosition.X) / cellSize);
        y = FloorToInt((worldPosition.Z - originPosition.Z) / cellSize);
    }

    // The plain cast turns NaN into 0, a real cell; a broken position must land outside the grid instead.
    private static int FloorToInt(float value) => float.IsNaN(value) ? int.MinValue : (int)MathF.Floor(value);

    public bool IsInside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    public TGridObject? GetGridObject(int x, int y) => IsInside(x, y) ? gridArray[x, y] : default;

    public TGridObject? GetGridObject(Vector3 worldPosition)
    {
        GetXY(worldPosition, out int x, out int y);
        return GetGridObject(x, y);
    }

    public void SetGridObject(int x, int y, TGridObject? value)
    {
        if (!IsInside(x, y)) return;
        gridArray[x, y] = value;
        TriggerGridObjectChanged(x, y);
    }

    public void SetGridObject(Vector3 worldPosition, TGridObject? value)
    {
        GetXY(worldPosition, out int x, out int y);
        SetGridObject(x, y, value);
    }

    /// <summary>Tells the listeners that cell (x, y) changed.</summary>
    public void TriggerGridObjectChanged(int x, int y) => OnGridObjectChanged?.Invoke(this, new OnGridObjectChangedEventArgs(x, y));
}
