// One A* search on its own node table, run on a worker thread. It gives exactly the answer of the plain search with
// linear open and closed lists: the same expansions in the same order, the same 9999-expansion cap, and ties of the
// lowest fCost going to the entry that stands first in the open list as reordered by swap-with-last removal.
// What is faster keeps those answers: state flags per cell instead of list scans, a heap over the open list ordered
// by (fCost, list position) instead of a scan for the leftmost lowest one, and working values in per-thread
// cell-indexed arrays that need no clearing between searches, instead of a fresh grid-sized table.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Entities;
using static ShutterRush.Navigation.Pathfinding;

namespace ShutterRush.Navigation;

public struct FindPathJob : IJob
{
    public const int MAX_EXPANSIONS = 9999;

    private const int OPEN = 1;
    private const int CLOSED = 2;
    private const int BLOCKED = 4;
    private const int RELAXED = 8;   // improved at least once: holds an estimate and goes into the table
    private const int FLAG_BITS = 4;
    private const int FLAG_MASK = (1 << FLAG_BITS) - 1;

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
        if (!IsPositionInsideGrid(startPosition, gridSize) || !IsPositionInsideGrid(endPosition, gridSize))
            throw new ArgumentOutOfRangeException(nameof(startPosition), $"{startPosition} -> {endPosition} leaves the {width} x {height} grid.");

        var walkable = table.Walkable;
        if (walkable.Length < n) throw new ArgumentException($"node table has walkable flags for {walkable.Length} cells, the grid needs {n}.", nameof(table));

        var scratch = t_scratch ??= new Scratch();
        scratch.Begin(n);
        ref byte walk = ref MemoryMarshal.GetArrayDataReference(walkable);
        int tagBase = scratch.Current << FLAG_BITS;
        // Every index below is a cell of this grid (checked against the grid's bounds), so the reads skip range checks.
        ref Slot work = ref MemoryMarshal.GetArrayDataReference(scratch.Work);
        ref int h = ref MemoryMarshal.GetArrayDataReference(scratch.H);
        ref int from = ref MemoryMarshal.GetArrayDataReference(scratch.From);
        ref int touched = ref MemoryMarshal.GetArrayDataReference(scratch.Touched);
        int touchedCount = 0;

        int endNodeIndex = CalculateIndex(endPosition.x, endPosition.y, width);
        int startIndex = CalculateIndex(startPosition.x, startPosition.y, width);
        Touch(startIndex, tagBase, ref work, ref walk);
        Unsafe.Add(ref work, startIndex).G = 0;
        Unsafe.Add(ref from, startIndex) = -1;
        int startH = Unsafe.Add(ref h, startIndex) = CalculateDistanceCost(startPosition, endPosition);
        Unsafe.Add(ref work, startIndex).Tag |= RELAXED | OPEN;
        Unsafe.Add(ref touched, touchedCount++) = startIndex;

        // A step's cost and its change of cell index depend only on its offset. Away from the border (by the
        // offsets' reach) no neighbour can leave the grid, so those cells skip the bounds tests.
        int offsetCount = offsets.Length;
        Span<int> stepCost = stackalloc int[offsetCount];
        Span<int> stepIndex = stackalloc int[offsetCount];
        int reach = 0;
        for (int i = 0; i < offsetCount; i++)
        {
            stepCost[i] = CalculateDistanceCost(default, offsets[i]);
            stepIndex[i] = offsets[i].x + offsets[i].y * width;
            reach = Math.Max(reach, Math.Max(Math.Abs(offsets[i].x), Math.Abs(offsets[i].y)));
        }

        ref int stepCostRef = ref MemoryMarshal.GetReference(stepCost);
        ref int stepIndexRef = ref MemoryMarshal.GetReference(stepIndex);

        var open = scratch.Open;
        open.Begin(scratch);
        open.Append(startIndex, startH);
        int expanded = 0;

