/*
 * Plays small scenes step by step and checks which objects receive contact callbacks, in what
 * order and with what data. A scene is built from colliders with a ContactRecorder or a counting
 * component attached, a body is moved or left to fall, frames are run, and the log is compared.
 * Recorders must be attached before the frame under test, because they hold just what was
 * delivered to them. The allocation tests use plain counters instead. The second class covers
 * state kept by components across deactivation, and objects that first appear in the middle of a
 * physics step.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Physics.Internal;

namespace Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// The zone covers -1 to 1 on each axis and the body waits at x = -5, well clear of it. Being
    /// kinematic, the body ignores gravity and stays where a test puts it, so contacts begin and
    /// end exactly when its transform is set.
    /// </summary>
    private (GameObject Zone, ContactRecorder ZoneLog, GameObject Body, ContactRecorder BodyLog) TriggerScene()
    {
        var zone = Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var body = Ball("Body", new Vector3(-5f, 0f, 0f));
        var rb = body.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        var bodyLog = body.AddComponent<ContactRecorder>();
        return (zone, zoneLog, body, bodyLog);
    }

    [Fact]
    public void Trigger_EnterStayExit_ReachBothObjectsInOrder()
    {
        var (_, zoneLog, body, bodyLog) = TriggerScene();
        Frames(2);
        // Both objects are in the world but apart, so an event here would be a false contact and
        // would spoil the exact lists below.
        Assert.Empty(zoneLog.Events);

        body.Transform.Position = Vector3.Zero;
        Frames(1);
        Assert.Equal(new[] { "TriggerEnter:Body" }, zoneLog.Events);
        // One frame gave the enter and three more give three stays: a step sends an enter or a
        // stay for a pair, not both.
        Frames(3);
        Assert.Equal(new[] { "TriggerEnter:Body", "TriggerStay:Body", "TriggerStay:Body", "TriggerStay:Body" }, zoneLog.Events);

        body.Transform.Position = new Vector3(5f, 0f, 0f);
        Frames(2);
        // Folded shows a single stay where Events held three, so this checks the order of the
        // phases and not how long they lasted.
        Assert.Equal(new[] { "TriggerEnter:Body", "TriggerStay:Body", "TriggerExit:Body" }, zoneLog.Folded());
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone" }, bodyLog.Folded());
    }

    [Fact]
    public void Trigger_OtherDeactivatedInside_ExitsThenEntersAgainOnReactivation()
    {
        var (_, zoneLog, body, bodyLog) = TriggerScene();
        body.Transform.Position = Vector3.Zero;
        Frames(2);
        body.SetActive(false);
        Frames(2);
        Assert.Equal(new[] { "TriggerEnter:Body", "TriggerStay:Body", "TriggerExit:Body" }, zoneLog.Events);
        // The deactivated object's own components are off and hear nothing.
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone" }, bodyLog.Events);

        // The body has not moved, yet the overlap counts as new, because the zone already had its
        // exit when the body went inactive.
        body.SetActive(true);
        Frames(1);
        Assert.Equal("TriggerEnter:Body", zoneLog.Events[^1]);
    }

    [Fact]
    public void Trigger_ZoneDestroyedWhileOverlapping_BodyGetsExit()
    {
        var (zone, _, body, bodyLog) = TriggerScene();
        body.Transform.Position = Vector3.Zero;
        Frames(2);
        // The surviving side must still get its exit, and the name of the destroyed object must
        // still be readable when that exit is logged.
        EngineObject.Destroy(zone);
        Frames(3);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone" }, bodyLog.Folded());
    }

    /// <summary>
    /// The trigger sits on a child without a Rigidbody of its own, so it belongs to the parent's
    /// body. A contact is then delivered to the child's object and to the body's object alike.
    /// </summary>
    [Fact]
    public void Trigger_OnChildOfRigidbody_AlsoReportsToTheBodysObject()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var character = Ball("Character", new Vector3(-5f, 0f, 0f));
        character.GetComponent<Rigidbody>()!.IsKinematic = true;
        var characterLog = character.AddComponent<ContactRecorder>();
        var fist = new GameObject("Fist");
        fist.Transform.SetParent(character.Transform, false);
        fist.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var fistTrigger = fist.AddComponent<SphereCollider>();
        fistTrigger.IsTrigger = true;
        fistTrigger.Radius = 0.3f;
        var fistLog = fist.AddComponent<ContactRecorder>();
        Assert.Same(character.GetComponent<Rigidbody>(), fistTrigger.AttachedRigidbody);

        // Only the fist reaches the zone.
        character.Transform.Position = new Vector3(-2.2f, 0f, 0f);
        // The fist's centre is at -2.2 + 1 = -1.2, and its radius of 0.3 takes it to x = -0.9,
        // just past the zone's face at -1.
        Frames(1);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, fistLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, characterLog.Events);
        Assert.Equal(new Vector3(-1.2f, 0f, 0f), fistTrigger.Bounds.Center, new Vector3Comparer(1e-3f));
        _ = zone;
    }

    [Fact]
    public void Collision_BallOnGround_EntersOnceStaysWithUpwardNormalThenExitsWhenLifted()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 1.5f, 0f));
        var log = ball.AddComponent<ContactRecorder>();
        Run(2);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionStay:Ground" }, log.Folded());
        var c = log.LastCollision!;
        Assert.Equal("Ground", c.GameObject.Name);
        // The ground has no Rigidbody, so the collision names its object but leaves the body null.
        Assert.Null(c.Rigidbody);
        Assert.True(c.ContactCount > 0);
        foreach (var cp in c.Contacts)
        {
            Assert.True(cp.Normal.Y > 0.99f, $"normal {cp.Normal} points from the ground to the ball");
            Assert.InRange(cp.Point.Y, -0.05f, 0.05f);
        }

        // Setting the body's position lifts it well off the ground, and two frames are too short
        // for it to fall back and add a second enter.
        ball.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 5f, 0f);
        Frames(2);
        Assert.Equal("CollisionExit:Ground", log.Folded()[^1]);
    }

    // Contacts that begin in the same step reach a shared object in the order the colliders joined the world, not in
    // the order the physics engine happened to find them (which differs from one process to the next).
    [Fact]
    public void Collisions_BeginningInTheSameStep_ReachASharedObjectInJoiningOrder()
    {
        var ground = Ground();
        var log = ground.AddComponent<ContactRecorder>();
        var names = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // 5 and 3 share no factor with 8, so the eight x values are distinct and so are the
            // eight z values, in an order unlike that of creation. Columns 1.5 apart keep the
            // balls from touching one another, and y = 0.45 sinks them slightly into the ground so
            // that contact starts in the first step.
            float x = ((i * 5) % 8 - 4) * 1.5f, z = ((i * 3) % 8 - 4) * 1.5f;
            names.Add(Ball("Ball" + i, new Vector3(x, 0.45f, z)).Name);
        }
        Frames(1);
        // Compares the whole list, so a missing, doubled or extra event fails as well as a wrong
        // order.
        Assert.Equal(names.Select(n => "CollisionEnter:" + n), log.Events);
    }

    [Fact]
    public void Collision_BetweenTwoBodies_ReachesBothSidesDescribingTheOther()
    {
        var left = Ball("Left", new Vector3(-2f, 0f, 0f));
        var right = Ball("Right", new Vector3(2f, 0f, 0f));
        foreach (var go in new[] { left, right }) go.GetComponent<Rigidbody>()!.UseGravity = false;
        left.GetComponent<Rigidbody>()!.Velocity = new Vector3(4f, 0f, 0f);
        var leftLog = left.AddComponent<ContactRecorder>();
        var rightLog = right.AddComponent<ContactRecorder>();
        Collision? first = null;
        // Stops at the first frame with an event, so the collision examined is the one that began
        // the contact. If the balls do not meet within 60 frames, first stays null and the next
        // assertion says so.
        for (int i = 0; i < 60 && first is null; i++)
        {
            Frames(1);
            if (leftLog.Events.Count > 0) first = leftLog.LastCollision;
        }
        Assert.NotNull(first);
        Assert.Equal("CollisionEnter:Right", leftLog.Events[0]);
        Assert.Equal("CollisionEnter:Left", rightLog.Events[0]);
        Assert.Same(right.GetComponent<Rigidbody>(), first!.Rigidbody);
        Assert.Same(right.Transform, first.Transform);
        // Left moves at +4 and right is at rest, so a positive X means the receiver's velocity
        // measured relative to the other object.
        Assert.True(first.RelativeVelocity.X > 3f, $"left approaches right: {first.RelativeVelocity}");
        Assert.True(first.GetContact(0).Normal.X < -0.9f, "normal points from right back to left");
        // Valid indexes run from 0 to ContactCount - 1, so the count itself is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => first.GetContact(first.ContactCount));
    }

    [Fact]
    public void Contacts_OfABodyThatFallsAsleep_KeepStaying()
    {
        Ground();
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        var log = ball.AddComponent<ContactRecorder>();
        Run(8);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping, "the resting ball sleeps");
        int before = log.Events.Count;
        Frames(3);
        // The ball touches two things, the ground and the zone, so three frames bring 2 x 3 = 6
        // more events even though the body sleeps.
        Assert.Equal(before + 6, log.Events.Count);
        Assert.DoesNotContain(log.Events, e => e.Contains("Exit"));
    }

    [Fact]
    public void Collision_IgnoredLayers_FallThroughAndReportNothing()
    {
        var ground = Ground();
        ground.Layer = 8;
        Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
        var ball = Ball("Ball", new Vector3(0f, 1f, 0f), layer: 9);
        var log = ball.AddComponent<ContactRecorder>();
        Run(1);
        // Starting at y = 1 above a ground at 0, the ball can get below -1 only by passing through
        // it.
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Empty(log.Events);
        // The pair was set as (8, 9) and is read as (9, 8): the order of the two layers must not
        // matter.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void ContactCallback_ThatThrows_IsLoggedAndOthersStillRun()
    {
        var (_, zoneLog, body, _) = TriggerScene();
        // Thrower joins the moving body and fails on its enter. The zone's recorder must still get
        // its own event from the same contact, and the failure must turn up in the captured log.
        body.AddComponent<Thrower>();
        body.Transform.Position = Vector3.Zero;
        Frames(1);
        Assert.Single(zoneLog.Events);
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Exception || e.Message.Contains("boom"));
    }

    /// <summary>
    /// Counts in plain fields, since a log that builds strings would itself allocate and hide what
    /// the sending of contacts costs. Triggers and collisions share the same three counters.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Enters, Stays, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Exits++;
        protected override void OnCollisionEnter(Collision c) => Enters++;
        protected override void OnCollisionStay(Collision c) => Stays++;
        protected override void OnCollisionExit(Collision c) => Exits++;
    }

    [Fact]
    public void Contacts_OnAWarmWorld_AreSentWithoutAllocating()
    {
        // A crowd on the ground, and a body running in and out of a zone: stays, enters and exits every few steps.
        Ground();
        // Nothing should come down to this second ground, so its counter has to read zero enters
        // at the end.
        var counter = Ground(-10f).AddComponent<ContactCounter>();
        // More than sixteen contacts, so the sort partitions (and compares an event with itself).
        for (int i = 0; i < 24; i++) Ball("Ball " + i, new Vector3(i % 12 * 1.2f - 7f, 0.5f, 2f + i / 12 * 1.5f)).AddComponent<ContactCounter>();
        // The zone ends at z = 1 and the nearest row of the crowd is centred at z = 2, so the
        // moving body is its visitor.
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneCount = zone.AddComponent<ContactCounter>();
        var body = Ball("Body", new Vector3(-5f, 0f, 0f));
        body.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Lets the crowd settle and first-time growth happen before the measuring starts.
        Frames(20);
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                // Three steps inside, then three outside. In 40 steps that makes seven visits,
                // each with one enter, two stays and one exit, so 14 stays in a round. The last
                // step of a round is outside, so the next round opens with a fresh enter.
                body.Transform.Position = i % 6 < 3 ? Vector3.Zero : new Vector3(-5f, 0f, 0f);
                Loop.Step();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // One round of 40 steps when the first is already clean: about seven visits.
        Assert.True(zoneCount.Enters > 5 && zoneCount.Exits > 5 && zoneCount.Stays > 10, $"{zoneCount.Enters}/{zoneCount.Stays}/{zoneCount.Exits}");
        Assert.Equal(0, counter.Enters);
    }

    [Fact]
    public void Crowd_PilingUpForTheFirstTime_UsesContactRecordsMadeWhenItsBodiesJoined()
    {
        // Touching neighbours in a square on the ground: each ball meets the ground and up to four others.
        Ground();
        // Centres 0.98 apart make neighbours overlap by 0.02. The 6 by 6 square has 60
        // neighbouring pairs, and with 36 ground contacts that is 96, above the 72 asked for
        // below.
        for (int i = 0; i < 36; i++) Ball("Ball " + i, new Vector3(i % 6 * 0.98f, 0.5f, i / 6 * 0.98f)).AddComponent<ContactCounter>();
        var world = PhysicsWorld.Find(Loop)!;
        // Read after the balls joined but before a step has run. An unchanged figure at the end
        // means the pile-up used records that were already there.
        int made = world.PairsMade;
        Frames(10);
        Assert.True(world.ContactPairCount > 36 * 2, $"{world.ContactPairCount} contacts");
        Assert.Equal(made, world.PairsMade);
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Equality within a distance, for assertions on computed positions. It is not transitive: with a
/// tolerance of 1, points at 0, 1 and 2 match their neighbours but not the far end.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

// Which side hears an exit when one side leaves: the side that stays active hears it at the next physics step; the
// deactivated or destroyed side hears nothing, so a component that keeps contact state clears it when disabled.
public sealed class ContactStateOnDeactivationTests : PhysicsFixture
{
    /// <summary>
    /// Clearing the flag in OnDisable is what keeps it true to the scene: a component deactivated
    /// inside a zone hears no exit, so the flag would otherwise still be set when it comes back
    /// elsewhere.
    /// </summary>
    private sealed class InsideFlag : Component
    {
        public bool isInside;
        protected override void OnTriggerEnter(Collider other) => isInside = true;
        protected override void OnTriggerExit(Collider other) => isInside = false;
        protected override void OnDisable() => isInside = false;
    }

    [Fact]
    public void FlagKeeper_DeactivatedInsideAVolume_ReactivatedOutside_ReadsNotInside()
    {
        var zone = Box("CameraTrigger", Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var character = Ball("Character", Vector3.Zero);
        character.GetComponent<Rigidbody>()!.IsKinematic = true;
        var flag = character.AddComponent<InsideFlag>();
        Frames(2);
        Assert.True(flag.isInside);

        character.SetActive(false);
        // Moved while inactive, so on reactivation the character is already outside and no enter
        // may reach the zone.
        character.Transform.Position = new Vector3(10f, 0f, 0f);
        Frames(2);
        Assert.Equal("TriggerExit:Character", zoneLog.Events[^1]);
        character.SetActive(true);
        Frames(3);

        Assert.False(flag.isInside);
        Assert.Equal("TriggerExit:Character", zoneLog.Events[^1]);

        // Going back in shows that the flag still answers to contacts after the round trip, and
        // does not merely stay cleared.
        character.Transform.Position = Vector3.Zero;
        Frames(1);
        Assert.True(flag.isInside);
    }
    /// <summary>Writes its Start and every contact into one journal.</summary>
    private sealed class StartThenContacts : Component
    {
        public readonly List<string> Journal = new();
        protected override void Start() => Journal.Add("Start");
        protected override void OnTriggerEnter(Collider other) => Journal.Add("TriggerEnter");
        protected override void OnTriggerStay(Collider other) => Journal.Add("TriggerStay");
    }

    /// <summary>At its first physics step, makes a trigger zone over the origin (or enables one kept off).</summary>
    private sealed class ZoneMaker : Component
    {
        public GameObject? Off;
        public bool Armed;
        public StartThenContacts? Made;
        protected override void FixedUpdate()
        {
            // Made doubles as the done mark, so later steps of the same frame do not make a second
            // zone. Until Armed is set, nothing happens.
            if (!Armed || Made is not null) return;
            if (Off is not null)
            {
                Off.SetActive(true);
                Made = Off.GetComponent<StartThenContacts>();
                return;
            }
            var zone = new GameObject("Made Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.IsTrigger = true;
            Made = zone.AddComponent<StartThenContacts>();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ObjectMadeOrEnabledInAPhysicsStep_StartsBeforeItsFirstContact_InAFrameOfManySteps(bool enable)
    {
        var body = Ball("Body", Vector3.Zero);
        body.GetComponent<Rigidbody>()!.IsKinematic = true;
        GameObject? off = null;
        if (enable)
        {
            off = Box("Kept Off", Vector3.Zero, new Vector3(2f, 2f, 2f));
            off.GetComponent<BoxCollider>()!.IsTrigger = true;
            off.AddComponent<StartThenContacts>();
            // Switched off before a frame has run, so the zone first takes part when ZoneMaker
            // enables it from inside a step.
            off.SetActive(false);
        }
        var maker = new GameObject("Maker").AddComponent<ZoneMaker>();
        maker.Off = off;
        Frames(1);
        // A hitch: one frame of four physics steps, the zone appearing in the first of them.
        maker.Armed = true;
        // The body already sits at the origin, so the contact is due within this same frame. Start
        // therefore has to run between physics steps, ahead of the first contact, and cannot wait
        // for the next frame.
        Loop.Step(0.08);
        var journal = maker.Made!.Journal;
        Assert.Equal("Start", journal[0]);
        Assert.Contains("TriggerEnter", journal);
    }
}
