/*
 * Hands a raised payload to subscribed listeners in subscription order.
 */
namespace Tinderbox.Events;

/// <summary>An event with one payload value.</summary>
public class BasePEventSO<T> : BaseEventSO<BasePEventListenerComponent<T>>
{
    /// <summary>
    /// Captures nothing, because Notify passes the payload as state.
    /// </summary>
    private static readonly Action<BasePEventListenerComponent<T>, T> s_invoke = static (l, t) => l.Invoke(t);

    public void Raise(T t)
    {
        Log(t);
        Notify(t, s_invoke, null);
    }
}
