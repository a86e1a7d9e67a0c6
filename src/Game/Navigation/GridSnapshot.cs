// The node table of the grid searched last, kept between updates: built again when the grid is another one, and
// only the cells that reported a change read again, so an update with unchanged walls costs nothing here and one
// after a wall moved costs the cells it touched. Main thread only.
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
    // Cells that reported a change since the last snapshot, each once; when there are more, the whole grid is read.
    private int[] _changed = Array.Empty<int>();
    private int _changedCount;
    private bool[] _queued = Array.Empty<bool>();

    public GridSnapshot() => _onChanged = (_, e) => Changed(e.x, e.y);

    private void Changed(int x, int y)
    {
        if (_dirty || _grid is null) return;
        if (!_grid.IsInside(x, y) || _changedCount == _changed.Length)
        {
            _dirty = true;
            return;
        }
        int index = Pathfinding.CalculateIndex(x, y, _grid.Width);
        if (_queued[index]) return;
        _queued[index] = true;
        _changed[_changedCount++] = index;
    }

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
            _queued = new bool[cells];
            _changed = new int[Math.Max(16, cells / 8)];
            _changedCount = 0;
            _dirty = true;
        }
        var nodes = _nodes.AsSpan();
        if (_dirty || _untracked)
        {
            _dirty = false;
            _untracked = !Pathfinding.FillPathNodes(grid, nodes);
            for (int i = 0; i < nodes.Length; i++) _walkable[i] = nodes[i].isWalkable ? (byte)1 : (byte)0;
            WallsVersion = PathNodeTable.NewWallsVersion();
        }
        else if (_changedCount > 0)
        {
            int width = grid.Width;
            for (int k = 0; k < _changedCount; k++)
            {
                int index = _changed[k];
                int y = index / width;
                if (!Pathfinding.FillPathNode(grid, index - y * width, y, nodes)) _untracked = true;
                _walkable[index] = nodes[index].isWalkable ? (byte)1 : (byte)0;
            }
            WallsVersion = PathNodeTable.NewWallsVersion();
        }
        for (int k = 0; k < _changedCount; k++) _queued[_changed[k]] = false;
        _changedCount = 0;
        return _nodes;
    }

    /// <summary>The walkable flags of the last snapshot, one byte a cell, for the searches to read compactly.</summary>
    public byte[] Walkable => _walkable;

    /// <summary>Names the content of <see cref="Walkable"/>; a new number each time it is filled.</summary>
    public long WallsVersion { get; private set; }

    public void Dispose()
    {
        if (_grid is not null) _grid.OnGridObjectChanged -= _onChanged;
        _grid = null;
        _nodes?.Dispose();
        _nodes = null;
    }
}
