namespace Tinderbox.Events;

/// <summary>The shared body of the typed payload listeners: an authoring view of the events with the typed asset class.</summary>
public abstract class TypedPEventListenerComponent<T, TEvent> : BasePEventListenerComponent<T> where TEvent : BasePEventSO<T>
{
    /// <summary>The authoring view of <see cref="BaseEventListenerComponent{TGameEvent}.gameEvents"/>; only
    /// <see cref="OnEventChange"/> copies it over, so a listener subscribes to what gameEvents holds.</summary>
    public List<TEvent>? castedGameEvents;

    /// <summary>Reading gives gameEvents as a new typed list (same order); writing replaces gameEvents with a new list.</summary>
    public List<TEvent> GameEvents
    {
        get
        {
            var list = new List<TEvent>();
            if (gameEvents is not null)
                foreach (var e in gameEvents) list.Add((TEvent)e);
            return list;
        }
        set => gameEvents = new List<BasePEventSO<T>>(value ?? []);
    }

    public void OnEventChange() => GameEvents = castedGameEvents ?? [];
}
