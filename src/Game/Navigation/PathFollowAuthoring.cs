using Engine;
using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>Gives the converted entity of its object a <see cref="PathFollow"/> starting at <see cref="pathIndex"/>.</summary>
public sealed class PathFollowAuthoring : Component, IConvertGameObjectToEntity
{
    public int pathIndex;

    public void Convert(Entity entity, EntityManager dstManager) =>
        dstManager.AddComponentData(entity, new PathFollow { pathIndex = pathIndex });
}
