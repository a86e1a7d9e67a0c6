// One authored response: a target, an operation on it, fixed argument values and a delay. The call always runs
// later, as a delayed call of the tweening library in unscaled time, never inside Invoke itself.
// Argument count and types are checked when the entry is built; the operation is resolved once and cached.
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweening;

namespace Tinderbox.Events;

/// <summary>
/// An authored call. Copies made by Instantiate keep the stored form (target, declaring type, operation name and
/// parameter types) with the target remapped to the copy, and resolve their own delegate on first use.
/// </summary>
[Serializable]
public sealed class BetterEventEntry : IEquatable<BetterEventEntry>
{
    private const BindingFlags AnyMethod = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Invocation> s_invocations = new();
    private static readonly ConcurrentDictionary<string, MethodInfo?> s_methods = new();

    /// <summary>Seconds of unscaled time between <see cref="Invoke"/> and the call.</summary>
    public float delay;

    // Stored form.
    private object? target;
    private string? declaringType;
    private string? operation;
    private string[]? parameterTypes;
    private string? delegateType;
    private object?[]? parameterValues;

    [NonSerialized] private Delegate? _delegate;
    [NonSerialized] private Action? _fire;
    // The box the last payload went into (TrySetPayload), this entry's own.
    [NonSerialized] private object? _payloadBox;
    [NonSerialized] private bool _unresolvable;

    /// <summary>An empty entry: it does nothing when invoked.</summary>
    public BetterEventEntry() { }

    /// <summary>An entry calling <paramref name="operation"/>, with one empty argument slot per parameter (empty
    /// slots pass the parameter type's zero value). A null operation gives an empty entry.</summary>
    public BetterEventEntry(Delegate? operation)
    {
        if (operation is null) return;
        var list = operation.GetInvocationList();
        if (list.Length != 1)
            throw new ArgumentException($"A response calls one operation, but {list.Length} were combined into this delegate.", nameof(operation));
        var method = operation.Method;
        if (method.IsGenericMethod)
            throw new ArgumentException($"{TypeName(operation.Target, method)}.{method.Name} is generic; responses call non-generic operations only.", nameof(operation));
        var invocation = InvocationFor(operation.GetType(), operation.Target, method);
        _delegate = operation;
        // Made with the response rather than at its first raise in play.
        _fire = Fire;
        target = operation.Target;
        declaringType = method.DeclaringType?.AssemblyQualifiedName;
        this.operation = method.Name;
        parameterTypes = method.GetParameters().Select(p => p.ParameterType.AssemblyQualifiedName!).ToArray();
        delegateType = operation.GetType().AssemblyQualifiedName;
        parameterValues = new object?[invocation.Types.Length];
    }

    /// <summary>An entry calling <paramref name="operation"/> with the given arguments, checked now.</summary>
    public static BetterEventEntry Create(Delegate operation, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(operation);
        var entry = new BetterEventEntry(operation);
        entry.SetArguments(arguments);
        return entry;
    }

