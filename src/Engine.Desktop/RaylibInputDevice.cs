// Keyboard, mouse and touch from raylib, with positions turned to the engine's lower-left origin. Raylib keeps only
// the held state of a button at each poll, so a click that starts and ends between two frames would be lost; on X11
// a sampler thread catches those and they are reported as taps.
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

public sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly X11PointerSampler? _sampler = X11PointerSampler.TryStart();
    private bool _leftWasDown;

    public void Poll(InputState state)
    {
        for (int k = 1; k < Map.Length; k++)
            if (Map[k] != KeyboardKey.Null && Raylib.IsKeyDown(Map[k])) state.SetKey((KeyCode)k, true);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.SetMouseButton(0, left);
        if (_sampler is not null)
        {
            var (presses, releases, x, y) = _sampler.Take();
            if (MissedTap(_leftWasDown, left, presses, releases) && Raylib.IsWindowFocused() && InsideWindow(x, y)) state.SetMouseButtonTapped(0);
        }
        _leftWasDown = left;
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(m.X, h - m.Y);
        state.MouseScrollDelta = Raylib.GetMouseWheelMove();
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad))
                // Raylib's stick y grows downwards; ours grows away from the player.
                state.SetGamepad(pad, new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
                    Held(pad));
        int touches = Raylib.GetTouchPointCount();
        int buttonsDown = (Raylib.IsMouseButtonDown(MouseButton.Left) ? 1 : 0) + (Raylib.IsMouseButtonDown(MouseButton.Right) ? 1 : 0)
            + (Raylib.IsMouseButtonDown(MouseButton.Middle) ? 1 : 0);
        if (HasRealTouches(touches, buttonsDown))
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                state.SetTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y));
            }
    }

    private static Engine.Input.GamepadButtons Held(int pad) =>
        (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown) ? Engine.Input.GamepadButtons.A : 0)
        | (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight) ? Engine.Input.GamepadButtons.B : 0)
        | (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight) ? Engine.Input.GamepadButtons.Start : 0);

    /// <summary>
    /// On a desktop raylib counts every pressed mouse button as a touch point; only points beyond those are fingers.
    /// The mouse path already covers the buttons, so faked points must not become touches (nor the primary pointer).
    /// </summary>
    public static bool HasRealTouches(int touchPoints, int mouseButtonsDown) => touchPoints > mouseButtonsDown;

    /// <summary>
    /// Whether the button went down and up between the last poll and this one although raylib saw it up both
    /// times. A press or release that raylib saw itself is already in the held state.
    /// </summary>
    public static bool MissedTap(bool wasDown, bool isDown, int presses, int releases) => !wasDown && !isDown && presses > 0 && releases > 0;

    private static bool InsideWindow(int screenX, int screenY)
    {
        var w = Raylib.GetWindowPosition();
        return screenX >= w.X && screenY >= w.Y && screenX < w.X + Raylib.GetScreenWidth() && screenY < w.Y + Raylib.GetScreenHeight();
    }

    public void Dispose() => _sampler?.Dispose();

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) map[(int)k] = KeyboardKey.A + (k - KeyCode.A);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - KeyCode.Alpha0);
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - KeyCode.F1);
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
