using Engine;
using Tinderbox.Events;

namespace ShutterRush.Scenes;

/// <summary>Scene wiring: a listener component on <paramref name="host"/> that runs responses (deferred, as every
/// response) on each raise of an event.</summary>
public static class Listen
{
    public static SimpleEventListenerComponent To(GameObject host, SimpleEventSO e, params Action[] responses)
    {
        var l = host.AddComponent<SimpleEventListenerComponent>();
        foreach (var r in responses) l.AddCallback(r);
        l.AddGameEvent(e);
        return l;
    }
}
