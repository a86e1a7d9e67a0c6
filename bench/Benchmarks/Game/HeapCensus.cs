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
        foreach (var (_, value) in Statics(withStatics)) Push(value);
        // Statics of generic types (pools per item type, say) exist per type argument: those of the one-argument
        // definitions are read for every type met so far, until no new object turns up.
        var generic = withStatics.Where(a => !(a.GetName().Name ?? "").StartsWith("System", StringComparison.Ordinal) && a != typeof(object).Assembly)
            .SelectMany(SafeTypes).Where(t => t.IsGenericTypeDefinition && t.GetGenericArguments().Length == 1
            && t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsLiteral && HoldsReferences(f.FieldType))).ToList();
        var tried = new HashSet<Type>();
        // One round: statics of generic types closed over types met in the first walk only (closing over types that
        // those statics bring in would never end: a pool of pools of pools...).
        for (int round = 0; round < 2 && stack.Count > 0; round++)
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                var type = o.GetType();
                // Counted in (estimated) bytes, so an array or a text that keeps growing shows up although it stays one object.
                counts[type] = counts.GetValueOrDefault(type) + Bytes(o);
                Walk(o);
            }
            if (round == 1) break;
            foreach (var arg in counts.Keys.ToList())
            {
                if (!tried.Add(arg) || arg.IsPointer || arg.IsByRefLike) continue;
                foreach (var def in generic)
                {
                    Type closed;
                    try
                    {
                        closed = def.MakeGenericType(arg);
                    }
                    catch (ArgumentException)
                    {
                        continue;
                    }
                    foreach (var f in closed.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.IsLiteral && HoldsReferences(f.FieldType))
                            try
                            {
                                Push(f.GetValue(null));
                            }
                            catch (Exception ex) when (ex is TypeInitializationException or TargetInvocationException or NotSupportedException or InvalidOperationException)
                            {
                            }
                }
            }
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
        foreach (var (f, value) in Statics(withStatics)) Reach(value, null, "static " + f.DeclaringType!.Name + "." + f.Name);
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

    /// <summary>The reference-holding static fields of the non-generic types of <paramref name="assemblies"/>, with
    /// their values; a field whose type fails to initialise is passed over. Read lazily, in declaration order.</summary>
    private static IEnumerable<(FieldInfo Field, object? Value)> Statics(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var t in SafeTypes(asm))
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || !HoldsReferences(f.FieldType)) continue;
                    object? value;
                    try
                    {
                        value = f.GetValue(null);
                    }
                    catch (Exception ex) when (ex is TypeInitializationException or TargetInvocationException or NotSupportedException)
                    {
                        continue;
                    }
                    yield return (f, value);
                }
            }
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

    private static int Bytes(object o)
    {
        if (o is string str) return 22 + 2 * str.Length;
        if (o is Array a)
        {
            var e = a.GetType().GetElementType()!;
            int size = !e.IsValueType ? 8 : e.IsPrimitive || e.IsEnum ? System.Runtime.InteropServices.Marshal.SizeOf(e.IsEnum ? Enum.GetUnderlyingType(e) : e == typeof(bool) ? typeof(byte) : e == typeof(char) ? typeof(short) : e) : 8 * Math.Max(1, e.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length);
            return 24 + size * a.Length;
        }
        return 16 + 8 * Math.Max(1, Fields(o.GetType()).Length);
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
