/*
 * Checks when waiting sequences and delayed calls resume, in what order, and what ends them. Tests
 * start work on a Host component, step the fixture's loop in frames of 0.1 s, and compare the
 * entries in _log with the expected ones. Many entries carry Time.FrameCount, which reads 0 during
 * the first step, so "done@2" means the third step. The last tests also count allocated bytes and
 * call records, to hold delayed calls to reusing what they have made.
 */
using System.Collections;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class CoroutineTests : LoopFixture
{
    private sealed class Host : Component
    {
    }

    private readonly List<string> _log = new();
    private readonly Host _host;

    public CoroutineTests() : base(dt: 0.1) => _host = new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Logs once before the wait and once after it, so a missing "done" entry means the wait never
    /// ended; the label tells apart sequences that run together.
    /// </summary>
    private IEnumerator Wait(object wait, string label)
    {
        _log.Add($"{label}:start");
        yield return wait;
        _log.Add($"{label}:done@{Time.FrameCount}");
    }

    [Fact]
    public void ScaledWait_StopsAtTimeScaleZero_RealtimeWaitDoesNot()
    {
        _host.StartCoroutine(Wait(new WaitForSeconds(0.25f), "scaled"));
        _host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.25f), "real"));
        // Frames 0 to 4 run at scale 0, so the scaled wait gathers no time. Frames 5, 6 and 7 add
        // 0.1 s each, and 0.3 passes 0.25 on frame 7.
        Time.TimeScale = 0f;
        Frames(5);
        Assert.Contains(_log, l => l.StartsWith("real:done"));
        Assert.DoesNotContain(_log, l => l.StartsWith("scaled:done"));
        Time.TimeScale = 1f;
        Frames(3);
        Assert.Contains("scaled:done@7", _log); // three frames of 0.1 s after the scale returns
    }

    [Fact]
    public void ScaledWait_AtTimeScaleOne_ResumesOnTheFrameTheTimeIsReached()
    {
        _host.StartCoroutine(Wait(new WaitForSeconds(0.3f), "w"));
        Frames(2);
        Assert.Single(_log);
        Loop.Step();
        Assert.Equal("w:done@2", _log[^1]);
    }

    [Fact]
    public void StartRunsToFirstWait_NullWaitsOneFrame_EndOfFrameSameFrame()
    {
        _host.StartCoroutine(Wait(null!, "frame"));
        // The start entry is there before any step, because StartCoroutine itself runs the body up
        // to its first yield.
        Assert.Equal(new[] { "frame:start" }, _log);
        _host.StartCoroutine(Wait(WaitForEndOfFrame.Instance, "eof"));
        Loop.Step();
        // Both sequences finish in frame 0, but the null wait resumes earlier in the frame than
        // the end-of-frame wait.
        Assert.Equal(new[] { "frame:start", "eof:start", "frame:done@0", "eof:done@0" }, _log);
    }

    [Fact]
    public void FixedUpdateWait_ResumesAfterPhysicsStep()
    {
        // With a fixed step shorter than the 0.1 s frame, the first frame is sure to hold a
        // physics step for the wait to resume after.
        Time.FixedDeltaTime = 0.05f;
        _host.StartCoroutine(Wait(WaitForFixedUpdate.Instance, "fixed"));
        Loop.Step();
        Assert.Contains("fixed:done@0", _log);
    }

    [Fact]
    public void Nested_AndAwaitedSequences_ResumeTheParent()
    {
        IEnumerator Child()
        {
            _log.Add("child");
            yield return null;
            _log.Add("child end");
        }
        IEnumerator Parent()
        {
            // There are two ways to wait for a child: yielding its enumerator directly, and
            // yielding the sequence that StartCoroutine returns. Either way the parent goes on
            // only after the child's last entry.
            yield return Child();
            _log.Add("parent after child");
            yield return _host.StartCoroutine(Child());
            _log.Add("parent after awaited");
        }
        _host.StartCoroutine(Parent());
        Frames(4);
        Assert.Equal(new[] { "child", "child end", "parent after child", "child", "child end", "parent after awaited" }, _log);
    }

    [Fact]
    public void Deactivation_EndsSequences_DisablingTheComponentDoesNot()
    {
        var co = _host.StartCoroutine(Wait(new WaitForSeconds(0.15f), "a"))!;
        _host.Enabled = false;
        Frames(3);
        Assert.Contains(_log, l => l.StartsWith("a:done"));

        var co2 = _host.StartCoroutine(Wait(new WaitForSeconds(0.15f), "b"))!;
        // Switching the object off and on between two frames is enough to end the sequence; "b"
        // would otherwise finish within the next two frames.
        _host.GameObject.SetActive(false);
        _host.GameObject.SetActive(true);
        Frames(3);
        Assert.DoesNotContain(_log, l => l.StartsWith("b:done"));
        Assert.True(co.IsDone && co2.IsDone);

        var off = new GameObject("off").AddComponent<Host>();
        off.GameObject.SetActive(false);
        Assert.Null(off.StartCoroutine(Wait(null!, "x")));
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void WaitUntil_ChecksEveryFrame_AndStopCoroutineEndsIt()
    {
        bool flag = false;
        _host.StartCoroutine(Wait(new WaitUntil(() => flag), "until"));
        // The 0.5 s wait would end within the five frames run here, so its missing entry comes
        // from the stop and not from too little time.
        var stopped = _host.StartCoroutine(Wait(new WaitForSeconds(0.5f), "stopped"));
        Frames(2);
        _host.StopCoroutine(stopped);
        flag = true;
        Frames(3);
        Assert.Contains("until:done@2", _log);
        Assert.DoesNotContain(_log, l => l.StartsWith("stopped:done"));
    }

    /// <summary>
    /// Each level waits one frame after its child ends, so the three "out" entries need three
    /// frames in turn, from depth 3 up to 1.
    /// </summary>
    [Fact]
    public void Nested_ThreeDeep_UnwindsInnermostFirst()
    {
        IEnumerator Level(int depth)
        {
            _log.Add($"in {depth}");
            if (depth < 3) yield return Level(depth + 1);
            yield return null;
            _log.Add($"out {depth}");
        }
        _host.StartCoroutine(Level(1));
        Frames(4);
        Assert.Equal(new[] { "in 1", "in 2", "in 3", "out 3", "out 2", "out 1" }, _log);
    }

    [Fact]
    public void CallAfter_FiresWhenTheSameWaitWouldResume_InStartOrder_AndStopsLikeASequence()
    {
        _host.StartCoroutine(Wait(new WaitForSeconds(0.25f), "before"));
        Assert.True(_host.CallAfter(0.25f, () => _log.Add($"call@{Time.FrameCount}")));
        _host.StartCoroutine(Wait(new WaitForSeconds(0.25f), "after"));
        // Frames 0 to 3 add nothing at scale 0; frames 4 to 6 add 0.3 s, so all three are due on
        // frame 6 and fire in the order they were started.
        Time.TimeScale = 0f;
        Frames(4);
        Assert.DoesNotContain(_log, l => l.StartsWith("call"));
        Time.TimeScale = 1f;
        Frames(3);
        Assert.Equal(new[] { "before:start", "after:start", "before:done@6", "call@6", "after:done@6" }, _log);

        // Stopped with the sequences, and the record it leaves is reused without firing again.
        _log.Clear();
        _host.CallAfter(0.1f, () => _log.Add("stopped all"));
        _host.StopAllCoroutines();
        _host.CallAfter(0.1f, () => _log.Add("deactivated"));
        _host.GameObject.SetActive(false);
        _host.GameObject.SetActive(true);
        _host.CallAfter(0.1f, () => _log.Add("kept"));
        Frames(3);
        Assert.Equal(new[] { "kept" }, _log);

        var off = new GameObject("off").AddComponent<Host>();
        off.GameObject.SetActive(false);
        Assert.False(off.CallAfter(0.1f, () => _log.Add("never")));
        Frames(2);
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain("never", _log);
    }

    [Fact]
    public void CallAtEndOfFrame_FiresWhenAnEndOfFrameWaitWould_InStartOrder_NextFrameFromItsOwnMoment_AndAllocatesNothingWarm()
    {
        Action again = () => _log.Add($"again@{Time.FrameCount}");
        _host.StartCoroutine(Wait(WaitForEndOfFrame.Instance, "before"));
        Assert.True(_host.CallAtEndOfFrame(() =>
        {
            _log.Add($"call@{Time.FrameCount}");
            // Queued while frame 0's end-of-frame work is running, so it has to wait for the end
            // of frame 1 and must not join the current pass.
            _host.CallAtEndOfFrame(again);
        }));
        _host.StartCoroutine(Wait(WaitForEndOfFrame.Instance, "after"));
        Frames(3);
        Assert.Equal(new[] { "before:start", "after:start", "before:done@0", "call@0", "after:done@0", "again@1" }, _log);

        _log.Clear();
        _host.CallAtEndOfFrame(() => _log.Add("stopped"));
        _host.StopAllCoroutines();
        Frames(1);
        Assert.Empty(_log);

        int fired = 0;
        Action count = () => fired++;
        for (int i = 0; i < 4; i++) _host.CallAtEndOfFrame(count);
        Frames(2);
        long allocated = long.MaxValue;
        int rounds = 0;
        for (; rounds < 3 && allocated != 0; rounds++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                _host.CallAtEndOfFrame(count);
                _host.CallAtEndOfFrame(count);
                Loop.Step();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // The 4 warm-up calls plus two for each of the 30 steps in a round; rounds counts
        // completed rounds, so one clean round gives 64.
        Assert.Equal(4 + 60 * rounds, fired);
    }

    [Fact]
    public void CallAfter_OnAWarmLoop_AllocatesNothing()
    {
        int fired = 0;
        Action count = () => fired++;
        for (int i = 0; i < 8; i++) _host.CallAfter(0.1f * (i % 3), count);
        Frames(5);
        // As in the query test: the runtime may allocate once on this thread while it recompiles; one clean round of
        // three is the proof.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                _host.CallAfter(0.1f * (i % 3), count);
                _host.CallAfter(0.05f, count);
                Loop.Step();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // A round queues 120 calls; a few of the last may still be waiting when it ends, hence a
        // lower bound rather than an exact count.
        Assert.True(fired >= 100, $"only {fired} calls fired");
    }

    [Fact]
    public void ReservedDelayedCalls_CoverMoreCallsThanEverWaitedAtOnce_WithoutMakingRecords()
    {
        int fired = 0;
        Action count = () => fired++;
        _host.CallAfter(0.05f, count);
        Frames(5);
        Loop.ReserveDelayedCalls(40);
        Loop.ReserveDelayedCalls(10);   // fewer than made already: nothing more
        // The reserve is a total that includes records already made: after one earlier call,
        // reserving 40 brings CallsMade to 40, and the 40 calls that follow need no more.
        int made = Loop.Coroutines.CallsMade;
        for (int i = 0; i < 40; i++) _host.CallAfter(0.05f * (i % 4), count);
        Frames(20);
        Assert.Equal(41, fired);
        Assert.Equal(40, made);
        Assert.Equal(made, Loop.Coroutines.CallsMade);
    }
}
