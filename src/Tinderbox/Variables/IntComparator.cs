/*
 * Keeps cached copies of both operands and turns their changes into true and false edges. Start
 * registers SetLhs and SetRhs with the variables and runs both once. Each refreshes its own
 * operand, then OnValueChanged calls Compare and, on a changed result, assigns the result variable
 * or invokes an event. The registrations last until OnDestroy.
 */
using Engine;
using Tinderbox.Events;

namespace Tinderbox.Variables;

/// <summary>
/// Compares two integers (variables or constants) whenever either changes, and reacts only to edges of the result:
/// responses (or the result variable) run when the result differs from the last one. The first result is compared
/// with false.
/// </summary>
public class IntComparator : Component
{
    public enum Comparator
    {
        Greater = 0,
        GreaterOrEqual = 1,
        Lower = 2,
        LowerOrEqual = 3,
        Equal = 4,
        NotEqual = 5,
    }

    public bool isLhsScriptable;
    public IntVariable? lhsScriptable;
    public int lhsInt;
    public Comparator comparator;
    public bool isRhsScriptable;
    public IntVariable? rhsScriptable;
    public int rhsInt;
    public bool isResultScriptable;
    public BoolVariable? resultScriptable;
    public BetterEvent onTrue;
    public BetterEvent onFalse;

    /// <summary>
    /// Operands as of the last SetLhs or SetRhs; editing lhsInt or rhsInt alone changes nothing
    /// until one of those runs.
    /// </summary>
    [NonSerialized] private int lhs;
    [NonSerialized] private int rhs;
    [NonSerialized] private bool currentResult;
    [NonSerialized] private bool hasChanged;
    [NonSerialized] private Action? _setLhs, _setRhs;

    public bool CurrentResult => currentResult;
    public bool HasChanged => hasChanged;

    protected override void Start()
    {
        // Registration depends on the variable being set, not on isLhsScriptable; without that
        // flag a change only re-reads lhsInt.
        lhsScriptable?.AddOnChangeCallback(_setLhs ??= SetLhs);
        rhsScriptable?.AddOnChangeCallback(_setRhs ??= SetRhs);
        SetLhs();
        SetRhs();
    }

    protected override void OnDestroy()
    {
        if (_setLhs is not null) lhsScriptable?.RemoveOnChangeCallback(_setLhs);
        if (_setRhs is not null) rhsScriptable?.RemoveOnChangeCallback(_setRhs);
    }

    public void SetLhs()
    {
        lhs = isLhsScriptable && lhsScriptable is not null ? lhsScriptable.v : lhsInt;
        OnValueChanged();
    }

    public void SetRhs()
    {
        rhs = isRhsScriptable && rhsScriptable is not null ? rhsScriptable.v : rhsInt;
        OnValueChanged();
    }

    public bool Compare() => comparator switch
    {
        Comparator.Greater => lhs > rhs,
        Comparator.GreaterOrEqual => lhs >= rhs,
        Comparator.Lower => lhs < rhs,
        Comparator.LowerOrEqual => lhs <= rhs,
        Comparator.Equal => lhs == rhs,
        Comparator.NotEqual => lhs != rhs,
        _ => throw new ArgumentOutOfRangeException(nameof(comparator), comparator, "Not a comparison of IntComparator."),
    };

    public bool IsGreater() => lhs > rhs;
    public bool IsEqual() => lhs == rhs;
    public bool IsLower() => lhs < rhs;

    public void OnValueChanged()
    {
        bool result = Compare();
        // With Greater and rhs 3, lhs going 3, 4, 5 gives false, true, true, so only the step to 4
        // responds.
        hasChanged = result != currentResult;
        // Stored before responding, so a response that changes an operand re-enters here and
        // compares against the new result.
        currentResult = result;
        if (!hasChanged) return;
        if (isResultScriptable)
        {
            // With no result asset set, the edge passes silently; the events do not run instead.
            if (resultScriptable is not null) resultScriptable.v = result;
        }
        else if (result) onTrue.Invoke();
        else onFalse.Invoke();
    }
}
