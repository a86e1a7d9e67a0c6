/*
 * Builds single colliders in a physics world and checks the shapes they present: closest points,
 * world bounds, ray hits and refused sizes. Make places a turned, off-centre shape for the
 * theories that compare kinds, while the other tests build their own objects. Changes are read
 * back in two ways: some checks query straight after a change, with no step between, and the tests
 * with a child collider on a body run the loop first. Ray checks shoot down from y = 10, so the
 * top of a shape is 10 minus the hit distance.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ColliderTests : PhysicsFixture
{
    /// <summary>
    /// Gives the three kinds the same world centre (10, 1, 0). The local offset (0, 1, 0) lies on
    /// the turn's own axis, so the rotation leaves it alone. An unknown kind falls through to the
    /// capsule.
    /// </summary>
    private static Collider Make(string kind)
    {
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        go.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        switch (kind)
        {
            case "box":
                var box = go.AddComponent<BoxCollider>();
                // The 90° turn swaps the x and z extents, so the world box runs 8 to 12 in x, 0 to
                // 2 in y and -1 to 1 in z.
                box.Size = new Vector3(2f, 2f, 4f);
                box.Center = new Vector3(0f, 1f, 0f);
                return box;
            case "sphere":
                var s = go.AddComponent<SphereCollider>();
                s.Radius = 1f;
                s.Center = new Vector3(0f, 1f, 0f);
                return s;
            default:
                // Height 4 along local z, which the 90° turn lays along world x.
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 1f;
                // Height counts the round caps: 4 less two radii of 1 leaves a segment of length
                // 2, and the ends still reach x = 8 and x = 12.
                c.Height = 4f;
                c.Direction = 2;
                c.Center = new Vector3(0f, 1f, 0f);
                return c;
        }
    }

    // Box: 4 long along world x after the turn; sphere: radius 1; capsule: segment ±1 along x, radius 1. All centred at (10, 1, 0).
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box", new Vector3(10.5f, 1.5f, 0.5f), new Vector3(10.5f, 1.5f, 0.5f) },
        { "box", new Vector3(20f, 1f, 0f), new Vector3(12f, 1f, 0f) },
        { "box", new Vector3(10f, 5f, 5f), new Vector3(10f, 2f, 1f) },
        { "sphere", new Vector3(10.2f, 1.2f, 0f), new Vector3(10.2f, 1.2f, 0f) },
        { "sphere", new Vector3(10f, 1f, 3f), new Vector3(10f, 1f, 1f) },
        { "capsule", new Vector3(11.9f, 1f, 0f), new Vector3(11.9f, 1f, 0f) },
        { "capsule", new Vector3(15f, 1f, 0f), new Vector3(12f, 1f, 0f) },
        { "capsule", new Vector3(10.5f, 1f, -4f), new Vector3(10.5f, 1f, -1f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void ClosestPoint_InsideReturnsThePointItself_OutsideTheNearestSurfacePoint(string kind, Vector3 query, Vector3 expected)
    {
        // For the box the answer is the query clamped to its extents: (10, 5, 5) gives (10, 2, 1).
        // The capsule query at x = 11.9 lies beyond the segment's end at 11 but within its radius,
        // so it comes back unchanged.
        var c = Make(kind);
        AssertNear(expected, c.ClosestPoint(query), 1e-4f);
    }

    [Theory]
    [InlineData("box", 8f, 0f, -1f, 12f, 2f, 1f)]
    [InlineData("sphere", 9f, 0f, -1f, 11f, 2f, 1f)]
    [InlineData("capsule", 8f, 0f, -1f, 12f, 2f, 1f)]
    public void Bounds_AreWorldSpaceAndFollowTheTransform(string kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var c = Make(kind);
        AssertNear(new Vector3(x0, y0, z0), c.Bounds.Min, 1e-4f);
        AssertNear(new Vector3(x1, y1, z1), c.Bounds.Max, 1e-4f);
        AssertNear(new Vector3(10f, 1f, 0f), c.Bounds.Center, 1e-4f);
        // No step runs between this move and the next read, so Bounds must follow the transform by
        // itself.
        c.Transform.Position += new Vector3(0f, 0f, 5f);
        AssertNear(new Vector3(10f, 1f, 5f), c.Bounds.Center, 1e-4f);
    }

    [Fact]
    public void Scale_GrowsShapesAndBounds()
    {
        var go = new GameObject("Scaled");
        go.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        var box = go.AddComponent<BoxCollider>();
        AssertNear(new Vector3(2f, 3f, 2f), box.Bounds.Size, 1e-4f);
        var sphere = go.AddComponent<SphereCollider>();
        // A sphere cannot stretch unevenly, so it takes the largest scale factor: a diameter of 1
        // times 3, along the three axes.
        AssertNear(new Vector3(3f), sphere.Bounds.Size, 1e-4f);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // Box and sphere both top out at y = 1.5, so the ray travels 10 - 1.5 = 8.5 whichever it
        // meets first.
        Assert.Equal(8.5f, hit.Distance, 3);
    }

    [Fact]
    public void Colliders_SizeChangeAfterRegistration_ReshapesTheWorld()
    {
        var box = Box("Box", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        // The collider is already in the world, and the ray below follows without a step. The top
        // rises from 0.5 to 2, so the distance drops from 9.5 to 8.
        box.Size = new Vector3(1f, 4f, 1f);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void ACollider_SwitchedOffAndOn_OnABody_ComesBackWhereItIs_AtItsNewSize()
    {
        // A child sphere on a body, like a fist: switched off, moved and resized while off, switched on again.
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var fist = new GameObject("Fist");
        fist.Transform.SetParent(body.Transform, false);
        var sphere = fist.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        Run(0.1);
        float Top()
        {
            Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit));
            return 10f - hit.Distance;
        }
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out _));

        sphere.Enabled = false;
        // Moved while the collider is off, so switching it on must read the current transform
        // rather than the place where it left the world.
        fist.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        sphere.Enabled = true;
        Run(0.1);
        Assert.Equal(0.5f, Top(), 2);

        sphere.Enabled = false;
        sphere.Radius = 1f;
        sphere.Enabled = true;
        Run(0.1);
        Assert.Equal(1f, Top(), 2);
    }

    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 1f)]
    public void ATrigger_OnABody_ScaledWhileOffOrOn_TakesItsNewSize_WithoutAllocating(string kind, float top)
    {
        // A fist: a trigger on a body whose scale the punch animation changes, switched on and off by its events.
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var fist = new GameObject("Fist");
        fist.Transform.SetParent(body.Transform, false);
        fist.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Collider c = kind switch
        {
            "sphere" => fist.AddComponent<SphereCollider>(),
            "box" => fist.AddComponent<BoxCollider>(),
            _ => fist.AddComponent<CapsuleCollider>(),
        };
        // Upright, this capsule reaches half its height, 1, above its centre, which is the top
        // given in the inline data.
        if (c is CapsuleCollider capsule) { capsule.Radius = 0.5f; capsule.Height = 2f; }
        c.IsTrigger = true;
        Run(0.1);
        float Top()
        {
            Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit));
            return 10f - hit.Distance;
        }
        Assert.Equal(top, Top(), 2);

        c.Enabled = false;
        fist.Transform.LocalScale = new Vector3(2f);
        c.Enabled = true;
        Run(0.1);
        Assert.Equal(top * 2f, Top(), 2);

        // This time the scale changes while the collider is on, so the new size must arrive
        // without the help of a switch off and on.
        fist.Transform.LocalScale = new Vector3(1.5f);
        Run(0.1);
        Assert.Equal(top * 1.5f, Top(), 2);

        // Warm: a swing after swing at changing sizes makes no garbage (one clean round of three, as for queries).
        long allocated = long.MaxValue;
        // Starting from MaxValue lets the first round run. The loop stops at the first round that
        // allocates nothing, and the last figure is the one asserted.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                c.Enabled = false;
                // The off scales cycle through four values and the on scales through three, so
                // resizing happens in both states within a pass.
                fist.Transform.LocalScale = new Vector3(1f + 0.05f * (i % 4));
                Loop.Step();
                c.Enabled = true;
                fist.Transform.LocalScale = new Vector3(1.1f + 0.05f * (i % 3));
                Loop.Step();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Colliders_BadSizes_AreRefusedWithTheirName()
    {
        var go = new GameObject("Bad");
        // Assert.Throws hands back the exception, so its message can be searched for the name of
        // the refused property.
        Assert.Contains("radius", Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<SphereCollider>().Radius = -1f).Message);
        Assert.Contains("direction", Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<CapsuleCollider>().Direction = 3).Message);
        Assert.Contains("size", Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<BoxCollider>().Size = -Vector3.One).Message);
    }
}
