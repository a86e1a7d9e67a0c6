namespace Engine.Input;

/// <summary>Gamepad buttons the game asks about, by position (A is the bottom face button on every layout).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
}
