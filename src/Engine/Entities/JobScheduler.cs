// Worker threads for jobs: one shared FIFO queue, a fixed number of background threads, and waiting threads that
// run queued work instead of sleeping. A job is queued only once what it depends on has completed (and is skipped,
// carrying the failure on, when that failed); a job that waits for another from inside Execute gets an error. With
// zero workers every job runs on the thread that completes it. Handles, groups and work items are pooled, so a
// steady frame of scheduling allocates nothing. Knows nothing of entities; results never depend on the thread.
using System.Collections.Concurrent;
using Engine.Entities.Internal;

namespace Engine.Entities;

public sealed class JobScheduler : IDisposable
{
    private static readonly Lazy<JobScheduler> s_shared = new(() => new JobScheduler(Math.Max(1, Environment.ProcessorCount - 1)));

    private readonly ConcurrentQueue<WorkItem> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly Thread[] _workers;
    private volatile bool _disposed;
    private int _idle;
    private int _wakeups;    // releases of the signal not yet taken by a worker; never more than the sleepers
    private int _inFlight;   // queued or running items, including those queued by finishing ones

    public JobScheduler(int workerCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        _workers = new Thread[workerCount];
        // Workers serve every loop, so they must not inherit the current loop of whoever happened to start them.
        using (ExecutionContext.SuppressFlow())
        {
            for (int i = 0; i < workerCount; i++)
            {
                _workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Job worker {i}" };
                _workers[i].Start();
            }
        }
    }

    /// <summary>The process-wide scheduler (one worker per core but one); holds no game state.</summary>
    public static JobScheduler Shared => s_shared.Value;

    public int WorkerCount => _workers.Length;

    /// <summary>Helper threads, as many as the workers, for bursts of work the caller shares (<see cref="WorkCrew.Run"/>); started on first use.</summary>
    public WorkCrew Crew
    {
        get
        {
            if (_crew is { } crew) return crew;
            Interlocked.CompareExchange(ref _crew, new WorkCrew(_workers.Length), null);
            return _crew;
        }
    }

    private WorkCrew? _crew;

    public JobHandle Schedule<T>(T job, JobHandle dependsOn = default) where T : struct, IJob
    {
        CheckNotDisposed();
        var group = JobGroup.Rent(this, 1);
        int version = group.Version;
        dependsOn.Then(SingleJobItem<T>.Rent(this, group, in job));
        return new JobHandle(group, version);
    }

    /// <summary>
    /// Runs job.Execute(i) for i in [0, length), in batches of <paramref name="batchSize"/> indices; each batch runs on
    /// its own copy of <paramref name="job"/>, starting from the fields as passed here.
    /// </summary>
    public JobHandle ScheduleParallel<T>(T job, int length, int batchSize, JobHandle dependsOn = default) where T : struct, IJobParallelFor
    {
        CheckNotDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        if (length == 0) return dependsOn;
        int batches = (length + batchSize - 1) / batchSize;
        var group = JobGroup.Rent(this, batches);
        int version = group.Version;
        for (int b = 0; b < batches; b++)
        {
            int start = b * batchSize;
            dependsOn.Then(ParallelJobItem<T>.Rent(this, group, in job, start, Math.Min(length, start + batchSize)));
        }
        return new JobHandle(group, version);
    }

    // Also called on a worker when a dependency finishes, so it must not throw; Dispose waits for such items.
    internal void Enqueue(WorkItem item)
    {
        Interlocked.Increment(ref _inFlight);
        _queue.Enqueue(item);
        // Waking a thread is a system call; only do it for a sleeping worker that no earlier release has woken yet
        // (busy ones come back for more), so the signal's count stays within the number of workers.
        while (true)
        {
            int wakeups = Volatile.Read(ref _wakeups);
            if (wakeups >= Volatile.Read(ref _idle)) return;
            if (Interlocked.CompareExchange(ref _wakeups, wakeups + 1, wakeups) != wakeups) continue;
            _signal.Release();
            return;
        }
    }

    /// <summary>Releases of the wake-up signal not yet taken (for tests: bounded by the worker count).</summary>
    internal int PendingWakeups => _signal.CurrentCount;

    /// <summary>Runs one queued item on the calling thread; false when the queue was empty.</summary>
    internal bool TryRunOne()
    {
        if (!_queue.TryDequeue(out var item)) return false;
        // Run() queues the item's dependents before this count drops, so it never reads 0 while work is left.
        item.Run();
        Interlocked.Decrement(ref _inFlight);
        return true;
    }

    private void CheckNotDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(JobScheduler));
    }

    private void WorkerLoop()
    {
        while (!_disposed)
        {
            if (TryRunOne()) continue;
            Interlocked.Increment(ref _idle);
            // Checked again after announcing the sleep, so an item queued meanwhile is not left waiting.
            if (_queue.IsEmpty && !_disposed)
            {
                _signal.Wait();
                Interlocked.Decrement(ref _wakeups);
            }
            Interlocked.Decrement(ref _idle);
        }
    }

    /// <summary>Waits for every queued and running job (and what they release), then stops the workers.</summary>
    public void Dispose()
    {
        if (s_shared.IsValueCreated && ReferenceEquals(this, s_shared.Value)) return;
        if (_disposed) return;
        while (Volatile.Read(ref _inFlight) > 0)
        {
            if (!TryRunOne()) Thread.Yield();
        }
        _disposed = true;
        _crew?.Dispose();
        if (_workers.Length == 0) return;
        Interlocked.Add(ref _wakeups, _workers.Length);
        _signal.Release(_workers.Length);
    }
}
