using Engine.Entities.Internal;

namespace Engine.Entities;

/// <summary>
/// The entities that have every With type and none of the Without types, always in ascending slot order, so
/// iteration order depends only on the history of creations and destructions.
/// </summary>
public sealed class EntityQuery
{
    private readonly EntityManager _manager;
    private readonly List<StoreBase> _with = new();
    private readonly List<StoreBase> _without = new();

    internal EntityQuery(EntityManager manager) => _manager = manager;

    public EntityQuery With<T>() where T : struct
    {
        _with.Add(_manager.Store<T>());
        return this;
    }

    public EntityQuery Without<T>() where T : struct
    {
        _without.Add(_manager.Store<T>());
        return this;
    }

    public bool Matches(Entity entity) => _manager.Exists(entity) && Matches(entity.Index);

    public bool IsEmpty
    {
        get
        {
            int n = _manager.SlotCount;
            for (int i = 0; i < n; i++)
                if (_manager.IsAlive(i) && Matches(i)) return false;
            return true;
        }
    }

    public int CalculateEntityCount()
    {
        int count = 0, n = _manager.SlotCount;
        for (int i = 0; i < n; i++)
            if (_manager.IsAlive(i) && Matches(i)) count++;
        return count;
    }

    /// <summary>The matching entities now; the caller disposes the array.</summary>
    public NativeArray<Entity> ToEntityArray(Allocator allocator)
    {
        var result = new NativeArray<Entity>(CalculateEntityCount(), allocator);
        int w = 0, n = _manager.SlotCount;
        for (int i = 0; i < n; i++)
            if (_manager.IsAlive(i) && Matches(i)) result[w++] = _manager.EntityAt(i);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (emptied first) with the matching entities now; allocates nothing once the list has room.</summary>
    public void ToEntityList(List<Entity> result)
    {
        result.Clear();
        int n = _manager.SlotCount;
        for (int i = 0; i < n; i++)
            if (_manager.IsAlive(i) && Matches(i)) result.Add(_manager.EntityAt(i));
    }

    private bool Matches(int index)
    {
        foreach (var s in _with)
            if (!s.Has(index)) return false;
        foreach (var s in _without)
            if (s.Has(index)) return false;
        return true;
    }
}
