// Scenes of the running loop: the build list of scene builders, loaded scenes, the active scene and the
// scene of survivors. Loads requested during a frame happen at its end, so no callback sees half a scene.
namespace Engine;

/// <summary>
/// Single unloads the loaded scenes before the new one is built, leaving Persistent alone; Additive
/// keeps them and hands the active role back to the scene that had it.
/// </summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}

public sealed class SceneSystem
{
    private readonly EngineLoop _loop;
    /// <summary>
    /// Only ever appended to, so a build index checked when a load is requested is still valid when
    /// it runs.
    /// </summary>
    private readonly List<(string Name, Action<Scene> Build)> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pending = new();
    /// <summary>
    /// Null only while _loaded is empty: Unload picks a replacement and ActiveSceneOrNull fills the
    /// gap.
    /// </summary>
    private Scene? _active;

    /// <summary>
    /// One queued request. A null Op marks a plain LoadScene, run at the next frame end without a
    /// countdown; a non-null Unload marks an unload, for which Index is not used.
    /// </summary>
    private sealed class PendingLoad
    {
        public int Index;
        public LoadSceneMode Mode;
        public AsyncOperation? Op;
        public int FramesLeft;
        public Scene? Unload;
    }

    internal SceneSystem(EngineLoop loop)
    {
        _loop = loop;
        Persistent = new Scene(loop, "DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    /// <summary>Frames an asynchronous load takes before it can activate, so loading screens show progress.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Objects that survive loads live here.</summary>
    public Scene Persistent { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public int BuildCount => _buildList.Count;

    public int SceneCount => _loaded.Count;

    public Scene GetSceneAt(int i) => _loaded[i];

    /// <summary>Adds a scene builder to the build list; returns its build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        // Names are not checked for duplicates; IndexOf returns the first match, so a later entry
        // of the same name can be loaded only by index.
        _buildList.Add((name, build));
        return _buildList.Count - 1;
    }

    public Scene ActiveScene => ActiveSceneOrNull ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>The scene that new objects go into. Before any load, an untitled scene is made on demand.</summary>
    public Scene? ActiveSceneOrNull
    {
        get
        {
            // Reading this can change state: the untitled scene joins _loaded and counts in
            // SceneCount, but no SceneLoaded event is raised for it.
            if (_active is null)
            {
                _active = new Scene(_loop, "Untitled", -1) { IsLoaded = true };
                _loaded.Add(_active);
            }
            return _active;
        }
    }

    public bool SetActiveScene(Scene scene)
    {
        // Keeps Persistent and unloaded scenes from becoming active, since new objects would then
        // go into them.
        if (!scene.IsLoaded || scene == Persistent) return false;
        _active = scene;
        return true;
    }

    internal IEnumerable<Scene> LoadedScenesWithPersistent()
    {
        // Runs lazily over the live list, so a scene loaded or unloaded during the enumeration
        // makes the next step throw; copy the result first if the loop body can do that.
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public Scene? GetSceneByBuildIndex(int index) => _loaded.FirstOrDefault(s => s.BuildIndex == index);

    public bool IsLoaded(string name) => _loaded.Any(s => s.Name == name && s.IsLoaded);

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(CheckedIndex(name), mode);

    /// <summary>Loads at the end of the current frame, or at once when called between frames.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        // Waits for ProcessFrameEnd; in the other branch the scene is already built when this
        // method returns.
        if (_loop.InFrame) _pending.Add(new PendingLoad { Index = buildIndex, Mode = mode });
        else Activate(buildIndex, mode);
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(CheckedIndex(name), mode);

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        var op = new AsyncOperation();
        // Queued even between frames. At least one countdown pass is kept, so an AsyncLoadFrames
        // of zero or less still does not activate on the first pass.
        _pending.Add(new PendingLoad { Index = buildIndex, Mode = mode, Op = op, FramesLeft = Math.Max(1, AsyncLoadFrames) });
        return op;
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        _pending.Add(new PendingLoad { Index = -1, Unload = scene, Op = op, FramesLeft = 1 });
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name) ?? throw new ArgumentException($"Scene \"{name}\" is not loaded.", nameof(name));
        return UnloadSceneAsync(s);
    }

    /// <summary>Moves a root object into the scene of survivors.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        // Scenes hold root objects, so a child takes its whole hierarchy along.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent || root.IsTemplate) return;
        root.MoveToScene(Persistent);
    }

