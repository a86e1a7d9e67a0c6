/*
 * Runs whole scenes over several seconds to check resting contact, blocking by walls, pushing by
 * kinematic bodies and repeatability. Scenes come from the fixture's helpers and are advanced with
 * Run, which takes seconds; the nested Mover component drives a body from inside the physics step.
 * Positions are compared with tolerances because contacts settle only approximately, except in the
 * repeatability test, which compares formatted positions exactly.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SimulationTests : PhysicsFixture
{
    [Fact]
    public void Ball_DroppedOnGround_ComesToRestOnIt()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 3f, 0f));
        var rb = ball.GetComponent<Rigidbody>()!;
        // After 0.4 s the ball has covered under 1 of its 2.5 unit drop, so it is still in free
        // fall.
        Run(0.4);
        Assert.True(rb.Velocity.Y < -2f, "falls under gravity");
        Run(3);
        AssertNear(new Vector3(0f, 0.5f, 0f), ball.Transform.Position, 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"at rest, velocity {rb.Velocity}");
    }

    [Fact]
    public void Capsule_WithFrozenRotation_StandsStillOnGround()
    {
        Ground();
        var c = Character("Hero", Vector3.Zero);
        Run(5);
        AssertNear(new Vector3(0f, 1f, 0f), c.Transform.Position, 0.03f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, c.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void MovePosition_IntoWall_StopsAtWall()
    {
        Ground();
        Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var c = Character("Hero", Vector3.Zero);
        var mover = c.AddComponent<Mover>();
        // 0.1 per step of 0.02 s would carry the character about 15 units in 3 s, far past the
        // wall if nothing stopped it.
        mover.Step = new Vector3(0.1f, 0f, 0f);
        Run(3);
        // The centre should stop near 2.5 - 0.4 = 2.1; the upper limit of 2.13 allows a slight
        // overlap.
        float x = c.Transform.Position.X;
        // Wall face at 2.5, capsule radius 0.4.
        Assert.InRange(x, 1.95f, 2.13f);
        AssertNear(new Vector3(x, 1f, 0f), c.Transform.Position, 0.05f);
    }

    [Fact]
    public void KinematicMovePosition_PushesDynamicBody()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(2f, 0.5f, 0f));
        var pusher = Box("Pusher", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 2f), body: true);
        pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        pusher.AddComponent<Mover>().Step = new Vector3(0.05f, 0f, 0f);
        Run(2);
        // The pusher travelled 5 units; the ball stays ahead of it.
        Assert.True(pusher.Transform.Position.X > 4.9f);
        // In contact the centres are 0.5 + 0.5 = 1 apart, and 0.9 leaves room for overlap.
        Assert.True(ball.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void SameScene_RunTwice_GivesTheSamePositions()
    {
        string RunScene()
        {
            Ground();
            var bodies = new List<Transform>();
            for (int i = 0; i < 12; i++)
            {
                var b = i % 2 == 0 ? Ball("B" + i, new Vector3(i * 0.3f, 2f + i, 0f)) : Box("X" + i, new Vector3(i * 0.2f, 2f + i, 0.1f * i), Vector3.One, body: true);
                bodies.Add(b.Transform);
            }
            Run(3);
            // Five decimals in the invariant culture make one comparable string of all positions,
            // whatever the machine's locale.
            return string.Join(";", bodies.Select(t => t.Position.ToString("F5", System.Globalization.CultureInfo.InvariantCulture)));
        }

        var first = RunScene();
        // The first loop must end before the second is made, because Ground, Ball and Box take no
        // loop argument and have to build in the new one.
        Loop.Dispose();
        using var second = new EngineLoop(new EngineOptions { Clock = new ManualClock(0.02), Logger = new Logger(Capture), Seed = 1 });
        var secondRun = RunSceneIn(second);
        Assert.Equal(first, secondRun);

        // Must create the same objects in the same order as RunScene, or the comparison means
        // nothing. It advances the loop it is given, since the fixture's own is disposed by now.
        string RunSceneIn(EngineLoop loop)
        {
            Ground();
            var bodies = new List<Transform>();
            for (int i = 0; i < 12; i++)
            {
                var b = i % 2 == 0 ? Ball("B" + i, new Vector3(i * 0.3f, 2f + i, 0f)) : Box("X" + i, new Vector3(i * 0.2f, 2f + i, 0.1f * i), Vector3.One, body: true);
                bodies.Add(b.Transform);
            }
            loop.Advance(3, 0.02);
            return string.Join(";", bodies.Select(t => t.Position.ToString("F5", System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Moves its rigid body by a fixed step every physics step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Step;
        /// <summary>
        /// Aims from where the body is now, so a blocked body never gets a target more than one
        /// Step ahead. It needs a Rigidbody on the same object.
        /// </summary>
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + Step);
        }
    }
}
