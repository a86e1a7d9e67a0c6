namespace Engine;

/// <summary>A loaded scene: its root objects in order. Scenes are built by code from the build list.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootsInternal = new();

    internal Scene(EngineLoop loop, string name, int buildIndex)
    {
        Loop = loop;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The loop that runs this scene's objects.</summary>
    public EngineLoop Loop { get; }

    public string Name { get; }

    /// <summary>Position in the build list; −1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => RootsInternal.Count;

    public GameObject[] GetRootGameObjects() => RootsInternal.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!RootsInternal.Contains(go)) RootsInternal.Add(go);
    }

    internal void RemoveRoot(GameObject go) => RootsInternal.Remove(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        RootsInternal.Remove(go);
        RootsInternal.Insert(Math.Clamp(index, 0, RootsInternal.Count), go);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
