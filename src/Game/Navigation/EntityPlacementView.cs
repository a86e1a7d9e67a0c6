using Engine;
using Engine.Entities;

namespace ShutterRush.Navigation;

/// <summary>
/// Shows a converted object where its entity is: copies the entity's world position and turn onto the object late in
/// the frame. For entities that systems move (roamers); the object's own placement is then only read at conversion.
/// </summary>
public sealed class EntityPlacementView : Component
{
    [NonSerialized] private ConvertToEntity? _source;

    protected override void Start() => _source = GameObject.GetComponent<ConvertToEntity>();

    protected override void LateUpdate()
    {
        if (_source?.EntityManager is not { } em || !em.Exists(_source.Entity) || !em.HasComponent<LocalTransform>(_source.Entity)) return;
        var t = em.GetComponentData<LocalTransform>(_source.Entity);
        Transform.Position = t.Position;
        Transform.Rotation = t.Rotation;
    }
}
