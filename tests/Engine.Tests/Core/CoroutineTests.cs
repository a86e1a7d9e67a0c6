/*
 * Drives coroutines through single loop steps of 0.1 s and checks on which frame each kind of wait
 * ends. The Wait sequence writes a start line and a done line with the frame number into the
 * shared log, and the tests compare that log after stepping. Frame numbers start at 0, so the
 * third step is frame 2. Further tests cover nesting, stopping and what deactivation does to a
 * running sequence.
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
    /// The start line is written inside StartCoroutine, before any step; the done line carries the
    /// frame on which the wait let go.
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
        // Both waits are already running when the scale drops to zero, so this also shows that a
        // scaled wait freezes midway.
        Time.TimeScale = 0f;
        Frames(5);
        Assert.Contains(_log, l => l.StartsWith("real:done"));
        Assert.DoesNotContain(_log, l => l.StartsWith("scaled:done"));
        Time.TimeScale = 1f;
        Frames(3);
        // The frozen steps were frames 0 to 4. Frames 5, 6 and 7 bring the scaled time to 0.1, 0.2
        // and 0.3 s, and the last is the first to pass 0.25 s.
        Assert.Contains("scaled:done@7", _log); // three frames of 0.1 s after the scale returns
    }

    [Fact]
    public void ScaledWait_AtTimeScaleOne_ResumesOnTheFrameTheTimeIsReached()
    {
        _host.StartCoroutine(Wait(new WaitForSeconds(0.3f), "w"));
        Frames(2);
        Assert.Single(_log);
        Loop.Step();
        // The third step reaches 0.3 s. As a float, 0.3 lies slightly above the decimal value, and
        // that rounding must not delay the resume to frame 3.
        Assert.Equal("w:done@2", _log[^1]);
    }

    [Fact]
    public void StartRunsToFirstWait_NullWaitsOneFrame_EndOfFrameSameFrame()
    {
        _host.StartCoroutine(Wait(null!, "frame"));
        Assert.Equal(new[] { "frame:start" }, _log);
        _host.StartCoroutine(Wait(WaitForEndOfFrame.Instance, "eof"));
        Loop.Step();
        // Both sequences resume in frame 0, but the null wait comes first because the other is
        // held until the frame's end.
        Assert.Equal(new[] { "frame:start", "eof:start", "frame:done@0", "eof:done@0" }, _log);
    }

    [Fact]
    public void FixedUpdateWait_ResumesAfterPhysicsStep()
    {
        // With a physics step of 0.05 s, a frame of 0.1 s is long enough to contain one.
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
            yield return Child();
            _log.Add("parent after child");
            // The first child was yielded as a bare enumerator; this one is started as its own
            // coroutine and its handle awaited. Both must hold the parent back.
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
        // Switching off and on again with no step between shows that deactivation ends the
        // sequence at once instead of pausing it.
        _host.GameObject.SetActive(false);
        _host.GameObject.SetActive(true);
        Frames(3);
        Assert.DoesNotContain(_log, l => l.StartsWith("b:done"));
        Assert.True(co.IsDone && co2.IsDone);

        var off = new GameObject("off").AddComponent<Host>();
        off.GameObject.SetActive(false);
        // An inactive object cannot start a sequence: the result is null and a warning is logged.
        Assert.Null(off.StartCoroutine(Wait(null!, "x")));
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void WaitUntil_ChecksEveryFrame_AndStopCoroutineEndsIt()
    {
        bool flag = false;
        _host.StartCoroutine(Wait(new WaitUntil(() => flag), "until"));
        var stopped = _host.StartCoroutine(Wait(new WaitForSeconds(0.5f), "stopped"));
        Frames(2);
        // Stopped after 0.2 of its 0.5 s. The three frames that follow bring the total to 0.5 s,
        // so without the stop it would have finished.
        _host.StopCoroutine(stopped);
        flag = true;
        Frames(3);
        Assert.Contains("until:done@2", _log);
        Assert.DoesNotContain(_log, l => l.StartsWith("stopped:done"));
    }
}
