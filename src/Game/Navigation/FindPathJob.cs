// One A* search on its own node table, run on a worker thread. It gives exactly the answer of the plain search with
// linear open and closed lists: the same expansions in the same order, the same 9999-expansion cap, and ties of the
// lowest fCost going to the entry that stands first in the open list as reordered by swap-with-last removal.
// What is faster keeps those answers: membership flags per node instead of list scans, a heap over the open list
// ordered by (fCost, list position) instead of a scan for the leftmost lowest one, and working nodes kept in a small
// per-thread scratch instead of a whole grid-sized table.
using Engine.Entities;
using static ShutterRush.Navigation.Pathfinding;

namespace ShutterRush.Navigation;

public struct FindPathJob : IJob
{
    public const int MAX_EXPANSIONS = 9999;

    private const byte OPEN = 1;
    private const byte CLOSED = 2;

    public Int2 gridSize;
    public PathNodeTable pathNodeArray;
    public Int2 startPosition;
    public Int2 endPosition;
    public Entity entity;
    public NativeArray<Int2> neighbourOffsetArray;

    public void Execute()
    {
        if (!IsPositionInsideGrid(startPosition, gridSize) || !IsPositionInsideGrid(endPosition, gridSize)) return;
        Search(pathNodeArray, gridSize, startPosition, endPosition, neighbourOffsetArray.AsSpan());
    }

    /// <summary>Searches the table in place; afterwards the end node's cameFromNodeIndex is −1 when there is no path.</summary>
    public static void Search(PathNodeTable table, Int2 gridSize, Int2 startPosition, Int2 endPosition, ReadOnlySpan<Int2> offsets)
    {
        int width = gridSize.x, height = gridSize.y, n = width * height;
        if (table.Length != n) throw new ArgumentException($"node table has {table.Length} entries, the grid {width} x {height} needs {n}.", nameof(table));

        // Working nodes live in this thread's scratch, reached by cell index through a stamped slot map, and go into
        // the table once at the end.
        var scratch = t_scratch ??= new Scratch();
        scratch.Begin(table, n, endPosition);
        int endNodeIndex = CalculateIndex(endPosition.x, endPosition.y, width);
        int startSlot = scratch.Touch(CalculateIndex(startPosition.x, startPosition.y, width));
        ref var startNode = ref scratch.Nodes[startSlot];
        startNode.gCost = 0;
        startNode.CalculateFCost();

        var open = scratch.Open;
        open.Clear();
        try
        {
            open.Append(startSlot, startNode.fCost, scratch.OpenPosition, scratch.HeapIndex);
            scratch.State[startSlot] = OPEN;
            int expanded = 0;

            while (open.Count > 0)
            {
                int currentSlot = open.LowestFirst();
                var current = scratch.Nodes[currentSlot];
                if (expanded >= MAX_EXPANSIONS || current.index == endNodeIndex) break;

                open.RemoveLowest(scratch.OpenPosition[currentSlot], scratch.OpenPosition, scratch.HeapIndex);
                expanded++;
                scratch.State[currentSlot] = CLOSED;

                for (int i = 0; i < offsets.Length; i++)
                {
                    int nx = current.x + offsets[i].x, ny = current.y + offsets[i].y;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int slot = scratch.Touch(nx + ny * width);
                    if (scratch.State[slot] == CLOSED) continue;
                    ref var neighbour = ref scratch.Nodes[slot];
                    if (!neighbour.isWalkable) continue;

                    int tentative = current.gCost + CalculateDistanceCost(new Int2(current.x, current.y), new Int2(nx, ny));
                    if (tentative >= neighbour.gCost) continue;
                    neighbour.cameFromNodeIndex = current.index;
                    neighbour.gCost = tentative;
                    neighbour.CalculateFCost();

                    if (scratch.State[slot] == OPEN) open.Lower(slot, neighbour.fCost, scratch.OpenPosition, scratch.HeapIndex);
                    else
                    {
                        scratch.State[slot] = OPEN;
                        open.Append(slot, neighbour.fCost, scratch.OpenPosition, scratch.HeapIndex);
                    }
                }
            }
            scratch.StoreInto(table, endNodeIndex);
        }
        finally
        {
            scratch.End();
        }
    }

    [ThreadStatic] private static Scratch? t_scratch;

    // Per-thread working set of one search: the touched nodes in touch order with their list state, and a cell-indexed
    // slot map whose entries count only when stamped with the current search.
    private sealed class Scratch
    {
        private int[] _stamp = Array.Empty<int>();
        private int[] _slotOf = Array.Empty<int>();
        private int _current;
        private PathNodeTable? _table;
        private Int2 _end;

        public PathNode[] Nodes = new PathNode[256];
        public byte[] State = new byte[256];
        public int[] OpenPosition = new int[256];
        public int[] HeapIndex = new int[256];
        public int Count;
        public readonly OpenList Open = new();

