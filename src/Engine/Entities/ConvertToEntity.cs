// Turns a scene object into an entity of its loop's default world. The entity carries the object's world placement
// (LocalTransform) and whatever the object's authoring components add. The placement is kept in step either way:
// from the object before the world's systems run (something in the scene moves it), or from the entity after they
// ran (a system moves it and the object shows where). The object owns the entity: destroying it destroys the entity.
namespace Engine.Entities;

public enum TransformSync
{
    /// <summary>The object's placement is written into the entity every frame, before the systems run.</summary>
    FromObject,

    /// <summary>The entity's position and rotation are written to the object every frame, after the systems ran.</summary>
    ToObject,

    /// <summary>Copied once, at conversion.</summary>
    None,
}

public sealed class ConvertToEntity : Component
{
    public TransformSync sync = TransformSync.FromObject;

    [NonSerialized] private Entity _entity;
    [NonSerialized] private EntityManager? _manager;
    [NonSerialized] private readonly List<IConvertGameObjectToEntity> _authoring = new();
    [NonSerialized] private readonly List<IConvertGameObjectToEntity> _converted = new();

    /// <summary>The entity made for this object; <see cref="Entity.Null"/> before the object first wakes and after destruction.</summary>
    public Entity Entity => _entity;

    public EntityManager? EntityManager => _manager;

    protected override void Awake()
    {
        _manager = World.Default.EntityManager;
        _entity = _manager.CreateEntity();
        _manager.AddComponentData(_entity, Placement());
        ConvertAuthoring();
    }

    // A scene built by code may add authoring components after this one woke; they are converted before the first frame.
    protected override void Start() => ConvertAuthoring();

    private void ConvertAuthoring()
    {
        if (_manager is null || !_manager.Exists(_entity)) return;
        GameObject.GetComponents(_authoring);
        foreach (var a in _authoring)
        {
            if (_converted.Contains(a)) continue;
            _converted.Add(a);
            a.Convert(_entity, _manager);
        }
        _authoring.Clear();
    }

    protected override void Update()
    {
        if (sync != TransformSync.FromObject || _manager is null || !_manager.Exists(_entity)) return;
        _manager.SetComponentData(_entity, Placement());
    }

    protected override void LateUpdate()
    {
        if (sync != TransformSync.ToObject || _manager is null || !_manager.Exists(_entity)) return;
        var placement = _manager.GetComponentData<LocalTransform>(_entity);
        Transform.SetPositionAndRotation(placement.Position, placement.Rotation);
    }

    protected override void OnDestroy()
    {
        var manager = _manager;
        _manager = null;
        var entity = _entity;
        _entity = Entity.Null;
        // The world goes away with its loop; its entities go with it.
        if (manager is null || manager.World.IsDisposed || !manager.Exists(entity)) return;
        manager.DestroyEntity(entity);
    }

    private LocalTransform Placement()
    {
        var t = Transform;
        var s = t.LossyScale;
        return new LocalTransform { Position = t.Position, Rotation = t.Rotation, Scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) };
    }
}
