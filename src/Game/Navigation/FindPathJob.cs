// One A* search on its own node table, run on a worker thread. It gives exactly the answer of the plain search with
// linear open and closed lists: the same expansions in the same order, the same 9999-expansion cap, and ties of the
// lowest fCost going to the entry that stands first in the open list as reordered by swap-with-last removal.
// What is faster keeps those answers: a cell's state and cost in one number instead of list scans, the open list's
// entries filed in buckets by fCost, each a bitset of list positions, so the leftmost entry of the lowest fCost is a
// first set bit, and working values in per-thread cell-indexed arrays that need no clearing between searches, instead
// of a fresh grid-sized table.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        scratch.Begin(n, table.WallsVersion, walkable);
        ref byte walk = ref MemoryMarshal.GetArrayDataReference(walkable);
        // Every index below is a cell of this grid (checked against the grid's bounds), so the reads skip range checks.
        ref int costs = ref MemoryMarshal.GetArrayDataReference(scratch.Cost);
        ref Slot work = ref MemoryMarshal.GetArrayDataReference(scratch.Work);
        ref int touched = ref MemoryMarshal.GetArrayDataReference(scratch.Touched);
        int touchedCount = 0;

        int endNodeIndex = CalculateIndex(endPosition.x, endPosition.y, width);
        int startIndex = CalculateIndex(startPosition.x, startPosition.y, width);
        int startF = CalculateDistanceCost(startPosition, endPosition);
        ref Slot first = ref Unsafe.Add(ref work, startIndex);
        Unsafe.Add(ref costs, startIndex) = 0;
        first.From = -1;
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
            int current = open.LowestFirst(out int position);
            if (expanded >= MAX_EXPANSIONS || current == endNodeIndex) break;

            open.RemoveLowest(position, ref work);
            expanded++;
            ref int closing = ref Unsafe.Add(ref costs, current);
            int gCurrent = closing;
            closing = ~gCurrent;
            int cy = current / width, cx = current - cy * width;

            bool inner = cx >= reach && cy >= reach && cx < width - reach && cy < height - reach;
            if (inner && standard)
            {
                // The usual eight steps written out: constant costs and no bounds tests.
                int ex = endPosition.x - cx, ey = endPosition.y - cy;
                int straight = gCurrent + MOVE_STRAIGHT_COST, diagonal = gCurrent + MOVE_DIAGONAL_COST;
                Relax(current - 1, straight, -1 - ex, -ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current + 1, straight, 1 - ex, -ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current + width, straight, -ex, 1 - ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current - width, straight, -ex, -1 - ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current - 1 - width, diagonal, -1 - ex, -1 - ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current - 1 + width, diagonal, -1 - ex, 1 - ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current + 1 - width, diagonal, 1 - ex, -1 - ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                Relax(current + 1 + width, diagonal, 1 - ex, 1 - ey, current, ref costs, ref work, ref touched, ref touchedCount, open);
                continue;
            }
            ExpandAnyStep(current, gCurrent, cx, cy, inner, gridSize, endPosition, offsets, ref stepIndexRef, ref stepCostRef, ref costs, ref work, ref touched, ref touchedCount, open);
        }

        // The table keeps what changed and, while it is hot, the path from the end cell; every cell this search
        // reached reads as unreached again for the next one.
        var changed = table.BeginStore(endPosition, endNodeIndex, touchedCount);
        int endCost = Unsafe.Add(ref costs, endNodeIndex);
        if (endCost != int.MaxValue && endCost != int.MinValue && Unsafe.Add(ref work, endNodeIndex).From != -1)
            for (int cell = endNodeIndex; cell != -1; cell = Unsafe.Add(ref work, cell).From)
            {
                int y = cell / width;
                table.StorePathCell(endNodeIndex, new Int2(cell - y * width, y));
            }
        ref PathNodeTable.Entry entry = ref MemoryMarshal.GetReference(changed);
        int endEntry = -1;
        for (int k = 0; k < touchedCount; k++)
        {
            int cell = Unsafe.Add(ref touched, k);
            ref int done = ref Unsafe.Add(ref costs, cell);
            int cost = done;
            done = int.MaxValue;
            ref PathNodeTable.Entry e = ref Unsafe.Add(ref entry, k);
            e.Index = cell;
            e.GCost = cost >= 0 ? cost : ~cost;
            e.CameFrom = Unsafe.Add(ref work, cell).From;
            if (cell == endNodeIndex) endEntry = k;
        }
        // The start is searched from even when it is blocked; blocked it stays for the next search.
        if (Unsafe.Add(ref walk, startIndex) == 0) Unsafe.Add(ref costs, startIndex) = int.MinValue;
        table.EndStore(touchedCount, endEntry);
        scratch.End();
    }

    /// <summary>The expansion of a cell near the border, or by other steps than the usual eight: each step's cell tested against the grid's bounds.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ExpandAnyStep(int current, int gCurrent, int cx, int cy, bool inner, Int2 gridSize, Int2 endPosition, ReadOnlySpan<Int2> offsets,
        ref int stepIndex, ref int stepCost, ref int costs, ref Slot work, ref int touched, ref int touchedCount, OpenList open)
    {
        int width = gridSize.x, height = gridSize.y;
        for (int i = 0; i < offsets.Length; i++)
        {
            int bx = cx + offsets[i].x, by = cy + offsets[i].y;
            if (!inner && ((uint)bx >= (uint)width || (uint)by >= (uint)height)) continue;
            Relax(current + Unsafe.Add(ref stepIndex, i), gCurrent + Unsafe.Add(ref stepCost, i), bx - endPosition.x, by - endPosition.y,
                current, ref costs, ref work, ref touched, ref touchedCount, open);
        }
    }

    /// <summary>One step of the expansion of <paramref name="current"/> to <paramref name="neighbour"/>, a cell inside the grid; (dx, dy) is the neighbour's offset from the end cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Relax(int neighbour, int tentative, int dx, int dy, int current, ref int costs, ref Slot work, ref int touched, ref int touchedCount, OpenList open)
    {
        ref int known = ref Unsafe.Add(ref costs, neighbour);
        int cost = known;
        // Closed and blocked cells read as cheaper than any route, so one test skips them and the routes no better.
        if (tentative >= cost) return;
        if (cost == int.MaxValue)
        {
            known = tentative;
            ref Slot next = ref Unsafe.Add(ref work, neighbour);
            next.From = current;
            Unsafe.Add(ref touched, touchedCount++) = neighbour;
            open.Append(neighbour, tentative + Octile(dx, dy), ref next);
            return;
        }
        known = tentative;
        ref Slot filed = ref Unsafe.Add(ref work, neighbour);
        filed.From = current;
        open.Lower(ref filed, tentative + filed.F - cost);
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

    // A cell's working values beside its cost (which is read far more often, so the costs lie apart, sixteen cells a
    // cache line): the predecessor and, while it is open, its fCost and place in the open list.
    private struct Slot
    {
        public int From;
        public int F;
        public int Position;
    }

    [ThreadStatic] private static Scratch? t_scratch;

    /// <summary>Cells the calling thread's working values have room for (0 before its first search), for checks.</summary>
    internal static int ScratchCells => t_scratch?.Work.Length ?? 0;

    /// <summary>Sizes the calling thread's working values for searches of <paramref name="cells"/> cells.</summary>
    internal static void ReserveScratch(int cells, int offsets) => (t_scratch ??= new Scratch()).Reserve(cells, offsets);

    // Per-thread working values of one search, one entry per cell in each array. Blocked cells are marked when the
    // walls change and a search leaves every cell it reached unreached again, so starting a search on the same walls
    // clears nothing. A search that failed half-way leaves its values behind: the next starts clean.
    private sealed class Scratch
    {
        // A cell's state and cost so far in one number: int.MaxValue unreached, int.MinValue blocked, the cost while
        // open, its complement (negative) once closed.
        public int[] Cost = Array.Empty<int>();
        public Slot[] Work = Array.Empty<Slot>();
        public int[] Touched = Array.Empty<int>();
        public int[] StepCost = Array.Empty<int>();
        public int[] StepIndex = Array.Empty<int>();
        public readonly OpenList Open = new();
        private long _walls = -1;
        private bool _dirty;

        public void Reserve(int cells, int offsets)
        {
            if (Work.Length < cells)
            {
                Cost = new int[cells];
                Work = new Slot[cells];
                Touched = new int[cells];
                Open.Resize(cells);
                _dirty = true;
            }
            if (StepCost.Length < offsets)
            {
                StepCost = new int[offsets];
                StepIndex = new int[offsets];
            }
        }

        public void Begin(int cells, long walls, byte[] walkable)
        {
            Reserve(cells, 0);
            if (_dirty) Open.Forget();
            if (_dirty || walls != _walls)
            {
                for (int i = 0; i < cells; i++) Cost[i] = walkable[i] != 0 ? int.MaxValue : int.MinValue;
                _walls = walls;
            }
            _dirty = true;
        }

        public void End() => _dirty = false;
    }

    // The open list in list order, with its entries also filed by fCost. The octile estimate never overstates a step,
    // so the lowest open fCost never falls and every open fCost lies within twice the dearest step above it: a ring
    // of buckets a little wider than that holds them all, and the lowest bucket is found by stepping forward. A
    // bucket is a set of list positions, one bit each, so the entry wanted (the smallest list position of the lowest
    // fCost) is the bucket's first set bit. A removal moves the list's last entry into the freed position, as the
    // plain list does: its bit moves within its bucket.
    private sealed class OpenList
    {
        private int[] _items = Array.Empty<int>();       // cell at each list position
        private ulong[] _bits = Array.Empty<ulong>();    // the buckets one after another, _words words each
        private int[] _bucketCount = Array.Empty<int>();
        private int _words;
        private int _mask;
        private int _lowest;     // fCost of the lowest bucket that may be filled

        // Every step cost and estimate is a sum of straight and diagonal steps, so every fCost is a multiple of this.
        private static readonly int s_fStep = (int)BigInteger.GreatestCommonDivisor(MOVE_STRAIGHT_COST, MOVE_DIAGONAL_COST);

        public int Count;

        public void Resize(int cells)
        {
            _items = new int[cells];
            _words = (cells + 63) >> 6;
            _bits = new ulong[_bucketCount.Length * _words];
            Count = 0;
        }

        /// <summary>Clears every bucket, after a search that may have left its entries half filed.</summary>
        public void Forget()
        {
            Array.Clear(_bits);
            Count = 0;
        }

        public void Begin(int widestStep, int firstF)
        {
            int ring = 8;
            while (ring <= 2 * widestStep) ring <<= 1;
            if (_bucketCount.Length < ring)
            {
                _bucketCount = new int[ring];
                _bits = new ulong[ring * _words];
                Count = 0;
            }
            // What the last search left open lies in the list's first Count positions.
            int used = (Count + 63) >> 6;
            for (int i = 0; i < _bucketCount.Length; i++)
            {
                _bits.AsSpan(i * _words, used).Clear();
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
            slot.F = fCost;
            slot.Position = position;
            Set(Bucket(fCost), position);
        }

        /// <summary>The entry's fCost fell to <paramref name="fCost"/>; its list position stays.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Lower(ref Slot slot, int fCost)
        {
            Clear(slot.F & _mask, slot.Position);
            slot.F = fCost;
            Set(Bucket(fCost), slot.Position);
        }

        /// <summary>The first entry of the lowest fCost in list order: its cell and list position.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int LowestFirst(out int position)
        {
            ref int counts = ref MemoryMarshal.GetArrayDataReference(_bucketCount);
            int b = _lowest & _mask;
            while (Unsafe.Add(ref counts, b) == 0)
            {
                _lowest += s_fStep;
                b = _lowest & _mask;
            }
            ref ulong word = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bits), b * _words);
            int w = 0;
            while (Unsafe.Add(ref word, w) == 0)
                if (++w == _words) Inconsistent(b);
            position = (w << 6) + BitOperations.TrailingZeroCount(Unsafe.Add(ref word, w));
            return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), position);
        }

        /// <summary>Removes the entry at list <paramref name="position"/>, just found in the lowest bucket, and moves the list's last entry into its position.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void RemoveLowest(int position, ref Slot work)
        {
            Clear(_lowest & _mask, position);
            int last = --Count;
            if (position == last) return;
            ref int items = ref MemoryMarshal.GetArrayDataReference(_items);
            int moved = Unsafe.Add(ref items, last);
            Unsafe.Add(ref items, position) = moved;
            ref Slot m = ref Unsafe.Add(ref work, moved);
            int b = m.F & _mask;
            ref ulong bits = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bits), b * _words);
            Unsafe.Add(ref bits, last >> 6) &= ~(1UL << last);
            Unsafe.Add(ref bits, position >> 6) |= 1UL << position;
            m.Position = position;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Bucket(int fCost)
        {
            // Outside the ring only if the estimate overstated a step; that would be a fault in the costs.
            if ((uint)(fCost - _lowest) > (uint)_mask) OutsideTheRing(fCost, _lowest);
            return fCost & _mask;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Set(int b, int position)
        {
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bits), b * _words + (position >> 6)) |= 1UL << position;
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b)++;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Clear(int b, int position)
        {
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bits), b * _words + (position >> 6)) &= ~(1UL << position);
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bucketCount), b)--;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Inconsistent(int bucket) =>
            throw new InvalidOperationException($"open-list bucket {bucket} counts entries but files none.");

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void OutsideTheRing(int fCost, int lowest) =>
            throw new InvalidOperationException($"fCost {fCost} is outside the open range from {lowest}.");
    }
}
