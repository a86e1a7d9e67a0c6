/*
 * Pins down the geometry rules that game code relies on: axis directions, Euler conversion,
 * parenting, look-at, child order and the scalar and vector helpers. The transform tests place
 * real objects in the fixture's loop and compare world and local values with results worked out by
 * hand. Near does the vector comparisons with a small tolerance, because rotations leave rounding
 * errors that exact equality would reject.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class TransformTests : LoopFixture
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_FollowTheGameConvention()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward); // turning right by 90° looks along +x
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward); // pitching down by 90° looks down
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 250f, 5f)]
    [InlineData(300f, 10f, 190f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Different angle triples can describe the same rotation, so the two quaternions are
        // compared by the angle between them and not by their x, y and z.
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Parenting_KeepsWorldPlacement_OrLocalValues()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new GameObject("c").Transform;
        child.Position = new Vector3(10, 0, 5);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Position);
        // The child lies (0, 0, 5) from the parent in world space. The parent's right axis points
        // along -z, so that is -5 along local x, and the scale of 2 halves it to -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);

        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // Local (0, 0, 1) is doubled to 2 and turned onto +x, giving 10 + 2 = 12.
        Near(new Vector3(12, 0, 0), other.Position); // forward of a turned, doubled parent
        Near(other.Position, parent.TransformPoint(other.LocalPosition));
        Near(other.LocalPosition, parent.InverseTransformPoint(other.Position));

        parent.Position = Vector3.Zero; // moving the parent moves cached children
        Near(new Vector3(2, 0, 0), other.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The offset to the target is (3, 0, 4), with length 5. It is level, so Up stays vertical.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void SiblingIndex_OrdersChildren()
    {
        var p = new GameObject("p").Transform;
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.SetParent(p);
        b.SetParent(p);
        // Moving b to the front pushes a from index 0 to 1.
        b.SetSiblingIndex(0);
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(a, p.Find("a"));
        // The parent may not become a child of its own child, as that would close a cycle.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    [Fact]
    public void MathHelpers_MatchTheirContracts()
    {
        Assert.Equal(0f, MathUtil.Clamp01(-3f));
        Assert.Equal(1f, MathUtil.Clamp01(3f));
        // Going from 5 to 355 is +350 the long way round; the shorter way is -10.
        Assert.Equal(-10f, MathUtil.DeltaAngle(5f, 355f), 3);
        Near(new Vector3(1, 0, 0), MathUtil.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        float v = 0f;
        float x = 0f;
        // The velocity in v must be carried from call to call. 300 steps of 1/60 make 5 seconds,
        // far more than the 0.3 smoothing time, so x has settled.
        for (int i = 0; i < 300; i++) x = MathUtil.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
        Assert.Equal(10f, x, 2);
    }
}
