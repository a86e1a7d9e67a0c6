// One search's own node table. It reads as a full copy of the update's snapshot (an untouched one, as the system builds
// it: every gCost the largest value, no predecessors), but it only stores what the search
// changed: for each node it relaxed, the best known cost and predecessor (everything else of a node follows from the
// snapshot and the end cell), plus the path from the end cell, taken while the search's data was still in the cache.
// So a search costs the cells it reaches rather than the whole grid, and the results step reads a few contiguous bytes.
// Untouched nodes read as the snapshot's node with hCost towards the end cell and no predecessor, which is what the
// search's first step writes into every node.
using Engine.Entities;
using PathNode = ShutterRush.Navigation.Pathfinding.PathNode;

namespace ShutterRush.Navigation;

public sealed class PathNodeTable
{
    /// <summary>What a search changed in one node.</summary>
    internal struct Entry
    {
        public int Index;
        public int GCost;
        public int CameFrom;
    }

    private NativeArray<PathNode>? _snapshot;
    private bool _searched;
    private Int2 _end;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private Int2[] _path = new Int2[64];
    private int _pathLength;
    private int _pathEnd = -1;
    private int _endIndex = -1;   // the end cell's node, answered without the map
    private int _endEntry = -1;

    // Index → entry map, built only when single nodes are read (inspection, the plain path walk).
    private int[] _mapKeys = Array.Empty<int>();
    private int[] _mapSlots = Array.Empty<int>();
    private int _mapMask;
    private bool _mapBuilt;

    public int Length { get; private set; }

    /// <summary>Starts over as a fresh copy of <paramref name="snapshot"/>, which must outlive this use of the table.</summary>
    public void CopyFrom(NativeArray<PathNode> snapshot)
    {
        var nodes = snapshot.AsSpan();
        if (_ownWalkable.Length < nodes.Length) _ownWalkable = new byte[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) _ownWalkable[i] = nodes[i].isWalkable ? (byte)1 : (byte)0;
        CopyFrom(snapshot, _ownWalkable, NewWallsVersion());
    }

    /// <summary>
    /// As <see cref="CopyFrom(NativeArray{PathNode})"/> with the snapshot's walkable flags already packed one byte a
    /// cell; <paramref name="walls"/> names their content (<see cref="NewWallsVersion"/>), so flags filled again get a new one.
    /// </summary>
    internal void CopyFrom(NativeArray<PathNode> snapshot, byte[] walkable, long walls)
    {
        _snapshot = snapshot;
        Walkable = walkable;
        WallsVersion = walls;
        Length = snapshot.Length;
        _searched = false;
        _count = 0;
        _pathLength = 0;
        _pathEnd = -1;
        _endIndex = -1;
        _mapBuilt = false;
    }

