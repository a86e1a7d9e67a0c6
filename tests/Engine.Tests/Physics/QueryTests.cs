/*
 * Checks ray casts, sphere casts and sphere overlaps against small sets of colliders: what they
 * find, in what order, and what they leave out. The tests place shapes at known distances, so
 * expected hits follow from positions and radii. Queries that fill a caller's array return a
 * count, and just that many leading entries may be read. Masks and trigger settings narrow the
 * result, and results must not depend on the physics tree's own order.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class QueryTests : PhysicsFixture
{
    [Fact]
    public void Raycast_TwoBodiesInLine_HitsOnlyTheFirstAndReportsTheBodysTransform()
    {
        // A participant whose collider sits on a child object: the hit names the body's root.
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(0f, 0f, 4f);
        near.AddComponent<Rigidbody>().UseGravity = false;
        var part = new GameObject("NearBodyPart");
        part.Transform.SetParent(near.Transform, false);
        part.AddComponent<CapsuleCollider>();
        var far = Character("Far", new Vector3(0f, -1f, 8f));
        far.GetComponent<Rigidbody>()!.UseGravity = false;
        Frames(1);

        // The direction has length 2, yet the distance below is 3.5 in world units, so the length
        // of the direction does not scale the answer. The capsule at z = 4 has radius 0.5, which
        // puts its near face at 3.5.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit, 20f));
        Assert.Same(part.GetComponent<CapsuleCollider>(), hit.Collider);
        // The collider is on the child, but with a Rigidbody above it the hit gives the body's
        // transform.
        Assert.Same(near.Transform, hit.Transform);
        Assert.Same(near.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Equal(3.5f, hit.Distance, 3);
        AssertNear(new Vector3(0f, 0f, 3.5f), hit.Point, 1e-3f);
        AssertNear(new Vector3(0f, 0f, -1f), hit.Normal, 1e-3f);

        var hits = new RaycastHit[4];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 20f));
        // The nearest surface is 3.5 away, so a reach of 3 falls short.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3f));
    }

    [Fact]
    public void Raycast_StaticCollider_ReportsItsOwnTransformAndSkipsShapesAroundTheOrigin()
    {
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        // The ray starts inside this box. A shape that holds the origin is not reported, so the
        // wall behind it is the first hit.
        var around = Box("Around", Vector3.Zero, new Vector3(1f, 1f, 1f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        _ = around;
    }

    /// <summary>
    /// These names select the branch in the test's switch. A new name without a case of its own
    /// would run the overlap branch.
    /// </summary>
    public static TheoryData<string> Queries => new() { "Raycast", "RaycastNonAlloc", "SphereCastNonAlloc", "OverlapSphereNonAlloc" };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Query_LayerMask_SeesOnlyMaskedLayers(string query)
    {
        Ball("OnLayer8", new Vector3(0f, 0f, 3f), body: false, layer: 8);
        Ball("OnLayer9", new Vector3(0f, 0f, 6f), body: false, layer: 9);
        var hits = new RaycastHit[4];
        var cols = new Collider[4];
        // Runs the chosen query once and returns the names it found. The loops take the returned
        // count as their starting index and walk down, and the sort then makes the order
        // irrelevant.
        List<string> Names(int mask)
        {
            var names = new List<string>();
            switch (query)
            {
                case "Raycast":
                    if (Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f, mask)) names.Add(h.Collider.Name);
                    break;
                case "RaycastNonAlloc":
                    for (int i = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 20f, mask) - 1; i >= 0; i--) names.Add(hits[i].Collider.Name);
                    break;
                case "SphereCastNonAlloc":
                    for (int i = Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, Vector3.UnitZ, hits, 20f, mask) - 1; i >= 0; i--) names.Add(hits[i].Collider.Name);
                    break;
                default:
                    // Centred midway between the balls with radius 2, the sphere spans z = 2.5 to
                    // 6.5 and reaches both.
                    for (int i = Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 4.5f), 2f, cols, mask) - 1; i >= 0; i--) names.Add(cols[i].Name);
                    break;
            }
            names.Sort(StringComparer.Ordinal);
            return names;
        }

        bool nearestOnly = query == "Raycast";
        Assert.Equal(nearestOnly ? new[] { "OnLayer8" } : new[] { "OnLayer8", "OnLayer9" }, Names(Physics.AllLayers));
        // The ball on layer 8 stands in front, so the ray has to pass through a masked-out
        // collider to find the one behind it.
        Assert.Equal(new[] { "OnLayer9" }, Names(1 << 9));
        // The shift binds tighter than the or, so this is the Default mask joined with layer 8.
        Assert.Equal(new[] { "OnLayer8" }, Names(LayerMask.GetMask("Default") | 1 << 8));
        Assert.Empty(Names(1 << 3));
    }

    [Fact]
    public void OverlapSphereNonAlloc_FillsAtMostTheBufferAndAllocatesNothing()
    {
        // Even balls have a body that is put to sleep, odd ones have none, so the count covers
        // sleeping bodies and bare colliders alike.
        for (int i = 0; i < 10; i++) Ball("B" + i, new Vector3(i * 0.5f, 0f, 0f), 0.2f, body: i % 2 == 0).GetComponent<Rigidbody>()?.Sleep();
        Frames(1);
        var three = new Collider[3];
        // The return value is the number written, capped by the buffer, not the ten colliders in
        // reach.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, three));
        Assert.All(three, Assert.NotNull);
        var all = new Collider[16];
        Assert.Equal(10, Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, all));
        // Reaching into a collider counts; just apart does not.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-0.5f, 0f, 0f), 0.31f, all));
        // The first ball's surface is 0.5 - 0.2 = 0.3 from the query's centre, so 0.31 reaches it
        // and 0.29 does not.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(-0.5f, 0f, 0f), 0.29f, all));

        // The runtime itself may allocate on this thread once while it recompiles the query (tiering, under load);
        // an allocating query would show in every round, so one clean round of three is the proof.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int total = 0;
            for (int i = 0; i < 200; i++) total += Physics.OverlapSphereNonAlloc(new Vector3(i % 3, 0f, 0f), 0.8f, all);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Shows that the measured queries really found colliders. It comes after the reading,
            // so the assertion's own cost is not counted.
            Assert.True(total > 0);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Queries_HonourTriggerInteraction()
    {
        var zone = Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var cols = new Collider[2];
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 3f), 1f, cols, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // Changes the default for queries that pass no trigger setting. An explicit Collide still
        // finds the zone, just as an explicit Ignore skipped it while the default was on.
        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void SphereCastNonAlloc_ReportsBodiesAlongTheSweepAndThoseOverlappingTheStart()
    {
        Ball("AtStart", Vector3.Zero, 0.5f, body: false);
        Ball("Above", new Vector3(0.6f, 5f, 0f), 0.5f, body: false);
        Ball("Aside", new Vector3(3f, 5f, 0f), 0.5f, body: false);
        var hits = new RaycastHit[8];
        // Two radii of 0.5 meet when the centres pass within 1 of the path: Above is 0.6 to the
        // side and is hit, Aside is 3 away and is missed.
        int n = Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitY, hits, 10f);
        var names = hits.Take(n).Select(h => h.Collider.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Above", "AtStart" }, names);
        Assert.True(Physics.SphereCast(new Vector3(0.6f, 0f, 0f) + new Vector3(0f, 1.5f, 0f), 0.5f, Vector3.UnitY, out var first, 10f));
        Assert.Equal("Above", first.Collider.Name);
        // The sweep starts at y = 1.5 directly below the ball at 5, and the spheres touch when
        // their centres are 1 apart: 5 - 1.5 - 1 = 2.5.
        Assert.Equal(2.5f, first.Distance, 2);
    }

    [Fact]
    public void Queries_SeeCollidersAddedSinceTheLastStepAndNotDisabledOnes()
    {
        var ball = Ball("Ball", new Vector3(0f, 0f, 3f), body: false);
        // No frame runs in this test, so the query itself must take in colliders added or switched
        // off since the last step.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // Switched on again first, so that the miss below comes from the inactive object and not
        // from the disabled collider.
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        ball.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    // The tree's walk order is not the same from one process to the next, so answers must not follow it:
    // overlaps come in the order the colliders joined the world, cast hits nearest first.
    [Fact]
    public void Overlap_ManyColliders_AnswersInTheOrderTheyJoinedAndAShortBufferKeepsTheFirst()
    {
        var order = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Scattered so the tree groups them by place, not by age.
            float x = ((i * 7) % 12 - 6) * 0.4f, z = ((i * 5) % 12 - 6) * 0.4f;
            // Every third ball has a body, so joining order must hold across colliders with and
            // without one.
            order.Add(Ball("B" + i, new Vector3(x, 0f, z), radius: 0.2f, body: i % 3 == 0).Name);
        }
        Frames(1);
        var cols = new Collider[16];
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, cols);
        Assert.Equal(order, cols.Take(n).Select(c => c.Name));

        var few = new Collider[4];
        Assert.Equal(4, Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, few));
        Assert.Equal(order.Take(4), few.Select(c => c.Name));
    }

    [Theory]
    [InlineData("RaycastNonAlloc")]
    [InlineData("SphereCastNonAlloc")]
    public void Cast_ManyHits_ComeNearestFirstAndAShortBufferKeepsTheNearest(string query)
    {
        // Joins the world first but lies farthest away, so an answer in joining order would put it
        // at the front and fail.
        var far = Box("Far", new Vector3(0f, 0f, 9f), new Vector3(2f, 2f, 0.5f));
        var scattered = new[] { 6f, 2f, 8f, 3f, 5f, 4f, 7f };
        // The sideways shift of 0.2 is small against a width of 2, so the ray still crosses each
        // box. Their front faces are 1 apart, which leaves no ties in distance.
        foreach (var z in scattered) Box("At" + z, new Vector3(z % 2 == 0 ? 0.2f : -0.2f, 0f, z), new Vector3(2f, 2f, 0.5f));
        _ = far;
        Frames(1);
        int Cast(RaycastHit[] buf) => query == "RaycastNonAlloc"
            ? Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buf, 20f)
            : Physics.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitZ, buf, 20f);

        var hits = new RaycastHit[16];
        int n = Cast(hits);
        var expected = new[] { "At2", "At3", "At4", "At5", "At6", "At7", "At8", "Far" };
        Assert.Equal(expected, hits.Take(n).Select(h => h.Collider.Name));

        var three = new RaycastHit[3];
        // Three places for eight hits: the nearest three must be kept, whatever order the search
        // met them in.
        Assert.Equal(3, Cast(three));
        Assert.Equal(expected.Take(3), three.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Queries_BadArguments_AreRefusedClearly()
    {
        Assert.Throws<ArgumentNullException>(() => Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, null!));
        // A zero direction counts as a miss and does not throw, unlike the null buffer above and
        // the layer out of range below.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
        Assert.Contains("0 to 31", e.Message);
    }
}
