/*
 * Pins down in which frame, or after how many seconds, a response runs once an event is raised.
 * Listen builds a listener whose callback adds "run" to _calls, and each test then advances the
 * loop by frames or seconds and compares. Delays are checked from both sides, a little before and
 * a little after the expected moment, so that neither an early nor a late call passes. The last
 * test measures memory instead of time.
 */
using System.Numerics;
using Engine;
using Tinderbox.Events;
using Tinderbox.Tests.Support;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Events;

/// <summary>When responses run: entries in unscaled time through delayed calls, listener extra delays in scaled time.</summary>
public sealed class ResponseTimingTests : LoopFixture
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// author runs while the object is still inactive, so its settings are in place before the
    /// listener subscribes. entryDelay goes to the "run" entry only; entries that author adds keep
    /// their own delay.
    /// </summary>
    private SimpleEventListenerComponent Listen(SimpleEventSO e, Action<SimpleEventListenerComponent>? author = null, float entryDelay = 0f)
    {
        var go = new GameObject("listener");
        go.SetActive(false);
        var l = go.AddComponent<SimpleEventListenerComponent>();
        l.gameEvents = [e];
        l.AddCallback(() => _calls.Add("run"));
        l.actions.Events![0].delay = entryDelay;
        author?.Invoke(l);
        go.SetActive(true);
        return l;
    }

    [Fact]
    public void EntryWithDelayZero_HasNotRunWhenRaiseReturns_AndRunsInTheNextUpdate()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        // Two responses on one listener: both must wait for the update, and then run in the order
        // they were added.
        Listen(e, l => l.AddCallback(() => _calls.Add("second")));
        e.Raise();
        Assert.Empty(_calls);
        Frames(1);
        Assert.Equal(["run", "second"], _calls);
    }

    [Fact]
    public void EntryDelays_ElapseInUnscaledTime_EvenAtTimeScaleZero()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        Listen(e, entryDelay: 0.5f);
        Time.TimeScale = 0f;
        e.Raise();
        // 0.45 s is short of the 0.5 s delay; the 0.1 s below brings the total to 0.55 s. The
        // margin on each side absorbs the length of a frame.
        Run(0.45);
        Assert.Empty(_calls);
        Run(0.1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void ListenerExtraDelay_DoesNotElapseAtTimeScaleZero()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        Listen(e, l => { l.addExtraDelay = true; l.extraDelay = 0.2f; });
        Time.TimeScale = 0f;
        e.Raise();
        // Two seconds pass at scale zero and use up nothing of the 0.2 s. Only the 0.3 s after the
        // scale is restored count.
        Run(2);
        Assert.Empty(_calls);
        Time.TimeScale = 1f;
        Run(0.3);
        Assert.Equal(["run"], _calls);
    }

    // Every source gives a different length, so a case only passes when the listener took the named one.
    public static TheoryData<string, bool, bool, float, float, float> ExtraDelays => new()
    {
        // case, use variable, use random range, variable value, offset, expected seconds (fixed 0.9, random 0.7)
        { "fixed", false, false, 0.3f, 0.2f, 0.9f },
        { "variable plus offset", true, false, 0.3f, 0.2f, 0.5f },
        { "variable beats random range", true, true, 0.3f, 0.2f, 0.5f },
        { "random range, offset not added", false, true, 0.3f, 0.2f, 0.7f },
        { "variable plus negative offset", true, false, 0.5f, -1f, 0f },
        { "variable NaN", true, false, float.NaN, 0.2f, 0f },
    };

    [Theory]
    [MemberData(nameof(ExtraDelays))]
    public void ListenerExtraDelay_ComesFromTheChosenSource_AndNegativeCountsAsZero(string source, bool useVariable, bool useRandom,
        float variableValue, float offset, float expected)
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var variable = DataAsset.CreateDisabled<FloatVariable>("wait");
        // Set before RunEnable, so the variable is enabled with this value already in place.
        variable.initialValue = variableValue;
        variable.RunEnable();
        Listen(e, l =>
        {
            l.addExtraDelay = true;
            l.extraDelay = 0.9f;
            l.useFloatVariable = useVariable;
            l.extraDelayVar = variable;
            l.extraOffset = offset;
            l.useRandomRange = useRandom;
            // Both ends of the range are equal, so the random pick can only be 0.7 and the test
            // stays repeatable.
            l.randomRangeDelay = new Vector2(0.7f, 0.7f);
        });
        e.Raise();
        Assert.Empty(_calls);
        // Worked cases: 0.3 + 0.2 gives 0.5, so nothing may run by 0.45 s and the call must have
        // run by 0.55 s. 0.5 - 1 is negative and counts as zero, as does NaN, and these must run
        // after a single frame.
        if (expected > 0)
        {
            Run(expected - 0.05);
            Assert.True(_calls.Count == 0, $"{source}: ran before {expected} s");
            Run(0.1);
        }
        else
        {
            // Zero delay: the sequence resumes next frame and the deferred call runs in that frame's tween update.
            Frames(1);
        }
        Assert.True(_calls.SequenceEqual(["run"]), $"{source}: did not run at {expected} s");
    }

    [Fact]
    public void ListenerExtraDelay_FixedNegative_CountsAsZero()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        // The same rule for the plain field, with neither the variable nor the range in use: -1
        // behaves like 0.
        Listen(e, l => { l.addExtraDelay = true; l.extraDelay = -1f; });
        e.Raise();
        Frames(1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void EachRaise_StartsItsOwnDelay_AndDeactivatingTheObjectEndsThoseNotYetFired()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var l = Listen(e, x => { x.addExtraDelay = true; x.extraDelay = 0.5f; });
        e.Raise();
        Run(0.3);
        // The raises are 0.3 s apart, so their delays end at 0.5 s and 0.8 s. At 0.6 s only the
        // first has fired, which shows that the second raise did not restart it.
        e.Raise();
        Run(0.3);
        Assert.Equal(["run"], _calls);
        // The second delay is still running, and deactivating the object ends it, so the extra
        // second adds no call.
        l.GameObject.SetActive(false);
        Run(1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void ListenerAndEntryDelays_Add()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        // The listener's delay comes first and the entry's starts after it: 0.3 + 0.3 = 0.6 s,
        // checked at 0.55 s and 0.65 s.
        Listen(e, l => { l.addExtraDelay = true; l.extraDelay = 0.3f; }, entryDelay: 0.3f);
        e.Raise();
        Run(0.55);
        Assert.Empty(_calls);
        Run(0.1);
        Assert.Equal(["run"], _calls);
    }

    [Fact]
    public void EqualDelays_FireInTheOrderScheduled()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var calls = new List<string>();
        // One shared list, so that the order of calls across both recorders is visible.
        a.Calls = b.Calls = calls;
        var ev = new BetterEvent();
        foreach (var r in new[] { b, a, b }) ev.AddCallback(r.Hit);
        // Delays the middle entry only. The third must not wait for it, so the first frame gives
        // b, b and the a follows later.
        ev.Events![1].delay = 0.1f;
        ev.Invoke();
        Frames(1);
        Assert.Equal(["b", "b"], calls);
        Run(0.1);
        Assert.Equal(["b", "b", "a"], calls);
    }

    [Fact]
    public void RaiseFromInsideAResponse_RunsItsResponsesInTheFollowingUpdate()
    {
        var first = DataAsset.Create<SimpleEventSO>("first");
        var second = DataAsset.Create<SimpleEventSO>("second");
        Listen(second);
        var go = new GameObject("relay");
        var relay = go.AddComponent<SimpleEventListenerComponent>();
        relay.AddCallback(() => { _calls.Add("relay"); second.Raise(); });
        // The object is already active, so AddGameEvent is what subscribes the relay.
        relay.AddGameEvent(first);
        first.Raise();
        // This update runs the relay, which raises the second event. The response to that must
        // wait for the next update and not join the one in progress.
        Frames(1);
        Assert.Equal(["relay"], _calls);
        Frames(1);
        Assert.Equal(["relay", "run"], _calls);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void EntryWithADelayThatIsNotANumberOfSeconds_IsLoggedAndSkipped_AndTheRaiseGoesOn(float bad)
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var target = new GameObject("door").AddComponent<Recorder>();
        var broken = Listen(e);
        // Replaces the default callback with a Recorder call, so that the error has a known
        // operation to name and a known object as its context.
        broken.actions.Events![0] = BetterEventEntry.CreateByName(target, "Hit");
        broken.actions.Events[0].delay = bad;
        // Subscribed after the broken listener, so its "run" proves that the raise got past the
        // bad entry.
        Listen(e);
        e.Raise();
        Frames(1);
        Assert.Equal(["run"], _calls);
        Assert.Empty(target.Calls);
        var error = Assert.Single(Capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The number itself is left out of the comparison, since its text differs between the two
        // cases.
        Assert.StartsWith("Recorder.Hit has a delay of ", error.Message);
        Assert.EndsWith("; a delay must be a finite number of seconds, so the call was skipped.", error.Message);
        Assert.Same(target, error.Context);
    }

    [Fact]
    public void ARaiseToACrowdOfListeners_AllocatesNothingOnceWarm()
    {
        var e = DataAsset.Create<SimpleEventSO>("photo");
        int runs = 0;
        // One delegate is shared by all the listeners and only increments a counter, so the
        // callback itself allocates nothing.
        Action count = () => runs++;
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("listener " + i);
            go.SetActive(false);
            var l = go.AddComponent<SimpleEventListenerComponent>();
            l.gameEvents = [e];
            l.AddCallback(count);
            go.SetActive(true);
        }
        Frames(1);
        // Two full rounds before measuring, so that memory needed only on first use is not
        // counted.
        for (int round = 0; round < 2; round++)
        {
            e.Raise();
            Frames(2);
        }
        // The counter covers this thread alone. Anything added between the two readings that
        // allocates would fail the test, which is why the assertions come after.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Raise();
        Frames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two warm-up raises and the measured one reach 40 listeners each, 120 runs in all.
        // Without this check, a raise that did nothing would pass as free of allocations.
        Assert.Equal(3 * 40, runs);
        Assert.Equal(0, allocated);
    }
}
