namespace Engine.Entities;

/// <summary>
/// A system of a world: created once (OnCreate), updated once per frame while Enabled (OnUpdate), destroyed with
/// the world (OnDestroy). A switched-off system is simply not updated, so work waiting on entities stays there.
/// Jobs a system schedules go into <see cref="Dependency"/>; the world completes it before the system's next update
/// and at the end of every world update, so no job outlives the frame's entity update.
/// </summary>
public abstract class SystemBase
{
    private World? _world;

    public World World => _world ?? throw new InvalidOperationException($"{GetType().Name} does not belong to a world.");

    public EntityManager EntityManager => World.EntityManager;

    public bool Enabled { get; set; } = true;

    /// <summary>Lower orders update first; equal orders in creation order.</summary>
    public virtual int UpdateOrder => 0;

    /// <summary>The jobs this system scheduled and has not yet seen complete.</summary>
    public JobHandle Dependency { get; set; }

    /// <summary>Runs the system once now if it is enabled (the world calls this every frame).</summary>
    public void Update()
    {
        if (!Enabled) return;
        CompleteDependency();
        OnUpdate();
    }

    public void CompleteDependency()
    {
        var d = Dependency;
        Dependency = default;
        d.Complete();
    }

    protected JobHandle Schedule<T>(T job, JobHandle dependsOn = default) where T : struct, IJob => World.Jobs.Schedule(job, dependsOn);

    protected JobHandle ScheduleParallel<T>(T job, int length, int batchSize, JobHandle dependsOn = default) where T : struct, IJobParallelFor =>
        World.Jobs.ScheduleParallel(job, length, batchSize, dependsOn);

    protected virtual void OnCreate()
    {
    }

    protected abstract void OnUpdate();

    protected virtual void OnDestroy()
    {
    }

    internal void Create(World world)
    {
        _world = world;
        OnCreate();
    }

    internal void Destroy()
    {
        try
        {
            CompleteDependency();
        }
        finally
        {
            OnDestroy();
            _world = null;
        }
    }
}