    private int CheckedIndex(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene \"{name}\" is not in the build list.", nameof(name));
        return i;
    }

    private void CheckIndex(int i)
    {
        if (i < 0 || i >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"Scene index {i} is not in the build list ({_buildList.Count} scenes).");
    }

    internal void ProcessFrameEnd()
    {
        if (_pending.Count == 0) return;
        // Count is read again on each turn because builders and event handlers may append requests
        // during the pass; those are reached in this same pass. Appending leaves index i on the
        // current entry, so RemoveAt(i--) removes the right one and the next is not skipped.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Op is null)
            {
                Activate(p.Index, p.Mode);
                _pending.RemoveAt(i--);
                continue;
            }
            // The pass that reaches zero only reports progress; the work comes one pass later.
            // With AsyncLoadFrames at 3, progress reads 0.3, 0.6 and 0.9 after three passes, and
            // the fourth activates and sets 1. An unload starts at 1, so it runs on the second
            // pass.
            if (p.FramesLeft > 0)
            {
                p.FramesLeft--;
                int total = Math.Max(1, AsyncLoadFrames);
                p.Op.Progress = p.Unload is null ? 0.9f * (total - p.FramesLeft) / total : p.Op.Progress;
                continue;
            }
            if (p.Unload is not null)
            {
                Unload(p.Unload);
                p.Op.Finish();
                _pending.RemoveAt(i--);
                continue;
            }
            // A held load stays queued at its progress and is checked again each frame end;
            // requests behind it still go ahead.
            if (!p.Op.AllowSceneActivation) continue;
            Activate(p.Index, p.Mode);
            p.Op.Finish();
            _pending.RemoveAt(i--);
        }
    }

    private void Activate(int index, LoadSceneMode mode)
    {
        var (name, build) = _buildList[index];
        var scene = new Scene(_loop, name, index) { IsLoaded = true };
        var previous = _active;
        var replaced = mode == LoadSceneMode.Single ? _loaded.ToArray() : [];
        _loaded.Add(scene);
        // The new scene is active before the old ones go: what their OnDestroy makes joins the new scene.
        _active = scene;
        foreach (var s in replaced) Unload(s);
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            _loop.Logger.Exception(ex, null);
        }
        if (mode == LoadSceneMode.Additive && previous is not null && previous.IsLoaded) _active = previous;
        SceneLoaded?.Invoke(scene, mode);
    }

    /// <summary>Passes over a dying scene's roots; objects made by OnDestroy beyond this many rounds are a runaway.</summary>
    private const int UnloadPasses = 16;

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) return;
        // Objects made in OnDestroy go to another loaded scene when there is one; made in this one (it was the
        // only scene), they go with it in the next pass, so nothing outlives its scene unseen.
        if (_active == scene) _active = _loaded.FirstOrDefault(s => s != scene) ?? scene;
        for (int pass = 0; scene.RootsInternal.Count > 0; pass++)
        {
            foreach (var root in scene.RootsInternal.ToArray()) root.DestroyNow();
            if (pass == UnloadPasses && scene.RootsInternal.Count > 0)
            {
                // A runaway (every OnDestroy makes another object): the last ones are switched off, not left running.
                _loop.Logger.Error($"Scene \"{scene.Name}\": objects made while it unloads keep making more; the last {scene.RootsInternal.Count} are switched off.");
                foreach (var root in scene.RootsInternal.ToArray()) root.SetActive(false);
                scene.RootsInternal.Clear();
            }
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }
}

/// <summary>The running loop's scenes, the way game code reaches them.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on every call, so calls follow the current loop and throw when there is none.
    /// </summary>
    private static SceneSystem Scenes => (EngineLoop.Current ?? throw new InvalidOperationException("No engine loop runs.")).Scenes;

    public static Scene GetActiveScene() => Scenes.ActiveScene;
    public static int SceneCount => Scenes.SceneCount;
    public static int SceneCountInBuildSettings => Scenes.BuildCount;
    public static Scene GetSceneAt(int i) => Scenes.GetSceneAt(i);
    public static void LoadScene(int index, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(index, mode);
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(name, mode);
    public static AsyncOperation LoadSceneAsync(int index, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadSceneAsync(index, mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadSceneAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);
    public static AsyncOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);
    public static bool IsLoaded(string name) => Scenes.IsLoaded(name);
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);
    public static Scene? GetSceneByBuildIndex(int index) => Scenes.GetSceneByBuildIndex(index);
    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        // Accepts an object or one of its components; assets such as textures, and null, reach the
        // last case and throw.
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only scene objects can survive scene loads.", nameof(obj)),
        };
        Scenes.DontDestroyOnLoad(go);
    }
}
