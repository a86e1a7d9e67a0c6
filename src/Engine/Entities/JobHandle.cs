using Engine.Entities.Internal;

namespace Engine.Entities;

/// <summary>
/// Names scheduled work. Complete() waits for it (the waiting thread runs queued work meanwhile) and rethrows the
/// first exception a job raised; work whose dependency failed does not run and completes with that failure. Calling
/// Complete from inside a job's Execute throws (it could wait on itself). The default handle is already complete.
/// </summary>
public readonly struct JobHandle
{
    internal readonly JobGroup? Group;
    internal readonly int Version;

    internal JobHandle(JobGroup group, int version)
    {
        Group = group;
        Version = version;
    }

    public bool IsCompleted => Group is null || Group.IsCompleted(Version);

    public void Complete() => Group?.Complete(Version);

    /// <summary>Runs <paramref name="dependent"/> when this work has completed (at once when it has).</summary>
    internal void Then(IJobDependent dependent)
    {
        if (Group is null) dependent.DependencyDone(null);
        else Group.AddDependent(Version, dependent);
    }

    public static void CompleteAll(IReadOnlyList<JobHandle> handles)
    {
        // Wait for all before rethrowing, so no job still runs when the caller sees the failure.
        Exception? first = null;
        for (int i = 0; i < handles.Count; i++)
        {
            try
            {
                handles[i].Complete();
            }
            catch (Exception ex)
            {
                first ??= ex;
            }
        }
        if (first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }

    // A completed handle is kept (not dropped) when it failed, so its failure still reaches the combination.
    private bool Settled => Group is null || (Group.IsCompleted(Version) && !Group.Failed(Version));

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b)
    {
        if (a.Settled) return b;
        if (b.Settled) return a;
        var g = JobGroup.Rent(a.Group?.Scheduler ?? b.Group?.Scheduler, 2);
        int version = g.Version;
        a.Then(g);
        b.Then(g);
        return new JobHandle(g, version);
    }

    public static JobHandle CombineDependencies(IReadOnlyList<JobHandle> handles)
    {
        int open = 0, last = -1, groups = 0;
        JobScheduler? scheduler = null;
        for (int i = 0; i < handles.Count; i++)
        {
            var h = handles[i];
            if (h.Group is null) continue;
            groups++;
            scheduler ??= h.Group.Scheduler;
            if (!h.Settled) { open++; last = i; }
        }
        if (open == 0) return default;
        if (open == 1) return handles[last];
        // Every handle with work is counted (finished ones at once), so the count cannot race a late finish.
        var g = JobGroup.Rent(scheduler, groups);
        int version = g.Version;
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].Group is not null) handles[i].Then(g);
        return new JobHandle(g, version);
    }
}
