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
        // The joystick drags: the keyboard leaves the value alone.
        _stick.v = new Vector2(0.3f, 0.4f);
        Frames(3);
        Assert.Equal(new Vector2(0.3f, 0.4f), _stick.v);

        // A key overrides while held ...
        _device.Press(KeyCode.D);
        Frames(2);
        Assert.Equal(new Vector2(1f, 0f), _stick.v);
        // ... and lets go with one zero.
        _device.Release(KeyCode.D);
        Frames(1);
        Assert.Equal(Vector2.Zero, _stick.v);

        // The joystick has it again, frame after frame.
        for (int i = 0; i < 3; i++)
        {
            _stick.v = new Vector2(-0.5f, 0.1f * i);
            Frames(1);
            Assert.Equal(new Vector2(-0.5f, 0.1f * i), _stick.v);
        }

        // The gamepad the same way.
        _device.GamepadLeftStick = new Vector2(0f, -1f);
        Frames(1);
        Assert.Equal(new Vector2(0f, -1f), _stick.v);
        _device.GamepadLeftStick = Vector2.Zero;
        Frames(1);
        Assert.Equal(Vector2.Zero, _stick.v);
        _stick.v = new Vector2(0.2f, 0.2f);
        Frames(2);
        Assert.Equal(new Vector2(0.2f, 0.2f), _stick.v);
    }
}
