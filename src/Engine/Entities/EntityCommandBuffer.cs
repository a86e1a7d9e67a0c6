// Structural changes recorded now and applied later on the world's thread. Recordings from the main thread play first,
// in recording order; recordings from a ParallelWriter play by ascending sort key and, within one key, in the order
// that key's writer made them — so playback order never depends on thread timing as long as each key has one writer.
namespace Engine.Entities;

public sealed class EntityCommandBuffer : IDisposable
{
    private readonly List<Command> _commands = new();
    private readonly object _gate = new();
    private long _seq;
    private bool _playedBack;

    public int Count
    {
        get
        {
            lock (_gate) return _commands.Count;
        }
    }

    public bool IsEmpty => Count == 0;

    public void AddComponent<T>(Entity entity, T value) where T : struct, IComponentData => Record(new AddCommand<T>(entity, value), int.MinValue);

    public void SetComponent<T>(Entity entity, T value) where T : struct, IComponentData => Record(new SetCommand<T>(entity, value), int.MinValue);

    public void RemoveComponent<T>(Entity entity) where T : struct => Record(new RemoveCommand<T>(entity), int.MinValue);

    public void DestroyEntity(Entity entity) => Record(new DestroyCommand(entity), int.MinValue);

    /// <summary>A writer for jobs on several threads; pass the entity's index within the job as the sort key.</summary>
    public ParallelWriter AsParallelWriter() => new(this);

    /// <summary>
    /// Applies every recording once. A recording whose entity no longer exists is skipped with a warning; the rest
    /// still apply.
    /// </summary>
    public void Playback(EntityManager manager)
    {
        if (_playedBack) throw new InvalidOperationException("This command buffer was already played back.");
        _playedBack = true;
        Command[] ordered;
        lock (_gate)
        {
            ordered = _commands.ToArray();
            _commands.Clear();
        }
        Array.Sort(ordered, static (a, b) => a.SortKey != b.SortKey ? a.SortKey.CompareTo(b.SortKey) : a.Seq.CompareTo(b.Seq));
        foreach (var c in ordered)
        {
            if (!manager.Exists(c.Entity))
            {
                Log.Warning($"command buffer: {c.Entity} no longer exists, {c.Describe()} skipped");
                continue;
            }
            c.Apply(manager);
        }
    }

    public void Dispose()
    {
        lock (_gate) _commands.Clear();
    }

    private void Record(Command command, int sortKey)
    {
        if (_playedBack) throw new InvalidOperationException("Cannot record into a command buffer that was played back.");
        lock (_gate)
        {
            command.SortKey = sortKey;
            command.Seq = _seq++;
            _commands.Add(command);
        }
    }

    public readonly struct ParallelWriter
    {
        private readonly EntityCommandBuffer _buffer;

        internal ParallelWriter(EntityCommandBuffer buffer) => _buffer = buffer;

        public void AddComponent<T>(int sortKey, Entity entity, T value) where T : struct, IComponentData =>
            _buffer.Record(new AddCommand<T>(entity, value), sortKey);

        public void SetComponent<T>(int sortKey, Entity entity, T value) where T : struct, IComponentData =>
            _buffer.Record(new SetCommand<T>(entity, value), sortKey);

        public void RemoveComponent<T>(int sortKey, Entity entity) where T : struct => _buffer.Record(new RemoveCommand<T>(entity), sortKey);

        public void DestroyEntity(int sortKey, Entity entity) => _buffer.Record(new DestroyCommand(entity), sortKey);
    }

    private abstract class Command
    {
        public readonly Entity Entity;
        public int SortKey;
        public long Seq;

        protected Command(Entity entity) => Entity = entity;

        public abstract void Apply(EntityManager manager);

        public abstract string Describe();
    }

    private sealed class AddCommand<T>(Entity entity, T value) : Command(entity) where T : struct, IComponentData
    {
        public override void Apply(EntityManager manager) => manager.AddComponentData(Entity, value);
        public override string Describe() => $"AddComponent<{typeof(T).Name}>";
    }

    private sealed class SetCommand<T>(Entity entity, T value) : Command(entity) where T : struct, IComponentData
    {
        public override void Apply(EntityManager manager) => manager.SetComponentData(Entity, value);
        public override string Describe() => $"SetComponent<{typeof(T).Name}>";
    }

    private sealed class RemoveCommand<T>(Entity entity) : Command(entity) where T : struct
    {
        public override void Apply(EntityManager manager) => manager.RemoveComponent<T>(Entity);
        public override string Describe() => $"RemoveComponent<{typeof(T).Name}>";
    }

    private sealed class DestroyCommand(Entity entity) : Command(entity)
    {
        public override void Apply(EntityManager manager) => manager.DestroyEntity(Entity);
        public override string Describe() => "DestroyEntity";
    }
}
