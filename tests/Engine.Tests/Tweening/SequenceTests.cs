/*
 * Tests how sequences lay out their steps and how they play, reverse, rewind, loop, complete and
 * recycle. A test builds a timeline from tweens, intervals and callbacks, advances the loop in
 * steps of 0.1 s, and reads the animated values or the shared log. Step counts therefore stand for
 * times: ten steps are one second. Where a count goes one past the exact end, it absorbs rounding
 * in the summed time.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : LoopFixture
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Passes its own frame length to the loop, so the fixture's default of 1/60 s plays no part
    /// here.
    /// </summary>
    private void Steps(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    [Fact]
    public void PopTextTimeline_ScaleAtZero_MoveAtOnePointFour_CompletionAtTwoPointFour()
    {
        // Interval 1.4 with the scale joined at its start, interval 1 with the move joined at its start, then completion.
        var pop = new GameObject("pop").Transform;
        pop.LocalScale = Vector3.Zero;
        var dest = new Vector3(4, 2, 0);
        float completedAt = -1f;
        var seq = DOTween.Sequence();
        seq.AppendInterval(1.4f);
        seq.Join(pop.DOScale(1f, 0.2f).SetEase(Ease.OutBack));
        seq.AppendInterval(1f);
        seq.Join(pop.DOMove(dest, 0.4f));
        seq.OnComplete(() => completedAt = Time.TotalTime);

        // The joined tweens end inside their intervals, the scale at 0.2 and the move at 1.8, so
        // they add nothing: 1.4 + 1 = 2.4.
        Assert.Equal(2.4f, seq.Duration(), 4);
        Steps(1);
        Assert.True(pop.LocalScale.X > 0f);
        Steps(1);
        Assert.Equal(1f, pop.LocalScale.X, 4);
        Steps(12); // 1.4 s
        // The move starts at exactly this time, so a tiny displacement from rounding is tolerated.
        Assert.True(pop.Position.Length() < 1e-4f);
        Steps(1);
        Assert.True(pop.Position.X > 0f);
        Steps(3); // 1.8 s
        Assert.Equal(dest, pop.Position);
        // This brings the total to 23 steps, or 2.3 s, where completion must not have been
        // reported yet. The next step reaches 2.4.
        Steps(5);
        Assert.True(completedAt < 0f);
        Steps(1);
        Assert.Equal(2.4f, completedAt, 3);
    }

    [Fact]
    public void AppendJoinInsert_PlaceStepsOnTheTimeline()
    {
        float a = 0f, b = 0f, c = 0f;
        var seq = DOTween.Sequence()
            .Append(DOTween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(DOTween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Insert(2f, DOTween.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f))
            .PrependInterval(0.5f);
        // Before the prepend, a runs from 0 to 1, b from 0 to 0.5, and c waits from 2 to 2.5 and
        // then moves until 3. Prepending 0.5 shifts them all, so c ends at 3.5.
        Assert.Equal(3.5f, seq.Duration(), 4);
        Steps(10);
        // At 1.0 s the shifted a is halfway through its second, and b has just finished.
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        Steps(20); // 3.0 s: c waits for its own delay inside the sequence
        Assert.Equal(0f, c);
        Steps(3);
        // At 3.3 s c has moved for 0.3 of its 0.5 s, which is 0.6.
        Assert.Equal(0.6f, c, 3);
    }

    [Fact]
    public void Join_OnAnEmptySequence_StartsAtTheBeginning()
    {
        float a = 0f, b = 0f;
        var seq = DOTween.Sequence()
            .Join(DOTween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(DOTween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear));
        // With no earlier step to join, the first tween starts at 0, and the second shares that
        // start. The length stays 0.5 rather than 1.
        Assert.Equal(0.5f, seq.Duration(), 4);
        Steps(2);
        Assert.Equal(0.4f, a, 3);
        Assert.Equal(0.4f, b, 3);
    }

    [Fact]
    public void Callbacks_FireOnceWhenPassed_InTimelineOrder()
    {
        var seq = DOTween.Sequence()
            .AppendCallback(() => _log.Add("at 0"))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("at 0.5"))
            .InsertCallback(0.25f, () => _log.Add("at 0.25"))
            .OnComplete(() => _log.Add("complete"));
        Assert.Empty(_log);
        Steps(1);
        Assert.Equal(new[] { "at 0" }, _log);
        Steps(10);
        Assert.Equal(new[] { "at 0", "at 0.25", "at 0.5", "complete" }, _log);
    }

    [Fact]
    public void Backwards_RestoresEveryStepInReverse_AndForwardPlaysAgain()
    {
        // Two steps on the same value: going back must leave the first step's start, not the second's.
        var t = new GameObject("t").Transform;
        // Without SetAutoKill(false) the sequence would be killed on completion and could not be
        // played backwards. It is paused while its steps are added.
        var seq = DOTween.Sequence().SetAutoKill(false).Pause();
        seq.Append(t.DOMoveX(1f, 0.5f));
        seq.Append(t.DOMoveX(3f, 0.5f));
        seq.PlayForward();
        Steps(11);
        Assert.Equal(3f, t.Position.X);
        Assert.True(seq.IsComplete());

        seq.PlayBackwards();
        // Going back 0.3 s from the end at 1.0 lands inside the second step, which runs between 1
        // and 3.
        Steps(3);
        Assert.True(t.Position.X is > 1f and < 3f);
        Steps(8);
        Assert.Equal(0f, t.Position.X);
        // Having reached the start, the sequence stops by itself but stays usable for the next
        // PlayForward.
        Assert.False(seq.IsPlaying());

        seq.PlayForward();
        Steps(11);
        Assert.Equal(3f, t.Position.X);
    }

    [Fact]
    public void AlternatingForwardAndBackward_LikeATriggeredSequencer()
    {
        var t = new GameObject("t").Transform;
        var seq = DOTween.Sequence().Pause().SetAutoKill(false);
        seq.Append(t.DOLocalMove(new Vector3(0, 2, 0), 0.3f));
        seq.Join(t.DOScale(2f, 0.3f));
        for (int round = 0; round < 3; round++)
        {
            // Rounds 0 and 2 play forward and round 1 plays back. Five steps are 0.5 s, more than
            // the 0.3 s timeline, so each round settles at an end.
            bool forward = round % 2 == 0;
            if (forward) seq.PlayForward(); else seq.PlayBackwards();
            Steps(5);
            Assert.Equal(forward ? 2f : 0f, t.LocalPosition.Y, 4);
            Assert.Equal(forward ? 2f : 1f, t.LocalScale.X, 4);
        }
    }

    [Fact]
    public void Rewind_IncludingDelay_PutsChildrenBackAndReplaysTheDelay()
    {
        var t = new GameObject("t").Transform;
        var seq = DOTween.Sequence().SetDelay(0.3f).SetAutoKill(false);
        seq.Append(t.DOMoveX(2f, 0.5f));
        seq.AppendCallback(() => _log.Add("end"));
        // The delay of 0.3 and the move of 0.5 end at 0.8, so 0.9 s covers both and fires the
        // callback.
        Steps(9);
        Assert.Equal(2f, t.Position.X);
        seq.Rewind();
        Assert.Equal(0f, t.Position.X);
        seq.Play();
        // These three steps are used up by the repeated delay, so the object has not moved yet.
        // The callback fires again at the end of this second pass, giving two entries.
        Steps(3);
        Assert.Equal(0f, t.Position.X);
        Steps(6);
        Assert.Equal(2f, t.Position.X);
        Assert.Equal(new[] { "end", "end" }, _log);
    }

    [Fact]
    public void Rewind_BeforeAStepWasReached_LeavesItsObjectAlone()
    {
        var early = new GameObject("early").Transform;
        var late = new GameObject("late").Transform;
        var seq = DOTween.Sequence().SetAutoKill(false);
        seq.Append(early.DOMoveX(1f, 0.5f)).Append(late.DOMoveX(1f, 0.5f));
        Steps(3);
        late.Position = new Vector3(7, 0, 0); // moved by someone else before its step
        // At 0.3 s the first step is under way and must be undone to 0. The second starts at 0.5
        // and has changed nothing, so the outside move to 7 has to survive.
        seq.Rewind();
        Assert.Equal(0f, early.Position.X);
        Assert.Equal(7f, late.Position.X);
    }

    [Fact]
    public void Complete_WithoutCallbacks_SkipsInnerAndCompletionCallbacks()
    {
        var t = new GameObject("t").Transform;
        var seq = DOTween.Sequence()
            .Append(t.DOMoveX(1f, 1f))
            .AppendCallback(() => _log.Add("inner"))
            .Append(t.DOScale(3f, 1f))
            .OnComplete(() => _log.Add("complete"));
        Steps(1);
        // Completing at 0.1 s must also apply the scale step, which has not begun, while leaving
        // out both the inner callback and OnComplete.
        seq.Complete(withCallbacks: false);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.Empty(_log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Loops_OfASequence_RestartTheTimeline()
    {
        int calls = 0;
        float v = 0f;
        var seq = DOTween.Sequence()
            .Append(DOTween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        Steps(7);
        // One loop lasts 0.5 s, so 0.7 s is 0.2 s into the second loop: 0.2 / 0.5 = 0.4.
        Assert.Equal(0.4f, v, 3);
        Steps(9);
        Assert.Equal(1f, v);
        // The callback runs once per loop. The 16 steps reach 1.6 s, past the full 1.5 s, so the
        // sequence has also been killed.
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void SequenceEase_RemapsTheWholeTimeline()
    {
        float v = 0f;
        DOTween.Sequence().Append(DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        // Half of the second is eased by InQuad to 0.25 of the timeline, and the linear inner
        // tween then reads 0.25 there.
        Steps(5);
        Assert.Equal(0.25f, v, 3);
    }

    [Fact]
    public void NestedTweens_AreNotControlledOnTheirOwn()
    {
        var t = new GameObject("t").Transform;
        var child = t.DOMoveX(1f, 0.5f);
        DOTween.Sequence().Append(child);
        // A nested tween is not counted or completed through its target, hence 0. Pausing it has
        // no effect either, as the sequence still carries it to 1.
        Assert.Equal(0, DOTween.Complete(t));
        child.Pause();
        Steps(6);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void SequenceEndedBeforeItsFirstUpdate_GivesItsTweensBackToThePoolOnce()
    {
        // The sequence is made before its step, so it is recycled before the step's slot is looked at.
        var t = new GameObject("t").Transform;
        var seq = DOTween.Sequence().Append(t.DOMoveX(1f, 0.5f));
        // Completed before any update has run, so the sequence and its step end together without
        // having played a frame.
        seq.Complete();
        Steps(1);
        float a = 0f, b = 0f;
        // Two new tweens draw from the pool. If the old step had been returned twice, both could
        // receive the same state and one value would not reach 1.
        DOTween.To(() => a, v => a = v, 1f, 0.3f);
        DOTween.To(() => b, v => b = v, 1f, 0.3f);
        Steps(4);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Empty(Capture.Entries);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void BadBuilding_IsRefusedWithClearMessages()
    {
        // Left alone to start by itself in the step below, whereas the endless and nested tweens
        // are tested before any update, so that "already started" cannot be the reason for
        // refusing them.
        var started = DOTween.To(() => 0f, _ => { }, 1f, 1f);
        var endless = DOTween.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
        var seq = DOTween.Sequence();
        var used = DOTween.To(() => 0f, _ => { }, 1f, 1f);
        seq.Append(used);
        Assert.Contains("already inside a sequence", Assert.Throws<ArgumentException>(() => DOTween.Sequence().Append(used)).Message);
        Assert.Contains("infinite loops", Assert.Throws<ArgumentException>(() => seq.Append(endless)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.AppendInterval(-1f));
        // After this step both the free tween and the sequence have started. A started tween is a
        // bad argument, but adding to a started sequence is an invalid operation, so the exception
        // types differ.
        Steps(1);
        Assert.Contains("already started", Assert.Throws<ArgumentException>(() => DOTween.Sequence().Append(started)).Message);
        Assert.Throws<InvalidOperationException>(() => seq.Append(DOTween.To(() => 0f, _ => { }, 1f, 1f)));
    }
}
