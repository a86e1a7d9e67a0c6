// The node table of the grid searched last, kept between updates and rebuilt only when the grid is another one or
// one of its cells reported a change, so an update with unchanged walls costs nothing here. Main thread only.
using Engine.Entities;
using PathNode = ShutterRush.Navigation.Pathfinding.PathNode;

namespace ShutterRush.Navigation;

internal sealed class GridSnapshot : IDisposable
{
    private Grid<GridNode>? _grid;
    private NativeArray<PathNode>? _nodes;
    private byte[] _walkable = Array.Empty<byte>();
    private bool _dirty = true;
    // A cell holding a node of another grid changes without telling this grid: such a grid is read every time.
    private bool _untracked;
    private readonly EventHandler<OnGridObjectChangedEventArgs> _onChanged;

    public GridSnapshot() => _onChanged = (_, _) => _dirty = true;

    /// <summary>The snapshot of <paramref name="grid"/> as it is now; valid until the next call or disposal.</summary>
    public NativeArray<PathNode> Of(Grid<GridNode> grid)
    {
        if (!ReferenceEquals(grid, _grid))
        {
            if (_grid is not null) _grid.OnGridObjectChanged -= _onChanged;
            _grid = grid;
            grid.OnGridObjectChanged += _onChanged;
            _dirty = true;
        }
        int cells = grid.Width * grid.Height;
        if (_nodes is null || _nodes.Length != cells)
        {
            _nodes?.Dispose();
            _nodes = new NativeArray<PathNode>(cells, Allocator.Persistent);
            _walkable = new byte[cells];
            _dirty = true;
        }
        if (_dirty || _untracked)
        {
            _dirty = false;
            var nodes = _nodes.AsSpan();
            _untracked = !Pathfinding.FillPathNodes(grid, nodes);
            for (int i = 0; i < nodes.Length; i++) _walkable[i] = nodes[i].isWalkable ? (byte)1 : (byte)0;
            WallsVersion = PathNodeTable.NewWallsVersion();
        }
        return _nodes;
    }

    /// <summary>The walkable flags of the last snapshot, one byte a cell, for the searches to read compactly.</summary>
    public byte[] Walkable => _walkable;

    /// <summary>Names the content of <see cref="Walkable"/>; a new number each time it is filled.</summary>
    public int WallsVersion { get; private set; }

    public void Dispose()
    {
        if (_grid is not null) _grid.OnGridObjectChanged -= _onChanged;
        _grid = null;
        _nodes?.Dispose();
        _nodes = null;
    }
}
