using System.Runtime.ExceptionServices;

namespace Engine.Entities.Internal;

// The target of a JobHandle: a count of work items still to run, a dependency to finish first, the first failure.
internal sealed class JobGroup
{
    private readonly JobScheduler? _scheduler;
    private readonly JobHandle[]? _parts;
    private int _pending;
    private Exception? _error;
    private readonly ManualResetEventSlim _done = new(false);

    public JobGroup(JobScheduler scheduler, int items, JobHandle dependency)
    {
        _scheduler = scheduler;
        _pending = items;
        Dependency = dependency;
    }

    private JobGroup(JobHandle[] parts)
    {
        _parts = parts;
        _done.Set();
    }

    public static JobGroup Combined(JobHandle[] parts) => new(parts);

    public JobHandle Dependency { get; }

    public bool IsCompleted
    {
        get
        {
            if (_parts is null) return Volatile.Read(ref _pending) == 0;
            foreach (var p in _parts)
                if (!p.IsCompleted) return false;
            return true;
        }
    }

    public void ItemFinished(Exception? error)
    {
        if (error is not null) Interlocked.CompareExchange(ref _error, error, null);
        if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
    }

    public void Complete()
    {
        if (_parts is not null)
        {
            JobHandle.CompleteAll(_parts);
            return;
        }
        var spin = new SpinWait();
        while (Volatile.Read(ref _pending) != 0)
        {
            // Help with queued work rather than block; sleep only when nothing is left to take.
            if (_scheduler!.TryRunOne()) continue;
            if (spin.NextSpinWillYield) _done.Wait(1);
            else spin.SpinOnce();
        }
        if (_error is not null) ExceptionDispatchInfo.Throw(_error);
    }
}

internal abstract class WorkItem
{
    protected readonly JobGroup Group;

    protected WorkItem(JobGroup group) => Group = group;

    public void Run()
    {
        Exception? error = null;
        try
        {
            Group.Dependency.Complete();
            Execute();
        }
        catch (Exception ex)
        {
            error = ex;
        }
        Group.ItemFinished(error);
    }

    protected abstract void Execute();
}

internal sealed class SingleJobItem<T> : WorkItem where T : struct, IJob
{
    private T _job;

    public SingleJobItem(JobGroup group, T job) : base(group) => _job = job;

    protected override void Execute() => _job.Execute();
}

internal sealed class ParallelJobBox<T> where T : struct, IJobParallelFor
{
    public T Job;

    public ParallelJobBox(T job) => Job = job;
}

internal sealed class ParallelJobItem<T> : WorkItem where T : struct, IJobParallelFor
{
    private readonly ParallelJobBox<T> _box;
    private readonly int _start, _end;

    public ParallelJobItem(JobGroup group, ParallelJobBox<T> box, int start, int end) : base(group)
    {
        _box = box;
        _start = start;
        _end = end;
    }

    protected override void Execute()
    {
        for (int i = _start; i < _end; i++) _box.Job.Execute(i);
    }
}