        while (open.Count > 0)
        {
            int current = open.LowestFirst();
            if (expanded >= MAX_EXPANSIONS || current == endNodeIndex) break;

            open.RemoveLowest(current);
            expanded++;
            ref int currentTag = ref Unsafe.Add(ref work, current).Tag;
            currentTag = (currentTag & ~OPEN) | CLOSED;
            int cy = current / width, cx = current - cy * width, gCurrent = Unsafe.Add(ref work, current).G;

            bool inner = cx >= reach && cy >= reach && cx < width - reach && cy < height - reach;
            for (int i = 0; i < offsetCount; i++)
            {
                if (!inner)
                {
                    int bx = cx + offsets[i].x, by = cy + offsets[i].y;
                    if ((uint)bx >= (uint)width || (uint)by >= (uint)height) continue;
                }
                int neighbour = current + Unsafe.Add(ref stepIndexRef, i);
                ref int nextTag = ref Unsafe.Add(ref work, neighbour).Tag;
                if ((nextTag & ~FLAG_MASK) != tagBase) Touch(neighbour, tagBase, ref work, ref walk);
                int flags = nextTag;
                if ((flags & (CLOSED | BLOCKED)) != 0) continue;

                int tentative = gCurrent + Unsafe.Add(ref stepCostRef, i);
                ref int nextG = ref Unsafe.Add(ref work, neighbour).G;
                if (tentative >= nextG) continue;
                Unsafe.Add(ref from, neighbour) = current;
                nextG = tentative;
                if ((flags & RELAXED) == 0)
                {
                    // First improvement: only now are the estimate and the table entry needed.
                    Unsafe.Add(ref h, neighbour) = Octile(cx + offsets[i].x - endPosition.x, cy + offsets[i].y - endPosition.y);
                    Unsafe.Add(ref touched, touchedCount++) = neighbour;
                    flags |= RELAXED;
                }
                int f = tentative + Unsafe.Add(ref h, neighbour);
                if ((flags & OPEN) != 0) open.Lower(neighbour, f);
                else open.Append(neighbour, f);
                nextTag = flags | OPEN;
            }
        }

