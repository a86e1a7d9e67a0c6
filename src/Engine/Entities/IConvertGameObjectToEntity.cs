namespace Engine.Entities;

/// <summary>
/// An authoring component: when its object is turned into an entity (<see cref="ConvertToEntity"/>), it adds its own
/// components or buffers to that entity. Called on the main thread, once, while the object wakes.
/// </summary>
public interface IConvertGameObjectToEntity
{
    void Convert(Entity entity, EntityManager dstManager);
}
