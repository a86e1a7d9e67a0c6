namespace Engine.Entities.Internal;

// One store per component or buffer type, indexed directly by entity slot (worlds hold few entities).
internal abstract class StoreBase
{
    protected bool[] HasFlags = Array.Empty<bool>();

    public abstract string TypeName { get; }

    /// <summary>
    /// The unsigned cast makes a negative index huge, so one comparison rejects it along with slots
    /// beyond the array.
    /// </summary>
    public bool Has(int index) => (uint)index < (uint)HasFlags.Length && HasFlags[index];

    public abstract bool Remove(int index);

    /// <summary>Makes room for slot <paramref name="index"/>; the new length for the data array, or 0 when there was room.</summary>
    protected int Grow(int index)
    {
        if (index < HasFlags.Length) return 0;
        int n = Math.Max(16, HasFlags.Length * 2);
        while (n <= index) n *= 2;
        Array.Resize(ref HasFlags, n);
        return n;
    }
}

internal sealed class ComponentStore<T> : StoreBase where T : struct
{
    private T[] _data = Array.Empty<T>();

    public override string TypeName => typeof(T).Name;

    public void Set(int index, in T value)
    {
        // No resize callback: a lambda over the field would be a new delegate on every add (a path request, say).
        if (Grow(index) is > 0 and var n) Array.Resize(ref _data, n);
        _data[index] = value;
        HasFlags[index] = true;
    }

    /// <summary>
    /// The reference is good only until a Set grows the store; after that it points into the old
    /// array.
    /// </summary>
    public ref T Ref(int index) => ref _data[index];

    public override bool Remove(int index)
    {
        if (!Has(index)) return false;
        HasFlags[index] = false;
        _data[index] = default;
        return true;
    }
}

internal sealed class BufferStore<T> : StoreBase where T : struct
{
    private BufferStorage<T>?[] _data = Array.Empty<BufferStorage<T>?>();

    public override string TypeName => typeof(T).Name;

    public BufferStorage<T> Add(int index)
    {
        if (Grow(index) is > 0 and var n) Array.Resize(ref _data, n);
        if (HasFlags[index])
        {
            var existing = _data[index]!;
            existing.Length = 0;
            return existing;
        }
        var made = new BufferStorage<T>();
        _data[index] = made;
        HasFlags[index] = true;
        return made;
    }

    public BufferStorage<T> Get(int index) => _data[index]!;

    public override bool Remove(int index)
    {
        if (!Has(index)) return false;
        HasFlags[index] = false;
        // Holders of the removed storage see Detached, as a later Add makes a new object.
        _data[index]!.Detach();
        _data[index] = null;
        return true;
    }
}

internal sealed class BufferStorage<T> where T : struct
{
    public T[] Items = Array.Empty<T>();
    public int Length;
    public bool Detached;

    public void Detach()
    {
        Detached = true;
        Items = Array.Empty<T>();
        Length = 0;
    }
}
