using Engine;
using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>Gives the converted entity of its object a walking speed, so the roamer walker moves it.</summary>
public sealed class RoamSpeedAuthoring : Component, IConvertGameObjectToEntity
{
    public float speed = 2f;

    public void Convert(Entity entity, EntityManager dstManager) => dstManager.AddComponentData(entity, new RoamSpeed { value = speed });
}
