using Engine;

namespace Tinderbox.Events;

/// <summary>Runs its responses on each raise, handing the payload to each response as its first argument.</summary>
public class BasePEventListenerComponent<T> : BaseEventListenerComponent<BasePEventSO<T>>
{
    public BetterEvent actions;

    /// <summary>The responses, by reference so that callbacks added through it stay.</summary>
    public ref BetterEvent Actions => ref actions;

    public void AddCallback(Action callback) => actions.AddCallback(callback);

    public void RemoveCallback(Action callback) => actions.RemoveCallback(callback);

    /// <summary>Writes <paramref name="t"/> into the first argument slot of every response that has one, then invokes
    /// it. The calls are deferred, so two raises before a call runs both deliver the later payload.</summary>
    public void Invoke(T t)
    {
        var events = actions.Events;
        if (events is null) return;
        for (int i = 0; i < events.Count; i++)
        {
            var entry = events[i];
            if (entry is null) continue;
            if (entry.ParameterValues is { Length: > 0 } && !entry.TrySetPayload(t, out var error))
            {
                Log.Error($"{Name}: {error}", this);
                continue;
            }
            entry.Invoke();
        }
    }
}
