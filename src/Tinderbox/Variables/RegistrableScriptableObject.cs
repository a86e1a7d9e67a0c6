// Shared value assets: named data assets that scene components read, assign and listen to instead of referencing
// one another. This base owns the change callbacks; values, storing and logging live in BaseVariable<T>.
// Depends on the engine's data assets only.
using Engine;

namespace Tinderbox.Variables;

public abstract class RegistrableScriptableObject : DataAsset
{
    // Copy-on-write: a notification walks the array it started with, so callbacks may add or remove callbacks
    // (their own included) without skipping or repeating anyone, and a notification allocates nothing.
    private Action[] m_onChange = [];

    /// <summary>Number of registrations (the same callback may be registered more than once).</summary>
    public int OnChangeCallbackCount => m_onChange.Length;

    /// <summary>Appends the callback; the same callback may be added more than once and is then called once per registration.</summary>
    public void AddOnChangeCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Action[m_onChange.Length + 1];
        m_onChange.CopyTo(next, 0);
        next[^1] = callback;
        m_onChange = next;
    }

    /// <summary>Removes the most recently added registration equal to the callback (same receiver, same operation).</summary>
    public void RemoveOnChangeCallback(Action callback)
    {
        if (callback is null) return;
        var current = m_onChange;
        for (int i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(callback)) continue;
            var next = new Action[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            m_onChange = next;
            return;
        }
    }

    /// <summary>Calls every callback once, in registration order. A callback that throws stops the rest and the
    /// exception reaches the code that made the change.</summary>
    protected void TriggerChange()
    {
        var callbacks = m_onChange;
        for (int i = 0; i < callbacks.Length; i++) callbacks[i]();
    }
}
