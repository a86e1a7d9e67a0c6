using Engine;
using Tinderbox.Events;

namespace Tinderbox.Variables;

/// <summary>Runs authored responses when the game state enters or leaves a state: always the leave before the enter.</summary>
public class GameStateListener : Component
{
    public GameStateVariable? currentState;

    // A list rather than a map, so copies of the object (level templates) keep their responses.
    private List<StateCallbacks> callbacks = new();

    [Serializable]
    private sealed class StateCallbacks
    {
        public GameStateSO? state;
        public GameStateCallbacks? callbacks;
    }

    [NonSerialized] private Action? _onChange;

    protected override void Start()
    {
        if (currentState is not null) currentState.AddOnChangeCallback(_onChange ??= OnChange);
    }

    protected override void OnDestroy()
    {
        if (currentState is not null && _onChange is not null) currentState.RemoveOnChangeCallback(_onChange);
    }

    public void OnChange()
    {
        if (currentState is null) return;
        if (Find(currentState.PreviousValue) is { } left) left.onLeave.Invoke();
        if (Find(currentState.v) is { } entered) entered.onEnter.Invoke();
    }

    private GameStateCallbacks? Find(GameStateSO? state)
    {
        if (state is null) return null;
        foreach (var e in callbacks)
            if (ReferenceEquals(e.state, state)) return e.callbacks;
        return null;
    }

    public GameStateVariable? GetCurrentState() => currentState;

    /// <summary>Appends the entries of <paramref name="onEnter"/> and <paramref name="onLeave"/> to the state's responses.</summary>
    public void AddCallback(GameStateSO gameStateSO, BetterEvent onEnter, BetterEvent onLeave)
    {
        ArgumentNullException.ThrowIfNull(gameStateSO);
        var entry = Find(gameStateSO);
        if (entry is null)
        {
            entry = new GameStateCallbacks();
            var slot = callbacks.Find(e => ReferenceEquals(e.state, gameStateSO));
            if (slot is null) callbacks.Add(new StateCallbacks { state = gameStateSO, callbacks = entry });
            else slot.callbacks = entry;
        }
        entry.onEnter.Events ??= new List<BetterEventEntry>();
        entry.onLeave.Events ??= new List<BetterEventEntry>();
        if (onEnter.Events is { } enter) entry.onEnter.Events.AddRange(enter);
        if (onLeave.Events is { } leave) entry.onLeave.Events.AddRange(leave);
    }

    /// <summary>Shorthand for code-built scenes: one call on entering and/or one on leaving.</summary>
    public void AddCallback(GameStateSO gameStateSO, Action? onEnter, Action? onLeave = null)
    {
        var enter = new BetterEvent();
        var leave = new BetterEvent();
        if (onEnter is not null) enter.AddCallback(onEnter);
        if (onLeave is not null) leave.AddCallback(onLeave);
        AddCallback(gameStateSO, enter, leave);
    }
}
