// One search's own node table. It reads as a full copy of the update's snapshot, but it only stores the nodes the
// search touched (found again through a small open-addressing map), so a search costs the cells it reaches instead of the whole grid, and 200 tables
// of one update do not push each other out of the cache. Once searched, an untouched node reads as the snapshot's
// node with its hCost towards the end cell and no predecessor, which is what the search's first step writes into it.
using Engine.Entities;
using PathNode = ShutterRush.Navigation.Pathfinding.PathNode;

namespace ShutterRush.Navigation;

public sealed class PathNodeTable
{
    private NativeArray<PathNode>? _snapshot;
    private PathNode[] _nodes = new PathNode[64];
    private int _count;
    private int[] _mapKeys = new int[128];   // cell index, −1 for an empty place
    private int[] _mapSlots = new int[128];
    private int _mapMask;
    private bool _searched;
    private Int2 _end;

    public int Length { get; private set; }

    /// <summary>Starts over as a fresh copy of <paramref name="snapshot"/>, which must outlive this use of the table.</summary>
    public void CopyFrom(NativeArray<PathNode> snapshot)
    {
        _snapshot = snapshot;
        Length = snapshot.Length;
        _count = 0;
        _searched = false;
    }

    public PathNode this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside a node table of {Length} cells.");
            int at = SlotOf(index);
            return at >= 0 ? _nodes[at] : Fresh(index);
        }
    }

    /// <summary>Writes the whole table out (for checks and inspection).</summary>
    public void CopyTo(Span<PathNode> destination)
    {
        for (int i = 0; i < Length; i++) destination[i] = Fresh(i);
        for (int i = 0; i < _count; i++) destination[_nodes[i].index] = _nodes[i];
    }

    internal PathNode Fresh(int index, Int2 end)
    {
        var node = _snapshot![index];
        node.hCost = Pathfinding.CalculateDistanceCost(new Int2(node.x, node.y), end);
        node.cameFromNodeIndex = -1;
        return node;
    }

    /// <summary>Keeps the nodes a search changed; <paramref name="nodes"/> need not be in index order.</summary>
    internal void StoreSearch(Int2 end, ReadOnlySpan<PathNode> nodes)
    {
        _end = end;
        _searched = true;
        _count = nodes.Length;
        if (_nodes.Length < _count) _nodes = new PathNode[Math.Max(_count, _nodes.Length * 2)];
        nodes.CopyTo(_nodes);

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
            int index = _nodes[slot].index;
            int at = Hash(index) & _mapMask;
            while (_mapKeys[at] != -1) at = (at + 1) & _mapMask;
            _mapKeys[at] = index;
            _mapSlots[at] = slot;
        }
    }

    private int SlotOf(int index)
    {
        if (_count == 0) return -1;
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

    private PathNode Fresh(int index) => _searched ? Fresh(index, _end) : _snapshot![index];
}
