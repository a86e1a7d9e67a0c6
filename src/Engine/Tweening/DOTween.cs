using System.Numerics;
using Engine.Tweening.Internal;

namespace Engine.Tweening;

/// <summary>
/// Entry points of the running loop's tweening library. Generic tweens over a getter and a setter let any area tween
/// its own values (write an extension method that calls <c>To</c> and <c>SetTarget(yourObject)</c>); colours are
/// tweened as Vector4 (r, g, b, a). Tweens start playing at the library's next update.
/// </summary>
public static class DOTween
{
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make<FloatCore, float>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make<Vector2Core, Vector2>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make<Vector3Core, Vector3>(getter, setter, endValue, duration);

    /// <summary>Four floats at once; colours go through here as (r, g, b, a).</summary>
    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make<Vector4Core, Vector4>(getter, setter, endValue, duration);

    /// <summary>Rotation turning the short way.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Make<QuaternionCore, Quaternion>(getter, setter, endValue, duration);

    /// <summary>
    /// Any other value type, blended by <paramref name="lerp"/>(start, end, eased t); eased t leaves [0, 1] for back and
    /// elastic eases. Incremental loops behave as restarts here.
    /// </summary>
    public static Tweener To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) where T : struct
    {
        ArgumentNullException.ThrowIfNull(lerp);
        var tween = Make<LerpCore<T>, T>(getter, setter, endValue, duration);
        ((LerpCore<T>)tween.Core!).Blend = lerp;
        return tween;
    }

    /// <summary>An empty sequence; fill it in the same frame.</summary>
    public static Sequence Sequence()
    {
        var core = TweenManager.Current.Rent<SequenceCore>();
        return core.Manager.HandleFor(core);
    }

    /// <summary>
    /// Makes the running loop's tween records and handles up front (see <see cref="TweenManager.SetCapacity"/>), so
    /// that the first bursts of tweens in play allocate nothing.
    /// </summary>
    public static void SetTweensCapacity(int tweenersCapacity, int sequencesCapacity) =>
        TweenManager.Current.SetCapacity(tweenersCapacity, sequencesCapacity);

    /// <summary>Kills the tweens whose target (or id) is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    /// <summary>Jumps the tweens of <paramref name="targetOrId"/> to their end, running their completion callbacks.</summary>
    public static int Complete(object targetOrId, bool withCallbacks = true) => TweenManager.Current.Complete(targetOrId, withCallbacks);

    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        TweenManager.Current.IsTweening(targetOrId, alsoCheckIfIsPlaying);

    public static int Pause(object targetOrId) => TweenManager.Current.Pause(targetOrId);
    public static int Play(object targetOrId) => TweenManager.Current.Play(targetOrId);
    public static int Restart(object targetOrId, bool includeDelay = true) => TweenManager.Current.Restart(targetOrId, includeDelay);
    public static int Rewind(object targetOrId, bool includeDelay = true) => TweenManager.Current.Rewind(targetOrId, includeDelay);
    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    internal static Tweener Make<TCore, T>(Func<T>? getter, Action<T> setter, T endValue, float duration)
        where TCore : ValueCore<T>, new() where T : struct
    {
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration);
        var core = TweenManager.Current.Rent<TCore>();
        core.Setup(getter, setter, default, endValue, duration);
        return Wrap(core);
    }

    /// <summary>A tween of <paramref name="owner"/>'s value through accessors that take it: pass static lambdas.</summary>
    internal static Tweener Make<TCore, T>(object owner, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where TCore : ValueCore<T>, new() where T : struct
    {
        CheckDuration(duration);
        var core = TweenManager.Current.Rent<TCore>();
        core.Setup(null, null!, default, endValue, duration);
        core.Owner = owner;
        core.OwnerGetter = getter;
        core.OwnerSetter = setter;
        return Wrap(core);
    }

    internal static Tweener Wrap(TweenCore core) => core.Manager.HandleFor(core);

    internal static void CheckDuration(float duration, string name = "duration")
    {
        if (duration < 0f || float.IsNaN(duration) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(name, duration, "A tween's duration must be finite and not negative.");
    }
}
