/*
 * Checks how a rigidbody answers to forces, drag, constraints, direct transform changes, kinematic
 * switching and cloning. Most tests build a body, change it through its public members, advance
 * the loop with Frames or Run and compare the state with a value worked out by hand. Those values
 * rest on a physics step of 0.02 s per frame, so changing the fixture's step would shift several
 * of them.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// Makes a ball at the origin without gravity, so that a velocity seen in a test comes from
    /// what the test did to it.
    /// </summary>
    private static Rigidbody FloatingBody(float mass = 2f)
    {
        var rb = Ball("Body", Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = mass;
        return rb;
    }

    // Mass 2, one physics step of 0.02 s: force 10 → Δv 0.1; acceleration 10 → 0.2; impulse 10 → 5; velocity change 10 → 10.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_EachMode_ChangesVelocityByItsRule(ForceMode mode, float expected)
    {
        var rb = FloatingBody();
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Frames(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step must add nothing: the force is spent in the step that uses it. Were it
        // kept, Force mode would read 0.2 here instead of 0.1.
        Frames(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void AddExplosionForce_PushesAwayWithFalloffAndNotBeyondTheRadius()
    {
        var near = FloatingBody(1f);
        var far = Ball("Far", new Vector3(0f, 0f, 10f)).GetComponent<Rigidbody>()!;
        far.UseGravity = false;
        var blast = new Vector3(-1f, 0f, 0f);
        // The body is 1 from the blast with radius 2, so falloff halves the push: 10 * (1 - 1/2) =
        // 5. The far body is about 10 away and gets none.
        near.AddExplosionForce(10f, blast, 2f, 0f, ForceMode.VelocityChange);
        far.AddExplosionForce(10f, blast, 2f, 0f, ForceMode.VelocityChange);
        Frames(1);
        AssertNear(new Vector3(5f, 0f, 0f), near.Velocity, 1e-3f);
        Assert.Equal(Vector3.Zero, far.Velocity);

        var lifted = Ball("Lifted", new Vector3(0f, 0f, 20f)).GetComponent<Rigidbody>()!;
        lifted.UseGravity = false;
        // Radius 0 means no distance limit, since the body is 1 away and still pushed. The upward
        // modifier of 1 tilts the push, giving about 0.7 on X and Y. Velocity is read without a
        // step, so the change must show at once.
        lifted.AddExplosionForce(1f, new Vector3(-1f, 0f, 20f), 0f, 1f, ForceMode.VelocityChange);
        Assert.True(lifted.Velocity.Y > 0.5f && lifted.Velocity.X > 0.5f);
    }

    [Fact]
    public void TimeScaleZero_StopsTheSimulation()
    {
        var rb = Ball("Ball", new Vector3(0f, 5f, 0f)).GetComponent<Rigidbody>()!;
        Frames(5);
        var y = rb.Position.Y;
        // With time scaled to zero the frames still run but no step may move the ball, so the
        // heights are compared exactly.
        Loop.Time.TimeScale = 0f;
        Frames(20);
        Assert.Equal(y, rb.Position.Y);
        Assert.Equal(y, rb.Transform.Position.Y);
    }

    [Fact]
    public void Drag_SlowsTheBodyEachStep()
    {
        var rb = FloatingBody();
        rb.Drag = 5f;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Frames(1);
        // Drag divides the speed by 1 + 5 * 0.02 = 1.1, giving 0.9091. Four decimals tell this
        // apart from multiplying by 1 - 0.1 = 0.9.
        Assert.Equal(1f / 1.1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Transform_MovedByCode_TeleportsTheBody()
    {
        var rb = FloatingBody();
        // Writing the transform must carry over to the body at the next step instead of being
        // overwritten by the body's old pose.
        rb.Transform.Position = new Vector3(3f, 4f, 5f);
        Frames(1);
        AssertNear(new Vector3(3f, 4f, 5f), rb.Position, 1e-4f);
    }

    [Fact]
    public void MoveRotation_TurnsAFrozenCharacterWithoutTipping()
    {
        Ground();
        var c = Character("Hero", Vector3.Zero);
        var rb = c.GetComponent<Rigidbody>()!;
        // Lets the character settle on the ground before it is turned.
        Run(0.5);
        var target = MathUtil.Euler(0f, 90f, 0f);
        rb.MoveRotation(target);
        Frames(1);
        Assert.True(MathUtil.Angle(target, c.Transform.Rotation) < 0.5f);
        // A hard sideways shove that sets the body moving against ground contact; the rotation
        // must stay at the target throughout.
        rb.AddForce(new Vector3(50f, 0f, 0f), ForceMode.Impulse);
        Run(1);
        Assert.True(MathUtil.Angle(target, c.Transform.Rotation) < 0.5f, $"still upright: {c.Transform.EulerAngles}");
    }

    [Fact]
    public void Colliders_AddedBeforeTheBodyOrOnChildren_FormOneBody()
    {
        Ground();
        var go = new GameObject("Dumbbell");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        go.AddComponent<SphereCollider>();
        var side = new GameObject("Side");
        side.Transform.SetParent(go.Transform, false);
        side.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var sideSphere = side.AddComponent<SphereCollider>();
        // Added last on purpose: the new body must take over colliders that already exist, on its
        // own object and on the child.
        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, go.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Same(rb, sideSphere.AttachedRigidbody);
        Run(3);
        // Both spheres rest on the ground: the child moved with the body.
        Assert.Equal(0.5f, go.Transform.Position.Y, 1);
        Assert.Equal(0.5f, side.Transform.Position.Y, 1);

        // Disabling the body releases its colliders, including those on children.
        rb.Enabled = false;
        Assert.Null(sideSphere.AttachedRigidbody);
    }

    [Fact]
    public void Kinematic_HoldsStillUntilSwitchedToDynamic()
    {
        var rb = Ball("Crate", new Vector3(0f, 5f, 0f)).GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        Frames(10);
        Assert.Equal(5f, rb.Position.Y);
        rb.IsKinematic = false;
        // Ten steps are 0.2 s, in which a fall under Earth-like gravity covers about 0.2, enough
        // to pass below 4.9.
        Frames(10);
        Assert.True(rb.Position.Y < 4.9f);
    }

    [Fact]
    public void FrozenPositionAxis_IgnoresGravityAndForcesAlongIt()
    {
        var rb = Ball("Rail", new Vector3(0f, 5f, 0f)).GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        rb.AddForce(new Vector3(1f, 1f, 1f), ForceMode.VelocityChange);
        // X is the only free position axis: 1 unit per second for 20 steps of 0.02 s gives about
        // 0.4, and the check at 0.3 leaves room for losses.
        Frames(20);
        Assert.Equal(5f, rb.Position.Y, 4);
        Assert.Equal(0f, rb.Position.Z, 4);
        Assert.True(rb.Position.X > 0.3f);
    }

    [Fact]
    public void Instantiate_LiveBodyOrTemplate_GivesAnIndependentBody()
    {
        Ground();
        var template = GameObject.CreateTemplate("BallTemplate");
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        template.AddComponent<Rigidbody>().Mass = 3f;
        var live = Ball("Live", new Vector3(0f, 3f, 0f));
        Frames(5);

        // The live ball is cloned after five frames of falling. The copies are placed 5 units to
        // either side so that the three never touch.
        var fromLive = EngineObject.Instantiate(live, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        var fromTemplate = EngineObject.Instantiate(template, new Vector3(-5f, 3f, 0f), Quaternion.Identity);
        fromTemplate.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 30f, 0f), ForceMode.Impulse);
        // 30 / 3 = 10, which shows that the template's mass was already in force when the impulse
        // arrived, before any step.
        Assert.Equal(10f, fromTemplate.GetComponent<Rigidbody>()!.Velocity.Y, 3);
        Run(3);
        Assert.Equal(0.5f, live.Transform.Position.Y, 1);
        AssertNear(new Vector3(5f, 0.5f, 0f), fromLive.Transform.Position, 0.05f);
        // Each ball rests with its centre one radius above the ground, so 0.25 also proves that
        // the template's radius was copied.
        AssertNear(new Vector3(-5f, 0.25f, 0f), fromTemplate.Transform.Position, 0.05f);
        Assert.Equal(3f, fromTemplate.GetComponent<Rigidbody>()!.Mass);
    }

    [Fact]
    public void Rigidbody_BadValues_AreRefusedClearly()
    {
        var rb = FloatingBody();
        // Zero mass is refused, not just negative mass, and the message must name the property at
        // fault.
        Assert.Contains("mass", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f).Message);
        Assert.Contains("Drag", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f).Message);
    }
}
