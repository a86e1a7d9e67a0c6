using Engine;
using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>Gives the converted entity of its object an empty waypoint buffer.</summary>
public sealed class PathPositionAuthoring : Component, IConvertGameObjectToEntity
{
    public void Convert(Entity entity, EntityManager dstManager) => dstManager.AddBuffer<PathPosition>(entity);
}
