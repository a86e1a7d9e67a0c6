/*
 * Tests touch input, the two controllers that drag a body after the pointer, and the top-down
 * character, using a scripted pointer or direct calls to the input handlers. A drag test sets up a
 * camera and a gravity-free ball, then DragFromOrigin presses on the ball and moves the pointer,
 * with world points turned into pixels by ScreenOf. The loop runs on from there, and the test
 * reads the body's velocity, position and drag or the controller's Destination. A press, release
 * or move takes effect only in the frames run after it.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tinderbox.Controllers;
using Tinderbox.Events;

namespace Tinderbox.Tests.Controllers;

public sealed class TouchControllersTests : LoopFixture
{
    private readonly ScriptedInputDevice _input = new();

    public TouchControllersTests() => Loop.UseDevice(_input);

    /// <summary>
    /// Writes down the order of the three callbacks so that a test can compare the whole sequence
    /// at once.
    /// </summary>
    private sealed class TouchRecorder : TouchControl
    {
        public readonly List<string> Calls = new();
        protected override void OnTouchDown() => Calls.Add("down");
        protected override void OnTouchHold() => Calls.Add("hold");
        protected override void OnTouchUp() => Calls.Add("up");
    }

    [Fact]
    public void TouchControl_CallsOneOfDownHoldUpPerFrame()
    {
        var r = new GameObject("Touch").AddComponent<TouchRecorder>();
        Frames(1);
        _input.PressMouse(0, Vector2.Zero);
        Frames(3);
        _input.ReleaseMouse(0);
        Frames(2);
        _input.TapMouse(0, Vector2.Zero);
        Frames(2);
        // Three frames of holding give down, hold, hold, and the release gives one up, with
        // nothing in the frame after. The tap, pressed and released before a frame runs, adds a
        // single down over its two frames.
        Assert.Equal(new[] { "down", "hold", "hold", "up", "down" }, r.Calls);
    }

    [Fact]
    public void SimpleTouchControl_RelaysToItsResponses()
    {
        var calls = new List<string>();
        var t = new GameObject("Touch").AddComponent<SimpleTouchControl>();
        t.onTouchDown.AddCallback(() => calls.Add("down"));
        t.onTouchHold.AddCallback(() => calls.Add("hold"));
        t.onTouchUp.AddCallback(() => calls.Add("up"));
        Frames(1);
        _input.PressMouse(0, Vector2.Zero);
        Frames(2);
        _input.ReleaseMouse(0);
        // Only the first of these frames reports the release; the other two must add no calls.
        Frames(3);
        Assert.Equal(new[] { "down", "hold", "up" }, calls);
    }

    /// <summary>A camera high above the origin looking straight down, so screen pixels map to ground points.</summary>
    private static Camera TopCamera()
    {
        // The tag marks this as the main camera. The drag tests also hand the camera over
        // explicitly through cam.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 20, 0);
        go.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        return go.AddComponent<Camera>();
    }

    private static Rigidbody Body(string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = go.AddComponent<Rigidbody>();
        // There is no floor under the ball, so gravity would pull it off the height of 0.5 at
        // which the drag points are given.
        rb.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return rb;
    }

    private Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        // The third component of a screen point is not a pixel position, so it is dropped.
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A press on the ball at the origin, held, then the pointer moved over <paramref name="to"/>.</summary>
    private void DragFromOrigin(Camera cam, Vector3 to)
    {
        // The first frame lets the new components start, the second registers the press while the
        // pointer is still over the ball. The final move has not been seen by any frame on return,
        // so the caller must run some.
        Frames(1);
        _input.PressMouse(0, ScreenOf(cam, new Vector3(0, 0.5f, 0)));
        Frames(1);
        _input.MousePosition = ScreenOf(cam, to);
    }

    [Fact]
    public void FollowByForce_PullsTheBodyTowardsTheDraggedPoint_UntilDisabled()
    {
        var cam = TopCamera();
        var rb = Body("Ball");
        var follow = rb.GameObject.AddComponent<FollowMouseByForceController>();
        follow.cam = cam;
        DragFromOrigin(cam, new Vector3(3, 0.5f, 0));
        Run(0.5);
        Assert.True(rb.Position.X > 0.3f, $"moved to {rb.Position}");
        Assert.True(rb.Velocity.Length() <= follow.maxVelocity + 1e-3f);
        // The pull is along X only, so Z should stay near 0.
        Assert.Equal(0f, rb.Position.Z, 1);

        follow.SetEnable(false);
        // Removes the speed already gained. The pointer is still down and away from the ball, so
        // any real movement from here on would mean the controller is still pulling.
        rb.Velocity = Vector3.Zero;
        float x = rb.Position.X;
        Run(0.3);
        Assert.True(rb.Position.X - x < 0.05f);
    }

    [Fact]
    public void FollowByVelocity_SetsAVelocityTowardsTheAmplifiedPoint_AndStopsSteeringOnRelease()
    {
        var cam = TopCamera();
        var rb = Body("Ball");
        var follow = rb.GameObject.AddComponent<FollowMouseByVelocityController>();
        follow.cam = cam;
        DragFromOrigin(cam, new Vector3(0, 0.5f, 1));
        Frames(2);
        Assert.True(rb.Velocity.Z > 1f, $"velocity {rb.Velocity}");
        // The pointer moved 1 unit, yet the destination lies more than 2 away.
        Assert.True(follow.Destination.Z > 2f, "the finger's travel is amplified");
        _input.ReleaseMouse(0);
        Frames(1);
        rb.Velocity = Vector3.Zero;
        Run(0.2);
        // Exact equality works because no gravity acts: after the release nothing but the
        // controller could change the velocity.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(typeof(FollowMouseByForceController), "Follower: no rigid body to drag.")]
    [InlineData(typeof(FollowMouseByVelocityController), "Follower: no rigid body to move.")]
    public void FollowControllers_CopiedOntoAnObjectWithoutABody_WarnWhatTheyCannotSteer(Type kind, string warning)
    {
        // The template has the controller but no Rigidbody, and the copy inherits that lack.
        var template = GameObject.CreateTemplate("template");
        template.AddComponent(kind);
        var copy = EngineObject.Instantiate(template);
        // Renamed before the first frame, because the warning is expected to carry the copy's
        // name.
        copy.Name = "Follower";
        Frames(1);
        Assert.Equal(new[] { warning }, Warnings());
    }

    [Fact]
    public void TopDown_RunsAlongTheMoveAxis_AnnouncesItself_AndSubmitsItsIndex()
    {
        var newPlayer = DataAsset.Create<GameObjectPEventSO>("NewPlayer");
        newPlayer.logOnRaise = true;
        var submit = DataAsset.Create<IntPEventSO>("Submit");
        submit.logOnRaise = true;
        var go = new GameObject("Player");
        go.SetActive(false);
        go.AddComponent<Rigidbody>().UseGravity = false;
        var c = go.AddComponent<TopDownCharacterController>();
        c.NewPlayerPEvent = newPlayer;
        c.SubmitPEvent = submit;
        c.moveSpeed = 4f;
        // Activation comes after the events are assigned, since the player announces itself
        // through NewPlayerPEvent at this point.
        go.SetActive(true);
        Assert.Contains(Infos(), m => m.Contains("NewPlayer") && m.Contains("Player"));

        c.OnMove(new Vector2(3f, 0f)); // longer than 1: the speed stays moveSpeed
        Run(0.5);
        var rb = go.GetComponent<Rigidbody>()!;
        Assert.Equal(4f, rb.Velocity.X, 2);
        // A dot product above 0.9 means forward is within about 26 degrees of +X, so the turn may
        // still be finishing.
        Assert.True(Vector3.Dot(go.Transform.Forward, Vector3.UnitX) > 0.9f);

        c.OnMove(new Vector2(0.05f, 0f)); // inside the dead zone: no turn, slow move
        var facing = go.Transform.Rotation;
        Run(0.2);
        // The input of 0.05 is too small to turn the character, so the rotation must be identical,
        // not just close.
        Assert.Equal(facing, go.Transform.Rotation);

        c.SetPlayerIndex(3);
        c.OnSubmit();
        Assert.Contains(Infos(), m => m.Contains("Submit") && m.Contains("3"));
    }

    /// <summary>A camera behind and above the origin looking gently down: the top of the screen looks at the sky.</summary>
    private static Camera LowCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 4, -12);
        go.Transform.Rotation = MathUtil.Euler(15, 0, 0);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void FollowByForce_DragGrowsAsTheBodyClosesIn_AndTheSpeedIsClamped()
    {
        var cam = TopCamera();
        var rb = Body("Ball");
        var follow = rb.GameObject.AddComponent<FollowMouseByForceController>();
        follow.cam = cam;
        (follow.maxVelocity, follow.dragFactor) = (1.5f, 2f);
        DragFromOrigin(cam, new Vector3(4, 0.5f, 0));
        Frames(2);
        float farDrag = rb.Drag;
        // At a distance of 4 the drag should be about 2 / 4 = 0.5, and multiplying by the distance
        // gives back the factor of 2. The range allows for the ball having moved a little.
        Assert.InRange(farDrag * 4f, 1.6f, 2.2f); // dragFactor over the distance to the target
        Run(0.5);
        // Clamped to 1.5 before the step, which then adds one step's pull; unclamped it would run at over 5.
        Assert.InRange(rb.Velocity.Length(), 1.3f, 2.0f);
        Run(2.5);
        // Drag grows as the distance shrinks, so three times the drag means the ball is within
        // about a third of its first distance.
        Assert.True(rb.Drag > farDrag * 3f, $"drag {farDrag} far, {rb.Drag} near");
    }

    [Fact]
    public void FollowByForce_WithTheFingerOffThePlane_TheTargetDecaysTowardsTheBody()
    {
        var cam = LowCamera();
        var rb = Body("Ball");
        var follow = rb.GameObject.AddComponent<FollowMouseByForceController>();
        follow.cam = cam;
        DragFromOrigin(cam, new Vector3(3, 0.5f, 0));
        Frames(1);
        // Confirms that the target was first set at the finger, close to x 3, before the ray is
        // made to miss.
        Assert.InRange(follow.Destination.X, 2.9f, 3.1f);
        // Up into the sky: the ray misses the plane and the hold no longer moves the target.
        _input.MousePosition = new Vector2(cam.PixelWidth / 2f, cam.PixelHeight - 1f);
        Run(1.0);
        // Two percent of the way to the body every physics step, not held at the finger's last point.
        Assert.True(follow.Destination.X < 2.2f, $"target {follow.Destination}, body {rb.Position}");
        // The target closes in on the body but must not pass it. If the body stayed at 0, 3 × 0.98
        // to the power of 16 would already be about 2.17, under the limit of 2.2; a body moving
        // towards the target slows that decay.
        Assert.True(follow.Destination.X > rb.Position.X - 0.05f);
    }

    [Fact]
    public void FollowByVelocity_ABlockedBody_SettlesAsItsAnchorDriftsToIt()
    {
        var cam = TopCamera();
        var rb = Body("Ball");
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0.5f, 2f);
        // The near face is at 2 - 0.25 = 1.75, so a ball of radius 0.5 is stopped at about z 1.25,
        // some 3.75 short of the target.
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 0.5f);
        var follow = rb.GameObject.AddComponent<FollowMouseByVelocityController>();
        follow.cam = cam;
        DragFromOrigin(cam, new Vector3(0, 0.5f, 1)); // amplified: a target at z 5, behind the wall
        Run(0.5);
        Assert.True(follow.Destination.Z - rb.Position.Z > 2f, "pressing against the wall");
        Run(12.0); // the finger holds still
        // With the finger still, the gap can close only if the target drifts to the blocked body.
        // The speed check that follows guards against the body being left with a strong push into
        // the wall.
        Assert.True(follow.Destination.Z - rb.Position.Z < 0.3f, $"target {follow.Destination}, body {rb.Position}");
        Assert.True(rb.Velocity.Length() < 3f, $"velocity {rb.Velocity}");
    }
}
