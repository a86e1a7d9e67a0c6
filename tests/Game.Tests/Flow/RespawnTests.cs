using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using ShutterRush.Flow;

namespace Game.Tests.Flow;

public class RespawnTests : LoopFixture
{
    /// <summary>
    /// The position the manager gives when no stored point is strictly nearer. It lies about 11.7
    /// units from the origin, the square root of 36 + 1 + 100.
    /// </summary>
    private static readonly Vector3 Fallback = new(6f, 1f, -10f);

    private readonly RespawnPointManager _rpm;

    public RespawnTests() : base(dt: 0.02)
    {
        _rpm = DataAsset.Create<RespawnPointManager>("RespawnPointManager");
    }

    private void Register(params Vector3[] points)
    {
        foreach (var p in points)
        {
            var t = new GameObject("Point").Transform;
            t.Position = p;
            _rpm.storeRP(t);
        }
    }

    /// <summary>
    /// Each row holds the registered points, the position that asks and the expected answer. From
    /// the origin, a point 30 units away loses to the fallback at about 11.7, and (-6, -1, 10) is
    /// exactly as far away as the fallback.
    /// </summary>
    public static TheoryData<Vector3[], Vector3, Vector3> Nearest => new()
    {
        // No point: the fallback.
        { [], new(100f, 0f, 100f), Fallback },
        // Two points at distance 2: the first registered.
        { [new(2f, 0f, 0f), new(-2f, 0f, 0f)], Vector3.Zero, new(2f, 0f, 0f) },
        { [new(-2f, 0f, 0f), new(2f, 0f, 0f)], Vector3.Zero, new(-2f, 0f, 0f) },
        // A later point wins only when strictly nearer.
        { [new(5f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)], Vector3.Zero, new(1f, 0f, 0f) },
        // A single point farther than the fallback, and one exactly as far: the fallback wins both.
        { [new(30f, 0f, 0f)], Vector3.Zero, Fallback },
        { [new(-6f, -1f, 10f)], Vector3.Zero, Fallback },
        // The same position twice is allowed.
        { [new(1f, 1f, 1f), new(1f, 1f, 1f)], Vector3.Zero, new(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void ClosestRespawnPoint_StrictlyNearer_EarlierWinsTies_FallbackCompetes(Vector3[] points, Vector3 from, Vector3 expected)
    {
        Register(points);
        Assert.Equal(expected, _rpm.getClosestRP(from));
    }

    [Fact]
    public void Points_AreCopiesOfPositionsWhenRegistered_AndClearingEmptiesBothLists()
    {
        var t = new GameObject("Point").Transform;
        t.Position = new Vector3(1f, 0f, 1f);
        _rpm.storeRP(t);
        _rpm.storeSP(t);
        t.Position = new Vector3(50f, 0f, 50f);
        Assert.Equal(new[] { new Vector3(1f, 0f, 1f) }, _rpm.respawnPoints);
        Assert.Equal(new[] { new Vector3(1f, 0f, 1f) }, _rpm.spawnPoints);

        _rpm.clearLists();
        Assert.Empty(_rpm.respawnPoints);
        Assert.Empty(_rpm.spawnPoints);
        // The question is asked from the very spot of the cleared point, which would have won at
        // distance 0 had it still been stored.
        Assert.Equal(Fallback, _rpm.getClosestRP(new Vector3(1f, 0f, 1f)));
    }

    /// <summary>
    /// Gravity is off for the variant with a body, so its height does not drift and a change of
    /// position comes from a respawn. The manager and limit are set before the first frame runs, in
    /// time for the first height check.
    /// </summary>
    private Respawnable Faller(float y, float limit, bool body)
    {
        var go = new GameObject("Faller");
        go.Transform.Position = new Vector3(0f, y, 0f);
        if (body)
        {
            go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>().UseGravity = false;
        }
        var r = go.AddComponent<Respawnable>();
        r._rpManager = _rpm;
        r.respawnYPositionTrigger = limit;
        return r;
    }

    /// <summary>
    /// The limit itself counts as fallen: -5 is sent back, while -4.999 stays where it is.
    /// </summary>
    [Theory]
    [InlineData(-5f, true)]
    [InlineData(-5.001f, true)]
    [InlineData(-4.999f, false)]
    public void Respawnable_AtOrBelowTheLimit_ComesBackToTheNearestPoint(float y, bool sentBack)
    {
        Register(new Vector3(1f, 2f, 3f));
        var r = Faller(y, -5f, body: false);
        Frames(1);
        Assert.Equal(sentBack ? new Vector3(1f, 2f, 3f) : new Vector3(0f, y, 0f), r.Transform.Position);
    }

    private static readonly Vector3 Start = new(0f, 1f, -12f), Far = new(0f, 1f, 9f), Mid = new(0f, 1f, -2f);

    public static TheoryData<Vector3[], Vector3, Vector3> BehindTheFall => new()
    {
        // Respawn points reached since the start (latest last), where it fell, where it comes back.
        { [], new(0f, -4f, 8f), Start },            // nothing reached: the start, however far along the fall
        { [Far], new(2f, -4f, 4f), Start },         // reached the far side, then fell short of it: not forward
        { [Far], new(0f, -4f, 14f), Far },          // fell off beyond the far point
        { [Mid, Far], new(0f, -4f, 4f), Mid },      // the latest point that is not ahead of the fall
        { [Far, Mid], new(0f, -4f, 14f), Mid },     // came back to the middle after the far side: the latest wins
        { [Far], new(21f, -4f, -12f), Far },        // as far from the start sideways: distance counts, not the axis
    };

    [Theory]
    [MemberData(nameof(BehindTheFall))]
    public void ComeBack_IsTheLatestReachedPointNotAheadOfTheFall_ElseTheStart(Vector3[] reached, Vector3 fall, Vector3 expected) =>
        Assert.Equal(expected, Respawnable.Behind(Start, reached, fall));

    [Fact]
    public void PlacedObject_ComesBackAtItsStart_UntilItReachesAPoint_AndThePointNeverCompetesWithTheFallback()
    {
        // Placed nearer the fallback point (6, 1, -10) than its start point: it still comes back at its start.
        Register(Start, Far);
        var r = Faller(0f, -4f, body: false);
        r.Transform.Position = new Vector3(5f, 0f, -11f);
        r.Placed();
        Frames(1);
        r.Transform.Position = new Vector3(1f, -4f, 2f); // off the bridge, nearer the far point
        Frames(1);
        Assert.Equal(Start, r.Transform.Position);

        r.Transform.Position = new Vector3(1f, 0.2f, 8f); // reaches the far point
        Frames(1);
        r.Transform.Position = new Vector3(1f, -4f, 15f);
        Frames(1);
        Assert.Equal(Far, r.Transform.Position);

        // Placed again (the next level): what it reached before is forgotten.
        r.Transform.Position = new Vector3(0f, 0f, -13f);
        r.Placed();
        r.Transform.Position = new Vector3(1f, -4f, 15f);
        Frames(1);
        Assert.Equal(Start, r.Transform.Position);
    }

    [Fact]
    public void PlacedObject_ReachingThePointsForTheFirstTime_AllocatesNothing()
    {
        Vector3[] points = [Start, new(0f, 1f, -7f), Mid, new(0f, 1f, 3f), Far, new(0f, 1f, 14f)];
        Register(points);
        var r = Faller(0f, -4f, body: false);
        r.Transform.Position = Start;
        r.Placed();
        Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in points)
        {
            r.Transform.Position = p;
            Frames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        r.Transform.Position = new Vector3(0f, -4f, 20f);
        Frames(1);
        Assert.Equal(points[^1], r.Transform.Position);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Respawn_WithABody_HoldsItKinematicToTheFrameEnd_ThenPlaysTheEffectOnce()
    {
        Register(new Vector3(0f, 3f, 0f));
        var r = Faller(-20f, -10f, body: true);
        var fx = new GameObject("FX").AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Loop = false;
        // Five seconds are 250 frames at 0.02 s, so the effect cannot run out by itself within
        // this test.
        fx.Duration = 5f;
        r.respawnFX = fx;
        var rb = r.GetComponent<Rigidbody>()!;
        bool kinematicDuringFrame = false;
        var probe = r.GameObject.AddComponent<LateProbe>();
        // The body is kinematic only within the frame, and by the time Frames returns that is
        // over. The probe looks during LateUpdate, and the |= keeps a true once seen.
        probe.Check = () => kinematicDuringFrame |= rb.IsKinematic;

        Frames(1);
        Assert.True(kinematicDuringFrame);
        Assert.False(rb.IsKinematic);
        Assert.True(fx.IsPlaying);
        Assert.Equal(new Vector3(0f, 3f, 0f), r.Transform.Position);

        // The limit check goes on each frame. Clearing the effect and running 5 more frames would
        // reveal a second Play.
        fx.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Frames(5);
        Assert.False(fx.IsPlaying); // played once, not every frame
    }

    [Fact]
    public void TriggerVolume_SendsBackRespawnablesOnItsLayers_Only()
    {
        Register(new Vector3(0f, 3f, 5f));
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        // The mask has just bit 8 set, so layer 8 matches and layer 9 does not.
        zone.AddComponent<TriggerRespawn>().whatIsPlayer = 1 << 8;

        // A limit of -100 keeps the height check out of play, which leaves the trigger as the
        // cause of any respawn.
        var player = Faller(0f, -100f, body: true);
        player.GameObject.Layer = 8;
        var prop = Faller(0f, -100f, body: true);
        prop.GameObject.Layer = 9;
        // The box reaches 2 units to each side, so at 1.5 the prop is inside the zone and is
        // spared because of its layer alone.
        prop.Transform.Position = new Vector3(1.5f, 0f, 0f);
        Frames(3);

        Assert.Equal(new Vector3(0f, 3f, 5f), player.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), prop.Transform.Position);
    }

    private sealed class LateProbe : Component
    {
        public Action? Check;
        protected override void LateUpdate() => Check?.Invoke();
    }
}
