/*
 * Checks the life of a tween apart from any particular property: start, delay, loops, rewinding,
 * completion, killing, pooling and failures. Most tests create a tween on `_value` through
 * `FloatTo`, advance the loop with `Steps`, and compare the value, the callbacks that ran and the
 * state of the handle with what the elapsed time gives. A tween kills itself on completion unless
 * `SetAutoKill(false)` was set, so tests that rewind or replay a finished tween set it first.
 * Other tests reach tweens through a target or an id instead of a handle, or destroy the target
 * while its tweens are alive.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : LoopFixture
{
    /// <summary>
    /// The value that `FloatTo` reads and writes. It is 0 at the start of a test because xUnit
    /// makes a new instance for each one.
    /// </summary>
    private float _value;

    /// <summary>
    /// Linear, so the expected value is start + (end - start) * elapsed / duration. The getter
    /// reads the field when the tween asks for it, not when this method is called.
    /// </summary>
    private Tweener FloatTo(float end, float duration) => DOTween.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    private void Steps(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    [Fact]
    public void Tween_ReadsItsStartWhenItStarts_AndEndsExactlyOnTheEndValue()
    {
        bool completed = false;
        var t = FloatTo(10f, 1f).OnComplete(() => completed = true);
        _value = 2f; // changed before the first update: the tween starts from here
        // Half of the way from 2 to 10 is 6; a start read at creation, when the field was 0, would
        // give 5.
        Steps(5);
        Assert.Equal(6f, _value, 3);
        // This makes 1.1 s for a tween of 1 s. The spare step keeps rounding in the summed time
        // from leaving the tween just short of its end.
        Steps(6);
        Assert.Equal(10f, _value);
        Assert.True(completed);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        DOTween.To(() => _value, v => _value = v, 1f, 1f);
        Steps(5);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, _value, 3);
    }

    [Fact]
    public void Delay_HoldsTheStartValue_AndCallbacksRunInOrder()
    {
        var log = new List<string>();
        FloatTo(1f, 0.5f).SetDelay(0.3f)
            .OnStart(() => log.Add($"start {_value}"))
            .OnComplete(() => log.Add($"complete {_value}"));
        Steps(2);
        Assert.Empty(log);
        // At 0.4 s the 0.3 s delay is over and 0.1 s of the 0.5 s has played, hence 0.2. The log
        // holds "start 0" because `OnStart` runs before the first new value is written.
        Steps(2);
        Assert.Equal(new[] { "start 0" }, log);
        Assert.Equal(0.2f, _value, 3);
        Steps(5);
        Assert.Equal(new[] { "start 0", "complete 1" }, log);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void Loops_RestartYoyoAndIncremental(LoopType type, float[] expected)
    {
        int steps = 0;
        FloatTo(1f, 1f).SetLoops(2, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        // A sample is taken at 0.5, 1, 1.5 and 2 s. In the second loop Restart goes from 0 to 1
        // again, Yoyo runs from 1 back to 0, and Incremental adds the same change once more, from
        // 1 to 2.
        for (int i = 0; i < 4; i++)
        {
            Steps(5);
            seen.Add(_value);
        }
        // Restart shows the start of loop 2 exactly at the boundary.
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], seen[i], 3);
        // Two loops' worth of time has passed, yet the step callback is expected once, not twice.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void EndlessLoops_NeverComplete_AndCompleteStopsAtTheLoopEnd()
    {
        bool completed = false;
        var t = FloatTo(1f, 0.5f).SetLoops(-1).OnComplete(() => completed = true);
        // This is 20 s, or 40 loops of 0.5 s, without a completion. `Complete` then has to settle
        // on the end of a loop, since the tween has no last one.
        Steps(200);
        Assert.True(t.IsPlaying());
        Assert.False(completed);
        t.Complete();
        Assert.True(completed);
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void UnscaledTweens_RunUnderTimeScaleZero_ScaledOnesWait()
    {
        float scaled = 0f;
        DOTween.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear);
        FloatTo(1f, 0.5f).SetUpdate(true);
        Time.TimeScale = 0f;
        // The unscaled tween gets 0.3 of its 0.5 s while the scaled one gets none. At half speed
        // the next three steps are worth 0.15 s to the scaled tween, which is 0.3 of its duration.
        Steps(3);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.6f, _value, 3);
        Time.TimeScale = 0.5f;
        Steps(3);
        Assert.Equal(0.3f, scaled, 3);
    }

    [Fact]
    public void Rewind_IncludingDelay_RestoresTheStart_AndWaitsTheDelayAgain()
    {
        var t = FloatTo(1f, 0.5f).SetDelay(0.2f).SetAutoKill(false);
        // The delay of 0.2 s and the duration of 0.5 s end together at 0.7 s. Rewinding needs the
        // finished tween kept, hence `SetAutoKill(false)`.
        Steps(7);
        Assert.True(t.IsComplete());
        t.Rewind();
        Assert.Equal(0f, _value);
        Assert.False(t.IsPlaying());
        t.Play();
        Steps(2);
        Assert.Equal(0f, _value);
        // The first step after the delay covers 0.1 of 0.5 s and gives 0.2. Further down, a rewind
        // without the delay reaches the same value with a single step.
        Steps(1);
        Assert.Equal(0.2f, _value, 3);

        t.Rewind(includeDelay: false);
        t.Play();
        Steps(1);
        Assert.Equal(0.2f, _value, 3);
    }

    [Fact]
    public void PlayBackwards_FromTheEnd_ReturnsToTheStart_ThenForwardAgain()
    {
        var t = FloatTo(1f, 0.5f).SetAutoKill(false);
        Steps(6);
        Assert.Equal(1f, _value);
        t.PlayBackwards();
        // Playing back 0.2 of 0.5 s leaves 0.6. The four steps after that overshoot the start,
        // where the value must stop at 0 and the tween must pause rather than be killed.
        Steps(2);
        Assert.Equal(0.6f, _value, 3);
        Assert.True(t.IsBackwards());
        Steps(4);
        Assert.Equal(0f, _value);
        Assert.False(t.IsPlaying());
        t.PlayForward();
        Steps(6);
        Assert.Equal(1f, _value);
        Assert.True(t.IsComplete());
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 6f)]
    public void From_ShowsTheFromValueAtOnce_AndPlaysBackToWhereItWas(bool relative, float from)
    {
        // A panel that grows from nothing must not be drawn at full size in the frame it is made.
        _value = 2f;
        // The start becomes 0, or 4 + 2 = 6 when relative, and the end is the 2 held before the
        // call. Half way is therefore 1 or 4.
        var t = DOTween.To(() => _value, v => _value = v, relative ? 4f : 0f, 1f).SetEase(Ease.Linear).From(relative);
        Assert.Equal(from, _value);
        _value = 9f; // later changes are not the end value: it was read when From was called
        Steps(5);
        Assert.Equal((from + 2f) / 2f, _value, 3);
        Steps(6);
        Assert.Equal(2f, _value);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Complete_WithoutCallbacks_JumpsToTheEndSilently()
    {
        int completions = 0;
        var t = FloatTo(5f, 2f).OnComplete(() => completions++);
        Steps(1);
        t.Complete(withCallbacks: false);
        Assert.Equal(5f, _value);
        Assert.Equal(0, completions);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Complete_BeforeTheFirstUpdate_StillReadsTheStartValue()
    {
        _value = 3f;
        var t = FloatTo(5f, 2f).SetAutoKill(false);
        // No step has run, so `Complete` has to read the start value itself before it jumps to 5.
        // Without that, `Rewind` could not bring back 3.
        t.Complete();
        Assert.Equal(5f, _value);
        t.Rewind();
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void Restart_RunsAgainFromTheStart()
    {
        int starts = 0;
        var t = FloatTo(1f, 0.5f).SetAutoKill(false).OnStart(() => starts++);
        Steps(6);
        t.Restart();
        Steps(1);
        Assert.Equal(0.2f, _value, 3);
        Assert.True(t.IsPlaying());
        // `OnStart` ran in the first play and is not repeated by `Restart`.
        Assert.Equal(1, starts);
    }

    [Fact]
    public void TargetOperations_FindTweensByTargetOrId_AndIgnoreOthers()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // `DOMove` registers the transform as the tween's target, which is how the static calls
        // find it. The `FloatTo` tween below is reached by its id instead.
        var ta = a.DOMove(new Vector3(10, 0, 0), 1f);
        var tb = b.DOMove(new Vector3(10, 0, 0), 1f);
        var byId = FloatTo(1f, 1f).SetId("fade");
        Assert.True(DOTween.IsTweening(a));
        Steps(1);

        Assert.Equal(1, DOTween.Complete(a));
        Assert.Equal(new Vector3(10, 0, 0), a.Position);
        Assert.False(DOTween.IsTweening(a));
        Assert.True(tb.IsActive());

        Assert.Equal(1, DOTween.Kill("fade"));
        Assert.False(byId.IsActive());
        // `Complete` has already killed this tween, so the count is 0 and not an error.
        Assert.Equal(0, DOTween.Kill(a));
        Assert.False(ta.IsActive());
        Assert.Equal(1, b.DOKill());
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void TargetOperations_EachDoItsOwnWork_WithTheirFlag_AndAllocateNothing()
    {
        int completions = 0;
        Action completed = () => completions++;
        // The value runs through 3, held while paused, then 5, back to 0, and 2 after the restart.
        // The silent completion gives 10 with no callback. The second tween starts from that 10
        // and is killed with completion, which writes 4 and runs the callback once.
        FloatTo(10f, 1f).SetId("x").OnComplete(completed);
        Steps(3);
        Near(3f, _value);
        Assert.Equal(1, DOTween.Pause("x"));
        Steps(2);
        Near(3f, _value);
        Assert.Equal(1, DOTween.Play("x"));
        Steps(2);
        Near(5f, _value);
        Assert.Equal(1, DOTween.Rewind("x"));
        Near(0f, _value);
        Assert.Equal(1, DOTween.Restart("x"));
        Steps(2);
        Near(2f, _value);
        Assert.Equal(1, DOTween.Complete("x", withCallbacks: false));
        Assert.Equal((10f, 0), (_value, completions));
        FloatTo(4f, 1f).SetId("x").OnComplete(completed);
        Assert.Equal(1, DOTween.Kill("x", complete: true));
        Assert.Equal((4f, 1), (_value, completions));

        FloatTo(4f, 1f).SetId("x");
        // Lets the tween start before the measurement, and the calls above have already used each
        // operation once. `Complete` kills the tween, so the final `Kill` looks for an id that no
        // longer matches.
        Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        DOTween.Pause("x");
        DOTween.Play("x");
        DOTween.Restart("x");
        DOTween.Rewind("x");
        DOTween.Complete("x", withCallbacks: false);
        DOTween.Kill("x");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    [Fact]
    public void Callbacks_MayRestartOrKillTheirOwnTween()
    {
        int rounds = 0;
        Tweener? looping = null;
        // A `Restart` inside the completion callback must win over the automatic kill. Rounds end
        // after 2, 4 and 6 steps; the third does not restart, so the tween dies then.
        looping = FloatTo(1f, 0.2f).OnComplete(() => { if (++rounds < 3) looping!.Restart(); });
        float other = 0f;
        Tweener? selfKilled = null;
        // With the default OutQuad the value is 0.19 after one step and 0.36 after two, so the
        // kill comes in the second. The variable is declared first because the lambda refers to
        // the handle it is being attached to.
        selfKilled = DOTween.To(() => other, v => other = v, 1f, 1f).OnUpdate(() => { if (other > 0.3f) selfKilled!.Kill(); });
        Steps(10);
        Assert.Equal(3, rounds);
        Assert.False(looping.IsActive());
        Assert.False(selfKilled.IsActive());
        Assert.InRange(other, 0.3f, 0.5f);
    }

    [Fact]
    public void KillWithComplete_RunsTheCompletion()
    {
        bool done = false;
        var t = FloatTo(4f, 1f).OnComplete(() => done = true);
        t.Kill(complete: true);
        Assert.True(done);
        Assert.Equal(4f, _value);
    }

    [Fact]
    public void DestroyedTarget_KillsItsTweensWithoutTouchingIt()
    {
        var go = new GameObject("mover");
        int setterCalls = 0;
        int completes = 0;
        // The delegates name no object, so `SetTarget` is what ties this tween to the game
        // object's life.
        DOTween.To(() => 0f, _ => setterCalls++, 1f, 1f).SetTarget(go).OnComplete(() => completes++);
        var seq = DOTween.Sequence().Append(go.Transform.DOMoveX(5f, 1f)).SetTarget(go);
        Steps(2);
        int before = setterCalls;
        EngineObject.Destroy(go);
        Steps(1); // destroyed at the end of this frame
        // `Destroy` takes effect at the end of the frame, so the setter may still run during that
        // step. The count to hold steady is taken after it.
        int atDestroy = setterCalls;
        Steps(20);
        Assert.True(before > 0);
        Assert.Equal(atDestroy, setterCalls);
        Assert.Equal(0, completes);
        Assert.False(seq.IsActive());
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void DestroyedTarget_PausedTweensGoToo_AndCompletingThemLeavesTheObjectAlone()
    {
        var go = new GameObject("panel");
        var paused = go.Transform.DOMoveX(5f, 1f).SetAutoKill(false).Pause();
        var running = go.Transform.DOScale(2f, 1f);
        Steps(1);
        EngineObject.DestroyImmediate(go);
        // The transform is already destroyed, so completing must not write the end values X 5 and
        // scale 2 to it. The next step then drops both tweens, including the paused one that is
        // not killed on completion.
        DOTween.Complete(go.Transform);
        Assert.Equal(0f, go.Transform.Position.X);
        Assert.NotEqual(2f, go.Transform.LocalScale.X);
        Steps(1);
        Assert.False(paused.IsActive());
        Assert.False(running.IsActive());
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void NestedTweenOnADestroyedObject_IsSkipped_TheSequenceGoesOn()
    {
        var gone = new GameObject("gone").Transform;
        var stays = new GameObject("stays").Transform;
        bool done = false;
        // The sequence itself has no destroyed target here, so losing one nested tween must not
        // end it. Six steps in all cover both 0.2 s parts with time to spare.
        DOTween.Sequence().Append(gone.DOMoveX(5f, 0.2f)).Append(stays.DOMoveX(5f, 0.2f)).OnComplete(() => done = true);
        Steps(1);
        EngineObject.DestroyImmediate(gone.GameObject);
        Steps(5);
        Assert.True(done);
        Assert.Equal(5f, stays.Position.X);
    }

    [Fact]
    public void StaleHandle_AfterPoolReuse_DoesNotReachTheNewTween()
    {
        var old = FloatTo(1f, 0.1f);
        Steps(2);
        Assert.False(old.IsActive());
        float other = 0f;
        var fresh = DOTween.To(() => other, v => other = v, 1f, 1f);
        // The new tween may occupy the pooled record this old handle once pointed to. The calls
        // must have no effect, or `fresh` would be stopped or given three loops.
        old.Kill();
        old.Pause();
        old.SetEase(Ease.InBack).SetLoops(3);
        Assert.Equal(0f, old.ElapsedPercentage());
        Steps(1);
        Assert.True(fresh.IsPlaying());
        Assert.Equal(1, fresh.Loops());
        Tween? none = null;
        none.Kill(); // null handles are harmless too
    }

    [Fact]
    public void FailingSetter_KillsOnlyItsTween_AndIsLogged()
    {
        DOTween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        FloatTo(1f, 0.2f);
        // The exception must not escape the loop step, and the healthy tween must still finish in
        // the same frames.
        Steps(3);
        Assert.Equal(1f, _value);
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("setter broke"));
    }

    [Fact]
    public void ElapsedPercentage_CountsLoops()
    {
        var t = FloatTo(1f, 1f).SetLoops(4).SetAutoKill(false);
        Steps(10);
        // After 1 s one loop of four is done, so 0.25 overall. Without loops the figure is 0 and
        // not 1, because the boundary belongs to the start of the next loop.
        Assert.Equal(0.25f, t.ElapsedPercentage(), 3);
        Assert.Equal(0f, t.ElapsedPercentage(includeLoops: false), 3);
        Steps(5);
        Assert.Equal(0.375f, t.ElapsedPercentage(), 3);
        Assert.Equal(0.5f, t.ElapsedPercentage(false), 3);
        Steps(30);
        Assert.Equal(1f, t.ElapsedPercentage());
    }

    [Fact]
    public void BadSettings_AreRefusedWithClearMessages()
    {
        Assert.Contains("duration", Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, -1f)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetLoops(0));
        // NaN compares false with any number, so a plain `delay < 0` test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetDelay(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetEase((Ease)77));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetEase((Ease)(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(1f, 1f).SetEase((Ease)(Enum.GetValues<Ease>().Max() + 1)));
        // Every named ease is taken, the last one added included.
        foreach (var ease in Enum.GetValues<Ease>()) FloatTo(1f, 1f).SetEase(ease);
        Assert.Throws<ArgumentNullException>(() => DOTween.To(() => 0f, null!, 1f, 1f));
    }

    [Fact]
    public void NoLoop_EntryPointsExplainWhatIsMissing()
    {
        Loop.Dispose();
        var ex = Assert.Throws<InvalidOperationException>(() => DOVirtual.DelayedCall(0f, () => { }));
        Assert.Contains("engine loop", ex.Message);
    }

    [Fact]
    public void ZeroDuration_AppliesTheEndAtTheFirstUpdate()
    {
        bool done = false;
        FloatTo(3f, 0f).OnComplete(() => done = true);
        // Creating the tween writes nothing, even with no duration; the value arrives with the
        // first loop step.
        Assert.Equal(0f, _value);
        Loop.Step();
        Assert.Equal(3f, _value);
        Assert.True(done);
    }

    /// <summary>
    /// A record struct compares by value, which the exact check at the end of the blend test relies
    /// on.
    /// </summary>
    private readonly record struct Rgba(float R, float A);

    [Fact]
    public void OtherValueTypes_TweenThroughTheirOwnBlend()
    {
        var colour = new Rgba(1f, 1f);
        // The library gets its blend from the last argument, called with start, end and the eased
        // share of the way.
        DOTween.To(() => colour, c => colour = c, new Rgba(0f, 0f), 1f,
            static (a, b, t) => new Rgba(a.R + (b.R - a.R) * t, a.A + (b.A - a.A) * t)).SetEase(Ease.Linear);
        Steps(5);
        Assert.Equal(0.5f, colour.A, 3);
        Steps(5);
        Assert.Equal(new Rgba(0f, 0f), colour);
    }

    [Fact]
    public void VirtualFloat_HandsEveryValueToItsCallback()
    {
        var seen = new List<float>();
        DOVirtual.Float(10f, 20f, 0.3f, seen.Add).SetEase(Ease.Linear);
        // Three steps cover the 0.3 s and the fourth must add no call. The start value 10 is not
        // handed over; the first call already carries 13.333.
        Steps(4);
        Assert.Equal(new[] { 13.333f, 16.667f, 20f }, seen.Select(v => MathF.Round(v, 3)));
    }
}
