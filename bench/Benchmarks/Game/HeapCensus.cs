// A count of the objects reachable from some roots, by type, found by walking fields with reflection. Slow (seconds),
// for the soak's --census: the types whose count grows from level to level are where a leak lives.
using System.Reflection;

namespace Benchmarks.Game;

internal static class HeapCensus
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly Dictionary<Type, bool> s_holdsReferences = new();

    public static Dictionary<Type, int> Take(IEnumerable<object> roots, IEnumerable<Assembly> withStatics)
    {
        var counts = new Dictionary<Type, int>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        void Push(object? o)
        {
            if (o is null || o is MemberInfo or Assembly or Module or System.Threading.Thread) return;
            if (o.GetType().IsValueType)
            {
                Walk(o);
                return;
            }
            if (seen.Add(o)) stack.Push(o);
        }
        void Walk(object o)
        {
            var type = o.GetType();
            if (o is Array array)
            {
                var element = type.GetElementType()!;
                if (!HoldsReferences(element)) return;
                foreach (var item in array) Push(item);
                return;
            }
            if (o is string) return;
            foreach (var f in Fields(type)) Push(f.GetValue(o));
        }
        foreach (var r in roots) Push(r);
        foreach (var asm in withStatics)
            foreach (var t in SafeTypes(asm))
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || !HoldsReferences(f.FieldType)) continue;
                    try
                    {
                        Push(f.GetValue(null));
                    }
                    catch (Exception ex) when (ex is TypeInitializationException or TargetInvocationException or NotSupportedException)
                    {
                    }
                }
            }
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            var type = o.GetType();
            // Arrays count by their length and texts by theirs, so one that keeps growing shows up although it stays one object.
            counts[type] = counts.GetValueOrDefault(type) + (o is Array a ? Math.Max(1, a.Length) : o is string str ? str.Length : 1);
            Walk(o);
        }
        return counts;
    }

    /// <summary>For each reachable object whose type name starts with <paramref name="typePrefix"/>, the shortest chain of
    /// fields from a root to it (breadth first; value types are looked through).</summary>
    public static List<string> PathsTo(IEnumerable<object> roots, IEnumerable<Assembly> withStatics, string typePrefix)
    {
        var parent = new Dictionary<object, (object? From, string Field)>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<object>();
        var found = new List<string>();
        void Reach(object? o, object? from, string field)
        {
            if (o is null || o is MemberInfo or Assembly or Module or System.Threading.Thread) return;
            if (o.GetType().IsValueType)
            {
                foreach (var (child, name) in Children(o)) Reach(child, from, field + "." + name);
                return;
            }
            if (parent.ContainsKey(o)) return;
            parent[o] = (from, field);
            queue.Enqueue(o);
        }
        foreach (var r in roots) Reach(r, null, "root " + r.GetType().Name);
        foreach (var asm in withStatics)
            foreach (var t in SafeTypes(asm))
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || !HoldsReferences(f.FieldType)) continue;
                    try
                    {
                        Reach(f.GetValue(null), null, "static " + t.Name + "." + f.Name);
                    }
                    catch (Exception ex) when (ex is TypeInitializationException or TargetInvocationException or NotSupportedException)
                    {
                    }
                }
            }
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (o.GetType().ToString().StartsWith(typePrefix, StringComparison.Ordinal))
            {
                var chain = new List<string>();
                for (object? at = o; at is not null; at = parent[at].From) chain.Add($"{parent[at].Field} ({at.GetType().Name})");
                chain.Reverse();
                found.Add(string.Join(" -> ", chain));
            }
            foreach (var (child, name) in Children(o)) Reach(child, o, name);
        }
        return found;
    }

    private static IEnumerable<(object? Child, string Name)> Children(object o)
    {
        if (o is string) yield break;
        if (o is Array array)
        {
            if (!HoldsReferences(o.GetType().GetElementType()!)) yield break;
            int i = 0;
            foreach (var item in array) yield return (item, $"[{i++}]");
            yield break;
        }
        foreach (var f in Fields(o.GetType())) yield return (f.GetValue(o), f.Name);
    }

    private static IEnumerable<Type> SafeTypes(Assembly asm)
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

    private static FieldInfo[] Fields(Type type)
    {
        if (s_fields.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (HoldsReferences(f.FieldType) && !f.FieldType.IsPointer && !f.FieldType.IsByRefLike) list.Add(f);
        return s_fields[type] = list.ToArray();
    }

    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(decimal)) return false;
        if (!type.IsValueType) return true;
        if (s_holdsReferences.TryGetValue(type, out bool holds)) return holds;
        s_holdsReferences[type] = false; // a struct cannot contain itself
        holds = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => HoldsReferences(f.FieldType));
        return s_holdsReferences[type] = holds;
    }
}
