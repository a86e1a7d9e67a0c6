// Deep copy of an object hierarchy for Instantiate. Every component field is copied except [NonSerialized] and
// read-only ones (those keep the fresh instance's initial value: they hold run-time state). References into the source hierarchy are remapped to the copy;
// data assets, other templates and outside objects are shared. Arrays, lists and [Serializable] plain classes are
// copied deeply (aliasing kept); other reference types (dictionaries, sets, delegates) stay the copy's own.
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Works in passes that must stay in order. CreateShell first builds every object and component and
/// records each source and copy pair in the map; only then are fields copied, so a reference to any
/// mapped object resolves wherever it sits in the hierarchy. Placement follows, and activation
/// comes last.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_plainValue = new();
    /// <summary>
    /// Marks "leave the field as it is". It has to differ from null, which is a legitimate value to
    /// copy.
    /// </summary>
    private static readonly object Skip = new();

    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        // Compares by identity, so two distinct objects that happen to be equal do not share one
        // copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CreateShell(source, map);
        // Iterates over a snapshot because CopyFields adds arrays, lists and plain objects to the
        // map as it goes. Transforms are left out since FieldsOf would also return the fields that
        // Transform itself declares.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Transform st) CopyTransformFields(st, (Transform)dst, map);

        var t = copy.Transform;
        // CreateShell sets the local placement of children only, so the root gets its own here.
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        // Join the world: a scene parent, or the active scene. The copy is held inactive until it stands at its place,
        // so Awake and OnEnable (and bodies registering there) already see the final placement.
        var scene = parent?.GameObject.Scene ?? (source.Loop ?? EngineLoop.Current)?.Scenes.ActiveSceneOrNull;
        bool active = copy.ActiveSelf;
        copy.SetActiveSelfSilently(false);
        if (parent is not null)
        {
            t.SetParent(parent, worldPositionStays);
        }
        else if (scene is not null)
        {
            // Reached only without a parent. With neither a parent nor a scene, the copy is not
            // added to any scene here.
            copy.SetSceneRecursive(scene);
            scene.AddRoot(copy);
        }
        // Applied after parenting, so joining the parent cannot shift the requested placement.
        if (position.HasValue) t.Position = position.Value;
        if (rotation.HasValue) t.Rotation = rotation.Value;
        copy.SetActiveSelfSilently(active);
        copy.RefreshActivation();
        return copy;
    }

    private static GameObject CreateShell(GameObject src, Dictionary<object, object> map)
    {
        // Uses the source's runtime type so a Transform subtype survives the copy. That type, like
        // each component type below, needs a public parameterless constructor.
        var shellTransform = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        var go = CreateTemplateWith(src.Name, shellTransform);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.SetActiveSelfSilently(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = go.Transform;
        // Starts at 1 because the transform has already been created and mapped above.
        for (int i = 1; i < src.ComponentCount; i++)
        {
            var sc = src.ComponentAt(i);
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // pointing at the source's component.
            if (sc.IsDestroyed) continue;
            var dc = (Component)Activator.CreateInstance(sc.GetType())!;
            dc.Attach(go);
            dc.SetEnabledSilently(sc.Enabled);
            go.AddComponentSilently(dc);
            map[sc] = dc;
        }
        foreach (var child in src.Transform.ChildrenInternal)
        {
            // The recursion shares one map, which therefore covers the whole hierarchy before any
            // field is copied.
            var cc = CreateShell(child.GameObject, map);
            cc.Transform.SetParentSilently(go.Transform);
            cc.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
            cc.Transform.LocalScale = child.LocalScale;
        }
        return go;
    }

    private static GameObject CreateTemplateWith(string name, Transform t) => GameObject.CreateTemplateWithTransform(name, t);

    /// <summary>
    /// Does nothing for a plain Transform, whose placement is set by CreateShell and Clone instead.
    /// </summary>
    private static void CopyTransformFields(Transform src, Transform dst, Dictionary<object, object> map)
    {
        // Subtypes (rectangle transforms) keep extra fields; copy those declared below Transform.
        for (var type = src.GetType(); type != typeof(Transform) && type is not null; type = type.BaseType)
            foreach (var f in DeclaredFields(type)) CopyField(f, src, dst, map);
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType())) CopyField(f, src, dst, map);
    }

    private static void CopyField(FieldInfo f, object src, object dst, Dictionary<object, object> map)
    {
        var v = CloneValue(f.GetValue(src), map);
        // A skipped field keeps what the new instance's constructor put there.
        if (!ReferenceEquals(v, Skip)) f.SetValue(dst, v);
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Goes level by level because reflection on a derived type does not return the private
        // fields of its bases. It stops before Component, whose attachment and enabled state
        // CreateShell has already set.
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType) list.AddRange(DeclaredFields(ty));
        return list.ToArray();
    });

    private static IEnumerable<FieldInfo> DeclaredFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly);

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        // A struct with no references inside can be passed on as it is; others are rebuilt so that
        // their references are remapped too.
        if (type.IsValueType) return IsPlainValue(type) ? value : CloneStruct(value, map);
        if (value is EngineObject eo)
        {
            if (map.TryGetValue(eo, out var mapped)) return mapped;
            return eo; // asset, template or outside object: shared
        }
        if (value is Delegate) return Skip;
        // An object met twice yields the same copy, which keeps aliasing and ends cycles.
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            // Registered before the elements are copied, so an element that leads back to this
            // array finds the copy instead of recursing without end. Lists and plain objects below
            // do the same.
            map[value] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            // No constructor runs, so the type needs no parameterless one. The loop below
            // therefore fills every instance field, including read-only and [NonSerialized] ones.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            for (var ty = type; ty is not null && ty != typeof(object); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var v = CloneValue(f.GetValue(value), map);
                    // There is no constructed value to fall back on here, so a skipped member such
                    // as a dictionary or delegate becomes null in the copy.
                    f.SetValue(copy, ReferenceEquals(v, Skip) ? null : v);
                }
            return copy;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return Skip;
        return value; // engine resources (meshes, materials, clips) are shared like assets
    }

    private static object CloneStruct(object boxed, Dictionary<object, object> map)
    {
        var type = boxed.GetType();
        // Works on a boxed struct, because reflection can then write each field into the same box.
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var v = CloneValue(f.GetValue(boxed), map);
            f.SetValue(copy, ReferenceEquals(v, Skip) ? null : v);
        }
        return copy;
    }

    /// <summary>
    /// True when the type holds only value types all the way down: a struct of three floats is
    /// plain, one with a string is not. Primitives must be tested first, since their own field has
    /// their own type and would recurse forever.
    /// </summary>
    private static bool IsPlainValue(Type t) => s_plainValue.GetOrAdd(t, static type =>
        type.IsPrimitive || type.IsEnum || type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => f.FieldType.IsValueType && IsPlainValue(f.FieldType)));
}
