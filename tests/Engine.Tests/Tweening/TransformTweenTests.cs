/*
 * Checks what tweens do to a transform's position, rotation and scale by driving the engine loop
 * by hand in fixed time steps. A test starts a tween on the shared `_t`, lets time pass, usually
 * through `Steps`, and compares the transform with a value worked out from the elapsed time. Many
 * tests set linear easing so that the share of time passed is also the share of the way covered.
 * Two tests count allocated bytes as well, which needs an earlier round to have warmed the tween
 * pool.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TransformTweenTests : LoopFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no movement carries over from one
    /// test to the next.
    /// </summary>
    private readonly Transform _t = new GameObject("t").Transform;

    /// <summary>
    /// With the default step of 0.1 s, a 0.2 s tween is half way after one step and at its end
    /// after two.
    /// </summary>
    private void Steps(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveAndLocalMove_UseTheirSpaces_AndSnappingRounds()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // `false` keeps the local position, so `_t` lands at world (10, 0, 0) and the two spaces
        // differ by 10 on X from here on.
        _t.SetParent(parent, false);
        _t.DOLocalMove(new Vector3(0, 2.6f, 0), 0.2f, snapping: true).SetEase(Ease.Linear);
        Steps(1);
        Assert.Equal(1f, _t.LocalPosition.Y); // 1.3 rounds to 1
        Steps(1);
        Near(new Vector3(10, 3, 0), _t.Position);

        _t.DOMove(Vector3.Zero, 0.2f);
        Steps(2);
        Near(Vector3.Zero, _t.Position);
        Near(new Vector3(-10, 0, 0), _t.LocalPosition);
    }

    [Fact]
    public void MoveX_ChangesOneAxis_OthersFollowLiveChanges()
    {
        // X runs from 0 to 4 in four steps. The Y written half way must survive; a tween that
        // wrote back a whole vector remembered from its start would pull Y down to 0 again.
        _t.DOMoveX(4f, 0.4f).SetEase(Ease.Linear);
        Steps(2);
        _t.Position = new Vector3(_t.Position.X, 5f, 0f);
        Steps(2);
        Near(new Vector3(4, 5, 0), _t.Position);
    }

    [Fact]
    public void Rotate_TurnsTheShortWay()
    {
        // From 350° to 10° is a turn of 20° through 0°. Blending the raw angles would give (350 +
        // 10) / 2 = 180° half way and face backwards.
        _t.Rotation = MathUtil.Euler(0, 350, 0);
        _t.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Steps(5);
        // Half way is 0°, not 180°.
        Assert.True(Vector3.Distance(_t.Forward, Vector3.UnitZ) < 1e-3f, $"forward {_t.Forward}");
        Steps(5);
        Assert.True(MathUtil.Angle(_t.Rotation, MathUtil.Euler(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void LocalRotate_BeyondAFullTurn_TurnsEachAngle()
    {
        // 540° ends in the same orientation as 180°, so a shortest-way blend would stand at 90°
        // here and face +X. Turning the full angle gives 270°, which faces -X.
        _t.DOLocalRotate(new Vector3(0, 540, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Steps(5); // 270°
        Near(new Vector3(-1, 0, 0), _t.Forward);
    }

    [Fact]
    public void LookAt_FacesThePointReadWhenTheTweenStarts()
    {
        _t.DOLookAt(new Vector3(0, 0, -5), 0.5f);
        // Seen from (5, 0, 0) the point lies along (-5, 0, -5). A direction taken at the call,
        // from the origin, would have been (0, 0, -5).
        _t.Position = new Vector3(5, 0, 0); // moved before the first update
        Steps(5);
        Near(Vector3.Normalize(new Vector3(-5, 0, -5)), _t.Forward);
    }

    [Fact]
    public void Scale_UniformAndPerAxis()
    {
        _t.DOScale(3f, 0.2f);
        Steps(2);
        Near(new Vector3(3), _t.LocalScale);
        _t.DOScale(new Vector3(1, 2, 4), 0.2f);
        Steps(2);
        Near(new Vector3(1, 2, 4), _t.LocalScale);
    }

    [Fact]
    public void MoveAndScale_FromTheirValues_LeaveNoTransformBehindForTheNextValueTween_AndMakeOnlyTheirHandle()
    {
        _t.LocalScale = new Vector3(2);
        _t.DOScale(4f, 0.2f).From();
        Assert.Equal(new Vector3(4), _t.LocalScale);   // a from-tween shows its start at once
        Steps(2);
        Near(new Vector3(2), _t.LocalScale);

        // The next value tween reuses the pooled record: it moves its own value, not the transform.
        Vector3 value = Vector3.Zero;
        DOTween.To(() => value, v => value = v, new Vector3(7), 0.2f);
        Steps(2);
        Near(new Vector3(7), value);
        Near(new Vector3(2), _t.LocalScale);

        // These three moves run to their end first, so that the three measured below can reuse
        // pooled records and the count shows the cost per handle.
        for (int i = 0; i < 3; i++) _t.DOMove(new Vector3(i), 0.1f);
        Steps(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) _t.DOMove(new Vector3(i), 0.1f);
        long perTween = (GC.GetAllocatedBytesForCurrentThread() - before) / 3;
        Steps(2);
        Near(new Vector3(2), _t.Position);
        // The handle alone; a getter and setter closing over the transform would add well over 100 bytes.
        Assert.True(perTween <= 48, $"{perTween} bytes a tween");
    }

    [Fact]
    public void AxisAndRotationTweens_FollowTheTransform_AndAllocateNothingOnceWarm()
    {
        void Tweens()
        {
            _t.DOMoveY(2f, 0.2f).SetEase(Ease.Linear).SetRecyclable();
            _t.DOLocalMoveX(-1f, 0.2f).SetEase(Ease.Linear).SetRecyclable();
            _t.DOScaleZ(3f, 0.2f).SetEase(Ease.Linear).SetRecyclable();
            _t.DOLocalRotate(new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Linear).SetRecyclable();
        }
        Tweens();
        // Half way, local X is -0.5, Y is 1, scale Z has gone from 1 to 2 and the yaw is 45°. The
        // four tweens share one transform, so none may overwrite what another one drives.
        Steps(1);
        Near(new Vector3(-0.5f, 1f, 0f), _t.Position);
        Assert.Equal(2f, _t.LocalScale.Z, 3);
        Assert.True(MathUtil.Angle(_t.LocalRotation, MathUtil.Euler(0, 45, 0)) < 0.01f);
        Steps(2);
        Near(new Vector3(-1f, 2f, 0f), _t.Position);
        Assert.True(MathUtil.Angle(_t.LocalRotation, MathUtil.Euler(0, 90, 0)) < 0.01f);
        void More()
        {
            Tweens();
            _t.DORotate(new Vector3(0, 10, 0), 0.2f, RotateMode.FastBeyond360).SetRecyclable();
            _t.DORotateQuaternion(Quaternion.Identity, 0.2f).SetRecyclable();
            Steps(3);
        }
        More();
        // The runtime may allocate once on this thread while it recompiles: one clean round of three is the proof.
        long allocated = long.MaxValue;
        // `long.MaxValue` lets the first round run; the loop ends at the first round that
        // allocates nothing.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            More();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void PunchScale_SwingsAndSettlesExactlyOnTheStart(float elasticity)
    {
        _t.LocalScale = new Vector3(2);
        _t.DOPunchScale(new Vector3(1), 0.5f, 10, elasticity).SetEase(Ease.Linear);
        float max = 0f, min = 10f;
        // Thirty steps of 1/60 s make up the 0.5 s duration, so the last one has to bring back
        // scale 2 exactly.
        for (int i = 0; i < 30; i++)
        {
            Loop.Step(1 / 60.0);
            max = MathF.Max(max, _t.LocalScale.X);
            min = MathF.Min(min, _t.LocalScale.X);
        }
        Assert.Equal(new Vector3(2), _t.LocalScale);
        Assert.True(max > 2.8f, $"peak {max}");
        // With elasticity 0 the scale swings above its start but not below it; with 1 it also
        // swings under, past 1.5.
        if (elasticity == 0f) Assert.Equal(2f, min, 4);
        else Assert.True(min < 1.5f, $"low {min}");
    }

    [Fact]
    public void PunchPositionAndRotation_ReturnToTheStart()
    {
        _t.LocalPosition = new Vector3(1, 1, 1);
        _t.LocalRotation = MathUtil.Euler(0, 30, 0);
        _t.DOPunchPosition(new Vector3(0, 1, 0), 0.3f);
        _t.DOPunchRotation(new Vector3(0, 0, 20), 0.3f);
        Steps(1);
        Assert.NotEqual(new Vector3(1, 1, 1), _t.LocalPosition);
        Steps(3);
        Assert.Equal(new Vector3(1, 1, 1), _t.LocalPosition);
        Assert.True(MathUtil.Angle(_t.LocalRotation, MathUtil.Euler(0, 30, 0)) < 0.01f);
    }

    [Fact]
    public void Jump_HopsToTheEnd_WithArcsOfTheGivenHeight()
    {
        var jump = _t.DOJump(new Vector3(4, 0, 0), 2f, 2, 1f);
        Assert.IsType<Sequence>(jump);
        float highest = 0f;
        var path = new List<Vector3>();
        // Twenty steps of 0.05 s play the whole second, and `path[i]` is the position at (i + 1) *
        // 0.05 s. A hop lasts 0.5 s, so index 4 is the top of the first and index 9 its landing.
        for (int i = 0; i < 20; i++)
        {
            Loop.Step(0.05);
            highest = MathF.Max(highest, _t.Position.Y);
            path.Add(_t.Position);
        }
        Assert.Equal(new Vector3(4, 0, 0), _t.Position);
        Assert.Equal(2f, highest, 3);
        Assert.Equal(0f, path[9].Y, 3); // landed between the two hops
        Assert.Equal(2f, path[4].Y, 3);
    }

    [Fact]
    public void Jump_EaseOnTheSequence_EasesTheWholeJump()
    {
        // InQuad at half time gives 0.5 * 0.5 = 0.25, so X is 1 of 4; an uneased jump would be at
        // 2.
        _t.DOLocalJump(new Vector3(4, 0, 0), 1f, 1, 1f).SetEase(Ease.InQuad);
        Steps(5);
        Assert.Equal(1f, _t.LocalPosition.X, 3);
    }

    [Fact]
    public void Path_MovesAtConstantSpeedThroughWaypoints()
    {
        // The path begins at the transform's own position, which makes two legs of 2 units, 4 in
        // all. After 0.5 s it has covered 2 units, and after 0.8 s 3.2 units, which is 1.2 along
        // the second leg.
        var points = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2) };
        _t.DOPath(points, 1f).SetEase(Ease.Linear);
        Steps(5);
        Near(new Vector3(2, 0, 0), _t.Position);
        Steps(3);
        Near(new Vector3(2, 0, 1.2f), _t.Position);
        Steps(2);
        Near(new Vector3(2, 0, 2), _t.Position);
    }

    [Fact]
    public void TweensOnATransform_AreFoundByIt_AndCompletedBeforeANewPunch()
    {
        // A row that is still punching is finished first, so the next punch starts from its resting scale.
        _t.DOPunchScale(new Vector3(0.5f), 0.2f);
        Steps(1);
        Assert.NotEqual(Vector3.One, _t.LocalScale);
        // The return value counts the tweens completed. The punch is killed by its completion, so
        // `IsTweening` finds nothing afterwards.
        Assert.Equal(1, _t.DOComplete(withCallbacks: false));
        Assert.Equal(Vector3.One, _t.LocalScale);
        Assert.False(DOTween.IsTweening(_t));
    }
}
