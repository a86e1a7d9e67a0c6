/*
 * Finds by reflection which of the four callbacks a component type overrides, and caches the
 * answer per type so repeated lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

[Flags]
internal enum UpdateFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}

/// <summary>Which frame callbacks a component type overrides, so the loop only calls the ones that do something.</summary>
internal static class LifecycleTable
{
    private static readonly ConcurrentDictionary<Type, UpdateFlags> s_table = new();

    public static UpdateFlags For(Type type) => s_table.GetOrAdd(type, Compute);

    private static UpdateFlags Compute(Type type)
    {
        var flags = UpdateFlags.None;
        if (Overrides(type, "Update")) flags |= UpdateFlags.Update;
        if (Overrides(type, "LateUpdate")) flags |= UpdateFlags.LateUpdate;
        if (Overrides(type, "FixedUpdate")) flags |= UpdateFlags.FixedUpdate;
        if (Overrides(type, "Start")) flags |= UpdateFlags.Start;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition goes back to the first virtual declaration, so a method that merely
        // reuses the name through "new" does not count. The last test drops types that only
        // inherit Component's own body; an override in an intermediate base class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
