/*
 * Drives a JoystickController through a scripted mouse and checks the vector it writes into a
 * shared Vector2Variable. The constructor installs the input device, the variable and a main
 * camera; Stick then builds a controller with its ring and knob images, and Press and Drag change
 * the pointer and run one frame so the controller reacts before the assertions. Travel is measured
 * as a fraction of the screen width on both axes, while StartPosition holds the origin as a
 * fraction of width and height. The tests cover gain, clamping, screen shape, a following origin
 * and presses owned by the interface.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tinderbox.Controllers;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Controllers;

/// <summary>The headless screen is 540 x 960 (portrait); pointer positions are pixels from the lower-left corner.</summary>
public sealed class JoystickControllerTests : LoopFixture
{
    private readonly ScriptedInputDevice _input = new();
    private readonly Vector2Variable _direction;

    public JoystickControllerTests()
    {
        Loop.UseDevice(_input);
        _direction = DataAsset.Create<Vector2Variable>("Move Input");
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
    }

    private JoystickController Stick(float sensibility = 1f, bool isStatic = true, float followSpeed = 1f)
    {
        var overlay = GameObject.CreateWith<RectTransform>("Overlay");
        overlay.AddComponent<Canvas>();
        // Builds an inactive image, so a test that finds it active knows the controller switched
        // it on.
        GameObject Image(string name, float size)
        {
            var go = GameObject.CreateWith<RectTransform>(name);
            go.Transform.SetParent(overlay.Transform, false);
            var rt = (RectTransform)go.Transform;
            // With anchors and pivot at zero, AnchoredPosition is the image's lower-left corner
            // measured from the canvas corner; FarDrag relies on this when it adds half the size
            // to get a centre.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(size);
            go.SetActive(false);
            return go;
        }
        var js = new GameObject("Joystick").AddComponent<JoystickController>();
        js.sensibility = sensibility;
        js.isStatic = isStatic;
        js.followSpeed = followSpeed;
        js.direction = _direction;
        js.outline = Image("Ring", 256);
        js.center = Image("Knob", 64);
        // Runs a frame with the fields already set, so the controller is up before a test sends
        // its first press.
        Frames(1);
        return js;
    }

    private void Press(Vector2 at)
    {
        _input.PressMouse(0, at);
        Frames(1);
    }

    private void Drag(Vector2 to)
    {
        // Changes the position without touching the button, so a press made earlier stays held.
        _input.MousePosition = to;
        Frames(1);
    }

    private static Vector2 Anchored(GameObject? go) => ((RectTransform)go!.Transform).AnchoredPosition;

    [Fact]
    public void Drag_WritesTheDeflection_WithTheGainTwice_AndReleaseWritesZeroOnce()
    {
        var js = Stick(sensibility: 2f);
        Press(new Vector2(100, 300));
        Assert.True(js.IsTouching);
        Assert.True(js.outline!.ActiveSelf && js.center!.ActiveSelf);
        Drag(new Vector2(154, 300)); // 0.1 of the width: 0.2 after the first gain, 0.4 after the second
        Assert.Equal(0.4f, _direction.v.X, 4);
        Assert.Equal(0f, _direction.v.Y, 4);

        int changes = 0;
        // Subscribed after the drag, so the count covers the release alone; three frames then show
        // that zero is not announced again on later idle frames.
        _direction.AddOnChangeCallback(() => changes++);
        _input.ReleaseMouse(0);
        Frames(3);
        Assert.Equal(Vector2.Zero, _direction.v);
        Assert.Equal(1, changes);
        Assert.False(js.IsTouching || js.outline.ActiveSelf || js.center.ActiveSelf);
    }

    [Fact]
    public void FarDrag_ClampsToLengthOne_AndTheKnobSits128PixelsFromTheRingsCentre()
    {
        var js = Stick(sensibility: 3f);
        Press(new Vector2(270, 480));
        // Half the width across and 480 pixels down is about (0.5, -0.89) in widths, longer than 1
        // before any gain, so the result has to be clamped.
        Drag(new Vector2(540, 0));
        Assert.Equal(1f, _direction.v.Length(), 4);
        var ringCentre = Anchored(js.outline) + new Vector2(128);
        var knobCentre = Anchored(js.center) + new Vector2(32);
        Assert.Equal(new Vector2(270, 480), ringCentre);
        // 128 is half the 256-pixel ring, so at full deflection the knob's centre lies on the
        // ring's edge.
        Assert.Equal(128f, Vector2.Distance(ringCentre, knobCentre), 3);
    }

    [Fact]
    public void PortraitScreen_CountsVerticalTravelLikeHorizontal()
    {
        Stick();
        Press(new Vector2(200, 400));
        Drag(new Vector2(254, 400));
        float across = _direction.v.X;
        // Still the same press, so travel counts from (200, 400): 54 pixels up against 54 pixels
        // across before.
        Drag(new Vector2(200, 454));
        Assert.Equal(across, _direction.v.Y, 4);
        // Rules out a stick that writes zero on both axes, which would also pass the equality.
        Assert.True(across > 0.05f);
    }

    [Fact]
    public void ResizedWindow_StillCountsVerticalTravelLikeHorizontal_FromTheNextPress()
    {
        Stick();
        // Resized before the press, because the test promises the new shape from the next press
        // on. 64 pixels is 0.05 of the new width.
        DisplayState.Of(Loop).SetSize(1280, 720);
        Press(new Vector2(200, 300));
        Drag(new Vector2(264, 300));
        float across = _direction.v.X;
        Drag(new Vector2(200, 364));
        Assert.Equal(across, _direction.v.Y, 4);
    }

    [Theory]
    [InlineData(-1, false)] // squared travel just below 0.45: the origin stays
    [InlineData(0, false)]  // exactly 0.45: still stays
    [InlineData(1, true)]   // just above: it creeps towards the finger
    public void Origin_FollowsAFarFinger_OnlyAboveTheThreshold(int side, bool moves)
    {
        // From the lower-left corner to half the width and some height: find the height whose squared travel lands
        // exactly on 0.45 in float arithmetic, then step to either side of it.
        const float ratio = 960f / 540f;
        // Same sum as the travel from the corner: x is half the width and y is turned into widths,
        // giving 0.25 + (y / 540)². At y = 241 that is about 0.449, so the search below has to
        // climb to reach 0.45.
        static float Squared(float py) => new Vector2(0.5f, py / 960f * ratio).LengthSquared();
        float y = 241f;
        while (Squared(y) != 0.45f) y = MathF.BitIncrement(y);
        // Neighbouring heights can round to the same square, so it steps until the result really
        // leaves 0.45 instead of stepping once.
        if (side < 0) while (Squared(y) >= 0.45f) y = MathF.BitDecrement(y);
        if (side > 0) while (Squared(y) <= 0.45f) y = MathF.BitIncrement(y);

        var js = Stick(sensibility: 1f, isStatic: false, followSpeed: 6f);
        Press(Vector2.Zero);
        Drag(new Vector2(270, y));
        float dt = Loop.Time.FrameDeltaTime;
        // The origin starts at 0 and covers a share dt * followSpeed of the way to 0.5 in the one
        // drag frame; a dt of 1/60 would give 0.5 * 0.1 = 0.05.
        float expected = moves ? 0.5f * MathUtil.Clamp01(dt * 6f) : 0f;
        Assert.Equal(expected, js.StartPosition.X, 5);
    }

    [Fact]
    public void StaticStick_NeverMovesItsOrigin()
    {
        var js = Stick(sensibility: 4f, isStatic: true, followSpeed: 10f);
        Press(new Vector2(0, 300));
        // The finger is a full width away for 30 frames, far above the follow threshold, so a
        // stick that could follow would have moved.
        for (int i = 0; i < 30; i++) Drag(new Vector2(540, 960));
        Assert.Equal(new Vector2(0f, 300f / 960f), js.StartPosition);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_LeavesTheStickIdle()
    {
        var js = Stick();
        // Starts from a value other than zero, so the last assertion proves that the stick wrote
        // zero itself.
        _direction.v = new Vector2(0.3f, 0f);
        _input.TapMouse(0, new Vector2(100, 100));
        Frames(1);
        Assert.False(js.IsTouching);
        Assert.False(js.outline!.ActiveSelf);
        Assert.Equal(Vector2.Zero, _direction.v);
    }

    [Fact]
    public void PressOnAnInterfaceElement_NeverMovesTheStick()
    {
        var js = Stick();
        var canvas = GameObject.CreateWith<RectTransform>("Hud");
        canvas.AddComponent<Canvas>();
        var button = GameObject.CreateWith<RectTransform>("Button");
        button.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)button.Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        // Lands inside the 100 x 100 button in the lower-left corner, so the interface takes this
        // press.
        Press(new Vector2(50, 50));
        Drag(new Vector2(400, 600)); // slides off the button: still the interface's press
        Assert.False(js.IsTouching);
        Assert.Equal(Vector2.Zero, _direction.v);
        Assert.False(js.outline!.ActiveSelf);
        // Ends the interface's press; without it the next Press would not be a new one.
        _input.ReleaseMouse(0);
        Frames(1);

        Press(new Vector2(300, 300)); // the next press on the field works
        Drag(new Vector2(354, 300));
        Assert.True(js.IsTouching);
        Assert.True(_direction.v.X > 0f);
    }
}
