// Data assets: named shared state and services that live outside scenes and keep their state across scene loads.
// The enable step runs when an asset is created (or loaded), the disable step when it is destroyed or the loop ends.
namespace Engine;

public abstract class DataAsset : EngineObject
{
    private bool _enabled;

    /// <summary>The loop whose asset registry holds this asset (the loop current when it was created); null if none.</summary>
    public EngineLoop? OwnerLoop { get; private set; }

    /// <summary>Creates an asset, registers it with the running loop under its name and runs its enable step.</summary>
    public static T Create<T>(string name) where T : DataAsset, new()
    {
        var asset = CreateDisabled<T>(name);
        asset.RunEnable();
        return asset;
    }

    /// <summary>Creates an asset without enabling it, so fields can be set first; call <see cref="RunEnable"/> afterwards.</summary>
    public static T CreateDisabled<T>(string name) where T : DataAsset, new()
    {
        var asset = new T { Name = name, OwnerLoop = EngineLoop.Current };
        asset.OwnerLoop?.Assets.Add(asset);
        return asset;
    }

    public bool IsEnabled => _enabled;

    /// <summary>Runs the enable step (as when the asset is loaded). Does nothing if it already ran.</summary>
    public void RunEnable()
    {
        if (_enabled || IsDestroyed) return;
        _enabled = true;
        try
        {
            OnEnable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    public void RunDisable()
    {
        if (!_enabled) return;
        _enabled = false;
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    internal void DestroyAsset()
    {
        RunDisable();
        (OwnerLoop ?? EngineLoop.Current)?.Assets.Remove(this);
        IsDestroyed = true;
    }
}
