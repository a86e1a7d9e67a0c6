// The entity store of one world: entity slots with versions and one store per component or buffer type.
// Structural changes (create, destroy, add, remove) happen on the thread that made the manager, never while jobs run;
// jobs may read and write existing components of distinct entities (see ComponentLookup, BufferLookup).
using Engine.Entities.Internal;

namespace Engine.Entities;

public sealed class EntityManager
{
    private int[] _versions = new int[16];
    private bool[] _alive = new bool[16];
    private readonly Stack<int> _free = new();
    private int _slots;
    private StoreBase?[] _stores = new StoreBase?[16];
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;

    internal EntityManager(World world) => World = world;

    public World World { get; }

    public int EntityCount { get; private set; }

    /// <summary>Highest slot index ever used plus one (queries scan slots in ascending order).</summary>
    internal int SlotCount => _slots;

    public Entity CreateEntity()
    {
        CheckStructural();
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            index = _slots++;
            if (index == _alive.Length)
            {
                Array.Resize(ref _alive, index * 2);
                Array.Resize(ref _versions, index * 2);
            }
        }
        _alive[index] = true;
        _versions[index]++;
        EntityCount++;
        return new Entity(index, _versions[index]);
    }

    public void DestroyEntity(Entity entity)
    {
        CheckStructural();
        CheckExists(entity);
        foreach (var s in _stores) s?.Remove(entity.Index);
        _alive[entity.Index] = false;
        _free.Push(entity.Index);
        EntityCount--;
    }

    public bool Exists(Entity entity) =>
        entity.Version > 0 && (uint)entity.Index < (uint)_slots && _alive[entity.Index] && _versions[entity.Index] == entity.Version;

    /// <summary>Adds the component, or overwrites its value when the entity already has one.</summary>
    public void AddComponentData<T>(Entity entity, T value) where T : struct, IComponentData
    {
        CheckStructural();
        CheckExists(entity);
        Components<T>().Set(entity.Index, value);
    }

    public void AddComponent<T>(Entity entity) where T : struct, IComponentData => AddComponentData(entity, default(T));

    /// <summary>Removes a component or a buffer; false when the entity had none.</summary>
    public bool RemoveComponent<T>(Entity entity) where T : struct
    {
        CheckStructural();
        CheckExists(entity);
        return Store<T>().Remove(entity.Index);
    }

    /// <summary>Whether the entity has the component or buffer; false for an entity that does not exist.</summary>
    public bool HasComponent<T>(Entity entity) where T : struct => Exists(entity) && Store<T>().Has(entity.Index);

    public bool HasBuffer<T>(Entity entity) where T : struct, IBufferElementData => HasComponent<T>(entity);

    public T GetComponentData<T>(Entity entity) where T : struct, IComponentData => ComponentRef<T>(entity);

    public void SetComponentData<T>(Entity entity, T value) where T : struct, IComponentData => ComponentRef<T>(entity) = value;

    /// <summary>Adds an empty buffer (an existing one is emptied) and returns it.</summary>
    public DynamicBuffer<T> AddBuffer<T>(Entity entity) where T : struct, IBufferElementData
    {
        CheckStructural();
        CheckExists(entity);
        return new DynamicBuffer<T>(Buffers<T>().Add(entity.Index));
    }

    public DynamicBuffer<T> GetBuffer<T>(Entity entity) where T : struct, IBufferElementData
    {
        CheckExists(entity);
        var store = Buffers<T>();
        if (!store.Has(entity.Index)) throw Missing<T>(entity, "buffer");
        return new DynamicBuffer<T>(store.Get(entity.Index));
    }

    /// <summary>Starts a query; add conditions with With/Without before first use.</summary>
    public EntityQuery CreateEntityQuery() => new(this);

    public ComponentLookup<T> GetComponentLookup<T>() where T : struct, IComponentData => new(this, Components<T>());

    public BufferLookup<T> GetBufferLookup<T>() where T : struct, IBufferElementData => new(this, Buffers<T>());

    internal ref T ComponentRef<T>(Entity entity) where T : struct, IComponentData
    {
        CheckExists(entity);
        var store = Components<T>();
        if (!store.Has(entity.Index)) throw Missing<T>(entity, "component");
        return ref store.Ref(entity.Index);
    }

    internal bool IsAlive(int index) => _alive[index];

    internal Entity EntityAt(int index) => new(index, _versions[index]);

    internal StoreBase Store<T>() where T : struct
    {
        int id = ComponentType<T>.Id;
        if (id >= _stores.Length) Array.Resize(ref _stores, Math.Max(id + 1, _stores.Length * 2));
        return _stores[id] ??= ComponentType<T>.CreateStore();
    }

    internal ComponentStore<T> Components<T>() where T : struct => (ComponentStore<T>)Store<T>();

    internal BufferStore<T> Buffers<T>() where T : struct => (BufferStore<T>)Store<T>();

    internal void CheckExists(Entity entity)
    {
        if (!Exists(entity)) throw new ArgumentException($"{entity} does not exist in world \"{World.Name}\".", nameof(entity));
    }

    private void CheckStructural()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("Entities can only be created, destroyed or changed in structure on the world's own thread; record the change in a command buffer.");
        World.CheckNotDisposed();
    }

    private static InvalidOperationException Missing<T>(Entity entity, string what) =>
        new($"{entity} has no {typeof(T).Name} {what}.");
}
