// One A* search on its own node table, run on a worker thread. It gives exactly the answer of the plain search with
// linear open and closed lists: the same expansions in the same order, the same 9999-expansion cap, and ties of the
// lowest fCost going to the entry that stands first in the open list as reordered by swap-with-last removal.
// What is faster keeps those answers: membership flags per node instead of list scans, and a tournament tree over
// open-list positions that yields the leftmost lowest fCost instead of a linear scan.
using System.Buffers;
using Engine.Entities;
using static ShutterRush.Navigation.Pathfinding;

namespace ShutterRush.Navigation;

public struct FindPathJob : IJob
{
    public const int MAX_EXPANSIONS = 9999;

    private const byte OPEN = 1;
    private const byte CLOSED = 2;

    public Int2 gridSize;
    public NativeArray<PathNode> pathNodeArray;
    public Int2 startPosition;
    public Int2 endPosition;
    public Entity entity;
    public NativeArray<Int2> neighbourOffsetArray;

    public void Execute()
    {
        if (!IsPositionInsideGrid(startPosition, gridSize) || !IsPositionInsideGrid(endPosition, gridSize)) return;
        Search(pathNodeArray.AsSpan(), gridSize, startPosition, endPosition, neighbourOffsetArray.AsSpan());
    }

    /// <summary>Searches the table in place; afterwards the end node's cameFromNodeIndex is −1 when there is no path.</summary>
    public static void Search(Span<PathNode> table, Int2 gridSize, Int2 startPosition, Int2 endPosition, ReadOnlySpan<Int2> offsets)
    {
        int width = gridSize.x, height = gridSize.y, n = width * height;
        if (table.Length != n) throw new ArgumentException($"node table has {table.Length} entries, the grid {width} x {height} needs {n}.", nameof(table));

        for (int i = 0; i < table.Length; i++)
        {
            ref var node = ref table[i];
            node.hCost = CalculateDistanceCost(new Int2(node.x, node.y), endPosition);
            node.cameFromNodeIndex = -1;
        }

        int endNodeIndex = CalculateIndex(endPosition.x, endPosition.y, width);
        ref var startNode = ref table[CalculateIndex(startPosition.x, startPosition.y, width)];
        startNode.gCost = 0;
        startNode.CalculateFCost();

        var state = ArrayPool<byte>.Shared.Rent(n);
        var positionOf = ArrayPool<int>.Shared.Rent(n);
        var open = new OpenList(Math.Min(n, 256));
        try
        {
            Array.Clear(state, 0, n);
            open.Append(startNode.index, startNode.fCost, positionOf);
            state[startNode.index] = OPEN;
            int expanded = 0;

            while (open.Count > 0)
            {
                int currentIndex = open.LowestFirst();
                if (expanded >= MAX_EXPANSIONS || currentIndex == endNodeIndex) break;

                open.RemoveAt(positionOf[currentIndex], positionOf);
                expanded++;
                state[currentIndex] = CLOSED;

                var current = table[currentIndex];
                for (int i = 0; i < offsets.Length; i++)
                {
                    int nx = current.x + offsets[i].x, ny = current.y + offsets[i].y;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int neighbourIndex = nx + ny * width;
                    if (state[neighbourIndex] == CLOSED) continue;
                    ref var neighbour = ref table[neighbourIndex];
                    if (!neighbour.isWalkable) continue;

                    int tentative = current.gCost + CalculateDistanceCost(new Int2(current.x, current.y), new Int2(nx, ny));
                    if (tentative >= neighbour.gCost) continue;
                    neighbour.cameFromNodeIndex = currentIndex;
                    neighbour.gCost = tentative;
                    neighbour.CalculateFCost();

                    if (state[neighbourIndex] == OPEN) open.Update(positionOf[neighbourIndex], neighbour.fCost);
                    else
                    {
                        state[neighbourIndex] = OPEN;
                        open.Append(neighbourIndex, neighbour.fCost, positionOf);
                    }
                }
            }
        }
        finally
        {
            open.Release();
            ArrayPool<byte>.Shared.Return(state);
            ArrayPool<int>.Shared.Return(positionOf);
        }
    }

    // The open list in list order plus a tournament tree over its positions: each inner node keeps the position of
    // the lowest fCost below it, the left one on a tie, so the root is exactly what a forward scan with a strict
    // "lower than" picks.
    private struct OpenList
    {
        private int[] _items;   // node index at each list position
        private int[] _keys;    // fCost at each tree leaf; int.MaxValue past the end of the list
        private int[] _best;    // inner tree nodes 1..leaves-1: list position of the winner
        private int _leaves;

        public int Count;

        public OpenList(int capacity)
        {
            _leaves = 1;
            while (_leaves < capacity) _leaves <<= 1;
            _items = ArrayPool<int>.Shared.Rent(_leaves);
            _keys = ArrayPool<int>.Shared.Rent(_leaves);
            _best = ArrayPool<int>.Shared.Rent(_leaves);
            Count = 0;
            Build();
        }

        public readonly int LowestFirst() => _items[_leaves == 1 ? 0 : _best[1]];

        public void Append(int nodeIndex, int fCost, int[] positionOf)
        {
            if (Count == _leaves) Grow();
            int p = Count++;
            _items[p] = nodeIndex;
            positionOf[nodeIndex] = p;
            Update(p, fCost);
        }

        /// <summary>Moves the last entry into the removed position, as the plain list does.</summary>
        public void RemoveAt(int position, int[] positionOf)
        {
            int last = --Count;
            if (position != last)
            {
                int moved = _items[last];
                _items[position] = moved;
                positionOf[moved] = position;
                Update(position, _keys[last]);
            }
            Update(last, int.MaxValue);
        }

        public readonly void Update(int position, int fCost)
        {
            _keys[position] = fCost;
            int node = (position + _leaves) >> 1;
            while (node >= 1)
            {
                _best[node] = Winner(node);
                node >>= 1;
            }
        }

        public void Release()
        {
            ArrayPool<int>.Shared.Return(_items);
            ArrayPool<int>.Shared.Return(_keys);
            ArrayPool<int>.Shared.Return(_best);
        }

        private readonly int Winner(int node)
        {
            int l = node << 1, r = l + 1;
            int lp = l >= _leaves ? l - _leaves : _best[l];
            int rp = r >= _leaves ? r - _leaves : _best[r];
            return _keys[lp] <= _keys[rp] ? lp : rp;
        }

        private readonly void Build()
        {
            for (int p = Count; p < _leaves; p++) _keys[p] = int.MaxValue;
            for (int node = _leaves - 1; node >= 1; node--) _best[node] = Winner(node);
        }

        private void Grow()
        {
            int leaves = _leaves << 1;
            var items = ArrayPool<int>.Shared.Rent(leaves);
            var keys = ArrayPool<int>.Shared.Rent(leaves);
            Array.Copy(_items, items, Count);
            Array.Copy(_keys, keys, Count);
            Release();
            _items = items;
            _keys = keys;
            _best = ArrayPool<int>.Shared.Rent(leaves);
            _leaves = leaves;
            Build();
        }
    }
}
