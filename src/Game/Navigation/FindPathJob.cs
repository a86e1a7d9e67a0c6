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
        scratch.Begin(n, table.WallsVersion);
        ref byte walk = ref MemoryMarshal.GetArrayDataReference(walkable);
        // Every index below is a cell of this grid (checked against the grid's bounds), so the reads skip range checks.
        ref Slot work = ref MemoryMarshal.GetArrayDataReference(scratch.Work);
        ref int touched = ref MemoryMarshal.GetArrayDataReference(scratch.Touched);
        int touchedCount = 0;

        int endNodeIndex = CalculateIndex(endPosition.x, endPosition.y, width);
        int startIndex = CalculateIndex(startPosition.x, startPosition.y, width);
        int startF = CalculateDistanceCost(startPosition, endPosition);
        ref Slot first = ref Unsafe.Add(ref work, startIndex);
        first.Cost = 0;
        first.From = -1;
        first.F = startF;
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
        int reach = 0, widestStep = 0;
        for (int i = 0; i < offsetCount; i++)
        {
            stepCost[i] = CalculateDistanceCost(default, offsets[i]);
            stepIndex[i] = offsets[i].x + offsets[i].y * width;
            reach = Math.Max(reach, Math.Max(Math.Abs(offsets[i].x), Math.Abs(offsets[i].y)));
            widestStep = Math.Max(widestStep, stepCost[i]);
        }

        ref int stepCostRef = ref MemoryMarshal.GetReference(stepCost);
        ref int stepIndexRef = ref MemoryMarshal.GetReference(stepIndex);

        bool standard = offsets.SequenceEqual(NeighbourOffsets);
        var open = scratch.Open;
        open.Begin(widestStep, startF);
        open.Append(startIndex, startF, ref first);
        int expanded = 0;

        while (open.Count > 0)
        {
            int current = open.LowestFirst(out int position, out int slot);
            if (expanded >= MAX_EXPANSIONS || current == endNodeIndex) break;

            open.RemoveLowest(position, slot, ref work);
            expanded++;
            ref Slot closing = ref Unsafe.Add(ref work, current);
            int gCurrent = closing.Cost;
            closing.Cost = ~gCurrent;
            int cy = current / width, cx = current - cy * width;

            bool inner = cx >= reach && cy >= reach && cx < width - reach && cy < height - reach;
            if (inner && standard)
            {
                // The usual eight steps written out: constant costs and no bounds tests.
                int ex = endPosition.x - cx, ey = endPosition.y - cy;
                int straight = gCurrent + MOVE_STRAIGHT_COST, diagonal = gCurrent + MOVE_DIAGONAL_COST;
                Relax(current - 1, straight, -1 - ex, -ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + 1, straight, 1 - ex, -ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + width, straight, -ex, 1 - ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current - width, straight, -ex, -1 - ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current - 1 - width, diagonal, -1 - ex, -1 - ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current - 1 + width, diagonal, -1 - ex, 1 - ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + 1 - width, diagonal, 1 - ex, -1 - ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                Relax(current + 1 + width, diagonal, 1 - ex, 1 - ey, current, ref work, ref walk, ref touched, ref touchedCount, open);
                continue;
            }
            ExpandAnyStep(current, gCurrent, cx, cy, inner, gridSize, endPosition, offsets, ref stepIndexRef, ref stepCostRef, ref work, ref walk, ref touched, ref touchedCount, open);
        }

        // The table keeps what changed and, while it is hot, the path from the end cell; every cell this search
        // reached reads as unreached again for the next one.
        table.BeginStore(endPosition, endNodeIndex, touchedCount);
        ref Slot end = ref Unsafe.Add(ref work, endNodeIndex);
        if (end.Cost != int.MaxValue && end.Cost != int.MinValue && end.From != -1)
            for (int cell = endNodeIndex; cell != -1; cell = Unsafe.Add(ref work, cell).From)
                table.StorePathCell(endNodeIndex, new Int2(cell % width, cell / width));
        for (int k = 0; k < touchedCount; k++)
        {
            int cell = Unsafe.Add(ref touched, k);
            ref Slot done = ref Unsafe.Add(ref work, cell);
            int cost = done.Cost;
            table.StoreChanged(cell, cost >= 0 ? cost : ~cost, done.From);
            done.Cost = int.MaxValue;
        }
        scratch.End();
    }

    /// <summary>The expansion of a cell near the border, or by other steps than the usual eight: each step's cell tested against the grid's bounds.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ExpandAnyStep(int current, int gCurrent, int cx, int cy, bool inner, Int2 gridSize, Int2 endPosition, ReadOnlySpan<Int2> offsets,
        ref int stepIndex, ref int stepCost, ref Slot work, ref byte walk, ref int touched, ref int touchedCount, OpenList open)
    {
        int width = gridSize.x, height = gridSize.y;
        for (int i = 0; i < offsets.Length; i++)
        {
            int bx = cx + offsets[i].x, by = cy + offsets[i].y;
            if (!inner && ((uint)bx >= (uint)width || (uint)by >= (uint)height)) continue;
            Relax(current + Unsafe.Add(ref stepIndex, i), gCurrent + Unsafe.Add(ref stepCost, i), bx - endPosition.x, by - endPosition.y,
                current, ref work, ref walk, ref touched, ref touchedCount, open);
        }
    }

    /// <summary>One step of the expansion of <paramref name="current"/> to <paramref name="neighbour"/>, a cell inside the grid; (dx, dy) is the neighbour's offset from the end cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Relax(int neighbour, int tentative, int dx, int dy, int current, ref Slot work, ref byte walk, ref int touched, ref int touchedCount, OpenList open)
    {
        ref Slot next = ref Unsafe.Add(ref work, neighbour);
        int cost = next.Cost;
        // Closed and blocked cells read as cheaper than any route, so one test skips them and the routes no better.
        if (tentative >= cost) return;
        if (cost == int.MaxValue)
        {
            // First sight of the cell since the walls last changed.
            if (Unsafe.Add(ref walk, neighbour) == 0)
            {
                next.Cost = int.MinValue;
                return;
            }
            next.Cost = tentative;
            next.From = current;
            int fCost = next.F = tentative + Octile(dx, dy);
            Unsafe.Add(ref touched, touchedCount++) = neighbour;
            open.Append(neighbour, fCost, ref next);
            return;
        }
        next.Cost = tentative;
        next.From = current;
        open.Lower(ref next, tentative + next.F - cost, ref work);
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

    // A cell's working values side by side, four cells a cache line. Cost holds the cell's state and cost so far in
    // one number: int.MaxValue unreached, int.MinValue blocked, the cost while open, its complement (negative) once
    // closed. F is the fCost it is filed under in the open list, Filed where in that bucket.
    private struct Slot
    {
        public int Cost;
        public int From;
        public int F;
        public int Filed;
    }

    [ThreadStatic] private static Scratch? t_scratch;

    // Per-thread working values of one search, one entry per cell in each array. A search leaves every cell it
    // reached unreached again, and blocked cells stay marked as long as the walls they come from are the same, so
    // starting a search clears nothing. A search that failed half-way leaves its values behind: the next starts clean.
    private sealed class Scratch
    {
        public Slot[] Work = Array.Empty<Slot>();
        public int[] Touched = Array.Empty<int>();
        public int[] StepCost = Array.Empty<int>();
        public int[] StepIndex = Array.Empty<int>();
        public readonly OpenList Open = new();
        private int _walls = -1;
        private bool _dirty;

        public void Begin(int cells, int walls)
        {
            if (Work.Length < cells)
            {
                Work = new Slot[cells];
                Touched = new int[cells];
                Open.Resize(cells);
                _dirty = true;
            }
            if (_dirty || walls != _walls)
            {
                for (int i = 0; i < Work.Length; i++) Work[i].Cost = int.MaxValue;
                _walls = walls;
            }
            _dirty = true;
        }

        public void End() => _dirty = false;
    }

    // The open list in list order, with its entries also filed by fCost. The octile estimate never overstates a step,
    // so the lowest open fCost never falls and every open fCost lies within twice the dearest step above it: a ring
    // of buckets a little wider than that holds them all, and the lowest bucket is found by stepping forward. Inside
    // it the entry wanted is the one of the smallest list position, found by a scan of that bucket only. A removal
    // moves the list's last entry into the freed position, as the plain list does; its bucket stays, only the
    // position it files changes. Where a cell is filed lives in its slot.
    private sealed class OpenList
    {
        private int[] _items = Array.Empty<int>();      // cell at each list position
        private int[][] _buckets = Array.Empty<int[]>(); // list positions, per fCost modulo the ring's size
        private int[] _bucketCount = Array.Empty<int>();
        private int _mask;
        private int _lowest;   // fCost of the lowest bucket that may be filled

        public int Count;

        public void Resize(int cells) => _items = new int[cells];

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

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Append(int cell, int fCost, ref Slot slot)
        {
            int position = Count++;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), position) = cell;
            slot.Filed = File(fCost, position);
        }

        /// <summary>The entry's fCost fell to <paramref name="fCost"/>; its list position stays.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Lower(ref Slot slot, int fCost, ref Slot work)
        {
            int position = UnfileAt(slot.F & _mask, slot.Filed, ref work);
            slot.F = fCost;
            slot.Filed = File(fCost, position);
        }

        /// <summary>The first entry of the lowest fCost in list order: its cell, list position and slot in its bucket.</summary>
        public int LowestFirst(out int best, out int slot)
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

        /// <summary>Removes the entry at list <paramref name="position"/>, just found at <paramref name="slot"/> of the lowest bucket, and moves the list's last entry into its position.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void RemoveLowest(int position, int slot, ref Slot work)
        {
            ref int items = ref MemoryMarshal.GetArrayDataReference(_items);
            UnfileAt(_lowest & _mask, slot, ref work);
            int last = --Count;
            if (position == last) return;
            int moved = Unsafe.Add(ref items, last);
            Unsafe.Add(ref items, position) = moved;
            ref Slot m = ref Unsafe.Add(ref work, moved);
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets), m.F & _mask)), m.Filed) = position;
        }

        // A bucket's length stays a whole number of vector groups (16, doubled), and what is unused reads as the largest value.
        private static int[] Unused(int length)
        {
            var bucket = new int[length];
            Array.Fill(bucket, int.MaxValue);
            return bucket;
        }

        /// <summary>Files list <paramref name="position"/> under <paramref name="fCost"/>; returns where in the bucket.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int File(int fCost, int position)
        {
            // Outside the ring only if the estimate overstated a step; that would be a fault in the costs.
            if ((uint)(fCost - _lowest) > (uint)_mask) OutsideTheRing(fCost, _lowest);
            int b = fCost & _mask;
            ref int count = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b);
            ref int[] bucket = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets), b);
            if (count == bucket.Length) Grow(ref bucket);
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(bucket), count) = position;
            return count++;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Grow(ref int[] bucket)
        {
            var grown = Unused(bucket.Length * 2);
            bucket.CopyTo(grown, 0);
            bucket = grown;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void OutsideTheRing(int fCost, int lowest) =>
            throw new InvalidOperationException($"fCost {fCost} is outside the open range from {lowest}.");

        /// <summary>Takes the entry at <paramref name="slot"/> out of bucket <paramref name="b"/> (the bucket's last entry fills the gap); returns the list position it filed.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int UnfileAt(int b, int slot, ref Slot work)
        {
            ref int count = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b);
            ref int bucket = ref MemoryMarshal.GetArrayDataReference(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buckets), b));
            int lastSlot = --count;
            int position = Unsafe.Add(ref bucket, slot);
            int movedPosition = Unsafe.Add(ref bucket, lastSlot);
            Unsafe.Add(ref bucket, lastSlot) = int.MaxValue;
            if (slot == lastSlot) return position;
            Unsafe.Add(ref bucket, slot) = movedPosition;
            Unsafe.Add(ref work, Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), movedPosition)).Filed = slot;
            return position;
        }
    }
}
