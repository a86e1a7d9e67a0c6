using System.Runtime.ExceptionServices;

namespace Engine.Entities.Internal;

// The target of a JobHandle: a count of work items still to run, the first failure, and what to do once all ran.
// Work that depends on a group is queued only when the group completes, so no queued item ever waits for another
// and a thread that helps by running queued items cannot end up waiting on itself.
internal sealed class JobGroup
{
    private readonly JobScheduler? _scheduler;
    private readonly JobHandle[]? _parts;
    private int _pending;
    private Exception? _error;
    private readonly ManualResetEventSlim _done = new(false);
    private readonly object _gate = new();
    private List<Action>? _continuations;
    private bool _finished;

    public JobGroup(JobScheduler scheduler, int items)
    {
        _scheduler = scheduler;
        _pending = items;
    }

    private JobGroup(JobHandle[] parts)
    {
        _parts = parts;
        _done.Set();
    }

    public static JobGroup Combined(JobHandle[] parts) => new(parts);

    /// <summary>Runs <paramref name="action"/> once the group has completed: now if it has, else on the thread that completes it.</summary>
    public void WhenComplete(Action action)
    {
        if (_parts is not null)
        {
            int left = _parts.Length;
            void PartDone()
            {
                if (Interlocked.Decrement(ref left) == 0) action();
            }
            foreach (var p in _parts)
            {
                if (p.Group is null) PartDone();
                else p.Group.WhenComplete(PartDone);
            }
            return;
        }
        lock (_gate)
        {
            if (!_finished)
            {
                (_continuations ??= new List<Action>()).Add(action);
                return;
            }
        }
        action();
    }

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
        if (Interlocked.Decrement(ref _pending) != 0) return;
        _done.Set();
        List<Action>? continuations;
        lock (_gate)
        {
            _finished = true;
            continuations = _continuations;
            _continuations = null;
        }
        if (continuations is null) return;
        foreach (var c in continuations) c();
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
