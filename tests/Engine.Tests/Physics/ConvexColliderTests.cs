using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ConvexColliderTests : PhysicsFixture
{
    // A wedge: a 2 x 2 square at z = 0 narrowing to an edge at z = 4 (the field of a camera seen from the side).
    private static readonly Vector3[] Wedge =
    [
        new(-1f, -1f, 0f), new(1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f),
        new(-0.01f, -1f, 4f), new(0.01f, -1f, 4f), new(-0.01f, 1f, 4f), new(0.01f, 1f, 4f),
    ];

    private static ConvexCollider Make(Vector3 position, bool trigger = false)
    {
        var go = new GameObject("Wedge");
        go.Transform.Position = position;
        var c = go.AddComponent<ConvexCollider>();
        c.Points = Wedge;
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void Bounds_AndClosestPoint_FollowTheHull()
    {
        var c = Make(new Vector3(10f, 0f, 0f));
        Assert.Equal(new Vector3(10f, 0f, 2f), c.Bounds.Center);
        Assert.Equal(new Vector3(2f, 2f, 4f), c.Bounds.Size);
        var inside = new Vector3(10f, 0.5f, 1f);
        Assert.Equal(inside, c.ClosestPoint(inside));
        // Beside the narrow end: the closest point lies on the slanted side, not on the bounding box.
        var p = c.ClosestPoint(new Vector3(11f, 0f, 3f));
        Assert.True(Vector3.Distance(new Vector3(10.3005f, 0f, 2.8268f), p) < 2e-3f, $"{p}");
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f) + new Vector3(1f, 0f, 0f), c.ClosestPoint(new Vector3(13f, 0f, -0f))) < 1e-3f);
    }

    [Fact]
    public void Trigger_ReportsABodyInsideTheHull_NotOneInsideOnlyItsBox()
    {
        var zone = Make(Vector3.Zero, trigger: true);
        var log = zone.GameObject.AddComponent<ContactRecorder>();
        var body = Ball("Body", new Vector3(0.9f, 0f, 3.5f), radius: 0.2f);
        body.GetComponent<Rigidbody>()!.IsKinematic = true;
        Frames(2);
        Assert.Empty(log.Events); // in the bounding box, outside the wedge
        body.Transform.Position = new Vector3(0f, 0f, 1f);
        Frames(2);
        Assert.Equal("TriggerEnter:Body", log.Events[0]);
    }

    [Fact]
    public void TooFewPoints_AreRefusedWithTheCount()
    {
        var c = new GameObject("c").AddComponent<ConvexCollider>();
        var ex = Assert.Throws<ArgumentException>(() => c.Points = [Vector3.Zero, Vector3.One, Vector3.UnitX]);
        Assert.Contains("at least 4 points, not 3", ex.Message);
    }
}