    /// <summary>An entry calling the public operation named <paramref name="operation"/> on <paramref name="target"/>;
    /// the overload is chosen by the arguments. Throws <see cref="ArgumentException"/> naming the type and operation
    /// when none fits.</summary>
    public static BetterEventEntry CreateByName(object target, string operation, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operation);
        arguments ??= [null];
        var type = target.GetType();
        var named = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == operation && !m.IsGenericMethodDefinition).ToArray();
        if (named.Length == 0) throw new ArgumentException($"{type.Name} has no public operation '{operation}'.", nameof(operation));
        var counted = named.Where(m => m.GetParameters().Length == arguments.Length).ToArray();
        if (counted.Length == 0)
        {
            var counts = string.Join(" or ", named.Select(m => m.GetParameters().Length).Distinct().Order());
            throw new ArgumentException($"{type.Name}.{operation} takes {counts} argument(s), not {arguments.Length}.", nameof(arguments));
        }
        if (counted.All(HasUnsupportedParameters))
            throw new ArgumentException($"{type.Name}.{operation} has parameters a response cannot pass (by reference or pointers).", nameof(operation));
        counted = counted.Where(m => !HasUnsupportedParameters(m)).ToArray();
        var fitting = counted.Where(m => m.GetParameters().Select((p, i) => Fits(p.ParameterType, arguments[i])).All(ok => ok)).ToArray();
        if (fitting.Length == 0)
        {
            var p = counted[0].GetParameters();
            int bad = Enumerable.Range(0, p.Length).First(i => !Fits(p[i].ParameterType, arguments[i]));
            throw new ArgumentException(
                $"Argument {bad} of {type.Name}.{operation} must be a {p[bad].ParameterType.Name}, not {Describe(arguments[bad])}.", nameof(arguments));
        }
        if (fitting.Length > 1)
        {
            var exact = fitting.Where(m => m.GetParameters().Select((p, i) => arguments[i]?.GetType() == p.ParameterType).All(ok => ok)).ToArray();
            if (exact.Length != 1) throw new ArgumentException($"{type.Name}.{operation} is ambiguous for these arguments.", nameof(arguments));
            fitting = exact;
        }
        var method = fitting[0];
        var signature = method.GetParameters().Select(p => p.ParameterType).Append(method.ReturnType).ToArray();
        Type delegateType;
        try
        {
            delegateType = Expression.GetDelegateType(signature);
        }
        catch (ArgumentException)
        {
            throw new ArgumentException($"{type.Name}.{operation} has parameters a response cannot pass (by reference or pointers).", nameof(operation));
        }
        var entry = new BetterEventEntry(Delegate.CreateDelegate(delegateType, target, method));
        entry.SetArguments(arguments);
        return entry;
    }

    /// <summary>The target and operation; null for an empty entry (or one whose operation no longer exists).</summary>
    public Delegate? Delegate => _delegate ?? (_unresolvable ? null : _delegate = Resolve());

    /// <summary>The argument values, one slot per parameter, read when the call runs. Null for an empty entry.</summary>
    public object?[]? ParameterValues => parameterValues;

    /// <summary>Writes one argument after checking it against the parameter type.</summary>
    public void SetArgument(int index, object? value)
    {
        if (!TrySetArgument(index, value, out var error)) throw new ArgumentException(error, nameof(value));
    }

    /// <summary>
    /// Writes a raise's payload into the first argument as <see cref="TrySetArgument"/> does, but a value type is
    /// boxed only the first time: later raises write into the entry's own box (the deferred call reads the latest
    /// payload either way), so raising a position or a number makes no garbage.
    /// </summary>
    public bool TrySetPayload<T>(T value, out string? error)
    {
        if (_payloadBox is T && parameterValues is { Length: > 0 } slots && ReferenceEquals(slots[0], _payloadBox))
        {
            // The box holds exactly a T (checked above), laid out as this one-field class is.
            Unsafe.As<ValueBox<T>>(_payloadBox).Value = value;
            error = null;
            return true;
        }
        if (!TrySetArgument(0, value, out error)) return false;
        _payloadBox = typeof(T).IsValueType ? parameterValues![0] : null;
        return true;
    }

    private sealed class ValueBox<T>
    {
        public T Value = default!;
    }

    /// <summary>Writes one argument when it fits the parameter; otherwise leaves the slot and explains why.</summary>
    public bool TrySetArgument(int index, object? value, out string? error)
    {
        var d = Delegate;
        if (d is null || parameterValues is null)
        {
            error = "This response has no operation, so it takes no arguments.";
            return false;
        }
        var types = InvocationFor(d.GetType(), d.Target, d.Method).Types;
        if ((uint)index >= (uint)parameterValues.Length)
        {
            error = $"{Display(d)} takes {parameterValues.Length} argument(s); there is no argument {index}.";
            return false;
        }
        if (!Fits(types[index], value))
        {
            error = $"Argument {index} of {Display(d)} must be a {types[index].Name}, not {Describe(value)}.";
            return false;
        }
        parameterValues[index] = value;
        error = null;
        return true;
    }

    /// <summary>True when this entry calls <paramref name="callback"/>: same target, same operation.</summary>
    public bool Matches(Delegate? callback)
    {
        var d = Delegate;
        return d is not null && callback is not null && ReferenceEquals(d.Target, callback.Target) && d.Method == callback.Method;
    }

    /// <summary>Schedules the call <see cref="delay"/> seconds of unscaled time from now (a negative delay counts
    /// as 0). The call never runs inside this method, also for a delay of 0. A delay that is not a finite number
    /// is logged and the call skipped, so one bad entry cannot cut short the raise that reached it.</summary>
    public void Invoke()
    {
        if (!float.IsFinite(delay))
        {
            var d = Delegate;
            Log.Error($"{(d is null ? "An empty response" : Display(d))} has a delay of {delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}; "
                + "a delay must be a finite number of seconds, so the call was skipped.", d?.Target as EngineObject);
            return;
        }
        DOVirtual.DelayedCallWithoutHandle(delay, _fire ??= Fire, true);
    }

    internal void Prepare()
    {
        if (Delegate is not null) _fire ??= Fire;
    }

    private void Fire()
    {
        var d = Delegate;
        var args = parameterValues;
        if (d is null || args is null) return;
        // The target went away (a level was replaced) while the call waited.
        if (d.Target is EngineObject { IsDestroyed: true }) return;
        var context = d.Target as EngineObject;
        try
        {
            if (args.Length == 0 && d is Action action)
            {
                action();
                return;
            }
            // The common one-argument responses (switching an object on, setting a value) are called directly: the
            // reflection path makes an invoker of its own the first times a delegate type is called.
            if (args.Length == 1 && (CallDirect<bool>(d, args[0]) || CallDirect<int>(d, args[0]) || CallDirect<float>(d, args[0])
                || CallDirect<System.Numerics.Vector3>(d, args[0]) || CallDirect<System.Numerics.Vector2>(d, args[0])
                || CallDirect<string?>(d, args[0]) || CallDirect<object?>(d, args[0])))
                return;
            var invocation = InvocationFor(d.GetType(), d.Target, d.Method);
            for (int i = 0; i < args.Length; i++)
            {
                if (Fits(invocation.Types[i], args[i])) continue;
                Log.Error($"Argument {i} of {Display(d)} must be a {invocation.Types[i].Name}, not {Describe(args[i])}; the call was skipped.", context);
                return;
            }
            invocation.Invoker.Invoke(d, args.AsSpan());
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, context);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, context);
        }
    }

    private Delegate? Resolve()
    {
        if (operation is null || declaringType is null || delegateType is null || parameterTypes is null) return null;
        string key = declaringType + "|" + operation + "|" + string.Join(",", parameterTypes);
        var method = s_methods.GetOrAdd(key, static (_, e) => e.FindMethod(), this);
        var dt = Type.GetType(delegateType);
        Delegate? d = null;
        if (method is not null && dt is not null)
        {
            try
            {
                d = Delegate.CreateDelegate(dt, method.IsStatic && target is null ? null : target, method, false);
            }
            catch (ArgumentException)
            {
                d = null;
            }
        }
        if (d is null)
        {
            _unresolvable = true;
            Log.Error($"A response calls {operation} on {declaringType.Split(',')[0]}, which no longer exists; it does nothing.");
        }
        return d;
    }

    private MethodInfo? FindMethod()
    {
        var type = Type.GetType(declaringType!);
        if (type is null) return null;
        var types = new Type[parameterTypes!.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var t = Type.GetType(parameterTypes[i]);
            if (t is null) return null;
            types[i] = t;
        }
        return type.GetMethod(operation!, AnyMethod, types);
    }

    // An empty slot passes the zero value, as the reflection path does.
    private static bool CallDirect<T>(Delegate d, object? arg)
    {
        if (d is not Action<T> call || (arg is not null && arg is not T)) return false;
        call(arg is T value ? value : default!);
        return true;
    }

    private static Invocation InvocationFor(Type delegateType, object? target, MethodInfo method) =>
        s_invocations.TryGetValue(delegateType, out var known) ? known : s_invocations.GetOrAdd(delegateType, static (t, name) =>
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters();
            if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
                throw new ArgumentException($"{name} has parameters a response cannot pass (by reference or pointers).");
            return new Invocation(MethodInvoker.Create(invoke), ps.Select(p => p.ParameterType).ToArray());
        }, $"{TypeName(target, method)}.{method.Name}");

    private void SetArguments(object?[]? arguments)
    {
        arguments ??= [null];
        var d = Delegate!;
        if (arguments.Length != parameterValues!.Length)
            throw new ArgumentException($"{Display(d)} takes {parameterValues.Length} argument(s), not {arguments.Length}.", nameof(arguments));
        for (int i = 0; i < arguments.Length; i++) SetArgument(i, arguments[i]);
    }

    private static bool HasUnsupportedParameters(MethodInfo m) =>
        m.GetParameters().Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer || p.ParameterType.IsByRefLike);

    // An empty slot passes the zero value, so null fits every parameter.
    private static bool Fits(Type parameter, object? value) => value is null || parameter.IsInstanceOfType(value);

    private static string Describe(object? value) => value is null ? "null" : "a " + value.GetType().Name;

    private static string TypeName(object? target, MethodInfo method) => (target?.GetType() ?? method.DeclaringType)?.Name ?? "?";

    private static string Display(Delegate d) => $"{TypeName(d.Target, d.Method)}.{d.Method.Name}";

    public bool Equals(BetterEventEntry? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        var d = other.Delegate;
        if (d is null || !Matches(d)) return false;
        var a = parameterValues!;
        var b = other.parameterValues!;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!Equals(a[i], b[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is BetterEventEntry e && Equals(e);

    public override int GetHashCode()
    {
        var d = Delegate;
        return d is null ? RuntimeHelpers.GetHashCode(this) : HashCode.Combine(d.Target is null ? 0 : RuntimeHelpers.GetHashCode(d.Target), d.Method);
    }

    public override string ToString()
    {
        var d = Delegate;
        return d is null ? "(empty response)" : $"{Display(d)} after {delay} s";
    }

    private sealed record Invocation(MethodInvoker Invoker, Type[] Types);
}
