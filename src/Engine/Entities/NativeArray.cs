using System.Buffers;

namespace Engine.Entities;

/// <summary>How long an array lives: Temp and TempJob within one update (pooled), Persistent as long as its owner.</summary>
public enum Allocator
{
    Temp,
    TempJob,
    Persistent,
}

/// <summary>
/// A fixed-length array with an explicit lifetime. Temp and TempJob arrays come from a shared pool and must be
/// disposed (a disposed array throws on use). Distinct elements may be written from several threads at once.
/// </summary>
public sealed class NativeArray<T> : IDisposable
{
    private T[]? _array;

    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Allocator = allocator;
        Length = length;
        if (allocator == Allocator.Persistent) _array = new T[length];
        else
        {
            _array = ArrayPool<T>.Shared.Rent(length);
            Array.Clear(_array, 0, length);
        }
    }

    public NativeArray(ReadOnlySpan<T> items, Allocator allocator) : this(items.Length, allocator) => items.CopyTo(_array);

    public int Length { get; }

    public Allocator Allocator { get; }

    public bool IsCreated => _array is not null;

    public ref T this[int index]
    {
        get
        {
            var a = Items;
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside an array of length {Length}.");
            return ref a[index];
        }
    }

    public Span<T> AsSpan() => Items.AsSpan(0, Length);

    public void CopyFrom(NativeArray<T> source)
    {
        if (source.Length != Length) throw new ArgumentException($"cannot copy an array of length {source.Length} into one of length {Length}.", nameof(source));
        source.AsSpan().CopyTo(AsSpan());
    }

    public void Dispose()
    {
        var a = _array;
        if (a is null) return;
        _array = null;
        if (Allocator != Allocator.Persistent) ArrayPool<T>.Shared.Return(a);
    }

    private T[] Items => _array ?? throw new ObjectDisposedException($"NativeArray<{typeof(T).Name}>");
}