        public void Begin(PathNodeTable table, int cells, Int2 end)
        {
            if (_stamp.Length < cells)
            {
                _stamp = new int[cells];
                _slotOf = new int[cells];
                _current = 0;
            }
            if (++_current == int.MaxValue)
            {
                Array.Clear(_stamp);
                _current = 1;
            }
            _table = table;
            _end = end;
            Count = 0;
        }

        public void End() => _table = null;

        /// <summary>Hands the table the changed nodes and, while they are hot, the path from the end cell.</summary>
        public void StoreInto(PathNodeTable table, int endNodeIndex)
        {
            table.BeginStore(_end, endNodeIndex, Count);
            for (int slot = 0; slot < Count; slot++)
            {
                ref var node = ref Nodes[slot];
                if (node.gCost != int.MaxValue) table.StoreChanged(node.index, node.gCost, node.cameFromNodeIndex);
            }
            if (_stamp[endNodeIndex] != _current) return;
            var current = Nodes[_slotOf[endNodeIndex]];
            if (current.cameFromNodeIndex == -1) return;
            table.StorePathCell(endNodeIndex, new Int2(current.x, current.y));
            while (current.cameFromNodeIndex != -1)
            {
                current = Nodes[_slotOf[current.cameFromNodeIndex]];
                table.StorePathCell(endNodeIndex, new Int2(current.x, current.y));
            }
        }

        /// <summary>The slot of the cell's working node, copied in from the table on first touch.</summary>
        public int Touch(int index)
        {
            if (_stamp[index] == _current) return _slotOf[index];
            int slot = Count++;
            if (slot == Nodes.Length)
            {
                Array.Resize(ref Nodes, slot * 2);
                Array.Resize(ref State, slot * 2);
                Array.Resize(ref OpenPosition, slot * 2);
                Array.Resize(ref HeapIndex, slot * 2);
            }
            Nodes[slot] = _table!.Fresh(index, _end);
            State[slot] = 0;
            _stamp[index] = _current;
            _slotOf[index] = slot;
            return slot;
        }
    }

    // The open list in list order, plus a binary heap over its entries keyed by (fCost, list position). The heap's top
    // is therefore the first entry of the lowest fCost in list order, exactly what a forward scan with a strict
    // "lower than" picks. A removal moves the last entry into the freed position, as the plain list does; that entry's
    // key shrinks and it rises in the heap, so every step costs O(log n) instead of a scan of the whole list.
    private sealed class OpenList
    {
        private int[] _items = new int[256];      // scratch slot of the node at each list position
        private int[] _heap = new int[256];       // scratch slots in heap order
        private long[] _keys = new long[256];     // (fCost << 32) | list position, per heap entry

        public int Count;

        public void Clear() => Count = 0;

        public int LowestFirst() => _heap[0];

        private static long Key(int fCost, int position) => ((long)fCost << 32) | (uint)position;

        public void Append(int item, int fCost, int[] positionOf, int[] heapIndexOf)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _heap, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            int position = Count++;
            _items[position] = item;
            positionOf[item] = position;
            SiftUp(position, item, Key(fCost, position), heapIndexOf);
        }

        /// <summary>Removes the heap's top (the entry at <paramref name="position"/>) and moves the list's last entry into its place.</summary>
        public void RemoveLowest(int position, int[] positionOf, int[] heapIndexOf)
        {
            int last = --Count;
            // Out of the heap: its last entry goes to the top and sinks.
            if (last > 0) SiftDown(0, _heap[last], _keys[last], last, heapIndexOf);
            if (position == last) return;
            int moved = _items[last];
            _items[position] = moved;
            positionOf[moved] = position;
            int at = heapIndexOf[moved];
            SiftUp(at, moved, (_keys[at] & ~0xFFFFFFFFL) | (uint)position, heapIndexOf);
        }

        /// <summary>The entry's fCost fell; its list position stays.</summary>
        public void Lower(int item, int fCost, int[] positionOf, int[] heapIndexOf)
        {
            int at = heapIndexOf[item];
            SiftUp(at, item, Key(fCost, positionOf[item]), heapIndexOf);
        }

        private void SiftUp(int at, int item, long key, int[] heapIndexOf)
        {
            var heap = _heap;
            var keys = _keys;
            while (at > 0)
            {
                int parent = (at - 1) >> 1;
                long pk = keys[parent];
                if (pk <= key) break;
                heap[at] = heap[parent];
                keys[at] = pk;
                heapIndexOf[heap[at]] = at;
                at = parent;
            }
            heap[at] = item;
            keys[at] = key;
            heapIndexOf[item] = at;
        }

        private void SiftDown(int at, int item, long key, int count, int[] heapIndexOf)
        {
            var heap = _heap;
            var keys = _keys;
            while (true)
            {
                int child = 2 * at + 1;
                if (child >= count) break;
                long ck = keys[child];
                if (child + 1 < count && keys[child + 1] < ck) ck = keys[++child];
                if (key <= ck) break;
                heap[at] = heap[child];
                keys[at] = ck;
                heapIndexOf[heap[at]] = at;
                at = child;
            }
            heap[at] = item;
            keys[at] = key;
            heapIndexOf[item] = at;
        }
    }
}
