/*
 * Scripts a fake input device and checks what the static Input class reports frame by frame. The
 * constructor plugs the device into Loop; a test then changes the device, steps a frame so that
 * Input picks the change up, and reads the result. Without that step the change is not yet
 * visible, so the order device, frame, check matters throughout. Down and up are edges that last
 * one frame, while held is a state that lasts.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class InputTests : LoopFixture
{
    private readonly ScriptedInputDevice _device = new();

    public InputTests() => Loop.UseDevice(_device);

    /// <summary>
    /// The three answers come back together, so one comparison also catches a state that should not
    /// be set.
    /// </summary>
    private (bool down, bool held, bool up) Pointer() =>
        (Engine.Input.Input.GetMouseButtonDown(0), Engine.Input.Input.GetMouseButton(0), Engine.Input.Input.GetMouseButtonUp(0));

    [Fact]
    public void KeyEdges_LastOneFrame_WhileHeldLastsAsLongAsTheKey()
    {
        _device.Press(KeyCode.Space);
        Frames(1);
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.Space));
        // The Jump button follows the Space key, with the same edges.
        Assert.True(Engine.Input.Input.GetButtonDown("Jump"));
        Frames(1);
        Assert.False(Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.Input.GetKey(KeyCode.Space));
        _device.Release(KeyCode.Space);
        Frames(1);
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Space));
        Assert.True(Engine.Input.Input.GetButtonUp("Jump"));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Pointer_IsTheMouse_OrTheFirstTouch_DownHeldUpInOrder()
    {
        _device.PressMouse(0, new Vector2(10f, 20f));
        Frames(1);
        // The frame of the press reports down and held together; the frame of the release reports
        // up with held already false.
        Assert.Equal((true, true, false), Pointer());
        Assert.Equal(new Vector3(10f, 20f, 0f), Engine.Input.Input.MousePosition);
        Frames(1);
        Assert.Equal((false, true, false), Pointer());
        _device.ReleaseMouse(0);
        Frames(1);
        Assert.Equal((false, false, true), Pointer());

        // 7 is the finger's id, not its place in the list: as the only touch it is read with
        // GetTouch(0).
        _device.Touch(7, new Vector2(100f, 900f));
        Frames(1);
        Assert.Equal((true, true, false), Pointer());
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);
        _device.Touch(7, new Vector2(120f, 880f));
        Frames(1);
        var t = Engine.Input.Input.GetTouch(0);
        // The delta is the new position minus the last frame's: 120 - 100 = 20 and 880 - 900 =
        // -20.
        Assert.Equal((TouchPhase.Moved, new Vector2(20f, -20f)), (t.Phase, t.DeltaPosition));
        Assert.Equal(new Vector3(120f, 880f, 0f), Engine.Input.Input.MousePosition);
        _device.Lift(7);
        Frames(1);
        // A lifted touch stays listed for one frame as Ended, so that its end can be seen, and is
        // gone in the next.
        Assert.Equal(TouchPhase.Ended, Engine.Input.Input.GetTouch(0).Phase);
        Assert.Equal((false, false, true), Pointer());
        Frames(1);
        Assert.Equal(0, Engine.Input.Input.TouchCount);
    }

    [Fact]
    public void TapBetweenTwoFrames_IsSeenGoingDownAndUp_InOneFrame()
    {
        _device.TapMouse(0, new Vector2(5f, 6f));
        Frames(1);
        // Press and release both fell between frames, so both edges show at once while held is
        // false. Polling the held state alone would miss the tap.
        Assert.Equal((true, false, true), Pointer());
        Assert.Equal(new Vector3(5f, 6f, 0f), Engine.Input.Input.MousePosition);
        Frames(1);
        Assert.Equal((false, false, false), Pointer());

        // While the button is held, the held state already tells what happened.
        _device.PressMouse(0, Vector2.Zero);
        Frames(1);
        _device.TapMouse(0, Vector2.Zero);
        Frames(1);
        Assert.Equal((false, true, false), Pointer());
    }

    [Fact]
    public void Axes_RawJumpsAndSmoothedRampsAtThreePerSecond()
    {
        _device.Press(KeyCode.D);
        Frames(1);
        Assert.Equal(1f, Engine.Input.Input.GetAxisRaw("Horizontal"));
        // At three per second, 0.2 s adds 0.6, and the frame already run adds a little more. After
        // another 0.3 s the ramp would pass 1, so it stops at exactly 1.
        Run(0.2);
        Assert.InRange(Engine.Input.Input.GetAxis("Horizontal"), 0.55f, 0.7f);
        Run(0.3);
        Assert.Equal(1f, Engine.Input.Input.GetAxis("Horizontal"));

        _device.Release(KeyCode.D);
        // D and the left arrow pull the same axis in opposite directions.
        _device.Press(KeyCode.LeftArrow);
        Frames(1);
        // Ramping down from 1 would still leave a positive value after one frame. The value drops
        // to zero first and then moves one frame's worth to the negative side.
        Assert.True(Engine.Input.Input.GetAxis("Horizontal") is < 0f and > -0.1f, "a reversal snaps through zero");
        Assert.Equal(0f, Engine.Input.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void UnknownNames_AndButtons_FailWithAClearMessage()
    {
        var e = Assert.Throws<ArgumentException>(() => Engine.Input.Input.GetAxis("Sideways"));
        Assert.Contains("Sideways", e.Message);
        // The message also names an axis that does exist, to help whoever mistyped.
        Assert.Contains("Horizontal", e.Message);
        Assert.Throws<ArgumentException>(() => Engine.Input.Input.GetButton("Fly"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetMouseButton(5));
        // No touch is active, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(0));
    }

    [Fact]
    public void NoDevice_MeansNothingPressed()
    {
        // Takes the place of the scripted device set in the constructor.
        Loop.UseDevice(NullInputDevice.Instance);
        Frames(1);
        Assert.Equal((false, false, false), Pointer());
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Gamepads_AreKeptApart_AndCountAsGoneWhenNotReported()
    {
        // The tuple holds connected, stick and held buttons; the device gives only the held state,
        // and Input works out the presses from one frame to the next.
        _device.Gamepads[2] = (true, new Vector2(0.5f, -1f), GamepadButtons.A);
        Frames(1);
        Assert.True(Engine.Input.Input.IsGamepadConnected(2));
        Assert.False(Engine.Input.Input.IsGamepadConnected(0));
        Assert.Equal(new Vector2(0.5f, -1f), Engine.Input.Input.GetGamepadStick(2));
        Assert.Equal(Vector2.Zero, Engine.Input.Input.GamepadLeftStick); // pad 0's, which is not there
        Assert.True(Engine.Input.Input.GetGamepadButtonDown(2, GamepadButtons.A));
        Assert.False(Engine.Input.Input.GetGamepadButtonDown(2, GamepadButtons.B));
        // A stays in the set while B is added, so only B counts as newly pressed.
        _device.Gamepads[2].Held = GamepadButtons.A | GamepadButtons.B;
        Frames(1);
        Assert.False(Engine.Input.Input.GetGamepadButtonDown(2, GamepadButtons.A)); // still held: no new press
        Assert.True(Engine.Input.Input.GetGamepadButtonDown(2, GamepadButtons.B));

        _device.Gamepads[2] = default; // unplugged
        Frames(1);
        Assert.False(Engine.Input.Input.IsGamepadConnected(2));
        // A pad that is gone reads as a centred stick, not as its last position.
        Assert.Equal(Vector2.Zero, Engine.Input.Input.GetGamepadStick(2));
        // An index with no pad behind it answers false, unlike GetTouch and GetMouseButton, which
        // throw.
        Assert.False(Engine.Input.Input.IsGamepadConnected(7));
    }
}
