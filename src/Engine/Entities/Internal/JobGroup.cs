using System.Runtime.ExceptionServices;

namespace Engine.Entities.Internal;

// Something that waits for a group: a work item to queue, or a combined group counting its parts.
internal interface IJobDependent
{
    /// <summary>Called once, on the thread that completed the dependency, with its failure or null.</summary>
    void DependencyDone(Exception? error);
}

// The target of a JobHandle: a count of work items (or combined parts) still to finish, the first failure, and what
// waits for it. Work that depends on a group is queued only when the group completes, so no queued item ever waits
// for another and a thread that helps by running queued items cannot end up waiting on itself. Groups are pooled:
// a handle carries the version it was made for, and a group that has moved on to a later version reads as a
// completed success (a failed group is never reused, so its failure stays readable by every handle).
internal sealed class JobGroup : IJobDependent
{
    private static readonly Stack<JobGroup> s_pool = new();

    private readonly ManualResetEventSlim _done = new(false);
    private readonly object _gate = new();
    private readonly List<IJobDependent> _dependents = new();
    private JobScheduler? _scheduler;
    private int _version;
    private int _pending;
    private Exception? _error;
    private bool _finished;

    [ThreadStatic] private static int t_jobDepth;

    private JobGroup() { }

    public int Version => Volatile.Read(ref _version);

    public JobScheduler? Scheduler => _scheduler;

    /// <summary>True when version <paramref name="version"/> completed with a failure.</summary>
    public bool Failed(int version) => Version == version && Volatile.Read(ref _pending) == 0 && Volatile.Read(ref _error) is not null;

    /// <summary>A group of <paramref name="pending"/> items or parts; <paramref name="scheduler"/> is helped while waiting.</summary>
    public static JobGroup Rent(JobScheduler? scheduler, int pending)
    {
        JobGroup? g = null;
        lock (s_pool)
            if (s_pool.Count > 0) g = s_pool.Pop();
        g ??= new JobGroup();
        g._scheduler = scheduler;
        g._error = null;
        g._finished = false;
        g._done.Reset();
        Volatile.Write(ref g._pending, pending);
        return g;
    }

    /// <summary>True while a job runs on the calling thread.</summary>
    internal static bool InsideJob => t_jobDepth > 0;

    internal static void EnterJob() => t_jobDepth++;

    internal static void ExitJob() => t_jobDepth--;

    /// <summary>Runs <paramref name="dependent"/> once version <paramref name="version"/> of this group has completed.</summary>
    public void AddDependent(int version, IJobDependent dependent)
    {
        Exception? error = null;
        lock (_gate)
        {
            if (_version == version && !_finished)
            {
                _dependents.Add(dependent);
                return;
            }
            if (_version == version) error = _error;
        }
        dependent.DependencyDone(error);
    }

    public bool IsCompleted(int version)
    {
        if (Version != version) return true;
        return Volatile.Read(ref _pending) == 0 || Version != version;
    }

    public void ItemFinished(Exception? error)
    {
        if (error is not null) Interlocked.CompareExchange(ref _error, error, null);
        if (Interlocked.Decrement(ref _pending) != 0) return;
        lock (_gate) _finished = true;
        // Nobody adds dependents once finished, so the list is read outside the lock.
        var failure = Volatile.Read(ref _error);
        for (int i = 0; i < _dependents.Count; i++) _dependents[i].DependencyDone(failure);
        _dependents.Clear();
        _done.Set();
        if (failure is not null) return;
        lock (_gate) _version++;
        lock (s_pool) s_pool.Push(this);
    }

    // A combined group counts its parts as items.
    void IJobDependent.DependencyDone(Exception? error) => ItemFinished(error);

    public void Complete(int version)
    {
        if (InsideJob)
            throw new InvalidOperationException("A job cannot wait for a job handle from inside its Execute; schedule the waiting work with the handle as its dependency instead.");
        var spin = new SpinWait();
        while (Version == version && Volatile.Read(ref _pending) != 0)
        {
            // Help with queued work rather than block; sleep only when nothing is left to take.
            if (_scheduler is not null && _scheduler.TryRunOne()) continue;
            if (spin.NextSpinWillYield) _done.Wait(1);
            else spin.SpinOnce();
        }
        var error = Volatile.Read(ref _error);
        if (error is not null && Version == version) ExceptionDispatchInfo.Throw(error);
    }
}

internal abstract class WorkItem : IJobDependent
{
    protected JobGroup Group = null!;
    protected JobScheduler Scheduler = null!;

    public void Run()
    {
        var group = Group;
        Exception? error = null;
        JobGroup.EnterJob();
        try
        {
            Execute();
        }
        catch (Exception ex)
        {
            error = ex;
        }
        finally
        {
            JobGroup.ExitJob();
        }
        Return();
        group.ItemFinished(error);
    }

    // A dependency that failed passes its failure on instead of running this item.
    public void DependencyDone(Exception? error)
    {
        if (error is null)
        {
            Scheduler.Enqueue(this);
            return;
        }
        var group = Group;
        Return();
        group.ItemFinished(error);
    }

    protected abstract void Execute();

    protected abstract void Return();
}

// Items are pooled per job type, so a steady frame of scheduling allocates nothing.
internal static class ItemPool<TItem> where TItem : WorkItem, new()
{
    private static readonly Stack<TItem> s_items = new();

    public static TItem Rent()
    {
        lock (s_items)
            if (s_items.Count > 0) return s_items.Pop();
        return new TItem();
    }

    public static void Return(TItem item)
    {
        lock (s_items) s_items.Push(item);
    }
}

internal sealed class SingleJobItem<T> : WorkItem where T : struct, IJob
{
    private T _job;

    public static SingleJobItem<T> Rent(JobScheduler scheduler, JobGroup group, in T job)
    {
        var item = ItemPool<SingleJobItem<T>>.Rent();
        item.Scheduler = scheduler;
        item.Group = group;
        item._job = job;
        return item;
    }

    protected override void Execute() => _job.Execute();

    protected override void Return()
    {
        _job = default;
        Group = null!;
        ItemPool<SingleJobItem<T>>.Return(this);
    }
}

// Each batch runs on its own copy of the job, so whatever a job keeps in its fields (a random generator, a counter)
// belongs to one batch on one thread and only depends on the batch's range.
internal sealed class ParallelJobItem<T> : WorkItem where T : struct, IJobParallelFor
{
    private T _job;
    private int _start, _end;

    public static ParallelJobItem<T> Rent(JobScheduler scheduler, JobGroup group, in T job, int start, int end)
    {
        var item = ItemPool<ParallelJobItem<T>>.Rent();
        item.Scheduler = scheduler;
        item.Group = group;
        item._job = job;
        item._start = start;
        item._end = end;
        return item;
    }

    protected override void Execute()
    {
        for (int i = _start; i < _end; i++) _job.Execute(i);
    }

    protected override void Return()
    {
        _job = default;
        Group = null!;
        ItemPool<ParallelJobItem<T>>.Return(this);
    }
}
