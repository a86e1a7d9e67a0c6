using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class RecyclableTweenTests : LoopFixture
{
    private float _a, _b;

    private void Steps(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    public enum End { Kill, KillCompleting, Complete, AutoKillAtTheEnd, TargetDestroyed }

    [Theory]
    [InlineData(End.Kill)]
    [InlineData(End.KillCompleting)]
    [InlineData(End.Complete)]
    [InlineData(End.AutoKillAtTheEnd)]
    [InlineData(End.TargetDestroyed)]
    public void RecyclableHandle_GoesToTheNextTweenOnceItsTweenEnds_WhichStartsLikeANewOne(End end)
    {
        var target = new GameObject("target");
        int oldCalls = 0;
        Action old = () => oldCalls++;
        var first = DOTween.To(() => _a, v => _a = v, 3f, 0.2f)
            .SetRecyclable().SetDelay(0.3f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.InExpo).SetUpdate(true)
            .SetTarget(target).SetId("old").SetAutoKill(end == End.AutoKillAtTheEnd)
            .OnStart(old).OnUpdate(old).OnComplete(old).OnKill(old).OnStepComplete(old).OnRewind(old).OnPlay(old).OnPause(old);
        Steps(4);
        switch (end)
        {
            case End.Kill: first.Kill(); break;
            case End.KillCompleting: first.Kill(complete: true); break;
            case End.Complete: first.SetAutoKill(true).Complete(); break;
            case End.AutoKillAtTheEnd: Steps(10); break;
            case End.TargetDestroyed: EngineObject.Destroy(target); break;
        }
        // A destroyed target is noticed at the next update, and the handle goes back in the one that notices.
        Steps(2);
        int callsAtEnd = oldCalls;

        // The next tween made gets the handle; one made beside it on a brand-new handle must play exactly alike.
        Loop.Time.TimeScale = 0.5f;
        _a = _b = 0f;
        var reused = DOTween.To(() => _a, v => _a = v, 10f, 1f);
        var fresh = DOTween.To(() => _b, v => _b = v, 10f, 1f);
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        Assert.Equal((0f, 1, null, null), (reused.Delay(), reused.Loops(), reused.Target, reused.Id));
        Assert.False(DOTween.IsTweening("old"));
        for (int i = 0; i < 25; i++)
        {
            Steps(1);
            Assert.Equal(_b, _a);
            Assert.Equal(fresh.IsActive(), reused.IsActive());
        }
        Assert.Equal(10f, _a);
        Assert.Equal(callsAtEnd, oldCalls);
    }

    [Fact]
    public void Handles_AreReusedByTheirOwnKind_AndAReusedHandleIsNotRecyclableUnlessMarkedAgain()
    {
        var t = new GameObject("t").Transform;
        var call = DOVirtual.DelayedCall(0.1f, () => { }).SetRecyclable();
        var move = t.DOMove(Vector3.One, 0.1f).SetRecyclable();
        var nested = t.DOScale(2f, 0.1f).SetRecyclable();
        var seq = DOTween.Sequence().Append(nested).SetRecyclable();
        Steps(3);

        var seq2 = DOTween.Sequence();
        Assert.Same(seq, seq2);
        // Tweeners come back last-in first-out: the nested one went back with its sequence, after the move.
        var second = t.DOMove(Vector3.Zero, 0.1f);
        var third = t.DOMove(Vector3.Zero, 0.1f);
        var call2 = DOVirtual.DelayedCall(0.1f, () => { });
        Assert.Equal((nested, move, call), (second, third, call2));

        // Unmarked this time: once they end, they stay dead handles.
        Steps(3);
        Assert.False(second.IsActive());
        var later = t.DOMove(Vector3.One, 0.1f);
        Assert.DoesNotContain(later, new Tween[] { second, third });
        Assert.NotSame(call2, DOVirtual.DelayedCall(0.1f, () => { }));
        Assert.NotSame(seq2, DOTween.Sequence());
        second.Kill();
        third.Kill();
        Assert.True(later.IsActive());

        var kept = t.DOMove(Vector3.One, 0.1f).SetRecyclable().SetRecyclable(false);
        Steps(3);
        Assert.NotSame(kept, t.DOMove(Vector3.One, 0.1f));
    }

    [Fact]
    public void RecyclableTweensAndSequences_AllocateNothingOnceWarm()
    {
        var t = new GameObject("t").Transform;
        Action nothing = () => { };
        void Burst()
        {
            DOTween.Sequence().SetRecyclable()
                .Append(t.DOScale(1.2f, 0.1f).SetEase(Ease.OutBack).SetRecyclable())
                .AppendInterval(0.1f)
                .Join(t.DOMove(Vector3.One, 0.1f).SetRecyclable())
                .AppendCallback(nothing)
                .SetTarget(t);
            t.DOPunchScale(new Vector3(0.5f), 0.2f, 10, 1f).SetRecyclable();
            DOVirtual.DelayedCall(0.1f, nothing).SetRecyclable();
        }
        Burst();
        Steps(5);
        // The runtime may allocate once on this thread while it recompiles: one clean round of three is the proof.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Burst();
            Steps(5);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Capacity_LetsTheFirstBurstOfEveryKindAllocateNothing()
    {
        static void Burst(Transform t, Light light, Action call)
        {
            var seq = DOTween.Sequence().SetTarget(t);
            for (int i = 0; i < 6; i++) seq.Join(t.DOScale(1f + i, 0.1f).SetEase(Ease.OutBack));
            seq.AppendCallback(call);
            for (int i = 0; i < 6; i++) t.DOPunchScale(new Vector3(0.5f), 0.2f, 10, 1f);
            t.DOLocalRotate(new Vector3(0, 90, 0), 0.2f);
            light.DOIntensity(5f, 0.1f);
            light.DOColor(Color.Red, 0.1f);
            DOVirtual.DelayedCall(0.1f, call);
            DOVirtual.Float(0f, 1f, 0.1f, static _ => { });
        }
        int calls = 0;
        Action call = () => calls++;
        // Each round in a loop of its own, so each burst is a first one. The runtime may allocate once on this thread
        // while it compiles or recompiles code run for the first times: one clean round of three is the proof.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(0.1), Logger = new Logger(Capture), Seed = 1 });
            loop.Run(() =>
            {
                var t = new GameObject("t").Transform;
                var light = new GameObject("flash").AddComponent<Light>();
                // 16 tweens and a delayed call alive at once, one sequence: exactly the burst.
                DOTween.SetTweensCapacity(17, 1);
                loop.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Burst(t, light, call);
                for (int i = 0; i < 4; i++) loop.Step();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
        }
        Assert.Equal(0, allocated);
        Assert.True(calls >= 2);
    }
}
