using Engine.Entities.Internal;

namespace Engine.Entities;

/// <summary>
/// Names scheduled work. Complete() waits for it (the waiting thread runs queued work meanwhile) and rethrows the
/// first exception a job raised. The default handle is already complete.
/// </summary>
public readonly struct JobHandle
{
    internal readonly JobGroup? Group;

    internal JobHandle(JobGroup group) => Group = group;

    public bool IsCompleted => Group is null || Group.IsCompleted;

    public void Complete() => Group?.Complete();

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

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b)
    {
        if (a.IsCompleted) return b;
        if (b.IsCompleted) return a;
        return new JobHandle(JobGroup.Combined(new[] { a, b }));
    }

    public static JobHandle CombineDependencies(IReadOnlyList<JobHandle> handles)
    {
        var open = new List<JobHandle>();
        foreach (var h in handles)
            if (!h.IsCompleted) open.Add(h);
        return open.Count switch
        {
            0 => default,
            1 => open[0],
            _ => new JobHandle(JobGroup.Combined(open.ToArray())),
        };
    }
}
