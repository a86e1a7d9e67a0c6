namespace ShutterRush.Pooling;

/// <summary>A component that wants to know when its pooled object is handed out (<see cref="Spawned"/>) and taken
/// back (<see cref="Despawned"/>). Only components on the pooled object itself are told, not those of its children.</summary>
public interface IPoolableComponent
{
    void Spawned();

    void Despawned();
}
