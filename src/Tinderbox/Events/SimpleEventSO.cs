/*
 * Logs a raise, then hands Notify a delegate that calls Invoke on the listener it is given.
 */
namespace Tinderbox.Events;

/// <summary>An event without payload.</summary>
public class SimpleEventSO : BaseEventSO<SimpleEventListenerComponent>
{
    /// <summary>
    /// Static and capture-free, so one delegate serves every raise without a new allocation.
    /// </summary>
    private static readonly Action<SimpleEventListenerComponent, object?> s_invoke = static (l, _) => l.Invoke();

    public void Raise()
    {
        Log<object>(null);
        Notify<object?>(null, s_invoke, this);
    }
}
