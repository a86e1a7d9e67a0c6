// A textbook A* for comparison: the same 8-connected grid, step costs 10 and 15 and octile estimate, with a binary
// heap of (fCost, cell) entries and lazy deletion (an improved cell is pushed again; stale entries are skipped when
// popped). No tie rule, so its paths may differ from the game's, but their costs are the same.
using Engine.Entities;

namespace Benchmarks;

internal sealed class HeapAStar
{
    private static readonly Int2[] Offsets =
    {
        new(-1, 0), new(+1, 0), new(0, +1), new(0, -1),
        new(-1, -1), new(-1, +1), new(+1, -1), new(+1, +1),
    };

    private readonly int _width, _height;
    private readonly bool[] _walkable;
    private readonly int[] _g, _from, _seen;
    private readonly bool[] _closed;
    private int _search;
    private (int f, int cell)[] _heap = new (int, int)[1024];
    private int _count;

    public HeapAStar(bool[] walkable, int width, int height)
    {
        _walkable = walkable;
        _width = width;
        _height = height;
        _g = new int[width * height];
        _from = new int[width * height];
        _seen = new int[width * height];
        _closed = new bool[width * height];
    }

    /// <summary>The cost of the cheapest path, its cells from the end back to the start in <paramref name="path"/>; −1 and empty when there is none.</summary>
    public int FindPath(Int2 start, Int2 end, List<Int2> path)
    {
        path.Clear();
        _search++;
        _count = 0;
        int s = start.x + start.y * _width, e = end.x + end.y * _width;
        if (s == e) return -1;
        Touch(s);
        _g[s] = 0;
        Push(H(s, end), s);
        while (_count > 0)
        {
            var (_, cell) = Pop();
            if (_closed[cell]) continue;
            if (cell == e)
            {
                for (int c = e; c != -1; c = _from[c]) path.Add(new Int2(c % _width, c / _width));
                return _g[e];
            }
            _closed[cell] = true;
            int cx = cell % _width, cy = cell / _width;
            foreach (var o in Offsets)
            {
                int nx = cx + o.x, ny = cy + o.y;
                if (nx < 0 || ny < 0 || nx >= _width || ny >= _height) continue;
                int n = nx + ny * _width;
                if (!_walkable[n]) continue;
                Touch(n);
                if (_closed[n]) continue;
                int g = _g[cell] + (o.x != 0 && o.y != 0 ? 15 : 10);
                if (g >= _g[n]) continue;
                _g[n] = g;
                _from[n] = cell;
                Push(g + H(n, end), n);
            }
        }
        return -1;
    }

    private int H(int cell, Int2 end)
    {
        int dx = Math.Abs(cell % _width - end.x), dy = Math.Abs(cell / _width - end.y);
        return 15 * Math.Min(dx, dy) + 10 * Math.Abs(dx - dy);
    }

    private void Touch(int cell)
    {
        if (_seen[cell] == _search) return;
        _seen[cell] = _search;
        _g[cell] = int.MaxValue;
        _from[cell] = -1;
        _closed[cell] = false;
    }

    private void Push(int f, int cell)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        int at = _count++;
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            if (_heap[parent].f <= f) break;
            _heap[at] = _heap[parent];
            at = parent;
        }
        _heap[at] = (f, cell);
    }

    private (int f, int cell) Pop()
    {
        var top = _heap[0];
        var last = _heap[--_count];
        int at = 0;
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _heap[child + 1].f < _heap[child].f) child++;
            if (last.f <= _heap[child].f) break;
            _heap[at] = _heap[child];
            at = child;
        }
        if (_count > 0) _heap[at] = last;
        return top;
    }
}
