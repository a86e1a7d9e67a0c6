// Small class-wide helpers: random picks, destroyed-object tests, delayed activation, child lookups, layer-mask tests.
// Randomness comes from the engine's seeded generator, so picks repeat with the loop's seed.
using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine;

namespace Tinderbox.Utils;

public static class Extensions
{
    /// <summary>A uniformly random element. The list must not be empty.</summary>
    public static T GetRandom<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("GetRandom needs a list with at least one element.", nameof(list));
        return list[Rand.Range(0, list.Count)];
    }

    /// <summary>A uniformly random element. The array must not be empty.</summary>
    public static T GetRandom<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0) throw new ArgumentException("GetRandom needs an array with at least one element.", nameof(array));
        return array[Rand.Range(0, array.Length)];
    }

    /// <summary>The object itself, or null when it is a destroyed engine object, so `?.` and `is null` work on it.</summary>
    public static T? Ref<T>(this T? o) where T : class => o is EngineObject { IsDestroyed: true } ? null : o;

    /// <summary>A uniform float between v.X and v.Y, both included.</summary>
    public static float RandomInside(this Vector2 v) => Rand.Range(v.X, v.Y);

    /// <summary>A sequence that waits <paramref name="delay"/> seconds of game time, then (de)activates the object. Start it on a component.</summary>
    public static IEnumerator SetActive(this GameObject gameObject, bool active, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (EngineObject.IsAlive(gameObject)) gameObject.SetActive(active);
    }

    /// <summary>The direct children (not grandchildren) with the tag, in child order.</summary>
    public static List<Transform> GetChildrenByTag(this Transform transform, string tag)
    {
        var result = new List<Transform>();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.GameObject.Tag == tag) result.Add(child);
        }
        return result;
    }

    /// <summary>
    /// The transforms of every component of the named type on the object and its active descendants (the object
    /// first, then depth first), one entry per component. Only component types of the game's own assemblies are
    /// resolved; any other name gives an empty list and a warning.
    /// </summary>
    public static List<Transform> GetChildrenByComponent(this Transform transform, string componentTypeName)
    {
        var result = new List<Transform>();
        var type = ComponentTypes.Resolve(componentTypeName, out string? problem);
        if (type is null)
        {
            Log.Warning($"GetChildrenByComponent: {problem}", transform);
            return result;
        }
        // The object's own components count even when it is inactive; below it, inactive branches are left out.
        Collect(transform.GameObject, type, result, new List<Component>());
        return result;
    }

    private static void Collect(GameObject go, Type type, List<Transform> result, List<Component> scratch)
    {
        go.GetComponents(scratch);
        foreach (var c in scratch)
            if (type.IsInstanceOfType(c)) result.Add(go.Transform);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) Collect(child, type, result, scratch);
        }
    }

    /// <summary>True when bit <paramref name="layer"/> (taken modulo 32) of the mask is set.</summary>
    public static bool MatchWith(this int layerMask, int layer) => (layerMask & (1 << (layer & 31))) != 0;

    // Resolves component type names against the engine's assembly and the assemblies built on it, never others,
    // so a name that comes from data cannot reach arbitrary types.
    private static class ComponentTypes
    {
        private static readonly Dictionary<string, Type> s_resolved = new();
        private static readonly object s_gate = new();

        public static Type? Resolve(string? name, out string? problem)
        {
            problem = null;
            if (string.IsNullOrWhiteSpace(name))
            {
                problem = "no component type name given.";
                return null;
            }
            lock (s_gate)
                if (s_resolved.TryGetValue(name, out var cached)) return cached;

            var byFullName = new List<Type>();
            var bySimpleName = new List<Type>();
            var engine = typeof(Component).Assembly;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm != engine && !References(asm, engine)) continue;
                foreach (var t in LoadableTypes(asm))
                {
                    if (t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                    if (t.FullName == name) byFullName.Add(t);
                    else if (t.Name == name) bySimpleName.Add(t);
                }
            }
            var candidates = byFullName.Count > 0 ? byFullName : bySimpleName;
            if (candidates.Count == 1)
            {
                lock (s_gate) s_resolved[name] = candidates[0];
                return candidates[0];
            }
            problem = candidates.Count == 0
                ? $"\"{name}\" is not a component type of the game."
                : $"\"{name}\" names several component types ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name.";
            return null;
        }

        private static bool References(Assembly asm, Assembly engine)
        {
            if (asm.IsDynamic) return false;
            var engineName = engine.GetName().Name;
            foreach (var r in asm.GetReferencedAssemblies())
                if (r.Name == engineName) return true;
            return false;
        }

        private static IEnumerable<Type> LoadableTypes(Assembly asm)
        {
            try
            {
                return asm.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                return ex.Types.Where(t => t is not null)!;
            }
        }
    }
}
