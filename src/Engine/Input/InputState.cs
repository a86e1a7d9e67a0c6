// Per-loop input: what the device reported this frame and last frame, from which the down/up edges, the
// primary pointer (first touch, else the left mouse button) and the named axes and buttons are derived.
// Updated once per frame in the Input phase, before any component runs.
using System.Numerics;

namespace Engine.Input;

public sealed class InputState
{
    private const int Buttons = 3;
    private readonly EngineLoop _loop;
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouse = new bool[Buttons];
    private readonly bool[] _prevMouse = new bool[Buttons];
    private readonly bool[] _pointer = new bool[Buttons];
    private readonly bool[] _prevPointer = new bool[Buttons];
    private readonly bool[] _tapped = new bool[Buttons];
    private readonly bool[] _tap = new bool[Buttons];
    private readonly List<(int id, Vector2 pos)> _rawTouches = new();
    private readonly Dictionary<int, Vector2> _prevTouches = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<string, float> _axisValues = new();
    private readonly bool[] _padConnected = new bool[MaxGamepads];
    private readonly Vector2[] _padStick = new Vector2[MaxGamepads];
    private readonly GamepadButtons[] _padButtons = new GamepadButtons[MaxGamepads];
    private readonly GamepadButtons[] _prevPadButtons = new GamepadButtons[MaxGamepads];

    /// <summary>Gamepads the state keeps apart (pads 0 to 3).</summary>
    public const int MaxGamepads = 4;

    internal InputState(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(LoopPhase.Input, Update, int.MinValue / 2);
        foreach (var name in AxisNames) _axisValues[name] = 0f;
    }

    public static InputState Of(EngineLoop loop) => loop.GetService(static l => new InputState(l));

    /// <summary>The device polled every frame; the null device until a backend sets one.</summary>
    public IInputDevice Device { get; set; } = NullInputDevice.Instance;

    /// <summary>Mouse position as the device reported it, lower-left origin.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Primary pointer position: the first touch when a finger is down, else the mouse.</summary>
    public Vector2 PointerPosition { get; private set; }

