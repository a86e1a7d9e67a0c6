// Base of everything that lives in the engine's object world: scene objects, components and data assets.
// Owns the destroyed flag that the game reads as "empty"; knows nothing of rendering or physics.
namespace Engine;

/// <summary>Anything the engine can destroy. A destroyed object stays a valid C# reference but reads as destroyed.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the engine has removed the object (at the end of the frame of a <see cref="Destroy(EngineObject)"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The null-or-destroyed test the game uses wherever a reference may have gone away.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Null for a missing or destroyed object, the object otherwise.</summary>
    public static T? Ref<T>(T? obj) where T : EngineObject => IsAlive(obj) ? obj : null;

    /// <summary>Removes the object at the end of the current frame; it keeps working until then.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Removes the object after <paramref name="delay"/> seconds of scaled time, at the end of that frame.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is DataAsset asset)
        {
            asset.DestroyAsset();
            return;
        }
        // The object's own loop removes it; a template (no scene) falls back to the caller's loop.
        var loop = OwningLoop(obj) ?? EngineLoop.Current;
        if (loop is null)
        {
            DestroyImmediate(obj);
            return;
        }
        loop.ScheduleDestroy(obj, delay);
    }

    private static EngineLoop? OwningLoop(EngineObject obj) => obj switch
    {
        GameObject go => go.Loop,
        Component c => c.OwnerLoop,
        _ => null,
    };

    /// <summary>Removes the object now. For templates, tools and tests; inside a frame prefer <see cref="Destroy(EngineObject)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Transform t: t.GameObject.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
            case DataAsset a: a.DestroyAsset(); break;
        }
    }

    /// <summary>Deep copy of a scene object or template (see <see cref="ObjectCloner"/>), placed in the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        var src = SourceObject(original);
        var copy = ObjectCloner.Clone(src, parent, worldPositionStays, null, null);
        return Result(original, copy);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var src = SourceObject(original);
        var copy = ObjectCloner.Clone(src, parent, false, position, rotation);
        return Result(original, copy);
    }

    private static GameObject SourceObject(EngineObject original) => original switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}; only scene objects and templates can be copied.", nameof(original)),
    };

    private static T Result<T>(T original, GameObject copy) where T : EngineObject
    {
        if (original is GameObject) return (T)(EngineObject)copy;
        var c = (Component)(EngineObject)original;
        int index = c.GameObject.IndexOfComponent(c);
        return (T)(EngineObject)copy.ComponentAt(index);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
