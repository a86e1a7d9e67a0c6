using Engine;

namespace ShutterRush.Pooling;

/// <summary>When it wakes, adopts the poolable objects below it as ready instances of <see cref="_prefab"/>'s pool.</summary>
public class PopulatePoolWithChildComponent : Component
{
    public GameObject? _prefab;

    protected override void Awake()
    {
        if (_prefab is null)
        {
            Log.Warning($"\"{Name}\" has no template to populate a pool for.", this);
            return;
        }
        PrefabPoolingSystem.PopulateWithInstances(_prefab, GameObject);
    }
}
