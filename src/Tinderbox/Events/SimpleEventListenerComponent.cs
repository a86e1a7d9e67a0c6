using System.Numerics;
using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Events;

/// <summary>Runs its responses on each raise of its events, optionally after an extra delay in scaled game time.</summary>
public class SimpleEventListenerComponent : BaseEventListenerComponent<SimpleEventSO>
{
    public BetterEvent actions;

    public bool addExtraDelay;

    /// <summary>Take the extra delay from <see cref="extraDelayVar"/> plus <see cref="extraOffset"/>.</summary>
    public bool useFloatVariable;

    public FloatVariable? extraDelayVar;

    public float extraOffset;

    /// <summary>Draw the extra delay uniformly between x and y of <see cref="randomRangeDelay"/>.</summary>
    public bool useRandomRange;

    public Vector2 randomRangeDelay;

    public float extraDelay;

    /// <summary>The responses, by reference so that callbacks added through it stay.</summary>
    public ref BetterEvent Actions => ref actions;

    public void AddCallback(Action callback) => actions.AddCallback(callback);

    public void RemoveCallback(Action callback) => actions.RemoveCallback(callback);

    [NonSerialized] private Action? _invokeActions;

    // The timer's delegate is made before play, not at the first raise.
    protected override void Awake()
    {
        _invokeActions = InvokeActions;
        actions.Prepare();
    }

    /// <summary>Called by the event on a raise. With an extra delay each raise starts its own timer; earlier ones are
    /// not cancelled, and all end with the scene object.</summary>
    public void Invoke()
    {
        if (!addExtraDelay)
        {
            InvokeActions();
            return;
        }
        // Listeners hear raises only while enabled, so the timer always starts and the delay is drawn as it did
        // when this was a timed sequence.
        float delay;
        if (useFloatVariable) delay = (extraDelayVar?.v ?? 0f) + extraOffset;
        else if (useRandomRange) delay = Rand.Range(randomRangeDelay.X, randomRangeDelay.Y);
        else delay = extraDelay;
        // Below 0, and a variable holding NaN, count as no delay (NaN would otherwise never elapse).
        CallAfter(delay > 0f ? delay : 0f, _invokeActions ??= InvokeActions);
    }

    private void InvokeActions()
    {
        var events = actions.Events;
        if (events is null) return;
        for (int i = 0; i < events.Count; i++) events[i]?.Invoke();
    }
}
