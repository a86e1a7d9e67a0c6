using Engine.Entities.Internal;

namespace Engine.Entities;

/// <summary>
/// A growable per-entity array. The handle stays valid until the buffer is removed from its entity (or the entity is
/// destroyed); after that every use throws. Jobs may read and write the buffers of distinct entities at once, but
/// nobody may grow a buffer while another thread reads it.
/// </summary>
public readonly struct DynamicBuffer<T> where T : struct
{
    private readonly BufferStorage<T>? _storage;

    internal DynamicBuffer(BufferStorage<T> storage) => _storage = storage;

    private BufferStorage<T> Storage
    {
        get
        {
            var s = _storage ?? throw new InvalidOperationException($"DynamicBuffer<{typeof(T).Name}> was never created.");
            if (s.Detached) throw new InvalidOperationException($"DynamicBuffer<{typeof(T).Name}> was removed from its entity.");
            return s;
        }
    }

    public bool IsCreated => _storage is { Detached: false };

    public int Length => Storage.Length;

    public int Capacity => Storage.Items.Length;

    public ref T this[int index]
    {
        get
        {
            var s = Storage;
            if ((uint)index >= (uint)s.Length)
                throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside DynamicBuffer<{typeof(T).Name}> of length {s.Length}.");
            return ref s.Items[index];
        }
    }

    public void Add(T item)
    {
        var s = Storage;
        if (s.Length == s.Items.Length) Grow(s, s.Length + 1);
        s.Items[s.Length++] = item;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        var s = Storage;
        int length = s.Length + items.Length;
        if (length > s.Items.Length) Grow(s, length);
        items.CopyTo(s.Items.AsSpan(s.Length));
        s.Length = length;
    }

    // Doubling (from 8) keeps a run of single adds cheap.
    private static void Grow(BufferStorage<T> s, int needed) =>
        Array.Resize(ref s.Items, Math.Max(needed, Math.Max(8, s.Items.Length * 2)));

    public void Clear() => Storage.Length = 0;

    public void RemoveAt(int index)
    {
        var s = Storage;
        if ((uint)index >= (uint)s.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside DynamicBuffer<{typeof(T).Name}> of length {s.Length}.");
        Array.Copy(s.Items, index + 1, s.Items, index, s.Length - index - 1);
        s.Length--;
    }

    public void EnsureCapacity(int capacity)
    {
        var s = Storage;
        if (s.Items.Length < capacity) Array.Resize(ref s.Items, capacity);
    }

    public Span<T> AsSpan() => Storage.Items.AsSpan(0, Storage.Length);

    public T[] ToArray() => AsSpan().ToArray();
}
