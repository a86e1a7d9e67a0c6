namespace Engine.Input;

/// <summary>
/// Fills the loop's <see cref="InputState"/> once per frame, in the Input phase: which keys and buttons are held,
/// where the pointer is (lower-left origin) and which fingers touch. Down/up edges are derived by the state.
/// </summary>
public interface IInputDevice
{
    void Poll(InputState state);
}

/// <summary>No keyboard, no pointer: every query answers "nothing pressed".</summary>
public sealed class NullInputDevice : IInputDevice
{
    public static readonly NullInputDevice Instance = new();

    public void Poll(InputState state) { }
}
