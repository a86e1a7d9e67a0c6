namespace Engine;

/// <summary>The data assets of a loop, found by name. Names are not required to be unique; the first match wins.</summary>
public sealed class AssetRegistry
{
    private readonly List<DataAsset> _assets = new();

    public int Count => _assets.Count;

    public void Add(DataAsset asset)
    {
        if (!_assets.Contains(asset)) _assets.Add(asset);
    }

    public void Remove(DataAsset asset) => _assets.Remove(asset);

    public T? Find<T>(string name) where T : DataAsset
    {
        foreach (var a in _assets)
            if (a is T t && a.Name == name) return t;
        return null;
    }

    public T Get<T>(string name) where T : DataAsset =>
        Find<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named \"{name}\" is registered.");

    public IEnumerable<T> All<T>() where T : DataAsset => _assets.OfType<T>();
}
