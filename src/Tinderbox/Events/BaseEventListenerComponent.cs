using Engine;

namespace Tinderbox.Events;

/// <summary>A component that listens to event assets: subscribed exactly while enabled, plus events added with
/// <see cref="AddGameEvent"/> (which subscribe at once). It does not own the event assets.</summary>
public abstract class BaseEventListenerComponent<TGameEvent> : Component, IBaseEventListener where TGameEvent : class, IBaseEvent
{
    /// <summary>The events listened to; every slot must hold an event.</summary>
    public List<TGameEvent>? gameEvents;

    protected override void OnEnable()
    {
        gameEvents ??= new List<TGameEvent>();
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected void Subscribe()
    {
        var events = gameEvents;
        if (events is null) return;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i] is { } e) e.AddListener(this);
            else Log.Warning($"{Name}: slot {i} of the listened events is empty.", this);
        }
    }

    protected void Unsubscribe()
    {
        var events = gameEvents;
        if (events is null) return;
        for (int i = 0; i < events.Count; i++) events[i]?.RemoveListener(this);
    }

    /// <summary>Adds the event and subscribes to it now, whether or not the component is enabled.</summary>
    public void AddGameEvent(TGameEvent gameEvent)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        (gameEvents ??= new List<TGameEvent>()).Add(gameEvent);
        gameEvent.AddListener(this);
    }

    /// <summary>Removes the first occurrence of the event and unsubscribes from it.</summary>
    public void RemoveGameEvent(TGameEvent gameEvent)
    {
        if (gameEvent is null) return;
        gameEvents?.Remove(gameEvent);
        gameEvent.RemoveListener(this);
    }

    public List<TGameEvent>? GetEvents() => gameEvents;
}
