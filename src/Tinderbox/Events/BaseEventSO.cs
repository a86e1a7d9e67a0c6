// Event assets: named data assets that components raise and listener components react to, so a raiser knows
// nothing of who reacts. Responses run deferred (BetterEventEntry). Depends on the engine's data assets and log.
using System.Globalization;
using Engine;

namespace Tinderbox.Events;

public abstract class BaseEventSO<TEventListener> : DataAsset, IBaseEvent where TEventListener : Component
{
    /// <summary>Log each subscription.</summary>
    public bool debugListener;

    /// <summary>Log each raise.</summary>
    public bool logOnRaise;

    /// <summary>Subscribed listeners in subscription order, never twice. Starts empty in every run.</summary>
    protected readonly List<TEventListener> listeners = new();

    /// <summary>Number of subscribed listeners (for diagnostics and tests).</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(object listener)
    {
        var l = Cast(listener);
        if (debugListener) Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} listener : {1}", Name, l), l);
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    public void RemoveListener(object listener)
    {
        if (listener is TEventListener l) listeners.Remove(l);
    }

    protected string LogMessage => "[!] Game Event '" + Name + "' ";

    /// <summary>When <see cref="logOnRaise"/> is set, logs the raise; a present value is shown after "| value = ".</summary>
    protected void Log<TValue>(TValue? value)
    {
        if (!logOnRaise) return;
        string line = value is null ? LogMessage + " " : LogMessage + " " + string.Format(CultureInfo.InvariantCulture, "| value = {0}", value);
        Engine.Log.Info(line);
    }

    /// <summary>Walks the listeners in subscription order; one that was destroyed without unsubscribing is removed
    /// with a warning and the walk goes on with the next.</summary>
    protected void Notify<TState>(TState state, Action<TEventListener, TState> call, EngineObject? warningContext)
    {
        int i = 0;
        while (i < listeners.Count)
        {
            var l = listeners[i];
            if (l is null || l.IsDestroyed)
            {
                listeners.RemoveAt(i);
                Engine.Log.Warning("Event " + Name + " had a null listener that has been removed", warningContext);
                continue;
            }
            call(l, state);
            // The call may have unsubscribed this listener (or others before it): go on after it.
            int at = i < listeners.Count && ReferenceEquals(listeners[i], l) ? i : listeners.IndexOf(l);
            i = at < 0 ? i : at + 1;
        }
    }

    private TEventListener Cast(object listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return listener as TEventListener ?? throw new ArgumentException(
            $"Event {Name} takes listeners of type {typeof(TEventListener).Name}, not {listener.GetType().Name}.", nameof(listener));
    }
}
