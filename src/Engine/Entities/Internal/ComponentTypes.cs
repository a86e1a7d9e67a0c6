namespace Engine.Entities.Internal;

// Process-wide small integer per component type, so stores can live in a flat array per entity manager.
internal static class ComponentTypes
{
    private static int s_next;

    internal static int Next() => Interlocked.Increment(ref s_next) - 1;
}

internal static class ComponentType<T> where T : struct
{
    public static readonly int Id = ComponentTypes.Next();
    public static readonly bool IsBuffer = typeof(IBufferElementData).IsAssignableFrom(typeof(T));

    public static StoreBase CreateStore() =>
        (StoreBase)Activator.CreateInstance((IsBuffer ? typeof(BufferStore<>) : typeof(ComponentStore<>)).MakeGenericType(typeof(T)))!;
}
