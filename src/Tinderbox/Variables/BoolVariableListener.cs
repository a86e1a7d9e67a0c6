using Engine;
using Tinderbox.Events;

namespace Tinderbox.Variables;

/// <summary>Runs onTrue or onFalse on every assignment of a switch variable (also one that keeps the value), while enabled.</summary>
public class BoolVariableListener : Component
{
    public bool logOnChange;
    public BoolVariable? variable;
    public BetterEvent onTrue;
    public BetterEvent onFalse;

    [NonSerialized] private Action? _onChange;

    protected override void OnEnable() => variable?.AddOnChangeCallback(_onChange ??= OnChange);

    protected override void OnDisable()
    {
        if (_onChange is not null) variable?.RemoveOnChangeCallback(_onChange);
    }

    public void OnChange()
    {
        if (variable is null) return;
        bool value = variable.v;
        if (logOnChange) Log.Info(value ? "onTrue Called" : "onFalse called", this);
        if (value) onTrue.Invoke();
        else onFalse.Invoke();
    }
}