    public float MouseScrollDelta { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The first gamepad's left stick this frame: x right, y up (away from the player), each −1 to 1; zero without a pad.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    // ---- written by devices during Poll ----

    public void SetKey(KeyCode key, bool down)
    {
        if (key is > KeyCode.None and < KeyCode.Count) _keys[(int)key] = down;
    }

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < Buttons) _mouse[button] = down;
    }

    public void SetGamepadLeftStick(Vector2 stick) =>
        GamepadLeftStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;

    /// <summary>
    /// Reports gamepad <paramref name="pad"/> (0 to 3) as connected this frame, with its left stick (x right, y away
    /// from the player) and the buttons held. Pad 0's stick is also <see cref="GamepadLeftStick"/>.
    /// A pad not reported in a poll counts as disconnected.
    /// </summary>
    public void SetGamepad(int pad, Vector2 leftStick, GamepadButtons held)
    {
        if ((uint)pad >= MaxGamepads) return;
        var stick = float.IsFinite(leftStick.X) && float.IsFinite(leftStick.Y) ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        _padConnected[pad] = true;
        _padStick[pad] = stick;
        _padButtons[pad] = held;
        if (pad == 0) GamepadLeftStick = stick;
    }

    /// <summary>
    /// Reports that <paramref name="button"/> went down and came up again since the last poll, so that a quick tap
    /// is not lost between two frames: the frame then sees it go down and up, while it is not held.
    /// </summary>
    public void SetMouseButtonTapped(int button)
    {
        if ((uint)button < Buttons) _tapped[button] = true;
    }

    /// <summary>Reports finger <paramref name="id"/> as touching at <paramref name="position"/> this frame.</summary>
    public void SetTouch(int id, Vector2 position) => _rawTouches.Add((id, position));

    // ---- queries ----

    public bool GetKey(KeyCode k) => InRange(k) && _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => InRange(k) && _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => InRange(k) && !_keys[(int)k] && _prevKeys[(int)k];

    public bool GetMouseButton(int b) => CheckButton(b) && _pointer[b];
    public bool GetMouseButtonDown(int b) => CheckButton(b) && ((_pointer[b] && !_prevPointer[b]) || _tap[b]);
    public bool GetMouseButtonUp(int b) => CheckButton(b) && ((!_pointer[b] && _prevPointer[b]) || _tap[b]);

    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && _padConnected[pad];

    /// <summary>Pad <paramref name="pad"/>'s left stick this frame; zero when it is not connected.</summary>
    public Vector2 GetGamepadStick(int pad) => (uint)pad < MaxGamepads ? _padStick[pad] : Vector2.Zero;

    public bool GetGamepadButton(int pad, GamepadButtons button) => (uint)pad < MaxGamepads && (_padButtons[pad] & button) != 0;

    /// <summary>Whether <paramref name="button"/> of pad <paramref name="pad"/> went down this frame.</summary>
    public bool GetGamepadButtonDown(int pad, GamepadButtons button) =>
        (uint)pad < MaxGamepads && (_padButtons[pad] & button) != 0 && (_prevPadButtons[pad] & button) == 0;

    private static bool InRange(KeyCode k) => k is > KeyCode.None and < KeyCode.Count;

    private static bool CheckButton(int b) =>
        (uint)b < Buttons ? true : throw new ArgumentOutOfRangeException(nameof(b), b, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");

    // ---- named axes and buttons ----

    internal static readonly string[] AxisNames = { "Horizontal", "Vertical" };

    private static readonly Dictionary<string, KeyCode[]> ButtonKeys = new()
    {
        ["Jump"] = new[] { KeyCode.Space },
        ["Crouch"] = new[] { KeyCode.C, KeyCode.LeftControl, KeyCode.DownArrow },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.Space },
        ["Cancel"] = new[] { KeyCode.Escape },
        ["Fire1"] = new[] { KeyCode.LeftControl },
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Held(KeyCode.D, KeyCode.RightArrow) - Held(KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Held(KeyCode.W, KeyCode.UpArrow) - Held(KeyCode.S, KeyCode.DownArrow),
        _ => throw UnknownAxis(name),
    };

    /// <summary>The axis moved towards its raw value at 3 units per second (snapping through 0 on reversal).</summary>
    public float GetAxis(string name) => _axisValues.TryGetValue(name ?? "", out var v) ? v : throw UnknownAxis(name);

    public bool GetButton(string name)
    {
        foreach (var k in Keys(name))
            if (GetKey(k)) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        foreach (var k in Keys(name))
            if (GetKeyDown(k)) return true;
        return false;
    }

    public bool GetButtonUp(string name)
    {
        if (GetButton(name)) return false;
        foreach (var k in Keys(name))
            if (GetKeyUp(k)) return true;
        return false;
    }

    private static KeyCode[] Keys(string name) =>
        ButtonKeys.TryGetValue(name ?? "", out var keys) ? keys : throw new ArgumentException($"Input button \"{name}\" is not set up (known: {string.Join(", ", ButtonKeys.Keys)}).", nameof(name));

    private static ArgumentException UnknownAxis(string? name) =>
        new($"Input axis \"{name}\" is not set up (known: {string.Join(", ", AxisNames)}).", nameof(name));

    private float Held(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    // ---- the frame step ----

    private void Update()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Clear(_keys);
        Array.Copy(_mouse, _prevMouse, Buttons);
        Array.Clear(_mouse);
        Array.Clear(_tapped);
        Array.Copy(_pointer, _prevPointer, Buttons);
        _prevTouches.Clear();
        foreach (var t in _touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) _prevTouches[t.FingerId] = t.Position;
        _rawTouches.Clear();
        MouseScrollDelta = 0f;
        GamepadLeftStick = Vector2.Zero;
        Array.Copy(_padButtons, _prevPadButtons, MaxGamepads);
        Array.Clear(_padButtons);
        Array.Clear(_padConnected);
        Array.Clear(_padStick);

        Device.Poll(this);

        _touches.Clear();
        foreach (var (id, pos) in _rawTouches)
        {
            if (_prevTouches.Remove(id, out var before))
                _touches.Add(new Touch(id, pos, pos - before, pos == before ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, pos) in _prevTouches) _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));

        bool fingerDown = _rawTouches.Count > 0;
        Array.Copy(_mouse, _pointer, Buttons);
        if (fingerDown) _pointer[0] = true;
        // A tap counts only between two frames in which the button is up; otherwise the held state already tells.
        for (int b = 0; b < Buttons; b++) _tap[b] = _tapped[b] && !_pointer[b] && !_prevPointer[b];
        PointerPosition = _touches.Count > 0 ? _touches[0].Position : MousePosition;

        float dt = (float)_loop.Time.UnscaledDeltaTime;
        foreach (var name in AxisNames)
        {
            float raw = GetAxisRaw(name), v = _axisValues[name];
            if (raw != 0f && MathF.Sign(raw) != MathF.Sign(v) && v != 0f) v = 0f;
            _axisValues[name] = MathUtil.MoveTowards(v, raw, 3f * dt);
        }
    }
}
