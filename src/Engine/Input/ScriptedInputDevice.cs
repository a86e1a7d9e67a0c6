using System.Numerics;

namespace Engine.Input;

/// <summary>A device driven by code (tests, demos): hold keys and the pointer, then step the loop.</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _taps = new bool[3];
    private readonly List<(int id, Vector2 pos)> _touches = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>The left stick of a pretend gamepad (x right, y up).</summary>
    public Vector2 GamepadLeftStick { get; set; }

    /// <summary>Pretend gamepads 0 to 3: connected ones answer each poll with their stick and held buttons.</summary>
    public (bool Connected, Vector2 Stick, GamepadButtons Held)[] Gamepads { get; } = new (bool, Vector2, GamepadButtons)[InputState.MaxGamepads];

    public void Press(KeyCode key) => _keys.Add(key);
    public void Release(KeyCode key) => _keys.Remove(key);

    public void PressMouse(int button, Vector2 position)
    {
        MousePosition = position;
        _buttons[CheckButton(button)] = true;
    }

    public void ReleaseMouse(int button) => _buttons[CheckButton(button)] = false;

    /// <summary>A press and release that both happen before the next poll (a tap shorter than a frame).</summary>
    public void TapMouse(int button, Vector2 position)
    {
        MousePosition = position;
        _taps[CheckButton(button)] = true;
    }

    /// <summary>Puts finger <paramref name="id"/> down (or moves it) at <paramref name="position"/>.</summary>
    public void Touch(int id, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.id == id);
        if (i >= 0) _touches[i] = (id, position);
        else _touches.Add((id, position));
    }

    public void Lift(int id) => _touches.RemoveAll(t => t.id == id);

    public void ReleaseAll()
    {
        _keys.Clear();
        Array.Clear(_buttons);
        Array.Clear(_taps);
        _touches.Clear();
        GamepadLeftStick = Vector2.Zero;
        for (int p = 0; p < Gamepads.Length; p++) Gamepads[p] = Gamepads[p] with { Stick = Vector2.Zero, Held = GamepadButtons.None };
    }

    public void Poll(InputState state)
    {
        foreach (var k in _keys) state.SetKey(k, true);
        for (int b = 0; b < _buttons.Length; b++)
        {
            state.SetMouseButton(b, _buttons[b]);
            if (_taps[b]) state.SetMouseButtonTapped(b);
        }
        Array.Clear(_taps);
        state.MousePosition = MousePosition;
        foreach (var (id, pos) in _touches) state.SetTouch(id, pos);
        for (int p = 0; p < Gamepads.Length; p++)
            if (Gamepads[p].Connected) state.SetGamepad(p, Gamepads[p].Stick, Gamepads[p].Held);
        if (GamepadLeftStick != Vector2.Zero) state.SetGamepadLeftStick(GamepadLeftStick);
    }

    private static int CheckButton(int button) =>
        (uint)button < 3 ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
