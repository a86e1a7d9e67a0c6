// Desktop steering: WASD, the arrow keys or a gamepad's left stick write the same stick value the touch joystick
// writes. It writes only while a key or the stick is in use, and (0, 0) once when they are let go, so the joystick
// keeps the input to itself the rest of the time.
using System.Numerics;
using Engine;
using Engine.Input;
using Tinderbox.Variables;

namespace Tinderbox.Controllers;

public sealed class KeyboardStickController : Component
{
    /// <summary>The stick value written: x to the right, y forward, length at most 1.</summary>
    public Vector2Variable? direction;

    /// <summary>Stick deflections shorter than this count as untouched (worn pads rest off centre).</summary>
    public float gamepadDeadZone = 0.2f;

    [NonSerialized] private bool _writing;

    protected override void Start()
    {
        if (direction is null) Log.Warning($"{Name}: no stick value to write, keyboard steering is off.", this);
    }

    protected override void Update()
    {
        if (direction is null) return;
        var stick = Read();
        if (stick != Vector2.Zero)
        {
            direction.v = stick;
            _writing = true;
        }
        else if (_writing)
        {
            direction.v = Vector2.Zero;
            _writing = false;
        }
    }

    // Disabled halfway through a press: let go of the character rather than leave it running.
    protected override void OnDisable()
    {
        if (_writing && direction is not null) direction.v = Vector2.Zero;
        _writing = false;
    }

    /// <summary>This frame's keyboard steering, else the gamepad's, else zero.</summary>
    public Vector2 Read()
    {
        var keys = new Vector2(
            Held(KeyCode.D, KeyCode.RightArrow) - Held(KeyCode.A, KeyCode.LeftArrow),
            Held(KeyCode.W, KeyCode.UpArrow) - Held(KeyCode.S, KeyCode.DownArrow));
        if (keys != Vector2.Zero) return ClampLength(keys);
        return StickBeyondDeadZone(Input.GamepadLeftStick, gamepadDeadZone);
    }

    /// <summary>A stick value with a radial dead zone, rescaled so the edge of the dead zone reads 0 and full reads 1.</summary>
    public static Vector2 StickBeyondDeadZone(Vector2 stick, float deadZone)
    {
        float len = stick.Length();
        if (!(len > deadZone) || deadZone >= 1f) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return stick / len * scaled;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    private static float Held(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
