/*
 * Pins down when delayed calls run, in what order, on which clock, and what happens when they are
 * killed, fail or get bad arguments. Tests schedule callbacks that append to a shared list, step
 * the loop by hand and compare the list, so a missing, extra or misplaced call shows up. xUnit
 * builds a new instance for each test, so the list and the loop start fresh. Nothing fires until
 * the loop is stepped.
 */
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

// Event responses are deferred through delayed calls, so their timing rules carry the whole event flow.
public sealed class DelayedCallTests : LoopFixture
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Lets a test run code of its own during the component update phase of a frame.
    /// </summary>
    private sealed class Scheduler : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void ZeroDelay_NeverRunsInsideTheCaller_RunsAtTheNextLibraryUpdate()
    {
        DOVirtual.DelayedCall(0f, () => _calls.Add("a"));
        Assert.Empty(_calls);

        Loop.Step();
        Assert.Equal(new[] { "a" }, _calls);
        // A second step shows that the call ran once and was not left in the queue.
        Loop.Step();
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void ZeroDelay_ScheduledFromAComponentUpdate_RunsInThatFramesLibraryUpdate()
    {
        int frame = -1;
        var s = new GameObject("s").AddComponent<Scheduler>();
        s.OnUpdate = () =>
        {
            // The start value of -1 doubles as a guard: once a frame number is stored, later
            // updates schedule nothing. The callback reads the frame count when it fires, so a
            // match with the stored number proves it ran in the same frame.
            if (frame >= 0) return;
            frame = Time.FrameCount;
            DOVirtual.DelayedCall(0f, () => _calls.Add($"fired {Time.FrameCount}"));
            _calls.Add("scheduled");
        };
        Loop.Step();
        Assert.Equal(new[] { "scheduled", $"fired {frame}" }, _calls);
    }

    [Fact]
    public void ZeroDelay_ScheduledFromInsideALibraryUpdate_WaitsForTheFollowingUpdate()
    {
        // Later calls in the same update must not pick it up either.
        DOVirtual.DelayedCall(0f, () =>
        {
            _calls.Add("outer");
            DOVirtual.DelayedCall(0f, () => _calls.Add("inner"));
        });
        // Scheduled before the step, so it is due in the same update as the outer call, while the
        // inner one is made during that update and has to wait.
        DOVirtual.DelayedCall(0f, () => _calls.Add("sibling"));

        Loop.Step();
        Assert.Equal(new[] { "outer", "sibling" }, _calls);
        Loop.Step();
        Assert.Equal(new[] { "outer", "sibling", "inner" }, _calls);
    }

    [Fact]
    public void ZeroDelay_ScheduledFromATweenCallback_WaitsForTheFollowingUpdate()
    {
        var seq = DOTween.Sequence().AppendCallback(() =>
        {
            _calls.Add("callback");
            DOVirtual.DelayedCall(0f, () => _calls.Add("deferred"));
        });
        Loop.Step();
        Assert.Equal(new[] { "callback" }, _calls);
        Loop.Step();
        Assert.Equal(new[] { "callback", "deferred" }, _calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void EqualDelays_FireInSchedulingOrder(float delay)
    {
        for (int i = 0; i < 20; i++)
        {
            // A for loop has one variable shared by all its closures; without this copy each
            // callback would add 20.
            int n = i;
            DOVirtual.DelayedCall(delay, () => _calls.Add(n.ToString()));
        }
        Run(delay + 0.1);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i.ToString()), _calls);
    }

    [Fact]
    public void EqualDelays_KeepOrder_WhenOtherCallsFinishOrAreKilledBetweenThem()
    {
        DOVirtual.DelayedCall(0.5f, () => _calls.Add("a"));
        DOVirtual.DelayedCall(0.1f, () => _calls.Add("short"));
        var killed = DOVirtual.DelayedCall(0.5f, () => _calls.Add("killed"));
        DOVirtual.DelayedCall(0.5f, () => _calls.Add("b"));
        killed.Kill();
        Run(0.3);
        // Made at 0.3 with a delay of 0.2, it falls due at about 0.5 together with the first
        // calls, but has to come after them because it was scheduled later.
        DOVirtual.DelayedCall(0.2f, () => _calls.Add("late"));
        DOVirtual.DelayedCall(0.2f, () => _calls.Add("later"));
        Run(0.5);
        Assert.Equal(new[] { "short", "a", "b", "late", "later" }, _calls);
    }

    [Fact]
    public void Delay_FiresInTheFirstUpdateWhereItHasPassed()
    {
        Loop.Step(0.1);
        DOVirtual.DelayedCall(0.5f, () => _calls.Add($"{Time.UnscaledTime:0.00}"));
        for (int i = 0; i < 10; i++) Loop.Step(0.1);
        // Scheduled after the first frame, it counts the five frames that follow.
        Assert.Equal(new[] { "0.60" }, _calls);
    }

    [Fact]
    public void DefaultsToUnscaledTime_ScaledCallsWaitWhileTimeIsStopped()
    {
        // With the scale at 0 the scaled clock stands still, so a full second of real time brings
        // the second call no closer.
        Time.TimeScale = 0f;
        DOVirtual.DelayedCall(0.5f, () => _calls.Add("unscaled"));
        DOVirtual.DelayedCall(0.5f, () => _calls.Add("scaled"), ignoreTimeScale: false);
        Run(1.0);
        Assert.Equal(new[] { "unscaled" }, _calls);

        // At double speed 0.3 seconds of real time count as 0.6, enough for the 0.5 the scaled
        // call still has to wait.
        Time.TimeScale = 2f;
        Run(0.3);
        Assert.Equal(new[] { "unscaled", "scaled" }, _calls);
    }

    [Fact]
    public void Kill_CancelsTheCall_AndAStaleHandleCannotTouchTheNextCall()
    {
        var first = DOVirtual.DelayedCall(0f, () => _calls.Add("first"));
        Loop.Step();
        Assert.False(first.IsActive());

        // The pooled state of the first call is reused here; the old handle must not reach it.
        var second = DOVirtual.DelayedCall(0.2f, () => _calls.Add("second"));
        // If the old handle reached the new call, Kill would end it and Complete would fire it
        // early. Both must do nothing, without throwing.
        first.Kill();
        first.Complete();
        Assert.True(second.IsActive());
        Run(0.3);
        Assert.Equal(new[] { "first", "second" }, _calls);

        var cancelled = DOVirtual.DelayedCall(0f, () => _calls.Add("cancelled"));
        cancelled.Kill();
        Loop.Step();
        Assert.Equal(new[] { "first", "second" }, _calls);
    }

    [Fact]
    public void AFailingCall_IsLogged_AndTheOthersStillRun()
    {
        // The failing call sits between two good ones to show that its exception neither stops the
        // update nor escapes from Step; it ends up in the log at the Exception level.
        DOVirtual.DelayedCall(0f, () => _calls.Add("before"));
        DOVirtual.DelayedCall(0f, () => throw new InvalidOperationException("boom"));
        DOVirtual.DelayedCall(0f, () => _calls.Add("after"));
        Loop.Step();
        Assert.Equal(new[] { "before", "after" }, _calls);
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void BadArguments_AreRefusedWithAClearMessage()
    {
        // Bad arguments throw while scheduling, where the caller can be found, and not later
        // inside an update.
        Assert.Throws<ArgumentNullException>(() => DOVirtual.DelayedCall(0f, null!));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => DOVirtual.DelayedCall(float.NaN, () => { }));
        Assert.Contains("delay", ex.Message);
        // Negative delays behave as 0.
        DOVirtual.DelayedCall(-1f, () => _calls.Add("now"));
        Loop.Step();
        Assert.Equal(new[] { "now" }, _calls);
    }

    [Fact]
    public void WithoutHandle_KeepsTheOrderOfCallsWithHandles_EndsWithKillAll_AndAllocatesNothingWarm()
    {
        // Calls with and without a handle alternate at the same delay, so the expected a, b, c
        // holds only if both kinds share one order.
        DOVirtual.DelayedCall(0.2f, () => _calls.Add("a"));
        DOVirtual.DelayedCallWithoutHandle(0.2f, () => _calls.Add("b"));
        DOVirtual.DelayedCallWithoutHandle(0.1f, () => _calls.Add("short"));
        DOVirtual.DelayedCall(0.2f, () => _calls.Add("c"));
        Run(0.3);
        Assert.Equal(new[] { "short", "a", "b", "c" }, _calls);

        DOVirtual.DelayedCallWithoutHandle(0.1f, () => _calls.Add("killed"));
        // These calls return nothing to kill them by, so they are ended all together.
        DOTween.KillAll();
        Run(0.3);
        Assert.DoesNotContain("killed", _calls);

        int fired = 0;
        // One delegate is made up front and reused, since a capturing lambda written inside the
        // measured loop would allocate by itself.
        Action count = () => fired++;
        // A warm-up with as many calls alive at once as in the measured round; fewer could leave
        // the second round short of pooled state.
        for (int i = 0; i < 10; i++) DOVirtual.DelayedCallWithoutHandle(0.05f, count);
        Run(0.2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) DOVirtual.DelayedCallWithoutHandle(0.05f, count);
        // Read before the loop runs again, so only the scheduling is measured. The 20 checked
        // below counts both rounds of ten.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Run(0.2);
        Assert.Equal(20, fired);
        Assert.Equal(0, allocated);
    }
}
