/*
 * Runs the physics and movement components in a simulated loop and checks where objects end up,
 * how fast they move and how often their events fire. Box builds the colliders, Visitor makes a
 * tagged kinematic box from it, and Sensor wraps a trigger component together with a list of its
 * invocations. A typical test places objects, advances with Frames (a number of frames) or Run
 * (seconds), moves something by hand and advances again. Contacts are noticed while the loop runs,
 * so a position change has no effect on triggers until time has passed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Tinderbox.Utils.BetterColliderTrigger;
using Tinderbox.Utils.Components;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Utils;

public sealed class PhysicsHelpersTests : LoopFixture
{
    /// <summary>
    /// The box is centred on the given position, so its faces lie half the size away. Without a
    /// body it is a bare collider, such as the floor or the sensor.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, int layer = 0, bool body = false, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    [Theory]
    [InlineData(1 << 8, true)]
    [InlineData((1 << 8) | (1 << 9), false)] // an exact match, not a bit test
    public void Bouncer_BouncesOnceOnItsOneLayer(int mask, bool bounces)
    {
        // The floor's top face is at y = 0 and the ball's underside starts at 0.1, so the ball
        // drops a short way before it touches.
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: 8);
        var ball = Box("ball", new Vector3(0f, 0.6f, 0f), Vector3.One, body: true);
        var b = ball.AddComponent<RBBouncerComponent>();
        (b.layersToBounceOn, b.bounceDelay, b.bounceForce) = (mask, 0.1f, 6f);
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        // The ball starts at 0.6, and without a bounce it can't rise above that. Passing 1.5
        // therefore needs the upward push, and the two-layer mask must not give it although it
        // contains layer 8.
        Assert.Equal(bounces, highest > 1.5f);
    }

    [Fact]
    public void Explosion_PushesOnlyTheBodiesOfItsOwnSweep()
    {
        var near = Box("near", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        var far = Box("far", new Vector3(20f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        // With gravity off, the explosion is the one thing that can move these bodies, so the far
        // one can be compared with exactly zero. The near box at x = 1 lies inside the radius of
        // 2, the far one at x = 20 well outside.
        near.GetComponent<Rigidbody>()!.UseGravity = far.GetComponent<Rigidbody>()!.UseGravity = false;
        var bomb = new GameObject("bomb").AddComponent<RBExplosionComponent>();
        (bomb.endExplosionForce, bomb.endExplosionRadius) = (800f, 2f);
        Frames(2);
        bomb.Explode();
        Frames(5);
        Assert.True(near.GetComponent<Rigidbody>()!.Velocity.X > 0.1f);
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void Rotator_StartsAtAWholeRandomAngle_ThenTurnsPerFrame()
    {
        var r = new GameObject("fan").AddComponent<Rotator>();
        (r.yForceDirection, r.speedMultiplier) = (90f, 2f);
        Frames(1); // start turns by 90 × b, then the first frame adds 180
        float Yaw() => MathUtil.ToEuler(r.Transform.Rotation).Y;
        float first = Yaw();
        // The remainder keeps the sign of the angle in C#, so 90 is added and the remainder taken
        // again to land between 0 and 90. Rounding can leave the angle just below a multiple, as
        // 89.995, so the distance to the nearer end is what counts.
        float offGrid = ((first % 90f) + 90f) % 90f;
        Assert.True(MathF.Min(offGrid, 90f - offGrid) < 0.01f, $"{first}");
        Frames(1);
        // One frame adds 90 × 2 = 180 degrees. The Euler angle may wrap, so the difference is
        // folded into 0 to 360: from 90 to -90 it is -180, which becomes 180.
        float turned = ((Yaw() - first) % 360f + 360f) % 360f;
        Assert.Equal(180f, turned, 1);
    }

    /// <summary>
    /// The list holds two positions, so 0 and 1 are valid. For -1 and 2 the door stays at x = 0,
    /// where it was created, and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(1, 7f)]
    public void QuickRepos_IgnoresIndicesOutsideTheList(int index, float x)
    {
        var q = new GameObject("door").AddComponent<QuickReposComponent>();
        q.pos = new[] { new Vector3(3f, 0f, 0f), new Vector3(7f, 0f, 0f) };
        q.SetPos(index);
        Assert.Equal(x, q.Transform.Position.X);
    }

    /// <summary>
    /// Builds a trigger box reaching 1 unit from the origin on each axis that reacts to the tag
    /// "Player", with a 2 s delay. The list gains the frame number at each invocation, so its
    /// length is the number of times the event fired.
    /// </summary>
    private (BetterColliderOrTrigger c, List<int> runs) Sensor<T>(bool onlyOnce, bool destroy) where T : BetterColliderOrTrigger, new()
    {
        var go = Box("sensor", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var c = go.AddComponent<T>();
        (c.otherTag, c.onlyOnce, c.destroyGO, c.delay) = ("Player", onlyOnce, destroy, 2f);
        var runs = new List<int>();
        c.events.AddCallback(() => runs.Add(Time.FrameCount));
        return (c, runs);
    }

    private static GameObject Visitor(string tag, Vector3 at)
    {
        var v = Box("visitor", at, new Vector3(0.5f, 0.5f, 0.5f), body: true);
        v.Tag = tag;
        // A kinematic body doesn't fall, so the visitor stays where the test puts it. At y = 10 it
        // is clear of the sensor, and setting its position to the origin counts as an entry.
        v.GetComponent<Rigidbody>()!.IsKinematic = true;
        return v;
    }

    [Fact]
    public void TriggerEnter_OnceAndDestroy_InvokesForTheFirstTaggedOnly_ThenGoesAfterTheDelay()
    {
        var (c, runs) = Sensor<BetterTriggerEnter>(onlyOnce: true, destroy: true);
        var a = Visitor("Player", new Vector3(0f, 10f, 0f));
        var other = Visitor("Untagged", new Vector3(0f, 10f, 0f));
        Frames(2);
        // The untagged visitor enters first, to show that it neither fires the event nor uses up
        // the single allowed run.
        other.Transform.Position = Vector3.Zero;
        Run(0.2);
        a.Transform.Position = Vector3.Zero;
        Run(0.2);
        a.Transform.Position = new Vector3(0f, 10f, 0f);
        Run(0.2);
        a.Transform.Position = Vector3.Zero;
        Run(0.5); // responses run deferred
        Assert.Single(runs);
        // Counted from the first tagged entry, 0.2 + 0.2 + 0.5 + 1.0 = 1.9 s have passed after
        // this call, just short of the 2 s delay. The next second brings it to 2.9 s, and the
        // object must be gone.
        Run(1.0);
        Assert.False(c.IsDestroyed);
        Run(1.0);
        Assert.True(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void TriggerEnter_WithoutOnce_InvokesOnEveryTaggedEntry_AndStays()
    {
        var (c, runs) = Sensor<BetterTriggerEnter>(onlyOnce: false, destroy: true);
        var a = Visitor("Player", new Vector3(0f, 10f, 0f));
        Frames(2);
        for (int i = 0; i < 3; i++)
        {
            a.Transform.Position = Vector3.Zero;
            Run(0.2);
            a.Transform.Position = new Vector3(0f, 10f, 0f);
            Run(0.2);
        }
        // More than the 2 s delay passes after the last entry, so a pending destruction would
        // show. Without onlyOnce the destroy flag has no effect.
        Run(3.0);
        Assert.Equal(3, runs.Count);
        Assert.False(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void ChildPhysics_WakeTheBodiesBelowTheTrigger_WhenATaggedColliderEnters()
    {
        var crate = Box("crate", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        crate.AddComponent<ActivateChildPhysic>().tagToTrigger = "Player";
        var pieces = Enumerable.Range(0, 2).Select(i =>
        {
            // At y = 3 the pieces are outside the crate's trigger, which ends at y = 1, so they
            // are woken through the hierarchy and not by touching it.
            var piece = Box("piece", new Vector3(i * 0.5f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: true);
            piece.Transform.SetParent(crate.Transform, true);
            piece.GetComponent<Rigidbody>()!.IsKinematic = true;
            return piece.GetComponent<Rigidbody>()!;
        }).ToArray();
        var stranger = Visitor("Untagged", new Vector3(0f, 10f, 0f));
        var player = Visitor("Player", new Vector3(0f, 10f, 0f));
        Frames(2);

        stranger.Transform.Position = Vector3.Zero;
        Run(0.2);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));

        player.Transform.Position = Vector3.Zero;
        Run(0.2);
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        Assert.True(player.GetComponent<Rigidbody>()!.IsKinematic); // the visitor's own body is not the crate's
    }

    [Fact]
    public void TriggerStay_InvokesEveryPhysicsStep_WhateverTheOnceRule()
    {
        var (_, runs) = Sensor<BetterTriggerStay>(onlyOnce: true, destroy: false);
        Visitor("Player", Vector3.Zero);
        Run(0.5);
        // Half a second holds about 25 steps of 0.02 s. The range leaves room for start-up and
        // rounding, yet still rules out a single invocation.
        Assert.InRange(runs.Count, 15, 30); // 0.02 s steps
    }

    [Fact]
    public void Follower_WithFrozenHeight_FollowsOnXAndZOnly()
    {
        var target = new GameObject("target");
        var shared = DataAsset.Create<TransformVariable>("target");
        shared.v = target.Transform;
        var f = new GameObject("follower");
        f.Transform.Position = new Vector3(0f, 3f, 0f);
        var c = f.AddComponent<FollowTargetComponent>();
        (c.target, c.freezeY, c.offset) = (shared, true, new Vector3(1f, 0f, 0f));
        Frames(1);
        // The target plus the offset would be (6, 9, -2), and the frozen height keeps the
        // follower's own 3. Once the component is switched off, moving the target back to the
        // origin must change nothing.
        target.Transform.Position = new Vector3(5f, 9f, -2f);
        Frames(1);
        Assert.Equal(new Vector3(6f, 3f, -2f), f.Transform.Position);
        c.SetActive(false);
        target.Transform.Position = Vector3.Zero;
        Frames(1);
        Assert.Equal(new Vector3(6f, 3f, -2f), f.Transform.Position);
    }

    [Fact]
    public void PlatformRider_RidesWhileTouching_ThenReturnsToItsPlace()
    {
        var home = new GameObject("home");
        new GameObject("first").Transform.SetParent(home.Transform, false);
        var rider = Box("rider", new Vector3(0f, 1.5f, 0f), Vector3.One, body: true);
        rider.Transform.SetParent(home.Transform, true);
        // The rider is moved in front of its sibling on purpose: being appended on return would
        // give index 1, so the final check for 0 proves that its old place is restored as well as
        // its parent.
        rider.Transform.SetSiblingIndex(0);
        rider.AddComponent<MovableByPlatform>().whatIsMovingMe = 1 << 8;
        var platform = Box("platform", new Vector3(0f, 0f, 0f), new Vector3(6f, 1f, 6f), layer: 8, body: true);
        platform.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The platform's top is at 0.5 and the rider's underside at 1.0, so the rider needs this
        // time to fall onto it before it can be adopted.
        Run(1.0);
        Assert.Same(platform.Transform, rider.Transform.Parent);
        rider.Transform.Position = new Vector3(50f, 1.5f, 0f); // off the platform, falling
        Run(0.5);
        Assert.Same(home.Transform, rider.Transform.Parent);
        Assert.Equal(0, rider.Transform.GetSiblingIndex());
    }
}
