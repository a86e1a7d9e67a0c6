// A binary-heap A* written for speed, as the yardstick the game's search is held to: the same 8-connected grid,
// step costs 10 and 15 and octile estimate. The grid is stored with a one-cell blocked border, so no neighbour test
// checks bounds; each heap entry is one 64-bit key packing f, h and the cell (lower f first, then lower h, the
// cell last), so a comparison is one integer compare; an improved cell is pushed again and stale entries are
// skipped when popped (lazy deletion); the per-cell arrays carry the number of the search that last wrote them,
// so nothing is cleared between searches, and nothing is allocated once the heap has grown.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Entities;

namespace Benchmarks;

internal sealed class TunedHeapAStar
{
    private const int Straight = 10, Diagonal = 15;
    private const int CellBits = 22, HBits = 20;
    private const ulong CellMask = (1UL << CellBits) - 1, HMask = (1UL << HBits) - 1;

    private readonly int _width, _height, _stride;
    private readonly byte[] _open; // 1 walkable, 0 blocked or border, padded grid
    private readonly int[] _g, _from;
    private readonly uint[] _stamp; // search number << 1 | closed
    private readonly int[] _delta = new int[8];
    private uint _search;
    private ulong[] _heap = new ulong[1024];
    private int _count;

    public TunedHeapAStar(bool[] walkable, int width, int height)
    {
        _width = width;
        _height = height;
        _stride = width + 2;
        int cells = _stride * (height + 2);
        if (cells > (int)CellMask) throw new ArgumentException("grid too large for the packed keys");
        _open = new byte[cells];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                _open[(x + 1) + (y + 1) * _stride] = walkable[x + y * width] ? (byte)1 : (byte)0;
        _g = new int[cells];
        _from = new int[cells];
        _stamp = new uint[cells];
        // The same neighbour order as the game's offsets: left, right, up, down, then the diagonals.
        int s = _stride;
        _delta[0] = -1; _delta[1] = 1; _delta[2] = s; _delta[3] = -s;
        _delta[4] = -1 - s; _delta[5] = -1 + s; _delta[6] = 1 - s; _delta[7] = 1 + s;
    }

    /// <summary>The cost of the cheapest path, its cells from the end back to the start in <paramref name="path"/>; −1 and empty when there is none.</summary>
    public int FindPath(Int2 start, Int2 end, List<Int2> path)
    {
        path.Clear();
        int s = Pad(start.x, start.y), e = Pad(end.x, end.y);
        if (s == e) return -1;
        uint open = ++_search << 1, closed = open | 1;
        if (_search >= uint.MaxValue >> 1)
        {
            Array.Clear(_stamp);
            _search = 1;
            open = 2;
            closed = 3;
        }
        _count = 0;
        ref byte walk = ref MemoryMarshal.GetArrayDataReference(_open);
        ref int g = ref MemoryMarshal.GetArrayDataReference(_g);
        ref int from = ref MemoryMarshal.GetArrayDataReference(_from);
        ref uint stamp = ref MemoryMarshal.GetArrayDataReference(_stamp);
        int ex = end.x + 1, ey = end.y + 1, stride = _stride;

        Unsafe.Add(ref stamp, s) = open;
        Unsafe.Add(ref g, s) = 0;
        Unsafe.Add(ref from, s) = -1;
        int h0 = H(s % stride, s / stride, ex, ey);
        Push(Key(h0, h0, s));
        while (_count > 0)
        {
            ulong top = Pop();
            int cell = (int)(top & CellMask);
            ref uint st = ref Unsafe.Add(ref stamp, cell);
            if (st == closed) continue; // a stale entry of a cell improved since
            if (cell == e) return Answer(e, path);
            st = closed;
            int gc = Unsafe.Add(ref g, cell);
            for (int k = 0; k < 8; k++)
            {
                int n = cell + _delta[k];
                if (Unsafe.Add(ref walk, n) == 0) continue;
                ref uint sn = ref Unsafe.Add(ref stamp, n);
                if (sn == closed) continue;
                int ng = gc + (k < 4 ? Straight : Diagonal);
                ref int gn = ref Unsafe.Add(ref g, n);
                if (sn == open && ng >= gn) continue;
                sn = open;
                gn = ng;
                Unsafe.Add(ref from, n) = cell;
                int ny = n / stride, nx = n - ny * stride;
                int h = H(nx, ny, ex, ey);
                Push(Key(ng + h, h, n));
            }
        }
        return -1;
    }

    private int Answer(int e, List<Int2> path)
    {
        for (int c = e; c != -1; c = _from[c]) path.Add(new Int2(c % _stride - 1, c / _stride - 1));
        return _g[e];
    }

    private int Pad(int x, int y) => (x + 1) + (y + 1) * _stride;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int H(int x, int y, int ex, int ey)
    {
        int dx = Math.Abs(x - ex), dy = Math.Abs(y - ey);
        int lo = Math.Min(dx, dy);
        return Diagonal * lo + Straight * (dx + dy - 2 * lo);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(int f, int h, int cell) => ((ulong)(uint)f << (CellBits + HBits)) | (((ulong)(uint)h & HMask) << CellBits) | (uint)cell;

    private void Push(ulong key)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        ref ulong heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        int at = _count++;
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            ulong p = Unsafe.Add(ref heap, parent);
            if (p <= key) break;
            Unsafe.Add(ref heap, at) = p;
            at = parent;
        }
        Unsafe.Add(ref heap, at) = key;
    }

    private ulong Pop()
    {
        ref ulong heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        ulong top = heap;
        ulong last = Unsafe.Add(ref heap, --_count);
        int count = _count, at = 0;
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= count) break;
            ulong c = Unsafe.Add(ref heap, child);
            if (child + 1 < count)
            {
                ulong r = Unsafe.Add(ref heap, child + 1);
                if (r < c)
                {
                    c = r;
                    child++;
                }
            }
            if (last <= c) break;
            Unsafe.Add(ref heap, at) = c;
            at = child;
        }
        if (count > 0) Unsafe.Add(ref heap, at) = last;
        return top;
    }
}
