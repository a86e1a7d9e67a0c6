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
    private readonly ArrayPool<T>? _pool;

    public NativeArray(int length, Allocator allocator) : this(length, allocator, ArrayPool<T>.Shared)
    {
    }

    /// <summary>
    /// A Temp or TempJob array from the given pool (a system's own pool keeps large tables from being dropped).
    /// Without <paramref name="clear"/> the elements hold whatever the pool left; the caller overwrites them all.
    /// </summary>
    public NativeArray(int length, Allocator allocator, ArrayPool<T> pool, bool clear = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Allocator = allocator;
        Length = length;
        if (allocator == Allocator.Persistent) _array = new T[length];
        else
        {
            _pool = pool;
            _array = pool.Rent(length);
            if (clear) Array.Clear(_array, 0, length);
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
        _pool?.Return(a);
    }

    /// <summary>
    /// Returns the array once <paramref name="dependsOn"/> (the jobs reading it) has completed, without waiting here;
    /// the handle names that disposal. A completed dependency disposes at once and is handed back.
    /// </summary>
    public JobHandle Dispose(JobHandle dependsOn)
    {
        if (dependsOn.IsCompleted)
        {
            Dispose();
            return dependsOn;
        }
        var scheduler = dependsOn.Group!.Scheduler ?? JobScheduler.Shared;
        return scheduler.Schedule(new DisposeJob { Array = this }, dependsOn);
    }

    private struct DisposeJob : IJob
    {
        public NativeArray<T> Array;

        public void Execute() => Array.Dispose();
    }

    private T[] Items => _array ?? throw new ObjectDisposedException($"NativeArray<{typeof(T).Name}>");
}
