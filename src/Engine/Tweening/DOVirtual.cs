using Engine.Tweening.Internal;

namespace Engine.Tweening;

/// <summary>Tweens and timers that belong to no object.</summary>
public static class DOVirtual
{
    /// <summary>
    /// Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed, from the tweening library's
    /// update: never inside this call, even for a delay of 0 (then it runs in the library's next update; when scheduled
    /// from inside an update, in the one after). Calls with equal delays run in the order they were scheduled.
    /// Unscaled (real) time by default; a negative delay counts as 0. Kill the returned tween to cancel the call.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var core = RentCall(delay, callback, ignoreTimeScale);
        return core.Manager.CallHandleFor(core);
    }

    /// <summary>
    /// As <see cref="DelayedCall"/> for a caller that never touches the call again (it still ends with the loop's
    /// tweens, say by KillAll): no handle is made, so a warm library schedules it without allocating.
    /// </summary>
    public static void DelayedCallWithoutHandle(float delay, Action callback, bool ignoreTimeScale = true) =>
        RentCall(delay, callback, ignoreTimeScale);

    private static CallbackCore RentCall(float delay, Action callback, bool ignoreTimeScale)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(delay) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delayed call's delay must be a finite number of seconds.");
        var core = TweenManager.Current.Rent<CallbackCore>();
        core.Duration = Math.Max(0f, delay);
        core.Ease = Ease.Linear;
        core.IgnoreTimeScale = ignoreTimeScale;
        core.OnComplete = callback;
        return core;
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onUpdate"/>.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        DOTween.CheckDuration(duration);
        var core = TweenManager.Current.Rent<FloatCore>();
        core.Setup(null, onUpdate, from, to, duration);
        return DOTween.Wrap(core);
    }
}
