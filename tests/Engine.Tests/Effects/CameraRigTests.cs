/*
 * Covers camera shake and group framing. An ImpulseSource hands its impulse to the loop's
 * ImpulseManager, and a camera with an ImpulseListener shows the displacement as a shake offset
 * kept apart from its transform. A TargetGroup reduces weighted members to a centre and a radius,
 * and GroupFramingCamera moves the camera so that the members stay visible. The tests read the
 * results after stepping frames, or ask the manager and the group directly.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Effects;

public sealed class CameraRigTests : LoopFixture
{
    private Camera MainCamera()
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 5f, -10f);
        go.Transform.LookAt(Vector3.Zero);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Impulse_ShakesTheListenerCameraForItsDuration_ThenStops()
    {
        var cam = MainCamera();
        cam.GameObject.AddComponent<ImpulseListener>();
        var src = new GameObject("Player").AddComponent<ImpulseSource>();
        src.Duration = 0.3f;
        var before = cam.Transform.Position;

        src.GenerateImpulse();
        float peak = 0f;
        for (int i = 0; i < 15; i++)
        {
            Frames(1);
            // The shake varies over time and a single sample might catch it near zero, so the
            // largest offset of all the frames is kept.
            peak = MathF.Max(peak, cam.ShakePosition.Length());
        }
        Assert.True(peak > 0.05f, $"peak shake {peak}");
        Assert.Equal(before, cam.Transform.Position); // gameplay never sees the shake
        Run(0.2);
        Assert.Equal(Vector3.Zero, cam.ShakePosition);
        // An expired impulse must also leave the manager's list, or finished shakes would pile up
        // there.
        Assert.Empty(ImpulseManager.Of(Loop).Active);
    }

    [Fact]
    public void Impulse_FadesWithDistanceBeyondTheImpactRadius()
    {
        var src = new GameObject("Cannon").AddComponent<ImpulseSource>();
        src.ImpactRadius = 1f;
        src.DissipationDistance = 4f;
        src.Shape = ImpulseShape.Bump;
        src.GenerateImpulse();
        var im = ImpulseManager.Of(Loop);
        // The moment is passed in, so all three distances are compared at the same point of the
        // impulse without running a frame.
        float t = Time.TotalTime + 0.15f;
        float near = im.Displacement(Vector3.Zero, t).Length();
        // Fading starts at radius 1 and ends at 1 + 4 = 5. Distance 3 is therefore part way down
        // and 6 gets nothing.
        float mid = im.Displacement(new Vector3(3f, 0f, 0f), t).Length();
        float far = im.Displacement(new Vector3(6f, 0f, 0f), t).Length();
        Assert.True(near > mid && mid > 0f && far == 0f, $"{near} {mid} {far}");
    }

    [Fact]
    public void TargetGroup_CentreAndRadiusFollowTheWeights()
    {
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.Position = new Vector3(-4f, 0f, 0f);
        b.Position = new Vector3(4f, 0f, 0f);
        group.AddMember(a, 1f, 0.5f);
        group.AddMember(b, 1f, 0.5f);
        Assert.Equal(Vector3.Zero, group.Center);
        // Each member is 4 from the centre and has a radius of 0.5, so the group's radius is 4.5.
        Assert.Equal(4.5f, group.Radius, 4);

        // A member without weight counts for neither centre nor radius, so only A remains. The
        // change shows without a frame being run.
        group.Targets[1].Weight = 0f;
        Assert.Equal(a.Position, group.Center);
        Assert.Equal(0.5f, group.Radius, 4);

        group.Targets[0].Weight = 0f;
        Assert.True(group.IsEmpty);
        // With no weight left there is no average to take, and the group's own position stands in.
        Assert.Equal(group.Transform.Position, group.Center);
    }

    [Fact]
    public void FramingCamera_KeepsEveryMemberInView()
    {
        var cam = MainCamera();
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        var points = new[] { new Vector3(-6f, 0f, 2f), new Vector3(5f, 1f, -1f), new Vector3(0f, 0f, 8f) };
        foreach (var p in points)
        {
            var t = new GameObject("Member").Transform;
            t.Position = p;
            group.AddMember(t, 1f, 1f);
        }
        var rig = cam.GameObject.AddComponent<GroupFramingCamera>();
        rig.Group = group;
        // Without damping the rig does not ease towards its goal, so two frames are enough.
        rig.Damping = 0f;
        Frames(2);
        foreach (var p in points)
        {
            var v = cam.WorldToViewportPoint(p);
            // Z must be positive as well, because a point behind the camera can also project into
            // the 0 to 1 range.
            Assert.True(v.Z > 0 && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"{p} at viewport {v}");
        }
    }
}
