// Runs the searches of one update on the calling thread and the job scheduler's crew of helpers. Every thread takes
// the next search nobody has claimed, longest first, so short and long searches spread evenly, and makes that
// search's copy of the snapshot itself, so the main thread never touches a table another core just wrote. A failed
// search does not stop the thread's others; the first failure is rethrown after all ran. The same object serves every
// update, so once warmed up nothing is allocated. Searches must not depend on which thread runs them.
using System.Runtime.ExceptionServices;
using Engine.Entities;

namespace ShutterRush.Navigation;

internal sealed class ParallelSearches : ICrewWork
{
    private List<FindPathJob> _jobs = new();
    private int[] _order = Array.Empty<int>();
    private int[] _orderKeys = Array.Empty<int>();
    private NativeArray<Pathfinding.PathNode>? _snapshot;
    private byte[] _walkable = Array.Empty<byte>();
    private long _walls;
    private int _count;
    private int _next;
    private Exception? _error;

    /// <summary>Makes room for <paramref name="count"/> searches in one update.</summary>
    public void Reserve(int count)
    {
        if (_order.Length >= count) return;
        _order = new int[count];
        _orderKeys = new int[count];
    }

    /// <summary>
    /// Sizes the search scratch of this thread and of <paramref name="helpers"/> of the crew's threads (starting them)
    /// for a grid of <paramref name="cells"/> cells, so that no thread grows it in the middle of a level.
    /// </summary>
    public static void ReserveThreads(int cells, int offsets, WorkCrew crew, int helpers)
    {
        var reservation = new ScratchReservation(cells, offsets, 1 + Math.Clamp(helpers, 0, crew.Size));
        crew.Run(reservation, helpers);
    }

    // Each thread of the burst sizes its scratch, then waits for the others (a second at most): a thread that
    // returned at once could let the burst close before a slower helper joined.
    private sealed class ScratchReservation(int cells, int offsets, int threads) : ICrewWork
    {
        private int _arrived;

        public void Work()
        {
            FindPathJob.ReserveScratch(cells, offsets);
            Interlocked.Increment(ref _arrived);
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency;
            var spin = new SpinWait();
            while (Volatile.Read(ref _arrived) < threads && System.Diagnostics.Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>
    /// Starts each job's table as a copy of <paramref name="snapshot"/> and runs the job, here and on up to
    /// <paramref name="helpers"/> of the crew's threads; rethrows the first failure after all ran.
    /// </summary>
    public void Run(List<FindPathJob> jobs, NativeArray<Pathfinding.PathNode> snapshot, byte[] walkable, long walls, WorkCrew crew, int helpers)
    {
        int count = jobs.Count;
        if (count == 0) return;
        // Longest first (by the distance to cover), so the last searches to start are short ones and no thread is
        // left finishing a long search alone; the answers do not depend on the order.
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
            _orderKeys = new int[_order.Length];
        }
        for (int i = 0; i < count; i++)
        {
            var job = jobs[i];
            _order[i] = i;
            _orderKeys[i] = -Pathfinding.CalculateDistanceCost(job.startPosition, job.endPosition);
        }
        Array.Sort(_orderKeys, _order, 0, count);
        _jobs = jobs;
        _snapshot = snapshot;
        _walkable = walkable;
        _walls = walls;
        _count = count;
        _next = 0;
        _error = null;
        crew.Run(this, Math.Min(helpers, count - 1));
        _snapshot = null;
        if (_error is { } error)
        {
            _error = null;
            ExceptionDispatchInfo.Capture(error).Throw();
        }
    }

    public void Work()
    {
        var jobs = _jobs;
        var order = _order;
        var snapshot = _snapshot!;
        var walkable = _walkable;
        long walls = _walls;
        int count = _count;
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= count) return;
            try
            {
                var job = jobs[order[i]];
                job.pathNodeArray.CopyFrom(snapshot, walkable, walls);
                job.Execute();
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _error, ex, null);
            }
        }
    }
}
