using System.Numerics;

namespace Engine.Entities;

/// <summary>The world placement of an entity that has one (entities without it have no position).</summary>
public struct LocalTransform : IComponentData
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float Scale;

    public static LocalTransform FromPosition(Vector3 position) => new() { Position = position, Rotation = Quaternion.Identity, Scale = 1f };
}