        // The table keeps what changed and, while it is hot, the path from the end cell.
        table.BeginStore(endPosition, endNodeIndex, touchedCount);
        for (int k = 0; k < touchedCount; k++)
        {
            int cell = Unsafe.Add(ref touched, k);
            table.StoreChanged(cell, Unsafe.Add(ref work, cell).G, Unsafe.Add(ref from, cell));
        }
        int endTag = Unsafe.Add(ref work, endNodeIndex).Tag;
        if ((endTag & ~FLAG_MASK) == tagBase && (endTag & RELAXED) != 0 && Unsafe.Add(ref from, endNodeIndex) != -1)
            for (int cell = endNodeIndex; cell != -1; cell = Unsafe.Add(ref from, cell))
                table.StorePathCell(endNodeIndex, new Int2(cell % width, cell / width));
    }

    /// <summary><see cref="Pathfinding.CalculateDistanceCost"/> of a cell difference, inlined into the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Octile(int dx, int dy)
    {
        dx = Math.Abs(dx);
        dy = Math.Abs(dy);
        int min = Math.Min(dx, dy);
        return MOVE_DIAGONAL_COST * min + MOVE_STRAIGHT_COST * (dx + dy - 2 * min);
    }

    /// <summary>First sight of a cell in this search: its cost so far and whether it can be entered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Touch(int cell, int tagBase, ref Slot work, ref byte walkable)
    {
        ref Slot slot = ref Unsafe.Add(ref work, cell);
        slot.G = int.MaxValue;
        slot.Tag = tagBase | (Unsafe.Add(ref walkable, cell) != 0 ? 0 : BLOCKED);
    }

    // What a look at a neighbour reads, side by side: the tag (search number and flags) and the cost so far.
    private struct Slot
    {
        public int Tag;
        public int G;
    }

    [ThreadStatic] private static Scratch? t_scratch;

    // Per-thread working values of one search, one entry per cell in each array. A cell's tag holds the number of
    // the search its values belong to and its flags, so starting a search clears nothing.
    private sealed class Scratch
    {
        public Slot[] Work = Array.Empty<Slot>();
        public int[] H = Array.Empty<int>();
        public int[] From = Array.Empty<int>();
        public int[] OpenPosition = Array.Empty<int>();
        public int[] HeapIndex = Array.Empty<int>();
        public int[] Touched = Array.Empty<int>();
        public int Current;
        public readonly OpenList Open = new();

        public void Begin(int cells)
        {
            if (Work.Length < cells)
            {
                Work = new Slot[cells];
                H = new int[cells];
                From = new int[cells];
                OpenPosition = new int[cells];
                HeapIndex = new int[cells];
                Touched = new int[cells];
                Current = 0;
            }
            if (++Current > int.MaxValue >> FLAG_BITS)
            {
                Array.Clear(Work);
                Current = 1;
            }
        }
    }

    // The open list in list order, plus an eight-way heap over its entries keyed by (fCost, list position). The heap's top
    // is therefore the first entry of the lowest fCost in list order, exactly what a forward scan with a strict
    // "lower than" picks. A removal moves the last entry into the freed position, as the plain list does; that entry's
    // key shrinks and it rises in the heap, so every step costs O(log n) instead of a scan of the whole list.
    private sealed class OpenList
    {
        // Eight children a node: half the depth of a four-way heap, and the children of one node lie side by side.
        private const int ARITY = 8;

        private struct Entry
        {
            public long Key;   // (fCost << 32) | list position
            public int Cell;
        }

        private int[] _items = new int[256];       // cell at each list position
        private Entry[] _heap = new Entry[256];
        private int[] _positionOf = Array.Empty<int>();
        private int[] _heapIndexOf = Array.Empty<int>();

        public int Count;

        public void Begin(Scratch scratch)
        {
            Count = 0;
            _positionOf = scratch.OpenPosition;
            _heapIndexOf = scratch.HeapIndex;
        }

        public int LowestFirst() => _heap[0].Cell;

        private static long Key(int fCost, int position) => ((long)fCost << 32) | (uint)position;

        public void Append(int cell, int fCost)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _heap, Count * 2);
            }
            int position = Count++;
            _items[position] = cell;
            _positionOf[cell] = position;
            SiftUp(position, cell, Key(fCost, position));
        }

        /// <summary>Removes the heap's top, <paramref name="cell"/>, and moves the list's last entry into its list position.</summary>
        public void RemoveLowest(int cell)
        {
            int position = _positionOf[cell];
            int last = --Count;
            // Out of the heap: its last entry goes to the top and sinks.
            if (last > 0) SiftDown(_heap[last], last);
            if (position == last) return;
            int moved = _items[last];
            _items[position] = moved;
            _positionOf[moved] = position;
            int at = _heapIndexOf[moved];
            SiftUp(at, moved, (_heap[at].Key & ~0xFFFFFFFFL) | (uint)position);
        }

        /// <summary>The entry's fCost fell; its list position stays.</summary>
        public void Lower(int cell, int fCost) => SiftUp(_heapIndexOf[cell], cell, Key(fCost, _positionOf[cell]));

        private void SiftUp(int at, int cell, long key)
        {
            var heap = _heap;
            var heapIndexOf = _heapIndexOf;
            while (at > 0)
            {
                int parent = (at - 1) / ARITY;
                var p = heap[parent];
                if (p.Key <= key) break;
                heap[at] = p;
                heapIndexOf[p.Cell] = at;
                at = parent;
            }
            heap[at] = new Entry { Key = key, Cell = cell };
            heapIndexOf[cell] = at;
        }

        private void SiftDown(Entry item, int count)
        {
            var heap = _heap;
            var heapIndexOf = _heapIndexOf;
            int at = 0;
            while (true)
            {
                int first = ARITY * at + 1;
                if (first >= count) break;
                // The smallest of up to eight children.
                int child = first;
                long ck = heap[first].Key;
                int end = Math.Min(first + ARITY, count);
                for (int k = first + 1; k < end; k++)
                {
                    long key = heap[k].Key;
                    if (key < ck)
                    {
                        ck = key;
                        child = k;
                    }
                }
                var c = heap[child];
                if (item.Key <= c.Key) break;
                heap[at] = c;
                heapIndexOf[c.Cell] = at;
                at = child;
            }
            heap[at] = item;
            heapIndexOf[item.Cell] = at;
        }
    }
}
