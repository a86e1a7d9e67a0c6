/*
 * Checks how KeyboardStickController turns keys and the gamepad's left stick into a vector of
 * length at most one. The constructor connects the controller to a scripted device and a
 * Vector2Variable, and each test changes the device, runs frames and reads the variable. The last
 * test lets a JoystickController write to the same variable, so it depends on an idle source
 * leaving the value alone.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Tinderbox.Controllers;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Controllers;

public sealed class KeyboardStickControllerTests : LoopFixture
{
    private readonly ScriptedInputDevice _device = new();
    private readonly Vector2Variable _stick;

    public KeyboardStickControllerTests()
    {
        Loop.UseDevice(_device);
        _stick = DataAsset.Create<Vector2Variable>("movementInput");
        new GameObject("Keys").AddComponent<KeyboardStickController>().direction = _stick;
    }

    /// <summary>
    /// A and W add up to (-1, 1), which is scaled by 1/√2 to length 1. D with the right arrow
    /// counts as one direction, so x stays 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.W }, -0.70710677f, 0.70710677f)] // diagonals are not faster
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D, KeyCode.UpArrow }, 0f, 1f)] // opposite keys cancel
    public void Keys_WriteAStickValueOfLengthAtMostOne(KeyCode[] keys, float x, float y)
    {
        foreach (var k in keys) _device.Press(k);
        Frames(1);
        Assert.Equal(x, _stick.v.X, 5);
        Assert.Equal(y, _stick.v.Y, 5);
    }

    /// <summary>
    /// The third row fits a dead zone of 0.2: (0.6 - 0.2) / (1 - 0.2) = 0.5. The first row has
    /// length 0.14 and falls inside it; the last has length 1.41 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)] // resting off centre: inside the dead zone
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)] // rescaled past the dead zone
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    public void GamepadStick_WritesPastItsDeadZone(float sx, float sy, float x, float y)
    {
        _device.GamepadLeftStick = new Vector2(sx, sy);
        Frames(1);
        Assert.Equal(x, _stick.v.X, 4);
        Assert.Equal(y, _stick.v.Y, 4);
    }

    [Fact]
    public void KeysAndTheJoystick_TakeTurns()
    {
        var cam = new GameObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        cam.AddComponent<Engine.Rendering.Camera>();
        var joystick = new GameObject("Joystick").AddComponent<JoystickController>();
        joystick.direction = _stick;
        // The joystick gets no ring or knob here, so its display is switched off.
        joystick.showJoystickUI = false;
        joystick.isStatic = true;
        Frames(1);

        // A drag to the right: the keyboard leaves the joystick's value alone.
        _device.PressMouse(0, new Vector2(100, 300));
        Frames(1);
        _device.MousePosition = new Vector2(150, 300);
        // Several frames give the idle keyboard the chance to overwrite the value. The drag is 50
        // of 540 pixels, about 0.09, well past the 0.05 asserted.
        Frames(3);
        var dragged = _stick.v;
        Assert.True(dragged.X > 0.05f && MathF.Abs(dragged.Y) < 1e-4f, $"dragged {dragged}");
        _device.ReleaseMouse(0);
        Frames(1);
        Assert.Equal(Vector2.Zero, _stick.v);

        // A key steers while held and lets go with one zero ...
        _device.Press(KeyCode.W);
        Frames(2);
        Assert.Equal(new Vector2(0f, 1f), _stick.v);
        _device.Release(KeyCode.W);
        Frames(1);
        Assert.Equal(Vector2.Zero, _stick.v);

        // ... after which the joystick has it again.
        _device.PressMouse(0, new Vector2(100, 300));
        Frames(1);
        _device.MousePosition = new Vector2(60, 300);
        Frames(3);
        Assert.True(_stick.v.X < -0.05f, $"dragged {_stick.v}");

        // The gamepad the same way once the finger is up.
        _device.ReleaseMouse(0);
        Frames(1);
        Assert.Equal(Vector2.Zero, _stick.v);
        _device.GamepadLeftStick = new Vector2(0f, -1f);
        Frames(1);
        Assert.Equal(new Vector2(0f, -1f), _stick.v);
        _device.GamepadLeftStick = Vector2.Zero;
        Frames(1);
        Assert.Equal(Vector2.Zero, _stick.v);
        // With all sources idle the zero has to hold over further frames too.
        Frames(3);
        Assert.Equal(Vector2.Zero, _stick.v);
    }
}
