// Scene objects: a name, tag, layer, activation and an ordered list of components, the first of which is its Transform.
// Activation drives the component lifecycle (see Component). Lives in one scene, or in none when it is a template.
namespace Engine;

public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private Scene? _scene;

    /// <summary>Creates an active object in the active scene of the running loop (or a template when no loop runs).</summary>
    public GameObject(string name = "GameObject") : this(name, EngineLoop.Current?.Scenes.ActiveSceneOrNull)
    {
        RefreshActivation();
    }

    private GameObject(string name, Scene? scene, Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object whose transform is a subtype (interface elements use a rectangle transform).</summary>
    public static GameObject CreateWith<TTransform>(string name, bool template = false) where TTransform : Transform, new() =>
        Activated(new(name, template ? null : EngineLoop.Current?.Scenes.ActiveSceneOrNull, new TTransform()));

    private static GameObject Activated(GameObject go)
    {
        go.RefreshActivation();
        return go;
    }

    internal static GameObject CreateTemplateWithTransform(string name, Transform transform) => new(name, null, transform);

    internal void AddComponentSilently(Component c) => _components.Add(c);

    /// <summary>Creates a template: an object hierarchy outside every scene whose components never run until copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>Creates an object with the given components added in order.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The scene the object belongs to; null for templates and their parts.</summary>
    public Scene? Scene
    {
        get => _scene;
        internal set
        {
            _scene = value;
            if (value is not null) LastLoop = value.Loop;
        }
    }

    /// <summary>The loop that runs this object (its scene's); null for templates, which never run.</summary>
    public EngineLoop? Loop => _scene?.Loop;

    // The loop of the last scene the object was in: an object leaving every scene still unregisters from it.
    internal EngineLoop? LastLoop { get; private set; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it lives in a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    internal int ComponentCount => _components.Count;

    internal Component ComponentAt(int index) => _components[index];

    internal int IndexOfComponent(Component c) => _components.IndexOf(c);

    internal bool PendingDestroy { get; set; }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
        if (Transform.InInterface) UI.InterfaceChanges.Structure(Transform);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the lifecycle moments that follow from it.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        bool parentActive = parent is null ? Scene is not null : parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            // Children may still differ (for example after a move between parents).
            foreach (var child in Transform.ChildrenInternal) child.GameObject.RefreshActivation();
            return;
        }
        if (now) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        ActiveInHierarchy = true;
        var loop = Loop;
        // Copy: a callback may add components.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!ActiveInHierarchy) return;
            c.OnObjectActivated(loop);
        }
        var children = Transform.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
        {
            if (!ActiveInHierarchy) return;
            children[i].GameObject.RefreshActivation();
        }
    }

    private void Deactivate()
    {
        ActiveInHierarchy = false;
        var loop = LastLoop;
        for (int i = 0; i < _components.Count; i++) _components[i].OnObjectDeactivated(loop);
        var children = Transform.ChildrenInternal;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to the destroyed object \"{Name}\".");
        c.Attach(this);
        _components.Add(c);
        if (ActiveInHierarchy) c.OnObjectActivated(Loop);
        if (Transform.InInterface) UI.InterfaceChanges.Structure(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Searches this object, then its children depth first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildrenInternal)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        foreach (var child in Transform.ChildrenInternal)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            child.GameObject.CollectInChildren(includeInactive, results);
        }
    }

    /// <summary>Searches this object, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !t.GameObject.IsTemplate) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject._components)
                if (c is T tc && !c.IsDestroyed) list.Add(tc);
        }
        return list.ToArray();
    }

    /// <summary>First active component of the type over all loaded scenes (roots in scene order, depth first).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var loop = EngineLoop.Current;
        if (loop is null) return null;
        foreach (var scene in loop.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootsInternal)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var tmp = new List<T>();
        var loop = EngineLoop.Current;
        if (loop is null) return Array.Empty<T>();
        foreach (var scene in loop.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootsInternal)
            {
                root.GetComponentsInChildren(includeInactive, tmp);
                list.AddRange(tmp);
            }
        return list.ToArray();
    }

    /// <summary>First active object with the name over all loaded scenes.</summary>
    public static GameObject? Find(string name) => FindActive(static (go, n) => go.Name == n, name);

    public static GameObject? FindWithTag(string tag) => FindActive(static (go, t) => go.Tag == t, tag);

    private static GameObject? FindActive(Func<GameObject, string, bool> match, string key)
    {
        var loop = EngineLoop.Current;
        if (loop is null) return null;
        foreach (var scene in loop.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootsInternal)
            {
                var found = FindInTree(root, match, key);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindInTree(GameObject go, Func<GameObject, string, bool> match, string key)
    {
        if (!go.ActiveInHierarchy) return null;
        if (match(go, key)) return go;
        foreach (var c in go.Transform.ChildrenInternal)
        {
            var f = FindInTree(c.GameObject, match, key);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Runs disabling and destruction for the subtree, children first, and unlinks it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (Transform.InInterface) UI.InterfaceChanges.Structure(Transform);
        // Children are destroyed with their parent.
        var children = Transform.ChildrenInternal;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();
        var loop = LastLoop;
        bool wasActive = ActiveInHierarchy;
        ActiveInHierarchy = false;
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (wasActive) c.OnObjectDeactivated(loop);
        }
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].RunDestroy(loop);
        if (Transform.Parent is { } p) p.RemoveChild(Transform);
        else Scene?.RemoveRoot(this);
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
    }

    /// <summary>Moves a root object into another scene (used by survival across loads).</summary>
    internal void MoveToScene(Scene? scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects can move between scenes.");
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene?.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildrenInternal) c.GameObject.SetSceneRecursive(scene);
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
