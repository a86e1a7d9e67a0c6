// Turns a scene object into an entity of its loop's default world. The entity carries the object's world placement
// (LocalTransform, written from the object every frame before the world's systems run, so systems read where the
// object is now) and whatever the object's authoring components add. The object keeps living and owns the entity:
// destroying the object destroys the entity.
using System.Numerics;

namespace Engine.Entities;

public sealed class ConvertToEntity : Component
{
    /// <summary>Write the object's world placement into the entity every frame (off: only once, at conversion).</summary>
    public bool syncTransform = true;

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
        if (!syncTransform || _manager is null || !_manager.Exists(_entity)) return;
        _manager.SetComponentData(_entity, Placement());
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