    public PathNode this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside a node table of {Length} cells.");
            if (!_searched) return _snapshot![index];
            if (index == _endIndex) return _endEntry >= 0 ? Changed(_entries[_endEntry]) : Fresh(index, _end);
            if (!_mapBuilt) BuildMap();
            int at = SlotOf(index);
            return at >= 0 ? Changed(_entries[at]) : Fresh(index, _end);
        }
    }

    /// <summary>Writes the whole table out (for checks and inspection).</summary>
    public void CopyTo(Span<PathNode> destination)
    {
        for (int i = 0; i < Length; i++) destination[i] = _searched ? Fresh(i, _end) : _snapshot![i];
        for (int i = 0; i < _count; i++) destination[_entries[i].Index] = Changed(_entries[i]);
    }

    /// <summary>The cells from <paramref name="endIndex"/> back to the start, when the search recorded them.</summary>
    public bool TryGetPath(int endIndex, out ReadOnlySpan<Int2> cells)
    {
        if (_searched && endIndex == _pathEnd)
        {
            cells = new ReadOnlySpan<Int2>(_path, 0, _pathLength);
            return true;
        }
        cells = default;
        return false;
    }

    /// <summary>The snapshot this table starts from, for the search to read.</summary>
    internal ReadOnlySpan<PathNode> Snapshot => _snapshot!.AsSpan();

    /// <summary>The snapshot's walkable flags, one byte a cell, for the search to read compactly.</summary>
    internal byte[] Walkable { get; private set; } = Array.Empty<byte>();

    /// <summary>Names the content of <see cref="Walkable"/>: searches keep what they learnt of the walls while it stays the same.</summary>
    internal long WallsVersion { get; private set; }

    private static long s_wallsVersions;

    /// <summary>A number no walkable flags had before, for flags just filled.</summary>
    internal static long NewWallsVersion() => Interlocked.Increment(ref s_wallsVersions);

    private byte[] _ownWalkable = Array.Empty<byte>();

    internal PathNode Fresh(int index, Int2 end)
    {
        var node = _snapshot![index];
        node.hCost = Pathfinding.CalculateDistanceCost(new Int2(node.x, node.y), end);
        node.cameFromNodeIndex = -1;
        return node;
    }

    /// <summary>Makes room for a search of a grid of <paramref name="cells"/> with the usual eight steps, so it grows nothing.</summary>
    internal void Reserve(int cells)
    {
        // A search with the usual steps reaches the start and at most eight cells per expansion, and each cell of
        // its path but the end was expanded.
        int reached = (int)Math.Min(cells, 1L + 8L * FindPathJob.MAX_EXPANSIONS);
        if (_entries.Length < reached) _entries = new Entry[reached];
        int path = LongestPath(cells);
        if (_path.Length < path) _path = new Int2[path];
    }

    /// <summary>The most cells a path found on a grid of <paramref name="cells"/> can hold.</summary>
    internal static int LongestPath(int cells) => Math.Min(cells, FindPathJob.MAX_EXPANSIONS + 1);

    /// <summary>Room for the <paramref name="changedNodes"/> nodes a search changed, to be filled in place and closed by <see cref="EndStore"/>.</summary>
    internal Span<Entry> BeginStore(Int2 end, int endIndex, int changedNodes)
    {
        _searched = true;
        _end = end;
        _endIndex = endIndex;
        _endEntry = -1;
        _count = 0;
        _pathLength = 0;
        _pathEnd = -1;
        _mapBuilt = false;
        if (_entries.Length < changedNodes) _entries = new Entry[Math.Max(changedNodes, _entries.Length * 2)];
        return _entries.AsSpan(0, changedNodes);
    }

    /// <summary>The entries of <see cref="BeginStore"/> are filled; <paramref name="endEntry"/> is the end node's, −1 when the search did not change it.</summary>
    internal void EndStore(int changedNodes, int endEntry)
    {
        _count = changedNodes;
        _endEntry = endEntry;
    }

    internal void StorePathCell(int endIndex, Int2 cell)
    {
        _pathEnd = endIndex;
        if (_pathLength == _path.Length) Array.Resize(ref _path, _pathLength * 2);
        _path[_pathLength++] = cell;
    }

    private PathNode Changed(Entry e)
    {
        var node = Fresh(e.Index, _end);
        node.gCost = e.GCost;
        node.cameFromNodeIndex = e.CameFrom;
        node.CalculateFCost();
        return node;
    }

    private void BuildMap()
    {
        int size = 16;
        while (size < _count * 2) size <<= 1;
        if (_mapKeys.Length < size)
        {
            _mapKeys = new int[size];
            _mapSlots = new int[size];
        }
        _mapMask = size - 1;
        Array.Fill(_mapKeys, -1, 0, size);
        for (int slot = 0; slot < _count; slot++)
        {
            int at = Hash(_entries[slot].Index) & _mapMask;
            while (_mapKeys[at] != -1) at = (at + 1) & _mapMask;
            _mapKeys[at] = _entries[slot].Index;
            _mapSlots[at] = slot;
        }
        _mapBuilt = true;
    }

    private int SlotOf(int index)
    {
        int at = Hash(index) & _mapMask;
        while (true)
        {
            int key = _mapKeys[at];
            if (key == index) return _mapSlots[at];
            if (key == -1) return -1;
            at = (at + 1) & _mapMask;
        }
    }

    private static int Hash(int index) => (int)((uint)index * 0x9E3779B1u >> 7);
}
