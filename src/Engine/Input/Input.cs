// Static queries of the running loop's input (see InputState). Mouse button 0 is the primary pointer: the
// first touch on a touch screen, else the left mouse button. Positions are pixels from the lower-left corner.
using System.Numerics;

namespace Engine.Input;

public static class Input
{
    private static InputState State =>
        EngineLoop.Current is { } loop ? InputState.Of(loop) : throw new InvalidOperationException("No engine loop is running.");

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>The primary pointer's position (x, y, 0), lower-left origin.</summary>
    public static Vector3 MousePosition => new(State.PointerPosition, 0f);

    public static float MouseScrollDelta => State.MouseScrollDelta;

    /// <summary>The first gamepad's left stick: x right, y up, each −1 to 1; zero without a pad.</summary>
    public static Vector2 GamepadLeftStick => State.GamepadLeftStick;

    /// <summary>Whether gamepad <paramref name="pad"/> (0 to 3) answered this frame's poll.</summary>
    public static bool IsGamepadConnected(int pad) => State.IsGamepadConnected(pad);

    /// <summary>Gamepad <paramref name="pad"/>'s left stick: x right, y up, each −1 to 1; zero without that pad.</summary>
    public static Vector2 GetGamepadStick(int pad) => State.GetGamepadStick(pad);

    /// <summary>Whether <paramref name="button"/> of gamepad <paramref name="pad"/> went down this frame.</summary>
    public static bool GetGamepadButtonDown(int pad, GamepadButtons button) => State.GetGamepadButtonDown(pad, button);

    public static int TouchCount => State.Touches.Count;

    public static Touch GetTouch(int index)
    {
        var t = State.Touches;
        if ((uint)index >= (uint)t.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {t.Count} touches this frame.");
        return t[index];
    }

    public static bool TouchSupported => true;

    /// <summary>"Horizontal" or "Vertical", smoothed, -1 to 1.</summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName);

    public static float GetAxisRaw(string axisName) => State.GetAxisRaw(axisName);

    /// <summary>"Jump", "Crouch", "Submit", "Cancel" or "Fire1".</summary>
    public static bool GetButton(string buttonName) => State.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => State.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => State.GetButtonUp(buttonName);

    /// <summary>Makes <paramref name="loop"/> poll <paramref name="device"/> at the start of every frame.</summary>
    public static void UseDevice(this EngineLoop loop, IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        InputState.Of(loop).Device = device;
    }
}
