// One A* search on its own node table, run on a worker thread. It gives exactly the answer of the plain search with
// linear open and closed lists: the same expansions in the same order, the same 9999-expansion cap, and ties of the
// lowest fCost going to the entry that stands first in the open list as reordered by swap-with-last removal.
// What is faster keeps those answers: state flags per cell instead of list scans, the open list's entries filed in
// buckets by fCost so that only the entries of the lowest fCost are scanned for the leftmost one, and working values
// in per-thread cell-indexed arrays that need no clearing between searches, instead of a fresh grid-sized table.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
        ref int touched = ref MemoryMarshal.GetArrayDataReference(scratch.Touched);
        int touchedCount = 0;

        int endNodeIndex = CalculateIndex(endPosition.x, endPosition.y, width);
        int startIndex = CalculateIndex(startPosition.x, startPosition.y, width);
        Touch(startIndex, tagBase, ref work, ref walk);
        Unsafe.Add(ref work, startIndex).G = 0;
        Unsafe.Add(ref work, startIndex).From = -1;
        int startH = Unsafe.Add(ref work, startIndex).H = CalculateDistanceCost(startPosition, endPosition);
        Unsafe.Add(ref work, startIndex).Tag |= RELAXED | OPEN;
        Unsafe.Add(ref touched, touchedCount++) = startIndex;

        // A step's cost and its change of cell index depend only on its offset. Away from the border (by the
        // offsets' reach) no neighbour can leave the grid, so those cells skip the bounds tests.
        int offsetCount = offsets.Length;
        // Kept per thread rather than on the stack: a method with a stack buffer misses the runtime's profile-guided tier.
        if (scratch.StepCost.Length < offsetCount)
        {
            scratch.StepCost = new int[offsetCount];
            scratch.StepIndex = new int[offsetCount];
        }
        Span<int> stepCost = scratch.StepCost;
        Span<int> stepIndex = scratch.StepIndex;
        int reach = 0;
        for (int i = 0; i < offsetCount; i++)
        {
            stepCost[i] = CalculateDistanceCost(default, offsets[i]);
            stepIndex[i] = offsets[i].x + offsets[i].y * width;
            reach = Math.Max(reach, Math.Max(Math.Abs(offsets[i].x), Math.Abs(offsets[i].y)));
        }

        ref int stepCostRef = ref MemoryMarshal.GetReference(stepCost);
        ref int stepIndexRef = ref MemoryMarshal.GetReference(stepIndex);

        bool standard = offsets.SequenceEqual(NeighbourOffsets);
        int widestStep = 0;
        for (int i = 0; i < offsetCount; i++) widestStep = Math.Max(widestStep, stepCost[i]);
        var open = scratch.Open;
        open.Begin(widestStep, startH);
        open.Append(startIndex, startH);
        int expanded = 0;

        while (open.Count > 0)
        {
            int current = open.LowestFirst(out int slot);
            if (expanded >= MAX_EXPANSIONS || current == endNodeIndex) break;

            open.RemoveLowest(current, slot);
            expanded++;
            ref int currentTag = ref Unsafe.Add(ref work, current).Tag;
            currentTag = (currentTag & ~OPEN) | CLOSED;
            int cy = current / width, cx = current - cy * width, gCurrent = Unsafe.Add(ref work, current).G;

            bool inner = cx >= reach && cy >= reach && cx < width - reach && cy < height - reach;
            if (inner && standard)
            {
                // The usual eight steps written out: constant costs and no bounds tests.
                int ex = endPosition.x - cx, ey = endPosition.y - cy;
                Relax(current - 1, gCurrent + MOVE_STRAIGHT_COST, -1 - ex, -ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + 1, gCurrent + MOVE_STRAIGHT_COST, 1 - ex, -ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + width, gCurrent + MOVE_STRAIGHT_COST, -ex, 1 - ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current - width, gCurrent + MOVE_STRAIGHT_COST, -ex, -1 - ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current - 1 - width, gCurrent + MOVE_DIAGONAL_COST, -1 - ex, -1 - ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current - 1 + width, gCurrent + MOVE_DIAGONAL_COST, -1 - ex, 1 - ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + 1 - width, gCurrent + MOVE_DIAGONAL_COST, 1 - ex, -1 - ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + 1 + width, gCurrent + MOVE_DIAGONAL_COST, 1 - ex, 1 - ey, current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
                continue;
            }
            for (int i = 0; i < offsetCount; i++)
            {
                if (!inner)
                {
                    int bx = cx + offsets[i].x, by = cy + offsets[i].y;
                    if ((uint)bx >= (uint)width || (uint)by >= (uint)height) continue;
                }
                Relax(current + Unsafe.Add(ref stepIndexRef, i), gCurrent + Unsafe.Add(ref stepCostRef, i),
                    cx + offsets[i].x - endPosition.x, cy + offsets[i].y - endPosition.y,
                    current, tagBase, ref work, ref walk, ref touched, ref touchedCount, open);
            }
        }

        // The table keeps what changed and, while it is hot, the path from the end cell.
        table.BeginStore(endPosition, endNodeIndex, touchedCount);
        for (int k = 0; k < touchedCount; k++)
        {
            int cell = Unsafe.Add(ref touched, k);
            table.StoreChanged(cell, Unsafe.Add(ref work, cell).G, Unsafe.Add(ref work, cell).From);
        }
        int endTag = Unsafe.Add(ref work, endNodeIndex).Tag;
        if ((endTag & ~FLAG_MASK) == tagBase && (endTag & RELAXED) != 0 && Unsafe.Add(ref work, endNodeIndex).From != -1)
            for (int cell = endNodeIndex; cell != -1; cell = Unsafe.Add(ref work, cell).From)
                table.StorePathCell(endNodeIndex, new Int2(cell % width, cell / width));
    }

    /// <summary>One step of the expansion of <paramref name="current"/> to <paramref name="neighbour"/>, a cell inside the grid; (dx, dy) is the neighbour's offset from the end cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Relax(int neighbour, int tentative, int dx, int dy, int current, int tagBase, ref Slot work, ref byte walk, ref int touched, ref int touchedCount, OpenList open)
    {
        ref Slot next = ref Unsafe.Add(ref work, neighbour);
        int flags = next.Tag;
        if ((flags & ~FLAG_MASK) != tagBase)
        {
            // First sight of the cell in this search: blocked, or improved from "unreached" at once.
            if (Unsafe.Add(ref walk, neighbour) == 0)
            {
                next.Tag = tagBase | BLOCKED;
                return;
            }
            next.G = tentative;
            next.From = current;
            int estimate = next.H = Octile(dx, dy);
            Unsafe.Add(ref touched, touchedCount++) = neighbour;
            next.Tag = tagBase | RELAXED | OPEN;
            open.Append(neighbour, tentative + estimate);
            return;
        }
        // Seen before and not closed or blocked: it is open.
        if ((flags & (CLOSED | BLOCKED)) != 0 || tentative >= next.G) return;
        next.G = tentative;
        next.From = current;
        open.Lower(neighbour, tentative + next.H);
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

    // A cell's working values side by side, four cells a cache line: the tag (search number and flags), the cost so
    // far, the estimate (worked out once, at the first sight) and the predecessor.
    private struct Slot
    {
        public int Tag;
        public int G;
        public int H;
        public int From;
    }

    [ThreadStatic] private static Scratch? t_scratch;

    // Per-thread working values of one search, one entry per cell in each array. A cell's tag holds the number of
    // the search its values belong to and its flags, so starting a search clears nothing.
    private sealed class Scratch
    {
        public Slot[] Work = Array.Empty<Slot>();
        public int[] Touched = Array.Empty<int>();
        public int[] StepCost = Array.Empty<int>();
        public int[] StepIndex = Array.Empty<int>();
        public int Current;
        public readonly OpenList Open = new();

        public void Begin(int cells)
        {
            if (Work.Length < cells)
            {
                Work = new Slot[cells];
                Touched = new int[cells];
                Open.Resize(cells);
                Current = 0;
            }
            if (++Current > int.MaxValue >> FLAG_BITS)
            {
                Array.Clear(Work);
                Current = 1;
            }
        }
    }

    // The open list in list order, with its entries also filed by fCost. The octile estimate never overstates a step,
    // so the lowest open fCost never falls and every open fCost lies within twice the dearest step above it: a ring
    // of buckets a little wider than that holds them all, and the lowest bucket is found by stepping forward. Inside
    // it the entry wanted is the one of the smallest list position, found by a scan of that bucket only. A removal
    // moves the list's last entry into the freed position, as the plain list does; its bucket stays, only the
    // position it files changes.
    private sealed class OpenList
    {
        private int[] _items = Array.Empty<int>();      // cell at each list position
        private int[] _positionOf = Array.Empty<int>(); // list position of each open cell
        private int[] _slotOf = Array.Empty<int>();     // where in its bucket each open cell is filed
        private int[] _fOf = Array.Empty<int>();        // fCost each open cell is filed under
        private int[][] _buckets = Array.Empty<int[]>(); // list positions, per fCost modulo the ring's size
        private int[] _bucketCount = Array.Empty<int>();
        private int _mask;
        private int _lowest;   // fCost of the lowest bucket that may be filled

        public int Count;

        public void Resize(int cells)
        {
            _items = new int[cells];
            _positionOf = new int[cells];
            _slotOf = new int[cells];
            _fOf = new int[cells];
        }

        public void Begin(int widestStep, int firstF)
        {
            int ring = 8;
            while (ring <= 2 * widestStep) ring <<= 1;
            if (_buckets.Length < ring)
            {
                var grown = new int[ring][];
                for (int i = 0; i < ring; i++) grown[i] = i < _buckets.Length ? _buckets[i] : Unused(16);
                _buckets = grown;
                Array.Resize(ref _bucketCount, ring);
            }
            // Entries left from the last search read as unused again.
            for (int i = 0; i < _bucketCount.Length; i++)
            {
                _buckets[i].AsSpan(0, _bucketCount[i]).Fill(int.MaxValue);
                _bucketCount[i] = 0;
            }
            _mask = ring - 1;
            _lowest = firstF;
            Count = 0;
        }

        public void Append(int cell, int fCost)
        {
            int position = Count++;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), position) = cell;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_positionOf), cell) = position;
            File(cell, fCost, position);
        }

        /// <summary>The entry's fCost fell; its list position stays.</summary>
        public void Lower(int cell, int fCost)
        {
            Unfile(cell);
            File(cell, fCost, Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_positionOf), cell));
        }

        /// <summary>The first entry of the lowest fCost in list order.</summary>
        public int LowestFirst(out int slot)
        {
            ref int counts = ref MemoryMarshal.GetArrayDataReference(_bucketCount);
            int b = _lowest & _mask;
            while (Unsafe.Add(ref counts, b) == 0)
            {
                _lowest++;
                b = _lowest & _mask;
            }
            int count = Unsafe.Add(ref counts, b);
            ref int bucket = ref MemoryMarshal.GetArrayDataReference(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets), b));
            int best;
            if (Vector256.IsHardwareAccelerated)
            {
                // Positions are distinct and a bucket's unused tail reads as the largest value, so whole groups of
                // eight are compared without a branch per entry: the smallest first, then where it stands.
                int groups = (count + Vector256<int>.Count - 1) / Vector256<int>.Count;
                var least = Vector256.LoadUnsafe(ref bucket);
                for (int g = 1; g < groups; g++)
                    least = Vector256.Min(least, Vector256.LoadUnsafe(ref bucket, (nuint)(g * Vector256<int>.Count)));
                var half = Vector128.Min(least.GetLower(), least.GetUpper());
                half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
                half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
                best = half.ToScalar();
                var wanted = Vector256.Create(best);
                int at = 0;
                while (true)
                {
                    uint hits = Vector256.Equals(Vector256.LoadUnsafe(ref bucket, (nuint)at), wanted).ExtractMostSignificantBits();
                    if (hits != 0)
                    {
                        slot = at + BitOperations.TrailingZeroCount(hits);
                        break;
                    }
                    at += Vector256<int>.Count;
                }
            }
            else
            {
                best = bucket;
                int at = 0;
                for (int k = 1; k < count; k++)
                {
                    int position = Unsafe.Add(ref bucket, k);
                    if (position < best)
                    {
                        best = position;
                        at = k;
                    }
                }
                slot = at;
            }
            return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), best);
        }

        /// <summary>Removes <paramref name="cell"/>, just found at <paramref name="slot"/> of the lowest bucket, and moves the list's last entry into its position.</summary>
        public void RemoveLowest(int cell, int slot)
        {
            ref int items = ref MemoryMarshal.GetArrayDataReference(_items);
            ref int positionOf = ref MemoryMarshal.GetArrayDataReference(_positionOf);
            UnfileAt(_lowest & _mask, slot);
            int position = Unsafe.Add(ref positionOf, cell);
            int last = --Count;
            if (position == last) return;
            int moved = Unsafe.Add(ref items, last);
            Unsafe.Add(ref items, position) = moved;
            Unsafe.Add(ref positionOf, moved) = position;
            int movedBucket = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_fOf), moved) & _mask;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets[movedBucket]), Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slotOf), moved)) = position;
        }

        // A bucket's length stays a whole number of vector groups (16, doubled), and what is unused reads as the largest value.
        private static int[] Unused(int length)
        {
            var bucket = new int[length];
            Array.Fill(bucket, int.MaxValue);
            return bucket;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void File(int cell, int fCost, int position)
        {
            // Outside the ring only if the estimate overstated a step; that would be a fault in the costs.
            if ((uint)(fCost - _lowest) > (uint)_mask) throw new InvalidOperationException($"fCost {fCost} is outside the open range from {_lowest}.");
            int b = fCost & _mask;
            ref int count = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b);
            ref int[] bucket = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets), b);
            if (count == bucket.Length)
            {
                var grown = Unused(count * 2);
                bucket.CopyTo(grown, 0);
                bucket = grown;
            }
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(bucket), count) = position;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slotOf), cell) = count;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_fOf), cell) = fCost;
            count++;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Unfile(int cell) =>
            UnfileAt(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_fOf), cell) & _mask, Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slotOf), cell));

        // The bucket's last entry fills the gap.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void UnfileAt(int b, int slot)
        {
            ref int count = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b);
            ref int bucket = ref MemoryMarshal.GetArrayDataReference(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets), b));
            int lastSlot = --count;
            int movedPosition = Unsafe.Add(ref bucket, lastSlot);
            Unsafe.Add(ref bucket, lastSlot) = int.MaxValue;
            if (slot == lastSlot) return;
            Unsafe.Add(ref bucket, slot) = movedPosition;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slotOf), Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), movedPosition)) = slot;
        }
    }
}
