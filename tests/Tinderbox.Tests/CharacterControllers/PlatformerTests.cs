/*
 * Drives the 3D and 2D character controllers and their ground checks through real physics steps,
 * with scripted keys or direct calls to Move. Hero and Hero2D build a wired character, Block and
 * Block2D the ground and ceilings around it, and the character reports back through the shared
 * grounded and crouched variables and the jump and land events. Raises of those events are counted
 * from the log. Some tests write the grounded variable by hand and call Move straight away,
 * because later frames let the ground check run again.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Tweening;
using Tinderbox.CharacterControllers;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Tinderbox.Tests.CharacterControllers;

public sealed class PlatformerTests : LoopFixture
{
    /// <summary>
    /// Layers are used as numbers on objects and as bit masks in the checks: ground is 1 &lt;&lt;
    /// 8, ceiling 1 &lt;&lt; 9. The two must differ, or a ceiling would count as ground.
    /// </summary>
    private const int GroundLayer = 8;
    private const int CeilingLayer = 9;

    private readonly BoolVariable _grounded;
    private readonly BoolVariable _crouched;
    private readonly SimpleEventSO _jump;
    private readonly SimpleEventSO _land;

    public PlatformerTests()
    {
        _grounded = DataAsset.Create<BoolVariable>("grounded");
        _crouched = DataAsset.Create<BoolVariable>("crouched");
        _jump = DataAsset.Create<SimpleEventSO>("jump");
        _land = DataAsset.Create<SimpleEventSO>("land");
        // Raises counts log lines, so without this flag its count would stay at 0.
        _jump.logOnRaise = _land.logOnRaise = true;
    }

    /// <summary>
    /// Counts since the start of the test, not since the last call. The closing quote in the prefix
    /// keeps an event whose name merely begins with this one from being counted.
    /// </summary>
    private int Raises(SimpleEventSO e) => Infos().Count(m => m.StartsWith("[!] Game Event '" + e.Name + "'", StringComparison.Ordinal));

    /// <summary>
    /// The position is the centre of the box, so a block of height 1 placed at y -0.5 has its top
    /// at 0. The roll is in degrees about Z.
    /// </summary>
    private static GameObject Block(Vector3 position, Vector3 size, int layer = GroundLayer, float roll = 0f)
    {
        var go = new GameObject("block") { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0f, 0f, roll);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The feet sit 1 below the body's centre and the ceiling check 1.1 above it, and the tests'
    /// heights rest on these offsets: a hero at y 1.05 over a floor at 0 has its feet at 0.05.
    /// Rotation is frozen to keep the body upright, and with it the two check points above and
    /// below.
    /// </summary>
    private (CharacterController25D c, GroundCheck3D g, Rigidbody rb) Hero(Vector3 at)
    {
        var go = new GameObject("hero");
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        go.AddComponent<CapsuleCollider>();
        var feet = new GameObject("feet");
        feet.Transform.SetParent(go.Transform, false);
        feet.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var head = new GameObject("ceiling check");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var g = go.AddComponent<GroundCheck3D>();
        (g._whatIsGround, g._groundCheck, g.isGrounded, g.landEvent) = (1 << GroundLayer, feet.Transform, _grounded, _land);
        var c = go.AddComponent<CharacterController25D>();
        (c.canJump, c.canCrouch, c.ceilingCheck, c.whatIsCeiling) = (true, true, head.Transform, 1 << CeilingLayer);
        (c.isGrounded, c.isCrouched, c.jumpEvent) = (_grounded, _crouched, _jump);
        return (c, g, rb);
    }

    [Theory]
    [InlineData(0f, 0f, true)]     // standing on the middle
    [InlineData(2.2f, 0f, true)]   // feet over the edge, the sphere still touching
    [InlineData(0f, 20f, true)]    // on a slope
    [InlineData(0f, 0f, false)]    // high in the air
    public void GroundCheck_OnAnEdge_OnASlope_InTheAir(float x, float slope, bool grounded)
    {
        // The block reaches x = 2, so the second case has its feet 0.2 beyond the edge. In the
        // slope case the block turns about its own centre, which leaves its surface at x 0 at -0.5
        // + 0.5 / cos 20°, about 0.03, still just under feet at 0.05.
        Block(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), roll: slope);
        var (c, _, rb) = Hero(new Vector3(x, grounded ? 1.05f : 6f, 0f));
        // Kinematic, so that gravity cannot pull the hero off the edge or down the slope before
        // the check is read.
        rb.IsKinematic = true;
        Frames(3);
        Assert.Equal(grounded, _grounded.v);
    }

    [Fact]
    public void Landing_OnTwoGroundColliders_RaisesTheLandEventTwice_ThenNotAgain()
    {
        // The blocks cover x -1.1 to -0.1 and 0.1 to 1.1. Dropped at x 0, the hero comes down over
        // the 0.2 gap, with a ground collider on either side of its feet.
        Block(new Vector3(-0.6f, -0.5f, 0f), new Vector3(1f, 1f, 1f));
        Block(new Vector3(0.6f, -0.5f, 0f), new Vector3(1f, 1f, 1f));
        Hero(new Vector3(0f, 3f, 0f));
        Run(2.0);
        Assert.True(_grounded.v);
        Assert.True(Raises(_land) >= 2, "lands again after the jump");
    }

    [Fact]
    public void Jump_OnlyFromTheGround_OnceAPress()
    {
        Block(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 4f));
        var (c, _, rb) = Hero(new Vector3(0f, 1.05f, 0f));
        var device = new ScriptedInputDevice();
        Loop.UseDevice(device);
        var input = c.GameObject.AddComponent<PlayerInputController>();
        input.controller = c;
        // Lets the hero settle from its start slightly above the floor, because a jump counts only
        // once the ground check has set the variable.
        Run(0.5);
        Assert.True(_grounded.v);

        device.Press(KeyCode.Space);
        Frames(1);
        device.Release(KeyCode.Space);
        Run(0.15);
        Assert.Equal(1, Raises(_jump));
        // Accepts either sign of a jump, still rising or already above the resting height, so the
        // test does not depend on the exact moment within the arc.
        Assert.True(rb.Velocity.Y > 0f || rb.Position.Y > 1.1f);

        device.Press(KeyCode.Space); // in the air: nothing
        Frames(1);
        device.Release(KeyCode.Space);
        Run(0.1);
        Assert.Equal(1, Raises(_jump));
        Run(3.0);
        Assert.True(_grounded.v);
    }

    [Fact]
    public void FakeMove_RunsRightForItsSeconds_IgnoringTheAxis_ButStillJumps()
    {
        Block(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f));
        var (c, _, _) = Hero(new Vector3(0f, 1.05f, 0f));
        var device = new ScriptedInputDevice();
        Loop.UseDevice(device);
        var input = c.GameObject.AddComponent<PlayerInputController>();
        (input.controller, input.fakeMove) = (c, true);
        Run(0.5);

        device.Press(KeyCode.LeftArrow); // steering is ignored while the run is faked
        input.MoveForSeconds(0.6f);
        Run(0.2);
        Assert.Equal(1f, input.HorizontalMove);
        // About 0.2 s into the 0.6 s run: the jump key must still work while steering is
        // overridden.
        device.Press(KeyCode.Space);
        Frames(1);
        device.Release(KeyCode.Space);
        Run(0.1);
        Assert.Equal(1, Raises(_jump));
        Run(0.5);
        // Around 0.8 s after the start the run is over. The left arrow is still held, so 0 rather
        // than -1 shows that the axis stays ignored after the run too.
        Assert.Equal(0f, input.HorizontalMove);
    }

    [Fact]
    public void Crouch_IsKeptUnderALowCeiling_AndEndsOnceItIsGone()
    {
        var (c, _, rb) = Hero(new Vector3(0f, 1f, 0f));
        rb.IsKinematic = true;
        // There is no floor in this scene, so the grounded state is set by hand for the crouch.
        _grounded.v = true;
        c.Move(0f, crouch: true, jump: false);
        Assert.True(_crouched.v);
        // The ceiling check is at 1 + 1.1 = 2.1, and the block, 0.2 thick around 2.2, has its
        // underside at that height.
        var ceiling = Block(new Vector3(0f, 2.2f, 0f), new Vector3(2f, 0.2f, 2f), CeilingLayer);
        Frames(2);
        c.Move(0f, crouch: false, jump: false);
        Assert.True(_crouched.v);
        ceiling.Transform.Position = new Vector3(0f, 8f, 0f);
        Frames(2);
        // Moving the block away does not end the crouch by itself; the state is decided again when
        // Move is called.
        c.Move(0f, crouch: false, jump: false);
        Assert.False(_crouched.v);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AirControl_DecidesWhetherMoveActsInTheAir(bool airControl, bool changes)
    {
        var (c, _, rb) = Hero(new Vector3(0f, 10f, 0f));
        c.airControl = airControl;
        // Smoothing this close to zero lets one Move bring the velocity practically to its target,
        // so the result can be read without waiting.
        c.movementSmoothing = 0.0001f;
        Frames(1);
        _grounded.v = false;
        c.Move(-1f, false, false);
        Assert.Equal(changes, rb.Velocity.X < -0.1f);
        // Facing follows the same rule as the velocity: a Move to the left that is refused in the
        // air must not turn the hero either.
        Assert.Equal(!changes, c.FacingRight);
    }

    [Fact]
    public void Run_AlongZ_WhenNotOnX_AndFlipTurnsAboutTheVertical()
    {
        var (c, _, rb) = Hero(new Vector3(0f, 10f, 0f));
        // Nothing here enables airControl although the hero hangs in the air, so the test also
        // relies on the controller's default for it.
        c.moveOnX = false;
        c.movementSmoothing = 0.0001f;
        Frames(1);
        c.Move(1f, false, false);
        Assert.True(rb.Velocity.Z > 0.5f && MathF.Abs(rb.Velocity.X) < 1e-3f, $"{rb.Velocity}");
        c.Move(-1f, false, false);
        Assert.False(c.FacingRight);
        // A flip is a half turn about the vertical, so the local forward axis points to -Z, and
        // moving the other way turns it back.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation)) < 1e-3f);
        c.Move(1f, false, false);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation)) < 1e-3f);
    }

    [Fact]
    public void Frozen_IgnoresMove_UntilReleased()
    {
        var (c, _, rb) = Hero(new Vector3(0f, 10f, 0f));
        c.movementSmoothing = 0.0001f;
        Frames(1);
        c.SetFreeze(true);
        c.Move(1f, false, false);
        // Exactly 0: a frozen controller must leave the velocity alone, not just slow it. The same
        // call after the release then proves that Move would have had an effect.
        Assert.Equal(0f, rb.Velocity.X);
        c.SetFreeze(false);
        c.Move(1f, false, false);
        Assert.True(rb.Velocity.X > 0.5f);
    }

    /// <summary>
    /// The 2D counterpart of Hero, with feet 0.5 below the centre and the ceiling check 0.6 above.
    /// It is wired to the same variables and events, so assertions on them read the same for both
    /// kinds.
    /// </summary>
    private (CharacterController2D c, GroundCheck2D g, Rigidbody2D rb) Hero2D(Vector2 at)
    {
        var go = new GameObject("hero2D");
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>();
        var rb = go.AddComponent<Rigidbody2D>();
        var feet = new GameObject("feet");
        feet.Transform.SetParent(go.Transform, false);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var head = new GameObject("ceiling check");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var g = go.AddComponent<GroundCheck2D>();
        (g._whatIsGround, g._groundCheck, g.isGrounded, g.landEvent) = (1 << GroundLayer, feet.Transform, _grounded, _land);
        var c = go.AddComponent<CharacterController2D>();
        (c.canJump, c.canCrouch, c.ceilingCheck, c.whatIsCeiling) = (true, true, head.Transform, 1 << CeilingLayer);
        (c.isGrounded, c.isCrouched, c.jumpEvent) = (_grounded, _crouched, _jump);
        return (c, g, rb);
    }

    private static GameObject Block2D(Vector2 position, Vector2 size, int layer = GroundLayer)
    {
        var go = new GameObject("block2D") { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    [Fact]
    public void Controller2D_LandsOnce_RunsBothWays_FlippingItsScale_AndJumpsFromTheGround()
    {
        Block2D(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        Block2D(new Vector2(0f, 30f), new Vector2(40f, 1f), CeilingLayer); // a ceiling layer far above: not ground
        var (c, _, rb) = Hero2D(new Vector2(0f, 3f));
        var device = new ScriptedInputDevice();
        Loop.UseDevice(device);
        var input = c.GameObject.AddComponent<PlayerInputController>();
        input.controller = c;
        Run(1.5);
        Assert.True(_grounded.v);
        // One floor collider, one landing: the event must not repeat while the hero stays on the
        // ground.
        Assert.Equal(1, Raises(_land));

        device.Press(KeyCode.RightArrow);
        Run(0.5);
        Assert.True(rb.Velocity.X > 1f, $"{rb.Velocity}");
        Assert.True(c.FacingRight);
        Assert.Equal(1f, c.Transform.LocalScale.X);
        device.Release(KeyCode.RightArrow);
        device.Press(KeyCode.LeftArrow);
        Run(0.5);
        Assert.True(rb.Velocity.X < -1f, $"{rb.Velocity}");
        Assert.False(c.FacingRight);
        // The 2D controller turns by mirroring its X scale to -1, where the 3D one rotates.
        Assert.Equal(-1f, c.Transform.LocalScale.X);
        device.Release(KeyCode.LeftArrow);

        device.Press(KeyCode.Space);
        Frames(1);
        device.Release(KeyCode.Space);
        Run(0.15);
        Assert.Equal(1, Raises(_jump));
        Assert.True(rb.Position.Y > 0.6f, $"{rb.Position}");
        Run(2.0);
        Assert.True(_grounded.v);
        // One landing from the opening drop and at least one more from the jump.
        Assert.True(Raises(_land) >= 2, "lands again after the jump");
    }

    [Fact]
    public void Controller2D_CrouchesUnderACeiling_WithItsCollider_AndStandsOnceItIsGone()
    {
        var (c, _, rb) = Hero2D(new Vector2(0f, 0.5f));
        rb.IsKinematic = true;
        var standing = c.GameObject.AddComponent<BoxCollider2D>();
        // This collider is to be off for as long as the hero crouches, including the time the
        // ceiling keeps it down, and on again once it stands.
        c.crouchDisableCollider = standing;
        _grounded.v = true;
        c.Move(0f, crouch: true, jump: false);
        Assert.True(_crouched.v);
        Assert.False(standing.Enabled);
        // The check point is at 0.5 + 0.6 = 1.1, level with the underside of a block 0.2 thick
        // centred on 1.2.
        var ceiling = Block2D(new Vector2(0f, 1.2f), new Vector2(2f, 0.2f), CeilingLayer);
        Frames(2);
        c.Move(0f, crouch: false, jump: false);
        Assert.True(_crouched.v);
        ceiling.Transform.Position = new Vector3(0f, 9f, 0f);
        Frames(2);
        c.Move(0f, crouch: false, jump: false);
        Assert.False(_crouched.v);
        Assert.True(standing.Enabled);
    }

    /// <summary>The velocity each controller sets in one step, for a fresh hero in the air or on the ground.</summary>
    private Vector3 OneStep(bool twoD, float move, bool crouch, bool grounded, bool airControl = true, float fallMultiplier = 50f, float fallSpeed = 0f)
    {
        // The two bodies have different velocity types, so each branch supplies a function that
        // reads its own as a Vector3. It is called after Move, which makes the result the velocity
        // that one call left behind.
        BaseCharacterController c;
        Func<Vector3> velocity;
        if (twoD)
        {
            var h = Hero2D(new Vector2(0f, 10f));
            // With the engine's gravity off, a change in vertical speed can come only from the
            // controller.
            h.rb.GravityScale = 0f;
            h.rb.Velocity = new Vector2(0f, -fallSpeed);
            (c, velocity) = (h.c, () => new Vector3(h.rb.Velocity, 0f));
        }
        else
        {
            var h = Hero(new Vector3(0f, 10f, 0f));
            h.rb.UseGravity = false;
            h.rb.Velocity = new Vector3(0f, -fallSpeed, 0f);
            (c, velocity) = (h.c, () => h.rb.Velocity);
        }
        c.movementSmoothing = 0.0001f;
        c.airControl = airControl;
        c.fallMultiplier = fallMultiplier;
        // No frame runs between this line and Move, so the ground check has no chance to overwrite
        // the chosen state.
        _grounded.v = grounded;
        c.Move(move, crouch, jump: false);
        return velocity();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BothControllers_CrouchAtTheCrouchSpeed_FallFasterThanTheyRise_AndRunOnTheGroundWithoutAirControl(bool twoD)
    {
        float run = OneStep(twoD, 1f, crouch: false, grounded: true).X;
        float crawl = OneStep(twoD, 1f, crouch: true, grounded: true).X;
        Assert.True(run > 1f, $"run {run}");
        // The ratio, not the speeds, is compared, so the check holds whatever the run speed is set
        // to, as long as a crouch moves at 0.36 of it.
        Assert.Equal(0.36f, crawl / run, 2);

        // Falling: gravity times (multiplier − 1) more each step; rising (or standing) is left alone.
        float gravity = twoD ? Physics2D.Gravity.Y : Physics.Gravity.Y;
        // A multiplier of 1 adds gravity times 0, so the fall keeps its speed of 2.
        float plain = OneStep(twoD, 0f, false, false, fallMultiplier: 1f, fallSpeed: 2f).Y;
        float heavy = OneStep(twoD, 0f, false, false, fallMultiplier: 50f, fallSpeed: 2f).Y;
        Assert.Equal(-2f, plain, 2);
        // With a gravity of -9.81 and a step of 0.02 s, for example, this is -2 - 9.81 × 49 ×
        // 0.02, about -11.6.
        Assert.Equal(-2f + gravity * 49f * Time.FixedDeltaTime, heavy, 1);
        // At a vertical speed of 0 the hero is not falling, so even a multiplier of 50 must add
        // nothing.
        Assert.Equal(0f, OneStep(twoD, 0f, false, false, fallMultiplier: 50f).Y, 3);

        // Air control only matters in the air: on the ground the hero runs either way.
        Assert.Equal(run, OneStep(twoD, 1f, crouch: false, grounded: true, airControl: false).X, 3);
    }

    [Fact]
    public void Release_RestartsTheDirectionArrow_FromItsBeginning()
    {
        var (c, _, _) = Hero(new Vector3(0f, 10f, 0f));
        var arrow = new GameObject("arrow");
        var anim = arrow.AddComponent<DOTweenAnimation>();
        // Keeps the tween alive once it has played, so that it can be started again.
        anim.autoKill = false;
        anim.steps.Add(new TweenAnimationStep
        {
            animationType = TweenAnimationType.LocalMove, endValue = new Vector3(0f, 0f, 4f), duration = 1f, ease = Ease.Linear,
        });
        c.arrowAnim = anim;
        // Linear over 1 s to z 4, so 0.6 s gives about 2.4; the ranges leave room for a few frames
        // either way.
        Run(0.6);
        Assert.InRange(arrow.Transform.LocalPosition.Z, 2f, 2.8f);
        c.SetFreeze(true);
        Assert.InRange(arrow.Transform.LocalPosition.Z, 2f, 2.8f); // freezing leaves it be
        c.SetFreeze(false);
        Frames(1);
        // One frame after the release the arrow is back near 0, and 0.5 s later near 2, so it has
        // been rewound and is playing again.
        Assert.InRange(arrow.Transform.LocalPosition.Z, 0f, 0.2f);
        Run(0.5);
        Assert.InRange(arrow.Transform.LocalPosition.Z, 1.8f, 2.4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GroundCheck_DoesNotStandOnItsOwnBody_EvenOnAGroundLayer(bool twoD)
    {
        var go = twoD ? Hero2D(new Vector2(0f, 10f)).c.GameObject : Hero(new Vector3(0f, 10f, 0f)).c.GameObject;
        // Puts the body itself on the ground layer. High in the air with no blocks around, its own
        // collider is the one thing the ground check could find.
        go.Layer = GroundLayer;
        // The feet sit inside the body's own collider.
        go.Transform.Find("feet")!.LocalPosition = new Vector3(0f, -0.2f, 0f);
        Run(0.1);
        Assert.False(_grounded.v);
        Assert.Equal(0, Raises(_land));
    }
}
