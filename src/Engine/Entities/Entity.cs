namespace Engine.Entities;

/// <summary>A handle to an entity of one world: a slot index and the slot's version (a destroyed entity's handle goes stale).</summary>
public readonly record struct Entity(int Index, int Version)
{
    /// <summary>The handle that names no entity (version 0 is never given out).</summary>
    public static Entity Null => default;

    public override string ToString() => $"Entity({Index}:{Version})";
}

/// <summary>Marks a plain value component of an entity.</summary>
public interface IComponentData
{
}

/// <summary>Marks the element type of a growable per-entity buffer (<see cref="DynamicBuffer{T}"/>).</summary>
public interface IBufferElementData
{
}
