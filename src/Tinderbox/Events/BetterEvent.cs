namespace Tinderbox.Events;

/// <summary>An ordered list of authored responses. A value type: copies share the same list once it exists, so
/// keep it in a field and call <see cref="AddCallback"/> on the field itself.</summary>
[Serializable]
public struct BetterEvent
{
    /// <summary>The responses in order; null counts as empty.</summary>
    public List<BetterEventEntry>? Events;

    /// <summary>Invokes the entries from the first, reading the list's length again before each step, so entries
    /// added meanwhile run too. Each entry schedules its own deferred call.</summary>
    public readonly void Invoke()
    {
        var events = Events;
        if (events is null) return;
        for (int i = 0; i < events.Count; i++) events[i]?.Invoke();
    }

    /// <summary>Resolves every response now, at set-up: a copy made by Instantiate, or one read from data, would
    /// otherwise find its operation by name (and make its call's delegate) at its first raise in play.</summary>
    public readonly void Prepare()
    {
        var events = Events;
        if (events is null) return;
        for (int i = 0; i < events.Count; i++) events[i]?.Prepare();
    }

    /// <summary>Appends an entry calling <paramref name="callback"/> (no arguments).</summary>
    public void AddCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Events ??= new List<BetterEventEntry>();
        Events.Add(new BetterEventEntry(callback));
    }

    /// <summary>Removes the first entry calling <paramref name="callback"/> (same target and operation), if any.</summary>
    public readonly void RemoveCallback(Action callback)
    {
        var events = Events;
        if (events is null || callback is null) return;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i] is not { } e || !e.Matches(callback)) continue;
            events.RemoveAt(i);
            return;
        }
    }
}
