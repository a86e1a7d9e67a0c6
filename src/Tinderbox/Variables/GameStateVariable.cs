using Engine;

namespace Tinderbox.Variables;

/// <summary>
/// The current game state. <see cref="SetValue"/> is the checked switch; writing <c>v</c> directly (as the enable
/// step does with the initial value) skips the transition check.
/// </summary>
public class GameStateVariable : BaseVariable<GameStateSO>
{
    /// <summary>Log accepted switches.</summary>
    public bool debugStateChange;

    /// <summary>Switches to <paramref name="newVal"/> when the current state lists it among its valid next states;
    /// otherwise logs a warning and keeps the state. Needs a current state (every state variable has an initial one).</summary>
    public override void SetValue(GameStateSO newVal)
    {
        var current = v ?? throw new InvalidOperationException(
            $"Game state variable {Name} holds no state, so a switch to {newVal?.Name ?? "nothing"} cannot be checked; give it an initial state.");
        if (ReferenceEquals(current, newVal))
        {
            Log.Warning("Trying to switch from and to the same state " + current.Name);
            return;
        }
        if (newVal is null || !current.validNextStates.Contains(newVal))
        {
            Log.Warning("Game state try to switch from " + current.Name + " to " + (newVal?.Name ?? "nothing") + " which is not possible, state not changed !");
            return;
        }
        v = newVal;
        if (debugStateChange) Log.Info("Game state switch from " + PreviousValue?.Name + " to " + newVal.Name);
    }
}
