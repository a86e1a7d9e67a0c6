// Runs the searches of one update on the calling thread and on helper threads of the .NET thread pool. Every thread
// takes the next search nobody has claimed, longest first, so short and long searches spread evenly, and the call returns once all
// have finished and no helper is still inside. The same object is queued again each update, so once warmed up
// nothing is allocated. Searches must not depend on which thread runs them (each works on its own table).
using System.Runtime.ExceptionServices;

namespace ShutterRush.Navigation;

internal sealed class ParallelSearches : IThreadPoolWorkItem
{
    private List<FindPathJob> _jobs = new();
    private int[] _order = Array.Empty<int>();
    private int[] _orderKeys = Array.Empty<int>();
    private int _count;
    private int _next;
    private int _done;
    private int _open;      // 1 while helpers may take searches
    private int _inside;    // helpers between their check of _open and their exit
    private int _queued;    // helpers queued and not yet started
    private Exception? _error;
    private readonly ManualResetEventSlim _allDone = new(false);

    /// <summary>Runs every job of <paramref name="jobs"/> with up to <paramref name="helpers"/> pool threads besides this one; rethrows the first failure after all ran.</summary>
    public void Run(List<FindPathJob> jobs, int helpers)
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
        _count = count;
        _next = 0;
        _done = 0;
        _error = null;
        _allDone.Reset();
        Interlocked.Exchange(ref _open, 1);
        // Helpers queued in an earlier update that never got a thread still count: a busy pool gets no pile-up.
        int wanted = Math.Min(helpers, count - 1);
        while (Volatile.Read(ref _queued) < wanted)
        {
            Interlocked.Increment(ref _queued);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        Work();
        if (Volatile.Read(ref _done) < count) _allDone.Wait();
        Interlocked.Exchange(ref _open, 0);
        // A helper that saw the batch open may still be on its way out; the next batch must not start under it.
        var spin = new SpinWait();
        while (Volatile.Read(ref _inside) != 0) spin.SpinOnce();
        if (_error is { } error)
        {
            _error = null;
            ExceptionDispatchInfo.Capture(error).Throw();
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        Interlocked.Decrement(ref _queued);
        Interlocked.Increment(ref _inside);
        if (Volatile.Read(ref _open) != 0) Work();
        Interlocked.Decrement(ref _inside);
    }

    private void Work()
    {
        var jobs = _jobs;
        var order = _order;
        int count = _count;
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= count) return;
            try
            {
                jobs[order[i]].Execute();
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _error, ex, null);
            }
            if (Interlocked.Increment(ref _done) == count) _allDone.Set();
        }
    }
}
