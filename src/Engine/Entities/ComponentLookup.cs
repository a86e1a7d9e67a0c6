using Engine.Entities.Internal;

namespace Engine.Entities;

/// <summary>
/// Reads and writes one component type of any entity, for jobs. Valid until the next structural change of the world;
/// parallel jobs may use it for distinct entities.
/// </summary>
public readonly struct ComponentLookup<T> where T : struct, IComponentData
{
    private readonly EntityManager _manager;
    private readonly ComponentStore<T> _store;

    internal ComponentLookup(EntityManager manager, ComponentStore<T> store)
    {
        _manager = manager;
        _store = store;
    }

    public bool HasComponent(Entity entity) => _manager.Exists(entity) && _store.Has(entity.Index);

    public bool TryGetComponent(Entity entity, out T value)
    {
        if (HasComponent(entity))
        {
            value = _store.Ref(entity.Index);
            return true;
        }
        value = default;
        return false;
    }

    public T this[Entity entity]
    {
        get => Ref(entity);
        set => Ref(entity) = value;
    }

    private ref T Ref(Entity entity)
    {
        if (!HasComponent(entity)) throw new InvalidOperationException($"{entity} has no {typeof(T).Name} component.");
        return ref _store.Ref(entity.Index);
    }
}

/// <summary>Reaches one buffer type of any entity, for jobs; same validity rules as <see cref="ComponentLookup{T}"/>.</summary>
public readonly struct BufferLookup<T> where T : struct, IBufferElementData
{
    private readonly EntityManager _manager;
    private readonly BufferStore<T> _store;

    internal BufferLookup(EntityManager manager, BufferStore<T> store)
    {
        _manager = manager;
        _store = store;
    }

    public bool HasBuffer(Entity entity) => _manager.Exists(entity) && _store.Has(entity.Index);

    public DynamicBuffer<T> this[Entity entity]
    {
        get
        {
            if (!HasBuffer(entity)) throw new InvalidOperationException($"{entity} has no {typeof(T).Name} buffer.");
            return new DynamicBuffer<T>(_store.Get(entity.Index));
        }
    }
}
