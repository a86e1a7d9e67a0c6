namespace Engine.Entities;

/// <summary>
/// Plays back, at its own update, the command buffers made from it since its last update, in the order they were
/// made, after waiting for the jobs registered as their producers. While switched off, buffers keep waiting.
/// </summary>
public abstract class EntityCommandBufferSystem : SystemBase
{
    private readonly List<EntityCommandBuffer> _pending = new();
    private JobHandle _producers;

    public EntityCommandBuffer CreateCommandBuffer()
    {
        var buffer = new EntityCommandBuffer();
        _pending.Add(buffer);
        return buffer;
    }

    /// <summary>Playback waits for this job, which records into one of this system's buffers.</summary>
    public void AddJobHandleForProducer(JobHandle producer) => _producers = JobHandle.CombineDependencies(_producers, producer);

    protected override void OnUpdate()
    {
        var producers = _producers;
        _producers = default;
        producers.Complete();
        // Buffers made during playback wait for the next update.
        var buffers = _pending.ToArray();
        _pending.Clear();
        foreach (var b in buffers)
        {
            b.Playback(EntityManager);
            b.Dispose();
        }
    }

    protected override void OnDestroy()
    {
        _producers.Complete();
        _pending.Clear();
    }
}

/// <summary>The command-buffer system at the end of the frame's simulation: it updates after every other system.</summary>
public sealed class EndSimulationEntityCommandBufferSystem : EntityCommandBufferSystem
{
    public override int UpdateOrder => int.MaxValue;
}
