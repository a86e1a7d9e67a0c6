/*
 * Runs the moving and triggering obstacles in a simulated game loop: a platform that steps through
 * preset positions, a cannon, a puncher, doors that may be locked with the brain that decides for
 * a group of them, and a carrying belt. Each test builds its objects in code, sets their public
 * fields before the first frame, then steps time and reads positions, flags or object counts.
 * Character and Puncher build the scene parts that touch each other; contacts are only noticed
 * once frames have run.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using ShutterRush.Characters;
using ShutterRush.Hazards;
using ShutterRush.Navigation;

namespace Game.Tests.Hazards;

public sealed class HazardTests : LoopFixture
{
    [Fact]
    public void PresetCycler_MovesOnEverySeconds_AndFollowsANewLength()
    {
        var go = new GameObject("Platform");
        var repos = go.AddComponent<Tinderbox.Utils.Components.QuickReposComponent>();
        repos.pos = [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0)];
        var cycler = go.AddComponent<PresetCycler>();
        cycler.seconds = 1f;
        Frames(1);
        Run(0.9);
        Assert.Equal(0f, go.Transform.Position.X);
        Run(0.2);
        Assert.Equal(1f, go.Transform.Position.X);
        // The wait that began at 1 second still lasts 1 second, so the platform moves on at 2.
        // Only then does the new length apply: it holds until 5 seconds and then wraps from the
        // last preset to the first.
        cycler.seconds = 3f; // read at the next wait
        Run(1.0);
        Assert.Equal(2f, go.Transform.Position.X);
        Run(2.0);
        Assert.Equal(2f, go.Transform.Position.X);
        Run(1.1);
        Assert.Equal(0f, go.Transform.Position.X);
    }

    [Fact]
    public void Cannon_FiresAtOnce_ThenEveryFireRate_AndASecondStartDoublesTheRate_UntilDisabled()
    {
        var ball = GameObject.CreateTemplate("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().UseGravity = false;
        var cannon = new GameObject("Cannon");
        cannon.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f); // up axis pointing forward
        var c = cannon.AddComponent<BallCanon>();
        (c._ballPrefab, c.fireRate, c.power, c.onStart) = (ball, 2f, 5f, true);
        int Balls() => GameObject.FindObjectsOfType<Rigidbody>().Length;

        Frames(1);
        Assert.Equal(1, Balls());
        Run(1.9);
        Assert.Equal(1, Balls());
        Run(0.2);
        Assert.Equal(2, Balls());
        Run(2.0);
        Assert.Equal(3, Balls());
        // The first sequence fires at 0, 2 and 4 seconds. The second start, at about 4.1, fires at
        // once, and by 6.1 each sequence has fired once more: 3 + 1 + 2 = 6.
        c.StartCanon();
        Frames(1);
        Run(2.0);
        Assert.Equal(6, Balls()); // both sequences now
        var shot = GameObject.FindObjectsOfType<Rigidbody>()[0];
        Assert.True(Vector3.Dot(Vector3.Normalize(shot.Velocity), cannon.Transform.Up) > 0.99f);

        cannon.SetActive(false);
        Run(5.0);
        cannon.SetActive(true); // enabling again does not restart firing
        Run(5.0);
        Assert.Equal(6, Balls());
    }

    /// <summary>
    /// The body is kinematic, so the character stays where a test puts it and is not moved by
    /// gravity or pushes, while it can still set off triggers.
    /// </summary>
    private static PlayerGameplayController Character(Vector3 at)
    {
        var go = new GameObject("runner");
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go.AddComponent<PlayerGameplayController>();
    }

    private static (Puncher p, ParticleSystem fx) Puncher(Vector3 at)
    {
        var go = new GameObject("puncher");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        var p = go.AddComponent<Puncher>();
        var fx = new GameObject("fx");
        // No field links the effect to the puncher; being its child is the only connection made
        // here.
        fx.Transform.SetParent(go.Transform, false);
        return (p, fx.AddComponent<ParticleSystem>());
    }

    [Fact]
    public void Puncher_StunsACharacter_AlongItsForward_AndOnlyPlaysItsEffectForAnythingElse()
    {
        var (_, fx) = Puncher(Vector3.Zero);
        // Crate and runner wait 20 and 40 units above the trigger, so each enters it only when its
        // test step moves it there. The crate goes first, while the runner is still far away.
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 20f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        var runner = Character(new Vector3(0f, 40f, 0f));
        Frames(2);
        crate.Transform.Position = new Vector3(0.4f, 0f, 0f);
        Frames(3);
        Assert.True(fx.IsPlaying);
        Assert.False(runner.stunned);

        runner.Transform.Position = Vector3.Zero;
        Frames(3);
        Assert.True(runner.stunned);
    }

    /// <summary>
    /// A locked share of 0 or 1 makes the random result certain. Doors stand 10 units apart so that
    /// each character touches only its own.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Door_WithCertainOdds_AlwaysOpensOrStaysLocked(float lockedPercent, bool locked)
    {
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("door");
            go.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            go.AddComponent<BoxCollider>().IsTrigger = true;
            var d = go.AddComponent<RandomDoor>();
            d.lockedPercent = lockedPercent;
            Character(new Vector3(i * 10f, 0f, 0f));
            Frames(3);
            Assert.Equal(locked, d.isLocked);
        }
    }

    /// <summary>
    /// Without a fixed count, the share is multiplied by the 4 doors and rounded up. With one, the
    /// share is ignored and the count is held between 0 and the number of doors: 9 opens 4, and -3
    /// opens none.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0, 2)]
    [InlineData(false, 0.3f, 0, 2)] // ceil(1.2)
    [InlineData(true, 0f, 0, 0)]
    [InlineData(true, 0f, 9, 4)]
    [InlineData(true, 0f, -3, 0)]
    public void Brain_OpensTheRightNumberOfDoors(bool fixedNum, float share, int fixedCount, int open)
    {
        var doors = Enumerable.Range(0, 4).Select(i => new GameObject($"door {i}").AddComponent<RandomDoor>()).ToList();
        var brain = new GameObject("brain").AddComponent<RandomDoorBrain>();
        (brain.randomDoors, brain.useFixedNum, brain.percentOfOpenDoors, brain.fixedNumOfOpenDoors) = (doors, fixedNum, share, fixedCount);
        Frames(1);
        Assert.Equal(open, doors.Count(d => !d.isLocked));
        Assert.All(doors, d => Assert.True(d.useBrain));
    }

    [Fact]
    public void Brain_OrderIsRandom_EveryDoorGetsOpenedSometimes()
    {
        var opened = new int[4];
        for (int round = 0; round < 40; round++)
        {
            var doors = Enumerable.Range(0, 4).Select(i => new GameObject($"door {i}").AddComponent<RandomDoor>()).ToList();
            var brain = new GameObject("brain").AddComponent<RandomDoorBrain>();
            (brain.randomDoors, brain.useFixedNum, brain.fixedNumOfOpenDoors) = (doors, true, 1);
            Frames(1);
            for (int i = 0; i < 4; i++) if (!doors[i].isLocked) opened[i]++;
        }
        // One door opens per round, so 40 rounds give each about 10. The wide range allows for
        // chance but fails if a door is hardly ever chosen or chosen nearly always.
        Assert.All(opened, n => Assert.InRange(n, 3, 25));
    }

    [Fact]
    public void Carousel_CarriesTaggedBodiesBackwardsAlongItsForward()
    {
        var belt = new GameObject("belt");
        var box = belt.AddComponent<BoxCollider>();
        (box.IsTrigger, box.Size) = (true, new Vector3(10f, 2f, 10f));
        var c = belt.AddComponent<Carousel>();
        (c.forceFactor, c.playerTag) = (2f, "Player");
        var rider = new GameObject("rider") { Tag = "Player" };
        rider.AddComponent<SphereCollider>();
        var rb = rider.AddComponent<Rigidbody>();
        // Without gravity only the belt moves the rider. After 1 second it has gone about 2 units,
        // well inside the belt's half length of 5, so it is carried the whole time.
        rb.UseGravity = false;
        Run(1.0);
        Assert.InRange(rider.Transform.Position.Z, -2.2f, -1.6f); // 2 units per second, backwards
    }
}
